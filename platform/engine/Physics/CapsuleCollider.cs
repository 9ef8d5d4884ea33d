using System.Numerics;

namespace Norvane.Engine;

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
