/*
 * Finds the nearest triangle of a mesh that a ray meets, working in local space after a box test
 * that spares the triangle loop when the ray misses the mesh altogether. The search only remembers
 * where the best triangle is; its normal, weights and texture coordinate are worked out once, at
 * the end.
 */
using System.Numerics;

namespace Norvane.Engine;

/// <summary>A collider shaped by a mesh's triangles (both sides of each triangle are hit). A hit reports the triangle,
/// its barycentric weights and the interpolated texture coordinate of the mesh.</summary>
public sealed class MeshCollider : Collider
{
    [Serialized]
    private Mesh? _mesh;

    public Mesh? SharedMesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    public override Bounds Bounds => _mesh is { } m
        ? Renderer.TransformBounds(m.Bounds, SceneObject.LocalToWorld)
        : new Bounds(SceneObject.Position, Vector3.Zero);

    protected override bool Intersect(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var mesh = _mesh;
        if (mesh is null || !mesh.IsAlive || mesh.VertexCount == 0)
        {
            return false;
        }

        var toLocal = SceneObject.WorldToLocal;
        var o = Vector3.Transform(ray.Origin, toLocal);
        // Left at its scaled length, so t can be compared with maxDistance in world units.
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var bounds = mesh.Bounds;
        // Gives a flat mesh's box some thickness, so rounding does not make the ray miss it.
        var pad = new Vector3(1e-5f);
        if (!Intersections.RayBox(o, d, bounds.Min - pad, bounds.Max + pad, out _, out _) && !bounds.Contains(o))
        {
            return false;
        }

        var vertices = mesh.VertexData;
        var best = float.PositiveInfinity;
        var bestTriangle = -1;
        var bestBary = Vector2.Zero;
        var bestSub = 0;
        var bestIndex = 0;
        // Numbers triangles across submeshes: after a first submesh of 4 triangles, i = 3 in the
        // second is triangle 5.
        var triangleBase = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.TriangleData(s);
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                // On equal distances the earlier triangle stays.
                if (Intersections.RayTriangle(o, d, vertices[tris[i]], vertices[tris[i + 1]], vertices[tris[i + 2]], out var t, out var u, out var v) &&
                    t < best && t <= maxDistance)
                {
                    best = t;
                    bestTriangle = triangleBase + i / 3;
                    bestBary = new Vector2(u, v);
                    bestSub = s;
                    bestIndex = i;
                }
            }

            triangleBase += tris.Length / 3;
        }

        if (bestTriangle < 0)
        {
            return false;
        }

        var triangle = mesh.TriangleData(bestSub);
        int i0 = triangle[bestIndex], i1 = triangle[bestIndex + 1], i2 = triangle[bestIndex + 2];
        // The first corner takes what u and v leave: 0.2 and 0.3 give (0.5, 0.2, 0.3).
        var bary = new Vector3(1f - bestBary.X - bestBary.Y, bestBary.X, bestBary.Y);
        // Flat normal from the corner order, not from any vertex normals; WorldNormal brings it to
        // unit length.
        var faceNormal = Vector3.Cross(vertices[i1] - vertices[i0], vertices[i2] - vertices[i0]);
        var normal = WorldNormal(faceNormal);
        if (Vector3.Dot(normal, ray.Direction) > 0f)
        {
            normal = -normal; // report the side the ray came from
        }

        hit = Hit(ray, best, normal);
        hit.TriangleIndex = bestTriangle;
        hit.BarycentricCoordinate = bary;
        var uv = mesh.UvData;
        // Without one coordinate per vertex the indices would not match, so TextureCoord stays
        // zero.
        if (uv.Length == mesh.VertexCount)
        {
            hit.TextureCoord = uv[i0] * bary.X + uv[i1] * bary.Y + uv[i2] * bary.Z;
        }

        return true;
    }
}
