using Norvane.Engine;

namespace Mirlix.Publishing.Platform;

/// <summary>Status of the game-services plugin's screens.</summary>
public enum GameServicesUiStatus
{
    Valid = 0,
    InternalError = 1,
    NotAuthorized = 2,
    VersionUpdateRequired = 3,
    Timeout = 4,
    UserClosedUI = 5,
}

/// <summary>
/// The platform's game-services plugin as the publishing bridge uses it: configuration and activation, the local
/// user's sign-in and id, achievement and leaderboard reports and screens, and its sign-out and screen-status
/// callbacks. A build without the plugin (the desktop) has <see cref="NoGameServicesPlatform"/>.
/// </summary>
public interface IGameServicesPlatform
{
    void Initialize(IReadOnlyList<string> oauthScopes, bool debugLog);

    void Activate();

    bool IsAuthenticated { get; }

    string LocalUserId { get; }

    void Authenticate(Action<bool> done);

    void SignOut();

    void ReportProgress(string achievementId, float progress, bool showCompletionBanner);

    void ReportScore(string leaderboardId, long score, Action<bool> done);

    void ShowAchievementsUI();

    void ShowLeaderboardUI();

    event Action? SignedOut;

    event Action<GameServicesUiStatus>? UiStatus;
}

/// <summary>The platform the bridge uses; tests and hosts with a plugin replace it.</summary>
public static class GameServicesPlatform
{
    static GameServicesPlatform() => EngineStatics.Register(() => Current = new NoGameServicesPlatform());

    public static IGameServicesPlatform Current { get; set; } = new NoGameServicesPlatform();
}
