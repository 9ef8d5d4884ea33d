namespace Norvane.Engine;

/// <summary>
/// A UI event (a button's click, a toggle's value change, a field's end of editing). It has two kinds of
/// listeners: persistent ones, set up on a scene object or template with a target component and a call on it,
/// which instantiated copies carry over (pointing at the copy of the target); and run-time listeners added by
/// code, which copies do not get. Persistent listeners run first, each in the order added; an exception in one
/// is logged and the others still run.
/// </summary>
public sealed class UIEvent : ITemplateCopyable
{
    private readonly List<(object Target, Action<object> Call)> _persistent = new();
    private readonly List<Action> _listeners = new();

    /// <summary>Listeners set up with a target (the ones a template carries).</summary>
    public int PersistentCount => _persistent.Count;

    /// <summary>All listeners, persistent and run-time.</summary>
    public int ListenerCount => _persistent.Count + _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes the run-time listeners; persistent ones stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Adds a persistent listener: <paramref name="call"/> runs on <paramref name="target"/> (and, in an
    /// instantiated copy, on the copy of the target). The call should not capture the target itself.</summary>
    public void AddPersistentListener<T>(T target, Action<T> call) where T : class =>
        _persistent.Add((target, o => call((T)o)));

    public void Invoke()
    {
        foreach (var (target, call) in _persistent.ToArray())
        {
            if (target is EngineObject eo && !eo.IsAlive)
            {
                continue;
            }

            UiEvents.Guard(() => call(target));
        }

        foreach (var l in _listeners.ToArray())
        {
            UiEvents.Guard(l);
        }
    }

    public object CopyForInstance(Func<object?, object?> remap)
    {
        var copy = new UIEvent();
        foreach (var (target, call) in _persistent)
        {
            copy._persistent.Add((remap(target) ?? target, call));
        }

        return copy;
    }
}

/// <summary>A UI event with one argument; see <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T> : ITemplateCopyable
{
    private readonly List<(object Target, Action<object, T> Call)> _persistent = new();
    private readonly List<Action<T>> _listeners = new();

    public int PersistentCount => _persistent.Count;

    public int ListenerCount => _persistent.Count + _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void AddPersistentListener<TTarget>(TTarget target, Action<TTarget, T> call) where TTarget : class =>
        _persistent.Add((target, (o, v) => call((TTarget)o, v)));

    public void Invoke(T value)
    {
        foreach (var (target, call) in _persistent.ToArray())
        {
            if (target is EngineObject eo && !eo.IsAlive)
            {
                continue;
            }

            UiEvents.Guard(() => call(target, value));
        }

        foreach (var l in _listeners.ToArray())
        {
            UiEvents.Guard(() => l(value));
        }
    }

    public object CopyForInstance(Func<object?, object?> remap)
    {
        var copy = new UIEvent<T>();
        foreach (var (target, call) in _persistent)
        {
            copy._persistent.Add((remap(target) ?? target, call));
        }

        return copy;
    }
}
