using Mirlix.Foundation.Logging;

namespace Mirlix.Foundation.Tasks;

/// <summary>Where a task is in its life. The names double as log text.</summary>
public enum TaskState
{
    /// <summary>Created, not started.</summary>
    Ready = 0,

    /// <summary>Started, work in progress.</summary>
    Started = 1,

    /// <summary>Declared for completeness; no task kind enters it.</summary>
    Paused = 2,

    /// <summary>Ended, whatever the ending.</summary>
    Done = 3,
}

/// <summary>How a task ended; passed to every <see cref="ITask.Done"/> handler and written in log lines.</summary>
public enum TaskEnding
{
    /// <summary>The task stopped because cancellation was requested.</summary>
    Cancelled = 0,

    /// <summary>The deadline passed before the work ended.</summary>
    Timeout = 1,

    /// <summary>The work ended normally.</summary>
    Done = 2,

    /// <summary>The work threw and the exception policy did not rethrow.</summary>
    Exception = 3,
}

public static class TaskStateExtensions
{
    public static bool IsRunning(this TaskState state) => state is TaskState.Started or TaskState.Paused;

    public static bool IsDone(this TaskState state) => state == TaskState.Done;
}

public static class TaskEndingExtensions
{
    /// <summary>Only a normal ending is ok; cancellation, time-out and exceptions are not.</summary>
    public static bool IsOk(this TaskEnding ending) => ending == TaskEnding.Done;
}

/// <summary>Something that reports how far it got. Each kind defines its own scale.</summary>
public interface IProgress
{
    float Progress { get; }
}

/// <summary>
/// A unit of asynchronous work on the main thread. A task is created <see cref="TaskState.Ready"/>, started once,
/// and ends at most once by raising <see cref="Done"/> with a <see cref="TaskEnding"/>.
/// </summary>
public interface ITask : IProgress
{
    TaskState State { get; }

    /// <summary>Subscribes <paramref name="resultHandler"/> to <see cref="Done"/>, then starts. Returns the task.</summary>
    ITask Start(Action<TaskEnding> resultHandler, float timeout);

    /// <summary>Starts the work; a timeout of zero or less means no deadline for most kinds. Returns the task.</summary>
    ITask Start(float timeout);

    event Action<TaskEnding> Done;

    /// <summary>Requests cancellation; kinds that honour it end at their next step.</summary>
    void Cancel();

    void Cancel(Action<TaskEnding> resultHandler);

    /// <summary>Runs the work to its end inside the call, ignoring wait instructions, and answers the ending.
    /// Work that can only finish as frames pass is given up after <see cref="SynchronousRun.StepLimit"/> steps
    /// and answers <see cref="TaskEnding.Timeout"/>.</summary>
    TaskEnding Handle();

    float StartTime { get; }

    string? Name { get; set; }
}

/// <summary>A task that delivers a result.</summary>
public interface ITask<T> : ITask
{
    T Result { get; }

    event Action<T> ResultSet;
}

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
