/*
 * Maps a request type to a URL, a verb, a body and an answer limit. SendRequest calls SendOnce for
 * each attempt; that stores the URL in the shared _requestUrl and returns the routine from Send,
 * which does the transfer and fills the outcome. Send is an iterator, so it reads _requestUrl only
 * when its first step runs: no other build call may come between the two. Types without a case
 * here go to SendEventRequest, and what that declines ends in NotAvailable.
 */
using System.Collections;
using System.Text;
using Mirlix.Foundation.Preferences;
using Norvane.Engine;

namespace Mirlix.Server;

// The requests of the game server's protocol: one build operation (the URL) and one send step each.
public partial class ConnectionHandler
{
    /// <summary>
    /// Paths carry no leading slash because NormaliseBaseUrl ends a non-empty base URL with one;
    /// the suffixes start with a slash because they follow the player id.
    /// </summary>
    public const string GetVersionPath = "version";
    public const string LoginPath = "players/login";
    public const string PlayersPath = "players/";
    public const string RelationshipsScoresPath = "realtionshipsScore/";
    public const string RefreshRelationshipsSuffix = "/refreshRelationships";
    public const string SocialStateSuffix = "/socialstate";
    public const string AvatarSuffix = "/avatar";
    public const string ConfigUploadPath = "admin/gamedata/";
    public const string ServerTimePath = "serverTime";
    public const string CountryPath = "country";
    public const string PlayerIdPreference = "playerId";

    /// <summary>The ASCII body of the first connection to a social network.</summary>
    public const string FirstTimeConnectBody = "FirstTimeConnect";

    /// <summary>
    /// Counted in characters of the text, not in encoded bytes.
    /// </summary>
    private const int UploadLogLength = 100;

    /// <summary>The server player id of this device ("0" before the first login), as a path segment.</summary>
    private static string Pid => UrlEscaping.PathSegment(NVPreferences.GetValue(PlayerIdPreference, "0"));

    /// <summary>
    /// A missing database or a null value gives an empty query value, so the key is still sent.
    /// </summary>
    private string SyncInfo(string key) => UrlEscaping.QueryValue(_gameDB?.LoadSyncInfo(key) ?? "");

    public void BuildLoginRequest() => _requestUrl = _url + LoginPath + "?playerId=" + Pid + "&platform=Android";

    /// <summary>
    /// Shares its path with the SyncData request; the verb (GET here, POST there) and
    /// lastConfigUpdate tell them apart. The value stored as lastSharedStateUpdate travels under
    /// the shorter key lastSharedUpdate.
    /// </summary>
    public void BuildGetDataRequest() =>
        _requestUrl = _url + PlayersPath + Pid + "?lastStateUpdate=" + SyncInfo("lastStateUpdate") + "&lastConfigUpdate=" +
                      SyncInfo("lastConfigUpdate") + "&lastSharedUpdate=" + SyncInfo("lastSharedStateUpdate") + "&maxProgress=" +
                      SyncInfo("maxProgress");

    public void BuildSyncStateRequest() =>
        _requestUrl = _url + PlayersPath + Pid + "?lastStateUpdate=" + SyncInfo("lastStateUpdate") + "&lastSharedUpdate=" +
                      SyncInfo("lastSharedStateUpdate") + "&maxProgress=" + SyncInfo("maxProgress");

    /// <summary>
    /// The keys id, socialToken, playerName and playerEmail are also listed in RedactedQueryKeys,
    /// which matches them exactly: rename one here without the other and its value shows up in the
    /// request log.
    /// </summary>
    public void BuildConnectToNetworkRequest(SocialConnectData data) =>
        _requestUrl = _url + PlayersPath + Pid + SocialStateSuffix + "?type=" + data.network + "&id=" + UrlEscaping.QueryValue(data.userId) +
                      "&socialToken=" + UrlEscaping.QueryValue(data.userToken) + "&playerName=" + UrlEscaping.QueryValue(data.userName) +
                      "&playerEmail=" + UrlEscaping.QueryValue(data.email) + "&playerImage=" + UrlEscaping.QueryValue(data.photoUrl);

    public void BuildGetVersionRequest() => _requestUrl = _url + GetVersionPath;

    public void BuildGetAvatarRequest(string avatarPlayerId) =>
        _requestUrl = _url + PlayersPath + UrlEscaping.PathSegment(avatarPlayerId) + AvatarSuffix;

    public void BuildUploadConfigDataRequest(string tableName) => _requestUrl = _url + ConfigUploadPath + UrlEscaping.PathSegment(tableName);

    public void BuildGetRelationshipsScoresRequest(string levelConfigId) =>
        _requestUrl = _url + PlayersPath + Pid + "/" + RelationshipsScoresPath + UrlEscaping.PathSegment(levelConfigId);

    /// <summary>
    /// The key registerToken must stay equal to its entry in RedactedQueryKeys, or the push token
    /// is logged.
    /// </summary>
    public void BuildGetPushNotifURLRequest(string pushToken) =>
        _requestUrl = _url + PlayersPath + Pid + "/pushToken?registerToken=" + UrlEscaping.QueryValue(pushToken);

    public void BuildGetServerTimeRequest() => _requestUrl = _url + ServerTimePath;

    public void BuildRefreshRelationshipsRequest() => _requestUrl = _url + PlayersPath + Pid + RefreshRelationshipsSuffix;

    public void BuildGetCountryRequest() => _requestUrl = _url + CountryPath;

    /// <summary>One attempt of a request of the given type.</summary>
    private IEnumerator SendOnce(RequestType type, RequestOutcome outcome, string data, SocialConnectData? social, string uploadTableName)
    {
        // Runs anew for every attempt, so a retry picks up the current player id and sync values.
        // In Send a null body means GET and a non-null one POST; a null log body marks the log
        // entry as GET, so both arguments must agree.
        switch (type)
        {
            case RequestType.Login:
                BuildLoginRequest();
                // The "empty" body is a single space: being non-null it makes the request a POST,
                // with a Content-Length of 1.
                return Send(outcome, "LoginRequest", _emptyBody, "");
            case RequestType.GetData:
                BuildGetDataRequest();
                // Calls that leave out the limit pass 0, which Send replaces with MaxAnswerBytes;
                // this type and SyncData have limits of their own.
                return Send(outcome, "GetDataRequest", null, null, AnswerLimit(type));
            case RequestType.SyncData:
                BuildSyncStateRequest();
                return Send(outcome, "SaveRequest", s_encoding.GetBytes(data ?? ""), data ?? "", AnswerLimit(type));
            case RequestType.ConnectToSocialNetwork:
                var connect = social ?? new SocialConnectData();
                BuildConnectToNetworkRequest(connect);
                // Only the first connection posts a body; a later one sends the same URL as a GET.
                return connect.firstTimeConnect
                    ? Send(outcome, "ConnectToNetworkRequest", Encoding.ASCII.GetBytes(FirstTimeConnectBody), FirstTimeConnectBody)
                    : Send(outcome, "ConnectToNetworkRequest", null, null);
            case RequestType.GetVersion:
                BuildGetVersionRequest();
                return Send(outcome, "GetVersionRequest", null, null);
            case RequestType.GetAvatar:
                BuildGetAvatarRequest(data ?? "");
                return Send(outcome, "GetAvatarRequest", null, null);
            case RequestType.UploadConfig:
                BuildUploadConfigDataRequest(uploadTableName);
                var rows = data ?? "";
                // The whole table is sent and only the log text is cut: 250 characters of rows log
                // the first 100, while 100 or fewer are logged in full.
                return Send(outcome, "UploadConfigDataRequest", s_encoding.GetBytes(rows), rows.Length > UploadLogLength ? rows[..UploadLogLength] : rows);
            case RequestType.GetRelationshipsScores:
                BuildGetRelationshipsScoresRequest(data ?? "");
                return Send(outcome, "GetRelationshipsScoresRequest", null, null);
            case RequestType.PushNotificationData:
                BuildGetPushNotifURLRequest(data ?? "");
                return Send(outcome, "GetTokenRequest", null, null);
            case RequestType.GetServerTime:
                BuildGetServerTimeRequest();
                return Send(outcome, "GetServerTime", null, null);
            case RequestType.RefreshRelationships:
                BuildRefreshRelationshipsRequest();
                return Send(outcome, "RefreshRelationshipsRequest", _emptyBody, "");
            case RequestType.GetCountry:
                BuildGetCountryRequest();
                return Send(outcome, "GetCountryRequest", null, null);
            default:
                // For the live-event types data is the event id. SendEventRequest returns null for
                // a type it has no case for, which selects NotAvailable.
                return SendEventRequest(type, outcome, data ?? "") ?? NotAvailable(type, outcome);
        }
    }

    // A request type this build does not know.
    private IEnumerator NotAvailable(RequestType type, RequestOutcome outcome)
    {
        EngineLog.Error(Tag + " Request [" + type + "] is not available in this build: nothing is sent");
        // BadRequest is not among the results IsRetried accepts, so SendRequest calls back after
        // this one attempt.
        outcome.Set(RequestResult.BadRequest, "request " + type + " is not available");
        Keep(outcome);
        yield break;
    }
}
