/*
 * Draws the bitmaps for wardrobe items: a flat colour swatch, a tile icon chosen by the item's
 * category, and a pattern painted either on a tile or on a face texture. Each public method hands
 * Painter.Canvas a callback, which receives the canvas and its side length and does the drawing.
 * Icon and the icon form of Painting lay the shared Tile first, since later shapes cover earlier
 * ones. The class keeps no state, and the main colour comes from the item's Look.
 */
using Mirlix.Content.Wardrobe;
using Mirlix.Game.Content.Model;
using SkiaSharp;

namespace Mirlix.Tools.ArtBuild;

/// <summary>Pictures of the beauty items: makeup tools in their colour, face-painting stickers and spa tools,
/// drawn as flat shapes with gradients and outlines on a rounded tile.</summary>
public static class ToolPainter
{
    public static SKBitmap Swatch(uint colour) => Painter.Canvas(64, (c, s) =>
    {
        using var p = new SKPaint { Color = Painter.Rgb(colour) };
        c.DrawRect(0, 0, s, s, p);
    });

    public static SKBitmap Icon(WardrobeItem item) => Painter.Canvas(IconPainter.Size, (c, s) =>
    {
        var colour = Painter.Rgb(item.Look.Main);
        // The literal coordinates below are centred on x = 64, so they line up with the tile and
        // the s / 2 shapes only while the canvas side is 128.
        Tile(c, s, item.Art == ItemArt.SpaTool ? new SKColor(200, 238, 226) : new SKColor(252, 228, 236));
        var category = item.Category;
        using var fill = new SKPaint { IsAntialias = true, Color = colour };
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = Painter.Mix(colour, SKColors.Black, 0.45f) };
        // The gradient is fixed to x 40 to 88 rather than to each shape, so a part spanning 52 to
        // 76 shows just its middle half.
        using var metal = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(40, 0), new SKPoint(88, 0), [new SKColor(190, 170, 120), new SKColor(255, 240, 200), new SKColor(170, 150, 100)], null, SKShaderTileMode.Clamp) };
        switch (category)
        {
            case "Makeup_Lipstick":
                // The metal part starts at y 66 and the coloured part drawn over it ends at 70, so
                // the overlap leaves no gap.
                c.DrawRoundRect(new SKRect(46, 66, 82, 108), 4, 4, metal);
                c.DrawRoundRect(new SKRect(50, 30, 78, 70), 8, 8, fill);
                c.DrawRoundRect(new SKRect(50, 30, 78, 70), 8, 8, line);
                break;
            case "Makeup_Lipgloss":
            case "Makeup_Eyeline":
                // The turn about the centre applies to whatever is drawn until Restore, the metal
                // gradient included.
                c.Save();
                c.RotateDegrees(35, s / 2f, s / 2f);
                c.DrawRoundRect(new SKRect(54, 14, 74, 70), 8, 8, fill);
                c.DrawRoundRect(new SKRect(54, 14, 74, 70), 8, 8, line);
                c.DrawRoundRect(new SKRect(56, 68, 72, 114), 6, 6, metal);
                c.Restore();
                break;
            case "Makeup_EyeShadow":
            case "Makeup_Cheek":
            case "Spa_Concealer":
                using (var cas = new SKPaint { IsAntialias = true, Color = new SKColor(70, 60, 80) })
                {
                    c.DrawCircle(s / 2f, s / 2f, 40, cas);
                }

                // Radius 31 over the radius 40 disc leaves a dark ring 9 wide.
                c.DrawCircle(s / 2f, s / 2f, 31, fill);
                using (var shine = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(90) })
                {
                    c.DrawOval(s / 2f - 10, s / 2f - 12, 12, 6, shine);
                }

                break;
            // A category without a case above lands here, so a new one still gets an icon.
            default:
                // A bottle or jar with a label in the tool's colour.
                c.DrawRoundRect(new SKRect(38, 44, 90, 110), 14, 14, fill);
                c.DrawRoundRect(new SKRect(38, 44, 90, 110), 14, 14, line);
                c.DrawRoundRect(new SKRect(52, 24, 76, 46), 5, 5, metal);
                using (var label = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(200) })
                {
                    c.DrawRoundRect(new SKRect(46, 66, 82, 92), 6, 6, label);
                }

                Painter.Heart(c, 64, 80, 7, Painter.Mix(colour, SKColors.Black, 0.3f));
                break;
        }
    });

    /// <summary>A face painting: a sticker on the left cheek of a transparent face texture.</summary>
    public static SKBitmap Painting(WardrobeItem item, int size, bool icon)
    {
        return Painter.Canvas(size, (c, s) =>
        {
            float x, y, r;
            if (icon)
            {
                Tile(c, s, new SKColor(252, 228, 236));
                (x, y, r) = (s / 2f, s / 2f, s * 0.3f);
            }
            else
            {
                (x, y) = Painter.At(s, FaceMap.CheekBone.Theta, FaceMap.CheekBone.H);
                // The sticker scales with the texture: a side of 512 gives a radius of about 18.
                r = s * 0.035f;
            }

            var colour = Painter.Rgb(item.Look.Main);
            switch (item.Look.Pattern)
            {
                case Pattern.Hearts:
                    Painter.Heart(c, x, y, r, colour);
                    break;
                case Pattern.Floral:
                    Painter.Flower(c, x, y, r * 1.2f, colour, SKColors.White);
                    break;
                // Patterns other than hearts and floral become a five-pointed star.
                default:
                    using (var star = new SKPaint { IsAntialias = true, Color = colour })
                    {
                        using var path = new SKPath();
                        for (var k = 0; k < 10; k++)
                        {
                            // Ten corners go round in steps of 36 degrees, with even ones at r and
                            // odd ones at 0.45 r. Rows grow downwards, so k = 0 at -90 degrees is
                            // the top point (x, y - r).
                            var a = -MathF.PI / 2 + k * MathF.PI / 5;
                            var d = k % 2 == 0 ? r : r * 0.45f;
                            if (k == 0)
                            {
                                path.MoveTo(x + MathF.Cos(a) * d, y + MathF.Sin(a) * d);
                            }
                            else
                            {
                                path.LineTo(x + MathF.Cos(a) * d, y + MathF.Sin(a) * d);
                            }
                        }

                        path.Close();
                        c.DrawPath(path, star);
                    }

                    break;
            }
        });
    }

    private static void Tile(SKCanvas c, int s, SKColor tint)
    {
        // The inset of 4 leaves room for the edge: half of its 3 wide stroke falls outside the
        // rectangle, reaching 2.5 from the canvas border.
        var rect = new SKRect(4, 4, s - 4, s - 4);
        using var back = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 4), new SKPoint(0, s - 4), [Painter.Mix(tint, SKColors.White, 0.55f), tint], null, SKShaderTileMode.Clamp) };
        c.DrawRoundRect(rect, 18, 18, back);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = Painter.Mix(tint, SKColors.Black, 0.18f) };
        c.DrawRoundRect(rect, 18, 18, edge);
    }
}
