namespace Norvane.Engine;

/// <summary>
/// A one-line text field. A click focuses it; while focused, typed characters are added (up to
/// <see cref="CharacterLimit"/> when above 0), Backspace removes the last one, and Return, a click elsewhere or
/// Escape end the editing, which raises <see cref="OnEndEdit"/> with the text. <see cref="TextComponent"/> shows
/// the text (dots with <see cref="Password"/>); <see cref="Placeholder"/> is shown while the text is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler
{
    [Serialized] private string _text = "";

    public Text? TextComponent;

    public Graphic? Placeholder;

    public int CharacterLimit;

    public bool Password;

    public UIEvent<string> OnValueChanged = new();

    public UIEvent<string> OnEndEdit = new();

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit)
            {
                value = value[..CharacterLimit];
            }

            if (value == _text)
            {
                return;
            }

            _text = value;
            Show();
            OnValueChanged.Invoke(_text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        _text = value ?? "";
        Show();
    }

    /// <summary>Whether a caret would be visible now (it blinks twice a second while focused).</summary>
    public bool CaretVisible => IsFocused && Time.RealTimeSinceStartup * 2f % 2f < 1.2f;

    public void ActivateInputField()
    {
        if (!IsInteractable())
        {
            return;
        }

        IsFocused = true;
        EventSystem.Current?.SetSelectedGameObject(SceneObject);
    }

    public void DeactivateInputField()
    {
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            ActivateInputField();
        }
    }

    public void OnSelect(BaseEventData eventData)
    {
    }

    public void OnDeselect(BaseEventData eventData) => DeactivateInputField();

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!IsFocused)
        {
            return;
        }

        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.Escape))
        {
            DeactivateInputField();
            return;
        }

        var text = _text;
        if (Input.GetKeyDown(KeyCode.Backspace) && text.Length > 0)
        {
            text = text[..^(char.IsLowSurrogate(text[^1]) && text.Length > 1 ? 2 : 1)];
        }

        foreach (var ch in Input.InputString)
        {
            if (ch == '\b')
            {
                if (text.Length > 0)
                {
                    text = text[..^1];
                }
            }
            else if (!char.IsControl(ch))
            {
                text += ch;
            }
        }

        Text = text;
    }

    protected internal override void HandleCreated()
    {
        base.HandleCreated();
        Show();
    }

    protected internal override void HandleDisabled()
    {
        base.HandleDisabled();
        DeactivateInputField();
    }

    private void Show()
    {
        if (TextComponent is { IsAlive: true } t)
        {
            t.Value = Password ? new string('•', _text.Length) : _text;
        }

        if (Placeholder is { IsAlive: true } p)
        {
            p.Enabled = _text.Length == 0;
        }
    }
}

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

        public UIEvent<BaseEventData> Callback = new();

        public object CopyForInstance(Func<object?, object?> remap) =>
            new Entry { EventId = EventId, Callback = (UIEvent<BaseEventData>)Callback.CopyForInstance(remap) };
    }

    public List<Entry> Triggers = new();

    /// <summary>Adds an entry for the event type that calls the callback with the event data.</summary>
    public Entry Add(EventTriggerType type, Action<BaseEventData> callback)
    {
        var entry = new Entry { EventId = type };
        entry.Callback.AddListener(callback);
        Triggers.Add(entry);
        return entry;
    }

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
        foreach (var entry in Triggers.ToArray())
        {
            if (entry.EventId == type)
            {
                entry.Callback.Invoke(data);
            }
        }
    }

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
