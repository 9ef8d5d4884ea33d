using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;

namespace Mirlix.Data.Store;

/// <summary>One row of the state table without a record type: the state name, the row's JSON text and its flag.</summary>
public class StateRawData
{
    public const string TableName = "state";

    /// <summary>The state name (<c>state_id</c>).</summary>
    public string ID;

    /// <summary>The row's JSON text (<c>state_data</c>).</summary>
    public string RawData = "{}";

    /// <summary>The row's flag (<c>state_sync</c>).</summary>
    public SyncStatus Sync = SyncStatus.Updated;

    /// <summary>The id under which the row was read; finds the row again when <see cref="ID"/> has changed.</summary>
    public string OriginalId;

    public StateRawData()
        : this("")
    {
    }

    public StateRawData(string id)
    {
        ID = id;
        OriginalId = id;
    }

    public string GetTableName() => TableName;

    /// <summary>A row with the same id, text and flag, found again under the copied id.</summary>
    public StateRawData Clone() => new(ID) { RawData = RawData, Sync = Sync };

    public override string ToString() => "[StateRawData: ID=" + ID + ", Sync=" + Sync + ", RawData=" + RawData + "]";
}
