using System.Numerics;

namespace Norvane.Engine;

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
    protected static List<Touch> Down()
    {
        var all = Input.Touches;
        var down = new List<Touch>(all.Count);
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
            {
                down.Add(all[i]);
            }
        }

        return down;
    }
}
