using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Analytics;
using Mirlix.Publishing.Consent;
using Mirlix.Publishing.CrossPromo;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;

namespace Mirlix.Publishing.Sdk;

/// <summary>
/// The SDK service classes of this build, by full class name, each made with the service manager. Names that are
/// not in the table have no class here, so the manager's lookup answers none for them.
/// </summary>
public static class WexaServiceFactory
{
    public const string Namespace = "Norvane.Plugins.WEXA.";

    private static readonly IReadOnlyDictionary<string, Func<IWexaServiceManager, object>> s_classes = new Dictionary<string, Func<IWexaServiceManager, object>>(StringComparer.Ordinal)
    {
        [Namespace + "WexaAppLifeCycleManager"] = sm => new WexaAppLifeCycleManager(sm),
        [Namespace + "WexaRateUsService"] = sm => new WexaRateUsService(sm),
        [Namespace + "WexaExternalConfiguration"] = sm => new WexaExternalConfiguration(sm),
        [Namespace + "WexaAnalyticsService"] = sm => new WexaAnalyticsService(sm),
        [Namespace + "WexaLocationManagerService"] = sm => new WexaLocationManagerService(sm),
        [Namespace + "WexaRewardedAds"] = sm => new WexaRewardedAds(sm),
        [Namespace + "WexaAppsFlyerService"] = sm => new WexaAppsFlyerService(sm),
        [Namespace + "WexaAudience"] = sm => new WexaAudience(sm),
        [Namespace + "WexaSocialService"] = sm => new WexaSocialService(sm),
        [Namespace + "WexaNativeCampaign"] = sm => new WexaNativeCampaign(sm),
        [Namespace + "WexaConsent"] = sm => new WexaConsent(sm),
    };

    /// <summary>Classes the simulated SDK adds: its banners, which the native SDK of this build does not have.</summary>
    private static readonly IReadOnlyDictionary<string, Func<IWexaServiceManager, object>> s_simulated = new Dictionary<string, Func<IWexaServiceManager, object>>(StringComparer.Ordinal)
    {
        [Namespace + "WexaBannersService"] = _ => new WexaBannersDebug(),
    };

    public static bool Has(string fullName) => Make(fullName) is not null;

    /// <summary>A new service of the class, or none when the class is not in this build.</summary>
    public static object? Create(string fullName, IWexaServiceManager manager) => Make(fullName)?.Invoke(manager);

    private static Func<IWexaServiceManager, object>? Make(string fullName) =>
        s_classes.GetValueOrDefault(fullName) ?? (WexaPlatform.Variant == WexaPlatformKind.Editor ? s_simulated.GetValueOrDefault(fullName) : null);
}
