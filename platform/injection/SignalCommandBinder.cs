namespace Norvane.Injection;

/// <summary>
/// A command binder whose triggers are signal types: dispatching the signal runs the row, and the signal's
/// arguments are injectable into the commands by the signal's declared argument types. Binding a signal that
/// has no injection binding makes it a local singleton of this binder's context first, so injecting the
/// signal type yields the instance the row listens to.
/// </summary>
public class SignalCommandBinder : CommandBinder
{
    private readonly Dictionary<Type, (BaseSignal Signal, Action<object?[]> Listener)> _listening = new();

    public SignalCommandBinder(InjectionBinder injectionBinder) : base(injectionBinder) { }

    public override CommandBinding Bind(object trigger)
    {
        if (trigger is not Type type || !typeof(BaseSignal).IsAssignableFrom(type))
        {
            throw new BinderException($"The signal command binder binds signal types, not {trigger}.");
        }

        var row = InjectionBinder.GetBinding(type) ?? InjectionBinder.Bind(type).ToSingleton();
        if (row.Kind == BindingKind.PerInjection)
        {
            throw new BinderException($"{type.Name} is bound as a new instance per injection; its commands would listen to an instance nobody dispatches. Bind it ToSingleton.");
        }

        var signal = (BaseSignal)InjectionBinder.GetInstance(type);
        var types = signal.ParameterTypes;
        var repeated = types.GroupBy(t => t).FirstOrDefault(g => g.Count() > 1);
        if (repeated != null)
        {
            throw new BinderException($"{type.Name} carries two arguments of type {repeated.Key.Name}; its commands could not tell them apart.");
        }

        var binding = base.Bind(type);
        Action<object?[]> listener = args =>
        {
            var extras = new Extras();
            for (var i = 0; i < args.Length; i++)
            {
                extras.Add(types[i], args[i]);
            }

            React(type, extras);
        };
        signal.AddArgsListener(listener);
        _listening[type] = (signal, listener);
        return binding;
    }

    public override void Unbind(object trigger)
    {
        base.Unbind(trigger);
        if (trigger is Type type && _listening.Remove(type, out var entry))
        {
            entry.Signal.RemoveArgsListener(entry.Listener);
        }
    }
}
