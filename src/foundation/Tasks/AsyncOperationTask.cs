using System.Collections;
using Norvane.Engine;

namespace Mirlix.Foundation.Tasks;

/// <summary>
/// A task over an engine asynchronous operation (a scene or asset load), ending <see cref="TaskEnding.Done"/> at
/// the first step after the operation reports done. A negative timeout means no deadline; 0 or more is a deadline
/// in real time, so 0 ends <see cref="TaskEnding.Timeout"/> inside the start. The operation is never asked in the
/// first step, so even a finished one costs a frame. Cancelling does nothing.
/// </summary>
public class AsyncOperationTask : ControllerTask
{
    private readonly Func<IAsyncOperation>? _operationFactory;
    private IAsyncOperation? _operation;
    private readonly IRoutineFactory _routineFactory;

    public AsyncOperationTask(IRoutineFactory routineFactory, Func<IAsyncOperation> operationFactory, string name)
    {
        _routineFactory = routineFactory;
        _operationFactory = operationFactory;
        Name = name;
    }

    public AsyncOperationTask(IRoutineFactory routineFactory, IAsyncOperation operation, string name)
    {
        _routineFactory = routineFactory;
        _operation = operation;
        Name = name;
    }

    /// <summary>The factory that made the task (its routine runs on the default task factory).</summary>
    public IRoutineFactory RoutineFactory => _routineFactory;

    public IAsyncOperation? Operation => _operation;

    /// <summary>Does nothing on purpose: an engine operation cannot be stopped once started.</summary>
    public override void Cancel()
    {
    }

    /// <summary>Waits inside the call for the operation to report done, without raising
    /// <see cref="BaseTask.Done"/>. Only frames move the engine's operations on, so an unfinished one is given up
    /// at the step limit with an error line and <see cref="TaskEnding.Timeout"/>.</summary>
    public override TaskEnding Handle()
    {
        _startTime = Time.RealTimeSinceStartup;
        var operation = EnsureOperation();
        return RunToEnd(UntilDone(operation));
    }

    public override IEnumerator Controller()
    {
        _startTime = Time.RealTimeSinceStartup;
        var operation = EnsureOperation();
        var first = true;
        while (first || !operation.IsDone)
        {
            first = false;
            if (_timeout >= 0f && Time.RealTimeSinceStartup - _startTime >= _timeout)
            {
                // The inner task's own ending that follows is not passed on: a task ends once.
                InvokeDone(TaskEnding.Timeout);
                yield break;
            }

            yield return null;
        }
    }

    private IAsyncOperation EnsureOperation() => _operation ??= _operationFactory!();

    private static IEnumerator UntilDone(IAsyncOperation operation)
    {
        while (!operation.IsDone)
        {
            yield return null;
        }
    }
}
