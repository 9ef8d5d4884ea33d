/*
 * Gives callers one attribution object on every supported platform. The constructor picks a
 * variant from WexaPlatform.Variant, and each call is then forwarded to it unchanged. Only the
 * Android variant works through the SDK's Java object; the private inert class accepts the same
 * calls and sends nothing.
 */
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Analytics;

/// <summary>The SDK's attribution facade.</summary>
public sealed class WexaAppsFlyerService : IWexaAppsFlyer
{
    private readonly IWexaAppsFlyer _impl;

    /// <summary>
    /// An unlisted platform throws here, not at the first report. On Android the cast gives null
    /// when the service manager's implementation is of another type.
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
            if (logs)
            {
                EngineLog.Log("Reporting purchase of " + price + " " + currency + " to AppsFlyer");
            }
        }

        /// <summary>
        /// False tells the caller the event was not logged, in the editor as well.
        /// </summary>
        public bool LogEvent(string name, IReadOnlyDictionary<string, object>? parameters) => false;
    }
}
