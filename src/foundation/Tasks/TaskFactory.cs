using System.Collections;
using Norvane.Engine;

namespace Mirlix.Foundation.Tasks;

/// <summary>Makes tasks; never starts them.</summary>
public interface ITaskFactory
{
    ITask FromPredicate(Func<bool> poller, string name);

    ITask FromAsyncOperation(Func<IAsyncOperation> operationFactory);

    ITask FromAsyncOperation(IAsyncOperation operation);

    /// <summary>A new task on every read, which ends <see cref="TaskEnding.Done"/> inside its own start.</summary>
    ITask NullTask { get; }

    /// <summary>Waits <paramref name="time"/> seconds of game time, then <paramref name="frames"/> frames.</summary>
    ITask GetWaiter(float time, int frames);

    ITask Serialize(IEnumerable<ITask> tasks);

    ITask Parallelize(IReadOnlyCollection<ITask> tasks);

    ITask FromEnumerableAction(Func<IEnumerator> routineFactory);

    ITask<T> FromEnumerableAction<T>(IEnumerableAction<T> action);
}

/// <summary>
/// A routine factory that makes tasks; every task it makes runs its routines on this component, under this
/// factory's <see cref="exceptionHandling"/> policy.
/// </summary>
public class TaskFactory : RoutineFactory, ITaskFactory
{
    /// <summary>What a routine task does with an exception thrown by its work.</summary>
    public enum ExceptionHandling
    {
        /// <summary>Log it as an error, end the task with <see cref="TaskEnding.Exception"/>.</summary>
        ReportAsError = 0,

        /// <summary>Log it as a notice, end the task with <see cref="TaskEnding.Exception"/>.</summary>
        Ignore = 1,

        /// <summary>Rethrow it to the routine host; the task does not end.</summary>
        Raise = 2,
    }

    /// <summary>The policy copied into every routine task this factory makes.</summary>
    public ExceptionHandling exceptionHandling = ExceptionHandling.ReportAsError;

    /// <summary>A routine task that waits, one frame at a time, until <paramref name="poller"/> returns true.
    /// A task queue enqueues the task as well.</summary>
    public virtual ITask FromPredicate(Func<bool> poller, string name)
    {
        var task = MakeRoutineTask(EnumerableAction.Create(() => WaitOnCondition(poller)));
        task.Name = name;
        return task;
    }

    public virtual ITask FromAsyncOperation(Func<IAsyncOperation> operationFactory) =>
        new AsyncOperationTask(this, operationFactory, "");

    public virtual ITask FromAsyncOperation(IAsyncOperation operation) => new AsyncOperationTask(this, operation, "");

    public virtual ITask NullTask => FromPredicate(static () => true, "NullTask");

    public virtual ITask GetWaiter(float time, int frames) => new WaitTask(this, time, frames);

    public virtual ITask Serialize(IEnumerable<ITask> tasks) => new SerializedTask(this, tasks);

    /// <summary>Starts every task (without deadline) and ends <see cref="TaskEnding.Done"/> once each has ended,
    /// whatever its ending. The group does not stop its children when it is cancelled or times out.</summary>
    public virtual ITask Parallelize(IReadOnlyCollection<ITask> tasks) =>
        MakeRoutineTask(EnumerableAction.Create(() => StartParallelTasks(tasks), tasks.Count,
            $"parallelization of {tasks.Count} tasks"));

    public virtual ITask FromEnumerableAction(Func<IEnumerator> routineFactory) =>
        MakeRoutineTask(EnumerableAction.Create(routineFactory));

    public virtual ITask<T> FromEnumerableAction<T>(IEnumerableAction<T> action) =>
        new RoutineTask<T>(this, action) { ExceptionHandling = exceptionHandling };

    /// <summary>Calls <paramref name="poller"/> at every step, the first included, and waits one frame until it
    /// returns true. It has no time-out of its own.</summary>
    public static IEnumerator WaitOnCondition(Func<bool> poller) => WaitUntilTrue(poller);

    protected RoutineTask MakeRoutineTask(IEnumerableAction action) =>
        new(this, action) { ExceptionHandling = exceptionHandling };

    private static IEnumerator StartParallelTasks(IReadOnlyCollection<ITask> tasks)
    {
        var count = tasks.Count;
        var ended = 0;
        foreach (var task in tasks)
        {
            task.Start(_ => ended++, -1f);
        }

        while (ended < count)
        {
            yield return null;
        }
    }
}
