using System.Numerics;

namespace Norvane.Engine;

public enum GestureState
{
    Ready = 0,
    Started = 1,
    InProgress = 2,
    Failed = 3,

    /// <summary>A discrete gesture was recognised, or a continuous one ended.</summary>
    Recognized = 4,
}

public enum ContinuousGesturePhase
{
    None = 0,
    Started = 1,
    Updated = 2,
    Ended = 3,
}

public enum SwipeDirection
{
    None = 0,
    Right = 1,
    Left = 2,
    Up = 3,
    Down = 4,
}

/// <summary>How a recogniser forms gestures from the fingers. Only <see cref="Exclusive"/> is built: one gesture
/// at a time, made from all fingers on the screen.</summary>
public enum GestureMode
{
    Exclusive = 0,
}

/// <summary>What a recogniser reports. Positions are screen pixels from the bottom-left corner.</summary>
public class Gesture
{
    public Component? Recognizer { get; internal set; }

    /// <summary>Where the gesture is now (the centre of its fingers).</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 StartPosition { get; internal set; }

    public GestureState State { get; internal set; }

    public GestureState PreviousState { get; internal set; }

    /// <summary>For continuous gestures (drag, pinch): started, updated or ended.</summary>
    public ContinuousGesturePhase Phase { get; internal set; }

    public int FingerCount { get; internal set; }

    /// <summary>Real seconds since the gesture's fingers went down.</summary>
    public float ElapsedTime { get; internal set; }

    internal void SetState(GestureState state)
    {
        PreviousState = State;
        State = state;
    }
}

public sealed class TapGesture : Gesture
{
    public int Taps { get; internal set; } = 1;
}

public sealed class DragGesture : Gesture
{
    /// <summary>Movement since the previous report.</summary>
    public Vector2 DeltaMove { get; internal set; }

    /// <summary>Movement since the start of the drag.</summary>
    public Vector2 TotalMove { get; internal set; }
}

public sealed class PinchGesture : Gesture
{
    /// <summary>Change of the gap between the two fingers since the previous report (positive: spreading).</summary>
    public float Delta { get; internal set; }

    /// <summary>The gap between the two fingers.</summary>
    public float Gap { get; internal set; }
}

public sealed class SwipeGesture : Gesture
{
    public SwipeDirection Direction { get; internal set; }

    public Vector2 Move { get; internal set; }

    /// <summary>Pixels per second.</summary>
    public float Velocity { get; internal set; }
}

public sealed class LongPressGesture : Gesture
{
}

/// <summary>A finger going down or up.</summary>
public sealed class FingerEvent
{
    public int FingerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>For a finger going up: real seconds it was down.</summary>
    public float TimeHeldDown { get; internal set; }
}

/// <summary>
/// Base of the gesture recognisers: components that read <see cref="Input.Touches"/> every frame (the mouse acts
/// as fingers on the desktop) and raise <see cref="OnGesture"/> for what they recognise. They report only through
/// that event.
/// </summary>
public abstract class GestureRecognizer<T> : Component where T : Gesture, new()
{
    /// <summary>Kept for compatibility with content that sets it; recognisers never send object messages.</summary>
    public bool UseSendMessage;

    public GestureMode Mode = GestureMode.Exclusive;

    public event Action<T>? OnGesture;

    protected T Current { get; private set; } = new();

    protected void Raise(T gesture)
    {
        gesture.Recognizer = this;
        var handler = OnGesture;
        if (handler is not null)
        {
            UiEvents.Guard(() => handler(gesture));
        }
    }

    protected void Restart() => Current = new T();

    protected static Vector2 Centre(IEnumerable<Touch> touches)
    {
        var sum = Vector2.Zero;
        var n = 0;
        foreach (var t in touches)
        {
            sum += t.Position;
            n++;
        }

        return n == 0 ? Vector2.Zero : sum / n;
    }

    /// <summary>The fingers down this frame (ended ones excluded).</summary>
    protected static List<Touch> Down() =>
        Input.Touches.Where(t => t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)).ToList();
}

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

/// <summary>A swipe: one finger that moves at least <see cref="MinDistance"/> pixels (60) within
/// <see cref="MaxDuration"/> seconds (0.6) at <see cref="MinVelocity"/> pixels a second (150) or faster, reported
/// when it lifts, in the direction of its larger movement.</summary>
public sealed class SwipeRecognizer : GestureRecognizer<SwipeGesture>
{
    public float MinDistance = 60f;

    public float MaxDuration = 0.6f;

    public float MinVelocity = 150f;

    private bool _tracking;
    private int _finger;
    private float _start;

    protected internal override void HandleUpdate()
    {
        var all = Input.Touches;
        if (!_tracking)
        {
            if (all.Count == 1 && all[0].Phase == TouchPhase.Began)
            {
                _tracking = true;
                _finger = all[0].FingerId;
                _start = Time.RealTimeSinceStartup;
                Restart();
                Current.StartPosition = all[0].Position;
            }

            return;
        }

        if (all.Count != 1 || all[0].FingerId != _finger)
        {
            _tracking = false;
            return;
        }

        var t = all[0];
        if (t.Phase != TouchPhase.Ended)
        {
            return;
        }

        _tracking = false;
        var elapsed = System.Math.Max(1e-4f, Time.RealTimeSinceStartup - _start);
        var move = t.Position - Current.StartPosition;
        var distance = move.Length();
        if (distance < MinDistance || elapsed > MaxDuration || distance / elapsed < MinVelocity)
        {
            return;
        }

        var g = Current;
        g.Position = t.Position;
        g.Move = move;
        g.Velocity = distance / elapsed;
        g.ElapsedTime = elapsed;
        g.FingerCount = 1;
        g.Direction = MathF.Abs(move.X) >= MathF.Abs(move.Y)
            ? move.X > 0f ? SwipeDirection.Right : SwipeDirection.Left
            : move.Y > 0f ? SwipeDirection.Up : SwipeDirection.Down;
        g.SetState(GestureState.Recognized);
        Raise(g);
    }
}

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

/// <summary>A drag of exactly <see cref="RequiredFingerCount"/> fingers (1 unless set): it starts once their centre
/// has moved <see cref="MoveTolerance"/> pixels (10), every finger moving the same way, and reports its start,
/// every movement and its end (a finger lifting or joining).</summary>
public sealed class DragRecognizer : ContinuousGestureRecognizer<DragGesture>
{
    public int RequiredFingerCount = 1;

    public float MoveTolerance = 10f;

    private Vector2 _startCentre;
    private Vector2 _lastCentre;

    protected override int Fingers => System.Math.Max(1, RequiredFingerCount);

    protected override void Armed(List<Touch> down)
    {
        _startCentre = Centre(down);
        _lastCentre = _startCentre;
    }

    protected override bool TryStart(List<Touch> down)
    {
        var total = Centre(down) - _startCentre;
        if (total.Length() < MoveTolerance)
        {
            return false;
        }

        // Several fingers drag only when every one of them moves the way the centre does.
        return down.Count < 2 || down.All(t =>
        {
            var m = t.Position - StartPositions[t.FingerId];
            return Vector2.Dot(m, total) > 0f && m.Length() >= MoveTolerance / 2f;
        });
    }

    protected override bool Changed(List<Touch> down) => Centre(down) != _lastCentre;

    protected override void Moved(DragGesture gesture, List<Touch> down)
    {
        var centre = Centre(down);
        gesture.DeltaMove = centre - _lastCentre;
        gesture.TotalMove = centre - _startCentre;
        _lastCentre = centre;
    }

    protected override void Ended(DragGesture gesture) => gesture.DeltaMove = Vector2.Zero;
}

/// <summary>A pinch of exactly two fingers: it starts once the gap between them has changed by
/// <see cref="MinDelta"/> pixels (12) with the fingers moving apart or together (not the same way), and reports its
/// start, every change of the gap and its end (a finger lifting or joining).</summary>
public sealed class PinchRecognizer : ContinuousGestureRecognizer<PinchGesture>
{
    public float MinDelta = 12f;

    private float _startGap;
    private float _lastGap;

    protected override int Fingers => 2;

    private static float Gap(List<Touch> down) => Vector2.Distance(down[0].Position, down[1].Position);

    protected override void Armed(List<Touch> down)
    {
        _startGap = Gap(down);
        _lastGap = _startGap;
    }

    protected override bool TryStart(List<Touch> down)
    {
        var m0 = down[0].Position - StartPositions[down[0].FingerId];
        var m1 = down[1].Position - StartPositions[down[1].FingerId];
        return MathF.Abs(Gap(down) - _startGap) >= MinDelta && Vector2.Dot(m0, m1) <= 0f;
    }

    protected override bool Changed(List<Touch> down) => Gap(down) != _lastGap;

    protected override void Moved(PinchGesture gesture, List<Touch> down)
    {
        var gap = Gap(down);
        gesture.Gap = gap;
        gesture.Delta = gap - _lastGap;
        _lastGap = gap;
    }

    protected override void Ended(PinchGesture gesture) => gesture.Delta = 0f;
}

/// <summary>A long press: one finger held <see cref="Duration"/> seconds (1) without moving more than
/// <see cref="MoveTolerance"/> pixels (20); reported once, while it is still down.</summary>
public sealed class LongPressRecognizer : GestureRecognizer<LongPressGesture>
{
    public float Duration = 1f;

    public float MoveTolerance = 20f;

    private bool _tracking;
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

/// <summary>Reports every finger that goes down.</summary>
public sealed class FingerDownDetector : Component
{
    public event Action<FingerEvent>? OnFingerDown;

    protected internal override void HandleUpdate()
    {
        foreach (var t in Input.Touches)
        {
            if (t.Phase == TouchPhase.Began && OnFingerDown is { } h)
            {
                var e = new FingerEvent { FingerId = t.FingerId, Position = t.Position };
                UiEvents.Guard(() => h(e));
            }
        }
    }
}

/// <summary>Reports every finger that goes up, with how long it was down.</summary>
public sealed class FingerUpDetector : Component
{
    public event Action<FingerEvent>? OnFingerUp;

    protected internal override void HandleUpdate()
    {
        foreach (var t in Input.Touches)
        {
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled && OnFingerUp is { } h)
            {
                var e = new FingerEvent { FingerId = t.FingerId, Position = t.Position, TimeHeldDown = Time.RealTimeSinceStartup - t.StartTime };
                UiEvents.Guard(() => h(e));
            }
        }
    }
}
