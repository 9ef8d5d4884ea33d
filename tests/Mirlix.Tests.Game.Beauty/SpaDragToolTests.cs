/*
 * Drives the spa's drag, drop and nose strip tools without the spa scene, by calling their pointer
 * handlers directly and stepping the host's clock. The constructor starts the game and makes five
 * signals write to one ordered log. Each test then builds its tools from templates, presses, drags
 * or releases them, lets frames run where a tool needs time, and compares the log, the shared game
 * data and the tools' transforms.
 */
using System.Numerics;
using Mirlix.Game.Beauty;
using Mirlix.Game.Beauty.Spa;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Views;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Beauty;

public sealed class SpaDragToolTests : GameFixture
{
    /// <summary>
    /// The signals in the order they were sent, as several tests compare the whole sequence. xUnit
    /// makes a new instance for each test and each theory row, so it starts empty.
    /// </summary>
    private readonly List<string> _sent = new();

    public SpaDragToolTests()
    {
        Start();
        // Besides logging, this listener scores the step itself, since no scene manager is created
        // here to do it. The entry is added before the scoring, so it precedes anything the
        // scoring sends.
        Get<SpaCategoryOverSignal>().AddListener(c =>
        {
            _sent.Add("over " + Name(c));
            GameSpaSceneManager.ScoreStep(Data, c);
        });
        Get<SpaCleanMainPaintSignal>().AddListener(c => _sent.Add("clean " + Name(c)));
        Get<UICategoryButtonSelectByNameSignal>().AddListener(n => _sent.Add("select " + n));
        // The two signals below carry their arguments in opposite orders, and each log text keeps
        // its own: "plate False Spa_Perfume" but "tip Spa_Nosestrip True".
        Get<ShowOrHideSpaPlateSignal>().AddListener((show, c) => _sent.Add($"plate {show} {Name(c)}"));
        Get<ShowOrHideToolTipSignal>().AddListener((c, show) => _sent.Add($"tip {Name(c)} {show}"));
        Data.InitSpaToolsData();
    }

    private GameData Data => Get<GameData>();

    /// <summary>The screen point whose ray from the main camera meets the face.</summary>
    private static Vector2 OnFace => new(Screen.Width / 2f, Screen.Height / 2f);

    [Fact]
    public void The_steamer_fills_only_over_the_face_reports_once_and_leads_on_to_the_pouch()
    {
        MakeFace();
        var steamer = Tool<GameSpaDragItemView>(AssetCategoryType.Spa_Steam);

        // The steam's ray goes through the point 100 units above the held tool.
        steamer.OnPointerDown(Pointer(Vector2.Zero));
        // A press starts the bar at 0.001 rather than 0, and the later sums include that start. At
        // the screen's corner the steam misses the face, so a full second adds nothing.
        Assert.Equal(0.001f, steamer.Progress);
        Assert.True(steamer.processBarImage!.SceneObject.ActiveSelf);
        steamer.ProcessOperation(1f);
        Assert.Equal(0.001f, steamer.Progress);

        // Holding the finger 100 units under the screen's centre brings the steam's ray onto the
        // face.
        steamer.OnDrag(Pointer(OnFace - new Vector2(0f, 100f)));
        for (var i = 0; i < 3; i++)
        {
            steamer.ProcessOperation(1f);
        }

        // The steamer gains 0.3 a second: 0.001 + 3 × 0.3 = 0.901. A fourth second would make
        // 1.201, which is capped at 1 and sends the signals.
        Assert.Equal(0.901f, steamer.Progress, 4);
        Assert.Empty(_sent);
        steamer.ProcessOperation(1f);
        Assert.Equal(1f, steamer.Progress);
        // Steaming on with a full bar must not send the pair of signals again.
        steamer.ProcessOperation(1f);
        steamer.ProcessOperation(1f);
        Assert.Equal(["over Spa_Steam", "clean Spa_Steam"], _sent);

        steamer.OnPointerUp(Pointer(OnFace));

        Assert.Equal(["over Spa_Steam", "clean Spa_Steam", "select Spa_Pouch"], _sent);
        Assert.False(steamer.processBarImage.SceneObject.ActiveSelf);
        Assert.Equal(0f, steamer.Progress);
    }

    [Fact]
    public void Letting_go_before_the_bar_is_full_loses_the_progress()
    {
        var sprayer = Tool<GameSpaDragItemView>(AssetCategoryType.Spa_Perfume);

        sprayer.OnPointerDown(Pointer(Vector2.Zero));
        sprayer.ProcessOperation(2f);
        // The sprayer gains 0.4 a second, so two seconds give 0.001 + 2 × 0.4 = 0.801. No face was
        // made, which shows that it needs none.
        Assert.Equal(0.801f, sprayer.Progress, 4);
        sprayer.OnPointerUp(Pointer(Vector2.Zero));
        Assert.Equal(0f, sprayer.Progress);
        sprayer.OnPointerDown(Pointer(Vector2.Zero));

        Assert.Equal(0.001f, sprayer.Progress);
        Assert.Empty(_sent);
    }

    [Fact]
    public void The_sprayer_fills_anywhere_in_two_and_a_half_seconds_and_empties_the_plate_when_let_go()
    {
        var sprayer = Tool<GameSpaDragItemView>(AssetCategoryType.Spa_Perfume);
        sprayer.OnPointerDown(Pointer(Vector2.Zero));

        for (var i = 0; i < 25; i++)
        {
            Host.Step(1, 0.1f);
        }

        // The 25 frames of 0.1 s make up the nominal 2.5 s. Two more leave room for float rounding
        // and show that the full bar reports just once.
        Host.Step(2, 0.1f);
        Assert.Equal(1f, sprayer.Progress);
        Assert.Equal(["over Spa_Perfume"], _sent);

        sprayer.OnPointerUp(Pointer(Vector2.Zero));

        Assert.Equal(["over Spa_Perfume", "plate False Spa_Perfume"], _sent);
    }

    [Fact]
    public void The_spray_follows_the_held_tool_and_stops_when_it_is_let_go()
    {
        // The tool picks up its particle system by this object name, so the object has to exist
        // before the tool is made.
        var spray = new SceneObject(GameSpaDragItemView.SteamParticleName).AddComponent<ParticleSystem>();
        // With play on awake off, a playing spray can only come from the press.
        spray.PlayOnAwake = false;
        var steamer = Tool<GameSpaDragItemView>(AssetCategoryType.Spa_Steam);
        Assert.Same(spray, steamer.targetParticleEffect);

        steamer.OnPointerDown(Pointer(OnFace));
        Host.Step();
        Assert.True(spray.IsPlaying);
        steamer.OnPointerUp(Pointer(OnFace));

        Assert.False(spray.IsPlaying);
    }

    [Theory]
    [InlineData(-400f, -200f, -410f, -190f)]
    [InlineData(-200f, -400f, -190f, -410f)]
    [InlineData(-300f, -300f, -410f, -190f)]
    public void Each_mask_item_takes_the_free_place_nearest_in_x(float firstX, float secondX, float firstPlace, float secondPlace)
    {
        var (first, second) = MaskItems();

        Drop(first, firstX);
        Drop(second, secondX);
        // Gives the items time to glide to their places. They were let go at y 300 but rest at
        // 400, so only x chooses the place.
        Host.StepSeconds(0.3f);

        Assert.Equal(new Vector3(firstPlace, 400f, 0f), first.SceneObject.LocalPosition);
        Assert.Equal(new Vector3(secondPlace, 400f, 0f), second.SceneObject.LocalPosition);
        Assert.True(Data.spaDropItemInUse);
        Assert.Empty(Data.listSpaPutPos!);
    }

    [Fact]
    public void The_water_takes_both_items_off_the_face_and_brings_a_single_one_back_to_the_plate()
    {
        var (first, second) = MaskItems();
        var recorded = second.SceneObject.LocalPosition;

        Drop(second, -200f);
        Host.StepSeconds(0.3f);
        // With one item on the face, the water returns it at once to its recorded position and
        // scale and frees its place, so both places are open again.
        Get<SpaNozzleStatusSignal>().Dispatch(true);

        Assert.Equal(recorded, second.SceneObject.LocalPosition);
        Assert.Equal(new Vector3(0.8f), second.SceneObject.LocalScale);
        Assert.Equal(2, Data.listSpaPutPos!.Count);
        Assert.False(Data.spaDropItemInUse);

        Drop(first, -400f);
        Drop(second, -200f);
        Get<SpaNozzleStatusSignal>().Dispatch(false);
        Assert.True(Data.spaDropItemInUse);
        // With both places taken, the water shrinks the items to nothing instead of returning
        // them. The false dispatch before it had left them in use.
        Get<SpaNozzleStatusSignal>().Dispatch(true);

        Assert.Equal(Vector3.Zero, first.SceneObject.LocalScale);
        Assert.Equal(Vector3.Zero, second.SceneObject.LocalScale);
    }

    [Fact]
    public void A_mask_item_let_go_with_no_place_free_goes_to_its_parents_origin()
    {
        var (first, _) = MaskItems();
        // Emptying the list by hand has the same effect as both places being taken.
        Data.listSpaPutPos!.Clear();

        Drop(first, -400f);
        Host.StepSeconds(0.3f);

        Assert.Equal(Vector3.Zero, first.SceneObject.LocalPosition);
        Assert.Empty(Data.listSpaPutPos);
    }

    [Fact]
    public void The_nose_strip_cleans_the_nose_when_it_lands_blinks_after_four_seconds_and_finishes_when_pulled_off()
    {
        var (strip, other) = NoseStrips();
        Assert.True(Data.isTipShow);
        Assert.Equal(["tip Spa_Nosestrip True", "tip Spa_Nosestrip True"], _sent);
        _sent.Clear();

        strip.OnPointerDown(Pointer(new Vector2(40f, 40f)));
        strip.OnPointerUp(Pointer(new Vector2(40f, 40f)));
        Assert.Equal(["tip Spa_Nosestrip False"], _sent);
        // After 0.1 s the strip is still on its way: the other strip's holder is already hidden,
        // but the cleaning has to wait for the landing.
        Host.Step(1, 0.1f);
        Assert.Equal(Vector3.Zero, other.SceneObject.Parent!.LocalScale);
        Assert.DoesNotContain("clean Spa_Nosestrip", _sent);
        Host.Step(2, 0.1f);
        Assert.Equal(new Vector3(0f, 335f, 0f), strip.SceneObject.LocalPosition);
        Assert.Contains("clean Spa_Nosestrip", _sent);
        Assert.True(Data.spaDropItemInUse);

        // Pressed on the nose it stays where it is.
        strip.OnPointerDown(Pointer(new Vector2(500f, 500f)));
        strip.OnPointerUp(Pointer(new Vector2(500f, 500f)));
        Assert.Equal(new Vector3(0f, 335f, 0f), strip.SceneObject.LocalPosition);

        var picture = strip.selfImage!;
        // Times the blink from the landing: still opaque after 3.7 s, clear at 4.0 s and opaque
        // again at 4.6 s. Changing the frame counts moves these samples off the phases they check.
        Host.Step(37, 0.1f);
        Assert.Equal(1f, picture.Color.A);
        Host.Step(3, 0.1f);
        Assert.Equal(0f, picture.Color.A);
        Host.Step(6, 0.1f);
        Assert.Equal(1f, picture.Color.A);

        strip.OnBeginDrag(Pointer(new Vector2(500f, 500f)));
        // A repeated drag start must not finish the step twice. The next step is selected only
        // after the drag ends and a frame has run.
        strip.OnBeginDrag(Pointer(new Vector2(500f, 500f)));
        Assert.Equal(1, _sent.Count(s => s == "over Spa_Nosestrip"));
        Assert.DoesNotContain("select Spa_Steam", _sent);
        strip.OnEndDrag(Pointer(new Vector2(600f, 600f)));
        Host.Step();

        Assert.Equal("select Spa_Steam", _sent[^1]);
        Assert.Equal(Vector3.Zero, strip.SceneObject.Parent!.LocalScale);
        Assert.False(Data.spaDropItemInUse);
        // Pulling the strip off also ends the blink, whatever its phase, with the picture back at
        // full white.
        Assert.Equal(Color.White, picture.Color);
    }

    [Fact]
    public void The_nose_strip_hint_shows_on_each_visit_until_the_first_drop()
    {
        // Has to come before the strips are made, because they send their hint signals while
        // starting up. A step already in this list gets no hint.
        Data.listTipCategoryDatas.Add(AssetCategoryType.Spa_Nosestrip);

        NoseStrips();

        Assert.False(Data.isTipShow);
        Assert.Empty(_sent);
    }

    /// <summary>The step's name (the towel shares the perfume's value).</summary>
    private static string Name(AssetCategoryType step) => step == AssetCategoryType.Spa_Perfume ? "Spa_Perfume" : step.ToString();

    private static PointerEventData Pointer(Vector2 position) => new(null) { Position = position };

    /// <summary>
    /// Presses and releases at one point with no drag between. Callers must step the host
    /// themselves if they need the item settled.
    /// </summary>
    private static void Drop(GameSpaDropItemView item, float x)
    {
        item.OnPointerDown(Pointer(new Vector2(x, 300f)));
        item.OnPointerUp(Pointer(new Vector2(x, 300f)));
    }

    /// <summary>A tool as a template would carry it (its picture, a bar and a first child), made under a parent.</summary>
    private T Tool<T>(AssetCategoryType step, SceneObject? parent = null)
        where T : GameSpaToolView, new()
    {
        var template = SceneObject.CreateTemplate(typeof(T).Name);
        template.AddComponent<RectTransform>();
        template.AddComponent<Image>();
        var picture = SceneObject.CreateTemplate("picture");
        picture.SetParent(template, keepWorld: false);
        picture.AddComponent<Image>();
        var bar = SceneObject.CreateTemplate("bar");
        bar.SetParent(template, keepWorld: false);
        var view = template.AddComponent<T>();
        // Set on the template, so that the copy already has its step and scale when its first
        // frame runs.
        view.targetCategoryType = step;
        view.changeScale = Vector3.One;
        if (view is GameSpaDragItemView drag)
        {
            drag.processBarImage = bar.AddComponent<Image>();
        }

        var tool = parent is null ? EngineObject.Instantiate(template) : EngineObject.Instantiate(template, parent);
        // One frame lets the tool run its start-up, so callers get it with its hint sent and its
        // particle effect found.
        Host.Step();
        return tool.GetComponent<T>()!;
    }

    private (GameSpaDropItemView, GameSpaDropItemView) MaskItems()
    {
        var parent = new SceneObject("items");
        var first = Tool<GameSpaDropItemView>(AssetCategoryType.Spa_Mask, parent);
        var second = Tool<GameSpaDropItemView>(AssetCategoryType.Spa_Mask, parent);
        foreach (var item in new[] { first, second })
        {
            // A scale of 0.8 differs from both the tools' full size and zero, so a test can tell a
            // returned item from a hidden one.
            item.SceneObject.LocalScale = new Vector3(0.8f);
            item.recordScale = item.SceneObject.LocalScale;
        }

        return (first, second);
    }

    private (GameSpaDropPaintItemView, GameSpaDropPaintItemView) NoseStrips()
    {
        // Each strip has its own holder because strips are hidden by scaling their parent. The
        // array matters too: enumerating the lazy query again would build new strips.
        var strips = Enumerable.Range(0, 2)
            .Select(i => Tool<GameSpaDropPaintItemView>(AssetCategoryType.Spa_Nosestrip, new SceneObject("holder" + i)))
            .ToArray();
        Assert.Equal(strips.Select(s => s.SceneObject), Data.listNoseStripTrans);
        return (strips[0], strips[1]);
    }

    /// <summary>A face whose collider fills the middle of the screen, seen by a main camera.</summary>
    private void MakeFace()
    {
        MakeupControllerTests.HeadAndCamera();
        Get<GameMakeupController>().SetMakeupTarget(MakeupControllerTests.Face(), "_DetailTex1");
    }
}
