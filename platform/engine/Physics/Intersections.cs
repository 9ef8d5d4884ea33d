/*
 * Solves rays against boxes, spheres, capsules and triangles in whatever space the caller's points
 * share. The box and triangle tests accept a d of other than unit length and measure t in
 * multiples of it, which lets colliders pass a ray scaled into local space. The sphere and capsule
 * formulas leave out the d·d term and so need a unit d. RayCapsule joins its own cylinder test
 * with RaySphere for the ends.
 */
using System.Numerics;

namespace Norvane.Engine;

/// <summary>Ray and shape intersection tests. Rays are origin + t × direction; every test returns the smallest
/// t ≥ 0 where the ray enters the shape.</summary>
internal static class Intersections
{
    /// <summary>Slab test against an axis-aligned box; <paramref name="axis"/> is the axis of the entered face.</summary>
    internal static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t, out int axis)
    {
        // Starting at 0 rather than minus infinity cuts off the line behind the origin. From x =
        // -3 along +X, a box from -1 to 1 gives t1 = 2 and t2 = 4, so t is 2 and axis 0.
        var tMin = 0f;
        var tMax = float.PositiveInfinity;
        axis = -1;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            // A ray parallel to this slab never crosses its faces, so it either misses outright or
            // the slab sets no limit; dividing by di would be meaningless.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < min[i] || oi > max[i])
                {
                    t = 0f;
                    return false;
                }

                continue;
            }

            var t1 = (min[i] - oi) / di;
            var t2 = (max[i] - oi) / di;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
            }

            tMax = System.Math.Min(tMax, t2);
            // The ray has left one slab before entering another, or the box lies behind the
            // origin.
            if (tMin > tMax)
            {
                t = 0f;
                return false;
            }
        }

        // No face was crossed ahead of the origin, so it is inside or on the box; the axis the ray
        // mostly runs along is reported.
        if (axis < 0)
        {
            axis = MathF.Abs(d.X) >= MathF.Abs(d.Y) && MathF.Abs(d.X) >= MathF.Abs(d.Z) ? 0 : MathF.Abs(d.Y) >= MathF.Abs(d.Z) ? 1 : 2;
        }

        t = tMin;
        return true;
    }

    /// <summary>Ray against a sphere (unit direction).</summary>
    internal static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        // Roots of t² + 2bt + cc = 0. From 5 units away, straight at a unit sphere, b = -5, cc =
        // 24 and h = 1, so t = 4.
        var oc = o - c;
        var b = Vector3.Dot(oc, d);
        var cc = Vector3.Dot(oc, oc) - r * r;
        var h = b * b - cc;
        t = 0f;
        if (h < 0f)
        {
            return false;
        }

        h = MathF.Sqrt(h);
        t = -b - h;
        // The near root is behind the origin, so the far one, where the ray leaves, is tried.
        if (t < 0f)
        {
            t = -b + h;
        }

        return t >= 0f;
    }

    /// <summary>Ray against a capsule from <paramref name="a"/> to <paramref name="b"/> (unit direction).</summary>
    internal static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        var best = float.PositiveInfinity;
        var ba = b - a;
        var baba = Vector3.Dot(ba, ba);
        if (baba > 1e-12f)
        {
            // Infinite cylinder around the segment, kept only between the end caps.
            var oa = o - a;
            var bard = Vector3.Dot(ba, d);
            var baoa = Vector3.Dot(ba, oa);
            var rdoa = Vector3.Dot(d, oa);
            var oaoa = Vector3.Dot(oa, oa);
            // Both sides are scaled by baba to avoid a division. qa nears 0 when the ray runs
            // along the axis, and then only the end spheres can be hit.
            var qa = baba - bard * bard;
            var qb = baba * rdoa - baoa * bard;
            var qc = baba * oaoa - baoa * baoa - r * r * baba;
            var h = qb * qb - qa * qc;
            if (qa > 1e-12f && h >= 0f)
            {
                var s = MathF.Sqrt(h);
                foreach (var tc in new[] { (-qb - s) / qa, (-qb + s) / qa })
                {
                    // Position along the axis scaled by baba: 0 at a, baba at b.
                    var y = baoa + tc * bard;
                    if (tc >= 0f && y > 0f && y < baba && tc < best)
                    {
                        best = tc;
                    }
                }
            }
        }

        // Whole spheres will do for the caps: from outside the capsule, their inner halves cannot
        // be met first.
        if (RaySphere(o, d, a, r, out var ta) && ta < best)
        {
            best = ta;
        }

        if (RaySphere(o, d, b, r, out var tb) && tb < best)
        {
            best = tb;
        }

        t = best;
        return !float.IsPositiveInfinity(best);
    }

    internal static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len = Vector3.Dot(ab, ab);
        // The ends coincide, and dividing by len would give NaN or a wild value.
        if (len < 1e-12f)
        {
            return a;
        }

        var s = System.Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * s;
    }

    /// <summary>Ray against a triangle from either side (Möller–Trumbore); u and v weigh corners b and c.</summary>
    internal static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t, out float u, out float v)
    {
        t = u = v = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        // Near zero when the ray is parallel to the triangle's plane or the triangle has no area.
        // The sign is ignored, which lets both sides be hit.
        if (MathF.Abs(det) < 1e-14f)
        {
            return false;
        }

        var inv = 1f / det;
        var s = o - a;
        u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f)
        {
            return false;
        }

        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }

        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }
}
