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

    [Theory]
    [InlineData(20)]
    [InlineData(64)]
    public void A_size_rasterized_on_a_worker_has_the_glyphs_and_atlas_places_of_Raylibs_own_loading_without_glyph_pictures(int size)
    {
        if (!File.Exists(DejaVu))
        {
            return; // the font the cache prefers is not on this machine
        }

        var file = File.ReadAllBytes(DejaVu);
        PreparedFont? made = null;
        var worker = new Thread(() => made = PreparedFont.Rasterize(file, size, Codepoints));
        worker.Start();
        worker.Join();
        using var prepared = made;
        Assert.NotNull(prepared);

        // Without a window Raylib makes the glyphs and atlas places but no texture.
        var own = Raylib.LoadFontFromMemory(".ttf", file, size, Codepoints, Codepoints.Length);
        try
        {
            Assert.Equal(own.GlyphCount, prepared.Count);
            for (var i = 0; i < own.GlyphCount; i++)
            {
                var a = own.Glyphs[i];
                var b = prepared.Glyph(i);
                Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                Assert.Equal(own.Recs[i], prepared.Rect(i));
                Assert.True(b.Image.Data is null);
            }

            Assert.False(prepared.Uploaded);
        }
        finally
        {
            Raylib.UnloadFontData(own.Glyphs, own.GlyphCount);
            Raylib.MemFree(own.Recs);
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
            var spacing = drawnAt / 40f;
            Assert.Equal(Raylib.MeasureTextEx(own, text, drawnAt, spacing).X, prepared!.Metrics.Width(text, drawnAt, spacing));
        }
        finally
        {
            Raylib.UnloadFontData(own.Glyphs, own.GlyphCount);
            Raylib.MemFree(own.Recs);
        }
    }
}
