using System.Numerics;
using Mirlix.Kernel;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Buttons;

/// <summary>
/// The base of the game's canvas buttons: it grows to <see cref="onPressScale"/> while pressed and hands click,
/// press and drag to steps that subclasses override.
/// </summary>
public class GameUIButtonView : GameView, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum ButtonDragState
    {
        DragStart = 0,
        Drag = 1,
        DragEnd = 2,
    }

    /// <summary>Set in the scenes; the buttons scale whatever it says.</summary>
    public bool useScaleChange = true;

    public Vector3 onPressScale = new(1.1f, 1.1f, 1.1f);
    public Vector3 onReleaseScale = Vector3.One;

    public virtual void OnPointerClick(PointerEventData eventData) => ProcessButtonClick(eventData);

    public virtual void OnPointerDown(PointerEventData eventData) => ProcessButtonPress(eventData, true);

    public virtual void OnPointerUp(PointerEventData eventData) => ProcessButtonPress(eventData, false);

    public virtual void OnBeginDrag(PointerEventData eventData) => ProcessButtonDrag(eventData, ButtonDragState.DragStart);

    public virtual void OnDrag(PointerEventData eventData) => ProcessButtonDrag(eventData, ButtonDragState.Drag);

    public virtual void OnEndDrag(PointerEventData eventData) => ProcessButtonDrag(eventData, ButtonDragState.DragEnd);

    protected virtual void ProcessButtonClick(PointerEventData? eventData)
    {
    }

    protected virtual void ProcessButtonPress(PointerEventData? eventData, bool pressed) =>
        SceneObject.LocalScale = pressed ? onPressScale : onReleaseScale;

    protected virtual void ProcessButtonDrag(PointerEventData? eventData, ButtonDragState state)
    {
    }
}

/// <summary>A button that announces its id on <see cref="GameCommonIdButtonSignal"/> and plays the click sound.</summary>
public class GameCommonIdButtonView : GameUIButtonView
{
    [Inject]
    public GameCommonIdButtonSignal idButtonSignal = null!;

    [Inject]
    public UI.Sound.SoundManager soundManager = null!;

    public GameButtonID selfButtonId;
    public bool handleButtonClick = true;

    protected override void ProcessButtonClick(PointerEventData? eventData)
    {
        if (handleButtonClick)
        {
            OnButtonClick();
        }
    }

    public void OnButtonClick()
    {
        idButtonSignal.Dispatch(selfButtonId);
        ShellSounds.PlayClick(soundManager);
    }
}

/// <summary>A placeholder button whose click does nothing.</summary>
public class GameConfigButtonView : GameView, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
    }
}
