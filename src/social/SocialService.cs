/*
 * Forwards game-service calls to the publishing SDK and passes the SDK's sign-in and sign-out
 * reports on as events of its own. The parameterless set-up runs after injection, fetches the SDK
 * service and hands it to the overload that subscribes to the reports. Until then the held service
 * is null.
 */
using System.Globalization;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Mirlix.Social.Realtime;
using Mirlix.Social.Teams;
using Norvane.Injection;

namespace Mirlix.Social;

/// <summary>The platform's game services over the publishing SDK's social service. Without that service every
/// operation is skipped and the queries answer false and the empty text.</summary>
public class SocialService : ISocialService
{
    private IWexaSocial? _social;

    public event Action<bool>? onAuthenticateEvent;

    public event Action? onSignOutEvent;

    /// <summary>
    /// Handlers added through the interface land in the public event, so one Invoke reaches them
    /// together with those added on the class.
    /// </summary>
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
        // Stored before the receiver is looked up, so calls still reach the SDK when there is no
        // event system; only the two events then stay silent.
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
        // Call this once per receiver: each call adds another pair of handlers, so a second would
        // raise both events twice per report.
        receiver.onSocialAuthenticate += success => onAuthenticateEvent?.Invoke(success);
        receiver.onSocialSignOut += () => onSignOutEvent?.Invoke();
    }

    public bool IsAuthenticated => _social?.IsAuthenticated() ?? false;

    public string SocialId => _social?.SocialId() ?? "";

    public void Init() => _social?.Init();

    public void Authenticate() => _social?.Authenticate();

    public void SignOut() => _social?.SignOut();

    /// <summary>
    /// Without a service the progress is dropped, not queued for later.
    /// </summary>
    public void ReportProgress(string achievementId, double progress) => _social?.ReportProgress(achievementId, progress);

    public void ResetAllAchievements() => _social?.ResetAllAchievements();

    public void SetPlayerScore(string leaderboardId, long score) => _social?.SetPlayerScore(leaderboardId, score);

    public void ShowLeaderboard() => _social?.ShowLeaderboard();

    public void ShowAchievements() => _social?.ShowAchievements();
}
