using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.CrossPromo;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Popups;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.UI;
using Mirlix.UI.Sound;
using Norvane.Injection;
using Xunit;

namespace Mirlix.Tests.Publishing;

public class AdsTests : PublishingFixture
{
    private readonly WExaRewardedAdsProvider _rewarded;

    public AdsTests()
    {
        SetUp();
        // Makes a video ready and showable by default; a test that needs another answer scripts
        // the same method again, which replaces this one.
        Sdk.RewardedAds.Answer("isAdReady", true).Answer("showAd", true);
        _rewarded = new WExaRewardedAdsProvider { rewardedAdReadySignal = new(), rewardedAdWillShowSignal = new(), rewardedAdClosedSignal = new() };
        _rewarded.Init();
    }

    /// <summary>
    /// The reward report and the close report may arrive in either order. After the first of them
    /// the promise must still be pending, and the second settles it with the reward report's
    /// verdict, so a close after OnRewardedAdShouldNotReward gives false.
    /// </summary>
    [Theory]
    [InlineData("OnRewardedAdDidClose", "OnRewardedAdShouldReward", true)]
    [InlineData("OnRewardedAdShouldReward", "OnRewardedAdDidClose", true)]
    [InlineData("OnRewardedAdShouldNotReward", "OnRewardedAdDidClose", false)]
    public void A_shown_video_answers_watched_only_after_both_of_its_reports(string first, string second, bool watched)
    {
        var results = new List<bool>();
        _rewarded.ShowAd().Then(results.Add);
        Send("OnRewardedAdWillShow");
        Send(first);
        Assert.Empty(results);

        Send(second);

        Assert.Equal([watched], results);
        Assert.True(Sdk.Log.Has("RewardedAds.showAd()"));
    }

    [Fact]
    public void A_second_show_while_a_video_plays_fails_only_itself_and_the_playing_video_keeps_its_reward()
    {
        var first = new List<bool>();
        _rewarded.ShowAd().Then(first.Add);
        // Switched on only after the first show was accepted, so that just the second call meets a
        // playing video.
        Sdk.RewardedAds.Answer("isAdPlaying", true);
        var failures = new List<string>();
        _rewarded.ShowAd().Fail(e => failures.Add(e.Message));

        Send("OnRewardedAdWillShow");
        Send("OnRewardedAdDidClose");
        Send("OnRewardedAdShouldReward");

        Assert.Equal(["Attempted to show a rewarded video while a video is playing"], failures);
        Assert.Equal([true], first);
        // The refused call never reached Java: the log holds one showAd, and the three reports
        // settled the first promise alone.
        Assert.Equal(1, Sdk.Log.Count("RewardedAds.showAd()"));
    }

    [Fact]
    public void A_request_without_a_ready_video_answers_not_watched_at_once_with_the_unchanged_reward()
    {
        Sdk.RewardedAds.Answer("isAdReady", false);
        var results = new List<(bool, GameElementData)>();
        var reward = GameElementData.CreateItem("dress_01", 1);
        var command = new ShowRewardedAdsCommand { rewardedAdResultSignal = new(), reward = reward, rewardedAds = _rewarded, logger = new ConsoleLogger() };
        command.rewardedAdResultSignal.AddListener((w, r) => results.Add((w, r)));

        command.Execute();

        // The caller gets its answer within Execute, with no frame or SDK report needed, and the
        // reward it passed in comes back beside the false.
        Assert.Equal([(false, reward)], results);
        Assert.False(Sdk.Log.Has("RewardedAds.showAd()"));
    }

    [Fact]
    public void The_fallback_rewarded_ads_are_ready_and_never_watched()
    {
        var ads = new NullRewardedAds();
        var results = new List<bool>();
        ads.ShowAd().Then(results.Add);
        // A second call is answered like the first, so the fallback never reports a video as
        // already playing.
        ads.ShowAd().Then(results.Add);

        Assert.True(ads.IsAdReady());
        Assert.Equal([false, false], results);
    }

    /// <summary>
    /// The height is in density-independent units, where 160 dpi is one pixel per unit. In the
    /// first row 50 × 320 / 160 = 100 pixels, and 100 / 1000 = 0.1; in the third 90 × 480 / 160 =
    /// 270, and 270 / 1350 = 0.2. A screen height of zero must give 0 instead of an infinite share.
    /// </summary>
    [Theory]
    [InlineData(50f, 320f, 1000f, 0.1f)]
    [InlineData(50f, 160f, 1000f, 0.05f)]
    [InlineData(90f, 480f, 1350f, 0.2f)]
    [InlineData(50f, 320f, 0f, 0f)]
    public void The_banner_share_scales_its_height_by_the_density(float height, float dpi, float screenHeight, float share) =>
        Assert.Equal(share, WExaBannerAdsProvider.HeightShare(height, dpi, screenHeight), 4);

    [Fact]
    public void Without_a_banner_service_shows_share_one_pending_promise_and_the_reports_move_the_state()
    {
        var banners = new WExaBannerAdsProvider { bannerAdsShownSignal = new(), bannerAdsHiddenSignal = new(), bannerAdsWillDisplaySignal = new(), bannerAdsClosedSignal = new() };
        banners.Init();
        var first = banners.Show();
        // Until a report arrives, a repeated Show hands back the pending promise rather than
        // starting another request.
        Assert.Same(first, banners.Show());
        Assert.False(banners.IsActive());

        var done = 0;
        first.Then(() => done++);
        // The report, not the Show call, sets the showing state and resolves the shared promise.
        Send("onBannerShown");
        Assert.True(banners.IsShowing());
        Assert.Equal(1, done);
        Send("onBannerHidden");
        Assert.False(banners.IsShowing());
    }

    [Fact]
    public void An_interstitial_without_a_location_opens_the_scene_transitions_and_reports_show_and_close()
    {
        var locations = new Locations();
        var command = new ShowInterstitialCommand
        {
            location = null,
            locationManager = locations,
            interstitialDoneSignal = new(),
            interstitialShownSignal = new(),
            logger = new ConsoleLogger(),
        };
        var reports = new List<string>();
        command.interstitialShownSignal.AddListener(r => reports.Add("shown " + r.success));
        command.interstitialDoneSignal.AddListener(r => reports.Add("done " + r.success));

        command.Execute();
        var handle = Assert.Single(locations.Handles);
        Assert.Same(ApplicationLocation.SceneTransitions, handle.Location);
        Assert.Equal([-1f], handle.Opens);
        // Ending the handle with an unsuccessful result must leave one shown and one done report,
        // in that order and both with success false, and the command finished.
        handle.End(new LocationResult(ApplicationLocation.SceneTransitions, false, false, false, null));

        Assert.Equal(["shown False", "done False"], reports);
        Assert.True(command.IsFinished);
    }

    /// <summary>
    /// Both conditions are needed: a failed shelf leaves a showing banner alone, and a successful
    /// shelf with no banner showing neither hides nor requests anything.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void The_shelf_hides_a_showing_banner_only_when_its_show_succeeded_and_then_asks_for_banners_again(bool success, bool bannerShowing, int bannerRequests)
    {
        var locations = new Locations { ready = true };
        var banner = new Banner(bannerShowing);
        var requests = 0;
        var command = new ShowAppShelfCommand { locationManager = locations, bannerAds = banner, requestBannersSignal = new() };
        command.requestBannersSignal.AddListener(() => requests++);

        command.Execute();
        // The third argument is the success flag under test; ending the handle is what lets the
        // command react.
        Assert.Single(locations.Handles).End(new LocationResult(ApplicationLocation.MoreApps, true, success, false, null));

        Assert.Equal(bannerRequests, banner.hides);
        Assert.Equal(bannerRequests, requests);
    }

    [Fact]
    public void A_shelf_request_while_the_shelf_is_not_ready_takes_no_handle()
    {
        var locations = new Locations { ready = false };
        new ShowAppShelfCommand { locationManager = locations, bannerAds = new NullBannerAds(), requestBannersSignal = new() }.Execute();
        Assert.Empty(locations.Handles);
        Assert.Contains("ShowAppShelfCommand - Will not show app shelf, location not ready", Lines);
    }

    /// <summary>
    /// Answers readiness from a plain field and records each handle it gives out, so a test can
    /// check that one was taken and end it itself. Its signals are never fired here and the promise
    /// from Show stays pending, so code under test must work through the handles.
    /// </summary>
    private sealed class Locations : ILocationManager
    {
        public bool ready;

        public List<LocationTests.RecordingHandle> Handles { get; } = new();

        public LocationResultSignal locationClosedSignal { get; } = new();

        public LocationResultSignal locationLoadedSignal { get; } = new();

        public IPopupHandle Get(ApplicationLocation location)
        {
            var handle = new LocationTests.RecordingHandle { Location = location };
            Handles.Add(handle);
            return handle;
        }

        public bool IsReady(ApplicationLocation location) => ready;

        public IPromise<LocationResult> Show(ApplicationLocation location) => new Promise<LocationResult>();
    }

    /// <summary>
    /// Only counts the Hide calls: IsShowing keeps its constructor value, and nothing resolves the
    /// promise from Hide. The shelf command therefore has to request banners without waiting for
    /// that promise.
    /// </summary>
    private sealed class Banner(bool showing) : IBannerAds
    {
        public int hides;

        public bool IsShowing() => showing;

        public IPromise Hide()
        {
            hides++;
            return new Promise();
        }

        public float GetAdHeightInPercentage() => 0f;
    }
}
