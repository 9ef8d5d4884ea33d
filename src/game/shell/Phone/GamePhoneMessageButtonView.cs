using Mirlix.Game.Content;
using Mirlix.Kernel;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell;

/// <summary>A button of the phone popup (Go, Later, Close): it sends its close status once.</summary>
public class GamePhoneMessageButtonView : GameView, IUIButton, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    [Inject]
    public GamePhoneMessageCloseSignal closeSignal = null!;

    [Inject]
    public GameUITouchDownAnimationSignal downSignal = null!;

    [Inject]
    public GameUITouchUpAnimationSignal upSignal = null!;

    public ButtonLayerType _type = ButtonLayerType.All;
    public bool _useAnimation = true;
    public bool _allowTouch = true;
    public bool handleButtonClick = true;
    public PhoneMessageCloseStatus btnStatus;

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

    public void OnPointerClick(PointerEventData eventData)
    {
        if (handleButtonClick)
        {
            OnButtonClick();
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (allowTouch && useAnimation)
        {
            downSignal.Dispatch(SceneObject);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (allowTouch && useAnimation)
        {
            upSignal.Dispatch(SceneObject);
        }
    }

    /// <summary>Sends the status, at most once per button.</summary>
    public void OnButtonClick()
    {
        if (allowTouch)
        {
            allowTouch = false;
            closeSignal.Dispatch(btnStatus);
        }
    }
}

/// <summary>A text of the phone popup showing today's master (or deputy) dress-code style.</summary>
public class GamePhonePropertyTextView : GameView
{
    [Inject]
    public GameData gameData = null!;

    public bool isMaster = true;

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        if (GetComponent<Text>() is { } text)
        {
            text.Value = isMaster ? DressCodeTexts.LocalisedMaster(gameData) : DressCodeTexts.LocalisedDeputy(gameData);
        }
    }
}
