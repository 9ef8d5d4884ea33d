using Mirlix.Server;
using Mirlix.UI;
using Mirlix.UI.Debug;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Social.Teams;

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
