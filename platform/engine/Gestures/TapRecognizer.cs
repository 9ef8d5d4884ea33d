/*
 * Accepts a finger only from its Began touch, then rechecks it on every update until it lifts or
 * breaks a limit. A failed candidate is dropped at once, and a finger must go down anew before it
 * can count.
 */
using System.Numerics;

namespace Norvane.Engine;

/// <summary>A tap: one finger down and up within <see cref="MaxDuration"/> seconds (0.5) without moving more than
/// <see cref="MoveTolerance"/> pixels (20) and without a second finger.</summary>
public sealed class TapRecognizer : GestureRecognizer<TapGesture>
{
    public float MaxDuration = 0.5f;

    public float MoveTolerance = 20f;

    private bool _candidate;
    private int _finger;
    private float _start;

    protected internal override void HandleUpdate()
    {
        var all = Input.Touches;
        var down = Down();
        if (!_candidate)
        {
            if (down.Count == 1 && all.Count == 1 && down[0].Phase == TouchPhase.Began)
            {
                _candidate = true;
                _finger = down[0].FingerId;
                _start = Time.RealTimeSinceStartup;
                Restart();
                Current.StartPosition = down[0].Position;
            }

            return;
        }

        var mine = all.FirstOrDefault(t => t.FingerId == _finger);
        var elapsed = Time.RealTimeSinceStartup - _start;
        // FirstOrDefault gives a default touch with id 0 when nothing matches, which would pass
        // for finger 0, so the empty list is tested as well. Distance is checked on each update,
        // so drifting out and back still fails.
        if (all.Count > 1 || mine.FingerId != _finger || all.Count == 0 || elapsed > MaxDuration ||
            Vector2.Distance(mine.Position, Current.StartPosition) > MoveTolerance)
        {
            _candidate = false;
            return;
        }

        if (mine.Phase is TouchPhase.Ended)
        {
            _candidate = false;
            var g = Current;
            g.Position = mine.Position;
            g.FingerCount = 1;
            g.ElapsedTime = elapsed;
            g.SetState(GestureState.Recognized);
            Raise(g);
        }
    }
}
