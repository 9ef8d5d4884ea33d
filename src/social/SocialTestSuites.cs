using Mirlix.Server;
using Mirlix.UI;
using Mirlix.UI.Debug;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Social;

/// <summary>Two fixed checks of the test-suite window for the requests: one that passes and one that fails.</summary>
public class RequestsTestSuite : TestSuite
{
    [PostConstruct]
    public void Init()
    {
        AddTest(TestSendRequest, "", "", true, "");
        AddTest(TestFailingRequest, "", "", true, "");
    }

    public void TestSendRequest(Action<TestCaseResult> done)
    {
        logger.Log("Dummy test");
        done(TestCaseResult.Create(TestCaseResultCode.Success, "Success!"));
    }

    public void TestFailingRequest(Action<TestCaseResult> done)
    {
        logger.Log("Dummy failing test");
        done(TestCaseResult.Create(TestCaseResultCode.Failure, "Failed"));
    }
}

/// <summary>Manual checks of the platform's game services: each opens native screens the tester looks at, and each
/// needs the network connection there was when the suite was made.</summary>
public class SocialTestSuite : TestSuite
{
    public const string NoNetwork = "No network connection";

    [Inject]
    public NetworkCheck networkCheck = null!;

    [Inject]
    public ISocialService socialService = null!;

    [PostConstruct]
    public void Init()
    {
        var online = networkCheck.HasInternetConnection();
        var connected = TestPrecondition.Create(() => online, NoNetwork);
        AddTest(Inconclusive(socialService.Init, "Expecting user to see native UI notifying of connection"),
            "Connect to " + (AppPlatform.PlatformName == "Android" ? "GooglePlay" : "Game Center"), "", [connected]);
        AddTest(Inconclusive(socialService.ShowLeaderboard, "Expecting user to see native UI popup"), "Show Leaderboard", "", [connected]);
        AddTest(Inconclusive(socialService.ShowAchievements, "Expecting user to see native UI popup"), "Show Achievements", "", [connected]);
    }

    private static TestAction Inconclusive(Action action, string details) => done =>
    {
        action();
        done(TestCaseResult.Create(TestCaseResultCode.Inconclusive, details));
    };
}

/// <summary>Checks of the country lookup and the team search against the game server.</summary>
public class TeamsTestSuite : TestSuite
{
    /// <summary>The name prefix of the team search.</summary>
    public const string SearchPrefix = "I";

    [Inject]
    public RegionalService regionalService = null!;

    [Inject]
    public ITeamSyncService teamSyncService = null!;

    [PostConstruct]
    public void Init()
    {
        AddTest(TestGetCountry, "Get Country", "", true, "");
        AddTest(TestGetTeamsByName, "Get Teams by name", "", true, "");
    }

    public void TestGetCountry(Action<TestCaseResult> done) =>
        regionalService.GetCountryName(true)
            .Then(name => done(TestCaseResult.Create(TestCaseResultCode.Success, "Country name:" + name)))
            .Fail(e => done(TestCaseResult.Create(TestCaseResultCode.Failure, e.ToString())));

    /// <summary>Writes each team found to the log; the search reports no result of its own.</summary>
    public void TestGetTeamsByName(Action<TestCaseResult> done) =>
        teamSyncService.GetTeamsByName(SearchPrefix).Then(teams =>
        {
            foreach (var team in teams)
            {
                logger.Log(team.ToString());
            }
        });

    /// <summary>Joins a team and logs the new team record; not listed in the window.</summary>
    public void TestJoinTeam(string teamId) => teamSyncService.JoinTeam(teamId).Then(state => logger.Log(state.ToLogString()));

    /// <summary>Reads a team and logs it; not listed in the window.</summary>
    public void TestGetTeam(string teamId) => teamSyncService.GetTeamData(teamId).Then(team => logger.Log(team.ToString()));
}
