using System.Numerics;

namespace Norvane.Engine;

/// <summary>Base of gestures that last (drag, pinch): they follow a fixed set of exactly
/// <see cref="Fingers"/> fingers, start when <see cref="TryStart"/> says so, report every change and end when a
/// finger lifts or joins.</summary>
public abstract class ContinuousGestureRecognizer<T> : GestureRecognizer<T> where T : Gesture, new()
{
    private bool _armed;
    private bool _active;
    private float _start;

    /// <summary>Where each finger was when the current set of fingers went down.</summary>
    protected Dictionary<int, Vector2> StartPositions { get; } = new();

    protected abstract int Fingers { get; }

    protected internal override void HandleUpdate()
    {
        var down = Down();
        var valid = down.Count == Fingers && Input.Touches.Count == Fingers;
        var same = valid && down.Count == StartPositions.Count && down.All(t => StartPositions.ContainsKey(t.FingerId));
        if (_active && !same)
        {
            _active = false;
            _armed = false;
            var g = Current;
            g.Phase = ContinuousGesturePhase.Ended;
            Ended(g);
            g.SetState(GestureState.Recognized);
            Raise(g);
            return;
        }

        if (!valid)
        {
            _armed = false;
            return;
        }

        if (!_armed || !same)
        {
            _armed = true;
            _start = Time.RealTimeSinceStartup;
            StartPositions.Clear();
            foreach (var t in down)
            {
                StartPositions[t.FingerId] = t.Position;
            }

            Armed(down);
            return;
        }

        if (!_active)
        {
            if (!TryStart(down))
            {
                return;
            }

            _active = true;
            Restart();
            var g = Current;
            g.StartPosition = StartPositions.Values.Aggregate(Vector2.Zero, (a, p) => a + p) / StartPositions.Count;
            g.Position = Centre(down);
            g.FingerCount = Fingers;
            g.ElapsedTime = Time.RealTimeSinceStartup - _start;
            g.Phase = ContinuousGesturePhase.Started;
            Moved(g, down);
            g.SetState(GestureState.Started);
            Raise(g);
            return;
        }

        var current = Current;
        if (Changed(down))
        {
            current.Position = Centre(down);
            current.ElapsedTime = Time.RealTimeSinceStartup - _start;
            current.Phase = ContinuousGesturePhase.Updated;
            Moved(current, down);
            current.SetState(GestureState.InProgress);
            Raise(current);
        }
    }

    /// <summary>A new set of fingers went down.</summary>
    protected abstract void Armed(List<Touch> down);

    /// <summary>Whether the gesture starts now.</summary>
    protected abstract bool TryStart(List<Touch> down);

    /// <summary>Whether there is something to report this frame.</summary>
    protected abstract bool Changed(List<Touch> down);

    /// <summary>Fills the gesture's own values for a start or an update.</summary>
    protected abstract void Moved(T gesture, List<Touch> down);

    protected abstract void Ended(T gesture);
}
