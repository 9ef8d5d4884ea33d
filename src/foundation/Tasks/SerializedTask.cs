using System.Collections;
using Norvane.Engine;

namespace Mirlix.Foundation.Tasks;

/// <summary>
/// Runs tasks one after another, each without a deadline of its own, with one deadline (real time) and one
/// cancellation for the whole sequence. Every child costs at least one frame; the children's endings are not
/// examined. Cancellation and the deadline cancel the running child; the children after it never start.
/// </summary>
public class SerializedTask : BaseTask
{
    private readonly IEnumerable<ITask> _tasks;
    private readonly IRoutineFactory _routineFactory;
    private bool _cancel;
    private float _timeout = float.MaxValue;
    private float _deadLine = float.MaxValue;
    private ITask? _running;

    public SerializedTask(IRoutineFactory routineFactory, IEnumerable<ITask> tasks)
    {
        _routineFactory = routineFactory;
        _tasks = tasks;
        _name = "serialized task";
    }

    /// <summary>The timeout given to <see cref="Start(float)"/>.</summary>
    public float Timeout => _timeout;

    public override ITask Start(float timeout)
    {
        if (RefuseRestart())
        {
            return this;
        }

        _timeout = timeout;
        _startTime = Time.RealTimeSinceStartup;
        if (timeout > 0f)
        {
            _deadLine = _startTime + timeout;
        }

        _routineFactory.StartRoutine(Sequence);
        return this;
    }

    public override void Cancel() => _cancel = true;

    /// <summary>Runs the sequence inside the call; only children that end inside their own start can finish
    /// this way. A sequence that cannot finish without frames cancels its running child and ends
    /// <see cref="TaskEnding.Timeout"/> at the step limit.</summary>
    public override TaskEnding Handle()
    {
        var ending = RunToEnd(Sequence());
        if (ending != TaskEnding.Done)
        {
            _running?.Cancel();
            InvokeDone(ending);
        }

        return ending;
    }

    private IEnumerator Sequence()
    {
        _taskState = TaskState.Started;
        foreach (var task in _tasks)
        {
            var ended = false;
            _running = task;
            task.Start(_ => ended = true, -1f);
            while (!ended)
            {
                if (_cancel || Time.RealTimeSinceStartup > _deadLine)
                {
                    task.Cancel();
                    InvokeDone(_cancel ? TaskEnding.Cancelled : TaskEnding.Timeout);
                    yield break;
                }

                yield return null;
            }

            _running = null;
            yield return null;
        }

        InvokeDone(TaskEnding.Done);
    }
}
