using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Main;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Views;

/// <summary>Where a UI element is anchored on screen.</summary>
public enum UIAnchorPos
{
    TopLeft = 1,
    Top = 2,
    TopRight = 3,
    MiddleLeft = 4,
    Middle = 5,
    MiddleRight = 6,
    BottomLeft = 7,
    Bottom = 8,
    BottomRight = 9,
}

/// <summary>A marker carrying an anchor position for layout tools.</summary>
public class MirlUIAnchor : Component
{
    public UIAnchorPos anchorPos = UIAnchorPos.Middle;
}

/// <summary>A debug view with no effect on the game.</summary>
public class TestDebugView : GameView
{
    [Inject]
    public GameMainController gameMainController = null!;

    [Inject]
    public SoundManager soundManager = null!;

    public void OnClick(PointerEventData? eventData)
    {
    }

    public void OnSceneLoadFinished(string location, string status) => EngineLog.Warning(location + " === " + status);
}

/// <summary>The game schedules no local notifications: the request is answered by doing nothing.</summary>
public class RequestGeneralLocalNotificationCommand : Command
{
    public override void Execute()
    {
    }

    public void CleanLocalNotifications()
    {
    }

    public void InitLocalNotifications(bool cancelAllOldOnes)
    {
    }
}
