using Mirlix.Foundation.Logging;

namespace Mirlix.Publishing;

/// <summary>
/// The framework's analytics front: sends an event to the SDK targets named by a bit mask. With no SDK target
/// connected yet, an event is only written to the log.
/// </summary>
public class AnalyticsService : IAnalyticsService
{
    /// <summary>The target bit of the DeltaDNA analytics target.</summary>
    public const int DeltaDnaTarget = 4;

    /// <summary>Logger module of its lines.</summary>
    public const string LoggerModule = "AnalyticsService";

    public virtual void LogEvent(int targets, string eventName, IReadOnlyDictionary<string, object> parameters, bool timed) =>
        CoreLogger.LogDebug(LoggerModule, string.Format("event {0} for targets {1}: {2}", eventName, targets,
            string.Join(", ", parameters.Select(p => p.Key + "=" + p.Value))));

    public virtual void LogEvent(string eventName, IReadOnlyDictionary<string, object> parameters, bool timed) =>
        LogEvent(0, eventName, parameters, timed);

    public virtual void EndLogEvent(string eventName, IReadOnlyDictionary<string, object> parameters) =>
        CoreLogger.LogDebug(LoggerModule, string.Format("end of timed event {0}: {1}", eventName,
            string.Join(", ", parameters.Select(p => p.Key + "=" + p.Value))));
}
