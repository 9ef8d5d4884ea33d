/*
 * Wraps one platform implementation, chosen at construction, and forwards the plain calls to it.
 * The tutorial, transaction and main-screen events are instead composed here and sent as ordinary
 * DeltaDNA events, so they work on each platform through LogEvent alone. Static helpers build the
 * nested product maps that a caller passes to LogTransaction. AddAll merges a caller's extra pairs
 * and is also used by the Android implementation, so a change to its overwrite rule affects both.
 */
using System.Globalization;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Analytics;

/// <summary>The SDK's analytics facade: picks the platform's implementation and builds the composite events.</summary>
public sealed class WexaAnalyticsService : IWexaAnalytics
{
    /// <summary>
    /// Typed as the interface, not the class, so that the interface's default bodies apply where
    /// the implementation declares no method of its own.
    /// </summary>
    private readonly IWexaAnalytics _impl;

    /// <summary>
    /// An unsupported platform throws here, during construction, not at the first event. On Android
    /// the cast gives null when the manager's implementation is of another type, and the Android
    /// class accepts that.
    /// </summary>
    public WexaAnalyticsService(IWexaServiceManager sm) => _impl = WexaPlatform.Variant switch
    {
        WexaPlatformKind.Android => new AndroidWexaAnalytics(sm.GetImplementation() as AndroidWexaServiceMgr),
        WexaPlatformKind.IPhone or WexaPlatformKind.Editor => new LoggingWexaAnalytics(),
        _ => throw WexaPlatform.NotSupported("Analytics."),
    };

    public void wexaStartedEvent() => _impl.wexaStartedEvent();

    /// <summary>
    /// Returns the wrapped platform object, not this facade.
    /// </summary>
    public object GetImplementation() => _impl;

    public void LogEvent(long targets, string eventName, IReadOnlyDictionary<string, object>? parameters, bool timed) =>
        _impl.LogEvent(targets, eventName, parameters, timed);

    public void LogEvent(long targets, string eventName, IReadOnlyDictionary<string, object>? parameters, bool timed, bool wexaEvent) =>
        _impl.LogEvent(targets, eventName, parameters, timed, wexaEvent);

    public void EndLogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters) => _impl.EndLogEvent(eventName, parameters);

    /// <summary>
    /// Converts the text values to objects and names the internal targets itself, so the
    /// implementation receives it on its object-valued overload. A null map becomes an empty one.
    /// </summary>
    public void LogEvent(string eventName, IReadOnlyDictionary<string, string>? parameters, bool timed) =>
        _impl.LogEvent(AnalyticsTargets.ANALYTICS_WEXA_INTERNAL_TARGETS, eventName,
            parameters?.ToDictionary(p => p.Key, p => (object)p.Value) ?? new Dictionary<string, object>(), timed);

    public void EndLogEvent(string eventName, IReadOnlyDictionary<string, string>? parameters) => _impl.EndLogEvent(eventName, parameters);

    public void LogComplexEvent(string eventName, IReadOnlyDictionary<string, object>? parameters) => _impl.LogComplexEvent(eventName, parameters);

    public void ReportPurchase(string price, string currency, string productId) => _impl.ReportPurchase(price, currency, productId);

    public bool RequestEngagement(string decisionPoint, IReadOnlyDictionary<string, object>? parameters) =>
        _impl.RequestEngagement(decisionPoint, parameters);

    public void LevelUp(string skinName, string levelUpName, int level, IReadOnlyDictionary<string, object>? additionalParameters) =>
        _impl.LevelUp(skinName, levelUpName, level, additionalParameters);

    public void MissionStarted(int id, string name, string type, IReadOnlyDictionary<string, object>? additionalParameters) =>
        _impl.MissionStarted(id, name, type, additionalParameters);

    public void MissionComplete(IReadOnlyDictionary<string, object>? additionalParameters) => _impl.MissionComplete(additionalParameters);

    /// <summary>
    /// Composed here rather than forwarded to the implementation's TutorialStep, whose default body
    /// does nothing.
    /// </summary>
    public void TutorialStep(bool isMandatory, int stepId, string tutorialName, string stepName, IReadOnlyDictionary<string, object>? additionalParameters)
    {
        var parameters = new Dictionary<string, object>
        {
            ["stepType"] = isMandatory ? "mandatory" : "optional",
            ["tutorialStepID"] = stepId,
            ["tutorialName"] = tutorialName,
            ["tutorialStepName"] = stepName,
        };
        // Merged last, so a caller's pair replaces a standard one of the same name, even
        // "stepType".
        AddAll(parameters, additionalParameters);
        _impl.LogEvent(AnalyticsTargets.ANALYTICS_TARGET_DELTA_DNA, "tutorialStep", parameters, false, false);
    }

    /// <summary>The DeltaDNA "transaction" event of a purchase, with the player's score when the game tells it.</summary>
    public void LogTransaction(string? transactionName, IReadOnlyDictionary<string, object>? productsReceived,
        IReadOnlyDictionary<string, object>? productsSpent, IReadOnlyDictionary<string, object>? otherParameters)
    {
        EngineLog.Log("WexaAnalyticsService::LogTransaction was called");
        // A null name becomes "transaction"; the type is the same for each call unless
        // otherParameters replaces it.
        var parameters = new Dictionary<string, object>
        {
            ["transactionName"] = transactionName ?? "transaction",
            ["transactionType"] = "PURCHASE",
        };
        // A missing side is left out of the event instead of being sent as null; the same holds
        // for the spent products below.
        if (productsReceived is not null)
        {
            parameters["productsReceived"] = productsReceived;
        }

        if (productsSpent is not null)
        {
            parameters["productsSpent"] = productsSpent;
        }

        // Without an event system the score is -1. A negative score means unknown and is omitted,
        // while 0 is a real score and is sent.
        var score = WexaEventSystem.Instance?.CallGetPlayerScore() ?? -1;
        if (score >= 0)
        {
            parameters["userScore"] = score;
        }

        // Comes after the score and the products, so otherParameters can replace any of them.
        AddAll(parameters, otherParameters);
        // Not timed, but with wexaEvent true, unlike the tutorial and main-screen events, which
        // pass false.
        _impl.LogEvent(AnalyticsTargets.ANALYTICS_TARGET_DELTA_DNA, "transaction", parameters, false, true);
    }

    /// <summary>The products a player received: items, a real currency and virtual currencies.</summary>
    public static Dictionary<string, object> generateProductsReceived(List<Dictionary<string, object>>? items, Dictionary<string, object>? realCurrency,
        List<Dictionary<string, object>>? virtualCurrencies) => Products(items, realCurrency, virtualCurrencies);

    /// <summary>The products a player spent, in the same form.</summary>
    public static Dictionary<string, object> generateProductsSpent(List<Dictionary<string, object>>? items, Dictionary<string, object>? realCurrency,
        List<Dictionary<string, object>>? virtualCurrencies) => Products(items, realCurrency, virtualCurrencies);

    /// <summary>
    /// Shared by the received and spent forms, which have the same shape. Null arguments leave
    /// their key out, but an empty list is kept as an empty entry. The lists are stored by
    /// reference, so later changes to them show in the result.
    /// </summary>
    private static Dictionary<string, object> Products(List<Dictionary<string, object>>? items, Dictionary<string, object>? realCurrency,
        List<Dictionary<string, object>>? virtualCurrencies)
    {
        var products = new Dictionary<string, object>();
        if (items is not null)
        {
            products["items"] = items;
        }

        if (realCurrency is not null)
        {
            products["realCurrency"] = realCurrency;
        }

        if (virtualCurrencies is not null)
        {
            products["virtualCurrencies"] = virtualCurrencies;
        }

        return products;
    }

    /// <summary>
    /// The caller's map is passed on as the event's parameters without a merge, since this event
    /// has no standard pairs.
    /// </summary>
    public void ReachedMainScreen(IReadOnlyDictionary<string, object>? additionalParameters) =>
        _impl.LogEvent(AnalyticsTargets.ANALYTICS_TARGET_DELTA_DNA, "mainScreen", additionalParameters ?? new Dictionary<string, object>(), false, false);

    /// <summary>
    /// Gives one entry for the items list, wrapped under "item": amount 5, name "gem" and type
    /// "booster" become an inner map of those three values. Null after a missing name or type, with
    /// an error logged, so check the result before adding it to a list.
    /// </summary>
    public static Dictionary<string, object>? generateItem(int amount, string? name, string? type)
    {
        if (name is null || type is null)
        {
            EngineLog.Error("no itemName or itemType");
            return null;
        }

        return new Dictionary<string, object> { ["item"] = new Dictionary<string, object> { ["itemAmount"] = amount, ["itemName"] = name, ["itemType"] = type } };
    }

    /// <summary>
    /// Same shape and null rule as generateItem, with "virtualCurrency" as the wrapping key; the
    /// results belong in the virtualCurrencies list.
    /// </summary>
    public static Dictionary<string, object>? generateVirtualCurrency(int amount, string? name, string? type)
    {
        if (name is null || type is null)
        {
            EngineLog.Error("no virtualCurrencyName or virtualCurrencyType");
            return null;
        }

        return new Dictionary<string, object>
        {
            ["virtualCurrency"] = new Dictionary<string, object> { ["virtualCurrencyAmount"] = amount, ["virtualCurrencyName"] = name, ["virtualCurrencyType"] = type },
        };
    }

    /// <summary>A real-currency amount in the currency's minor units (ISO 4217).</summary>
    public static Dictionary<string, object>? generateRealCurrency(string amount, string? currencyCode)
    {
        if (currencyCode is null)
        {
            EngineLog.Error("no realCurrencyType");
            return null;
        }

        // Not wrapped in an outer key, unlike items and virtual currencies, because Products
        // places this map directly under "realCurrency". In minor units, 4.99 US dollars is 499,
        // as the dollar has two decimals.
        return new Dictionary<string, object> { ["realCurrencyAmount"] = Iso4217.ToMinorUnits(amount, currencyCode), ["realCurrencyType"] = currencyCode };
    }

    /// <summary>
    /// Existing keys are overwritten and a null source adds nothing. Pairs set before the call can
    /// therefore be replaced by the caller, and pairs set after it are fixed.
    /// </summary>
    internal static void AddAll(Dictionary<string, object> into, IReadOnlyDictionary<string, object>? from)
    {
        foreach (var (key, value) in from ?? new Dictionary<string, object>())
        {
            into[key] = value;
        }
    }

    /// <summary>The editor's and iPhone's analytics of this build: each event is only logged.</summary>
    private sealed class LoggingWexaAnalytics : IWexaAnalytics
    {
        /// <summary>
        /// The only method declared here. Events with the wexaEvent flag arrive through the
        /// interface default, so the flag is not shown; level, mission, purchase and end-of-event
        /// calls hit empty defaults and leave no line.
        /// </summary>
        public void LogEvent(long targets, string eventName, IReadOnlyDictionary<string, object>? parameters, bool timed) =>
            EngineLog.Log("WexaAnalytics (simulated) " + eventName + " -> " + WexaUtils.BuildJsonStringFromDict(parameters) +
                ", targets:" + targets.ToString(CultureInfo.InvariantCulture));
    }
}
