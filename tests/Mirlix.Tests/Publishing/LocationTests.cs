/*
 * Tests the location provider's request cycle: Show checks readiness, reports the location, pauses
 * the music and calls the native show, and the promise then stays open until an OnShown message
 * settles it. The constructor scripts the Java answers, binds the popup handle and runs Init
 * before it adds its own listeners, which collect the closed results and music signals. Tests
 * replace single answers to reach the failing paths.
 */
using Mirlix.Publishing;
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Popups;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.UI;
using Norvane.Injection;
using Xunit;

namespace Mirlix.Tests.Publishing;

public class LocationTests : PublishingFixture
{
    private readonly WExaLocationManagerProvider _provider;
    private readonly List<LocationResult> _closed = new();
    private readonly List<bool> _music = new();

    public LocationTests()
    {
        SetUp();
        // Readiness is a number, with 0 for not ready and, here, 3 for ready. Only the location
        // named "notReady" gets 0, and tests use that name to reach the refusal.
        Sdk.Locations.Answers["isLocationReady"] = args => (string?)args[0] == "notReady" ? 0L : 3L;
        Sdk.Locations.Answer("show", 3L);
        _provider = new WExaLocationManagerProvider
        {
            crashTools = new NullWexaCrashTools(),
            pauseGameMusicSignal = new(),
            loadedSignal = new(),
            locationShownSignal = new(),
            closedSignal = new(),
            injector = new InjectionBinder(),
        };
        // Provider.Get obtains its handle through this binding, so the recording handle takes the
        // place of the real popup.
        _provider.injector.Bind<IPopupHandle>().To<RecordingHandle>();
        _provider.Init();
        _provider.locationClosedSignal.AddListener(_closed.Add);
        _provider.pauseGameMusicSignal.AddListener(_music.Add);
    }

    /// <summary>
    /// Returns a live list: it stays empty while the promise is open and fills when the promise
    /// settles. For a promise that is already settled the result is there at once, as the failure
    /// tests need.
    /// </summary>
    private static List<LocationResult> Collect(IPromise<LocationResult> promise)
    {
        var results = new List<LocationResult>();
        promise.Then(results.Add);
        return results;
    }

    [Fact]
    public void A_show_reports_the_location_and_is_settled_by_the_shown_report()
    {
        var results = Collect(_provider.Show(ApplicationLocation.AppLoaded));
        // A native show that answers 3 does not settle the promise; that is left to the OnShown
        // message below.
        Assert.Empty(results);
        Assert.True(Sdk.Log.Has("LocationMgr.reportLocation(sessionStart)"));
        Assert.Contains("NullWexaCrashTools.AddBreadCrumb: WEXA.LocationManager.ShowLocation: sessionStart", Lines);

        Send("OnShown", """{"location": "sessionStart", "attributes": 3}""");

        Assert.Equal([new LocationResult(ApplicationLocation.AppLoaded, true, true, true, null)], results);
        // One true means that the music was paused once and not released by the shown report.
        Assert.Equal([true], _music);
    }

    [Fact]
    public void A_second_show_while_one_is_pending_ends_both_and_a_third_proceeds()
    {
        var first = Collect(_provider.Show(ApplicationLocation.MoreApps));
        // The first request is still open, so this call ends it and fails too. That clears the
        // pending state, and the third call can go through.
        var second = Collect(_provider.Show(ApplicationLocation.MoreApps));

        Assert.Equal("WExaLocationManagerProvider.Show : Terminate last location [moreApps] that was already requested without result", Assert.Single(first).message);
        Assert.Equal("WExaLocationManagerProvider.Show : Terminate location [moreApps] because last one was already requested without result", Assert.Single(second).message);
        Assert.False(first[0].success || second[0].success);

        Collect(_provider.Show(ApplicationLocation.MoreApps));
        // Two native shows for three calls: the first and the third reached the SDK, the second
        // did not.
        Assert.Equal(2, Sdk.Log.Count("LocationMgr.show(moreApps)"));
    }

    [Fact]
    public void A_location_that_is_not_ready_fails_at_once_without_reaching_the_sdk()
    {
        var results = Collect(_provider.Show(ApplicationLocation.NameToEvent("notReady")));

        Assert.Equal("WExaLocationManagerProvider.Show : location [notReady] not ready", Assert.Single(results).message);
        Assert.False(Sdk.Log.Has("LocationMgr.reportLocation"));
        // Neither the report nor the breadcrumb is written, so readiness has to be checked before
        // both.
        Assert.DoesNotContain(Lines, l => l.Contains("AddBreadCrumb", StringComparison.Ordinal));
    }

    [Fact]
    public void A_native_show_without_content_fails_with_every_flag_false_and_releases_the_music()
    {
        // Replaces the constructor's answer of 3; 0 means that nothing was shown, so no OnShown
        // message will follow and Show must settle the promise itself.
        Sdk.Locations.Answer("show", 0L);

        var results = Collect(_provider.Show(ApplicationLocation.SceneTransitions));

        Assert.Equal([new LocationResult(ApplicationLocation.SceneTransitions, false, false, false, null)], results);
        // The music is paused first and released when the native show comes back empty, which
        // gives true and then false.
        Assert.Equal([true, false], _music);
    }

    [Fact]
    public void A_shown_report_without_a_request_only_logs_and_a_close_always_reports_success()
    {
        Send("OnShown", """{"location": "interstitial", "attributes": 1}""");
        Assert.Contains("WExaLocationManagerProvider.OnShown : location interstitial already ended with other reason.", Errors);

        // Attributes of 0 would mean failure for a show, yet a close still counts as a success.
        Send("OnClosed", """{"location": "brandNew", "attributes": 0}""");
        var closed = Assert.Single(_closed);
        Assert.True(closed.success);
        // NameToEvent has to return the same instance for the same name, because locations are
        // compared by reference here.
        Assert.Same(ApplicationLocation.NameToEvent("brandNew"), closed.location);
    }

    [Fact]
    public void Readiness_and_the_popup_handle_come_through_the_provider()
    {
        Assert.True(_provider.IsReady(ApplicationLocation.AppLoaded));
        Assert.False(_provider.IsReady(ApplicationLocation.NameToEvent("notReady")));
        Assert.Same(ApplicationLocation.MoreApps, _provider.Get(ApplicationLocation.MoreApps).Location);
    }

    /// <summary>A popup handle that records how it was opened.</summary>
    public sealed class RecordingHandle : IPopupHandle
    {
        public LocationResultSignal Closed { get; } = new();

        public ApplicationLocation? Location { get; set; }

        public string Name => "RecordingHandle";

        public List<float> Opens { get; } = new();

        public Action<LocationResult>? Callback { get; private set; }

        public void Open(float timeout) => Opens.Add(timeout);

        public void Open(Action<LocationResult>? resultCallback, float timeout)
        {
            Callback = resultCallback;
            Opens.Add(timeout);
        }

        public bool IsReady() => true;

        /// <summary>Ends the popup as the real handle does: the outcome, then the close.</summary>
        public void End(LocationResult result)
        {
            // Callback is null until the handle has been opened with one; before that, only the
            // Closed signal carries the result.
            Callback?.Invoke(result);
            Closed.Dispatch(result);
        }
    }
}
