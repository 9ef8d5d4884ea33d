/*
 * Pins the answers of the collection, random and callback extension methods at their edges:
 * overflow, empty and null input, duplicates and order. Each test calls one extension on a small
 * literal and compares the result. xUnit builds the class anew for each test case, so each gets
 * its own TestHost, disposed afterwards. The shuffle and random-pick tests also replace the static
 * generators in RandomSource.
 */
using Mirlix.Foundation;
using Mirlix.Foundation.Collections;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Foundation;

// Imported inside the namespace so the framework's sequence helpers win over System.Linq here.
using Mirlix.Foundation.Linq;

public sealed class CollectionHelperTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Integer_sums_wrap_and_empty_answers_are_neutral()
    {
        // int.MaxValue + 1 wraps to int.MinValue. System.Linq's Sum would throw OverflowException,
        // so this also shows which extension the call binds to.
        Assert.Equal(int.MinValue, new[] { int.MaxValue, 1 }.Sum());
        Assert.Equal(int.MinValue, new[] { "a", "b" }.Sum(s => s == "a" ? int.MaxValue : 1));
        Assert.Equal(0, Array.Empty<int>().Sum());
        // System.Linq's Max throws on an empty int array. Here the lowest int comes back, so a
        // caller can't tell an empty input from one holding only int.MinValue.
        Assert.Equal(int.MinValue, Array.Empty<int>().Max());
        Assert.Equal(int.MinValue, Array.Empty<string>().Max(s => s.Length));
        Assert.Equal(-double.MaxValue, Array.Empty<double>().Max());
        Assert.Equal(7, new[] { 3, 7, -2 }.Max());
        Assert.Equal(3, new[] { "a", "abc" }.Max(s => s.Length));
    }

    [Fact]
    public void A_nan_never_becomes_the_maximum()
    {
        Assert.Equal(2.0, new[] { double.NaN, 2.0, double.NaN }.Max());
        // With nothing but NaN the answer equals that for an empty array, where System.Linq would
        // return NaN.
        Assert.Equal(-double.MaxValue, new[] { double.NaN }.Max());
    }

    [Fact]
    public void Aggregate_folds_left_and_gives_the_seed_for_nothing()
    {
        // The brackets expose the order: the seed s takes 1 to give (s1), then 2 to give ((s1)2).
        Assert.Equal("((s1)2)", new[] { 1, 2 }.Aggregate("s", (acc, i) => "(" + acc + i + ")"));
        Assert.Equal("s", Array.Empty<int>().Aggregate("s", (acc, i) => acc + i));
    }

    [Fact]
    public void OfType_skips_nulls_and_other_types_and_select_is_eager()
    {
        var mixed = new List<object?> { 1, "two", null, 3 };
        Assert.Equal(new[] { 1, 3 }, mixed.OfType<int>());

        var calls = 0;
        var selected = new List<int> { 1, 2 }.Select(i => { calls++; return i * 10; });
        // Read before selected is enumerated, so the count of 2 proves the selector ran inside the
        // call. A lazy Select would still show 0.
        Assert.Equal(2, calls);
        Assert.Equal(new[] { 10, 20 }, selected);
    }

    /// <summary>
    /// The hash starts at 0 and takes hash * 31 + item: for 1, 2 that is 0 * 31 + 1 = 1, then 1 *
    /// 31 + 2 = 33.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 1, 2 }, 33)]
    [InlineData(new[] { 5 }, 5)]
    public void CalculateHash_combines_by_31(int[] items, int expected) =>
        Assert.Equal(expected, items.CalculateHash());

    [Fact]
    public void CalculateHash_counts_a_null_as_zero_and_wraps()
    {
        Assert.Equal(0, new string?[] { null }.CalculateHash());
        // Wraps to 2147483618 as a 32-bit pattern, a negative int. The unchecked is needed because
        // the compiler rejects a constant expression that overflows.
        Assert.Equal(unchecked((int.MaxValue * 31) + 1), new[] { int.MaxValue, 1 }.CalculateHash());
    }

    [Fact]
    public void FirstIndex_finds_the_first_match_or_minus_one()
    {
        Assert.Equal(0, new[] { 4, 4 }.FirstIndex(i => i == 4));
        Assert.Equal(2, new[] { 1, 2, 3, 3 }.FirstIndex(i => i == 3));
        Assert.Equal(-1, new[] { 1 }.FirstIndex(i => i == 9));
    }

    [Fact]
    public void SelectDistinct_keeps_the_first_of_each_key_in_first_seen_order()
    {
        var words = new[] { "bee", "ant", "bat", "cow", "ape" };
        // The keys are b, a, b, c, a, so bat and ape are dropped as repeats.
        Assert.Equal(new[] { "bee", "ant", "cow" }, words.SelectDistinct(w => w[0]));
    }

    [Fact]
    public void ToDefaultingDictionary_lets_later_keys_win_and_carries_the_default()
    {
        var d = new[] { "a1", "b2", "a3" }.ToDefaultingDictionary(s => s[0], s => s[1] - '0', -1);
        Assert.Equal(3, d['a']);
        Assert.Equal(-1, d['z']);
        // Without a default argument a missing key reads as the value type's own default: null for
        // string, 0 for int.
        Assert.Null(new[] { "x" }.ToDefaultingDictionary(s => s.Length)[5]);
        Assert.Equal(0, new[] { "x" }.ToDefaultingDictionary(s => s, s => s.Length)["none"]);
    }

    [Theory]
    [InlineData(new[] { 1, 2 }, "[1,2]")]
    [InlineData(new int[0], "[]")]
    [InlineData(new[] { 7 }, "[7]")]
    public void ArrayString_writes_the_bracketed_form(int[] items, string expected) =>
        Assert.Equal(expected, new List<int>(items).ArrayString());

    [Fact]
    public void ArrayString_writes_null_for_an_absent_list_or_item()
    {
        List<string>? none = null;
        Assert.Equal("null", none.ArrayString());
        Assert.Equal("[a,null,b]", new List<string?> { "a", null, "b" }.ArrayString());
    }

    [Fact]
    public void Clone_copies_each_item_and_keeps_null_entries()
    {
        var original = new Record("x");
        var source = new List<Record?> { original, null, new Record(null) };

        var copy = source.Clone();

        Assert.Equal(3, copy.Count);
        Assert.NotSame(original, copy[0]);
        Assert.Equal("x", copy[0]!.Name);
        Assert.Null(copy[1]);
        Assert.Null(copy[2]);
    }

    [Fact]
    public void RemoveAll_removes_adjacent_matches()
    {
        // Declared as IList because List has its own RemoveAll, which would win over the
        // extension. The adjacent 2, 2 catches a loop that skips the item sliding into a removed
        // slot.
        IList<int> list = new List<int> { 1, 2, 2, 3, 2 };
        list.RemoveAll(i => i == 2);
        Assert.Equal(new[] { 1, 3 }, list);
    }

    [Fact]
    public void Shuffle_copies_and_follows_the_injected_generator()
    {
        var list = new List<int> { 1, 2, 3, 4, 5, 6, 7, 8 };
        // Each call of the factory gives a fresh generator with the same seed, which is why two
        // shuffles of the same list must agree.
        RandomSource.Create = () => new Random(42);

        var first = list.Shuffle();
        var second = list.Shuffle();

        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, list);
        Assert.Equal(first, second);
        Assert.Equal(list, first.Order());
        Assert.NotEqual(list, first);
    }

    [Fact]
    public void Random_picks_follow_the_shared_generator_and_refuse_an_empty_list()
    {
        var list = new List<string> { "a", "b", "c", "d" };
        RandomSource.Shared = new Random(7);
        var picks = Enumerable.Range(0, 10).Select(_ => list.GetRandomItem()).ToList();
        // Picks advance the one shared generator, so it must be seeded again to replay the same
        // ten.
        RandomSource.Shared = new Random(7);
        var again = Enumerable.Range(0, 10).Select(_ => list.GetRandomItem()).ToList();

        Assert.Equal(picks, again);
        Assert.Throws<InvalidOperationException>(() => new List<int>().GetRandomItem());
    }

    [Fact]
    public void Minus_keeps_pairs_whose_key_the_subtrahend_lacks()
    {
        // Only keys count: b goes although its values differ, 2 against 9.
        var result = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }.Minus(new Dictionary<string, int> { ["b"] = 9 });
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, result);
    }

    [Fact]
    public void StandardDeviation_is_the_population_form()
    {
        // The mean is 5 and the squared deviations add up to 32; 32 / 8 = 4, whose root is 2.
        // Dividing by 7, the sample form, would give about 2.14.
        Assert.Equal(2.0, new List<double> { 2, 4, 4, 4, 5, 5, 7, 9 }.StandardDeviation(), 12);
        Assert.Equal(0.0, new List<double>().StandardDeviation());
    }

    [Fact]
    public void SafeFire_runs_a_set_callback_and_ignores_an_absent_one()
    {
        var seen = new List<string>();
        Action? none = null;
        Action<int, int, int>? three = (a, b, c) => seen.Add($"{a}{b}{c}");
        none.SafeFire();
        ((Action<int>?)null).SafeFire(1);
        three.SafeFire(1, 2, 3);
        Assert.Equal(new[] { "123" }, seen);
    }

    private sealed class Record(string? name) : ICloneable
    {
        public string? Name { get; } = name;

        // A record without a name has nothing to copy and clones to nothing.
        public object Clone() => Name is null ? null! : new Record(Name);
    }
}
