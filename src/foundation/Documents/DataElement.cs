using System.Collections;
using System.Globalization;
using System.Text;

namespace Mirlix.Foundation.Documents;

/// <summary>
/// An element of a JSON document: an object, an array, a primitive or the single null element. Reading is
/// forgiving: a key an object lacks answers the null element, and every element answers every question (count,
/// index, key) with a neutral answer when the question does not fit its kind, so chains of lookups need no tests
/// between the steps. A member that holds a JSON null holds no element (C# null). Each element keeps the text it
/// was parsed from or last written as, for as long as it is not changed.
/// </summary>
public abstract class DataElement : IEnumerable
{
    private static readonly IJsonParser s_parser = new TokenJsonParser();
    private static readonly Uri s_uri = new("http://0.0.0.0/");

    private string _json = "";
    private bool _isSynced;

    /// <summary>The null element, the answer of every lookup that finds nothing.</summary>
    public static DataElement Null => NullElement.Instance;

    /// <summary>The URI answered for an element that holds none.</summary>
    public static Uri ErrorUri => s_uri;

    /// <summary>True exactly when this is the null element itself.</summary>
    public bool IsNull => ReferenceEquals(this, NullElement.Instance);

    /// <summary>The cached text while it is current; otherwise the compact text form, which is then cached.</summary>
    public override string ToString()
    {
        if (_isSynced)
        {
            return _json;
        }

        _json = DocumentWriter.Write(this);
        _isSynced = true;
        return _json;
    }

    IEnumerator IEnumerable.GetEnumerator() => EnumerateUntyped();

    protected virtual IEnumerator EnumerateUntyped() => System.Array.Empty<object>().GetEnumerator();

    public virtual int Count => 0;

    public abstract DataType DataType { get; }

    public virtual IEnumerable<KeyValuePair<string, DataElement?>> GetDataPairs() => System.Array.Empty<KeyValuePair<string, DataElement?>>();

    public virtual DataElement? this[int index]
    {
        get => NullElement.Instance;
        set { }
    }

    public virtual DataElement? this[string key]
    {
        get => NullElement.Instance;
        set { }
    }

    public virtual bool ContainsKey(string key) => false;

    /// <summary>Writes the text form, encoded as UTF-8.</summary>
    public virtual void Save(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var bytes = new UTF8Encoding(false).GetBytes(DocumentWriter.Write(this));
        stream.Write(bytes, 0, bytes.Length);
    }

    /// <summary>Writes the text form.</summary>
    public virtual void Save(TextWriter textWriter)
    {
        ArgumentNullException.ThrowIfNull(textWriter);
        textWriter.Write(DocumentWriter.Write(this));
    }

    /// <summary>Merges another element into this one; only objects merge (see <see cref="DataObject"/>).</summary>
    public virtual void Merge(DataElement? other)
    {
    }

    /// <summary>Parses a JSON text. The result keeps the text, so an unchanged document writes back exactly its source.
    /// Raises <see cref="DocumentParseException"/> for text that is not well-formed or holds no value.</summary>
    public static DataElement Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var result = s_parser.Parse(text) ?? throw new DocumentParseException("the text holds no JSON value", 0);
        result._json = text;
        result._isSynced = true;
        return result;
    }

    /// <summary>Marks the element's cached text as stale; called by every change.</summary>
    protected void MarkChanged() => _isSynced = false;

    // ---- conversion of plain values into a document ----

    /// <summary>A new primitive for a value of a primitive kind; the null element for nothing or any other value.</summary>
    public static DataElement ToDataPrimitive(object? value) =>
        DataPrimitve.IsPrimitiveKind(value) ? DataPrimitve.FromObject(value!) : NullElement.Instance;

    /// <summary>A document for a plain value: a sequence of text-keyed pairs becomes an object, any other sequence
    /// (text is none) an array, anything else a primitive; nothing gives no element.</summary>
    public static DataElement? ToDataElement(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case DataElement element:
                return element;
            case string:
                return ToDataPrimitive(value);
            case IEnumerable sequence:
                var pairValueType = TextKeyedPairValueType(value.GetType());
                if (pairValueType is not null)
                {
                    var result = new DataObject();
                    foreach (var pair in sequence)
                    {
                        var t = pair!.GetType();
                        var key = (string)t.GetProperty("Key")!.GetValue(pair)!;
                        result[key] = ToDataElement(t.GetProperty("Value")!.GetValue(pair));
                    }

                    return result;
                }

                var array = new DataArray();
                foreach (var item in sequence)
                {
                    array.Add(ToDataElement(item));
                }

                return array;
            default:
                return ToDataPrimitive(value);
        }
    }

    private static Type? TextKeyedPairValueType(Type type)
    {
        foreach (var i in type.GetInterfaces().Append(type))
        {
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>))
            {
                var item = i.GetGenericArguments()[0];
                if (item.IsGenericType && item.GetGenericTypeDefinition() == typeof(KeyValuePair<,>) &&
                    item.GetGenericArguments()[0] == typeof(string))
                {
                    return item.GetGenericArguments()[1];
                }
            }
        }

        return null;
    }

    public static implicit operator DataElement(bool value) => new DataPrimitve(value);
    public static implicit operator DataElement(byte value) => new DataPrimitve(value);
    public static implicit operator DataElement(char value) => new DataPrimitve(value);
    public static implicit operator DataElement(decimal value) => new DataPrimitve(value);
    public static implicit operator DataElement(double value) => new DataPrimitve(value);
    public static implicit operator DataElement(float value) => new DataPrimitve(value);
    public static implicit operator DataElement(int value) => new DataPrimitve(value);
    public static implicit operator DataElement(long value) => new DataPrimitve(value);
    public static implicit operator DataElement(sbyte value) => new DataPrimitve(value);
    public static implicit operator DataElement(short value) => new DataPrimitve(value);
    public static implicit operator DataElement(string? value) => new DataPrimitve(value);
    public static implicit operator DataElement(uint value) => new DataPrimitve(value);
    public static implicit operator DataElement(ulong value) => new DataPrimitve(value);
    public static implicit operator DataElement(ushort value) => new DataPrimitve(value);
    public static implicit operator DataElement(DateTime value) => new DataPrimitve(value);
    public static implicit operator DataElement(DateTimeOffset value) => new DataPrimitve(value);
    public static implicit operator DataElement(Guid value) => new DataPrimitve(value);
    public static implicit operator DataElement(TimeSpan value) => new DataPrimitve(value);
    public static implicit operator DataElement(Uri? value) => new DataPrimitve(value);

    // ---- conversion of a document into plain values ----

    /// <summary>The text of an element: a primitive's own text, an object's or array's JSON text, the empty text for
    /// the null element and for no element.</summary>
    public static implicit operator string(DataElement? element) => element is null ? "" : element.ToString();

    public static implicit operator int(DataElement? element) => element is DataPrimitve p ? p.ToInt() : 0;

    public static implicit operator bool(DataElement? element) => ConvertHeld(element, v => Convert.ToBoolean(v, CultureInfo.InvariantCulture));
    public static implicit operator byte(DataElement? element) => ConvertHeld(element, v => Convert.ToByte(v, CultureInfo.InvariantCulture));
    public static implicit operator char(DataElement? element) => ConvertHeld(element, v => Convert.ToChar(v, CultureInfo.InvariantCulture));
    public static implicit operator decimal(DataElement? element) => ConvertHeld(element, v => Convert.ToDecimal(v, CultureInfo.InvariantCulture));
    public static implicit operator double(DataElement? element) => ConvertHeld(element, v => Convert.ToDouble(v, CultureInfo.InvariantCulture));
    public static implicit operator float(DataElement? element) => ConvertHeld(element, v => Convert.ToSingle(v, CultureInfo.InvariantCulture));
    public static implicit operator long(DataElement? element) => ConvertHeld(element, v => Convert.ToInt64(v, CultureInfo.InvariantCulture));
    public static implicit operator sbyte(DataElement? element) => ConvertHeld(element, v => Convert.ToSByte(v, CultureInfo.InvariantCulture));
    public static implicit operator short(DataElement? element) => ConvertHeld(element, v => Convert.ToInt16(v, CultureInfo.InvariantCulture));
    public static implicit operator ushort(DataElement? element) => ConvertHeld(element, v => Convert.ToUInt16(v, CultureInfo.InvariantCulture));
    public static implicit operator uint(DataElement? element) => ConvertHeld(element, v => Convert.ToUInt32(v, CultureInfo.InvariantCulture));
    public static implicit operator ulong(DataElement? element) => ConvertHeld(element, v => Convert.ToUInt64(v, CultureInfo.InvariantCulture));

    public static implicit operator DateTime(DataElement? element) => HeldExactly(element, DateTime.MinValue);
    public static implicit operator DateTimeOffset(DataElement? element) => HeldExactly(element, DateTimeOffset.MinValue);
    public static implicit operator TimeSpan(DataElement? element) => HeldExactly(element, TimeSpan.MinValue);
    public static implicit operator Guid(DataElement? element) => HeldExactly(element, Guid.Empty);

    public static implicit operator Uri(DataElement? element) => element is null ? s_uri : HeldExactly<Uri>(element, s_uri);

    /// <summary>No element gives the target's zero; a primitive's value is converted by the invariant rules; any
    /// other element cannot be converted.</summary>
    private static T ConvertHeld<T>(DataElement? element, Func<object?, T> convert) where T : struct =>
        element switch
        {
            null => default,
            DataPrimitve p => convert(p.Value),
            _ => throw new InvalidCastException("cannot convert a " + element.DataType + " element to " + typeof(T).Name),
        };

    private static T HeldExactly<T>(DataElement? element, T whenAbsent) =>
        element switch
        {
            null => whenAbsent,
            DataPrimitve { Value: T held } => held,
            _ => throw new InvalidCastException("the element does not hold a " + typeof(T).Name),
        };
}
