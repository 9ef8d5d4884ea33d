/*
 * Passes analytics calls to a Java object that is fetched through the service manager on demand
 * and cached. Every sending method first asks Missing, which tries the fetch, and touches Java
 * only when that succeeds; otherwise the call ends with a warning. Object-valued parameters cross
 * over as Java JSON, text-valued ones as a Java hash map. Level and mission events are composed
 * here from a LogEvent call to DeltaDNA and extras set on or removed from the Java object, and the
 * order of those two steps matters.
 */
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Analytics;

/// <summary>The Android analytics over the SDK's Java analytics object. While it cannot be had, events are
/// dropped with a warning, not queued.</summary>
public sealed class AndroidWexaAnalytics : IWexaAnalytics, IWexaAndroidService
{
    /// <summary>
    /// Null when the caller's service manager has no Android implementation; it is handed on as it
    /// is when the Java object is requested.
    /// </summary>
    private readonly AndroidWexaServiceMgr? _wexaServiceMgr;
    /// <summary>
    /// Null until a fetch succeeds. The sending methods read it directly, which is valid only after
    /// Missing has returned false in the same call.
    /// </summary>
    private JavaObject? _javaObject;

    /// <summary>
    /// Sets the delegate at construction, while the Java analytics object itself is not requested
    /// until the SDK's start event or the first call that needs it.
    /// </summary>
    public AndroidWexaAnalytics(AndroidWexaServiceMgr? sm)
    {
        _wexaServiceMgr = sm;
        AndroidJava.SetDelegate("com.norvane.wexasdk.engine.EngineAnalyticsDelegate", "setAnalyticsDelegate", "com.norvane.wexasdk.engine.EngineAnalyticsDelegate NULL");
    }

    /// <summary>
    /// Retries on each call while the result is null, so an object that becomes available late is
    /// still picked up.
    /// </summary>
    public JavaObject? GetEngineJavaObject() => _javaObject ??= AndroidJava.ServiceObject(_wexaServiceMgr, "getAnalytics");

    /// <summary>
    /// The result is ignored on purpose: the call fills the cache at SDK start instead of at the
    /// first event.
    /// </summary>
    public void wexaStartedEvent() => GetEngineJavaObject();

    public object GetImplementation() => this;

    /// <summary>
    /// A null map is written as an empty one, so callers may pass null for an event without
    /// parameters.
    /// </summary>
    private static string Json(IReadOnlyDictionary<string, object>? parameters) => WexaUtils.BuildJsonStringFromDict(parameters ?? new Dictionary<string, object>())!;

    private static JavaObject? JavaJson(IReadOnlyDictionary<string, object>? parameters) =>
        WexaUtils.CreateJavaJsonFromDictionary(parameters ?? new Dictionary<string, object>());

    /// <summary>
    /// True means the caller must drop its call. The check also does the fetch, so _javaObject is
    /// set when this returns false. An empty notSent text suppresses the second warning, which
    /// suits calls that have no event to describe.
    /// </summary>
    private bool Missing(string warning, string notSent)
    {
        if (GetEngineJavaObject() is not null)
        {
            return false;
        }

        EngineLog.Warning(warning);
        if (notSent.Length > 0)
        {
            EngineLog.Warning(notSent);
        }

        return true;
    }

    public void LogEvent(long targets, string eventName, IReadOnlyDictionary<string, object>? parameters, bool timed)
    {
        // The second text is an argument, so the parameters are turned into JSON for each event,
        // sent or not. JavaJson runs only once the object is known to exist.
        if (!Missing("Not calling android wexa analytics LogComplexEvent !, cause object is null", "Event was not sent: " + eventName + " -> " + Json(parameters)))
        {
            AndroidJava.Call(_javaObject, "logEvent", targets, eventName, JavaJson(parameters), timed);
        }
    }

    public void LogEvent(long targets, string eventName, IReadOnlyDictionary<string, object>? parameters, bool timed, bool wexaEvent)
    {
        if (!Missing("Not calling android wexa analytics LogComplexEvent !, cause object is null", "Event was not sent: " + eventName + " -> " + Json(parameters)))
        {
            // Same Java method name as the overload above, with one more argument; the argument
            // count and types select the Java overload, so keep their order.
            AndroidJava.Call(_javaObject, "logEvent", targets, eventName, JavaJson(parameters), timed, wexaEvent);
        }
    }

    public void EndLogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters)
    {
        if (!Missing("Not calling android wexa analytics LogComplexEvent !, cause object is null", "End timed Event was not sent: " + eventName + " -> " + Json(parameters)))
        {
            AndroidJava.Call(_javaObject, "endLogEvent", eventName, JavaJson(parameters));
        }
    }

    /// <summary>
    /// Sends no target mask and passes a hash map, unlike the object-valued overloads. The JSON
    /// text made here serves only the warning.
    /// </summary>
    public void LogEvent(string eventName, IReadOnlyDictionary<string, string>? parameters, bool timed)
    {
        var text = WexaUtils.BuildJsonStringFromDict(parameters ?? new Dictionary<string, string>());
        if (!Missing("Not calling android wexa analytics LogEvent !, cause object is null", "Event was not sent: " + eventName + " -> " + text + ", timed:" + timed))
        {
            AndroidJava.Call(_javaObject, "logEvent", eventName, HashMap(parameters), timed);
        }
    }

    public void EndLogEvent(string eventName, IReadOnlyDictionary<string, string>? parameters)
    {
        var text = WexaUtils.BuildJsonStringFromDict(parameters ?? new Dictionary<string, string>());
        if (!Missing("Not calling android wexa analytics LogEvent !, cause object is null", "End timed Event was not sent: " + eventName + " -> " + text))
        {
            AndroidJava.Call(_javaObject, "endLogEvent", eventName, HashMap(parameters));
        }
    }

    /// <summary>
    /// Values are retyped as nullable text to fit the helper's parameter; a null map becomes an
    /// empty one.
    /// </summary>
    private static JavaObject? HashMap(IReadOnlyDictionary<string, string>? parameters) =>
        WexaUtils.CreateJavaHashMapFromDictionary(parameters?.ToDictionary(p => p.Key, p => (string?)p.Value) ?? new Dictionary<string, string?>());

    public void LogComplexEvent(string eventName, IReadOnlyDictionary<string, object>? parameters)
    {
        if (!Missing("Not calling android wexa analytics LogComplexEvent !, cause object is null", "Complex Event was not sent: " + eventName + " -> " + Json(parameters)))
        {
            AndroidJava.Call(_javaObject, "logComplexEvent", eventName, JavaJson(parameters));
        }
    }

    public void ReportPurchase(string price, string currency, string productId)
    {
        if (!Missing("Not calling android wexa analytics reportPurchase !, cause object is null", ""))
        {
            AndroidJava.Call(_javaObject, "reportPurchase", price, currency, productId);
        }
    }

    /// <summary>
    /// The &amp;&amp; stops at a missing object, so the answer is false without a call into Java.
    /// </summary>
    public bool RequestEngagement(string decisionPoint, IReadOnlyDictionary<string, object>? parameters) =>
        !Missing("Not calling android wexa analytics RequestEngagement !, cause object is null", "") &&
        AndroidJava.Answer(_javaObject, "requestEngagement", false, decisionPoint, JavaJson(parameters));

    public void LevelUp(string skinName, string levelUpName, int level, IReadOnlyDictionary<string, object>? additionalParameters)
    {
        // The level number goes only into the extras, as "userLevel"; the event's own map carries
        // the two names plus whatever the caller adds. The extras are set before the event is
        // logged.
        Extras("Not calling android wexa analytics LevelUp ! cause object is null", "addExtras", new Dictionary<string, object> { ["userLevel"] = level });
        var parameters = new Dictionary<string, object> { ["levelUpName"] = levelUpName, ["skinName"] = skinName };
        WexaAnalyticsService.AddAll(parameters, additionalParameters);
        LogEvent(AnalyticsTargets.ANALYTICS_TARGET_DELTA_DNA, "levelUp", parameters, false, false);
    }

    public void MissionStarted(int id, string name, string type, IReadOnlyDictionary<string, object>? additionalParameters)
    {
        // The id is written as culture-independent text, so 7 becomes "7". This map serves as the
        // extras and as the base of the event.
        var mission = new Dictionary<string, object> { ["missionID"] = id.ToString(System.Globalization.CultureInfo.InvariantCulture), ["missionName"] = name, ["missionType"] = type };
        Extras("Not calling android wexa analytics MissionStarted ! cause object is null", "addExtras", mission);
        // A copy, so the caller's additional pairs do not enter the mission map.
        var parameters = new Dictionary<string, object>(mission);
        WexaAnalyticsService.AddAll(parameters, additionalParameters);
        // Set after AddAll, so a caller's own "isTutorial" value is overwritten; the mission pairs
        // above can be replaced.
        parameters["isTutorial"] = false;
        LogEvent(AnalyticsTargets.ANALYTICS_TARGET_DELTA_DNA, "missionStarted", parameters, false, false);
    }

    public void MissionComplete(IReadOnlyDictionary<string, object>? additionalParameters)
    {
        var parameters = new Dictionary<string, object>();
        WexaAnalyticsService.AddAll(parameters, additionalParameters);
        parameters["isTutorial"] = false;
        // Logged before the extras are removed, so the mission's id, name and type are still set
        // on the Java object at completion.
        LogEvent(AnalyticsTargets.ANALYTICS_TARGET_DELTA_DNA, "missionCompleted", parameters, false, false);
        if (!Missing("Not calling android wexa analytics MissionCompleted ! cause object is null", ""))
        {
            // The names, joined by semicolons, are the three keys MissionStarted adds as extras. A
            // key added there must be listed here too, or it stays set after the mission.
            AndroidJava.Call(_javaObject, "removeExtras", "missionID;missionName;missionType");
        }
    }

    /// <summary>
    /// Sends nothing but a warning when the Java object is missing; the caller then still goes on
    /// to its LogEvent, which checks again.
    /// </summary>
    private void Extras(string warning, string method, Dictionary<string, object> extras)
    {
        if (!Missing(warning, ""))
        {
            AndroidJava.Call(_javaObject, method, JavaJson(extras));
        }
    }
}
