using Mirlix.Data.Inventory;
using Mirlix.Data.Models;

namespace Mirlix.Data.Store;

/// <summary>Table and column names written into statement text. Names cannot be bound as parameters, so they are
/// always written as quoted SQL identifiers.</summary>
internal static class SqlNames
{
    public static string Quote(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\0'))
        {
            throw new ArgumentException("not a usable SQL name: \"" + name + "\"", nameof(name));
        }

        return "\"" + name.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
    }

    /// <summary>The column of a configuration or shared-state table: the table name followed by a suffix such as
    /// "_id", "_data" or "_sync".</summary>
    public static string Column(string table, string suffix) => Quote(table + suffix);
}
