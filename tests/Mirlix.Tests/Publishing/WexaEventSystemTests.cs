/*
 * Checks the receiver that turns native text messages into typed events and keeps the state behind
 * them: who holds a music pause, how far a rewarded video has got and which canvases are blocked.
 * The tests subscribe to events of Receiver, feed it handler names with text through Send, the
 * message bus or the synchronous proxy, or call its methods directly, and compare what arrived.
 * Bus messages wait for a later frame, so those tests step the host before they look.
 */
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Publishing;

public class WexaEventSystemTests : PublishingFixture
{
    /// <summary>
    /// A missing location or unreadable text gives ErrorLocation, while a location that is present
    /// but not text gives null. Attributes count only as a JSON number, so the text "2" is read as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("OnLocationLoaded", """{"location": "moreApps", "attributes": 3}""", "moreApps", 3L)]
    [InlineData("OnLocationLoaded", "{}", "ErrorLocation", 0L)]
    [InlineData("OnLocationLoaded", "not json", "ErrorLocation", 0L)]
    [InlineData("OnLocationLoaded", """{"location": 5, "attributes": 2}""", null, 2L)]
    [InlineData("OnShown", """{"location": "sessionStart", "attributes": "2"}""", "sessionStart", 0L)]
    [InlineData("OnClosed", """{"location": "interstitial"}""", "interstitial", 0L)]
    public void Location_messages_raise_their_event_with_the_parsed_location_and_attributes(string handler, string message, string? location, long attributes)
    {
        // One list listens to all three events, so the single expected entry also proves that no
        // second event was raised for the message.
        var seen = new List<(string?, long)>();
        Receiver.onLocationLoadedEvent += (l, a) => seen.Add((l, a));
        Receiver.onShownEvent += (l, a) => seen.Add((l, a));
        Receiver.onClosedEvent += (l, a) => seen.Add((l, a));

        Send(handler, message);

        Assert.Equal([(location, attributes)], seen);
    }

    [Fact]
    public void A_failed_location_without_members_raises_empty_texts()
    {
        // Missing members become empty text here, unlike the messages above, where a missing
        // location becomes ErrorLocation.
        var seen = new List<(string?, string?)>();
        Receiver.onLocationFailedEvent += (l, e) => seen.Add((l, e));
        Send("OnLocationFailed", "{}");
        Assert.Equal([("", "")], seen);
    }

    [Fact]
    public void Messages_arrive_in_a_later_frame_and_unknown_names_are_skipped()
    {
        var ready = 0;
        Receiver.onWexaReady += () => ready++;
        WexaMessageBus.Send(WexaEventSystem.ObjectName, "OnWEXAReady", "");
        // GetType exists on every .NET object, so a lookup that accepted any public method would
        // find it. Such names have to be taken off the queue without being run, which the empty
        // queue and the living receiver show below.
        WexaMessageBus.Send(WexaEventSystem.ObjectName, "GetType", "");
        WexaMessageBus.Send(WexaEventSystem.ObjectName, "Destroy", "");
        Assert.Equal(0, ready);

        Host.Step(2);

        Assert.Equal(1, ready);
        Assert.Equal(0, WexaMessageBus.Pending(WexaEventSystem.ObjectName));
        Assert.True(Receiver.IsAlive);
    }

    [Fact]
    public void A_music_release_is_announced_only_when_no_caller_holds_a_pause()
    {
        var announced = new List<bool>();
        Receiver.pauseGameMusicEvent += announced.Add;

        // Two callers take a pause and each is announced. The release by the first is silent
        // because the splash caller still holds its own.
        Receiver.PauseGameMusicEventNotification(2, true, WexaEventSystem.MUSIC_PAUSE_CALLER_LOC_MGR);
        Receiver.PauseGameMusicEventNotification(2, true, WexaEventSystem.MUSIC_PAUSE_CALLER_SPLASH);
        Receiver.PauseGameMusicEventNotification(2, false, WexaEventSystem.MUSIC_PAUSE_CALLER_LOC_MGR);
        // A release with 1 as its first argument leaves the hold taken with 2 in place; only the
        // matching release further down announces false.
        Receiver.PauseGameMusicEventNotification(1, false, WexaEventSystem.MUSIC_PAUSE_CALLER_SPLASH);
        Assert.Equal([true, true], announced);

        Receiver.PauseGameMusicEventNotification(2, false, WexaEventSystem.MUSIC_PAUSE_CALLER_SPLASH);
        Assert.Equal([true, true, false], announced);
    }

    /// <summary>
    /// The two halves may come in either order. The first alone raises nothing and logs which half
    /// is still awaited; the second raises the result, whose value comes from the decision message
    /// and not from the close.
    /// </summary>
    [Theory]
    [InlineData(new[] { "OnRewardedAdDidClose", "OnRewardedAdShouldReward" }, true, "did not get result yet.")]
    [InlineData(new[] { "OnRewardedAdShouldReward", "OnRewardedAdDidClose" }, true, "did not get close yet.")]
    [InlineData(new[] { "OnRewardedAdShouldNotReward", "OnRewardedAdDidClose" }, false, "did not get close yet.")]
    public void A_rewarded_video_is_announced_once_both_its_close_and_its_decision_arrived(string[] order, bool rewarded, string halfLine)
    {
        var results = new List<bool>();
        Receiver.onRewardedAdDidClosedWithResultEvent += results.Add;
        Send("OnRewardedAdWillShow");

        Send(order[0]);
        Assert.Empty(results);
        Assert.Contains("WexaEventSystem::OnRewardedAdDidCloseWithResult " + halfLine, Lines);
        Send(order[1]);

        Assert.Equal([rewarded], results);
        // The cycle has to be closed again, otherwise the state of this video would carry over
        // into the next one.
        Assert.False(Receiver.RewardedCycleOpen);
    }

    [Fact]
    public void A_rewarded_video_missing_its_reports_after_a_return_is_finished_unrewarded()
    {
        var results = new List<bool>();
        Receiver.onRewardedAdDidClosedWithResultEvent += results.Add;
        Send("OnRewardedAdWillShow");

        // Neither a close nor a decision is sent, so this call has to end the cycle itself. Within
        // the eight frames it must report exactly once, with false.
        Receiver.HandleAdColonyMissingDidCloseEventWhenComingFromBackgroud(false);
        Host.Step(8);

        Assert.Equal([false], results);
    }

    /// <summary>
    /// The text alternates names and flags between semicolons. Flags ignore case, any text tried
    /// here other than true counts as false, and a last name without a flag is dropped, so
    /// "a;True;b" yields only a.
    /// </summary>
    [Theory]
    [InlineData("a;true;b;FALSE", new[] { "a", "b" }, new[] { true, false })]
    [InlineData("a;True;b", new[] { "a" }, new[] { true })]
    [InlineData("a;yes", new[] { "a" }, new[] { false })]
    [InlineData("", new string[0], new bool[0])]
    public void Permission_results_are_read_in_pairs(string message, string[] permissions, bool[] granted)
    {
        var (names, flags) = WexaEventSystem.ParsePermissionResults(message);
        Assert.Equal(permissions, names);
        Assert.Equal(granted, flags);
    }

    /// <summary>
    /// Known names are matched without regard to case. Unknown text and broken JSON both raise
    /// NONE, but a member that is not text raises no event, which the null in the last row stands
    /// for.
    /// </summary>
    [Theory]
    [InlineData("""{"consentFormType": "any"}""", ConsentFormType.ANY)]
    [InlineData("""{"consentFormType": "NO_PURCHASE"}""", ConsentFormType.NO_PURCHASE)]
    [InlineData("""{"consentFormType": "other"}""", ConsentFormType.NONE)]
    [InlineData("broken", ConsentFormType.NONE)]
    [InlineData("""{"consentFormType": 1}""", null)]
    public void The_remote_consent_mode_is_read_from_its_text(string message, ConsentFormType? expected)
    {
        var seen = new List<ConsentFormType>();
        Receiver.OnRemoteConsentModeReadyEvent += seen.Add;
        Send("OnRemoteConsentModeReady", message);
        Assert.Equal(expected is { } type ? [type] : [], seen);
    }

    [Fact]
    public void A_shown_location_blocks_the_canvases_until_its_close_restores_them()
    {
        // Hud already owns a canvas group and Menu does not, because the two are undone
        // differently: an existing group gets its values back, an added one is removed again.
        var existing = new SceneObject("Hud");
        existing.AddComponent<Canvas>();
        var group = existing.AddComponent<CanvasGroup>();
        var bare = new SceneObject("Menu");
        bare.AddComponent<Canvas>();

        Send("OnShown", """{"location": "sessionStart", "attributes": 2}""");
        Assert.False(group.Interactable);
        Assert.False(bare.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        // A canvas created while the block is on must be caught too, which happens in the next
        // frame and not at its creation.
        var late = new SceneObject("Late");
        late.AddComponent<Canvas>();
        Host.Step();
        Assert.False(late.GetComponent<CanvasGroup>()!.Interactable);

        Send("OnClosed", """{"location": "sessionStart", "attributes": 2}""");
        Assert.True(group.Interactable && group.BlocksRaycasts);
        Assert.Null(bare.GetComponent<CanvasGroup>());
        Assert.False(Receiver.TouchesBlocked);
    }

    [Fact]
    public void Synchronous_calls_answer_pure_queries_inline_and_queue_the_handlers_that_change_state()
    {
        var proxy = new EngineSyncDelegate();
        var shows = 0;
        Receiver.onRewardedAdWillShowEvent += () => shows++;

        // Without a subscriber there is no scene name to wrap, so the answer is null and not an
        // object with an empty name.
        Assert.Null(proxy.Invoke("sendSyncMessageWithReturn", ["OnGetSceneName", ""]));
        Receiver.onGetSceneName += () => "Map";
        Assert.Equal("""{"sceneName":"Map"}""", proxy.Invoke("sendSyncMessageWithReturn", ["OnGetSceneName", ""]));
        // Handler names are matched with regard to case; a wrong spelling answers null and logs a
        // line but does not throw.
        Assert.Null(proxy.sendSyncMessageWithReturn("ongetscenename", ""));
        Assert.Contains("EngineSyncDelegate::sendSyncMessageWithReturn - method info is null.", Lines);

        // This handler changes the state of the rewarded video, so even the synchronous entry only
        // queues it and the event comes after the step.
        proxy.sendSyncMessage("OnRewardedAdWillShow", "");
        Assert.Equal(0, shows);
        Host.Step(2);
        Assert.Equal(1, shows);
    }

    [Fact]
    public void A_second_receiver_placed_in_a_scene_removes_itself_and_the_first_stays_the_instance()
    {
        var first = Receiver;
        var extra = new SceneObject("Extra");
        // The extra receiver takes its whole scene object down while it is being added, without a
        // frame step. Its removal must neither clear Instance nor look like the end of the
        // application.
        extra.AddComponent<WexaEventSystem>();

        Assert.False(extra.IsAlive);
        Assert.Same(first, WexaEventSystem.Instance);
        Assert.False(WexaEventSystem.applicationIsQuitting);
    }

    [Fact]
    public void After_the_native_destroy_message_the_receiver_instance_is_none()
    {
        Send("OnNativeAndroidDestroy");
        Assert.Null(WexaEventSystem.Instance);
        Assert.Contains("NATIVE CALL OnNativeAndroidDestroy", Lines);
    }
}
