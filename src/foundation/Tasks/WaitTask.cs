using System.Collections;
using Norvane.Engine;

namespace Mirlix.Foundation.Tasks;

/// <summary>
/// Waits a number of seconds of game time, then a number of frames, and ends <see cref="TaskEnding.Done"/>. It
/// ignores its timeout and cancellation. With no time and no frames it ends inside its start.
/// </summary>
public class WaitTask : BaseTask
{
    private readonly float _time;
    private readonly int _frames;
    private readonly IRoutineFactory _routineFactory;

    public WaitTask(IRoutineFactory routineFactory, float time, int frames)
    {
        _routineFactory = routineFactory;
        _time = time;
        _frames = frames;
    }

    /// <summary>Real time since the start over the seconds to wait, at most 1 (1 without seconds to wait).</summary>
    public override float Progress =>
        _time <= 0f ? 1f : Math.Min(1f, (Time.RealTimeSinceStartup - _startTime) / _time);

    public override ITask Start(float timeout)
    {
        if (RefuseRestart())
        {
            return this;
        }

        _taskState = TaskState.Started;
        _startTime = Time.RealTimeSinceStartup;
        _routineFactory.StartRoutine(WaitRoutine);
        return this;
    }

    /// <summary>Does nothing: the wait always runs to its end.</summary>
    public override void Cancel()
    {
    }

    /// <summary>Skips the waits and ends at once.</summary>
    public override TaskEnding Handle()
    {
        _taskState = TaskState.Started;
        return RunToEnd(WaitRoutine());
    }

    private IEnumerator WaitRoutine()
    {
        if (_time > 0f)
        {
            yield return new WaitSeconds(_time);
        }

        for (var i = 0; i < _frames; i++)
        {
            yield return null;
        }

        InvokeDone(TaskEnding.Done);
    }
}
