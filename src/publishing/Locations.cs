using Mirlix.Foundation.Logging;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing;

/// <summary>A named place in the game where the publishing SDK may show content. There is one object per name,
/// so locations compare by identity; the text form is the name.</summary>
public sealed class ApplicationLocation
{
    private static readonly Dictionary<string, ApplicationLocation> s_locations = new(StringComparer.Ordinal);

    static ApplicationLocation() => EngineStatics.Register(() => s_locations.Clear());

    private ApplicationLocation(string name) => Name = name;

    public string Name { get; }

    /// <summary>The location of that name, made on first use.</summary>
    public static ApplicationLocation Get(string name)
    {
        if (!s_locations.TryGetValue(name, out var location))
        {
            location = new ApplicationLocation(name);
            s_locations[name] = location;
        }

        return location;
    }

    public override string ToString() => Name;
}

/// <summary>The outcome of content shown at a location.</summary>
public readonly record struct LocationResult(ApplicationLocation? location, bool sourceAssigned, bool success, bool playsMusic, string? message);

/// <summary>A signal carrying a location's outcome.</summary>
public class LocationResultSignal : Signal<LocationResult>
{
}

/// <summary>The SDK asked the game to restart.</summary>
public class WexaRestartAppSignal : Signal
{
}

/// <summary>The SDK reported a banner shown.</summary>
public class BannerAdsShownSignal : Signal
{
}

/// <summary>The SDK reported a banner hidden.</summary>
public class BannerAdsHiddenSignal : Signal
{
}

/// <summary>Pauses (true) or resumes (false) the game's music while SDK content is on screen.</summary>
public class PauseGameMusicSignal : Signal<bool>
{
}

/// <summary>The SDK's location service, by location name.</summary>
public interface IWexaLocationManagerService
{
    bool IsLocationReady(string location);

    void ReportLocation(string location);

    long Show(string location);
}

/// <summary>The SDK's analytics service.</summary>
public interface IWexaAnalytics
{
    void LogEvent(long targets, string eventName, IReadOnlyDictionary<string, object>? parameters, bool timed);
}

/// <summary>
/// The single manager of the native publishing SDK. The desktop build carries no native SDK: its services are
/// absent and callers skip them.
/// </summary>
public sealed class WEXAMgr
{
    private static readonly object s_lock = new();
    private static WEXAMgr? s_instance;

    static WEXAMgr() => EngineStatics.Register(() => s_instance = null);

    public static WEXAMgr Instance
    {
        get
        {
            lock (s_lock)
            {
                return s_instance ??= new WEXAMgr();
            }
        }
    }

    /// <summary>The SDK's location service, or none when the build has no SDK.</summary>
    public IWexaLocationManagerService? LocationManagerService { get; set; }

    /// <summary>The SDK's analytics service, or none when the build has no SDK.</summary>
    public IWexaAnalytics? AnalyticsService { get; set; }

    public IWexaLocationManagerService? GetLocationManagerService() => LocationManagerService;

    public IWexaAnalytics? GetAnalyticsService()
    {
        if (AnalyticsService is null)
        {
            CoreLogger.LogDebug("WEXAMgr", "no analytics service in this build");
        }

        return AnalyticsService;
    }
}
