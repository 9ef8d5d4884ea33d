using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Analytics;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Platform;

/// <summary>How the SDK's app life cycle manager judged a return to the app.</summary>
public enum AppLifeCycleResumeState
{
    ALCRS_NONE = 0,
    ALCRS_RESUME = 1,
    ALCRS_NEW_SESSION = 2,
    ALCRS_RESTART_APP = 3,
}

/// <summary>Base of every SDK service wrapper: told once the native SDK has started.</summary>
public interface IWexaService
{
    void wexaStartedEvent();
}

/// <summary>The Android wrappers' access to their Java object.</summary>
public interface IWexaAndroidService
{
    JavaObject? GetEngineJavaObject();
}

/// <summary>The SDK manager and the platform managers under it.</summary>
public interface IWexaServiceManager
{
    event Action<AppLifeCycleResumeState>? onResumeEvent;

    bool Setup(string? configJson, string? language);

    IWexaAppLifeCycleManager? GetAppLifecycleManager();

    IWexaLocationManagerService? GetLocationManagerService();

    IWexaGameLevelData? GetGameLevelDataService();

    IWexaRewardedAds? GetRewardedAdsService();

    IWexaSplash? GetSplashService();

    IWexaBanners? GetBannersService();

    IWexaAnalytics? GetAnalyticsService();

    IWexaAppsFlyer? GetAppsFlyerService();

    object GetImplementation();

    string? GetStore();

    string? GetAppID();

    string? ConfigJson { get; }

    void SetLanguage(string? language);

    void ReportLevel(int level);

    void AppIsReady();

    bool OnBackPressed();

    void SetSceneName(string? name);

    bool NativeWexaStarted { get; }

    JavaClass? JavaClass { get; }
}
