using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Content.Show;

/// <summary>
/// The audience on the tiers beside the runway: capsule guests (body, head, hair) of mixed colours, some holding up
/// a camera's flash, merged into one mesh per material at scene start. Where the hair covers the head, and where the
/// head fills the hair's front, the covered surface is left out of the meshes: nobody can see it.
/// </summary>
public static class ShowGuests
{
    private const float BodyY = 0.018f;
    private const float HeadRadius = 0.0085f;
    private const float HairRadius = 0.0092f;
    private static readonly Vector3 HeadAt = new(0f, 0.045f, 0f);
    private static readonly Vector3 HairAt = new(0f, 0.048f, -0.002f);

    internal static void Build(SceneObject hall, ShowStageStyle style, Func<Color, Material> lit, Func<Color, Material> glow,
        Action<string, Mesh, Material, Vector3> part)
    {
        var random = new Random(style.Level.Sum(c => c));
        var tier = lit(Color.FromBytes(48, 36, 58));
        var skins = new[] { Color.FromBytes(246, 214, 190), Color.FromBytes(214, 168, 130), Color.FromBytes(150, 104, 76), Color.FromBytes(250, 226, 210) };
        var clothes = new[]
        {
            Color.FromBytes(230, 80, 130), Color.FromBytes(90, 120, 220), Color.FromBytes(250, 200, 80), Color.FromBytes(120, 200, 170),
            Color.FromBytes(180, 110, 220), Color.FromBytes(240, 240, 245), Color.FromBytes(40, 40, 50), Color.FromBytes(250, 140, 90),
        };
        var skinMaterials = skins.Select(lit).ToArray();
        var clothMaterials = clothes.Select(lit).ToArray();
        var body = Primitives.Capsule(0.011f, 0.036f, 14, 8);
        var head = Hidden(Primitives.Sphere(HeadRadius, 14, 10), HairAt - HeadAt, HairRadius);
        var hair = Hidden(Primitives.Sphere(HairRadius, 14, 10), HeadAt - HairAt, HeadRadius);
        var hairMaterials = new[] { lit(Color.FromBytes(40, 30, 30)), lit(Color.FromBytes(120, 76, 40)), lit(Color.FromBytes(230, 190, 110)), lit(Color.FromBytes(90, 50, 60)) };
        var flash = glow(Color.White);
        var flashMesh = Primitives.Sphere(0.003f, 8, 6);
        var batch = new MeshBatch();
        foreach (var sign in new[] { -1f, 1f })
        {
            for (var row = 0; row < 3; row++)
            {
                var x = sign * (0.16f + row * 0.055f);
                var y = row * 0.02f;
                part("Tier", MapMeshes.Box(new Vector3(0.05f, 0.02f + y, 1.05f)), tier, new Vector3(x, -0.03f + (0.02f + y) / 2f, -0.45f));
                for (var z = -0.92f; z < 0.06f; z += 0.05f + (float)random.NextDouble() * 0.02f)
                {
                    var at = new Vector3(x + (float)(random.NextDouble() - 0.5) * 0.01f, y - 0.01f, z);
                    var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -sign * MathF.PI / 2f + (float)(random.NextDouble() - 0.5) * 0.6f);
                    var place = Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(at);
                    batch.Add(body, clothMaterials[random.Next(clothMaterials.Length)], Matrix4x4.CreateTranslation(0f, BodyY, 0f) * place);
                    batch.Add(head, skinMaterials[random.Next(skinMaterials.Length)], Matrix4x4.CreateTranslation(HeadAt) * place);
                    batch.Add(hair, hairMaterials[random.Next(hairMaterials.Length)], Matrix4x4.CreateTranslation(HairAt) * place);
                    if (random.Next(0, 9) == 0)
                    {
                        batch.Add(flashMesh, flash, Matrix4x4.CreateTranslation(0f, 0.05f, 0.012f) * place);
                    }
                }
            }
        }

        batch.Build(hall, "Guests");
    }

    /// <summary>
    /// <paramref name="mesh"/> without the triangles that lie wholly inside the ball of <paramref name="radius"/>
    /// around <paramref name="centre"/> (in the mesh's own space), and without the points only they used. A ball is
    /// convex, so a triangle whose three corners are inside it is inside it all.
    /// </summary>
    public static Mesh Hidden(Mesh mesh, Vector3 centre, float radius)
    {
        var vertices = mesh.VertexData;
        var normals = mesh.NormalData;
        var uv = mesh.UvData;
        var triangles = mesh.TriangleData(0);
        var inside = new bool[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            inside[i] = Vector3.DistanceSquared(vertices[i], centre) < radius * radius;
        }

        var map = new int[vertices.Length];
        Array.Fill(map, -1);
        var keptVertices = new List<Vector3>();
        var keptNormals = new List<Vector3>();
        var keptUv = new List<Vector2>();
        var keptTriangles = new List<int>();
        for (var t = 0; t + 2 < triangles.Length; t += 3)
        {
            if (inside[triangles[t]] && inside[triangles[t + 1]] && inside[triangles[t + 2]])
            {
                continue;
            }

            for (var k = 0; k < 3; k++)
            {
                var v = triangles[t + k];
                if (map[v] < 0)
                {
                    map[v] = keptVertices.Count;
                    keptVertices.Add(vertices[v]);
                    keptNormals.Add(v < normals.Length ? normals[v] : Vector3.UnitY);
                    keptUv.Add(v < uv.Length ? uv[v] : Vector2.Zero);
                }

                keptTriangles.Add(map[v]);
            }
        }

        return new Mesh(mesh.Name)
        {
            Vertices = keptVertices.ToArray(),
            Normals = keptNormals.ToArray(),
            Uv = keptUv.ToArray(),
            Triangles = keptTriangles.ToArray(),
        };
    }
}
