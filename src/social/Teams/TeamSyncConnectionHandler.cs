using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Server;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Social.Teams;

/// <summary>
/// The client of the game server's team end points, over the game-server client's configuration, headers, log line
/// and outcome decoding. Every value put into a team URL is escaped, so a name, an id or a prefix can never change the
/// path or add a query key; plain values keep their wire form. One instance runs one request at a time.
/// </summary>
public class TeamSyncConnectionHandler : ConnectionHandler
{
    public enum TeamRequestType
    {
        AddTeam = 1,
        JoinTeam = 2,
        GetTeamsByName = 3,
        GetTeamLeaderboard = 4,
        GetPlayersLeaderboard = 5,
        GetTop = 6,
        GetTeam = 7,
        UpdateScore = 8,
    }

    public const string TeamsPath = "teams";

    private static readonly JsonSerializerOptions s_asciiJson = new(RecordJson.Options) { Encoder = JavaScriptEncoder.Default };

    [Inject]
    public TeamStateModel teamStateModel = null!;

    [Inject]
    public SocialStateModel socialStateModel = null!;

    [Inject]
    public RegionalService regionalService = null!;

    public string RequestUrl => _requestUrl;

    /// <summary>The escaping of a URL value: UTF-8 bytes, a blank as "+", bytes outside printable ASCII and the
    /// reserved characters as "%" and two lower-case hex digits.</summary>
    public static string Escape(string? value) => UrlEscaping.Escape(value);

    private string Url(string format, params object?[] more) =>
        string.Format(CultureInfo.InvariantCulture, format, [_url, TeamsPath, .. more]);

    private string PlayerName => Escape(socialStateModel.GetPlayerName());

    private string PlayerImage => Escape(socialStateModel.GetProfileImage().value);

    public void BuildAddTeamRequest() => _requestUrl = Url("{0}{1}?{2}={3}&{4}={5}", "playerName", PlayerName, "playerImage", PlayerImage);

    public void BuildJoinTeamRequest(TeamData teamData) =>
        _requestUrl = Url("{0}{1}/{2}/{3}?{4}={5}&{6}={7}", Escape(teamData.id), "players", "playerName", PlayerName, "playerImage", PlayerImage);

    public void BuildGetTeamsByNameRequest(string namePrefix) => _requestUrl = Url("{0}{1}?{2}={3}", "query", Escape(namePrefix));

    public void BuildGetTopTeamsRequest(TeamData teamData, bool calcRankChanges) =>
        _requestUrl = Url("{0}{1}/{2}?{3}={4}", "leaderboard", "rankChange", calcRankChanges ? "True" : "False");

    public void BuildGetTopPlayersRequest(TeamData teamData) => _requestUrl = Url("{0}{1}/{2}/{3}", Escape(teamData.id), "leaderboard");

    public void BuildGetTopRequest(TeamData teamData) =>
        _requestUrl = Url("{0}{1}/{2}/{3}?{4}={5}", Escape(teamData.id), "top", "country", Escape(teamData.teamInfo?.countryId));

    public void BuildGetTeamRequest(TeamData teamData) => _requestUrl = Url("{0}{1}/{2}", Escape(teamData.id));

    public void BuildUpdateScoreRequest(int score) =>
        _requestUrl = Url("{0}{1}/{2}/{3}?{3}={4}", Escape(teamStateModel.GetTeamId()), "score", score);

    /// <summary>The add-team body: the team's JSON with every character outside printable ASCII as a \u escape.</summary>
    public static byte[] AddTeamBody(TeamData teamData) => Encoding.ASCII.GetBytes(JsonSerializer.Serialize(teamData, s_asciiJson));

    /// <summary>Sends one team request, at most three times 0.5 s apart while the transport or the server fails, and
    /// calls back once with the last outcome.</summary>
    public IEnumerator SendRequest(TeamRequestType type, RequestCallback callback, int score, TeamData? teamData, string? name, bool flag)
    {
        var team = teamData ?? new TeamData();
        for (var attempts = 0; ;)
        {
            if (attempts > 0)
            {
                yield return new WaitSeconds(RequestFailWaitTime);
            }

            attempts++;
            var outcome = new RequestOutcome();
            yield return SendOnce(type, outcome, score, team, name ?? "", flag);
            if (!IsRetried(outcome.Result))
            {
                callback(outcome.Result, outcome.Data);
                yield break;
            }

            if (attempts >= MaxRequestRetries)
            {
                EngineLog.Log("Failed to perform request 3 times. Canceling request.");
                callback(outcome.Result, outcome.Data);
                yield break;
            }
        }
    }

    private IEnumerator SendOnce(TeamRequestType type, RequestOutcome outcome, int score, TeamData team, string name, bool flag) => type switch
    {
        TeamRequestType.AddTeam => SendAddTeamRequest(team, outcome),
        TeamRequestType.JoinTeam => SendJoinTeamRequest(team, outcome),
        TeamRequestType.GetTeamsByName => SendGetTeamsByNameRequest(name, outcome),
        TeamRequestType.GetTeamLeaderboard => SendGetTopTeamsRequest(team, flag, outcome),
        TeamRequestType.GetPlayersLeaderboard => SendGetTopPlayersRequest(team, outcome),
        TeamRequestType.GetTop => SendGetTopRequest(team, outcome),
        TeamRequestType.GetTeam => SendGetTeamRequest(team, outcome),
        _ => SendUpdateScoreRequest(score, outcome),
    };

    // One attempt of each request type; the outcome receives the decoded result and text.
    public IEnumerator SendAddTeamRequest(TeamData teamInfo, RequestOutcome outcome)
    {
        BuildAddTeamRequest();
        return Send(outcome, "AddTeamRequest", AddTeamBody(teamInfo), "");
    }

    public IEnumerator SendJoinTeamRequest(TeamData teamData, RequestOutcome outcome)
    {
        BuildJoinTeamRequest(teamData);
        return Send(outcome, "JoinTeamRequest", _emptyBody, "");
    }

    public IEnumerator SendGetTeamsByNameRequest(string namePrefix, RequestOutcome outcome)
    {
        BuildGetTeamsByNameRequest(namePrefix);
        return Send(outcome, "GetTeamsByNameRequest", null, null);
    }

    public IEnumerator SendGetTopTeamsRequest(TeamData teamData, bool calcRankChanges, RequestOutcome outcome)
    {
        BuildGetTopTeamsRequest(teamData, calcRankChanges);
        return Send(outcome, "GetTopTeamsRequest", null, null);
    }

    public IEnumerator SendGetTopPlayersRequest(TeamData teamData, RequestOutcome outcome)
    {
        BuildGetTopPlayersRequest(teamData);
        return Send(outcome, "GetTopPlayersRequest", null, null);
    }

    public IEnumerator SendGetTopRequest(TeamData teamData, RequestOutcome outcome)
    {
        BuildGetTopRequest(teamData);
        return Send(outcome, "GetTopRequest", null, null);
    }

    public IEnumerator SendGetTeamRequest(TeamData teamData, RequestOutcome outcome)
    {
        BuildGetTeamRequest(teamData);
        return Send(outcome, "GetTeamRequest", null, null);
    }

    public IEnumerator SendUpdateScoreRequest(int score, RequestOutcome outcome)
    {
        BuildUpdateScoreRequest(score);
        return Send(outcome, "UpdateScoreRequest", _emptyBody, "");
    }
}
