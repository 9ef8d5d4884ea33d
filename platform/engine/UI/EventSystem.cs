using System.Numerics;

namespace Norvane.Engine;

/// <summary>
/// Routes pointer input to the UI. Every frame (in its update) it lays out the canvases, casts a ray under each
/// pointer and sends enter, exit, down, up, click, begin-drag, drag, end-drag, drop and scroll events to the
/// topmost graphic that takes rays (<see cref="Graphic.RaycastTarget"/>) or to the nearest ancestor of it that
/// handles the event. The mouse is pointer -1; with a touch screen each finger is a pointer of its own id (fingers
/// made from the mouse are the mouse). A press that turns into a drag handled by another object (a scroll view
/// around a button) is cancelled: the pressed object gets its up event and no click. A click is a release over
/// the object that took the press. A drag begins once the pointer moved <see cref="PixelDragThreshold"/> pixels.
/// The enabled event system created last is <see cref="Current"/>.
/// </summary>
public sealed class EventSystem : Component
{
    private static readonly List<EventSystem> s_systems = new();

    /// <summary>Scratch list of the raycast walk (it runs every frame a pointer moves).</summary>
    private static readonly List<UiDrawItem> s_drawItems = new();

    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private RaycastResult _mouseHit;

    static EventSystem() => EngineStatics.Register(() => s_systems.Clear());

    /// <summary>Pixels a pressed pointer moves before a drag begins.</summary>
    public int PixelDragThreshold = 10;

    /// <summary>Seconds between two clicks that count as a double click.</summary>
    public float DoubleClickTime = 0.3f;

    public static EventSystem? Current => s_systems.Count > 0 ? s_systems[^1] : null;

    public SceneObject? CurrentSelected { get; private set; }

    protected internal override void HandleEnabled()
    {
        s_systems.Remove(this);
        s_systems.Add(this);
    }

    protected internal override void HandleDisabled()
    {
        s_systems.Remove(this);
        foreach (var data in _pointers.Values)
        {
            ReleaseAll(data);
        }

        _pointers.Clear();
    }

    protected internal override void HandleUpdate() => Process();

    /// <summary>True when the mouse pointer is over a UI element that takes rays.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(-1);

    /// <summary>True when the pointer (-1 the mouse, else a finger id) is over a UI element that takes rays.
    /// Fingers that the mouse stands for answer with the mouse.</summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        if (pointerId < 0 || Input.TouchesEmulated)
        {
            return Alive(_mouseHit.Object);
        }

        return _pointers.TryGetValue(pointerId, out var data) && Alive(data.PointerEnter);
    }

    /// <summary>Selects an object (it gets select; the one before gets deselect).</summary>
    public void SetSelectedGameObject(SceneObject? selected)
    {
        if (selected == CurrentSelected)
        {
            return;
        }

        var data = new BaseEventData(this);
        var before = CurrentSelected;
        CurrentSelected = selected;
        UiEvents.Execute<IDeselectHandler>(before, h => h.OnDeselect(data));
        UiEvents.Execute<ISelectHandler>(selected, h => h.OnSelect(data));
    }

    /// <summary>Everything under a window point that takes rays, topmost first.</summary>
    public static List<RaycastResult> RaycastAll(Vector2 screen)
    {
        var hits = new List<RaycastResult>();
        Raycast(screen, hits);
        return hits;
    }

    /// <summary>The topmost of <see cref="RaycastAll(Vector2)"/> (default when nothing is hit), without a list: the
    /// pointers ask every frame.</summary>
    internal static RaycastResult RaycastTop(Vector2 screen) => Raycast(screen, null);

    private static RaycastResult Raycast(Vector2 screen, List<RaycastResult>? hits)
    {
        // A raycast from inside a hit test gets a list of its own.
        var items = s_drawItems.Count == 0 ? s_drawItems : new List<UiDrawItem>();
        UiLayout.CollectAll(items);
        try
        {
            return Raycast(screen, items, hits);
        }
        finally
        {
            items.Clear();
        }
    }

    /// <summary>Adds every hit to <paramref name="hits"/>, topmost first, and answers the topmost; without a list,
    /// stops at the topmost.</summary>
    private static RaycastResult Raycast(Vector2 screen, List<UiDrawItem> items, List<RaycastResult>? hits)
    {
        RaycastResult top = default;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            var g = it.Graphic;
            if (!g.RaycastTarget || !it.BlocksRaycasts)
            {
                continue;
            }

            if (it.Clip is { } clip && !clip.Contains(screen))
            {
                continue;
            }

            if (!Matrix3x2.Invert(it.ToScreen, out var toLocal))
            {
                continue;
            }

            var local = Vector2.Transform(screen, toLocal);
            var rect = g.RectTransform.Rect;
            if (local.X >= rect.XMin && local.X <= rect.XMax && local.Y >= rect.YMin && local.Y <= rect.YMax && g.HitsLocalPoint(local))
            {
                var hit = new RaycastResult(g.SceneObject, g, it.Canvas, screen, items.Count - 1 - i);
                if (hits is null)
                {
                    return hit;
                }

                if (hits.Count == 0)
                {
                    top = hit;
                }

                hits.Add(hit);
            }
        }

        return top;
    }

    private void Process()
    {
        UiLayout.Update();
        _mouseHit = RaycastTop(Input.MousePosition);

        if (Input.TouchesEmulated)
        {
            ProcessMouse(_mouseHit);
        }
        else
        {
            ProcessTouches();
        }

        if (CurrentSelected is { } sel && !sel.IsAlive)
        {
            CurrentSelected = null;
        }

        if (CurrentSelected is not null)
        {
            var data = new BaseEventData(this);
            UiEvents.Execute<IUpdateSelectedHandler>(CurrentSelected, h => h.OnUpdateSelected(data));
        }
    }

    private void ProcessMouse(RaycastResult top)
    {
        if (HasFingers())
        {
            foreach (var id in _pointers.Keys.Where(k => k >= 0).ToArray())
            {
                ReleaseAll(_pointers[id]);
                _pointers.Remove(id);
            }
        }

        var data = Pointer(-1);
        var position = Input.MousePosition;
        data.Delta = position - data.Position;
        data.Position = position;
        data.Button = PointerButton.Left;
        data.ScrollDelta = Input.MouseScrollDelta;
        data.PointerCurrentRaycast = top;
        var over = data.PointerCurrentRaycast.Object;

        var pressed = Input.GetMouseButtonDown(0);
        var released = Input.GetMouseButtonUp(0);
        if (pressed)
        {
            Press(data, over);
        }

        if (released)
        {
            Release(data, over);
        }

        HandleEnterExit(data, over);
        if (!released && Input.GetMouseButton(0))
        {
            Drag(data);
        }

        if (data.ScrollDelta != Vector2.Zero)
        {
            UiEvents.ExecuteHierarchy<IScrollHandler>(over, h => h.OnScroll(data));
        }
    }

    private void ProcessTouches()
    {
        if (_pointers.Remove(-1, out var mouse))
        {
            ReleaseAll(mouse);
        }

        foreach (var touch in Input.Touches)
        {
            var data = Pointer(touch.FingerId);
            data.Delta = touch.Phase == TouchPhase.Began ? Vector2.Zero : touch.Position - data.Position;
            data.Position = touch.Position;
            data.Button = PointerButton.Left;
            data.PointerCurrentRaycast = RaycastTop(touch.Position);
            var over = data.PointerCurrentRaycast.Object;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    HandleEnterExit(data, over);
                    Press(data, over);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    Release(data, over);
                    HandleEnterExit(data, null);
                    _pointers.Remove(touch.FingerId);
                    break;
                default:
                    HandleEnterExit(data, over);
                    Drag(data);
                    break;
            }
        }
    }

    private PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(this) { PointerId = id, Position = id < 0 ? Input.MousePosition : Vector2.Zero };
            _pointers[id] = data;
        }

        return data;
    }

    private void Press(PointerEventData data, SceneObject? over)
    {
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        SetSelectedGameObject(UiEvents.GetEventHandler<ISelectHandler>(over));
        var pressed = UiEvents.ExecuteHierarchy<IPointerDownHandler>(over, h => h.OnPointerDown(data))
                      ?? UiEvents.GetEventHandler<IPointerClickHandler>(over);
        var now = Time.RealTimeSinceStartup;
        if (pressed is not null && pressed == data.PointerPress && now - data.ClickTime < DoubleClickTime)
        {
            data.ClickCount++;
        }
        else
        {
            data.ClickCount = 1;
        }

        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = over;
        data.PointerDrag = UiEvents.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag is not null)
        {
            UiEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, h => h.OnInitializePotentialDrag(data));
        }
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is null || !data.IsPointerMoving && !data.Dragging)
        {
            return;
        }

        if (!data.Dragging && (!data.UseDragThreshold ||
                               (data.Position - data.PressPosition).Length() >= PixelDragThreshold))
        {
            UiEvents.Execute<IBeginDragHandler>(data.PointerDrag, h => h.OnBeginDrag(data));
            data.Dragging = true;
        }

        if (!data.Dragging)
        {
            return;
        }

        if (data.PointerPress != data.PointerDrag && data.PointerPress is not null)
        {
            var press = data.PointerPress;
            UiEvents.Execute<IPointerUpHandler>(press, h => h.OnPointerUp(data));
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }

        if (data.IsPointerMoving)
        {
            UiEvents.Execute<IDragHandler>(data.PointerDrag, h => h.OnDrag(data));
        }
    }

    private void Release(PointerEventData data, SceneObject? over)
    {
        var press = data.PointerPress;
        UiEvents.Execute<IPointerUpHandler>(press, h => h.OnPointerUp(data));
        var clickHandler = UiEvents.GetEventHandler<IPointerClickHandler>(over);
        if (press is not null && press == clickHandler && data.EligibleForClick)
        {
            UiEvents.Execute<IPointerClickHandler>(press, h => h.OnPointerClick(data));
        }
        else if (data.PointerDrag is not null && data.Dragging)
        {
            UiEvents.ExecuteHierarchy<IDropHandler>(over, h => h.OnDrop(data));
        }

        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.PointerDrag is not null && data.Dragging)
        {
            UiEvents.Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        }

        data.Dragging = false;
        data.PointerDrag = null;
    }

    /// <summary>Exit events for the objects the pointer left, enter events for those it came into; objects
    /// above both stay entered.</summary>
    private bool HasFingers()
    {
        foreach (var id in _pointers.Keys)
        {
            if (id >= 0)
            {
                return true;
            }
        }

        return false;
    }

    private static void HandleEnterExit(PointerEventData data, SceneObject? over)
    {
        // Nothing to leave and nothing to enter (the pointer over no element, frame after frame).
        if (over is null && data.PointerEnter is null && data.Hovered.Count == 0)
        {
            return;
        }

        if (over is not null && over == data.PointerEnter && AllAlive(data.Hovered))
        {
            return;
        }

        ChangeHover(data, over);
    }

    // Apart from the checks above: its callbacks capture the event data, which costs an allocation on entry.
    private static void ChangeHover(PointerEventData data, SceneObject? over)
    {
        var chain = new List<SceneObject>();
        for (var o = over; o is not null; o = o.Parent)
        {
            chain.Add(o);
        }

        foreach (var h in data.Hovered.ToArray())
        {
            if (!chain.Contains(h))
            {
                data.Hovered.Remove(h);
                UiEvents.Execute<IPointerExitHandler>(h, x => x.OnPointerExit(data));
            }
        }

        data.PointerEnter = over;
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            if (!data.Hovered.Contains(chain[i]))
            {
                data.Hovered.Add(chain[i]);
                UiEvents.Execute<IPointerEnterHandler>(chain[i], x => x.OnPointerEnter(data));
            }
        }
    }

    private static bool AllAlive(List<SceneObject> objects)
    {
        foreach (var o in objects)
        {
            if (!o.IsAlive)
            {
                return false;
            }
        }

        return true;
    }

    private static void ReleaseAll(PointerEventData data)
    {
        if (data.PointerPress is not null)
        {
            UiEvents.Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
        }

        if (data.Dragging && data.PointerDrag is not null)
        {
            UiEvents.Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        }

        HandleEnterExit(data, null);
        data.PointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
    }
}
