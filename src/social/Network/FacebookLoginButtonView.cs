using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Server;
using Mirlix.Social.Realtime;
using Mirlix.Social.Teams;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Social.Network;

/// <summary>
/// The social-network login button: a tap logs in unless the network is already logged in with the account the
/// social state holds. After a login the button hides (<see cref="HideAfterLogin"/>) or stops taking taps
/// (<see cref="DisableAfterLogin"/>).
/// </summary>
public class FacebookLoginButtonView : MainView
{
    [Inject]
    public ISocialNetworkService socialNetwork = null!;

    [Inject]
    public SocialStateModel socialStateModel = null!;

    [Inject]
    public SocialNetworkLoginCompletedSignal loginCompletedSignal = null!;

    public bool HideAfterLogin = true;
    public bool DisableAfterLogin;

    protected Button? _button;

    protected override void OnRegister()
    {
        base.OnRegister();
        _button = SceneObject.GetComponent<Button>();
        UpdateUIBeforeLogin();
    }

    protected virtual void UpdateUIBeforeLogin()
    {
    }

    protected virtual void UpdateUIAfterLogin()
    {
        if (HideAfterLogin)
        {
            Hide();
        }
        else if (DisableAfterLogin && _button is not null)
        {
            _button.Interactable = false;
        }
    }

    public void Login()
    {
        if (IsLoggedInAndVerified())
        {
            EngineLog.Log("already logged in");
            return;
        }

        socialNetwork.Login();
    }

    public bool IsLoggedInAndVerified()
    {
        var facebookId = socialStateModel.GetFacebookId();
        EngineLog.Log("socialNetwork.IsLoggedIn? " + (socialNetwork.IsLoggedIn ? "True" : "False") + ", user id: " + socialNetwork.UserId);
        EngineLog.Log("socialStateModel.GetState().facebookId? " + facebookId);
        return socialNetwork.IsLoggedIn && facebookId == socialNetwork.UserId;
    }

    public void OnLogin(SocialNetwork network) => UpdateUIAfterLogin();

    public void RefreshUI() => UpdateUIBeforeLogin();

    public void Hide() => SceneObject.SetActive(false);
}

/// <summary>The invite-friends button: logs in first when the network is not logged in, else opens the invitation.</summary>
public class InviteFriendsButtonView : MainView
{
    [Inject]
    public ISocialNetworkService socialNetwork = null!;

    public void OnClick()
    {
        if (!socialNetwork.IsLoggedIn)
        {
            EngineLog.Log("InviteFriendsButtonView - User not authenticated to social network, attempting to log in");
            socialNetwork.Login();
            return;
        }

        socialNetwork.InviteFriends();
    }
}

/// <summary>The multiplayer buttons of the platform's match screens: quick match, invite and waiting for an
/// invitation; each asks through its own signal, which the game that places the view binds.</summary>
public class AndroidMultiplayerView : GameView
{
    [Inject]
    public RequestMultiplayerQuickMatchSignal multiplayerQuickMatch = null!;

    [Inject]
    public RequestMultiplayerInviteSignal multiplayerInvite = null!;

    [Inject]
    public RequestMultiplayerWaitingRoomSignal multiplayerWaitForInvite = null!;

    public void OnQuickMatchClick() => multiplayerQuickMatch.Dispatch();

    public void OnInviteClick() => multiplayerInvite.Dispatch();

    public void OnWaitingForInviteClick() => multiplayerWaitForInvite.Dispatch();
}

/// <summary>Turn-based matches: none are played in this system.</summary>
public class TurnedBasedMatchManager
{
}
