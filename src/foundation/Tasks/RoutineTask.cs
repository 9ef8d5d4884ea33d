using System.Collections;
using Mirlix.Foundation.Debugging;
using Mirlix.Foundation.Logging;
using Norvane.Engine;

namespace Mirlix.Foundation.Tasks;

/// <summary>
/// Runs an enumerable action as a task on a routine host: counts the steps for its progress, ends with
/// <see cref="TaskEnding.Timeout"/> once game time passes its deadline, honours cancellation at the next step, and
/// applies its <see cref="ExceptionHandling"/> policy to exceptions of the work. The deadline and the cancel
/// request are looked at only after a step of the work, so a step that ends the work wins.
/// </summary>
public class RoutineTask<T> : BaseTask, ITask<T>
{
    private IEnumerableAction<T>? _serialAction;
    private int _countIterations;
    protected T _result = default!;
    protected IRoutineFactory? _routineFactory;
    private float _doneTime;
    private float _timeout = float.MaxValue;
    private bool _cancelRequested;

    /// <summary>What an exception of the work does; the task factory sets its own policy here.</summary>
    public TaskFactory.ExceptionHandling ExceptionHandling = TaskFactory.ExceptionHandling.ReportAsError;

    public RoutineTask() => _name = "[Unknown]";

    public RoutineTask(IRoutineFactory routineFactory, IEnumerableAction<T> serialAction)
        : this() => Init(routineFactory, serialAction);

    public event Action<T>? ResultSet;

    public virtual T Result => _result;

    public float DoneTime => _doneTime;

    public float WorkTime => _doneTime - _startTime;

    public override float Progress => _serialAction?.EstimateProgress(_countIterations) ?? 0f;

    public void Init(IRoutineFactory routineFactory, IEnumerableAction<T> serialAction)
    {
        _name = serialAction.Name;
        _routineFactory = routineFactory;
        _serialAction = serialAction;
    }

    public override ITask Start(float timeout)
    {
        if (RefuseRestart())
        {
            return this;
        }

        _taskState = TaskState.Started;
        _startTime = Time.GameTime;
        if (timeout > 0f)
        {
            _timeout = _startTime + timeout;
        }

        Debugger.Assert(_routineFactory is not null, $"task [{Name}] has no routine host");
        _routineFactory!.StartRoutine(Controller);
        return this;
    }

    public override void Cancel() => _cancelRequested = true;

    /// <summary>Runs the work inside the call, without frames, answering <see cref="TaskEnding.Done"/> or
    /// <see cref="TaskEnding.Timeout"/>. It raises neither <see cref="BaseTask.Done"/> nor
    /// <see cref="ResultSet"/>, leaves <see cref="State"/> alone and lets exceptions of the work through.</summary>
    public override TaskEnding Handle()
    {
        _startTime = Time.RealTimeSinceStartup;
        if (_serialAction is null)
        {
            return TaskEnding.Done;
        }

        var ending = RunToEnd(_serialAction.Run(), () => Time.RealTimeSinceStartup > _timeout);
        _doneTime = Time.RealTimeSinceStartup;
        return ending;
    }

    public override string ToString() => $"[Task: Routine={_serialAction}, State={State}]";

    protected void InvokeResultSet() => ResultSet?.Invoke(_result);

    private IEnumerator Controller()
    {
        IEnumerator? work = null;
        bool running;
        try
        {
            Debugger.Assert(_serialAction is not null, "");
            work = _serialAction!.Run();
            _countIterations = 1;
            running = work.MoveNext();
        }
        catch (Exception e) when (ExceptionHandling != TaskFactory.ExceptionHandling.Raise)
        {
            Report($"exception raised by task [{Name}]: {e.Message})\nStack:\n{e.StackTrace}");
            running = false;
        }

        if (_taskState == TaskState.Done)
        {
            yield break;
        }

        while (running)
        {
            _countIterations++;
            if (Time.GameTime > _timeout)
            {
                End(TaskEnding.Timeout);
                yield break;
            }

            if (_cancelRequested)
            {
                // Cancelled handlers see the done time of before the ending.
                InvokeDone(TaskEnding.Cancelled);
                _doneTime = Time.GameTime;
                yield break;
            }

            yield return work!.Current;
            running = StepAgain(work);
            if (_taskState == TaskState.Done)
            {
                yield break;
            }
        }

        End(TaskEnding.Done);
    }

    private bool StepAgain(IEnumerator? work)
    {
        try
        {
            Debugger.Assert(work is not null, "");
            return work!.MoveNext();
        }
        catch (Exception e) when (ExceptionHandling != TaskFactory.ExceptionHandling.Raise)
        {
            Report($"exception raised by task [{Name}] during iteration #{_countIterations}: {e.Message}, {e.StackTrace})");
            return false;
        }
    }

    /// <summary>Logs an exception of the work by the policy, then ends the task with <see cref="TaskEnding.Exception"/>.</summary>
    private void Report(string message)
    {
        if (ExceptionHandling == TaskFactory.ExceptionHandling.Ignore)
        {
            CoreLogger.LogNotice(LoggerModules.Tasks, message);
        }
        else
        {
            CoreLogger.LogError(LoggerModules.Tasks, message);
        }

        End(TaskEnding.Exception);
    }

    /// <summary>Stamps the done time, then ends (the state reads Done before any handler runs).</summary>
    private void End(TaskEnding ending)
    {
        _doneTime = Time.GameTime;
        InvokeDone(ending);
    }
}

/// <summary>A routine task with an untyped result; what factories and queues make.</summary>
public class RoutineTask : RoutineTask<object?>
{
    public RoutineTask()
    {
    }

    public RoutineTask(IRoutineFactory routineFactory, IEnumerableAction serialAction)
        : base(routineFactory, serialAction)
    {
    }
}
