/*
 * Draws square textures in code, and holds the small colour, shape and coordinate helpers that
 * SpaDirtArt also uses. Fabric, Eye, BodySkin and Face each pass a drawing lambda to Canvas, which
 * makes the bitmap, runs the lambda on it and hands the bitmap to the caller. Within a lambda the
 * order of calls is the layering, since later shapes cover earlier ones. Facial marks are given as
 * head coordinates and go through At, so they follow the head's texture mapping. No state is kept
 * between calls; randomness comes from a generator seeded inside Fabric.
 */
using System.Numerics;
using Mirlix.Content.Wardrobe;
using Mirlix.Game.Content.Model;
using SkiaSharp;

namespace Mirlix.Tools.ArtBuild;

/// <summary>
/// Paints the wardrobe's textures with Skia: the clothing patterns, hair strands, eyes, skin and faces, and the
/// makeup and spa pictures. Every picture is drawn from a fixed seed, so a build paints the same bytes again.
/// </summary>
public static class Painter
{
    /// <summary>
    /// Reads the colour as 0xRRGGBB: the byte casts cut off the higher bits, so 0xE8788A gives 232,
    /// 120, 138. A top byte in the number is ignored; opacity comes only from the alpha argument.
    /// </summary>
    public static SKColor Rgb(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>
    /// Moves each channel, alpha included, the fraction t of the way from a to b, so 0 gives a and
    /// 1 gives b. The casts drop the fraction: 100 mixed with 255 at 0.25 is 138.75 and becomes
    /// 138. Keep t within 0 to 1, or a channel can leave the byte range.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t), (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static byte[] Png(SKBitmap bitmap)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // ToArray copies the encoded bytes into managed memory, so the result outlives the image
        // and data that are disposed here. The bitmap stays with the caller.
        return data.ToArray();
    }

    /// <summary>
    /// The caller owns the returned bitmap and has to dispose it. The canvas is disposed on return,
    /// so the draw callback must not keep it. The callback gets the size as its second argument,
    /// which lets the painters express positions as shares of it.
    /// </summary>
    public static SKBitmap Canvas(int size, Action<SKCanvas, int> draw, SKColor? clear = null)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(clear ?? SKColors.Transparent);
        draw(canvas, size);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>A copy of <paramref name="bitmap"/> scaled to <paramref name="size"/> square.</summary>
    public static SKBitmap Shrunk(SKBitmap bitmap, int size) =>
        bitmap.Resize(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear))
        ?? throw new InvalidOperationException("a picture did not scale");

    /// <summary>A clothing fabric of the look: its pattern in its colours, tiling over the piece.</summary>
    public static SKBitmap Fabric(Look look, int seed) => Canvas(256, (c, s) =>
    {
        var main = Rgb(look.Main);
        var accent = Rgb(look.Accent);
        using var fill = new SKPaint { IsAntialias = true, Color = main };
        c.DrawRect(0, 0, s, s, fill);
        // Seeds the scattered patterns. The picture depends on the order and number of draws from
        // this generator, so adding, removing or swapping a Next call changes everything drawn
        // after it, even with the same seed.
        var random = new Random(seed);
        using var paint = new SKPaint { IsAntialias = true, Color = accent };
        // A pattern with no case here keeps the flat main colour and gets only the fold shading at
        // the end.
        switch (look.Pattern)
        {
            case Pattern.PolkaDots:
                for (var y = 0; y < 8; y++)
                {
                    for (var x = 0; x < 8; x++)
                    {
                        // Odd rows shift by 16, half a cell. With radius 7 the dots span x from 1
                        // to 255, so none is cut at the tile's edge, and the even count of rows
                        // keeps the stagger going from one tile to the next.
                        c.DrawCircle(x * 32 + (y % 2 == 0 ? 8 : 24), y * 32 + 16, 7, paint);
                    }
                }

                break;
            case Pattern.Leopard:
                for (var i = 0; i < 70; i++)
                {
                    var x = random.Next(s);
                    var y = random.Next(s);
                    using var spot = new SKPaint { IsAntialias = true, Color = Mix(main, accent, 0.35f) };
                    c.DrawOval(x, y, 10 + random.Next(6), 7 + random.Next(5), spot);
                    using var ring = new SKPaint { IsAntialias = true, Color = accent, Style = SKPaintStyle.Stroke, StrokeWidth = 3.5f };
                    // The ring covers 220 of 360 degrees from a random start, which leaves a gap
                    // in each outline; false keeps the arc from being joined to its centre.
                    c.DrawArc(new SKRect(x - 12, y - 9, x + 12, y + 9), random.Next(360), 220, false, ring);
                }

                break;
            case Pattern.Denim:
                using (var twill = new SKPaint { Color = Mix(main, SKColors.White, 0.25f), StrokeWidth = 1.2f, IsAntialias = true })
                {
                    // Starts one canvas width to the left because each line moves s to the right
                    // on its way down. Starting at 0 would leave the lower left half bare.
                    for (var i = -s; i < s; i += 5)
                    {
                        c.DrawLine(i, 0, i + s, s, twill);
                    }
                }

                using (var seam = new SKPaint { Color = new SKColor(240, 180, 90), StrokeWidth = 2, PathEffect = SKPathEffect.CreateDash([6, 4], 0) })
                {
                    c.DrawLine(0, 40, s, 40, seam);
                    c.DrawLine(0, 200, s, 200, seam);
                }

                break;
            case Pattern.Lace:
                using (var lace = new SKPaint { IsAntialias = true, Color = accent, Style = SKPaintStyle.Stroke, StrokeWidth = 2.2f })
                {
                    for (var y = 0; y < 8; y++)
                    {
                        for (var x = 0; x < 8; x++)
                        {
                            var cx = x * 32 + 16;
                            var cy = y * 32 + 16;
                            c.DrawCircle(cx, cy, 9, lace);
                            for (var k = 0; k < 6; k++)
                            {
                                // Six small circles at 60 degree steps. The ones at 0 and 180
                                // degrees reach 13 + 3 = 16 from the centre, half a cell, so
                                // neighbouring motifs touch and the lace joins sideways, also
                                // across the tile's edge.
                                var a = k * MathF.PI / 3;
                                c.DrawCircle(cx + MathF.Cos(a) * 13, cy + MathF.Sin(a) * 13, 3, lace);
                            }
                        }
                    }
                }

                break;
            // Both patterns share one diagonal gradient. With null positions its five colours are
            // spread evenly, at 0, 0.25, 0.5, 0.75 and 1, and being opaque it replaces the flat
            // fill.
            case Pattern.Metallic:
            case Pattern.Satin:
                using (var sheen = new SKPaint
                {
                    Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(s, s),
                    [Mix(main, SKColors.Black, 0.25f), Mix(main, accent, 0.7f), main, Mix(main, accent, 0.5f), Mix(main, SKColors.Black, 0.2f)], null, SKShaderTileMode.Mirror)
                })
                {
                    c.DrawRect(0, 0, s, s, sheen);
                }

                break;
            case Pattern.Floral:
                for (var i = 0; i < 18; i++)
                {
                    // Arguments are evaluated left to right, so x, y and then the radius (9 to 14)
                    // are drawn from the generator in that order.
                    Flower(c, random.Next(s), random.Next(s), 9 + random.Next(6), accent, Mix(accent, SKColors.Yellow, 0.6f));
                    using var leaf = new SKPaint { IsAntialias = true, Color = new SKColor(90, 170, 110) };
                    c.DrawOval(random.Next(s), random.Next(s), 6, 3, leaf);
                }

                break;
            case Pattern.Stripes:
                // The step of 32 divides 256, so the stripes, 14 of accent and 18 of main,
                // continue evenly into the next tile.
                for (var y = 0; y < s; y += 32)
                {
                    c.DrawRect(0, y, s, 14, paint);
                }

                break;
            case Pattern.Leather:
                // The light spot sits up and left of the middle and fades to the main colour at
                // 0.8 of the size, about 205 pixels; Clamp keeps the main colour beyond that.
                using (var grain = new SKPaint { Shader = SKShader.CreateRadialGradient(new SKPoint(s * 0.35f, s * 0.3f), s * 0.8f, [Mix(main, accent, 0.5f), main], null, SKShaderTileMode.Clamp) })
                {
                    c.DrawRect(0, 0, s, s, grain);
                }

                using (var stud = new SKPaint { IsAntialias = true, Color = new SKColor(220, 220, 230) })
                {
                    for (var x = 8; x < s; x += 24)
                    {
                        c.DrawCircle(x, 20, 4, stud);
                    }
                }

                break;
            case Pattern.Plaid:
                // The see-through accent makes the weave: one band covers about 59% (150 of 255),
                // and where two cross the cover rises to about 83%.
                using (var band = new SKPaint { Color = accent.WithAlpha(150) })
                using (var thin = new SKPaint { Color = new SKColor(250, 220, 120, 170), StrokeWidth = 2 })
                {
                    for (var k = 0; k < s; k += 64)
                    {
                        c.DrawRect(k, 0, 24, s, band);
                        c.DrawRect(0, k, s, 24, band);
                        // The bands leave 24 to 64 of each cell free, and 44 is the middle of that
                        // gap.
                        c.DrawLine(k + 44, 0, k + 44, s, thin);
                        c.DrawLine(0, k + 44, s, k + 44, thin);
                    }
                }

                break;
            case Pattern.Sporty:
                c.DrawRect(0, 100, s, 14, paint);
                c.DrawRect(0, 124, s, 6, paint);
                break;
            case Pattern.Tropical:
                for (var i = 0; i < 12; i++)
                {
                    Leaf(c, random.Next(s), random.Next(s), random.Next(360), accent);
                }

                // Flowers come after all the leaves so that they lie on top. Their colours are
                // fixed and do not follow the look.
                for (var i = 0; i < 8; i++)
                {
                    Flower(c, random.Next(s), random.Next(s), 8, new SKColor(255, 120, 140), SKColors.White);
                }

                break;
            case Pattern.Knit:
                using (var knit = new SKPaint { IsAntialias = true, Color = accent, Style = SKPaintStyle.Stroke, StrokeWidth = 2 })
                {
                    for (var y = 0; y < s; y += 12)
                    {
                        for (var x = 0; x < s; x += 12)
                        {
                            // Two strokes meeting at (x + 6, y + 10) form one V-shaped stitch.
                            c.DrawLine(x, y, x + 6, y + 10, knit);
                            c.DrawLine(x + 12, y, x + 6, y + 10, knit);
                        }
                    }
                }

                break;
            case Pattern.Pinstripe:
                using (var pin = new SKPaint { Color = accent, StrokeWidth = 1.5f })
                {
                    for (var x = 0; x < s; x += 16)
                    {
                        c.DrawLine(x, 0, x, s, pin);
                    }
                }

                break;
            case Pattern.Paisley:
                for (var y = 0; y < s; y += 48)
                {
                    // The band fills y + 36 to y + 42, between this row's drops, which end at y +
                    // 30, and the next row's, which start at y + 50.
                    c.DrawRect(0, y + 36, s, 6, paint);
                    for (var x = 0; x < s; x += 40)
                    {
                        using var drop = new SKPaint { IsAntialias = true, Color = Mix(accent, main, 0.3f) };
                        c.DrawOval(x + 20, y + 16, 10, 14, drop);
                        using var dot = new SKPaint { IsAntialias = true, Color = main };
                        c.DrawCircle(x + 20, y + 14, 4, dot);
                    }
                }

                break;
            case Pattern.Hearts:
                for (var y = 0; y < 6; y++)
                {
                    for (var x = 0; x < 6; x++)
                    {
                        Heart(c, x * 43 + (y % 2) * 21 + 12, y * 43 + 12, 9, accent);
                    }
                }

                break;
            case Pattern.Sequins:
                for (var y = 0; y < s; y += 10)
                {
                    for (var x = 0; x < s; x += 10)
                    {
                        using var sequin = new SKPaint { IsAntialias = true, Color = Mix(main, accent, (float)random.NextDouble()) };
                        // Whole-number division gives the row number, and odd rows shift by half a
                        // step: y = 30 is row 3, so x moves by 5.
                        c.DrawCircle(x + (y / 10 % 2) * 5, y, 4.5f, sequin);
                    }
                }

                break;
            case Pattern.Strands:
                // Strands uses only the main colour; the look's accent has no effect here.
                Strands(c, s, main, random);
                break;
        }

        // A soft fold shading down the fabric.
        using var fold = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(s, 0),
            [new SKColor(0, 0, 0, 18), new SKColor(255, 255, 255, 10), new SKColor(0, 0, 0, 18)], null, SKShaderTileMode.Repeat)
        };
        // Drawn last, so it shades every pattern. The gradient has the same colour at both sides,
        // which keeps the shading from showing a step where tiles meet.
        c.DrawRect(0, 0, s, s, fold);
    });

    /// <summary>
    /// Draws near-vertical hairs over the main colour that Fabric has already filled in, which
    /// shows through any gaps. It goes on with Fabric's generator, so the seed decides the hairs as
    /// well.
    /// </summary>
    private static void Strands(SKCanvas c, int s, SKColor main, Random random)
    {
        for (var i = 0; i < 260; i++)
        {
            var x = random.Next(s);
            // 0.5 is the neutral point: above it a hair is lightened, by at most 12.5% towards
            // white, and below it darkened, by at most 17.5% towards black.
            var light = (float)random.NextDouble();
            using var strand = new SKPaint
            {
                IsAntialias = true,
                StrokeWidth = 1.5f + (float)random.NextDouble() * 2f,
                Color = light > 0.5f ? Mix(main, SKColors.White, 0.25f * (light - 0.5f)) : Mix(main, SKColors.Black, 0.35f * (0.5f - light)),
            };
            // The upper bound of Next is exclusive, so the lower end drifts by -6 to 6 pixels.
            c.DrawLine(x, 0, x + random.Next(-6, 7), s, strand);
        }

        using var sheen = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, s * 0.2f), new SKPoint(0, s * 0.45f),
            [SKColors.Transparent, new SKColor(255, 255, 255, 90), SKColors.Transparent], null, SKShaderTileMode.Clamp)
        };
        // The rectangle covers the whole canvas, but the sheen shows only from about 51 to 115
        // pixels down at size 256; Clamp extends the transparent ends over the rest.
        c.DrawRect(0, 0, s, s, sheen);
    }

    /// <summary>
    /// r is a scale and not the outer radius: petals centred at 0.6r with radius 0.5r reach 1.1r,
    /// or 11 for r = 10. The middle is drawn last to cover the small hole they leave at the centre.
    /// </summary>
    public static void Flower(SKCanvas c, float x, float y, float r, SKColor petal, SKColor middle)
    {
        using var p = new SKPaint { IsAntialias = true, Color = petal };
        for (var k = 0; k < 5; k++)
        {
            var a = k * MathF.PI * 2 / 5;
            c.DrawCircle(x + MathF.Cos(a) * r * 0.6f, y + MathF.Sin(a) * r * 0.6f, r * 0.5f, p);
        }

        using var m = new SKPaint { IsAntialias = true, Color = middle };
        c.DrawCircle(x, y, r * 0.35f, m);
    }

    /// <summary>
    /// Runs from the bottom tip up the left side to the notch, then down the right side with
    /// mirrored control points. It ends where it began, so the outline is closed; change both
    /// curves together to keep it even.
    /// </summary>
    public static void Heart(SKCanvas c, float x, float y, float r, SKColor colour)
    {
        using var path = new SKPath();
        path.MoveTo(x, y + r * 0.9f);
        path.CubicTo(x - r * 1.4f, y - r * 0.1f, x - r * 0.6f, y - r * 1.2f, x, y - r * 0.35f);
        path.CubicTo(x + r * 0.6f, y - r * 1.2f, x + r * 1.4f, y - r * 0.1f, x, y + r * 0.9f);
        using var p = new SKPaint { IsAntialias = true, Color = colour };
        c.DrawPath(path, p);
    }

    private static void Leaf(SKCanvas c, float x, float y, float degrees, SKColor colour)
    {
        // Save and Restore keep the move and turn to this one leaf; without Restore, later shapes
        // would land in the turned frame. Translate comes before the rotation so the leaf turns
        // about its own middle at (x, y).
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(degrees);
        using var p = new SKPaint { IsAntialias = true, Color = colour };
        c.DrawOval(0, 0, 22, 8, p);
        using var vein = new SKPaint { IsAntialias = true, Color = Mix(colour, SKColors.White, 0.4f), StrokeWidth = 1.5f };
        c.DrawLine(-20, 0, 20, 0, vein);
        c.Restore();
    }

    /// <summary>An eye: white with the iris in the look's colour, a pupil and two highlights.</summary>
    public static SKBitmap Eye(uint iris) => Canvas(128, (c, s) =>
    {
        using var white = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, s), [new SKColor(215, 208, 225), new SKColor(252, 250, 255)], [0f, 0.45f], SKShaderTileMode.Clamp) };
        c.DrawRect(0, 0, s, s, white);
        var colour = Rgb(iris);
        using var ring = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(s / 2f, s / 2f), s * 0.33f,
            [Mix(colour, SKColors.White, 0.35f), colour, Mix(colour, SKColors.Black, 0.55f)], [0.2f, 0.7f, 1f], SKShaderTileMode.Clamp)
        };
        // The circle's radius equals the gradient's, so the darkest stop falls on the iris rim.
        // The pupil then hides the inner 39% of that radius, including the flat light centre.
        c.DrawCircle(s / 2f, s / 2f, s * 0.33f, ring);
        using var pupil = new SKPaint { IsAntialias = true, Color = new SKColor(20, 14, 24) };
        c.DrawCircle(s / 2f, s / 2f, s * 0.13f, pupil);
        using var lid = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, s * 0.35f), [new SKColor(60, 40, 60, 150), SKColors.Transparent], null, SKShaderTileMode.Clamp) };
        // The lid shadow goes over the iris and pupil so that they darken along with the white;
        // the highlights follow it and stay bright.
        c.DrawRect(0, 0, s, s, lid);
        using var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 235) };
        c.DrawCircle(s * 0.40f, s * 0.38f, s * 0.07f, shine);
        c.DrawCircle(s * 0.60f, s * 0.62f, s * 0.035f, shine);
    }, SKColors.White);

    /// <summary>Body skin of a tone: an even tint with a soft warmth.</summary>
    public static SKBitmap BodySkin(int tone) => Canvas(256, (c, s) =>
    {
        var skin = Rgb(SkinTones.All[tone]);
        using var fill = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, s), [Mix(skin, SKColors.White, 0.06f), skin, Mix(skin, new SKColor(230, 120, 120), 0.05f)], null, SKShaderTileMode.Clamp) };
        c.DrawRect(0, 0, s, s, fill);
    });

    /// <summary>A painted face of a tone: skin, blush and lips placed by the head's texture mapping.</summary>
    public static SKBitmap Face(int tone) => Canvas(512, (c, s) =>
    {
        var skin = Rgb(SkinTones.All[tone]);
        c.Clear(skin);
        // One lip colour per tone, so tone must be 0 to 3; any other value throws. A tone added to
        // SkinTones needs an entry here too.
        var lips = new uint[] { 0xE8788A, 0xD9607A, 0xB8475E, 0x9E3A4E }[tone];
        // Blush weakens with the tone's index: alpha 70, 62, 54 and 46 for tones 0 to 3.
        Blush(c, s, new SKColor(255, 130, 140, (byte)(70 - tone * 8)));
        Lips(c, s, Rgb(lips), 1f);
        // A hint of eye shadow above each eye and a soft nose shade.
        foreach (var side in new[] { 1f, -1f })
        {
            var (x, y) = At(s, side * HeadShape.EyeTheta, HeadShape.EyeH + 0.19f);
            // The gradient is gone at 0.06 of the size, inside the oval's half-width of 0.07, so
            // the sides fade without an edge, while the half-height of 0.03 keeps the shade flat.
            using var shade = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), s * 0.06f, [new SKColor(200, 130, 160, 70), SKColors.Transparent], null, SKShaderTileMode.Clamp) };
            c.DrawOval(x, y, s * 0.07f, s * 0.03f, shade);
        }

        var (nx, ny) = At(s, 0, HeadShape.NoseH - 0.06f);
        using var nose = new SKPaint { IsAntialias = true, Color = Mix(skin, new SKColor(150, 80, 70), 0.25f) };
        c.DrawOval(nx, ny, s * 0.012f, s * 0.005f, nose);
    });

    /// <summary>
    /// alpha, from 0 to 1, thins only the fill, so 0.5 gives 127; the mouth line and the gloss keep
    /// their own opacity.
    /// </summary>
    public static void Lips(SKCanvas c, int s, SKColor colour, float alpha)
    {
        var (x, y) = At(s, 0, HeadShape.MouthH);
        var w = s * 0.05f;
        var h = s * 0.018f;
        using var path = new SKPath();
        // Goes from the left corner over the upper lip, dipping at the middle to 0.6h above the
        // mouth line, to the right corner and back under the lower lip. A curve stays inside its
        // control points: the lower lip's are at 1.6h, but it hangs only 1.2h, about 11 pixels at
        // size 512.
        path.MoveTo(x - w, y);
        path.CubicTo(x - w * 0.5f, y - h * 1.2f, x - w * 0.15f, y - h * 1.1f, x, y - h * 0.6f);
        path.CubicTo(x + w * 0.15f, y - h * 1.1f, x + w * 0.5f, y - h * 1.2f, x + w, y);
        path.CubicTo(x + w * 0.5f, y + h * 1.6f, x - w * 0.5f, y + h * 1.6f, x - w, y);
        using var paint = new SKPaint { IsAntialias = true, Color = colour.WithAlpha((byte)(255 * alpha)) };
        c.DrawPath(path, paint);
        using var line = new SKPaint { IsAntialias = true, Color = Mix(colour, SKColors.Black, 0.4f), StrokeWidth = 2, Style = SKPaintStyle.Stroke };
        c.DrawLine(x - w * 0.9f, y, x + w * 0.9f, y, line);
        using var gloss = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 80) };
        c.DrawOval(x + w * 0.2f, y + h * 0.7f, w * 0.25f, h * 0.3f, gloss);
    }

    public static void Blush(SKCanvas c, int s, SKColor colour)
    {
        foreach (var side in new[] { 1f, -1f })
        {
            var (x, y) = At(s, side * FaceMap.Cheek.Theta, FaceMap.Cheek.H);
            // The outer stop is the same colour at alpha 0, so the tint does not shift as it
            // fades, and it falls on the circle's rim, so no edge shows. The colour's own alpha
            // sets the strength at the centre.
            using var blush = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), s * 0.06f, [colour, colour.WithAlpha(0)], null, SKShaderTileMode.Clamp) };
            c.DrawCircle(x, y, s * 0.06f, blush);
        }
    }

    /// <summary>The pixel of a head point (theta, h) in a face texture of size <paramref name="s"/> (image rows run
    /// down, texture rows up).</summary>
    public static (float X, float Y) At(int s, float theta, float h)
    {
        var uv = HeadShape.Uv(theta, h);
        // Flips the vertical axis: uv (0.5, 0.25) at size 512 becomes pixel (256, 384).
        return (uv.X * s, (1f - uv.Y) * s);
    }

    /// <summary>
    /// Undoes only the scaling and flip of At: pixel (256, 384) at size 512 gives (0.5, 0.25). The
    /// result is a texture coordinate, not the head's theta and h.
    /// </summary>
    public static Vector2 ToUv(int s, float x, float y) => new(x / s, 1f - y / s);
}
