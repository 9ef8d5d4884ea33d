using System.Collections;
using System.Globalization;

namespace Mirlix.Server;

/// <summary>What the live-event requests carry besides the event id, read when a request is built.</summary>
public interface IEventRequestSource
{
    /// <summary>The leaderboard group of the player in the event; 0 when the player has no row for it.</summary>
    int GetPlayerBucket(string eventId);

    /// <summary>The player's best score in the event; 0 when the player has no row for it.</summary>
    int GetEventScore(string eventId);

    /// <summary>The name the player registers with.</summary>
    string GetPlayerName();
}

/// <summary>Takes the failed answers of requests made outside the synchronisation flow.</summary>
public interface IServerErrorHandler
{
    void HandleErrorResponse(ConnectionHandler.RequestResult result, string response);
}

// The live-event requests: registration, the top of a leaderboard, the player's rank with its neighbours.
public partial class ConnectionHandler
{
    public const string EventsPath = "events/";

    /// <summary>The bucket, score and name of the live-event requests; without it they carry 0 and no name.</summary>
    public IEventRequestSource? EventRequestSource { get; set; }

    public void BuildEventRegistrationRequest(string eventId) =>
        _requestUrl = _url + EventsPath + UrlEscaping.PathSegment(eventId) + "/players/" + Pid + "?playerName=" +
                      UrlEscaping.QueryValue(EventRequestSource?.GetPlayerName() ?? "");

    public void BuildTopLeaderboardRequest(string eventId) =>
        _requestUrl = _url + EventsPath + UrlEscaping.PathSegment(eventId) + "/bucket/" + Bucket(eventId) + "/leaderboard/top";

    public void BuildRankAndNeighboursRequestRequest(string eventId) =>
        _requestUrl = _url + EventsPath + UrlEscaping.PathSegment(eventId) + "/bucket/" + Bucket(eventId) + "/leaderboard/neighbors?score=" +
                      (EventRequestSource?.GetEventScore(eventId) ?? 0).ToString(CultureInfo.InvariantCulture);

    private string Bucket(string eventId) => (EventRequestSource?.GetPlayerBucket(eventId) ?? 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>One attempt of a live-event request; null for any other type.</summary>
    private IEnumerator? SendEventRequest(RequestType type, RequestOutcome outcome, string eventId)
    {
        switch (type)
        {
            case RequestType.EventSystemRegistration:
                BuildEventRegistrationRequest(eventId);
                return Send(outcome, "RegisterEventRequest", _emptyBody, "");
            case RequestType.GetTopLeaderboardRequest:
                BuildTopLeaderboardRequest(eventId);
                return Send(outcome, "TopEventLeaderboardRequest", null, null);
            case RequestType.GetRankAndNeighboursRequest:
                BuildRankAndNeighboursRequestRequest(eventId);
                return Send(outcome, "RankAndNeighboursRequest", null, null);
            default:
                return null;
        }
    }
}
