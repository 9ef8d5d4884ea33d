/*
 * Follows analytics events from the C# services down to the text of the Java calls they make, as
 * kept in the fake SDK's log. The first class needs the publishing content registered and SetUp
 * run before it touches the service, which its constructor does. The second class needs no SDK: it
 * checks the game-time calculation and puts a spy in place of the service to see what a generic
 * event contains.
 */
using Mirlix.Content.Publishing;
using Mirlix.Publishing.Analytics;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Xunit;

namespace Mirlix.Tests.Publishing;

public class AnalyticsTests : PublishingFixture
{
    public AnalyticsTests()
    {
        PublishingContent.Register();
        SetUp();
    }

    /// <summary>
    /// Looked up on each access, so the manager is not asked for the service before the constructor
    /// has run SetUp.
    /// </summary>
    private static IWexaAnalytics Sdk_ => WEXAMgr.Instance.GetAnalyticsService()!;

    [Fact]
    public void A_game_event_reaches_the_java_analytics_with_the_flurry_target_and_its_parameters_in_order()
    {
        new AnalyticsService().LogEvent("scene_enter", new Dictionary<string, object> { ["scene"] = "Map", ["count"] = 2 }, true);

        // The log line is compared as text, so the target number, the key order and the JSON value
        // types all matter: 2 must stay a bare number, and the keys must keep the order in which
        // they were added.
        Assert.True(Sdk.Log.Has("Analytics.logEvent(1, scene_enter, JSONObject {\"scene\":\"Map\",\"count\":2}, true)"));
        Assert.True(Sdk.Log.Has(FakeWexaSdk.Delegates + "EngineAnalyticsDelegate.<init>()"));
    }

    [Fact]
    public void A_text_map_event_goes_to_the_internal_targets()
    {
        Sdk_.LogEvent("ad_show", new Dictionary<string, string> { ["place"] = "map" }, false);
        Assert.True(Sdk.Log.Has("Analytics.logEvent(3, ad_show, JSONObject {\"place\":\"map\"}, false)"));
    }

    [Fact]
    public void A_started_mission_sends_its_extras_then_its_event_to_deltadna()
    {
        Sdk_.MissionStarted(7, "First look", "story", null);

        // Comparing the complete list of Analytics lines fixes the order, extras before event, and
        // rules out further calls. The mission number is sent as the text "7", the null last
        // argument adds no key, and isTutorial appears only in the event.
        Assert.Equal(
            [
                "Analytics.addExtras(JSONObject {\"missionID\":\"7\",\"missionName\":\"First look\",\"missionType\":\"story\"})",
                "Analytics.logEvent(4, missionStarted, JSONObject {\"missionID\":\"7\",\"missionName\":\"First look\",\"missionType\":\"story\",\"isTutorial\":false}, false, false)",
            ],
            Sdk.Log.Lines.Where(l => l.StartsWith("Analytics.", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_transaction_goes_to_deltadna_with_its_products_and_the_players_score()
    {
        // Supplies the userScore of the expected event: the service asks the receiver for it, and
        // this handler answers 40.
        Receiver.OnGetPlayerScore += () => 40;
        var received = WexaAnalyticsService.generateProductsReceived([WexaAnalyticsService.generateItem(1, "dress", "clothes")!], null, null);
        var spent = WexaAnalyticsService.generateProductsSpent(null, WexaAnalyticsService.generateRealCurrency("1.99", "USD"), null);

        // The null name is replaced by "transaction" in the event, and the caller's own parameters
        // follow the userScore.
        Sdk_.LogTransaction(null, received, spent, new Dictionary<string, object> { ["place"] = "mall" });

        Assert.Contains("WexaAnalyticsService::LogTransaction was called", Lines);
        Assert.True(Sdk.Log.Has("Analytics.logEvent(4, transaction, JSONObject {\"transactionName\":\"transaction\",\"transactionType\":\"PURCHASE\"," +
            "\"productsReceived\":{\"items\":[{\"item\":{\"itemAmount\":1,\"itemName\":\"dress\",\"itemType\":\"clothes\"}}]}," +
            "\"productsSpent\":{\"realCurrency\":{\"realCurrencyAmount\":199,\"realCurrencyType\":\"USD\"}},\"userScore\":40,\"place\":\"mall\"}, false, true)"),
            string.Join("\n", Sdk.Log.Lines));
    }

    [Fact]
    public void Events_before_the_java_object_exists_are_dropped_with_a_warning()
    {
        // With no Java object behind it, the call must return normally and leave only the warning,
        // which repeats the event name and its parameters as JSON.
        var early = new AndroidWexaAnalytics(null);
        early.LogEvent(1, "early", new Dictionary<string, object> { ["a"] = 1 }, false);

        Assert.Contains("Event was not sent: early -> {\"a\":1}", Lines);
        Assert.False(Sdk.Log.Has("Analytics.logEvent(1, early"));
    }

    /// <summary>
    /// The factor depends on the currency's decimal places: 1.99 USD × 100 = 199, JPY has none so
    /// 100 stays 100, and 2.5 KWD × 1000 = 2500. A remainder is cut, not rounded, so 0.999 EUR
    /// gives 99 rather than 100. An unknown code gives 0 but is still passed on as the type.
    /// </summary>
    [Theory]
    [InlineData("1.99", "USD", 199L)]
    [InlineData("100", "JPY", 100L)]
    [InlineData("2.5", "KWD", 2500L)]
    [InlineData("0.999", "EUR", 99L)]
    [InlineData("5", "XXQ", 0L)]
    public void A_real_currency_amount_is_given_in_the_currency_minor_units(string amount, string code, long minor)
    {
        var currency = WexaAnalyticsService.generateRealCurrency(amount, code)!;
        Assert.Equal(minor, currency["realCurrencyAmount"]);
        Assert.Equal(code, currency["realCurrencyType"]);
    }

    [Fact]
    public void Generated_parts_without_their_names_are_refused()
    {
        // A missing name gives null and one logged error instead of an exception, so callers have
        // to expect null.
        Assert.Null(WexaAnalyticsService.generateItem(1, null, "dress"));
        Assert.Null(WexaAnalyticsService.generateRealCurrency("1", null));
        Assert.Equal(["no itemName or itemType", "no realCurrencyType"], Errors);
    }
}

public class AnalyticsEventsTests
{
    /// <summary>
    /// Part minutes are dropped and the result is capped: 90.5 minutes count as 90, 59 seconds as
    /// 0, and 7 hours, which are 420 minutes, as 300.
    /// </summary>
    [Theory]
    [InlineData(90.5f * 60f, 90)]
    [InlineData(7f * 3600f, 300)]
    [InlineData(59f, 0)]
    public void The_game_time_counts_whole_minutes_up_to_five_hours(float seconds, int minutes) =>
        Assert.Equal(minutes, AnalyticsEvents.GameMinutes(seconds));

    [Fact]
    public void A_generic_event_goes_to_flurry_with_the_game_time_and_its_item()
    {
        var spy = new Spy();
        new AnalyticsEvents { analyticsService = spy }.ReportIAPPurchase("dress_01");
        // The spy joins the targets, the name and the parameter keys, so this checks that
        // game_time comes before item but not their values.
        Assert.Equal("1 iap_purchase game_time,item", spy.Last);
        Assert.Equal("ad_show", GeneralAnalyticsEvents.AdShow.ToName());
    }

    /// <summary>
    /// Keeps just the latest event, as one line without parameter values or the timed flag.
    /// </summary>
    private sealed class Spy : IAnalyticsService
    {
        public string Last { get; private set; } = "";

        public void LogEvent(int targets, string eventName, IReadOnlyDictionary<string, object> parameters, bool timed) =>
            Last = targets + " " + eventName + " " + string.Join(",", parameters.Keys);
    }
}
