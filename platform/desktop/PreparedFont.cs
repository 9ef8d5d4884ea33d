using Norvane.Desktop.Rendering;
using Raylib_cs;

namespace Norvane.Desktop;

/// <summary>
/// One font size as the UI draws it: the glyphs and their atlas rasterized the way the window library's own font
/// loading makes them (same glyph data, padding and packing) but without the graphics context, so any thread may
/// make one and measure with it (<see cref="Metrics"/>). The atlas becomes a texture on the first draw
/// (<see cref="Font"/>, on the window's thread); its picture is freed then. The glyphs keep no pictures of their
/// own: drawing and measuring read only the atlas, the atlas places and the glyph offsets. The atlas holds only the
/// glyphs' coverage, one byte a pixel, and its texture reads as white with the coverage as alpha (the library's
/// own atlas is white grey and alpha, two bytes a pixel); where the graphics context cannot read it so, the run's
/// atlases are uploaded as the library's.
/// </summary>
internal sealed unsafe class PreparedFont : IDisposable
{
    /// <summary>The padding around each glyph in the atlas, as the library's font loading uses.</summary>
    private const int GlyphPadding = 4;

    /// <summary>Whether this run's atlas textures are the coverage alone: null until the first upload tries.</summary>
    private static bool? s_coverageTextures;

    static PreparedFont() => Norvane.Engine.EngineStatics.Register(() => s_coverageTextures = null);

    private readonly int _size;
    private readonly int _count;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;
    private Texture2D _texture;

    private PreparedFont(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        _size = size;
        _count = count;
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
        AtlasWidth = atlas.Width;
        AtlasHeight = atlas.Height;
        var codepoints = new int[count];
        var advance = new int[count];
        var offsetX = new int[count];
        var width = new float[count];
        for (var i = 0; i < count; i++)
        {
            codepoints[i] = glyphs[i].Value;
            advance[i] = glyphs[i].AdvanceX;
            offsetX[i] = glyphs[i].OffsetX;
            width[i] = recs[i].Width;
        }

        Metrics = new GlyphMetrics(size, codepoints, advance, offsetX, width);
    }

    /// <summary>How many glyphs were rasterized.</summary>
    internal int Count => _count;

    internal int AtlasWidth { get; }

    internal int AtlasHeight { get; }

    /// <summary>True once the atlas is a texture.</summary>
    internal bool Uploaded => _texture.Id != 0;

    /// <summary>What measuring text needs; usable without the graphics context.</summary>
    internal GlyphMetrics Metrics { get; }

    /// <summary>The atlas picture until it is uploaded.</summary>
    internal Image Atlas => _atlas;

    /// <summary>A glyph's place in the atlas.</summary>
    internal Rectangle Rect(int index) => _recs[index];

    /// <summary>A glyph's codepoint, offsets and advance (its picture is not kept).</summary>
    internal GlyphInfo Glyph(int index) => _glyphs[index];

    /// <summary>Rasterizes <paramref name="codepoints"/> of the font file at a pixel size; null when the file gives
    /// no glyphs. Touches no graphics state, so any thread may call it.</summary>
    internal static PreparedFont? Rasterize(byte[] file, int size, int[] codepoints)
    {
        if (codepoints.Length == 0)
        {
            return null;
        }

        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs is null)
            {
                return null;
            }

            var atlas = MakeAtlas(glyphs, codepoints.Length, size, out var recs);

            // The atlas holds every glyph's picture now; the glyphs' own copies go (a glyph without a picture is
            // freed as one with: the library frees a null picture as nothing).
            for (var i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }

            return new PreparedFont(size, codepoints.Length, glyphs, recs, atlas);
        }
    }

    /// <summary>Lays the glyphs' pictures out in one atlas of their coverage (one byte a pixel: the alpha of the
    /// library's own atlas) and gives their places, both in memory the library frees.</summary>
    private static Image MakeAtlas(GlyphInfo* glyphs, int count, int size, out Rectangle* recs)
    {
        var sizes = new (int Width, int Height)[count];
        for (var i = 0; i < count; i++)
        {
            sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
            if (glyphs[i].Image.Format != PixelFormat.UncompressedGrayscale && glyphs[i].Image.Data is not null)
            {
                Raylib.ImageFormat(ref glyphs[i].Image, PixelFormat.UncompressedGrayscale);
            }
        }

        var (width, height, places) = GlyphAtlasLayout.Arrange(sizes, size, GlyphPadding);
        // Zeroed by the library: no coverage between the glyphs.
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height));
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));

        for (var i = 0; i < count; i++)
        {
            var (x, y) = places[i];
            var (w, h) = sizes[i];
            recs[i] = new Rectangle(x, y, w, h);
            var source = (byte*)glyphs[i].Image.Data;
            if (source is null)
            {
                continue;
            }

            for (var row = 0; row < h; row++)
            {
                new ReadOnlySpan<byte>(source + row * w, w).CopyTo(new Span<byte>(pixels + (y + row) * width + x, w));
            }
        }

        return new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
    }

    /// <summary>The atlas as the library's own font loading makes it: white grey and the coverage as alpha, in
    /// memory the library frees.</summary>
    internal static Image GreyAndAlpha(Image coverage)
    {
        var count = coverage.Width * coverage.Height;
        var from = (byte*)coverage.Data;
        var pixels = (byte*)Raylib.MemAlloc((uint)(2 * count));
        for (var p = 0; p < count; p++)
        {
            pixels[2 * p] = 255;
            pixels[2 * p + 1] = from[p];
        }

        return new Image { Data = pixels, Width = coverage.Width, Height = coverage.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>The atlas as a texture: the coverage alone, read as white and alpha, unless this run's graphics
    /// context cannot read a texture so (decided at the first upload, said once in the log); then white grey and
    /// alpha. On the window's thread.</summary>
    private static Texture2D Upload(Image coverage)
    {
        if (s_coverageTextures != false)
        {
            var texture = Raylib.LoadTextureFromImage(coverage);
            if (texture.Id == 0)
            {
                return texture;
            }

            if (TextureSwizzle.CoverageAsAlpha(texture.Id))
            {
                s_coverageTextures = true;
                return texture;
            }

            Raylib.UnloadTexture(texture);
            s_coverageTextures = false;
            Norvane.Engine.EngineLog.Warning("UI font: the graphics context cannot read a one-channel atlas as alpha; the font atlases are grey and alpha, 2 bytes a pixel");
        }

        var wide = GreyAndAlpha(coverage);
        try
        {
            return Raylib.LoadTextureFromImage(wide);
        }
        finally
        {
            Raylib.UnloadImage(wide);
        }
    }

    /// <summary>The font for drawing: the first call uploads the atlas (on the window's thread) and frees its
    /// picture.</summary>
    internal Font Font
    {
        get
        {
            if (_texture.Id == 0 && _atlas.Data is not null)
            {
                _texture = Upload(_atlas);
                Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
                Raylib.UnloadImage(_atlas);
                _atlas = default;
            }

            return new Font
            {
                BaseSize = _size,
                GlyphCount = _count,
                GlyphPadding = GlyphPadding,
                Texture = _texture,
                Recs = _recs,
                Glyphs = _glyphs,
            };
        }
    }

    /// <summary>Frees the glyphs, the atlas picture if it is still held and the texture if one was made (that on
    /// the window's thread).</summary>
    public void Dispose()
    {
        if (_glyphs is null)
        {
            return;
        }

        if (_texture.Id != 0)
        {
            Raylib.UnloadTexture(_texture);
            _texture = default;
        }

        Raylib.UnloadImage(_atlas);
        _atlas = default;
        Raylib.UnloadFontData(_glyphs, _count);
        Raylib.MemFree(_recs);
        _glyphs = null;
        _recs = null;
    }
}
