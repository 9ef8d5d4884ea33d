namespace Norvane.Injection;

/// <summary>
/// A dependency-injection context: an injection binder, a command binder and a mediation binder around a
/// context view (an opaque root object). The first context created holds the cross-context store that every
/// later context sees; a later context joins the first one when created and leaves it through
/// <see cref="RemoveContext"/>. Construction runs, in order: <see cref="AddCoreComponents"/>, joining, then
/// (unless told not to) <see cref="Start"/>, which runs <see cref="MapBindings"/>.
/// </summary>
public class Context
{
    private readonly List<Context> _joined = new();
    private readonly HashSet<IView> _views = new(ReferenceEqualityComparer.Instance);
    private Extras? _mediating;

    public Context(object contextView, bool autoStartup = true)
    {
        ContextView = contextView ?? throw new ArgumentNullException(nameof(contextView));
        AddCoreComponents();
        if (InjectionBinder is null || CommandBinder is null || MediationBinder is null)
        {
            throw new InvalidOperationException($"{GetType().Name}.AddCoreComponents left a binder unset; call the base first.");
        }

        if (FirstContext is null)
        {
            FirstContext = this;
            InjectionBinder.CrossContextBinder ??= new InjectionBinder();
        }
        else
        {
            FirstContext.AddContext(this);
        }
        if (contextView is IContextView root)
        {
            root.Context = this;
        }

        if (autoStartup)
        {
            Start();
        }
    }

    /// <summary>The first context created (since the last <see cref="Reset"/>), holder of the cross-context store.</summary>
    public static Context? FirstContext { get; private set; }

    /// <summary>Forgets the first context and which objects ran their post-construction step, for test hosts.</summary>
    public static void Reset()
    {
        FirstContext = null;
        InjectionBinder.ResetStatics();
    }

    public object ContextView { get; }
    public InjectionBinder InjectionBinder { get; protected set; } = null!;
    public CommandBinder CommandBinder { get; protected set; } = null!;
    public MediationBinder MediationBinder { get; protected set; } = null!;

    /// <summary>Makes the binders. An override calls the base first and may then replace a binder,
    /// e.g. <c>CommandBinder = new SignalCommandBinder(InjectionBinder)</c>.</summary>
    protected virtual void AddCoreComponents()
    {
        InjectionBinder = new InjectionBinder();
        CommandBinder = new CommandBinder(InjectionBinder);
        MediationBinder = new MediationBinder();
    }

    /// <summary>Starts the context: maps its bindings. Answers the context itself.</summary>
    public virtual Context Start()
    {
        MapBindings();
        return this;
    }

    /// <summary>Where a context makes its bindings; empty in the base.</summary>
    protected virtual void MapBindings() { }

    /// <summary>Lets another context see the cross-context store. Called on the first context.</summary>
    public void AddContext(Context other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (FirstContext != this)
        {
            throw new InvalidOperationException("Only the first context takes in other contexts.");
        }

        if (other == this || _joined.Contains(other))
        {
            return;
        }

        other.InjectionBinder.CrossContextBinder = InjectionBinder.CrossContextBinder;
        _joined.Add(other);
    }

    /// <summary>Takes a joined context out of the cross-context store (it then sees only its own bindings).
    /// The first context removing itself ends its role: the next context created becomes the first.</summary>
    public void RemoveContext(Context other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other == this)
        {
            if (FirstContext == this)
            {
                FirstContext = null;
            }

            return;
        }
        if (_joined.Remove(other))
        {
            other.InjectionBinder.CrossContextBinder = null;
        }
    }

    /// <summary>Registers a view: injects it, marks it registered, and runs the mediation row of its type.
    /// A view already registered (here or elsewhere) is left alone.</summary>
    public void AddView(IView view) => AddView(view, _mediating);

    /// <summary>Unregisters a view registered with this context.</summary>
    public void RemoveView(IView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (_views.Remove(view))
        {
            view.RegisteredWithContext = false;
        }
    }

    public bool HasView(IView view) => _views.Contains(view);

    internal void AddView(IView view, Extras? extras)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (view.RegisteredWithContext)
        {
            return;
        }

        InjectionBinder.Inject(view, extras);
        view.RegisteredWithContext = true;
        _views.Add(view);
        MediationBinder.Mediate(view, this);
    }

    // While the mediation binder adds a component, a component that registers itself from its creation
    // callback still receives the registering view.
    internal T WithMediatingView<T>(Extras extras, Func<T> action)
    {
        var outer = _mediating;
        _mediating = extras;
        try { return action(); }
        finally { _mediating = outer; }
    }
}
