using System.Collections;

// The framework's immutable tuples. Their names are the platform's, so this namespace is imported on purpose.
namespace Mirlix.Foundation.Containers;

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
