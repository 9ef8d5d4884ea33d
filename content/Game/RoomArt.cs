using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Content.Game;

/// <summary>
/// The shared kit of the activity rooms' set dressing: pictures painted by code (shared while a room shows them, only
/// drawn, so the drawing backend's copy is the only one),
/// textured panels, solids of revolution and tubes whose light and colour are baked into their vertex colours, and
/// batches that merge a room's many small props into a few meshes.
/// </summary>
internal static class RoomArt
{
    private static readonly Dictionary<string, WeakReference<Texture2D>> s_textures = new();

    static RoomArt() => EngineStatics.Register(s_textures.Clear);

    /// <summary>A quad's turn that makes it face +z, towards the cameras of the close-up rooms.</summary>
    public static readonly Quaternion FacingFront = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>A picture of <paramref name="width"/> by <paramref name="height"/> pixels, each shaded from its
    /// (u, v) centre (v from the bottom row), painted when its key is asked for and no room still holds it: a room
    /// left behind lets its pictures go (a later visit paints them again, a few milliseconds). The picture is only
    /// drawn: its pixels go once the drawing backend has its own copy.</summary>
    public static Texture2D Texture(string key, int width, int height, Func<float, float, Color> shade, bool clamp = false)
    {
        if (s_textures.TryGetValue(key, out var held) && held.TryGetTarget(out var made) && made.IsAlive)
        {
            return made;
        }

        var texture = new Texture2D(width, height) { Name = "room_" + key, WrapMode = clamp ? TextureWrapMode.Clamp : TextureWrapMode.Repeat };
        var pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                pixels[y * width + x] = shade((x + 0.5f) / width, (y + 0.5f) / height).ToColor32();
            }
        }

        texture.SetPixels32(pixels);
        texture.Apply(makeNoLongerReadable: true);
        s_textures[key] = new WeakReference<Texture2D>(texture);
        return texture;
    }

    /// <summary>A mesh object with a picture on it (unlit pictures show their baked light as painted).</summary>
    public static SceneObject Picture(SceneObject parent, string name, Mesh mesh, Texture2D texture, Vector3 position,
        Quaternion? rotation = null, bool unlit = true, Color? tint = null)
    {
        var node = StageKit.MeshObject(parent, name, mesh, tint ?? Color.White, position, unlit, rotation);
        node.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture = texture;
        return node;
    }

    /// <summary>A solid of revolution around y: the profile's (radius, height) points from bottom to top.</summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments = 24, string name = "Lathe") =>
        Primitives.Grid(segments, profile.Count - 1, (u, v) =>
        {
            var f = v * (profile.Count - 1);
            var i = Math.Min((int)f, profile.Count - 2);
            var t = f - i;
            var p = Vector2.Lerp(profile[i], profile[i + 1], t);
            var slope = profile[i + 1] - profile[i];
            var a = u * MathF.Tau;
            var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            // The outward normal of the profile's segment, turned around the axis.
            var normal = radial * slope.Y - Vector3.UnitY * slope.X;
            return (radial * p.X + Vector3.UnitY * p.Y, normal.LengthSquared() > 0f ? normal : radial);
        }, name);

    /// <summary>A tube of <paramref name="radius"/> along the points of a path.</summary>
    public static Mesh Tube(IReadOnlyList<Vector3> path, float radius, int sides = 12, string name = "Tube")
    {
        Vector3 Tangent(int i) => Vector3.Normalize(path[Math.Min(i + 1, path.Count - 1)] - path[Math.Max(i - 1, 0)]);
        return Primitives.Grid(sides, path.Count - 1, (u, v) =>
        {
            var i = (int)MathF.Round(v * (path.Count - 1));
            var tangent = Tangent(i);
            var side = Vector3.Cross(tangent, MathF.Abs(tangent.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY);
            side = Vector3.Normalize(side);
            var up = Vector3.Cross(side, tangent);
            var a = u * MathF.Tau;
            var n = side * MathF.Cos(a) + up * MathF.Sin(a);
            return (path[i] + n * radius, n);
        }, name);
    }

    /// <summary>Writes a colour into every vertex, chosen from its position and normal (the mesh shaders multiply
    /// vertex colours with the material's colour).</summary>
    public static Mesh Paint(Mesh mesh, Func<Vector3, Vector3, Color> colour)
    {
        var vertices = mesh.VertexData;
        var normals = mesh.NormalData;
        var colours = new Color32[vertices.Length];
        for (var i = 0; i < colours.Length; i++)
        {
            colours[i] = colour(vertices[i], i < normals.Length ? normals[i] : Vector3.UnitY).ToColor32();
        }

        mesh.Colors = colours;
        return mesh;
    }

    /// <summary>The bright streak and dark sides of polished metal seen from the front: a colour by how a normal
    /// faces the viewer and the light above left.</summary>
    public static Color Chrome(Vector3 normal, Color tone)
    {
        var facing = Math.Clamp(normal.Z, -1f, 1f);
        var streak = MathF.Exp(-MathF.Pow((normal.X + 0.45f) / 0.22f, 2f)) * MathF.Max(0f, facing + 0.3f);
        var sky = Math.Clamp(normal.Y * 0.5f + 0.5f, 0f, 1f);
        var shade = 0.45f + 0.35f * sky + 0.2f * MathF.Max(0f, facing);
        var c = Mix(Mix(Color.FromBytes(70, 76, 92), tone, shade), Color.White, Math.Clamp(streak, 0f, 1f) * 0.9f);
        return c.WithAlpha(1f);
    }

    public static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A deterministic hash of two integers to [0, 1), for speckles and per-tile variation.</summary>
    public static float Hash(int x, int y)
    {
        var h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>A room's props merged into one mesh: each piece's vertex colours (white where it has none) times
    /// its tint, so that a shelf of towels and pots draws in one call.</summary>
    public sealed class Props
    {
        private readonly List<(Mesh Mesh, Matrix4x4 Place, Color Tint)> _pieces = new();

        public void Add(Mesh mesh, Matrix4x4 place, Color? tint = null) => _pieces.Add((mesh, place, tint ?? Color.White));

        /// <summary>The merged mesh. With a <paramref name="light"/> (the direction towards it) its soft shading is
        /// baked into the colours, for an unlit material: the rooms keep their own light whatever the scene's.</summary>
        public Mesh Build(string name, Vector3? light = null)
        {
            var towards = light is { } l ? Vector3.Normalize(l) : Vector3.Zero;
            var vertices = new List<Vector3>();
            var normals = new List<Vector3>();
            var uv = new List<Vector2>();
            var colours = new List<Color32>();
            var triangles = new List<int>();
            foreach (var (mesh, place, tint) in _pieces)
            {
                var start = vertices.Count;
                var vs = mesh.VertexData;
                var ns = mesh.NormalData;
                var us = mesh.UvData;
                var cs = mesh.ColorData;
                for (var i = 0; i < vs.Length; i++)
                {
                    vertices.Add(Vector3.Transform(vs[i], place));
                    var normal = i < ns.Length ? Vector3.Normalize(Vector3.TransformNormal(ns[i], place)) : Vector3.UnitY;
                    normals.Add(normal);
                    uv.Add(i < us.Length ? us[i] : Vector2.Zero);
                    var own = i < cs.Length ? (Color)cs[i] : Color.White;
                    var shade = light is null ? 1f : Shade(normal, towards);
                    colours.Add(new Color(MathF.Min(1f, own.R * tint.R * shade), MathF.Min(1f, own.G * tint.G * shade),
                        MathF.Min(1f, own.B * tint.B * shade), own.A * tint.A).ToColor32());
                }

                for (var sub = 0; sub < mesh.SubMeshCount; sub++)
                {
                    foreach (var t in mesh.TriangleData(sub))
                    {
                        triangles.Add(t + start);
                    }
                }
            }

            var merged = new Mesh(name) { Vertices = vertices.ToArray(), Normals = normals.ToArray(), Uv = uv.ToArray(), Triangles = triangles.ToArray() };
            merged.Colors = colours.ToArray();
            merged.RecalculateBounds();
            _pieces.Clear();
            return merged;
        }
    }

    /// <summary>Soft studio light: a wrap-around key from <paramref name="towards"/>, a sky fill from above and a
    /// little bounce from below.</summary>
    public static float Shade(Vector3 normal, Vector3 towards)
    {
        var key = MathF.Max(0f, (Vector3.Dot(normal, towards) + 0.35f) / 1.35f);
        var sky = normal.Y * 0.5f + 0.5f;
        return 0.6f + 0.32f * key + 0.12f * sky;
    }

    public static Matrix4x4 Place(Vector3 position, Quaternion? rotation = null, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) *
        Matrix4x4.CreateTranslation(position);
}
