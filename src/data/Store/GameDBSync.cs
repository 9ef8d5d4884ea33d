using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Norvane.Engine;

namespace Mirlix.Data.Store;

/// <summary>The store's synchronisation bookkeeping: the registered shared-state tables, the sync flags of their rows
/// and of the state rows (what is Outdated, what is on its way, what the server has), a server answer stored in one
/// transaction, and the sync keys.</summary>
internal sealed class GameDBSync : GameDBPart
{
    private const string SyncTokenKey = "token";

    private readonly List<string> _listStateTables = new();

    // The tables left out of the synchronisation because they lack the columns it works on, each warned of once.
    private readonly HashSet<string> _leftOut = new(StringComparer.Ordinal);

    internal GameDBSync(GameDBAccess access)
        : base(access)
    {
    }

    /// <summary>The registered shared-state tables, in registration order.</summary>
    internal IReadOnlyList<string> SharedStateTables => _listStateTables;

    /// <summary>Whether the table is a registered shared-state table.</summary>
    internal bool IsRegistered(string table)
    {
        lock (_dbAccessLock)
        {
            return _listStateTables.Contains(table);
        }
    }

    /// <summary>Adds the tables found in the file to the registered ones (each once); a table without the columns
    /// of a shared-state table is left out, with one warning.</summary>
    internal void RegisterFound(IEnumerable<string> tables)
    {
        lock (_dbAccessLock)
        {
            foreach (var table in tables)
            {
                if (!_listStateTables.Contains(table) && HasSharedStateColumns(table))
                {
                    _listStateTables.Add(table);
                }
            }
        }
    }

    /// <summary>Whether the table has the id, data and sync columns every statement of the synchronisation works
    /// on; a table that lacks any (or does not exist) is left out, and said so once.</summary>
    private bool HasSharedStateColumns(string table)
    {
        if (_leftOut.Contains(table))
        {
            return false;
        }

        var columns = RunOperation<HashSet<string?>?>(() => ColumnsOf(table), e =>
            {
                EngineLog.Exception(e);
                return null;
            });
        if (columns is null)
        {
            return false;
        }

        var missing = new[] { "_id", "_data", "_sync" }.Select(suffix => table + suffix).Where(c => !columns.Contains(c)).ToList();
        if (missing.Count == 0)
        {
            return true;
        }

        _leftOut.Add(table);
        EngineLog.Warning("GameDB - the shared-state table " + table + " lacks the column" + (missing.Count > 1 ? "s " : " ") +
                          string.Join(", ", missing) + "; it is left out of the synchronisation");
        return false;
    }

    // ---- shared-state tables ----

    public bool RegisterAndInitSharedState(string tableName)
    {
        lock (_dbAccessLock)
        {
            if (_listStateTables.Contains(tableName) || !HasSharedStateColumns(tableName))
            {
                return false;
            }

            _listStateTables.Add(tableName);
            RunOperation(() => ExecuteQueryWithLockCheck(FlagUpdate(tableName, SyncStatus.InProgress, SyncStatus.Outdated)), e =>
            {
                EngineLog.Exception(e);
                return 0;
            });
            return true;
        }
    }

    private static string FlagUpdate(string table, SyncStatus from, SyncStatus to)
    {
        var sync = SqlNames.Column(table, "_sync");
        return "UPDATE " + SqlNames.Quote(table) + " SET " + sync + "=" + Number(to) + " WHERE " + sync + "=" + Number(from);
    }

    // ---- sync bookkeeping ----

    public int SetSyncStatus(SyncStatus oldStatus, SyncStatus newStatus)
    {
        var counted = 0;
        return RunOperation(() =>
        {
            if (!TryExecuteQueryWithLockCheck("UPDATE state SET state_sync=" + Number(newStatus) + " WHERE state_sync = " + Number(oldStatus),
                    out counted))
            {
                return 0;
            }

            foreach (var table in _listStateTables.ToList())
            {
                if (!TryExecuteQueryWithLockCheck(FlagUpdate(table, oldStatus, newStatus), out _))
                {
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
                var data = Text(row[1]);
                playerData[id] = data;
                DebugLog("GameDB Syncing state to server: id=" + id + " data=" + data);
            }

            DebugLog("GameDB GetOutdatedData (got " + rows.Count + "state records): " + statement);
            if (rows.Count > 0)
            {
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
                    shared.Add(data);
                    DebugLog("GameDB Syncing shared to server: id=" + row[0] + " data=" + data);
                }

                DebugLog("GameDB GetOutdatedData (got " + shared.Count + "shared records): " + select);
                if (shared.Count > 0)
                {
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

    /// <summary>The store's own tables, which no server row may name: the player's state records, the sync keys
    /// and the file's version.</summary>
    private static readonly string[] ReservedTables = { "state", "sync_info", "db_version" };

    /// <summary>Whether the table is a registered shared-state table (not one of the store's own).</summary>
    private bool IsSharedStateTable(string table) => !ReservedTables.Contains(table) && _listStateTables.Contains(table);

    /// <summary>Whether the table is a configuration table ("..._config"), not one of the store's own.</summary>
    private static bool IsConfigTable(string table) =>
        !ReservedTables.Contains(table) && table.EndsWith("_config", StringComparison.Ordinal);

    /// <summary>Stores a server answer in one transaction. The table names come from the answer: a configuration row
    /// is stored only into a configuration table of the file, a shared row only into a registered shared-state table,
    /// each with its id and data columns; any other row is skipped with a warning and the rest is stored.</summary>
    public bool ApplySyncBatch(SyncBatch batch) =>
        RunOperation(() =>
        {
            using var transaction = _access.Connection.BeginTransaction();
            Command.Transaction = transaction;
            var usable = new Dictionary<string, bool>(StringComparer.Ordinal);
            bool Usable(string table) => usable.TryGetValue(table, out var known) ? known : usable[table] = HasRowColumns(table);

            foreach (var (table, id, data) in batch.Configs)
            {
                if (!IsConfigTable(table) || !Usable(table))
                {
                    EngineLog.Warning("GameDB - Skipping save of non existing config table: " + table);
                    continue;
                }

                UpsertDirect(table, id, data);
            }

            foreach (var (table, id, data) in batch.Shared)
            {
                if (!IsSharedStateTable(table) || !Usable(table))
                {
                    EngineLog.Warning("GameDB - Skipping save of non existing shared state table: " + table);
                    continue;
                }

                UpsertDirect(table, id, data);
            }

            foreach (var (stateId, data) in batch.States)
            {
                if (ExecuteDirect("UPDATE state SET state_data = @data, state_sync = " + Number(SyncStatus.Updated) + " WHERE state_id = @id",
                        ("@data", data), ("@id", stateId)) > 0)
                {
                    continue;
                }

                if (_access.ShippedStates.ContainsKey(stateId))
                {
                    EngineLog.Warning("GameDB - the missing state row \"" + stateId + "\" is made again");
                    ExecuteDirect("INSERT INTO state (state_id, state_data, state_sync) VALUES (@id, @data, " + Number(SyncStatus.Updated) + ")",
                        ("@id", stateId), ("@data", data));
                }
                else
                {
                    EngineLog.Warning("GameDB - Skipping sync of a state without a row: " + stateId);
                }
            }

            foreach (var (key, value) in batch.SyncInfo)
            {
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

    /// <summary>Whether the file has the table with its id and data columns ("&lt;table&gt;_id", "&lt;table&gt;_data").</summary>
    private bool HasRowColumns(string table)
    {
        var columns = ColumnsOf(table);
        return columns.Contains(table + "_id") && columns.Contains(table + "_data");
    }

    /// <summary>The names of the table's columns (none for a table the file does not have).</summary>
    private HashSet<string?> ColumnsOf(string table) =>
        Query("SELECT name FROM pragma_table_info(@name)", ("@name", table)).Select(r => r[0] as string).ToHashSet();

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

    public int MarkUploadedRows(SyncUpdates sent) =>
        RunOperation(() =>
        {
            var marked = 0;
            foreach (var (id, data) in sent.playerData ?? new Dictionary<string, string>())
            {
                marked += ExecuteQueryWithLockCheck("UPDATE state SET state_sync = " + Number(SyncStatus.Updated) + " WHERE state_id = @id AND state_sync = " +
                                                    Number(SyncStatus.InProgress) + " AND state_data = @data", ("@id", id), ("@data", data));
            }

            foreach (var (table, rows) in sent.listStateData ?? new Dictionary<string, List<string>>())
            {
                if (!_listStateTables.Contains(table))
                {
                    continue;
                }

                var sync = SqlNames.Column(table, "_sync");
                foreach (var data in rows)
                {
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

    public bool SaveSyncInfo(string key, string value) =>
        RunOperation(() => ExecuteDirect("UPDATE sync_info SET sync_info_value = @value WHERE sync_info_key = @key",
            ("@value", value), ("@key", key)) > 0, e =>
        {
            EngineLog.Exception(e);
            return false;
        });
}
