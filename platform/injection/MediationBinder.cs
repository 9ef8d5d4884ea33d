namespace Norvane.Injection;

/// <summary>A mediation row: the component types added to a view's object when a view of that type registers.</summary>
public sealed class MediationBinding
{
    private readonly List<Type> _components = new();

    internal MediationBinding(Type viewType) => ViewType = viewType;

    public Type ViewType { get; }
    public IReadOnlyList<Type> Components => _components;

    public MediationBinding To<TComponent>() => To(typeof(TComponent));

    public MediationBinding To(Type component)
    {
        ArgumentNullException.ThrowIfNull(component);
        _components.Add(component);
        return this;
    }
}

/// <summary>
/// Adds components to the objects of registering views: <c>mediationBinder.Bind&lt;CharacterView&gt;().To&lt;Animator&gt;().To&lt;Shadow&gt;()</c>.
/// The binder knows no engine: <see cref="AddComponent"/>, supplied by the owner, adds a component of a type to
/// the object the view belongs to and answers it. Each added component is then injected (a component that is a
/// view registers with the context), with the registering view injectable by its type.
/// </summary>
public sealed class MediationBinder
{
    private readonly Dictionary<Type, MediationBinding> _bindings = new();

    /// <summary>Adds a component of the given type to the object of the given view and answers the component.</summary>
    public Func<object, Type, object>? AddComponent { get; set; }

    /// <summary>Starts a row for views of exactly this type, replacing the row it had.</summary>
    public MediationBinding Bind<TView>() => Bind(typeof(TView));

    public MediationBinding Bind(Type viewType)
    {
        ArgumentNullException.ThrowIfNull(viewType);
        return _bindings[viewType] = new MediationBinding(viewType);
    }

    public MediationBinding? GetBinding(Type viewType) => _bindings.GetValueOrDefault(viewType);

    public void Unbind<TView>() => _bindings.Remove(typeof(TView));

    internal void Mediate(IView view, Context context)
    {
        if (!_bindings.TryGetValue(view.GetType(), out var binding))
        {
            return;
        }

        var add = AddComponent
            ?? throw new InvalidOperationException($"{view.GetType().Name} has a mediation row but the mediation binder has no AddComponent hook.");
        var extras = new Extras().Add(view.GetType(), view);
        foreach (var type in binding.Components.ToArray())
        {
            var component = context.WithMediatingView(extras, () => add(view, type));
            if (component is IView mediatorView)
            {
                context.AddView(mediatorView, extras);
            }
            else
            {
                context.InjectionBinder.Inject(component, extras);
            }
        }
    }
}
