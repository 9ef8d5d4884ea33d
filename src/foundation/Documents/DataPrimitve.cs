using System.Globalization;
using System.Text;

namespace Mirlix.Foundation.Documents;

/// <summary>A primitive element: a text, a number, a boolean, a few text-like values, or nothing.</summary>
public sealed class DataPrimitve : DataElement
{
    private static readonly byte[] s_true = Encoding.UTF8.GetBytes("true");
    private static readonly byte[] s_false = Encoding.UTF8.GetBytes("false");

    private readonly object? _value;

    public DataPrimitve(bool value) => _value = value;
    public DataPrimitve(byte value) => _value = value;
    public DataPrimitve(char value) => _value = value;
    public DataPrimitve(decimal value) => _value = value;
    public DataPrimitve(double value) => _value = value;
    public DataPrimitve(float value) => _value = value;
    public DataPrimitve(int value) => _value = value;
    public DataPrimitve(long value) => _value = value;
    public DataPrimitve(sbyte value) => _value = value;
    public DataPrimitve(short value) => _value = value;
    public DataPrimitve(string? value) => _value = value;
    public DataPrimitve(uint value) => _value = value;
    public DataPrimitve(ulong value) => _value = value;
    public DataPrimitve(ushort value) => _value = value;
    public DataPrimitve(DateTime value) => _value = value;
    public DataPrimitve(DateTimeOffset value) => _value = value;
    public DataPrimitve(Guid value) => _value = value;
    public DataPrimitve(TimeSpan value) => _value = value;
    public DataPrimitve(Uri? value) => _value = value;

    private DataPrimitve(object? value, bool _) => _value = value;

    /// <summary>The held value, or null when it holds nothing.</summary>
    public object? Value => _value;

    public override DataType DataType => _value switch
    {
        null => DataType.Null,
        bool => DataType.Boolean,
        string or char or DateTime or DateTimeOffset or Guid or TimeSpan or Uri => DataType.String,
        _ => DataType.Number,
    };

    /// <summary>The held value as a signed 32-bit integer: an int unchanged, anything else converted by the invariant
    /// rules (an out-of-range number raises the converter's overflow error).</summary>
    public int ToInt() => _value is int i ? i : Convert.ToInt32(_value, CultureInfo.InvariantCulture);

    /// <summary>The held value's own text in the invariant culture; "True" or "False" for a boolean; the empty text
    /// for nothing. Not cached.</summary>
    public override string ToString() => _value switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => _value.ToString() ?? "",
    };

    public override void Save(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (_value is bool b)
        {
            stream.Write(b ? s_true : s_false);
            return;
        }

        base.Save(stream);
    }

    internal static bool IsPrimitiveKind(object? value) => value is bool or byte or char or decimal or double or float or int
        or long or sbyte or short or string or uint or ulong or ushort or DateTime or DateTimeOffset or Guid or TimeSpan or Uri;

    internal static DataPrimitve FromObject(object value) => new(value, true);
}
