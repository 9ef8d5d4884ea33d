using Mirlix.Content.Wardrobe;
using Mirlix.Game.Content.Model;
using SkiaSharp;

namespace Mirlix.Tools.ArtBuild;

/// <summary>
/// The spa's dirt, one picture per step, drawn in the face texture's layout at its own size: grime smudges for the
/// cleanser, a dull sallow film for the mask, blackheads on the nose, clogged pores for the steamer, shadows under
/// the eyes and dark spots on the cheeks. Every mark fades out softly, so the face shows no hard edge where it ends.
/// </summary>
public static class SpaDirtArt
{
    /// <summary>Brownish grime: soft smudges over forehead, cheeks and chin with a fine speckle.</summary>
    public static SKBitmap Grime(int size) => Painter.Canvas(size, (c, s) =>
    {
        var random = new Random(7);
        for (var k = 0; k < 26; k++)
        {
            var (x, y) = OnFace(s, random, 0.95f, -0.78f, 0.8f);
            var r = s * (0.03f + random.NextSingle() * 0.04f);
            Soft(c, x, y, r, new SKColor(124, 98, 80, (byte)(55 + random.Next(45))));
        }

        for (var k = 0; k < 90; k++)
        {
            var (x, y) = OnFace(s, random, 0.95f, -0.78f, 0.8f);
            Soft(c, x, y, s * (0.003f + random.NextSingle() * 0.004f), new SKColor(96, 74, 60, (byte)(70 + random.Next(60))));
        }
    });

    /// <summary>A dull, sallow film over the T-zone and the cheeks, thickest on the forehead.</summary>
    public static SKBitmap DullSkin(int size) => Painter.Canvas(size, (c, s) =>
    {
        var film = new SKColor(168, 150, 112);
        var (fx, fy) = Painter.At(s, 0, 0.5f);
        Soft(c, fx, fy, s * 0.13f, film.WithAlpha(85));
        var (nx, ny) = Painter.At(s, 0, -0.15f);
        Soft(c, nx, ny, s * 0.08f, film.WithAlpha(60));
        foreach (var side in new[] { 1f, -1f })
        {
            var (cx, cy) = Painter.At(s, side * 0.6f, -0.3f);
            Soft(c, cx, cy, s * 0.07f, film.WithAlpha(50));
        }

        var random = new Random(13);
        for (var k = 0; k < 18; k++)
        {
            var (x, y) = OnFace(s, random, 0.8f, -0.6f, 0.75f);
            Soft(c, x, y, s * (0.02f + random.NextSingle() * 0.025f), film.WithAlpha((byte)(30 + random.Next(30))));
        }
    });

    /// <summary>Blackheads: a cluster of tiny dark dots on and beside the nose.</summary>
    public static SKBitmap Blackheads(int size) => Painter.Canvas(size, (c, s) =>
    {
        var (nx, ny) = Painter.At(s, 0, HeadShape.NoseH);
        Soft(c, nx, ny, s * 0.05f, new SKColor(120, 100, 90, 45));
        var random = new Random(17);
        for (var k = 0; k < 70; k++)
        {
            var theta = (random.NextSingle() * 2f - 1f) * 0.2f;
            var h = HeadShape.NoseH + (random.NextSingle() * 2f - 1f) * 0.12f;
            var (x, y) = Painter.At(s, theta, h);
            Soft(c, x, y, s * (0.0025f + random.NextSingle() * 0.0025f), new SKColor(52, 40, 36, (byte)(150 + random.Next(90))));
        }
    });

    /// <summary>Clogged pores: a faint grey film on the cheeks and forehead with small open pores.</summary>
    public static SKBitmap Pores(int size) => Painter.Canvas(size, (c, s) =>
    {
        var film = new SKColor(140, 128, 122);
        foreach (var side in new[] { 1f, -1f })
        {
            var (cx, cy) = Painter.At(s, side * 0.55f, -0.28f);
            Soft(c, cx, cy, s * 0.09f, film.WithAlpha(50));
        }

        var (fx, fy) = Painter.At(s, 0, 0.45f);
        Soft(c, fx, fy, s * 0.1f, film.WithAlpha(40));
        var random = new Random(19);
        for (var k = 0; k < 220; k++)
        {
            var (x, y) = OnFace(s, random, 0.9f, -0.6f, 0.75f);
            Soft(c, x, y, s * (0.002f + random.NextSingle() * 0.002f), new SKColor(104, 88, 82, (byte)(60 + random.Next(50))));
        }
    });

    /// <summary>Puffy shadows under both eyes.</summary>
    public static SKBitmap EyeBags(int size) => Painter.Canvas(size, (c, s) =>
    {
        foreach (var side in new[] { 1f, -1f })
        {
            var (x, y) = Painter.At(s, side * FaceMap.UnderEye.Theta, FaceMap.UnderEye.H);
            using var bag = new SKPaint
            {
                IsAntialias = true,
                Color = new SKColor(118, 86, 112, 120),
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, s * 0.012f),
            };
            c.DrawOval(x, y, s * 0.06f, s * 0.02f, bag);
        }
    });

    /// <summary>Brown spots and a little redness on the cheeks.</summary>
    public static SKBitmap DarkSpots(int size) => Painter.Canvas(size, (c, s) =>
    {
        var random = new Random(23);
        foreach (var side in new[] { 1f, -1f })
        {
            var (cx, cy) = Painter.At(s, side * FaceMap.Cheek.Theta, FaceMap.Cheek.H);
            Soft(c, cx, cy, s * 0.06f, new SKColor(200, 110, 100, 45));
            for (var k = 0; k < 6; k++)
            {
                var theta = side * (0.42f + random.NextSingle() * 0.32f);
                var h = -0.5f + random.NextSingle() * 0.38f;
                var (x, y) = Painter.At(s, theta, h);
                Soft(c, x, y, s * (0.008f + random.NextSingle() * 0.008f), new SKColor(128, 82, 62, (byte)(130 + random.Next(60))));
            }
        }
    });

    /// <summary>A random point of the face between the given heights, at most <paramref name="width"/> round from the
    /// front.</summary>
    private static (float X, float Y) OnFace(int s, Random random, float width, float low, float high)
    {
        var h = low + random.NextSingle() * (high - low);
        var theta = (random.NextSingle() * 2f - 1f) * width * MathF.Sqrt(1f - h * h * 0.5f);
        return Painter.At(s, theta, h);
    }

    /// <summary>A round mark of the colour that fades to nothing at its rim (the rim keeps the colour, so the edge
    /// never darkens).</summary>
    private static void Soft(SKCanvas c, float x, float y, float r, SKColor colour)
    {
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r, [colour, colour.WithAlpha((byte)(colour.Alpha / 2)), colour.WithAlpha(0)],
                [0f, 0.45f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(x, y, r, p);
    }
}
