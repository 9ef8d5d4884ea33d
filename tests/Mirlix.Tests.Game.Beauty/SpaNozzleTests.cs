/*
 * Drives one nozzle view in a started game fixture, by direct calls and by dispatched signals, and
 * checks how it counts hits, fades in the water material, erases on the face and follows the
 * pointer. The constructor registers the water materials before the nozzle is created and steps
 * the host once before subscribing. Its listeners write the over, clean and select signals as
 * strings into one shared list, so a test compares their order as well as their number. Tests move
 * time on with Host.Step and Host.StepSeconds, so fades and slides can be checked against exact
 * numbers.
 */
using System.Numerics;
using Mirlix.Game.Beauty;
using Mirlix.Game.Beauty.Spa;
using Mirlix.Game.Content.Data;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;
using LogCapture = Mirlix.Testing.LogCapture;

namespace Mirlix.Tests.Game.Beauty;

public sealed class SpaNozzleTests : GameFixture
{
    private readonly GameSpaNozzleItemView _nozzle;
    private readonly List<string> _sent = new();

    public SpaNozzleTests()
    {
        Start();
        Resources.Register("Spa/spa_water_001", new Material(Shader.Unlit) { Name = "water 1", Color = new Color(0.2f, 0.4f, 0.6f, 1f) });
        Resources.Register("Spa/spa_water_002", new Material(Shader.Unlit) { Name = "water 2", Color = new Color(0.2f, 0.4f, 0.6f, 1f) });
        _nozzle = new SceneObject("nozzle").AddComponent<GameSpaNozzleItemView>();
        Host.Step();
        Get<SpaCategoryOverSignal>().AddListener(c => _sent.Add("over " + c));
        Get<SpaCleanMainPaintSignal>().AddListener(c => _sent.Add("clean " + c));
        Get<UICategoryButtonSelectByNameSignal>().AddListener(n => _sent.Add("select " + n));
    }

    private GameData Data => Get<GameData>();

    [Fact]
    public void Water_counts_only_after_the_foam_and_the_hit_after_the_last_point_finishes_the_step()
    {
        Get<ShowOrHideSpaPlateSignal>().Dispatch(true, AssetCategoryType.Spa_Cleanser);
        var capture = new LogCapture();

        // The foam still misses a point: spraying restarts both counts.
        Data.listSpaPaintPos!.RemoveRange(0, 5);
        // The foam list is not empty here, so even a hit right on a target point takes nothing
        // off: both lists come back with six points.
        _nozzle.CheckHitOverPos(GameSpaNozzleItemView.TargetPoints[0]);
        Assert.Equal((6, 6), (Data.listSpaPaintPos.Count, Data.listSpaNozzlePos!.Count));

        // An empty foam list is the precondition for counting water hits. The hit that follows is
        // out of reach of the target points and logs nothing.
        Data.listSpaPaintPos.Clear();
        _nozzle.CheckHitOverPos(new Vector2(0.9f, 0.1f));
        // The points go in reverse, so their order does not matter, and each hit lies about 0.064
        // away from its point, which is still in reach. The logged number is what remains: 5 after
        // the first hit, 0 after the sixth.
        foreach (var point in GameSpaNozzleItemView.TargetPoints.Reverse())
        {
            _nozzle.CheckHitOverPos(point + new Vector2(0.05f, 0.04f));
        }

        Assert.Equal(["nozz num 5", "nozz num 4", "nozz num 3", "nozz num 2", "nozz num 1", "nozz num 0"], capture.Warnings);
        Assert.Empty(_sent);

        // With no points left, a hit finishes the step wherever it lands. The second one must not
        // send the signals again.
        _nozzle.CheckHitOverPos(new Vector2(0.9f, 0.1f));
        _nozzle.CheckHitOverPos(new Vector2(0.9f, 0.1f));

        Assert.Equal(["over Spa_Cleanser", "clean Spa_Cleanser"], _sent);
        Assert.True(_nozzle.isCategoryFinished);
    }

    [Theory]
    [InlineData(GameCharacterTypes.Ruv, "water 1")]
    [InlineData(GameCharacterTypes.Diziz, "water 2")]
    public void The_wet_look_is_added_once_and_rises_half_a_step_per_second(GameCharacterTypes role, string water)
    {
        Data.curRole = role;
        var face = MakeupControllerTests.Face();
        Get<GameMakeupController>().SetMakeupTarget(face, "_DetailTex1");

        // Set up twice on purpose: the renderer must still hold two materials, its own and one
        // water material.
        _nozzle.InitPaintData();
        _nozzle.InitPaintData();

        var materials = face.GetComponent<SkinnedMeshRenderer>()!.SharedMaterials;
        Assert.Equal(2, materials.Length);
        Assert.Same(_nozzle.waterMat, materials[1]);
        Assert.Equal(water, _nozzle.paintWaterMat!.Name);
        // The registered material has alpha 1, but the one on the face starts at 0 and keeps the
        // red, green and blue.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), _nozzle.waterMat!.Color);

        // One frame of 0.2 s at half a unit per second gives alpha 0.1.
        Host.Step(1, 0.2f);
        _nozzle.AddWaterColorAlpha(true);
        Assert.Equal(0.1f, _nozzle.waterMat.Color.A, 4);
        // Twenty frames of 0.1 s would add 1.0 to the 0.1 already there, so the exact 1 below
        // shows the cap. Passing false afterwards drops the alpha to 0 in one call.
        for (var i = 0; i < 20; i++)
        {
            Host.Step(1, 0.1f);
            _nozzle.AddWaterColorAlpha(true);
        }

        Assert.Equal(1f, _nozzle.waterMat.Color.A);
        _nozzle.AddWaterColorAlpha(false);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), _nozzle.waterMat.Color);
    }

    [Fact]
    public void Washing_erases_where_the_ray_meets_the_face_and_a_move_under_two_pixels_does_nothing()
    {
        var camera = MakeupControllerTests.HeadAndCamera(mainCamera: false);
        var controller = Get<GameMakeupController>();
        controller.SetMakeupTarget(MakeupControllerTests.Face(), "_DetailTex1");
        // The camera was made without being the main one, so the nozzle gets it by hand before it
        // casts rays.
        _nozzle.mainCamera = camera;
        _nozzle.curCategoryType = AssetCategoryType.Spa_Cleanser;
        _nozzle.InitPaintData();
        _nozzle.InitEraseData();
        Host.Step(1, 0.2f);
        var centre = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0f);

        _nozzle.ProcessMakeupUpdate(centre);
        var alpha = _nozzle.waterMat!.Color.A;
        // This move is about 1.4 pixels long. The water alpha would rise again if the update ran,
        // so an unchanged alpha shows that the call was skipped.
        _nozzle.ProcessMakeupUpdate(centre + new Vector3(1f, 1f, 0f));

        var kit = controller.MakeupKit!;
        Assert.True(kit.IsPainting);
        Assert.True(kit.IsEraseMode);
        Assert.Equal((7, 150f), (kit.CurrentCanvasLayer!.LayerId, kit.CurrentBrush!.Size));
        Assert.Equal(0.1f, alpha, 4);
        Assert.Equal(alpha, _nozzle.waterMat.Color.A);

        // Near the corner of the screen the ray misses the face, and that ends the stroke.
        _nozzle.ProcessMakeupUpdate(new Vector3(3f, 3f, 0f));

        Assert.False(kit.IsPainting);
    }

    [Fact]
    public void It_shows_for_its_two_steps_and_after_a_finish_letting_go_selects_the_next_step()
    {
        Get<ShowOrHideSpaPlateSignal>().Dispatch(true, AssetCategoryType.Spa_Mask);
        Host.StepSeconds(0.3f);
        Near(_nozzle.showPos, _nozzle.SceneObject.LocalPosition);

        // Steam is not a nozzle step: the nozzle slides away but keeps Spa_Mask as its category,
        // which the selection further down depends on.
        Get<ShowOrHideSpaPlateSignal>().Dispatch(true, AssetCategoryType.Spa_Steam);
        Host.StepSeconds(0.3f);
        Near(_nozzle.hidePos, _nozzle.SceneObject.LocalPosition);
        Assert.Equal(AssetCategoryType.Spa_Mask, _nozzle.curCategoryType);

        // A z of -1 means the pointer was let go. The step is unfinished, so no next step is
        // selected.
        Get<MoveModelByPosSignal>().Dispatch(_nozzle.SceneObject, new Vector3(0, 0, -1));
        Assert.Empty(_sent);

        _nozzle.isCategoryFinished = true;
        Data.listSpaOverCategory.Add(AssetCategoryType.Spa_Mask);
        Get<MoveModelByPosSignal>().Dispatch(_nozzle.SceneObject, new Vector3(0, 0, -1));

        Assert.Equal(["select Spa_Pimple"], _sent);
        Near(_nozzle.showPos, _nozzle.SceneObject.LocalPosition);
    }

    [Fact]
    public void Dragging_starts_the_water_and_turns_the_doll_to_the_camera_and_letting_go_stops_it()
    {
        var statuses = new List<bool>();
        Get<SpaNozzleStatusSignal>().AddListener(statuses.Add);
        var water = new SceneObject("water");
        water.SetParent(_nozzle.SceneObject, keepWorld: false);
        _nozzle.waterParticel = water.AddComponent<ParticleSystem>();
        // Without this the particles could already be playing, and IsPlaying would prove nothing
        // about the drag.
        _nozzle.waterParticel.PlayOnAwake = false;
        // The camera stands on the positive X axis, so a doll that faces it has a forward vector
        // close to UnitX; a dot product above 0.99 allows about 8 degrees. The turn takes time,
        // hence the two seconds.
        var camera = new SceneObject("Main Camera") { LocalPosition = new Vector3(1f, 0f, 0f) }.AddComponent<Camera>();
        _nozzle.mainCamera = camera;
        var doll = Dress.CreateNewCharaterTrans(GameSpaSceneManager.DollName, DressPersonType.mirl, 0)!;

        Get<MoveModelByPosSignal>().Dispatch(_nozzle.SceneObject, new Vector3(100f, 100f, 0f));
        // A second move in the same drag must not report the status again: the list holds a single
        // true.
        Get<MoveModelByPosSignal>().Dispatch(_nozzle.SceneObject, new Vector3(120f, 100f, 0f));

        Assert.True(_nozzle.waterParticel.IsPlaying);
        Assert.Equal([true], statuses);
        Assert.True(doll.IsFacingCamera);
        Host.StepSeconds(2f);
        Assert.True(Vector3.Dot(doll.SceneObject.Forward, Vector3.UnitX) > 0.99f, $"the doll faces {doll.SceneObject.Forward}");

        Get<MoveModelByPosSignal>().Dispatch(_nozzle.SceneObject, new Vector3(0f, 0f, -1f));

        Assert.False(_nozzle.waterParticel.IsPlaying);
        Assert.Equal([true, false], statuses);
    }

    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-6f, $"{actual} is not {expected}");
}
