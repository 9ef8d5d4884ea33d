using System.Globalization;
using Norvane.Engine;

namespace Mirlix.Foundation.Text;

public static class ColorExtensions
{
    /// <summary>The colour as hexadecimal text (RRGGBB, or RRGGBBAA with alpha) after the engine's byte conversion.</summary>
    public static string ToHex(this Color color, bool alpha) => ColorUtils.ColorToHex(color.ToColor32(), alpha);
}

/// <summary>Conversions between colours, hexadecimal texts and HSV, and grey and opposite colours.</summary>
public static class ColorUtils
{
    public static string ColorToHex(Color32 color, bool alpha)
    {
        var text = color.R.ToString("X2", CultureInfo.InvariantCulture)
            + color.G.ToString("X2", CultureInfo.InvariantCulture)
            + color.B.ToString("X2", CultureInfo.InvariantCulture);
        return alpha ? text + color.A.ToString("X2", CultureInfo.InvariantCulture) : text;
    }

    /// <summary>The colour of six hexadecimal digits (RRGGBB) or eight (RRGGBBAA), without a number sign; alpha is 1
    /// for six digits. Characters after the eighth are not read.</summary>
    /// <exception cref="FormatException">The text is shorter than six characters, has seven, or holds a
    /// non-hexadecimal pair.</exception>
    public static Color HexToColor(string hex)
    {
        if (hex is null || hex.Length < 6 || hex.Length == 7)
        {
            throw new FormatException("HexToColor needs RRGGBB or RRGGBBAA, got '" + hex + "'.");
        }

        var r = Pair(hex, 0);
        var g = Pair(hex, 2);
        var b = Pair(hex, 4);
        var a = hex.Length > 6 ? Pair(hex, 6) : 255;
        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    public static Color FromArgb(int alpha, int red, int green, int blue) =>
        new(red / 255f, green / 255f, blue / 255f, alpha / 255f);

    /// <summary>The red channel times 255, the fraction dropped.</summary>
    public static int R(Color color) => (int)(color.R * 255f);

    public static int G(Color color) => (int)(color.G * 255f);

    public static int B(Color color) => (int)(color.B * 255f);

    public static int A(Color color) => (int)(color.A * 255f);

    /// <summary>Hue in degrees: 0 for a grey, otherwise above 0 and at most 360 (pure red is 360).</summary>
    public static float GetHue(Color color)
    {
        var r = (byte)R(color);
        var g = (byte)G(color);
        var b = (byte)B(color);
        var max = Math.Max(r, Math.Max(g, b));
        var min = Math.Min(r, Math.Min(g, b));
        if (max == min)
        {
            return 0f;
        }

        float d = max - min;
        var rn = (max - r) / d;
        var gn = (max - g) / d;
        var bn = (max - b) / d;
        var hue = 0f;
        if (r == max)
        {
            hue = 60f * (6f + bn - gn);
        }

        if (g == max)
        {
            hue = 60f * (2f + rn - bn);
        }

        if (b == max)
        {
            hue = 60f * (4f + gn - rn);
        }

        if (hue > 360f)
        {
            hue -= 360f;
        }

        return hue;
    }

    /// <summary>Hue in degrees, saturation and value from 0 to 1.</summary>
    public static void ColorToHSV(Color color, out double hue, out double saturation, out double value)
    {
        int r = R(color), g = G(color), b = B(color);
        var max = Math.Max(r, Math.Max(g, b));
        var min = Math.Min(r, Math.Min(g, b));
        hue = GetHue(color);
        saturation = max == 0 ? 0 : 1.0 - ((double)min / max);
        value = max / 255.0;
    }

    /// <summary>An opaque colour of a hue in degrees and a saturation and value from 0 to 1.</summary>
    public static Color ColorFromHSV(double hue, double saturation, double value)
    {
        var sector = (int)Math.Floor(hue / 60);
        var f = (hue / 60) - Math.Floor(hue / 60);
        value *= 255;
        var v = (int)Math.Round(value);
        var p = (int)Math.Round(value * (1 - saturation));
        var q = (int)Math.Round(value * (1 - (f * saturation)));
        var t = (int)Math.Round(value * (1 - ((1 - f) * saturation)));
        return (sector % 6) switch
        {
            0 => FromArgb(255, v, t, p),
            1 => FromArgb(255, q, v, p),
            2 => FromArgb(255, p, v, t),
            3 => FromArgb(255, p, q, v),
            4 => FromArgb(255, t, p, v),
            _ => FromArgb(255, v, p, q),
        };
    }

    /// <summary>A light grey of the colour's luminance, keeping its alpha.</summary>
    public static Color RGB2GRAY(Color color)
    {
        var grey = (int)(((Luminance(color) * 0.3f) + 0.42f) * 255f);
        return FromArgb(A(color), grey, grey, grey);
    }

    /// <summary>A darker grey of the colour's luminance, keeping its alpha.</summary>
    public static Color RGB2GRAYBlack(Color color)
    {
        var grey = (int)(((Luminance(color) * 0.3f) + 0.35f) * 0.5f * 255f);
        return FromArgb(A(color), grey, grey, grey);
    }

    /// <summary>The opposite colour, keeping the alpha.</summary>
    public static Color Opposite(Color color) =>
        FromArgb(A(color), 255 - R(color), 255 - G(color), 255 - B(color));

    private static float Luminance(Color color) => (color.R * 0.3f) + (color.G * 0.59f) + (color.B * 0.11f);

    private static int Pair(string hex, int start) =>
        int.Parse(hex.AsSpan(start, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
}
