/*
 * Registers six manual checks after injection. Each pairs a readiness condition, and the text for
 * when it is not met, with an action that shows something and reports through its done callback.
 * Most actions wait for a promise, the interstitial one waits for a signal, and the more-apps one
 * reports before it asks for the shelf.
 */
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.CrossPromo;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.UI;
using Mirlix.UI.Debug;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Injection;

namespace Mirlix.Publishing;

/// <summary>Manual checks of the publishing SDK: session start, rewarded video, interstitial, banners and the
/// more-apps shelf, each needing its content to be ready.</summary>
public class PublishingTestSuite : TestSuite
{
    [Inject]
    public IRewardedAds rewardedAds = null!;

    [Inject]
    public ILocationManager locationManager = null!;

    [Inject]
    public IBannerAds bannerAds = null!;

    [Inject]
    public RequestAppShelfSignal requestAppShelfSignal = null!;

    [Inject]
    public RequestInterstitialSignal requestInterstitialSignal = null!;

    [Inject]
    public InterstitialDoneSignal interstitialDoneSignal = null!;

    /// <summary>
    /// Only registers the checks; the lambdas read the injected fields later, when a condition or
    /// an action runs.
    /// </summary>
    [PostConstruct]
    public void Init()
    {
        Add("Show Session Start", () => locationManager.IsReady(ApplicationLocation.AppLoaded), "Session Start location is not ready", done =>
            locationManager.Show(ApplicationLocation.AppLoaded).Then(result => done(Shown(result.success))));
        // A rejected promise and an ad that resolves to false both end as the same failed result,
        // so done is reached either way.
        Add("Show Rewarded Ads", () => rewardedAds.IsAdReady(), "Rewarded ads are not ready", done =>
            rewardedAds.ShowAd().Then(watched => done(Shown(watched))).Fail(_ => done(Shown(false))));
        Add("Show Interstitial", () => locationManager.IsReady(ApplicationLocation.SceneTransitions), "Scene Transitions location is not ready", done =>
        {
            // The listener is added before the request goes out, so an answer given during the
            // dispatch is still caught. AddOnce keeps later interstitials from calling this done
            // again.
            interstitialDoneSignal.AddOnce(result => done(Shown(result.success)));
            requestInterstitialSignal.Dispatch(null);
        });
        Add("Show Banners", () => bannerAds.IsActive(), "Banner ads are not active", done =>
            bannerAds.Show().Then(() => done(TestCaseResult.Create(TestCaseResultCode.Success, "Successfully shown"))));
        Add("Hide Banners", () => bannerAds.IsActive(), "Banner ads are not active", done =>
            bannerAds.Hide().Then(() => done(TestCaseResult.Create(TestCaseResultCode.Success, "Successfully shown"))));
        Add("MoreApps", () => locationManager.IsReady(ApplicationLocation.MoreApps), "More apps location is not ready", done =>
        {
            // Asked again because the state may have changed since the precondition was tested.
            // The verdict covers availability only, as it is given before the shelf is requested.
            var ready = locationManager.IsReady(ApplicationLocation.MoreApps);
            done(TestCaseResult.CreateFromCondition(ready, "More Apps Available", "More Apps Unavailable"));
            requestAppShelfSignal.Dispatch();
        });
    }

    private static TestCaseResult Shown(bool success) => TestCaseResult.CreateFromCondition(success, "Successfully shown", "Failed to show");

    /// <summary>
    /// Puts the description first and wraps the single condition in the list that AddTest takes.
    /// </summary>
    private void Add(string description, Func<bool> precondition, string notMet, TestAction action) =>
        AddTest(action, description, "", [TestPrecondition.Create(precondition, notMet)]);
}
