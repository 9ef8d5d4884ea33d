using Mirlix.Game.Show.CoverShoot;
using SkiaSharp;

namespace Mirlix.Tools.ArtBuild;

/// <summary>
/// The cover shoot's three magazine covers, drawn as the frame laid over a shot: masthead, issue line, headline and
/// bar code around a clear middle where the model shows, 562 x 768, the cover's portrait format; and each cover's two
/// blocks of cover lines apart, each flush left and flush right, so the shot can lay them where her face is not
/// (<see cref="CoverLineLayout"/>).
/// </summary>
public static class CoverArt
{
    public const int Width = 562;
    public const int Height = 768;

    private static readonly string FontFolder = "/usr/share/fonts/truetype/dejavu/";

    /// <summary>Name, masthead colour, accent, the colour of the cover lines, and the lines themselves.</summary>
    private static readonly Cover[] s_covers =
    [
        new("ZOREVIVIDO", new(24, 22, 28), new(214, 40, 70), new(30, 28, 36), "THE ICONS ISSUE  ·  No. 07",
            ["NEW", "ICONS", "48 looks", "to love now"], ["RUNWAY", "secrets", "from the", "front row"], "STYLE STAR", "How she owns every room"),
        new("VEZI", new(236, 70, 140), new(255, 196, 64), new(150, 30, 92), "SPRING BEAUTY  ·  No. 12",
            ["GLOW", "UP!", "10 minute", "spa rituals"], ["PINK", "is back", "the colour", "of the year"], "PRETTY IN PINK", "Our cover girl's beauty diary"),
        new("MIRLBOOK", new(36, 84, 178), new(110, 210, 240), new(22, 52, 120), "FASHION WEEK  ·  No. 21",
            ["BLUE", "MOOD", "denim, silk", "and sky"], ["CATWALK", "diaries", "backstage", "with the stars"], "THE NEW FACE", "Fashion's brightest star"),
    ];

    /// <summary>Room around a block's lines in its picture (their soft white shadow).</summary>
    private const int LinePad = 6;

    /// <summary>The resource name and picture of each cover's frame and of its blocks of lines, in cover order.</summary>
    public static IEnumerable<(string Name, SKBitmap Picture)> All()
    {
        for (var i = 0; i < s_covers.Length; i++)
        {
            yield return ($"CoverShoot/photo_cover{i + 1}", Draw(i));
            for (var block = 0; block < 2; block++)
            {
                foreach (var column in new[] { CoverColumn.Left, CoverColumn.Right })
                {
                    yield return (CoverLineLayout.LinesPath(i, block, column), DrawLines(i, block, column));
                }
            }
        }
    }

    /// <summary>A block of cover lines (a big word, a second word, two small lines) flush with a side, on a clear
    /// picture just large enough for them.</summary>
    public static SKBitmap DrawLines(int index, int block, CoverColumn column)
    {
        var cover = s_covers[index];
        var lines = block == 0 ? cover.Left : cover.Right;
        using var sans = Font("DejaVuSans-Bold.ttf");
        using var light = Font("DejaVuSans.ttf");
        (SKTypeface Face, float Size, float Baseline, SKColor Colour)[] rows =
        [
            (sans, 44, 0, cover.Accent), (sans, 34, 40, cover.Ink), (light, 21, 70, cover.Lines), (light, 21, 94, cover.Lines),
        ];
        float width = 0f, top = 0f, bottom = 0f;
        for (var r = 0; r < rows.Length; r++)
        {
            using var font = new SKFont(rows[r].Face, rows[r].Size);
            width = MathF.Max(width, font.MeasureText(lines[r]));
            top = MathF.Min(top, rows[r].Baseline + font.Metrics.Ascent);
            bottom = MathF.Max(bottom, rows[r].Baseline + font.Metrics.Descent);
        }

        var w = (int)MathF.Ceiling(width) + 2 * LinePad;
        var h = (int)MathF.Ceiling(bottom - top) + 2 * LinePad;
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        var (x, align) = column == CoverColumn.Left ? (LinePad, SKTextAlign.Left) : (w - LinePad, SKTextAlign.Right);
        for (var r = 0; r < rows.Length; r++)
        {
            Text(canvas, lines[r], x, LinePad - top + rows[r].Baseline, rows[r].Face, rows[r].Size, rows[r].Colour, align, shadow: true);
        }

        canvas.Flush();
        return bitmap;
    }

    public static SKBitmap Draw(int index)
    {
        var cover = s_covers[index];
        var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        using var serif = Font("DejaVuSerif-Bold.ttf");
        using var sans = Font("DejaVuSans-Bold.ttf");
        using var light = Font("DejaVuSans.ttf");

        // A soft wash behind the masthead and the foot so the words read over any picture.
        using (var top = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 210), [SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(0)], null, SKShaderTileMode.Clamp) })
        {
            canvas.DrawRect(0, 0, Width, 210, top);
        }

        using (var foot = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, Height - 200), new SKPoint(0, Height), [SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(170)], null, SKShaderTileMode.Clamp) })
        {
            canvas.DrawRect(0, Height - 200, Width, 200, foot);
        }

        // Masthead, fitted to the width.
        var size = 150f;
        using (var probe = new SKFont(serif, size))
        {
            var width = probe.MeasureText(cover.Name);
            size = MathF.Min(150f, size * (Width - 36f) / width);
        }

        Text(canvas, cover.Name, Width / 2f, 24 + size * 0.82f, serif, size, cover.Ink, SKTextAlign.Center, shadow: true);
        using (var rule = new SKPaint { Color = cover.Accent, IsAntialias = true })
        {
            canvas.DrawRect(24, 30 + size * 0.9f, Width - 48, 5, rule);
        }

        Text(canvas, cover.Issue, Width / 2f, 58 + size * 0.9f, light, 19, cover.Lines, SKTextAlign.Center);

        // The cover lines down both sides are pictures of their own (DrawLines), laid around her face shot by shot.

        // The headline over the foot, a small line under it.
        using (var band = new SKPaint { Color = cover.Accent, IsAntialias = true })
        {
            canvas.DrawRoundRect(new SKRect(26, Height - 168, 196, Height - 140), 6, 6, band);
        }

        Text(canvas, "EXCLUSIVE", 111, Height - 147, sans, 19, SKColors.White, SKTextAlign.Center);
        Text(canvas, cover.Headline, 26, Height - 92, serif, 46, cover.Ink, SKTextAlign.Left, shadow: true);
        Text(canvas, cover.Sub, 28, Height - 62, light, 21, cover.Lines, SKTextAlign.Left);
        BarCode(canvas, Width - 118, Height - 86, light);
        canvas.Flush();
        return bitmap;
    }

    private static void BarCode(SKCanvas canvas, float x, float y, SKTypeface light)
    {
        using var white = new SKPaint { Color = SKColors.White, IsAntialias = true };
        canvas.DrawRoundRect(new SKRect(x, y, x + 96, y + 66), 4, 4, white);
        using var bar = new SKPaint { Color = new SKColor(20, 20, 24) };
        var random = new Random(7);
        var bx = x + 8f;
        while (bx < x + 86f)
        {
            var w = random.Next(1, 4);
            canvas.DrawRect(bx, y + 8, w, 38, bar);
            bx += w + random.Next(1, 4);
        }

        Text(canvas, "0 41234 56789 2", x + 48, y + 60, light, 11, new SKColor(20, 20, 24), SKTextAlign.Center);
    }

    private static void Text(SKCanvas canvas, string text, float x, float y, SKTypeface face, float size, SKColor colour, SKTextAlign align, bool shadow = false)
    {
        using var font = new SKFont(face, size) { Edging = SKFontEdging.Antialias };
        if (shadow)
        {
            using var soft = new SKPaint { Color = SKColors.White.WithAlpha(160), IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f) };
            canvas.DrawText(text, x + 1.5f, y + 2f, align, font, soft);
        }

        using var paint = new SKPaint { Color = colour, IsAntialias = true };
        canvas.DrawText(text, x, y, align, font, paint);
    }

    private sealed record Cover(string Name, SKColor Ink, SKColor Accent, SKColor Lines, string Issue, string[] Left,
        string[] Right, string Headline, string Sub);

    private static SKTypeface Font(string file)
    {
        var path = Path.Combine(FontFolder, file);
        return (File.Exists(path) ? SKTypeface.FromFile(path) : null) ?? SKTypeface.Default;
    }
}
