namespace Mirlix.Foundation.Collections;

/// <summary>A bounded cache of values made on demand, with reference counts that protect values in use.</summary>
public interface ICache<TKey, TValue>
    where TKey : notnull
{
    void Add(TKey key);

    void Add(TKey key, TValue value);

    TValue Get(TKey key, bool retain);

    void Release(TKey key);

    void Release(TValue value);

    bool ContainsKey(TKey key);

    bool TryGetValue(TKey key, out TValue value);
}

/// <summary>A cache over a hash dictionary.</summary>
public sealed class MapCache<TKey, TValue> : Cache<TKey, TValue>
    where TKey : notnull
{
    public MapCache(Func<TKey, TValue> factory)
        : this(factory, null, DefaultMaxSize)
    {
    }

    public MapCache(Func<TKey, TValue> factory, Action<TValue>? destroyer)
        : this(factory, destroyer, DefaultMaxSize)
    {
    }

    public MapCache(Func<TKey, TValue> factory, Action<TValue>? destroyer, int maxSize)
        : base(new Dictionary<TKey, CacheEntry>(), factory, destroyer, maxSize)
    {
    }
}

/// <summary>A cache over a dictionary sorted by ascending key, so among equal candidates the smallest key goes.</summary>
public sealed class SortedCache<TKey, TValue> : Cache<TKey, TValue>
    where TKey : notnull
{
    public SortedCache(Func<TKey, TValue> factory)
        : this(factory, null, DefaultMaxSize)
    {
    }

    public SortedCache(Func<TKey, TValue> factory, Action<TValue>? destroyer)
        : this(factory, destroyer, DefaultMaxSize)
    {
    }

    public SortedCache(Func<TKey, TValue> factory, Action<TValue>? destroyer, int maxSize)
        : base(new SortedDictionary<TKey, CacheEntry>(), factory, destroyer, maxSize)
    {
    }
}
