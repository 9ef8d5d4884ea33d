using System.Numerics;
using Mirlix.Game.Content.Model;

namespace Mirlix.Content.Wardrobe;

/// <summary>The face's shape parameters; the three morph targets of the head are three sets of them.</summary>
public readonly record struct FaceParams(float JawWidth, float JawTaper, float LowerLength, float ChinPush, float Cheek, float CheekHeight)
{
    public static readonly FaceParams Base = new(1.02f, 0.25f, 0.97f, 0.00018f, 1.2f, -0.38f);

    /// <summary>Round and sweet, long and elegant, sharp and bold.</summary>
    public static readonly FaceParams[] Targets =
    [
        new(1.10f, 0.12f, 0.90f, 0.00004f, 2.2f, -0.42f),
        new(0.92f, 0.36f, 1.14f, 0.00022f, 0.5f, -0.34f),
        new(1.03f, 0.52f, 1.02f, 0.00070f, 1.7f, -0.20f),
    ];
}

/// <summary>
/// The doll's head: an oval with cheeks, a soft chin, a small nose and ears, described over (theta, h): theta the
/// angle around the vertical from the front (towards +x positive), h the height from -1 (under the chin) to 1 (the
/// crown). Texture coordinates come from the same pair, so the painters place lips, blush and masks by it.
/// </summary>
public static class HeadShape
{
    public static readonly Vector3 Centre = new(0, 0.0582f, 0.0004f);
    public const float RadiusX = 0.0041f;
    public const float RadiusUp = 0.0051f;
    public const float RadiusDown = 0.0047f;
    public const float RadiusZ = 0.0041f;

    /// <summary>Where the facial features sit, as (theta, h): the face's layout (<see cref="FaceMap"/>).</summary>
    public const float EyeTheta = FaceMap.EyeTheta;
    public const float EyeH = FaceMap.EyeH;
    public const float NoseH = FaceMap.NoseH;
    public const float MouthH = FaceMap.MouthH;
    public const float ChinH = FaceMap.ChinH;

    /// <summary>Where the ears sit, as (theta, h) on the side of the head.</summary>
    public const float EarTheta = 1.52f;
    public const float EarH = -0.12f;

    public const int Rows = 44;

    /// <summary>Columns of the face and sides (|theta| up to <see cref="FineTheta"/>) and of the back of the head,
    /// which the hair covers, on each side. The face's columns lie closest in the middle, where the nose is.</summary>
    public const int FaceColumns = 36;
    public const int BackColumns = 4;
    public const int Columns = FaceColumns + 2 * BackColumns;
    public const float FineTheta = 2.0f;

    /// <summary>The head's size against the one its features' depths were drawn for.</summary>
    public const float Scale = RadiusX / 0.0045f;

    /// <summary>The surface point at (theta, h) for a face shape.</summary>
    public static Vector3 At(float theta, float h, FaceParams f)
    {
        h = System.Math.Clamp(h, -1f, 1f);
        var lower = MathF.Max(0f, -h);

        // The upper head is an ellipsoid; the lower face keeps its width through the cheeks and rounds off under the
        // chin (a rounder section than an ellipse's), so the face is an oval, not a cone.
        var ring = h >= 0f ? MathF.Sqrt(MathF.Max(0f, 1f - h * h)) : MathF.Pow(MathF.Max(0f, 1f - MathF.Pow(lower, 2.4f)), 1f / 2.4f);
        var front = MathF.Max(0f, MathF.Cos(theta));
        var x = RadiusX * ring * MathF.Sin(theta);
        var z = RadiusZ * ring * MathF.Cos(theta);
        var y = h > 0 ? RadiusUp * h : RadiusDown * h * (1f + (f.LowerLength - 1f) * BodyShape.Smooth((lower - 0.1f) / 0.5f));

        // Jaw: narrower towards the chin; the width parameter changes only the lower face.
        var taper = 1f - f.JawTaper * lower * lower * (0.6f + 0.4f * lower);
        x *= taper * (1f + (f.JawWidth - 1f) * BodyShape.Smooth(lower / 0.4f));

        // The jaw's sides run back under the ears; the chin stays forward.
        z *= 1f - 0.22f * f.JawTaper * lower * lower * (1f - front);

        // A flatter face plane, a fuller back of the head.
        z *= cosFlatten(theta, h);
        var p = new Vector3(x, y, z);
        var radial = p.LengthSquared() > 0 ? Vector3.Normalize(p) : Vector3.UnitZ;

        // Chin, cheeks, jaw, nose and the ears' roots as soft bumps along the radial direction.
        var side = MathF.Abs(theta);
        var bump = f.ChinPush * MathF.Pow(front, 4f) * Gauss(h, ChinH + 0.04f, 0.13f)
            + 0.00032f * f.Cheek * Gauss(side, 0.62f, 0.24f) * Gauss(h, f.CheekHeight, 0.2f)
            + 0.00012f * Gauss(side, 1.05f, 0.3f) * Gauss(h, -0.62f, 0.14f)
            + Nose(theta, h)
            + 0.00022f * Gauss(side, EarTheta, 0.14f) * Gauss(h, EarH, 0.22f);
        return Centre + p + radial * (bump * Scale);

        static float cosFlatten(float theta, float h)
        {
            var c = MathF.Cos(theta);
            return c > 0 ? 1f - 0.03f * c * c * (1f - MathF.Abs(h)) : 1f + 0.10f * (-c) * BodyShape.Smooth((h + 0.3f) / 0.8f);
        }
    }

    /// <summary>The nose: a soft bridge from between the eyes to a round tip, with the wings of the nostrils beside
    /// it.</summary>
    private static float Nose(float theta, float h)
    {
        var bridge = BodyShape.Smooth((h - NoseH) / 0.08f) * (1f - BodyShape.Smooth((h - NoseH - 0.1f) / 0.22f));
        return 0.00016f * Gauss(theta, 0f, 0.06f) * bridge
            + 0.00044f * Gauss(theta, 0f, 0.075f) * Gauss(h, NoseH, 0.07f)
            + 0.00012f * Gauss(MathF.Abs(theta), 0.12f, 0.05f) * Gauss(h, NoseH - 0.03f, 0.05f);
    }

    /// <summary>The outward direction at (theta, h), from the shape's neighbours.</summary>
    public static Vector3 NormalAt(float theta, float h, FaceParams f)
    {
        const float d = 0.01f;
        var tu = At(theta + d, h, f) - At(theta - d, h, f);
        var tv = At(theta, h + d, f) - At(theta, h - d, f);
        var cross = Vector3.Cross(tu, tv);
        var outward = At(theta, h, f) - Centre;
        if (cross.LengthSquared() < 1e-24f)
        {
            return Vector3.Normalize(outward);
        }

        var n = Vector3.Normalize(cross);
        return Vector3.Dot(n, outward) < 0 ? -n : n;
    }

    /// <summary>The face texture coordinate of (theta, h) (<see cref="FaceMap.Uv"/>).</summary>
    public static Vector2 Uv(float theta, float h) => FaceMap.Uv(theta, h);

    /// <summary>The inverse of <see cref="Uv"/>.</summary>
    public static (float Theta, float H) FromUv(Vector2 uv)
    {
        var (theta, h) = FaceMap.FromUv(uv);
        return (theta, h);
    }

    /// <summary>The head surface as a kit (all on the head bone).</summary>
    public static MeshKit Kit(FaceParams f)
    {
        var kit = new MeshKit();
        var weight = MeshKit.Bone(DollRig.Head);
        kit.AddGrid(Rows, Columns, closed: true, (i, j) =>
        {
            var h = -1f + 2f * (1f - MathF.Cos(MathF.PI * i / Rows)) * 0.5f;
            var theta = ColumnTheta(j);
            var uv = Uv(theta, h);
            if (j == 0)
            {
                uv.X = 0f;
            }
            else if (j == Columns)
            {
                uv.X = 1f;
            }

            return new SurfacePoint(At(theta, h, f), Centre, uv, weight);
        }, coarseRows: 16, coarseColumns: Columns / 2);
        foreach (var side in new[] { 1f, -1f })
        {
            Ear(kit, side, f);
        }

        return kit;
    }

    /// <summary>An ear: a flat oval shell on the side of the head, half sunk into it, leaning back a little; its
    /// texture is the skin beside the face.</summary>
    private static void Ear(MeshKit kit, float side, FaceParams f)
    {
        const int rows = 8;
        const int around = 12;
        var root = At(side * EarTheta, EarH, f);
        var outward = NormalAt(side * EarTheta, EarH, f);
        var up = Vector3.Normalize(new Vector3(0, 1f, -0.35f));
        var back = Vector3.Normalize(Vector3.Cross(up, outward) * side);
        var centre = root + outward * 0.00008f;
        var uv = Uv(side * (EarTheta - 0.1f), EarH);
        kit.AddGrid(rows, around, closed: true, (i, j) =>
        {
            var phi = MathF.PI * i / rows;
            var a = MathF.PI * 2f * j / around;
            var height = (MathF.Cos(a) > 0 ? 0.0016f : 0.0013f) * Scale;
            var p = centre + up * (-MathF.Cos(phi) * 0.00015f + MathF.Sin(phi) * MathF.Cos(a) * height)
                + back * (MathF.Sin(phi) * MathF.Sin(a) * 0.00085f * Scale)
                + outward * ((-MathF.Cos(phi)) * 0.00034f);
            return new SurfacePoint(p, centre - outward * 0.0002f, uv, MeshKit.Bone(DollRig.Head));
        }, coarseRows: 4, coarseColumns: 6);
    }

    /// <summary>The angle of grid column <paramref name="j"/>: even steps over the face and sides, longer ones over
    /// the back of the head.</summary>
    public static float ColumnTheta(int j)
    {
        if (j <= BackColumns)
        {
            return -MathF.PI + (MathF.PI - FineTheta) * j / BackColumns;
        }

        if (j >= Columns - BackColumns)
        {
            return FineTheta + (MathF.PI - FineTheta) * (j - (Columns - BackColumns)) / BackColumns;
        }

        var u = -1f + 2f * (j - BackColumns) / FaceColumns;
        return FineTheta * u * (0.6f + 0.4f * u * u);
    }

    private static float Gauss(float x, float mu, float sigma)
    {
        var d = (x - mu) / sigma;
        return MathF.Exp(-0.5f * d * d);
    }
}
