using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Mirlix.Data.Store;
using Mirlix.Foundation.Preferences;
using Mirlix.Foundation.Text;
using Norvane.Engine;

namespace Mirlix.Server;

// The requests of the synchronisation and the flow's answer to each of them; what an answer writes into the local
// database is the exchange's (SyncExchange).
public partial class ModelSyncService
{
    public const string KeyPlayerId = "playerId";
    public const string KeyToken = "token";
    public const string KeyLastStateUpdate = "lastStateUpdate";
    public const string KeyLastConfigUpdate = "lastConfigUpdate";
    public const string KeyLastSharedStateUpdate = "lastSharedStateUpdate";
    public const string KeyCreatedDate = "createdDate";
    public const string KeyMaxProgress = "maxProgress";
    public const string KeyRunFullSync = "runFullSync";
    public const string KeyPlayerData = "playerData";
    public const string KeyGameData = "gameData";
    public const string KeySharedData = "sharedData";
    public const string KeyListStateData = "listStateData";
    public const string KeyError = "error";
    public const string KeyServerTime = "serverTime";

    /// <summary>The marker that asks the server for every state and shared row.</summary>
    public const string SwitchMarker = "2015-01-01T12:00:00Z";

    public int GetMaxProgress() =>
        int.TryParse(_gameDB?.LoadSyncInfo(KeyMaxProgress), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    public void ReportMaxProgress(int maxProgress) =>
        _gameDB?.SaveSyncInfo(KeyMaxProgress, maxProgress.ToString(CultureInfo.InvariantCulture));

    public void HandleLoginResponse(ConnectionHandler.RequestResult result, string response)
    {
        if (_timedOut)
        {
            EngineLog.Warning(Tag + " HandleGetdataResponse - ModelSyncCompleted timed out");
            return;
        }

        EngineLog.Log(Tag + " HandleLoginResponse (result=" + result + ")");
        if (result != ConnectionHandler.RequestResult.Ok)
        {
            HandleErrorResponse(result, response);
            return;
        }

        if (SyncJson.ParseObject(response) is not { } answer || !SyncJson.TryReadLong(answer[KeyPlayerId], out var playerId))
        {
            Hold(_flowDisconnectReason, "the login answer holds no player id");
            return;
        }

        var id = playerId.ToString(CultureInfo.InvariantCulture);
        EngineLog.Log(Tag + " Got playerId:" + id);
        if (!TakePlayer(id))
        {
            Hold(_flowDisconnectReason, "the server logs this device in as player " + id + ", but the local save belongs to player " +
                                        NVPreferences.GetValue(KeyPlayerId, "0") + " and could not be kept aside");
            return;
        }

        Answered();
        NVPreferences.SetValue(KeyPlayerId, id);
        _gameDB?.SaveSyncInfo(KeyToken, SyncJson.Text(answer[KeyToken]));
        _syncState = SyncLoopState.GettingSync;
    }

    /// <summary>Whether the flow may go on as the player the login answer names. When that is another player than
    /// the one the local save belongs to, the local save is kept aside first (nothing is written over until it is
    /// safe) and the next download asks for every row of the new player; false when it could not be kept.</summary>
    private bool TakePlayer(string id)
    {
        var local = NVPreferences.GetValue(KeyPlayerId, "0");
        if (local is "" or "0" || local == id || _gameDB is null)
        {
            return true;
        }

        if (_gameDB.KeepSaveAside("player-" + local) is not { } kept)
        {
            return false;
        }

        EngineLog.Error(Tag + " the server logs this device in as player " + id + ", but the local save belongs to player " + local +
                        ": it is kept as " + kept + ", and player " + id + "'s record is taken");
        _gameDB.SaveSyncInfo(KeyLastStateUpdate, SwitchMarker);
        _gameDB.SaveSyncInfo(KeyLastSharedStateUpdate, SwitchMarker);
        return true;
    }

    public void HandleGetdataResponse(ConnectionHandler.RequestResult result, string response)
    {
        if (_timedOut)
        {
            EngineLog.Warning(Tag + " ModelSync - Stopping sync flow due to time out");
            return;
        }

        EngineLog.Log(Tag + " HandleGetdataResponse (result=" + result + ")\nresponse=" + (response ?? "").SSubstring(200));
        if (result != ConnectionHandler.RequestResult.Ok)
        {
            HandleErrorResponse(result, response ?? "");
            return;
        }

        var answer = SyncJson.ParseObject(response);
        if (RefusedForRows(answer, "download"))
        {
            return;
        }

        if (answer is null)
        {
            EngineLog.Error(Tag + " the download answer is not a JSON object - nothing of it is stored");
        }
        else
        {
            _exchange.ApplyDownload(answer);
        }

        Answered();
        _loggedIn = true;
        _syncState = SyncLoopState.Connected;
        if (answer is not null && SyncJson.TryReadBool(answer[KeyRunFullSync]))
        {
            EngineLog.Log(Tag + " ModelSync - Running full sync");
            _gameDB?.SetStateDataAsOutdated();
            Routines.StartRoutine(TrySyncData);
        }

        EngineLog.Log(Tag + " Sending event OnModelSyncCompleted");
        _timedOut = false;
        modelSyncCompletedSignal!.Dispatch();
        CompletePromise();
    }

    /// <summary>One upload of every Outdated row; the rows sent are InProgress until the answer.</summary>
    public IEnumerator TrySyncData()
    {
        if (_gameDB is null)
        {
            yield break;
        }

        var updates = _gameDB.GetOutdatedData();
        var body = BuildUploadBody(updates);
        EngineLog.Log(Tag + " TrySyncData updates:\n" + body);
        yield return _connectionHandler.SendRequest(ConnectionHandler.RequestType.SyncData,
            (result, response) => HandleSyncStateResponse(result, response, updates), body);
    }

    /// <summary>The upload body: "playerData" always, "listStateData" when a table has rows.</summary>
    public static string BuildUploadBody(SyncUpdates updates) => SyncExchange.BuildUploadBody(updates);

    public void HandleSyncStateResponse(ConnectionHandler.RequestResult result, string response) =>
        HandleSyncStateResponse(result, response, null);

    private void HandleSyncStateResponse(ConnectionHandler.RequestResult result, string response, SyncUpdates? sent)
    {
        if (_timedOut)
        {
            EngineLog.Warning(Tag + " ModelSync - Stopping sync flow due to time out");
            return;
        }

        if (result != ConnectionHandler.RequestResult.Ok)
        {
            // The rows sent go with the next upload.
            _gameDB?.SetSyncStatus(SyncStatus.InProgress, SyncStatus.Outdated);
            HandleErrorResponse(result, response);
            return;
        }

        var parsed = SyncJson.ParseObject(response);
        if (RefusedForRows(parsed, "upload answer"))
        {
            _gameDB?.SetSyncStatus(SyncStatus.InProgress, SyncStatus.Outdated);
            return;
        }

        Answered();
        _exchange.ApplyUploadAnswer(parsed, sent);
    }

    public void HandleServerTimeResponse(ConnectionHandler.RequestResult result, string response)
    {
        if (result != ConnectionHandler.RequestResult.Ok)
        {
            HandleErrorResponse(result, response);
            return;
        }

        Answered();
        if (SyncJson.ParseObject(response) is { } answer && answer[KeyServerTime] is { } time)
        {
            Clock?.Set(SyncJson.Text(time));
        }
    }

    // ---- blob records ----

    public static string Base64Encode(string text) => SyncJson.Base64Encode(text);

    public static string Base64Decode(string base64) => SyncJson.Base64Decode(base64);

    /// <summary>An object with fewer than 4 keys, one of them "data", wraps a blob.</summary>
    public static bool IsBlobData(JsonNode? node) => SyncJson.IsBlobData(node);

    /// <summary>A received node, with a blob wrapper replaced by the document decoded from its "data"; none when the
    /// wrapper does not decode (logged).</summary>
    public static JsonNode? PostReceive(JsonNode? node) => SyncJson.PostReceive(node);

    /// <summary>A record's document as sent: a blob record as {"data": Base64 of its JSON text}.</summary>
    public static JsonNode PreSend(IConfigData record, JsonNode document) => SyncJson.PreSend(record, document);

    /// <summary>A node's text: a string's value, any other value's JSON text, empty for none.</summary>
    internal static string Text(JsonNode? node) => SyncJson.Text(node);
}
