using System.Globalization;
using Mirlix.Foundation.Logging;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Publishing;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Injection;

namespace Mirlix.Social;

/// <summary>The social network of this build: logs each call and never logs in.</summary>
public class NullSocialNetworkProvider : ISocialNetworkService
{
    private const string Module = "NullSocialNetworkProvider";

    public bool IsInitialized { get; set; }

    public bool IsLoggedIn { get; set; }

    public string UserId { get; set; } = "";

    public string AppId { get; set; } = "";

    public string UserToken { get; set; } = "";

    public string UserName { get; set; } = "";

    public string Email { get; set; } = "";

    public string PhotoUrl { get; set; } = "";

    public void Init() => CoreLogger.LogDebug(Module, "Init");

    public void Login() => CoreLogger.LogDebug(Module, "Login");

    public void Logout() => CoreLogger.LogDebug(Module, "Logout");

    public void GetFriendList() => CoreLogger.LogDebug(Module, "GetFriendList");

    public void Publish() => CoreLogger.LogDebug(Module, "Publish");

    public void RequestPhoto(string id, int width, int height) => CoreLogger.LogDebug(Module, "RequestPhoto");

    public void FacebookNotificationRequest(string message, string title, string? data, List<string> recipients) =>
        CoreLogger.LogDebug(Module, "RecommendToFriends");

    public void GetPermissions() => CoreLogger.LogDebug(Module, "GetPermissions");

    public void InviteFriends() => CoreLogger.LogDebug(Module, "InviteFriends");
}

/// <summary>The fallback game services: logs each call, is never signed in and never raises its events.</summary>
public class NullSocialProvider : NullService, ISocialService
{
    private const string Module = "NullSocialProvider";

    public event Action<bool> onAuthenticateEvent
    {
        add { }
        remove { }
    }

    public event Action onSignOutEvent
    {
        add { }
        remove { }
    }

    public bool IsAuthenticated => false;

    public string SocialId => "";

    public void Init() => CoreLogger.LogDebug(Module, "init called");

    public void Authenticate() => CoreLogger.LogDebug(Module, "authenticate user called");

    public void SignOut() => CoreLogger.LogDebug(Module, "sign out");

    public void ReportProgress(string achievementId, double progress) =>
        CoreLogger.LogDebug(Module, string.Format(CultureInfo.InvariantCulture, "reporting achievement {0}: {1}", achievementId, progress));

    public void ResetAllAchievements() => CoreLogger.LogDebug(Module, "resetting achievements");

    public void SetPlayerScore(string leaderboardId, long score) =>
        CoreLogger.LogDebug(Module, string.Format(CultureInfo.InvariantCulture, "reporting for leaderboard {0}: {1}", leaderboardId, score));

    public void ShowLeaderboard() => CoreLogger.LogDebug(Module, "Leaderboard showing");

    public void ShowAchievements() => CoreLogger.LogDebug(Module, "Achievements showing");
}

/// <summary>The platform's game services over the publishing SDK's social service. Without that service every
/// operation is skipped and the queries answer false and the empty text.</summary>
public class SocialService : ISocialService
{
    private IWexaSocial? _social;

    public event Action<bool>? onAuthenticateEvent;

    public event Action? onSignOutEvent;

    event Action<bool> ISocialService.onAuthenticateEvent
    {
        add => onAuthenticateEvent += value;
        remove => onAuthenticateEvent -= value;
    }

    event Action ISocialService.onSignOutEvent
    {
        add => onSignOutEvent += value;
        remove => onSignOutEvent -= value;
    }

    [PostConstruct]
    public void Setup()
    {
        _social = WEXAMgr.Instance.GetSocial();
        if (WexaEventSystem.Instance is { } receiver)
        {
            Setup(_social, receiver);
        }
    }

    /// <summary>Takes the SDK service and listens to the receiver's sign-in and sign-out reports.</summary>
    public void Setup(IWexaSocial? social, WexaEventSystem receiver)
    {
        _social = social;
        receiver.onSocialAuthenticate += success => onAuthenticateEvent?.Invoke(success);
        receiver.onSocialSignOut += () => onSignOutEvent?.Invoke();
    }

    public bool IsAuthenticated => _social?.IsAuthenticated() ?? false;

    public string SocialId => _social?.SocialId() ?? "";

    public void Init() => _social?.Init();

    public void Authenticate() => _social?.Authenticate();

    public void SignOut() => _social?.SignOut();

    public void ReportProgress(string achievementId, double progress) => _social?.ReportProgress(achievementId, progress);

    public void ResetAllAchievements() => _social?.ResetAllAchievements();

    public void SetPlayerScore(string leaderboardId, long score) => _social?.SetPlayerScore(leaderboardId, score);

    public void ShowLeaderboard() => _social?.ShowLeaderboard();

    public void ShowAchievements() => _social?.ShowAchievements();
}

/// <summary>Turns the first sign-in result of the game services (or the signed-in state found at creation) into
/// <see cref="SocialServiceAuthenticateSignal"/>, once.</summary>
public class SocialServiceEvents
{
    [Inject]
    public SocialServiceAuthenticateSignal authenticateSignal = null!;

    [Inject]
    public ISocialService socialService = null!;

    [PostConstruct]
    public void Init()
    {
        if (socialService.IsAuthenticated)
        {
            OnAuthenticate(true);
        }
        else
        {
            socialService.onAuthenticateEvent += OnAuthenticate;
        }
    }

    private void OnAuthenticate(bool success)
    {
        CoreLogger.LogDebug("SocialServiceEvents", "OnAuthenticate " + (success ? "True" : "False"));
        socialService.onAuthenticateEvent -= OnAuthenticate;
        authenticateSignal.Dispatch(success, socialService.SocialId);
    }
}
