using System.Collections;

// The framework's immutable tuples. Their names are the platform's, so this namespace is imported on purpose.
namespace Mirlix.Foundation.Containers;

/// <summary>What every tuple offers besides structural equality and ordering: its items' text without parentheses
/// (a rest tuple continues the flat list) and its size.</summary>
public interface ITuple : IStructuralEquatable, IStructuralComparable, IComparable
{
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

    public static Tuple<T1, T2, T3, T4, T5, T6, T7, Tuple<T8>> Create<T1, T2, T3, T4, T5, T6, T7, T8>(T1 item1, T2 item2, T3 item3, T4 item4, T5 item5, T6 item6, T7 item7, T8 item8) =>
        new(item1, item2, item3, item4, item5, item6, item7, new Tuple<T8>(item8));
}

/// <summary>
/// What the tuples of every size share: items compared, hashed, ordered and written in order, Item1 first, the
/// rest tuple of the eight-item form last and structurally. Equality and ordering need a tuple of the same size and
/// item types.
/// </summary>
public abstract class TupleBase : ITuple
{
    private const int RestSlot = 7;

    private protected TupleBase()
    {
    }

    int ITuple.Size => Slots == 8 ? RestSlot + ((ITuple)Slot(RestSlot)!).Size : Slots;

    /// <summary>Number of own slots, the rest slot included.</summary>
    private protected abstract int Slots { get; }

    public override bool Equals(object? obj) => ((IStructuralEquatable)this).Equals(obj, EqualityComparer<object>.Default);

    public override int GetHashCode() => ((IStructuralEquatable)this).GetHashCode(EqualityComparer<object>.Default);

    public override string ToString() => "(" + ((ITuple)this).ItemsText() + ")";

    /// <summary>Ordering with the default comparer; an absent item orders before any present one.</summary>
    public int CompareTo(object? obj) => ((IStructuralComparable)this).CompareTo(obj, Comparer<object>.Default);

    bool IStructuralEquatable.Equals(object? other, IEqualityComparer comparer)
    {
        if (other is null || !SameShape(other))
        {
            return false;
        }

        var that = (TupleBase)other;
        for (var i = 0; i < Slots; i++)
        {
            var equal = i == RestSlot
                ? ((IStructuralEquatable)Slot(i)!).Equals(that.Slot(i), comparer)
                : comparer.Equals(Slot(i), that.Slot(i));
            if (!equal)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Pairs of hashes folded with combine(a, b) = a * 33 ^ b, in the layout of each size.</summary>
    int IStructuralEquatable.GetHashCode(IEqualityComparer comparer)
    {
        var h = new int[Slots];
        for (var i = 0; i < Slots; i++)
        {
            var item = Slot(i);
            h[i] = i == RestSlot ? ((IStructuralEquatable)item!).GetHashCode(comparer) : item is null ? 0 : comparer.GetHashCode(item);
        }

        return Slots switch
        {
            1 => h[0],
            2 => C(h[0], h[1]),
            3 => C(C(h[0], h[1]), h[2]),
            4 => C(C(h[0], h[1]), C(h[2], h[3])),
            5 => C(C(C(h[0], h[1]), C(h[2], h[3])), h[4]),
            6 => C(C(C(h[0], h[1]), C(h[2], h[3])), C(h[4], h[5])),
            7 => C(C(C(h[0], h[1]), C(h[2], h[3])), C(C(h[4], h[5]), h[6])),
            _ => C(C(C(h[0], h[1]), C(h[2], h[3])), C(C(h[4], h[5]), C(h[6], h[7]))),
        };
    }

    int IStructuralComparable.CompareTo(object? other, IComparer comparer)
    {
        if (other is null)
        {
            return 1;
        }

        if (!SameShape(other))
        {
            throw new ArgumentException("Argument must be a tuple of the same size and item types, not " + other.GetType().Name + ".", nameof(other));
        }

        var that = (TupleBase)other;
        for (var i = 0; i < Slots; i++)
        {
            var c = i == RestSlot
                ? ((IStructuralComparable)Slot(i)!).CompareTo(that.Slot(i), comparer)
                : comparer.Compare(Slot(i), that.Slot(i));
            if (c != 0)
            {
                return c;
            }
        }

        return 0;
    }

    string ITuple.ItemsText()
    {
        var parts = new string[Slots];
        for (var i = 0; i < Slots; i++)
        {
            parts[i] = i == RestSlot ? ((ITuple)Slot(i)!).ItemsText() : Slot(i)?.ToString() ?? string.Empty;
        }

        return string.Join(", ", parts);
    }

    /// <summary>The item in the slot (0-based); slot 7 of the eight-item form is the rest tuple.</summary>
    private protected abstract object? Slot(int index);

    /// <summary>True when the other object is a tuple of this size and these item types.</summary>
    private protected abstract bool SameShape(object other);

    private static int C(int a, int b) => unchecked(((a << 5) + a) ^ b);
}

/// <summary>An immutable tuple of 1 item.</summary>
public class Tuple<T1> : TupleBase
{
    public Tuple(T1 item1)
    {
        Item1 = item1;
    }

    public T1 Item1 { get; }

    private protected override int Slots => 1;

    private protected override object? Slot(int index) => Item1;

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

    private protected override int Slots => 2;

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

    private protected override int Slots => 8;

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

    private protected override bool SameShape(object other) => other is Tuple<T1, T2, T3, T4, T5, T6, T7, TRest>;
}
