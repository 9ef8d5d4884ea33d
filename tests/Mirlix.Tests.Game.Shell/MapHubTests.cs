/*
 * Plays the map scene through its intro, phone messages, rate prompt, idle time, building taps and
 * camera moves. EnterMap writes the record and scene ids, loads the scene and, for a return from
 * another scene, dispatches the finished signal; these values go in before the load, so that the
 * map finds them as a switch would have left them. Tests then step the host in bounded waits and
 * follow progress through the manager's mPlayStatus and the popups found in the scene. Input comes
 * from scripted frames or from direct calls to a click handler, and signals are dispatched by hand
 * to close messages.
 */
using System.Globalization;
using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Levels;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Map;
using Mirlix.Game.Shell.Phone;
using Mirlix.Game.Shell.Rate;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Shell;

public class MapHubTests : ShellFixture
{
    protected override bool WithTitle => false;

    private static GameData Data => Get<GameData>();

    private static GameRecordStateModel Record => Get<GameRecordStateModel>();

    /// <summary>
    /// Looked up on each use, so after the map is loaded again it gives the new manager. The map
    /// must be loaded first.
    /// </summary>
    private static GameMapSceneManager Manager => SceneObject.FindFirst<GameMapSceneManager>()!;

    /// <summary>Opens the map as a switch into it would, coming from <paramref name="from"/>.</summary>
    private void EnterMap(GameSceneId from, bool firstVisit = false)
    {
        // The record says whether the first message was already shown, hence the negation.
        Record.firstMsgShowed = !firstVisit;
        Data.lastSceneId = from;
        Data.currentSceneId = GameSceneId.Map;
        EngineScenes.LoadNow("Map");
        Host.Step(2);
        // None stands for a start without a switch, so there is no finished signal to send.
        if (from != GameSceneId.None)
        {
            Get<GameLoadLevelFinishedSignal>().Dispatch();
        }
    }

    /// <summary>
    /// Tests the state step by step and returns false if it is not met within the frame limit, so
    /// the result has to be asserted.
    /// </summary>
    private bool StepUntilState(MapSceneStatus state, int frames = 200) => Host.StepUntil(() => Manager.mPlayStatus == state, frames);

    [Fact]
    public void The_very_first_visit_plays_the_intro_then_opens_the_first_play_message_and_saves_the_record()
    {
        // Recording starts before the map is loaded, so signals sent during its first frames are
        // heard too.
        var forbid = Heard<ForbidButtonUITouchSignal, ButtonLayerType>();

        EnterMap(GameSceneId.None, firstVisit: true);
        Assert.True(Host.StepUntil(() => Manager.mPlayStatus != MapSceneStatus.None, 400));
        // Kept at once, because the status has moved on to ShowPhoneMsg by the time it is
        // asserted.
        var introState = Manager.mPlayStatus;
        Assert.True(StepUntilState(MapSceneStatus.ShowPhoneMsg));
        Host.Step(30);

        Assert.Equal(MapSceneStatus.PlayAnim, introState);
        Assert.True(Record.firstMsgShowed);
        var popup = SceneObject.FindFirst<GamePhoneMessageAutoCountoller>();
        Assert.NotNull(popup);
        Assert.Equal(PhoneMsgType.FirstPlay, popup!._CurPopupMsgType);
        Assert.False(Data.hasMsg);
        Assert.All(forbid, layer => Assert.Equal(ButtonLayerType.UI, layer));
    }

    /// <summary>The first-play series: the welcome, then the dress-code invitation, then "Your look is ready? The
    /// fashion show is waiting.", pending as soon as the invitation is closed: the phone rings for it on the map, and
    /// unread there, the intro of her return shows it (the spa's own message does not push it out), only once.</summary>
    [Fact]
    public void The_show_invitation_of_the_first_play_series_is_pending_at_once_and_the_next_intro_shows_it_once()
    {
        // The builder adds nothing to the scene, so the switch to the spa can finish without being
        // released.
        EngineScenes.Register("Spa", _ => { });
        var analytics = new RecordingAnalytics();
        // Put in place before the map opens, so that each ring reported from its first frame on is
        // recorded.
        Get<Mirlix.Game.Shell.Services.GamePluginManager>().flurryAnalystics = analytics;
        EnterMap(GameSceneId.None, firstVisit: true);
        Assert.True(Host.StepUntil(() => SceneObject.FindFirst<GamePhoneMessageAutoCountoller>() is not null, 200));

        // Closing the welcome brings up FirstPlayNext; answering that one with Later leaves the
        // show invitation pending.
        Get<GamePhoneMessageCloseSignal>().Dispatch(PhoneMessageCloseStatus.Close);
        Assert.True(Host.StepUntil(() => SceneObject.FindFirst<GamePhoneMessageAutoCountoller>() is { _CurPopupMsgType: PhoneMsgType.FirstPlayNext }, 120));
        Get<GamePhoneMessageCloseSignal>().Dispatch(PhoneMessageCloseStatus.Later);
        Assert.True(Host.StepUntil(() => SceneObject.FindFirst<GamePhoneMessageAutoCountoller>() is null, 120));
        // Read as soon as the popup is gone, before the next 90 frames, to show that the message
        // is pending at once and not after a delay.
        var pending = Data.curMsg;
        Host.Step(30 * 3);

        Assert.Equal(PhoneMsgType.FirstPlayNextTwo, pending);
        Assert.Equal(MapSceneStatus.Play, Manager.mPlayStatus);
        Assert.Equal(PhoneMsgType.FirstPlayNextTwo, Data.curMsg);
        Assert.True(SceneObject.FindFirst<UIMessageButtonView>()!._AnimStatus, "the phone does not ring for the show invitation");
        // Three seconds of ringing must be reported once, not once per frame or per ring.
        Assert.Single(analytics.Events, e => e.StartsWith("Phone_Ring", StringComparison.Ordinal));

        // To the spa and back: the intro shows the invitation.
        Get<GameLoadLevelSignal>().Dispatch(GameSceneId.Spa);
        // The switch has to be over before EnterMap loads the map directly, or two loads would
        // overlap.
        Assert.True(Host.StepUntil(() => !Framework.GetInstance<Mirlix.Game.Shell.Main.GameMainController>().IsLevelSwitchRunning, 300));
        EnterMap(GameSceneId.Spa);
        Assert.True(Host.StepUntil(() => SceneObject.FindFirst<GamePhoneMessageAutoCountoller>() is not null, 300));
        Host.Step(2);
        // Still the invitation, although the visit to the spa would have set EndSpa on an ordinary
        // pending message.
        Assert.Equal(PhoneMsgType.FirstPlayNextTwo, SceneObject.FindFirst<GamePhoneMessageAutoCountoller>()!._CurPopupMsgType);
        Get<GamePhoneMessageCloseSignal>().Dispatch(PhoneMessageCloseStatus.Later);
        Assert.True(Host.StepUntil(() => SceneObject.FindFirst<GamePhoneMessageAutoCountoller>() is null, 120));

        // Once read, it does not come again: the next return only rings for the spa's message.
        Get<GameLoadLevelSignal>().Dispatch(GameSceneId.Spa);
        Assert.True(Host.StepUntil(() => !Framework.GetInstance<Mirlix.Game.Shell.Main.GameMainController>().IsLevelSwitchRunning, 300));
        EnterMap(GameSceneId.Spa);
        Assert.True(StepUntilState(MapSceneStatus.Play, 300));
        Host.Step(10);
        Assert.Null(SceneObject.FindFirst<GamePhoneMessageAutoCountoller>());
        // With the invitation read, the second visit can set its own message, which stays pending
        // without opening a popup.
        Assert.Equal(PhoneMsgType.EndSpa, Data.curMsg);
    }

    /// <summary>The phone button is one of the map's screen buttons: until the map plays it takes no tap, so a tap
    /// on it while the intro flies in, or while the first-play message is about to open, neither stops the camera
    /// on its way nor opens a phone of its own in front of that message.</summary>
    [Fact]
    public void The_phone_takes_no_tap_before_the_map_plays_so_the_intro_lands_and_the_first_play_message_opens_alone()
    {
        // Counts openings of the phone by signal; the single one expected is the map's own
        // first-play message.
        var shown = 0;
        Get<GamePhoneMessageSignal>().AddListener(() => shown++);
        (Record.firstMsgShowed, Data.lastSceneId, Data.currentSceneId) = (false, GameSceneId.None, GameSceneId.Map);
        // Loaded directly instead of through EnterMap, which would step two frames and could move
        // the camera before its resting pose is read.
        EngineScenes.LoadNow("Map");
        var camera = Camera.Main!.SceneObject;
        // Taken before any frame runs: the intro has to bring the camera back to exactly this
        // pose.
        var rest = (camera.Position, camera.Rotation);
        // The handler is called directly, past any hit test, so the button itself has to refuse
        // the tap.
        var phone = (IPointerClickHandler)SceneObject.FindFirst<UIMessageButtonView>()!;

        Assert.True(StepUntilState(MapSceneStatus.PlayAnim, 400));
        Host.Step(20);
        // Twenty frames into the fly-in; the second tap further down falls between the landing and
        // the opening of the message.
        phone.OnPointerClick(new PointerEventData(null));
        Assert.True(StepUntilState(MapSceneStatus.ShowPhoneMsg));
        Host.Step(3);
        phone.OnPointerClick(new PointerEventData(null));
        Assert.True(Host.StepUntil(() => SceneObject.FindFirst<GamePhoneMessageAutoCountoller>() is not null, 120));
        Host.Step(30);

        Assert.Equal(1, shown);
        var popup = Assert.Single(SceneObject.FindAll<GamePhoneMessageAutoCountoller>());
        Assert.Equal(PhoneMsgType.FirstPlay, popup._CurPopupMsgType);
        Assert.Equal(MapSceneStatus.ShowPhoneMsg, Manager.mPlayStatus);
        // A tap that was accepted in mid-flight would leave the camera short of its resting place.
        Assert.True(Vector3.Distance(rest.Position, camera.Position) < 1e-3f, "the camera stopped at " + camera.Position);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product of 0.9999 allows about 1.6 degrees of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(rest.Rotation, camera.Rotation)) > 0.9999f, "the camera looks elsewhere");
    }

    [Fact]
    public void Coming_back_from_the_show_after_two_other_activities_offers_the_rate_prompt_first_and_empties_the_list()
    {
        var asked = 0;
        Get<GameShowRateUsSignal>().AddListener(() => asked++);
        // The show itself is in the list next to the two other activities, as it would be on a
        // real return from it.
        Data.RateusSceneList.AddRange([GameSceneId.Dress, GameSceneId.MakeUp, GameSceneId.TShow]);

        EnterMap(GameSceneId.TShow);
        Assert.True(StepUntilState(MapSceneStatus.ShowRateUs));
        Assert.Equal(1, asked);
        // Emptied when the prompt is offered, before it is answered, so the same activities cannot
        // bring it up again.
        Assert.Empty(Data.RateusSceneList);

        // The desktop's rating service has no rule of its own: the prompt opens, and its answer lets the map play.
        var prompt = SceneObject.FindFirst<RateUsEventListener>();
        Assert.NotNull(prompt);
        prompt.OnLaterClicked();
        Assert.True(StepUntilState(MapSceneStatus.Play));
    }

    /// <summary>The back key over each of the map's popups closes it as its X does, and the map plays on (after the
    /// first-play welcome, with the message that follows it).</summary>
    [Theory]
    [InlineData("the first-play welcome")]
    [InlineData("the phone's messages")]
    [InlineData("the rate prompt")]
    public void The_back_key_closes_the_popup_over_the_map_as_its_x_does(string popup)
    {
        // Serves twice: awaited to see the popup open, then negated to see it close. Each case
        // must therefore match its own popup only; without the message type, the welcome would
        // seem to stay open when the next message replaces it.
        Func<bool> open;
        switch (popup)
        {
            case "the first-play welcome":
                EnterMap(GameSceneId.None, firstVisit: true);
                open = () => SceneObject.FindFirst<GamePhoneMessageAutoCountoller>() is { _CurPopupMsgType: PhoneMsgType.FirstPlay };
                break;
            case "the phone's messages":
                EnterMap(GameSceneId.Dress);
                Assert.True(StepUntilState(MapSceneStatus.Play));
                ((IPointerClickHandler)SceneObject.FindFirst<UIMessageButtonView>()!).OnPointerClick(new PointerEventData(null));
                // Opened by a tap, the phone carries the type None, which sets it apart from a
                // popup for one particular message.
                open = () => SceneObject.FindFirst<GamePhoneMessageAutoCountoller>() is { _CurPopupMsgType: PhoneMsgType.None };
                break;
            default:
                Data.RateusSceneList.AddRange([GameSceneId.Dress, GameSceneId.MakeUp, GameSceneId.TShow]);
                EnterMap(GameSceneId.TShow);
                open = () => SceneObject.FindFirst<RateUsEventListener>() is not null;
                break;
        }

        Assert.True(Host.StepUntil(open, 400), popup + " did not open");
        // Gives the popup 45 frames to settle before the key is pressed.
        Host.Step(45);

        InputScript.Play("frame 1 key Escape");

        Assert.True(Host.StepUntil(() => !open(), 90), popup + " stays open after the back key");
        if (popup == "the first-play welcome")
        {
            // Closing the welcome does not lead straight to play: the next message of the series
            // opens first.
            Assert.True(Host.StepUntil(() => SceneObject.FindFirst<GamePhoneMessageAutoCountoller>() is { _CurPopupMsgType: PhoneMsgType.FirstPlayNext }, 90));
        }
        else
        {
            Assert.True(StepUntilState(MapSceneStatus.Play, 60));
        }
    }

    /// <summary>
    /// With nothing pending, None becomes Idle; a pending EndDress must outlast the idle time
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(PhoneMsgType.None, PhoneMsgType.Idle)]
    [InlineData(PhoneMsgType.EndDress, PhoneMsgType.EndDress)]
    public void Ten_seconds_of_play_without_a_message_ring_the_idle_one_and_a_pending_message_is_kept(PhoneMsgType pending, PhoneMsgType after)
    {
        EnterMap(GameSceneId.Dress);
        Assert.True(StepUntilState(MapSceneStatus.Play));
        // Set once play has begun, so it overrides whatever entering the map left there.
        Data.curMsg = pending;

        // At 30 frames a second this is nine seconds, just short of the limit; the 60 frames that
        // follow carry play to eleven.
        Host.Step(30 * 9);
        var early = Data.curMsg;
        Host.Step(30 * 2);

        Assert.Equal(pending, early);
        Assert.Equal(after, Data.curMsg);
    }

    [Fact]
    public void A_tap_on_a_building_plays_its_exit_and_then_switches_to_its_scene_but_not_within_the_first_moment_of_play()
    {
        var targets = new List<GameSceneId>();
        var load = Get<GameLoadLevelSignal>();
        EnterMap(GameSceneId.Dress);
        Assert.True(StepUntilState(MapSceneStatus.Play));
        // Added after the map is open, so the list holds only switches asked for from here on.
        load.AddListener(targets.Add);
        var spa = SceneObject.Find("Building_Spa")!;
        var camera = Camera.Main!;

        // Aims slightly above the building's position. Coming right at the start of play, this tap
        // must change nothing.
        Tap(camera, spa.Position + new Vector3(0f, 0.05f, 0f));
        Host.Step(3);
        var tooEarly = Manager.mPlayStatus;
        // Lets the first moment of play pass, so the same tap now counts.
        Host.Step(15);
        Tap(camera, spa.Position + new Vector3(0f, 0.05f, 0f));
        Host.Step(4);
        // Caught during the exit animation; the load signal is awaited only afterwards, which
        // shows the order of the two.
        var exit = Manager.mPlayStatus;
        Assert.True(Host.StepUntil(() => targets.Count > 0, 120));

        Assert.Equal(MapSceneStatus.Play, tooEarly);
        Assert.Equal(MapSceneStatus.PlayAnim, exit);
        // One entry proves that the early tap was dropped and not kept for later.
        Assert.Equal(new[] { GameSceneId.Spa }, targets);
    }

    [Fact]
    public void A_drag_that_ends_outside_the_inner_bounds_glides_back_at_half_speed()
    {
        EnterMap(GameSceneId.Dress);
        Assert.True(StepUntilState(MapSceneStatus.Play));
        var manager = Manager;
        (manager.mLerpPosX, manager.mLerpPosY) = (0.14f, 0.68f);

        manager.SetSmoothBackCameraMove();

        // Both values lay beyond the inner bounds and are pulled to them: 0.14 to 0.1 and 0.68 to
        // 0.65.
        Assert.Equal((0.1f, 0.65f, 5f), (manager.mLerpPosX, manager.mLerpPosY, manager.mCameraLerpSpeed));
    }

    /// <summary>The map's screen bars: the title, the portrait, the phone (with its ring tip) and the parents'
    /// buttons.</summary>
    private static readonly string[] Bars = ["Title", "ModelPortrait", "PhoneButton", "ForParents", "TermsOfUse"];

    /// <summary>
    /// The sizes run from a 4:3 screen over 16:9 to a very wide one, as the bars and labels spread
    /// differently on each.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void Pinched_and_dragged_to_every_limit_the_building_labels_keep_clear_of_the_bars(int width, int height)
    {
        // A fixed seed makes runs repeatable where the game draws from the shared random source.
        Mirlix.Foundation.RandomSource.Shared = new Random(7);
        (Screen.Width, Screen.Height) = (width, height);
        // The screen size is set before this, so the map is built for it from the start.
        EnterMap(GameSceneId.Dress);
        Assert.True(StepUntilState(MapSceneStatus.Play));
        var canvas = SceneObject.Find("MapCanvas")!;
        var labels = canvas.Children.Where(c => c.Name.StartsWith("Label_", StringComparison.Ordinal) || c.Name == "DressCode").ToList();
        Assert.True(labels.Count > 5, "the map shows its building labels");
        // Waits for the labels to fade in; a faded label is skipped by the overlap check and would
        // prove nothing. A label without a CanvasGroup counts as opaque.
        Host.Step(60);
        Assert.All(labels, label => Assert.Equal(1f, label.GetComponent<CanvasGroup>()?.Alpha ?? 1f));
        var (x, y) = (width / 2, height / 2);
        // Collects each pair once over all frames and corners, so a failure lists every overlap
        // instead of stopping at the first.
        var seen = new HashSet<string>();
        foreach (var ticks in new[] { 3, -3 })
        {
            foreach (var (dx, dy) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
            {
                // A pinch to the zoom's limit, then a long drag to the corner of the pan's, held there a moment.
                var lines = Enumerable.Range(1, 30).Select(f => "frame " + f + " wheel " + ticks).ToList();
                // A third of the screen from the centre: at 1280 by 720 the drag to the positive
                // corner goes from 640, 360 to 1066, 600.
                var (toX, toY) = (x + dx * width / 3, y + dy * height / 3);
                // The wheel lines end at frame 30, so the zoom has 20 frames to settle before the
                // drag begins.
                lines.Add(FormattableString.Invariant($"frame 50 down {x} {y}"));
                // Twenty even steps reach the corner at frame 70, and the pointer rests there
                // until it is lifted at frame 110.
                lines.AddRange(Enumerable.Range(1, 20).Select(i =>
                    FormattableString.Invariant($"frame {50 + i} move {x + (toX - x) * i / 20} {y + (toY - y) * i / 20}")));
                lines.Add(FormattableString.Invariant($"frame 110 up {toX} {toY}"));
                // One round takes 170 frames, so two in a row would pass the ten seconds after
                // which the idle message rings.
                Manager.idleTime = 0f;
                var script = InputScript.Play(string.Join("\n", lines));
                Assert.Empty(script.Errors);
                // Runs 60 frames past the release, so the glide back to the inner bounds is
                // checked as well.
                for (var frame = 0; frame < 170; frame++)
                {
                    Host.Step();
                    // A drag taken for a tap on a building would start its exit, and the labels
                    // would no longer be tested in play.
                    Assert.Equal(MapSceneStatus.Play, Manager.mPlayStatus);
                    foreach (var overlap in LabelsOverBars(canvas, labels))
                    {
                        seen.Add(overlap);
                    }
                }

                // Guards the loop length: input left over would mean that the limits were never
                // reached.
                Assert.True(script.Finished);
            }
        }

        Assert.True(seen.Count == 0, string.Join("\n", seen));
    }

    /// <summary>"label over bar" for each label shown over one of the bars.</summary>
    private static IEnumerable<string> LabelsOverBars(SceneObject canvas, List<SceneObject> labels)
    {
        // Brings the layout up to date first, so the corners belong to the current frame and not
        // to an earlier one.
        UiLayout.Update();
        // A bar of which nothing is drawn has no rectangle and is left out, but a bar missing from
        // the canvas fails here.
        var bars = Bars.Select(name => (Name: name, Rect: Drawn(canvas.FindChild(name)!))).Where(b => b.Rect is not null).ToList();
        foreach (var label in labels)
        {
            // Labels that are faded out or have nothing drawn cannot cover a bar.
            if (label.GetComponent<CanvasGroup>() is { Alpha: <= 0.01f } || Drawn(label) is not { } rect)
            {
                continue;
            }

            foreach (var bar in bars.Where(b => b.Rect!.Value.Overlaps(rect)))
            {
                yield return label.Name + " over " + bar.Name;
            }
        }
    }

    /// <summary>The screen rectangle of what is drawn of an element and its children (pictures and texts).</summary>
    private static Rect? Drawn(SceneObject element)
    {
        // Empty texts are excluded because their rectangle has a size although nothing is seen of
        // it; inactive, disabled and transparent graphics are dropped for the same reason.
        var corners = element.GetComponentsInChildren<Graphic>()
            .Where(g => g.SceneObject.ActiveInHierarchy && g.Enabled && g.Color.A > 0.01f && g is not Text { Value.Length: 0 })
            .SelectMany(g => g.GetComponent<RectTransform>()!.GetWorldCorners()).ToList();
        // Null says that nothing is drawn; Min and Max would throw on an empty list.
        return corners.Count == 0
            ? null
            : Rect.MinMax(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
    }

    /// <summary>
    /// Clicks where a world point appears on the screen, through scripted input, so the tap takes
    /// the player's path.
    /// </summary>
    private static void Tap(Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        var x = ((int)screen.X).ToString(CultureInfo.InvariantCulture);
        // The camera measures y from the bottom and the script from the top: on a screen 720 high,
        // 500 becomes 220.
        var y = ((int)(Screen.Height - screen.Y)).ToString(CultureInfo.InvariantCulture);
        InputScript.Play("frame 1 click " + x + " " + y);
    }
}
