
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
