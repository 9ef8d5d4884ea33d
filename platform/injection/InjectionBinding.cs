namespace Norvane.Injection;

/// <summary>What an injection of a binding's key yields.</summary>
public enum BindingKind
{
    /// <summary>A new instance of the provider at every injection (the default).</summary>
    PerInjection,
    /// <summary>One instance of the provider, created at the first injection and kept from then on.</summary>
    Singleton,
    /// <summary>The object given when the binding was made.</summary>
    Value,
}

/// <summary>
/// One row of an injection binder: one or more keys (types, under an optional name) answered by one
/// provider. Made by <see cref="InjectionBinder.Bind{T}"/> and shaped with the fluent calls below, in any order:
/// <c>binder.Bind&lt;ISyncService&gt;().Bind&lt;ModelSyncService&gt;().To&lt;ModelSyncService&gt;().ToSingleton().CrossContext()</c>.
/// </summary>
public sealed class InjectionBinding
{
    private readonly List<Type> _keys = new();
    private readonly Dictionary<BindingKey, InjectionBinding> _displaced = new();
    private BindingTable? _table;
    private object? _instance;
    private bool _providerChosen;

    internal InjectionBinding(InjectionBinder owner, Type key)
    {
        Owner = owner;
        Provider = key;
        _keys.Add(key);
    }

    /// <summary>The binder that made the binding; its bindings fill the members of what the binding creates.</summary>
    public InjectionBinder Owner { get; }

    public IReadOnlyList<Type> Keys => _keys;
    public object? Name { get; private set; }
    /// <summary>The type created for this binding (the first key until <see cref="To(Type)"/> is called).</summary>
    public Type Provider { get; private set; }
    public BindingKind Kind { get; private set; }
    public bool IsCrossContext { get; private set; }
    /// <summary>The value of a value binding, or the singleton once created; null otherwise.</summary>
    public object? Instance => _instance;

    /// <summary>Adds a further key: every key of the binding yields the same object.</summary>
    public InjectionBinding Bind<TKey>() => Bind(typeof(TKey));

    public InjectionBinding Bind(Type key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_keys.Contains(key))
        {
            return this;
        }

        if (Kind == BindingKind.Value)
        {
            CheckValue(_instance!, key);
        }
        else if (_providerChosen)
        {
            CheckProvider(Provider, key);
        }

        Rekey(() => _keys.Add(key));
        return this;
    }

    /// <summary>The binding creates instances of <typeparamref name="TProvider"/>.</summary>
    public InjectionBinding To<TProvider>() => To(typeof(TProvider));

    public InjectionBinding To(Type provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        if (provider.IsAbstract || provider.IsInterface)
        {
            throw new BinderException($"{Describe()} cannot be provided by {provider.Name}: it is abstract or an interface.");
        }

        foreach (var key in _keys)
        {
            CheckProvider(provider, key);
        }

        if (Kind == BindingKind.Value) { Kind = BindingKind.PerInjection; _instance = null; }
        Provider = provider;
        _providerChosen = true;
        return this;
    }

    /// <summary>The binding creates instances of its first key type (the default).</summary>
    public InjectionBinding ToSelf() => To(_keys[0]);

    /// <summary>Every injection of the binding's keys yields <paramref name="value"/>; the value is not injected.</summary>
    public InjectionBinding ToValue(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        foreach (var key in _keys)
        {
            CheckValue(value, key);
        }

        Kind = BindingKind.Value;
        Provider = value.GetType();
        _instance = value;
        return this;
    }

    /// <summary>One instance, created at the first injection and never released. No effect on a value binding.</summary>
    public InjectionBinding ToSingleton()
    {
        if (Kind != BindingKind.Value)
        {
            Kind = BindingKind.Singleton;
        }

        return this;
    }

    /// <summary>Moves the binding to the cross-context store, where every context that joined the first one sees it.</summary>
    public InjectionBinding CrossContext()
    {
        if (IsCrossContext)
        {
            return this;
        }

        if (Owner.CrossContextBinder is null)
        {
            throw new BinderException($"{Describe()} cannot be cross-context: its binder has no cross-context store (its context has not joined the first context).");
        }

        Rekey(() => IsCrossContext = true);
        return this;
    }

    /// <summary>Puts the binding under a name; only members injected with that name receive it.</summary>
    public InjectionBinding ToName(object name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Rekey(() => Name = name);
        return this;
    }

    public override string ToString() => Describe();

    internal string Describe() =>
        string.Join(" and ", _keys.Select(k => k.Name)) + (Name is null ? "" : $" (name \"{Name}\")");

    internal object? CurrentInstance { get => _instance; set => _instance = value; }

    internal IEnumerable<BindingKey> TableKeys => _keys.Select(k => new BindingKey(k, Name));

    internal void Attach()
    {
        _table = IsCrossContext ? Owner.CrossContextBinder!.Table : Owner.Table;
        _table.Attach(this, _displaced);
    }

    internal void Forget(BindingKey key) => _displaced.Remove(key);

    internal bool Holds(BindingKey key, BindingTable table) => _table == table && TableKeys.Contains(key);

    // Takes the binding out of its table, changes it, and puts it back where it now belongs; a binding
    // it had hidden when it was attached comes back into view in the table it leaves.
    private void Rekey(Action change)
    {
        _table?.Detach(this, _displaced);
        change();
        Attach();
    }

    private void CheckProvider(Type provider, Type key)
    {
        if (!key.IsAssignableFrom(provider))
        {
            throw new BinderException($"{Describe()} cannot be provided by {provider.Name}: it is not a {key.Name}.");
        }
    }

    private void CheckValue(object value, Type key)
    {
        if (!key.IsInstanceOfType(value))
        {
            throw new BinderException($"{Describe()} cannot have the value {value.GetType().Name}: it is not a {key.Name}.");
        }
    }
}

internal readonly record struct BindingKey(Type Type, object? Name);
