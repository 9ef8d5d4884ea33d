using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Publishing;
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Analytics;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Popups;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.Social;
using Mirlix.Social.Network;
using Mirlix.Social.Realtime;
using Mirlix.Social.Teams;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Composition;

/// <summary>
/// The interfaces that runtime binding records may bind and, per interface, the providers they may name. The
/// records come from configuration rows that the server can rewrite, so no other type is ever resolved from them.
/// Each subsystem that brings a real provider registers it here beside its interface.
/// </summary>
public static class RuntimeBindingTypes
{
    private static readonly Dictionary<Type, HashSet<Type>> s_allowed = new();
    private static TypeRegistry s_registry = new();

    static RuntimeBindingTypes()
    {
        Defaults();
        EngineStatics.Register(Defaults);
    }

    /// <summary>The interfaces in the order their Null providers are applied, each with its Null provider.</summary>
    public static IReadOnlyList<(Type Interface, Type NullProvider)> Fallbacks { get; } =
    [
        (typeof(ILocationManager), typeof(NullLocations)),
        (typeof(IWexaCoreInitializer), typeof(NullWexaCoreInitializer)),
        (typeof(IWexaCoreServices), typeof(NullWexaCoreServices)),
        (typeof(IAppsFlyer), typeof(NullWexaAppsFlyer)),
        (typeof(ISocialNetworkService), typeof(NullSocialNetworkProvider)),
        (typeof(ISocialService), typeof(NullSocialProvider)),
        (typeof(IRewardedAds), typeof(NullRewardedAds)),
        (typeof(IBannerAds), typeof(NullBannerAds)),
        (typeof(IRateUsService), typeof(NullRateUsService)),
        (typeof(IAppInfo), typeof(NullAppInfoService)),
        (typeof(IShareService), typeof(NullShareServiceProvider)),
        (typeof(INotificationService), typeof(NullNotificationService)),
        (typeof(IAnalyticsService), typeof(NullAnalyticsProvider)),
        (typeof(ICrashTools), typeof(NullWexaCrashTools)),
    ];

    /// <summary>The names a record may use: the allowed interfaces and providers, by full and short name.</summary>
    public static TypeRegistry Registry => s_registry;

    /// <summary>Allows records to bind <typeparamref name="TInterface"/> to <typeparamref name="TProvider"/>.</summary>
    public static void Allow<TInterface, TProvider>() where TProvider : class, TInterface => Allow(typeof(TInterface), typeof(TProvider));

    public static void Allow(Type key, Type provider)
    {
        if (!key.IsInterface || !key.IsAssignableFrom(provider) || provider.IsAbstract)
        {
            throw new ArgumentException($"{provider.Name} is not a concrete provider of the interface {key.Name}");
        }

        if (!s_allowed.TryGetValue(key, out var providers))
        {
            providers = new HashSet<Type>();
            s_allowed[key] = providers;
        }

        providers.Add(provider);
        s_registry.Register(key, provider);
    }

    /// <summary>Whether a record may bind <paramref name="key"/> to <paramref name="provider"/>.</summary>
    public static bool IsAllowed(Type key, Type provider) => s_allowed.TryGetValue(key, out var providers) && providers.Contains(provider);

    private static void Defaults()
    {
        s_allowed.Clear();
        s_registry = new TypeRegistry();
        foreach (var (key, provider) in Fallbacks)
        {
            Allow(key, provider);
        }

        // Real providers of these interfaces are allowed here by the subsystems that bring them.
        Allow<ILocationManager, WExaLocationManagerProvider>();
        Allow<IWexaCoreInitializer, WExaCoreInitializer>();
        Allow<IWexaCoreServices, WExaCoreServices>();
        Allow<IAppsFlyer, WExaAppsFlyerProvider>();
        Allow<IRewardedAds, WExaRewardedAdsProvider>();
        Allow<IBannerAds, WExaBannerAdsProvider>();
        Allow<IRateUsService, RateUsService>();
        Allow<IAppInfo, AppInfoService>();
        Allow<IShareService, ShareService>();
        Allow<IAnalyticsService, AnalyticsService>();
        Allow<ICrashTools, WExaCrashTools>();
        Allow<ISocialService, SocialService>();
    }
}
