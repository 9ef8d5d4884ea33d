using System.Collections;

// Secondary orderings. ThenBy and ThenByDescending carry LINQ's names, so this namespace is imported on purpose.
namespace Mirlix.Foundation.Linq;

/// <summary>
/// A sequence sorted by a comparison when it is enumerated: each enumeration copies the source afresh and sorts the
/// copy (not stably). Further orderings break the ties of the current one.
/// </summary>
public class OrderedEnumerable<T> : IOrderedEnumerable<T>
{
    private readonly IEnumerable<T> _source;
    private readonly Comparison<T> _comparison;

    public OrderedEnumerable(IEnumerable<T> source, Comparison<T> comparison)
    {
        _source = source;
        _comparison = comparison;
    }

    public IOrderedEnumerable<T> CreateOrderedEnumerable<TKey>(Func<T, TKey> keySelector, IComparer<TKey>? comparer, bool descending)
    {
        var keys = comparer ?? Comparer<TKey>.Default;
        var current = _comparison;
        return new OrderedEnumerable<T>(_source, (a, b) =>
        {
            var c = current(a, b);
            if (c != 0)
            {
                return c;
            }

            return descending ? keys.Compare(keySelector(b), keySelector(a)) : keys.Compare(keySelector(a), keySelector(b));
        });
    }

    public IEnumerator<T> GetEnumerator()
    {
        var list = new List<T>(_source);
        list.Sort(_comparison);
        foreach (var item in list)
        {
            yield return item;
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

public static class OrderedEnumerable
{
    public static IOrderedEnumerable<T> ThenBy<T, TKey>(this IOrderedEnumerable<T> source, Func<T, TKey> keySelector) =>
        source.CreateOrderedEnumerable(keySelector, Comparer<TKey>.Default, false);

    public static IOrderedEnumerable<T> ThenByDescending<T, TKey>(this IOrderedEnumerable<T> source, Func<T, TKey> keySelector) =>
        source.CreateOrderedEnumerable(keySelector, Comparer<TKey>.Default, true);
}
