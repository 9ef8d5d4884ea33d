using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Publishing;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.Server;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Social;

/// <summary>Opens a platform screen of the game services: offline it shows the no-connection dialog, signed out it
/// starts a sign-in (on iOS with the not-connected dialog), signed in it asks for the screen.</summary>
public abstract class GameServicesButtonView : MainView
{
    [Inject]
    public NetworkCheck networkCheck = null!;

    [Inject]
    public ISocialService socialService = null!;

    [Inject]
    public SoundManager soundManager = null!;

    protected abstract string ClickLine { get; }

    protected virtual string? PassedLine => null;

    protected virtual string? AuthenticatedLine => null;

    protected abstract void RequestScreen();

    public void OnClick()
    {
        EngineLog.Log(ClickLine);
        soundManager.PlaySound(SoundMapping.GeneralButtonClickList, SoundLayer.Main, false);
        if (!networkCheck.HasInternetConnection())
        {
            networkCheck.ShowNoConnectionPopup();
            return;
        }

        if (PassedLine is { } passed)
        {
            EngineLog.Log(passed);
        }

        if (socialService.IsAuthenticated)
        {
            if (AuthenticatedLine is { } line)
            {
                EngineLog.Log(line);
            }

            RequestScreen();
            return;
        }

        socialService.Authenticate();
        if (AppPlatform.PlatformName == "IPhonePlayer")
        {
            networkCheck.ShowNoSocialServicePopup();
        }
    }
}

/// <summary>The achievements button.</summary>
public class AchievementsButtonView : GameServicesButtonView
{
    [Inject]
    public RequestShowAchievementsSignal requestShowAchievementsSignal = null!;

    protected override string ClickLine => "AchievementsButton.OnClick";

    protected override void RequestScreen() => requestShowAchievementsSignal.Dispatch();
}

/// <summary>The leaderboard button.</summary>
public class LeaderboardButtonView : GameServicesButtonView
{
    [Inject]
    public RequestShowLeaderboardSignal requestShowLeaderboardSignal = null!;

    protected override string ClickLine => "LeaderBoardButton.OnClick";

    protected override string? PassedLine => "PassedConnectionCheck";

    protected override string? AuthenticatedLine => "LeaderBoardButton.IsAuthenticated";

    protected override void RequestScreen() => requestShowLeaderboardSignal.Dispatch();
}

/// <summary>Asks for a multiplayer match while online, else shows the no-connection dialog.</summary>
public class MultiplayerButtonView : MainView
{
    [Inject]
    public RequestMultiplayerMatchSignal requestMultiplayerMatchSignal = null!;

    [Inject]
    public NetworkCheck networkCheck = null!;

    public void OnClick()
    {
        if (networkCheck.HasInternetConnection())
        {
            requestMultiplayerMatchSignal.Dispatch();
        }
        else
        {
            networkCheck.ShowNoConnectionPopup();
        }
    }
}

/// <summary>
/// The send-request button for one friend: hidden offline, while the game services are signed out and for the
/// player's own id; it shows "sent" while this player has an open request of its type to the friend.
/// </summary>
public class SendRequestView : MainView
{
    [Inject]
    public RequestsManager requestManager = null!;

    [Inject]
    public NetworkCheck networkCheck = null!;

    [Inject]
    public ISocialService socialService = null!;

    public Button? sendRequestButton;
    public UiSprite? requestSent;
    public UiSprite? requestAvailable;
    public RequestType requestType;

    /// <summary>The friends the view stands for; the first is the one whose state the button shows.</summary>
    public List<string> friendID = new();

    private string Friend => friendID.FirstOrDefault() ?? "";

    protected override void OnRegister()
    {
        base.OnRegister();
        if (!networkCheck.HasInternetConnection() || !socialService.IsAuthenticated || requestManager.IsPlayerID(Friend))
        {
            SceneObject.SetActive(false);
            return;
        }

        ShowLook(requestManager.HasOpenRequest(Friend, requestType));
    }

    public void OnClick()
    {
        if (requestManager.HasOpenRequest(Friend, requestType))
        {
            return;
        }

        requestManager.SendRequest(friendID, requestType);
        ShowLook(true);
        EngineLog.Log("<b>RequestManagerView:</b> SendRequest fired!");
    }

    private void ShowLook(bool sent)
    {
        if (sendRequestButton is null)
        {
            return;
        }

        sendRequestButton.Interactable = !sent;
        if (sendRequestButton.SceneObject.GetComponent<Image>() is { } image)
        {
            image.Sprite = sent ? requestSent : requestAvailable;
        }
    }
}
