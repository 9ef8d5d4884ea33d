/*
 * Turns linear progress into eased progress with one stateless switch over closed formulas.
 * Evaluate clamps the time first, so each formula sees only 0..1. In-out curves squeeze the
 * ease-in into the first half and its mirror image into the second, meeting at 0.5, and the three
 * bounce cases share OutBounce. Types without a case, such as Linear and the loop values, return
 * the clamped time unchanged.
 */
namespace Norvane.Engine;

/// <summary>The easing curves: each maps the time fraction 0..1 to a value fraction (0 at 0, 1 at 1; back and
/// elastic curves overshoot, punch returns to 0).</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the back curves pass their ends: EaseInBack dips to about -0.1 near t = 0.42.
    /// </summary>
    private const float Back = 1.70158f;

    public static float Evaluate(TweenType type, float t)
    {
        // Without the clamp, a time of 1.2 would make the circular curves take the root of a
        // negative number and return NaN.
        t = System.Math.Clamp(t, 0f, 1f);
        switch (type)
        {
            case TweenType.EaseInQuad: return t * t;
            case TweenType.EaseOutQuad: return t * (2f - t);
            case TweenType.EaseInOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case TweenType.EaseInCubic: return t * t * t;
            case TweenType.EaseOutCubic: return 1f - MathF.Pow(1f - t, 3f);
            // At 0.25 the first half gives 0.0625; at 0.75 the second gives 1 - 0.5^3 / 2 =
            // 0.9375, its mirror.
            case TweenType.EaseInOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case TweenType.EaseInQuart: return t * t * t * t;
            case TweenType.EaseOutQuart: return 1f - MathF.Pow(1f - t, 4f);
            case TweenType.EaseInOutQuart: return t < 0.5f ? 8f * MathF.Pow(t, 4f) : 1f - MathF.Pow(-2f * t + 2f, 4f) / 2f;
            case TweenType.EaseInQuint: return MathF.Pow(t, 5f);
            case TweenType.EaseOutQuint: return 1f - MathF.Pow(1f - t, 5f);
            case TweenType.EaseInOutQuint: return t < 0.5f ? 16f * MathF.Pow(t, 5f) : 1f - MathF.Pow(-2f * t + 2f, 5f) / 2f;
            case TweenType.EaseInSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case TweenType.EaseOutSine: return MathF.Sin(t * MathF.PI / 2f);
            case TweenType.EaseInOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            // The power alone would leave 2^-10, about 0.001, at the start, so 0 is returned
            // exactly.
            case TweenType.EaseInExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case TweenType.EaseOutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case TweenType.EaseInOutExpo:
                return t == 0f ? 0f : t == 1f ? 1f : t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case TweenType.EaseInCirc: return 1f - MathF.Sqrt(1f - t * t);
            case TweenType.EaseOutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case TweenType.EaseInOutCirc:
                return t < 0.5f ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f : (MathF.Sqrt(1f - MathF.Pow(-2f * t + 2f, 2f)) + 1f) / 2f;
            // An ease-in is the ease-out run backwards and flipped: 1 - f(1 - t).
            case TweenType.EaseInBounce: return 1f - OutBounce(1f - t);
            case TweenType.EaseOutBounce: return OutBounce(t);
            case TweenType.EaseInOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case TweenType.EaseInBack: return (Back + 1f) * t * t * t - Back * t * t;
            case TweenType.EaseOutBack: return 1f + (Back + 1f) * MathF.Pow(t - 1f, 3f) + Back * MathF.Pow(t - 1f, 2f);
            case TweenType.EaseInOutBack:
                {
                    // Each half is drawn at half height, so a larger constant is needed to keep
                    // the dip near -0.1.
                    const float c = Back * 1.525f;
                    return t < 0.5f
                        ? MathF.Pow(2f * t, 2f) * ((c + 1f) * 2f * t - c) / 2f
                        : (MathF.Pow(2f * t - 2f, 2f) * ((c + 1f) * (t * 2f - 2f) + c) + 2f) / 2f;
                }

            case TweenType.EaseInElastic:
                // The ends are returned as they are, because the formula gives about -0.0005 at 0.
                return t is 0f or 1f ? t : -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * MathF.PI / 3f));
            case TweenType.EaseOutElastic:
                return t is 0f or 1f ? t : MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case TweenType.EaseInOutElastic:
                {
                    if (t is 0f or 1f)
                    {
                        return t;
                    }

                    const float c = 2f * MathF.PI / 4.5f;
                    return t < 0.5f
                        ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c)) / 2f
                        : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c) / 2f + 1f;
                }

            case TweenType.EaseSpring:
                // Passes the target before settling: t = 0.5 already gives about 1.05.
                return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
            case TweenType.EasePunch:
                // Three fading sine swings around 0, negative at times (about -0.18 at t = 0.25),
                // so a finished punch leaves the value where it began.
                return t is 0f or 1f ? 0f : MathF.Pow(2f, -10f * t) * MathF.Sin(t * 6f * MathF.PI);
            default:
                return t;
        }
    }

    /// <summary>
    /// Four parabolas of equal steepness, each shifted and raised so that neighbours meet at 1. As
    /// n equals d squared, the first reaches 1 at t = 1 / d, and the second starts there with 0.25
    /// + 0.75 = 1. Expects t in 0..1.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            // Centres the parabola on its lowest point, 0.75 at t of about 0.545; the later
            // branches do the same with shallower dips.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }

        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
