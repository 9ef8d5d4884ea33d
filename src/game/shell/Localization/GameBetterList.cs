namespace Mirlix.Game.Shell.Localization;

/// <summary>A growable list over a plain array that keeps its buffer when cleared, so a reader can refill the same
/// list record after record without allocating.</summary>
public class GameBetterList<T>
{
    public T[]? buffer;
    public int size;

    public T this[int i]
    {
        get => buffer![i];
        set => buffer![i] = value;
    }

    /// <summary>The capacity of the buffer; 0 before the first item.</summary>
    public int Capacity => buffer?.Length ?? 0;

    public void Add(T item)
    {
        if (buffer is null || size == buffer.Length)
        {
            AllocateMore();
        }

        buffer![size++] = item;
    }

    /// <summary>Forgets the items and keeps the buffer.</summary>
    public void Clear() => size = 0;

    /// <summary>Replaces the buffer by one of twice the capacity (at least 32) holding the same items.</summary>
    public void AllocateMore()
    {
        var grown = buffer is null ? new T[32] : new T[System.Math.Max(buffer.Length << 1, 32)];
        if (buffer is not null && size > 0)
        {
            Array.Copy(buffer, grown, size);
        }

        buffer = grown;
    }

    /// <summary>The items as a new list.</summary>
    public List<T> ToList()
    {
        var list = new List<T>(size);
        for (var i = 0; i < size; i++)
        {
            list.Add(buffer![i]);
        }

        return list;
    }
}
