using System.Runtime.CompilerServices;
using Norvane.Engine;

namespace Norvane.Desktop;

/// <summary>
/// Device copies keyed weakly by engine objects (or other engine data). An entry goes when its key is collected or,
/// for an engine object, destroyed, and, on request, when it was not used since a given frame (what a scene that was
/// unloaded left behind). The values must not refer to their keys, or the keys are never collected.
/// </summary>
internal sealed class WeakTable<TKey, TValue>
    where TKey : class
    where TValue : class
{
    private readonly ConditionalWeakTable<TKey, object> _ids = new();
    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _dead = new();
    private int _next;

    private sealed class Entry
    {
        internal Entry(TKey key, TValue value)
        {
            Key = new WeakReference<TKey>(key);
            Value = value;
        }

        internal readonly WeakReference<TKey> Key;
        internal readonly TValue Value;
        internal int LastUsed;
    }

    internal int Count => _entries.Count;

    /// <summary>The entry of <paramref name="key"/>, marked as used in <paramref name="frame"/>.</summary>
    internal bool TryGet(TKey key, int frame, out TValue value)
    {
        if (_ids.TryGetValue(key, out var id) && _entries.TryGetValue((int)id, out var e))
        {
            e.LastUsed = frame;
            value = e.Value;
            return true;
        }

        value = null!;
        return false;
    }

    internal void Add(TKey key, TValue value, int frame)
    {
        var id = ++_next;
        _ids.AddOrUpdate(key, id);
        _entries[id] = new Entry(key, value) { LastUsed = frame };
    }

    internal void Remove(TKey key)
    {
        if (_ids.TryGetValue(key, out var id))
        {
            _entries.Remove((int)id);
            _ids.Remove(key);
        }
    }

    /// <summary>Frees the entries whose key is collected or destroyed, and those last used before
    /// <paramref name="usedSince"/> (no frame: <see cref="int.MinValue"/>) unless <paramref name="keep"/> holds them
    /// until their key goes.</summary>
    internal void Sweep(Action<TValue> free, int usedSince = int.MinValue, Func<TValue, bool>? keep = null)
    {
        foreach (var (id, e) in _entries)
        {
            var live = e.Key.TryGetTarget(out var key) && key is not EngineObject { IsAlive: false };
            if (!live || (e.LastUsed < usedSince && keep?.Invoke(e.Value) != true))
            {
                _dead.Add(id);
                free(e.Value);
                if (key is not null)
                {
                    _ids.Remove(key);
                }
            }
        }

        foreach (var id in _dead)
        {
            _entries.Remove(id);
        }

        _dead.Clear();
    }

    internal void Clear(Action<TValue> free)
    {
        foreach (var e in _entries.Values)
        {
            free(e.Value);
        }

        _entries.Clear();
        _ids.Clear();
    }
}
