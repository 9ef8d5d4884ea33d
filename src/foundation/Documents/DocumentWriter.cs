/*
 * Turns an element tree into one compact JSON string. The entry method creates a single
 * StringBuilder and hands it down a recursive walk: objects and arrays add their punctuation and
 * recurse into their children, primitives go to WritePrimitive, and keys and strings end in
 * AppendQuoted. No state outlives a call, so the result depends only on the tree as it stands at
 * that moment. DataElement calls it from ToString, which caches the result, and from its Save
 * methods, which do not.
 */
using System.Globalization;
using System.Text;

namespace Mirlix.Foundation.Documents;

/// <summary>The compact text form of a document: members "key": value and items separated by a comma and a
/// space, no line breaks. Writing always walks the whole subtree.</summary>
internal static class DocumentWriter
{
    public static string Write(DataElement? element)
    {
        var text = new StringBuilder();
        Write(text, element, 0);
        return text.ToString();
    }

    private static void Write(StringBuilder text, DataElement? element, int depth)
    {
        // The test reads as "element is (DataObject or DataArray)", so primitives and nulls are
        // written at any depth. An array that contains itself also ends here, because each pass
        // round the cycle adds one to depth.
        if (depth > JsonTokenReader.MaxDepth && element is DataObject or DataArray)
        {
            // A deeper document could not be read back, and walking it could exhaust the stack.
            throw new InvalidOperationException("the document is nested deeper than " + JsonTokenReader.MaxDepth + " levels");
        }

        switch (element)
        {
            // A member or item that holds no element arrives as C# null and is written just like
            // the null element.
            case null:
            case NullElement:
                text.Append("null");
                return;
            case DataObject obj:
                text.Append('{');
                // The separator goes before each member but the first, so an empty object gives {}
                // and no trailing comma appears, which JsonTokenReader would refuse.
                var firstMember = true;
                foreach (var (key, value) in obj.GetDataPairs())
                {
                    if (!firstMember)
                    {
                        text.Append(", ");
                    }

                    firstMember = false;
                    AppendQuoted(text, key);
                    text.Append(": ");
                    Write(text, value, depth + 1);
                }

                text.Append('}');
                return;
            case DataArray array:
                text.Append('[');
                for (var i = 0; i < array.Count; i++)
                {
                    if (i > 0)
                    {
                        text.Append(", ");
                    }

                    Write(text, array[i], depth + 1);
                }

                text.Append(']');
                return;
            case DataPrimitve primitive:
                WritePrimitive(text, primitive);
                return;
            default:
                // DataElement is public and abstract, so a subclass unknown to the cases above can
                // reach this point.
                throw new NotImplementedException("no text form for the element type " + element.GetType().Name);
        }
    }

    private static void WritePrimitive(StringBuilder text, DataPrimitve primitive)
    {
        switch (primitive.DataType)
        {
            case DataType.String:
                if (primitive.Value is not string s)
                {
                    throw new NotImplementedException("GetFormattedString from value type " + primitive.Value!.GetType().Name);
                }

                AppendQuoted(text, s);
                return;
            case DataType.Number:
                var number = FormatNumber(primitive.Value!);
                // JSON has no number literal for these three results of a double or float, so they
                // are quoted; read back, they are String tokens, not numbers.
                if (number is "NaN" or "Infinity" or "-Infinity")
                {
                    text.Append('"').Append(number).Append('"');
                }
                else
                {
                    text.Append(number);
                }

                return;
            case DataType.Boolean:
                // The cast runs DataElement's conversion to bool on the held value. JSON needs the
                // lower-case words, whereas the primitive's own ToString gives "True" or "False".
                text.Append((bool)primitive ? "true" : "false");
                return;
            // Reached by a primitive that holds nothing, such as one built from a null string.
            default:
                text.Append("null");
                return;
        }
    }

    /// <summary>Floating values with the round-trip format, every other number with the general format, both in the
    /// invariant culture.</summary>
    internal static string FormatNumber(object value) => value switch
    {
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        bool or null => throw new InvalidOperationException("not a number"),
        IFormattable n => n.ToString("G", CultureInfo.InvariantCulture),
        _ => throw new InvalidOperationException("not a number"),
    };

    /// <summary>A quoted, escaped text: quotation marks, backslashes, control characters and unpaired surrogates are
    /// escaped, so every written text parses back to the same characters.</summary>
    internal static void AppendQuoted(StringBuilder text, string value)
    {
        text.Append('"');
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            switch (c)
            {
                case '"':
                    text.Append("\\\"");
                    break;
                case '\\':
                    text.Append("\\\\");
                    break;
                case '\n':
                    text.Append("\\n");
                    break;
                case '\r':
                    text.Append("\\r");
                    break;
                case '\t':
                    text.Append("\\t");
                    break;
                case '\b':
                    text.Append("\\b");
                    break;
                case '\f':
                    text.Append("\\f");
                    break;
                default:
                    // ReadString refuses raw characters below U+0020, so those without a short
                    // escape above take the numeric form.
                    if (c < ' ')
                    {
                        AppendUnicodeEscape(text, c);
                    }
                    else if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
                    {
                        // Both halves of a valid pair are copied together; the extra i++ keeps the
                        // low half from being met again and escaped as unpaired.
                        text.Append(c).Append(value[i + 1]);
                        i++;
                    }
                    else if (char.IsSurrogate(c))
                    {
                        AppendUnicodeEscape(text, c);
                    }
                    else
                    {
                        text.Append(c);
                    }

                    break;
            }
        }

        text.Append('"');
    }

    private static void AppendUnicodeEscape(StringBuilder text, char c) =>
        text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
}
