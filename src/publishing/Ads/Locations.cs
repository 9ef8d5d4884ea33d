using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Popups;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Ads;

/// <summary>The outcome of content shown at a location.</summary>
public readonly record struct LocationResult(ApplicationLocation? location, bool sourceAssigned, bool success, bool playsMusic, string? message);

/// <summary>A signal carrying a location's outcome.</summary>
public class LocationResultSignal : Signal<LocationResult>
{
}

/// <summary>The SDK has loaded content for a location.</summary>
public class LocationLoadedSignal : LocationResultSignal
{
}

/// <summary>Content of a location was shown (bound, never sent).</summary>
public class LocationShownSignal : LocationResultSignal
{
}

/// <summary>Content shown at a location has closed.</summary>
public class LocationClosedSignal : LocationResultSignal
{
}

/// <summary>The SDK asked the game to restart.</summary>
public class WexaRestartAppSignal : Signal
{
}

/// <summary>The SDK reported that it is ready: the session start is offered.</summary>
public class WexaSessionStartSignal : Signal
{
}

/// <summary>Pauses (true) or resumes (false) the game's music while SDK content is on screen.</summary>
public class PauseGameMusicSignal : Signal<bool>
{
}

/// <summary>The attribute bits the SDK reports with a location.</summary>
public static class LocationMgrAttributes
{
    public const long LOCATION_MGR_ATTR_NO_SOURCE = 0;
    public const long LOCATION_MGR_ATTR_SOURCE_EXIST = 1;
    public const long LOCATION_MGR_ATTR_PLAYING_MUSIC = 2;
}

/// <summary>The game's ad and promotion locations.</summary>
public interface ILocationManager
{
    /// <summary>Dispatched when content shown at a location has closed.</summary>
    LocationResultSignal locationClosedSignal { get; }

    /// <summary>Dispatched when the SDK has loaded content for a location.</summary>
    LocationResultSignal locationLoadedSignal { get; }

    /// <summary>A new popup handle for the location.</summary>
    IPopupHandle Get(ApplicationLocation location);

    /// <summary>Whether the SDK has content ready for the location.</summary>
    bool IsReady(ApplicationLocation location);

    /// <summary>Whether SDK content is on screen.</summary>
    bool IsViewVisible() => false;

    /// <summary>Shows the location's content; the promise brings the outcome.</summary>
    IPromise<LocationResult> Show(ApplicationLocation location);
}

/// <summary>The SDK's location service, by location name.</summary>
public interface IWexaLocationManagerService : IWexaService
{
    bool Setup() => true;

    /// <summary>Starts a show; 0 when no content will be shown, else the location's attribute bits.</summary>
    long Show(string location);

    /// <summary>0 when not ready, else the location's attribute bits.</summary>
    long LocationStatus(string location) => IsLocationReady(location) ? LocationMgrAttributes.LOCATION_MGR_ATTR_SOURCE_EXIST : 0;

    bool IsLocationReady(string location);

    bool IsViewVisible() => false;

    void ReportLocation(string location);

    object GetImplementation() => this;

    string? GetLocations() => null;

    void LevelOfFirstPopupStatus(bool enabled)
    {
    }

    void IWexaService.wexaStartedEvent()
    {
    }
}

/// <summary>Nothing is ever ready: popup handles are Null handles and a show never completes.</summary>
public class NullLocations : ILocationManager
{
    private readonly Promise<LocationResult> _never = new();

    [Inject]
    public LocationClosedSignal? closedSignal { get; set; }

    [Inject]
    public LocationLoadedSignal? loadedSignal { get; set; }

    public LocationResultSignal locationClosedSignal => closedSignal ??= new LocationClosedSignal();

    public LocationResultSignal locationLoadedSignal => loadedSignal ??= new LocationLoadedSignal();

    public IPopupHandle Get(ApplicationLocation location) => new NullPopupHandle(location);

    public bool IsReady(ApplicationLocation location) => false;

    public bool IsViewVisible() => false;

    public IPromise<LocationResult> Show(ApplicationLocation location) => _never;
}
