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
    /// <summary>Offers the back key to the SDK's app life-cycle manager; true when the SDK handled it.</summary>
    bool OnBackPressed();
}

/// <summary>Install attribution.</summary>
public interface IAppsFlyer
{
}

/// <summary>The SDK's ad and promotion locations.</summary>
public interface ILocationManager
{
    /// <summary>Dispatched when content shown at a location has closed.</summary>
    LocationResultSignal locationClosedSignal { get; }

    /// <summary>Dispatched when the SDK has loaded content for a location.</summary>
    LocationResultSignal locationLoadedSignal { get; }

    /// <summary>A new popup handle for the location.</summary>
    Mirlix.UI.IPopupHandle Get(ApplicationLocation location);

    /// <summary>Whether the SDK has content ready for the location.</summary>
    bool IsReady(ApplicationLocation location);

    /// <summary>Shows the location's content; the promise brings the outcome.</summary>
    Norvane.Injection.IPromise<LocationResult> Show(ApplicationLocation location);
}

/// <summary>Rewarded video ads.</summary>
public interface IRewardedAds
{
}

/// <summary>Banner ads.</summary>
public interface IBannerAds
{
    /// <summary>Whether a banner is on screen.</summary>
    bool IsShowing();

    /// <summary>The banner's height as a share of the screen height.</summary>
    float GetAdHeightInPercentage();
}

/// <summary>The rating prompt.</summary>
public interface IRateUsService
{
    /// <summary>True when the prompt must not be shown now (the service inactive, or its own rule declines);
    /// a provider without a rule never shows it.</summary>
    bool NeverShow => true;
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

    /// <summary>Sends an event to the provider's own targets; a timed event starts a duration that
    /// <see cref="EndLogEvent"/> with the same name ends.</summary>
    void LogEvent(string eventName, IReadOnlyDictionary<string, object> parameters, bool timed) => LogEvent(0, eventName, parameters, timed);

    /// <summary>Ends the timed event of that name.</summary>
    void EndLogEvent(string eventName, IReadOnlyDictionary<string, object> parameters)
    {
    }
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

/// <summary>Never handles the back key.</summary>
public class NullWexaCoreServices : IWexaCoreServices
{
    public bool OnBackPressed() => false;
}

public class NullWexaAppsFlyer : IAppsFlyer
{
}

/// <summary>Nothing is ever ready: popup handles are Null handles and every show fails at once.</summary>
public class NullLocations : ILocationManager
{
    public LocationResultSignal locationClosedSignal { get; } = new();

    public LocationResultSignal locationLoadedSignal { get; } = new();

    public Mirlix.UI.IPopupHandle Get(ApplicationLocation location) => new Mirlix.UI.NullPopupHandle();

    public bool IsReady(ApplicationLocation location) => false;

    public Norvane.Injection.IPromise<LocationResult> Show(ApplicationLocation location) =>
        Norvane.Injection.Promise<LocationResult>.Resolved(new LocationResult(location, false, false, false,
            "NullLocations.Show : location [" + location + "] not ready"));
}

public class NullRewardedAds : IRewardedAds
{
}

/// <summary>Reports a banner showing, of no height, so layouts stay where they are.</summary>
public class NullBannerAds : IBannerAds
{
    public bool IsShowing() => true;

    public float GetAdHeightInPercentage() => 0f;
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
    /// <summary>Does nothing on purpose: the event goes nowhere.</summary>
    public void LogEvent(int targets, string eventName, IReadOnlyDictionary<string, object> parameters, bool timed)
    {
    }
}

/// <summary>Writes breadcrumbs to the engine console only.</summary>
public class NullWexaCrashTools : ICrashTools
{
    public void LeaveBreadcrumb(string breadcrumb) => EngineLog.Log(breadcrumb);
}
