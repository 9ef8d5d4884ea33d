using Mirlix.Kernel;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Buttons;

/// <summary>
/// The common part of the game's layered buttons: the layer, animation and touch flags of <see cref="IUIButton"/>,
/// the press and release animation through the touch-animation signals and, when the button takes part in touch
/// blocking, the layer rule on <see cref="ForbidButtonUITouchSignal"/> from registration to unregistration.
/// </summary>
public abstract class UIButtonView : GameView, IUIButton, IPointerDownHandler, IPointerUpHandler
{
    [Inject]
    public ForbidButtonUITouchSignal forbidTouchSignal = null!;

    [Inject]
    public GameUITouchDownAnimationSignal touchDownAnimSignal = null!;

    [Inject]
    public GameUITouchUpAnimationSignal touchUpAnimSignal = null!;

    public ButtonLayerType _type = ButtonLayerType.None;
    public bool _useAnimation = true;
    public bool _allowTouch = true;

    public ButtonLayerType type
    {
        get => _type;
        set => _type = value;
    }

    public bool useAnimation
    {
        get => _useAnimation;
        set => _useAnimation = value;
    }

    public bool allowTouch
    {
        get => _allowTouch;
        set => _allowTouch = value;
    }

    /// <summary>Whether the button hears touch blocking.</summary>
    protected virtual bool ListensToTouchBlocking => true;

    protected override void OnRegister()
    {
        base.OnRegister();
        if (ListensToTouchBlocking)
        {
            forbidTouchSignal.AddListener(ForbidTouchSingleCallBack);
        }
    }

    protected override void OnUnRegister()
    {
        forbidTouchSignal.RemoveListener(ForbidTouchSingleCallBack);
        base.OnUnRegister();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (allowTouch && useAnimation)
        {
            touchDownAnimSignal.Dispatch(SceneObject);
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (allowTouch && useAnimation)
        {
            touchUpAnimSignal.Dispatch(SceneObject);
        }
    }

    /// <summary>The layer rule of touch blocking.</summary>
    public void ForbidTouchSingleCallBack(ButtonLayerType layer) => ButtonLayers.Apply(this, layer);
}
