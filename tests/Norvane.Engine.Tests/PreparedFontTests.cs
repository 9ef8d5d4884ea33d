/*
 * Compares PreparedFont, which rasterizes a font into an atlas without a window, with raylib's own
 * font functions working on the same file bytes. One test matches glyph data, rectangles and
 * pixels, one checks that the glyph rectangles stay inside the atlas and apart from each other,
 * and one matches measured text widths. Each test returns early where the DejaVu font is not
 * installed. Memory that raylib allocates is not garbage collected, so the finally blocks free it
 * by hand, even when an assertion fails.
 */
using Norvane.Desktop;
using Raylib_cs;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed unsafe class PreparedFontTests
{
    internal const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    // The kind of glyph set the cache loads: ASCII, Latin-1, Cyrillic and punctuation.
    private static readonly int[] Codepoints =
        Enumerable.Range(0x20, 0x5F).Concat(Enumerable.Range(0xA0, 0xE0)).Concat(Enumerable.Range(0x400, 0x60)).Append(0x2014).ToArray();

    // A size's whole set (empty text) or a few glyphs, as the sizes that hold only the characters drawn have.
    [Theory]
    [InlineData(20, "")]
    [InlineData(64, "")]
    [InlineData(16, "Ag,")]
    [InlineData(48, " ?Sart\u00E9")]
    [InlineData(96, " ?MIRLX\u0416")]
    public void A_size_rasterized_on_a_worker_has_the_glyphs_places_and_coverage_of_Raylibs_own_loading_without_glyph_pictures(int size, string text)
    {
        if (!File.Exists(DejaVu))
        {
            return; // the font the cache prefers is not on this machine
        }

        var file = File.ReadAllBytes(DejaVu);
        // The whole set is 0x20 to 0x7E, 0xA0 to 0x17F, 0x400 to 0x45F and 0x2014: 95 + 224 + 96 +
        // 1 = 416 glyphs. Both loaders receive this same array, so glyphs can be compared by
        // index.
        var codepoints = text.Length == 0 ? Codepoints : text.Select(c => (int)c).Order().ToArray();
        PreparedFont? made = null;
        var worker = new Thread(() => made = PreparedFont.Rasterize(file, size, codepoints));
        worker.Start();
        // Join makes sure that the worker has stored its result before it is read here. A null
        // result passes through the using and is caught by the assertion.
        worker.Join();
        using var prepared = made;
        Assert.NotNull(prepared);

        // The library's own loading: the same glyph data, laid out by its atlas maker (white grey and alpha).
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            var own = Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
            Rectangle* recs = null;
            // Raylib allocates the rectangles and stores their address in recs. The padding of 4
            // and the packing method 0 decide where glyphs land, so the prepared atlas matches
            // only if it is laid out in the same way.
            var atlas = Raylib.GenImageFontAtlas(own, &recs, codepoints.Length, size, 4, 0);
            var wide = PreparedFont.GreyAndAlpha(prepared.Atlas);
            try
            {
                Assert.Equal(PixelFormat.UncompressedGrayAlpha, atlas.Format);
                Assert.Equal(PixelFormat.UncompressedGrayscale, prepared.Atlas.Format);
                Assert.Equal(codepoints.Length, prepared.Count);
                Assert.Equal((atlas.Width, atlas.Height), (prepared.AtlasWidth, prepared.AtlasHeight));
                // The prepared atlas has one byte per pixel and the library's has two, grey then
                // alpha. Pixel n is therefore mine[n] and theirs[2n + 1]: pixel 10 is compared
                // with byte 21.
                var mine = (byte*)prepared.Atlas.Data;
                var theirs = (byte*)atlas.Data;
                for (var i = 0; i < prepared.Count; i++)
                {
                    var a = own[i];
                    var b = prepared.Glyph(i);
                    Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                    Assert.Equal(recs[i], prepared.Rect(i));
                    Assert.True(b.Image.Data is null);

                    // The coverage is the alpha of the library's atlas; widened for a context that cannot read one
                    // channel as alpha, the atlas is the library's byte for byte.
                    var r = recs[i];
                    for (var y = (int)r.Y; y < r.Y + r.Height; y++)
                    {
                        // The index of the glyph's first pixel in this row. One index serves both
                        // atlases because their widths were found equal above.
                        var row = y * atlas.Width + (int)r.X;
                        for (var x = 0; x < (int)r.Width; x++)
                        {
                            if (mine[row + x] != theirs[2 * (row + x) + 1])
                            {
                                // The message is put together only on a mismatch, not for each
                                // pixel.
                                Assert.Fail("glyph " + i + ": coverage " + mine[row + x] + " at (" + (r.X + x) + ", " + y + "), the library's alpha " + theirs[2 * (row + x) + 1]);
                            }
                        }

                        Assert.True(new ReadOnlySpan<byte>(theirs + 2 * row, 2 * (int)r.Width).SequenceEqual(new ReadOnlySpan<byte>((byte*)wide.Data + 2 * row, 2 * (int)r.Width)));
                    }
                }

                Assert.Equal((atlas.Width, atlas.Height, atlas.Format), (wide.Width, wide.Height, wide.Format));
                Assert.False(prepared.Uploaded);
            }
            finally
            {
                // Each allocation has its own way of being freed: the glyph data together with its
                // count, the rectangles as plain memory, and the two images. The prepared font is
                // left to its using.
                Raylib.UnloadFontData(own, codepoints.Length);
                Raylib.MemFree(recs);
                Raylib.UnloadImage(atlas);
                Raylib.UnloadImage(wide);
            }
        }
    }

    [Theory]
    [InlineData(40, " ?Sart")]
    [InlineData(64, " ?Sart")]
    [InlineData(96, " ?MIRLX")]
    [InlineData(128, "?")]
    [InlineData(48, " !\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ")]
    public void A_few_glyphs_each_get_their_own_place_inside_the_atlas(int size, string text)
    {
        if (!File.Exists(DejaVu))
        {
            return;
        }

        var codepoints = text.Select(c => (int)c).Order().ToArray();
        using var prepared = PreparedFont.Rasterize(File.ReadAllBytes(DejaVu), size, codepoints)!;
        var places = Enumerable.Range(0, prepared.Count).Select(prepared.Rect).ToList();
        foreach (var r in places)
        {
            // The far edges may touch the atlas border, since x + width is the first column after
            // the glyph.
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= prepared.AtlasWidth && r.Y + r.Height <= prepared.AtlasHeight, "outside: " + r);
        }

        for (var i = 0; i < places.Count; i++)
        {
            for (var j = i + 1; j < places.Count; j++)
            {
                var (a, b) = (places[i], places[j]);
                // Two rectangles are apart if, on either axis, one ends at or before the start of
                // the other. Touching is allowed: x = 0 with width 10 is apart from x = 10.
                var apart = a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                Assert.True(apart, "glyphs " + i + " and " + j + " overlap");
            }
        }
    }

    [Theory]
    [InlineData(24, 24f, "Mirlix Vestra")]
    [InlineData(24, 19.5f, "Ёлка, café, naïve — «quotes»")]
    [InlineData(64, 60f, "two\nlines, the second longer")]
    [InlineData(24, 24f, "a \u4E2D missing glyph and \t tab")]
    [InlineData(64, 64f, "x")]
    public void Measuring_without_a_window_gives_Raylibs_own_widths(int size, float drawnAt, string text)
    {
        if (!File.Exists(DejaVu))
        {
            return;
        }

        var file = File.ReadAllBytes(DejaVu);
        using var prepared = PreparedFont.Rasterize(file, size, Codepoints);
        var own = Raylib.LoadFontFromMemory(".ttf", file, size, Codepoints, Codepoints.Length);
        try
        {
            // The spacing grows with the drawn size: 24 gives 0.6 and 60 gives 1.5.
            var spacing = drawnAt / 40f;
            // No tolerance is given, so the width has to be the very same float; a change in the
            // order of the sums can be enough to break this.
            Assert.Equal(Raylib.MeasureTextEx(own, text, drawnAt, spacing).X, prepared!.Metrics.Width(text, drawnAt, spacing));
        }
        finally
        {
            // Only the glyph data and the rectangles are freed here. Raylib's UnloadFont would
            // also unload a texture, and this test opens no window.
            Raylib.UnloadFontData(own.Glyphs, own.GlyphCount);
            Raylib.MemFree(own.Recs);
        }
    }
}
