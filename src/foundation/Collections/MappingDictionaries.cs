namespace Mirlix.Foundation.Collections;

/// <summary>A dictionary whose read of a missing key answers <see cref="Default"/> without storing it.</summary>
public class DefaultingDictionary<TKey, TValue> : Dictionary<TKey, TValue>
    where TKey : notnull
{
    private TValue _default;

    public DefaultingDictionary(TValue defaultValue) => _default = defaultValue;

    public DefaultingDictionary(TValue defaultValue, IEqualityComparer<TKey>? comparer)
        : base(comparer) => _default = defaultValue;

    /// <summary>The answer for a missing key.</summary>
    public TValue Default
    {
        get => _default;
        set => _default = value;
    }

    public new TValue this[TKey key]
    {
        get => TryGetValue(key, out var value) ? value : _default;
        set => base[key] = value;
    }

    /// <summary>Stores the value only when the key is absent; true when stored.</summary>
    public bool AddIfMissing(TKey key, TValue value) => TryAdd(key, value);

    public bool AddIfMissing(KeyValuePair<TKey, TValue> pair) => TryAdd(pair.Key, pair.Value);
}

/// <summary>A dictionary whose read of a missing key answers the mapper's value for it, computed on every read.</summary>
public class DictionaryMapper<TKey, TValue> : Dictionary<TKey, TValue>
    where TKey : notnull
{
    private readonly Func<TKey, TValue> _mapper;

    public DictionaryMapper(Func<TKey, TValue>? mapper) => _mapper = mapper ?? (_ => default!);

    public new TValue this[TKey key]
    {
        get => TryGetValue(key, out var value) ? value : _mapper(key);
        set => base[key] = value;
    }
}

/// <summary>A dictionary whose read of a missing key stores and answers a value made by its factory.</summary>
public class AutoDictionary<TKey, TValue> : Dictionary<TKey, TValue>
    where TKey : notnull
{
    private readonly Func<TKey, TValue> _factory;

    /// <summary>Makes missing values with the value type's parameterless constructor, ignoring the key.</summary>
    public AutoDictionary()
        : this(_ => Activator.CreateInstance<TValue>())
    {
    }

    public AutoDictionary(Func<TKey, TValue> factory) => _factory = factory ?? throw new ArgumentNullException(nameof(factory));

    public new TValue this[TKey key]
    {
        get
        {
            if (TryGetValue(key, out var value))
            {
                return value;
            }

            value = _factory(key);
            base[key] = value;
            return value;
        }

        set => base[key] = value;
    }
}

/// <summary>A dictionary whose read of a missing key stores and answers the mapper's value for it; an absent mapper
/// answers the empty value.</summary>
public class CachedMapper<TKey, TValue> : AutoDictionary<TKey, TValue>
    where TKey : notnull
{
    public CachedMapper(Func<TKey, TValue>? mapper)
        : base(mapper ?? (_ => default!))
    {
    }
}
