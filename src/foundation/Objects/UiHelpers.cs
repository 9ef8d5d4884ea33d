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

/// <summary>Relays the pointer and selection events of its object to plain callbacks that take the object.</summary>
public sealed class EventTriggerListener : Component, IPointerClickHandler, IPointerDownHandler, IPointerEnterHandler,
    IPointerExitHandler, IPointerUpHandler, ISelectHandler, IUpdateSelectedHandler
{
    public delegate void VoidDelegate(SceneObject go);

    public VoidDelegate? onClick;
    public VoidDelegate? onDown;
    public VoidDelegate? onEnter;
    public VoidDelegate? onExit;
    public VoidDelegate? onUp;
    public VoidDelegate? onSelect;
    public VoidDelegate? onUpdateSelect;

    /// <summary>The object's listener; one is added when there is none.</summary>
    public static EventTriggerListener Get(SceneObject go) =>
        go.GetComponent<EventTriggerListener>() ?? go.AddComponent<EventTriggerListener>();

    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke(SceneObject);

    public void OnPointerDown(PointerEventData eventData) => onDown?.Invoke(SceneObject);

    public void OnPointerEnter(PointerEventData eventData) => onEnter?.Invoke(SceneObject);

    public void OnPointerExit(PointerEventData eventData) => onExit?.Invoke(SceneObject);

    public void OnPointerUp(PointerEventData eventData) => onUp?.Invoke(SceneObject);

    public void OnSelect(BaseEventData eventData) => onSelect?.Invoke(SceneObject);

    public void OnUpdateSelected(BaseEventData eventData) => onUpdateSelect?.Invoke(SceneObject);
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
