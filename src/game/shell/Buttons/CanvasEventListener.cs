/*
 * Forwards canvas events to delegate fields, so other code can react to an object's input without
 * writing its own component. Callers obtain the listener through Get, which reuses an existing
 * one, and then set the fields they need. Each handler method passes its event data on to one
 * field, and an event whose field is null is ignored.
 */
using Mirlix.Game.Shell.Localization;
using Norvane.Engine;

namespace Mirlix.Game.Shell.Buttons;

/// <summary>Turns the canvas's pointer and selection events on its object into delegates.</summary>
public class CanvasEventListener : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IPointerExitHandler, ISelectHandler, IUpdateSelectedHandler, IDeselectHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IDropHandler, IScrollHandler
{
    public delegate void VoidDelegate(PointerEventData eventData);

    public delegate void BoolDelegate(PointerEventData eventData, bool pressed);

    /// <summary>
    /// Selection events arrive with BaseEventData, which has no pointer position, hence a separate
    /// delegate type from the pointer events.
    /// </summary>
    public delegate void VoidBaseEventDelegate(BaseEventData eventData);

    /// <summary>
    /// These are plain delegate fields on a listener shared by all callers of Get: assigning with =
    /// replaces earlier handlers, while += adds to them.
    /// </summary>
    public VoidDelegate? onClick;
    /// <summary>
    /// Serves both pointer down and pointer up; the flag is true for down and false for up.
    /// </summary>
    public BoolDelegate? onPress;
    public VoidDelegate? onEnter;
    public VoidDelegate? onExit;
    public VoidBaseEventDelegate? onSelect;
    public VoidBaseEventDelegate? onUpdateSelect;
    public VoidBaseEventDelegate? onDeSelect;
    public VoidDelegate? onDragStart;
    public VoidDelegate? onDrag;
    public VoidDelegate? onDragEnd;
    public VoidDelegate? onDrop;
    public VoidDelegate? onScroll;
    /// <summary>
    /// Free slot for the caller's own data; the handlers here neither read it nor pass it on.
    /// </summary>
    public object? parameter;

    /// <summary>The listener of an object, added to it first when missing.</summary>
    public static CanvasEventListener Get(SceneObject target) =>
        target.GetComponent<CanvasEventListener>() ?? target.AddComponent<CanvasEventListener>();

    public void OnPointerClick(PointerEventData eventData) => onClick?.Invoke(eventData);

    public void OnPointerDown(PointerEventData eventData) => onPress?.Invoke(eventData, true);

    public void OnPointerUp(PointerEventData eventData) => onPress?.Invoke(eventData, false);

    public void OnPointerEnter(PointerEventData eventData) => onEnter?.Invoke(eventData);

    public void OnPointerExit(PointerEventData eventData) => onExit?.Invoke(eventData);

    public void OnSelect(BaseEventData eventData) => onSelect?.Invoke(eventData);

    public void OnUpdateSelected(BaseEventData eventData) => onUpdateSelect?.Invoke(eventData);

    public void OnDeselect(BaseEventData eventData) => onDeSelect?.Invoke(eventData);

    public void OnBeginDrag(PointerEventData eventData) => onDragStart?.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => onDrag?.Invoke(eventData);

    public void OnEndDrag(PointerEventData eventData) => onDragEnd?.Invoke(eventData);

    public void OnDrop(PointerEventData eventData) => onDrop?.Invoke(eventData);

    public void OnScroll(PointerEventData eventData) => onScroll?.Invoke(eventData);
}
