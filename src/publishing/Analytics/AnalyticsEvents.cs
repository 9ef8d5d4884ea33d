/*
 * Builds named events for the analytics service, each on top of a shared parameter map that is
 * cleared and refilled with the play time before the event's own pairs go in. The enum overload
 * maps its value to a name and joins the text path; the purchase reports share one helper that
 * adds the item id. Each path ends in a LogEvent call with the Flurry target and timing off.
 */
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Analytics;

public enum GeneralAnalyticsEvents
{
    IapShopImpression = 0,
    IapShop = 1,
    AdShow = 2,
}

public static class GeneralAnalyticsEventsExtensions
{
    /// <summary>
    /// A value outside the enum yields an empty name, and ReportGenericEvent still logs an event
    /// under it.
    /// </summary>
    public static string ToName(this GeneralAnalyticsEvents value) => value switch
    {
        GeneralAnalyticsEvents.IapShopImpression => "iap_shop_impression",
        GeneralAnalyticsEvents.IapShop => "iap_shop",
        GeneralAnalyticsEvents.AdShow => "ad_show",
        _ => "",
    };
}

/// <summary>Generic analytics events to Flurry, each with the minutes played so far ("game_time", at most 300).
/// One parameter map is reused, so a report's map is valid only until the next report.</summary>
public class AnalyticsEvents
{
    /// <summary>
    /// Caps GameMinutes: 119 seconds give 1 minute, 18,060 seconds give 300 instead of 301.
    /// </summary>
    public const int MAX_REPORT_MINUTES = 300;

    private readonly Dictionary<string, object> eventParams = new();

    [Inject]
    public IAnalyticsService analyticsService = null!;

    /// <summary>Whole minutes since the application started, capped.</summary>
    public static int GameMinutes(float realSeconds) => Math.Min((int)(realSeconds / 60f), MAX_REPORT_MINUTES);

    public void ReportGenericEvent(GeneralAnalyticsEvents value) => ReportGenericEvent(value.ToName());

    public void ReportGenericEvent(string name)
    {
        DefaultParameters();
        analyticsService.LogEvent((int)AnalyticsTargets.ANALYTICS_TARGET_FLURRY, name, eventParams, false);
    }

    /// <summary>The additional pairs replace defaults of the same name.</summary>
    public void ReportGenericEvent(string name, IReadOnlyDictionary<string, object> additional)
    {
        // Defaults go in first because the loop below overwrites by key; the other order would let
        // game_time replace the caller's value.
        DefaultParameters();
        foreach (var (key, value) in additional)
        {
            eventParams[key] = value;
        }

        analyticsService.LogEvent((int)AnalyticsTargets.ANALYTICS_TARGET_FLURRY, name, eventParams, false);
        foreach (var (key, value) in eventParams)
        {
            EngineLog.Log("<color=green>" + key + " :: " + value + "</color>");
        }
    }

    public void ReportIAPPurchase(string itemId) => ReportWithItem("iap_purchase", itemId);

    public void ReportIAPPurchaseCompleted(string itemId) => ReportWithItem("iap_purchase_completed", itemId);

    private void ReportWithItem(string name, string itemId)
    {
        DefaultParameters();
        eventParams["item"] = itemId;
        analyticsService.LogEvent((int)AnalyticsTargets.ANALYTICS_TARGET_FLURRY, name, eventParams, false);
    }

    private void DefaultParameters()
    {
        // Clearing drops pairs left by the previous report, such as "item", which would otherwise
        // leak into the next event.
        eventParams.Clear();
        eventParams["game_time"] = GameMinutes(Time.RealTimeSinceStartup);
    }
}
