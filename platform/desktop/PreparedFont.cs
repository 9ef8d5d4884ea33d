using Raylib_cs;

namespace Norvane.Desktop;

/// <summary>
/// A font size rasterized away from the window's thread: the glyphs, their atlas and the atlas rectangles, made as
/// Raylib's own font loading makes them (same glyph data, padding and packing), so that only the atlas upload is
/// left for the thread that draws. Rasterizing the glyph set of one size takes 5-20 ms; the first screens'
/// sizes are done while the game starts.
/// </summary>
internal sealed unsafe class PreparedFont : IDisposable
{
    /// <summary>The padding around each glyph in the atlas, as Raylib's font loading uses.</summary>
    private const int GlyphPadding = 4;

    private readonly int _size;
    private readonly int _count;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private PreparedFont(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        _size = size;
        _count = count;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
    }

    /// <summary>How many glyphs were rasterized.</summary>
    internal int Count => _count;

    /// <summary>A glyph's place in the atlas (until the font is made).</summary>
    internal Rectangle Rect(int index) => _recs[index];

    /// <summary>A glyph's codepoint, offsets, advance and picture (until the font is made).</summary>
    internal GlyphInfo Glyph(int index) => _glyphs[index];

    /// <summary>Rasterizes <paramref name="codepoints"/> of the font file at a pixel size; null when the file gives
    /// no glyphs. Touches no graphics state, so any thread may call it.</summary>
    internal static PreparedFont? Rasterize(byte[] file, int size, int[] codepoints)
    {
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs is null)
            {
                return null;
            }

            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);

            // Each glyph keeps its picture as cut from the atlas, as a font loaded by Raylib does.
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }

            return new PreparedFont(size, codepoints.Length, glyphs, recs, atlas);
        }
    }

    /// <summary>Uploads the atlas (on the window's thread) and hands the glyphs over to the font, which
    /// <see cref="Raylib.UnloadFont"/> frees.</summary>
    internal Font ToFont()
    {
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(_atlas),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_atlas);
        _atlas = default;
        _glyphs = null;
        _recs = null;
        return font;
    }

    /// <summary>Frees what was not handed to a font.</summary>
    public void Dispose()
    {
        if (_glyphs is not null)
        {
            Raylib.UnloadFontData(_glyphs, _count);
            Raylib.MemFree(_recs);
            Raylib.UnloadImage(_atlas);
            _glyphs = null;
            _recs = null;
        }
    }
}
