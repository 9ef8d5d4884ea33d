using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Localization;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.UI.Services;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Phone;

/// <summary>A button of the phone popup (Go, Later, Close): it sends its close status once. The popup's closing
/// button can take the back key too (<see cref="handleBackButton"/>): while the popup is up, Escape presses it.</summary>
public class GamePhoneMessageButtonView : UIButtonView, IPointerClickHandler, IBackButtonListener
{
    [Inject]
    public GamePhoneMessageCloseSignal closeSignal = null!;

    [Inject]
    public BackButtonService backButtonService = null!;

    public bool handleButtonClick = true;
    public bool handleBackButton;
    public PhoneMessageCloseStatus btnStatus;

    public GamePhoneMessageButtonView() => _type = ButtonLayerType.All;

    /// <summary>A popup button does not hear touch blocking.</summary>
    protected override bool ListensToTouchBlocking => false;

    protected override void OnRegister()
    {
        base.OnRegister();
        if (handleBackButton)
        {
            SubscribeToBackButtonEvent();
        }
    }

    protected override void OnUnRegister()
    {
        UnSubscribeFromBackButtonEvent();
        base.OnUnRegister();
    }

    public void SubscribeToBackButtonEvent() => backButtonService.AddListener(this);

    public void UnSubscribeFromBackButtonEvent() => backButtonService.RemoveListener(this);

    /// <summary>The back key presses the button; the press is used up, also once the button has sent its status.</summary>
    public bool HandleBackButtonPress()
    {
        OnButtonClick();
        return true;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (handleButtonClick)
        {
            OnButtonClick();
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
            text.Value = isMaster ? gameData.CurMasterProperty : gameData.CurDeputyProperty;
        }
    }
}
