/*
 * Signs the player in to Google Play game services and passes achievements, scores and screen
 * requests on to GameServicesPlatform.Current. Each sign-in attempt runs as a coroutine on
 * WexaEventSystem that pings a server first; the platform then answers through OnAuthenticate,
 * which updates the stored preference, notifies the event system and opens a waiting screen. Init
 * has to run for the service to hear of sign-outs and screen statuses, and it makes the one
 * attempt that respects an earlier cancellation.
 */
using System.Globalization;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Sdk;

/// <summary>The SDK's game services: sign-in, achievements, leaderboards and the player's id.</summary>
public interface IWexaSocial : IWexaService
{
    void Init();

    void Authenticate();

    bool ReportProgress(string achievementID, double progress);

    void ResetAllAchievements();

    void SetPlayerScore(string leaderboardId, long score);

    void ShowLeaderboard();

    void ShowAchievements();

    bool IsAuthenticated();

    string SocialId();

    void SignOut();
}

/// <summary>
/// Google Play game services through the platform's plugin. A cancelled or failed sign-in (and any sign-out) is
/// remembered in the preference "gPlayAuthCancelled", after which the service no longer signs in by itself; a
/// screen asked for while signed out opens after the next successful sign-in.
/// </summary>
public sealed class WexaSocialService : IWexaSocial
{
    public const string GooglePlayAuthWasCancelled = "gPlayAuthCancelled";
    public const string DriveAppDataScope = "https://www.googleapis.com/auth/drive.appdata";
    public const string DriveFileScope = "https://www.googleapis.com/auth/drive.file";
    public const string DialogClass = "com.norvane.wexasdk.engine.EngineDialogFragment";

    /// <summary>The reachability ping of the SDK, a setting.</summary>
    public static string PingAddress { get; set; } = "https://ping.mirlix.example";

    static WexaSocialService() => EngineStatics.Register(() => PingAddress = "https://ping.mirlix.example");

    /// <summary>
    /// Set by ShowLeaderboard while signed out, and read and cleared when OnAuthenticate runs;
    /// shouldShowAchivements works the same way for achievements.
    /// </summary>
    private bool shouldShowLeaderboards;
    private bool shouldShowAchivements;
    private bool _hasNetworkConnection = true;

    public WexaSocialService(IWexaServiceManager sm)
    {
        // The Drive scopes are requested only when the manager has a cross-device persistency
        // service; otherwise sign-in asks for no extra scope.
        var scopes = WEXAMgr.Instance.GetCrossDevicePersistency() is null ? Array.Empty<string>() : [DriveAppDataScope, DriveFileScope];
        Platform.Initialize(scopes, true);
        Platform.Activate();
    }

    /// <summary>
    /// Read again at each use, so a platform put in place later is picked up.
    /// </summary>
    private static IGameServicesPlatform Platform => GameServicesPlatform.Current;

    public static bool GoogleLoginWasCancelled => Preferences.HasKey(GooglePlayAuthWasCancelled);

    public bool HasNetworkConnection => _hasNetworkConnection;

    public void wexaStartedEvent()
    {
    }

    public void Init()
    {
        EngineLog.Log("SocialService::Init");
        // Removing the handler before adding it keeps a single subscription when Init runs more
        // than once; the same holds for UiStatus below.
        Platform.SignedOut -= OnGoogleSignOut;
        Platform.SignedOut += OnGoogleSignOut;
        Platform.Activate();
        Platform.UiStatus -= ShowUIDelegateHandle;
        Platform.UiStatus += ShowUIDelegateHandle;
        // False marks the automatic attempt, which a remembered cancellation stops.
        Authenticate(false);
    }

    /// <summary>
    /// A sign-in the caller asks for goes ahead even after a remembered cancellation.
    /// </summary>
    public void Authenticate() => Authenticate(true);

    public void Authenticate(bool isAfterLoadingSequence)
    {
        EngineLog.Log("SocialService::Authenticate: " + isAfterLoadingSequence);
        // After a failed sign-in the key exists, so the next Init ends here, while
        // ShowAchievements passes true and still tries.
        if (!isAfterLoadingSequence && GoogleLoginWasCancelled)
        {
            EngineLog.Log("SocialService - Will not attempt to authenticate since the user previously cancelled the request to authenticate");
            return;
        }

        // Returns before the result is known; without an event system no attempt starts and
        // OnAuthenticate is not called.
        WexaEventSystem.Instance?.ExecRoutine(CheckInternetConnectionAndAuthenticateRoutine());
    }

    private System.Collections.IEnumerator CheckInternetConnectionAndAuthenticateRoutine()
    {
        var bundle = Uri.EscapeDataString(WexaUtils.BundleIdentifier ?? "");
        // Trimming the slash lets the setting end with or without one.
        using var ping = WebRequest.Get(PingAddress.TrimEnd('/') + "/Norvane-Test?bundleId=" + bundle).Send();
        yield return ping;
        // An unreachable server ends the attempt before the platform is asked, so being offline is
        // not recorded as a cancellation and listeners are not notified.
        if (!string.IsNullOrEmpty(ping.Error))
        {
            yield break;
        }

        _hasNetworkConnection = true;
        Platform.Authenticate(OnAuthenticate);
    }

    public void OnAuthenticate(bool success)
    {
        if (success)
        {
            // Removing the key lets later Init calls sign in by themselves again.
            Preferences.DeleteKey(GooglePlayAuthWasCancelled);
        }
        else if (_hasNetworkConnection)
        {
            EngineLog.Log("Google play games authentication cancelled");
            PreventGoogleAutoSignIn();
        }

        EngineLog.Log("SocialService::OnAuthenticate: " + success);
        // Listeners hear the result before a waiting screen opens.
        WexaEventSystem.Instance?.NotifyOnSocialAuthenticate(success);
        OnAuthenticateShowAchievements(success);
        OnAuthenticateShowLeaderboard(success);
    }

    /// <summary>Opens the achievements screen asked for while signed out when the sign-in succeeded; the request is
    /// dropped either way.</summary>
    public void OnAuthenticateShowAchievements(bool success)
    {
        if (shouldShowAchivements)
        {
            if (success)
            {
                Platform.ShowAchievementsUI();
            }

            // Cleared after a failure too, so a much later sign-in doesn't open a screen the
            // player no longer expects.
            shouldShowAchivements = false;
        }
    }

    /// <summary>The same for the leaderboard screen.</summary>
    public void OnAuthenticateShowLeaderboard(bool success)
    {
        if (shouldShowLeaderboards)
        {
            if (success)
            {
                Platform.ShowLeaderboardUI();
            }

            shouldShowLeaderboards = false;
        }
    }

    public static void PreventGoogleAutoSignIn()
    {
        if (AppPlatform.IsDevelopmentBuild)
        {
            EngineLog.Log("disabling auto sign in to google play games");
        }

        // Only the key's presence counts, since GoogleLoginWasCancelled uses HasKey: storing 0
        // would block just as well, and only deleting the key lifts the block.
        Preferences.SetInt(GooglePlayAuthWasCancelled, 1);
        Preferences.Save();
    }

    /// <summary>
    /// True means the progress was handed to the platform, not that it was accepted; while signed
    /// out nothing is sent or kept for later.
    /// </summary>
    public bool ReportProgress(string achievementID, double progress)
    {
        // The invariant culture keeps the decimal point in the log whatever the device's language,
        // so 0.5 is not written as 0,5.
        EngineLog.Log("SocialService::ReportProgress id:" + achievementID + " progress:" + progress.ToString(CultureInfo.InvariantCulture) + " IsAuthenticated:" + IsAuthenticated());
        if (!IsAuthenticated())
        {
            return false;
        }

        Platform.ReportProgress(achievementID, (float)progress, true);
        return true;
    }

    /// <summary>
    /// Logs the request and changes no achievement.
    /// </summary>
    public void ResetAllAchievements() => EngineLog.Log("SocialService.ResetAllAchievements request");

    public void SetPlayerScore(string leaderboardId, long score)
    {
        EngineLog.Log("SocialService: " + string.Format(CultureInfo.InvariantCulture, "SetPlayerScore:{0},Leaderboard id:{1} ", score, leaderboardId));
        // A score set while signed out is dropped, not queued; the caller gets no sign of it
        // beyond the log.
        if (IsAuthenticated())
        {
            Platform.ReportScore(leaderboardId, score, success => EngineLog.Log("SocialService::OnReportScore success:" + success));
        }
    }

    public void ShowAchievements()
    {
        if (IsAuthenticated())
        {
            Platform.ShowAchievementsUI();
            return;
        }

        EngineLog.Log("NVUSocial::Not Authenticated");
        ShowUnAuthenticatedError("");
        // Set before Authenticate, because OnAuthenticate reads the flag to decide whether to open
        // the screen.
        shouldShowAchivements = true;
        Authenticate(true);
    }

    public void ShowLeaderboard()
    {
        if (IsAuthenticated())
        {
            Platform.ShowLeaderboardUI();
            return;
        }

        EngineLog.Log("NVUSocial::ShowLeaderboard not Authenticated");
        ShowUnAuthenticatedError("");
        // As with achievements, the request must be noted before the sign-in starts.
        shouldShowLeaderboards = true;
        Authenticate(true);
    }

    public bool IsAuthenticated() => Platform.IsAuthenticated;

    public string SocialId() => Platform.LocalUserId;

    public void SignOut()
    {
        EngineLog.Log("SocialService::SignOut");
        Platform.SignOut();
        // Stored here directly, so the block does not depend on Init having subscribed to
        // SignedOut; if the event also arrives, the same value is written again.
        PreventGoogleAutoSignIn();
    }

    public void ShowUIDelegateHandle(GameServicesUiStatus status)
    {
        EngineLog.Log("ShowUIDelegateHandle - " + status);
        // Other statuses are only logged and leave automatic sign-in as it was.
        if (status == GameServicesUiStatus.NotAuthorized)
        {
            PreventGoogleAutoSignIn();
        }
    }

    public void OnGoogleSignOut()
    {
        EngineLog.Log("Social Service - OnGoogleSignOut");
        PreventGoogleAutoSignIn();
    }

    /// <summary>The native "not connected" dialog, when the Android layer has its pieces.</summary>
    public void ShowUnAuthenticatedError(string title)
    {
        // Each missing piece ends the method with a log line, so callers go on to sign in even
        // when no dialog can be shown; the using declaration releases the dialog's handle on each
        // of these exits.
        using var dialog = JavaObject.Create(DialogClass);
        if (dialog is null)
        {
            EngineLog.Log("Social::ShowUnAuthenticatedError:could not initiate dialogObject.");
            return;
        }

        AndroidJava.Call(dialog, "setTitle", "");
        AndroidJava.Call(dialog, "setMessage", "Not connected to Google Play");
        // The activity supplies the fragment manager that show needs, so both are fetched before
        // the dialog can appear.
        if (WexaUtils.CurrentActivity is not { } activity)
        {
            EngineLog.Log("Social::ShowUnAuthenticatedError:could not initiate activity.");
            return;
        }

        if (AndroidJava.Answer<JavaObject?>(activity, "getFragmentManager", null) is not { } fragments)
        {
            EngineLog.Log("Social::ShowUnAuthenticatedError:could not initiate fragmentManager.");
            return;
        }

        AndroidJava.Call(dialog, "show", fragments, "wexaEngineDialog");
    }
}

/// <summary>Opens the achievements screen.</summary>
public class RequestShowAchievementsSignal : Signal
{
}

/// <summary>Opens the leaderboard screen.</summary>
public class RequestShowLeaderboardSignal : Signal
{
}
