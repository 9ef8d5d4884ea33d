/*
 * Builds pictures in code from signed distance functions, which are negative inside a shape and
 * positive outside. A sprite method passes its drawing steps to Draw, which runs them on a fresh
 * Canvas; Canvas.Shape turns distance into coverage and Over blends the result onto the pixels, so
 * later shapes cover earlier ones. Puff and WetSheen skip the canvas and set texture pixels
 * directly. Each public method goes through Cached under its own key, and a picture that varies by
 * argument must carry that argument in its key.
 */
using System.Numerics;
using Norvane.Engine;

namespace Mirlix.Content.Game;

/// <summary>
/// The pictures of the spa's hand tools, drawn once from smooth shapes: the facial steamer, the perfume bottle, the
/// cucumber slices of the mask step, the nose strips and the tools' progress bar; and the soft dots the spa's
/// particles are made of. Row 0 of every picture is its bottom.
/// </summary>
internal static class SpaToolArt
{
    public static UiSprite Steamer() => Cached("steamer", () => Draw(120, 220, c =>
    {
        var body = new Vector2(60f, 70f);
        // The gradient's ends repeat the rectangle's own bottom and top: centre 70 with half
        // height 62 gives 8 and 132. Moving or resizing a part means changing both, here and in
        // the shapes below.
        c.Shape(p => RoundRect(p, body, new Vector2(44f, 62f), 26f), p => Vertical(p, 8f, 132f, Rgb(186, 170, 232), Rgb(246, 242, 255)), Rgb(118, 96, 178));
        c.Shape(p => RoundRect(p, new Vector2(60f, 82f), new Vector2(24f, 30f), 12f), p => Vertical(p, 52f, 112f, Rgb(120, 196, 236, 220), Rgb(210, 240, 255, 220)), Rgb(90, 150, 200));
        c.Shape(p => Circle(p, new Vector2(60f, 30f), 10f), _ => Rgb(252, 132, 172), Rgb(200, 80, 130));
        c.Shape(p => RoundRect(p, new Vector2(60f, 150f), new Vector2(30f, 20f), 10f), p => Vertical(p, 130f, 170f, Rgb(170, 152, 220), Rgb(236, 230, 252)), Rgb(118, 96, 178));
        c.Shape(p => RoundRect(p, new Vector2(60f, 190f), new Vector2(13f, 24f), 8f), p => Horizontal(p, 47f, 73f, Rgb(200, 204, 214), Rgb(250, 250, 252)), Rgb(120, 124, 140));
        // Drawn after the nozzle so that it lies on top of it, near the nozzle's upper end at 190
        // + 24 = 214.
        c.Shape(p => Ellipse(p, new Vector2(60f, 211f), new Vector2(9f, 4f)), _ => Rgb(70, 76, 96), null);
        c.Shape(p => RoundRect(p, new Vector2(40f, 96f), new Vector2(4f, 18f), 4f), _ => Rgb(255, 255, 255, 150), null);
    }));

    public static UiSprite PerfumeBottle() => Cached("perfume", () => Draw(120, 190, c =>
    {
        // Alpha 235 leaves the glass slightly see-through, while the rim has full alpha and so
        // gives the bottle a solid outline.
        c.Shape(p => RoundRect(p, new Vector2(60f, 62f), new Vector2(48f, 54f), 24f), p => Vertical(p, 8f, 116f, Rgb(244, 120, 170, 235), Rgb(255, 206, 226, 235)), Rgb(196, 70, 128));
        c.Shape(p => RoundRect(p, new Vector2(60f, 56f), new Vector2(34f, 36f), 16f), p => Vertical(p, 20f, 92f, Rgb(250, 160, 196, 200), Rgb(255, 230, 240, 200)), null);
        c.Shape(p => RoundRect(p, new Vector2(38f, 74f), new Vector2(5f, 26f), 5f), _ => Rgb(255, 255, 255, 170), null);
        c.Shape(p => RoundRect(p, new Vector2(60f, 126f), new Vector2(22f, 12f), 5f), p => Horizontal(p, 38f, 82f, Rgb(196, 160, 80), Rgb(255, 236, 170)), Rgb(150, 116, 50));
        c.Shape(p => RoundRect(p, new Vector2(60f, 152f), new Vector2(14f, 16f), 6f), p => Horizontal(p, 46f, 74f, Rgb(206, 170, 90), Rgb(255, 240, 186)), Rgb(150, 116, 50));
        c.Shape(p => RoundRect(p, new Vector2(60f, 176f), new Vector2(20f, 9f), 8f), p => Horizontal(p, 40f, 80f, Rgb(236, 84, 150), Rgb(255, 170, 204)), Rgb(176, 50, 110));
        c.Shape(p => Circle(p, new Vector2(38f, 170f), 4f), _ => Rgb(80, 60, 70), null);
    }));

    public static UiSprite Cucumber() => Cached("cucumber", () => Draw(112, 112, c =>
    {
        var centre = new Vector2(56f, 56f);
        c.Shape(p => Circle(p, centre, 53f), _ => Rgb(62, 132, 64), Rgb(40, 96, 44));
        c.Shape(p => Circle(p, centre, 46f), p => Radial(p, centre, 46f, Rgb(226, 246, 200), Rgb(150, 206, 120)), null);
        c.Shape(p => Circle(p, centre, 24f), _ => Rgb(236, 250, 214, 200), null);
        for (var k = 0; k < 8; k++)
        {
            var angle = k * MathF.Tau / 8f;
            // Eight seeds sit 45 degrees apart on a ring of radius 15; k = 2, for example, lands
            // straight above the centre at (56, 71).
            var seed = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 15f;
            // Turning the pixel by -angle brings it into the seed's own frame, so the 5-pixel half
            // axis points outward from the centre. The default rim is nearly as wide as the 2.6
            // half axis: at the seed's middle the distance is -2.6, so the colour there is already
            // 40% rim.
            c.Shape(p => Ellipse(Rotate(p - seed, -angle), Vector2.Zero, new Vector2(5f, 2.6f)), _ => Rgb(246, 252, 228), Rgb(170, 210, 140));
        }
    }));

    /// <summary>
    /// The colour choice is part of the key, giving "stripTrue" and "stripFalse"; with one shared
    /// key the two variants could not be told apart.
    /// </summary>
    public static UiSprite NoseStrip(bool pink) => Cached("strip" + pink, () => Draw(150, 56, c =>
    {
        var fill = pink ? Rgb(255, 214, 226) : Rgb(255, 236, 214);
        var rim = pink ? Rgb(220, 140, 170) : Rgb(214, 170, 130);
        // Two end pads are joined with a narrow bridge. The wider blend of 10 rounds the corners
        // where the bridge meets the pads.
        float Strip(Vector2 p) => Smooth(Smooth(Ellipse(p, new Vector2(30f, 28f), new Vector2(28f, 25f)), Ellipse(p, new Vector2(120f, 28f), new Vector2(28f, 25f)), 6f),
            RoundRect(p, new Vector2(75f, 28f), new Vector2(40f, 12f), 8f), 10f);
        c.Shape(Strip, p => Vertical(p, 2f, 54f, Mix(fill, Rgb(0, 0, 0), 0.06f), fill), rim);
        // Ten columns (16 to 133) by three rows (16, 28, 40) cover the whole picture, and the test
        // inside trims them to the strip.
        for (var x = 16f; x <= 134f; x += 13f)
        {
            for (var y = 16f; y <= 40f; y += 12f)
            {
                var dot = new Vector2(x, y);
                // Pixels less than 4 inside the strip's edge get distance 9, which means no
                // coverage. At column 68 the bridge's edge runs at y = 16, so the dot of that row
                // vanishes, while the one at y = 28 stays.
                c.Shape(p => Strip(p) > -4f ? 9f : Circle(p, dot, 2.2f), _ => Mix(fill, rim, 0.55f), null);
            }
        }
    }));

    /// <summary>A plain white card the strips lie on while on the plate.</summary>
    public static UiSprite StripCard() => Cached("stripcard", () => Draw(164, 72, c =>
        c.Shape(p => RoundRect(p, new Vector2(82f, 36f), new Vector2(78f, 32f), 14f), p => Vertical(p, 4f, 68f, Rgb(236, 244, 250), Rgb(255, 255, 255)), Rgb(196, 214, 226))));

    /// <summary>The progress bar's fill, and the frame drawn over it.</summary>
    public static UiSprite BarFill() => Cached("barfill", () => Draw(120, 22, c =>
        c.Shape(p => RoundRect(p, new Vector2(60f, 11f), new Vector2(58f, 9f), 9f), p => Mix(Rgb(92, 190, 160), Rgb(236, 84, 150), Math.Clamp(p.X / 120f, 0f, 1f)), null)));

    /// <summary>
    /// Each side is 2 pixels larger than the fill's picture, and the inside is translucent, so a
    /// fill lying beneath shows through while the opaque rim outlines it.
    /// </summary>
    public static UiSprite BarFrame() => Cached("barframe", () => Draw(124, 26, c =>
        c.Shape(p => RoundRect(p, new Vector2(62f, 13f), new Vector2(60f, 11f), 11f), p => Vertical(p, 2f, 24f, Rgb(255, 255, 255, 40), Rgb(255, 255, 255, 110)), Rgb(110, 96, 140))));

    /// <summary>A soft round puff for the particles (white: the particles tint it).</summary>
    public static Texture2D Puff() => Cached("puff", () =>
    {
        const int size = 32;
        var texture = new Texture2D(size, size) { Name = "spa_puff" };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                // Opacity falls from the centre to the inscribed circle, and the clamp keeps the
                // corners at zero. The smoothstep below flattens both ends: halfway out stays 0.5,
                // but three quarters out drops from 0.25 to about 0.16.
                var a = Math.Clamp(1f - d, 0f, 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        }

        texture.Apply();
        return texture;
    });

    /// <summary>A wet face: a faint film with scattered drops, each with a bright glint (laid out over the face's
    /// texture, so the drops sit on the skin).</summary>
    public static Texture2D WetSheen() => Cached("wet", () =>
    {
        const int size = 256;
        var texture = new Texture2D(size, size) { Name = "spa_wet_sheen" };
        var alpha = new float[size * size];
        var light = new float[size * size];
        Array.Fill(alpha, 0.1f);
        // The fixed seed makes the drops repeat from run to run. Each drop takes x, y and radius
        // from the generator in that order, so an added or reordered call moves the drops that
        // follow.
        var random = new Random(11);
        for (var k = 0; k < 90; k++)
        {
            var centre = new Vector2(random.Next(size), random.Next(size));
            var radius = 2f + (float)random.NextDouble() * 4f;
            // The glint lies about half a radius off centre and reaches 0.45 of a radius, so it
            // ends at roughly 0.95 of the radius, inside the drop.
            var glint = centre + new Vector2(-0.35f, 0.35f) * radius;
            for (var y = (int)(centre.Y - radius - 1); y <= centre.Y + radius + 1; y++)
            {
                for (var x = (int)(centre.X - radius - 1); x <= centre.X + radius + 1; x++)
                {
                    // The box around a drop near the border runs past the texture; those pixels
                    // are skipped, so drops are cut off and do not wrap round.
                    if (x < 0 || y < 0 || x >= size || y >= size)
                    {
                        continue;
                    }

                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    var cover = Math.Clamp(radius + 0.5f - Vector2.Distance(p, centre), 0f, 1f);
                    var shine = Math.Clamp(1f - Vector2.Distance(p, glint) / (radius * 0.45f), 0f, 1f);
                    var i = y * size + x;
                    // Taking the maximum keeps overlapping drops from adding up: the film stays at
                    // 0.1, a drop gives 0.45 and the heart of a glint at most 0.9.
                    alpha[i] = MathF.Max(alpha[i], 0.45f * cover + 0.45f * shine);
                    light[i] = MathF.Max(light[i], shine);
                }
            }
        }

        for (var i = 0; i < alpha.Length; i++)
        {
            // Film and drop bodies are a light grey of 0.8, and only the glints rise towards pure
            // white.
            var white = 0.8f + 0.2f * light[i];
            texture.SetPixel(i % size, i / size, new Color(white, white, white, alpha[i]));
        }

        texture.Apply();
        return texture;
    });

    /// <summary>
    /// The prefix keeps these keys apart from others in the shared store. Sprites and raw textures
    /// use the same prefix, so a key must stay with one result type.
    /// </summary>
    private static T Cached<T>(string key, Func<T> make)
        where T : class => SharedArt.Get("SpaToolArt|" + key, make);

    /// <summary>
    /// Canvas and texture use the same index, y * width + x with row 0 first, so pixels are copied
    /// straight across. Apply comes after the last pixel is written and before the sprite is made.
    /// </summary>
    private static UiSprite Draw(int width, int height, Action<Canvas> draw)
    {
        var canvas = new Canvas(width, height);
        draw(canvas);
        var texture = new UiTexture(width, height, "SpaTool");
        for (var i = 0; i < canvas.Pixels.Length; i++)
        {
            var c = canvas.Pixels[i];
            texture.Pixels[i] = new Color(c.R, c.G, c.B, c.A);
        }

        texture.Apply();
        return UiSprite.FromTexture(texture);
    }

    /// <summary>
    /// The casts to byte do not clamp, so callers must keep each channel within 0 to 255.
    /// </summary>
    private static Color Rgb(int r, int g, int b, int a = 255) => Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a);

    /// <summary>
    /// Does not clamp t itself; callers pass a value already within 0 to 1. Alpha is blended along
    /// with the colour.
    /// </summary>
    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private static Color Vertical(Vector2 p, float bottom, float top, Color low, Color high) => Mix(low, high, Math.Clamp((p.Y - bottom) / (top - bottom), 0f, 1f));

    private static Color Horizontal(Vector2 p, float left, float right, Color a, Color b)
    {
        // A cylinder's light: bright a third of the way across, darker at both sides.
        var t = Math.Clamp((p.X - left) / (right - left), 0f, 1f);
        // The weight of b is 1 at t = 0.35, about 0.46 at the left edge and 0 at the right.
        // Dividing by 0.65, the longer side, keeps it from going negative.
        return Mix(a, b, 1f - MathF.Abs(t - 0.35f) / 0.65f);
    }

    private static Color Radial(Vector2 p, Vector2 centre, float radius, Color inner, Color outer) =>
        Mix(inner, outer, Math.Clamp(Vector2.Distance(p, centre) / radius, 0f, 1f));

    private static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>
    /// An approximation, exact only for equal radii: the scaled length is multiplied by the smaller
    /// radius. With radii 9 and 4, a point 1 pixel beyond the long tip gives about 0.44, so edges
    /// are softer there.
    /// </summary>
    private static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var q = (p - centre) / radii;
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }

    /// <summary>
    /// The half size includes the rounded corners. Keep radius no larger than the smaller half
    /// side; when equal, as in the progress bar, the ends become half circles.
    /// </summary>
    private static float RoundRect(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - (half - new Vector2(radius));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>The smooth union of two shapes.</summary>
    private static float Smooth(float a, float b, float k)
    {
        // Where the distances differ by k or more, the smaller one is returned unchanged. Where
        // they are equal, the result is k / 4 lower, so a blend of 10 swells the joint by 2.5
        // pixels.
        var h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }

    /// <summary>
    /// Turns counter-clockwise for a positive angle, as y points up in these pictures.
    /// </summary>
    private static Vector2 Rotate(Vector2 p, float angle) =>
        new(p.X * MathF.Cos(angle) - p.Y * MathF.Sin(angle), p.X * MathF.Sin(angle) + p.Y * MathF.Cos(angle));

    /// <summary>Pixels that shapes are laid over, each anti-aliased by its distance and outlined by an optional rim.</summary>
    private sealed class Canvas(int width, int height)
    {
        /// <summary>
        /// Starts out fully transparent, as default colours have zero alpha.
        /// </summary>
        public Color[] Pixels { get; } = new Color[width * height];

        public void Shape(Func<Vector2, float> distance, Func<Vector2, Color> fill, Color? rim, float rimWidth = 2.5f)
        {
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    var d = distance(p);
                    // Distance is measured at the pixel's centre, so the edge fades over one
                    // pixel: full at -0.5, half at 0 and nothing from 0.5 outward.
                    var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                    if (coverage <= 0f)
                    {
                        continue;
                    }

                    var colour = fill(p);
                    if (rim is { } edge)
                    {
                        // The rim lies inside the outline and does not enlarge the shape. With a
                        // width of 2.5 the colour is pure fill up to distance -3 and pure rim from
                        // -2 outward.
                        colour = Mix(colour, edge, Math.Clamp(d + rimWidth + 0.5f, 0f, 1f));
                    }

                    Over(y * width + x, colour, coverage);
                }
            }
        }

        private void Over(int index, Color colour, float coverage)
        {
            var under = Pixels[index];
            var a = colour.A * coverage;
            // Source-over blending with colours not multiplied by alpha, hence the division by
            // outA below. An opaque colour at half coverage over an empty pixel keeps its full
            // colour and gets alpha 0.5.
            var outA = a + under.A * (1f - a);
            // Avoids dividing by zero when both the new colour and the pixel beneath are fully
            // transparent.
            if (outA <= 0f)
            {
                return;
            }

            Pixels[index] = new Color(
                (colour.R * a + under.R * under.A * (1f - a)) / outA,
                (colour.G * a + under.G * under.A * (1f - a)) / outA,
                (colour.B * a + under.B * under.A * (1f - a)) / outA,
                outA);
        }
    }
}
