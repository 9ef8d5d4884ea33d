namespace Mirlix.Foundation.Tasks;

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
