/*
 * Runs a show attempt for one location: Open shows it at once when ready, fails at once when it
 * may not wait, or starts a routine that waits for the location to load. These paths meet in
 * OnLocationShown, which dispatches Result and, on a failure, passes on to OnLocationClosed so
 * that Closed is dispatched too. After a successful show, Closed follows when the manager reports
 * that the same location closed. The location and both injected fields must be set before Open is
 * called.
 */
using System.Collections;
using Mirlix.Foundation.Tasks;
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Popups;

/// <summary>The popup handle the location manager hands out (a new one per request).</summary>
public class PopupHandle : IPopupHandle
{
    private readonly LocationResultSignal _popupResult = new();
    private readonly LocationResultSignal _popupClosed = new();

    [Inject]
    public ILocationManager locationManager = null!;

    [Inject]
    public IRoutineRunner routineRunner = null!;

    private ApplicationLocation? _location;
    private bool locationLoaded;
    /// <summary>
    /// False from the moment Open subscribes to the manager's closed signal until OnLocationClosed
    /// unsubscribes; true at the start because nothing is subscribed yet.
    /// </summary>
    private bool locationClosed = true;

    /// <summary>The constructor injection uses; the location manager sets the location afterwards.</summary>
    [Inject]
    public PopupHandle()
    {
    }

    public PopupHandle(ApplicationLocation location) => _location = location;

    /// <summary>The outcome of each show attempt.</summary>
    public LocationResultSignal Result => _popupResult;

    public virtual LocationResultSignal Closed => _popupClosed;

    public virtual ApplicationLocation? Location
    {
        get => _location;
        set => _location = value;
    }

    public virtual string Name => "WEXAPopup";

    /// <summary>
    /// A missing location gives false before the manager is asked, which is why Open may treat the
    /// location as not null afterwards.
    /// </summary>
    public virtual bool IsReady() => _location is not null && locationManager.IsReady(_location);

    public virtual void Open(Action<LocationResult>? resultCallback, float timeout)
    {
        if (resultCallback is not null)
        {
            // Registered before the attempt starts, because a failure without waiting dispatches
            // the result inside the call below.
            _popupResult.AddOnce(resultCallback);
        }

        Open(timeout);
    }

    public virtual void Open(float timeout)
    {
        if (IsReady())
        {
            locationClosed = false;
            // Subscribed before Show, so that a close reported while Show is still running is not
            // missed.
            locationManager.locationClosedSignal.AddListener(OnLocationClosed);
            locationManager.Show(_location!)
                .Then(OnLocationShown)
                .Fail(e =>
                {
                    EngineLog.Log(string.Format("PopupHandle for location: {0} - open failed because exception: {1}", _location, e.Message));
                    // Turns the exception into an ordinary failed result; OnLocationClosed then
                    // removes the listener added above.
                    OnLocationShown(Failed());
                });
            return;
        }

        EngineLog.Log(string.Format("PopupHandle for location: {0} - not ready for immediate request: {1}", _location, timeout <= 0f ? "True" : "False"));
        // A timeout of 0 or -1 fails here, while 5 goes on to the waiting routine.
        if (timeout <= 0f)
        {
            EngineLog.Log(string.Format("PopupHandle for location: {0} - open failed because location not ready", _location));
            OnLocationShown(Failed());
            return;
        }

        routineRunner.StartRoutine(WaitForLocation(timeout));
    }

    /// <summary>Reports a failed attempt; nothing in the framework calls it.</summary>
    public void PopupFailed() => OnLocationShown(Failed());

    private IEnumerator WaitForLocation(float timeout)
    {
        locationManager.locationLoadedSignal.AddListener(OnLocationLoaded);
        // Cleared for each wait, so a load seen by an earlier one cannot end this one early.
        locationLoaded = false;
        var start = Time.RealTimeSinceStartup;
        while (Time.RealTimeSinceStartup - start < timeout && !locationLoaded)
        {
            yield return null;
        }

        locationManager.locationLoadedSignal.RemoveListener(OnLocationLoaded);
        if (locationLoaded)
        {
            EngineLog.Log("PopupHandle for location: " + _location + " - Attempting to show loaded location");
            // The negative timeout makes this try final: if the location is not ready after all,
            // it fails instead of starting another wait.
            Open(-1f);
        }
        else
        {
            OnLocationShown(Failed());
        }
    }

    private LocationResult Failed() => new(_location, false, false, false, null);

    private void OnLocationShown(LocationResult result)
    {
        _popupResult.Dispatch(result);
        if (!result.success)
        {
            OnLocationClosed(result);
        }
    }

    private void OnLocationClosed(LocationResult result)
    {
        // The manager's signal also reports other locations. The test is by reference, so an equal
        // but separate location object is ignored.
        if (!ReferenceEquals(result.location, _location))
        {
            return;
        }

        // An attempt that failed before subscribing arrives with the flag still true: there is no
        // listener to remove, but Closed is still dispatched.
        if (!locationClosed)
        {
            locationManager.locationClosedSignal.RemoveListener(OnLocationClosed);
            locationClosed = true;
        }

        _popupClosed.Dispatch(result);
    }

    /// <summary>
    /// Only raises the flag; WaitForLocation sees it the next time it resumes and does the opening.
    /// </summary>
    private void OnLocationLoaded(LocationResult result)
    {
        if (ReferenceEquals(result.location, _location))
        {
            EngineLog.Log(string.Format("PopupHandle for location: {0} - location was loaded", _location));
            locationLoaded = true;
        }
    }
}
