namespace Norvane.Desktop;

/// <summary>
/// Where each glyph of a font size goes in its atlas: glyphs in rows of the font's height, left to right, with
/// padding around each, in an atlas whose sides are powers of two, estimated from the glyphs' total width as the
/// window library's own font loading does (so a whole glyph set gets the same atlas and places as there). Where
/// the estimate is too small, as it is for a handful of glyphs, the atlas doubles (height first) until every
/// glyph fits, instead of leaving glyphs without a place.
/// </summary>
internal static class GlyphAtlasLayout
{
    /// <summary>The atlas size and each glyph's top-left corner for glyph pictures of these sizes.</summary>
    public static (int Width, int Height, (int X, int Y)[] Places) Arrange(IReadOnlyList<(int Width, int Height)> glyphs, int fontSize, int padding)
    {
        var totalWidth = 0;
        foreach (var g in glyphs)
        {
            totalWidth += g.Width + 2 * padding;
        }

        var paddedSize = fontSize + 2 * padding;
        var area = totalWidth * paddedSize * 1.2f;
        var side = (int)MathF.Pow(2f, MathF.Ceiling(MathF.Log(MathF.Sqrt(area)) / MathF.Log(2f)));
        side = Math.Max(side, 1);
        var width = side;
        var height = area < side * side / 2 ? side / 2 : side;
        var places = new (int X, int Y)[glyphs.Count];
        while (!TryPlace(glyphs, fontSize, padding, width, Math.Max(height, 1), places))
        {
            if (height < width)
            {
                height = Math.Max(height * 2, 1);
            }
            else
            {
                width *= 2;
            }
        }

        return (width, Math.Max(height, 1), places);
    }

    private static bool TryPlace(IReadOnlyList<(int Width, int Height)> glyphs, int fontSize, int padding, int width, int height, (int X, int Y)[] places)
    {
        var x = padding;
        var y = padding;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var (w, h) = glyphs[i];
            if (x >= width - w - 2 * padding)
            {
                x = padding;
                y += fontSize + 2 * padding;
            }

            if (y > height - fontSize - padding || x + w > width || y + h > height)
            {
                return false;
            }

            places[i] = (x, y);
            x += w + 2 * padding;
        }

        return true;
    }
}
