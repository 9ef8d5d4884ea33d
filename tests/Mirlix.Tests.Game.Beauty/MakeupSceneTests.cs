/*
 * Drives the makeup scene manager from entering the scene to leaving it: loading hold, camera,
 * next button, score, hints, idle poses and turning the character by dragging. Enter builds a
 * minimal scene with a camera, the two named buttons and the manager, while EnterRoom instantiates
 * the full room template for tests that need its tool, hints or real input. Both step the host
 * until the character is ready, since she is not there at once. Some tests call the manager's drag
 * methods directly, others play scripted pointer paths through the input system.
 */
using System.Numerics;
using Mirlix.Content.Makeup;
using Mirlix.Content.Wardrobe;
using Mirlix.Game.Beauty;
using Mirlix.Game.Beauty.Makeup;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Shell.Views;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Beauty;

public sealed class MakeupSceneTests : GameFixture
{
    protected override bool WithTitle => false;

    private readonly List<string> _sent = new();
    private SceneObject? _spa;
    private SceneObject? _show;

    /// <summary>
    /// The listeners are added before a manager exists, so the hold signals it sends while entering
    /// are caught too.
    /// </summary>
    public MakeupSceneTests()
    {
        Start();
        Get<ShowOrHideToolTipSignal>().AddListener((c, shown) => _sent.Add("tip " + c + " " + shown));
        Get<GameDelayLoadLevelSignal>().AddListener(hold => _sent.Add("hold " + hold));
    }

    private GameData Data => Get<GameData>();

    /// <summary>
    /// Can be called twice in one test to act out a second visit. The old buttons are destroyed and
    /// a step is run before new ones with the same names are made, so the manager cannot meet two
    /// of a name; on the first call both fields are still null. The buttons must exist before the
    /// manager is added.
    /// </summary>
    private GameMakeupSceneManager Enter()
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        EngineObject.Destroy(_spa);
        EngineObject.Destroy(_show);
        Host.Step();
        _spa = new SceneObject(GameMakeupSceneManager.NextSpaButtonName);
        _show = new SceneObject(GameMakeupSceneManager.NextShowButtonName);
        var manager = new SceneObject("MakeUpManager").AddComponent<GameMakeupSceneManager>();
        Assert.True(StepUntil(() => manager.CharacterReady));
        return manager;
    }

    private static MirlUICategoryData Row(AssetCategoryType type) =>
        new() { categoryName = type.ToString(), assetCategoryTypes = [type], cameraPos = new Vector3(0f, 0.06f, 0.02f) };

    [Fact]
    public void Entering_holds_the_load_until_she_is_dressed_places_the_camera_and_chooses_the_next_button_by_the_record()
    {
        // A leftover score from an earlier visit, so that the zero expected below proves that
        // entering resets it.
        Data.MakeUpScore = 900;
        var manager = Enter();

        Assert.Equal(["hold True", "hold False"], _sent.Where(s => s.StartsWith("hold", StringComparison.Ordinal)));
        Assert.Equal(GameMakeupSceneManager.CameraLocalEuler.Y, Camera.Main!.SceneObject.LocalEulerAngles.Y, 2);
        Assert.Equal(0, Data.MakeUpScore);
        Assert.NotNull(manager.characterController);
        // On a first visit the button to the show is active and the one to the spa is hidden; on
        // the second visit below it is the other way round.
        Assert.Equal((false, true), (_spa!.ActiveSelf, _show!.ActiveSelf));

        // Destroying the manager ends the visit. By then the record must say that the makeup scene
        // has been entered, and the next Enter chooses its button by that.
        EngineObject.Destroy(manager.SceneObject);
        Host.Step();
        Assert.False(Get<GameRecordStateModel>().firstEnterScene(GameSceneId.MakeUp));

        Enter();
        Assert.Equal((true, false), (_spa!.ActiveSelf, _show!.ActiveSelf));
    }

    [Fact]
    public void Each_finished_category_scores_once_and_the_score_stops_at_the_ceiling()
    {
        var manager = Enter();
        var over = Get<SpaCategoryOverSignal>();

        over.Dispatch(AssetCategoryType.Makeup_Lipstick);
        // The repeat must not score: one category is worth 200, and a second count would give 400.
        over.Dispatch(AssetCategoryType.Makeup_Lipstick);
        Assert.Equal(200, Data.MakeUpScore);

        // Nine further categories, a spa one among them, make ten with the lipstick. The score
        // ends at MaxScore while the list holds all ten, so the ceiling limits the score and not
        // the record of finished categories.
        foreach (var type in new[] { AssetCategoryType.Makeup_Eyebrow, AssetCategoryType.Makeup_Eyecolor, AssetCategoryType.Makeup_Eyelash,
                     AssetCategoryType.Makeup_Eyeline, AssetCategoryType.Makeup_EyeShadow, AssetCategoryType.Makeup_Lipgloss,
                     AssetCategoryType.Makeup_Cheek, AssetCategoryType.Makeup_Painting, AssetCategoryType.Spa_Mask })
        {
            over.Dispatch(type);
        }

        Assert.Equal(GameMakeupSceneManager.MaxScore, Data.MakeUpScore);
        Assert.Equal(10, Data.listMakeupOverCategory.Count);
        Assert.NotNull(manager);
    }

    [Fact]
    public void A_painted_category_shows_its_hint_until_the_scene_is_dragged_and_again_on_the_next_visit()
    {
        var manager = Enter();
        // Drops the hold messages sent while entering, so the whole list can be compared below.
        _sent.Clear();

        manager.OnCategoryOpened(Row(AssetCategoryType.Makeup_EyeShadow));
        Assert.True(Data.isTipShow);
        manager.OnCategoryOpened(Row(AssetCategoryType.Makeup_Eyebrow));
        Assert.False(Data.isTipShow);
        manager.OnCategoryOpened(Row(AssetCategoryType.Makeup_EyeShadow));
        // A drag over the scene hides the hint with category None and marks the open category as
        // done. Opening eye shadow again then sends nothing, which is why four messages come from
        // five calls. Merely switching to another category, as above, does not mark it.
        manager.DragStarted(overCanvas: false);
        manager.OnCategoryOpened(Row(AssetCategoryType.Makeup_EyeShadow));

        Assert.Equal(["tip Makeup_EyeShadow True", "tip Makeup_Eyebrow False", "tip Makeup_EyeShadow True", "tip None False"], _sent);
        Assert.False(Data.isTipShow);

        EngineObject.Destroy(manager.SceneObject);
        Host.Step();
        // Leaving the scene empties the list of done hints, so the next visit shows them again.
        Assert.Empty(Data.listTipCategoryDatas);
    }

    [Fact]
    public void The_makeup_room_shows_the_hint_of_a_painted_category_and_removes_it_on_a_drag_across_the_scene()
    {
        var room = EngineObject.Instantiate(MakeUpScene.Template());
        var manager = room.GetComponentInChildren<GameMakeupSceneManager>()!;
        Assert.True(StepUntil(() => manager.CharacterReady));
        var tips = room.GetComponentInChildren<GameToolTipsController>()!;

        manager.OnCategoryOpened(Row(AssetCategoryType.Makeup_EyeShadow));
        var hint = tips.listToolTips.Single();
        Assert.Equal("Tip_Yanying", hint.Name);
        Assert.NotNull(hint.GetComponentInChildren<MeshRenderer>());
        manager.DragStarted(overCanvas: false);
        // The step lets the destruction take effect before the hint is tested for being alive.
        Host.Step();

        Assert.Empty(tips.listToolTips);
        Assert.False(EngineObject.Alive(hint));
    }

    /// <summary>The makeup room as the game builds it, with her dressed and facing the camera.</summary>
    private GameMakeupSceneManager EnterRoom(out SceneObject room)
    {
        room = EngineObject.Instantiate(MakeUpScene.Template());
        var manager = room.GetComponentInChildren<GameMakeupSceneManager>()!;
        // Waiting for the turn to the camera to end matters to the drag tests: while she is still
        // turning, a drag does not move her.
        Assert.True(StepUntil(() => manager.CharacterReady && !manager.characterController!.IsFacingCamera));
        return manager;
    }

    [Fact]
    public void She_plays_the_room_s_idle_poses_in_the_makeup_room_and_her_own_once_she_leaves_it()
    {
        // Her camera is on the face: the room's own set keeps her hands down.
        var animator = Dress.CreateMainCharacter(true)!.SceneObject.AddComponent<Animator>();
        // Given to her before the room is built, so the room has a set to replace on entry and to
        // give back when it is destroyed.
        var own = animator.RuntimeAnimatorController = DollAnimator.Build();
        var manager = EnterRoom(out var room);
        Assert.Same(animator, manager.characterAnimator);
        // Without this check the next one would also pass if both controllers were null.
        Assert.NotNull(manager.targetAnimController);
        Assert.Same(manager.targetAnimController, animator.RuntimeAnimatorController);

        // She is the one model every room shows: the rooms after this one find her with her own set.
        EngineObject.Destroy(room);
        Host.Step();
        Assert.Same(own, animator.RuntimeAnimatorController);
    }

    [Fact]
    public void In_the_makeup_room_a_drag_across_the_scene_turns_her_and_one_from_the_category_bar_does_not()
    {
        var her = EnterRoom(out _).mCharacterTrans!;
        var moved = 0f;
        // Adds up the horizontal movement the gesture really reported, because the turn is
        // compared with that and not with the 200 pixels of the scripted path.
        Get<DragGestureSignal>().AddListener(g => moved += g.Phase == ContinuousGesturePhase.Updated ? g.DeltaMove.X : 0f);

        var before = her.LocalEulerAngles.Y;
        InputScript.Play("+1 path 4 500 600 700 600");
        Host.Step(8);
        // Brings the difference of two angles into the range from -180 up to 180, so passing 0
        // does not spoil it. From 10 to 350 the raw difference is 340; 340 + 540 = 880, which
        // leaves 160, and minus 180 gives -20.
        var turned = ((her.LocalEulerAngles.Y - before) % 360f + 540f) % 360f - 180f;
        // Guards the next check: with no movement at all, a turn of zero would match.
        Assert.True(moved > 100f, "the drag moved " + moved + " pixels");
        // Half a degree per pixel, against the direction of the drag.
        Assert.Equal(-0.5f * moved, turned, 1);

        before = her.LocalEulerAngles.Y;
        // This path starts at x 80, on the category bar, and then runs out over the scene. Where a
        // drag begins decides, not where it goes.
        InputScript.Play("+1 path 10 80 300 280 300");
        Host.Step(14);
        Assert.Equal(before, her.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void Dragging_the_makeup_tool_over_her_face_never_turns_her()
    {
        var her = EnterRoom(out var room).mCharacterTrans!;
        var tool = room.GetComponentInChildren<GameMakeupDragToolView>()!;
        tool.SceneObject.LocalPosition = tool.showTargetPos; // beside the grid, where it stands once a colour is chosen
        Host.Step();
        // The y is flipped because the script counts it from the opposite edge of the screen to
        // the tool's position.
        var (x, y) = ((int)tool.SceneObject.Position.X, Screen.Height - (int)tool.SceneObject.Position.Y);
        var before = her.LocalEulerAngles.Y;

        // From the tool the path sweeps left and right between x 460 and 820, which would clearly
        // turn her if the drag were taken for one across the scene.
        InputScript.Play($"+1 path 6 {x} {y} 640 300 460 300 820 300 460 320");
        Host.Step(30);

        Assert.NotEqual(Vector2.Zero, tool.LastTipScreenPoint); // the tool was held and dragged
        Assert.Equal(before, her.LocalEulerAngles.Y, 1);
    }

    /// <summary>
    /// The drag is 40 pixels, so at half a degree per pixel the free case turns her by -20.
    /// Beginning over the canvas or during her turn to the camera gives 0.
    /// </summary>
    [Theory]
    [InlineData(false, false, -20f)]
    [InlineData(true, false, 0f)]
    [InlineData(false, true, 0f)]
    public void A_drag_turns_her_only_when_it_began_over_the_scene_and_she_is_not_turning_to_the_camera(bool overCanvas, bool facing, float turned)
    {
        var manager = Enter();
        var her = manager.mCharacterTrans!;
        Assert.True(StepUntil(() => !manager.characterController!.IsFacingCamera));
        her.LocalRotation = Quaternion.Identity;
        if (facing)
        {
            // Starts a new turn to the camera. No step follows before the angles are compared, so
            // the turn itself adds nothing to the difference.
            manager.characterController!.MakeCharacterFaceToCamera(Camera.Main!.SceneObject);
        }

        var before = her.LocalEulerAngles.Y;
        manager.DragStarted(overCanvas);
        manager.DragUpdated(40f);

        var delta = ((her.LocalEulerAngles.Y - before) % 360f + 540f) % 360f - 180f;
        Assert.Equal(turned, delta, 2);
    }
}
