/*
 * Converts between JSON text and plain .NET values. Reading builds a complete tree of
 * dictionaries, lists and simple values, and writing walks such a tree recursively into one
 * StringBuilder. Callers test for the exact types produced here: WexaLocalConfig, for example,
 * accepts only long for whole numbers.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;

namespace Mirlix.Publishing.Sdk;

/// <summary>
/// The bridge's JSON reader and writer. A read answers plain values: objects as text-keyed dictionaries (in
/// document order), lists, texts, 64-bit integers, doubles, booleans and none.
/// </summary>
public static class WexaJson
{
    /// <summary>Parses a JSON text; throws <see cref="JsonException"/> when it is not JSON.</summary>
    public static object? Parse(string text)
    {
        // The document is disposed on return, so Read must copy everything out of it first.
        using var document = JsonDocument.Parse(text);
        return Read(document.RootElement);
    }

    /// <summary>The JSON object of the text, or none when it does not parse or is not an object.</summary>
    public static Dictionary<string, object?>? TryParseObject(string? text)
    {
        // A null text would make Parse throw something other than the JsonException caught below.
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        try
        {
            // Valid JSON with another top value, such as [1], also gives null.
            return Parse(text) as Dictionary<string, object?>;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static string Write(object? value)
    {
        var builder = new StringBuilder();
        Write(builder, value);
        return builder.ToString();
    }

    private static object? Read(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (var property in element.EnumerateObject())
                {
                    // A repeated name keeps its last value: {"a":1,"a":2} reads as 2.
                    map[property.Name] = Read(property.Value);
                }

                return map;
            case JsonValueKind.Array:
                // ToList reads the elements now; a lazy sequence would touch the document after
                // its disposal.
                return element.EnumerateArray().Select(Read).ToList();
            case JsonValueKind.String:
                return element.GetString();
            case JsonValueKind.Number:
                // The cast to object stops the conditional from turning the long into a double. 1
                // reads as long; 1.5 and 9223372036854775808 read as double.
                return element.TryGetInt64(out var whole) ? (object)whole : element.GetDouble();
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            default:
                return null;
        }
    }

    private static void Write(StringBuilder builder, object? value)
    {
        // The order of cases matters: texts and dictionaries are enumerable too, so they must be
        // matched before the general list case.
        switch (value)
        {
            case null:
                builder.Append("null");
                break;
            case string text:
                builder.Append(JsonSerializer.Serialize(text));
                break;
            case bool flag:
                builder.Append(flag ? "true" : "false");
                break;
            case float or double or decimal:
                // The invariant culture keeps the decimal point a dot. A double 1.0 is written as
                // 1 and therefore reads back as a long.
                builder.Append(System.Convert.ToDouble(value, CultureInfo.InvariantCulture).ToString("R", CultureInfo.InvariantCulture));
                break;
            case sbyte or byte or short or ushort or int or uint or long or ulong:
                builder.Append(System.Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
            case System.Collections.IDictionary map:
                builder.Append('{');
                var first = true;
                foreach (System.Collections.DictionaryEntry entry in map)
                {
                    builder.Append(first ? "" : ",");
                    first = false;
                    // Keys become text, as JSON requires: an integer key 5 is written as "5".
                    Write(builder, System.Convert.ToString(entry.Key, CultureInfo.InvariantCulture));
                    builder.Append(':');
                    Write(builder, entry.Value);
                }

                builder.Append('}');
                break;
            case System.Collections.IEnumerable list:
                builder.Append('[');
                var firstItem = true;
                foreach (var item in list)
                {
                    builder.Append(firstItem ? "" : ",");
                    firstItem = false;
                    Write(builder, item);
                }

                builder.Append(']');
                break;
            default:
                // Other values, such as enums, are written as quoted text; the recursion ends
                // because the converted value is a string or null.
                Write(builder, System.Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
