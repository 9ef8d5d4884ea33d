using System.Numerics;
using Mirlix.Foundation.Logging;
using Norvane.Engine;

namespace Mirlix.Foundation.Objects;

/// <summary>Sizing and placing UI rectangles.</summary>
public static class RectTransformExtensions
{
    public static void SetDefaultScale(this RectTransform rect) => rect.SceneObject.LocalScale = Vector3.One;

    /// <summary>Pivot, minimum anchor and maximum anchor all set to <paramref name="v"/>.</summary>
    public static void SetPivotAndAnchors(this RectTransform rect, Vector2 v)
    {
        rect.Pivot = v;
        rect.AnchorMin = v;
        rect.AnchorMax = v;
    }

    public static void SetPivotX(this RectTransform rect, float x) => rect.Pivot = new Vector2(x, rect.Pivot.Y);

    public static Vector2 GetSize(this RectTransform rect) => rect.Size;

    public static float GetWidth(this RectTransform rect) => rect.Size.X;

    public static float GetHeight(this RectTransform rect) => rect.Size.Y;

    public static void SetLocalPosition(this RectTransform rect, Vector2 p) => SetLocalXY(rect, p.X, p.Y);

    /// <summary>Places the rectangle so its lower-left corner lands on <paramref name="p"/>.</summary>
    public static void SetLeftBottomPosition(this RectTransform rect, Vector2 p)
    {
        var s = rect.Size;
        SetLocalXY(rect, p.X + rect.Pivot.X * s.X, p.Y + rect.Pivot.Y * s.Y);
    }

    public static void SetLeftTopPosition(this RectTransform rect, Vector2 p)
    {
        var s = rect.Size;
        SetLocalXY(rect, p.X + rect.Pivot.X * s.X, p.Y - (1f - rect.Pivot.Y) * s.Y);
    }

    public static void SetRightBottomPosition(this RectTransform rect, Vector2 p)
    {
        var s = rect.Size;
        SetLocalXY(rect, p.X - (1f - rect.Pivot.X) * s.X, p.Y + rect.Pivot.Y * s.Y);
    }

    public static void SetRightTopPosition(this RectTransform rect, Vector2 p)
    {
        var s = rect.Size;
        SetLocalXY(rect, p.X - (1f - rect.Pivot.X) * s.X, p.Y - (1f - rect.Pivot.Y) * s.Y);
    }

    /// <summary>Resizes the rectangle around its pivot.</summary>
    public static void SetSize(this RectTransform rect, Vector2 newSize)
    {
        var delta = newSize - rect.Size;
        var pivot = rect.Pivot;
        var min = rect.OffsetMin - new Vector2(delta.X * pivot.X, delta.Y * pivot.Y);
        var max = rect.OffsetMax + new Vector2(delta.X * (1f - pivot.X), delta.Y * (1f - pivot.Y));
        rect.OffsetMin = min;
        rect.OffsetMax = max;
    }

    public static void SetWidth(this RectTransform rect, float width) => rect.SetSize(new Vector2(width, rect.Size.Y));

    public static void SetHeight(this RectTransform rect, float height) => rect.SetSize(new Vector2(rect.Size.X, height));

    private static void SetLocalXY(RectTransform rect, float x, float y)
    {
        var z = rect.SceneObject.LocalPosition.Z;
        rect.SceneObject.LocalPosition = new Vector3(x, y, z);
    }
}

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
