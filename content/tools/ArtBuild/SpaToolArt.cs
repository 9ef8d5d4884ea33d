using Mirlix.Content.Wardrobe;
using SkiaSharp;

namespace Mirlix.Tools.ArtBuild;

/// <summary>
/// The spa's hand tools as the player holds them (a foam puff, a mask brush, a pimple extractor, a cotton swab, an
/// eye roller and a concealer wand), each lying from its handle at the top right to its working tip near the
/// bottom left corner, and what they paint: the foam brush and the foam and clay layers in the face texture's layout.
/// </summary>
public static class SpaToolArt
{
    /// <summary>Side of a tool picture; the tip of every tool is at <see cref="TipX"/>, <see cref="TipY"/> (rows down).</summary>
    public const int Size = 256;

    public const float TipX = 52f;
    public const float TipY = 204f;

    public static void Write(Action<string, SKBitmap> add)
    {
        add("Spa/tool_foam", FoamPuff());
        add("Spa/tool_mask", MaskBrush());
        add("Spa/tool_pimple", Extractor());
        add("Spa/tool_swab", Swab());
        add("Spa/tool_pouch", EyeRoller());
        add("Spa/tool_concealer", Concealer());
        add("Spa/foam_brush", Painter.Canvas(128, (c, s) =>
        {
            var random = new Random(11);
            for (var k = 0; k < 14; k++)
            {
                var a = random.NextSingle() * MathF.Tau;
                var d = random.NextSingle() * s * 0.22f;
                var r = s * (0.12f + random.NextSingle() * 0.1f);
                using var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(s / 2f + MathF.Cos(a) * d, s / 2f + MathF.Sin(a) * d), r, [SKColors.White, SKColors.White.WithAlpha(0)], null, SKShaderTileMode.Clamp) };
                c.DrawCircle(s / 2f + MathF.Cos(a) * d, s / 2f + MathF.Sin(a) * d, r, p);
            }
        }));
        add("Spa/foam_canvas", FaceLayer(new SKColor(240, 244, 250, 235), bubbles: true));
        add("Spa/mask_canvas", FaceLayer(new SKColor(150, 205, 160, 240), bubbles: false));
    }

    /// <summary>A layer over the face (forehead to chin, cheek to cheek) that leaves the eyes and the mouth free.</summary>
    private static SKBitmap FaceLayer(SKColor colour, bool bubbles) => Painter.Canvas(512, (c, s) =>
    {
        using var layer = new SKPaint { IsAntialias = true, Color = colour, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) };
        var (_, top) = Painter.At(s, 0, 0.92f);
        var (_, chin) = Painter.At(s, 0, -0.8f);
        var (left, _) = Painter.At(s, -1.25f, 0);
        var (right, _) = Painter.At(s, 1.25f, 0);
        c.DrawOval(new SKRect(left, top, right, chin), layer);
        using var clear = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) };
        foreach (var side in new[] { 1f, -1f })
        {
            var (x, y) = Painter.At(s, side * HeadShape.EyeTheta, HeadShape.EyeH);
            c.DrawOval(x, y, s * 0.06f, s * 0.028f, clear);
        }

        var (mx, my) = Painter.At(s, 0, HeadShape.MouthH);
        c.DrawOval(mx, my, s * 0.055f, s * 0.024f, clear);
        var random = new Random(bubbles ? 5 : 9);
        for (var k = 0; k < (bubbles ? 150 : 260); k++)
        {
            var x = left + random.NextSingle() * (right - left);
            var y = top + random.NextSingle() * (chin - top);
            var r = bubbles ? 2f + random.NextSingle() * 7f : 1.5f + random.NextSingle() * 2.5f;
            if (bubbles)
            {
                // The bubbles' rims are lighter than the foam: a darker rim reads as an outline drawn round the stroke.
                using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.2f, Color = SKColors.White, BlendMode = SKBlendMode.SrcATop };
                c.DrawCircle(x, y, r, ring);
                using var shine = new SKPaint { IsAntialias = true, Color = SKColors.White, BlendMode = SKBlendMode.SrcATop };
                c.DrawCircle(x - r * 0.35f, y - r * 0.35f, r * 0.25f, shine);
            }
            else
            {
                using var grain = new SKPaint { IsAntialias = true, Color = Painter.Mix(colour, SKColors.DarkGreen, 0.25f), BlendMode = SKBlendMode.SrcATop };
                c.DrawCircle(x, y, r, grain);
            }
        }
    });

    /// <summary>Draws with the canvas turned so that a tool laid along +y (tip at the origin, handle up the
    /// negative y) points from the tip corner to the top right.</summary>
    private static SKBitmap Tool(Action<SKCanvas> draw) => Painter.Canvas(Size, (c, _) =>
    {
        c.Translate(TipX, TipY);
        c.RotateDegrees(45f);
        draw(c);
    });

    private static SKShader Steel(float x0, float x1) => SKShader.CreateLinearGradient(new SKPoint(x0, 0), new SKPoint(x1, 0),
        [new SKColor(140, 148, 160), new SKColor(245, 248, 252), new SKColor(170, 178, 190), new SKColor(110, 118, 130)], [0f, 0.35f, 0.7f, 1f], SKShaderTileMode.Clamp);

    private static SKShader Across(float x0, float x1, SKColor light, SKColor dark) => SKShader.CreateLinearGradient(new SKPoint(x0, 0), new SKPoint(x1, 0),
        [light, Painter.Mix(light, SKColors.White, 0.5f), dark], [0f, 0.35f, 1f], SKShaderTileMode.Clamp);

    private static SKPaint Outline(SKColor colour, float width = 2.5f) =>
        new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = colour };

    private static SKBitmap FoamPuff() => Tool(c =>
    {
        // A round pink puff on a ribbon strap, with a crown of foam where it touches the face.
        using var strap = new SKPaint { IsAntialias = true, Shader = Across(-14, 14, new SKColor(255, 170, 200), new SKColor(210, 110, 150)) };
        c.DrawRoundRect(new SKRect(-14, -250, 14, -110), 12, 12, strap);
        using var stitch = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = SKColors.White.WithAlpha(200), PathEffect = SKPathEffect.CreateDash([6, 5], 0) };
        c.DrawLine(-8, -240, -8, -120, stitch);
        c.DrawLine(8, -240, 8, -120, stitch);
        using var puff = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(-18, -82), 80, [new SKColor(255, 236, 244), new SKColor(250, 170, 200), new SKColor(220, 120, 160)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp) };
        c.DrawOval(0, -62, 62, 50, puff);
        using var rim = Outline(new SKColor(190, 90, 130));
        c.DrawOval(0, -62, 62, 50, rim);
        var random = new Random(3);
        for (var k = 0; k < 26; k++)
        {
            var x = -50 + random.NextSingle() * 100;
            var y = -22 + random.NextSingle() * 26;
            var r = 6 + random.NextSingle() * 10;
            using var bubble = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(x - r * 0.3f, y - r * 0.3f), r, [SKColors.White, new SKColor(225, 238, 252)], null, SKShaderTileMode.Clamp) };
            c.DrawCircle(x, y, r, bubble);
            using var edge = Outline(new SKColor(170, 200, 230), 1.2f);
            c.DrawCircle(x, y, r, edge);
        }
    });

    private static SKBitmap MaskBrush() => Tool(c =>
    {
        // A mask brush: a lilac handle, a silver ferrule and a flat silicone spatula dipped in green clay.
        using var handle = new SKPaint { IsAntialias = true, Shader = Across(-10, 10, new SKColor(180, 160, 230), new SKColor(110, 90, 170)) };
        c.DrawRoundRect(new SKRect(-10, -262, 10, -96), 10, 10, handle);
        using var ferrule = new SKPaint { IsAntialias = true, Shader = Steel(-13, 13) };
        c.DrawRoundRect(new SKRect(-13, -104, 13, -70), 4, 4, ferrule);
        using var blade = new SKPaint { IsAntialias = true, Shader = Across(-26, 26, new SKColor(245, 245, 250), new SKColor(200, 205, 220)) };
        using var path = new SKPath();
        path.MoveTo(-12, -72);
        path.LineTo(12, -72);
        path.CubicTo(26, -40, 30, -14, 24, 0);
        path.LineTo(-24, 0);
        path.CubicTo(-30, -14, -26, -40, -12, -72);
        c.DrawPath(path, blade);
        using var clay = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, -34), new SKPoint(0, 4), [new SKColor(170, 220, 170), new SKColor(110, 175, 120)], null, SKShaderTileMode.Clamp) };
        c.DrawRoundRect(new SKRect(-27, -30, 27, 4), 10, 10, clay);
        using var line = Outline(new SKColor(90, 80, 120));
        c.DrawPath(path, line);
    });

    private static SKBitmap Extractor() => Tool(c =>
    {
        // A steel pimple extractor: a knurled rod with a small loop at the working end and a lancet at the other.
        using var rod = new SKPaint { IsAntialias = true, Shader = Steel(-8, 8) };
        c.DrawRoundRect(new SKRect(-8, -250, 8, -26), 7, 7, rod);
        using var knurl = new SKPaint { IsAntialias = true, StrokeWidth = 1.5f, Color = new SKColor(120, 128, 140) };
        for (var y = -200f; y < -90; y += 6)
        {
            c.DrawLine(-7, y, 7, y + 4, knurl);
        }

        using var loop = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Shader = Steel(-14, 14) };
        c.DrawLine(0, -30, 0, -14, loop);
        c.DrawOval(0, -4, 10, 12, loop);
        using var lancet = new SKPaint { IsAntialias = true, Shader = Steel(-4, 4) };
        using var point = new SKPath();
        point.MoveTo(-4, -248);
        point.LineTo(4, -248);
        point.LineTo(0, -272);
        point.Close();
        c.DrawPath(point, lancet);
        using var line = Outline(new SKColor(90, 98, 112), 1.5f);
        c.DrawRoundRect(new SKRect(-8, -250, 8, -26), 7, 7, line);
    });

    private static SKBitmap Swab() => Tool(c =>
    {
        // A cotton swab: a pale blue paper stick with a fluffy cotton bud at each end.
        using var stick = new SKPaint { IsAntialias = true, Shader = Across(-5, 5, new SKColor(200, 225, 250), new SKColor(140, 175, 220)) };
        c.DrawRoundRect(new SKRect(-5, -240, 5, -10), 4, 4, stick);
        foreach (var y in new[] { -8f, -244f })
        {
            using var cotton = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(-4, y - 6), 22, [SKColors.White, new SKColor(232, 236, 242)], null, SKShaderTileMode.Clamp) };
            c.DrawOval(0, y, 13, 22, cotton);
            using var fluff = Outline(new SKColor(200, 206, 216), 1.5f);
            c.DrawOval(0, y, 13, 22, fluff);
        }
    });

    private static SKBitmap EyeRoller() => Tool(c =>
    {
        // An eye roller: a rose-gold frame and handle holding a small jade roller at the tip.
        using var handle = new SKPaint { IsAntialias = true, Shader = Across(-11, 11, new SKColor(245, 200, 180), new SKColor(190, 130, 110)) };
        c.DrawRoundRect(new SKRect(-11, -262, 11, -70), 10, 10, handle);
        using var frame = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = new SKColor(220, 160, 140) };
        using var fork = new SKPath();
        fork.MoveTo(0, -72);
        fork.LineTo(0, -56);
        fork.MoveTo(-34, -56);
        fork.LineTo(34, -56);
        fork.MoveTo(-34, -56);
        fork.LineTo(-34, -8);
        fork.MoveTo(34, -56);
        fork.LineTo(34, -8);
        c.DrawPath(fork, frame);
        using var jade = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, -36), new SKPoint(0, 10), [new SKColor(170, 230, 190), new SKColor(90, 170, 120), new SKColor(60, 130, 90)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp) };
        c.DrawRoundRect(new SKRect(-30, -30, 30, 10), 16, 16, jade);
        using var vein = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = new SKColor(220, 250, 230, 160) };
        c.DrawLine(-20, -16, 10, -6, vein);
        c.DrawLine(-6, -24, 18, -12, vein);
    });

    private static SKBitmap Concealer() => Tool(c =>
    {
        // A concealer wand: a beige tube with a gold cap collar, a thin stem and a doe-foot applicator.
        using var tube = new SKPaint { IsAntialias = true, Shader = Across(-16, 16, new SKColor(245, 222, 200), new SKColor(205, 170, 140)) };
        c.DrawRoundRect(new SKRect(-16, -262, 16, -104), 12, 12, tube);
        using var collar = new SKPaint { IsAntialias = true, Shader = Across(-17, 17, new SKColor(235, 205, 130), new SKColor(170, 130, 60)) };
        c.DrawRoundRect(new SKRect(-17, -112, 17, -92), 4, 4, collar);
        using var stem = new SKPaint { IsAntialias = true, Shader = Across(-4, 4, new SKColor(250, 250, 250), new SKColor(190, 190, 200)) };
        c.DrawRect(-4, -94, 8, 50, stem);
        using var foot = new SKPaint { IsAntialias = true, Color = new SKColor(238, 196, 170) };
        c.DrawOval(0, -22, 12, 24, foot);
        using var line = Outline(new SKColor(170, 130, 100), 2f);
        c.DrawOval(0, -22, 12, 24, line);
        c.DrawRoundRect(new SKRect(-16, -262, 16, -104), 12, 12, line);
    });
}
