using System.Collections;
using Mirlix.Foundation.Logging;
using Norvane.Engine;

namespace Mirlix.Foundation.Tasks;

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
