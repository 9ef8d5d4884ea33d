using System.Collections;

namespace Mirlix.Foundation.Documents;

/// <summary>A JSON object: members keyed by text, in the order their keys were first added. A missing key answers
/// the null element; a member may hold no element (a JSON null).</summary>
public class DataObject : DataElement, IDictionary<string, DataElement?>
{
    private readonly OrderedDictionary<string, DataElement?> _values = new(StringComparer.Ordinal);

    public DataObject()
    {
    }

    /// <summary>An object of the given members; an absent array gives an empty object.</summary>
    public DataObject(KeyValuePair<string, DataElement?>[]? items)
    {
        if (items is not null)
        {
            AddPairs(items);
        }
    }

    public DataObject(IEnumerable<KeyValuePair<string, DataElement?>> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        AddPairs(items);
    }

    public void AddRange(KeyValuePair<string, DataElement?>[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        AddPairs(items);
    }

    public void AddRange(IEnumerable<KeyValuePair<string, DataElement?>> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        AddPairs(items);
    }

    private void AddPairs(IEnumerable<KeyValuePair<string, DataElement?>> items)
    {
        foreach (var pair in items)
        {
            _values.Add(pair.Key, pair.Value);
        }

        MarkChanged();
    }

    public override DataType DataType => DataType.Object;

    public override int Count => _values.Count;

    public override IEnumerable<KeyValuePair<string, DataElement?>> GetDataPairs() => _values;

    public IEnumerator<KeyValuePair<string, DataElement?>> GetEnumerator() => _values.GetEnumerator();

    protected override IEnumerator EnumerateUntyped() => GetEnumerator();

    /// <summary>The member's element; the null element when the key is absent (nothing is stored then); no element
    /// when the member holds none. Setting adds or replaces the member in place.</summary>
    public override DataElement? this[string key]
    {
        get => _values.TryGetValue(key, out var element) ? element : NullElement.Instance;
        set
        {
            _values[key] = value;
            MarkChanged();
        }
    }

    public override bool ContainsKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void Add(string key, DataElement? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values.Add(key, value);
        MarkChanged();
    }

    public bool Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var removed = _values.Remove(key);
        MarkChanged();
        return removed;
    }

    public bool TryGetValue(string key, out DataElement? value) => _values.TryGetValue(key, out value);

    public ICollection<string> Keys => _values.Keys;

    public ICollection<DataElement?> Values => _values.Values;

    public bool IsReadOnly => false;

    public void Add(KeyValuePair<string, DataElement?> item) => Add(item.Key, item.Value);

    public void Clear()
    {
        _values.Clear();
        MarkChanged();
    }

    public bool Contains(KeyValuePair<string, DataElement?> item) => ((ICollection<KeyValuePair<string, DataElement?>>)_values).Contains(item);

    public void CopyTo(KeyValuePair<string, DataElement?>[] array, int arrayIndex) =>
        ((ICollection<KeyValuePair<string, DataElement?>>)_values).CopyTo(array, arrayIndex);

    public bool Remove(KeyValuePair<string, DataElement?> item)
    {
        var removed = ((ICollection<KeyValuePair<string, DataElement?>>)_values).Remove(item);
        MarkChanged();
        return removed;
    }

    /// <summary>When the other element is an object, adds each of its members whose key this object lacks; members
    /// already present keep their elements (nested objects are not merged). Any other element changes nothing.</summary>
    public override void Merge(DataElement? other)
    {
        if (other is not DataObject source)
        {
            return;
        }

        var added = false;
        foreach (var (key, value) in source._values)
        {
            if (_values.TryAdd(key, value))
            {
                added = true;
            }
        }

        if (added)
        {
            MarkChanged();
        }
    }
}
