using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Signals;
using Mirlix.Kernel;
using Mirlix.Kernel.Views;
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Analytics;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Popups;
using Mirlix.Publishing.Sdk;
using Mirlix.UI;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Testing;

/// <summary>Records the analytics calls: "name" for plain events, "name (timed)" and "end name", each followed by
/// its parameters as " key=value".</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    public readonly List<string> Events = new();

    public void LogEvent(int targets, string eventName, IReadOnlyDictionary<string, object> parameters, bool timed) =>
        LogEvent(eventName, parameters, timed);

    public void LogEvent(string eventName, IReadOnlyDictionary<string, object> parameters, bool timed) =>
        Events.Add(eventName + (timed ? " (timed)" : "") + Pairs(parameters));

    public void EndLogEvent(string eventName, IReadOnlyDictionary<string, object> parameters) =>
        Events.Add("end " + eventName + Pairs(parameters));

    private static string Pairs(IReadOnlyDictionary<string, object> parameters) =>
        string.Concat(parameters.Select(p => " " + p.Key + "=" + p.Value));
}

/// <summary>A location manager whose readiness and show outcome the test sets.</summary>
public sealed class ScriptedLocations : ILocationManager
{
    public bool Ready = true;
    public readonly List<string> Shown = new();
    public Promise<LocationResult> Pending = new();

    public LocationResultSignal locationClosedSignal { get; } = new();

    public LocationResultSignal locationLoadedSignal { get; } = new();

    public IPopupHandle Get(ApplicationLocation location) => new NullPopupHandle();

    public bool IsReady(ApplicationLocation location) => Ready;

    public IPromise<LocationResult> Show(ApplicationLocation location)
    {
        Shown.Add(location.Name);
        return Pending;
    }
}

/// <summary>A scene view that holds the running level switch from its registration until released.</summary>
public class HoldingSceneView : GameView
{
    [Inject]
    public GameDelayLoadLevelSignal delay = null!;

    protected override void OnRegister()
    {
        base.OnRegister();
        delay.Dispatch(true);
    }

    public void Release() => delay.Dispatch(false);
}
