/*
 * Tests how SkinnedMeshRenderer turns bone transforms and vertex weights into vertex positions, in
 * world space through SkinWorld and written into another mesh through BakeMesh. TwoBones builds
 * the small skeleton and mesh that the tests share. Each test opens a TestHost first, then poses,
 * moves, rebinds or copies the model and compares single vertices with values worked out by hand.
 */
using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class SkinningTests
{
    /// <summary>A skeleton root → "lower" at the origin → "upper" one unit up, and a skinned object with a mesh of
    /// three vertices: (0,0.5,0) on the lower bone, (0,1.5,0) half and half, (0,2,0) on the upper bone.</summary>
    private static (SceneObject Root, SceneObject Lower, SceneObject Upper, SkinnedMeshRenderer Skin) TwoBones()
    {
        var root = new SceneObject("doll");
        var lower = new SceneObject("lower");
        lower.SetParent(root);
        var upper = new SceneObject("upper") { LocalPosition = new Vector3(0, 1, 0) };
        // With keepWorld false, (0,1,0) stays the offset from lower.
        upper.SetParent(lower, keepWorld: false);
        var mesh = new Mesh("tube")
        {
            Vertices = new[] { new Vector3(0, 0.5f, 0), new Vector3(0, 1.5f, 0), new Vector3(0, 2, 0) },
            Normals = new[] { Vector3.UnitX, Vector3.UnitX, Vector3.UnitX },
            Uv = new[] { new Vector2(0, 0), new Vector2(0, 0.5f), new Vector2(0, 1) },
            BoneWeights = new[] { BoneWeight.Single(0), BoneWeight.Two(0, 0.5f, 1, 0.5f), BoneWeight.Single(1) },
        };
        mesh.Triangles = new[] { 0, 1, 2 };
        // Bind poses are the bones' inverse transforms at rest, so they must be taken before a
        // test bends anything. Until then bone and bind pose cancel out and the vertices stay
        // where the mesh has them.
        mesh.BindPoses = new[] { lower.WorldToLocal, upper.WorldToLocal };
        var skinObject = new SceneObject("model_basic_001_body_001");
        skinObject.SetParent(root);
        var skin = skinObject.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = new[] { lower, upper };
        return (root, lower, upper, skin);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Bones_move_their_vertices_by_weight()
    {
        using var host = new TestHost();
        var (_, _, upper, skin) = TwoBones();
        Near(new Vector3(0, 2, 0), skin.SkinWorld()[2]); // the bind pose leaves the mesh as it is

        upper.LocalEulerAngles = new Vector3(0, 0, 90); // bend the upper bone to the left (−x)
        var world = skin.SkinWorld(out var normals).ToArray();
        Near(new Vector3(0, 0.5f, 0), world[0]);
        // The upper bone turns about (0,1,0) and would carry (0,1.5,0) to (−0.5,1,0); the lower
        // bone leaves it alone. Half of each gives (−0.25,1.25,0).
        Near(new Vector3(-0.25f, 1.25f, 0), world[1]);
        Near(new Vector3(-1, 1, 0), world[2]);
        // Normals turn with the bone but are not shifted by it: +x turned by 90° about z is +y.
        Near(new Vector3(0, 1, 0), normals.ToArray()[2]);

        // The whole model moves: everything follows the skeleton.
        skin.SceneObject.Parent!.LocalPosition = new Vector3(10, 0, 0);
        Near(new Vector3(9, 1, 0), skin.SkinWorld()[2]);
    }

    [Fact]
    public void Baking_writes_the_pose_in_the_renderers_space_without_its_scale()
    {
        using var host = new TestHost();
        var (root, _, upper, skin) = TwoBones();
        upper.LocalEulerAngles = new Vector3(0, 0, 90);
        root.LocalScale = new Vector3(2, 2, 2);
        root.LocalPosition = new Vector3(5, 0, 0);

        var baked = new Mesh();
        skin.BakeMesh(baked);
        // World (5,0,0) + 2 × (−1,1,0) = (3,2,0); in the renderer's space without its scale: (−2,2,0).
        Near(new Vector3(-2, 2, 0), baked.VertexData[2]);
        Assert.Equal(new[] { 0, 1, 2 }, baked.Triangles);
        Assert.Equal(new Vector2(0, 1), baked.UvData[2]);
        // The bounds fit the baked vertices, whose x values are 0, −0.5 and −2.
        Assert.Equal(-2f, baked.Bounds.Min.X, 4);

        skin.BakeMesh(baked, useScale: true);
        // With useScale the renderer's scale of 2 is divided out as well: ((3,2,0) − (5,0,0)) / 2
        // = (−1,1,0).
        Near(new Vector3(-1, 1, 0), baked.VertexData[2]);

        // The source mesh is untouched.
        Near(new Vector3(0, 2, 0), skin.SharedMesh!.VertexData[2]);
    }

    [Fact]
    public void Rebinding_matches_bones_by_name_and_drops_the_missing_ones()
    {
        using var host = new TestHost();
        var (_, _, _, skin) = TwoBones();
        var other = new SceneObject("other doll");
        var otherLower = new SceneObject("lower") { LocalPosition = new Vector3(0, 10, 0) };
        otherLower.SetParent(other);
        var otherUpper = new SceneObject("upper");
        otherUpper.SetParent(otherLower, keepWorld: false);
        otherUpper.LocalPosition = new Vector3(0, 1, 0);
        var hidden = new SceneObject("lower");
        hidden.SetParent(other);
        hidden.SetActive(false);
        hidden.SiblingIndex = 0; // inactive objects are never matched, even when they come first

        // RebindByName returns the bone names it found no match for; here both are found.
        Assert.Empty(skin.RebindByName(other));
        Assert.Equal(new[] { otherLower, otherUpper }, skin.Bones);
        // The bind poses stay those of the first skeleton. The new upper bone stands at y = 10 + 1
        // = 11 and the vertex lies 1 above it, hence 12.
        Near(new Vector3(0, 12, 0), skin.SkinWorld()[2]);

        var third = new SceneObject("third doll");
        new SceneObject("lower").SetParent(third);
        // This skeleton has no "upper", so the name is reported and its bone is taken out of the
        // list.
        Assert.Equal(new[] { "upper" }, skin.RebindByName(third));
        Assert.Equal(new[] { "lower" }, skin.Bones.Select(b => b!.Name));
        skin.Bones = new[] { otherLower };
        Assert.Equal(new[] { otherLower }, skin.Bones);
        // Weights on the bone that is gone no longer count: the top vertex follows the renderer's object.
        Near(new Vector3(0, 2, 0), skin.SkinWorld()[2]);
        // This vertex was half on each bone. What is left counts in full, so it sits at 10 + 1.5 =
        // 11.5 rather than at half that height.
        Near(new Vector3(0, 11.5f, 0), skin.SkinWorld()[1]);
    }

    [Fact]
    public void Instantiated_models_skin_against_their_own_skeleton()
    {
        using var host = new TestHost();
        var (root, _, _, _) = TwoBones();
        var copy = EngineObject.Instantiate(root);
        copy.LocalPosition = new Vector3(0, 0, 7);
        var skin = copy.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // The copy's bones must point into the copy. If they still pointed at the source skeleton,
        // moving the copy to z = 7 would not move its vertices.
        Assert.All(skin.Bones, b => Assert.True(b!.IsChildOf(copy)));
        Near(new Vector3(0, 2, 7), skin.SkinWorld()[2]);
    }

    [Fact]
    public void An_unchanged_pose_is_kept_and_any_move_or_mesh_change_makes_a_new_one()
    {
        using var host = new TestHost();
        var (root, _, upper, skin) = TwoBones();
        skin.SkinWorld();
        // Read only after a first SkinWorld, so that the pose being compared has already been
        // computed.
        var pose = skin.PoseVersion;
        skin.SkinWorld();
        Assert.Equal(pose, skin.PoseVersion);

        upper.LocalEulerAngles = new Vector3(0, 0, 90);
        Near(new Vector3(-1, 1, 0), skin.SkinWorld()[2]);
        Assert.NotEqual(pose, skin.PoseVersion);

        pose = skin.PoseVersion;
        root.LocalPosition = new Vector3(0, 5, 0); // the whole model moves
        Near(new Vector3(-1, 6, 0), skin.SkinWorld()[2]);
        Assert.NotEqual(pose, skin.PoseVersion);

        pose = skin.PoseVersion;
        var mesh = skin.SharedMesh!;
        mesh.Vertices = new[] { new Vector3(0, 0.5f, 0), new Vector3(0, 1.5f, 0), new Vector3(0, 3, 0) }; // a morph
        // The vertex is now 2 above the upper bone, so the bend takes it to (−2,1,0), and the root
        // adds 5 to y.
        Near(new Vector3(-2, 6, 0), skin.SkinWorld()[2]);
        Assert.NotEqual(pose, skin.PoseVersion);
        var box = skin.Bounds;
        // The vertices stand at (0,5.5,0), (−0.25,6.25,0) and (−2,6,0); the box takes the smallest
        // and largest value of each axis.
        Near(new Vector3(-2, 5.5f, 0), box.Min);
        Near(new Vector3(0, 6.25f, 0), box.Max);
    }
}
