/*
 * Tests a ray against a box that may be turned and scaled by moving the ray into local space,
 * where the box lines up with the axes, then taking the entered face's normal back to world space.
 */
using System.Numerics;

namespace Norvane.Engine;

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
        // Not normalised again, so t along the local ray equals the distance along the world ray.
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = Vector3.Abs(Size) / 2f;
        var min = Center - half;
        var max = Center + half;
        // RayBox would report t = 0 from inside, so such origins are turned away first; one
        // exactly on a face goes on.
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
