using System.Collections;
using Mirlix.Foundation.Logging;
using Mirlix.Foundation.Tasks;
using Norvane.Engine;
using Norvane.Engine.Testing;

namespace Mirlix.Testing;

/// <summary>
/// A fresh engine with the framework's logger modules registered, Info and Debug switched on, every logger line
/// recorded as "Severity|module|message", and a task factory on its own object. Scene loads run no full collection
/// of the heap (these tests never look at memory, and it would cost more than the rest of a load).
/// </summary>
public abstract class TaskFixture : IDisposable
{
    protected readonly TestHost Host = new();
    protected readonly LoggerLines Lines = new();
    protected readonly TaskFactory Factory;

    protected TaskFixture()
    {
        LoggerModules.Register();
        CoreLogger.Enabled = true;
        CoreLogger.Provider = Lines;
        Factory = new SceneObject("factory").AddComponent<TaskFactory>();
        Resources.CollectsUnusedAssets = false;
    }

    public void Dispose() => Host.Dispose();

    protected static int Frame => Time.FrameCount;

    /// <summary>A routine that notes the frame of each of its steps in <paramref name="steps"/> and ends at step
    /// <paramref name="stepsToEnd"/>; each unfinished step yields <paramref name="wait"/>.</summary>
    protected static IEnumerator Counted(List<int> steps, int stepsToEnd, Func<object?>? wait = null)
    {
        for (var i = 1; ; i++)
        {
            steps.Add(Time.FrameCount);
            if (i == stepsToEnd)
            {
                yield break;
            }

            yield return wait?.Invoke();
        }
    }

    /// <summary>A routine that throws at its step <paramref name="failingStep"/>.</summary>
    protected static IEnumerator ThrowsAt(int failingStep, string message = "boom")
    {
        for (var i = 1; ; i++)
        {
            if (i == failingStep)
            {
                throw new InvalidOperationException(message);
            }

            yield return null;
        }
    }

    /// <summary>Records every logger line.</summary>
    protected sealed class LoggerLines : CoreLogger.ILoggerProvider
    {
        public List<string> All { get; } = new();

        public Action<string, string> LogTrace => (m, t) => All.Add($"Trace|{m}|{t}");

        public Action<string, string> LogInfo => (m, t) => All.Add($"Info|{m}|{t}");

        public Action<string, string> LogDebug => (m, t) => All.Add($"Debug|{m}|{t}");

        public Action<string, string> LogNotice => (m, t) => All.Add($"Notice|{m}|{t}");

        public Action<string, string> LogWarning => (m, t) => All.Add($"Warning|{m}|{t}");

        public Action<string, string> LogError => (m, t) => All.Add($"Error|{m}|{t}");

        public Action<string, string> LogCritical => (m, t) => All.Add($"Critical|{m}|{t}");

        public IEnumerable<string> Of(string severity) => All.Where(l => l.StartsWith(severity + "|", StringComparison.Ordinal));
    }
}
