namespace Norvane.Injection;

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
        foreach (var item in data)
        {
            extras.Add(item.GetType(), item);
        }

        React(trigger, extras);
    }

    internal void React(object trigger, Extras arguments)
    {
        if (!_bindings.TryGetValue(trigger, out var binding))
        {
            return;
        }

        if (binding.IsOnce)
        {
            Unbind(trigger);
        }

        var commands = binding.Commands.ToArray();
        if (binding.IsSequence)
        {
            RunFrom(commands, 0, arguments);
            return;
        }
        foreach (var type in commands)
        {
            RunOne(type, arguments, null);
        }
    }

    private void RunFrom(Type[] commands, int index, Extras arguments)
    {
        if (index >= commands.Length)
        {
            return;
        }

        RunOne(commands[index], arguments, done =>
        {
            if (!done.IsFailed)
            {
                RunFrom(commands, index + 1, arguments);
            }
        });
    }

    // Each command of a sequence is created when its turn comes, so it sees what the earlier ones bound.
    private void RunOne(Type type, Extras arguments, Action<Command>? finished)
    {
        var command = (Command)InjectionBinder.CreateInstance(type, arguments);
        command.Run(InjectionBinder, finished);
    }
}
