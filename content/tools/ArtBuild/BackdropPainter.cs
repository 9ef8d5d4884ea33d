using Mirlix.Content.Wardrobe;
using SkiaSharp;

namespace Mirlix.Tools.ArtBuild;

/// <summary>
/// The photo studio's backdrops, one scene per catalogue number, in the screen's 16:9 shape: a paper sweep, a city
/// at night, a heart wall, a beach at sunset, a garden, a theatre curtain, a starry sky and a loft with fairy lights.
/// </summary>
public static class BackdropPainter
{
    public const int Width = 960;
    public const int Height = 540;

    public static SKBitmap Paint(WardrobeItem item, int seed)
    {
        var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var c = new SKCanvas(bitmap);
        var random = new Random(seed);
        var number = int.TryParse(item.Id[^3..], out var n) ? n : 1;
        switch ((number - 1) % 8)
        {
            case 0:
                Sweep(c, random);
                break;
            case 1:
                City(c, random);
                break;
            case 2:
                Hearts(c, random);
                break;
            case 3:
                Beach(c, random);
                break;
            case 4:
                Garden(c, random);
                break;
            case 5:
                Curtain(c, random);
                break;
            case 6:
                Stars(c, random);
                break;
            default:
                Loft(c, random);
                break;
        }

        Vignette(c);
        c.Flush();
        return bitmap;
    }

    private static void Gradient(SKCanvas c, float y0, float y1, params SKColor[] colours)
    {
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), colours, null, SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, y0, Width, y1 - y0, paint);
    }

    private static void Glow(SKCanvas c, float x, float y, float r, SKColor colour)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r, [colour, colour.WithAlpha(0)], null, SKShaderTileMode.Clamp),
        };
        c.DrawCircle(x, y, r, paint);
    }

    private static void Bokeh(SKCanvas c, Random random, int count, SKColor[] colours, float top, float bottom, int rMin, int rMax)
    {
        for (var k = 0; k < count; k++)
        {
            var colour = colours[random.Next(colours.Length)];
            var x = random.Next(Width);
            var y = top + (float)random.NextDouble() * (bottom - top);
            var r = random.Next(rMin, rMax);
            using var fill = new SKPaint { IsAntialias = true, Color = colour.WithAlpha((byte)random.Next(40, 110)) };
            c.DrawCircle(x, y, r, fill);
            using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = colour.WithAlpha(120) };
            c.DrawCircle(x, y, r, rim);
        }
    }

    /// <summary>A seamless paper sweep: wall to floor in one soft curve, lit from above.</summary>
    private static void Sweep(SKCanvas c, Random random)
    {
        Gradient(c, 0, Height, new SKColor(236, 222, 246), new SKColor(250, 238, 246), new SKColor(226, 204, 228));
        Glow(c, Width / 2f, Height * 0.35f, 420, new SKColor(255, 255, 255, 150));
        using var floor = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, Height * 0.7f), new SKPoint(0, Height), [new SKColor(0, 0, 0, 0), new SKColor(120, 80, 120, 60)], null,
                SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, Height * 0.7f, Width, Height * 0.3f, floor);
        Bokeh(c, random, 10, [SKColors.White], 40, Height * 0.6f, 20, 60);
    }

    /// <summary>A city at night seen from a rooftop: skyline silhouettes with lit windows under coloured bokeh.</summary>
    private static void City(SKCanvas c, Random random)
    {
        Gradient(c, 0, Height, new SKColor(26, 24, 70), new SKColor(84, 52, 120), new SKColor(214, 110, 150));
        Bokeh(c, random, 36, [new SKColor(255, 210, 120), new SKColor(255, 120, 180), new SKColor(140, 200, 255)], 0, Height * 0.6f, 10, 40);
        for (var layer = 0; layer < 2; layer++)
        {
            var shade = layer == 0 ? new SKColor(52, 40, 92) : new SKColor(28, 22, 56);
            var x = -20f;
            while (x < Width)
            {
                var w = random.Next(50, 110);
                var h = random.Next(120, 300) + layer * 40;
                using var block = new SKPaint { Color = shade };
                c.DrawRect(x, Height - h, w, h, block);
                using var lit = new SKPaint { Color = new SKColor(255, 220, 140, (byte)(layer == 0 ? 110 : 200)) };
                for (var wy = Height - h + 14; wy < Height - 10; wy += 18)
                {
                    for (var wx = x + 8; wx < x + w - 10; wx += 16)
                    {
                        if (random.NextDouble() < 0.35)
                        {
                            c.DrawRect(wx, wy, 7, 9, lit);
                        }
                    }
                }

                x += w + random.Next(4, 20);
            }
        }
    }

    /// <summary>A pastel wall of hearts with a spot of light in the middle.</summary>
    private static void Hearts(SKCanvas c, Random random)
    {
        Gradient(c, 0, Height, new SKColor(255, 214, 228), new SKColor(255, 190, 210));
        Glow(c, Width / 2f, Height * 0.45f, 380, new SKColor(255, 250, 252, 170));
        for (var k = 0; k < 60; k++)
        {
            var colour = k % 3 == 0 ? new SKColor(255, 120, 160) : k % 3 == 1 ? new SKColor(255, 255, 255) : new SKColor(240, 80, 130);
            Painter.Heart(c, random.Next(Width), random.Next(Height), random.Next(10, 34), colour.WithAlpha((byte)random.Next(90, 200)));
        }
    }

    /// <summary>A beach at sunset: a warm sky, the sun on the sea, and pale sand.</summary>
    private static void Beach(SKCanvas c, Random random)
    {
        Gradient(c, 0, Height * 0.58f, new SKColor(120, 150, 230), new SKColor(255, 170, 170), new SKColor(255, 206, 140));
        Glow(c, Width * 0.62f, Height * 0.55f, 200, new SKColor(255, 240, 190, 200));
        using var sun = new SKPaint { IsAntialias = true, Color = new SKColor(255, 236, 170) };
        c.DrawCircle(Width * 0.62f, Height * 0.55f, 56, sun);
        Gradient(c, Height * 0.58f, Height * 0.78f, new SKColor(70, 140, 190), new SKColor(110, 180, 210));
        using var shine = new SKPaint { Color = new SKColor(255, 236, 190, 150) };
        for (var k = 0; k < 14; k++)
        {
            var y = Height * 0.6f + k * 8;
            var half = 70 - k * 3 + random.Next(-6, 6);
            c.DrawRect(Width * 0.62f - half, y, half * 2, 3, shine);
        }

        Gradient(c, Height * 0.78f, Height, new SKColor(246, 222, 180), new SKColor(232, 198, 150));
        Bokeh(c, random, 8, [SKColors.White], 20, Height * 0.4f, 12, 30);
    }

    /// <summary>A garden: soft green leaves out of focus with flowers in front.</summary>
    private static void Garden(SKCanvas c, Random random)
    {
        Gradient(c, 0, Height, new SKColor(200, 236, 206), new SKColor(132, 196, 150), new SKColor(96, 160, 112));
        Bokeh(c, random, 40, [new SKColor(230, 255, 220), new SKColor(160, 220, 150), new SKColor(255, 250, 200)], 0, Height * 0.7f, 16, 50);
        for (var k = 0; k < 46; k++)
        {
            var petal = k % 2 == 0 ? new SKColor(255, 170, 200) : new SKColor(255, 240, 250);
            var y = Height * 0.62f + (float)random.NextDouble() * Height * 0.38f;
            Painter.Flower(c, random.Next(Width), y, random.Next(12, 26), petal, new SKColor(255, 214, 90));
        }
    }

    /// <summary>A theatre stage: red velvet folds under a spotlight and a polished floor.</summary>
    private static void Curtain(SKCanvas c, Random random)
    {
        for (var x = 0; x < Width; x += 40)
        {
            using var fold = new SKPaint
            {
                Shader = SKShader.CreateLinearGradient(new SKPoint(x, 0), new SKPoint(x + 40, 0),
                    [new SKColor(120, 10, 34), new SKColor(196, 32, 60), new SKColor(120, 10, 34)], null, SKShaderTileMode.Clamp),
            };
            c.DrawRect(x, 0, 40, Height * 0.8f, fold);
        }

        Glow(c, Width / 2f, Height * 0.45f, 330, new SKColor(255, 230, 200, 150));
        using var valance = new SKPaint { Color = new SKColor(150, 14, 40) };
        c.DrawRect(0, 0, Width, 46, valance);
        using var gold = new SKPaint { Color = new SKColor(232, 186, 90) };
        c.DrawRect(0, 44, Width, 6, gold);
        Gradient(c, Height * 0.8f, Height, new SKColor(92, 52, 40), new SKColor(60, 32, 26));
        _ = random.Next();
    }

    /// <summary>A starry night sky over distant hills.</summary>
    private static void Stars(SKCanvas c, Random random)
    {
        Gradient(c, 0, Height, new SKColor(20, 16, 60), new SKColor(80, 50, 130), new SKColor(170, 110, 170));
        using var star = new SKPaint { IsAntialias = true };
        for (var k = 0; k < 220; k++)
        {
            star.Color = SKColors.White.WithAlpha((byte)random.Next(80, 255));
            c.DrawCircle(random.Next(Width), random.Next((int)(Height * 0.8f)), (float)random.NextDouble() * 1.8f + 0.4f, star);
        }

        Glow(c, Width * 0.78f, Height * 0.2f, 90, new SKColor(255, 250, 220, 160));
        using var moon = new SKPaint { IsAntialias = true, Color = new SKColor(255, 250, 230) };
        c.DrawCircle(Width * 0.78f, Height * 0.2f, 34, moon);
        using var hills = new SKPath();
        hills.MoveTo(0, Height);
        for (var x = 0; x <= Width; x += 40)
        {
            hills.LineTo(x, Height * 0.82f - MathF.Sin(x * 0.008f) * 30 - MathF.Sin(x * 0.021f) * 12);
        }

        hills.LineTo(Width, Height);
        hills.Close();
        using var dark = new SKPaint { IsAntialias = true, Color = new SKColor(36, 24, 70) };
        c.DrawPath(hills, dark);
    }

    /// <summary>A loft: a warm brick wall hung with strings of fairy lights.</summary>
    private static void Loft(SKCanvas c, Random random)
    {
        Gradient(c, 0, Height, new SKColor(190, 120, 100), new SKColor(150, 90, 76));
        using var mortar = new SKPaint { Color = new SKColor(120, 70, 60, 160), StrokeWidth = 3 };
        for (var row = 0; row * 30 < Height; row++)
        {
            var y = row * 30;
            c.DrawLine(0, y, Width, y, mortar);
            for (var x = row % 2 * 45; x < Width; x += 90)
            {
                c.DrawLine(x, y, x, y + 30, mortar);
            }
        }

        using var brick = new SKPaint();
        for (var k = 0; k < 120; k++)
        {
            brick.Color = new SKColor(255, 255, 255, (byte)random.Next(5, 25));
            c.DrawRect(random.Next(Width / 90) * 90 + (random.Next(2) * 45), random.Next(Height / 30) * 30, 88, 28, brick);
        }

        for (var strand = 0; strand < 3; strand++)
        {
            var top = 60 + strand * 120;
            using var wire = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = new SKColor(60, 40, 36) };
            using var path = new SKPath();
            path.MoveTo(0, top);
            path.QuadTo(Width / 2f, top + 90, Width, top);
            c.DrawPath(path, wire);
            for (var t = 0.03f; t < 1f; t += 0.05f)
            {
                var x = Width * t;
                var y = (1 - t) * (1 - t) * top + 2 * (1 - t) * t * (top + 90) + t * t * top;
                Glow(c, x, y + 6, 18, new SKColor(255, 220, 140, 170));
                using var bulb = new SKPaint { IsAntialias = true, Color = new SKColor(255, 244, 200) };
                c.DrawCircle(x, y + 6, 4, bulb);
            }
        }
    }

    private static void Vignette(SKCanvas c)
    {
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(new SKPoint(Width / 2f, Height / 2f), Width * 0.7f,
                [new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0), new SKColor(30, 0, 30, 70)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, Width, Height, paint);
    }
}
