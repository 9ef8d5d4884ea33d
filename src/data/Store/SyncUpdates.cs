using Mirlix.Data.Models;

namespace Mirlix.Data.Store;

/// <summary>The local changes to upload, filled by <see cref="IGameDB.GetOutdatedData()"/>.</summary>
public class SyncUpdates
{
    /// <summary>State name to the row's JSON text.</summary>
    public Dictionary<string, string>? playerData;

    /// <summary>Shared-state table name to the JSON texts of its collected rows.</summary>
    public Dictionary<string, List<string>>? listStateData;
}
