// The framework's own sums, maxima, folds, projections and shuffles. Their names are LINQ's, but their answers
// differ at the edges (integer sums wrap, the maximum of nothing is the type's lowest value, projections are eager),
// so they live apart: import this namespace on purpose, after the file's namespace declaration, so that these win
// over System.Linq in that file.
namespace Mirlix.Foundation.Linq;

public static class EnumerableExtensions
{
    /// <summary>The sum, wrapping on overflow; 0 for an empty sequence.</summary>
    public static int Sum(this IEnumerable<int> source)
    {
        var sum = 0;
        foreach (var value in source)
        {
            sum = unchecked(sum + value);
        }

        return sum;
    }

    /// <summary>The sum of the selected values, wrapping on overflow; 0 for an empty sequence.</summary>
    public static int Sum<T>(this IEnumerable<T> source, Func<T, int> selector)
    {
        var sum = 0;
        foreach (var item in source)
        {
            sum = unchecked(sum + selector(item));
        }

        return sum;
    }

    /// <summary>The largest value; <see cref="int.MinValue"/> for an empty sequence.</summary>
    public static int Max(this IEnumerable<int> source)
    {
        var max = int.MinValue;
        foreach (var value in source)
        {
            if (value > max)
            {
                max = value;
            }
        }

        return max;
    }

    /// <summary>The largest value; -<see cref="double.MaxValue"/> for an empty sequence; NaN never wins.</summary>
    public static double Max(this IEnumerable<double> source)
    {
        var max = -double.MaxValue;
        foreach (var value in source)
        {
            if (value > max)
            {
                max = value;
            }
        }

        return max;
    }

    /// <summary>The largest selected value; <see cref="int.MinValue"/> for an empty sequence.</summary>
    public static int Max<T>(this IEnumerable<T> source, Func<T, int> selector)
    {
        var max = int.MinValue;
        foreach (var item in source)
        {
            var value = selector(item);
            if (value > max)
            {
                max = value;
            }
        }

        return max;
    }

    /// <summary>The left fold; the seed for an empty sequence.</summary>
    public static TAccumulate Aggregate<T, TAccumulate>(this IEnumerable<T> source, TAccumulate seed, Func<TAccumulate, T, TAccumulate> func)
    {
        var accumulator = seed;
        foreach (var item in source)
        {
            accumulator = func(accumulator, item);
        }

        return accumulator;
    }
}
