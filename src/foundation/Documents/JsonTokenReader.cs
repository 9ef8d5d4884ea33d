/*
 * Splits a JSON text into tokens, one for each call of Read, and raises DocumentParseException
 * where the text breaks the grammar. Three fields carry the state between calls: _pos is the
 * cursor, _expect says what may come next, and _containers holds the open objects and arrays.
 * ReadToken branches on _expect, ReadValueToken opens a container or reads a scalar, and
 * AfterValue picks the next state from the stack once a value is complete. A caller must use Token
 * and Value before the next Read, which replaces them. An instance goes through its text once and
 * cannot be rewound.
 */
using System.Globalization;
using System.Text;

namespace Mirlix.Foundation.Documents;

/// <summary>
/// Commas and colons are checked and consumed without a token of their own. Float or Integer
/// follows the spelling, not the size: 1.0 and 1e2 are Float, 100 is Integer.
/// </summary>
internal enum JsonToken
{
    StartObject,
    PropertyName,
    EndObject,
    StartArray,
    EndArray,
    Float,
    Integer,
    String,
    Boolean,
    Null,
    EndOfInput,
}

/// <summary>A pull reader of JSON tokens that checks the structure as it goes. It reads one value and stops: what
/// follows that value is never looked at. Comments and single-quoted strings are not accepted.</summary>
internal sealed class JsonTokenReader
{
    /// <summary>The deepest nesting of objects and arrays a text may hold; the document tree is walked recursively,
    /// so a deeper text is refused rather than allowed to exhaust the stack.</summary>
    public const int MaxDepth = 512;

    /// <summary>
    /// What the grammar allows at the cursor. Only the slot right after an opening bracket lets the
    /// container close at once; the slot after a comma does not, so [] passes and [1,] is refused.
    /// </summary>
    private enum Expect
    {
        Value,
        ValueOrEndArray,
        PropertyOrEndObject,
        Property,
        CommaOrEnd,
        Done,
    }

    private readonly string _text;
    /// <summary>
    /// The innermost container is on top, and the count is the current nesting depth.
    /// </summary>
    private readonly Stack<bool> _containers = new(); // true: an object
    private Expect _expect = Expect.Value;
    private int _pos;

    public JsonTokenReader(string text) => _text = text;

    /// <summary>
    /// EndOfInput is also the value before the first Read, so it means the end only after a call.
    /// </summary>
    public JsonToken Token { get; private set; } = JsonToken.EndOfInput;

    /// <summary>The key of a property name, the text of a string, the number or the boolean of the current token.</summary>
    public object? Value { get; private set; }

    public JsonToken Read()
    {
        // Cleared first, so that a token with nothing to carry, such as a bracket or null, does
        // not show the previous token's value.
        Value = null;
        Token = ReadToken();
        return Token;
    }

    private JsonToken ReadToken()
    {
        if (_expect == Expect.Done)
        {
            return JsonToken.EndOfInput;
        }

        SkipWhiteSpace();
        if (_pos >= _text.Length)
        {
            // A blank text ends without an error, so the caller must notice that no value came.
            // With a container still open, the end is a syntax error.
            if (_containers.Count == 0)
            {
                return JsonToken.EndOfInput;
            }

            throw Error("unexpected end of the text");
        }

        var c = _text[_pos];
        switch (_expect)
        {
            case Expect.PropertyOrEndObject when c == '}':
                return CloseContainer(true);
            case Expect.PropertyOrEndObject or Expect.Property:
                if (c != '"')
                {
                    throw Error("a property name was expected");
                }

                Value = ReadString();
                SkipWhiteSpace();
                if (_pos >= _text.Length || _text[_pos] != ':')
                {
                    throw Error("':' was expected after a property name");
                }

                _pos++;
                // The colon is already consumed, and a value is now compulsory: {"a":} fails at
                // the closing brace.
                _expect = Expect.Value;
                return JsonToken.PropertyName;
            case Expect.ValueOrEndArray when c == ']':
                return CloseContainer(false);
            case Expect.CommaOrEnd:
                // The stack cannot be empty here, because AfterValue chooses CommaOrEnd only while
                // a container is open.
                var inObject = _containers.Peek();
                if (c == ',')
                {
                    _pos++;
                    _expect = inObject ? Expect.Property : Expect.Value;
                    // Recurses one level at most, since the state just set is no longer
                    // CommaOrEnd.
                    return ReadToken();
                }

                if (c == (inObject ? '}' : ']'))
                {
                    return CloseContainer(inObject);
                }

                throw Error(inObject ? "',' or '}' was expected" : "',' or ']' was expected");
            default:
                return ReadValueToken(c);
        }
    }

    private JsonToken ReadValueToken(char c)
    {
        switch (c)
        {
            case '{':
                CheckDepth();
                _pos++;
                _containers.Push(true);
                _expect = Expect.PropertyOrEndObject;
                return JsonToken.StartObject;
            case '[':
                CheckDepth();
                _pos++;
                _containers.Push(false);
                _expect = Expect.ValueOrEndArray;
                return JsonToken.StartArray;
            case '"':
                Value = ReadString();
                AfterValue();
                return JsonToken.String;
            case 't':
                ReadLiteral("true");
                Value = true;
                AfterValue();
                return JsonToken.Boolean;
            case 'f':
                ReadLiteral("false");
                Value = false;
                AfterValue();
                return JsonToken.Boolean;
            case 'n':
                ReadLiteral("null");
                AfterValue();
                return JsonToken.Null;
            default:
                if (c == '-' || char.IsAsciiDigit(c))
                {
                    var token = ReadNumber();
                    AfterValue();
                    return token;
                }

                throw Error("a value was expected");
        }
    }

    /// <summary>
    /// The pop must come before AfterValue, so that the next state suits the enclosing container.
    /// In [[1]] the first ] leaves one array open and gives CommaOrEnd; the second empties the
    /// stack and gives Done.
    /// </summary>
    private JsonToken CloseContainer(bool isObject)
    {
        _pos++;
        _containers.Pop();
        AfterValue();
        return isObject ? JsonToken.EndObject : JsonToken.EndArray;
    }

    private void AfterValue() => _expect = _containers.Count == 0 ? Expect.Done : Expect.CommaOrEnd;

    /// <summary>
    /// Accepts just the four whitespace characters of JSON; char.IsWhiteSpace would let others
    /// through, such as the no-break space.
    /// </summary>
    private void SkipWhiteSpace()
    {
        while (_pos < _text.Length && _text[_pos] is ' ' or '\t' or '\n' or '\r')
        {
            _pos++;
        }
    }

    private void ReadLiteral(string literal)
    {
        // A text that ends early compares unequal instead of raising a range error. What follows
        // the word is left to the next Read, which refuses the x in [truex].
        if (string.CompareOrdinal(_text, _pos, literal, 0, literal.Length) != 0)
        {
            throw Error("a value was expected");
        }

        _pos += literal.Length;
    }

    private JsonToken ReadNumber()
    {
        var start = _pos;
        if (_text[_pos] == '-')
        {
            _pos++;
        }

        // A leading zero stands alone. In [012] the number is 0, and the next Read fails at the 1,
        // where a comma or bracket is due.
        if (_pos < _text.Length && _text[_pos] == '0')
        {
            _pos++;
        }
        else if (!SkipDigits())
        {
            throw Error("a digit was expected");
        }

        var isFloat = false;
        if (_pos < _text.Length && _text[_pos] == '.')
        {
            _pos++;
            isFloat = true;
            if (!SkipDigits())
            {
                throw Error("a digit was expected after '.'");
            }
        }

        if (_pos < _text.Length && _text[_pos] is 'e' or 'E')
        {
            _pos++;
            isFloat = true;
            if (_pos < _text.Length && _text[_pos] is '+' or '-')
            {
                _pos++;
            }

            if (!SkipDigits())
            {
                throw Error("a digit was expected in the exponent");
            }
        }

        var number = _text.AsSpan(start, _pos - start);
        var inv = CultureInfo.InvariantCulture;
        if (isFloat)
        {
            Value = double.Parse(number, NumberStyles.Float, inv);
            return JsonToken.Float;
        }

        // The narrowest type that fits wins: 9223372036854775807 is a long, 9223372036854775808 a
        // ulong, and 18446744073709551616 a decimal. A negative number below the long range skips
        // ulong, whose style allows no sign, and also becomes a decimal.
        if (long.TryParse(number, NumberStyles.AllowLeadingSign, inv, out var l))
        {
            Value = l;
        }
        else if (ulong.TryParse(number, NumberStyles.None, inv, out var u))
        {
            Value = u;
        }
        else if (decimal.TryParse(number, NumberStyles.AllowLeadingSign, inv, out var d))
        {
            Value = d;
        }
        else
        {
            // Moves back so that the error reports where the number starts.
            _pos = start;
            throw Error("the number is too large");
        }

        return JsonToken.Integer;
    }

    /// <summary>
    /// Answers whether at least one digit was passed, which is how a bare minus, "1." and "1e" are
    /// refused.
    /// </summary>
    private bool SkipDigits()
    {
        var start = _pos;
        while (_pos < _text.Length && char.IsAsciiDigit(_text[_pos]))
        {
            _pos++;
        }

        return _pos > start;
    }

    /// <summary>
    /// Expects the cursor on the opening quotation mark and leaves it after the closing one. Serves
    /// both property names and string values.
    /// </summary>
    private string ReadString()
    {
        _pos++; // the opening quotation mark
        var value = new StringBuilder();
        while (true)
        {
            if (_pos >= _text.Length)
            {
                throw Error("the text ends inside a string");
            }

            var c = _text[_pos++];
            if (c == '"')
            {
                return value.ToString();
            }

            if (c < ' ')
            {
                throw Error("a control character must be escaped inside a string");
            }

            if (c != '\\')
            {
                value.Append(c);
                continue;
            }

            if (_pos >= _text.Length)
            {
                throw Error("the text ends inside a string");
            }

            var e = _text[_pos++];
            switch (e)
            {
                case '"': value.Append('"'); break;
                case '\\': value.Append('\\'); break;
                case '/': value.Append('/'); break;
                case 'b': value.Append('\b'); break;
                case 'f': value.Append('\f'); break;
                case 'n': value.Append('\n'); break;
                case 'r': value.Append('\r'); break;
                case 't': value.Append('\t'); break;
                case 'u':
                    // The length test must come first, as the span would otherwise run past the
                    // end. The hex style allows neither sign nor blanks, so exactly four digits
                    // pass.
                    if (_pos + 4 > _text.Length ||
                        !int.TryParse(_text.AsSpan(_pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                    {
                        throw Error("four hexadecimal digits were expected after \\u");
                    }

                    value.Append((char)code);
                    _pos += 4;
                    break;
                default:
                    // Steps back so that the reported position is the character after the
                    // backslash.
                    _pos--;
                    throw Error("unknown escape '\\" + e + "'");
            }
        }
    }

    /// <summary>
    /// Must run before the push: with 512 containers open, the next opening bracket is refused
    /// while the cursor is still on it.
    /// </summary>
    private void CheckDepth()
    {
        if (_containers.Count >= MaxDepth)
        {
            throw Error("the text is nested deeper than " + MaxDepth + " levels");
        }
    }

    /// <summary>
    /// Takes the position from _pos at the moment of the call, so a caller that wants another place
    /// reported must move the cursor first.
    /// </summary>
    private DocumentParseException Error(string message) => new("JSON syntax error: " + message, _pos);
}
