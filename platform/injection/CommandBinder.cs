namespace Norvane.Injection;

/// <summary>
/// A command row: a trigger bound to command types, run in the listed order, all at once (the default) or
/// <see cref="InSequence"/>, on every trigger or <see cref="Once"/>.
/// <c>commandBinder.Bind&lt;StartSignal&gt;().To&lt;LoadCommand&gt;().To&lt;InitCommand&gt;().InSequence().Once()</c>.
/// </summary>
public sealed class CommandBinding
{
    private readonly List<Type> _commands = new();

    internal CommandBinding(object trigger) => Trigger = trigger;

    public object Trigger { get; }
    public IReadOnlyList<Type> Commands => _commands;
    public bool IsSequence { get; private set; }
    public bool IsOnce { get; private set; }

    public CommandBinding To<TCommand>() where TCommand : Command => To(typeof(TCommand));

    public CommandBinding To(Type command)
    {
        ArgumentNullException.ThrowIfNull(command);
        if (!typeof(Command).IsAssignableFrom(command) || command.IsAbstract)
            throw new BinderException($"{command.Name} cannot be bound to {TriggerName}: it is not a concrete Command.");
        _commands.Add(command);
        return this;
    }

    /// <summary>Each command starts when the previous one has finished (released, if it retained itself).</summary>
    public CommandBinding InSequence()
    {
        IsSequence = true;
        return this;
    }

    /// <summary>The row is removed when it is first triggered.</summary>
    public CommandBinding Once()
    {
        IsOnce = true;
        return this;
    }

    internal string TriggerName => Trigger is Type t ? t.Name : Trigger.ToString() ?? "?";
}

/// <summary>
/// Runs commands when a trigger (any key object) is reacted to with <see cref="ReactTo"/>. The context's
/// default command binder; a context that wants signals to run commands puts a
/// <see cref="SignalCommandBinder"/> in its place in <c>AddCoreComponents</c>.
/// </summary>
public class CommandBinder
{
    private readonly Dictionary<object, CommandBinding> _bindings = new();

    public CommandBinder(InjectionBinder injectionBinder)
    {
        InjectionBinder = injectionBinder ?? throw new ArgumentNullException(nameof(injectionBinder));
    }

    /// <summary>Creates and injects the commands.</summary>
    public InjectionBinder InjectionBinder { get; }

    public CommandBinding Bind<TTrigger>() => Bind(typeof(TTrigger));

    /// <summary>Starts a command row for the trigger, replacing the row it had.</summary>
    public virtual CommandBinding Bind(object trigger)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        Unbind(trigger);
        var binding = new CommandBinding(trigger);
        _bindings[trigger] = binding;
        return binding;
    }

    public CommandBinding? GetBinding<TTrigger>() => GetBinding(typeof(TTrigger));

    public CommandBinding? GetBinding(object trigger) => _bindings.GetValueOrDefault(trigger);

    public void Unbind<TTrigger>() => Unbind(typeof(TTrigger));

    public virtual void Unbind(object trigger) => _bindings.Remove(trigger);

    /// <summary>Runs the row of the trigger, if any; the data are injectable into the commands by their own types.</summary>
    public void ReactTo(object trigger, params object[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var extras = new Extras();
        foreach (var item in data) extras.Add(item.GetType(), item);
        React(trigger, extras);
    }

    internal void React(object trigger, Extras arguments)
    {
        if (!_bindings.TryGetValue(trigger, out var binding)) return;
        if (binding.IsOnce) Unbind(trigger);
        var commands = binding.Commands.ToArray();
        if (binding.IsSequence)
        {
            RunFrom(commands, 0, arguments);
            return;
        }
        foreach (var type in commands) RunOne(type, arguments, null);
    }

    private void RunFrom(Type[] commands, int index, Extras arguments)
    {
        if (index >= commands.Length) return;
        RunOne(commands[index], arguments, done =>
        {
            if (!done.IsFailed) RunFrom(commands, index + 1, arguments);
        });
    }

    // Each command of a sequence is created when its turn comes, so it sees what the earlier ones bound.
    private void RunOne(Type type, Extras arguments, Action<Command>? finished)
    {
        var command = (Command)InjectionBinder.CreateInstance(type, arguments);
        command.Run(InjectionBinder, finished);
    }
}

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
            throw new BinderException($"The signal command binder binds signal types, not {trigger}.");
        var row = InjectionBinder.GetBinding(type) ?? InjectionBinder.Bind(type).ToSingleton();
        if (row.Kind == BindingKind.PerInjection)
            throw new BinderException($"{type.Name} is bound as a new instance per injection; its commands would listen to an instance nobody dispatches. Bind it ToSingleton.");
        var signal = (BaseSignal)InjectionBinder.GetInstance(type);
        var types = signal.ParameterTypes;
        var repeated = types.GroupBy(t => t).FirstOrDefault(g => g.Count() > 1);
        if (repeated != null)
            throw new BinderException($"{type.Name} carries two arguments of type {repeated.Key.Name}; its commands could not tell them apart.");
        var binding = base.Bind(type);
        Action<object?[]> listener = args =>
        {
            var extras = new Extras();
            for (var i = 0; i < args.Length; i++) extras.Add(types[i], args[i]);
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
            entry.Signal.RemoveArgsListener(entry.Listener);
    }
}
