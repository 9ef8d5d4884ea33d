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

    protected static Vector2 Centre(IReadOnlyList<Touch> touches)
    {
        var sum = Vector2.Zero;
        foreach (var t in touches)
        {
            sum += t.Position;
        }

        return touches.Count == 0 ? Vector2.Zero : sum / touches.Count;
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

/// <summary>A drag of exactly <see cref="RequiredFingerCount"/> fingers (1 unless set): it starts once their centre
/// has moved <see cref="MoveTolerance"/> pixels (10), every finger moving the same way, and reports its start,
/// every movement and its end (a finger lifting or joining).</summary>
public sealed class DragRecognizer : GestureRecognizer<DragGesture>
{
    public int RequiredFingerCount = 1;

    public float MoveTolerance = 10f;

    private bool _armed;
    private bool _active;
    private Vector2 _startCentre;
    private Vector2 _lastCentre;
    private float _start;
    private readonly Dictionary<int, Vector2> _startPositions = new();

    protected internal override void HandleUpdate()
    {
        var down = Down();
        var valid = down.Count == RequiredFingerCount && down.All(t => Input.Touches.Count(x => x.FingerId == t.FingerId) == 1)
                    && Input.Touches.Count == RequiredFingerCount;
        if (_active && (!valid || !SameFingers(down)))
        {
            _active = false;
            _armed = false;
            var g = Current;
            g.Phase = ContinuousGesturePhase.Ended;
            g.DeltaMove = Vector2.Zero;
            g.SetState(GestureState.Recognized);
            Raise(g);
            return;
        }

        if (!valid)
        {
            _armed = false;
            return;
        }

        var centre = Centre(down);
        if (!_armed || !SameFingers(down))
        {
            _armed = true;
            _startCentre = centre;
            _lastCentre = centre;
            _start = Time.RealTimeSinceStartup;
            _startPositions.Clear();
            foreach (var t in down)
            {
                _startPositions[t.FingerId] = t.Position;
            }

            return;
        }

        if (!_active)
        {
            var total = centre - _startCentre;
            if (total.Length() < MoveTolerance || !SameDirection(down, total))
            {
                return;
            }

            _active = true;
            Restart();
            var g = Current;
            g.StartPosition = _startCentre;
            g.Position = centre;
            g.FingerCount = RequiredFingerCount;
            g.DeltaMove = centre - _lastCentre;
            g.TotalMove = total;
            g.ElapsedTime = Time.RealTimeSinceStartup - _start;
            g.Phase = ContinuousGesturePhase.Started;
            g.SetState(GestureState.Started);
            _lastCentre = centre;
            Raise(g);
            return;
        }

        if (centre != _lastCentre)
        {
            var g = Current;
            g.Position = centre;
            g.DeltaMove = centre - _lastCentre;
            g.TotalMove = centre - _startCentre;
            g.ElapsedTime = Time.RealTimeSinceStartup - _start;
            g.Phase = ContinuousGesturePhase.Updated;
            g.SetState(GestureState.InProgress);
            _lastCentre = centre;
            Raise(g);
        }
    }

    private bool SameFingers(List<Touch> down) => down.Count == _startPositions.Count && down.All(t => _startPositions.ContainsKey(t.FingerId));

    private bool SameDirection(List<Touch> down, Vector2 total)
    {
        if (down.Count < 2)
        {
            return true;
        }

        foreach (var t in down)
        {
            var m = t.Position - _startPositions[t.FingerId];
            if (Vector2.Dot(m, total) <= 0f || m.Length() < MoveTolerance / 2f)
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>A pinch of exactly two fingers: it starts once the gap between them has changed by
/// <see cref="MinDelta"/> pixels (12) with the fingers moving apart or together (not the same way), and reports its
/// start, every change of the gap and its end (a finger lifting or joining).</summary>
public sealed class PinchRecognizer : GestureRecognizer<PinchGesture>
{
    public float MinDelta = 12f;

    private bool _armed;
    private bool _active;
    private float _startGap;
    private float _lastGap;
    private float _start;
    private readonly Dictionary<int, Vector2> _startPositions = new();

    protected internal override void HandleUpdate()
    {
        var down = Down();
        var valid = down.Count == 2 && Input.Touches.Count == 2;
        if (_active && (!valid || !Same(down)))
        {
            _active = false;
            _armed = false;
            var g = Current;
            g.Phase = ContinuousGesturePhase.Ended;
            g.Delta = 0f;
            g.SetState(GestureState.Recognized);
            Raise(g);
            return;
        }

        if (!valid)
        {
            _armed = false;
            return;
        }

        var gap = Vector2.Distance(down[0].Position, down[1].Position);
        var centre = Centre(down);
        if (!_armed || !Same(down))
        {
            _armed = true;
            _startGap = gap;
            _lastGap = gap;
            _start = Time.RealTimeSinceStartup;
            _startPositions.Clear();
            foreach (var t in down)
            {
                _startPositions[t.FingerId] = t.Position;
            }

            return;
        }

        if (!_active)
        {
            var m0 = down[0].Position - _startPositions[down[0].FingerId];
            var m1 = down[1].Position - _startPositions[down[1].FingerId];
            if (MathF.Abs(gap - _startGap) < MinDelta || Vector2.Dot(m0, m1) > 0f)
            {
                return;
            }

            _active = true;
            Restart();
            var g = Current;
            g.StartPosition = centre;
            g.Position = centre;
            g.FingerCount = 2;
            g.Gap = gap;
            g.Delta = gap - _lastGap;
            g.ElapsedTime = Time.RealTimeSinceStartup - _start;
            g.Phase = ContinuousGesturePhase.Started;
            g.SetState(GestureState.Started);
            _lastGap = gap;
            Raise(g);
            return;
        }

        if (gap != _lastGap)
        {
            var g = Current;
            g.Position = centre;
            g.Gap = gap;
            g.Delta = gap - _lastGap;
            g.ElapsedTime = Time.RealTimeSinceStartup - _start;
            g.Phase = ContinuousGesturePhase.Updated;
            g.SetState(GestureState.InProgress);
            _lastGap = gap;
            Raise(g);
        }
    }

    private bool Same(List<Touch> down) => down.All(t => _startPositions.ContainsKey(t.FingerId));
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
