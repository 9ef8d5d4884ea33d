using System.Numerics;
using Mirlix.Game.Content.Model;

namespace Mirlix.Content.Wardrobe;

/// <summary>Shape of the eyes, brows and lashes; each face part has a base and three morph targets.</summary>
public readonly record struct EyeParams(float Width, float Upper, float Lower, float Tilt)
{
    public static readonly EyeParams Base = new(0.25f, 0.17f, 0.10f, 0.05f);

    public static readonly EyeParams[] Targets =
    [
        new(0.24f, 0.25f, 0.16f, -0.05f),
        new(0.30f, 0.13f, 0.06f, 0.12f),
        new(0.27f, 0.16f, 0.06f, 0.55f),
    ];
}

/// <summary>A brow's shape: its length against the eye's width, its lift over the eye's centre (the face layout's
/// brow line, <see cref="FaceMap.BrowLift"/>, for the base), the height and place of its arch, its thickness and its
/// slant. A brow is a long, thin arch: thickest near its inner end, tapering to a fine tail.</summary>
public readonly record struct BrowParams(float Length, float Lift, float Arch, float Peak, float Thickness, float Angle)
{
    public static readonly BrowParams Base = new(1.1f, FaceMap.BrowLift, FaceMap.BrowArch, 0.2f, 0.036f, 0f);

    /// <summary>Round and sweet (over her rounder, larger eyes), long and elegant, sharp and bold.</summary>
    public static readonly BrowParams[] Targets =
    [
        new(1.05f, FaceMap.BrowLift + 0.02f, 0.10f, 0.05f, 0.040f, 0f),
        new(1.25f, FaceMap.BrowLift - 0.02f, 0.04f, 0.3f, 0.030f, 0.02f),
        new(1.15f, FaceMap.BrowLift - 0.01f, 0.11f, 0.45f, 0.044f, 0.06f),
    ];
}

public readonly record struct LashParams(float Length, float Curl, float Wing, float Thickness)
{
    public static readonly LashParams Base = new(0.07f, 0.5f, 0.05f, 0.03f);

    public static readonly LashParams[] Targets =
    [
        new(0.06f, 1.0f, 0.0f, 0.04f),
        new(0.11f, 0.35f, 0.06f, 0.028f),
        new(0.08f, 0.55f, 0.26f, 0.05f),
    ];
}

/// <summary>
/// The face parts set into the head: the eye (sclera and iris, its texture the eye colour), the brows and the lashes
/// as thin ribbons. Every part is placed over the head's (theta, h) surface a hair's breadth in front of it, both
/// eyes in one mesh, all on the head bone. A part is laid on the face shape its morph goes with (the base shape for
/// the base, the head's morph target k for target k), so that morphed together with the head it stays on the skin;
/// and it keeps close to the skin, so seen from the side nothing stands out of the face: the eye swells only a
/// little, the lashes lie along the lid.
/// </summary>
public static class FaceParts
{
    private const int Columns = 18;

    /// <summary>How far the eye's rim lies in front of the skin, and how much more its middle swells.</summary>
    public const float EyeLift = 0.00004f;

    public const float EyeSwell = 0.00008f;

    /// <summary>How far a brow and the root of the lashes lie in front of the skin, and how much further the lashes'
    /// tips come forward.</summary>
    public const float BrowLift = 0.00010f;

    public const float LashLift = 0.00008f;
    public const float LashTip = 0.00004f;

    public static MeshKit Eyes(EyeParams e, FaceParams face)
    {
        var kit = new MeshKit();
        foreach (var side in new[] { 1f, -1f })
        {
            kit.AddGrid(8, Columns, closed: false, (i, j) =>
            {
                var ex = -1f + 2f * j / Columns;
                var (top, bottom) = Lids(e, ex);
                var ey = bottom + (top - bottom) * i / 8f;
                var theta = side * (HeadShape.EyeTheta + ex * e.Width);
                var h = HeadShape.EyeH + ey;
                var bulge = EyeLift + EyeSwell * (1f - ex * ex) * (1f - MathF.Pow(2f * i / 8f - 1f, 2f));
                var p = OnHead(theta, h, bulge, face);
                var uv = new Vector2(0.5f + 0.5f * ex * side, 0.5f + ey / (2f * 0.26f));
                return new SurfacePoint(p, HeadShape.Centre, uv, MeshKit.Bone(DollRig.Side("Eye", side > 0)));
            });
        }

        return kit;
    }

    public static MeshKit Brows(BrowParams b, FaceParams face)
    {
        var kit = new MeshKit();
        foreach (var side in new[] { 1f, -1f })
        {
            kit.AddGrid(2, Columns, closed: false, (i, j) =>
            {
                var s = (float)j / Columns;
                var ex = -0.95f - 0.3f * (b.Length - 1f) + 2.1f * b.Length * s;
                var rise = b.Arch * Arch(s, b.Peak) + b.Angle * s;
                var thick = b.Thickness * (1.1f - 0.8f * s) * MathF.Min(1f, s * 8f + 0.35f);
                var h = HeadShape.EyeH + b.Lift + rise + thick * (i / 2f - 0.5f);
                var theta = side * (HeadShape.EyeTheta + ex * 0.25f);
                var uv = new Vector2(s, i / 2f);
                return new SurfacePoint(OnHead(theta, h, BrowLift, face), HeadShape.Centre, uv, MeshKit.Bone(DollRig.Head));
            });
        }

        return kit;
    }

    public static MeshKit Lashes(LashParams l, EyeParams e, FaceParams face)
    {
        var kit = new MeshKit();
        foreach (var side in new[] { 1f, -1f })
        {
            kit.AddGrid(3, Columns, closed: false, (i, j) =>
            {
                var s = (float)j / Columns;
                var ex = -1.02f + (2.06f + l.Wing) * s;
                var lidEx = System.Math.Clamp(ex, -1f, 1f);
                var (top, _) = Lids(e, lidEx);
                var outer = BodyShape.Smooth((ex - 0.9f) / (0.1f + l.Wing));
                var k = i / 3f;
                var length = (l.Length * (0.5f + 0.7f * s)) * k;
                var thickness = l.Thickness * (0.6f + 0.6f * s);
                var h = HeadShape.EyeH + top - thickness * 0.4f + length * (0.6f + 0.4f * l.Curl) + outer * l.Wing * 0.6f;
                var theta = side * (HeadShape.EyeTheta + ex * e.Width);
                // The root lies over the eye's rim; the lashes then follow the lid up, their tips lifting a little
                // less the more they curl back onto it.
                var forward = LashLift + LashTip * k * (1f - 0.5f * l.Curl * k);
                var uv = new Vector2(s, k);
                return new SurfacePoint(OnHead(theta, h, forward, face), HeadShape.Centre, uv, MeshKit.Bone(DollRig.Side("Eye", side > 0)));
            });
        }

        return kit;
    }

    /// <summary>The upper and lower lid heights (h offsets from the eye centre) at <paramref name="ex"/> (-1 inner
    /// corner, 1 outer corner).</summary>
    public static (float Top, float Bottom) Lids(EyeParams e, float ex)
    {
        var w = MathF.Max(0f, 1f - ex * ex);
        var tilt = e.Tilt * 0.12f * (ex + 1f) * 0.5f;
        return (e.Upper * MathF.Pow(w, 0.6f) + tilt, -e.Lower * MathF.Pow(w, 0.75f) + tilt * 0.7f);
    }

    private static float Arch(float s, float peak)
    {
        var c = 0.55f + 0.25f * peak;
        var d = s < c ? s / c : (1f - s) / (1f - c);
        return MathF.Pow(MathF.Max(0f, d), 1f - 0.5f * peak);
    }

    private static Vector3 OnHead(float theta, float h, float lift, FaceParams face) =>
        HeadShape.At(theta, h, face) + HeadShape.NormalAt(theta, h, face) * lift;
}
