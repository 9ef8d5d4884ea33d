/*
 * Forwards client events to the SDK's analytics service and server reports to the injected
 * provider, dropping a call when its receiver is null. The SDK service is looked up on first use
 * and then kept, so this object can be created before the SDK is ready. Events logged without a
 * mask take it from Targets and join the overload that has one. A second implementation of the
 * same interface writes a log line for each call, for use where nothing should be sent.
 */
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Analytics;

/// <summary>
/// The framework's analytics front over the SDK's analytics service: events go to the back ends named by a
/// target mask (Flurry by default). While the SDK's service is not available the calls are dropped. The server
/// reports go to the injected report provider (none when the front was made without injection).
/// </summary>
public class AnalyticsService : IAnalyticsService
{
    /// <summary>
    /// May stay null when the object is built without injection; the four server reports then
    /// return without doing anything.
    /// </summary>
    [Inject]
    public IRavikAnalyticsProvider? ravikAnalytics;

    /// <summary>The target bit of the DeltaDNA analytics target.</summary>
    public const int DeltaDnaTarget = (int)AnalyticsTargets.ANALYTICS_TARGET_DELTA_DNA;

    /// <summary>Logger module of its lines.</summary>
    public const string LoggerModule = "AnalyticsService";

    /// <summary>
    /// Filled by the Sdk property; read it through that property, since the field is null until a
    /// lookup succeeds.
    /// </summary>
    private IWexaAnalytics? _wexaAnalytics;

    /// <summary>
    /// Read at each LogEvent call that has no mask, so a change affects later events only. It is
    /// cast to int there, so a mask must fit in 32 bits.
    /// </summary>
    public long Targets { get; set; } = AnalyticsTargets.ANALYTICS_TARGET_FLURRY;

    /// <summary>
    /// A null answer is not cached: each call asks the manager again until it returns a service,
    /// and from then on that instance is used.
    /// </summary>
    private IWexaAnalytics? Sdk => _wexaAnalytics ??= WEXAMgr.Instance.GetAnalyticsService();

    /// <summary>
    /// Goes through the mask overload, so a subclass that overrides that one sees both kinds of
    /// call.
    /// </summary>
    public virtual void LogEvent(string eventName, IReadOnlyDictionary<string, object> parameters, bool timed) =>
        LogEvent((int)Targets, eventName, parameters, timed);

    public virtual void LogEvent(int targets, string eventName, IReadOnlyDictionary<string, object> parameters, bool timed)
    {
        // Written before the SDK lookup, so the line also appears for an event that is then
        // dropped; it does not prove delivery.
        Mirlix.Foundation.Logging.CoreLogger.LogDebug(LoggerModule, "event " + eventName + " for targets " + targets);
        Sdk?.LogEvent(targets, eventName, parameters, timed);
    }

    /// <summary>
    /// Takes no target mask: the event is matched by name, so the name must equal the one given
    /// when the timed event began.
    /// </summary>
    public virtual void EndLogEvent(string eventName, IReadOnlyDictionary<string, object> parameters) => Sdk?.EndLogEvent(eventName, parameters);

    public void ReportPurchase(string price, string currency, string productId) => Sdk?.ReportPurchase(price, currency, productId);

    public void ReviveReport(string levelConfigId, bool rvAvailable, bool lifeAvailable, bool videoUsed, bool lifeUsed, bool iapBuy, int reviveCounter,
        int popupType) =>
        ravikAnalytics?.ReviveReport(levelConfigId, rvAvailable, lifeAvailable, videoUsed, lifeUsed, iapBuy, reviveCounter, popupType);

    public void LevelReport(string levelConfigId, bool won, bool firstTime, bool firstWin, int score) =>
        ravikAnalytics?.LevelReport(levelConfigId, won, firstTime, firstWin, score);

    public void CinemaReport(string seriesId, string episodeId, string actionType, int duration, string completedStatus) =>
        ravikAnalytics?.CinemaReport(seriesId, episodeId, actionType, duration, completedStatus);

    public void CustomReport(string endPoint, string data) => ravikAnalytics?.CustomReport(endPoint, data);
}

/// <summary>Logs the calls and sends nothing.</summary>
public class NullAnalyticsProvider : IAnalyticsService
{
    /// <summary>
    /// Starts at 0 and is only stored; the logging methods below do not consult it.
    /// </summary>
    public long Targets { get; set; }

    /// <summary>
    /// Logs directly instead of inheriting the interface's forwarding to the mask overload, so
    /// neither the mask nor the parameters are read.
    /// </summary>
    public void LogEvent(string eventName, IReadOnlyDictionary<string, object> parameters, bool timed) =>
        EngineLog.Log("NullAnalyticsProvider - LogEvent : " + eventName);

    public void LogEvent(int targets, string eventName, IReadOnlyDictionary<string, object> parameters, bool timed) =>
        EngineLog.Log("NullAnalyticsProvider - LogEvent : " + eventName);

    public void EndLogEvent(string eventName, IReadOnlyDictionary<string, object> parameters) =>
        EngineLog.Log("NullAnalyticsProvider - EndLogEvent : " + eventName);

    public void ReportPurchase(string price, string currency, string productId) =>
        EngineLog.Log("NullAnalyticsProvider - ReportPurchase : " + productId);

    /// <summary>
    /// The interface has empty defaults for the server reports; this and the three reports below
    /// replace them so that the calls show in the log.
    /// </summary>
    public void ReviveReport(string levelConfigId, bool rvAvailable, bool lifeAvailable, bool videoUsed, bool lifeUsed, bool iapBuy, int reviveCounter,
        int popupType) =>
        EngineLog.Log("NullAnalyticsProvider - ReviveReport : " + levelConfigId);

    public void LevelReport(string levelConfigId, bool won, bool firstTime, bool firstWin, int score) =>
        EngineLog.Log("NullAnalyticsProvider - LevelReport : " + levelConfigId);

    public void CinemaReport(string seriesId, string episodeId, string actionType, int duration, string completedStatus) =>
        EngineLog.Log("NullAnalyticsProvider - CinemaReport : " + seriesId + "," + episodeId);

    public void CustomReport(string endPoint, string data) => EngineLog.Log("NullAnalyticsProvider - CustomReport : " + endPoint + "," + data);
}
