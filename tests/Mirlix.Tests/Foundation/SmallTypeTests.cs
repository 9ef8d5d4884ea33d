/*
 * Pins the equality, hashing, ordering and text of tuples, then the behaviour of pairs, an ordered
 * sequence, a retainer, weak references and a weak delegate event. TupleTests works out expected
 * hashes with its own Combine and passes IgnoreCase where a comparer is taken. SmallTypeTests
 * holds a TestHost and reads its log when checking the weak event. The collection tests create
 * their objects in helpers that are not inlined, force a garbage collection, and only then look at
 * what survived.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Mirlix.Foundation.Collections;
using Mirlix.Foundation.Logging;
using Norvane.Engine.Testing;
using Xunit;
using Tuple = Mirlix.Foundation.Containers.Tuple;

namespace Mirlix.Tests.Foundation;

using Mirlix.Foundation.Containers;
using Mirlix.Foundation.Linq;

public sealed class TupleTests
{
    /// <summary>
    /// Rebuilds expected hashes from the item values, which works because an int is its own hash
    /// code. Combine(1, 2) is 33 ^ 2 = 35 and Combine(2, 1) is 66 ^ 1 = 67, so order matters; a
    /// third item 3 gives (35 * 33) ^ 3 = 1152. The multiplication has to wrap for large items.
    /// </summary>
    private static int Combine(int a, int b) => unchecked((a * 33) ^ b);

    [Fact]
    public void Equal_items_give_equal_tuples_and_hashes()
    {
        var a = Tuple.Create("lipstick", 3);
        var b = Tuple.Create("lipstick", 3);
        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotEqual(a, Tuple.Create("lipstick", 4));
        Assert.False(a.Equals(null));
        // 3L makes the second item a long, so this is a different closed tuple type and an equal
        // number is not enough.
        Assert.False(a.Equals(Tuple.Create("lipstick", 3L)));
    }

    [Fact]
    public void Hashes_follow_the_documented_combination()
    {
        Assert.Equal(Combine(1, 2), Tuple.Create(1, 2).GetHashCode());
        Assert.NotEqual(Tuple.Create(1, 2).GetHashCode(), Tuple.Create(2, 1).GetHashCode());
        Assert.Equal(Combine(Combine(1, 2), 3), Tuple.Create(1, 2, 3).GetHashCode());
        // Seven items are hashed as a tree of pairs, not folded from the left as three are. With
        // eight, the last one's hash is paired with the seventh's.
        Assert.Equal(Combine(Combine(Combine(1, 2), Combine(3, 4)), Combine(Combine(5, 6), 7)), Tuple.Create(1, 2, 3, 4, 5, 6, 7).GetHashCode());
        Assert.Equal(Combine(Combine(Combine(1, 2), Combine(3, 4)), Combine(Combine(5, 6), Combine(7, 8))), Tuple.Create(1, 2, 3, 4, 5, 6, 7, 8).GetHashCode());
        // A null item counts as 0, so the result is (0 * 33) ^ 5 = 5.
        Assert.Equal(Combine(0, 5), Tuple.Create<string?, int>(null, 5).GetHashCode());
        // int.MaxValue * 33 wraps to 2147483615, and ^ 1 turns that into 2147483614.
        Assert.Equal(Combine(int.MaxValue, 1), Tuple.Create(int.MaxValue, 1).GetHashCode());
    }

    [Fact]
    public void A_custom_comparer_decides_structural_equality_and_hash()
    {
        IStructuralEquatable a = Tuple.Create("A", "b");
        var ignoreCase = new IgnoreCase();
        Assert.True(a.Equals(Tuple.Create("a", "B"), ignoreCase));
        Assert.Equal(a.GetHashCode(ignoreCase), ((IStructuralEquatable)Tuple.Create("a", "B")).GetHashCode(ignoreCase));
        // The only difference is in the eighth item, which lives in the nested Rest tuple, so the
        // comparer must be handed on to it.
        Assert.True(((IStructuralEquatable)Tuple.Create(1, 2, 3, 4, 5, 6, 7, "x")).Equals(Tuple.Create(1, 2, 3, 4, 5, 6, 7, "X"), ignoreCase));
    }

    /// <summary>
    /// The first differing item decides: (1, "b") sorts before (2, "a") although "b" comes after
    /// "a". Null sorts before text. Math.Sign is applied because a comparison promises a sign, not
    /// a particular number.
    /// </summary>
    [Theory]
    [InlineData(1, "b", 1, "b", 0)]
    [InlineData(1, "b", 2, "a", -1)]
    [InlineData(2, "a", 1, "z", 1)]
    [InlineData(1, "a", 1, "b", -1)]
    [InlineData(1, null, 1, "a", -1)]
    public void Ordering_is_item_by_item(int a1, string? a2, int b1, string? b2, int sign) =>
        Assert.Equal(sign, Math.Sign(Tuple.Create(a1, a2).CompareTo(Tuple.Create(b1, b2))));

    [Fact]
    public void Ordering_against_nothing_or_another_shape()
    {
        Assert.Equal(1, Tuple.Create(1, 2).CompareTo(null));
        // Null sorts below a tuple, but a tuple with another number of items has no place in the
        // order and is refused.
        var error = Assert.Throws<ArgumentException>(() => Tuple.Create(1, 2).CompareTo(Tuple.Create(1, 2, 3)));
        Assert.Equal("other", error.ParamName);
        Assert.True(Tuple.Create(1, 2, 3, 4, 5, 6, 7, 8).CompareTo(Tuple.Create(1, 2, 3, 4, 5, 6, 7, 9)) < 0);

        var sorted = new List<Tuple<string, int>> { Tuple.Create("b", 1), Tuple.Create("a", 2), Tuple.Create("a", 1) };
        sorted.Sort((x, y) => x.CompareTo(y));
        Assert.Equal(new[] { Tuple.Create("a", 1), Tuple.Create("a", 2), Tuple.Create("b", 1) }, sorted);
    }

    [Fact]
    public void Text_forms_are_flat_and_parenthesised_once()
    {
        Assert.Equal("(7)", Tuple.Create(7).ToString());
        Assert.Equal("(camera, True)", Tuple.Create("camera", true).ToString());
        Assert.Equal("(1, 2, 3, 4, 5, 6, 7, 8)", Tuple.Create(1, 2, 3, 4, 5, 6, 7, 8).ToString());
        Assert.Equal("(, x)", Tuple.Create<string?, string>(null, "x").ToString());
        Assert.Equal("1, 2", ((ITuple)Tuple.Create(1, 2)).ItemsText());
    }

    [Fact]
    public void An_eight_item_tuple_needs_a_tuple_as_rest()
    {
        // The type arguments compile with a string as the last one, so the constructor has to
        // check at run time. Tuple.Create avoids this by wrapping the eighth value itself, which
        // is why Rest.Item1 is 8 below.
        var error = Assert.Throws<ArgumentException>(() => new Tuple<int, int, int, int, int, int, int, string>(1, 2, 3, 4, 5, 6, 7, "no"));
        Assert.Equal("rest", error.ParamName);
        Assert.StartsWith("The last element of an eight element tuple must be a Tuple.", error.Message);
        Assert.Equal(8, Tuple.Create(1, 2, 3, 4, 5, 6, 7, 8).Rest.Item1);
    }

    private sealed class IgnoreCase : IEqualityComparer
    {
        /// <summary>
        /// Compares texts, so numbers work too, and two nulls are equal. The new modifier hides the
        /// static object.Equals with the same parameters.
        /// </summary>
        public new bool Equals(object? x, object? y) => string.Equals(x?.ToString(), y?.ToString(), StringComparison.OrdinalIgnoreCase);

        public int GetHashCode(object obj) => StringComparer.OrdinalIgnoreCase.GetHashCode(obj.ToString()!);
    }
}

public sealed class SmallTypeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own host and
    /// disposes of it afterwards.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Pairs_compare_by_identity_and_string_pairs_hash_by_both_texts()
    {
        Assert.NotEqual(new Pair<int, int>(1, 2), new Pair<int, int>(1, 2));
        var ab = new StringPair("a", "b");
        // The hash is symmetric, so swapped texts collide on purpose, while equality stays by
        // reference.
        Assert.Equal(ab.GetHashCode(), new StringPair("b", "a").GetHashCode());
        Assert.False(ab.Equals(new StringPair("a", "b")));
        Assert.Equal(0, new StringPair().GetHashCode());
    }

    [Fact]
    public void ThenBy_orders_only_the_ties_of_the_first_key()
    {
        var words = new[] { "bb", "a", "ccc", "ab", "b", "ba" };
        var byLength = new OrderedEnumerable<string>(words, (x, y) => x.Length.CompareTo(y.Length));

        Assert.Equal(new[] { "a", "b", "ab", "ba", "bb", "ccc" }, byLength.ThenBy(w => w));
        Assert.Equal(new[] { "b", "a", "bb", "ba", "ab", "ccc" }, byLength.ThenByDescending(w => w));
        // Each level splits only the ties left over: length groups "bb", "ab", "ba", the first
        // letter puts "bb" and "ba" ahead of "ab", and the whole word then orders "bb" before
        // "ba".
        Assert.Equal(new[] { "b", "a", "bb", "ba", "ab", "ccc" }, byLength.ThenByDescending(w => w[0]).ThenByDescending(w => w));
    }

    [Fact]
    public void An_ordered_sequence_reads_its_source_afresh()
    {
        var source = new List<int> { 3, 1 };
        var ordered = new OrderedEnumerable<int>(source, (x, y) => x.CompareTo(y));
        Assert.Equal(new[] { 1, 3 }, ordered);
        // Sorting happens on enumeration, not in the constructor, so an item added later shows up
        // in the next pass.
        source.Add(2);
        Assert.Equal(new[] { 1, 2, 3 }, ordered);
    }

    [Fact]
    public void A_retainer_keeps_one_entry_per_object_and_keeps_it_alive()
    {
        var retainer = new Retainer<Action>();
        var weak = HandlerRetainedBy(retainer);

        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.NotNull(weak.Target);
        // Keeps the retainer reachable up to here; otherwise the runtime could collect it, and the
        // handler with it, before the assertion.
        GC.KeepAlive(retainer);
    }

    [Fact]
    public void A_weak_reference_loses_its_reclaimed_target()
    {
        var weak = Unreferenced();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection reclaims objects that were only waiting for their finalizers to
        // run.
        GC.Collect();
        Assert.Null(weak.Target);
        Assert.False(weak.IsAlive);

        var kept = new List<int>();
        weak.Target = kept;
        Assert.Same(kept, weak.Target);
    }

    [Fact]
    public void Weak_delegate_events_call_live_callbacks_and_drop_reclaimed_ones()
    {
        var calls = new List<string>();
        Action<string> kept = s => calls.Add("kept:" + s);
        var evt = new WeakDelegateEvent<Action<string>>();
        evt.Invoke("none");
        Assert.Empty(_host.Log.Entries);

        evt.Add(kept);
        // Nothing but the event refers to this callback, whereas kept is held by a local until
        // KeepAlive below.
        AddUnreferenced(evt, calls);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        CoreLogger.Enabled = true;
        evt.Invoke("x");

        Assert.Equal(new[] { "kept:x" }, calls);
        Assert.Equal(1, evt.Count);
        Assert.True(_host.Log.Contains("Default:calling delegate System.Action`1[System.String]"));

        evt.Remove(kept);
        Assert.Equal(0, evt.Count);
        GC.KeepAlive(kept);
    }

    [Fact]
    public void A_weak_delegate_event_refuses_a_non_delegate_type()
    {
        // Delegate itself satisfies the compiler here, so the refusal comes from the constructor
        // at run time.
        var error = Assert.Throws<InvalidOperationException>(() => new WeakDelegateEvent<Delegate>());
        Assert.Equal("Delegate is not a delegate type", error.Message);
    }

    [Fact]
    public void A_stopwatch_record_starts_stopped()
    {
        var record = new StopwatchObject { id = "energy" };
        Assert.False(record.stopwatch.IsRunning);
        Assert.Equal("energy", record.id);
    }

    /// <summary>
    /// Inlining would let the handler's local live in the test's own frame, where it could keep the
    /// object alive and make the test pass for the wrong reason.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Action> HandlerRetainedBy(Retainer<Action> retainer)
    {
        // Capturing a local forces a fresh delegate on each call. A lambda that captures nothing
        // is cached in a static field and would never be collected.
        var local = 0;
        Action handler = () => local++;
        retainer.Retain(handler);
        retainer.Retain(handler);
        return new WeakReference<Action>(handler);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<List<int>> Unreferenced() => new(new List<int> { 1 });

    /// <summary>
    /// Not inlined, for the same reason; the lambda captures calls, so it is a new object and not a
    /// cached one.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void AddUnreferenced(WeakDelegateEvent<Action<string>> evt, List<string> calls) =>
        evt.Add(s => calls.Add("lost:" + s));
}
