using System.Globalization;
using System.Text.Json;
using Mirlix.Data;
using Mirlix.Data.Configs;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Preferences;
using Mirlix.Foundation.Tasks;
using Mirlix.Foundation.Text;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Server;
using Mirlix.Social.Realtime;
using Norvane.Injection;

namespace Mirlix.Social.Teams;

/// <summary>The team end points of the game server as promises, and the time to the daily team-score reset.</summary>
public interface ITeamSyncService
{
    IPromise<List<TeamData>> GetTeamsByName(string namePrefix);

    IPromise<List<TeamData>> GetTopTeams(bool calcRankChanges);

    IPromise<List<TeamStateData>> GetTeamTopPlayers();

    IPromise<RankChange> CheckRankChanges();

    IPromise<TopData> RefreshTopIds();

    IPromise<TeamStateData> JoinTeam(string teamId);

    IPromise<TeamData> GetTeamData(string teamId);

    IPromise<int> UpdateTeamScore(int scoreToAdd);

    TimeSpan TimeUntilNextTeamScoreReset();
}

/// <summary>
/// The team service over three team clients (each runs one request at a time): searches, the player's team reads
/// and joins on one, the leaderboard and score updates on another, the team read on the third. Every promise
/// settles: a failed request, an answer that does not decode and a missing country all reject it.
/// </summary>
/// <remarks>
/// <c>CheckRankChanges</c> finds the team's place on the team leaderboard and the player's place among the team's
/// players (by the name the team knows), compares both with the places the last check stored ("LastTeamRank",
/// "LastPlayerRank"; the first check finds no change) and tells a change on <c>RankChangedSignal</c>.
/// </remarks>
public class TeamSyncService : ITeamSyncService
{
    public const string TeamScoreKey = "TeamScore";
    public const string LastTeamRankKey = "LastTeamRank";
    public const string LastPlayerRankKey = "LastPlayerRank";
    public const string NoTeamError = "Error : Attempted to update team score before a team was joined";

    [Inject]
    public TeamStateModel teamStateModel = null!;

    [Inject]
    public TeamSyncConnectionHandler connectionHandler = null!;

    [Inject]
    public TeamSyncConnectionHandler notificationConnectionHandler = null!;

    [Inject]
    public TeamSyncConnectionHandler topTeamsConnectionHandler = null!;

    [Inject]
    public IRoutineRunner routineRunner = null!;

    [Inject]
    public RegionalService regionalService = null!;

    [Inject]
    public ServerTime serverTime = null!;

    [Inject]
    public GeneralParameterConfigModel generalParameters = null!;

    [Inject]
    public ILogger logger = null!;

    [Inject]
    public TeamScoreUpdatedSignal teamScoreUpdatedSignal = null!;

    [Inject]
    public RankChangedSignal rankChangedSignal = null!;

    private string _resetTime = "00:00:00";

    public static string Tag => "TeamSyncService".Bold().Colored(Colors.teal);

    /// <summary>The answer of the update-score request.</summary>
    public class TeamScore
    {
        public int score;
    }

    [PostConstruct]
    public void Init() => _resetTime = generalParameters.GetString("TeamsResetTime", "00:00:00");

    private IPromise<T> Request<T>(TeamSyncConnectionHandler client, TeamSyncConnectionHandler.TeamRequestType type, string prefix,
        Func<T, T> onOk, int score = 0, TeamData? team = null, string name = "", bool flag = false, Func<string, Exception>? error = null)
    {
        var promise = new Promise<T>();
        routineRunner.StartRoutine(client.SendRequest(type, (result, response) =>
        {
            logger.Log(Tag, prefix + result + ")\nresponse=" + response);
            if (result != ConnectionHandler.RequestResult.Ok)
            {
                promise.Reject(error?.Invoke(response) ?? new Exception(response));
                return;
            }

            try
            {
                var value = RecordJson.FromJson<T>(response) ?? throw new JsonException("the answer is null");
                promise.Resolve(onOk(value));
            }
            catch (JsonException e)
            {
                logger.LogError(Tag, prefix + "the answer does not decode: " + e.Message);
                promise.Reject(e);
            }
        }, score, team, name, flag));
        return promise;
    }

    public IPromise<List<TeamData>> GetTeamsByName(string namePrefix) =>
        Request<List<TeamData>>(connectionHandler, TeamSyncConnectionHandler.TeamRequestType.GetTeamsByName, "HandleGetTeamsByNameResponse (result=",
            teams => teams, name: namePrefix);

    public IPromise<List<TeamData>> GetTopTeams(bool calcRankChanges) =>
        WithCountry(code => Request<List<TeamData>>(topTeamsConnectionHandler, TeamSyncConnectionHandler.TeamRequestType.GetTeamLeaderboard,
            "HandleGetTopTeamsResponse (result=", teams => teams, team: CreateTeamData(code), flag: calcRankChanges));

    public IPromise<List<TeamStateData>> GetTeamTopPlayers() =>
        Request<List<TeamStateData>>(connectionHandler, TeamSyncConnectionHandler.TeamRequestType.GetPlayersLeaderboard,
            "HandleGetTopPlayersResponse (result=", players => players, team: new TeamData { id = teamStateModel.GetTeamId() });

    /// <summary>
    /// The player's team's place on the team leaderboard and the player's place among the team's players (1 for the
    /// first, 0 when absent; the player is found by the name the team knows), each against the place the last check
    /// stored ("LastTeamRank", "LastPlayerRank"). The first check finds no change. A change is told on
    /// <see cref="RankChangedSignal"/>; without a team, or when a leaderboard fails, the promise rejects.
    /// </summary>
    public IPromise<RankChange> CheckRankChanges()
    {
        if (!teamStateModel.PlayerHasATeam())
        {
            return Promise<RankChange>.Rejected(new Exception(NoTeamError));
        }

        var promise = new Promise<RankChange>();
        var teamId = teamStateModel.GetTeamId();
        GetTopTeams(false).Then(teams =>
        {
            var teamRank = Rank(teams, t => t.id == teamId);
            GetTeamTopPlayers().Then(players =>
            {
                var name = teamStateModel.GetPlayerName();
                var playerRank = string.IsNullOrEmpty(name) ? 0 : Rank(players, p => p.playerName == name);
                var change = new RankChange(playerRank, Previous(LastPlayerRankKey, playerRank), teamRank, Previous(LastTeamRankKey, teamRank));
                NVPreferences.SetValue(LastPlayerRankKey, playerRank);
                NVPreferences.SetValue(LastTeamRankKey, teamRank);
                logger.Log(Tag, "CheckRankChanges " + change);
                if (change.IsPlayerRankChanged || change.IsTeamRankChanged)
                {
                    rankChangedSignal.Dispatch(change);
                }

                promise.Resolve(change);
            }).Fail(promise.Reject);
        }).Fail(promise.Reject);
        return promise;
    }

    private static int Rank<T>(List<T> board, Func<T, bool> isOurs) => board.FindIndex(e => e is not null && isOurs(e)) + 1;

    private static int Previous(string key, int current) => NVPreferences.HasKey(key) ? NVPreferences.GetValue(key, current) : current;

    public IPromise<TopData> RefreshTopIds()
    {
        if (!teamStateModel.PlayerHasATeam())
        {
            return Promise<TopData>.Rejected(new Exception(NoTeamError));
        }

        return WithCountry(code => Request<TopData>(connectionHandler, TeamSyncConnectionHandler.TeamRequestType.GetTop,
            "HandleRefreshTopIdsResponse (result=", top => top, team: CreateTeamData(code)));
    }

    public IPromise<TeamStateData> JoinTeam(string teamId) =>
        Request<TeamStateData>(connectionHandler, TeamSyncConnectionHandler.TeamRequestType.JoinTeam, "HandleJoinTeamResponse (result=", state =>
        {
            teamStateModel.SetState(state);
            return state;
        }, team: new TeamData { id = string.IsNullOrEmpty(teamId) ? "0" : teamId });

    public IPromise<TeamData> GetTeamData(string teamId) =>
        Request<TeamData>(notificationConnectionHandler, TeamSyncConnectionHandler.TeamRequestType.GetTeam, "HandleGetTeamDataResponse (result=", team =>
        {
            NotifyTeamScoreIsUpdated(team.score);
            return team;
        }, team: new TeamData { id = teamId }, error: _ => new Exception(NVPreferences.GetValue(TeamScoreKey, 0).ToString(CultureInfo.InvariantCulture)));

    public IPromise<int> UpdateTeamScore(int scoreToAdd)
    {
        if (!teamStateModel.PlayerHasATeam())
        {
            return Promise<int>.Rejected(new Exception(NoTeamError));
        }

        var promise = new Promise<int>();
        Request<TeamScore>(topTeamsConnectionHandler, TeamSyncConnectionHandler.TeamRequestType.UpdateScore, "HandleUpdateTeamScoreResponse (result=",
            answer =>
            {
                NotifyTeamScoreIsUpdated(answer.score);
                return answer;
            }, score: scoreToAdd).Then(answer => promise.Resolve(answer.score)).Fail(promise.Reject);
        return promise;
    }

    // The country-scoped requests wait for the player's country code; without it they send nothing and reject.
    private IPromise<T> WithCountry<T>(Func<string, IPromise<T>> request)
    {
        var promise = new Promise<T>();
        regionalService.GetCountryCode().Then(code =>
        {
            logger.Log(Tag, "CountryCode :" + code);
            request(code).Then(promise.Resolve).Fail(promise.Reject);
        }).Fail(promise.Reject);
        return promise;
    }

    /// <summary>The player's team, with the team's own country or else the given code.</summary>
    public TeamData CreateTeamData(string countryCode)
    {
        var country = teamStateModel.GetTeamCountry();
        return new TeamData
        {
            id = teamStateModel.GetTeamId(),
            teamInfo = new TeamInfo { countryId = string.IsNullOrEmpty(country) ? countryCode : country },
        };
    }

    /// <summary>Keeps the team's score in the preferences and tells of it; the team record is not changed.</summary>
    public void NotifyTeamScoreIsUpdated(int teamScore)
    {
        NVPreferences.SetValue(TeamScoreKey, teamScore);
        teamScoreUpdatedSignal.Dispatch(teamScore);
    }

    public TimeSpan TimeUntilNextTeamScoreReset() => TimeUntilReset(_resetTime, serverTime.GetLocalTime().ToUniversalTime());

    /// <summary>The time from <paramref name="nowUtc"/> to the next daily reset at <paramref name="resetTime"/>
    /// (hours:minutes:seconds, UTC; a text that does not parse is midnight).</summary>
    public static TimeSpan TimeUntilReset(string resetTime, DateTime nowUtc)
    {
        var offset = TimeSpan.TryParseExact(resetTime, @"hh\:mm\:ss", CultureInfo.InvariantCulture, out var parsed) ? parsed : TimeSpan.Zero;
        var next = nowUtc.Date + offset;
        if (nowUtc.TimeOfDay > offset)
        {
            next = next.AddDays(1);
        }

        return next - nowUtc;
    }
}

/// <summary>Adds the local player's match score to the player's team; only logs the outcome.</summary>
public class RefreshTeamStateCommand : GameCommand
{
    [Inject]
    public ITeamSyncService teamSyncService = null!;

    [Inject]
    public TeamStateModel teamStateModel = null!;

    [Inject]
    public MatchStateModel matchStateModel = null!;

    public override void Execute()
    {
        logger.Log("RefreshTeamScoreCommand.Execute");
        var score = matchStateModel.GetScore(null);
        if (!teamStateModel.PlayerHasATeam() || score <= 0)
        {
            return;
        }

        teamSyncService.UpdateTeamScore(score)
            .Then(total => logger.Log(Tag, "Team state score updated successfully :" + total.ToString(CultureInfo.InvariantCulture)))
            .Fail(_ => logger.Log(Tag, "Team state score update failed"));
    }
}
