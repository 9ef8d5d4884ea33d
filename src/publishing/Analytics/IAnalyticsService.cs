using Mirlix.Publishing.Platform;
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
