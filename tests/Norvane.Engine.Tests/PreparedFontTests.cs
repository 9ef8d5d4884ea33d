using Norvane.Desktop;
using Raylib_cs;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed unsafe class PreparedFontTests
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [Theory]
    [InlineData(20)]
    [InlineData(64)]
    public void A_size_rasterized_on_a_worker_has_the_glyphs_and_atlas_places_of_Raylibs_own_loading(int size)
    {
        if (!File.Exists(DejaVu))
        {
            return; // the font the cache prefers is not on this machine
        }

        var file = File.ReadAllBytes(DejaVu);
        // The kind of glyph set the cache loads: ASCII, Latin-1, Cyrillic and punctuation.
        var codepoints = Enumerable.Range(0x20, 0x5F).Concat(Enumerable.Range(0xA0, 0xE0)).Concat(Enumerable.Range(0x400, 0x60)).Append(0x2014).ToArray();
        PreparedFont? made = null;
        var worker = new Thread(() => made = PreparedFont.Rasterize(file, size, codepoints));
        worker.Start();
        worker.Join();
        using var prepared = made;
        Assert.NotNull(prepared);

        // Without a window Raylib makes the glyphs and atlas places but no texture.
        var own = Raylib.LoadFontFromMemory(".ttf", file, size, codepoints, codepoints.Length);
        try
        {
            Assert.Equal(own.GlyphCount, prepared.Count);
            for (var i = 0; i < own.GlyphCount; i++)
            {
                var a = own.Glyphs[i];
                var b = prepared.Glyph(i);
                Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                Assert.Equal((a.Image.Width, a.Image.Height), (b.Image.Width, b.Image.Height));
                Assert.Equal(own.Recs[i], prepared.Rect(i));
                var bytes = a.Image.Width * a.Image.Height * 2; // grey and alpha, as cut from the atlas
                Assert.True(new ReadOnlySpan<byte>(a.Image.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(b.Image.Data, bytes)));
            }
        }
        finally
        {
            Raylib.UnloadFontData(own.Glyphs, own.GlyphCount);
            Raylib.MemFree(own.Recs);
        }
    }
}
