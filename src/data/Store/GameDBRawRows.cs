using System.Globalization;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Norvane.Engine;

namespace Mirlix.Data.Store;

/// <summary>Row operations without a record type, and the editor's maintenance of configuration tables.</summary>
internal sealed class GameDBRawRows : GameDBPart
{
    internal GameDBRawRows(GameDBAccess access)
        : base(access)
    {
    }

    /// <summary>Every row of the state table as raw rows; a database error answers the rows read so far.</summary>
    public List<StateRawData> LoadStateRawData()
    {
        var table = new StateRawData().GetTableName();
        var statement = string.Format(CultureInfo.InvariantCulture, "SELECT {0}, {1}, {2} FROM {3}",
            SqlNames.Column(table, "_id"), SqlNames.Column(table, "_data"), SqlNames.Column(table, "_sync"), SqlNames.Quote(table));
        var rows = new List<StateRawData>();
        return RunOperation(() =>
        {
            foreach (var row in Query(statement))
            {
                rows.Add(new StateRawData(Text(row[0]))
                {
                    RawData = row[1] as string ?? "",
                    Sync = row[2] is long n && n is >= int.MinValue and <= int.MaxValue ? (SyncStatus)(int)n : SyncStatus.Updated,
                });
            }

            DebugLog("GameDB LoadConfig (got " + rows.Count + " records): " + statement);
            return rows;
        }, e =>
        {
            EngineLog.Exception(e);
            return rows;
        });
    }

    /// <summary>Writes a raw row over the row it was read as (its <see cref="StateRawData.OriginalId"/>), renaming it
    /// when its id changed; inserts it when no such row exists. False when the table does not exist.</summary>
    public bool SaveStateRawData(string stateTable, StateRawData stateRawData)
    {
        if (!TableExists(stateTable))
        {
            EngineLog.Warning("GameDB - Skipping save of non existing state table: " + stateTable);
            return false;
        }

        var q = SqlNames.Quote(stateTable);
        var id = SqlNames.Column(stateTable, "_id");
        var data = SqlNames.Column(stateTable, "_data");
        var sync = SqlNames.Column(stateTable, "_sync");
        var args = new (string, object?)[]
        {
            ("@id", stateRawData.ID), ("@data", stateRawData.RawData), ("@sync", (int)stateRawData.Sync),
            ("@original", stateRawData.OriginalId),
        };
        return RunOperation(() =>
        {
            if (!TryExecuteQueryWithLockCheck("UPDATE " + q + " SET " + id + " = @id, " + data + " = @data, " + sync + " = @sync WHERE " + id +
                                              " = @original", out var changed, args))
            {
                return false;
            }

            if (changed > 0)
            {
                return true;
            }

            DebugLog("GameDB Update failed (new id), inserting new row");
            return ExecuteQueryWithLockCheck("INSERT INTO " + q + " (" + id + ", " + data + ", " + sync + ") VALUES (@id, @data, @sync)", args) > 0;
        }, e =>
        {
            EngineLog.Exception(e);
            return false;
        });
    }

    /// <summary>Editor only: deletes a raw row, as <see cref="DeleteConfig"/> does.</summary>
    public bool DeleteStateRawData(string stateTable, string stateId) => DeleteConfig(stateTable, stateId);

    /// <summary>Editor only: deletes every row of the table, as <see cref="DeleteAllConfigs"/> does.</summary>
    public bool DeleteAllStateRawDatas(string stateTable) => DeleteAllConfigs(stateTable);

    /// <summary>Editor only: deletes the rows with the id; true when a row went.</summary>
    public bool DeleteConfig(string configTable, string configId)
    {
        AssertEditor("GameDB.DeleteConfig - can only be used in the editor");
        if (!TableExists(configTable))
        {
            EngineLog.Warning("GameDB - Skipping delete from non existing config table: " + configTable);
            return false;
        }

        var deleted = RunOperation(() => ExecuteQueryWithLockCheck(
            "DELETE FROM " + SqlNames.Quote(configTable) + " WHERE " + SqlNames.Column(configTable, "_id") + " = @id", ("@id", configId)), e =>
        {
            EngineLog.Exception(e);
            return 0;
        });
        if (deleted == 0)
        {
            EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "GameDB Delete failed ({0}), config already deleted or did not exist", configId));
        }

        return deleted > 0;
    }

    /// <summary>Editor only: deletes every row of the table; true when a row went.</summary>
    public bool DeleteAllConfigs(string configTable)
    {
        AssertEditor("GameDB.DeleteAllConfigs - can only be used in the editor");
        if (!TableExists(configTable))
        {
            EngineLog.Warning("GameDB - Skipping delete from non existing config table: " + configTable);
            return false;
        }

        var deleted = RunOperation(() => ExecuteQueryWithLockCheck("DELETE FROM " + SqlNames.Quote(configTable)), e =>
        {
            EngineLog.Exception(e);
            return 0;
        });
        if (deleted == 0)
        {
            EngineLog.Log("GameDB Delete failed, table already empty");
        }

        return deleted > 0;
    }
}
