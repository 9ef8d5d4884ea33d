using Mirlix.Kernel;
using Mirlix.UI;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell;

/// <summary>
/// The common part of the "for parents" and terms-of-use buttons: a layered button that scales through the touch
/// animation signals and, when it may be touched, plays the click sound and sends its request.
/// </summary>
public abstract class ParentPageButtonView : GameView, IUIButton, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    [Inject]
    public SoundManager soundManager = null!;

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

    protected override void OnRegister()
    {
        base.OnRegister();
        forbidTouchSignal.AddListener(ForbidTouchSingleCallBack);
    }

    protected override void OnUnRegister()
    {
        forbidTouchSignal.RemoveListener(ForbidTouchSingleCallBack);
        base.OnUnRegister();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        EngineLog.Warning("OnPointerClick");
        if (allowTouch)
        {
            ShellSounds.PlayClick(soundManager);
            SendRequest();
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        EngineLog.Warning("OnPointerDown");
        if (allowTouch && useAnimation)
        {
            touchDownAnimSignal.Dispatch(SceneObject);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        EngineLog.Warning("OnPointerUp");
        if (allowTouch && useAnimation)
        {
            touchUpAnimSignal.Dispatch(SceneObject);
        }
    }

    public void ForbidTouchSingleCallBack(ButtonLayerType layer) => ButtonLayers.Apply(this, layer);

    protected abstract void SendRequest();
}

/// <summary>The "for parents" button: opens the privacy-policy page.</summary>
public class GameForParentButtonView : ParentPageButtonView
{
    [Inject]
    public Mirlix.Game.Content.GameForParentSignal forParentSignal = null!;

    protected override void SendRequest() => forParentSignal.Dispatch();
}

/// <summary>The terms-of-use button: opens the terms page.</summary>
public class GameTermsOfUseButtonView : ParentPageButtonView
{
    [Inject]
    public Mirlix.Game.Content.GameTermsOfUseSignal termsOfUseSignal = null!;

    protected override void SendRequest() => termsOfUseSignal.Dispatch();
}
