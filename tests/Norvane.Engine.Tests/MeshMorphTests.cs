/*
 * Checks blend shapes from definition to drawn vertices, and how a bundle chooses its main asset.
 * The Morphing helper builds one triangle with three shapes, which one test sends through a bundle
 * archive and another drives through a MeshMorph on a scene object. The morph writes to a private
 * copy of the mesh, so the source mesh serves as the rest shape to compare with. The test host is
 * created per test instance and disposed after it.
 */
using System.Numerics;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class MeshMorphTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Mesh Morphing()
    {
        var mesh = new Mesh("face")
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            Triangles = [0, 1, 2],
        };
        mesh.AddBlendShape("wide", [new(-1, 0, 0), new(1, 0, 0), Vector3.Zero]);
        mesh.AddBlendShape("tall", [Vector3.Zero, Vector3.Zero, new(0, 2, 0)]);
        // Only this shape carries normal deltas, which lets the bundle test tell shapes with them
        // from shapes without.
        mesh.AddBlendShape("deep", [new(0, 0, 1), Vector3.Zero, Vector3.Zero], [new(0, 1, 0), Vector3.Zero, Vector3.Zero]);
        return mesh;
    }

    [Fact]
    public void Blend_shapes_survive_a_bundle_and_the_loaded_model_gets_a_morph_component()
    {
        var mesh = Morphing();
        var root = SceneObject.CreateTemplate("piece");
        var material = new Material(Shader.Lit);
        var builder = new AssetBundleBuilder("morphs").AddMesh("mesh", mesh).AddMaterial("material", material);
        root.AddComponent<SkinnedMeshRenderer>().SharedMesh = mesh;
        root.GetComponent<SkinnedMeshRenderer>()!.SharedMaterial = material;
        root.GetComponent<SkinnedMeshRenderer>()!.Bones = [root];
        builder.AddModel("model", root);

        // Everything below reads the model rebuilt from the archive bytes, so a shape name or
        // delta lost in writing or reading shows up here.
        var bundle = AssetBundle.LoadFromMemory(builder.ToArchive());
        var loaded = Assert.IsType<SceneObject>(bundle.MainAsset);
        var copy = loaded.GetComponent<SkinnedMeshRenderer>()!.SharedMesh!;

        Assert.Equal(3, copy.BlendShapeCount);
        Assert.Equal("tall", copy.GetBlendShapeName(1));
        Assert.Equal(new Vector3(0, 2, 0), copy.BlendShapeDeltaVertices(1)[2]);
        Assert.Equal(new Vector3(0, 1, 0), copy.BlendShapeDeltaNormals(2)[0]);
        // A shape added without normal deltas comes back with an empty list, not with three zero
        // vectors.
        Assert.Empty(copy.BlendShapeDeltaNormals(0).ToArray());
        // The template never had a MeshMorph; loading adds it because the mesh has blend shapes.
        Assert.NotNull(loaded.GetComponent<MeshMorph>());
    }

    [Fact]
    public void Channels_blend_in_percent_on_a_private_copy_and_return_to_the_rest_shape()
    {
        var mesh = Morphing();
        var o = new SceneObject("face_001");
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>();
        var morph = o.AddComponent<MeshMorph>();

        morph.SetChannel(0, 50f);
        morph.SetChannel(1, 100f);
        var drawn = o.GetComponent<MeshFilter>()!.SharedMesh!;

        Assert.NotSame(mesh, drawn);
        // Each vertex is rest + sum of weight / 100 × delta. Vertex 0 gives 0 + 0.5 × -1 = -0.5,
        // vertex 1 gives 1 + 0.5 × 1 = 1.5, and vertex 2 gives 1 + 1 × 2 = 3.
        Assert.Equal(new Vector3(-0.5f, 0, 0), drawn.VertexData[0]);
        Assert.Equal(new Vector3(1.5f, 0, 0), drawn.VertexData[1]);
        Assert.Equal(new Vector3(0, 3, 0), drawn.VertexData[2]);
        Assert.Equal(new Vector3(0, 0, 0), mesh.VertexData[0]);

        // Weights are clamped, so 250 is stored as 100. Channel 5 does not exist on this
        // three-shape mesh, and setting it is ignored without an exception.
        morph.SetChannel(0, 250f);
        Assert.Equal(100f, morph.GetChannel(0));
        morph.SetChannel(5, 100f);
        morph.SetChannel(0, 0f);
        morph.SetChannel(1, 0f);
        // The variable drawn was fetched before these calls, so the same copy is rewritten in
        // place. The comparison is exact: rounding left over from earlier blends would fail it.
        Assert.Equal(mesh.VertexData.ToArray(), drawn.VertexData.ToArray());
    }

    [Fact]
    public void The_main_asset_is_the_one_named_else_the_last_added()
    {
        var texture = new Texture2D(1, 1);
        texture.Apply();
        var last = new AssetBundleBuilder("plain").AddTexture("first", texture).AddText("second", "two");
        var named = new AssetBundleBuilder("named").AddTexture("first", texture).AddText("second", "two").SetMainAsset("first");

        Assert.Equal("second", AssetBundle.LoadFromMemory(last.ToArchive()).MainAssetName);
        Assert.IsType<Texture2D>(AssetBundle.LoadFromMemory(named.ToArchive()).MainAsset);
        // The main asset must name something already added to the builder.
        Assert.Throws<ArgumentException>(() => named.SetMainAsset("missing"));
    }
}
