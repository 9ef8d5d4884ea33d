namespace Norvane.Engine;

/// <summary>
/// A reusable copy of a list for walks that may change the list as they go (a component that adds or destroys
/// others from its update): the frame loop takes the same buffer every frame instead of a new array. A walk nested
/// in another (a frame stepped from inside one) gets a buffer of its own.
/// </summary>
internal sealed class ListSnapshot<T>
    where T : class
{
    private T[]? _spare;

    /// <summary>Copies <paramref name="list"/>; hand the buffer back with <see cref="Return"/> when the walk ends.</summary>
    internal T[] Take(List<T> list)
    {
        var buffer = _spare is { } spare && spare.Length >= list.Count ? spare : new T[System.Math.Max(16, list.Count * 2)];
        if (ReferenceEquals(buffer, _spare))
        {
            _spare = null;
        }

        list.CopyTo(buffer);
        return buffer;
    }

    /// <summary>Takes the buffer back, dropping its first <paramref name="count"/> references.</summary>
    internal void Return(T[] buffer, int count)
    {
        Array.Clear(buffer, 0, count);
        if (_spare is null || _spare.Length < buffer.Length)
        {
            _spare = buffer;
        }
    }
}
