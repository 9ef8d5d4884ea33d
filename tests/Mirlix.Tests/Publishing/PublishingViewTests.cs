/*
 * Checks the publishing views and the session start inside a running kernel with the shipped
 * content. The constructor binds a recording location manager, and the tests then steer the views
 * through its ready flag, dispatched signals, focus changes and stepped time. Views are made by
 * the View helper, which applies settings before activation. What a view or command did is read
 * from its visibility, the recorded handles or signal listeners.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Records;
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.CrossPromo;
using Mirlix.Publishing.Popups;
using Mirlix.Publishing.Sdk;
using Mirlix.Server;
using Mirlix.Testing;
using Mirlix.UI;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Norvane.Injection;
using Xunit;

namespace Mirlix.Tests.Publishing;

public class PublishingViewTests : KernelFixture
{
    private readonly Locations _locations = new();

    public PublishingViewTests()
    {
        ShippedContent();
        StartKernel();
        // Bound before a test creates a view or dispatches a signal, so that what the kernel
        // injects afterwards gets this instance.
        Framework.Bind<ILocationManager>().ToValue(_locations).CrossContext();
    }

    /// <summary>
    /// The node stays inactive while the component is added and configured, so the settings are in
    /// place when the view first becomes active. Activating earlier would let it start with its
    /// default values.
    /// </summary>
    private static T View<T>(Action<T>? settings = null)
        where T : Component, new()
    {
        var node = new SceneObject(typeof(T).Name);
        node.AddComponent<Button>();
        node.SetActive(false);
        var view = node.AddComponent<T>();
        settings?.Invoke(view);
        node.SetActive(true);
        return view;
    }

    [Fact]
    public void The_more_apps_button_hides_while_the_shelf_is_not_ready_and_a_later_check_shows_it()
    {
        var view = View<MoreAppsButtonView>();
        Host.Step();
        Assert.False(view.IsVisible);

        _locations.ready = true;
        // No signal is sent here; only time passes, so the view's own repeated check has to notice
        // that the shelf became ready.
        Host.StepSeconds(2.2f);

        Assert.True(view.IsVisible);
    }

    [Fact]
    public void The_close_of_another_location_refreshes_the_button_and_the_close_of_the_shelf_does_not()
    {
        var view = View<MoreAppsButtonView>(v => v.checkShowAvailabilityLoopLength = 0f);
        Host.Step();
        // No frame is stepped after this line, so only the signals dispatched below can change the
        // button.
        _locations.ready = true;

        Framework.GetInstance<LocationClosedSignal>().Dispatch(new LocationResult(ApplicationLocation.MoreApps, true, true, false, null));
        Assert.False(view.IsVisible);
        Framework.GetInstance<LocationClosedSignal>().Dispatch(new LocationResult(ApplicationLocation.SceneTransitions, true, true, false, null));
        Assert.True(view.IsVisible);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Coming_back_to_the_app_shows_the_button_only_when_the_reachability_probe_answers_online(bool online)
    {
        using var ping = new LoopbackServer(context => LoopbackServer.Reply(context, 200, "pong"));
        // Offline: the probe goes to a loopback port nothing listens on.
        ServerSettings.DefaultNetworkCheckUrl = online ? ping.Url("ping") : "http://127.0.0.1:" + LoopbackServer.FreePort() + "/ping";
        var check = new NetworkCheck();
        check.Init();
        Framework.Bind<NetworkCheck>().ToValue(check).CrossContext();
        if (online)
        {
            // The online case needs a probe that has already been answered; creating the view
            // earlier would make the result depend on network timing.
            Assert.True(ServerFixture.StepUntil(Host, check.HasInternetConnection), "the probe never reached the ping server");
        }

        var view = View<MoreAppsButtonView>(v => v.checkShowAvailabilityLoopLength = 0f);
        Host.Step();
        Assert.False(view.IsVisible);

        // The ready flag stays false during the whole test, so on return the button follows the
        // network probe and not the readiness of the shelf.
        GameLoop.NotifyFocus(true);
        Assert.Equal(online, view.IsVisible);
        GameLoop.NotifyPause(true);
        GameLoop.NotifyPause(false);
        Assert.Equal(online, view.IsVisible);
    }

    [Fact]
    public void A_rewarded_button_without_a_ready_video_is_disabled_or_hidden_and_a_click_asks_for_its_reward()
    {
        Framework.Bind<IRewardedAds>().ToValue(new NotReady()).CrossContext();
        // Two outcomes of the same missing video: by default the button stays on screen but cannot
        // be pressed, while the hide setting switches its whole node off.
        var disabled = View<RewardedAdsButtonView>(v => (v.rewardType, v.key, v.amount) = (GameElementType.Currency, "soft", 5));
        var hidden = View<RewardedAdsButtonView>(v => v.hideIfNoVideosAvalable = true);
        Host.Step();
        Assert.False(disabled.GetComponent<Button>()!.Interactable);
        Assert.False(hidden.SceneObject.ActiveSelf);

        var asked = new List<GameElementData>();
        Framework.GetInstance<RequestRewardedAdsSignal>().AddListener(asked.Add);
        // The handler is called directly, so the disabled button does not stop it; the request
        // must carry the type, key and amount set on the view.
        disabled.OnClick();
        Assert.Equal("[GameElementData: Type=Currency, Key=soft, Value = 5]", Assert.Single(asked).ToString());
    }

    [Fact]
    public void The_sdk_ready_report_offers_the_session_start_and_its_close_asks_for_the_banners()
    {
        var bannerRequests = 0;
        Framework.GetInstance<RequestBannersSignal>().AddListener(() => bannerRequests++);

        Framework.GetInstance<WexaSessionStartSignal>().Dispatch();

        var handle = Assert.Single(_locations.Handles);
        Assert.Same(ApplicationLocation.AppLoaded, handle.Location);
        // The single entry shows that the location was opened exactly once.
        Assert.Equal([10f], handle.Opens);
        Assert.Equal(0, bannerRequests);
        // Banners are requested only when the handle ends, and also when the flags of the result
        // are false, so a session start that did not show does not hold them back.
        handle.End(new LocationResult(ApplicationLocation.AppLoaded, false, false, false, null));
        Assert.Equal(1, bannerRequests);
        Assert.Contains("ShowSessionStartCommand - after attempt to show session start, requesting banners to show", Host.Log.Entries.Select(e => e.Message));
    }

    private sealed class NotReady : IRewardedAds
    {
        public bool IsAdReady() => false;
    }

    /// <summary>
    /// Records every handle it gives out, in order, and answers readiness for all locations from
    /// one flag.
    /// </summary>
    private sealed class Locations : ILocationManager
    {
        public bool ready;

        public LocationResultSignal locationClosedSignal { get; } = new();

        public LocationResultSignal locationLoadedSignal { get; } = new();

        public List<LocationTests.RecordingHandle> Handles { get; } = new();

        public IPopupHandle Get(ApplicationLocation location)
        {
            var handle = new LocationTests.RecordingHandle { Location = location };
            Handles.Add(handle);
            return handle;
        }

        public bool IsReady(ApplicationLocation location) => ready;

        /// <summary>
        /// The promise is never resolved, so code that waits for the result of Show would not
        /// continue in these tests.
        /// </summary>
        public IPromise<LocationResult> Show(ApplicationLocation location) => new Promise<LocationResult>();
    }
}
