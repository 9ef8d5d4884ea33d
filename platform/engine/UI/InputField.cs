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
