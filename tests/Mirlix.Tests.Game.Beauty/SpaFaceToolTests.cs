using System.Numerics;
using Mirlix.Game.Beauty;
using Mirlix.Game.Beauty.Paint;
using Mirlix.Game.Beauty.Spa;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Game.Content.Signals;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Beauty;

/// <summary>
/// The spa's tools on the real doll of each model: the tool is put where its step's target is on her face as it is
/// drawn, through the event system, and the result is looked for there.
/// </summary>
public sealed class SpaFaceToolTests : FaceSceneFixture
{
    private GameSpaSceneManager Spa => SceneObject.FindAll<GameSpaSceneManager>().Single();

    private SceneObject Doll => Spa.mCharacterTrans!;

    private void OpenSpa(GameCharacterTypes model) => Open("Spa", model, () => SceneObject.FindAll<GameSpaSceneManager>().FirstOrDefault()?.DollReady == true);

    /// <summary>Selects a step from the bar and waits for its tools on the plate.</summary>
    private void Select(string step)
    {
        Get<UICategoryButtonSelectByNameSignal>().Dispatch(step);
        Frames(20);
    }

    private static T Tool<T>(AssetCategoryType step)
        where T : GameSpaToolView => SceneObject.FindAll<T>().First(t => t.targetCategoryType == step);

    /// <summary>Takes a plate tool: the finger presses on it. Answers where its working point is from the finger.</summary>
    private Vector2 Take(GameSpaToolView tool)
    {
        Press(ScreenOf(tool.uiCamera, tool.SceneObject.Position));
        MoveTo(Touch.At + new Vector2(-40f, 40f), 4);
        return tool.WorkingPointOnScreen() - Touch.At;
    }

    /// <summary>Sweeps the tool's working point across a face point, left to right a little below its middle, as a
    /// player rubs over it.</summary>
    private void SweepOver(Vector2 uv, Vector2 tip)
    {
        var below = new Vector2(0f, -7f);
        var target = OnScreen(Doll, uv);
        MoveTo(target - tip + below - new Vector2(30f, 0f), 6);
        for (var x = -30f; x <= 30f; x += 6f)
        {
            target = OnScreen(Doll, uv);
            MoveTo(target - tip + below + new Vector2(x, 0f));
        }
    }

    /// <summary>Takes a plate tool, sweeps its working point over each face point in turn, lets it go and lets the scene
    /// settle for <paramref name="frames"/> frames.</summary>
    private void SweepWith(GameSpaToolView tool, IEnumerable<Vector2> points, int frames)
    {
        var tip = Take(tool);
        foreach (var point in points)
        {
            SweepOver(point, tip);
        }

        Release();
        Frames(frames);
    }

    /// <summary>The main kit's pixel index of a face texture point.</summary>
    private static int PixelOf(MirlMakeupPaintKit kit, Vector2 uv)
    {
        var texture = kit.TargetTexture!;
        var x = Math.Clamp((int)(uv.X * texture.Width), 0, texture.Width - 1);
        var y = Math.Clamp((int)(uv.Y * texture.Height), 0, texture.Height - 1);
        return y * texture.Width + x;
    }

    private static byte LayerAlpha(MirlMakeupPaintKit kit, MakeupStepType layer, Vector2 uv) =>
        kit.SortedCanvasLayers.Single(l => l.LayerId == (int)layer)[PixelOf(kit, uv)].A;

    /// <summary>The face's picture around a point: the pixels within 10 texels of it.</summary>
    private static Color32[] Around(MirlMakeupPaintKit kit, Vector2 uv)
    {
        var texture = kit.TargetTexture!;
        var centre = PixelOf(kit, uv);
        var (cx, cy) = (centre % texture.Width, centre / texture.Width);
        var pixels = new List<Color32>();
        for (var y = -10; y <= 10; y++)
        {
            for (var x = -10; x <= 10; x++)
            {
                if (x * x + y * y <= 100)
                {
                    pixels.Add(kit.TargetPixels[(cy + y) * texture.Width + cx + x]);
                }
            }
        }

        return pixels.ToArray();
    }

    /// <summary>How much the picture changed: the mean over the pixels of the sum of the colour channels' differences.</summary>
    private static double Change(Color32[] a, Color32[] b) =>
        a.Zip(b, (p, q) => Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B)).Average();

    /// <summary>She holds no wince: the pain look is off and she is out of its pose.</summary>
    private void NoWince()
    {
        var animator = Doll.GetComponent<Animator>()!;
        Assert.False(animator.GetBool(GameAnimtorController.FacePain), "the pain look is still on");
        Assert.False(animator.GetCurrentAnimatorStateInfo(0).IsName("pain"), "she still winces");
    }

    [Theory]
    [InlineData(GameCharacterTypes.Ruv)]
    [InlineData(GameCharacterTypes.Diziz)]
    [InlineData(GameCharacterTypes.Dodod)]
    [InlineData(GameCharacterTypes.Zorizi)]
    public void Every_pimple_pops_under_the_needle_and_the_swab_clears_it(GameCharacterTypes model)
    {
        OpenSpa(model);
        Select("Spa_Pimple");

        // The cleanser and the mask come first on the road: their dirt is gone by the time of the pimples.
        Get<SpaCleanMainPaintSignal>().Dispatch(AssetCategoryType.Spa_Cleanser);
        Get<SpaCleanMainPaintSignal>().Dispatch(AssetCategoryType.Spa_Mask);
        var kit = Get<GameMakeupController>().MainMakeupKit!;
        var before = GameData.mRandPimplePos.Select(p => Around(kit, p)).ToArray();

        // The needle swept over each pimple in turn pops it: the pimple goes, only its faint mark stays.
        SweepWith(Tool<GameSpaPaintItemView>(AssetCategoryType.Spa_Pimple), GameData.mRandPimplePos, 30);
        Assert.Empty(Data.listPimeplePos);
        for (var k = 0; k < before.Length; k++)
        {
            var pimple = GameData.mRandPimplePos[k];
            Assert.Equal(0, LayerAlpha(kit, MakeupStepType.Pimple, pimple));
            var change = Change(before[k], Around(kit, pimple));
            Assert.True(change > 25, "pimple " + k + " still looks the same: " + change);
        }

        // Let go, she faces the camera again instead of holding her wince.
        NoWince();

        // The swab wipes each mark; the last one finishes both steps.
        SweepWith(Tool<GameSpaPaintItemView>(AssetCategoryType.Spa_PimpleSwab), GameData.mRandPimplePos, 30);
        Assert.Empty(Data.listPimepleSwabPos);
        Assert.All(GameData.mRandPimplePos, p => Assert.Equal(0, LayerAlpha(kit, MakeupStepType.PimpleSwab, p)));
        Assert.Contains(AssetCategoryType.Spa_Pimple, Data.listSpaOverCategory);
        NoWince();
    }

    [Fact]
    public void A_stroke_that_pops_a_pimple_on_its_way_leaves_her_wincing_however_far_it_goes_on()
    {
        OpenSpa(GameCharacterTypes.Ruv);
        Select("Spa_Pimple");
        var needle = Tool<GameSpaPaintItemView>(AssetCategoryType.Spa_Pimple);
        var tip = Take(needle);
        var pimple = GameData.mRandPimplePos[0];
        var below = new Vector2(0f, -7f);
        MoveTo(OnScreen(Doll, pimple) - tip + below - new Vector2(24f, 0f), 6);
        var left = Data.listPimeplePos.Count;

        // One touch event carries the needle over the pimple and on across her face.
        MoveTo(OnScreen(Doll, pimple) - tip + below + new Vector2(24f, 0f));
        Assert.True(Data.listPimeplePos.Count < left, "the stroke popped nothing");
        Assert.True(Doll.GetComponent<Animator>()!.GetBool(GameAnimtorController.FacePain), "the pop's wince was taken back");
        Release();
    }

    public static TheoryData<GameCharacterTypes> Models => new()
    {
        GameCharacterTypes.Ruv, GameCharacterTypes.Diziz, GameCharacterTypes.Dodod, GameCharacterTypes.Zorizi,
    };

    /// <summary>Where a canvas object is on the screen.</summary>
    private static Vector2 OnCanvas(GameSpaToolView tool) => ScreenOf(tool.uiCamera, tool.SceneObject.Position);

    /// <summary>Picks a plate item up, carries it onto a face point and lets go there; the item settles.</summary>
    private void PutOn(GameSpaToolView item, Vector2 uv)
    {
        Press(OnCanvas(item));
        MoveTo(OnScreen(Doll, uv), 8);
        Release();
        Frames(15);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Cucumber_slices_let_go_over_her_eyes_rest_on_her_eyes(GameCharacterTypes model)
    {
        OpenSpa(model);
        Select("Spa_Mask");
        var slices = SceneObject.FindAll<GameSpaDropItemView>().ToList();
        Assert.Equal(2, slices.Count);

        for (var i = 0; i < 2; i++)
        {
            PutOn(slices[i], FaceMap.Side(FaceMap.Eye, i == 0 ? 1f : -1f).Uv);
        }

        foreach (var side in new[] { 1f, -1f })
        {
            var eye = OnScreen(Doll, FaceMap.Side(FaceMap.Eye, side).Uv);
            var nearest = slices.Min(s => Vector2.Distance(OnCanvas(s), eye));
            Assert.True(nearest < 12f, model + ": no slice on the eye at " + eye + ", the nearest is " + nearest + " px away");
        }

        Assert.True(Data.spaDropItemInUse);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void A_nose_strip_let_go_over_her_nose_lies_on_her_nose_and_cleans_it(GameCharacterTypes model)
    {
        OpenSpa(model);
        Select("Spa_Nosestrip");
        var strip = SceneObject.FindAll<GameSpaDropPaintItemView>().First();

        PutOn(strip, FaceMap.NoseStrip.Uv);

        var nose = OnScreen(Doll, FaceMap.NoseStrip.Uv);
        Assert.True(Vector2.Distance(OnCanvas(strip), nose) < 10f, model + ": the strip lies at " + OnCanvas(strip) + ", the nose at " + nose);
        var kit = Get<GameMakeupController>().MainMakeupKit!;
        Assert.Equal(0, LayerAlpha(kit, MakeupStepType.Nosestrip, FaceMap.NoseTip.Uv));
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void The_eye_pouch_hint_rings_the_puffiness_under_her_eyes_and_the_roller_takes_it_away(GameCharacterTypes model)
    {
        OpenSpa(model);
        Select("Spa_Pouch");

        var rings = SceneObject.FindAll<FaceAnchorView>().Where(r => r.SceneObject.Name.StartsWith("Tip_Yandai", StringComparison.Ordinal))
            .Select(r => ScreenOf(Camera.Main, r.SceneObject.Position)).ToList();
        Assert.Equal(2, rings.Count);
        foreach (var side in new[] { 1f, -1f })
        {
            var under = OnScreen(Doll, FaceMap.Side(FaceMap.UnderEye, side).Uv);
            Assert.Contains(rings, r => Vector2.Distance(r, under) < 4f);
        }

        SweepWith(Tool<GameSpaPaintItemView>(AssetCategoryType.Spa_Pouch), SpaPaintSteps.PouchPoints, 10);
        Assert.Contains(AssetCategoryType.Spa_Pouch, Data.listSpaOverCategory);
        var kit = Get<GameMakeupController>().MainMakeupKit!;
        Assert.All(FaceMap.PouchPoints, p => Assert.Equal(0, LayerAlpha(kit, MakeupStepType.Pouch, p.Uv)));
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void The_shower_head_rests_beside_the_face_it_washes(GameCharacterTypes model)
    {
        OpenSpa(model);
        Select("Spa_Cleanser");
        Frames(30);

        var camera = Camera.Main!;
        var face = FaceSurface.FindFace(Doll)!;
        var faceRight = face.SkinWorld().ToArray().Max(p => camera.WorldToScreenPoint(p).X);
        var nozzle = SceneObject.FindAll<GameSpaNozzleItemView>().Single().SceneObject;
        var nozzleLeft = nozzle.GetComponentsInChildren<MeshFilter>()
            .Where(f => f.SceneObject.Name != "Hose")
            .SelectMany(f => f.SharedMesh!.Vertices.Select(v => camera.WorldToScreenPoint(f.SceneObject.TransformPoint(v)).X))
            .Min();
        Assert.True(nozzleLeft > faceRight, model + ": the shower head reaches " + nozzleLeft + ", over the face that ends at " + faceRight);
        Assert.InRange(ScreenOf(camera, nozzle.Position).X, 0f, Screen.Width);
    }

    /// <summary>Where the shower's head is drawn on the screen: the middle of its outline, and half its width.</summary>
    private static (Vector2 Centre, float Radius) HeadOnScreen(GameSpaNozzleItemView nozzle)
    {
        var camera = Camera.Main!;
        var head = nozzle.SceneObject.FindChild("Head")!;
        var points = head.GetComponent<MeshFilter>()!.SharedMesh!.Vertices.Select(v => camera.WorldToScreenPoint(head.TransformPoint(v))).ToArray();
        var (left, right) = (points.Min(p => p.X), points.Max(p => p.X));
        var (low, high) = (points.Min(p => p.Y), points.Max(p => p.Y));
        return (new Vector2((left + right) / 2f, (low + high) / 2f), (right - left) / 2f);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void The_shower_taken_by_its_head_and_swept_over_the_foamed_face_rinses_it(GameCharacterTypes model)
    {
        OpenSpa(model);
        Select("Spa_Cleanser");
        Frames(30);
        SweepWith(Tool<GameSpaPaintItemView>(AssetCategoryType.Spa_Cleanser), GameSpaNozzleItemView.TargetPoints, 10);
        Assert.Empty(Data.listSpaPaintPos!);

        // The shower is taken by the edge of its head, the finger setting off towards the face.
        var nozzle = SceneObject.FindAll<GameSpaNozzleItemView>().Single();
        var (centre, radius) = HeadOnScreen(nozzle);
        Press(centre - new Vector2(radius * 0.8f, 0f));
        MoveTo(Touch.At - new Vector2(24f, 0f), 3);
        Assert.Same(nozzle.SceneObject, Spa.dragHitObj);

        // Its head, as drawn, is swept across each foamed point: its water lands there and rinses it.
        foreach (var point in GameSpaNozzleItemView.TargetPoints)
        {
            SweepOver(point, HeadOnScreen(nozzle).Centre - Touch.At);
        }

        // Over the middle of her face, the water leaves the head for the point the shower washes.
        MoveTo(OnScreen(Doll, FaceMap.NoseTip.Uv) - (HeadOnScreen(nozzle).Centre - Touch.At), 4);
        var water = nozzle.waterParticel!.SceneObject;
        Assert.True(Get<GameMakeupController>().FaceCollider!.Raycast(new Ray(water.Position, water.Forward), out var landing, 1f), "the water misses her face");
        var washed = Touch.At + new Vector2(0f, GameSpaNozzleItemView.WashLift);
        var landed = ScreenOf(Camera.Main, landing.Point);
        Assert.True(Vector2.Distance(landed, washed) < 20f, model + ": the water lands at " + landed + ", the shower washes at " + washed);
        Release();
        Frames(10);
        Assert.Contains(AssetCategoryType.Spa_Cleanser, Data.listSpaOverCategory);
    }

    [Fact]
    public void The_shower_head_s_place_is_worked_out_without_garbage_and_again_for_a_moved_camera()
    {
        OpenSpa(GameCharacterTypes.Ruv);
        Select("Spa_Cleanser");
        Frames(30);

        var nozzle = SceneObject.FindAll<GameSpaNozzleItemView>().Single();
        var place = nozzle.ClearOfFace()!.Value;
        var again = new Vector3?[10];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < again.Length; i++)
        {
            again[i] = nozzle.ClearOfFace();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(again, p => Assert.Equal(place, p));

        // The camera moves aside: the place is that of the new view, the head as far right of the face as before.
        var camera = Camera.Main!;
        var gap = Gap(camera, nozzle, place);
        camera.SceneObject.Position += camera.SceneObject.Right * 0.002f;
        var moved = nozzle.ClearOfFace()!.Value;
        Assert.NotEqual(place, moved);
        Assert.InRange(Gap(camera, nozzle, moved), gap - 1f, gap + 1f);
        Assert.InRange(gap, GameSpaNozzleItemView.FaceMargin - 4f, GameSpaNozzleItemView.FaceMargin + 4f);
    }

    /// <summary>Pixels between the face's right edge and the shower head's left edge with the head at <paramref name="place"/>.</summary>
    private float Gap(Camera camera, GameSpaNozzleItemView nozzle, Vector3 place)
    {
        nozzle.SceneObject.LocalPosition = place;
        var faceRight = FaceSurface.FindFace(Doll)!.SkinWorld().ToArray().Max(p => camera.WorldToScreenPoint(p).X);
        var nozzleLeft = nozzle.SceneObject.GetComponentsInChildren<MeshFilter>()
            .Where(f => f.SceneObject.Name != "Hose")
            .SelectMany(f => f.SharedMesh!.Vertices.Select(v => camera.WorldToScreenPoint(f.SceneObject.TransformPoint(v)).X))
            .Min();
        return nozzleLeft - faceRight;
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void The_spa_doll_keeps_the_model_s_eye_colour(GameCharacterTypes model)
    {
        OpenSpa(model);

        var own = Data.GameDesignDressInfos(model).Single(id => id.StartsWith("model_makeup_001_eyecolor_", StringComparison.Ordinal));
        var doll = Spa.characterController!;
        Assert.Equal(own, doll.GetDressupStatusDic[AssetCategoryType.Makeup_Eyecolor].targetAssetId);
    }

    [Fact]
    public void The_spa_doll_takes_the_eye_colour_the_model_wears_now()
    {
        // She had her eyes changed in the makeup room before the spa.
        const string Chosen = "model_makeup_001_eyecolor_009";
        Open("Spa", GameCharacterTypes.Diziz, () => SceneObject.FindAll<GameSpaSceneManager>().FirstOrDefault()?.DollReady == true, () =>
        {
            var main = Get<Mirlix.Game.Content.Model.GamePlayerDressController>().CreateMainCharacter(false)!;
            main.RequestNewClothByDesign(Chosen, false);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!main.IsAllClothReady && watch.Elapsed < TimeSpan.FromSeconds(20))
            {
                Frames(1);
            }
        });

        Assert.Equal(Chosen, Spa.characterController!.GetDressupStatusDic[AssetCategoryType.Makeup_Eyecolor].targetAssetId);
    }

    [Fact]
    public void A_finished_step_shows_done_on_the_bar_and_the_pimple_steps_show_it_together()
    {
        OpenSpa(GameCharacterTypes.Ruv);
        var buttons = SceneObject.FindAll<GameSpaCategoryView>().ToDictionary(b => b.selfCategoryData!.categoryName);
        Assert.All(buttons.Values, b => Assert.False(b.doneMark!.ActiveSelf));

        Get<SpaCategoryOverSignal>().Dispatch(AssetCategoryType.Spa_Steam);
        Get<SpaCategoryOverSignal>().Dispatch(AssetCategoryType.Spa_PimpleSwab);
        Frames(2);

        Assert.Equal(["Spa_Pimple", "Spa_Steam"], buttons.Where(b => b.Value.doneMark!.ActiveInHierarchy).Select(b => b.Key).Order(StringComparer.Ordinal));
    }
}
