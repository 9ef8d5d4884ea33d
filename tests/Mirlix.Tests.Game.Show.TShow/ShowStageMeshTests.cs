/*
 * Checks the meshes behind the show stage by comparing vertices, triangles and colours directly,
 * with nothing drawn. One group covers ShowBeam, whose flat strip has to match a round beam in
 * opacity and outline and turn about its own axis towards the eye. Another covers
 * ShowGuests.Hidden, which cuts away what lies inside a ball, and the last covers MeshBatch, which
 * joins pieces into fewer meshes. Expected values are worked out in the tests themselves, so a
 * change to a builder's rule needs the same change here.
 */
using System.Numerics;
using Mirlix.Content.Show;
using Mirlix.Game.Show.TShow;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Game.Show.TShow;

public sealed class ShowStageMeshTests
{
    [Theory]
    [InlineData(0.07f)]
    [InlineData(0.3f)]
    [InlineData(0.9f)]
    public void One_beam_layer_blends_like_the_two_layers_of_a_round_beam(float alpha)
    {
        static float Blend(float under, float colour, float a) => colour * a + under * (1f - a);
        foreach (var (under, colour) in new[] { (0f, 1f), (0.2f, 0.9f), (0.8f, 0.1f) })
        {
            // Two layers leave (1 - a)^2 of what is under them, so the single layer has to cover 1
            // - (1 - a)^2. With alpha 0.3, black under and colour 1, the first pass gives 0.3 and
            // the second 0.3 + 0.3 * 0.7 = 0.51.
            var twice = Blend(Blend(under, colour, alpha), colour, alpha);
            Assert.Equal(twice, Blend(under, colour, ShowBeam.AlphaOfOneLayer(alpha)), 5);
        }
    }

    [Fact]
    public void A_beam_strip_has_the_outline_of_its_round_beam()
    {
        var strip = ShowBeam.Strip(0.03f, 0.42f, 8);

        Assert.Equal(new Vector3(0.06f, 0.42f, 0f), strip.Bounds.Size, new Vector3Comparer(1e-4f));
        // The bounds give the size alone; limiting every vertex to half of it on either side also
        // proves the strip is centred on its origin.
        Assert.All(strip.VertexData.ToArray(), v => Assert.True(MathF.Abs(v.X) <= 0.03f + 1e-5f && MathF.Abs(v.Y) <= 0.21f + 1e-5f));
        var area = 0f;
        var vertices = strip.VertexData;
        var triangles = strip.Triangles;
        for (var t = 0; t < triangles.Length; t += 3)
        {
            // The cross product of two edges is twice the triangle's area. Its length has no sign,
            // so triangles that overlap would add up and push the sum over the upper limit.
            area += Vector3.Cross(vertices[triangles[t + 1]] - vertices[triangles[t]], vertices[triangles[t + 2]] - vertices[triangles[t]]).Length() / 2f;
        }

        // A rectangle with two half circles: close to 2r(L - 2r) + pi r^2, a little less for the steps of the ends.
        var round = 0.06f * 0.36f + MathF.PI * 0.03f * 0.03f;
        // Here round is 0.0216 + 0.00283 = 0.02443. Straight steps cut inside the half circles, so
        // the area may fall up to 2% short but not exceed it.
        Assert.InRange(area, round * 0.98f, round);
    }

    [Theory]
    [InlineData(1f, 0.5f, 0f)]
    [InlineData(-0.4f, 2f, 0.3f)]
    [InlineData(0f, 0.1f, -1f)]
    public void A_beam_turns_about_its_own_axis_to_face_the_eye(float x, float y, float z)
    {
        var node = new SceneObject("Beam");
        node.Position = new Vector3(0.2f, 0.16f, -0.3f);
        node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 0f, 0.4f)), 0.7f);
        var beam = node.AddComponent<ShowBeam>();
        // Read before Face turns the node, so the two can be compared afterwards.
        var axis = node.Up;
        var eye = new Vector3(x, y, z);

        beam.Face(eye);

        Assert.True(Vector3.Distance(axis, node.Up) < 1e-4f, "the beam's axis moved");
        var toEye = eye - node.Position;
        // Taking away the part of toEye along the axis leaves the nearest direction a turn about
        // that axis can reach. A dot product of 0.9999 allows an error of about 0.8 degrees.
        var across = Vector3.Normalize(toEye - axis * Vector3.Dot(toEye, axis));
        Assert.True(Vector3.Dot(node.Forward, across) > 0.9999f, "the strip does not face the eye");
        EngineObject.DestroyNow(node);
    }

    [Fact]
    public void Hidden_drops_only_the_triangles_wholly_inside_the_ball_and_the_points_they_alone_used()
    {
        var sphere = Primitives.Sphere(1f, 14, 10);
        var centre = new Vector3(0f, 0.8f, -0.3f);
        const float radius = 1.05f;

        var trimmed = ShowGuests.Hidden(sphere, centre, radius);

        var all = sphere.VertexData;
        var tris = sphere.Triangles;
        var visible = new List<(Vector3, Vector3, Vector3)>();
        for (var t = 0; t < tris.Length; t += 3)
        {
            var corners = new[] { all[tris[t]], all[tris[t + 1]], all[tris[t + 2]] };
            // One corner outside keeps the whole triangle, and a corner exactly on the ball's
            // surface counts as outside.
            if (corners.Any(p => Vector3.Distance(p, centre) >= radius))
            {
                visible.Add((corners[0], corners[1], corners[2]));
            }
        }

        var kept = trimmed.VertexData;
        var keptTris = trimmed.Triangles;
        Assert.Equal(visible.Count * 3, keptTris.Length);
        // At least one triangle must stay and one must go, or the comparison would prove nothing
        // about the trimming.
        Assert.InRange(visible.Count, 1, tris.Length / 3 - 1);
        for (var t = 0; t < keptTris.Length; t += 3)
        {
            // Positions are compared, not indices, because dropping points renumbers them.
            // Triangles and their corners must keep their order.
            Assert.Equal(visible[t / 3], (kept[keptTris[t]], kept[keptTris[t + 1]], kept[keptTris[t + 2]]));
        }

        Assert.True(trimmed.VertexCount < sphere.VertexCount);
        Assert.All(Enumerable.Range(0, trimmed.VertexCount), i => Assert.Contains(i, keptTris));
        Assert.Equal(trimmed.VertexCount, trimmed.Normals.Length);
    }

    [Fact]
    public void Hidden_keeps_a_mesh_the_ball_does_not_reach()
    {
        var sphere = Primitives.Sphere(1f, 8, 6);

        var trimmed = ShowGuests.Hidden(sphere, new Vector3(5f, 0f, 0f), 1f);

        Assert.Equal(sphere.Triangles.Length, trimmed.Triangles.Length);
        // Counts the points the triangles use, not sphere.VertexCount: a point without a triangle
        // is dropped even when the ball is far away.
        Assert.Equal(sphere.Triangles.Distinct().Count(), trimmed.VertexCount);
    }

    [Fact]
    public void A_batch_merges_pieces_per_material_and_group_with_their_tints_in_the_vertex_colours()
    {
        var parent = SceneObject.CreateTemplate("Hall");
        var lit = new Material(Shader.Lit) { Color = Color.White };
        var glow = new Material(Shader.Unlit) { Color = Color.White };
        var quad = Primitives.Quad(1f, 1f);
        var red = Color.FromBytes(230, 80, 130);
        var blue = Color.FromBytes(90, 120, 220);
        var batch = new MeshBatch();
        batch.Add(quad, lit, Matrix4x4.CreateTranslation(1f, 0f, 0f), red, group: 0);
        batch.Add(quad, lit, Matrix4x4.CreateTranslation(2f, 0f, 0f), blue, group: 0);
        batch.Add(quad, lit, Matrix4x4.CreateTranslation(9f, 0f, 0f), blue, group: 1);
        batch.Add(quad, glow, new Vector3(0f, 5f, 0f));

        batch.Build(parent, "Guests");

        var meshes = parent.Children.Select(c => (Mesh: c.GetComponent<MeshFilter>()!.SharedMesh!, c.GetComponent<MeshRenderer>()!.SharedMaterial)).ToList();
        // Four pieces give three meshes, in the order their keys were first added: lit in group 0
        // with two quads, lit in group 1, then glow.
        Assert.Equal(3, meshes.Count);
        var (first, material) = meshes[0];
        Assert.Same(lit, material);
        Assert.Equal(8, first.VertexCount);
        Assert.Equal(12, first.Triangles.Length);
        Assert.Equal(Enumerable.Repeat(red.ToColor32(), 4).Concat(Enumerable.Repeat(blue.ToColor32(), 4)), first.Colors);
        // Vertex 6 is the third corner of the second quad: (0.5, 0.5) moved by 2 along X.
        Assert.Equal(new Vector3(2.5f, 0.5f, 0f), first.VertexData[6]);
        Assert.Equal(9f, meshes[1].Mesh.Bounds.Center.X, 4);
        Assert.Same(glow, meshes[2].SharedMaterial);
        // The glow piece was added without a tint, so its mesh carries no colours at all.
        Assert.Empty(meshes[2].Mesh.Colors);
        Assert.Equal(new Vector3(0f, 5f, 0f), meshes[2].Mesh.Bounds.Center);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance are equal, so they must share a hash, and a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
