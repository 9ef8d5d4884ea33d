/*
 * Holds one shared list of players, in the order they were tracked. Animator adds itself when
 * enabled and removes itself when disabled. Step walks a snapshot of the list and advances each
 * active player by the frame's delta time.
 */
namespace Norvane.Engine;

/// <summary>Advances every animator and clip player once per frame, after the routines and before the late updates.</summary>
public static class AnimationSystem
{
    private static readonly List<Component> s_players = new();
    private static readonly ListSnapshot<Component> s_walk = new();

    static AnimationSystem() => EngineStatics.Register(s_players.Clear);

    internal static void Track(Component player)
    {
        // A second entry would advance the player twice per frame.
        if (!s_players.Contains(player))
        {
            s_players.Add(player);
        }
    }

    internal static void Untrack(Component player) => s_players.Remove(player);

    /// <summary>One animation step of the frame (the frame loop calls it).</summary>
    public static void Step()
    {
        if (s_players.Count == 0)
        {
            return;
        }

        // Fixed before any clip event runs, so a player tracked during the walk first steps next
        // frame.
        var count = s_players.Count;
        var players = s_walk.Take(s_players);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var p = players[i];
                // An earlier player's events may have disabled this one after the snapshot was
                // taken.
                if (!p.IsActiveAndEnabled)
                {
                    continue;
                }

                World.Call(p, static c =>
                {
                    switch (c)
                    {
                        case Animator a:
                            a.Step(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
                            break;
                        case Animation an:
                            an.Step(Time.DeltaTime);
                            break;
                    }
                });
            }
        }
        finally
        {
            // Handed back even when a step throws, with the same count that was taken.
            s_walk.Return(players, count);
        }
    }
}
