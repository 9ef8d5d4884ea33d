/*
 * Builds its checks from pairs of a description and a location name, all with the same shape:
 * require the location to be ready, show it, and turn the result into a pass or a failure.
 */
using Mirlix.UI;
using Norvane.Injection;

namespace Mirlix.Publishing;

/// <summary>Manual checks of the publishing SDK's locations, each needing its location's content to be ready.</summary>
public class PublishingTestSuite : TestSuite
{
    [Inject]
    public ILocationManager locationManager = null!;

    [PostConstruct]
    public void Init()
    {
        Add("Show Session Start", "sessionStart");
        Add("Show Rewarded Ads", "rewardedAds");
        Add("Show Interstitial", "interstitial");
        Add("Show Banners", "banners");
        Add("Hide Banners", "banners");
        Add("MoreApps", "moreApps");
    }

    private void Add(string description, string locationName)
    {
        // Looked up once at registration; the action and the precondition share this object.
        var location = ApplicationLocation.Get(locationName);
        // A failure shows the result's own message, or "Not shown" when that is null.
        AddTest(done => locationManager.Show(location).Then(result =>
                done(TestCaseResult.CreateFromCondition(result.success, "Shown", result.message ?? "Not shown"))),
            description, "Location " + locationName,
            [TestPrecondition.Create(() => locationManager.IsReady(location), "Location " + locationName + " is not ready")]);
    }
}
