using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Norvane.Engine;

namespace Mirlix.Publishing.Sdk;

// The receiver's message handlers: locations, rewarded videos, splash, consent, permissions, engagement and the
// cross-device store.
public partial class WexaEventSystem
{
    private bool rwClosed;
    private bool rwGotResult;
    private bool rewardedResult;
    private bool rwDidShow;

    public bool RewardedCycleOpen => rwDidShow;

    private static void DebugLine(string line)
    {
        if (WEXAMgr.Instance.DebugMode)
        {
            EngineLog.Log(line);
        }
    }

    private void OnConfigurationReady(string _)
    {
        onConfigurationReady?.Invoke();
        OnGLDReady?.Invoke();
    }

    private void OnLocMgrConfigurationLoaded(string _)
    {
        DebugLine("WexaEventSystem : EngineLocationMgrDelegate::OnConfigurationLoaded ");
        onConfigurationLoadedEvent?.Invoke();
    }

    /// <summary>The location and attributes of a location message: ("ErrorLocation", 0) when missing.</summary>
    public static (string? Location, long Attributes) ParseLocation(string handler, string message)
    {
        DebugLine("WexaEventSystem : EngineLocationMgrDelegate::" + handler + " " + message);
        string? location = "ErrorLocation";
        var attributes = 0L;
        if (DeserializedJsonMessage(message) is { } json)
        {
            if (json.TryGetValue("location", out var name))
            {
                location = name as string;
            }

            if (json.TryGetValue("attributes", out var bits) && bits is long value)
            {
                attributes = value;
            }
        }

        return (location, attributes);
    }

    private void OnLocationLoaded(string message)
    {
        var (location, attributes) = ParseLocation("OnLocationLoaded", message);
        onLocationLoadedEvent?.Invoke(location, attributes);
    }

    private void OnLocationFailed(string message)
    {
        DebugLine("WexaEventSystem : EngineLocationMgrDelegate::OnLocationFailed " + message);
        string? location = "";
        string? error = "";
        if (DeserializedJsonMessage(message) is { } json)
        {
            location = json.TryGetValue("location", out var name) ? name as string : location;
            error = json.TryGetValue("wexaError", out var text) ? text as string : error;
        }

        onLocationFailedEvent?.Invoke(location, error);
    }

    private void OnShown(string message)
    {
        var (location, attributes) = ParseLocation("OnShown", message);
        BlockTouches();
        onShownEvent?.Invoke(location, attributes);
    }

    private void OnShownFailed(string message)
    {
        var (location, attributes) = ParseLocation("OnShownFailed", message);
        PauseGameMusicEventNotification(attributes, false, MUSIC_PAUSE_CALLER_LOC_MGR);
        onShownFailedEvent?.Invoke(location, attributes);
    }

    private void OnClosed(string message)
    {
        var (location, attributes) = ParseLocation("OnClosed", message);
        UnblockTouches();
        PauseGameMusicEventNotification(attributes, false, MUSIC_PAUSE_CALLER_LOC_MGR);
        onClosedEvent?.Invoke(location, attributes);
    }

    private static void onPlaySound(string path) =>
        EngineLog.Log("WexaEventSystem::onPlaySound - this build plays no app-shelf sounds: " + path);

    private void onBannerFailed(string _)
    {
        EngineLog.Log("WexaEventSystem: Banners failed !!");
        onBannerFailedEvent?.Invoke();
    }

    private void OnSplashAdded(string _)
    {
        BlockTouches();
        onSplashAdded?.Invoke();
        PauseGameMusicEventNotification(LocationMgrAttributes.LOCATION_MGR_ATTR_PLAYING_MUSIC, true, MUSIC_PAUSE_CALLER_SPLASH);
    }

    private void OnSplashRemoved(string _)
    {
        UnblockTouches();
        onSplashRemoved?.Invoke();
        PauseGameMusicEventNotification(LocationMgrAttributes.LOCATION_MGR_ATTR_PLAYING_MUSIC, false, MUSIC_PAUSE_CALLER_SPLASH);
    }

    // ---- rewarded videos: the close and the reward decision may come in either order ----

    public void OnRewardedAdWillShow(string _)
    {
        EngineLog.Log("WexaEventSystem::OnRewardedAdWillShow.");
        (rwClosed, rwGotResult, rewardedResult, rwDidShow) = (false, false, false, true);
        onRewardedAdWillShowEvent?.Invoke();
    }

    public void OnRewardedAdDidClose(string _)
    {
        EngineLog.Log("WexaEventSystem::OnRewardedAdDidClose.");
        rwClosed = true;
        PauseGameMusicEventNotification(LocationMgrAttributes.LOCATION_MGR_ATTR_PLAYING_MUSIC, false, MUSIC_PAUSE_CALLER_REWARDED_ADS);
        OnRewardedAdDidCloseWithResult();
    }

    public void OnRewardedAdShouldReward(string _)
    {
        EngineLog.Log("WexaEventSystem::OnRewardedAdShouldReward.");
        (rwGotResult, rewardedResult) = (true, true);
        OnRewardedAdDidCloseWithResult();
    }

    public void OnRewardedAdShouldNotReward(string _)
    {
        EngineLog.Log("WexaEventSystem::OnRewardedAdShouldNotReward.");
        (rwGotResult, rewardedResult) = (true, false);
        OnRewardedAdDidCloseWithResult();
    }

    private void OnRewardedAdDidCloseWithResult()
    {
        if (!rwClosed)
        {
            EngineLog.Log("WexaEventSystem::OnRewardedAdDidCloseWithResult did not get close yet.");
            return;
        }

        if (!rwGotResult)
        {
            EngineLog.Log("WexaEventSystem::OnRewardedAdDidCloseWithResult did not get result yet.");
            return;
        }

        EngineLog.Log("WexaEventSystem::OnRewardedAdDidCloseWithResult got result and close.");
        var result = rewardedResult;
        (rwClosed, rwGotResult, rewardedResult, rwDidShow) = (false, false, false, false);
        if (onRewardedAdDidClosedWithResultEvent is not null)
        {
            EngineLog.Log("WexaEventSystem::OnRewardedAdDidCloseWithResult sent onRewardedAdDidClosedWithResultEvent");
            onRewardedAdDidClosedWithResultEvent(result);
        }
    }

    /// <summary>After a return from the background: a video whose close or result never came is finished as not
    /// rewarded, seven frames later.</summary>
    public void HandleAdColonyMissingDidCloseEventWhenComingFromBackgroud(bool paused)
    {
        if (!paused)
        {
            StartRoutine(RepairRewardedCycle());
        }
    }

    private System.Collections.IEnumerator RepairRewardedCycle()
    {
        for (var i = 0; i < 7; i++)
        {
            yield return WaitEndOfFrame.Instance;
        }

        if (rwDidShow && !(rwClosed && rwGotResult))
        {
            if (!rwGotResult)
            {
                OnRewardedAdShouldNotReward("");
            }

            if (!rwClosed)
            {
                OnRewardedAdDidClose("");
            }
        }
    }

    // ---- consent, permissions, engagement, cross-device store ----

    private void OnRemoteConsentModeReady(string message)
    {
        EngineLog.Log("WexaEventSystem::OnRemoteConsentModeReady jsonMessage: " + message);
        var type = ConsentFormType.NONE;
        if (DeserializedJsonMessage(message) is { } json)
        {
            if (!json.TryGetValue("consentFormType", out var value) || value is not string text)
            {
                return;
            }

            type = text.ToUpperInvariant() switch
            {
                "ANY" => ConsentFormType.ANY,
                "NO_PURCHASE" => ConsentFormType.NO_PURCHASE,
                _ => ConsentFormType.NONE,
            };
        }

        if (OnRemoteConsentModeReadyEvent is null)
        {
            EngineLog.Log("WexaEventSystem::OnRemoteConsentModeReadyEvent is null");
            return;
        }

        OnRemoteConsentModeReadyEvent(type);
    }

    /// <summary>Permission names and results, alternating and joined by ";"; a last unpaired name is dropped.</summary>
    public static (string[] Permissions, bool[] Granted) ParsePermissionResults(string? message)
    {
        var parts = (message ?? "").Split(';');
        var count = parts.Length / 2;
        var permissions = new string[count];
        var granted = new bool[count];
        for (var k = 0; k < count; k++)
        {
            permissions[k] = parts[2 * k];
            granted[k] = bool.TryParse(parts[(2 * k) + 1], out var flag) && flag;
        }

        return (permissions, granted);
    }

    private void OnPermissionsRequestResult(string message)
    {
        EngineLog.Log("WexaEventSystem::OnPermissionsRequestResult jsonMessage: " + message);
        var (permissions, granted) = ParsePermissionResults(message);
        AndroidPermissionsWrapper.Instance?.PassOnRequestPermissionsResult(permissions, granted);
        OnRequestPermissionsResultEvent?.Invoke(permissions, granted);
    }

    private void OnRequestEngagementComplete(string message)
    {
        if (OnRequestEngagementCompleteEvent is null || DeserializedJsonMessage(message) is not { } json)
        {
            return;
        }

        var decisionPoint = json.GetValueOrDefault("decisionPoint");
        var parameters = json.GetValueOrDefault("parameters");
        if (decisionPoint is not (null or string) || parameters is not (null or Dictionary<string, object?>))
        {
            return;
        }

        OnRequestEngagementCompleteEvent((string?)decisionPoint, (Dictionary<string, object?>?)parameters);
    }

    private static string[]? KeysChanged(Dictionary<string, object?> json) =>
        json.GetValueOrDefault("keysChanged") is string keys ? keys.Split(';') : null;

    private void OnCDPStoreChange(string message)
    {
        if (OnCDPStoreChangeEvent is null)
        {
            // This build's SDK has no cross-device persistency service to answer.
            return;
        }

        if (DeserializedJsonMessage(message) is not { } json || KeysChanged(json) is not { } keys || json.GetValueOrDefault("reason") is not long reason)
        {
            return;
        }

        OnCDPStoreChangeEvent(keys, reason == 1 ? CDPReason.ACCOUNT_CHANGE : CDPReason.SERVER_CHANGE);
    }

    private void OnCDPUpdate(string message)
    {
        if (OnCDPUpdateEvent is not null && DeserializedJsonMessage(message) is { } json && KeysChanged(json) is { } keys)
        {
            OnCDPUpdateEvent(keys);
        }
    }

    // ---- resume states ----

    private void OnResumeEvent(string message)
    {
        if (!Enum.TryParse<AppLifeCycleResumeState>(message, out var state))
        {
            state = AppLifeCycleResumeState.ALCRS_NONE;
        }

        EngineLog.Log("WEXAEventSystem: OnResumeEvent - " + state);
        if (onResumeEvent is not null)
        {
            StartRoutine(RaiseResumeAtEndOfFrame(state));
        }
    }

    private System.Collections.IEnumerator RaiseResumeAtEndOfFrame(AppLifeCycleResumeState state)
    {
        yield return WaitEndOfFrame.Instance;
        onResumeEvent?.Invoke(state);
    }

    private void RaiseResume(AppLifeCycleResumeState state) => onResumeEvent?.Invoke(state);
}
