using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;

namespace Mirlix.Data.Store;

/// <summary>
/// What one server answer brings, stored by <see cref="IGameDB.ApplySyncBatch"/> in one transaction: the rows
/// first, the sync keys (the update markers) last, so a failure keeps neither and the next request asks again.
/// </summary>
public class SyncBatch
{
    /// <summary>Configuration rows: table, id, JSON text.</summary>
    public List<(string Table, string Id, string Data)> Configs { get; } = new();

    /// <summary>Shared-state rows: table, id, JSON text (the sync flag of an existing row is kept).</summary>
    public List<(string Table, string Id, string Data)> Shared { get; } = new();

    /// <summary>State records, written as Updated.</summary>
    public List<(string StateId, string Data)> States { get; } = new();

    /// <summary>Sync keys and their values, written after every row.</summary>
    public List<(string Key, string Value)> SyncInfo { get; } = new();
}
