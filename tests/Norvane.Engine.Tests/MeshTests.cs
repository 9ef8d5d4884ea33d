/*
 * Checks the geometry of generated primitives, the rules for editing a mesh, and sprite bounds.
 * The winding test runs over the shapes named in Shapes, which Make turns into meshes, and
 * compares triangle order with vertex normals. The torus and sphere tests count indices at very
 * small sizes, where a careless test for collapsed triangles would drop real ones. The remaining
 * tests cover validation, copying, topology versions and pixel-to-unit scaling.
 */
using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class MeshTests
{
    public static TheoryData<string> Shapes => new() { "quad", "plane", "disc", "sphere", "capsule", "torus" };

    private static Mesh Make(string shape) => shape switch
    {
        "quad" => Primitives.Quad(),
        "plane" => Primitives.Plane(2, 2, 3),
        "disc" => Primitives.Disc(1, 12),
        "sphere" => Primitives.Sphere(0.5f, 12, 8),
        "capsule" => Primitives.Capsule(0.3f, 1.5f, 12, 8),
        _ => Primitives.Torus(1, 0.25f, 12, 8),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Generated_triangles_wind_clockwise_seen_from_the_side_their_normals_face(string shape)
    {
        var mesh = Make(shape);
        var v = mesh.VertexData;
        var n = mesh.NormalData;
        var t = mesh.TriangleData(0);
        Assert.True(t.Length >= 6);
        for (var i = 0; i < t.Length; i += 3)
        {
            // The cross product of the two edges gives the side the triangle faces; for (0,0,0),
            // (0,1,0), (1,0,0) it is (0,0,-1). A positive dot product with the summed vertex
            // normals means that both agree.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) > 0f, $"{shape}: triangle {i / 3} faces inwards");
        }

        // Normals recalculated from the triangles point the same way.
        var copy = mesh.Copy();
        copy.RecalculateNormals();
        Assert.True(Vector3.Dot(copy.NormalData[t[0]], n[t[0]]) > 0.5f);
    }

    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(0.0022f, 0.00028f)]
    [InlineData(0.0007f, 0.00012f)]
    public void A_torus_keeps_every_face_however_small_it_is(float radius, float tube)
    {
        var mesh = Primitives.Torus(radius, tube, 40, 10);

        // 40 × 10 quads of two triangles make 800 triangles, or 2400 indices, whatever the size.
        Assert.Equal(40 * 10 * 2 * 3, mesh.TriangleData(0).Length);
        // The tolerance scales with the radius, since a fixed one could hide a real error on the
        // tiny tori.
        Assert.Equal(radius + tube, mesh.Bounds.Extents.X, radius * 1e-3f);
    }

    [Fact]
    public void A_sphere_drops_only_the_collapsed_triangles_at_its_poles()
    {
        // Of 192 triangles, 24 collapse at the two poles, which leaves 168 triangles or 504
        // indices.
        var mesh = Primitives.Sphere(0.0005f, 12, 8);

        // Each pole row of 12 quads loses one of its two triangles.
        Assert.Equal((12 * 8 * 2 - 2 * 12) * 3, mesh.TriangleData(0).Length);
    }

    [Fact]
    public void Triangle_lists_are_checked_and_copies_are_independent()
    {
        using var host = new TestHost();
        var mesh = Primitives.Quad();
        // Index 9 lies beyond the quad's vertices, and a list of two indices is not a whole
        // triangle. Both are refused, and the list read below shows that the quad's own triangles
        // survive.
        Assert.Throws<ArgumentException>(() => mesh.Triangles = new[] { 0, 1, 9 });
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles(new[] { 0, 1 }, 0));
        mesh.SetTriangles(new[] { 0, 2, 3 }, 1);
        Assert.Equal(2, mesh.SubMeshCount);
        // Triangles joins the sub-meshes in order: the quad's six indices, then the three of
        // sub-mesh 1.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3, 0, 2, 3 }, mesh.Triangles);

        var copy = mesh.Copy("copy");
        // Assigning vertices also updates the bounds, so the copy's half-width doubles from 0.5 to
        // 1 with no further call.
        copy.Vertices = copy.Vertices.Select(p => p * 2).ToArray();
        Assert.Equal(0.5f, mesh.Bounds.Extents.X, 4);
        Assert.Equal(1f, copy.Bounds.Extents.X, 4);

        var version = mesh.TopologyVersion;
        mesh.Vertices = mesh.Vertices; // same count: positions only
        Assert.Equal(version, mesh.TopologyVersion);
        // Assigning texture coordinates changes the version even when the values are the same.
        mesh.Uv = mesh.Uv;
        Assert.NotEqual(version, mesh.TopologyVersion);

        EngineObject.Destroy(copy);
        host.Step();
        Assert.False(copy.IsAlive);
    }

    [Fact]
    public void Sprites_measure_their_area_in_world_units_around_the_pivot()
    {
        using var host = new TestHost();
        var texture = new Texture2D(200, 100);
        var centred = Sprite.Create(texture);
        // 200 × 100 pixels at the default 100 per unit measure 2 × 1 units, so the extents are
        // half of that.
        Assert.Equal(new Vector3(1f, 0.5f, 0f), centred.Bounds.Extents);
        Assert.Equal(Vector3.Zero, centred.Bounds.Center);
        var corner = Sprite.Create(texture, new Rect(0, 0, 200, 100), Vector2.Zero, 50f);
        // At 50 pixels per unit the sprite is 4 × 2 units, and a pivot in the corner puts its
        // centre at (2, 1).
        Assert.Equal(new Vector3(2f, 1f, 0f), corner.Bounds.Center);
        Assert.Equal(new Rect(0, 0, 1, 1), corner.TextureRect);
        Assert.Throws<ArgumentException>(() => Sprite.Create(texture, new Rect(0, 0, 0, 10), Vector2.Zero));
    }
}
