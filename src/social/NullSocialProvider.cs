/*
 * Stands in for a platform's game services so that callers need no null checks or special cases.
 * Calls end in a debug line and change no state, and since sign-in reports no result, code must
 * not wait for onAuthenticateEvent after Authenticate.
 */
using System.Globalization;
using Mirlix.Foundation.Logging;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Mirlix.Social.Teams;
using Norvane.Injection;

namespace Mirlix.Social;

/// <summary>The fallback game services: logs each call, is never signed in and never raises its events.</summary>
public class NullSocialProvider : NullService, ISocialService
{
    private const string Module = "NullSocialProvider";

    /// <summary>
    /// Empty accessors discard the handler, so subscribing keeps no reference to the subscriber and
    /// unsubscribing is harmless.
    /// </summary>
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

    /// <summary>
    /// Constant, so GameServicesButtonView.OnClick goes on to Authenticate when online and does not
    /// reach RequestScreen.
    /// </summary>
    public bool IsAuthenticated => false;

    public string SocialId => "";

    public void Init() => CoreLogger.LogDebug(Module, "init called");

    public void Authenticate() => CoreLogger.LogDebug(Module, "authenticate user called");

    public void SignOut() => CoreLogger.LogDebug(Module, "sign out");

    /// <summary>
    /// The invariant culture keeps the log text the same on every device: a progress of 12.5 prints
    /// as "12.5", not "12,5".
    /// </summary>
    public void ReportProgress(string achievementId, double progress) =>
        CoreLogger.LogDebug(Module, string.Format(CultureInfo.InvariantCulture, "reporting achievement {0}: {1}", achievementId, progress));

    public void ResetAllAchievements() => CoreLogger.LogDebug(Module, "resetting achievements");

    public void SetPlayerScore(string leaderboardId, long score) =>
        CoreLogger.LogDebug(Module, string.Format(CultureInfo.InvariantCulture, "reporting for leaderboard {0}: {1}", leaderboardId, score));

    public void ShowLeaderboard() => CoreLogger.LogDebug(Module, "Leaderboard showing");

    public void ShowAchievements() => CoreLogger.LogDebug(Module, "Achievements showing");
}
