using Mirlix.Foundation.Logging;

namespace Mirlix.Foundation.Tasks;

/// <summary>
/// Common base of the task kinds: the <see cref="Done"/> handlers, the state, the start time, the name and the
/// progress. <see cref="InvokeDone"/> ends the task once; a later ending is ignored, so handlers never hear twice.
/// </summary>
public abstract class BaseTask : ITask
{
    protected TaskState _taskState = TaskState.Ready;
    protected float _startTime;
    protected string? _name;
    protected float _progress;

    public event Action<TaskEnding>? Done;

    public virtual TaskState State => _taskState;

    public virtual ITask Start(Action<TaskEnding> resultHandler, float timeout)
    {
        Done += resultHandler;
        return Start(timeout);
    }

    public abstract ITask Start(float timeout);

    public abstract void Cancel();

    public virtual void Cancel(Action<TaskEnding> resultHandler)
    {
        Done += resultHandler;
        Cancel();
    }

    public abstract TaskEnding Handle();

    public virtual float StartTime => _startTime;

    public virtual string? Name
    {
        get => _name;
        set => _name = value;
    }

    public virtual float Progress => _progress;

    /// <summary>Marks the task done, then raises <see cref="Done"/> in subscription order on the caller's stack.
    /// A handler's exception reaches the caller and the handlers after it do not run. A task that has already
    /// ended is not ended again.</summary>
    protected virtual void InvokeDone(TaskEnding ending)
    {
        if (_taskState == TaskState.Done)
        {
            return;
        }

        _taskState = TaskState.Done;
        Done?.Invoke(ending);
    }

    /// <summary>True (after a warning line) when the task was already started: a task runs its work once.</summary>
    protected bool RefuseRestart()
    {
        if (_taskState == TaskState.Ready)
        {
            return false;
        }

        CoreLogger.LogWarning(LoggerModules.Tasks, $"task [{Name}] is {_taskState}, not Ready: Start ignored");
        return true;
    }

    /// <summary>Steps <paramref name="routine"/> to its end inside the call (see <see cref="SynchronousRun"/>).
    /// Answers <see cref="TaskEnding.Done"/>, or <see cref="TaskEnding.Timeout"/> with an error line when the
    /// step limit is reached or <paramref name="overDeadline"/> says so after an unfinished step.</summary>
    protected TaskEnding RunToEnd(System.Collections.IEnumerator routine, Func<bool>? overDeadline = null) =>
        SynchronousRun.ToEnd(routine, Name, overDeadline);
}
