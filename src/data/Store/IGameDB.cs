using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;

namespace Mirlix.Data.Store;

/// <summary>The local database store: configuration tables, the single <c>state</c> table, the shared-state tables
/// and the <c>sync_info</c> key and value table, with a sync flag on every state and shared-state row. No operation
/// raises an error to its caller: each logs its own failure and answers a neutral result.</summary>
public interface IGameDB
{
    /// <summary>Closes whatever connection, command and reader are still open.</summary>
    void Terminate();

    /// <summary>Raised once when the player's saves start failing (a full disk, a data folder turned read-only),
    /// with the reason. Each failed change is kept and saved again before the next change is; once every kept change
    /// is saved, a later failure raises it again.</summary>
    event Action<string>? SavingFailed;

    /// <summary>Whether a change of the player's is kept that could not be saved yet.</summary>
    bool SavesFailing { get; }

    /// <summary>Raised at quit when changes of the player's still could not be saved (they are lost when the game
    /// closes), with the reason.</summary>
    event Action<string>? UnsavedAtQuit;

    /// <summary>Installs or upgrades the local file from the shipped one and prepares the store.</summary>
    void InitDB();

    /// <summary>Editor only: works on the shipped file in place, without copy or upgrade.</summary>
    void InitLocalDB();

    /// <summary>Adds a shared-state table to the synchronised tables and turns its InProgress rows into Outdated;
    /// false when the table was registered already, or lacks its id, data or sync column (it is left out, with one
    /// warning).</summary>
    bool RegisterAndInitSharedState(string tableName);

    /// <summary>The value of a sync key; the empty text when the key is missing or on error.</summary>
    string LoadSyncInfo(string key);

    /// <summary>Updates the value of an existing sync key; false when the key is missing.</summary>
    bool SaveSyncInfo(string key, string value);

    /// <summary>The state record named by the record type, or null when its row is unreadable or missing (a missing row
    /// of a state the shipped file has a row of answers the shipped row's record).</summary>
    TStateData? LoadState<TStateData>() where TStateData : class, IStateData, new();

    /// <summary>The state record, as <see cref="LoadState{TStateData}()"/>. A row whose value does not read as the
    /// record (not JSON, JSON null, a value of the wrong type, too deep, a blob) is kept as it is in a file beside the
    /// database, "game.db.&lt;state&gt;.unreadable-&lt;time&gt;" (one copy per distinct value, at most a few per
    /// state); <paramref name="keptAside"/> then tells the caller that it may write a new record over the row (so it
    /// also is for a row without a value, which holds nothing to keep). When the file cannot be written (a full disk)
    /// it is true all the same: the store refuses every save of the row, and keeps it as a failed save, until the
    /// copy is written. False when the row was read or missing. A missing row of a state the shipped file has a row
    /// of answers the shipped row's record; its row is made again at its first save.</summary>
    TStateData? LoadState<TStateData>(out bool keptAside) where TStateData : class, IStateData, new();

    /// <summary>Keeps the whole save, as it is now (the saves that could not be written yet written first), in a copy
    /// of the database beside it, "game.db.&lt;label&gt;-&lt;time&gt;", written to the disk before it answers, so that
    /// the save can be written over without losing it. Answers the copy's path; null (logged) when the copy could
    /// not be made, and then the save must not be written over.</summary>
    string? KeepSaveAside(string label);

    /// <summary>Marks every Updated state row Outdated so that the next synchronisation uploads all states.</summary>
    bool SetStateDataAsOutdated();

    /// <summary>Writes a state changed on the device, marked Outdated; false when the state has no row (and the
    /// shipped file none either, whose row would be made again).</summary>
    bool UpdateState(string stateId, string data);

    /// <summary>Writes a state received from the server, marked Updated, when it reads as the state's record (else the
    /// local row is kept, with a warning); false when it was not written.</summary>
    bool SyncState(string stateId, string data);

    /// <summary>Every row of the record type's configuration table; a row that is not a JSON object (such as
    /// <c>null</c>) is skipped with a warning; empty when a row does not map.</summary>
    List<TConfigData> LoadConfig<TConfigData>() where TConfigData : class, IConfigData, new();

    /// <summary>Stores one configuration row received from the server (update, else insert); false when the table
    /// does not exist.</summary>
    bool SaveConfig(string configTable, string configId, string configData);

    /// <summary>Every row of the record type's shared-state table that maps; rows that do not map are skipped.</summary>
    List<TSharedStateData> LoadSharedState<TSharedStateData>() where TSharedStateData : class, ISharedData, new();

    /// <summary>Writes a shared record changed on the device, marked Outdated (update, else insert).</summary>
    bool UpdateSharedState(ISharedData shared);

    /// <summary>Writes a shared record received from the server, marked Updated (update, else insert).</summary>
    bool SyncSharedState(ISharedData shared);

    /// <summary>Stores one shared row received from the server as text; the sync flag is left alone (a new row gets
    /// the column's default). False when the table does not exist.</summary>
    bool SaveSharedState(string shared, string sharedId, string sharedData);

    /// <summary>Turns every flag of one value into another in the state table and the registered tables; answers the
    /// number of state rows changed.</summary>
    int SetSyncStatus(SyncStatus oldStatus, SyncStatus newStatus);

    /// <summary>Collects the Outdated state and shared rows for upload and marks them InProgress.</summary>
    SyncUpdates GetOutdatedData();

    /// <summary>The state part of <see cref="GetOutdatedData()"/>, added to the caller's map; answers the number of
    /// rows marked InProgress.</summary>
    int GetOutdatedData(Dictionary<string, string> outdated);

    /// <summary>Stores a server answer in one transaction: configuration, shared and state rows, then the sync keys.
    /// Configuration rows go only into configuration tables and shared rows only into registered shared-state tables;
    /// other rows, states that do not read as their records (left out of <paramref name="batch"/>) and states the file
    /// and the shipped file lack, are skipped with a warning. False (nothing kept) on a failure.</summary>
    bool ApplySyncBatch(SyncBatch batch);

    /// <summary>After a successful upload: the InProgress rows whose data still equals what was sent become
    /// Updated; rows changed since keep their flag. Answers the number of rows marked.</summary>
    int MarkUploadedRows(SyncUpdates sent);

    /// <summary>Deletes the record's row; true when a row went.</summary>
    bool DeleteSharedState(ISharedData shared);

    /// <summary>Deletes every row of the record type's shared-state table.</summary>
    bool ClearSharedStateData<TSharedStateData>() where TSharedStateData : class, ISharedData, new();

    /// <summary>The names of the tables whose names end in "_config".</summary>
    List<string> GetAllConfigTableNames();
}
