/*
 * Tests the Home scene, where the player chooses one of four models and then leaves for the map.
 * The HomeSceneTests constructor adds its signal listeners, loads the scene and steps frames until
 * the models are ready, so each test starts from a finished stage with Ruv chosen. Tests then act
 * through direct button clicks or scripted pointer input and step more frames, because saving,
 * dressing and leaving are spread over several frames. HomeStagePoseTests loads the same scene
 * with the doll built by WardrobeContent and measures how far the hands reach in each pose.
 */
using System.Globalization;
using System.Numerics;
using Mirlix.Content.Game;
using Mirlix.Content.Wardrobe;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Home;
using Mirlix.Game.Content.Model;
using Mirlix.Game.Content.Signals;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Content;

public class HomeSceneTests : GameFixture
{
    protected override bool WithTitle => false;

    /// <summary>
    /// Collects each value sent by GameDelayLoadLevelSignal, in order. The listener must be added
    /// before the scene loads, or the values sent while the models are being made would be missed.
    /// </summary>
    private readonly List<bool> _holds = new();
    private readonly List<GameSceneId> _levels = new();
    private readonly GameRoleSceneManager _home;

    public HomeSceneTests()
    {
        Start(Piece("dressup_hair_item_003", "Dressup_Hair"), Piece("dressup_dress_item_006", "Dressup_Dress"));
        Get<GameDelayLoadLevelSignal>().AddListener(_holds.Add);
        Get<GameLoadLevelSignal>().AddListener(_levels.Add);
        EngineScenes.LoadNow(HomeScene.Name);
        Host.Step();
        _home = SceneObject.FindFirst<GameRoleSceneManager>()!;
        Assert.True(StepUntil(() => _home.ModelsReady), "the four models were not made");
        Host.Step(2);
    }

    /// <summary>
    /// Single also checks the scene: it throws if a type has no button or more than one.
    /// </summary>
    private GameHomeCharacterView Button(GameCharacterTypes type) =>
        _home.tGameHomeCharacterView.Single(b => b.characterType == type);

    private static GameRoleDressAndLoadLevelButtonView Go() => SceneObject.FindFirst<GameRoleDressAndLoadLevelButtonView>()!;

    /// <summary>
    /// Calls the click handler directly, so neither the pointer position nor what lies under it
    /// matters. Tests that need real hits on a model go through Play.
    /// </summary>
    private static void Click(Component target) => ((IPointerClickHandler)target).OnPointerClick(new PointerEventData(null));

    /// <summary>Where a model's body is on the screen, in window pixels from the top left.</summary>
    private (int X, int Y) OnScreen(string model)
    {
        var body = SceneObject.Find(model + "_Parent")!.FindChild(model)!;
        // Aims 1.5 units above the model's origin, so the point falls on her body and not at her
        // feet.
        var screen = _home.mainCamera!.WorldToScreenPoint(body.Position + new Vector3(0, 1.5f, 0));
        // The camera's y is turned over here to count from the top: on a screen 720 high, y = 500
        // becomes 220.
        return ((int)screen.X, (int)(Screen.Height - screen.Y));
    }

    /// <summary>Plays input script lines, "{0} {1}" standing for a model's place on the screen.</summary>
    private void Play(string model, string lines)
    {
        // The place is worked out at the moment of the call, so a model that has moved since an
        // earlier Play is still hit.
        var (x, y) = OnScreen(model);
        InputScript.Play(string.Format(CultureInfo.InvariantCulture, lines, x, y));
    }

    /// <summary>A turn in degrees between -180 and 180.</summary>
    private static float Turn(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;

    [Fact]
    public void The_four_models_stand_on_the_stage_while_the_level_switch_waits_for_them()
    {
        // The hold was switched on while the models were made and released afterwards; both
        // signals arrived during the constructor.
        Assert.Equal([true, false], _holds);
        var names = new[] { "Ruv", "Diziz", "Dodod", "Zorizi" };
        var xs = new[] { 996.5f, 998.8f, 1001.2f, 1003.8f };
        for (var i = 0; i < 4; i++)
        {
            var root = SceneObject.Find(names[i] + "_Parent")!;
            Assert.Equal(new Vector3(xs[i], -2, 8), root.LocalPosition);
            Assert.Equal(new Vector3(70), root.LocalScale);
            Assert.Equal(8f, root.LocalEulerAngles.X, 3);
            Assert.NotNull(root.FindChild(names[i])!.GetComponent<GameRoleAnimControllerView>());
        }

        // Sorted before comparing, because the order of the dictionary's values is not part of
        // what is tested.
        Assert.Equal(["dressup_dress_item_006", "dressup_hair_item_003"],
            Dress.Characters["Diziz"].GetDressupStatusDic.Values.Select(a => a.targetAssetId).Order());
        // The chosen model has an active effect, while a model not chosen yet has no effect object
        // at all, not merely an inactive one.
        Assert.True(SceneObject.Find("Ruv_Parent")!.FindChild(GameRoleAnimControllerView.EffectName)!.ActiveSelf);
        Assert.Null(SceneObject.Find("Diziz_Parent")!.FindChild(GameRoleAnimControllerView.EffectName));
        Assert.True(Button(GameCharacterTypes.Ruv).mSelect);
        Assert.False(Button(GameCharacterTypes.Dodod).mSelect);
        // Making four more characters must not change which one the dressing code treats as
        // current: that stays the main model.
        Assert.Same(Dress.mCharacterController, Dress.mCurCharacterController);
    }

    [Fact]
    public void The_chosen_models_glow_lies_flat_just_over_her_spotlights_pool_on_the_floor()
    {
        // The models lean towards the camera; a glow leaning with her would dip under the pool and show half a disc.
        var root = SceneObject.Find("Ruv_Parent")!;
        var glow = root.FindChild(GameRoleAnimControllerView.EffectName)!.SelfAndDescendants().Single(o => o.Name == "Glow");
        // The stage may hold several objects named Spot, so the one nearest to Ruv along x is
        // taken as hers.
        var spot = SceneObject.FindFirst<GameRoleSceneManager>()!.SceneObject.SelfAndDescendants()
            .Where(o => o.Name == "Spot").MinBy(o => MathF.Abs(o.Position.X - root.Position.X))!;

        // Vertices are turned into world positions, so a tilt or scale inherited from the leaning
        // parent counts in the heights compared below.
        var rim = glow.GetComponent<MeshFilter>()!.SharedMesh!.Vertices.Select(glow.TransformPoint).ToArray();
        var pool = spot.GetComponent<MeshFilter>()!.SharedMesh!.Vertices.Select(spot.TransformPoint).ToArray();

        Assert.True(rim.Max(p => p.Y) - rim.Min(p => p.Y) < 1e-3f, $"the glow tilts: {rim.Min(p => p.Y)} to {rim.Max(p => p.Y)}");
        // The glow's lowest point must clear the pool's highest by more than 0.002, and the next
        // check keeps its top less than 0.05 above it. Together they leave a narrow band just over
        // the floor.
        Assert.True(rim.Min(p => p.Y) > pool.Max(p => p.Y) + 2e-3f, $"the glow at {rim.Min(p => p.Y)} is not above the pool at {pool.Max(p => p.Y)}");
        Assert.True(rim.Max(p => p.Y) < pool.Max(p => p.Y) + 0.05f, "the glow floats off the floor");
    }

    [Fact]
    public void Choosing_the_current_model_again_leaves_the_record_alone_and_the_go_button_leaves_at_once()
    {
        Click(Button(GameCharacterTypes.Ruv));
        Host.Step(5);
        // Two presses in a row must request the map only once. No frame is stepped between them
        // and the assertion, which shows that leaving does not wait when the choice is unchanged.
        Click(Go());
        Click(Go());

        Assert.Equal([GameSceneId.Map], _levels);
        Assert.Equal(GameCharacterTypes.Ruv, Get<GameRecordStateModel>().GetCharacterRecordData.GetRecordCharacterType());
        Assert.All(_home.tGameHomeCharacterView, b => Assert.False(b.mAllowUITouch));
    }

    [Fact]
    public void Choosing_another_model_saves_her_look_dresses_the_main_model_and_then_leaves_once()
    {
        Click(Button(GameCharacterTypes.Diziz));
        Host.Step();
        Click(Go());
        // After one frame the new choice is still being carried out, so the go button must not
        // leave yet. The level arrives only during the StepUntil below.
        Assert.Empty(_levels);
        Assert.True(Button(GameCharacterTypes.Diziz).mSelect);
        Assert.False(Button(GameCharacterTypes.Ruv).mSelect);

        Assert.True(StepUntil(() => _levels.Count > 0), "the go button did not leave");
        var saved = Get<GameRecordStateModel>().GetCharacterRecordData;
        Assert.Equal(GameCharacterTypes.Diziz, saved.GetRecordCharacterType());
        Assert.Equal(["dressup_dress_item_006", "dressup_hair_item_003"], saved.GetRecordClothesList().Order());
        Assert.Contains("dressup_dress_item_006",
            Dress.mCharacterController!.GetDressupStatusDic.Values.Select(a => a.targetAssetId));
        // Ruv's effect object is kept and switched off, so it can still be found here.
        Assert.False(SceneObject.Find("Ruv_Parent")!.FindChild(GameRoleAnimControllerView.EffectName)!.ActiveSelf);

        // A further finished signal after leaving must not request the level a second time.
        Get<GameDesignCharacterFinishedSignal>().Dispatch();
        Assert.Equal([GameSceneId.Map], _levels);
    }

    [Fact]
    public void A_tap_on_another_model_chooses_her_and_later_taps_are_ignored_as_is_a_tap_on_the_current_one()
    {
        // Tapping the model who is already current is no choice: the role stays Ruv and the
        // buttons still accept touches, which the next tap relies on.
        Play("Ruv", "+1 click {0} {1}");
        Host.Step(5);
        Assert.Equal(GameCharacterTypes.Ruv, Get<GameData>().curRole);
        Assert.All(_home.tGameHomeCharacterView, b => Assert.True(b.mAllowUITouch));

        Play("Dodod", "+1 click {0} {1}");
        Host.Step(5);
        // The tap on Dodod has closed the choice, so this one on Zorizi must change nothing.
        Play("Zorizi", "+1 click {0} {1}");
        Host.Step(5);

        Assert.Equal(GameCharacterTypes.Dodod, Get<GameData>().curRole);
        Assert.True(_home.mHadSelectRole);
        Assert.True(Button(GameCharacterTypes.Dodod).mSelect);
        Assert.All(_home.tGameHomeCharacterView, b => Assert.False(b.mAllowUITouch));
        // The role changes within a few frames but the record is written later, so the test waits
        // for it.
        Assert.True(StepUntil(() => Get<GameRecordStateModel>().GetCharacterRecordData.GetRecordCharacterType() == GameCharacterTypes.Dodod),
            "the tapped model was not saved as the choice");
    }

    [Fact]
    public void A_sideways_drag_on_a_model_turns_her_half_a_degree_a_pixel_and_she_turns_back_when_let_go()
    {
        var zorizi = SceneObject.Find("Zorizi_Parent")!.FindChild("Zorizi")!;
        var dodod = SceneObject.Find("Dodod_Parent")!.FindChild("Dodod")!;
        var (before, other) = (zorizi.LocalEulerAngles.Y, dodod.LocalEulerAngles.Y);
        var moved = 0f;
        // Adds up only the moves of the Updated phase, so the expected turn rests on the pixels
        // the gesture really reported and not on the scripted path.
        Get<DragGestureSignal>().AddListener(g => moved += g.Phase == ContinuousGesturePhase.Updated ? g.DeltaMove.X : 0f);

        // Pressed on her, moved right in four steps; the release comes in the frame after the last.
        Play("Zorizi", "+1 path 4 {0} {1} 1100 {1}");
        Host.Step(5);
        // Turn takes the short way round: from 350 to 10 degrees, -340 + 540 = 200, and 200 - 180
        // gives 20.
        var turned = Turn(before, zorizi.LocalEulerAngles.Y);

        // Without this guard a drag that never registered would pass the next check as zero
        // against zero.
        Assert.True(moved > 50f, "the drag moved " + moved + " pixels");
        Assert.Equal(GameRoleSceneManager.TurnPerPixel * moved, turned, 1);
        // The neighbour is the control: only the model pressed may turn.
        Assert.Equal(other, dodod.LocalEulerAngles.Y, 3);

        Host.Step(15);
        Assert.Equal(0f, Turn(before, zorizi.LocalEulerAngles.Y), 1);
    }

    [Fact]
    public void Dressing_in_the_model_choice_never_overwrites_the_saved_outfit_which_other_scenes_save()
    {
        var record = Get<GameRecordStateModel>();
        // Saves a one-piece outfit that differs from what the main model wears, so an overwrite
        // can be seen.
        record.SetCharacterRecord(GameCharacterTypes.Diziz, ["dressup_hair_item_003"]);
        var data = Get<GameData>();

        data.currentSceneId = GameSceneId.Home;
        Dress.mCharacterController!.RequestChangeClothProcess();
        Assert.Equal(["dressup_hair_item_003"], record.GetCharacterRecordData.GetRecordClothesList());

        // The same call is made again with only the scene id changed, and now the outfit is saved.
        // This proves that the first result came from the scene and not from a call that never
        // saves.
        data.currentSceneId = GameSceneId.Dress;
        Dress.mCharacterController.RequestChangeClothProcess();
        Assert.NotEqual(["dressup_hair_item_003"], record.GetCharacterRecordData.GetRecordClothesList());
    }

    [Fact]
    public void Leaving_the_scene_removes_the_four_models_and_gives_the_main_model_back_its_animation()
    {
        // An empty scene is enough, since only the unloading of Home is under test.
        EngineScenes.Register("Elsewhere", _ => { });
        EngineScenes.LoadNow("Elsewhere");
        Host.Step(2);

        Assert.Equal([GamePlayerDressController.MainCharacterName], Dress.Characters.Keys);
        // The main model outlives the scene, and her animation component must be enabled again
        // once Home is gone.
        Assert.True(Dress.mCharacterController!.GetComponent<GameAnimtorController>()!.Enabled);
        Assert.True(Dress.mCharacterTrans!.IsAlive);
    }
}

/// <summary>The four models of the Home scene made from the game's own doll, posed as the stage poses them.</summary>
public class HomeStagePoseTests : GameFixture
{
    protected override bool WithTitle => false;

    private readonly GameRoleSceneManager _home;

    public HomeStagePoseTests()
    {
        Start();
        // Registered before the scene loads, because the models are made from this template while
        // it starts.
        Resources.Register(WardrobeContent.DollTemplate, () => WardrobeContent.BuildDoll());
        EngineScenes.LoadNow(HomeScene.Name);
        Host.Step();
        _home = SceneObject.FindFirst<GameRoleSceneManager>()!;
        Assert.True(StepUntil(() => _home.ModelsReady), "the four models were not made");
    }

    [Fact]
    public void Every_pose_a_model_plays_keeps_her_hands_within_half_the_way_to_her_neighbour()
    {
        // The models stand side by side; a hand swung out sideways reaches into the next model's place. A model
        // plays her idle, the blend of dress-up poses and, when chosen, her click: each is sampled all along.
        var xs = _home.rolePosX;
        var over = new List<string>();
        for (var i = 0; i < xs.Length; i++)
        {
            // Her place reaches half the way to each neighbour; at an end of the row, as far out as in.
            var left = 0.5f * (i > 0 ? xs[i] - xs[i - 1] : xs[1] - xs[0]);
            // For a model at 998.8 between 996.5 and 1001.2, left is 1.15 and right is 1.2. The
            // last one, at 1003.8 with a neighbour at 1001.2, gets 1.3 on both sides.
            var right = 0.5f * (i < xs.Length - 1 ? xs[i + 1] - xs[i] : xs[i] - xs[i - 1]);
            var name = _home.roleName[i];
            var model = SceneObject.Find(name + "_Parent")!.FindChild(name)!;
            var layer = model.GetComponent<Animator>()!.RuntimeAnimatorController!.Layers[0];
            var tree = Assert.IsType<BlendTree>(layer.FindState("Blend Tree")!.Motion);
            // Gathers the blend tree's clips plus idle and click. The count of 7 below means five
            // blend poses, and stops the test from quietly sampling fewer.
            var clips = tree.Children.Select(c => c.Motion).Append(layer.FindState("idle")!.Motion).Append(layer.FindState("click")!.Motion)
                .Select(m => Assert.IsType<AnimationClip>(m)).ToList();
            var bones = DollRig.Bones.ToDictionary(b => b.Name, b => model.SelfAndDescendants(includeInactive: true).First(o => o.Name == b.Name));

            Assert.Equal(7, clips.Count);
            foreach (var clip in clips)
            {
                // Both ends are included, which makes 41 samples; a clip of one second is read
                // every 0.025 s.
                for (var k = 0; k <= 40; k++)
                {
                    foreach (var bone in bones.Values)
                    {
                        // A clip need not move every bone, so each is reset first; otherwise a
                        // rotation from the previous sample or clip would leak into this one.
                        bone.LocalRotation = Quaternion.Identity;
                    }

                    var time = clip.Length * k / 40f;
                    clip.SampleAnimation(model, time);
                    foreach (var hand in new[] { true, false })
                    {
                        // The fingertips, about half a forearm beyond the wrist.
                        var wrist = bones[DollRig.Side("Hand", hand)].Position;
                        // Extends the line from forearm to hand by 0.55 of its length: with the
                        // forearm at x = 0.4 and the hand at 0.6, the tip is at 0.71.
                        var tip = wrist + (wrist - bones[DollRig.Side("Forearm", hand)].Position) * 0.55f;
                        // Offsets are taken from her own place, and Min and Max make the check
                        // work whichever way the hand points.
                        var (from, to) = (MathF.Min(wrist.X, tip.X) - xs[i], MathF.Max(wrist.X, tip.X) - xs[i]);
                        if (from <= -left || to >= right)
                        {
                            over.Add($"{name}, {clip.Name} at {time:0.00} s: the {(hand ? "left" : "right")} hand from {from:0.00} to {to:0.00}, her place from {-left:0.00} to {right:0.00}");
                        }
                    }
                }
            }
        }

        // Breaches are collected instead of failing at the first, so one run names each pose and
        // time that needs attention.
        Assert.True(over.Count == 0, string.Join('\n', over));
    }
}
