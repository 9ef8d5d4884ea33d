using System.Numerics;

namespace Norvane.Engine;

/// <summary>
/// Generated sprites for a soft, rounded UI look, anti-aliased from distance fields. They are light grey to white
/// with a gentle top-to-bottom shading, so an image's colour tints them. Rounded rectangles carry borders for
/// sliced drawing, so one small sprite serves panels and buttons of any size. Sprites are made once per shape.
/// </summary>
public static class UiShapes
{
    /// <summary>A rounded rectangle (draw it sliced), shaded from white at the top to <paramref name="bottomShade"/>
    /// at the bottom, with a fine light rim at the top edge.</summary>
    public static UiSprite RoundedRect(int radius = 16, float bottomShade = 0.86f) =>
        Cached($"rr{radius}:{bottomShade}", () =>
        {
            var size = radius * 2 + 8;
            var t = new UiTexture(size, size, "RoundedRect" + radius);
            var half = new Vector2(size / 2f);
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    var d = RoundedBox(p - half, half - new Vector2(1f), radius);
                    var a = Clamp01(0.5f - d);
                    var shade = CardShade(d, y / (float)(size - 1), bottomShade);
                    t.SetPixel(x, y, new Color(shade, shade, shade, a));
                }
            }

            t.Apply();
            var b = radius + 3f;
            return UiSprite.FromTexture(t, new Vector4(b, b, b, b));
        });

    /// <summary>A soft drop shadow of a rounded rectangle (black, fading out over <paramref name="blur"/> pixels);
    /// draw it sliced a little larger than the panel and offset downwards.</summary>
    public static UiSprite SoftShadow(int radius = 16, int blur = 12) =>
        Cached($"sh{radius}:{blur}", () =>
        {
            var size = (radius + blur) * 2 + 8;
            var t = new UiTexture(size, size, "SoftShadow");
            var half = new Vector2(size / 2f);
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var d = RoundedBox(new Vector2(x + 0.5f, y + 0.5f) - half, half - new Vector2(blur + 1f), radius);
                    var a = 1f - SmoothStep(-blur * 0.5f, blur, d);
                    t.SetPixel(x, y, new Color(0f, 0f, 0f, a * a));
                }
            }

            t.Apply();
            var b = radius + blur + 3f;
            return UiSprite.FromTexture(t, new Vector4(b, b, b, b));
        });

    /// <summary>A rounded rectangle as <see cref="RoundedRect"/> with its soft drop shadow baked in, for a panel that
    /// moves as one piece. The card keeps a margin of <paramref name="blur"/> + <paramref name="drop"/> pixels on
    /// every side for the shadow, which lies <paramref name="drop"/> pixels lower: draw it sliced that much larger
    /// than the card on each side, centred on the card.</summary>
    public static UiSprite RaisedRoundedRect(int radius, int blur, int drop, Color shadow, float bottomShade = 0.86f) =>
        Cached($"rs{radius}:{blur}:{drop}:{shadow}:{bottomShade}", () =>
        {
            var margin = blur + drop;
            var size = (radius + margin) * 2 + 8;
            var t = new UiTexture(size, size, "RaisedRoundedRect" + radius);
            var half = new Vector2(size / 2f);
            var cardHalf = half - new Vector2(margin + 1f);
            var bottom = half.Y - cardHalf.Y;
            var height = cardHalf.Y * 2f;
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    var ds = RoundedBox(p - half + new Vector2(0f, drop), cardHalf, radius);
                    var fade = 1f - SmoothStep(-blur * 0.5f, blur, ds);
                    var shadowAlpha = fade * fade * shadow.A;

                    var d = RoundedBox(p - half, cardHalf, radius);
                    var cardAlpha = Clamp01(0.5f - d);
                    var shade = CardShade(d, Clamp01((y - bottom) / height), bottomShade);

                    // The card over its shadow.
                    var alpha = cardAlpha + shadowAlpha * (1f - cardAlpha);
                    if (alpha <= 0f)
                    {
                        t.SetPixel(x, y, new Color(0f, 0f, 0f, 0f));
                        continue;
                    }

                    var under = shadowAlpha * (1f - cardAlpha);
                    t.SetPixel(x, y, new Color((shade * cardAlpha + shadow.R * under) / alpha,
                        (shade * cardAlpha + shadow.G * under) / alpha, (shade * cardAlpha + shadow.B * under) / alpha, alpha));
                }
            }

            t.Apply();
            var b = radius + margin + 3f;
            return UiSprite.FromTexture(t, new Vector4(b, b, b, b));
        });

    /// <summary>A shaded disc: lighter towards the upper left, a soft rim.</summary>
    public static UiSprite Circle(int diameter = 64) =>
        Cached($"ci{diameter}", () =>
        {
            var t = new UiTexture(diameter, diameter, "Circle");
            var r = diameter / 2f;
            for (var y = 0; y < diameter; y++)
            {
                for (var x = 0; x < diameter; x++)
                {
                    var p = new Vector2(x + 0.5f - r, y + 0.5f - r);
                    var d = p.Length() - (r - 1f);
                    var a = Clamp01(0.5f - d);
                    var light = Vector2.Distance(p / r, new Vector2(-0.35f, 0.4f));
                    var shade = 1f - 0.16f * Clamp01(light / 1.4f);
                    t.SetPixel(x, y, new Color(shade, shade, shade, a));
                }
            }

            t.Apply();
            return UiSprite.FromTexture(t);
        });

    /// <summary>A ring for radial progress displays.</summary>
    public static UiSprite Ring(int diameter = 128, float thickness = 14f) =>
        Cached($"ri{diameter}:{thickness}", () =>
        {
            var t = new UiTexture(diameter, diameter, "Ring");
            var r = diameter / 2f;
            for (var y = 0; y < diameter; y++)
            {
                for (var x = 0; x < diameter; x++)
                {
                    var p = new Vector2(x + 0.5f - r, y + 0.5f - r);
                    var d = MathF.Abs(p.Length() - (r - 1f - thickness / 2f)) - thickness / 2f;
                    var a = Clamp01(0.5f - d);
                    var v = (p.Y / r + 1f) / 2f;
                    var shade = 0.88f + 0.12f * v;
                    t.SetPixel(x, y, new Color(shade, shade, shade, a));
                }
            }

            t.Apply();
            return UiSprite.FromTexture(t);
        });

    /// <summary>A check mark stroke, white.</summary>
    public static UiSprite Checkmark(int size = 48) =>
        Cached($"ck{size}", () =>
        {
            var t = new UiTexture(size, size, "Checkmark");
            var a = new Vector2(0.2f, 0.52f) * size;
            var b = new Vector2(0.42f, 0.28f) * size;
            var c = new Vector2(0.8f, 0.74f) * size;
            var w = size * 0.09f;
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    var d = MathF.Min(Segment(p, a, b), Segment(p, b, c)) - w;
                    t.SetPixel(x, y, new Color(1f, 1f, 1f, Clamp01(0.5f - d)));
                }
            }

            t.Apply();
            return UiSprite.FromTexture(t);
        });

    private static UiSprite Cached(string key, Func<UiSprite> make) => SharedArt.Get("UiShapes|" + key, make);

    /// <summary>The grey of a rounded card at distance <paramref name="d"/> from its edge and height
    /// <paramref name="v"/> (0 bottom, 1 top): shaded downwards, a light inner rim near the top and a slightly darker
    /// one near the bottom edge.</summary>
    private static float CardShade(float d, float v, float bottomShade)
    {
        var shade = bottomShade + (1f - bottomShade) * SmoothStep(0.15f, 0.85f, v);
        var rim = Clamp01(1f - MathF.Abs(d + 1.5f) / 1.5f);
        return v > 0.5f ? Lerp(shade, 1f, rim * 0.6f) : shade * (1f - rim * 0.06f);
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }

    private static float Clamp01(float v) => System.Math.Clamp(v, 0f, 1f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float SmoothStep(float e0, float e1, float x)
    {
        var t = Clamp01((x - e0) / (e1 - e0));
        return t * t * (3f - 2f * t);
    }
}
