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
        {
            throw new BinderException($"{command.Name} cannot be bound to {TriggerName}: it is not a concrete Command.");
        }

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
