using System.Collections;
using Mirlix.Foundation.Logging;
using Norvane.Engine;

namespace Mirlix.Foundation.Tasks;

/// <summary>
/// Steps a routine the way the engine does, but without frames: a yielded routine (an <see cref="IEnumerator"/>
/// that is not a wait instruction) runs nested at once, and every other wait instruction is ignored.
/// </summary>
public sealed class NestedSteps : IEnumerator
{
    private readonly Stack<IEnumerator> _stack = new();

    public NestedSteps(IEnumerator routine) => _stack.Push(routine);

    /// <summary>The wait instruction the innermost routine yielded last.</summary>
    public object? Current { get; private set; }

    /// <summary>Runs to the next wait instruction; false once the outermost routine ended.</summary>
    public bool MoveNext()
    {
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }

            if (top.Current is IEnumerator nested and not IWaitInstruction)
            {
                _stack.Push(nested);
                continue;
            }

            Current = top.Current;
            return true;
        }

        Current = null;
        return false;
    }

    public void Reset() => throw new NotSupportedException("a nested run cannot be restarted");
}

/// <summary>
/// The synchronous run behind every <c>Handle()</c>: the work is stepped inside the call, its waits ignored.
/// Work that waits for frames would never finish that way, so the run gives up after <see cref="StepLimit"/>
/// unfinished steps with an error line and the ending <see cref="TaskEnding.Timeout"/>.
/// </summary>
public static class SynchronousRun
{
    public const int DefaultStepLimit = 100_000;

    static SynchronousRun() => EngineStatics.Register(() => StepLimit = DefaultStepLimit);

    /// <summary>Unfinished steps a synchronous run may take before it gives up.</summary>
    public static int StepLimit { get; set; } = DefaultStepLimit;

    /// <summary>Steps <paramref name="routine"/> to its end. After each unfinished step, a true
    /// <paramref name="overDeadline"/> ends the run with <see cref="TaskEnding.Timeout"/> (no log line: the
    /// caller's deadline passed); reaching the step limit does the same with an error line.</summary>
    public static TaskEnding ToEnd(IEnumerator routine, string? taskName, Func<bool>? overDeadline = null)
    {
        var steps = new NestedSteps(routine);
        var count = 0;
        while (steps.MoveNext())
        {
            if (overDeadline is not null && overDeadline())
            {
                return TaskEnding.Timeout;
            }

            if (++count >= StepLimit)
            {
                CoreLogger.LogError(LoggerModules.Tasks,
                    $"task [{taskName}] did not finish within {StepLimit} steps of Handle(): its work waits for frames; ending with Timeout");
                return TaskEnding.Timeout;
            }
        }

        return TaskEnding.Done;
    }
}
