/*
 * Supplies immutable tuples of one to eight places, plus a factory that spares callers from
 * spelling out the type arguments. Each class only stores its items and answers three questions
 * for TupleBase: how many slots it has, what a slot holds, and whether another object has the same
 * shape. TupleBase runs equality, hashing, ordering and text over those answers, so slot order is
 * also comparison and print order. Longer tuples chain through Rest, which must itself be an
 * ITuple because the base class hands the tail's work to it.
 */
using System.Collections;

// The framework's immutable tuples. Their names are the platform's, so this namespace is imported on purpose.
namespace Mirlix.Foundation.Containers;

/// <summary>What every tuple offers besides structural equality and ordering: its items' text without parentheses
/// (a rest tuple continues the flat list) and its size.</summary>
public interface ITuple : IStructuralEquatable, IStructuralComparable, IComparable
{
    /// <summary>
    /// Counts through the chain: an eight-place tuple answers 7 plus its rest tuple's Size, so a
    /// rest of three items gives 10.
    /// </summary>
    int Size { get; }

    /// <summary>The items' texts separated by ", ", without the surrounding parentheses.</summary>
    string ItemsText();
}

/// <summary>Makes tuples of one to eight items; the eighth item is wrapped in a one-item tuple that becomes Rest.</summary>
public static class Tuple
{
    public static Tuple<T1> Create<T1>(T1 item1) =>
        new(item1);

    public static Tuple<T1, T2> Create<T1, T2>(T1 item1, T2 item2) =>
        new(item1, item2);

    public static Tuple<T1, T2, T3> Create<T1, T2, T3>(T1 item1, T2 item2, T3 item3) =>
        new(item1, item2, item3);

    public static Tuple<T1, T2, T3, T4> Create<T1, T2, T3, T4>(T1 item1, T2 item2, T3 item3, T4 item4) =>
        new(item1, item2, item3, item4);

    public static Tuple<T1, T2, T3, T4, T5> Create<T1, T2, T3, T4, T5>(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5) =>
        new(item1, item2, item3, item4, item5);

    public static Tuple<T1, T2, T3, T4, T5, T6> Create<T1, T2, T3, T4, T5, T6>(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5, T6 item6) =>
        new(item1, item2, item3, item4, item5, item6);

    public static Tuple<T1, T2, T3, T4, T5, T6, T7> Create<T1, T2, T3, T4, T5, T6, T7>(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5, T6 item6, T7 item7) =>
        new(item1, item2, item3, item4, item5, item6, item7);

    /// <summary>
    /// The eighth item is wrapped even when it is itself a tuple, so it stays a single item:
    /// Create(1, 2, 3, 4, 5, 6, 7, 8) has Size 7 + 1 = 8 and reads back 8 as Rest.Item1. To chain
    /// more than eight items, call the eight-place constructor with a longer rest tuple.
    /// </summary>
    public static Tuple<T1, T2, T3, T4, T5, T6, T7, Tuple<T8>> Create<T1, T2, T3, T4, T5, T6, T7, T8>(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5, T6 item6, T7 item7, T8 item8) =>
        new(item1, item2, item3, item4, item5, item6, item7, new Tuple<T8>(item8));
}

/// <summary>An immutable tuple of 1 item.</summary>
public class Tuple<T1> : TupleBase
{
    public Tuple(T1 item1)
    {
        Item1 = item1;
    }

    /// <summary>
    /// Only the reference is fixed. Hashes are recomputed on each call, so changing a mutable
    /// item's hash while the tuple is a dictionary key makes the entry unfindable.
    /// </summary>
    public T1 Item1 { get; }

    /// <summary>
    /// Bounds the base class loops and picks the hash layout, so it must agree with Slot. With one
    /// slot the tuple's hash is just the item's hash, or 0 for null.
    /// </summary>
    private protected override int Slots => 1;

    private protected override object? Slot(int index) => Item1;

    /// <summary>
    /// Generic classes are invariant, so a Tuple&lt;string&gt; does not match Tuple&lt;object&gt;.
    /// A mismatch makes Equals answer false but makes CompareTo throw.
    /// </summary>
    private protected override bool SameShape(object other) => other is Tuple<T1>;
}

/// <summary>An immutable tuple of 2 items.</summary>
public class Tuple<T1, T2> : TupleBase
{
    public Tuple(T1 item1, T2 item2)
    {
        Item1 = item1;
        Item2 = item2;
    }

    public T1 Item1 { get; }

    public T2 Item2 { get; }

    /// <summary>
    /// Two slots hash as h0 * 33 ^ h1: (1, 2) gives 33 ^ 2 = 35, while (2, 1) gives 66 ^ 1 = 67, so
    /// order matters.
    /// </summary>
    private protected override int Slots => 2;

    /// <summary>
    /// The last arm catches any other index instead of throwing; this relies on the base class
    /// loops staying below Slots. Value-type items are boxed on each call.
    /// </summary>
    private protected override object? Slot(int index) => index switch
    {
        0 => Item1,
        _ => Item2,
    };

    private protected override bool SameShape(object other) => other is Tuple<T1, T2>;
}

/// <summary>An immutable tuple of 3 items.</summary>
public class Tuple<T1, T2, T3> : TupleBase
{
    public Tuple(T1 item1, T2 item2, T3 item3)
    {
        Item1 = item1;
        Item2 = item2;
        Item3 = item3;
    }

    public T1 Item1 { get; }

    public T2 Item2 { get; }

    public T3 Item3 { get; }

    private protected override int Slots => 3;

    /// <summary>
    /// A null item is passed on as null and prints as empty text, so ("a", null, "b") reads "(a, ,
    /// b)".
    /// </summary>
    private protected override object? Slot(int index) => index switch
    {
        0 => Item1,
        1 => Item2,
        _ => Item3,
    };

    private protected override bool SameShape(object other) => other is Tuple<T1, T2, T3>;
}

/// <summary>An immutable tuple of 4 items.</summary>
public class Tuple<T1, T2, T3, T4> : TupleBase
{
    public Tuple(T1 item1, T2 item2, T3 item3, T4 item4)
    {
        Item1 = item1;
        Item2 = item2;
        Item3 = item3;
        Item4 = item4;
    }

    public T1 Item1 { get; }

    public T2 Item2 { get; }

    public T3 Item3 { get; }

    public T4 Item4 { get; }

    /// <summary>
    /// Four slots hash as two pairs, then the pair of those: (1, 2, 3, 4) gives 35 and 103, then 35
    /// * 33 ^ 103 = 1252.
    /// </summary>
    private protected override int Slots => 4;

    private protected override object? Slot(int index) => index switch
    {
        0 => Item1,
        1 => Item2,
        2 => Item3,
        _ => Item4,
    };

    private protected override bool SameShape(object other) => other is Tuple<T1, T2, T3, T4>;
}

/// <summary>An immutable tuple of 5 items.</summary>
public class Tuple<T1, T2, T3, T4, T5> : TupleBase
{
    public Tuple(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5)
    {
        Item1 = item1;
        Item2 = item2;
        Item3 = item3;
        Item4 = item4;
        Item5 = item5;
    }

    public T1 Item1 { get; }

    public T2 Item2 { get; }

    public T3 Item3 { get; }

    public T4 Item4 { get; }

    public T5 Item5 { get; }

    private protected override int Slots => 5;

    private protected override object? Slot(int index) => index switch
    {
        0 => Item1,
        1 => Item2,
        2 => Item3,
        3 => Item4,
        _ => Item5,
    };

    private protected override bool SameShape(object other) => other is Tuple<T1, T2, T3, T4, T5>;
}

/// <summary>An immutable tuple of 6 items.</summary>
public class Tuple<T1, T2, T3, T4, T5, T6> : TupleBase
{
    public Tuple(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5, T6 item6)
    {
        Item1 = item1;
        Item2 = item2;
        Item3 = item3;
        Item4 = item4;
        Item5 = item5;
        Item6 = item6;
    }

    public T1 Item1 { get; }

    public T2 Item2 { get; }

    public T3 Item3 { get; }

    public T4 Item4 { get; }

    public T5 Item5 { get; }

    public T6 Item6 { get; }

    private protected override int Slots => 6;

    private protected override object? Slot(int index) => index switch
    {
        0 => Item1,
        1 => Item2,
        2 => Item3,
        3 => Item4,
        4 => Item5,
        _ => Item6,
    };

    private protected override bool SameShape(object other) => other is Tuple<T1, T2, T3, T4, T5, T6>;
}

/// <summary>An immutable tuple of 7 items.</summary>
public class Tuple<T1, T2, T3, T4, T5, T6, T7> : TupleBase
{
    public Tuple(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5, T6 item6, T7 item7)
    {
        Item1 = item1;
        Item2 = item2;
        Item3 = item3;
        Item4 = item4;
        Item5 = item5;
        Item6 = item6;
        Item7 = item7;
    }

    public T1 Item1 { get; }

    public T2 Item2 { get; }

    public T3 Item3 { get; }

    public T4 Item4 { get; }

    public T5 Item5 { get; }

    public T6 Item6 { get; }

    public T7 Item7 { get; }

    /// <summary>
    /// Indexes stop at 6, short of the rest slot, so a tuple stored as Item7 counts as one item and
    /// prints with its own parentheses.
    /// </summary>
    private protected override int Slots => 7;

    private protected override object? Slot(int index) => index switch
    {
        0 => Item1,
        1 => Item2,
        2 => Item3,
        3 => Item4,
        4 => Item5,
        5 => Item6,
        _ => Item7,
    };

    private protected override bool SameShape(object other) => other is Tuple<T1, T2, T3, T4, T5, T6, T7>;
}

/// <summary>An immutable tuple of 8 items (the eighth place holds the rest tuple).</summary>
public class Tuple<T1, T2, T3, T4, T5, T6, T7, TRest> : TupleBase
{
    public Tuple(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5, T6 item6, T7 item7, TRest rest)
    {
        Item1 = item1;
        Item2 = item2;
        Item3 = item3;
        Item4 = item4;
        Item5 = item5;
        Item6 = item6;
        Item7 = item7;
        Rest = rest;
        // TRest has no constraint, so the check happens at run time; null fails it too. TupleBase
        // casts the rest slot to the tuple interfaces without testing it, and depends on this
        // guarantee.
        if (rest is not ITuple)
        {
            throw new ArgumentException("The last element of an eight element tuple must be a Tuple.", nameof(rest));
        }
    }

    public T1 Item1 { get; }

    public T2 Item2 { get; }

    public T3 Item3 { get; }

    public T4 Item4 { get; }

    public T5 Item5 { get; }

    public T6 Item6 { get; }

    public T7 Item7 { get; }

    public TRest Rest { get; }

    /// <summary>
    /// The value 8 is what makes Size continue into the rest tuple.
    /// </summary>
    private protected override int Slots => 8;

    /// <summary>
    /// Rest must stay at index 7, where TupleBase recurses structurally instead of using the plain
    /// comparer.
    /// </summary>
    private protected override object? Slot(int index) => index switch
    {
        0 => Item1,
        1 => Item2,
        2 => Item3,
        3 => Item4,
        4 => Item5,
        5 => Item6,
        6 => Item7,
        _ => Rest,
    };

    /// <summary>
    /// The rest type is part of the shape, so tuples with differently typed tails are unequal and
    /// cannot be ordered against each other. When TRest is a general type such as ITuple, the
    /// tails' own shape check decides.
    /// </summary>
    private protected override bool SameShape(object other) => other is Tuple<T1, T2, T3, T4, T5, T6, T7, TRest>;
}
