using Mirlix.Kernel;
using Norvane.Engine;

namespace Mirlix.Publishing;

// The services of the publishing SDK that the framework context binds. Until an SDK provider is bound by the
// runtime bindings, each interface is answered by its Null provider below, which has no service behind it.

/// <summary>The SDK core initializer: sets the SDK up and reports whether that worked.</summary>
public interface IWexaCoreInitializer
{
    /// <summary>Starts the set-up; <paramref name="done"/> is called once with the result.</summary>
    void Initialize(Action<bool> done);
}

/// <summary>The SDK's core services.</summary>
public interface IWexaCoreServices
{
}

/// <summary>Install attribution.</summary>
public interface IAppsFlyer
{
}

/// <summary>The SDK's ad and promotion locations.</summary>
public interface ILocationManager
{
}

/// <summary>Rewarded video ads.</summary>
public interface IRewardedAds
{
}

/// <summary>Banner ads.</summary>
public interface IBannerAds
{
}

/// <summary>The rating prompt.</summary>
public interface IRateUsService
{
}

/// <summary>Facts about the application package.</summary>
public interface IAppInfo
{
    /// <summary>The application's version text.</summary>
    string BundleVersion { get; }
}

/// <summary>Sharing through the platform.</summary>
public interface IShareService
{
}

/// <summary>An analytics provider.</summary>
public interface IAnalyticsService
{
    /// <summary>Sends an event to the targets named by the bit mask.</summary>
    void LogEvent(int targets, string eventName, IReadOnlyDictionary<string, object> parameters, bool timed);
}

/// <summary>Crash reporting.</summary>
public interface ICrashTools
{
    /// <summary>Records a step the application took, for a later crash report.</summary>
    void LeaveBreadcrumb(string breadcrumb);
}

/// <summary>Reports the set-up done, successfully, at once.</summary>
public class NullWexaCoreInitializer : NullService, IWexaCoreInitializer
{
    public void Initialize(Action<bool> done) => done(true);
}

public class NullWexaCoreServices : IWexaCoreServices
{
}

public class NullWexaAppsFlyer : IAppsFlyer
{
}

public class NullLocations : ILocationManager
{
}

public class NullRewardedAds : IRewardedAds
{
}

public class NullBannerAds : IBannerAds
{
}

public class NullRateUsService : IRateUsService
{
}

/// <summary>Answers the version the engine reports.</summary>
public class NullAppInfoService : IAppInfo
{
    public string BundleVersion => AppPlatform.Version;
}

public class NullShareServiceProvider : IShareService
{
}

/// <summary>Sends nothing.</summary>
public class NullAnalyticsProvider : IAnalyticsService
{
    public void LogEvent(int targets, string eventName, IReadOnlyDictionary<string, object> parameters, bool timed)
    {
    }
}

/// <summary>Writes breadcrumbs to the engine console only.</summary>
public class NullWexaCrashTools : ICrashTools
{
    public void LeaveBreadcrumb(string breadcrumb) => EngineLog.Log(breadcrumb);
}
