using System.Collections;
using Mirlix.Foundation.Collections;

// The framework's own sums, maxima, folds, projections and shuffles. Their names are LINQ's, but their answers
// differ at the edges (integer sums wrap, the maximum of nothing is the type's lowest value, projections are eager),
// so they live apart: import this namespace on purpose, after the file's namespace declaration, so that these win
// over System.Linq in that file.
namespace Mirlix.Foundation.Linq;

public static class ICollectionExtensions
{
    /// <summary>A new list of the items of the target type, in order; null items are skipped.</summary>
    public static List<TTarget> OfType<TTarget>(this ICollection collection)
    {
        var result = new List<TTarget>();
        foreach (var item in collection)
        {
            if (item is TTarget target)
            {
                result.Add(target);
            }
        }

        return result;
    }

    /// <summary>A new list of the selected values, computed at once.</summary>
    public static List<TResult> Select<T, TResult>(this ICollection<T> collection, Func<T, TResult> selector)
    {
        var result = new List<TResult>(collection.Count);
        foreach (var item in collection)
        {
            result.Add(selector(item));
        }

        return result;
    }
}

public static class IListExtensions
{
    /// <summary>A shuffled copy; the list itself keeps its order.</summary>
    public static List<T> Shuffle<T>(this IList<T> list)
    {
        var copy = new List<T>(list);
        ListUtils.Shuffle(copy);
        return copy;
    }
}
