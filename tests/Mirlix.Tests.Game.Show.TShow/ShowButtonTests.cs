/*
 * Checks how taps in the show turn into points, and how the tap buttons live and go. The scale of
 * a button's ring at the moment of the tap sets the points, and the points set the label. The
 * button tests build their nodes through SingleButton or DoubleButton, then drive the button with
 * taps, onButtonShowEnd and host steps of 0.04 s. Points come back through TShowSendScoreSignal,
 * which the constructor records in _points, so a test can check both what was reported and when.
 * Other tests cover the score bar, the score text and the flash line between two bodies.
 */
using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Show.TShow;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Show.TShow;

public class ShowButtonTests : ShellFixture
{
    /// <summary>
    /// Holds the points in the order they were sent, with 0 for a miss. xUnit makes a new instance
    /// for each test case, so the list starts empty every time.
    /// </summary>
    private readonly List<int> _points;

    public ShowButtonTests() => _points = Heard<TShowSendScoreSignal, int>();

    /// <summary>
    /// Points peak around a scale of 0.5 and drop on both sides. Single and double buttons have
    /// different bands: 0.3 gives 70 on a single, its second-best score, but 50 on a double, its
    /// best. A negative scale counts as a miss.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 80, 50)]
    [InlineData(1.2f, 60, 40)]
    [InlineData(0.3f, 70, 50)]
    [InlineData(0.1f, 60, 40)]
    [InlineData(0.8f, 70, 45)]
    [InlineData(0.25f, 70, 45)]
    [InlineData(-0.1f, 0, 0)]
    public void A_tap_scores_by_the_ring_scale(float scale, int single, int @double)
    {
        Assert.Equal(single, ShowTapScores.Single(scale));
        Assert.Equal(@double, ShowTapScores.Double(scale));
    }

    /// <summary>
    /// The two kinds have different point values for the same label, 80 against 50 for Perfect, so
    /// each needs its own lookup.
    /// </summary>
    [Theory]
    [InlineData(80, 50, ShowTapLabel.Perfect)]
    [InlineData(70, 45, ShowTapLabel.Cool)]
    [InlineData(60, 40, ShowTapLabel.Good)]
    [InlineData(0, 0, ShowTapLabel.Miss)]
    public void The_label_follows_the_points(int single, int @double, ShowTapLabel label)
    {
        Assert.Equal(label, ShowTapScores.SingleLabel(single));
        Assert.Equal(label, ShowTapScores.DoubleLabel(@double));
    }

    [Fact]
    public void The_score_bar_reports_full_once_per_paragraph()
    {
        var full = 0;
        Get<ScoreBarFullSignal>().AddListener(() => full++);
        var bar = Make<TShowScoreBarView>(view => view.SceneObject.AddComponent<Image>());
        Host.Step();
        var send = Get<TShowSendScoreSignal>();

        // 60 points fill the bar to 0.6, so 100 points make a full bar.
        send.Dispatch(60);
        Assert.Equal(0.6f, bar.Fill, 3);
        send.Dispatch(0);
        Assert.Equal(0.6f, bar.Fill, 3);
        // 60 + 60 passes 100, so the fill stops at 1 and the full signal goes out. The further 80
        // must not send it again.
        send.Dispatch(60);
        send.Dispatch(80);
        Assert.Equal((1f, 1), (bar.Fill, full));

        // The reset empties the bar and arms the signal again: 40 + 60 reaches exactly 100, which
        // already counts as full.
        Get<ScoreValueResetSignal>().Dispatch();
        Assert.Equal(0f, bar.Fill);
        send.Dispatch(40);
        send.Dispatch(60);
        Assert.Equal(2, full);
    }

    [Fact]
    public void The_show_score_follows_the_game_data()
    {
        var view = Make<TShowScoreView>(v => v.SceneObject.AddComponent<Text>());
        Host.Step();
        Assert.Equal("0", view.mScoreText!.Value);

        // No step lies between the change and the check, so the text has to change as the property
        // is set and not on a later frame.
        Get<GameData>().TShowScore = 1234;
        Assert.Equal("1234", view.mScoreText.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tapped_single_button_reports_its_points_half_a_second_later_and_never_a_miss(bool camera)
    {
        var flashes = 0;
        Get<TShowCameraEffectSignal>().AddListener(() => flashes++);
        var button = SingleButton(camera, ringScale: 0.5f);

        button.ButtonDown(button.mButtonObj!);
        Assert.Equal(camera ? 1 : 0, flashes);
        Assert.True(button.mScorePerfect!.ActiveSelf);
        // Ten steps of 0.04 s make 0.4 s, still short of the half-second delay, so nothing has
        // been reported.
        Host.Step(10, 0.04f);
        Assert.Empty(_points);
        // The show ends and a second tap arrives while the points are still waiting. Neither may
        // add a miss or a second score.
        button.onButtonShowEnd();
        button.ButtonDown(button.mButtonObj!);
        // Another 0.2 s brings the time since the tap to 0.6 s, past the delay. 80 is the single
        // score for a ring at 0.5.
        Host.Step(5, 0.04f);
        Assert.Equal([80], _points);
        Host.Step(20, 0.04f);
        Assert.False(button.IsAlive);
        Assert.Equal([80], _points);
    }

    [Fact]
    public void An_untapped_single_button_reports_a_miss_at_the_end_of_its_show()
    {
        var button = SingleButton(false, ringScale: 0f);

        // A miss is sent at once, without the delay of a hit, and the tap that follows it is
        // ignored.
        button.onButtonShowEnd();
        button.ButtonDown(button.mButtonObj!);
        Assert.Equal([0], _points);
        Assert.True(button.mScoreMiss!.ActiveSelf);
        Assert.False(button.mButtonObj!.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        Host.Step(30, 0.04f);
        Assert.False(button.IsAlive);
        Assert.Equal([0], _points);
    }

    [Fact]
    public void A_double_button_with_both_bodies_missed_reports_two_misses()
    {
        var button = DoubleButton(0.5f, 0.5f);

        // Each body reports its own miss, so one double button sends two zeros. The late tap on
        // body 1 adds nothing.
        button.onButtonShowEnd();
        button.Button1Down(button.mButton1Obj!);
        Assert.Equal([0, 0], _points);
        Host.Step(30, 0.04f);
        Assert.False(button.IsAlive);
    }

    [Fact]
    public void A_double_button_with_one_hit_reports_its_points_and_one_miss_and_goes_a_second_after_the_show()
    {
        var button = DoubleButton(0.5f, 0.8f);

        button.Button2Down(button.mButton2Obj!);
        // The repeated tap on the same body must not score again.
        button.Button2Down(button.mButton2Obj!);
        Host.Step(5, 0.04f);
        // The untapped body reports its miss straight away, while the 45 of the tapped one is
        // still 0.2 s into its wait. That is why 0 comes before 45 in the list.
        button.onButtonShowEnd();
        Assert.Equal([0], _points);
        Host.Step(10, 0.04f);
        Assert.Equal([0, 45], _points);
        Host.Step(20, 0.04f);
        Assert.False(button.IsAlive);
    }

    [Fact]
    public void Two_quick_taps_on_a_double_button_each_report_their_own_ring()
    {
        var button = DoubleButton(0.5f, 1.1f);

        button.Button1Down(button.mButton1Obj!);
        // Only 0.12 s pass between the taps, so the second falls inside the first one's delay.
        // Both scores must be kept apart while they wait, or one would be lost.
        Host.Step(3, 0.04f);
        button.Button2Down(button.mButton2Obj!);
        Host.Step(40, 0.04f);
        // Both bodies were tapped, so the end of the show adds no miss.
        button.onButtonShowEnd();

        Assert.Equal([50, 40], _points);
        Assert.False(button.IsAlive);
        Assert.True(button.button1Clicked && button.button2Clicked);
    }

    [Fact]
    public void The_flash_joins_the_two_bodies()
    {
        var (centre, degrees, length) = DanceSceneDoubleButton.FlashLine(new MirlDanceTwoButtonClickData
        {
            Button1PosX = -243,
            Button1PosY = 83,
            Button2PosX = 223,
            Button2PosY = 135,
        });

        // The centre is the midpoint: (-243 + 223) / 2 = -10 and (83 + 135) / 2 = 109. The bodies
        // lie 466 apart across and 52 up, which gives a slope of 6.37 degrees and a length of
        // 468.89.
        Assert.Equal(new Vector2(-10, 109), centre);
        Assert.Equal(6.37f, degrees, 2);
        // Dividing both sides by 479 loosens the check: three decimals of the ratio are about half
        // a unit of length.
        Assert.Equal(468.89f / 479f, length / 479f, 3);
    }

    private static SceneObject Node(string name, SceneObject parent)
    {
        var node = new SceneObject(name);
        node.SetParent(parent, keepWorld: false);
        return node;
    }

    /// <summary>
    /// Labels start hidden, so an active one proves that the button switched it on.
    /// </summary>
    private static SceneObject Label(string name, SceneObject parent)
    {
        var label = Node(name, parent);
        label.SetActive(false);
        return label;
    }

    private DanceSceneButton SingleButton(bool camera, float ringScale)
    {
        DanceSceneButton Setup(DanceSceneButton b)
        {
            var root = b.SceneObject;
            // No field of the button receives the ring; only the node's name ties it to the tap.
            Node(ShowTapScores.RingName, root).LocalScale = new Vector3(ringScale, ringScale, 1);
            b.mButtonObj = Node("tap", root);
            b.mButtonObj.AddComponent<CanvasGroup>();
            b.mButtonObj.AddComponent<Image>();
            b.mScorePerfect = Label("perfect", root);
            b.mScoreCool = Label("cool", root);
            b.mScoreGood = Label("good", root);
            b.mScoreMiss = Label("miss", root);
            return b;
        }

        // The component type is fixed by the type argument of Make, so the two kinds need separate
        // calls, and the local function lets them share one setup.
        DanceSceneButton button = camera
            ? Make<DanceSceneCameraButton>(b => Setup(b))
            : Make<DanceSceneButton>(b => Setup(b));
        button.Init();
        button.SetButtonPosition(new MirlDanceOneButtonClickData { ButtonPosX = 177, ButtonPosY = 116 }, Vector3.Zero);
        Assert.Equal(new Vector3(177, 116, 0), button.SceneObject.LocalPosition);
        return button;
    }

    private DanceSceneDoubleButton DoubleButton(float ring1, float ring2)
    {
        var button = Make<DanceSceneDoubleButton>(b =>
        {
            var root = b.SceneObject;
            var body1 = Node(DanceSceneDoubleButton.Button1Name, root);
            var body2 = Node(DanceSceneDoubleButton.Button2Name, root);
            Node(ShowTapScores.RingName, body1).LocalScale = new Vector3(ring1, ring1, 1);
            Node(ShowTapScores.RingName, body2).LocalScale = new Vector3(ring2, ring2, 1);
            Node(DanceSceneDoubleButton.FlashName, root);
            b.mButton1Obj = Node("tap1", body1);
            b.mButton2Obj = Node("tap2", body2);
            for (var j = 0; j < 2; j++)
            {
                // Slot 0 of each label array belongs to body 1 and slot 1 to body 2.
                var body = j == 0 ? body1 : body2;
                b.mScorePerfect[j] = Label("perfect", body);
                b.mScoreCool[j] = Label("cool", body);
                b.mScoreGood[j] = Label("good", body);
                b.mScoreMiss[j] = Label("miss", body);
            }
        });
        button.Init();
        button.setButtonPosition(new MirlDanceTwoButtonClickData { Button1PosX = -243, Button1PosY = 83, Button2PosX = 223, Button2PosY = 135 },
            Vector3.Zero);
        Assert.Equal(new Vector3(-10, 109, 0), button.mFlash!.LocalPosition);
        return button;
    }
}
