using System.Reflection;
using System.Runtime.CompilerServices;

namespace Norvane.Injection;

/// <summary>
/// Binds key types to what an injection of them yields, and fills the [Inject] members of the objects it
/// creates or is handed. A lookup finds the binder's own (local) binding of a key first and the binding of
/// the cross-context store otherwise, so a local binding hides a cross-context one in this binder only.
/// </summary>
public partial class InjectionBinder
{
    // An object's post-construction step runs once, whichever binder injects it and however often.
    private static ConditionalWeakTable<object, object> s_postConstructed = new();
    [ThreadStatic] private static List<Type>? t_creating;

    internal BindingTable Table { get; } = new();

    /// <summary>
    /// The binder that stores the cross-context bindings (the one made by the first context), or null when
    /// this binder has none. Bindings marked <see cref="InjectionBinding.CrossContext"/> move there.
    /// </summary>
    public InjectionBinder? CrossContextBinder { get; set; }

    /// <summary>Starts a binding of <typeparamref name="TKey"/>, provided by itself, a new instance per injection, local.
    /// It replaces a binding of the same key in the table where it ends up.</summary>
    public InjectionBinding Bind<TKey>() => Bind(typeof(TKey));

    public InjectionBinding Bind(Type key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var binding = new InjectionBinding(this, key);
        binding.Attach();
        return binding;
    }

    /// <summary>The binding a lookup of the key finds here: the local one, else the cross-context one, else null.</summary>
    public InjectionBinding? GetBinding<TKey>(object? name = null) => GetBinding(typeof(TKey), name);

    public InjectionBinding? GetBinding(Type key, object? name = null)
    {
        var k = new BindingKey(key, name);
        return Table.Find(k) ?? CrossContextBinder?.Table.Find(k);
    }

    /// <summary>Whether the key has a binding here, local or cross-context.</summary>
    public bool HasBinding<TKey>(object? name = null) => GetBinding(typeof(TKey), name) != null;

    public bool HasBinding(Type key, object? name = null) => GetBinding(key, name) != null;

    /// <summary>Removes the local binding of the key (a cross-context binding of it stays).</summary>
    public void Unbind<TKey>(object? name = null) => Unbind(typeof(TKey), name);

    public void Unbind(Type key, object? name = null) => Table.Remove(new BindingKey(key, name));

    /// <summary>Removes the cross-context binding of the key (a local binding of it stays).</summary>
    public void UnbindCrossContext<TKey>(object? name = null) => UnbindCrossContext(typeof(TKey), name);

    public void UnbindCrossContext(Type key, object? name = null) => CrossContextBinder?.Unbind(key, name);

    /// <summary>What an injection of the key yields here.</summary>
    /// <exception cref="InjectionException">The key has no binding, or its provider cannot be created.</exception>
    public T GetInstance<T>(object? name = null) => (T)GetInstance(typeof(T), name);

    public object GetInstance(Type key, object? name = null) =>
        Resolve(key, name, null, () => "a direct request")!;

    /// <summary>Fills the [Inject] members of an existing object, then runs its post-construction step
    /// unless that already ran for this object.</summary>
    public T Inject<T>(T target) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        Inject(target, null);
        return target;
    }

    /// <summary>Creates an object of a class that needs no binding (a command, a helper): its constructor
    /// arguments and [Inject] members come from this binder, then its post-construction step runs.</summary>
    public object CreateInstance(Type type) => Create(type, null, null);

    public T CreateInstance<T>() where T : class => (T)Create(typeof(T), null, null);

    internal static void ResetStatics() => s_postConstructed = new ConditionalWeakTable<object, object>();

    internal object CreateInstance(Type type, Extras? extras) => Create(type, extras, null);

    internal void Inject(object target, Extras? extras)
    {
        var plan = InjectionPlan.Of(target.GetType());
        InjectMembers(target, plan, extras);
        PostConstruct(target, plan);
    }

    private object? Resolve(Type key, object? name, Extras? extras, Func<string> receiver)
    {
        if (name is null && extras != null && extras.TryGet(key, out var extra))
        {
            return extra;
        }

        var binding = GetBinding(key, name)
            ?? throw new InjectionException($"No binding for {Describe(key, name)}, needed by {receiver()}.");
        return binding.Owner.Provide(binding);
    }

    private object Provide(InjectionBinding binding)
    {
        switch (binding.Kind)
        {
            case BindingKind.Value:
                return binding.CurrentInstance!;
            case BindingKind.Singleton:
                if (binding.CurrentInstance is { } existing)
                {
                    return existing;
                }

                try
                {
                    // Stored before its members are filled, so singletons that inject each other both resolve.
                    return Create(binding.Provider, null, created => binding.CurrentInstance = created);
                }
                catch
                {
                    binding.CurrentInstance = null;
                    throw;
                }
            default:
                return Create(binding.Provider, null, null);
        }
    }

    private object Create(Type type, Extras? extras, Action<object>? created)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsAbstract || type.IsInterface)
        {
            throw new InjectionException($"{type.Name} cannot be created: it is abstract or an interface; bind it to a class.");
        }

        var chain = t_creating ??= new List<Type>();
        if (chain.Contains(type))
        {
            throw new InjectionException("Circular dependency: " + string.Join(" -> ", chain.Append(type).Select(t => t.Name)) + ".");
        }

        chain.Add(type);
        try
        {
            var plan = InjectionPlan.Of(type);
            var instance = Construct(type, plan, extras);
            created?.Invoke(instance);
            InjectMembers(instance, plan, extras);
            PostConstruct(instance, plan);
            return instance;
        }
        finally
        {
            chain.RemoveAt(chain.Count - 1);
        }
    }

    private object Construct(Type type, InjectionPlan plan, Extras? extras)
    {
        if (plan.ConstructorError != null)
        {
            throw new InjectionException(plan.ConstructorError);
        }

        if (plan.Constructor is null)
        {
            return Activator.CreateInstance(type)!;
        }

        var parameters = plan.Constructor.GetParameters();
        var args = new object?[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            args[i] = Resolve(p.ParameterType, p.GetCustomAttribute<InjectAttribute>()?.Name, extras,
                () => $"parameter '{p.Name}' of the constructor of {type.Name}");
        }
        return plan.Constructor.Invoke(BindingFlags.DoNotWrapExceptions, null, args, null);
    }

    private void InjectMembers(object target, InjectionPlan plan, Extras? extras)
    {
        foreach (var member in plan.Members)
        {
            var value = Resolve(member.Type, member.Name, extras,
                () => $"member '{member.Member.Name}' of {target.GetType().Name}");
            member.Set(target, value);
        }
    }

    private static void PostConstruct(object target, InjectionPlan plan)
    {
        if (!s_postConstructed.TryAdd(target, target))
        {
            return;
        }

        foreach (var method in plan.PostConstructs)
        {
            method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, null, null);
        }
    }

    internal static string Describe(Type key, object? name) => key.Name + (name is null ? "" : $" (name \"{name}\")");
}

/// <summary>Objects injectable by their exact type for one creation only: a signal's arguments for its
/// commands, a registering view for the components the mediation binder adds to it.</summary>
internal sealed class Extras
{
    private readonly List<KeyValuePair<Type, object?>> _items = new();

    public Extras Add(Type type, object? value)
    {
        _items.Add(new(type, value));
        return this;
    }

    public bool TryGet(Type type, out object? value)
    {
        foreach (var item in _items)
        {
            if (item.Key == type) { value = item.Value; return true; }
        }

        value = null;
        return false;
    }
}
