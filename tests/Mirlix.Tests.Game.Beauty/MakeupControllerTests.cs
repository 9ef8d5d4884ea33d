/*
 * Checks the makeup controller and its setup command on a bare test host, without game content or
 * a loaded scene. The constructor makes the controller, binds the setup signal to the command and
 * registers the brush, masks and head mesh that they load. A test first hands over a face with
 * SetMakeupTarget, which provides the paint kit, and then chooses a step through the signal or
 * SetMakeupData. The assertions read the kit, the step data and the collider on the face. Camera
 * tests go further and send screen points or rays at that collider.
 */
using System.Numerics;
using Mirlix.Game.Beauty;
using Mirlix.Game.Beauty.Makeup;
using Mirlix.Game.Beauty.Paint;
using Mirlix.Game.Content.Data;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Norvane.Injection;
using Xunit;
using static Mirlix.Tests.Game.Beauty.PaintKitTests;

namespace Mirlix.Tests.Game.Beauty;

public sealed class MakeupControllerTests : IDisposable
{
    /// <summary>
    /// Field initializers run from top to bottom, so the host exists before the mesh and the brush
    /// texture are created.
    /// </summary>
    private readonly TestHost _host = new();
    private readonly GameMakeupController _controller;
    private readonly CommandBinder _commands;
    private readonly Mesh _headMesh = new("head");
    /// <summary>
    /// The side of 64 matters: one test derives the brush size from it.
    /// </summary>
    private readonly Texture2D _brush = Texture(64, 64, (_, _) => new Color32(0, 0, 0, 255));

    public MakeupControllerTests()
    {
        _controller = new SceneObject("Character").AddComponent<GameMakeupController>();
        var binder = new InjectionBinder();
        // Bound as a value, so the command works on the very controller that the tests inspect.
        binder.Bind<GameMakeupController>().ToValue(_controller);
        _commands = new CommandBinder(binder);
        _commands.Bind<GameMakeupSetupSignal>().To<GameMakeupSetupCommand>();
        // Resources hands out this same texture, which lets a test check that cleaning up leaves
        // it alive.
        Resources.Register(GameMakeupSetupCommand.BrushPath, _brush);
        foreach (var mask in new[] { "Makeup/eyeline_mask", "Makeup/eyeshadow_mask", "Makeup/lipstick_mask", "Makeup/cheek_mask" })
        {
            Resources.Register(mask, Texture(8, 8, (_, _) => new Color32(0, 0, 0, 255)));
        }

        // Registered as a factory that builds a template, so the controller has to make its own
        // copy to get at the mesh. A test checks that no such copy stays behind.
        Resources.Register(GameMakeupController.HeadMeshPath, () =>
        {
            var head = SceneObject.CreateTemplate("head_mesh");
            head.AddComponent<SkinnedMeshRenderer>().SharedMesh = _headMesh;
            return head;
        });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_target_gets_the_head_collider_and_a_tool_kit_and_leaves_no_head_in_the_scene()
    {
        var face = Face();
        // Tilt, turn and scale all start away from their defaults, to tell what is reset from what
        // is kept: only the turn about Y goes to zero.
        face.LocalEulerAngles = new Vector3(10f, 40f, 0f);
        face.LocalScale = new Vector3(2f, 2f, 2f);
        // Held from before the call, since the kit must paint on a texture of its own and leave
        // the one in the shared material alone.
        var shared = face.GetComponent<SkinnedMeshRenderer>()!.SharedMaterial!;

        _controller.SetMakeupTarget(face, null);

        Assert.Same(face, _controller.MakeupTargetTrans);
        Assert.Equal(0f, face.LocalEulerAngles.Y, 3);
        Assert.Equal(10f, face.LocalEulerAngles.X, 3);
        Assert.Equal(new Vector3(2f, 2f, 2f), face.LocalScale);
        Assert.Equal(new Vector3(0f, 0.0021f, -0.0007f), face.LocalPosition);
        Assert.Same(_headMesh, face.GetComponent<MeshCollider>()!.SharedMesh);
        Assert.Null(SceneObject.Find("head_mesh(Clone)"));
        // Searching by mesh as well catches a leftover head under any other name.
        Assert.DoesNotContain(SceneObject.FindAll<SkinnedMeshRenderer>(), r => r.SharedMesh == _headMesh);
        Assert.Equal("_MainTex", _controller.MakeupKit!.TargetMaterialProperty);
        Assert.NotSame(shared.MainTexture, _controller.MakeupKit.TargetTexture);
        Assert.NotNull(_controller.CurrMakeupStepData);
    }

    [Fact]
    public void A_new_target_disposes_the_old_kits_texture_once_the_material_shows_the_new_one()
    {
        var face = Face();
        _controller.SetMakeupTarget(face, null);
        // Taken before the second call, after which the kit shows the new texture and the old one
        // could no longer be reached from it.
        var first = _controller.MakeupKit!.TargetTexture!;

        _controller.SetMakeupTarget(face, null);
        // Destroyed objects are looked at only after a frame has passed, here and in the tests
        // below.
        _host.Step();

        Assert.False(first.IsAlive);
        Assert.Same(_controller.MakeupKit!.TargetTexture, face.GetComponent<SkinnedMeshRenderer>()!.Material!.MainTexture);
        Assert.Single(face.GetComponents<MeshCollider>());
    }

    /// <summary>
    /// Spacing is an eighth of the size in each row, for example 65 / 8 = 8.125. Lipstick and gloss
    /// have the same layer and size but must still report different steps.
    /// </summary>
    [Theory]
    [InlineData(AssetCategoryType.Makeup_Eyeline, MakeupStepType.EyeLine, 4, 65f, 8.125f)]
    [InlineData(AssetCategoryType.Makeup_EyeShadow, MakeupStepType.EyeShadow, 3, 65f, 8.125f)]
    [InlineData(AssetCategoryType.Makeup_Lipstick, MakeupStepType.LipStick, 1, 50f, 6.25f)]
    [InlineData(AssetCategoryType.Makeup_Lipgloss, MakeupStepType.LipGloss, 1, 50f, 6.25f)]
    [InlineData(AssetCategoryType.Makeup_Cheek, MakeupStepType.Cheek, 2, 100f, 12.5f)]
    public void A_painted_category_sets_up_its_layer_brush_and_masks(AssetCategoryType category, MakeupStepType step, int layer, float size, float spacing)
    {
        // The target comes first, because the command sets up the kit that this call provides.
        _controller.SetMakeupTarget(Face(), null);
        var item = Texture(2, 2, (_, _) => new Color32(200, 0, 0, 255));

        _commands.ReactTo(typeof(GameMakeupSetupSignal), category, item);

        var kit = _controller.MakeupKit!;
        var data = _controller.CurrMakeupStepData!;
        Assert.Equal((step, layer), (data.stepType, data.layerId));
        // Painting and erasing use one and the same mask, while the chosen item's texture becomes
        // the pattern.
        Assert.Same(data.brushMask, data.eraseMask);
        Assert.Same(item, data.patternMask);
        Assert.Equal(layer, kit.CurrentCanvasLayer!.LayerId);
        Assert.Equal((size, spacing), (kit.CurrentBrush!.Size, kit.CurrentBrush.PointMaxSpacing));
        Assert.Equal(MirlMakeupPattern.FillMode.CanvasArea, kit.CurrentPattern!.PatternFillMode);
        Assert.True(kit.CanPaint);
    }

    [Fact]
    public void A_step_first_sizes_its_brush_from_the_mask_and_another_category_changes_nothing()
    {
        _controller.SetMakeupTarget(Face(), null);
        // No size is given here, so it comes from the mask: 64 pixels wide gives 8.
        _controller.SetMakeupData(new MakeupStepData { brushMask = _brush, layerId = 3 });
        Assert.Equal(8f, _controller.MakeupKit!.CurrentBrush!.Size);
        var step = _controller.CurrMakeupStepData;

        // Makeup_Painting is not handled by this command, so the step object and layer 3 from
        // above must survive untouched.
        _commands.ReactTo(typeof(GameMakeupSetupSignal), AssetCategoryType.Makeup_Painting, _brush);

        Assert.Same(step, _controller.CurrMakeupStepData);
        Assert.Equal(3, _controller.MakeupKit.CurrentCanvasLayer!.LayerId);
    }

    [Fact]
    public void Lipstick_and_gloss_share_a_layer_and_eyeliner_lies_above_eyeshadow()
    {
        _controller.SetMakeupTarget(Face(), null);
        var kit = _controller.MakeupKit!;
        foreach (var category in new[] { AssetCategoryType.Makeup_Lipstick, AssetCategoryType.Makeup_Lipgloss, AssetCategoryType.Makeup_EyeShadow, AssetCategoryType.Makeup_Eyeline })
        {
            _commands.ReactTo(typeof(GameMakeupSetupSignal), category, Texture(1, 1, (_, _) => new Color32(200, 0, 0, 255)));
            // Each category gets one finished stroke; ending it keeps the next category from
            // carrying on the same stroke.
            kit.Paint(new Vector2(0.5f, 0.5f));
            kit.PaintEnd();
        }

        // Four categories leave three layers, since lipstick and gloss both paint on 1. Eyeliner
        // on 4 comes after eyeshadow on 3.
        Assert.Equal(new[] { 1, 3, 4 }, kit.SortedCanvasLayers.Select(l => l.LayerId));
    }

    [Fact]
    public void Clean_removes_the_collider_and_drops_the_step_without_destroying_shared_textures()
    {
        var face = Face();
        _controller.SetMakeupTarget(face, null);
        _commands.ReactTo(typeof(GameMakeupSetupSignal), AssetCategoryType.Makeup_Cheek, Texture(1, 1, (_, _) => new Color32(1, 2, 3, 255)));
        // Kept for comparison: Clean drops the target and the step, but the controller holds on to
        // the same kit.
        var kit = _controller.MakeupKit;

        _controller.Clean();
        _host.Step();

        Assert.Null(_controller.MakeupTargetTrans);
        Assert.Null(_controller.CurrMakeupStepData);
        Assert.Null(face.GetComponent<MeshCollider>());
        Assert.Same(kit, _controller.MakeupKit);
        Assert.True(_brush.IsAlive);
        Assert.Same(_brush, Resources.Load<Texture2D>(GameMakeupSetupCommand.BrushPath));
    }

    [Fact]
    public void Dragging_paints_where_the_camera_ray_meets_the_face_and_a_miss_ends_the_stroke()
    {
        // Must run before SetMakeupTarget, as it replaces the head mesh that this call loads with
        // a quad that a ray can hit.
        var camera = HeadAndCamera();
        var face = Face();
        _controller.SetMakeupTarget(face, null);
        // The controller puts the face at height 0.0021, which is also the camera's height, so the
        // ray through the middle of the screen meets the middle of the quad.
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);

        // Without a step the pointer must not start a stroke, even though it is over the face.
        _controller.CurrMakeupStepData = null;
        _controller.ProcessMakeupUpdate(centre);
        Assert.False(_controller.MakeupKit!.IsPainting);

        _controller.SetMakeupData(new MakeupStepData { layerId = 1 });
        // A one-pixel brush makes the hit exact: one wrong pixel shows up in the list below.
        _controller.UpdateBrushSize(1f);
        _controller.ProcessMakeupUpdate(centre);

        Assert.Same(camera, Camera.Main);
        Assert.True(_controller.MakeupKit.IsPainting);
        // The quad's middle is texture coordinate (0.5, 0.5), point (8, 8) of the 16 x 16 texture: a one-pixel stamp
        // centred there has its corner at (7.5, 7.5), so pixel (7, 7).
        Assert.Equal(new[] { 7 * 16 + 7 }, _controller.MakeupKit.CurrentCanvasLayer!.CopyPixels().Select((p, i) => (p, i)).Where(x => x.p.A > 0).Select(x => x.i));

        // The corner of the screen looks past the small quad, and a miss has to end the stroke
        // that is under way.
        _controller.ProcessMakeupUpdate(Vector2.Zero);

        Assert.False(_controller.MakeupKit.IsPainting);
    }

    [Fact]
    public void The_face_collider_follows_the_posed_face_the_camera_sees()
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera", LocalPosition = new Vector3(0f, 0f, -0.1f) }.AddComponent<Camera>();
        camera.NearClip = 0.01f;
        var bone = new SceneObject("head bone") { LocalPosition = new Vector3(0.02f, 0.01f, 0f) };
        var mesh = Primitives.Quad(0.01f, 0.01f);
        // Every vertex hangs fully on the one bone with an identity bind pose, so the drawn quad
        // is centred on the bone wherever the face object stands.
        mesh.BoneWeights = Enumerable.Repeat(BoneWeight.Single(0), mesh.VertexCount).ToArray();
        mesh.BindPoses = [Matrix4x4.Identity];
        var face = Face();
        var skin = face.GetComponent<SkinnedMeshRenderer>()!;
        // Set before the target is handed over, so that the collider is made from this skinned
        // mesh. Face leaves the renderer without a mesh, and then the loaded head mesh is used.
        skin.SharedMesh = mesh;
        skin.Bones = [bone];
        // The bone alone decides where the quad is drawn, so this scale must not shift or enlarge
        // what the rays hit.
        face.LocalScale = new Vector3(2f, 2f, 2f);
        _controller.SetMakeupTarget(face, null);

        // The face is drawn at the bone; where its object stands there is nothing to hit.
        Assert.False(_controller.RaycastFace(camera.ScreenPointToRay(ScreenOf(camera, face.Position)), out _));
        Assert.True(_controller.RaycastFace(camera.ScreenPointToRay(ScreenOf(camera, bone.Position)), out var hit));
        Assert.Equal(0.5f, hit.TextureCoord.X, 2);
        Assert.Equal(0.5f, hit.TextureCoord.Y, 2);

        // She moves her head: the next frame's rays meet it where it now is.
        bone.LocalPosition = new Vector3(-0.02f, -0.01f, 0f);
        // The collider catches up with the bone in the course of a frame, so a ray sent before
        // this step could still meet the old pose.
        _host.Step();
        Assert.True(_controller.RaycastFace(camera.ScreenPointToRay(ScreenOf(camera, bone.Position)), out hit));
        Assert.Equal(0.5f, hit.TextureCoord.X, 2);
        // The old place must be empty now: the quad has moved to X between -0.025 and -0.015.
        Assert.False(_controller.RaycastFace(camera.ScreenPointToRay(ScreenOf(camera, new Vector3(0.02f, 0.01f, 0f))), out _));

        // This is the posed copy and not the face's own mesh. Clean has to destroy the copy and
        // spare the mesh it was made from.
        var posed = _controller.FaceCollider!.SharedMesh!;
        _controller.Clean();
        _host.Step();
        Assert.False(posed.IsAlive);
        Assert.True(mesh.IsAlive);
    }

    private static Vector2 ScreenOf(Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>
    /// The head mesh the controller loads (a 1 cm quad) and a camera 10 cm in front of it, a touch above its
    /// centre; tagged as the main camera unless told not to be.
    /// </summary>
    internal static Camera HeadAndCamera(bool mainCamera = true)
    {
        // Uses the same path as the constructor; this later registration is the one that loads
        // from here on.
        Resources.Register(GameMakeupController.HeadMeshPath, () =>
        {
            var head = SceneObject.CreateTemplate("head_mesh");
            head.AddComponent<SkinnedMeshRenderer>().SharedMesh = Primitives.Quad(0.01f, 0.01f);
            return head;
        });
        var lens = new SceneObject("Main Camera") { LocalPosition = new Vector3(0f, 0.0021f, -0.1f) };
        if (mainCamera)
        {
            lens.Tag = "MainCamera";
        }

        var camera = lens.AddComponent<Camera>();
        // The face is only about 0.1 away, so the near plane has to lie closer than that for the
        // camera to see it.
        camera.NearClip = 0.01f;
        return camera;
    }

    /// <summary>A face with its own material over a 16 x 16 main texture.</summary>
    internal static SceneObject Face(string name = "face")
    {
        var face = new SceneObject(name);
        var material = new Material(Shader.LitFace) { MainTexture = Texture(16, 16, Origin) };
        material.SetTexture("_DetailTex1", Texture(16, 16, (_, _) => default));
        // Set as the shared material and without a mesh: tests that need a posed face add mesh and
        // bones themselves.
        face.AddComponent<SkinnedMeshRenderer>().SharedMaterial = material;
        return face;
    }
}
