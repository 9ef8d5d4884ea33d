using System.Numerics;

namespace Mirlix.Tests.Content;

/// <summary>Where a ray meets a triangle mesh.</summary>
internal static class MeshRay
{
    /// <summary>How far along <paramref name="direction"/> from <paramref name="origin"/> the ray crosses each
    /// triangle it passes through ahead of the origin.</summary>
    public static IEnumerable<float> Crossings(Vector3 origin, Vector3 direction, Vector3[] vertices, int[] triangles)
    {
        for (var t = 0; t < triangles.Length; t += 3)
        {
            var a = vertices[triangles[t]];
            var ab = vertices[triangles[t + 1]] - a;
            var ac = vertices[triangles[t + 2]] - a;
            var p = Vector3.Cross(direction, ac);
            var det = Vector3.Dot(ab, p);
            if (MathF.Abs(det) < 1e-14f)
            {
                continue;
            }

            var s = origin - a;
            var u = Vector3.Dot(s, p) / det;
            var q = Vector3.Cross(s, ab);
            var v = Vector3.Dot(direction, q) / det;
            var along = Vector3.Dot(ac, q) / det;
            if (u >= 0f && v >= 0f && u + v <= 1f && along > 0f)
            {
                yield return along;
            }
        }
    }
}
