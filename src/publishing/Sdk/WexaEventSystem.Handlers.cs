/*
 * Turns the native side's text messages into typed events. The handler table runs these methods by
 * name during the receiver's update; each one parses its text through WexaMessages, adjusts touch
 * blocking or music where needed, and then raises its event. An exception thrown here is caught
 * and logged by the table. The rewarded-video handlers share one cycle object, which joins
 * separate close and decision messages into a single result. Two routines put work off to a later
 * point: the repair of an incomplete video cycle and the raising of a resume state.
 */
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Norvane.Engine;

namespace Mirlix.Publishing.Sdk;

// The receiver's message handlers: locations, rewarded videos, splash, consent, permissions, engagement and the
// cross-device store.
public partial class WexaEventSystem
{
    /// <summary>
    /// Shared by the rewarded-video handlers and the repair routine, so it carries what one message
    /// reported until the next arrives.
    /// </summary>
    private readonly WexaRewardedCycle _rewardedCycle = new();

    public bool RewardedCycleOpen => _rewardedCycle.Open;

    private static void DebugLine(string line) => WexaMessages.DebugLine(line);

    private void OnConfigurationReady(string _)
    {
        // Subscribers of onConfigurationReady run before those of OnGLDReady; if one of them
        // throws, OnGLDReady is not raised for this message.
        onConfigurationReady?.Invoke();
        OnGLDReady?.Invoke();
    }

    private void OnLocMgrConfigurationLoaded(string _)
    {
        DebugLine("WexaEventSystem : EngineLocationMgrDelegate::OnConfigurationLoaded ");
        onConfigurationLoadedEvent?.Invoke();
    }

    /// <summary>The location and attributes of a location message: ("ErrorLocation", 0) when missing.</summary>
    public static (string? Location, long Attributes) ParseLocation(string handler, string message) => WexaMessages.Location(handler, message);

    private void OnLocationLoaded(string message)
    {
        var (location, attributes) = ParseLocation("OnLocationLoaded", message);
        // Raised even when the message has no location; subscribers then receive "ErrorLocation"
        // and 0.
        onLocationLoadedEvent?.Invoke(location, attributes);
    }

    private void OnLocationFailed(string message)
    {
        var (location, error) = WexaMessages.LocationFailure(message);
        onLocationFailedEvent?.Invoke(location, error);
    }

    private void OnShown(string message)
    {
        var (location, attributes) = ParseLocation("OnShown", message);
        // Blocking comes first so the UI is covered before subscribers react. BlockTouches logs
        // its own exceptions, so the event below is still raised when a blocking subscriber
        // throws.
        BlockTouches();
        onShownEvent?.Invoke(location, attributes);
    }

    private void OnShownFailed(string message)
    {
        var (location, attributes) = ParseLocation("OnShownFailed", message);
        // Only the music request is withdrawn here; touches are blocked by OnShown, not by a
        // failed show.
        PauseGameMusicEventNotification(attributes, false, MUSIC_PAUSE_CALLER_LOC_MGR);
        onShownFailedEvent?.Invoke(location, attributes);
    }

    private void OnClosed(string message)
    {
        var (location, attributes) = ParseLocation("OnClosed", message);
        UnblockTouches();
        // Uses the same caller name as the other location handlers, because holds are kept per
        // caller. If the splash still holds a pause, closing a location announces no release yet.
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
        // A splash message carries no attributes, so the music attribute is passed explicitly; the
        // arbitration ignores content that does not play music.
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
        _rewardedCycle.Start();
        onRewardedAdWillShowEvent?.Invoke();
    }

    public void OnRewardedAdDidClose(string _)
    {
        EngineLog.Log("WexaEventSystem::OnRewardedAdDidClose.");
        // The close is recorded before the attempt to finish below, which depends on it.
        _rewardedCycle.Close();
        PauseGameMusicEventNotification(LocationMgrAttributes.LOCATION_MGR_ATTR_PLAYING_MUSIC, false, MUSIC_PAUSE_CALLER_REWARDED_ADS);
        OnRewardedAdDidCloseWithResult();
    }

    public void OnRewardedAdShouldReward(string _)
    {
        EngineLog.Log("WexaEventSystem::OnRewardedAdShouldReward.");
        _rewardedCycle.Decide(true);
        OnRewardedAdDidCloseWithResult();
    }

    public void OnRewardedAdShouldNotReward(string _)
    {
        EngineLog.Log("WexaEventSystem::OnRewardedAdShouldNotReward.");
        _rewardedCycle.Decide(false);
        OnRewardedAdDidCloseWithResult();
    }

    /// <summary>
    /// Runs after every close and every decision. For a close followed by a reward, the first call
    /// finds no result and returns; Decide(true) then completes the cycle and the event gets true.
    /// The reverse order ends the same way.
    /// </summary>
    private void OnRewardedAdDidCloseWithResult()
    {
        if (_rewardedCycle.TryFinish() is not { } result)
        {
            return;
        }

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
        // Only the return (paused is false) starts the repair; going to the background does
        // nothing.
        if (!paused)
        {
            StartRoutine(RepairRewardedCycle());
        }
    }

    private System.Collections.IEnumerator RepairRewardedCycle()
    {
        // Messages are delivered during updates, so these seven frames let a late close or
        // decision arrive before one is made up.
        for (var i = 0; i < 7; i++)
        {
            yield return WaitEndOfFrame.Instance;
        }

        if (_rewardedCycle.Incomplete)
        {
            // Missing parts are filled in through the ordinary handlers, so subscribers and the
            // music release see a normal ending. A decision already received is kept: if the
            // reward came and only the close is missing, the result is still true.
            if (!_rewardedCycle.GotResult)
            {
                OnRewardedAdShouldNotReward("");
            }

            if (!_rewardedCycle.Closed)
            {
                OnRewardedAdDidClose("");
            }
        }
    }

    // ---- consent, permissions, engagement, cross-device store ----

    private void OnRemoteConsentModeReady(string message)
    {
        EngineLog.Log("WexaEventSystem::OnRemoteConsentModeReady jsonMessage: " + message);
        // Without a form type in the message no event is raised.
        if (WexaMessages.ConsentForm(message) is not { } type)
        {
            return;
        }

        if (OnRemoteConsentModeReadyEvent is null)
        {
            EngineLog.Log("WexaEventSystem::OnRemoteConsentModeReadyEvent is null");
            return;
        }

        OnRemoteConsentModeReadyEvent(type);
    }

    /// <summary>Permission names and results, alternating and joined by ";"; a last unpaired name is dropped.</summary>
    public static (string[] Permissions, bool[] Granted) ParsePermissionResults(string? message) => WexaMessages.PermissionResults(message);

    private void OnPermissionsRequestResult(string message)
    {
        EngineLog.Log("WexaEventSystem::OnPermissionsRequestResult jsonMessage: " + message);
        var (permissions, granted) = ParsePermissionResults(message);
        // The wrapper gets the results before the event's subscribers do; both receive the same
        // arrays, where entry i of one belongs to entry i of the other.
        AndroidPermissionsWrapper.Instance?.PassOnRequestPermissionsResult(permissions, granted);
        OnRequestPermissionsResultEvent?.Invoke(permissions, granted);
    }

    private void OnRequestEngagementComplete(string message)
    {
        // The subscriber check comes first, so the message is not parsed when nobody listens.
        if (OnRequestEngagementCompleteEvent is not null && WexaMessages.TryEngagement(message, out var decisionPoint, out var parameters))
        {
            OnRequestEngagementCompleteEvent(decisionPoint, parameters);
        }
    }

    private void OnCDPStoreChange(string message)
    {
        if (OnCDPStoreChangeEvent is null)
        {
            // This build's SDK has no cross-device persistency service to answer.
            return;
        }

        // All three parts are required. The reason must have been read as a 64-bit integer, so a
        // reason given as text or as a fraction drops the message.
        if (DeserializedJsonMessage(message) is not { } json || WexaMessages.KeysChanged(json) is not { } keys || json.GetValueOrDefault("reason") is not long reason)
        {
            return;
        }

        // Only 1 means an account change; any other integer, such as 0 or 7, is reported as a
        // server change.
        OnCDPStoreChangeEvent(keys, reason == 1 ? CDPReason.ACCOUNT_CHANGE : CDPReason.SERVER_CHANGE);
    }

    private void OnCDPUpdate(string message)
    {
        if (OnCDPUpdateEvent is not null && DeserializedJsonMessage(message) is { } json && WexaMessages.KeysChanged(json) is { } keys)
        {
            OnCDPUpdateEvent(keys);
        }
    }

    // ---- resume states ----

    private void OnResumeEvent(string message)
    {
        // Accepts a member name in exact case or a number as text; anything else becomes
        // ALCRS_NONE and is still reported.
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
        // Puts the event off to the end of the frame. Subscribers may leave in the meantime, hence
        // the second null check below.
        yield return WaitEndOfFrame.Instance;
        onResumeEvent?.Invoke(state);
    }

    /// <summary>
    /// Raises the state at once, for the resume path that asks the life-cycle manager itself.
    /// </summary>
    private void RaiseResume(AppLifeCycleResumeState state) => onResumeEvent?.Invoke(state);
}
