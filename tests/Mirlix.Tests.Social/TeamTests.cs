/*
 * Runs the team sync service and its connection handler against the fixture's test server and
 * checks the URLs built, the requests received, the signals sent and the scores and ranks kept in
 * the preferences. The constructor connects, binds the team types and seeds the player's country
 * and three teams, on whose scores the expected ranks and totals rely. Promises that wait for the
 * server settle as frames are stepped, so tests pass them through Await; calls that must reject at
 * once have their error read directly.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Preferences;
using Mirlix.GameServer;
using Mirlix.Server;
using Mirlix.Social;
using Mirlix.Social.Teams;
using Mirlix.UI;
using Mirlix.UI.Debug;
using Mirlix.UI.Sound;
using Norvane.Injection;
using Xunit;

namespace Mirlix.Tests.Social;

public class TeamTests : SocialFixture
{
    public TeamTests()
    {
        Connection();
        foreach (var type in new[]
                 {
                     typeof(TeamStateUpdatedSignal), typeof(TeamStateModel), typeof(TeamScoreUpdatedSignal), typeof(RankChangedSignal),
                     typeof(RegionalService), typeof(ServerTime),
                 })
        {
            Binder.Bind(type).ToSingleton();
        }

        Binder.Bind<TeamSyncConnectionHandler>().To<TeamSyncConnectionHandler>();
        Binder.Bind<ITeamSyncService>().To<TeamSyncService>().ToSingleton();
        Binder.Bind<ISyncService>().ToValue(new ModelSyncService());
        Binder.Bind<Mirlix.Kernel.Signals.GamePausedSignal>().ToSingleton();
        Binder.Bind<Mirlix.Kernel.Signals.GameQuitSignal>().ToSingleton();
        SocialRoutes.SetCountry(Server, "FR");
        // By score the teams rank t1, t2, t3, with 700 points between the first two; the search,
        // leaderboard and rank tests depend on these numbers, names and countries.
        TeamRoutes.AddTeam(Server, "t1", "Iris", "IT", 1000);
        TeamRoutes.AddTeam(Server, "t2", "Ibex", "FR", 300);
        TeamRoutes.AddTeam(Server, "t3", "Lynx", "DE", 50);
    }

    private ITeamSyncService Teams => Get<ITeamSyncService>();

    /// <summary>
    /// Steps frames until the promise leaves Pending. A rejected promise also passes and yields
    /// whatever its Value holds, so callers that expect a failure ignore the result and read Error
    /// or State.
    /// </summary>
    private T Await<T>(IPromise<T> promise)
    {
        Assert.True(StepUntil(() => promise.State != PromiseState.Pending), "the promise never settled");
        return promise.Value!;
    }

    private TeamSyncConnectionHandler Client()
    {
        var client = Get<TeamSyncConnectionHandler>();
        client.Init(Db, Factory);
        return client;
    }

    /// <summary>
    /// The first value only labels the row in a failure. Escapes are compared exactly, in
    /// lower-case hex: a blank becomes +, and ë becomes its two UTF-8 bytes, %c3%ab.
    /// </summary>
    public static TheoryData<string, string, string> Urls => new()
    {
        { "plain", "Ada", "teams?playerName=Ada&playerImage=http%3a%2f%2fpic%2fa.png" },
        { "blank", "Ada Lovelace", "teams?playerName=Ada+Lovelace&playerImage=http%3a%2f%2fpic%2fa.png" },
        { "non-ascii", "Zoë", "teams?playerName=Zo%c3%ab&playerImage=http%3a%2f%2fpic%2fa.png" },
        { "query", "a&b=c", "teams?playerName=a%26b%3dc&playerImage=http%3a%2f%2fpic%2fa.png" },
    };

    [Theory]
    [MemberData(nameof(Urls))]
    public void Names_and_pictures_are_escaped_in_team_urls(string what, string name, string expected)
    {
        Get<SocialStateModel>().SetPlayerName(name);
        Get<SocialStateModel>().SetProfileImage(new AssetData("p", AssetType.Image, "http://pic/a.png"));
        var client = Client();

        client.BuildAddTeamRequest();

        Assert.True(client.RequestUrl == Server.BaseUrl + expected, what);
    }

    /// <summary>
    /// Ids are escaped inside the path too: left as it is, the slash in a/b?c would add a path
    /// segment and the question mark would start the query. The prefix x&amp;y z becomes x%26y+z
    /// and so stays one query value.
    /// </summary>
    [Theory]
    [InlineData("t1", "I", "teams/t1/players", "teams?query=I", "teams/t1/top?country=IT")]
    [InlineData("a/b?c", "x&y z", "teams/a%2fb%3fc/players", "teams?query=x%26y+z", "teams/a%2fb%3fc/top?country=IT")]
    [InlineData("", "", "teams//players", "teams?query=", "teams//top?country=IT")]
    public void Every_value_in_a_team_url_is_escaped_and_plain_ones_keep_their_form(string teamId, string prefix, string join, string search, string top)
    {
        var client = Client();
        var team = new TeamData { id = teamId, teamInfo = new TeamInfo { countryId = "IT" } };

        client.BuildJoinTeamRequest(team);
        Assert.StartsWith(Server.BaseUrl + join + "?playerName=", client.RequestUrl);
        client.BuildGetTeamsByNameRequest(prefix);
        Assert.Equal(Server.BaseUrl + search, client.RequestUrl);
        client.BuildGetTopRequest(team);
        Assert.Equal(Server.BaseUrl + top, client.RequestUrl);
        client.BuildGetTopTeamsRequest(team, true);
        Assert.Equal(Server.BaseUrl + "teams/leaderboard?rankChange=True", client.RequestUrl);
    }

    [Fact]
    public void A_search_joining_and_a_score_update_go_through_the_server()
    {
        var found = Await(Teams.GetTeamsByName("I"));
        Assert.Equal(["t2", "t1"], found.Select(t => t.id).OrderBy(id => id, StringComparer.Ordinal).Reverse());

        var joined = Await(Teams.JoinTeam("t2"));
        Assert.Equal("Ibex", joined.teamInfo.name);
        Assert.Equal("t2", Get<TeamStateModel>().GetTeamId());
        Assert.Equal("1", Server.RequestsTo("/teams/t2/players").Single().Header("Content-Length"));

        var told = new List<int>();
        Get<TeamScoreUpdatedSignal>().AddListener(told.Add);
        // The 120 is added to the 300 that t2 was seeded with, and the promise gives the new
        // total, 420. That total goes to the signal and the preferences, while the score in the
        // team state model stays 0.
        Assert.Equal(420, Await(Teams.UpdateTeamScore(120)));
        Assert.Equal([420], told);
        Assert.Equal(420, NVPreferences.GetValue(TeamSyncService.TeamScoreKey, 0));
        Assert.Equal(0, Get<TeamStateModel>().GetScore());
        Assert.Equal("/teams/t2/score?score=120", Server.RequestsTo("/teams/t2/score").Single().PathAndQuery);
    }

    [Fact]
    public void Without_a_team_score_updates_and_top_ids_reject_and_send_nothing()
    {
        // No frames are stepped: both promises must already be rejected when the calls return.
        var update = Teams.UpdateTeamScore(5);
        var top = Teams.RefreshTopIds();

        Assert.Equal(TeamSyncService.NoTeamError, update.Error!.Message);
        Assert.Equal(TeamSyncService.NoTeamError, top.Error!.Message);
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public void A_failed_team_read_rejects_with_the_last_known_team_score()
    {
        // A failed read carries the stored score as the text of its error, here 1200. The
        // successful read of t1 afterwards replaces the stored value with 1000.
        NVPreferences.SetValue(TeamSyncService.TeamScoreKey, 1200);
        var missing = Teams.GetTeamData("nope");
        Await(missing);
        Assert.Equal("1200", missing.Error!.Message);

        Assert.Equal(1000, Await(Teams.GetTeamData("t1")).score);
        Assert.Equal(1000, NVPreferences.GetValue(TeamSyncService.TeamScoreKey, 0));
    }

    [Fact]
    public void The_leaderboard_uses_the_players_country_when_the_team_has_none()
    {
        // The server knows t3 with the country DE, but the local state set here names none, so the
        // request falls back to the player's own, FR.
        Get<TeamStateModel>().SetState(new TeamStateData { teamInfo = new TeamInfo { id = "t3" } });

        Assert.Equal(["t1", "t2", "t3"], Await(Teams.RefreshTopIds()).topTeams);
        Assert.Equal("/teams/t3/top?country=FR", Server.RequestsTo("/teams/t3/top").Single().PathAndQuery);
        Assert.Equal(["t1", "t2", "t3"], Await(Teams.GetTopTeams(false)).Select(t => t.id));
    }

    [Fact]
    public void Rank_checks_compare_the_team_and_player_places_with_the_last_check_and_tell_a_change()
    {
        Get<SocialStateModel>().SetPlayerName("Ada");
        Await(Teams.JoinTeam("t2"));
        TeamRoutes.AddPlayer(Server, "t2", "Bea", 40);
        var told = new List<RankChange>();
        Get<RankChangedSignal>().AddListener(told.Add);

        // t2 is second with 300 points against 1000, and Ada is second behind Bea's 40. With no
        // earlier check stored, the previous places equal the current ones and no change is
        // signalled.
        var first = Await(Teams.CheckRankChanges());
        Assert.Equal((2, 2, 2, 2), (first.teamRank, first.previousTeamRank, first.playerRank, first.previousPlayerRank));
        Assert.Empty(told);

        // 300 + 900 = 1200 takes t2 past t1's 1000, and 50 points put Ada ahead of Bea, so both
        // places go from 2 to 1. The new places are stored for the next check to compare with.
        Await(Teams.UpdateTeamScore(900));
        TeamRoutes.AddPlayer(Server, "t2", "Ada", 50);
        var second = Await(Teams.CheckRankChanges());

        Assert.Equal((1, 2, 1, 2), (second.teamRank, second.previousTeamRank, second.playerRank, second.previousPlayerRank));
        Assert.True(second.IsTeamRankChanged && second.IsPlayerRankChanged);
        Assert.Same(second, told.Single());
        Assert.Equal((1, 1), (NVPreferences.GetValue(TeamSyncService.LastTeamRankKey, 0), NVPreferences.GetValue(TeamSyncService.LastPlayerRankKey, 0)));
    }

    [Fact]
    public void A_rank_check_settles_without_a_team_and_when_a_leaderboard_fails()
    {
        var lonely = Teams.CheckRankChanges();
        Assert.Equal(TeamSyncService.NoTeamError, lonely.Error!.Message);
        Assert.Empty(Server.Requests);

        // A team in the state gets the check past its no-team rejection, so the 404 answers are
        // what fails it. No team rank may be stored then, or the next check would compare with a
        // place that was never read.
        Get<TeamStateModel>().SetState(new TeamStateData { teamInfo = new TeamInfo { id = "t1", countryId = "IT" } });
        Server.Switches.Always(ServerFault.Status(404));
        var failed = Teams.CheckRankChanges();
        Await(failed);
        Assert.Equal(PromiseState.Rejected, failed.State);
        Assert.False(NVPreferences.HasKey(TeamSyncService.LastTeamRankKey));
    }

    [Fact]
    public void Clones_and_the_team_record_are_deep_copies()
    {
        // Changing the copy must leave the team alone, in nested objects and lists too: the team
        // still has 3 gold medals, while the copy's x is no number and counts as 0.
        var team = new TeamData { id = "t", teamInfo = new TeamInfo { name = "A" }, properties = [new GenericPropertyData { id = "gold", value = "3" }] };
        var copy = team.Clone();
        copy.teamInfo.name = "B";
        copy.properties[0].value = "x";

        Assert.Equal(("A", 3, 0), (team.teamInfo.name, team.GetMedals(TeamMedalType.gold), copy.GetMedals(TeamMedalType.gold)));
        Get<TeamStateModel>().SetState(new TeamStateData { teamInfo = new TeamInfo { id = "t", name = "A" } });
        Get<TeamStateModel>().GetState()!.teamInfo.name = "changed";
        Assert.Equal("A", Get<TeamStateModel>().GetTeamName());
        Assert.False(Get<TeamStateModel>().SetScore(0));
    }

    /// <summary>
    /// A reset still ahead today gives the plain difference, 06:00 - 05:00 = 1 hour; one already
    /// past moves to the next day, so 07:00 leaves 23 hours, and the exact moment leaves 0. Text
    /// that is not a time counts as midnight: at 12:00 that leaves 12 hours.
    /// </summary>
    [Theory]
    [InlineData("00:00:00", 23, 0, 1)]
    [InlineData("00:00:00", 0, 0, 0)]
    [InlineData("06:00:00", 5, 0, 1)]
    [InlineData("06:00:00", 7, 0, 23)]
    [InlineData("nonsense", 12, 0, 12)]
    public void The_daily_reset_is_the_next_reset_time_of_day_in_utc(string reset, int hour, int minute, int hoursLeft) =>
        Assert.Equal(TimeSpan.FromHours(hoursLeft), TeamSyncService.TimeUntilReset(reset, new DateTime(2026, 5, 4, hour, minute, 0, DateTimeKind.Utc)));

    [Fact]
    public void The_teams_suite_reports_the_country_and_logs_the_teams_found()
    {
        Binder.Bind<InjectionBinder>().ToValue(Binder);
        Binder.Bind<TestCase>();
        var suite = Binder.Inject(new TeamsTestSuite());
        TestCaseResult? country = null;

        suite.tests[0].Test!(r => country = r);
        // This result is ignored because the teams found are looked for in the log; the wait below
        // covers both running cases.
        suite.tests[1].Test!(_ => { });

        Assert.True(StepUntil(() => country is not null && Host.Log.Contains("\"name\":\"Iris\"")));
        Assert.Equal((TestCaseResultCode.Success, "Country name:France"), (country!.Result, country.Details));
        Assert.Equal(["Get Country", "Get Teams by name"], suite.tests.Select(t => t.Description));
    }
}
