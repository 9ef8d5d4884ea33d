using Norvane.Engine;

namespace Mirlix.Data;

/// <summary>The record operations of the store: the configuration tables, the state table and the shared-state
/// tables, each read into or written from its record type.</summary>
internal sealed class GameDBRows : GameDBPart
{
    internal GameDBRows(GameDBAccess access)
        : base(access)
    {
    }

    // ---- configuration tables ----

    public List<TConfigData> LoadConfig<TConfigData>() where TConfigData : class, IConfigData, new()
    {
        var table = new TConfigData().GetTableName();
        var statement = "SELECT " + SqlNames.Column(table, "_data") + " FROM " + SqlNames.Quote(table);
        var texts = RunOperation(() =>
        {
            var rows = Query(statement);
            var list = rows.Select(r => Text(r[0])).ToList();
            DebugLog("GameDB LoadConfig (got " + list.Count + " records): " + statement);
            return list;
        }, e =>
        {
            EngineLog.Exception(e);
            return new List<string>();
        });

        if (texts.Count == 0)
        {
            return new List<TConfigData>();
        }

        try
        {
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
        return ExecuteQueryWithLockCheck("INSERT INTO " + q + " (" + idColumn + ", " + dataColumn + ") VALUES (@id, @data)",
            ("@id", id), ("@data", data)) > 0;
    }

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
                throw new InvalidOperationException("GameDB - no state row with the id \"" + stateName + "\"");
            }

            var text = Text(rows[0][0]);
            if (text.Length == 0)
            {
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

    public bool UpdateState(string stateId, string data) => SaveState(stateId, data, SyncStatus.Outdated);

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
                var text = row[0] as string;
                try
                {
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

    public bool SyncSharedState(ISharedData shared) => SaveSharedRecord(shared, SyncStatus.Updated);

    private bool SaveSharedRecord(ISharedData shared, SyncStatus sync) =>
        SaveSharedRow(() => (shared.GetTableName(), shared.GetId(), RecordJson.ToJson(shared)), sync);

    /// <summary>Writes a shared row changed on the device as it was given (table, id, text), marked Outdated.</summary>
    public bool UpdateSharedRow(string table, string id, string data) => SaveSharedRow(() => (table, id, data), SyncStatus.Outdated);

    private bool SaveSharedRow(Func<(string Table, string Id, string Data)> row, SyncStatus sync) =>
        RunOperation(() =>
        {
            var (table, id, data) = row();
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
    public bool SaveSharedState(string shared, string sharedId, string sharedData, bool registered)
    {
        return SaveServerRow(shared, sharedId, sharedData, "GameDB - Skipping save of non existing shared state table: ", registered);
    }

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
}
