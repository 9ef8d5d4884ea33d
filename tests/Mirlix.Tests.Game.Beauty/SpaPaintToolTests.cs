/*
 * Creates paint tools from templates, feeds them pointer events and drags, and reads back layer
 * pixels, the lists in GameData and the signals sent. The constructor builds the face, its head
 * mesh, the camera and both kits before any tool exists. ScreenOf turns a texture coordinate into
 * the screen point to drag to, so tests can speak in face coordinates. The pimple, pouch and
 * concealer tools erase from the main kit, while the foam tools paint on the controller's own kit.
 * Signals are recorded as strings in one list, which makes their order part of the checks.
 */
using System.Numerics;
using Mirlix.Game.Beauty;
using Mirlix.Game.Beauty.Paint;
using Mirlix.Game.Beauty.Spa;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Views;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;
using static Mirlix.Tests.Game.Beauty.PaintKitTests;
using LogCapture = Mirlix.Testing.LogCapture;

namespace Mirlix.Tests.Game.Beauty;

/// <summary>The spa's paint tools on a flat 512 x 512 face straight in front of the camera.</summary>
public sealed class SpaPaintToolTests : GameFixture
{
    private const int Size = 512;
    /// <summary>
    /// World width of the whole face: a step of 0.1 in texture coordinates is 0.001 in the world.
    /// The head mesh quad and ScreenOf must both use this value, or the rays would hit other
    /// coordinates.
    /// </summary>
    private const float FaceWidth = 0.01f;

    private readonly List<string> _sent = new();
    private readonly Camera _camera;
    private readonly SceneObject _face;
    private readonly GameMakeupController _controller;
    private readonly MirlMakeupPaintKit _main;
    /// <summary>
    /// Opaque in every pixel, so a stamp covers its full square and its width can be counted
    /// exactly.
    /// </summary>
    private readonly Texture2D _solid = Texture(4, 4, (_, _) => new Color32(0, 0, 0, 255));

    public SpaPaintToolTests()
    {
        Start();
        Resources.Register(GameMakeupController.HeadMeshPath, () =>
        {
            var head = SceneObject.CreateTemplate("head_mesh");
            head.AddComponent<SkinnedMeshRenderer>().SharedMesh = Primitives.Quad(FaceWidth, FaceWidth);
            return head;
        });
        Resources.Register("Spa/pimple_003", Texture(2, 2, (_, _) => new Color32(1, 1, 1, 255)));
        Resources.Register("Spa/pimple_004", Texture(2, 2, (_, _) => new Color32(2, 2, 2, 255)));
        // The kernel's own main camera looks at the face.
        _camera = Camera.Main ?? new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        _camera.SceneObject.Position = new Vector3(0f, 0.0021f, -0.1f);
        _camera.SceneObject.Rotation = Quaternion.Identity;
        // The face is 0.1 in front of the camera, so the near plane has to lie closer than that.
        _camera.NearClip = 0.01f;
        _face = new SceneObject("face");
        var material = new Material(Shader.LitFace) { MainTexture = Texture(Size, Size, Origin) };
        material.SetTexture("_DetailTex1", Texture(Size, Size, (_, _) => default));
        _face.AddComponent<SkinnedMeshRenderer>().SharedMaterial = material;
        _controller = Get<GameMakeupController>();
        _controller.SetMakeupTarget(_face, "_DetailTex1");
        _main = new MirlMakeupPaintKit(_face, null);
        // Tools reach the main texture through the controller, so the kit must be set there before
        // a tool is used.
        _controller.MainMakeupKit = _main;
        Get<SpaCategoryOverSignal>().AddListener(c => _sent.Add("over " + c));
        // Scores a reported step as it comes in, so that tests can read SPAScore and
        // listSpaOverCategory after a finish.
        Get<SpaCategoryOverSignal>().AddListener(c => GameSpaSceneManager.ScoreStep(Data, c));
        Get<SpaCleanMainPaintSignal>().AddListener(c => _sent.Add("clean " + c));
        Get<UICategoryButtonSelectByNameSignal>().AddListener(n => _sent.Add("select " + n));
        Get<ShowOrHideToolTipSignal>().AddListener((c, shown) => _sent.Add((shown ? "tip " : "untip ") + c));
        Data.InitSpaToolsData();
    }

    private GameData Data => Get<GameData>();

    [Fact]
    public void A_pop_takes_the_first_pimple_in_reach_and_stamps_on_its_own_position()
    {
        // The layer starts opaque, so any alpha below 255 on it was erased by the tool.
        Fill(_main, (int)MakeupStepType.Pimple);
        // The first two pimples lie 0.009 to either side of the touch, both in reach. Order in the
        // list decides between them, and one drag takes just one.
        Data.listPimeplePos = [new Vector2(0.509f, 0.5f), new Vector2(0.491f, 0.5f), new Vector2(0.3f, 0.3f)];
        var tool = Tool(AssetCategoryType.Spa_Pimple);
        tool.OnPointerDown(Pointer(0.5f, 0.5f));

        tool.DragTo(ScreenOf(0.5f, 0.5f));

        Assert.Equal([new Vector2(0.491f, 0.5f), new Vector2(0.3f, 0.3f)], Data.listPimeplePos);
        Assert.Equal([0], tool.listRemovePimple);
        // Reads the middle row, 256, of the current layer and collects the erased columns. The
        // opaque brush must leave exactly 32 of them.
        var erased = Enumerable.Range(0, Size).Where(x => _main.CurrentCanvasLayer![Size / 2 * Size + x].A < 255).ToList();
        Assert.Equal(32, erased.Count);
        // Centred on the pimple (260.6), not on the touch (256).
        Assert.InRange(erased.Average() + 0.5, 0.509 * Size - 1, 0.509 * Size + 1);
        Assert.True(_main.IsEraseMode);

        // A touch with no pimple in reach pops nothing and runs no check.
        tool.DragTo(ScreenOf(0.7f, 0.7f));
        Assert.Equal(2, Data.listPimeplePos.Count);
        Assert.DoesNotContain(_sent, s => s.StartsWith("over", StringComparison.Ordinal));
    }

    [Fact]
    public void The_pimples_wait_for_their_marks_and_the_last_swab_finishes_both_and_selects_the_nose_strip()
    {
        // The tag has to be known before an object can carry it. The burst and the particle camera
        // are created before the tools, which have already found them when they come back from
        // Tool.
        Tags.Register(GameSpaPaintItemView.ParticleCameraTag);
        var burst = new SceneObject(GameSpaPaintItemView.PimpleParticleName).AddComponent<ParticleSystem>();
        var lens = new SceneObject("particles") { Tag = GameSpaPaintItemView.ParticleCameraTag }.AddComponent<Camera>();
        var pimples = Tool(AssetCategoryType.Spa_Pimple);
        var swab = Tool(AssetCategoryType.Spa_PimpleSwab);
        Assert.Same(burst, pimples.singleEffectParticle);
        Assert.Same(lens, swab.particleCamera);

        pimples.OnPointerDown(Pointer(0.5f, 0.5f));
        // Each drag lands 0.005 beside a pimple, still in reach. Going from last to first, the
        // index removed is the end of the shrinking list each time, hence 6 down to 0.
        foreach (var position in GameData.mRandPimplePos.Reverse())
        {
            pimples.DragTo(ScreenOf(position.X + 0.005f, position.Y));
        }

        // Letting go now must not finish the step: the pimples are gone but the swab has not
        // treated their marks.
        pimples.OnEndDrag(Pointer(0.5f, 0.5f));
        Assert.Empty(Data.listPimeplePos);
        Assert.Equal([6, 5, 4, 3, 2, 1, 0], pimples.listRemovePimple);
        Assert.True(burst.IsPlaying);
        Assert.DoesNotContain(_sent, s => s.StartsWith("over", StringComparison.Ordinal) || s.StartsWith("select", StringComparison.Ordinal));
        Assert.Contains(AssetCategoryType.Spa_Pimple, Data.listTipCategoryDatas);

        swab.OnPointerDown(Pointer(0.5f, 0.5f));
        foreach (var position in GameData.mRandPimplePos)
        {
            swab.DragTo(ScreenOf(position.X, position.Y));
        }

        // One more touch on a mark already treated, followed by the end of both drags, must add
        // neither a second over nor a second select.
        swab.DragTo(ScreenOf(GameData.mRandPimplePos[0].X, GameData.mRandPimplePos[0].Y));
        pimples.OnEndDrag(Pointer(0.5f, 0.5f));
        swab.OnEndDrag(Pointer(0.5f, 0.5f));

        // The filter drops the tip and untip entries; Spa_Nosestrip does not contain "tip" and
        // stays. Only the swab reports, yet the scoring marks the pimple step finished as well and
        // gives 300 for the pair.
        Assert.Equal(["over Spa_PimpleSwab", "select Spa_Nosestrip"], _sent.Where(s => !s.Contains("tip", StringComparison.Ordinal)));
        Assert.Equal(300, Data.SPAScore);
        Assert.Contains(AssetCategoryType.Spa_Pimple, Data.listSpaOverCategory);
    }

    [Fact]
    public void The_pimple_hint_shows_only_the_pimples_this_tool_has_not_taken()
    {
        var hint = new SceneObject(GameSpaPaintItemView.PimpleTipName);
        var marks = Enumerable.Range(0, 7).Select(k =>
        {
            var mark = new SceneObject("Pimple_" + k);
            mark.SetParent(hint, keepWorld: false);
            mark.AddComponent<MeshRenderer>();
            return mark;
        }).ToList();
        var tool = Tool(AssetCategoryType.Spa_Pimple);
        // Taken out of the shrinking list: the last pimple, then the first, then the first of those left.
        tool.listRemovePimple = [6, 0, 0];

        tool.OnBeginDrag(Pointer(0.5f, 0.5f));

        // Traced over pimples 0 to 6: index 6 takes pimple 6, index 0 takes pimple 0, and index 0
        // of the remaining 1 to 5 takes pimple 1. So marks 0, 1 and 6 are hidden. Reading the
        // indexes as fixed numbers would leave mark 1 showing.
        Assert.Equal([false, false, true, true, true, true, false], marks.Select(m => m.ActiveSelf));
        Assert.Contains("tip Spa_Pimple", _sent);
    }

    /// <summary>
    /// The word "template" stands for the mask set on the tool itself. Only Diziz's two pimple
    /// steps replace it; her pouch keeps its own.
    /// </summary>
    [Theory]
    [InlineData(GameCharacterTypes.Ruv, AssetCategoryType.Spa_Pimple, "template")]
    [InlineData(GameCharacterTypes.Diziz, AssetCategoryType.Spa_Pimple, "Spa/pimple_003")]
    [InlineData(GameCharacterTypes.Diziz, AssetCategoryType.Spa_PimpleSwab, "Spa/pimple_004")]
    [InlineData(GameCharacterTypes.Diziz, AssetCategoryType.Spa_Pouch, "template")]
    public void Diziz_pops_through_the_textures_her_pimples_were_painted_with(GameCharacterTypes role, AssetCategoryType step, string mask)
    {
        // The role must be set before the tool is created, because the mask is already chosen when
        // Tool returns.
        Data.curRole = role;
        var own = Texture(2, 2, (_, _) => default);

        var tool = Tool(step, own);

        Assert.Same(mask == "template" ? own : Resources.Load<Texture2D>(mask), tool.canvasMask);
    }

    [Theory]
    [InlineData(AssetCategoryType.Spa_Pouch, MakeupStepType.Pouch, 32f, "Spa_Concealer")]
    [InlineData(AssetCategoryType.Spa_Concealer, MakeupStepType.Concealer, 64f, "Spa_Perfume")]
    public void Pouch_and_concealer_erase_along_the_stroke_and_finish_at_their_last_point(AssetCategoryType step, MakeupStepType layer, float brush,
        string next)
    {
        Fill(_main, (int)layer);
        var points = SpaPaintSteps.Of(step)!.Points!;
        var capture = new LogCapture();
        var tool = Tool(step);
        // Creating the tool is enough to load the step's points and show its hint.
        Assert.Equal(points, Data.listSpaPaintPos);
        Assert.Equal(["tip " + step], _sent);
        Assert.True(Data.isTipShow);

        tool.OnPointerDown(Pointer(0.5f, 0.5f));
        Assert.Equal(((int)layer, brush), (_main.CurrentCanvasLayer!.LayerId, _main.CurrentBrush!.Size));
        tool.DragTo(ScreenOf(0.5f, 0.2f));
        // Row (int)(0.2 * 512) = 102 and column 256 give index 52480, the pixel under the drag.
        Assert.True(_main.CurrentCanvasLayer[(int)(0.2f * Size) * Size + Size / 2].A < 255);
        // This screen point is off the face, so the stroke ends; the next drag on the face can go
        // on counting.
        tool.DragTo(new Vector2(1f, 1f));
        Assert.False(_main.IsPainting);
        foreach (var point in points.Reverse())
        {
            tool.DragTo(ScreenOf(point.X, point.Y + 0.05f));
        }

        tool.DragTo(ScreenOf(points[0].X, points[0].Y));
        tool.OnEndDrag(Pointer(0.5f, 0.5f));

        var name = step.ToString();
        Assert.Equal(Enumerable.Range(0, points.Length).Reverse().Select(n => name + " num " + n), capture.Warnings);
        // Over must come once, while clean may come twice: cleaning a cleared layer again changes
        // nothing.
        Assert.Equal(["tip " + step, "untip " + step, "over " + step, "clean " + step, "clean " + step, "select " + next], _sent);
        // The step is remembered here once its hint has been used, so the second tool below adds
        // no seventh signal.
        Assert.Contains(step, Data.listTipCategoryDatas);

        // Coming back to the step gives a new tool a fresh count, without the hint.
        Tool(step);
        Assert.Equal(points, Data.listSpaPaintPos);
        Assert.Equal(6, _sent.Count);
    }

    [Theory]
    [InlineData(AssetCategoryType.Spa_Cleanser, MakeupStepType.Cleanser)]
    [InlineData(AssetCategoryType.Spa_Mask, MakeupStepType.Mask)]
    public void The_foam_paints_the_tool_kit_counts_six_points_and_leaves_the_face_with_the_step(AssetCategoryType step, MakeupStepType layer)
    {
        // The foam tools count down the nozzle's six target points; the list is filled by hand
        // because no plate signal has been sent.
        Data.listSpaPaintPos = GameSpaNozzleItemView.TargetPoints.ToList();
        var capture = new LogCapture();
        var tool = Tool(step, Texture(2, 2, (_, _) => new Color32(250, 250, 250, 255)), brush: Texture(9, 9, (_, _) => new Color32(0, 0, 0, 255)));
        var kit = _controller.MakeupKit!;

        tool.OnPointerDown(Pointer(0.5f, 0.5f));
        Assert.Equal(((int)layer, 5f, false), (kit.CurrentCanvasLayer!.LayerId, kit.CurrentBrush!.Size, kit.IsEraseMode));
        // Two drags near each point still give one count for it, so six points log 5 down to 0.
        foreach (var point in GameSpaNozzleItemView.TargetPoints)
        {
            tool.DragTo(ScreenOf(point.X + 0.05f, point.Y));
            tool.DragTo(ScreenOf(point.X + 0.04f, point.Y + 0.04f));
        }

        tool.OnEndDrag(Pointer(0.5f, 0.5f));
        Assert.Equal(Enumerable.Range(0, 6).Reverse().Select(n => step + " num " + n), capture.Warnings);
        // Foam alone reports nothing, as the step is finished by the nozzle once this list is
        // empty.
        Assert.Empty(_sent);
        Assert.Contains(kit.CurrentCanvasLayer.CopyPixels(), p => p.A > 0);

        // Moving the plate on to another step must wipe the foam from every layer of the tool kit.
        Get<ShowOrHideSpaPlateSignal>().Dispatch(true, AssetCategoryType.Spa_Pimple);
        Assert.All(kit.SortedCanvasLayers, l => Assert.DoesNotContain(l.CopyPixels(), p => p.A > 0));
    }

    [Fact]
    public void A_held_tool_lets_the_pointer_through_hides_its_objects_and_goes_back_when_let_go()
    {
        var cover = new SceneObject("cover");
        var tool = Tool(AssetCategoryType.Spa_Pouch, configure: t =>
        {
            t.hideObjs = [cover];
            t.changeScale = new Vector3(1.5f, 1.5f, 1f);
            t.changeAngle = new Vector3(0f, 0f, 30f);
        });
        // Position and recordPos are set together, so the check after letting go knows where the
        // tool must return to.
        tool.SceneObject.LocalPosition = tool.recordPos = new Vector3(10f, 20f, 0f);

        tool.OnPointerDown(Pointer(0.5f, 0.5f));
        Assert.False(cover.ActiveSelf);
        // While held, the tool sits under the pointer; with raycasts blocked it would catch the
        // events meant for what lies behind it.
        Assert.False(tool.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), tool.SceneObject.LocalScale);

        tool.OnPointerUp(Pointer(0.5f, 0.5f));
        Assert.True(cover.ActiveSelf);
        Assert.True(tool.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        Assert.Equal((Vector3.One, new Vector3(10f, 20f, 0f)), (tool.SceneObject.LocalScale, tool.SceneObject.LocalPosition));
        Assert.False(Data.isTipShow);
    }

    /// <summary>
    /// Fields are set on the template and only then copied, so the new tool starts with its step
    /// and masks in place. The configure action runs last and can override them. The host step lets
    /// the copy start up before a test uses it.
    /// </summary>
    private GameSpaPaintItemView Tool(AssetCategoryType step, Texture2D? canvas = null, Texture2D? brush = null,
        Action<GameSpaPaintItemView>? configure = null)
    {
        var template = SceneObject.CreateTemplate("tool " + step);
        var view = template.AddComponent<GameSpaPaintItemView>();
        view.targetCategoryType = step;
        view.brushMask = brush ?? _solid;
        view.canvasMask = canvas;
        configure?.Invoke(view);
        var tool = EngineObject.Instantiate(template).GetComponent<GameSpaPaintItemView>()!;
        Host.Step();
        return tool;
    }

    private static void Fill(MirlMakeupPaintKit kit, int layer)
    {
        kit.SetCurrentCanvasLayer(layer);
        kit.IsEraseMode = false;
        var solid = Texture(4, 4, (_, _) => new Color32(90, 60, 30, 255));
        // A brush of 1024 pixels stamped at the centre covers the 512 pixel face with one call.
        // Erase mode is switched off first, or the stamp would remove instead of fill. The filled
        // layer stays current afterwards.
        kit.CurrentBrush = new MirlMakeupBrush(solid) { Size = 2 * Size };
        kit.CurrentPaintMask = new MirlMakeupMask(null);
        kit.CurrentPattern = new MirlMakeupPattern(solid, MirlMakeupPattern.FillMode.CanvasArea);
        kit.Paint(new Vector2(0.5f, 0.5f));
        kit.PaintEnd();
    }

    private PointerEventData Pointer(float u, float v) => new(null) { Position = ScreenOf(u, v) };

    /// <summary>The screen point over a texture coordinate of the face (checked by a ray).</summary>
    private Vector2 ScreenOf(float u, float v)
    {
        var world = _face.TransformPoint(new Vector3((u - 0.5f) * FaceWidth, (v - 0.5f) * FaceWidth, 0f));
        var screen = _camera.WorldToScreenPoint(world);
        var point = new Vector2(screen.X, screen.Y);
        Assert.True(_controller.RaycastFace(_camera.ScreenPointToRay(point), out var hit));
        // The ray must come back to the requested coordinate within 0.002, about one pixel of 512,
        // so a wrong camera set-up fails here and not in a tool check.
        Assert.True(Vector2.Distance(hit.TextureCoord, new Vector2(u, v)) < 0.002f, $"{hit.TextureCoord} is not ({u}, {v})");
        return point;
    }
}
