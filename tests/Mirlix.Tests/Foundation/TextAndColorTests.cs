/*
 * Pins down the exact results of the number and string formatting helpers and of the colour
 * conversions. The tests call the helpers directly on literal inputs and keep no fields. Two of
 * the text tests swap the current culture and put it back in a finally block. Many colour
 * expectations hinge on how a channel from 0 to 1 becomes a byte: 0.5 is 127.5 of 255, and it
 * comes out as 128 or as 127 depending on the conversion called.
 */
using System.Globalization;
using Mirlix.Foundation.Text;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Foundation;

public sealed class TextHelperTests
{
    /// <summary>
    /// The marker is added on top of the limit, so a cut text can end up longer than max: three
    /// kept characters become sixteen. A length equal to max is left whole.
    /// </summary>
    [Theory]
    [InlineData("abcdef", 3, "abc... TRUNCATED")]
    [InlineData("abcdef", 6, "abcdef")]
    [InlineData("abcdef", 60, "abcdef")]
    [InlineData("", 0, "")]
    public void SSubstring_cuts_long_texts(string text, int max, string expected) =>
        Assert.Equal(expected, text.SSubstring(max));

    /// <summary>
    /// From 1000 up, a scaled value below ten gets three decimals and a larger one gets one. The
    /// unit is picked before rounding, so 999999 becomes 1000.0K and not 1.000M. Negative numbers
    /// are never scaled.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.000K")]
    [InlineData(9999, "9.999K")]
    [InlineData(12345, "12.3K")]
    [InlineData(999999, "1000.0K")]
    [InlineData(1234567, "1.235M")]
    [InlineData(12345678, "12.3M")]
    [InlineData(2000000000, "2.000G")]
    [InlineData(-5000, "-5000")]
    [InlineData(int.MinValue, "-2147483648")]
    public void KiloFormat_of_integers(int n, string expected) => Assert.Equal(expected, n.KiloFormat());

    /// <summary>
    /// Flooring comes before formatting: 1999.9 becomes 1999 and prints 1.999K, where rounding
    /// would give 2.000K, and -0.5 becomes -1. 3e10 does not fit an int and is held at the int
    /// maximum, 2147483647.
    /// </summary>
    [Theory]
    [InlineData(1999.9f, "1.999K")]
    [InlineData(-0.5f, "-1")]
    [InlineData(3e10f, "2.147G")]
    public void KiloFormat_of_reals_floors_first(float n, string expected) => Assert.Equal(expected, n.KiloFormat());

    [Fact]
    public void KiloFormat_keeps_a_point_under_a_comma_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes a decimal comma, so a helper that used the current culture
            // would return 1,235M here.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("1.235M", 1234567.KiloFormat());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Markup_and_small_text_helpers()
    {
        Assert.Equal("<color=red>Sync</color>", "Sync".Colored(Colors.red));
        Assert.Equal("<color=darkblue>Sync</color>", "Sync".Colored(Colors.darkblue));
        Assert.Equal("<color=#FF0000>Sync</color>", "Sync".Colored("#FF0000"));
        Assert.Equal("<size=14>Big</size>", "Big".Sized(14));
        Assert.Equal("<b>Tag</b>", "Tag".Bold());
        Assert.Equal("<i>Tag</i>", "Tag".Italics());
        Assert.Equal(new byte[] { 104, 105 }, "hi".ToByteArray());
        // The accented letter takes two bytes in UTF-8, which shows that the encoding passed in is
        // used.
        Assert.Equal(new byte[] { 0xC3, 0xA9 }, "é".ToByteArray(System.Text.Encoding.UTF8));
        Assert.True(((string?)null).IsNullOrEmpty());
        Assert.True("".IsNullOrEmpty());
        Assert.False(" ".IsNullOrEmpty());
    }

    [Fact]
    public void ToTitle_lowers_then_capitalises_each_word()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Casing rules depend on the culture, so a neutral one is fixed for the comparison.
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal("Pink Summer Dress", "pINK SUMMER dress".ToTitle());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}

public sealed class ColorHelperTests
{
    [Fact]
    public void Hex_texts_round_trip()
    {
        var c = new Color32(255, 128, 0, 128);
        Assert.Equal("FF8000", ColorUtils.ColorToHex(c, false));
        Assert.Equal("FF800080", ColorUtils.ColorToHex(c, true));
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 1f), ColorUtils.HexToColor("FF8000"));
        // Lower-case digits are accepted, and whatever follows the eighth character is ignored.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 128 / 255f), ColorUtils.HexToColor("ff800080zz"));
        Assert.Equal("FF8000", new Color(1f, 0.5f, 0f, 0.2f).ToHex(false));
    }

    /// <summary>
    /// Only six digits, or at least eight, are enough: seven characters fail as well as four, and a
    /// leading # is not skipped.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("FF80")]
    [InlineData("FF8000F")]
    [InlineData("GG8000")]
    [InlineData("#FF8000")]
    public void Malformed_hex_is_refused(string hex) =>
        Assert.Throws<FormatException>(() => ColorUtils.HexToColor(hex));

    /// <summary>
    /// Pure red is reported as 360, not 0, which leaves 0 to mean a grey without hue.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 360f)]
    [InlineData(0f, 1f, 0f, 120f)]
    [InlineData(0f, 0f, 1f, 240f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f)]
    [InlineData(1f, 1f, 0f, 60f)]
    [InlineData(1f, 0f, 1f, 300f)]
    public void GetHue_in_degrees(float r, float g, float b, float hue) =>
        Assert.Equal(hue, ColorUtils.GetHue(new Color(r, g, b)), 3);

    /// <summary>
    /// Channels are cut down to bytes first. For 0.5, 0.25, 0.25 the bytes are 127, 63, 63, so
    /// saturation is 1 - 63/127 = 0.503937 and value is 127/255 = 0.4980392.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 360.0, 1.0, 1.0)]
    [InlineData(1f, 0.5f, 0.5f, 360.0, 0.5019608, 1.0)]
    [InlineData(0.5f, 0.25f, 0.25f, 360.0, 0.503937, 0.4980392)]
    [InlineData(0f, 0f, 0f, 0.0, 0.0, 0.0)]
    [InlineData(0.2f, 0.2f, 0.2f, 0.0, 0.0, 0.2)]
    public void ColorToHSV_gives_fractional_saturation_and_value(float r, float g, float b, double h, double s, double v)
    {
        ColorUtils.ColorToHSV(new Color(r, g, b), out var hue, out var saturation, out var value);
        Assert.Equal(h, hue, 3);
        Assert.Equal(s, saturation, 5);
        Assert.Equal(v, value, 5);
    }

    /// <summary>
    /// Hue wraps in both directions, so -60 equals 300 and 360 equals 0. Bytes are rounded here:
    /// half of 255 gives 128. With zero saturation the hue has no effect.
    /// </summary>
    [Theory]
    [InlineData(120.0, 1.0, 1.0, 0, 255, 0)]
    [InlineData(0.0, 1.0, 1.0, 255, 0, 0)]
    [InlineData(360.0, 1.0, 1.0, 255, 0, 0)]
    [InlineData(240.0, 1.0, 0.5, 0, 0, 128)]
    [InlineData(30.0, 1.0, 1.0, 255, 128, 0)]
    [InlineData(300.0, 0.5, 1.0, 255, 128, 255)]
    [InlineData(-60.0, 1.0, 1.0, 255, 0, 255)]
    [InlineData(42.0, 0.0, 0.4, 102, 102, 102)]
    public void ColorFromHSV_is_opaque_and_follows_the_sectors(double h, double s, double v, int r, int g, int b)
    {
        var c = ColorUtils.ColorFromHSV(h, s, v);
        Assert.Equal((r, g, b, 255), (ColorUtils.R(c), ColorUtils.G(c), ColorUtils.B(c), ColorUtils.A(c)));
    }

    [Fact]
    public void Greys_and_opposites_keep_the_alpha()
    {
        // An alpha of 0.5 is cut down to 127 by both calls below, so the expected alpha is not
        // exactly one half.
        var white = new Color(1f, 1f, 1f, 0.5f);
        Assert.Equal(new Color(0f, 0f, 0f, 127 / 255f), ColorUtils.Opposite(white));
        Assert.Equal(ColorUtils.FromArgb(127, 183, 183, 183), ColorUtils.RGB2GRAY(white));
        Assert.Equal(ColorUtils.FromArgb(255, 107, 107, 107), ColorUtils.RGB2GRAY(Color.Black));
        Assert.Equal(ColorUtils.FromArgb(255, 44, 44, 44), ColorUtils.RGB2GRAYBlack(Color.Black));
        // FromArgb takes alpha first while the Color constructor takes it last; 204/255 is 0.8 and
        // 51/255 is 0.2.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), ColorUtils.FromArgb(204, 51, 102, 153));
    }
}
