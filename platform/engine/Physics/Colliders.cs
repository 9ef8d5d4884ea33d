using System.Numerics;

namespace Norvane.Engine;

/// <summary>What a ray or line cast learns about the collider it hit.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    /// <summary>The texture coordinate at the hit point (mesh colliders with texture coordinates; else zero).</summary>
    public Vector2 TextureCoord;

    /// <summary>The triangle hit (mesh colliders; else −1).</summary>
    public int TriangleIndex;

    /// <summary>Weights of the hit triangle's three corners at the hit point (mesh colliders).</summary>
    public Vector3 BarycentricCoordinate;

    public readonly SceneObject SceneObject => Collider.SceneObject;
}

/// <summary>
/// Base of the shapes that ray and line casts can hit. A collider sits on a scene object and takes its placement and
/// layer; a trigger collider is hit by casts too unless a cast says otherwise. Only enabled colliders on active objects
/// take part. A ray that starts inside a box, sphere or capsule does not hit it.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger;

    /// <summary>World-space box around the collider.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Casts a ray against this collider alone (its layer and trigger flag do not matter).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!IsActiveAndEnabled || !(maxDistance > 0f))
        {
            return false;
        }

        if (!Intersect(ray, maxDistance, out hit) || hit.Distance > maxDistance || hit.Distance < 0f)
        {
            hit = default;
            return false;
        }

        hit.Collider = this;
        return true;
    }

    /// <summary>The nearest hit along the ray (a unit direction, distances in world units) up to maxDistance.</summary>
    protected abstract bool Intersect(Ray ray, float maxDistance, out RaycastHit hit);

    protected internal override void HandleEnabled() => Physics.Register(this);

    protected internal override void HandleDisabled() => Physics.Unregister(this);

    /// <summary>Normal of a local-space direction in world space.</summary>
    private protected Vector3 WorldNormal(Vector3 localNormal)
    {
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(SceneObject.WorldToLocal));
        return n.LengthSquared() > 0f ? Vector3.Normalize(n) : localNormal;
    }

    private protected static RaycastHit Hit(Ray ray, float t, Vector3 normal) => new()
    {
        Point = ray.GetPoint(t),
        Normal = normal,
        Distance = t,
        TriangleIndex = -1,
    };

    private protected static float MaxAbs(float a, float b) => System.Math.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's local space (it turns and
/// scales with the object).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    public override Bounds Bounds => Renderer.TransformBounds(new Bounds(Center, Vector3.Abs(Size) / 2f), SceneObject.LocalToWorld);

    protected override bool Intersect(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var toLocal = SceneObject.WorldToLocal;
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = Vector3.Abs(Size) / 2f;
        var min = Center - half;
        var max = Center + half;
        if (o.X > min.X && o.X < max.X && o.Y > min.Y && o.Y < max.Y && o.Z > min.Z && o.Z < max.Z)
        {
            return false;
        }

        if (!Intersections.RayBox(o, d, min, max, out var t, out var axis))
        {
            return false;
        }

        var local = Vector3.Zero;
        local = axis switch
        {
            0 => new Vector3(-MathF.Sign(d.X), 0, 0),
            1 => new Vector3(0, -MathF.Sign(d.Y), 0),
            _ => new Vector3(0, 0, -MathF.Sign(d.Z)),
        };
        hit = Hit(ray, t, WorldNormal(local));
        return true;
    }
}

/// <summary>A sphere around <see cref="Center"/>; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;

    public Vector3 WorldCenter => SceneObject.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var s = SceneObject.LossyScale;
            return MathF.Abs(Radius) * System.Math.Max(MathF.Abs(s.X), MaxAbs(s.Y, s.Z));
        }
    }

    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius));

    protected override bool Intersect(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var c = WorldCenter;
        var r = WorldRadius;
        if (Vector3.DistanceSquared(ray.Origin, c) < r * r)
        {
            return false;
        }

        if (!Intersections.RaySphere(ray.Origin, ray.Direction, c, r, out var t))
        {
            return false;
        }

        hit = Hit(ray, t, Vector3.Normalize(ray.GetPoint(t) - c));
        return true;
    }
}

/// <summary>A capsule around <see cref="Center"/>: a cylinder of <see cref="Radius"/> capped by half spheres,
/// <see cref="Height"/> long in total along the axis <see cref="Direction"/> (0 x, 1 y, 2 z) of the object's space.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;
    public int Direction = 1;

    /// <summary>The centres of the two end spheres and the radius, in world space.</summary>
    public (Vector3 A, Vector3 B, float Radius) WorldSegment
    {
        get
        {
            var s = SceneObject.LossyScale;
            var axis = Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
            var (axisScale, radiusScale) = Direction switch
            {
                0 => (MathF.Abs(s.X), MaxAbs(s.Y, s.Z)),
                2 => (MathF.Abs(s.Z), MaxAbs(s.X, s.Y)),
                _ => (MathF.Abs(s.Y), MaxAbs(s.X, s.Z)),
            };
            var r = MathF.Abs(Radius) * radiusScale;
            var half = System.Math.Max(0f, MathF.Abs(Height) * axisScale / 2f - r);
            var centre = SceneObject.TransformPoint(Center);
            var dir = Vector3.Normalize(SceneObject.TransformDirection(axis));
            return (centre - dir * half, centre + dir * half, r);
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var (a, b, r) = WorldSegment;
            return Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
        }
    }

    protected override bool Intersect(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var (a, b, r) = WorldSegment;
        var closest = Intersections.ClosestOnSegment(a, b, ray.Origin);
        if (Vector3.DistanceSquared(ray.Origin, closest) < r * r)
        {
            return false;
        }

        if (!Intersections.RayCapsule(ray.Origin, ray.Direction, a, b, r, out var t))
        {
            return false;
        }

        var p = ray.GetPoint(t);
        hit = Hit(ray, t, Vector3.Normalize(p - Intersections.ClosestOnSegment(a, b, p)));
        return true;
    }
}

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
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var bounds = mesh.Bounds;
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
        var triangleBase = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.TriangleData(s);
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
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
        var bary = new Vector3(1f - bestBary.X - bestBary.Y, bestBary.X, bestBary.Y);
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
        if (uv.Length == mesh.VertexCount)
        {
            hit.TextureCoord = uv[i0] * bary.X + uv[i1] * bary.Y + uv[i2] * bary.Z;
        }

        return true;
    }
}
