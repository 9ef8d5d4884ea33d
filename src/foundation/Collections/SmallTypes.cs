using System.Diagnostics;

namespace Mirlix.Foundation.Collections;

/// <summary>A plain pair of values; equality and hash are those of the object (identity).</summary>
public class Pair<TFirst, TSecond>
{
    public TFirst First = default!;
    public TSecond Second = default!;

    public Pair()
    {
    }

    public Pair(TFirst first, TSecond second)
    {
        First = first;
        Second = second;
    }
}

/// <summary>A pair of texts. Its hash combines both texts, but equality stays identity, so two pairs with equal
/// texts are different keys.</summary>
public class StringPair
{
    public string First = null!;
    public string Second = null!;

    public StringPair()
    {
    }

    public StringPair(string first, string second)
    {
        First = first;
        Second = second;
    }

    // Equality is identity on purpose.
    public override int GetHashCode() => (First?.GetHashCode() ?? 0) ^ (Second?.GetHashCode() ?? 0);
}

/// <summary>Keeps objects alive for its own lifetime.</summary>
public interface IRetainer
{
    void Retain(object item);
}

public interface IRetainer<in T>
{
    void Retain(T item);
}

/// <summary>Holds every retained object (once each) for as long as the retainer lives, which is how a subscriber
/// ties a weakly subscribed handler to its own life.</summary>
public class Retainer : IRetainer
{
    private readonly List<object> _objects = new();

    /// <summary>Adds the object unless an equal one is already held; nothing is ever removed.</summary>
    public void Retain(object item)
    {
        if (!_objects.Contains(item))
        {
            _objects.Add(item);
        }
    }
}

public class Retainer<T> : Retainer, IRetainer<T>
    where T : notnull
{
    public void Retain(T item) => base.Retain(item);
}

/// <summary>The change callback of observable collections.</summary>
public delegate void CollectionChangedEventHandler<T>(object sender, CollectionAction action, ICollection<T>? newItems, ICollection<T>? oldItems);

public enum CollectionAction
{
    Add = 0,
    Move = 1,
    Remove = 2,
    Replace = 3,
    Reset = 4,
}

/// <summary>A named stopwatch; the owner sets the id and starts, reads and stops the watch.</summary>
public class StopwatchObject
{
    // Field names as stored by the owners.
    public Stopwatch stopwatch = new();
    public string id = string.Empty;
}
