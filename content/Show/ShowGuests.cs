using System.Numerics;
using Mirlix.Content.Shell;
using Norvane.Engine;

namespace Mirlix.Content.Show;

/// <summary>
/// The audience on the tiers beside the runway: capsule guests (body, head, hair) of mixed colours, some holding up
/// a camera's flash, merged at scene start into one mesh for each stretch of each side, their colours in the vertex
/// colours (a camera leaves out the stretches it does not see). Where the hair covers the head, and where the head
/// fills the hair's front, the covered surface is left out of the meshes: nobody can see it.
/// </summary>
public static class ShowGuests
{
    private const float BodyY = 0.018f;
    private const float HeadRadius = 0.0085f;
    private const float HairRadius = 0.0092f;
    private static readonly Vector3 HeadAt = new(0f, 0.045f, 0f);
    private static readonly Vector3 HairAt = new(0f, 0.048f, -0.002f);

    // The tiers run from z -0.92 to 0.06; each side's guests are merged in stretches of this length.
    private const float FirstZ = -0.92f;
    private const float StretchLength = 0.25f;
    private const int Stretches = 4;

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
        var hairs = new[] { Color.FromBytes(40, 30, 30), Color.FromBytes(120, 76, 40), Color.FromBytes(230, 190, 110), Color.FromBytes(90, 50, 60) };
        var guest = lit(Color.White);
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
                var (body, head, hair) = Shapes(row);
                for (var z = -0.92f; z < 0.06f; z += 0.05f + (float)random.NextDouble() * 0.02f)
                {
                    var at = new Vector3(x + (float)(random.NextDouble() - 0.5) * 0.01f, y - 0.01f, z);
                    var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -sign * MathF.PI / 2f + (float)(random.NextDouble() - 0.5) * 0.6f);
                    var place = Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(at);
                    var group = (sign < 0 ? 0 : Stretches) + Math.Clamp((int)((z - FirstZ) / StretchLength), 0, Stretches - 1);
                    batch.Add(body, guest, Matrix4x4.CreateTranslation(0f, BodyY, 0f) * place, clothes[random.Next(clothes.Length)], group);
                    batch.Add(head, guest, Matrix4x4.CreateTranslation(HeadAt) * place, skins[random.Next(skins.Length)], group);
                    batch.Add(hair, guest, Matrix4x4.CreateTranslation(HairAt) * place, hairs[random.Next(hairs.Length)], group);
                    if (random.Next(0, 9) == 0)
                    {
                        batch.Add(flashMesh, flash, Matrix4x4.CreateTranslation(0f, 0.05f, 0.012f) * place);
                    }
                }
            }
        }

        batch.Build(hall, "Guests");
    }

    /// <summary>The guests' shapes in a row: the rows behind sit farther from the runway and the cameras over it, so
    /// they take fewer steps around for the same size of step on screen.</summary>
    private static (Mesh Body, Mesh Head, Mesh Hair) Shapes(int row)
    {
        var around = 14 - 2 * row;
        return (Primitives.Capsule(0.011f, 0.036f, around, 8),
            Hidden(Primitives.Sphere(HeadRadius, around, 10), HairAt - HeadAt, HairRadius),
            Hidden(Primitives.Sphere(HairRadius, around, 10), HeadAt - HairAt, HeadRadius));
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
