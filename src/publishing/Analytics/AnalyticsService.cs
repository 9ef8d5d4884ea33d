using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Analytics;

/// <summary>An analytics front: the SDK's events and the server reports. A front that sends no server reports
/// inherits reports that do nothing.</summary>
public interface IAnalyticsService : IRavikAnalyticsProvider
{
    /// <summary>The target mask of the events logged without one.</summary>
    long Targets
    {
        get => AnalyticsTargets.ANALYTICS_TARGET_FLURRY;
        set { }
    }

    /// <summary>Sends an event to the provider's own targets; a timed event starts a duration that
    /// <see cref="EndLogEvent"/> with the same name ends.</summary>
    void LogEvent(string eventName, IReadOnlyDictionary<string, object> parameters, bool timed) =>
        LogEvent((int)Targets, eventName, parameters, timed);

    /// <summary>Sends an event to the targets named by the bit mask.</summary>
    void LogEvent(int targets, string eventName, IReadOnlyDictionary<string, object> parameters, bool timed);

    /// <summary>Ends the timed event of that name.</summary>
    void EndLogEvent(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
    }

    void ReportPurchase(string price, string currency, string productId)
    {
    }

    void IRavikAnalyticsProvider.ReviveReport(string levelConfigId, bool rvAvailable, bool lifeAvailable, bool videoUsed, bool lifeUsed, bool iapBuy,
        int reviveCounter, int popupType)
    {
    }

    void IRavikAnalyticsProvider.LevelReport(string levelConfigId, bool won, bool firstTime, bool firstWin, int score)
    {
    }

    void IRavikAnalyticsProvider.CinemaReport(string seriesId, string episodeId, string actionType, int duration, string completedStatus)
    {
    }

    void IRavikAnalyticsProvider.CustomReport(string endPoint, string data)
    {
    }
}

/// <summary>
/// The framework's analytics front over the SDK's analytics service: events go to the back ends named by a
/// target mask (Flurry by default). While the SDK's service is not available the calls are dropped. The server
/// reports go to the injected report provider (none when the front was made without injection).
/// </summary>
public class AnalyticsService : IAnalyticsService
{
    [Inject]
    public IRavikAnalyticsProvider? ravikAnalytics;

    /// <summary>The target bit of the DeltaDNA analytics target.</summary>
    public const int DeltaDnaTarget = (int)AnalyticsTargets.ANALYTICS_TARGET_DELTA_DNA;

    /// <summary>Logger module of its lines.</summary>
    public const string LoggerModule = "AnalyticsService";

    private IWexaAnalytics? _wexaAnalytics;

    public long Targets { get; set; } = AnalyticsTargets.ANALYTICS_TARGET_FLURRY;

    private IWexaAnalytics? Sdk => _wexaAnalytics ??= WEXAMgr.Instance.GetAnalyticsService();

    public virtual void LogEvent(string eventName, IReadOnlyDictionary<string, object> parameters, bool timed) =>
        LogEvent((int)Targets, eventName, parameters, timed);

    public virtual void LogEvent(int targets, string eventName, IReadOnlyDictionary<string, object> parameters, bool timed)
    {
        Mirlix.Foundation.Logging.CoreLogger.LogDebug(LoggerModule, "event " + eventName + " for targets " + targets);
        Sdk?.LogEvent(targets, eventName, parameters, timed);
    }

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
    public long Targets { get; set; }

    public void LogEvent(string eventName, IReadOnlyDictionary<string, object> parameters, bool timed) =>
        EngineLog.Log("NullAnalyticsProvider - LogEvent : " + eventName);

    public void LogEvent(int targets, string eventName, IReadOnlyDictionary<string, object> parameters, bool timed) =>
        EngineLog.Log("NullAnalyticsProvider - LogEvent : " + eventName);

    public void EndLogEvent(string eventName, IReadOnlyDictionary<string, object> parameters) =>
        EngineLog.Log("NullAnalyticsProvider - EndLogEvent : " + eventName);

    public void ReportPurchase(string price, string currency, string productId) =>
        EngineLog.Log("NullAnalyticsProvider - ReportPurchase : " + productId);

    public void ReviveReport(string levelConfigId, bool rvAvailable, bool lifeAvailable, bool videoUsed, bool lifeUsed, bool iapBuy, int reviveCounter,
        int popupType) =>
        EngineLog.Log("NullAnalyticsProvider - ReviveReport : " + levelConfigId);

    public void LevelReport(string levelConfigId, bool won, bool firstTime, bool firstWin, int score) =>
        EngineLog.Log("NullAnalyticsProvider - LevelReport : " + levelConfigId);

    public void CinemaReport(string seriesId, string episodeId, string actionType, int duration, string completedStatus) =>
        EngineLog.Log("NullAnalyticsProvider - CinemaReport : " + seriesId + "," + episodeId);

    public void CustomReport(string endPoint, string data) => EngineLog.Log("NullAnalyticsProvider - CustomReport : " + endPoint + "," + data);
}
