/*
 * Reports revenue for install attribution at two levels: a small interface for the game, and an
 * Android service that calls the SDK's Java object. The game's provider takes the SDK service once
 * after injection and forwards purchases to it, while a null variant ignores them. The Android
 * class caches its Java object and answers a missing one with a warning.
 */
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Analytics;

/// <summary>Install attribution: revenue reports.</summary>
public interface IAppsFlyer
{
    /// <summary>
    /// The empty default body lets an implementation leave out revenue reports.
    /// </summary>
    void ReportPurchase(string price, string currency)
    {
    }
}

/// <summary>Reports nothing.</summary>
public class NullWexaAppsFlyer : IAppsFlyer
{
    public void ReportPurchase(string price, string currency)
    {
    }
}

/// <summary>Revenue reports through the SDK's attribution service, when there is one.</summary>
public class WExaAppsFlyerProvider : IAppsFlyer
{
    private IWexaAppsFlyer? _wexaAppsFlyer;

    /// <summary>
    /// Must run before the first report. The lookup happens only here, so if it gives null, later
    /// purchases are silently ignored.
    /// </summary>
    [PostConstruct]
    public void Init() => _wexaAppsFlyer = WEXAMgr.Instance.GetAppsFlyerService();

    public void ReportPurchase(string price, string currency) => _wexaAppsFlyer?.ReportPurchase(price, currency);
}

/// <summary>The Android attribution over the SDK's Java object, fetched again on each call while missing.</summary>
public sealed class AndroidWexaAppsFlyer(AndroidWexaServiceMgr? sm) : IWexaAppsFlyer, IWexaAndroidService
{
    private JavaObject? _javaObject;

    /// <summary>
    /// Only a non-null object is cached; otherwise the next call asks the service manager again.
    /// </summary>
    public JavaObject? GetEngineJavaObject() => _javaObject ??= AndroidJava.ServiceObject(sm, "getAppsFlyer");

    public void wexaStartedEvent() => GetEngineJavaObject();

    public object GetImplementation() => this;

    public void ReportPurchase(string price, string currency)
    {
        if (GetEngineJavaObject() is not { } appsFlyer)
        {
            EngineLog.Warning("Not calling android ReportPurchase !, cause object is null");
            return;
        }

        AndroidJava.Call(appsFlyer, "reportPurchase", price, currency);
    }

    /// <summary>
    /// False when the Java object is missing, otherwise the answer from Java. Null parameters are
    /// sent as an empty JSON object.
    /// </summary>
    public bool LogEvent(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        if (GetEngineJavaObject() is not { } appsFlyer)
        {
            EngineLog.Warning("Not calling android wexa appsflyer LogEvent !, cause object is null");
            return false;
        }

        return AndroidJava.Answer(appsFlyer, "logEvent", false, name, WexaUtils.CreateJavaJsonFromDictionary(parameters ?? new Dictionary<string, object>()));
    }
}
