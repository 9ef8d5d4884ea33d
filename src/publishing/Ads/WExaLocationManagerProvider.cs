/*
 * Shows the SDK's locations for the game and matches each show with the report that ends it. Init
 * subscribes to WexaEventSystem; Show stores a promise under its location, and OnShown removes and
 * resolves it when a report names that location. Load, close and music events go out as signals
 * and leave the promises alone. Init must come before the other service calls, since it sets
 * wexaMgr.
 */
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Popups;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Ads;

/// <summary>
/// The game's locations over the SDK bridge: one pending promise per location, settled by the SDK's shown or
/// shown-failed report; loads and closes become signals, and the SDK's music wishes become the game's.
/// </summary>
public class WExaLocationManagerProvider : ILocationManager
{
    /// <summary>
    /// An entry is removed before its promise is resolved, so a second report for the same show
    /// finds nothing and only logs an error.
    /// </summary>
    private readonly Dictionary<ApplicationLocation, Promise<LocationResult>> locationResultPromises = new();
    private WEXAMgr wexaMgr = null!;

    [Inject]
    public ICrashTools crashTools = null!;

    [Inject]
    public PauseGameMusicSignal pauseGameMusicSignal = null!;

    [Inject]
    public LocationLoadedSignal loadedSignal = null!;

    [Inject]
    public LocationShownSignal locationShownSignal = null!;

    [Inject]
    public LocationClosedSignal closedSignal = null!;

    [Inject]
    public InjectionBinder injector = null!;

    public LocationResultSignal locationLoadedSignal => loadedSignal;

    public LocationResultSignal locationClosedSignal => closedSignal;

    /// <summary>
    /// While this is null, IsReady and IsViewVisible answer false.
    /// </summary>
    private IWexaLocationManagerService? Service => wexaMgr.GetLocationManagerService();

    [PostConstruct]
    public void Init()
    {
        // Set before the early return, so the queries work without an event receiver.
        wexaMgr = WEXAMgr.Instance;
        if (WexaEventSystem.Instance is not { } receiver)
        {
            return;
        }

        receiver.pauseGameMusicEvent += pause => pauseGameMusicSignal.Dispatch(pause);
        receiver.onLocationLoadedEvent += (name, attributes) => loadedSignal.Dispatch(Result(name, true, attributes));
        receiver.onClosedEvent += (name, attributes) => closedSignal.Dispatch(Result(name, true, attributes));
        receiver.onShownEvent += (name, attributes) => OnShown(name, true, attributes);
        receiver.onShownFailedEvent += (name, attributes) => OnShown(name, false, attributes);
    }

    public bool IsReady(ApplicationLocation location) => Service?.IsLocationReady(location.Name) ?? false;

    public bool IsViewVisible() => Service?.IsViewVisible() ?? false;

    public IPopupHandle Get(ApplicationLocation location)
    {
        // The handle comes from the injector so that its own dependencies are filled; the location
        // has to be set afterwards.
        var handle = injector.GetInstance<IPopupHandle>();
        handle.Location = location;
        return handle;
    }

    public IPromise<LocationResult> Show(ApplicationLocation location)
    {
        EngineLog.Log("WexaLocationManagerProvider.Show for location " + location);
        var promise = new Promise<LocationResult>();
        // A second request for a location that is still waiting ends both: the old and the new
        // promise resolve with a failure and nothing is shown. The entry is gone by then, so a
        // third request starts afresh.
        if (locationResultPromises.Remove(location, out var pending))
        {
            pending.Resolve(Failure(location, "WExaLocationManagerProvider.Show : Terminate last location [{0}] that was already requested without result"));
            promise.Resolve(Failure(location, "WExaLocationManagerProvider.Show : Terminate location [{0}] because last one was already requested without result"));
            return promise;
        }

        // Also catches a missing service, for which IsReady answers false.
        if (!IsReady(location))
        {
            promise.Resolve(Failure(location, "WExaLocationManagerProvider.Show : location [{0}] not ready"));
            return promise;
        }

        EngineLog.Log("WexaLocationManagerProvider : attempting to show " + location);
        var service = Service!;
        service.ReportLocation(location.Name);
        crashTools.AddBreadCrumb("WEXA.LocationManager.ShowLocation: " + location);
        // Stored before the service is called, because a shown report may arrive while its Show is
        // still running. Stored afterwards, OnShown would not find the promise and it would stay
        // pending.
        locationResultPromises[location] = promise;
        // A status of 0 means nothing was shown, so the failure is settled here through the same
        // path as an SDK report.
        if (service.Show(location.Name) == 0)
        {
            EngineLog.Log("WexaLocationManagerProvider - no source for location:" + location);
            OnShown(location.Name, false, 0);
        }

        return promise;
    }

    /// <summary>A shown or shown-failed report settles the location's pending promise.</summary>
    public void OnShown(string? name, bool success, long attributes)
    {
        // A null name gives a null location, which matches no promise and ends in the error log
        // below.
        var result = Result(name, success, attributes);
        if (result.location is { } location && locationResultPromises.Remove(location, out var pending))
        {
            pending.Resolve(result);
            return;
        }

        EngineLog.Error(string.Format("WExaLocationManagerProvider.OnShown : location {0} already ended with other reason.", name));
    }

    /// <summary>
    /// Bit 0 of attributes sets the second argument and bit 1 the fourth: 3 sets both, 2 only the
    /// fourth, 0 neither. Success comes from the kind of event, not from the bits.
    /// </summary>
    public static LocationResult Result(string? name, bool success, long attributes) =>
        new(name is null ? null : ApplicationLocation.NameToEvent(name), (attributes & 1) != 0, success, (attributes & 2) != 0, null);

    /// <summary>
    /// Failures resolve the promise instead of rejecting it, so callers must look at the result's
    /// success value. The location fills {0} in the format.
    /// </summary>
    private static LocationResult Failure(ApplicationLocation location, string format) =>
        new(location, false, false, false, string.Format(format, location));
}
