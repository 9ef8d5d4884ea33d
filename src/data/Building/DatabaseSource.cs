using System.Text.Json;
using Microsoft.Data.Sqlite;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;

namespace Mirlix.Data.Building;

/// <summary>The texts a database file is built from: the schema script and, per table, a rows text.</summary>
public sealed class DatabaseSource
{
    public const string SchemaFileName = "schema.sql";
    public const string RowsFolderName = "rows";

    public DatabaseSource(string schema) => Schema = schema;

    /// <summary>The SQL script that creates every table.</summary>
    public string Schema { get; set; }

    /// <summary>Table name to its rows text: a JSON array of objects whose keys are the table's column names. A JSON
    /// object or array value is stored as its compact JSON text, a string as text, a whole number as an integer,
    /// another number as a real, a boolean as 1 or 0, null as NULL.</summary>
    public SortedDictionary<string, string> Rows { get; } = new(StringComparer.Ordinal);

    /// <summary>Reads "schema.sql" and every "rows/&lt;table&gt;.json" of a folder.</summary>
    public static DatabaseSource FromFolder(string folder)
    {
        var source = new DatabaseSource(File.ReadAllText(Path.Combine(folder, SchemaFileName)));
        var rowsFolder = Path.Combine(folder, RowsFolderName);
        if (Directory.Exists(rowsFolder))
        {
            foreach (var file in Directory.GetFiles(rowsFolder, "*.json"))
            {
                source.Rows[Path.GetFileNameWithoutExtension(file)] = File.ReadAllText(file);
            }
        }

        return source;
    }
}
