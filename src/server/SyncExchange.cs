/*
 * Translates between the server's JSON and the local database. For an upload it builds the request
 * text from the pending rows. For an answer it collects rows and sync keys in a SyncBatch, has the
 * database store the batch, and only after success sets the clock and dispatches the names of the
 * changed tables and states. ApplyDownload and ApplyUploadAnswer share AddSharedRows and
 * DispatchIfAny for this. No exchange data is kept between calls; the database, clock and signals
 * are reached through the service.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Mirlix.Data.Store;
using Mirlix.Foundation.Text;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Server;

/// <summary>
/// What one synchronisation exchange carries to and from the local database: the body of an upload, and the rows,
/// sync keys and server clock of a download or an upload answer, stored in one transaction and then announced to
/// the models. The flow around the exchange (states, time-outs, failures) stays with <see cref="ModelSyncService"/>.
/// </summary>
internal sealed class SyncExchange
{
    private readonly ModelSyncService _service;

    public SyncExchange(ModelSyncService service) => _service = service;

    /// <summary>
    /// Looked up through the service at each use. Both Apply methods treat a null database outside
    /// editor mode as a failed store.
    /// </summary>
    private IGameDB? GameDB => _service._gameDB;

    /// <summary>The rows an answer brings: its configuration, shared and state-list rows and its states together.</summary>
    public static long CountRows(JsonObject answer)
    {
        // A state counts as one row each, while the other sections count the elements of their
        // tables' arrays. Two states plus a game data section with one table of three rows and one
        // that is null give 2 + 3 + 0 = 5.
        long rows = answer[ModelSyncService.KeyPlayerData] is JsonObject states ? states.Count : 0;
        foreach (var section in new[] { ModelSyncService.KeyGameData, ModelSyncService.KeySharedData, ModelSyncService.KeyListStateData })
        {
            if (answer[section] is JsonObject tables)
            {
                rows += tables.Sum(t => t.Value is JsonArray list ? (long)list.Count : 0);
            }
        }

        return rows;
    }

    /// <summary>The upload body: "playerData" always, "listStateData" when a table has rows.</summary>
    public static string BuildUploadBody(SyncUpdates updates)
    {
        var playerData = new JsonObject();
        // A null playerData is taken as empty, so the section is still sent, as an empty object.
        foreach (var (stateId, text) in updates.playerData ?? new Dictionary<string, string>())
        {
            playerData[stateId] = SyncJson.ParseOrText(text);
        }

        var body = new JsonObject { [ModelSyncService.KeyPlayerData] = playerData };
        // Tables without rows are left out: with "a" empty and "b" holding one row only "b" is
        // sent, and with both empty the whole section is missing from the body.
        var tables = updates.listStateData?.Where(t => t.Value.Count > 0).ToList() ?? [];
        if (tables.Count > 0)
        {
            var list = new JsonObject();
            foreach (var (table, rows) in tables)
            {
                list[table] = new JsonArray(rows.Select(SyncJson.ParseOrText).ToArray());
            }

            body[ModelSyncService.KeyListStateData] = list;
        }

        return body.ToJsonString();
    }

    /// <summary>Stores a download: configuration, shared and state rows, then the sync keys, in one transaction;
    /// then tells the models what changed.</summary>
    public void ApplyDownload(JsonObject answer)
    {
        var batch = new SyncBatch();
        var serverTimeText = "";
        if (!_service.EditorMode)
        {
            // The sync keys go into the same batch as the rows they describe. Stored apart, a
            // failure between the two could leave keys that claim rows the database does not hold.
            serverTimeText = AddDownloadSyncInfo(answer, batch);
        }

        // These lists get one name per stored row, not per table: three rows of one table put its
        // name in three times, and listeners receive it so.
        var configs = new List<string>();
        var shared = new List<string>();
        var states = new List<string>();
        if (answer[ModelSyncService.KeyGameData] is JsonObject gameData)
        {
            foreach (var (table, rows) in gameData)
            {
                EngineLog.Log(ModelSyncService.Tag + " Got config updates for config: " + table);
                // A table whose value is null or not an array yields no rows here, and an element
                // that is not an object is passed over without stopping the rest.
                foreach (var row in rows as JsonArray ?? [])
                {
                    if (row is not JsonObject rowObject)
                    {
                        continue;
                    }

                    // The id is read from the row as received, before PostReceive answers the node
                    // that is stored. A null from PostReceive drops the row.
                    var id = SyncJson.Text(rowObject["id"]);
                    if (SyncJson.PostReceive(rowObject) is not { } stored)
                    {
                        continue;
                    }

                    var text = stored.ToJsonString();
                    EngineLog.Log(ModelSyncService.Tag + " Saving config: table=" + table + " id=" + id + " data=" + text.SSubstring(200));
                    batch.Configs.Add((table, id, text));
                    configs.Add(table);
                }
            }
        }

        // Editor mode ends here: only configuration rows are stored, with no sync keys, no clock
        // change and no signals.
        if (_service.EditorMode)
        {
            GameDB?.ApplySyncBatch(batch);
            return;
        }

        // Shared rows and state-list rows land in the same batch list and are announced together
        // by a single signal.
        AddSharedRows(answer[ModelSyncService.KeySharedData], batch, shared);
        AddSharedRows(answer[ModelSyncService.KeyListStateData], batch, shared);
        if (answer[ModelSyncService.KeyPlayerData] is JsonObject playerData)
        {
            foreach (var (stateId, state) in playerData)
            {
                if (SyncJson.PostReceive(state) is not { } stored)
                {
                    continue;
                }

                // A document that does not read as the state's record would start the player's record afresh: the
                // local row is kept (with a warning).
                var text = stored.ToJsonString();
                // ToJsonString writes without spaces, so any empty object compares equal to "{}".
                // Such a state is skipped and the local row stays.
                if (text != "{}" && StateRecords.ReadsAsRecord(stateId, text))
                {
                    batch.States.Add((stateId, text));
                    states.Add(stateId);
                }
            }
        }

        // Leaving here keeps the clock as it was and sends no signal, so the models are not told
        // of rows that were not saved. The sync keys were part of the same batch, so they do not
        // move on either.
        if (GameDB is null || !GameDB.ApplySyncBatch(batch))
        {
            EngineLog.Error(ModelSyncService.Tag + " ModelSync - the download could not be stored; it is asked for again on the next start");
            return;
        }

        // Set before the signals go out, so a listener that asks for the time already gets the new
        // one. An empty text means the answer named no time, and the clock runs on.
        if (serverTimeText.Length > 0)
        {
            _service.Clock?.Set(serverTimeText);
        }

        DispatchIfAny(_service.syncConfigsSignal!, configs);
        DispatchIfAny(_service.syncSharedStateSignal!, shared);
        DispatchIfAny(_service.syncStatesSignal!, states);
    }

    /// <summary>Stores an upload answer's sync keys and shared rows, sets the clock from its "serverTime", and marks
    /// the rows that were <paramref name="sent"/> as uploaded; an answer that is no object marks the rows only.</summary>
    public void ApplyUploadAnswer(JsonObject? parsed, SyncUpdates? sent)
    {
        // The batch may stay empty, when the answer is no object or brings nothing to store. It is
        // applied all the same, because its success is what leads on to marking the sent rows.
        var batch = new SyncBatch();
        var shared = new List<string>();
        var clock = "";
        if (parsed is { } answer)
        {
            // The last configuration update is not among these keys, so an upload does not change
            // the point from which configuration is fetched. The max progress is stored as
            // answered, without the comparison that AddDownloadSyncInfo makes. A key that is
            // missing or null is skipped.
            foreach (var key in new[] { ModelSyncService.KeyLastStateUpdate, ModelSyncService.KeyLastSharedStateUpdate, ModelSyncService.KeyCreatedDate, ModelSyncService.KeyMaxProgress })
            {
                if (answer[key] is { } node)
                {
                    var value = SyncJson.Text(node);
                    EngineLog.Log(ModelSyncService.Tag + " Got " + (key == ModelSyncService.KeyMaxProgress ? "MaxProgress" : key) + ":" + value);
                    batch.SyncInfo.Add((key, value));
                }
            }

            // An upload answer has its own time key, whereas a download takes the clock from its
            // last configuration update.
            clock = answer[ModelSyncService.KeyServerTime] is { } time ? SyncJson.Text(time) : "";
            AddSharedRows(answer[ModelSyncService.KeyListStateData], batch, shared);
        }
        else
        {
            EngineLog.Warning(ModelSyncService.Tag + " the upload answer is not a JSON object; only the sent rows are marked");
        }

        // Must come before MarkUploadedRows: returning here leaves the sent rows unmarked, so the
        // next upload carries them again.
        if (GameDB is null || !GameDB.ApplySyncBatch(batch))
        {
            EngineLog.Error(ModelSyncService.Tag + " ModelSync - the upload answer could not be stored; the sent rows are sent again");
            return;
        }

        if (clock.Length > 0)
        {
            _service.Clock?.Set(clock);
        }

        DispatchIfAny(_service.syncSharedStateSignal!, shared);
        if (sent is not null)
        {
            // Receives the same updates that were sent, so the database can tell which rows the
            // server now has. With a null argument nothing is marked.
            GameDB.MarkUploadedRows(sent);
        }
    }

    /// <summary>
    /// The signal is touched only when there are names, so listeners are not woken for an empty
    /// change.
    /// </summary>
    private static void DispatchIfAny(Signal<IReadOnlyList<string>> signal, List<string> names)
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
        // The last configuration update has two uses: it is stored as a sync key and it is
        // returned as the server's time. If the answer lacks it the result is empty, and
        // ApplyDownload leaves the clock alone.
        foreach (var key in new[] { ModelSyncService.KeyLastStateUpdate, ModelSyncService.KeyLastConfigUpdate, ModelSyncService.KeyLastSharedStateUpdate, ModelSyncService.KeyCreatedDate })
        {
            if (answer[key] is not { } node)
            {
                continue;
            }

            var value = SyncJson.Text(node);
            EngineLog.Log(ModelSyncService.Tag + " Got " + key + ":" + value);
            batch.SyncInfo.Add((key, value));
            if (key == ModelSyncService.KeyLastConfigUpdate)
            {
                clock = value;
            }
        }

        if (answer[ModelSyncService.KeyMaxProgress] is { } progress && SyncJson.TryReadLong(progress, out var remote))
        {
            EngineLog.Log(ModelSyncService.Tag + " ModelSync - got MaxProgress:" + remote.ToString(CultureInfo.InvariantCulture));
            // Only a higher remote value is stored, so a download cannot lower the progress
            // reached on this device. With 12 stored locally, a remote 13 replaces it, while 12 or
            // 10 is ignored. A value that does not read as a whole number is skipped before this
            // point.
            if (_service.GetMaxProgress() < remote)
            {
                batch.SyncInfo.Add((ModelSyncService.KeyMaxProgress, SyncJson.Text(progress)));
            }
            else
            {
                EngineLog.Log(ModelSyncService.Tag + " ModelSync - got a lower remote maxProgress, ignoring it");
            }
        }

        return clock;
    }

    /// <summary>
    /// Adds each object row to batch.Shared and its table's name to names, once per row, so the
    /// caller can announce them after storing. A section that is missing or not an object adds
    /// nothing. Unlike configuration rows and states, these rows are stored as received, without
    /// PostReceive.
    /// </summary>
    private static void AddSharedRows(JsonNode? section, SyncBatch batch, List<string> names)
    {
        if (section is not JsonObject tables)
        {
            return;
        }

        foreach (var (table, rows) in tables)
        {
            // Null gets a warning of its own; any other value that is not an array falls through
            // to an empty loop below.
            if (rows is null)
            {
                EngineLog.Warning(ModelSyncService.Tag + " the answer's table " + table + " holds null rather than rows; it is skipped");
                continue;
            }

            EngineLog.Log(ModelSyncService.Tag + " Got sharedItem updates for sharedItem: " + table);
            foreach (var row in rows as JsonArray ?? [])
            {
                if (row is not JsonObject rowObject)
                {
                    continue;
                }

                var id = SyncJson.Text(rowObject["id"]);
                var text = rowObject.ToJsonString();
                EngineLog.Log(ModelSyncService.Tag + " Saving sharedItem: table=" + table + " id=" + id + " data=" + text.SSubstring(200));
                batch.Shared.Add((table, id, text));
                names.Add(table);
            }
        }
    }
}
