using System.Text;

namespace Mirlix.Server;

/// <summary>
/// Escaping of the values put into request URLs. Query values: UTF-8 bytes, a blank as "+", bytes outside printable
/// ASCII and the reserved characters as "%" and two lower-case hex digits. A plain value (letters, digits and
/// "-", "_", ".", ":") is kept as it is, so ids, numbers and date texts keep their wire form. Path segments use the
/// standard segment escaping, which also leaves plain ids unchanged.
/// </summary>
public static class UrlEscaping
{
    private const string Reserved = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    public static string QueryValue(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return "";
        }

        return IsPlain(value) ? value : Escape(value);
    }

    /// <summary>The escaping without the plain-value shortcut (a colon, too, becomes "%3a").</summary>
    public static string Escape(string? value)
    {
        var text = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(value ?? ""))
        {
            if (b == (byte)' ')
            {
                text.Append('+');
            }
            else if (b < 32 || b > 126 || Reserved.IndexOf((char)b) >= 0)
            {
                text.Append('%').Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                text.Append((char)b);
            }
        }

        return text.ToString();
    }

    public static string PathSegment(string? value) => string.IsNullOrEmpty(value) ? "" : Uri.EscapeDataString(value);

    private static bool IsPlain(string value)
    {
        foreach (var c in value)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':'))
            {
                return false;
            }
        }

        return true;
    }
}
