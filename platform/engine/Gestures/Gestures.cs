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
