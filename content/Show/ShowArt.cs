/*
 * Draws the show's button and result pictures in code, without image files. Each picture method
 * gives a function that maps a point, in pixels from the picture's centre, to a colour; Draw runs
 * it for every pixel and turns the texture into a sprite, while Flash fills its own oblong
 * texture. Most shapes are distances in pixels, negative inside, turned into coverage by a clamp
 * that leaves an edge about one pixel soft. Every picture passes through Cached under a key that
 * names its inputs.
 */
using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Content.Show;

/// <summary>The show's UI pictures: round tap buttons with an icon, the shrinking ring, the flash line of the double
/// button and the result's stars. Drawn once for a show and shared by its buttons, they go with the show's scene (the
/// next show draws them again) instead of staying for the rest of the run.</summary>
internal static class ShowArt
{
    /// <summary>
    /// The icons IconCoverage can draw on a tap body. Camera has no case of its own there: it is
    /// what the default branch draws, so a new value without a case would also come out as a
    /// camera.
    /// </summary>
    public enum Icon
    {
        Star = 0,
        Camera = 1,
        Home = 2,
        Pause = 3,
    }

    /// <summary>A glossy round button with a white rim and a white icon.</summary>
    public static UiSprite TapBody(Color top, Color bottom, Icon icon) => Cached($"body|{top}|{bottom}|{icon}", () =>
    {
        const int size = 128;
        return Draw(size, p =>
        {
            // Distance to a circle of radius 60, which leaves a 4 pixel margin in the 128 pixel
            // texture. Alpha goes from 1 at d = -0.5 to 0 at d = 0.5.
            var d = p.Length() - 60f;
            var alpha = Math.Clamp(0.5f - d, 0f, 1f);
            var fill = Lerp(bottom, top, Math.Clamp(0.5f + p.Y / 120f, 0f, 1f));
            var gloss = Math.Clamp(1f - Vector2.Distance(p, new Vector2(-16f, 30f)) / 46f, 0f, 1f) * 0.35f;
            var c = Lerp(fill, Color.White, gloss);
            // The white rim starts at d = -6.5 (radius 53.5) and is full from d = -5.5 outwards.
            c = Lerp(c, Color.White, Math.Clamp(d + 6.5f, 0f, 1f));
            // One icon unit is 34 pixels. IconCoverage multiplies by the same 34 to get back to
            // pixels, so change both together or the icon's edges turn blurred or jagged.
            var inIcon = IconCoverage(icon, p / 34f);
            c = Lerp(c, Color.White, inIcon * 0.95f);
            return c.WithAlpha(alpha);
        });
    });

    /// <summary>A thin glowing ring, full width at scale 1.</summary>
    public static UiSprite Ring(Color colour) => Cached($"ring|{colour}", () => Draw(256, p =>
    {
        // Distance to the ring's centre line at radius 118, the same on both sides. The core is
        // solid up to 4 pixels away and gone at 5; the glow reaches further.
        var d = MathF.Abs(p.Length() - 118f);
        var core = Math.Clamp(5f - d, 0f, 1f);
        var glow = MathF.Exp(-d * d / 60f) * 0.55f;
        var c = Lerp(colour, Color.White, core * 0.6f);
        return c.WithAlpha(Math.Clamp(core + glow, 0f, 1f));
    }));

    /// <summary>A horizontal glowing line with soft ends (the double button's flash).</summary>
    public static UiSprite Flash() => Cached("flash", () =>
    {
        const int w = 256, h = 32;
        var texture = new UiTexture(w, h, "Flash");
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var v = (y + 0.5f - h / 2f) / (h / 2f);
                // Fades both ends over 24 pixels: x = 0 gives 0.5 / 24, about 0.02, and from x =
                // 24 on the clamp below holds it at 1.
                var u = MathF.Min(x + 0.5f, w - x - 0.5f) / 24f;
                var a = MathF.Exp(-v * v * 6f) * Math.Clamp(u, 0f, 1f);
                // The white falls off faster than the alpha (factor 30 against 6), so a narrow
                // white core lies in a wider pink glow.
                var c = Lerp(new Color(1f, 0.55f, 0.85f, 1f), Color.White, MathF.Exp(-v * v * 30f));
                texture.SetPixel(x, y, c.WithAlpha(a));
            }
        }

        texture.Apply();
        return UiSprite.FromTexture(texture);
    });

    /// <summary>A shaded five-pointed star.</summary>
    public static UiSprite Star(Color colour) => Cached($"star|{colour}", () => Draw(128, p =>
    {
        // StarDistance works on a star of radius 1, so the point is scaled down by 58 and the
        // result back up to pixels.
        var d = StarDistance(p / 58f) * 58f;
        var alpha = Math.Clamp(0.5f - d, 0f, 1f);
        var shade = Math.Clamp(0.5f + p.Y / 110f, 0f, 1f);
        var c = Lerp(new Color(colour.R * 0.8f, colour.G * 0.62f, colour.B * 0.4f, 1f), Lerp(colour, Color.White, 0.35f), shade);
        // A pale outline: none at d = -4, full from d = -3 to the edge.
        c = Lerp(c, new Color(1f, 0.98f, 0.85f, 1f), Math.Clamp(d + 4f, 0f, 1f));
        return c.WithAlpha(alpha);
    }));

    /// <summary>A four-pointed white-gold sparkle with a soft halo.</summary>
    public static UiSprite Sparkle() => Cached("sparkle", () => Draw(128, p =>
    {
        var q = Vector2.Abs(p) / 60f;
        // Two thin crossed rays. The upright one has no width left at 60 / 9, about 6.7 pixels,
        // from its axis and tapers to nothing at 60 pixels along it. At the centre the two add up
        // to 2, hence the clamps.
        var rays = MathF.Max(0f, 1f - q.X * 9f) * MathF.Max(0f, 1f - q.Y) + MathF.Max(0f, 1f - q.Y * 9f) * MathF.Max(0f, 1f - q.X);
        var halo = MathF.Exp(-q.LengthSquared() * 9f) * 0.6f;
        var a = Math.Clamp(rays + halo, 0f, 1f);
        return Lerp(new Color(1f, 0.85f, 0.45f, 1f), Color.White, Math.Clamp(rays, 0f, 1f)).WithAlpha(a);
    }));

    /// <summary>A green round sign with a white check mark (a dress-code row that matched).</summary>
    public static UiSprite Check() => Cached("check", () => Draw(64, p =>
    {
        var disc = Math.Clamp(30.5f - p.Length(), 0f, 1f);
        var a = new Vector2(-13f, 1f);
        var b = new Vector2(-4f, -10f);
        var c = new Vector2(14f, 11f);
        // The nearer of the two strokes counts, which joins them at b without a seam.
        var d = MathF.Min(Segment(p, a, b), Segment(p, b, c));
        var mark = Math.Clamp(5f - d, 0f, 1f);
        return Lerp(Color.FromBytes(80, 190, 140), Color.White, mark).WithAlpha(disc);
    }));

    /// <summary>
    /// Distance from p to the stretch between a and b. Clamping t keeps the nearest point between
    /// the ends, which rounds the stroke's tips. The ends must differ, as their squared distance is
    /// the divisor.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var e = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, e) / Vector2.Dot(e, e), 0f, 1f);
        return Vector2.Distance(p, a + e * t);
    }

    /// <summary>A red round sign with a white cross (a dress-code row whose style is missing).</summary>
    public static UiSprite Cross() => Cached("cross", () => Draw(64, p =>
    {
        var disc = Math.Clamp(30.5f - p.Length(), 0f, 1f);
        var q = Vector2.Abs(p);
        // Distance to the nearer diagonal: folding p into one quarter makes both bars of the cross
        // one line. The second factor below cuts the arms off between 17 and 18 pixels.
        var bar = MathF.Abs(q.X - q.Y) / 1.414f;
        var cross = Math.Clamp(5.5f - bar, 0f, 1f) * Math.Clamp(18f - MathF.Max(q.X, q.Y), 0f, 1f);
        var c = Lerp(Color.FromBytes(230, 70, 90), Color.White, cross);
        return c.WithAlpha(disc);
    }));

    /// <summary>
    /// How much of the icon covers the point, from 0 to 1, with q in icon units. MathF.Min of two
    /// distances joins shapes, MathF.Max with a negated distance cuts one out.
    /// </summary>
    private static float IconCoverage(Icon icon, Vector2 q)
    {
        switch (icon)
        {
            case Icon.Star:
                return Math.Clamp(0.5f - StarDistance(q) * 34f, 0f, 1f);
            case Icon.Home:
                {
                    var walls = Box(q - new Vector2(0f, -0.25f), new Vector2(0.45f, 0.38f));
                    var roof = MathF.Max(MathF.Abs(q.X) * 0.8f + (q.Y - 0.62f), -(q.Y - 0.05f));
                    // The door reaches down to -0.64, just past the walls' foot at -0.63, so the
                    // opening has no sill.
                    var door = Box(q - new Vector2(0f, -0.42f), new Vector2(0.13f, 0.22f));
                    var shape = MathF.Max(MathF.Min(walls, roof), -door) * 34f;
                    return Math.Clamp(0.5f - shape, 0f, 1f);
                }

            case Icon.Pause:
                {
                    var bars = MathF.Min(Box(q - new Vector2(-0.25f, 0f), new Vector2(0.14f, 0.5f)), Box(q - new Vector2(0.25f, 0f), new Vector2(0.14f, 0.5f)));
                    return Math.Clamp(0.5f - bars * 34f, 0f, 1f);
                }

            default:
                {
                    var body = Box(q - new Vector2(0f, -0.05f), new Vector2(0.8f, 0.5f)) * 34f;
                    var top = Box(q - new Vector2(-0.25f, 0.52f), new Vector2(0.25f, 0.12f)) * 34f;
                    // A band 4 pixels to either side of radius 0.3 (10.2 pixels), cut out of the
                    // body below; the middle of the lens stays filled.
                    var lens = MathF.Abs((q - new Vector2(0f, -0.05f)).Length() - 0.3f) * 34f - 4f;
                    var shape = Math.Clamp(0.5f - MathF.Min(body, top), 0f, 1f);
                    return shape * (1f - Math.Clamp(0.5f - lens, 0f, 1f));
                }
        }
    }

    /// <summary>
    /// Signed distance to a box around the origin with half sides half. The first term counts
    /// outside, the second inside: half (0.45, 0.38) and p (0.75, 0.78) leave d (0.3, 0.4), so 0.5.
    /// </summary>
    private static float Box(Vector2 p, Vector2 half)
    {
        var d = Vector2.Abs(p) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    /// <summary>Signed distance to a five-pointed star of outer radius 1 (negative inside).</summary>
    private static float StarDistance(Vector2 p)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts at the top and goes round in steps of 36 degrees, tips at even i and notches
            // at odd i.
            var angle = MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? 1f : 0.45f;
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }

        var distance = float.MaxValue;
        var inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var a = points[j];
            var b = points[i];
            var e = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, e) / Vector2.Dot(e, e), 0f, 1f);
            distance = MathF.Min(distance, Vector2.Distance(p, a + e * t));
            // Flips for each edge crossed by a ray from p towards positive X; an odd number means
            // inside. The first test also rules out level edges, so e.Y is not zero in the
            // division.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) * e.X / e.Y)
            {
                inside = !inside;
            }
        }

        return inside ? -distance : distance;
    }

    /// <summary>
    /// Samples at pixel centres, so a size of 128 gives -63.5 to 63.5 on both axes, even about the
    /// middle.
    /// </summary>
    private static UiSprite Draw(int size, Func<Vector2, Color> shade)
    {
        var texture = new UiTexture(size, size, "Show" + size);
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                texture.SetPixel(x, y, shade(new Vector2(x + 0.5f - half, y + 0.5f - half)));
            }
        }

        texture.Apply();
        return UiSprite.FromTexture(texture);
    }

    /// <summary>
    /// The key must name everything that changes the picture, as TapBody's does with both colours
    /// and the icon; otherwise different pictures would ask for the same entry.
    /// </summary>
    private static UiSprite Cached(string key, Func<UiSprite> make) => SharedArt.GetWhileHeld("ShowArt|" + key, make);

    /// <summary>
    /// Mixes all four channels and does not clamp t, so callers keep it between 0 and 1.
    /// </summary>
    internal static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
