/*
 * Places a sphere in world space from its object's transform and tests rays against it; the bounds
 * and the ray test both read WorldCenter and WorldRadius, which are worked out again on each read.
 */
using System.Numerics;

namespace Norvane.Engine;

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
            // Absolute values keep a mirrored scale or negative radius usable: radius -0.5 at
            // scale (-3, 1, 2) gives 1.5.
            return MathF.Abs(Radius) * System.Math.Max(MathF.Abs(s.X), MaxAbs(s.Y, s.Z));
        }
    }

    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius));

    protected override bool Intersect(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var c = WorldCenter;
        var r = WorldRadius;
        // A ray that starts strictly inside the sphere reports no hit.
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
