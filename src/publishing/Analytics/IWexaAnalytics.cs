/*
 * Defines the analytics calls that each platform implements, with default bodies for nearly all of
 * them so that a simple platform needs only the basic event method. Some defaults route to that
 * method, while the others do nothing or return a neutral answer. The defaults are reached through
 * a reference of the interface type, which is how the facade holds its implementation.
 */
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;

namespace Mirlix.Publishing.Analytics;

/// <summary>The SDK's analytics service: events to the back ends named by a target mask.</summary>
public interface IWexaAnalytics : IWexaService
{
    /// <summary>
    /// The one event method without a default body; the overload with wexaEvent and the text-valued
    /// one end here unless an implementation overrides them.
    /// </summary>
    void LogEvent(long targets, string eventName, IReadOnlyDictionary<string, object>? parameters, bool timed);

    /// <summary>
    /// The default discards wexaEvent; an implementation that must tell such events apart has to
    /// override it.
    /// </summary>
    void LogEvent(long targets, string eventName, IReadOnlyDictionary<string, object>? parameters, bool timed, bool wexaEvent) =>
        LogEvent(targets, eventName, parameters, timed);

    void EndLogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters)
    {
    }

    /// <summary>A purchase transaction: what the player received and spent.</summary>
    void LogTransaction(string? transactionName, IReadOnlyDictionary<string, object>? productsReceived, IReadOnlyDictionary<string, object>? productsSpent,
        IReadOnlyDictionary<string, object>? otherParameters)
    {
    }

    /// <summary>A text-keyed, text-valued event, sent to the SDK's internal targets.</summary>
    void LogEvent(string eventName, IReadOnlyDictionary<string, string>? parameters, bool timed) =>
        LogEvent(AnalyticsTargets.ANALYTICS_WEXA_INTERNAL_TARGETS, eventName,
            parameters?.ToDictionary(p => p.Key, p => (object)p.Value), timed);

    void EndLogEvent(string eventName, IReadOnlyDictionary<string, string>? parameters)
    {
    }

    void LogComplexEvent(string eventName, IReadOnlyDictionary<string, object>? parameters)
    {
    }

    void ReportPurchase(string price, string currency, string productId)
    {
    }

    /// <summary>
    /// False tells the caller that no engagement was requested, which fits a platform without the
    /// feature.
    /// </summary>
    bool RequestEngagement(string decisionPoint, IReadOnlyDictionary<string, object>? parameters) => false;

    /// <summary>
    /// A plain implementation is its own answer; a wrapper overrides this to return the object it
    /// wraps.
    /// </summary>
    object GetImplementation() => this;

    void LevelUp(string skinName, string levelUpName, int level, IReadOnlyDictionary<string, object>? additionalParameters)
    {
    }

    void MissionStarted(int id, string name, string type, IReadOnlyDictionary<string, object>? additionalParameters)
    {
    }

    void MissionComplete(IReadOnlyDictionary<string, object>? additionalParameters)
    {
    }

    void TutorialStep(bool isMandatory, int stepId, string tutorialName, string stepName, IReadOnlyDictionary<string, object>? additionalParameters)
    {
    }

    void ReachedMainScreen(IReadOnlyDictionary<string, object>? additionalParameters)
    {
    }

    /// <summary>
    /// Satisfies the service contract with an empty step, so only implementations with work to do
    /// at SDK start declare their own.
    /// </summary>
    void IWexaService.wexaStartedEvent()
    {
    }
}
