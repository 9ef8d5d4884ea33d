/*
 * Checks that text widths are the same whichever thread asks, and stay the same when a font's
 * glyph set grows. FontCache is measured before and after text with new characters, and in one
 * test against a PreparedFont rasterized with the whole set at once. GlyphSet, which decides what
 * may be added, is tested on its own. Tests that need a font return early where it is not
 * installed.
 */
using Norvane.Desktop;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class FontCacheTests
{
    [Theory]
    [InlineData(20f)]
    [InlineData(96f)]
    [InlineData(128f)]
    public void Text_is_measured_without_a_window_and_on_a_worker_as_on_the_thread_that_draws(float size)
    {
        if (!File.Exists(PreparedFontTests.DejaVu))
        {
            return;
        }

        using var fonts = new FontCache();
        // Sizes 20 and 96 are prepared ahead; 128 is not, so it covers a size first asked for on
        // the worker.
        fonts.Prepare(new[] { 20f, 96f });
        var onWorker = 0f;
        var worker = new Thread(() => onWorker = fonts.Width("Mirlix Vestra", size));
        worker.Start();
        // Join makes sure that the worker has stored its width before it is read.
        worker.Join();

        // Thirteen characters must be wider than three times the size, 60 at size 20, which rules
        // out a zero or missing measurement.
        Assert.True(onWorker > size * 3f, "the title measures " + onWorker);
        Assert.Equal(onWorker, fonts.Width("Mirlix Vestra", size));
    }

    [Fact]
    public void A_large_size_holds_only_what_it_was_asked_for_and_measures_the_same_after_it_grows()
    {
        if (!File.Exists(PreparedFontTests.DejaVu))
        {
            return;
        }

        using var growing = new FontCache();
        const float size = 100f; // drawn from the 128 pixel glyphs
        using var whole = PreparedFont.Rasterize(File.ReadAllBytes(PreparedFontTests.DejaVu), 128, FontCache.MainCodepoints)!;
        var before = growing.Width("Stage 1", size);
        var missing = growing.Width("\u263A?", size); // a character the font set lacks measures as '?'
        // The Cyrillic letters, quotes and euro sign enlarge the glyph set, so the two checks
        // below compare widths from before and after.
        var grown = growing.Width("Привет, «Ёлка» — 12 345 €", size);
        Assert.Equal(before, growing.Width("Stage 1", size));
        Assert.Equal(missing, growing.Width("\u263A?", size));

        // The size rasterized with the whole set measures the same.
        Assert.Equal(grown, whole.Metrics.Width("Привет, «Ёлка» — 12 345 €", size, FontCache.Spacing(size)));
        Assert.Equal(before, whole.Metrics.Width("Stage 1", size, FontCache.Spacing(size)));
        Assert.Equal(missing, whole.Metrics.Width("\u263A?", size, FontCache.Spacing(size)));
    }

    [Fact]
    public void Chinese_text_is_measured_without_a_window_and_the_same_after_the_CJK_glyphs_grow()
    {
        using var fonts = new FontCache();
        if (!fonts.HasSystemFont || !fonts.HasCjkFont)
        {
            return;
        }

        var mixed = fonts.Width("设置 Settings", 24f);
        Assert.True(mixed > fonts.Width(" Settings", 24f) + 24f, "two CJK characters add about their size each: " + mixed);
        // Called only to make the CJK glyphs grow; the width itself does not matter.
        fonts.Width("更多的衣服 — 商店", 24f);
        Assert.Equal(mixed, fonts.Width("设置 Settings", 24f));
    }

    [Fact]
    public void A_growing_set_takes_only_the_characters_it_admits_and_counts_each_growth()
    {
        var set = GlyphSet.Growing(new int[] { ' ', '?' }, c => c < 0x80);
        Assert.False(set.Take("? ?"));
        Assert.Equal(0, set.Version);

        // Only 'a' and 'b' are taken: the Chinese character is not admitted and the repeats add
        // nothing. The version rises by one for the call, not for each character.
        Assert.True(set.Take("ab\u4E2Dba"));
        Assert.Equal(1, set.Version);
        Assert.Equal(new int[] { ' ', '?', 'a', 'b' }, set.ToArray());
        Assert.False(set.Take("\u4E2Dab"));
        Assert.Equal(1, set.Version);

        // A fixed set refuses every new character and keeps what it was made with.
        var whole = GlyphSet.Fixed(new int[] { 'a' });
        Assert.False(whole.Take("xyz"));
        Assert.Equal(new int[] { 'a' }, whole.ToArray());
    }
}
