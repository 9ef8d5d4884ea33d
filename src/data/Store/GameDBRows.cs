using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Foundation.Text;
using Norvane.Engine;

namespace Mirlix.Data.Store;

/// <summary>The record operations of the store: the configuration tables, the state table and the shared-state
/// tables, each read into or written from its record type.</summary>
internal sealed class GameDBRows : GameDBPart
{
    /// <summary>The most copies of one state's unreadable rows kept beside the database.</summary>
    internal const int MaxUnreadableCopies = 5;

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
            var list = new List<string>(rows.Count);
            foreach (var row in rows)
            {
                // A row that is not a JSON object (null, a number, a list, no text) holds no record: it is skipped,
                // so one such row neither stops the table loading nor hands a null record to the model.
                if (row[0] is string text && text.AsSpan().TrimStart().StartsWith("{"))
                {
                    list.Add(text);
                }
                else
                {
                    EngineLog.Warning("GameDB - skipped a row of " + table + " that is not a JSON object: " +
                                      (row[0] is string shown ? shown.SSubstring(80) : "(no text)"));
                }
            }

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

    public TStateData? LoadState<TStateData>(out UnreadableRow unreadable) where TStateData : class, IStateData, new()
    {
        unreadable = UnreadableRow.None;
        var stateName = new TStateData().GetStateName();
        const string statement = "SELECT state_data FROM state WHERE state_id = @id";
        var (read, found, value) = RunOperation<(bool, bool, object?)>(() =>
        {
            DebugLog("GameDB Activating query: " + statement);
            var rows = Query(statement, ("@id", stateName));
            return rows.Count == 0 ? (true, false, null) : (true, true, rows[0][0]);
        }, e =>
        {
            EngineLog.Exception(e);
            EngineLog.Error("GameDB failed loading state: " + stateName);
            return (false, false, null);
        });
        if (!read)
        {
            return null;
        }

        if (!found)
        {
            return FromShippedRow<TStateData>(stateName);
        }

        string reason;
        if (value is null)
        {
            reason = "the row holds no value";
        }
        else if (value is string text)
        {
            try
            {
                var record = RecordJson.FromJson<TStateData>(text.Length == 0 ? "{}" : text);
                if (record is not null)
                {
                    return record;
                }

                reason = "the row holds null";
            }
            catch (Exception e)
            {
                reason = e.Message;
            }
        }
        else
        {
            reason = "the row holds " + value.GetType().Name + " rather than a text";
        }

        EngineLog.Error("GameDB - the state row \"" + stateName + "\" does not read as its record: " + reason);
        EngineLog.Error("GameDB failed loading state: " + stateName);

        // A row without a value holds nothing to keep.
        unreadable = value is null || KeepUnreadableStateAside(stateName, value, out _) ? UnreadableRow.KeptAside : UnreadableRow.NotKept;
        return null;
    }

    /// <summary>The record of a state whose row the player's file lacks: the shipped row's, when the shipped file has
    /// one (the row is made again at the first save); none otherwise.</summary>
    private TStateData? FromShippedRow<TStateData>(string stateName) where TStateData : class, IStateData, new()
    {
        if (_access.ShippedStates.TryGetValue(stateName, out var shipped))
        {
            try
            {
                if (RecordJson.FromJson<TStateData>(string.IsNullOrEmpty(shipped) ? "{}" : shipped) is { } record)
                {
                    EngineLog.Warning("GameDB - the state row \"" + stateName + "\" is missing; the state starts from its shipped row, " +
                                      "and its row is made again when it is saved");
                    return record;
                }
            }
            catch (Exception e)
            {
                EngineLog.Error("GameDB - the shipped row of the state \"" + stateName + "\" does not read as its record: " + e.Message);
            }
        }

        EngineLog.Error("GameDB - no state row with the id \"" + stateName + "\"");
        EngineLog.Error("GameDB failed loading state: " + stateName);
        return null;
    }

    /// <summary>Keeps the value of a state row that did not read aside, as <see cref="LoadState{TStateData}"/> does,
    /// now: for a row whose copy could not be written then. True when it is kept (or holds nothing to keep); false,
    /// with the failure counted as a refused write, when the copy still cannot be written.</summary>
    public bool KeepRowAside(string stateName)
    {
        var (read, value) = RunOperation<(bool, object?)>(() =>
        {
            var rows = Query("SELECT state_data FROM state WHERE state_id = @id", ("@id", stateName));
            return (true, rows.Count == 0 ? null : rows[0][0]);
        }, e =>
        {
            EngineLog.Exception(e);
            return (false, null);
        });
        if (!read)
        {
            return false;
        }

        if (value is null || KeepUnreadableStateAside(stateName, value, out var error))
        {
            return true;
        }

        _access.NoteFailure("the unreadable state \"" + stateName + "\" could not be kept aside: " + error);
        return false;
    }

    /// <summary>Writes the value of an unreadable state row, exactly as stored, into a file of its own beside the
    /// database ("game.db.&lt;state&gt;.unreadable-&lt;time&gt;"), so that the row can be written over without losing
    /// what it held. A value kept already (the same bytes) is not written again; of one state at most
    /// <see cref="MaxUnreadableCopies"/> copies are kept: the oldest stay (the first is most likely the player's own
    /// record), the newest gives way to the next. False (and nothing left behind) when the file could not be
    /// written.</summary>
    private bool KeepUnreadableStateAside(string stateName, object value, out string error)
    {
        error = "";
        var bytes = value as byte[] ?? System.Text.Encoding.UTF8.GetBytes(Text(value));
        var name = FileNamePart(stateName);
        var folder = Path.GetDirectoryName(_access.FilePath) ?? ".";
        var label = name + ".unreadable-";
        var kept = KeptCopies(folder, Path.GetFileName(_access.FilePath) + "." + label);
        if (kept.FirstOrDefault(copy => HoldsBytes(copy, bytes)) is { } same)
        {
            EngineLog.Log("GameDB - the unreadable state \"" + stateName + "\" is kept already as " + same);
            return true;
        }

        var path = _access.NewSidePath(label);
        var created = false;
        try
        {
            using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
            {
                created = true;
                if (_access.SideFileFault?.Invoke() is { } fault)
                {
                    throw fault;
                }

                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }

            EngineLog.Error("GameDB - the unreadable state \"" + stateName + "\" is kept as " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            EngineLog.Error("GameDB - the unreadable state \"" + stateName + "\" could not be kept aside (" + e.Message +
                            "); its row is left as it is");
            try
            {
                if (created)
                {
                    File.Delete(path);
                }
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }

            return false;
        }

        // The new copy is written: the newest of the ones before gives way when the state has its most.
        foreach (var extra in kept.Skip(MaxUnreadableCopies - 1))
        {
            try
            {
                File.Delete(extra);
                EngineLog.Log("GameDB - the state \"" + stateName + "\" has " + MaxUnreadableCopies +
                              " unreadable copies kept; the newest before, " + extra + ", gives way to " + path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning("GameDB - an unreadable copy could not be removed: " + e.Message);
            }
        }

        return true;
    }

    /// <summary>Copies the whole file, as it is now, into a file of its own beside it ("game.db.&lt;label&gt;-&lt;time&gt;"),
    /// written to the disk before it answers, as an unreadable row is kept: so that the player's save can be written
    /// over without losing it. Answers the copy's path; null (logged, nothing left behind) when it could not be
    /// written, and the save must then not be written over.</summary>
    public string? KeepSaveAside(string label)
    {
        var path = _access.NewSidePath(FileNamePart(label) + "-");
        var written = RunOperation(() =>
        {
            if (_access.SideFileFault?.Invoke() is { } fault)
            {
                throw fault;
            }

            ExecuteDirect("VACUUM INTO @path", ("@path", path));
            using (var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite))
            {
                file.Flush(flushToDisk: true);
            }

            return true;
        }, e =>
        {
            EngineLog.Error("GameDB - the save could not be kept aside as " + path + ": " + e.Message);
            return false;
        });
        if (written)
        {
            return path;
        }

        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("GameDB - a part of the copy " + path + " could not be removed: " + e.Message);
        }

        return null;
    }

    /// <summary>A text as a part of a file name: what is not a letter, a digit, '_' or '-' becomes '_'.</summary>
    private static string FileNamePart(string text) =>
        new(text.Select(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' ? c : '_').ToArray());

    /// <summary>The copies kept of one state's unreadable rows, oldest first.</summary>
    private static List<string> KeptCopies(string folder, string prefix)
    {
        try
        {
            return Directory.GetFiles(folder, prefix + "*").OrderBy(File.GetLastWriteTimeUtc).ThenBy(f => f.Length)
                .ThenBy(f => f, StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static bool HoldsBytes(string path, byte[] bytes)
    {
        try
        {
            return new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public bool UpdateState(string stateId, string data) => SaveState(stateId, data, SyncStatus.Outdated);

    public bool SyncState(string stateId, string data) => SaveState(stateId, data, SyncStatus.Updated);

    /// <summary>Updates the state's row; a state without a row is stored only when the shipped file has its row (the
    /// row is made again), any other is never stored.</summary>
    private bool SaveState(string stateId, string data, SyncStatus sync) =>
        RunOperation(() =>
        {
            if (!TryExecuteQueryWithLockCheck("UPDATE state SET state_data = @data, state_sync = " + Number(sync) + " WHERE state_id = @id",
                    out var changed, ("@data", data), ("@id", stateId)))
            {
                return false;
            }

            if (changed > 0 || !_access.ShippedStates.ContainsKey(stateId))
            {
                return changed > 0;
            }

            EngineLog.Warning("GameDB - the missing state row \"" + stateId + "\" is made again");
            return ExecuteQueryWithLockCheck("INSERT INTO state (state_id, state_data, state_sync) VALUES (@id, @data, " + Number(sync) + ")",
                ("@id", stateId), ("@data", data)) > 0;
        }, e =>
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

/// <summary>What became of a state row that did not read as its record.</summary>
internal enum UnreadableRow
{
    /// <summary>The row read (or is missing, or could not be looked at).</summary>
    None,

    /// <summary>Its value is kept in a file beside the database (or it held none): the row may be written over.</summary>
    KeptAside,

    /// <summary>Its value could not be written into a file: the row must not be written over until it is.</summary>
    NotKept,
}
