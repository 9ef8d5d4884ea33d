using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Foundation.Documents;
using Norvane.Engine;

namespace Mirlix.Data.Store;

/// <summary>The local SQLite store of persistent game data. The store creates no table: the schema and the first
/// rows come from the database file shipped in the streaming assets, which start-up installs into the persistent
/// folder on first run and merges into the local file when a newer one ships, carrying the player's state rows
/// over. Every operation opens and closes its own connection under one re-entrant lock.
/// The work is shared by collaborators by job: <see cref="GameDBInstaller"/> (install and upgrade),
/// <see cref="GameDBAccess"/> (connections, the lock, the write routine), <see cref="GameDBRows"/> (the record
/// operations), <see cref="GameDBRawRows"/> (rows without a record type) and <see cref="GameDBSync"/> (the sync
/// bookkeeping).</summary>
public class GameDB : IGameDB
{
    private readonly GameDBAccess _access = new();
    private readonly GameDBInstaller _installer;
    private readonly GameDBRows _rows;
    private readonly GameDBRawRows _rawRows;
    private readonly GameDBSync _sync;
    private readonly GameDBSaves _saves;

    // The states whose row did not read and could not be kept aside: the row is not written over until its copy is
    // written (every save of it is refused and kept until then).
    private readonly HashSet<string> _unkept = new(StringComparer.Ordinal);

    /// <param name="databaseSettings">Answers the "database" section of the local configuration (keys
    /// "forceReset" and "debugQueries"); read once by start-up. Absent: no section.</param>
    public GameDB(Func<DataElement?>? databaseSettings = null)
    {
        _installer = new GameDBInstaller(_access, databaseSettings ?? (() => null));
        _rows = new GameDBRows(_access);
        _rawRows = new GameDBRawRows(_access);
        _sync = new GameDBSync(_access);
        _saves = new GameDBSaves(_access);
    }

    /// <summary>Raised once when the player's saves start failing (a full disk, a data folder turned read-only),
    /// with the reason; the failed changes are saved again at the next change. Raised again only after saving has
    /// worked since.</summary>
    public event Action<string>? SavingFailed
    {
        add => _saves.SavingFailed += value;
        remove => _saves.SavingFailed -= value;
    }

    /// <summary>Whether a change of the player's is kept that could not be saved yet.</summary>
    public bool SavesFailing => _saves.Failing;

    /// <summary>Raised at quit (<see cref="WriteKeptSavesAtQuit"/>) when changes of the player's still could not be
    /// saved, with the reason: they are lost when the game closes.</summary>
    public event Action<string>? UnsavedAtQuit;

    /// <summary>A fault the writing of a file beside the database meets instead of the disk (tests: a full disk
    /// while an unreadable state row is kept aside).</summary>
    internal Func<Exception?>? SideFileFault
    {
        get => _access.SideFileFault;
        set => _access.SideFileFault = value;
    }

    /// <summary>A fault every write meets instead of the file (tests: a full disk, a read-only folder).</summary>
    internal Func<Exception?>? WriteFault
    {
        get => _access.WriteFault;
        set => _access.WriteFault = value;
    }

    /// <summary>Called after each step of the repair of a damaged file with the step's name (tests: a kill there).</summary>
    internal Action<string>? RepairStep
    {
        get => _installer.RepairStep;
        set => _installer.RepairStep = value;
    }

    /// <summary>Folder of the local file.</summary>
    public string DbFolder => _installer.DbFolder;

    /// <summary>Full path of the local file.</summary>
    public string DbPath => _installer.DbPath;

    /// <summary>Full path from which the shipped file is read.</summary>
    public string DbStreamingAsset => _installer.DbStreamingAsset;

    /// <summary>Query logging, set from the configuration key "debugQueries" at start-up.</summary>
    public bool DebugQueries => _access.DebugQueries;

    /// <summary>The registered shared-state tables, in registration order.</summary>
    public IReadOnlyList<string> SharedStateTables => _sync.SharedStateTables;

    /// <summary>Copies a file of the streaming assets (relative path, destination path) and answers whether it
    /// did; used on Android, where the shipped file must be copied out before SQLite can open it.</summary>
    public Func<string, string, bool> StreamingAssetCopier
    {
        get => _installer.StreamingAssetCopier;
        set => _installer.StreamingAssetCopier = value;
    }

    /// <summary>How long one statement waits on a database file that another connection holds busy before it
    /// fails with the busy result, in whole seconds (at least 1). A failed write is tried three times.</summary>
    public int BusyTimeoutSeconds
    {
        get => _access.BusyTimeoutSeconds;
        set => _access.BusyTimeoutSeconds = value;
    }

    /// <summary>False: a statement on a busy file fails at once, without the wait of <see cref="BusyTimeoutSeconds"/>
    /// (tests set it before the store opens its file).</summary>
    internal bool WaitsOnBusyFile
    {
        get => _access.WaitsOnBusyFile;
        set => _access.WaitsOnBusyFile = value;
    }

    /// <summary>The connection string of the store's operations; empty until start-up sets it.</summary>
    public string ConnectionString => _access.ConnectionString;

    /// <summary>Called after a failed write attempt with the attempt number, before the next attempt reconnects.</summary>
    internal Action<int>? AfterFailedWriteAttempt
    {
        get => _access.AfterFailedWriteAttempt;
        set => _access.AfterFailedWriteAttempt = value;
    }

    public void Terminate()
    {
        EngineLog.Log("GameDB.Terminate()");
        lock (_access.Lock)
        {
            _access.DisconnectDB();
            GameDBAccess.ReleasePooledConnections();
        }
    }

    public void InitDB()
    {
        _installer.Install();
        PrepareStore();
    }

    public void InitLocalDB()
    {
        _installer.UseShippedFileInPlace();
        PrepareStore();
    }

    /// <summary>Editor maintenance: raises the version of the file the store works on by one.</summary>
    public void IncrementLocalDBVersion() => _installer.IncrementLocalDBVersion();

    /// <summary>Downloading a default database is not supported; always raises.</summary>
    public void DownloadDefaultDB() => GameDBInstaller.DownloadDefaultDB();

    /// <summary>The version of a database file: the integer in the first row of <c>db_version</c>; 0 when the file
    /// cannot be read (no file, no table, no row, not a database).</summary>
    public int CheckDBVersion(string path) => _installer.CheckDBVersion(path);

    public List<TConfigData> LoadConfig<TConfigData>() where TConfigData : class, IConfigData, new() => _rows.LoadConfig<TConfigData>();

    /// <summary>Stores a configuration row the server sent; only a configuration table (named "..._config") of the
    /// file is written, so a download cannot reach the player's state.</summary>
    public bool SaveConfig(string configTable, string configId, string configData) => _rows.SaveConfig(configTable, configId, configData);

    public List<string> GetAllConfigTableNames() => _rows.GetAllConfigTableNames();

    public TStateData? LoadState<TStateData>() where TStateData : class, IStateData, new() => LoadState<TStateData>(out _);

    public TStateData? LoadState<TStateData>(out bool keptAside) where TStateData : class, IStateData, new()
    {
        var record = _rows.LoadState<TStateData>(out var unreadable);
        keptAside = unreadable != UnreadableRow.None;
        if (unreadable == UnreadableRow.NotKept)
        {
            lock (_access.Lock)
            {
                _unkept.Add(new TStateData().GetStateName());
            }
        }

        return record;
    }

    public bool UpdateState(string stateId, string data) =>
        _saves.Save(StateRow(stateId), () => KeepAsideIfDue(stateId) && _rows.UpdateState(stateId, data));

    /// <summary>Writes a state the server sent, when it reads as the state's record (else the local row is kept, with
    /// a warning).</summary>
    public bool SyncState(string stateId, string data)
    {
        if (!StateRecords.ReadsAsRecord(stateId, data) || !KeepAsideIfDue(stateId))
        {
            return false;
        }

        // The server's record replaces the state: a change of it kept from a failed save is not written over it.
        var synced = _rows.SyncState(stateId, data);
        if (synced)
        {
            _saves.Forget(StateRow(stateId));
        }

        return synced;
    }

    public bool SetStateDataAsOutdated() => _rows.SetStateDataAsOutdated();

    public string? KeepSaveAside(string label)
    {
        lock (_access.Lock)
        {
            if (_saves.Failing && !_saves.WriteKept())
            {
                EngineLog.Error("GameDB - the save is not kept aside: " + _saves.KeptRows.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                                " changes of it could not be written yet (" + _access.LastError + ")");
                return null;
            }

            return _rows.KeepSaveAside(label);
        }
    }

    public bool RegisterAndInitSharedState(string tableName) => _sync.RegisterAndInitSharedState(tableName);

    public List<TSharedStateData> LoadSharedState<TSharedStateData>() where TSharedStateData : class, ISharedData, new() =>
        _rows.LoadSharedState<TSharedStateData>();

    public bool UpdateSharedState(ISharedData shared)
    {
        // The row as it is now: the record may change again before a kept save of it is written.
        string table, id, data;
        try
        {
            (table, id, data) = (shared.GetTableName(), shared.GetId(), RecordJson.ToJson(shared));
        }
        catch (Exception e)
        {
            EngineLog.Error(e.Message);
            return false;
        }

        return _saves.Save(SharedRow(table, id), () => _rows.UpdateSharedRow(table, id, data));
    }

    public bool SyncSharedState(ISharedData shared)
    {
        var synced = _rows.SyncSharedState(shared);
        if (synced)
        {
            _saves.Forget(SharedRow(shared.GetTableName(), shared.GetId()));
        }

        return synced;
    }

    /// <summary>Stores a shared-state row the server sent; only a registered shared-state table is written.</summary>
    public bool SaveSharedState(string shared, string sharedId, string sharedData) =>
        _rows.SaveSharedState(shared, sharedId, sharedData, _sync.IsRegistered(shared));

    /// <summary>Deletes the record's row; a kept save of it is dropped, so it never comes back.</summary>
    public bool DeleteSharedState(ISharedData shared)
    {
        _saves.Forget(SharedRow(shared.GetTableName(), shared.GetId()));
        return _rows.DeleteSharedState(shared);
    }

    /// <summary>Deletes every row of the table, and every kept save of its rows.</summary>
    public bool ClearSharedStateData<TSharedStateData>() where TSharedStateData : class, ISharedData, new()
    {
        _saves.ForgetAll(SharedRow(new TSharedStateData().GetTableName(), ""));
        return _rows.ClearSharedStateData<TSharedStateData>();
    }

    public int SetSyncStatus(SyncStatus oldStatus, SyncStatus newStatus) => _sync.SetSyncStatus(oldStatus, newStatus);

    public SyncUpdates GetOutdatedData() => _sync.GetOutdatedData();

    public int GetOutdatedData(Dictionary<string, string> outdated) => _sync.GetOutdatedData(outdated);

    /// <summary>Stores a server answer; the rows it wrote drop the kept saves of theirs (the server's rows replace
    /// them).</summary>
    public bool ApplySyncBatch(SyncBatch batch)
    {
        // A state the server sent that does not read as its record is left out: the local row is kept.
        batch.States.RemoveAll(state => !StateRecords.ReadsAsRecord(state.StateId, state.Data) || !KeepAsideIfDue(state.StateId));
        var applied = _sync.ApplySyncBatch(batch);
        if (applied)
        {
            foreach (var (stateId, _) in batch.States)
            {
                _saves.Forget(StateRow(stateId));
            }

            foreach (var (table, id, _) in batch.Shared)
            {
                _saves.Forget(SharedRow(table, id));
            }
        }

        return applied;
    }

    public int MarkUploadedRows(SyncUpdates sent) => _sync.MarkUploadedRows(sent);

    public string LoadSyncInfo(string key) => _sync.LoadSyncInfo(key);

    public bool SaveSyncInfo(string key, string value) => _sync.SaveSyncInfo(key, value);

    /// <summary>Every row of the state table as raw rows; a database error answers the rows read so far.</summary>
    public List<StateRawData> LoadStateRawData() => _rawRows.LoadStateRawData();

    /// <summary>Writes a raw row over the row it was read as (its <see cref="StateRawData.OriginalId"/>), renaming it
    /// when its id changed; inserts it when no such row exists. False when the table does not exist.</summary>
    public bool SaveStateRawData(string stateTable, StateRawData stateRawData) => _rawRows.SaveStateRawData(stateTable, stateRawData);

    /// <summary>Editor only: deletes a raw row, as <see cref="DeleteConfig"/> does.</summary>
    public bool DeleteStateRawData(string stateTable, string stateId) => _rawRows.DeleteConfig(stateTable, stateId);

    /// <summary>Editor only: deletes every row of the table, as <see cref="DeleteAllConfigs"/> does.</summary>
    public bool DeleteAllStateRawDatas(string stateTable) => _rawRows.DeleteAllConfigs(stateTable);

    /// <summary>Editor only: deletes the rows with the id; true when a row went.</summary>
    public bool DeleteConfig(string configTable, string configId) => _rawRows.DeleteConfig(configTable, configId);

    /// <summary>Editor only: deletes every row of the table; true when a row went.</summary>
    public bool DeleteAllConfigs(string configTable) => _rawRows.DeleteAllConfigs(configTable);

    /// <summary>Writes the kept saves again now (the data folder may take them again); true when none is left.</summary>
    public bool WriteKeptSaves() => _saves.WriteKept();

    /// <summary>At quit: writes the kept saves a last time; what still fails is logged and raised through
    /// <see cref="UnsavedAtQuit"/>, since it is lost when the game closes.</summary>
    public void WriteKeptSavesAtQuit()
    {
        if (!_saves.Failing || _saves.WriteKept())
        {
            return;
        }

        var rows = _saves.KeptRows;
        var reason = _access.LastError;
        EngineLog.Error("GameDB - " + rows.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                        " changes could not be saved before the game closed (" + reason + "): " + string.Join(", ", rows));
        UnsavedAtQuit?.Invoke(reason);
    }

    /// <summary>Whether a row of the state may be written over: true unless it did not read and its copy could not be
    /// written; then the copy is tried again first (a failure counts as a refused write).</summary>
    private bool KeepAsideIfDue(string stateId)
    {
        lock (_access.Lock)
        {
            if (!_unkept.Contains(stateId))
            {
                return true;
            }

            if (!_rows.KeepRowAside(stateId))
            {
                return false;
            }

            _unkept.Remove(stateId);
            return true;
        }
    }

    // The names of the rows whose failed saves are kept.
    private static string StateRow(string stateId) => "state/" + stateId;

    private static string SharedRow(string table, string id) => "shared/" + table + "/" + id;

    /// <summary>Writes the parts of an error, one line each.</summary>
    public static void PrintException(Exception e)
    {
        EngineLog.Log("Caught exception: " + e.GetType());
        EngineLog.Log("Message: " + e.Message);
        EngineLog.Log("InnerException: " + e.InnerException);
        EngineLog.Log("Source: " + e.Source);
        EngineLog.Log("Data: " + e.Data);
        EngineLog.Log("StackTrace: " + e.StackTrace);
    }

    /// <summary>The preparation shared by both start-ups: the connection string, the registered shared-state tables,
    /// and every InProgress flag back to Outdated, so a record whose upload never got its answer is sent again.</summary>
    private void PrepareStore()
    {
        _access.UseFile(_installer.DbPath);
        EngineLog.Log("GameDB connection string: " + _access.ConnectionString);
        _access.ShippedStates = _installer.ReadShippedStateRows();
        _sync.RegisterFound(_access.ListTablesBySuffix("_state"));
        _sync.SetSyncStatus(SyncStatus.InProgress, SyncStatus.Outdated);
    }
}
