/*
 * Turns the separate handler interfaces of UI events into one list of callbacks that can be edited
 * at run time. The component implements the interfaces for all the event types it names, so an
 * interface test alone would match it for each of them; Handles narrows that to the types present
 * in Triggers. Each On method only passes its type and data to Run, which invokes the matching
 * entries. Handles and Run both read Triggers at the time of the call, so an edit to the list
 * takes effect without registration.
 */
namespace Norvane.Engine;

/// <summary>The kinds of event an <see cref="EventTrigger"/> entry answers.</summary>
public enum EventTriggerType
{
    PointerEnter = 0,
    PointerExit = 1,
    PointerDown = 2,
    PointerUp = 3,
    PointerClick = 4,
    Drag = 5,
    Drop = 6,
    Scroll = 7,
    UpdateSelected = 8,
    Select = 9,
    Deselect = 10,
    /// <summary>
    /// The explicit numbers skip 11, so a member's place in the list does not give its value.
    /// </summary>
    InitializePotentialDrag = 12,
    BeginDrag = 13,
    EndDrag = 14,
}

/// <summary>
/// Runs callbacks for UI events on its object: each entry names an event type and carries an event that
/// receives the event data. It takes only the kinds of event it has entries for, so a trigger with a click entry
/// inside a scroll view does not keep drags from the scroll view.
/// </summary>
public sealed class EventTrigger : Component, IEventFilter, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
    IPointerUpHandler, IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IDropHandler, IScrollHandler, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler
{
    public sealed class Entry : ITemplateCopyable
    {
        public EventTriggerType EventId;

        /// <summary>
        /// Pointer events arrive here as PointerEventData and can be cast to it; EventSystem sends
        /// select, deselect and update-selected with a plain BaseEventData.
        /// </summary>
        public UIEvent<BaseEventData> Callback = new();

        /// <summary>
        /// Builds a separate entry, so changing the copy's EventId leaves the source alone; remap
        /// is passed on to the event's own copy.
        /// </summary>
        public object CopyForInstance(Func<object?, object?> remap) =>
            new Entry { EventId = EventId, Callback = (UIEvent<BaseEventData>)Callback.CopyForInstance(remap) };
    }

    public List<Entry> Triggers = new();

    /// <summary>Adds an entry for the event type that calls the callback with the event data.</summary>
    public Entry Add(EventTriggerType type, Action<BaseEventData> callback)
    {
        var entry = new Entry { EventId = type };
        entry.Callback.AddListener(callback);
        // Entries are not merged by type: two calls with PointerClick leave two entries, and one
        // click runs both.
        Triggers.Add(entry);
        return entry;
    }

    /// <summary>
    /// Compares for the exact interface type, so a base such as IEventSystemHandler gives false, as
    /// does an empty list.
    /// </summary>
    public bool Handles(Type handlerType) => Triggers.Any(e => TypeOf(e.EventId) == handlerType);

    public void OnPointerEnter(PointerEventData e) => Run(EventTriggerType.PointerEnter, e);

    public void OnPointerExit(PointerEventData e) => Run(EventTriggerType.PointerExit, e);

    public void OnPointerDown(PointerEventData e) => Run(EventTriggerType.PointerDown, e);

    public void OnPointerUp(PointerEventData e) => Run(EventTriggerType.PointerUp, e);

    public void OnPointerClick(PointerEventData e) => Run(EventTriggerType.PointerClick, e);

    public void OnInitializePotentialDrag(PointerEventData e) => Run(EventTriggerType.InitializePotentialDrag, e);

    public void OnBeginDrag(PointerEventData e) => Run(EventTriggerType.BeginDrag, e);

    public void OnDrag(PointerEventData e) => Run(EventTriggerType.Drag, e);

    public void OnEndDrag(PointerEventData e) => Run(EventTriggerType.EndDrag, e);

    public void OnDrop(PointerEventData e) => Run(EventTriggerType.Drop, e);

    public void OnScroll(PointerEventData e) => Run(EventTriggerType.Scroll, e);

    public void OnSelect(BaseEventData e) => Run(EventTriggerType.Select, e);

    public void OnDeselect(BaseEventData e) => Run(EventTriggerType.Deselect, e);

    public void OnUpdateSelected(BaseEventData e) => Run(EventTriggerType.UpdateSelected, e);

    private void Run(EventTriggerType type, BaseEventData data)
    {
        // Iterates over a snapshot because a callback may add or remove entries, which would break
        // enumeration of the live list. An entry added meanwhile waits for the next event; one
        // removed meanwhile still runs.
        foreach (var entry in Triggers.ToArray())
        {
            if (entry.EventId == type)
            {
                entry.Callback.Invoke(data);
            }
        }
    }

    /// <summary>
    /// The last arm stands for EndDrag, so a new enum member needs its own arm or Handles will
    /// treat it as an end-drag entry.
    /// </summary>
    private static Type TypeOf(EventTriggerType t) => t switch
    {
        EventTriggerType.PointerEnter => typeof(IPointerEnterHandler),
        EventTriggerType.PointerExit => typeof(IPointerExitHandler),
        EventTriggerType.PointerDown => typeof(IPointerDownHandler),
        EventTriggerType.PointerUp => typeof(IPointerUpHandler),
        EventTriggerType.PointerClick => typeof(IPointerClickHandler),
        EventTriggerType.Drag => typeof(IDragHandler),
        EventTriggerType.Drop => typeof(IDropHandler),
        EventTriggerType.Scroll => typeof(IScrollHandler),
        EventTriggerType.UpdateSelected => typeof(IUpdateSelectedHandler),
        EventTriggerType.Select => typeof(ISelectHandler),
        EventTriggerType.Deselect => typeof(IDeselectHandler),
        EventTriggerType.InitializePotentialDrag => typeof(IInitializePotentialDragHandler),
        EventTriggerType.BeginDrag => typeof(IBeginDragHandler),
        _ => typeof(IEndDragHandler),
    };
}
