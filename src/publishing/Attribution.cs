/*
 * Carries purchase revenue and named events to the SDK's attribution service. Framework code calls
 * IAppsFlyer, whose provider looks up the SDK service once after injection and passes purchases
 * on. WexaAppsFlyerService then forwards to the variant chosen for the platform, which on Android
 * calls a Java object. Where a service or Java object is missing, the report is dropped and the
 * caller gets no exception.
 */
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing;

/// <summary>Install attribution: revenue reports.</summary>
public interface IAppsFlyer
{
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
    /// Runs after injection and is the one place where the service is looked up; a null found here
    /// stays, and reports are then skipped silently.
    /// </summary>
    [PostConstruct]
    public void Init() => _wexaAppsFlyer = WEXAMgr.Instance.GetAppsFlyerService();

    public void ReportPurchase(string price, string currency) => _wexaAppsFlyer?.ReportPurchase(price, currency);
}

/// <summary>The SDK's attribution facade.</summary>
public sealed class WexaAppsFlyerService : IWexaAppsFlyer
{
    private readonly IWexaAppsFlyer _impl;

    /// <summary>
    /// The variant is fixed for the life of the object, and a platform outside the three listed
    /// fails at construction.
    /// </summary>
    public WexaAppsFlyerService(IWexaServiceManager sm) => _impl = WexaPlatform.Variant switch
    {
        WexaPlatformKind.Android => new AndroidWexaAppsFlyer(sm.GetImplementation() as AndroidWexaServiceMgr),
        WexaPlatformKind.IPhone => new InertAppsFlyer(false),
        WexaPlatformKind.Editor => new InertAppsFlyer(true),
        _ => throw WexaPlatform.NotSupported("AppsFlyer."),
    };

    public void wexaStartedEvent() => _impl.wexaStartedEvent();

    public object GetImplementation() => _impl;

    public void ReportPurchase(string price, string currency) => _impl.ReportPurchase(price, currency);

    public bool LogEvent(string name, IReadOnlyDictionary<string, object>? parameters) => _impl.LogEvent(name, parameters);

    /// <summary>The iPhone (silent) and editor (logging) variants: nothing is sent.</summary>
    private sealed class InertAppsFlyer(bool logs) : IWexaAppsFlyer
    {
        public void wexaStartedEvent()
        {
        }

        public object GetImplementation() => this;

        public void ReportPurchase(string price, string currency)
        {
            // Only the editor variant is built with logs set to true, so a developer sees the
            // purchase there while the iPhone stays silent.
            if (logs)
            {
                EngineLog.Log("Reporting purchase of " + price + " " + currency + " to AppsFlyer");
            }
        }

        /// <summary>
        /// False means not logged, which matches what the Android variant answers without its Java
        /// object.
        /// </summary>
        public bool LogEvent(string name, IReadOnlyDictionary<string, object>? parameters) => false;
    }
}

/// <summary>The Android attribution over the SDK's Java object, fetched again on each call while missing.</summary>
public sealed class AndroidWexaAppsFlyer(AndroidWexaServiceMgr? sm) : IWexaAppsFlyer, IWexaAndroidService
{
    private JavaObject? _javaObject;

    public JavaObject? GetEngineJavaObject() => _javaObject ??= AndroidJava.ServiceObject(sm, "getAppsFlyer");

    /// <summary>
    /// Fetches the Java object ahead of the first report; if it is still missing, that report tries
    /// again.
    /// </summary>
    public void wexaStartedEvent() => GetEngineJavaObject();

    public object GetImplementation() => this;

    public void ReportPurchase(string price, string currency)
    {
        // The pattern both tests for null and names the object, so the call below uses the very
        // reference that was checked.
        if (GetEngineJavaObject() is not { } appsFlyer)
        {
            EngineLog.Warning("Not calling android ReportPurchase !, cause object is null");
            return;
        }

        AndroidJava.Call(appsFlyer, "reportPurchase", price, currency);
    }

    public bool LogEvent(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        if (GetEngineJavaObject() is not { } appsFlyer)
        {
            EngineLog.Warning("Not calling android wexa appsflyer LogEvent !, cause object is null");
            return false;
        }

        // Java receives the parameters as one JSON object, so null is replaced by an empty
        // dictionary before conversion. The false in the middle is the fallback answer.
        return AndroidJava.Answer(appsFlyer, "logEvent", false, name, WexaUtils.CreateJavaJsonFromDictionary(parameters ?? new Dictionary<string, object>()));
    }
}
