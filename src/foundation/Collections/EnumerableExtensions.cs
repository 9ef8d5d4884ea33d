namespace Mirlix.Foundation.Collections;

/// <summary>Helpers over any sequence; each runs at once and walks the sequence once, in order.</summary>
public static class EnumerableExtensions
{
    /// <summary>Zero-based position of the first item that satisfies the predicate; -1 when none does.</summary>
    public static int FirstIndex<T>(this IEnumerable<T> source, Func<T, bool> predicate)
    {
        var index = 0;
        foreach (var item in source)
        {
            if (predicate(item))
            {
                return index;
            }

            index++;
        }

        return -1;
    }

    public static void ForEach<T>(this IEnumerable<T> source, Action<T> action)
    {
        foreach (var item in source)
        {
            action(item);
        }
    }

    /// <summary>hash = hash * 31 + item hash (0 for a null item), wrapping; 0 for an empty sequence.</summary>
    public static int CalculateHash<T>(this IEnumerable<T> source)
    {
        var hash = 0;
        foreach (var item in source)
        {
            hash = unchecked((hash * 31) + (item is null ? 0 : item.GetHashCode()));
        }

        return hash;
    }

    /// <summary>The first item of each group of items with equal keys, groups in the order of their first item.</summary>
    public static List<T> SelectDistinct<T, TKey>(this IEnumerable<T> source, Func<T, TKey> keySelector)
    {
        var seen = new HashSet<TKey>();
        var result = new List<T>();
        foreach (var item in source)
        {
            if (seen.Add(keySelector(item)))
            {
                result.Add(item);
            }
        }

        return result;
    }

    /// <summary>A defaulting dictionary of the selected values under their selected keys (a later key replaces an
    /// earlier value), answering the value type's default for a missing key.</summary>
    public static DefaultingDictionary<TKey, TValue> ToDefaultingDictionary<T, TKey, TValue>(
        this IEnumerable<T> source, Func<T, TKey> keySelector, Func<T, TValue> valueSelector)
        where TKey : notnull =>
        source.ToDefaultingDictionary(keySelector, valueSelector, default!);

    public static DefaultingDictionary<TKey, TValue> ToDefaultingDictionary<T, TKey, TValue>(
        this IEnumerable<T> source, Func<T, TKey> keySelector, Func<T, TValue> valueSelector, TValue defaultValue)
        where TKey : notnull
    {
        var result = new DefaultingDictionary<TKey, TValue>(defaultValue);
        foreach (var item in source)
        {
            result[keySelector(item)] = valueSelector(item);
        }

        return result;
    }

    public static DefaultingDictionary<TKey, T> ToDefaultingDictionary<T, TKey>(this IEnumerable<T> source, Func<T, TKey> keySelector)
        where TKey : notnull =>
        source.ToDefaultingDictionary(keySelector, item => item, default!);
}

/// <summary>In-place edits and random picks on lists.</summary>
public static class IListExtensions
{
    /// <summary>Removes every item that satisfies the predicate, visiting positions from the last down to 0.</summary>
    public static void RemoveAll<T>(this IList<T> list, Func<T, bool> predicate)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (predicate(list[i]))
            {
                list.RemoveAt(i);
            }
        }
    }

    /// <summary>An item drawn uniformly by the shared random generator.</summary>
    public static T GetRandomItem<T>(this IList<T> list)
    {
        if (list.Count == 0)
        {
            throw new InvalidOperationException("GetRandomItem needs a list with at least one item.");
        }

        return list[RandomSource.Shared.Next(list.Count)];
    }
}

public static class ListUtils
{
    /// <summary>Shuffles the list in place (Fisher-Yates from the end) with a fresh generator.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        var random = RandomSource.Create();
        var n = list.Count;
        while (n > 1)
        {
            var k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}

public static class DictionaryExtensions
{
    /// <summary>A new dictionary of every pair whose key the subtrahend does not contain.</summary>
    public static Dictionary<TKey, TValue> Minus<TKey, TValue, TOther>(this IDictionary<TKey, TValue> dictionary, IDictionary<TKey, TOther> subtrahend)
        where TKey : notnull
    {
        var result = new Dictionary<TKey, TValue>();
        foreach (var pair in dictionary)
        {
            if (!subtrahend.ContainsKey(pair.Key))
            {
                result.Add(pair.Key, pair.Value);
            }
        }

        return result;
    }
}

public static class DoubleExtensions
{
    /// <summary>Population standard deviation; 0 for an empty list.</summary>
    public static double StandardDeviation(this IList<double> values)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sum = 0.0;
        foreach (var v in values)
        {
            sum += v;
        }

        var mean = sum / values.Count;
        var squares = 0.0;
        foreach (var v in values)
        {
            squares += (v - mean) * (v - mean);
        }

        return Math.Sqrt(squares / values.Count);
    }
}

/// <summary>Invokes optional callbacks: nothing happens when the callback is absent.</summary>
public static class ActionExtensions
{
    public static void SafeFire(this Action? action) => action?.Invoke();

    public static void SafeFire<T>(this Action<T>? action, T arg) => action?.Invoke(arg);

    public static void SafeFire<T1, T2>(this Action<T1, T2>? action, T1 arg1, T2 arg2) => action?.Invoke(arg1, arg2);

    public static void SafeFire<T1, T2, T3>(this Action<T1, T2, T3>? action, T1 arg1, T2 arg2, T3 arg3) =>
        action?.Invoke(arg1, arg2, arg3);
}
