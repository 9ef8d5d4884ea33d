using Mirlix.Data.Inventory;
using Mirlix.Data.Models;

namespace Mirlix.Data.Store;

/// <summary>A row of a configuration table ("..._config").</summary>
public interface IConfigData
{
    /// <summary>Name of the row's configuration table; the same for every record of one type.</summary>
    string GetTableName();

    /// <summary>The row's id, unique within the table.</summary>
    string GetId();

    /// <summary>One-line description of the row for the load log.</summary>
    string ToLogString();

    /// <summary>Whether the row travels as an encoded blob; every record of this system answers false.</summary>
    bool IsBlob();

    /// <summary>A copy that the caller may keep and change.</summary>
    IConfigData Clone();
}

/// <summary>A record of the single <c>state</c> table, keyed by its state name.</summary>
public interface IStateData
{
    /// <summary>The record's state name (the row's <c>state_id</c>); the same for every record of one type.</summary>
    string GetStateName();

    string ToLogString();

    IStateData Clone();
}

/// <summary>A row of a shared-state table ("..._state").</summary>
public interface ISharedData
{
    string GetTableName();

    string GetId();

    string ToLogString();

    ISharedData Clone();
}
