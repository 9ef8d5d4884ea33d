using System.Numerics;
using System.Runtime.CompilerServices;
using Norvane.Engine;

namespace Mirlix.Game.Content.Model;

/// <summary>
/// Where a point of the face texture is on a model's face as it is drawn now: the face mesh's triangle that holds the
/// texture point, in its current pose (bones and morphs). The activities aim their hints, put places and tools at
/// the face through it, so they follow whatever head is drawn and however it is turned.
/// </summary>
public static class FaceSurface
{
    /// <summary>The face's material is the one with this texture (the face painting).</summary>
    public const string FaceTextureProperty = "_DetailTex3";

    // What TryFind found for each mesh, by texture point, while the mesh's texture coordinates and triangles stay.
    private static readonly ConditionalWeakTable<Mesh, FoundTriangles> s_found = new();

    static FaceSurface() => EngineStatics.Register(s_found.Clear);

    /// <summary>The face: the first skinned mesh renderer on or below the model whose material has
    /// <see cref="FaceTextureProperty"/>.</summary>
    public static SkinnedMeshRenderer? FindFace(SceneObject? model) =>
        EngineObject.Alive(model)
            ? model!.GetComponentInChildren<SkinnedMeshRenderer>(static r => r.SharedMaterial?.HasProperty(FaceTextureProperty) == true, includeInactive: true)
            : null;

    /// <summary>The triangle of the mesh whose texture coordinates hold <paramref name="uv"/>, with the point's
    /// barycentric weights; false when none does (triangles without a texture area, such as the ears', hold none).
    /// The answer is kept for the mesh and the point until the mesh's texture coordinates or triangles change, so the
    /// views that follow a face point each frame search its triangles once.</summary>
    public static bool TryFind(Mesh mesh, Vector2 uv, out int triangle, out Vector3 weights)
    {
        var found = s_found.GetValue(mesh, static _ => new FoundTriangles());
        if (found.TopologyVersion != mesh.TopologyVersion)
        {
            found.ByPoint.Clear();
            found.TopologyVersion = mesh.TopologyVersion;
        }

        if (!found.ByPoint.TryGetValue(uv, out var answer))
        {
            var hit = Search(mesh, uv, out var t, out var w);
            answer = (hit, t, w);
            found.ByPoint[uv] = answer;
        }

        (triangle, weights) = (answer.Triangle, answer.Weights);
        return answer.Found;
    }

    private static bool Search(Mesh mesh, Vector2 uv, out int triangle, out Vector3 weights)
    {
        triangle = -1;
        weights = default;
        var uvs = mesh.UvData;
        if (uvs.Length == 0)
        {
            return false;
        }

        for (var sub = 0; sub < mesh.SubMeshCount; sub++)
        {
            var indices = mesh.TriangleData(sub);
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                if (Barycentric(uvs[indices[t]], uvs[indices[t + 1]], uvs[indices[t + 2]], uv) is { } w)
                {
                    // The index into the whole triangle list, counted over the sub-meshes before this one.
                    triangle = t;
                    for (var before = 0; before < sub; before++)
                    {
                        triangle += mesh.TriangleData(before).Length;
                    }

                    weights = w;
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The world point and outward direction of <paramref name="uv"/> on the face as drawn now.</summary>
    public static bool TryLocate(SkinnedMeshRenderer? face, Vector2 uv, out Vector3 world, out Vector3 normal)
    {
        world = default;
        normal = Vector3.UnitZ;
        if (!EngineObject.Alive(face) || face!.SharedMesh is not { } mesh || !TryFind(mesh, uv, out var triangle, out var w))
        {
            return false;
        }

        var positions = face.SkinWorld(out var normals);
        var (a, b, c) = Corners(mesh, triangle);
        if (c >= positions.Length)
        {
            return false;
        }

        world = positions[a] * w.X + positions[b] * w.Y + positions[c] * w.Z;
        var n = normals.Length > c ? normals[a] * w.X + normals[b] * w.Y + normals[c] * w.Z : Vector3.Zero;
        if (n.LengthSquared() < 1e-20f)
        {
            n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        }

        normal = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitZ;
        return true;
    }

    /// <summary>Where <paramref name="uv"/> of the face is on the camera's screen (pixels from the bottom left);
    /// false without the face or when the point is behind the camera.</summary>
    public static bool TryScreenPoint(Camera? camera, SkinnedMeshRenderer? face, Vector2 uv, out Vector2 screen)
    {
        screen = default;
        if (!EngineObject.Alive(camera) || !TryLocate(face, uv, out var world, out _))
        {
            return false;
        }

        var point = camera!.WorldToScreenPoint(world);
        screen = new Vector2(point.X, point.Y);
        return point.Z > 0f;
    }

    private static (int A, int B, int C) Corners(Mesh mesh, int triangle)
    {
        for (var sub = 0; sub < mesh.SubMeshCount; sub++)
        {
            var indices = mesh.TriangleData(sub);
            if (triangle < indices.Length)
            {
                return (indices[triangle], indices[triangle + 1], indices[triangle + 2]);
            }

            triangle -= indices.Length;
        }

        return (0, 0, int.MaxValue);
    }

    private sealed class FoundTriangles
    {
        public int TopologyVersion = -1;
        public readonly Dictionary<Vector2, (bool Found, int Triangle, Vector3 Weights)> ByPoint = new();
    }

    /// <summary>The weights of <paramref name="p"/> in the triangle (a, b, c), or none when it lies outside it or the
    /// triangle has no area.</summary>
    private static Vector3? Barycentric(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        var v0 = b - a;
        var v1 = c - a;
        var v2 = p - a;
        var den = v0.X * v1.Y - v1.X * v0.Y;
        if (MathF.Abs(den) < 1e-12f)
        {
            return null;
        }

        var wb = (v2.X * v1.Y - v1.X * v2.Y) / den;
        var wc = (v0.X * v2.Y - v2.X * v0.Y) / den;
        var wa = 1f - wb - wc;
        const float edge = -1e-5f;
        return wa >= edge && wb >= edge && wc >= edge ? new Vector3(wa, wb, wc) : null;
    }
}
