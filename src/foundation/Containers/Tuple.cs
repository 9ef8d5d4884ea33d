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
    internal static int Combine(int a, int b) => unchecked(((a << 5) + a) ^ b);

    internal static int Hash(object? item, IEqualityComparer comparer) => item is null ? 0 : comparer.GetHashCode(item);

    internal static string Text(object? item) => item?.ToString() ?? string.Empty;

    internal static ArgumentException WrongType(object other) =>
        new("Argument must be a tuple of the same size and item types, not " + other.GetType().Name + ".", "other");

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

/// <summary>An immutable tuple of 1 item.</summary>
public class Tuple<T1> : ITuple
{
    public Tuple(T1 item1)
    {
        Item1 = item1;
    }

    public T1 Item1 { get; }

    int ITuple.Size => 1;

    public override bool Equals(object? obj) => ((IStructuralEquatable)this).Equals(obj, EqualityComparer<object>.Default);

    public override int GetHashCode() => ((IStructuralEquatable)this).GetHashCode(EqualityComparer<object>.Default);

    public override string ToString() => "(" + ((ITuple)this).ItemsText() + ")";

    bool IStructuralEquatable.Equals(object? other, IEqualityComparer comparer)
    {
        if (other is not Tuple<T1> that)
        {
            return false;
        }

        return comparer.Equals(Item1, that.Item1);
    }

    int IStructuralEquatable.GetHashCode(IEqualityComparer comparer)
    {
        var h1 = Tuple.Hash(Item1, comparer);
        return h1;
    }

    int IStructuralComparable.CompareTo(object? other, IComparer comparer)
    {
        if (other is null)
        {
            return 1;
        }

        if (other is not Tuple<T1> that)
        {
            throw Tuple.WrongType(other);
        }

        return comparer.Compare(Item1, that.Item1);
    }

    public int CompareTo(object? obj) => ((IStructuralComparable)this).CompareTo(obj, Comparer<object>.Default);

    string ITuple.ItemsText() => Tuple.Text(Item1);
}

/// <summary>An immutable tuple of 2 items.</summary>
public class Tuple<T1, T2> : ITuple
{
    public Tuple(T1 item1, T2 item2)
    {
        Item1 = item1;
        Item2 = item2;
    }

    public T1 Item1 { get; }

    public T2 Item2 { get; }

    int ITuple.Size => 2;

    public override bool Equals(object? obj) => ((IStructuralEquatable)this).Equals(obj, EqualityComparer<object>.Default);

    public override int GetHashCode() => ((IStructuralEquatable)this).GetHashCode(EqualityComparer<object>.Default);

    public override string ToString() => "(" + ((ITuple)this).ItemsText() + ")";

    bool IStructuralEquatable.Equals(object? other, IEqualityComparer comparer)
    {
        if (other is not Tuple<T1, T2> that)
        {
            return false;
        }

        return comparer.Equals(Item1, that.Item1)
            && comparer.Equals(Item2, that.Item2);
    }

    int IStructuralEquatable.GetHashCode(IEqualityComparer comparer)
    {
        var h1 = Tuple.Hash(Item1, comparer);
        var h2 = Tuple.Hash(Item2, comparer);
        return Tuple.Combine(h1, h2);
    }

    int IStructuralComparable.CompareTo(object? other, IComparer comparer)
    {
        if (other is null)
        {
            return 1;
        }

        if (other is not Tuple<T1, T2> that)
        {
            throw Tuple.WrongType(other);
        }

        int c;
        if ((c = comparer.Compare(Item1, that.Item1)) != 0)
        {
            return c;
        }

        return comparer.Compare(Item2, that.Item2);
    }

    public int CompareTo(object? obj) => ((IStructuralComparable)this).CompareTo(obj, Comparer<object>.Default);

    string ITuple.ItemsText() => Tuple.Text(Item1) + ", " + Tuple.Text(Item2);
}

/// <summary>An immutable tuple of 3 items.</summary>
public class Tuple<T1, T2, T3> : ITuple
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

    int ITuple.Size => 3;

    public override bool Equals(object? obj) => ((IStructuralEquatable)this).Equals(obj, EqualityComparer<object>.Default);

    public override int GetHashCode() => ((IStructuralEquatable)this).GetHashCode(EqualityComparer<object>.Default);

    public override string ToString() => "(" + ((ITuple)this).ItemsText() + ")";

    bool IStructuralEquatable.Equals(object? other, IEqualityComparer comparer)
    {
        if (other is not Tuple<T1, T2, T3> that)
        {
            return false;
        }

        return comparer.Equals(Item1, that.Item1)
            && comparer.Equals(Item2, that.Item2)
            && comparer.Equals(Item3, that.Item3);
    }

    int IStructuralEquatable.GetHashCode(IEqualityComparer comparer)
    {
        var h1 = Tuple.Hash(Item1, comparer);
        var h2 = Tuple.Hash(Item2, comparer);
        var h3 = Tuple.Hash(Item3, comparer);
        return Tuple.Combine(Tuple.Combine(h1, h2), h3);
    }

    int IStructuralComparable.CompareTo(object? other, IComparer comparer)
    {
        if (other is null)
        {
            return 1;
        }

        if (other is not Tuple<T1, T2, T3> that)
        {
            throw Tuple.WrongType(other);
        }

        int c;
        if ((c = comparer.Compare(Item1, that.Item1)) != 0)
        {
            return c;
        }

        if ((c = comparer.Compare(Item2, that.Item2)) != 0)
        {
            return c;
        }

        return comparer.Compare(Item3, that.Item3);
    }

    public int CompareTo(object? obj) => ((IStructuralComparable)this).CompareTo(obj, Comparer<object>.Default);

    string ITuple.ItemsText() => Tuple.Text(Item1) + ", " + Tuple.Text(Item2) + ", " + Tuple.Text(Item3);
}

/// <summary>An immutable tuple of 4 items.</summary>
public class Tuple<T1, T2, T3, T4> : ITuple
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

    int ITuple.Size => 4;

    public override bool Equals(object? obj) => ((IStructuralEquatable)this).Equals(obj, EqualityComparer<object>.Default);

    public override int GetHashCode() => ((IStructuralEquatable)this).GetHashCode(EqualityComparer<object>.Default);

    public override string ToString() => "(" + ((ITuple)this).ItemsText() + ")";

    bool IStructuralEquatable.Equals(object? other, IEqualityComparer comparer)
    {
        if (other is not Tuple<T1, T2, T3, T4> that)
        {
            return false;
        }

        return comparer.Equals(Item1, that.Item1)
            && comparer.Equals(Item2, that.Item2)
            && comparer.Equals(Item3, that.Item3)
            && comparer.Equals(Item4, that.Item4);
    }

    int IStructuralEquatable.GetHashCode(IEqualityComparer comparer)
    {
        var h1 = Tuple.Hash(Item1, comparer);
        var h2 = Tuple.Hash(Item2, comparer);
        var h3 = Tuple.Hash(Item3, comparer);
        var h4 = Tuple.Hash(Item4, comparer);
        return Tuple.Combine(Tuple.Combine(h1, h2), Tuple.Combine(h3, h4));
    }

    int IStructuralComparable.CompareTo(object? other, IComparer comparer)
    {
        if (other is null)
        {
            return 1;
        }

        if (other is not Tuple<T1, T2, T3, T4> that)
        {
            throw Tuple.WrongType(other);
        }

        int c;
        if ((c = comparer.Compare(Item1, that.Item1)) != 0)
        {
            return c;
        }

        if ((c = comparer.Compare(Item2, that.Item2)) != 0)
        {
            return c;
        }

        if ((c = comparer.Compare(Item3, that.Item3)) != 0)
        {
            return c;
        }

        return comparer.Compare(Item4, that.Item4);
    }

    public int CompareTo(object? obj) => ((IStructuralComparable)this).CompareTo(obj, Comparer<object>.Default);

    string ITuple.ItemsText() => Tuple.Text(Item1) + ", " + Tuple.Text(Item2) + ", " + Tuple.Text(Item3) + ", " + Tuple.Text(Item4);
}

/// <summary>An immutable tuple of 5 items.</summary>
public class Tuple<T1, T2, T3, T4, T5> : ITuple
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

    int ITuple.Size => 5;

    public override bool Equals(object? obj) => ((IStructuralEquatable)this).Equals(obj, EqualityComparer<object>.Default);

    public override int GetHashCode() => ((IStructuralEquatable)this).GetHashCode(EqualityComparer<object>.Default);

    public override string ToString() => "(" + ((ITuple)this).ItemsText() + ")";

    bool IStructuralEquatable.Equals(object? other, IEqualityComparer comparer)
    {
        if (other is not Tuple<T1, T2, T3, T4, T5> that)
        {
            return false;
        }

        return comparer.Equals(Item1, that.Item1)
            && comparer.Equals(Item2, that.Item2)
            && comparer.Equals(Item3, that.Item3)
            && comparer.Equals(Item4, that.Item4)
            && comparer.Equals(Item5, that.Item5);
    }

    int IStructuralEquatable.GetHashCode(IEqualityComparer comparer)
    {
        var h1 = Tuple.Hash(Item1, comparer);
        var h2 = Tuple.Hash(Item2, comparer);
        var h3 = Tuple.Hash(Item3, comparer);
        var h4 = Tuple.Hash(Item4, comparer);
        var h5 = Tuple.Hash(Item5, comparer);
        return Tuple.Combine(Tuple.Combine(Tuple.Combine(h1, h2), Tuple.Combine(h3, h4)), h5);
    }

    int IStructuralComparable.CompareTo(object? other, IComparer comparer)
    {
        if (other is null)
        {
            return 1;
        }

        if (other is not Tuple<T1, T2, T3, T4, T5> that)
        {
            throw Tuple.WrongType(other);
        }

        int c;
        if ((c = comparer.Compare(Item1, that.Item1)) != 0)
        {
            return c;
        }

        if ((c = comparer.Compare(Item2, that.Item2)) != 0)
        {
            return c;
        }

        if ((c = comparer.Compare(Item3, that.Item3)) != 0)
        {
            return c;
        }

        if ((c = comparer.Compare(Item4, that.Item4)) != 0)
        {
            return c;
        }

        return comparer.Compare(Item5, that.Item5);
    }

    public int CompareTo(object? obj) => ((IStructuralComparable)this).CompareTo(obj, Comparer<object>.Default);

    string ITuple.ItemsText() => Tuple.Text(Item1) + ", " + Tuple.Text(Item2) + ", " + Tuple.Text(Item3) + ", " + Tuple.Text(Item4) + ", " + Tuple.Text(Item5);
}

/// <summary>An immutable tuple of 6 items.</summary>
public class Tuple<T1, T2, T3, T4, T5, T6> : ITuple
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

    int ITuple.Size => 6;

    public override bool Equals(object? obj) => ((IStructuralEquatable)this).Equals(obj, EqualityComparer<object>.Default);

    public override int GetHashCode() => ((IStructuralEquatable)this).GetHashCode(EqualityComparer<object>.Default);

    public override string ToString() => "(" + ((ITuple)this).ItemsText() + ")";

    bool IStructuralEquatable.Equals(object? other, IEqualityComparer comparer)
    {
        if (other is not Tuple<T1, T2, T3, T4, T5, T6> that)
        {
            return false;
        }

        return comparer.Equals(Item1, that.Item1)
            && comparer.Equals(Item2, that.Item2)
            && comparer.Equals(Item3, that.Item3)
            && comparer.Equals(Item4, that.Item4)
            && comparer.Equals(Item5, that.Item5)
            && comparer.Equals(Item6, that.Item6);
    }

    int IStructuralEquatable.GetHashCode(IEqualityComparer comparer)
    {
        var h1 = Tuple.Hash(Item1, comparer);
        var h2 = Tuple.Hash(Item2, comparer);
        var h3 = Tuple.Hash(Item3, comparer);
        var h4 = Tuple.Hash(Item4, comparer);
        var h5 = Tuple.Hash(Item5, comparer);
        var h6 = Tuple.Hash(Item6, comparer);
        return Tuple.Combine(Tuple.Combine(Tuple.Combine(h1, h2), Tuple.Combine(h3, h4)), Tuple.Combine(h5, h6));
    }

    int IStructuralComparable.CompareTo(object? other, IComparer comparer)
    {
        if (other is null)
        {
            return 1;
        }

        if (other is not Tuple<T1, T2, T3, T4, T5, T6> that)
        {
            throw Tuple.WrongType(other);
        }

        int c;
        if ((c = comparer.Compare(Item1, that.Item1)) != 0)
        {
            return c;
        }

        if ((c = comparer.Compare(Item2, that.Item2)) != 0)
        {
            return c;
        }

        if ((c = comparer.Compare(Item3, that.Item3)) != 0)
        {
            return c;
        }

        if ((c = comparer.Compare(Item4, that.Item4)) != 0)
        {
            return c;
        }

        if ((c = comparer.Compare(Item5, that.Item5)) != 0)
        {
            return c;
        }

        return comparer.Compare(Item6, that.Item6);
    }

    public int CompareTo(object? obj) => ((IStructuralComparable)this).CompareTo(obj, Comparer<object>.Default);

    string ITuple.ItemsText() => Tuple.Text(Item1) + ", " + Tuple.Text(Item2) + ", " + Tuple.Text(Item3) + ", " + Tuple.Text(Item4) + ", " + Tuple.Text(Item5) + ", " + Tuple.Text(Item6);
}

/// <summary>An immutable tuple of 7 items.</summary>
public class Tuple<T1, T2, T3, T4, T5, T6, T7> : ITuple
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

    int ITuple.Size => 7;

    public override bool Equals(object? obj) => ((IStructuralEquatable)this).Equals(obj, EqualityComparer<object>.Default);

    public override int GetHashCode() => ((IStructuralEquatable)this).GetHashCode(EqualityComparer<object>.Default);

    public override string ToString() => "(" + ((ITuple)this).ItemsText() + ")";

    bool IStructuralEquatable.Equals(object? other, IEqualityComparer comparer)
    {
        if (other is not Tuple<T1, T2, T3, T4, T5, T6, T7> that)
        {
            return false;
        }

        return comparer.Equals(Item1, that.Item1)
            && comparer.Equals(Item2, that.Item2)
            && comparer.Equals(Item3, that.Item3)
            && comparer.Equals(Item4, that.Item4)
            && comparer.Equals(Item5, that.Item5)
            && comparer.Equals(Item6, that.Item6)
            && comparer.Equals(Item7, that.Item7);
    }

    int IStructuralEquatable.GetHashCode(IEqualityComparer comparer)
    {
        var h1 = Tuple.Hash(Item1, comparer);
        var h2 = Tuple.Hash(Item2, comparer);
        var h3 = Tuple.Hash(Item3, comparer);
        var h4 = Tuple.Hash(Item4, comparer);
        var h5 = Tuple.Hash(Item5, comparer);
        var h6 = Tuple.Hash(Item6, comparer);
        var h7 = Tuple.Hash(Item7, comparer);
        return Tuple.Combine(Tuple.Combine(Tuple.Combine(h1, h2), Tuple.Combine(h3, h4)), Tuple.Combine(Tuple.Combine(h5, h6), h7));
    }

    int IStructuralComparable.CompareTo(object? other, IComparer comparer)
    {
        if (other is null)
        {
            return 1;
        }

        if (other is not Tuple<T1, T2, T3, T4, T5, T6, T7> that)
        {
            throw Tuple.WrongType(other);
        }

        int c;
        if ((c = comparer.Compare(Item1, that.Item1)) != 0)
        {
            return c;
        }

        if ((c = comparer.Compare(Item2, that.Item2)) != 0)
        {
            return c;
        }

        if ((c = comparer.Compare(Item3, that.Item3)) != 0)
        {
            return c;
        }

        if ((c = comparer.Compare(Item4, that.Item4)) != 0)
        {
            return c;
        }

        if ((c = comparer.Compare(Item5, that.Item5)) != 0)
        {
            return c;
        }

        if ((c = comparer.Compare(Item6, that.Item6)) != 0)
        {
            return c;
        }

        return comparer.Compare(Item7, that.Item7);
    }

    public int CompareTo(object? obj) => ((IStructuralComparable)this).CompareTo(obj, Comparer<object>.Default);

    string ITuple.ItemsText() => Tuple.Text(Item1) + ", " + Tuple.Text(Item2) + ", " + Tuple.Text(Item3) + ", " + Tuple.Text(Item4) + ", " + Tuple.Text(Item5) + ", " + Tuple.Text(Item6) + ", " + Tuple.Text(Item7);
}

/// <summary>An immutable tuple of 8 items (the eighth place holds the rest tuple).</summary>
public class Tuple<T1, T2, T3, T4, T5, T6, T7, TRest> : ITuple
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

    int ITuple.Size => 7 + ((ITuple)Rest!).Size;

    public override bool Equals(object? obj) => ((IStructuralEquatable)this).Equals(obj, EqualityComparer<object>.Default);

    public override int GetHashCode() => ((IStructuralEquatable)this).GetHashCode(EqualityComparer<object>.Default);

    public override string ToString() => "(" + ((ITuple)this).ItemsText() + ")";

    bool IStructuralEquatable.Equals(object? other, IEqualityComparer comparer)
    {
        if (other is not Tuple<T1, T2, T3, T4, T5, T6, T7, TRest> that)
        {
            return false;
        }

        return comparer.Equals(Item1, that.Item1)
            && comparer.Equals(Item2, that.Item2)
            && comparer.Equals(Item3, that.Item3)
            && comparer.Equals(Item4, that.Item4)
            && comparer.Equals(Item5, that.Item5)
            && comparer.Equals(Item6, that.Item6)
            && comparer.Equals(Item7, that.Item7)
            && ((IStructuralEquatable)Rest!).Equals(that.Rest, comparer);
    }

    int IStructuralEquatable.GetHashCode(IEqualityComparer comparer)
    {
        var h1 = Tuple.Hash(Item1, comparer);
        var h2 = Tuple.Hash(Item2, comparer);
        var h3 = Tuple.Hash(Item3, comparer);
        var h4 = Tuple.Hash(Item4, comparer);
        var h5 = Tuple.Hash(Item5, comparer);
        var h6 = Tuple.Hash(Item6, comparer);
        var h7 = Tuple.Hash(Item7, comparer);
        var hR = ((IStructuralEquatable)Rest!).GetHashCode(comparer);
        return Tuple.Combine(Tuple.Combine(Tuple.Combine(h1, h2), Tuple.Combine(h3, h4)), Tuple.Combine(Tuple.Combine(h5, h6), Tuple.Combine(h7, hR)));
    }

    int IStructuralComparable.CompareTo(object? other, IComparer comparer)
    {
        if (other is null)
        {
            return 1;
        }

        if (other is not Tuple<T1, T2, T3, T4, T5, T6, T7, TRest> that)
        {
            throw Tuple.WrongType(other);
        }

        int c;
        if ((c = comparer.Compare(Item1, that.Item1)) != 0)
        {
            return c;
        }

        if ((c = comparer.Compare(Item2, that.Item2)) != 0)
        {
            return c;
        }

        if ((c = comparer.Compare(Item3, that.Item3)) != 0)
        {
            return c;
        }

        if ((c = comparer.Compare(Item4, that.Item4)) != 0)
        {
            return c;
        }

        if ((c = comparer.Compare(Item5, that.Item5)) != 0)
        {
            return c;
        }

        if ((c = comparer.Compare(Item6, that.Item6)) != 0)
        {
            return c;
        }

        if ((c = comparer.Compare(Item7, that.Item7)) != 0)
        {
            return c;
        }

        return ((IStructuralComparable)Rest!).CompareTo(that.Rest, comparer);
    }

    public int CompareTo(object? obj) => ((IStructuralComparable)this).CompareTo(obj, Comparer<object>.Default);

    string ITuple.ItemsText() => Tuple.Text(Item1) + ", " + Tuple.Text(Item2) + ", " + Tuple.Text(Item3) + ", " + Tuple.Text(Item4) + ", " + Tuple.Text(Item5) + ", " + Tuple.Text(Item6) + ", " + Tuple.Text(Item7) + ", " + ((ITuple)Rest!).ItemsText();
}
