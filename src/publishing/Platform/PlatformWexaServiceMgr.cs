/*
 * Supplies what the platform managers share, leaving Setup and GetStore to each derived class. The
 * getters, ConfigJson and NativeWexaStarted read the root on every call and cache nothing, so an
 * answer can change as the root does. Resume and pause go through the root's life cycle manager
 * unless a platform overrides them.
 */
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Analytics;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Platform;

/// <summary>Base of the platform managers: the service getters forward to the root <see cref="WEXAMgr"/>.</summary>
public abstract class PlatformWexaServiceMgr(WEXAMgr root) : IWexaServiceManager
{
    protected WEXAMgr Root { get; } = root;

    /// <summary>
    /// Empty accessors satisfy the interface but store no handler, so subscribing here has no
    /// effect.
    /// </summary>
    public event Action<AppLifeCycleResumeState>? onResumeEvent
    {
        add { }
        remove { }
    }

    public abstract bool Setup(string? configJson, string? language);

    public IWexaAppLifeCycleManager? GetAppLifecycleManager() => Root.GetAppLifecycleManager();

    public IWexaLocationManagerService? GetLocationManagerService() => Root.GetLocationManagerService();

    public IWexaGameLevelData? GetGameLevelDataService() => Root.GetGameLevelDataService();

    public IWexaRewardedAds? GetRewardedAdsService() => Root.GetRewardedAdsService();

    public IWexaSplash? GetSplashService() => Root.GetSplashService();

    public IWexaBanners? GetBannersService() => Root.GetBannersService();

    public IWexaAnalytics? GetAnalyticsService() => Root.GetAnalyticsService();

    public IWexaAppsFlyer? GetAppsFlyerService() => null;

    /// <summary>
    /// Returns the concrete manager, so a caller can cast the result to a platform's own type.
    /// </summary>
    public object GetImplementation() => this;

    public abstract string? GetStore();

    public virtual string? GetAppID() => null;

    public string? ConfigJson => Root.ConfigJson;

    public virtual void SetLanguage(string? language)
    {
    }

    public virtual void ReportLevel(int level)
    {
    }

    public virtual void AppIsReady()
    {
    }

    public bool OnBackPressed() => false;

    public virtual void SetSceneName(string? name)
    {
    }

    public bool NativeWexaStarted => Root.NativeWexaStarted;

    public virtual JavaClass? JavaClass => null;

    /// <summary>
    /// The null-conditional call makes a missing life cycle manager answer ALCRS_NONE; otherwise
    /// its own state passes through unchanged.
    /// </summary>
    public virtual AppLifeCycleResumeState OnResume() => Root.GetAppLifecycleManager()?.OnResume() ?? AppLifeCycleResumeState.ALCRS_NONE;

    public virtual void OnPaused() => Root.GetAppLifecycleManager()?.OnPaused();
}
