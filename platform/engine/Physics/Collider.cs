using System.Numerics;

namespace Norvane.Engine;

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
