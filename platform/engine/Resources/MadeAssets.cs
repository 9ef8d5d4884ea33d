namespace Norvane.Engine;

/// <summary>
/// The assets a catalogue or a bundle made, by name: held for good, except that <see cref="LetGoOfPicturesAndSounds"/>
/// (at a whole-scene load) keeps textures and sounds only weakly. One that something still uses is answered again as
/// the same object; one that was collected or destroyed is not found and is made again by its owner.
/// </summary>
internal sealed class MadeAssets
{
    private readonly Dictionary<string, object> _held;
    private readonly Dictionary<string, WeakReference<object>> _let;

    internal MadeAssets(StringComparer names)
    {
        _held = new Dictionary<string, object>(names);
        _let = new Dictionary<string, WeakReference<object>>(names);
    }

    internal bool TryGet(string name, out object made)
    {
        if (_held.TryGetValue(name, out made!))
        {
            return true;
        }

        if (_let.Remove(name, out var let) && let.TryGetTarget(out var kept) && kept is not EngineObject { IsAlive: false })
        {
            _held[name] = kept;
            made = kept;
            return true;
        }

        return false;
    }

    internal void Set(string name, object made)
    {
        _let.Remove(name);
        _held[name] = made;
    }

    internal void Remove(string name)
    {
        _held.Remove(name);
        _let.Remove(name);
    }

    internal void Clear()
    {
        _held.Clear();
        _let.Clear();
    }

    /// <summary>Everything made that is still alive: held, or let go and not yet collected.</summary>
    internal IEnumerable<object> All()
    {
        foreach (var made in _held.Values)
        {
            yield return made;
        }

        foreach (var let in _let.Values)
        {
            if (let.TryGetTarget(out var kept))
            {
                yield return kept;
            }
        }
    }

    internal void LetGoOfPicturesAndSounds()
    {
        foreach (var (name, made) in _held)
        {
            if (made is Texture or AudioClip)
            {
                _let[name] = new WeakReference<object>(made);
            }
        }

        foreach (var name in _let.Keys)
        {
            _held.Remove(name);
        }
    }
}
