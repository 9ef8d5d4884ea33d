using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Content.Wardrobe;

/// <summary>Small closed shapes for accessories, buns and heels.</summary>
public static class Shapes
{
    public static MeshKit Sphere(MeshKit kit, Vector3 centre, Vector3 radii, BoneWeight weight, (float U0, float V0, float U1, float V1) uv, int around = 20, int rows = 12) =>
        kit.AddGrid(rows, around, closed: true, (i, j) =>
        {
            var phi = MathF.PI * i / rows;
            var a = MathF.PI * 2f * j / around;
            var p = centre + new Vector3(MathF.Sin(phi) * MathF.Cos(a) * radii.X, -MathF.Cos(phi) * radii.Y, MathF.Sin(phi) * MathF.Sin(a) * radii.Z);
            return new SurfacePoint(p, centre, new Vector2(uv.U0 + (uv.U1 - uv.U0) * j / around, uv.V0 + (uv.V1 - uv.V0) * i / rows), weight);
        });

    /// <summary>A ring of tube radius <paramref name="tube"/> around <paramref name="centre"/> in the plane spanned by
    /// <paramref name="a"/> and <paramref name="b"/> (radii included in their lengths).</summary>
    public static MeshKit Torus(MeshKit kit, Vector3 centre, Vector3 a, Vector3 b, float tube, BoneWeight weight, int around = 32, int sides = 8) =>
        kit.AddGrid(around, sides, closed: true, (i, j) =>
        {
            var t = MathF.PI * 2f * i / around;
            var s = MathF.PI * 2f * j / sides;
            var ring = centre + a * MathF.Cos(t) + b * MathF.Sin(t);
            var outward = Vector3.Normalize(ring - centre);
            var normal = Vector3.Normalize(Vector3.Cross(a, b));
            var p = ring + (outward * MathF.Cos(s) + normal * MathF.Sin(s)) * tube;
            return new SurfacePoint(p, ring, new Vector2((float)i / around, (float)j / sides), weight);
        });

    /// <summary>An upright cylinder from <paramref name="bottom"/> up by <paramref name="height"/>, tapering to
    /// <paramref name="topRadius"/>, with closed ends.</summary>
    public static MeshKit Post(MeshKit kit, Vector3 bottom, float height, float bottomRadius, float topRadius, BoneWeight weight) =>
        kit.AddGrid(5, 14, closed: true, (i, j) =>
        {
            var a = MathF.PI * 2f * j / 14;
            var (y, r) = i switch
            {
                0 => (0f, 0f),
                1 => (0f, bottomRadius),
                4 => (height, 0f),
                3 => (height, topRadius),
                _ => (height * 0.5f, (bottomRadius + topRadius) * 0.5f),
            };
            var c = bottom + new Vector3(0, y, 0);
            var p = c + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            var inside = bottom + new Vector3(0, height * 0.5f, 0);
            return new SurfacePoint(p, inside, new Vector2(j / 14f, i / 4f), weight);
        });
}
