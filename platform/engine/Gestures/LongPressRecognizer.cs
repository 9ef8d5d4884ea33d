/*
 * Times a lone finger from the first update that sees it and raises one gesture when the time is
 * reached. An update drops tracking, starts it, or tests the running press for drift and then for
 * time; the fields carry the press between updates.
 */
using System.Numerics;

namespace Norvane.Engine;

/// <summary>A long press: one finger held <see cref="Duration"/> seconds (1) without moving more than
/// <see cref="MoveTolerance"/> pixels (20); reported once, while it is still down.</summary>
public sealed class LongPressRecognizer : GestureRecognizer<LongPressGesture>
{
    public float Duration = 1f;

    public float MoveTolerance = 20f;

    private bool _tracking;
    /// <summary>
    /// Set both when the press is raised and when it drifts too far, so either outcome silences the
    /// rest of that press.
    /// </summary>
    private bool _reported;
    private int _finger;
    private float _start;

    protected internal override void HandleUpdate()
    {
        var all = Input.Touches;
        var down = Down();
        if (down.Count != 1 || all.Count != 1)
        {
            _tracking = false;
            return;
        }

        var t = down[0];
        // No Began phase is needed: a finger left alone after another lifts starts a fresh press,
        // with a new time and position.
        if (!_tracking || t.FingerId != _finger)
        {
            _tracking = true;
            _reported = false;
            _finger = t.FingerId;
            _start = Time.RealTimeSinceStartup;
            Restart();
            Current.StartPosition = t.Position;
            return;
        }

        if (_reported)
        {
            return;
        }

        if (Vector2.Distance(t.Position, Current.StartPosition) > MoveTolerance)
        {
            _reported = true; // failed: no report for this press
            return;
        }

        var elapsed = Time.RealTimeSinceStartup - _start;
        if (elapsed >= Duration)
        {
            _reported = true;
            var g = Current;
            g.Position = t.Position;
            g.FingerCount = 1;
            g.ElapsedTime = elapsed;
            g.SetState(GestureState.Recognized);
            Raise(g);
        }
    }
}
