/*
 * Checks how a skinned renderer swaps between a full mesh and its coarse form as its height on
 * screen changes. Strip and WithCoarse build the meshes, Scene hangs one on two bones with a
 * camera, and ShowAt moves the camera to give a wanted pixel height. ChooseForm then makes the
 * choice, and DrawnMesh, ShowsCoarse and SkinWorld follow it or are given it. The choice is
 * remembered per camera, so the order of ShowAt and ChooseForm calls within a test matters. The
 * last tests cover morphing, encoding and the conditions SetCoarse puts on a coarse form.
 */
using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class LevelOfDetailTests
{
    private const int Viewport = 720;
    /// <summary>
    /// Pixel height under which a mesh from WithCoarse turns coarse. The tests state sizes as
    /// multiples of it, to land inside or outside the margin for turning back.
    /// </summary>
    private const float Below = 100f;

    /// <summary>A strip two units tall on two bones (the lower half on "lower", the upper on "upper"), with
    /// <paramref name="rows"/> rows of two points, and one blend shape that pushes every point along z.</summary>
    private static Mesh Strip(string name, int rows)
    {
        var vertices = new List<Vector3>();
        var weights = new List<BoneWeight>();
        for (var i = 0; i <= rows; i++)
        {
            // Rows are evenly spaced from 0 to 2: eight rows step by 0.25, while two rows give 0,
            // 1 and 2. Both forms therefore span the same height.
            var y = 2f * i / rows;
            vertices.Add(new Vector3(0, y, 0));
            vertices.Add(new Vector3(1, y, 0));
            // A point at exactly y = 1 goes to the upper bone, so in a two-row strip the middle
            // and top rows both follow it.
            weights.Add(BoneWeight.Single(y < 1f ? 0 : 1));
            weights.Add(BoneWeight.Single(y < 1f ? 0 : 1));
        }

        var triangles = new List<int>();
        // Each row is a quad of two triangles over points 2i to 2i + 3. Eight rows make 18 points
        // and 16 triangles, two rows make 6 points and 4 triangles.
        for (var i = 0; i < rows; i++)
        {
            triangles.AddRange([2 * i, 2 * i + 2, 2 * i + 3, 2 * i, 2 * i + 3, 2 * i + 1]);
        }

        // The second bind pose undoes the upper bone's rest position of y = 1 in Scene. Change one
        // without the other and the unbent strip would no longer skin to its own shape.
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = Enumerable.Repeat(-Vector3.UnitZ, vertices.Count).ToArray(),
            BoneWeights = weights.ToArray(),
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
        };
        mesh.Triangles = triangles.ToArray();
        mesh.AddBlendShape("push", Enumerable.Repeat(new Vector3(0, 0, 0.5f), vertices.Count).ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Mesh WithCoarse(string name)
    {
        // Both strips have the same two bones and one blend shape, which SetCoarse insists on;
        // just the row count differs.
        var full = Strip(name, 8);
        full.SetCoarse(Strip(name + "_coarse", 2), Below);
        return full;
    }

    private static (SkinnedMeshRenderer Skin, SceneObject Upper, Camera Camera) Scene(Mesh mesh)
    {
        var root = new SceneObject("doll");
        var lower = new SceneObject("lower");
        lower.SetParent(root);
        // Sits one unit above the lower bone, matching the bind pose in Strip. It is parented with
        // keepWorld false so that this offset is taken as local.
        var upper = new SceneObject("upper") { LocalPosition = new Vector3(0, 1, 0) };
        upper.SetParent(lower, keepWorld: false);
        var skin = new SceneObject("piece").AddComponent<SkinnedMeshRenderer>();
        skin.SceneObject.SetParent(root);
        skin.SharedMesh = mesh;
        // The order must match the bone indices in the weights: 0 is lower, 1 is upper.
        skin.Bones = [lower, upper];
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        return (skin, upper, camera);
    }

    /// <summary>Puts the camera in front of the renderer at the distance where it is <paramref name="pixels"/> tall.</summary>
    private static void ShowAt(Camera camera, SkinnedMeshRenderer skin, float pixels)
    {
        // Solves the screen height formula for distance: height = radius * 720 / (distance * tan
        // 30°), where 30° is half the 60° field of view. A radius of 1 shown 100 pixels tall gives
        // 720 / (100 * 0.577), about 12.5 units. The renderer's current bounds are used, so call
        // this after any change of mesh.
        var box = skin.Bounds;
        var distance = box.Extents.Length() * Viewport / (pixels * MathF.Tan(MathF.PI / 6f));
        camera.SceneObject.Position = box.Center - new Vector3(0, 0, distance);
    }

    /// <summary>
    /// The first row gives 360 / 5.77, about 62.4 pixels. In the second the camera is 0.2 from the
    /// centre of a sphere of radius 0.5, so it is inside and the height is infinite. The third is
    /// orthographic, where distance plays no part: 360 / 2 = 180.
    /// </summary>
    [Theory]
    [InlineData(false, 10f, 0.5f * 720f / (10f * 0.57735027f))]
    [InlineData(false, 0.2f, float.PositiveInfinity)]
    [InlineData(true, 10f, 0.5f * 720f / 2f)]
    public void Screen_height_is_the_pixel_height_of_the_bounding_sphere(bool orthographic, float distance, float expected)
    {
        using var host = new TestHost();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 2f;
        camera.SceneObject.Position = new Vector3(0, 0, -distance);
        // Extents of 0.3 and 0.4 give a bounding sphere of radius 0.5, the factor in the expected
        // values.
        var box = new Bounds(Vector3.Zero, new Vector3(0.3f, 0.4f, 0f));

        var height = LevelOfDetail.ScreenHeight(camera, box, Viewport);

        Assert.Equal(expected, height, 2);
    }

    [Fact]
    public void The_coarse_form_is_drawn_while_small_and_the_full_one_once_it_grows_past_the_margin()
    {
        using var host = new TestHost();
        var mesh = WithCoarse("piece");
        var (skin, upper, camera) = Scene(mesh);
        (float Pixels, bool Coarse)[] steps = [(150f, false), (90f, true), (Below * 1.1f, true), (Below * 1.2f, false), (95f, true), (2000f, false)];

        // Each step starts from the form the previous one left. At 90 the mesh turns coarse, at
        // 110 it stays coarse though it is over the limit of 100, and at 120 it is full again. So
        // the point of return lies between 110 and 120, which prevents flicker around the limit.
        foreach (var (pixels, coarse) in steps)
        {
            ShowAt(camera, skin, pixels);
            Assert.Equal(coarse, skin.ChooseForm(camera, Viewport));
            Assert.Same(coarse ? mesh.Coarse : mesh, skin.DrawnMesh);
        }

        // The coarse form is skinned by the same bones: its top row follows the bent upper bone.
        ShowAt(camera, skin, 50f);
        Assert.True(skin.ChooseForm(camera, Viewport));
        upper.LocalEulerAngles = new Vector3(0, 0, 90);
        var positions = skin.SkinWorld(true, out _, out _).ToArray();
        Assert.Equal(mesh.Coarse!.VertexCount, positions.Length);
        // The second to last point is the top left one, at (0, 2, 0). Relative to the upper bone
        // it is (0, 1, 0); turned 90° about z it becomes (-1, 0, 0), and adding the bone's
        // position gives (-1, 1, 0).
        Assert.True(Vector3.Distance(new Vector3(-1, 1, 0), positions[^2]) < 1e-4f, positions[^2].ToString());
        // Without arguments SkinWorld gives the full form, even while the coarse one is being
        // drawn.
        Assert.Equal(mesh.VertexCount, skin.SkinWorld().Length);
    }

    [Fact]
    public void The_pieces_on_one_root_bone_draw_the_form_their_largest_piece_picks()
    {
        using var host = new TestHost();
        var (body, _, camera) = Scene(WithCoarse("body"));
        // Sharing this root bone is what ties the two renderers into one group.
        body.RootBone = body.Bones[0];
        // A piece half the body's size that turns coarse a little sooner for its size: alone, it would keep its
        // coarse form where the body has grown back into its full one.
        var mesh = Strip("piece", 8);
        mesh.Vertices = mesh.Vertices.Select(v => v * 0.5f).ToArray();
        mesh.RecalculateBounds();
        var coarse = Strip("piece_coarse", 2);
        coarse.Vertices = coarse.Vertices.Select(v => v * 0.5f).ToArray();
        // The piece turns coarse under 55 pixels. When the body is 120 tall the piece is about 60,
        // which is over 55 but still inside the margin, so by itself it would stay coarse.
        mesh.SetCoarse(coarse, Below * 0.55f);
        var piece = new SceneObject("piece").AddComponent<SkinnedMeshRenderer>();
        piece.SceneObject.SetParent(body.SceneObject.Parent!);
        piece.SharedMesh = mesh;
        piece.Bones = body.Bones;
        piece.RootBone = body.RootBone;

        ShowAt(camera, body, 50f);
        Assert.True(piece.ChooseForm(camera, Viewport));
        Assert.True(body.ChooseForm(camera, Viewport));

        ShowAt(camera, body, Below * 1.2f);
        // The piece is asked before the body, so the shared answer cannot depend on the body
        // having chosen first at this distance.
        Assert.False(piece.ChooseForm(camera, Viewport));
        Assert.False(body.ChooseForm(camera, Viewport));
        Assert.Same(mesh, piece.DrawnMesh);

        // Once the body is put away, the piece picks by its own size again.
        body.SceneObject.SetActive(false);
        // The piece is now 50 pixels tall, under its own limit of 55.
        ShowAt(camera, piece, Below * 0.5f);
        Assert.True(piece.ChooseForm(camera, Viewport));
    }

    [Fact]
    public void Another_camera_picks_the_form_as_if_it_saw_the_model_first()
    {
        using var host = new TestHost();
        var (skin, _, far) = Scene(WithCoarse("piece"));
        ShowAt(far, skin, 50f);
        Assert.True(skin.ChooseForm(far, Viewport));

        // Within the margin a camera keeps the form it drew, but a new one draws what it would draw at first sight.
        var near = new SceneObject("near camera").AddComponent<Camera>();
        near.FieldOfView = 60f;
        // At 110 pixels the far camera would keep the coarse form, because it is inside the
        // margin. The near camera has no earlier choice, so the plain limit of 100 applies and it
        // gets the full form.
        ShowAt(near, skin, Below * 1.1f);
        Assert.False(skin.ChooseForm(near, Viewport));
    }

    [Fact]
    public void Switching_between_posed_forms_allocates_nothing()
    {
        using var host = new TestHost();
        var (skin, upper, camera) = Scene(WithCoarse("piece"));
        // Both camera positions are worked out beforehand, which keeps ShowAt out of the measured
        // loop.
        ShowAt(camera, skin, 50f);
        var far = camera.SceneObject.Position;
        ShowAt(camera, skin, 500f);
        var near = camera.SceneObject.Position;
        // One pass at each distance lets both forms make their first-use allocations before
        // counting starts.
        for (var warm = 0; warm < 2; warm++)
        {
            camera.SceneObject.Position = warm == 0 ? far : near;
            skin.ChooseForm(camera, Viewport);
            skin.SkinWorld(skin.ShowsCoarse, out _, out _);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 100; frame++)
        {
            camera.SceneObject.Position = frame % 2 == 0 ? far : near;
            // The bone gets a new angle every frame, so reusing the result of an unchanged pose
            // could not make this pass.
            upper.LocalEulerAngles = new Vector3(0, 0, frame);
            skin.ChooseForm(camera, Viewport);
            skin.SkinWorld(skin.ShowsCoarse, out _, out _);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_mesh_changed_after_its_coarse_form_was_set_is_drawn_as_changed()
    {
        using var host = new TestHost();
        var mesh = WithCoarse("piece");
        var (skin, _, camera) = Scene(mesh);
        ShowAt(camera, skin, 50f);
        Assert.True(skin.ChooseForm(camera, Viewport));

        mesh.Vertices = mesh.Vertices.Select(v => v + Vector3.UnitZ).ToArray();

        // Assigning Vertices drops the coarse form, since it no longer matches the new shape. The
        // renderer is still 50 pixels tall, yet it has to fall back to the full mesh, even when
        // SkinWorld is asked for the coarse one.
        Assert.Null(mesh.Coarse);
        Assert.False(skin.ChooseForm(camera, Viewport));
        Assert.Same(mesh, skin.DrawnMesh);
        Assert.Equal(mesh.VertexCount, skin.SkinWorld(true, out _, out _).Length);
    }

    [Fact]
    public void A_worn_piece_swapped_while_the_coarse_form_shows_draws_the_new_piece()
    {
        using var host = new TestHost();
        var (skin, _, camera) = Scene(WithCoarse("old"));
        ShowAt(camera, skin, 50f);
        Assert.True(skin.ChooseForm(camera, Viewport));
        skin.SkinWorld(true, out _, out _);

        var next = WithCoarse("new");
        skin.SharedMesh = next;
        // There is no new ChooseForm call here: the earlier coarse choice carries over to the new
        // mesh at once.
        Assert.Same(next.Coarse, skin.DrawnMesh);
        Assert.Equal(next.Coarse!.VertexCount, skin.SkinWorld(true, out _, out _).Length);

        // A piece without a coarse form is drawn whole at any size.
        var plain = Strip("plain", 4);
        skin.SharedMesh = plain;
        Assert.False(skin.ChooseForm(camera, Viewport));
        Assert.Same(plain, skin.DrawnMesh);
    }

    [Fact]
    public void A_morph_reshapes_both_forms_and_keeps_the_coarse_one_drawable()
    {
        using var host = new TestHost();
        var mesh = WithCoarse("face");
        var (skin, _, camera) = Scene(mesh);
        var morph = skin.SceneObject.AddComponent<MeshMorph>();

        morph.SetChannel(0, 100f);

        // The morph puts a blended copy on the renderer. The source mesh and its coarse form must
        // stay flat, as other renderers may share them.
        var blended = skin.SharedMesh!;
        Assert.NotSame(mesh, blended);
        Assert.NotNull(blended.Coarse);
        Assert.All(blended.VertexData.ToArray(), v => Assert.Equal(0.5f, v.Z, 4));
        Assert.All(blended.Coarse!.VertexData.ToArray(), v => Assert.Equal(0.5f, v.Z, 4));
        Assert.All(mesh.Coarse!.VertexData.ToArray(), v => Assert.Equal(0f, v.Z, 4));
        ShowAt(camera, skin, 50f);
        Assert.True(skin.ChooseForm(camera, Viewport));

        morph.SetChannel(0, 40f);
        // A weight of 40 gives 0.4 * 0.5 = 0.2. DrawnMesh is still the coarse form chosen above,
        // so this shows that later weights reach it too.
        Assert.All(skin.DrawnMesh!.VertexData.ToArray(), v => Assert.Equal(0.2f, v.Z, 4));
    }

    [Fact]
    public void The_bundle_form_of_a_mesh_keeps_its_coarse_form_and_refuses_a_nested_one()
    {
        var mesh = WithCoarse("piece");

        var decoded = MeshCodec.Decode(MeshCodec.Encode(mesh), "piece");

        Assert.Equal(Below, decoded.CoarseBelow);
        Assert.Equal(mesh.Coarse!.VertexData.ToArray(), decoded.Coarse!.VertexData.ToArray());
        Assert.Equal(mesh.Coarse.Triangles, decoded.Coarse.Triangles);
        Assert.Equal(1, decoded.Coarse.BlendShapeCount);
        Assert.Null(MeshCodec.Decode(MeshCodec.Encode(Strip("plain", 2)), "plain").Coarse);

        // A coarse form that claims one of its own is malformed, not followed.
        var coarse = MeshCodec.Encode(mesh.Coarse);
        // The flags are an integer at byte 8 of an encoded mesh. The coarse mesh is stored inside
        // its owner's bytes exactly as it encodes alone, so it can be found there and its flags
        // overwritten in place.
        var flags = BitConverter.ToInt32(coarse, 8) | 32;
        var bytes = MeshCodec.Encode(mesh);
        var at = IndexOf(bytes, coarse);
        BitConverter.GetBytes(flags).CopyTo(bytes, at + 8);
        Assert.Throws<BundleFormatException>(() => MeshCodec.Decode(bytes, "piece"));
    }

    [Fact]
    public void A_coarse_form_needs_the_same_bones_and_blend_shapes()
    {
        var mesh = Strip("piece", 8);
        var other = Strip("other", 2);
        // This leaves no blend shapes against the full mesh's one, while the bones still match.
        // The two cases after it are a mesh used as its own coarse form and a limit of zero.
        other.ClearBlendShapes();

        Assert.Throws<ArgumentException>(() => mesh.SetCoarse(other, Below));
        Assert.Throws<ArgumentException>(() => mesh.SetCoarse(mesh, Below));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetCoarse(Strip("c", 2), 0f));
    }

    /// <summary>
    /// Searches from the end and returns the last match. It throws when there is none, including
    /// when the needle is longer than the haystack, so a failed search cannot lead to patching the
    /// wrong bytes.
    /// </summary>
    private static int IndexOf(byte[] haystack, byte[] needle)
    {
        for (var i = haystack.Length - needle.Length; i >= 0; i--)
        {
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle))
            {
                return i;
            }
        }

        throw new InvalidOperationException("not found");
    }
}
