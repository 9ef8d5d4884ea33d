using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Localization;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Phone;

/// <summary>A button of the phone popup (Go, Later, Close): it sends its close status once.</summary>
public class GamePhoneMessageButtonView : UIButtonView, IPointerClickHandler
{
    [Inject]
    public GamePhoneMessageCloseSignal closeSignal = null!;

    public bool handleButtonClick = true;
    public PhoneMessageCloseStatus btnStatus;

    public GamePhoneMessageButtonView() => _type = ButtonLayerType.All;

    /// <summary>A popup button does not hear touch blocking.</summary>
    protected override bool ListensToTouchBlocking => false;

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
