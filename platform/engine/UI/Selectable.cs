namespace Norvane.Engine;

/// <summary>The tints a selectable gives its target graphic in each state, and how long a change fades.</summary>
public struct ColorBlock
{
    public Color Normal;
    public Color Highlighted;
    public Color Pressed;
    public Color Disabled;
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.95f, 0.95f, 0.95f, 1f),
        Pressed = new Color(0.8f, 0.8f, 0.8f, 1f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        FadeDuration = 0.1f,
    };
}

public enum SelectableState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// Base of controls the player works: whether it reacts (<see cref="Interactable"/>, and every
/// <see cref="CanvasGroup"/> above it), and a tint of its <see cref="TargetGraphic"/> for the normal, hovered,
/// pressed and disabled states, faded in real time.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool Interactable = true;

    public Graphic? TargetGraphic;

    public ColorBlock Colors = ColorBlock.Default;

    private bool _pointerInside;
    private bool _pointerDown;
    private Color _from = Color.White;
    private Color _to = Color.White;
    private float _fade = 1f;

    public SelectableState State =>
        !IsInteractable() ? SelectableState.Disabled
        : _pointerDown ? SelectableState.Pressed
        : _pointerInside ? SelectableState.Highlighted
        : SelectableState.Normal;

    /// <summary>Interactable, and allowed by the canvas groups above.</summary>
    public bool IsInteractable() => Interactable && IsAlive && CanvasGroup.AllowsInteraction(SceneObject);

    protected internal override void HandleCreated()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void HandleDisabled()
    {
        _pointerDown = false;
        _pointerInside = false;
        if (TargetGraphic is { IsAlive: true } g)
        {
            g.TintColor = Color.White;
        }
    }

    protected internal override void HandleUpdate()
    {
        if (TargetGraphic is not { IsAlive: true } g)
        {
            return;
        }

        var target = State switch
        {
            SelectableState.Disabled => Colors.Disabled,
            SelectableState.Pressed => Colors.Pressed,
            SelectableState.Highlighted => Colors.Highlighted,
            _ => Colors.Normal,
        };
        if (target != _to)
        {
            _from = g.TintColor;
            _to = target;
            _fade = 0f;
        }

        _fade = Colors.FadeDuration <= 0f ? 1f : System.Math.Min(1f, _fade + Time.UnscaledDeltaTime / Colors.FadeDuration);
        g.TintColor = Color.Lerp(_from, _to, _fade);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            _pointerDown = true;
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            _pointerDown = false;
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => _pointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => _pointerInside = false;
}

/// <summary>A push button: a click (press and release over it with the left button or a finger) runs
/// <see cref="OnClick"/> while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        OnClick.Invoke();
    }
}
