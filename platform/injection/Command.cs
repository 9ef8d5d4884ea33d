namespace Norvane.Injection;

/// <summary>
/// A unit of work run by a command binder: a new instance for every run, its constructor arguments and
/// [Inject] members filled (a signal's arguments are injectable by their types), then <see cref="Execute"/>.
/// A command that waits for something calls <see cref="Retain"/> and, when done, <see cref="Release"/>;
/// a command of a sequence that calls <see cref="Fail"/> stops the commands after it.
/// </summary>
public abstract class Command
{
    private Action<Command>? _finished;
    private bool _executing;

    /// <summary>The injection binder of the context that runs the command (set before <see cref="Execute"/>).</summary>
    public InjectionBinder InjectionBinder { get; internal set; } = null!;

    public bool IsRetained { get; private set; }
    public bool IsFailed { get; private set; }
    public bool IsFinished { get; private set; }

    public abstract void Execute();

    /// <summary>Keeps the command (and a sequence it runs in) going after <see cref="Execute"/> returns.</summary>
    public void Retain()
    {
        if (!IsFinished)
        {
            IsRetained = true;
        }
    }

    /// <summary>Ends a retained command; its sequence goes on with the next command. Later calls do nothing.</summary>
    public void Release()
    {
        IsRetained = false;
        if (!_executing)
        {
            Finish();
        }
    }

    /// <summary>Ends the command as failed; a sequence it runs in stops here.</summary>
    public void Fail()
    {
        if (IsFinished)
        {
            return;
        }

        IsFailed = true;
        Release();
    }

    internal void Run(InjectionBinder binder, Action<Command>? finished)
    {
        InjectionBinder = binder;
        _finished = finished;
        _executing = true;
        try
        {
            Execute();
        }
        catch
        {
            // A command that throws ends its sequence; the exception goes on to whoever dispatched.
            IsFailed = true;
            IsFinished = true;
            throw;
        }
        finally
        {
            _executing = false;
        }
        if (!IsRetained)
        {
            Finish();
        }
    }

    private void Finish()
    {
        if (IsFinished)
        {
            return;
        }

        IsFinished = true;
        var finished = _finished;
        _finished = null;
        finished?.Invoke(this);
    }
}
