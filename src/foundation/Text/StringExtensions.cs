using System.Globalization;
using System.Text;

namespace Mirlix.Foundation.Text;

/// <summary>Text helpers for log lines and short number forms.</summary>
public static class StringExtensions
{
    /// <summary>The byte encoding used when none is given.</summary>
    public static readonly Encoding DefaultEncoding = Encoding.ASCII;

    /// <summary>The text itself when it fits; else its first <paramref name="maxSize"/> characters and a marker.</summary>
    public static string SSubstring(this string text, int maxSize) =>
        text.Length <= maxSize ? text : text.Substring(0, maxSize) + "... TRUNCATED";

    /// <summary>Short form with K, M and G suffixes: 1.000K, 12.3K, 1.235M, 12.3M, 2.000G; below 1000 the plain
    /// number. Written with a point as the decimal separator whatever the culture.</summary>
    public static string KiloFormat(this int number)
    {
        var culture = CultureInfo.InvariantCulture;
        var n = (float)number;
        if (number >= 1_000_000_000)
        {
            return (n / 1_000_000_000f).ToString("0.000", culture) + "G";
        }

        if (number >= 10_000_000)
        {
            return (n / 1_000_000f).ToString("0.0", culture) + "M";
        }

        if (number >= 1_000_000)
        {
            return (n / 1_000_000f).ToString("0.000", culture) + "M";
        }

        if (number >= 10_000)
        {
            return (n / 1_000f).ToString("0.0", culture) + "K";
        }

        if (number >= 1_000)
        {
            return (n / 1_000f).ToString("0.000", culture) + "K";
        }

        return number.ToString("0", culture);
    }

    /// <summary>The short form of the largest integer not above the number.</summary>
    public static string KiloFormat(this float number)
    {
        var floor = Math.Floor((double)number);
        var whole = floor >= int.MaxValue ? int.MaxValue : floor <= int.MinValue ? int.MinValue : (int)floor;
        return whole.KiloFormat();
    }

    /// <summary>The text lowered, then with the first letter of each word upper case (current culture).</summary>
    public static string ToTitle(this string text)
    {
        var culture = CultureInfo.CurrentCulture;
        return culture.TextInfo.ToTitleCase(text.ToLower(culture));
    }

    public static byte[] ToByteArray(this string text) => DefaultEncoding.GetBytes(text);

    public static byte[] ToByteArray(this string text, Encoding encoding) => encoding.GetBytes(text);

    public static bool IsNullOrEmpty(this string? text) => string.IsNullOrEmpty(text);
}

/// <summary>Rich-text colour names for log markup.</summary>
// The names are the colour words written into the markup.
public enum Colors
{
    aqua = 0,
    black = 1,
    blue = 2,
    brown = 3,
    cyan = 4,
    darkblue = 5,
    fuchsia = 6,
    green = 7,
    grey = 8,
    lightblue = 9,
    lime = 10,
    magenta = 11,
    maroon = 12,
    navy = 13,
    olive = 14,
    purple = 15,
    red = 16,
    silver = 17,
    teal = 18,
    white = 19,
    yellow = 20,
}

/// <summary>Rich-text markup that colours, sizes, bolds or italicises log output.</summary>
public static class StringLoggingExtensions
{
    public static string Colored(this string message, Colors color) => Colored(message, color.ToString());

    public static string Colored(this string message, string color) => "<color=" + color + ">" + message + "</color>";

    public static string Sized(this string message, int size) =>
        "<size=" + size.ToString(CultureInfo.InvariantCulture) + ">" + message + "</size>";

    public static string Bold(this string message) => "<b>" + message + "</b>";

    public static string Italics(this string message) => "<i>" + message + "</i>";
}

/// <summary>A data asset carrying a list of texts, filled when the game is built and loaded from the resources.</summary>
public sealed class StringListAsset
{
    // The field name is the asset's stored key.
    public string[] strings = Array.Empty<string>();
}
