using System.Numerics;
using Mirlix.Foundation.Logging;
using Norvane.Engine;

namespace Mirlix.Foundation.Objects;

/// <summary>Adding callbacks to UI event triggers.</summary>
public static class EventTriggerExtensions
{
    /// <summary>Appends an entry for the event type whose event calls the callback with the event data.</summary>
    public static void AddTriggertListener(this EventTrigger trigger, EventTriggerType type, Action<BaseEventData> callback) =>
        trigger.Add(type, callback);
}

/// <summary>Touch tests against the UI.</summary>
public sealed class TouchUtils : Component
{
    /// <summary>True when the mouse pointer, or any finger that is down, is over a UI element.</summary>
    public static bool IsTouchingCanvas()
    {
        try
        {
            var system = EventSystem.Current ?? throw new InvalidOperationException("no current event system");
            if (system.IsPointerOverGameObject())
            {
                return true;
            }

            foreach (var touch in Input.Touches)
            {
                if (system.IsPointerOverGameObject(touch.FingerId))
                {
                    return true;
                }
            }

            return false;
        }
        catch (Exception e)
        {
            CoreLogger.LogError(e.Message);
            return false;
        }
    }
}
