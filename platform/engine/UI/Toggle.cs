namespace Norvane.Engine;

/// <summary>
/// An on/off control. A click flips it; <see cref="OnValueChanged"/> reports every change of the value. Its
/// <see cref="Graphic"/> (the check mark) is shown while it is on. In a <see cref="ToggleGroup"/> at most one
/// toggle is on: switching one on switches the others off, and unless the group allows all off, the last one on
/// cannot be switched off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [Serialized] private bool _isOn;
    [Serialized] private ToggleGroup? _group;
    private ToggleGroup? _registeredWith;

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic;

    public UIEvent<bool> OnValueChanged = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group = value;
            Register();
            if (_isOn && InActiveGroup)
            {
                _group!.NotifyToggleOn(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        IsOn = !IsOn;
    }

    protected internal override void HandleEnabled()
    {
        Register();
        ShowGraphic();
    }

    protected internal override void HandleUpdate()
    {
        base.HandleUpdate();
        ShowGraphic();
    }

    protected internal override void HandleDisabled()
    {
        base.HandleDisabled();
        _registeredWith?.UnregisterToggle(this);
        _registeredWith = null;
    }

    protected internal override void HandleDestroyed()
    {
        _registeredWith?.UnregisterToggle(this);
        _registeredWith = null;
    }

    private bool InActiveGroup => _group is { IsAlive: true } g && g.IsActiveAndEnabled && IsActiveAndEnabled;

    private void Register()
    {
        if (_registeredWith == _group)
        {
            return;
        }

        _registeredWith?.UnregisterToggle(this);
        _registeredWith = null;
        if (_group is { IsAlive: true } g && IsActiveAndEnabled)
        {
            g.RegisterToggle(this);
            _registeredWith = g;
        }
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        if (InActiveGroup)
        {
            if (value)
            {
                _isOn = true;
                _group!.NotifyToggleOn(this, notify);
            }
            else if (!_group!.AllowSwitchOff && !_group.AnyOtherOn(this))
            {
                return; // the last toggle on stays on
            }
            else
            {
                _isOn = false;
            }
        }
        else
        {
            _isOn = value;
        }

        ShowGraphic();
        if (notify)
        {
            OnValueChanged.Invoke(_isOn);
        }
    }

    private void ShowGraphic()
    {
        if (Graphic is { IsAlive: true } g)
        {
            g.Enabled = _isOn;
        }
    }
}
