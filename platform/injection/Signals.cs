namespace Norvane.Injection;

/// <summary>
/// The common part of the signals: the listener list and dispatch by a list of arguments. Listeners run in
/// the order they were added; a listener added twice runs once; a listener added or removed during a
/// dispatch takes effect at once for removals (it is not called later in that dispatch) and from the next
/// dispatch for additions. An exception thrown by a listener reaches the dispatching caller.
/// </summary>
public abstract class BaseSignal
{
    private sealed class Entry(Delegate listener, bool once, bool takesArgs)
    {
        public Delegate Listener { get; } = listener;
        public bool Once { get; } = once;
        public bool TakesArgs { get; } = takesArgs;
        public bool Removed { get; set; }
    }

    private readonly List<Entry> _entries = new();

    /// <summary>The types of the arguments this signal carries, in order.</summary>
    public abstract IReadOnlyList<Type> ParameterTypes { get; }

    public int ListenerCount => _entries.Count;

    /// <summary>The listeners, in the order they run (a copy: adding or removing one later leaves it alone).</summary>
    public IReadOnlyList<Delegate> Listeners => _entries.Select(e => e.Listener).ToArray();

    public void RemoveAllListeners()
    {
        foreach (var e in _entries)
        {
            e.Removed = true;
        }

        _entries.Clear();
    }

    /// <summary>Dispatches with the arguments given as a list, for data-driven callers.</summary>
    /// <exception cref="ArgumentException">The count or a type of the arguments does not match <see cref="ParameterTypes"/>.</exception>
    public void DispatchArgs(params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var types = ParameterTypes;
        var expected = "(" + string.Join(", ", types.Select(t => t.Name)) + ")";
        if (args.Length != types.Count)
        {
            throw new ArgumentException($"{GetType().Name} takes {types.Count} argument(s) {expected} but was given {args.Length}.", nameof(args));
        }

        for (var i = 0; i < args.Length; i++)
        {
            var fits = args[i] is null
                ? !types[i].IsValueType || Nullable.GetUnderlyingType(types[i]) != null
                : types[i].IsInstanceOfType(args[i]);
            if (!fits)
            {
                throw new ArgumentException($"{GetType().Name} takes {expected}; argument {i + 1} is {args[i]?.GetType().Name ?? "null"}.", nameof(args));
            }
        }
        DispatchChecked(args);
    }

    /// <summary>Dispatches arguments already checked against <see cref="ParameterTypes"/>.</summary>
    protected abstract void DispatchChecked(object?[] args);

    /// <summary>Listeners that receive every dispatch as a list of arguments (the command binder's).</summary>
    internal void AddArgsListener(Action<object?[]> listener) => Add(listener, false, true);

    internal void RemoveArgsListener(Action<object?[]> listener) => Remove(listener);

    protected void Add(Delegate listener, bool once) => Add(listener, once, false);

    private void Add(Delegate listener, bool once, bool takesArgs)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (_entries.Any(e => e.Listener.Equals(listener)))
        {
            return;
        }

        _entries.Add(new Entry(listener, once, takesArgs));
    }

    protected void Remove(Delegate listener)
    {
        var i = _entries.FindIndex(e => e.Listener.Equals(listener));
        if (i < 0)
        {
            return;
        }

        _entries[i].Removed = true;
        _entries.RemoveAt(i);
    }

    /// <summary>Calls the listeners of a snapshot of the list: typed ones through <paramref name="call"/>,
    /// list listeners with the boxed arguments.</summary>
    protected void Run(Action<Delegate> call, Func<object?[]> box)
    {
        if (_entries.Count == 0)
        {
            return;
        }

        object?[]? boxed = null;
        foreach (var entry in _entries.ToArray())
        {
            if (entry.Removed)
            {
                continue;
            }

            if (entry.Once)
            {
                Remove(entry.Listener);
            }

            if (entry.TakesArgs)
            {
                ((Action<object?[]>)entry.Listener)(boxed ??= box());
            }
            else
            {
                call(entry.Listener);
            }
        }
    }
}

/// <summary>A signal without arguments.</summary>
public class Signal : BaseSignal
{
    public override IReadOnlyList<Type> ParameterTypes => [];
    public void AddListener(Action listener) => Add(listener, false);
    public void AddOnce(Action listener) => Add(listener, true);
    public void RemoveListener(Action listener) => Remove(listener);
    public void Dispatch() => Run(d => ((Action)d)(), () => []);
    protected override void DispatchChecked(object?[] args) => Dispatch();
}

/// <summary>A signal carrying one argument.</summary>
public class Signal<T> : BaseSignal
{
    private static readonly Type[] s_types = [typeof(T)];
    public override IReadOnlyList<Type> ParameterTypes => s_types;
    public void AddListener(Action<T> listener) => Add(listener, false);
    public void AddOnce(Action<T> listener) => Add(listener, true);
    public void RemoveListener(Action<T> listener) => Remove(listener);
    public void Dispatch(T a) => Run(d => ((Action<T>)d)(a), () => [a]);
    protected override void DispatchChecked(object?[] args) => Dispatch((T)args[0]!);
}

/// <summary>A signal carrying two arguments.</summary>
public class Signal<T, U> : BaseSignal
{
    private static readonly Type[] s_types = [typeof(T), typeof(U)];
    public override IReadOnlyList<Type> ParameterTypes => s_types;
    public void AddListener(Action<T, U> listener) => Add(listener, false);
    public void AddOnce(Action<T, U> listener) => Add(listener, true);
    public void RemoveListener(Action<T, U> listener) => Remove(listener);
    public void Dispatch(T a, U b) => Run(d => ((Action<T, U>)d)(a, b), () => [a, b]);
    protected override void DispatchChecked(object?[] args) => Dispatch((T)args[0]!, (U)args[1]!);
}

/// <summary>A signal carrying three arguments.</summary>
public class Signal<T, U, V> : BaseSignal
{
    private static readonly Type[] s_types = [typeof(T), typeof(U), typeof(V)];
    public override IReadOnlyList<Type> ParameterTypes => s_types;
    public void AddListener(Action<T, U, V> listener) => Add(listener, false);
    public void AddOnce(Action<T, U, V> listener) => Add(listener, true);
    public void RemoveListener(Action<T, U, V> listener) => Remove(listener);
    public void Dispatch(T a, U b, V c) => Run(d => ((Action<T, U, V>)d)(a, b, c), () => [a, b, c]);
    protected override void DispatchChecked(object?[] args) => Dispatch((T)args[0]!, (U)args[1]!, (V)args[2]!);
}

/// <summary>A signal carrying four arguments.</summary>
public class Signal<T, U, V, W> : BaseSignal
{
    private static readonly Type[] s_types = [typeof(T), typeof(U), typeof(V), typeof(W)];
    public override IReadOnlyList<Type> ParameterTypes => s_types;
    public void AddListener(Action<T, U, V, W> listener) => Add(listener, false);
    public void AddOnce(Action<T, U, V, W> listener) => Add(listener, true);
    public void RemoveListener(Action<T, U, V, W> listener) => Remove(listener);
    public void Dispatch(T a, U b, V c, W d) => Run(x => ((Action<T, U, V, W>)x)(a, b, c, d), () => [a, b, c, d]);
    protected override void DispatchChecked(object?[] args) => Dispatch((T)args[0]!, (U)args[1]!, (V)args[2]!, (W)args[3]!);
}
