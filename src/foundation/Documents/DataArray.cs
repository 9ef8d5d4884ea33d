using System.Collections;

namespace Mirlix.Foundation.Documents;

/// <summary>A JSON array: elements in order. Lookups by key answer the null element.</summary>
public class DataArray : DataElement, IList<DataElement?>
{
    private readonly List<DataElement?> _list = new();

    public DataArray()
    {
    }

    /// <summary>An array of the given elements; an absent array adds nothing.</summary>
    public DataArray(DataElement?[]? items)
    {
        if (items is not null)
        {
            _list.AddRange(items);
        }
    }

    /// <summary>An array copied item by item from the sequence, absent items included.</summary>
    public DataArray(IEnumerable<DataElement?> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        _list.AddRange(items);
    }

    public override DataType DataType => DataType.Array;

    public override int Count => _list.Count;

    public IEnumerator<DataElement?> GetEnumerator() => _list.GetEnumerator();

    protected override IEnumerator EnumerateUntyped() => GetEnumerator();

    /// <summary>The element at a position; a position outside the list raises the list's range error.</summary>
    public override DataElement? this[int index]
    {
        get => _list[index];
        set
        {
            _list[index] = value;
            MarkChanged();
        }
    }

    /// <summary>Appends an element; an absent element is ignored.</summary>
    public void Add(DataElement? item)
    {
        if (item is null)
        {
            return;
        }

        _list.Add(item);
        MarkChanged();
    }

    public void AddRange(DataElement?[]? items) => AddRange((IEnumerable<DataElement?>?)items);

    /// <summary>Appends every present element; an absent argument is ignored.</summary>
    public void AddRange(IEnumerable<DataElement?>? items)
    {
        if (items is null)
        {
            return;
        }

        foreach (var item in items)
        {
            Add(item);
        }
    }

    public int IndexOf(DataElement? item) => _list.FindIndex(e => ReferenceEquals(e, item));

    public void Insert(int index, DataElement? item)
    {
        _list.Insert(index, item);
        MarkChanged();
    }

    public void RemoveAt(int index)
    {
        _list.RemoveAt(index);
        MarkChanged();
    }

    public bool IsReadOnly => false;

    public void Clear()
    {
        _list.Clear();
        MarkChanged();
    }

    /// <summary>Whether this very element is in the array (by identity).</summary>
    public bool Contains(DataElement? item) => IndexOf(item) >= 0;

    public void CopyTo(DataElement?[] array, int arrayIndex) => _list.CopyTo(array, arrayIndex);

    public bool Remove(DataElement? item)
    {
        var index = IndexOf(item);
        if (index < 0)
        {
            return false;
        }

        RemoveAt(index);
        return true;
    }
}
