using Mirlix.Game.Content.Data;

namespace Mirlix.Game.Content.Model;

/// <summary>
/// When a model standing in a scene asks for an idle pose. Each frame is stepped with the animator's current
/// state: while she is in the state she stood in at rest and the pause is over, a new pause of
/// <c>minPause</c> + 0..2 s begins and, unless she has just come back from a pose, she asks for one four
/// times in ten. Leaving the rest state asks once for the way back (-1).
/// </summary>
public sealed class IdlePoseRhythm(float minPause, int pose)
{
    /// <summary>The animator state she stands in at rest.</summary>
    public int RestState { get; set; }

    /// <summary>True while she is out of the rest state, or just back in it.</summary>
    public bool Changed { get; private set; }

    /// <summary>Game time after which the next pose may be picked.</summary>
    public float NextPick { get; private set; }

    /// <summary>The pose to ask for this frame, or null for none.</summary>
    public int? Step(int state, float now, Random random, bool mayPose = true)
    {
        if (state != RestState)
        {
            if (Changed)
            {
                return null;
            }

            Changed = true;
            return -1;
        }

        if (now <= NextPick)
        {
            return null;
        }

        NextPick = now + minPause + (float)random.NextDouble() * 2f;
        if (Changed)
        {
            Changed = false;
            return null;
        }

        return mayPose && random.NextDouble() < 0.4 ? pose : null;
    }
}
