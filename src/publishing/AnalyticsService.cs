using Norvane.Engine;

namespace Mirlix.Publishing;

/// <summary>An analytics front.</summary>
public interface IAnalyticsService
{
    /// <summary>The target mask of the events logged without one.</summary>
    long Targets
    {
        get => AnalyticsTargets.ANALYTICS_TARGET_FLURRY;
        set { }
    }

    void LogEvent(string eventName, IReadOnlyDictionary<string, object> parameters, bool timed) =>
        LogEvent((int)Targets, eventName, parameters, timed);

    /// <summary>Sends an event to the targets named by the bit mask.</summary>
    void LogEvent(int targets, string eventName, IReadOnlyDictionary<string, object> parameters, bool timed);

    void EndLogEvent(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
    }

    void ReportPurchase(string price, string currency, string productId)
    {
    }
}

/// <summary>
/// The framework's analytics front over the SDK's analytics service: events go to the back ends named by a
/// target mask (Flurry by default). While the SDK's service is not available the calls are dropped.
/// </summary>
public class AnalyticsService : IAnalyticsService
{
    /// <summary>The target bit of the DeltaDNA analytics target.</summary>
    public const int DeltaDnaTarget = (int)AnalyticsTargets.ANALYTICS_TARGET_DELTA_DNA;

    /// <summary>Logger module of its lines.</summary>
    public const string LoggerModule = "AnalyticsService";

    private IWexaAnalytics? _wexaAnalytics;

    public long Targets { get; set; } = AnalyticsTargets.ANALYTICS_TARGET_FLURRY;

    private IWexaAnalytics? Sdk => _wexaAnalytics ??= WEXAMgr.Instance.GetAnalyticsService();

    public void LogEvent(string eventName, IReadOnlyDictionary<string, object> parameters, bool timed) =>
        LogEvent((int)Targets, eventName, parameters, timed);

    public virtual void LogEvent(int targets, string eventName, IReadOnlyDictionary<string, object> parameters, bool timed)
    {
        Mirlix.Foundation.Logging.CoreLogger.LogDebug(LoggerModule, "event " + eventName + " for targets " + targets);
        Sdk?.LogEvent(targets, eventName, parameters, timed);
    }

    public void EndLogEvent(string eventName, IReadOnlyDictionary<string, object> parameters) => Sdk?.EndLogEvent(eventName, parameters);

    public void ReportPurchase(string price, string currency, string productId) => Sdk?.ReportPurchase(price, currency, productId);
}

/// <summary>Logs the calls and sends nothing.</summary>
public class NullAnalyticsProvider : IAnalyticsService
{
    public long Targets { get; set; }

    public void LogEvent(string eventName, IReadOnlyDictionary<string, object> parameters, bool timed) =>
        EngineLog.Log("NullAnalyticsProvider - LogEvent : " + eventName);

    public void LogEvent(int targets, string eventName, IReadOnlyDictionary<string, object> parameters, bool timed) =>
        EngineLog.Log("NullAnalyticsProvider - LogEvent : " + eventName);

    public void EndLogEvent(string eventName, IReadOnlyDictionary<string, object> parameters) =>
        EngineLog.Log("NullAnalyticsProvider - EndLogEvent : " + eventName);

    public void ReportPurchase(string price, string currency, string productId) =>
        EngineLog.Log("NullAnalyticsProvider - ReportPurchase : " + productId);
}
