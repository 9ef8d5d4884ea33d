namespace Mirlix.Foundation.Collections;

/// <summary>
/// Base of the caches. A value is made by the factory on its first request; when an addition finds the cache at
/// capacity, the unheld entry with the lowest request frequency (requests per second since it was made) is evicted
/// and handed to the destroyer. Entries made in the current frame and entries still held are never evicted; when no
/// entry can go, the cache grows past its capacity.
/// </summary>
public abstract class Cache<TKey, TValue> : ICache<TKey, TValue>
    where TKey : notnull
{
    public const int DefaultMaxSize = 20;

    private readonly IDictionary<TKey, CacheEntry> _data;
    private readonly Func<TKey, TValue> _factory;
    private readonly Action<TValue> _destroyer;
    private int _maxSize;

    protected Cache(IDictionary<TKey, CacheEntry> data, Func<TKey, TValue> factory, Action<TValue>? destroyer, int maxSize)
    {
        _data = data;
        _factory = factory ?? throw new ArgumentNullException(nameof(factory));
        _destroyer = destroyer ?? (_ => { });
        _maxSize = maxSize;
    }

    /// <summary>The capacity; a lower value takes effect at the next addition.</summary>
    public int MaxSize
    {
        get => _maxSize;
        set => _maxSize = value;
    }

    /// <summary>Number of entries held.</summary>
    public int Count => _data.Count;

    public virtual void Add(TKey key)
    {
        if (_data.ContainsKey(key))
        {
            return;
        }

        EvictIfFull();
        _data[key] = new CacheEntry(_factory(key), 0);
    }

    public virtual void Add(TKey key, TValue value)
    {
        if (_data.ContainsKey(key))
        {
            return;
        }

        EvictIfFull();
        _data[key] = new CacheEntry(value, 0);
    }

    public virtual TValue Get(TKey key, bool retain)
    {
        if (_data.TryGetValue(key, out var entry))
        {
            entry.IncRequestCount();
            if (retain)
            {
                entry.Retain();
            }

            return entry.Value;
        }

        EvictIfFull();
        var value = _factory(key);
        _data[key] = new CacheEntry(value, retain ? 1 : 0);
        return value;
    }

    public virtual void Release(TKey key) => ReleaseKey(key);

    public virtual void Release(TValue value) => ReleaseValue(value);

    /// <summary>The key's reference count goes down by 1; an absent key is ignored. (Unambiguous when the key and
    /// value types are the same.)</summary>
    public void ReleaseKey(TKey key)
    {
        if (_data.TryGetValue(key, out var entry))
        {
            entry.Release();
        }
    }

    /// <summary>Every entry holding that very object goes down by 1.</summary>
    public void ReleaseValue(TValue value)
    {
        foreach (var entry in _data.Values)
        {
            if (ReferenceEquals(entry.Value, value) || (typeof(TValue).IsValueType && EqualityComparer<TValue>.Default.Equals(entry.Value, value)))
            {
                entry.Release();
            }
        }
    }

    public virtual bool ContainsKey(TKey key) => _data.ContainsKey(key);

    public virtual bool TryGetValue(TKey key, out TValue value)
    {
        if (_data.TryGetValue(key, out var entry))
        {
            value = entry.Value;
            return true;
        }

        value = default!;
        return false;
    }

    private void EvictIfFull()
    {
        if (_data.Count < _maxSize)
        {
            return;
        }

        var found = false;
        var bestKey = default(TKey)!;
        CacheEntry? best = null;
        var bestFrequency = float.MaxValue;
        foreach (var pair in _data)
        {
            var entry = pair.Value;
            if (!entry.ReadyForGabage)
            {
                continue;
            }

            var frequency = entry.RequestFrequency;
            if (frequency < bestFrequency)
            {
                found = true;
                bestKey = pair.Key;
                best = entry;
                bestFrequency = frequency;
            }
        }

        if (!found)
        {
            return;
        }

        if (best!.Value is not null)
        {
            _destroyer(best.Value);
        }

        _data.Remove(bestKey);
    }

    /// <summary>One cached value with its reference and request counts and the frame time it was made.</summary>
    public sealed class CacheEntry
    {
        private readonly TValue _value;
        private readonly float _creationTime;
        private int _refCount;
        private int _requestCount;

        public CacheEntry(TValue value, int refCount)
        {
            _value = value;
            _refCount = refCount;
            _requestCount = 1;
            _creationTime = ClockSource.Now;
        }

        public TValue Value => _value;

        public int RequestCount => _requestCount;

        /// <summary>True when no one holds the entry (reference count exactly 0).</summary>
        public bool ReadyForGabage => _refCount == 0;

        /// <summary>Requests per second since the entry was made; infinite in the frame it was made.</summary>
        public float RequestFrequency => _requestCount / (ClockSource.Now - _creationTime);

        public void IncRequestCount() => _requestCount++;

        public void Retain() => _refCount++;

        public void Release() => _refCount--;
    }
}
