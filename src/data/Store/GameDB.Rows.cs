/*
 * Reads and writes the rows of the local SQLite file: configuration tables, the state table,
 * shared-state tables and the sync_info keys. Statements run inside RunOperation, which holds the
 * lock, opens a connection for the body and turns an exception of the body into a logged fallback
 * answer. Operations must not be nested, because the inner one closes and clears the connection
 * fields that the outer one still uses. Changed rows pass through a cycle of flags: a local save
 * sets Outdated, GetOutdatedData hands the rows out and sets InProgress, and MarkUploadedRows sets
 * Updated. A shared-state table joins that cycle once RegisterAndInitSharedState has listed it.
 */
using System.Globalization;
using Norvane.Engine;

namespace Mirlix.Data;

// The row operations of the configuration, state, shared-state and sync-key tables.
public partial class GameDB
{
    /// <summary>
    /// LoadSyncInfo compares its key with this one to keep the value out of the debug log.
    /// </summary>
    private const string SyncTokenKey = "token";

    /// <summary>
    /// The status as plain digits, ready to be joined into a statement; the enum type admits
    /// nothing but a number, so no parameter is needed.
    /// </summary>
    private static string Number(SyncStatus status) => ((int)status).ToString(CultureInfo.InvariantCulture);

    // ---- configuration tables ----

    public List<TConfigData> LoadConfig<TConfigData>() where TConfigData : class, IConfigData, new()
    {
        // A throw-away instance supplies the table name, which is why the type must have a
        // parameterless constructor.
        var table = new TConfigData().GetTableName();
        var statement = "SELECT " + SqlNames.Column(table, "_data") + " FROM " + SqlNames.Quote(table);
        var texts = RunOperation(() =>
        {
            var rows = Query(statement);
            // Text raises on a null column, so one row without data ends the whole read with an
            // empty list.
            var list = rows.Select(r => Text(r[0])).ToList();
            DebugLog("GameDB LoadConfig (got " + list.Count + " records): " + statement);
            return list;
        }, e =>
        {
            EngineLog.Exception(e);
            return new List<string>();
        });

        // Reached for an empty table and after a failed read alike; the log alone tells them
        // apart.
        if (texts.Count == 0)
        {
            return new List<TConfigData>();
        }

        try
        {
            // The row texts are joined into one JSON array and parsed in one pass, after the lock
            // is released: {"a":1} and {"a":2} become [{"a":1},{"a":2}]. One malformed row
            // therefore costs the caller the whole list, whereas LoadSharedState drops just the
            // bad row.
            return RecordJson.FromJson<List<TConfigData>>("[" + string.Join(",", texts) + "]") ?? new List<TConfigData>();
        }
        catch (Exception e)
        {
            EngineLog.Error(typeof(TConfigData).Name + ":GameDB Loading config item failed by model exception:\nException message: " + e.Message);
            return new List<TConfigData>();
        }
    }

    /// <summary>Stores a configuration row the server sent; only a configuration table (named "..._config") of the
    /// file is written, so a download cannot reach the player's state.</summary>
    public bool SaveConfig(string configTable, string configId, string configData) =>
        SaveServerRow(configTable, configId, configData, "GameDB - Skipping save of non existing config table: ",
            configTable.EndsWith("_config", StringComparison.Ordinal));

    /// <summary>Stores a row the server sent, when its table exists and is of the kind the caller writes: the table
    /// name comes from the download, so it must name such a table of the file before it is written into a statement.</summary>
    private bool SaveServerRow(string table, string id, string data, string missingTableWarning, bool ofTheRightKind)
    {
        // The kind is tested first, so a name of the wrong kind costs no query. TableExists is an
        // operation of its own and must be finished before the write below begins.
        if (!ofTheRightKind || !TableExists(table))
        {
            EngineLog.Warning(missingTableWarning + table);
            return false;
        }

        return RunOperation(() => UpdateElseInsert(table, id, data), e =>
        {
            EngineLog.Exception(e);
            return false;
        });
    }

    /// <summary>Updates the data column of a row by id; when no row has the id, inserts one. An update that failed
    /// (rather than matched nothing) inserts nothing, so a row is never doubled.</summary>
    private bool UpdateElseInsert(string table, string id, string data)
    {
        var q = SqlNames.Quote(table);
        var idColumn = SqlNames.Column(table, "_id");
        var dataColumn = SqlNames.Column(table, "_data");
        // SQLite counts a matched row as changed even when the new text equals the old one, so a
        // successful UPDATE with a count of 0 means that no row has the id.
        if (!TryExecuteQueryWithLockCheck("UPDATE " + q + " SET " + dataColumn + " = @data WHERE " + idColumn + " = @id",
                out var changed, ("@data", data), ("@id", id)))
        {
            return false;
        }

        if (changed > 0)
        {
            return true;
        }

        DebugLog("GameDB Update failed (new id), inserting new row");
        // Names the id and data columns alone; a further column of the table, such as a sync flag,
        // gets its default.
        return ExecuteQueryWithLockCheck("INSERT INTO " + q + " (" + idColumn + ", " + dataColumn + ") VALUES (@id, @data)",
            ("@id", id), ("@data", data)) > 0;
    }

    /// <summary>
    /// Uses the same ending that SaveConfig demands, so a listed name passes its test.
    /// </summary>
    public List<string> GetAllConfigTableNames() => ListTablesBySuffix("_config");

    // ---- the state table ----

    public TStateData? LoadState<TStateData>() where TStateData : class, IStateData, new()
    {
        var stateName = new TStateData().GetStateName();
        const string statement = "SELECT state_data, state_sync FROM state WHERE state_id = @id";
        return RunOperation<TStateData?>(() =>
        {
            DebugLog("GameDB Activating query: " + statement);
            var rows = Query(statement, ("@id", stateName));
            if (rows.Count == 0)
            {
                // Raised so that a missing row ends like a failed read: logged, then answered with
                // null.
                throw new InvalidOperationException("GameDB - no state row with the id \"" + stateName + "\"");
            }

            var text = Text(rows[0][0]);
            if (text.Length == 0)
            {
                // Empty text is not valid JSON; reading it as {} gives a record with the defaults
                // of its type instead of a failed load.
                text = "{}";
            }

            return RecordJson.FromJson<TStateData>(text) ??
                   throw new InvalidOperationException("GameDB - the state row \"" + stateName + "\" holds null");
        }, e =>
        {
            EngineLog.Exception(e);
            EngineLog.Error("GameDB failed loading state: " + stateName);
            return null;
        });
    }

    /// <summary>
    /// For a local change. The flag becomes Outdated even if the row was InProgress, so the
    /// confirmation of an upload already under way cannot mark the newer data as sent.
    /// </summary>
    public bool UpdateState(string stateId, string data) => SaveState(stateId, data, SyncStatus.Outdated);

    /// <summary>
    /// For data that needs no upload: GetOutdatedData passes the row over until it is flagged
    /// Outdated again.
    /// </summary>
    public bool SyncState(string stateId, string data) => SaveState(stateId, data, SyncStatus.Updated);

    /// <summary>Updates an existing state row; a state name without a row is never stored.</summary>
    private bool SaveState(string stateId, string data, SyncStatus sync) =>
        RunOperation(() => ExecuteQueryWithLockCheck(
            "UPDATE state SET state_data = @data, state_sync = " + Number(sync) + " WHERE state_id = @id",
            ("@data", data), ("@id", stateId)) > 0, e =>
        {
            EngineLog.Exception(e);
            return false;
        });

    /// <summary>
    /// Changes Updated rows of the state table alone; InProgress rows and the shared-state tables
    /// keep their flags. True means that the statement ran, even if it matched no row.
    /// </summary>
    public bool SetStateDataAsOutdated() =>
        RunOperation(() =>
        {
            if (!TryExecuteQueryWithLockCheck("UPDATE state SET state_sync=" + Number(SyncStatus.Outdated) +
                                              " WHERE state_sync = " + Number(SyncStatus.Updated), out _))
            {
                return false;
            }

            EngineLog.Log("GameDB - set all updated states as outdated to force sync of all states");
            return true;
        }, e =>
        {
            EngineLog.Exception(e);
            return false;
        });

    // ---- shared-state tables ----

    public bool RegisterAndInitSharedState(string tableName)
    {
        // Held across the test, the addition and the flag reset, so that two threads cannot both
        // register the table. RunOperation takes the same lock again, which the thread that owns
        // it may do.
        lock (_dbAccessLock)
        {
            if (_listStateTables.Contains(tableName))
            {
                return false;
            }

            _listStateTables.Add(tableName);
            // Rows still InProgress were handed out for upload but not confirmed, so they return
            // to Outdated and are collected again. A failure here is only logged: the table stays
            // registered and the answer is still true.
            RunOperation(() => ExecuteQueryWithLockCheck(FlagUpdate(tableName, SyncStatus.InProgress, SyncStatus.Outdated)), e =>
            {
                EngineLog.Exception(e);
                return 0;
            });
            return true;
        }
    }

    /// <summary>
    /// Moves the rows of one status to another and leaves the rest alone. SQL takes no parameter
    /// for a table or column name, so the names go through SqlNames and are joined in as text.
    /// </summary>
    private static string FlagUpdate(string table, SyncStatus from, SyncStatus to)
    {
        var sync = SqlNames.Column(table, "_sync");
        return "UPDATE " + SqlNames.Quote(table) + " SET " + sync + "=" + Number(to) + " WHERE " + sync + "=" + Number(from);
    }

    public List<TSharedStateData> LoadSharedState<TSharedStateData>() where TSharedStateData : class, ISharedData, new()
    {
        var table = new TSharedStateData().GetTableName();
        var statement = "SELECT " + SqlNames.Column(table, "_data") + " FROM " + SqlNames.Quote(table);
        var records = new List<TSharedStateData>();
        return RunOperation(() =>
        {
            var rows = Query(statement);
            foreach (var row in rows)
            {
                // Kept for the log line of a skipped row; null when the column holds something
                // other than text.
                var text = row[0] as string;
                try
                {
                    // Parsed inside its own try, so a null column, broken JSON or the JSON text
                    // null drops this row and the loop goes on with the next.
                    var record = RecordJson.FromJson<TSharedStateData>(Text(row[0])) ??
                                 throw new InvalidOperationException("the row holds null");
                    records.Add(record);
                }
                catch (Exception e)
                {
                    EngineLog.Log("GameDB Loading shared item failed by  exception:\nException message: " + e.Message +
                                  "\nSkipped item: " + text);
                }
            }

            DebugLog("GameDB LoadSharedState (got " + rows.Count + " records): " + statement);
            return records;
        }, e =>
        {
            EngineLog.Exception(e);
            return records;
        });
    }

    /// <summary>
    /// For a local change; flags the record for the next upload, whether its row is new or already
    /// there.
    /// </summary>
    public bool UpdateSharedState(ISharedData shared) => SaveSharedRecord(shared, SyncStatus.Outdated);

    /// <summary>
    /// Stores the record the same way but flags it Updated, so it is not collected for upload.
    /// </summary>
    public bool SyncSharedState(ISharedData shared) => SaveSharedRecord(shared, SyncStatus.Updated);

    /// <summary>
    /// Look-up and write share one lock, so no other thread can add the same id through this store
    /// after the SELECT has picked between UPDATE and INSERT. An error while turning the record
    /// into JSON also ends in false.
    /// </summary>
    private bool SaveSharedRecord(ISharedData shared, SyncStatus sync) =>
        RunOperation(() =>
        {
            var table = shared.GetTableName();
            var id = shared.GetId();
            var data = RecordJson.ToJson(shared);
            var q = SqlNames.Quote(table);
            var idColumn = SqlNames.Column(table, "_id");
            var dataColumn = SqlNames.Column(table, "_data");
            var syncColumn = SqlNames.Column(table, "_sync");
            var exists = Query("SELECT " + idColumn + " FROM " + q + " WHERE " + idColumn + " = @id", ("@id", id)).Count > 0;
            var statement = exists
                ? "UPDATE " + q + " SET " + dataColumn + " = @data, " + syncColumn + " = " + Number(sync) + " WHERE " + idColumn + " = @id"
                : "INSERT INTO " + q + " (" + idColumn + ", " + dataColumn + ", " + syncColumn + ") VALUES (@id, @data, " + Number(sync) + ")";
            return ExecuteQueryWithLockCheck(statement, ("@id", id), ("@data", data)) > 0;
        }, e =>
        {
            EngineLog.Error(e.Message);
            return false;
        });

    /// <summary>Stores a shared-state row the server sent; only a registered shared-state table is written.</summary>
    public bool SaveSharedState(string shared, string sharedId, string sharedData)
    {
        bool registered;
        // Another thread may be registering a table, so the list is read under the lock;
        // SaveServerRow then takes the lock anew for its own steps.
        lock (_dbAccessLock)
        {
            registered = _listStateTables.Contains(shared);
        }

        // Here registration decides, not the ending of the name. The sync column is not written,
        // so an existing row keeps its flag.
        return SaveServerRow(shared, sharedId, sharedData, "GameDB - Skipping save of non existing shared state table: ", registered);
    }

    /// <summary>
    /// False stands for a failed statement as well as for an id without a row.
    /// </summary>
    public bool DeleteSharedState(ISharedData shared) =>
        RunOperation(() =>
        {
            var table = shared.GetTableName();
            return ExecuteQueryWithLockCheck("DELETE FROM " + SqlNames.Quote(table) + " WHERE " + SqlNames.Column(table, "_id") + " = @id",
                ("@id", shared.GetId())) > 0;
        }, e =>
        {
            EngineLog.Error(e.Message);
            return false;
        });

    public bool ClearSharedStateData<TSharedStateData>() where TSharedStateData : class, ISharedData, new()
    {
        var table = new TSharedStateData().GetTableName();
        return RunOperation(() =>
        {
            // The Try form separates a failed statement from an empty table: deleting 0 rows still
            // answers true.
            if (!TryExecuteQueryWithLockCheck("DELETE FROM " + SqlNames.Quote(table), out var deleted))
            {
                return false;
            }

            EngineLog.Log("Clear shared table \"" + table + "\" - " + deleted + " rows");
            return true;
        }, e =>
        {
            EngineLog.Log(e.Message);
            return false;
        });
    }

    // ---- sync bookkeeping ----

    public int SetSyncStatus(SyncStatus oldStatus, SyncStatus newStatus)
    {
        // Lives outside the body so that an error in a later step still reports the state rows
        // already changed. Shared rows are not counted: 3 state rows and 5 shared rows answer 3.
        var counted = 0;
        return RunOperation(() =>
        {
            if (!TryExecuteQueryWithLockCheck("UPDATE state SET state_sync=" + Number(newStatus) + " WHERE state_sync = " + Number(oldStatus),
                    out counted))
            {
                return 0;
            }

            // The loop walks a copy, so a change to the registered list during the loop cannot
            // break the enumeration.
            foreach (var table in _listStateTables.ToList())
            {
                if (!TryExecuteQueryWithLockCheck(FlagUpdate(table, oldStatus, newStatus), out _))
                {
                    // Tables before the failed one keep the new status and those after it the old
                    // one; the answer does not show this.
                    break;
                }
            }

            return counted;
        }, e =>
        {
            EngineLog.Exception(e);
            return counted;
        });
    }

    /// <summary>
    /// Collects state rows and shared rows. Both dictionaries are created here, so they are empty
    /// rather than null when nothing is waiting.
    /// </summary>
    public SyncUpdates GetOutdatedData()
    {
        var updates = new SyncUpdates
        {
            playerData = new Dictionary<string, string>(),
            listStateData = new Dictionary<string, List<string>>(),
        };
        CollectOutdated(updates.playerData, updates.listStateData);
        return updates;
    }

    /// <summary>
    /// Collects state rows alone into the caller's dictionary; without a second dictionary, shared
    /// rows are neither read nor marked and stay Outdated.
    /// </summary>
    public int GetOutdatedData(Dictionary<string, string> outdated) => CollectOutdated(outdated, null);

    /// <summary>Collects the Outdated rows and marks them InProgress, all under one lock and one connection; answers
    /// the number of state rows marked. An error ends the collection with what was gathered so far.</summary>
    private int CollectOutdated(Dictionary<string, string> playerData, Dictionary<string, List<string>>? listStateData)
    {
        var marked = 0;
        return RunOperation(() =>
        {
            var statement = "SELECT state_id, state_data FROM state WHERE state_sync=" + Number(SyncStatus.Outdated);
            var rows = Query(statement);
            foreach (var row in rows)
            {
                var id = Text(row[0]);
                // A null column raises here, before the UPDATE below, so no state row is marked
                // and all of them remain Outdated.
                var data = Text(row[1]);
                playerData[id] = data;
                DebugLog("GameDB Syncing state to server: id=" + id + " data=" + data);
            }

            DebugLog("GameDB GetOutdatedData (got " + rows.Count + "state records): " + statement);
            if (rows.Count > 0)
            {
                // Marks by flag, not by id. That fits the rows just read because the lock keeps
                // this store's other writers out between SELECT and UPDATE. If the update fails,
                // the rows are still handed out but stay Outdated, so a later collection picks
                // them up again.
                marked = ExecuteQueryWithLockCheck("UPDATE state SET state_sync=" + Number(SyncStatus.InProgress) +
                                                   " WHERE state_sync = " + Number(SyncStatus.Outdated));
            }

            if (listStateData is null)
            {
                return marked;
            }

            foreach (var table in _listStateTables.ToList())
            {
                var sync = SqlNames.Column(table, "_sync");
                var select = "SELECT " + SqlNames.Column(table, "_id") + ", " + SqlNames.Column(table, "_data") + " FROM " +
                             SqlNames.Quote(table) + " WHERE " + sync + "=" + Number(SyncStatus.Outdated);
                var shared = new List<string>();
                foreach (var row in Query(select))
                {
                    var data = Text(row[1]);
                    // The data text is kept without its id, which is why MarkUploadedRows has to
                    // find shared rows by their data.
                    shared.Add(data);
                    DebugLog("GameDB Syncing shared to server: id=" + row[0] + " data=" + data);
                }

                DebugLog("GameDB GetOutdatedData (got " + shared.Count + "shared records): " + select);
                if (shared.Count > 0)
                {
                    // Runs after the table's rows are all read, so an unreadable row leaves this
                    // table unmarked. The count is dropped, since the answer covers state rows
                    // only.
                    ExecuteQueryWithLockCheck(FlagUpdate(table, SyncStatus.Outdated, SyncStatus.InProgress));
                    listStateData[table] = shared;
                }
            }

            return marked;
        }, e =>
        {
            EngineLog.Exception(e);
            return marked;
        });
    }

    /// <summary>
    /// Stores a whole server answer or nothing of it. The batch writes through ExecuteDirect
    /// because the retrying routine reconnects after a failure, which would lose the open
    /// transaction and the writes made in it.
    /// </summary>
    public bool ApplySyncBatch(SyncBatch batch) =>
        RunOperation(() =>
        {
            // Disposing a transaction that was not committed rolls it back, so an exception in any
            // step below undoes the earlier ones.
            using var transaction = _dbcon!.BeginTransaction();
            // The command was created before the transaction began, and the provider refuses to
            // run a command that lacks its connection's open transaction. PrepareCommand replaces
            // text and parameters but leaves this setting, so it holds for each statement of the
            // batch.
            Command.Transaction = transaction;
            var tables = new Dictionary<string, bool>(StringComparer.Ordinal);
            // Remembers the answer per table, so 50 rows of one table cost one look-up. It queries
            // the open connection directly, because TableExists would start an operation of its
            // own and close it.
            bool Exists(string table) => tables.TryGetValue(table, out var known) ? known : tables[table] =
                Query("SELECT name FROM " + _sqliteSystemTable + " WHERE type = 'table' AND name = @name", ("@name", table)).Count > 0;

            foreach (var (table, id, data) in batch.Configs)
            {
                if (!Exists(table))
                {
                    EngineLog.Warning("GameDB - Skipping save of non existing config table: " + table);
                    continue;
                }

                UpsertDirect(table, id, data);
            }

            foreach (var (table, id, data) in batch.Shared)
            {
                if (!Exists(table))
                {
                    EngineLog.Warning("GameDB - Skipping save of non existing shared state table: " + table);
                    continue;
                }

                UpsertDirect(table, id, data);
            }

            foreach (var (stateId, data) in batch.States)
            {
                // State rows are updated, not inserted; an unknown state id is skipped with a
                // warning and does not undo the batch.
                if (ExecuteDirect("UPDATE state SET state_data = @data, state_sync = " + Number(SyncStatus.Updated) + " WHERE state_id = @id",
                        ("@data", data), ("@id", stateId)) == 0)
                {
                    EngineLog.Warning("GameDB - Skipping sync of a state without a row: " + stateId);
                }
            }

            foreach (var (key, value) in batch.SyncInfo)
            {
                // Written in the same transaction as the rows, so the sync keys cannot advance
                // without the data they came with. A key without a row is passed over without a
                // log line.
                ExecuteDirect("UPDATE sync_info SET sync_info_value = @value WHERE sync_info_key = @key", ("@value", value), ("@key", key));
            }

            transaction.Commit();
            Command.Transaction = null;
            return true;
        }, e =>
        {
            EngineLog.Error("GameDB - a server answer could not be stored and was rolled back: " + e.Message);
            return false;
        });

    /// <summary>
    /// The counterpart of UpdateElseInsert for use inside a transaction: no retries, and an error
    /// is raised to the caller so that the batch rolls back.
    /// </summary>
    private void UpsertDirect(string table, string id, string data)
    {
        var q = SqlNames.Quote(table);
        var idColumn = SqlNames.Column(table, "_id");
        var dataColumn = SqlNames.Column(table, "_data");
        if (ExecuteDirect("UPDATE " + q + " SET " + dataColumn + " = @data WHERE " + idColumn + " = @id", ("@data", data), ("@id", id)) == 0)
        {
            ExecuteDirect("INSERT INTO " + q + " (" + idColumn + ", " + dataColumn + ") VALUES (@id, @data)", ("@id", id), ("@data", data));
        }
    }

    /// <summary>
    /// Confirms an upload. The answer counts state and shared rows together; after an exception it
    /// is 0, though rows marked before it keep their new flag.
    /// </summary>
    public int MarkUploadedRows(SyncUpdates sent) =>
        RunOperation(() =>
        {
            var marked = 0;
            foreach (var (id, data) in sent.playerData ?? new Dictionary<string, string>())
            {
                // Flag and data must both still match what was sent. If "A" was sent and
                // UpdateState has since stored "B" as Outdated, nothing matches and "B" waits for
                // the next upload.
                marked += ExecuteQueryWithLockCheck("UPDATE state SET state_sync = " + Number(SyncStatus.Updated) + " WHERE state_id = @id AND state_sync = " +
                                                    Number(SyncStatus.InProgress) + " AND state_data = @data", ("@id", id), ("@data", data));
            }

            foreach (var (table, rows) in sent.listStateData ?? new Dictionary<string, List<string>>())
            {
                // The table name goes into the statement, so a name that is not registered is
                // passed over.
                if (!_listStateTables.Contains(table))
                {
                    continue;
                }

                var sync = SqlNames.Column(table, "_sync");
                foreach (var data in rows)
                {
                    // Two rows with equal data are both marked by the first statement, which
                    // counts 2; the second then finds no InProgress row and adds 0, so the total
                    // is still right.
                    marked += ExecuteQueryWithLockCheck("UPDATE " + SqlNames.Quote(table) + " SET " + sync + " = " + Number(SyncStatus.Updated) +
                                                        " WHERE " + sync + " = " + Number(SyncStatus.InProgress) + " AND " +
                                                        SqlNames.Column(table, "_data") + " = @data", ("@data", data));
                }
            }

            return marked;
        }, e =>
        {
            EngineLog.Exception(e);
            return 0;
        });

    // ---- sync keys ----

    public string LoadSyncInfo(string key)
    {
        const string statement = "SELECT sync_info_value FROM sync_info WHERE sync_info_key = @key";
        return RunOperation(() =>
        {
            DebugLog("GameDB Activating query: " + statement);
            var rows = Query(statement, ("@key", key));
            if (rows.Count == 0)
            {
                // A missing key, a null value and a failed read give the caller the same fallback;
                // the log shows which it was.
                EngineLog.Error("Missing key in sync_info table :" + key);
                return "";
            }

            var value = Text(rows[0][0]);
            if (key != SyncTokenKey)
            {
                DebugLog("GameDB Loaded sync info: \"" + key + "\"=\"" + value + "\"");
            }

            return value;
        }, e =>
        {
            EngineLog.Exception(e);
            return "";
        });
    }

    /// <summary>
    /// Tried once, without the retries of the other single-row writes. False also means that the
    /// key has no row, as keys are not added here.
    /// </summary>
    public bool SaveSyncInfo(string key, string value) =>
        RunOperation(() => ExecuteDirect("UPDATE sync_info SET sync_info_value = @value WHERE sync_info_key = @key",
            ("@value", value), ("@key", key)) > 0, e =>
        {
            EngineLog.Exception(e);
            return false;
        });

    // ---- table listing ----

    /// <summary>The tables whose names end exactly in the suffix (a plain text comparison: "_" is no wildcard).</summary>
    private List<string> ListTablesBySuffix(string suffix)
    {
        var names = new List<string>();
        return RunOperation(() =>
        {
            // Positions in substr start at 1. For "level_config" (12 characters) and "_config"
            // (7), it reads from 1 + 12 - 7 = 6, which gives "_config". The length test leaves out
            // a table whose whole name is the suffix.
            var rows = Query("SELECT tbl_name FROM " + _sqliteSystemTable + " WHERE type='table' AND length(tbl_name) > length(@suffix)" +
                             " AND substr(tbl_name, 1 + length(tbl_name) - length(@suffix)) = @suffix", ("@suffix", suffix));
            foreach (var row in rows)
            {
                try
                {
                    names.Add(Text(row[0]));
                }
                catch (Exception e)
                {
                    EngineLog.Log("Gamedb loading tables name failed by exception:\nException message: " + e.Message + "\nSkipped item: " + row[0]);
                }
            }

            return names;
        }, e =>
        {
            EngineLog.Exception(e);
            return names;
        });
    }

    /// <summary>Whether the file has a table of exactly that name.</summary>
    internal bool TableExists(string tableName) =>
        RunOperation(() => Query("SELECT name FROM " + _sqliteSystemTable + " WHERE type = 'table' AND name = @name",
            ("@name", tableName)).Any(r => r[0] is string), e =>
        {
            // A failed look-up counts as no such table, so SaveServerRow then warns and writes
            // nothing.
            EngineLog.Exception(e);
            return false;
        });
}
