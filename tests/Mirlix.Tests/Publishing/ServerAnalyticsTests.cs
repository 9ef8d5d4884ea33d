/*
 * Checks that analytics reports reach a local server with the right path, body and count. The
 * constructor stores the player and configuration values, then initialises the provider; each
 * report adds them to its own keys, except custom reports, whose body goes out as given. Sending
 * runs in routines, so tests step the host until the requests arrive and then inspect what the
 * server received.
 */
using Mirlix.Foundation.Preferences;
using Mirlix.Foundation.Tasks;
using Mirlix.GameServer;
using Mirlix.Publishing.Analytics;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Publishing;

public class ServerAnalyticsTests : ServerFixture
{
    private readonly RavikAnalyticsProvider _provider;

    public ServerAnalyticsTests()
    {
        Connection();
        // These three values are stored before Init and reappear in Common, so changing one here
        // means changing the expected text too.
        NVPreferences.SetValue("playerId", "41");
        Db.SaveSyncInfo("createdDate", "2026-03-01T10:00:00Z");
        Db.SaveSyncInfo("configVersion", "7");
        _provider = new RavikAnalyticsProvider { gameDB = Db, routineRunner = new Runner(Factory) };
        _provider.Init();
    }

    /// <summary>
    /// Bodies are compared as text, so the order of these keys is part of what is checked.
    /// </summary>
    private const string Common = "\"playerId\":\"41\",\"createdDate\":\"2026-03-01T10:00:00Z\",\"configVersion\":\"7\",\"platform\":\"Android\"";

    /// <summary>
    /// Lets the provider start its routines through the fixture's factory, so they advance as the
    /// tests step the host.
    /// </summary>
    private sealed class Runner(IRoutineFactory factory) : IRoutineRunner
    {
        public Routine StartRoutine(System.Collections.IEnumerator routine) => factory.StartRoutine(() => routine);

        public void StopRoutine(Routine handle) => handle.Stop();
    }

    /// <summary>
    /// Waits for at least the given number but returns everything received, so a caller using
    /// Single also catches a surplus report.
    /// </summary>
    private List<AnalyticsReport> Received(int count)
    {
        Assert.True(StepUntil(() => AnalyticsRoutes.Received(Server).Count >= count), "the reports did not arrive");
        return AnalyticsRoutes.Received(Server).ToList();
    }

    /// <summary>
    /// Each row holds the call, the end of the path and the exact body. The level goes in as text
    /// and comes out as a number. Of the two revive rows, nothingUsed is true in the one where
    /// video, life and purchase are all false.
    /// </summary>
    public static TheoryData<Action<IRavikAnalyticsProvider>, string, string> Reports => new()
    {
        {
            p => p.LevelReport("12", true, true, false, 300), "levelReport",
            "{" + Common + ",\"level\":12,\"win\":true,\"firstTime\":true,\"firstWin\":false,\"score\":300}"
        },
        {
            p => p.ReviveReport("4", true, false, false, true, true, 2, 1), "reviveReport",
            "{" + Common + ",\"level\":4,\"videoAvailable\":true,\"lifeAvailable\":false,\"videoUsed\":false,\"lifeUsed\":false," +
            "\"nothingUsed\":false,\"iapBuy\":true,\"ReviveCounter\":2,\"popupType\":1}"
        },
        {
            p => p.ReviveReport("4", false, true, false, false, false, 0, 0), "reviveReport",
            "{" + Common + ",\"level\":4,\"videoAvailable\":false,\"lifeAvailable\":true,\"videoUsed\":false,\"lifeUsed\":false," +
            "\"nothingUsed\":true,\"iapBuy\":false,\"ReviveCounter\":0,\"popupType\":0}"
        },
        {
            p => p.CinemaReport("s1", "e2", "play", 35, "done"), "cinemaReport",
            "{" + Common + ",\"seriesId\":\"s1\",\"episodeId\":\"e2\",\"actionType\":\"play\",\"duration\":35,\"completedStatus\":\"done\"}"
        },
        { p => p.CustomReport("analytics/photoShared", "{\"look\":3}"), "photoShared", "{\"look\":3}" },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void A_report_reaches_its_end_point_once_with_its_keys_in_order(Action<IRavikAnalyticsProvider> report, string kind, string body)
    {
        report(_provider);

        var received = Received(1).Single();
        Assert.Equal((kind, body), (received.Kind, received.Body.ToJsonString()));
        Assert.Equal("POST", Server.Requests.Single().Method);
    }

    /// <summary>
    /// Four calls lead to two requests. "12a" and the empty text do not parse as levels and are
    /// dropped before sending; the malformed custom report does go out, but is not among the
    /// received reports.
    /// </summary>
    [Fact]
    public void Reports_whose_level_is_not_a_number_are_not_sent_and_a_failed_report_is_not_sent_again()
    {
        _provider.LevelReport("12a", true, true, true, 1);
        _provider.ReviveReport("", true, true, true, true, true, 1, 1);
        _provider.CustomReport("analytics/broken", "not json");
        _provider.LevelReport("3", false, false, false, 0);

        Assert.Equal("levelReport", Received(1).Single().Kind);
        Assert.True(StepUntil(() => Server.Requests.Count >= 2));
        // Thirty more frames give a repeated request time to appear; without them the check below
        // could pass too early.
        for (var i = 0; i < 30; i++)
        {
            Host.StepWithWire(TestHostFrame);
        }

        // The paths are sorted because the two requests may arrive in either order.
        Assert.Equal(["/analytics/broken", "/analytics/levelReport"], Server.Requests.Select(r => r.PathAndQuery).Order());
    }

    private const float TestHostFrame = Norvane.Engine.Testing.TestHost.DefaultFrame;

    [Fact]
    public void The_analytics_front_hands_the_reports_to_the_provider_and_the_null_provider_only_logs()
    {
        // The front uses the same provider, so the body must carry the common values as well.
        new AnalyticsService { ravikAnalytics = _provider }.LevelReport("5", true, false, true, 10);
        Assert.Equal("{" + Common + ",\"level\":5,\"win\":true,\"firstTime\":false,\"firstWin\":true,\"score\":10}", Received(1).Single().Body.ToJsonString());

        IAnalyticsService none = new NullAnalyticsProvider();
        none.LevelReport("5", true, false, true, 10);
        none.CustomReport("analytics/x", "{}");
        Assert.Contains("NullAnalyticsProvider - LevelReport : 5", LogTexts);
        Assert.Contains("NullAnalyticsProvider - CustomReport : analytics/x,{}", LogTexts);
    }
}
