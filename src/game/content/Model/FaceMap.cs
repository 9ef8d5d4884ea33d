using System.Numerics;

namespace Mirlix.Game.Content.Model;

/// <summary>A point of the head's surface as (theta, h): theta the angle around the vertical from the front (towards
/// the model's left, +x, positive), h the height from -1 (under the chin) to 1 (the crown).</summary>
public readonly record struct FacePoint(float Theta, float H)
{
    /// <summary>The point's face texture coordinate.</summary>
    public Vector2 Uv => FaceMap.Uv(Theta, H);

    /// <summary>The same point on the other side of the face.</summary>
    public FacePoint Mirrored => new(-Theta, H);
}

/// <summary>
/// The face's layout, the one source of where its features are: the head generator shapes the head and sets the eyes,
/// brows and lashes by it, the painters draw the skin, lips, blush, the makeup masks and the spa's dirt by it, and the
/// activities aim their tools, hints and put places at it. A point is given as (theta, h) on the head (see
/// <see cref="FacePoint"/>) and reaches the face texture through <see cref="Uv"/>; where a texture point is on the
/// face as it is drawn now is <see cref="FaceSurface"/>'s answer.
/// </summary>
public static class FaceMap
{
    /// <summary>The eyes' centres (the model's left eye; the right one mirrors it).</summary>
    public const float EyeTheta = 0.40f;

    public const float EyeH = 0.02f;

    /// <summary>The brow line: how high above the eye's centre a brow's ends lie (its arch rises over it), and how far
    /// out from the eye's centre the middle of the brow lies.</summary>
    public const float BrowLift = 0.27f;

    public const float BrowOut = 0.05f;

    /// <summary>How far the base brow's arch rises over the brow line at its middle.</summary>
    public const float BrowArch = 0.08f;

    /// <summary>The tip of the nose, the middle of the lips and the point of the chin (theta 0).</summary>
    public const float NoseH = -0.30f;

    public const float MouthH = -0.56f;
    public const float ChinH = -0.86f;

    /// <summary>Where the puffiness under the eyes lies: below the eye's centre.</summary>
    public const float UnderEyeDrop = 0.13f;

    /// <summary>The middle of the cheek (the blush, the dark spots the concealer covers).</summary>
    public static readonly FacePoint Cheek = new(0.60f, -0.34f);

    /// <summary>The top of the cheek below the eye's outer corner, where a face painting's sticker goes.</summary>
    public static readonly FacePoint CheekBone = new(0.70f, -0.22f);

    public static readonly FacePoint Eye = new(EyeTheta, EyeH);
    /// <summary>The hair keeps its front edge at least this high over the brows (up to <see cref="BrowReach"/> round
    /// from the front), so no fringe hides them.</summary>
    public const float BrowClearH = EyeH + BrowLift + BrowArch + 0.12f;

    public const float BrowReach = 0.8f;

    /// <summary>The middle of the (base) brow, on the brow ridge above the eye.</summary>
    public static readonly FacePoint Brow = new(EyeTheta + BrowOut, EyeH + BrowLift + BrowArch);
    public static readonly FacePoint UnderEye = new(EyeTheta, EyeH - UnderEyeDrop);

    /// <summary>The eyelid, where the eye shadow goes, and the lash line, where the eyeliner goes.</summary>
    public static readonly FacePoint Eyelid = new(EyeTheta, EyeH + 0.2f);

    public static readonly FacePoint LashLine = new(EyeTheta, EyeH + 0.17f);
    public static readonly FacePoint NoseTip = new(0f, NoseH);

    /// <summary>Where a nose strip lies: across the nose just above its tip.</summary>
    public static readonly FacePoint NoseStrip = new(0f, NoseH + 0.06f);
    public static readonly FacePoint Lips = new(0f, MouthH);
    public static readonly FacePoint Forehead = new(0f, 0.55f);
    public static readonly FacePoint Chin = new(0f, ChinH + 0.13f);

    /// <summary>The spa's seven pimples, in the order of the pimple hint's marks: forehead, above the right brow, the
    /// left cheek, the right cheek, the chin, beside the nose and the right temple; each on bare skin, clear of the
    /// eyes, brows, nose and lips.</summary>
    public static readonly FacePoint[] Pimples =
    [
        new(0.10f, 0.56f), new(-0.30f, 0.50f), new(0.62f, -0.18f), new(-0.66f, -0.30f), new(0.06f, -0.73f),
        new(0.26f, -0.40f), new(-0.80f, 0.06f),
    ];

    /// <summary>The six points the cleanser's foam or the mask must cover and the water then reach: both sides of the
    /// forehead, between the eyes, both cheeks and the chin.</summary>
    public static readonly FacePoint[] WashPoints =
    [
        new(0.18f, 0.55f), new(-0.18f, 0.55f), new(0f, 0.12f), Cheek, Cheek.Mirrored, Chin,
    ];

    /// <summary>The eye pouch's four points: the inner and outer half of the puffiness under each eye.</summary>
    public static readonly FacePoint[] PouchPoints =
    [
        new(EyeTheta + 0.12f, UnderEye.H), new(EyeTheta - 0.12f, UnderEye.H), new(-EyeTheta + 0.12f, UnderEye.H),
        new(-EyeTheta - 0.12f, UnderEye.H),
    ];

    /// <summary>The concealer's two points: the dark spots on each cheek.</summary>
    public static readonly FacePoint[] ConcealerPoints = [Cheek, Cheek.Mirrored];

    /// <summary>Each side's points: the model's left (+1) and right (-1).</summary>
    public static FacePoint Side(FacePoint point, float side) => new(side * MathF.Abs(point.Theta), point.H);

    /// <summary>The face texture coordinate of (theta, h): the face fills the middle, the back of the head the
    /// sides; v 0 is the bottom row.</summary>
    public static Vector2 Uv(float theta, float h)
    {
        var a = Math.Clamp(MathF.Abs(theta) / MathF.PI, 0f, 1f);
        var u = 0.5f + 0.5f * MathF.Sign(theta) * MathF.Pow(a, 0.75f);
        return new Vector2(u, VOf(h));
    }

    /// <summary>The rows of the height mapping: under the chin is packed at the bottom, the face gets most rows.</summary>
    private static ReadOnlySpan<float> Heights => [-1f, -0.86f, 0.02f, 0.55f, 1f];

    private static ReadOnlySpan<float> Vs => [0f, 0.36f, 0.64f, 0.82f, 1f];

    /// <summary>The height mapping of <see cref="Uv"/>.</summary>
    public static float VOf(float h) => Piecewise(Math.Clamp(h, -1f, 1f), Heights, Vs);

    /// <summary>The inverse of <see cref="Uv"/>.</summary>
    public static FacePoint FromUv(Vector2 uv)
    {
        var s = uv.X - 0.5f;
        var theta = MathF.Sign(s) * MathF.Pow(MathF.Abs(s) * 2f, 1f / 0.75f) * MathF.PI;
        return new FacePoint(theta, Piecewise(Math.Clamp(uv.Y, 0f, 1f), Vs, Heights));
    }

    private static float Piecewise(float x, ReadOnlySpan<float> from, ReadOnlySpan<float> to)
    {
        var i = 0;
        while (i < from.Length - 2 && x > from[i + 1])
        {
            i++;
        }

        return to[i] + (to[i + 1] - to[i]) * (x - from[i]) / (from[i + 1] - from[i]);
    }
}
