using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation;
using Mirlix.Foundation.Preferences;
using Mirlix.Foundation.Text;
using Norvane.Engine;

namespace Mirlix.Server;

// What the synchronisation exchanges with the server and how the answers reach the local database.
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

        if (ParseObject(response) is not { } answer || !TryReadLong(answer[KeyPlayerId], out var playerId))
        {
            EngineLog.Error(Tag + " the login answer holds no player id - the flow waits on hold");
            Hold(_flowDisconnectReason);
            return;
        }

        var id = playerId.ToString(CultureInfo.InvariantCulture);
        EngineLog.Log(Tag + " Got playerId:" + id);
        NVPreferences.SetValue(KeyPlayerId, id);
        _gameDB?.SaveSyncInfo(KeyToken, Text(answer[KeyToken]));
        _syncState = SyncLoopState.GettingSync;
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

        var answer = ParseObject(response);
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
            ApplyDownload(answer);
        }

        _loggedIn = true;
        _syncState = SyncLoopState.Connected;
        if (answer is not null && TryReadBool(answer[KeyRunFullSync]))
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

    /// <summary>Stores a download: configuration, shared and state rows, then the sync keys, in one transaction;
    /// then tells the models what changed.</summary>
    private void ApplyDownload(JsonObject answer)
    {
        var batch = new SyncBatch();
        var serverTimeText = "";
        if (!_editorMode)
        {
            serverTimeText = AddDownloadSyncInfo(answer, batch);
        }

        var configs = new List<string>();
        var shared = new List<string>();
        var states = new List<string>();
        if (answer[KeyGameData] is JsonObject gameData)
        {
            foreach (var (table, rows) in gameData)
            {
                EngineLog.Log(Tag + " Got config updates for config: " + table);
                foreach (var row in rows as JsonArray ?? [])
                {
                    if (row is not JsonObject rowObject)
                    {
                        continue;
                    }

                    var id = Text(rowObject["id"]);
                    if (PostReceive(rowObject) is not { } stored)
                    {
                        continue;
                    }

                    var text = stored.ToJsonString();
                    EngineLog.Log(Tag + " Saving config: table=" + table + " id=" + id + " data=" + text.SSubstring(200));
                    batch.Configs.Add((table, id, text));
                    configs.Add(table);
                }
            }
        }

        if (_editorMode)
        {
            _gameDB?.ApplySyncBatch(batch);
            return;
        }

        AddSharedRows(answer[KeySharedData], batch, shared);
        AddSharedRows(answer[KeyListStateData], batch, shared);
        if (answer[KeyPlayerData] is JsonObject playerData)
        {
            foreach (var (stateId, state) in playerData)
            {
                if (PostReceive(state) is not { } stored)
                {
                    continue;
                }

                var text = stored.ToJsonString();
                if (text != "{}")
                {
                    batch.States.Add((stateId, text));
                    states.Add(stateId);
                }
            }
        }

        if (_gameDB is null || !_gameDB.ApplySyncBatch(batch))
        {
            EngineLog.Error(Tag + " ModelSync - the download could not be stored; it is asked for again on the next start");
            return;
        }

        if (serverTimeText.Length > 0)
        {
            Clock?.Set(serverTimeText);
        }

        DispatchIfAny(syncConfigsSignal!, configs);
        DispatchIfAny(syncSharedStateSignal!, shared);
        DispatchIfAny(syncStatesSignal!, states);
    }

    private static void DispatchIfAny(Norvane.Injection.Signal<IReadOnlyList<string>> signal, List<string> names)
    {
        if (names.Count > 0)
        {
            signal.Dispatch(names);
        }
    }

    /// <summary>The download's sync keys as batch entries; answers the text for the server clock.</summary>
    private string AddDownloadSyncInfo(JsonObject answer, SyncBatch batch)
    {
        var clock = "";
        foreach (var key in new[] { KeyLastStateUpdate, KeyLastConfigUpdate, KeyLastSharedStateUpdate, KeyCreatedDate })
        {
            if (answer[key] is not { } node)
            {
                continue;
            }

            var value = Text(node);
            EngineLog.Log(Tag + " Got " + key + ":" + value);
            batch.SyncInfo.Add((key, value));
            if (key == KeyLastConfigUpdate)
            {
                clock = value;
            }
        }

        if (answer[KeyMaxProgress] is { } progress && TryReadLong(progress, out var remote))
        {
            EngineLog.Log(Tag + " ModelSync - got MaxProgress:" + remote.ToString(CultureInfo.InvariantCulture));
            if (GetMaxProgress() < remote)
            {
                batch.SyncInfo.Add((KeyMaxProgress, Text(progress)));
            }
            else
            {
                EngineLog.Log(Tag + " ModelSync - got a lower remote maxProgress, ignoring it");
            }
        }

        return clock;
    }

    private static void AddSharedRows(JsonNode? section, SyncBatch batch, List<string> names)
    {
        if (section is not JsonObject tables)
        {
            return;
        }

        foreach (var (table, rows) in tables)
        {
            if (rows is null)
            {
                break;
            }

            EngineLog.Log(Tag + " Got sharedItem updates for sharedItem: " + table);
            foreach (var row in rows as JsonArray ?? [])
            {
                if (row is not JsonObject rowObject)
                {
                    continue;
                }

                var id = Text(rowObject["id"]);
                var text = rowObject.ToJsonString();
                EngineLog.Log(Tag + " Saving sharedItem: table=" + table + " id=" + id + " data=" + text.SSubstring(200));
                batch.Shared.Add((table, id, text));
                names.Add(table);
            }
        }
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
    public static string BuildUploadBody(SyncUpdates updates)
    {
        var playerData = new JsonObject();
        foreach (var (stateId, text) in updates.playerData ?? new Dictionary<string, string>())
        {
            playerData[stateId] = ParseOrText(text);
        }

        var body = new JsonObject { [KeyPlayerData] = playerData };
        var tables = updates.listStateData?.Where(t => t.Value.Count > 0).ToList() ?? [];
        if (tables.Count > 0)
        {
            var list = new JsonObject();
            foreach (var (table, rows) in tables)
            {
                list[table] = new JsonArray(rows.Select(ParseOrText).ToArray());
            }

            body[KeyListStateData] = list;
        }

        return body.ToJsonString();
    }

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
            HandleErrorResponse(result, response);
            return;
        }

        var parsed = ParseObject(response);
        if (RefusedForRows(parsed, "upload answer"))
        {
            return;
        }

        var batch = new SyncBatch();
        var shared = new List<string>();
        var clock = "";
        if (parsed is { } answer)
        {
            foreach (var key in new[] { KeyLastStateUpdate, KeyLastSharedStateUpdate, KeyCreatedDate, KeyMaxProgress })
            {
                if (answer[key] is { } node)
                {
                    var value = Text(node);
                    EngineLog.Log(Tag + " Got " + (key == KeyMaxProgress ? "MaxProgress" : key) + ":" + value);
                    batch.SyncInfo.Add((key, value));
                }
            }

            clock = answer[KeyServerTime] is { } time ? Text(time) : "";
            AddSharedRows(answer[KeyListStateData], batch, shared);
        }
        else
        {
            EngineLog.Warning(Tag + " the upload answer is not a JSON object; only the sent rows are marked");
        }

        if (_gameDB is null || !_gameDB.ApplySyncBatch(batch))
        {
            EngineLog.Error(Tag + " ModelSync - the upload answer could not be stored; the sent rows are sent again");
            return;
        }

        if (clock.Length > 0)
        {
            Clock?.Set(clock);
        }

        DispatchIfAny(syncSharedStateSignal!, shared);
        if (sent is not null)
        {
            _gameDB.MarkUploadedRows(sent);
        }
    }

    public void HandleServerTimeResponse(ConnectionHandler.RequestResult result, string response)
    {
        if (result != ConnectionHandler.RequestResult.Ok)
        {
            HandleErrorResponse(result, response);
            return;
        }

        if (ParseObject(response) is { } answer && answer[KeyServerTime] is { } time)
        {
            Clock?.Set(Text(time));
        }
    }

    // ---- blob records ----

    public static string Base64Encode(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    public static string Base64Decode(string base64) => Encoding.UTF8.GetString(Convert.FromBase64String(base64));

    /// <summary>An object with fewer than 4 keys, one of them "data", wraps a blob.</summary>
    public static bool IsBlobData(JsonNode? node) => node is JsonObject o && o.Count < 4 && o.ContainsKey("data");

    /// <summary>A received node, with a blob wrapper replaced by the document decoded from its "data"; none when the
    /// wrapper does not decode (logged).</summary>
    public static JsonNode? PostReceive(JsonNode? node)
    {
        if (!IsBlobData(node))
        {
            return node?.DeepClone();
        }

        try
        {
            return JsonNode.Parse(Base64Decode(Text(node!["data"])));
        }
        catch (Exception e) when (e is FormatException or JsonException)
        {
            EngineLog.Error(Tag + " a blob row does not decode and is skipped: " + e.Message);
            return null;
        }
    }

    /// <summary>A record's document as sent: a blob record as {"data": Base64 of its JSON text}.</summary>
    public static JsonNode PreSend(IConfigData record, JsonNode document) =>
        record.IsBlob() ? new JsonObject { ["data"] = Base64Encode(document.ToJsonString()) } : document;

    // ---- JSON helpers ----

    private static JsonObject? ParseObject(string? text)
    {
        try
        {
            return string.IsNullOrWhiteSpace(text) ? null : JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static JsonNode? ParseOrText(string text)
    {
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            EngineLog.Warning(Tag + " a stored row is not JSON and is sent as text");
            return JsonValue.Create(text);
        }
    }

    /// <summary>A node's text: a string's value, any other value's JSON text, empty for none.</summary>
    internal static string Text(JsonNode? node) =>
        node is null ? "" : node is JsonValue v && v.TryGetValue<string>(out var s) ? s : node.ToJsonString();

    private static bool TryReadLong(JsonNode? node, out long value) =>
        long.TryParse(Text(node), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private static bool TryReadBool(JsonNode? node) => node is JsonValue v && v.TryGetValue<bool>(out var b) && b;
}
