/*
 * Satisfies the game-services interface without holding any state, so calls may come in any order
 * and none changes a later answer.
 */
using Mirlix.Publishing.Sdk;

namespace Mirlix.Publishing.Platform;

/// <summary>No game-services plugin: nobody is ever signed in, and a sign-in answers false.</summary>
public sealed class NoGameServicesPlatform : IGameServicesPlatform
{
    public bool IsAuthenticated => false;

    public string LocalUserId => "";

#pragma warning disable CS0067
    public event Action? SignedOut;

    public event Action<GameServicesUiStatus>? UiStatus;
#pragma warning restore CS0067

    public void Initialize(IReadOnlyList<string> oauthScopes, bool debugLog)
    {
    }

    public void Activate()
    {
    }

    /// <summary>
    /// The callback runs before this method returns, so a caller must have its own state ready
    /// before calling.
    /// </summary>
    public void Authenticate(Action<bool> done) => done(false);

    public void SignOut()
    {
    }

    public void ReportProgress(string achievementId, float progress, bool showCompletionBanner)
    {
    }

    /// <summary>
    /// Drops the score and reports the failure synchronously, as a sign-in does.
    /// </summary>
    public void ReportScore(string leaderboardId, long score, Action<bool> done) => done(false);

    public void ShowAchievementsUI()
    {
    }

    public void ShowLeaderboardUI()
    {
    }
}
