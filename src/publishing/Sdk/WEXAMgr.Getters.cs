/*
 * Looks up the SDK's service wrappers on demand. Each getter hands its own slot field, a short
 * class name and a log line to Find, which refuses on an inert platform or before set-up and
 * otherwise has GettingServiceByReflection create the wrapper through WexaServiceFactory. Both
 * flags that steer Find, _wexaSetup and _silent, are changed by Setup and StartNative in the other
 * half of the class, and Setup raises the first before it asks for any service.
 */
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Analytics;
using Mirlix.Publishing.Consent;
using Mirlix.Publishing.CrossPromo;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Norvane.Engine;

namespace Mirlix.Publishing.Sdk;

// The SDK service getters: each answers its slot when filled; otherwise it looks the class up by name and keeps
// what it found. A getter asked before set-up answers none.
public sealed partial class WEXAMgr
{
    /// <summary>
    /// A null slot means "not found so far", not "known to be missing": a failed lookup leaves it
    /// null, so the next call of its getter tries again.
    /// </summary>
    private IWexaGameLevelData? _gldService;
    private IWexaAppLifeCycleManager? _appLifeCycleMgrService;
    private IWexaLocationManagerService? _locationsMgrService;
    private IWexaRewardedAds? _rewardedAdsService;
    private IWexaSplash? _splashService;
    private IWexaBanners? _bannersService;
    private IWexaAnalytics? _analyticsService;
    private IWexaCrashTool? _crashTool;
    private IWexaExternalConfiguration? _externalConfiguration;
    private IWexaAudience? _audience;
    private IWexaShare? _share;
    private IWexaRateUs? _rateUs;
    private IWexaSocial? _social;
    private IWexaCrossDevicePersistency? _crossDevicePersistency;
    private IWexaNativeCampaign? _nativeCampaign;
    private IWexaSingular? _singular;
    private IWexaAppsFlyer? _appsFlyerService;
    private IWexaConsent? _consent;

    /// <summary>The SDK's location service slot; tests and tools may place a service there.</summary>
    public IWexaLocationManagerService? LocationManagerService
    {
        get => _locationsMgrService;
        // A placed service wins over the lookup, because Find answers a filled slot before its
        // other checks, even ahead of set-up. Placed before Setup, it is also the one that gets
        // registered and set up. Placing null makes the next getter call look the class up again.
        set => _locationsMgrService = value;
    }

    /// <summary>The SDK's analytics service slot; tests and tools may place a service there.</summary>
    public IWexaAnalytics? AnalyticsService
    {
        get => _analyticsService;
        set => _analyticsService = value;
    }

    /// <summary>The location service when it was already found, without a lookup or a log line.</summary>
    public IWexaLocationManagerService? FoundLocationManagerService => _locationsMgrService;

    public IWexaAppLifeCycleManager? GetAppLifecycleManager() =>
        Find(ref _appLifeCycleMgrService, "WexaAppLifeCycleManager", true, "Please install WexaAppLifeCycleManager !");

    public IWexaCrossDevicePersistency? GetCrossDevicePersistency() =>
        Find(ref _crossDevicePersistency, "WexaCrossDevicePersistencyService", true, "Could not initiate WexaCrossDevicePersistency !");

    public IWexaRateUs? GetRateUs() => Find(ref _rateUs, "WexaRateUsService", true, "Could not initiate WexaRateUs !");

    public IWexaShare? GetShare() => Find(ref _share, "WexaShareService", true, "Could not initiate WexaShare !");

    public IWexaSocial? GetSocial() => Find(ref _social, "WexaSocialService", true, "Could not initiate WexaSocialService !");

    public IWexaAudience? GetAudience() => Find(ref _audience, "WexaAudience", true, "Could not initiate WexaAudience !");

    /// <summary>
    /// SetupServices leaves consent out, so the lookup waits for SetupConsent or another caller to
    /// ask.
    /// </summary>
    public IWexaConsent? GetConsentService() => Find(ref _consent, "WexaConsent", true, "Could not initiate WexaConsent !");

    public IWexaExternalConfiguration? GetExternalConfiguration() =>
        Find(ref _externalConfiguration, "WexaExternalConfiguration", true, "Please install WexaExternalConfiguration !");

    /// <summary>
    /// The guard line is switched off here: asking for analytics before set-up answers null without
    /// logging an error.
    /// </summary>
    public IWexaAnalytics? GetAnalyticsService() =>
        Find(ref _analyticsService, "WexaAnalyticsService", false, "Please import WEXAAnalytics.enginepackage to use Analytics services !");

    public IWexaLocationManagerService? GetLocationManagerService() =>
        Find(ref _locationsMgrService, "WexaLocationManagerService", true, "Please import Monetization.enginepackage !");

    public IWexaRewardedAds? GetRewardedAdsService() =>
        Find(ref _rewardedAdsService, "WexaRewardedAds", true, "Please import WEXARewardedAds.enginepackage !");

    /// <summary>
    /// The last argument raises the line for a missing service from a plain log to an error; the
    /// other getters keep the default.
    /// </summary>
    public IWexaGameLevelData? GetGameLevelDataService() =>
        Find(ref _gldService, "WexaGameLevelDataService", true, "Please import GameLevelData.enginepackage !", true);

    public IWexaSplash? GetSplashService() =>
        Find(ref _splashService, "WexaSplashService", true, "Please import Splash.enginepackage before SetupSplash !");

    public IWexaBanners? GetBannersService() =>
        Find(ref _bannersService, "WexaBannersService", true, "Please import WEXABanners.enginepackage before Banners setup !");

    public IWexaCrashTool? GetCrashMonitoringToolService() =>
        Find(ref _crashTool, "WexaCrashToolService", false, "Please import WEXACrashTool.enginepackage to use CrashMonitoringTool services !");

    public IWexaNativeCampaign? GetNativeCampaign() =>
        Find(ref _nativeCampaign, "WexaNativeCampaign", true, "Could not initiate WexaNativeCampaign !");

    public IWexaSingular? GetSingular() => Find(ref _singular, "WexaSingular", true, "Could not initiate WexaSingular !");

    public IWexaAppsFlyer? GetAppsFlyerService() =>
        Find(ref _appsFlyerService, "WexaAppsFlyerService", false, "Please import WEXAAppsFlyer.enginepackage to use AppsFlyer services !");

    /// <summary>
    /// The slot comes in by reference, so the assignment below fills the caller's field and the
    /// next call returns at the first check.
    /// </summary>
    private T? Find<T>(ref T? slot, string shortName, bool guardLogged, string notFoundLine, bool errorLevel = false)
        where T : class
    {
        if (slot is not null)
        {
            return slot;
        }

        // Tested ahead of the set-up guard, so an inert platform gets null without the guard's
        // error line.
        if (IsInert)
        {
            return null;
        }

        // The flag goes up at the start of Setup, not at its end, so wrappers can be found while
        // set-up is still running.
        if (!_wexaSetup)
        {
            if (guardLogged)
            {
                EngineLog.Error(NotSetUpLine);
            }

            return null;
        }

        slot = GettingServiceByReflection<T>(shortName);
        // _silent holds until StartNative has called the platform manager. A service missing
        // during SetupServices therefore skips this line and is named by Report instead; one
        // missing later is logged here on each request.
        if (slot is null && !_silent)
        {
            if (errorLevel)
            {
                EngineLog.Error(notFoundLine);
            }
            else
            {
                EngineLog.Log(notFoundLine);
            }
        }

        return slot;
    }

    /// <summary>
    /// Answers null both when the factory has no class of that name, which is logged, and when the
    /// created object is not a T, which is not.
    /// </summary>
    private T? GettingServiceByReflection<T>(string shortName) where T : class
    {
        // The texts are joined with nothing between them, so any separator has to be part of
        // Namespace.
        var fullName = WexaServiceFactory.Namespace + shortName;
        if (!WexaServiceFactory.Has(fullName))
        {
            EngineLog.Log("WEXAMgr::GettingServiceByReflection: " + shortName + " type NULL ! assembly:" + typeof(WEXAMgr).Assembly.GetName().Name);
            return null;
        }

        return WexaServiceFactory.Create(fullName, this) as T;
    }
}
