namespace Mirlix.Foundation.Collections;

/// <summary>Copies and log texts of collections.</summary>
public static class ICollectionExtensions
{
    /// <summary>A new list of each item's own clone, in order; a null item, or an item whose clone is null, gives a
    /// null entry.</summary>
    public static List<T> Clone<T>(this ICollection<T> collection)
        where T : ICloneable?
    {
        var result = new List<T>(collection.Count);
        foreach (var item in collection)
        {
            result.Add(item is null ? item : (T)item.Clone()!);
        }

        return result;
    }

    /// <summary>"[" + the items' texts separated by "," + "]": "[]" when empty, "null" for an absent collection, and
    /// "null" for an absent item.</summary>
    public static string ArrayString<T>(this ICollection<T>? collection)
    {
        if (collection is null)
        {
            return "null";
        }

        if (collection.Count == 0)
        {
            return "[]";
        }

        var text = new System.Text.StringBuilder("[");
        foreach (var item in collection)
        {
            text.Append(item?.ToString() ?? "null").Append(',');
        }

        text[^1] = ']';
        return text.ToString();
    }
}
