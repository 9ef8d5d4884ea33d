/*
 * Checks how a popup handle turns one Open call into a result and a later closed report, against a
 * location manager whose answers the test controls. The handle asks whether the location is ready,
 * then shows it, waits for it to load, or fails, depending on the timeout. Signals from both
 * reports are written to one list, so each assertion checks their order as well as their values.
 * The null handle is checked separately, since it must stay silent.
 */
using Mirlix.Foundation.Tasks;
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Popups;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.UI;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Norvane.Injection;
using Xunit;

namespace Mirlix.Tests.UI;

public class PopupHandleTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly Locations _locations = new();
    private readonly ApplicationLocation _here = ApplicationLocation.Get("interstitial");
    private readonly PopupHandle _handle;
    private readonly List<string> _heard = new();

    public PopupHandleTests()
    {
        // The collaborators are assigned by hand because no injector is involved, and the runner
        // needs a scene object to run the waiting routine on.
        _handle = new PopupHandle(_here)
        {
            locationManager = _locations,
            routineRunner = new RoutineRunner(new SceneObject("runner")),
        };
        _handle.Result.AddListener(r => _heard.Add("result " + r.success));
        _handle.Closed.AddListener(r => _heard.Add("closed " + r.success));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A location manager whose readiness and outcomes the test sets.</summary>
    private sealed class Locations : ILocationManager
    {
        public readonly HashSet<ApplicationLocation> ready = new();
        /// <summary>
        /// Each Show leaves a pending promise here, so a test chooses when and how the show ends,
        /// and the number of entries tells how often Show was called.
        /// </summary>
        public readonly List<Promise<LocationResult>> shows = new();

        public LocationResultSignal locationClosedSignal { get; } = new();

        public LocationResultSignal locationLoadedSignal { get; } = new();

        public IPopupHandle Get(ApplicationLocation location) => new PopupHandle(location);

        public bool IsReady(ApplicationLocation location) => ready.Contains(location);

        public IPromise<LocationResult> Show(ApplicationLocation location)
        {
            var promise = new Promise<LocationResult>();
            shows.Add(promise);
            return promise;
        }
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    public void A_location_that_is_not_ready_fails_at_once_without_a_waiting_time(float timeout)
    {
        // Both -1 and 0 mean no waiting. No frame is stepped before the assertions, so both
        // reports must come from within Open itself.
        _handle.Open(timeout);

        Assert.Equal(["result False", "closed False"], _heard);
        Assert.Empty(_locations.shows);
        Assert.True(_host.Log.Contains("PopupHandle for location: interstitial - not ready for immediate request: True"));
    }

    [Fact]
    public void A_ready_location_is_shown_and_its_end_comes_from_the_location_manager()
    {
        _locations.ready.Add(_here);
        _handle.Open(5f);
        // Resolving the promise yields only the result. The closed report waits for the manager's
        // closed signal, which can come much later.
        _locations.shows.Single().Resolve(new LocationResult(_here, true, true, false, null));
        Assert.Equal(["result True"], _heard);

        // The closed signal is shared by all locations, so the handle has to compare the location
        // and ignore the end of "banners".
        _locations.locationClosedSignal.Dispatch(new LocationResult(ApplicationLocation.Get("banners"), true, true, false, null));
        Assert.Equal(["result True"], _heard);

        _locations.locationClosedSignal.Dispatch(new LocationResult(_here, true, true, false, null));
        Assert.Equal(["result True", "closed True"], _heard);
        // The handle must take its listener off the shared signal once its own popup has closed,
        // or later closings would still reach it.
        Assert.Equal(0, _locations.locationClosedSignal.ListenerCount);
    }

    [Fact]
    public void Content_that_loads_while_the_handle_waits_is_shown_and_content_that_never_loads_fails_after_the_timeout()
    {
        _handle.Open(10f);
        _host.StepSeconds(3f);
        Assert.Empty(_heard);
        // Readiness is set before the loaded signal goes out, so a handle that asks IsReady in
        // response gets true. The two frames that follow give the waiting routine time to react.
        _locations.ready.Add(_here);
        _locations.locationLoadedSignal.Dispatch(new LocationResult(_here, false, true, false, null));
        _host.Step(2);
        Assert.Single(_locations.shows);

        var other = new PopupHandle(ApplicationLocation.Get("sessionStart")) { locationManager = _locations, routineRunner = new RoutineRunner(new SceneObject("r2")) };
        var failed = false;
        other.Open(r => failed = !r.success, 2f);
        // With a timeout of 2 seconds, the handle must still be waiting at 1.9 seconds and have
        // failed by 2.1.
        _host.StepSeconds(1.9f);
        Assert.False(failed);
        _host.StepSeconds(0.2f);
        Assert.True(failed);
    }

    [Fact]
    public void A_show_that_fails_with_an_error_reports_a_failed_result_and_the_end()
    {
        _locations.ready.Add(_here);
        _handle.Open(0f);

        // After a rejected show no closed signal will come from the manager, so the handle must
        // report the end itself, right after the failed result.
        _locations.shows.Single().Reject(new InvalidOperationException("sdk crashed"));

        Assert.Equal(["result False", "closed False"], _heard);
        Assert.True(_host.Log.Contains("open failed because exception: sdk crashed"));
    }

    [Fact]
    public void The_null_handle_never_shows_or_reports()
    {
        var handle = new NullPopupHandle(_here);
        var called = false;
        handle.Closed.AddListener(_ => called = true);

        handle.Open(_ => called = true, 1f);

        Assert.False(called);
        Assert.False(handle.IsReady());
        Assert.Equal("Null Popup", handle.Name);
        Assert.True(_host.Log.Contains("NullPopupHandle.Open"));
    }
}
