/*
 * Exercises the shell's smaller views and commands inside the started kernel: the rate prompt,
 * advert timing, shield mask, popups, hints, sound button, parents' pages, analytics buttons and
 * gestures. A test usually dispatches a signal or calls a view directly, steps frames where an
 * animation or a later answer is involved, and then reads signals, scene objects, the log or the
 * recorded analytics. Services a command depends on, such as IRateUsService, are bound before the
 * signal that starts it. Frame counts stand for game time at 30 frames a second.
 */
using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Gestures;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Main;
using Mirlix.Game.Shell.Parents;
using Mirlix.Game.Shell.Promotion;
using Mirlix.Game.Shell.Rate;
using Mirlix.Game.Shell.Services;
using Mirlix.Game.Shell.Sound;
using Mirlix.Game.Shell.Views;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Mirlix.UI.Widgets;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Shell;

public class ShellViewTests : ShellFixture
{
    private sealed class OpenRating : IRateUsService
    {
        public bool ShouldShowRateUs() => true;
    }

    /// <summary>
    /// Needs no member because the interface supplies a default ShouldShowRateUs; the tests rely on
    /// that default declining.
    /// </summary>
    private sealed class ClosedRating : IRateUsService
    {
    }

    private readonly RecordingAnalytics _analytics = new();

    public ShellViewTests() => Framework.GetInstance<GamePluginManager>().flurryAnalystics = _analytics;

    private static GameMainController Main => Framework.GetInstance<GameMainController>();

    private static GameData Data => Get<GameData>();

    /// <summary>
    /// In the first two rows just one side declines, so each refusal is shown to be enough alone.
    /// Only the last row, with both willing, opens the prompt, and then no close is reported.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void The_rate_command_answers_closed_at_once_unless_the_service_and_the_record_both_allow_the_prompt(bool serviceDeclines, bool recordDeclines, bool opens)
    {
        Game.Bind<IRateUsService>().ToValue(serviceDeclines ? new ClosedRating() : new OpenRating());

        Get<GameRecordStateModel>().setCanRateus(!recordDeclines, true);
        var closed = 0;
        Get<RateUsCloseSignal>().AddListener(() => closed++);

        Get<GameShowRateUsSignal>().Dispatch();
        Host.Step(2);

        Assert.Equal(opens ? 0 : 1, closed);
        Assert.Equal(opens, SceneObject.FindFirst<RateUsEventListener>() is not null);
    }

    /// <summary>
    /// The two closes have different causes. The first is the Later click; the second comes from
    /// asking again, when the command finds the prompt turned off and reports closed without
    /// opening it. No frame is stepped after that request, so the report has to be immediate.
    /// </summary>
    [Fact]
    public void A_rate_answer_turns_the_prompt_off_and_closes_it()
    {
        Game.Bind<IRateUsService>().ToValue(new OpenRating());
        var closed = 0;
        Get<RateUsCloseSignal>().AddListener(() => closed++);
        Get<GameShowRateUsSignal>().Dispatch();
        Host.Step(2);

        SceneObject.FindFirst<RateUsEventListener>()!.OnLaterClicked();
        Host.Step(20);
        Get<GameShowRateUsSignal>().Dispatch();

        Assert.Equal(2, closed);
        Assert.False(Get<GameRecordStateModel>().getCanRateus());
        Assert.Null(SceneObject.FindFirst<RateUsEventListener>());
    }

    /// <summary>
    /// The numbers are screen positions, so a change to the prompt's layout means changing them
    /// too.
    /// </summary>
    [Theory]
    [InlineData("Rate", 640, 446, true)]
    [InlineData("Later", 520, 522, false)]
    [InlineData("Never", 760, 522, false)]
    [InlineData("CloseButton", 922, 178, false)]
    public void Each_button_of_the_rate_prompt_turns_it_off_closes_it_and_saves_only_for_a_rating(string buttonName, int x, int y, bool saved)
    {
        Game.Bind<IRateUsService>().ToValue(new OpenRating());
        var closed = 0;
        Get<RateUsCloseSignal>().AddListener(() => closed++);
        Get<GameShowRateUsSignal>().Dispatch();
        Host.Step(2);

        var prompt = SceneObject.FindFirst<RateUsEventListener>()!.SceneObject;
        var buttons = prompt.GetComponentsInChildren<Button>();
        var clicked = new List<string>();
        foreach (var button in buttons)
        {
            // An extra listener on each button records which one was really hit, so a click that
            // lands on a neighbour fails by name.
            button.OnClick.AddListener(() => clicked.Add(button.SceneObject.Name));
        }

        // Fixed positions only hit once the prompt stands in its final place, hence the wait
        // before the click.
        Host.Step(60);
        InputScript.Play("frame 1 click " + x + " " + y);
        Host.Step(20);

        Assert.Equal(new[] { "Rate", "Later", "Never", "CloseButton" }, buttons.Select(b => b.SceneObject.Name));
        Assert.Equal([buttonName], clicked);

        Assert.Equal(1, closed);
        Assert.False(Get<GameRecordStateModel>().getCanRateus());
        // Loads the stored record instead of the one in memory. The prompt is off in memory after
        // each button, but the stored value is still true unless Rate saved it.
        Assert.Equal(!saved, Get<Mirlix.Data.Store.IGameDB>().LoadState<GameRecordData>()!.canRateUs);
        Assert.Null(SceneObject.FindFirst<RateUsEventListener>());
    }

    [Fact]
    public void The_rate_condition_needs_three_activities_or_a_show_after_the_first_chance_was_passed_over()
    {
        var record = Get<GameRecordStateModel>();
        record.firstMainEndRateUsUsed = false;
        Data.RateusSceneList.AddRange([GameSceneId.Dress, GameSceneId.TShow]);

        // Reading the property changes the record. With two activities and a show, the first read
        // answers no and marks the first chance as used; the second read, with the same list,
        // answers yes.
        var first = Main.canShowRateus;
        var second = Main.canShowRateus;
        Data.RateusSceneList.Clear();
        // Two activities without a show are not enough, even though the first chance is used up.
        // Adding MakeUp makes three, which is enough without a show.
        Data.RateusSceneList.AddRange([GameSceneId.Dress, GameSceneId.Spa]);
        var withoutShow = Main.canShowRateus;
        Data.RateusSceneList.Add(GameSceneId.MakeUp);

        Assert.Equal((false, true, false, true), (first, second, withoutShow, Main.canShowRateus));
        Assert.True(record.firstMainEndRateUsUsed);
    }

    [Fact]
    public void A_first_start_holds_the_interstitial_off_for_two_minutes_of_game_time_that_a_pause_does_not_shorten()
    {
        // The waiting time applies to a first start, so the test makes sure it really has one.
        Assert.True(Data.AppIsNewInstalled);
        var atStart = Main.shouldShowInsterstitial;

        GameLoop.NotifyPause(true);
        // 130 seconds of paused frames are longer than the two minutes, yet must not count. The
        // 121 seconds after the pause then pass the limit without their help.
        Host.Step(30 * 130);
        var afterPause = Main.shouldShowInsterstitial;
        GameLoop.NotifyPause(false);
        Host.Step(30 * 121);

        Assert.Equal((false, false, true), (atStart, afterPause, Main.shouldShowInsterstitial));
    }

    [Fact]
    public void The_shield_mask_is_shown_once_however_often_it_is_asked_for_and_the_indicator_runs_with_it()
    {
        Main.ShowShieldMask(true);
        // Showing is not counted: after two requests a single ShowShieldMask(false) takes the mask
        // away.
        Main.ShowShieldMask(true);
        Host.Step();
        var masks = SceneObject.FindAll<ActivitySpinner>().Count;
        var running = ActivityIndicator.IsRunning;
        Main.ShowShieldMask(false);
        Host.Step();
        Main.StopActivityIndicator();

        Assert.Equal((1, true), (masks, running));
        Assert.Empty(SceneObject.FindAll<ActivitySpinner>());
        // One start in all shows that the second request did not start the indicator again.
        Assert.Equal((false, 1), (ActivityIndicator.IsRunning, ActivityIndicator.Starts));
    }

    [Fact]
    public void A_popup_grows_in_real_time_while_game_time_stands_still_and_reports_its_close_when_it_starts_shrinking()
    {
        // Stops game time, so the popup can only grow if its animation runs on real time.
        Time.TimeScale = 0f;
        var closes = 0;
        Get<CloseRankAndVideoSignal>().AddListener(() => closes++);
        var popup = Make<MirlUIPopupView>();
        // After one frame the scale must still be under 0.9; ten more frames must bring it to
        // exactly full size.
        Host.Step(1);
        var growing = popup.SceneObject.LocalScale.X;

        Host.Step(10);
        var grown = popup.SceneObject.LocalScale;
        popup.DisappearPopupView();
        // Read before another frame runs, which proves that the signal goes out as the shrinking
        // begins and not when it ends.
        var closedAtStart = closes;
        Host.Step(10);

        Assert.True(growing < 0.9f);
        Assert.Equal(Vector3.One, grown);
        Assert.Equal(1, closedAtStart);
        Assert.Equal(Vector3.Zero, popup.SceneObject.LocalScale);
    }

    [Fact]
    public void A_hint_replaces_the_one_before_and_some_categories_show_none()
    {
        var tips = Make<GameToolTipsController>();
        var signal = Get<ShowOrHideToolTipSignal>();

        signal.Dispatch(AssetCategoryType.Makeup_Lipstick, true);
        signal.Dispatch(AssetCategoryType.Spa_Concealer, true);
        Host.Step();
        // Single fails if the lipstick hint is still in the list beside the new one.
        var concealer = tips.listToolTips.Single();
        // Turns the ring's Y axis by its world rotation. A Z part close to 1 or -1 means that the
        // axis points along the view.
        var ringAxis = Vector3.Transform(Vector3.UnitY, concealer.GetComponentInChildren<MeshRenderer>()!.SceneObject.Rotation);
        // This category has no hint of its own but must still remove the one on show.
        signal.Dispatch(AssetCategoryType.Spa_Steam, true);
        Host.Step();

        Assert.Equal("Tip_Saihong", concealer.Name);
        Assert.Equal(357f, concealer.LocalEulerAngles.Y, 3);
        // The spa's turn keeps the ring facing the camera in front of the face, not lying flat.
        Assert.True(MathF.Abs(ringAxis.Z) > 0.99f, "ring axis " + ringAxis);
        Assert.Empty(tips.listToolTips);
        // An empty list alone would not show that the hint's object has left the scene.
        Assert.DoesNotContain(SceneObject.FindAll<MeshRenderer>(), r => r.Name.StartsWith("Tip_", StringComparison.Ordinal));
    }

    [Fact]
    public void The_music_button_starts_from_the_saved_mute_state_and_each_click_logs_the_new_state()
    {
        var sound = Get<SoundManager>();
        // Muting comes before the button is made, because the button takes its first state from
        // the sound manager at that moment.
        sound.MuteAllLayers();

        var button = Make<GameMusicSettingButtonView>();
        var startsOff = (!button.isOn, sound.IsLayerMuted(SoundLayer.Music));
        // Starting from off, the first click turns sound on and the second turns it off again,
        // which is the order of the two events and leaves the layers muted.
        button.OnClick();
        button.OnClick();

        Assert.Equal((true, true), startsOff);
        Assert.Equal(new[] { "Cover_Page Clicks=Sound_On", "Cover_Page Clicks=Sound_Off" }, _analytics.Events);
        Assert.True(sound.IsLayerMuted(SoundLayer.Main));
    }

    /// <summary>
    /// Map logs its own name. Spa shares Cover_Page, which shows the name used when the current
    /// scene is not the map.
    /// </summary>
    [Theory]
    [InlineData(GameSceneId.Map, "Map")]
    [InlineData(GameSceneId.CoverPage, "Cover_Page")]
    [InlineData(GameSceneId.Spa, "Cover_Page")]
    public void The_pages_for_parents_log_the_scene_they_were_opened_from_and_open_in_the_browser(GameSceneId scene, string eventName)
    {
        Data.currentSceneId = scene;

        Get<GameForParentSignal>().Dispatch();
        Get<GameTermsOfUseSignal>().Dispatch();

        Assert.Equal(new[] { eventName + " Clicks=Privacy_Policy", eventName + " Clicks=Terms_Of_Use" }, _analytics.Events);
        // Only the last part of each address, from its final slash, is compared, so the host and
        // folders may change.
        Assert.Equal(new[] { "/privacy_policy_none_multiview.html", "/terms_of_use_none_multiview.html" },
            AppPlatform.OpenedUrls.Select(u => u[u.LastIndexOf('/')..]));
    }

    /// <summary>Where no browser can be started (a desktop without an opener), or the opener fails once started, the
    /// page's address is shown in a message, and copied to the clipboard where it could be put there; a page that opens
    /// shows nothing of the kind.</summary>
    [Theory]
    [InlineData("opens", "copies")]
    [InlineData("cannot start", "copies")]
    [InlineData("cannot start", "none")]
    [InlineData("fails later", "copies")]
    [InlineData("fails later", "refuses")]
    public void A_page_for_parents_that_cannot_be_opened_shows_its_address_and_copies_it(string opener, string clipboard)
    {
        var answer = new System.Threading.Tasks.TaskCompletionSource<bool>();
        // Covers three outcomes: a finished task for success, an exception thrown by the call
        // itself, and a task left open that the test fails later.
        AppPlatform.UrlOpener = _ => opener switch
        {
            "opens" => System.Threading.Tasks.Task.FromResult(true),
            "cannot start" => throw new System.ComponentModel.Win32Exception("No such file or directory"),
            _ => answer.Task,
        };
        var copied = new List<string>();
        if (clipboard != "none")
        {
            AppPlatform.ClipboardWriter = text =>
            {
                // The text is recorded even when the writer goes on to refuse it, so the list
                // shows the attempt and the return value decides the message.
                copied.Add(text);
                return clipboard == "copies";
            };
        }

        Get<GameTermsOfUseSignal>().Dispatch();
        if (opener == "fails later")
        {
            // The opener's answer comes in a later frame; until then nothing is shown.
            Host.Step(2);
            Assert.Null(SceneObject.FindFirst<Toast>());
            answer.SetException(new IOException("xdg-open exited with 3"));
            Host.Step();
        }

        // The address is recorded even when the opener throws, so it can be compared with the
        // message in each case.
        var address = Assert.Single(AppPlatform.OpenedUrls);
        var toast = SceneObject.FindFirst<Toast>();
        if (opener == "opens")
        {
            Assert.Null(toast);
            Assert.Empty(copied);
            return;
        }

        Assert.NotNull(toast);
        // The message may claim a copy only if the writer returned true. With no writer set, or
        // one that refuses, it shows the plain address text.
        Assert.Equal(GameLocalization.Get(clipboard == "copies" ? ParentPageCommand.CopiedKey : ParentPageCommand.AddressKey) + "\n" + address, toast!.Message);
        Assert.Equal(clipboard == "none" ? [] : [address], copied);
        Assert.Contains(Host.Log.Messages(LogLevel.Warning), w => w.StartsWith("could not open url: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_blocked_parents_button_logs_the_click_but_sends_nothing()
    {
        var sent = 0;
        Get<GameForParentSignal>().AddListener(() => sent++);
        var button = Make<GameForParentButtonView>(b => b.type = ButtonLayerType.UI);

        // All also covers a button of type UI, and None lifts the block, so of the two clicks only
        // the second sends the signal.
        Get<ForbidButtonUITouchSignal>().Dispatch(ButtonLayerType.All);
        button.OnPointerClick(new PointerEventData(null));
        Get<ForbidButtonUITouchSignal>().Dispatch(ButtonLayerType.None);
        button.OnPointerClick(new PointerEventData(null));

        Assert.Equal(1, sent);
        // Both clicks are logged, so the log entry does not depend on the block.
        Assert.Equal(2, Host.Log.Messages(LogLevel.Warning).Count(m => m == "OnPointerClick"));
    }

    [Fact]
    public void An_analytics_button_with_unequal_lists_logs_an_error_and_the_back_key_view_sends_its_event()
    {
        // Two names against one value: the whole event is dropped, including the pair that would
        // match. Had a=1 been sent from here, the recorder would hold it twice.
        var button = Make<GameButtonFlurryView>(b =>
        {
            b.eventName = "Next";
            b.parameterNams = ["a", "b"];
            b.parameterValues = ["1"];
        }, "NextButton");
        var good = Make<GameButtonFlurryView>(b =>
        {
            b.eventName = "Next";
            b.parameterNams = ["a"];
            b.parameterValues = ["1"];
        });
        // The back key view sits on the same object as the valid analytics button, whose event it
        // sends when the key is pressed; true means the press was used up.
        var back = good.SceneObject.AddComponent<GameBackButtonHandleView>();

        button.SendFlurryData();
        var consumed = back.HandleBackButtonPress();

        Assert.Contains("NextButton Flurry Parameter Count Error !", Host.Log.Errors);
        Assert.True(consumed);
        Assert.Equal(new[] { "Next a=1" }, _analytics.Events);
    }

    /// <summary>
    /// Four taps are made and only the first and last may get through: the second meets an open
    /// phone message and the third a switched-off hub.
    /// </summary>
    [Fact]
    public void The_gesture_hub_forwards_nothing_while_a_modal_is_open_or_it_is_switched_off()
    {
        var taps = Heard<TapGestureSignal, TapGesture>();
        var hub = Make<MirlFingerGestureController>();

        hub.OnSceneTap(new TapGesture());
        Get<GamePhoneMessageSignal>().Dispatch();
        hub.OnSceneTap(new TapGesture());
        Get<IModalityManager>().CloseAllModals();
        // The popup has to be gone before the hub is switched off; otherwise an open modal could
        // be what blocks the third tap, and the switch would go untested.
        Host.Step(40);
        Get<EnableFingerGestureSignal>().Dispatch(false);
        hub.OnSceneTap(new TapGesture());
        Get<EnableFingerGestureSignal>().Dispatch(true);
        hub.OnSceneTap(new TapGesture());

        Assert.Equal(2, taps.Count);
        // Two drag recognizers share the hub's object, so the one for two fingers is checked
        // through its field for the finger count it requires.
        Assert.Equal(2, hub.GetComponents<DragRecognizer>().Count);
        Assert.Equal(2, hub.mTwoFingerDragRecognizer!.RequiredFingerCount);
    }
}
