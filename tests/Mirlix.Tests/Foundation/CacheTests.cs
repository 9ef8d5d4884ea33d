/*
 * Checks the size-limited caches and the dictionaries that make or supply missing values. The
 * cache tests drive time by hand: _now feeds the shared ClockSource, because eviction weighs
 * requests against the age of an entry. A typical test fills a cache at time 10, moves _now on so
 * that the old entries can be evicted, and adds one more to trigger it. The dictionary tests need
 * no clock and look at what a read of a missing key returns and whether it is stored.
 */
using Mirlix.Foundation;
using Mirlix.Foundation.Collections;
using Mirlix.Foundation.Containers;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Foundation;

public sealed class CacheTests : IDisposable
{
    private readonly TestHost _host = new();
    /// <summary>
    /// Filled by the destroy callback of the caches from NewMap, in the order of eviction.
    /// </summary>
    private readonly List<string> _destroyed = new();
    private float _now = 10f;

    /// <summary>
    /// ClockSource is static, while xUnit builds a new instance for each test, so this points the
    /// clock at the new instance's field and time starts at 10 again. The function reads the field
    /// at each call, so setting _now is enough to move time.
    /// </summary>
    public CacheTests() => ClockSource.FrameSeconds = () => _now;

    public void Dispose() => _host.Dispose();

    private MapCache<string, string> NewMap(int max) => new(k => "v:" + k, v => _destroyed.Add(v), max);

    [Fact]
    public void The_rarely_requested_entry_is_evicted_and_destroyed()
    {
        var cache = NewMap(2);
        cache.Get("often", false);
        cache.Get("rare", false);
        // Time must move before the next addition, or the entries would count as made in the
        // current frame and could not be evicted. "often" has six requests by then and "rare" one.
        _now = 11f;
        for (var i = 0; i < 5; i++)
        {
            cache.Get("often", false);
        }

        cache.Get("third", false);

        Assert.Equal(new[] { "v:rare" }, _destroyed);
        Assert.Equal(2, cache.Count);
        Assert.True(cache.ContainsKey("often"));
        Assert.True(cache.ContainsKey("third"));
    }

    [Fact]
    public void Held_entries_and_entries_of_the_current_frame_are_never_evicted()
    {
        // The second argument of Get takes a hold on the entry. With a and b both held and c new,
        // nothing can leave, so the cache grows to 3 over its limit of 2.
        var cache = NewMap(2);
        cache.Get("a", true);
        cache.Get("b", true);
        _now = 12f;
        cache.Add("c");
        Assert.Equal(3, cache.Count);

        cache.ReleaseKey("a");
        cache.ReleaseKey("b");
        // Releasing makes entries eligible again, and the addition then evicts one of them: 3 + 1
        // - 1 = 3. The cache does not shrink to its limit in one go.
        cache.Add("d");
        Assert.Equal(3, cache.Count);
        Assert.Equal("v:a", Assert.Single(_destroyed));

        // "c" and "d" were made at the current time: infinite frequency, never a candidate.
        cache.ReleaseKey("b");
        Assert.Equal(3, cache.Count);
        cache.Add("e");
        Assert.Equal(4, cache.Count);
    }

    /// <summary>
    /// One object sits under two keys, and each key is held once. A single Release by value frees
    /// both, so the next addition can evict one. Their requests and age are equal, so the test does
    /// not say which of the two leaves.
    /// </summary>
    [Fact]
    public void Releasing_a_value_lowers_every_entry_that_holds_that_object()
    {
        var shared = new object();
        var cache = new MapCache<int, object>(_ => new object(), null, 2);
        cache.Add(1, shared);
        cache.Add(2, shared);
        cache.Get(1, true);
        cache.Get(2, true);
        _now = 20f;

        cache.Release(shared);
        cache.Add(3);

        Assert.Equal(2, cache.Count);
        Assert.False(cache.ContainsKey(1) && cache.ContainsKey(2));
    }

    /// <summary>
    /// Add on a key that exists keeps the first value, whether or not a new value is given, and
    /// does not run the factory. TryGetValue does not create a missing entry either, so made stays
    /// 0.
    /// </summary>
    [Fact]
    public void Lookups_do_not_count_as_requests_and_add_never_replaces()
    {
        var made = 0;
        var cache = new SortedCache<int, string>(k => { made++; return "made" + k; }, null, 2);
        cache.Add(1, "given");
        cache.Add(1);
        cache.Add(1, "other");
        Assert.True(cache.TryGetValue(1, out var value));
        Assert.Equal("given", value);
        Assert.False(cache.TryGetValue(9, out var missing));
        Assert.Null(missing);
        Assert.Equal(0, made);
        Assert.Equal("given", cache.Get(1, false));
    }

    /// <summary>
    /// All three keys have the same age and requests, so the key order decides: 3 goes, although 7
    /// was added first. The values are the keys as text, which lets the callback turn them back
    /// into numbers.
    /// </summary>
    [Fact]
    public void A_sorted_cache_evicts_the_smallest_of_equally_frequent_keys()
    {
        var gone = new List<int>();
        var cache = new SortedCache<int, string>(k => k.ToString(), v => gone.Add(int.Parse(v)), 3);
        cache.Add(7);
        cache.Add(3);
        cache.Add(5);
        _now = 11f;
        cache.Add(9);
        Assert.Equal(new[] { 3 }, gone);
    }

    [Fact]
    public void A_lowered_capacity_evicts_one_entry_at_the_next_addition()
    {
        var cache = NewMap(5);
        cache.Add("a");
        cache.Add("b");
        cache.Add("c");
        _now = 11f;
        // Lowering the limit removes nothing by itself. The next addition evicts one entry, so the
        // count is 3 + 1 - 1 = 3 and stays above the new limit of 1.
        cache.MaxSize = 1;
        cache.Add("d");
        Assert.Equal(3, cache.Count);
    }

    /// <summary>
    /// The factory's exception reaches the caller of Get, and the key stays absent even though a
    /// hold was asked for.
    /// </summary>
    [Fact]
    public void A_failing_factory_leaves_no_entry()
    {
        var cache = new MapCache<string, string>(_ => throw new InvalidOperationException("no"));
        Assert.Throws<InvalidOperationException>(() => cache.Get("k", true));
        Assert.False(cache.ContainsKey("k"));
    }
}

public sealed class MappingDictionaryTests
{
    /// <summary>
    /// Missing keys get the default as it is at the time of the read, so changing it from 5 to 8
    /// changes the answer for "x". If those reads had stored "x", the first AddIfMissing would
    /// return false. The second one keeps the stored 2.
    /// </summary>
    [Fact]
    public void Defaulting_dictionary_answers_its_current_default_without_storing_it()
    {
        var d = new DefaultingDictionary<string, int>(5) { ["a"] = 1 };
        Assert.Equal(1, d["a"]);
        Assert.Equal(5, d["x"]);
        d.Default = 8;
        Assert.Equal(8, d["x"]);
        Assert.False(d.ContainsKey("x"));
        Assert.True(d.AddIfMissing("x", 2));
        Assert.False(d.AddIfMissing(new KeyValuePair<string, int>("x", 3)));
        Assert.Equal(2, d["x"]);
    }

    [Fact]
    public void A_mapper_is_asked_on_every_miss_and_a_cached_mapper_only_once()
    {
        var calls = 0;
        var mapper = new DictionaryMapper<int, string>(k => { calls++; return "m" + k; });
        Assert.Equal("m1", mapper[1]);
        Assert.Equal("m1", mapper[1]);
        Assert.Equal(2, calls);
        Assert.Empty(mapper);

        // Both functions count into the same variable, so it is reset before the cached mapper is
        // tried.
        calls = 0;
        var cached = new CachedMapper<int, string>(k => { calls++; return "m" + k; });
        Assert.Equal("m1", cached[1]);
        Assert.Equal("m1", cached[1]);
        Assert.Equal(1, calls);
        Assert.True(cached.ContainsKey(1));

        // Without a function a missing key gives the default of the value type, null for string,
        // and no exception.
        Assert.Null(new DictionaryMapper<int, string>(null)[3]);
        Assert.Null(new CachedMapper<int, string>(null)[3]);
    }

    [Fact]
    public void Auto_dictionary_and_index_store_what_the_first_read_makes()
    {
        var auto = new AutoDictionary<string, List<int>>();
        var first = auto["k"];
        Assert.Same(first, auto["k"]);

        var index = new Index<string, int>();
        // Reading a missing key already stores an empty collection, which is why Add can be called
        // on the result and the values are still there later. Repeated reads of "colour" leave
        // just one key.
        Assert.Empty(index["colour"]);
        index["colour"].Add(3);
        index["colour"].Add(4);
        Assert.Equal(new[] { 3, 4 }, index["colour"]);
        Assert.Single(index);
    }
}
