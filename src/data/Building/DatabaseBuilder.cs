/*
 * Turns a schema script and per-table JSON texts into a SQLite file and counts the inserted rows.
 * Build owns the files: it has Write fill a temporary database, then puts that in place of the
 * target. Write opens the connection and transaction that WriteRows and TableColumns share, so a
 * bad row in the last table discards the earlier tables too. WriteRows checks each row against the
 * column names read back from the new schema, which is why the schema must run before the rows.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;

namespace Mirlix.Data.Building;

/// <summary>Builds a SQLite database file from its texts: the schema, then every table's rows, in one transaction.
/// The file is written next to its target and moved into place only when complete.</summary>
public static class DatabaseBuilder
{
    /// <summary>Builds the file and answers the number of rows written. Raises <see cref="DatabaseBuildException"/>
    /// for rows that name an unknown table or column or are not an array of objects.</summary>
    public static int Build(DatabaseSource source, string outputPath)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(outputPath)) ?? ".";
        Directory.CreateDirectory(folder);
        var building = outputPath + ".building";
        // A file left by an interrupted run would make the schema script run against existing
        // tables. Deleting a file that does not exist raises nothing.
        File.Delete(building);
        int rows;
        try
        {
            rows = Write(source, building);
            // Reached only after Write has returned and so closed its connection. An existing
            // target stays untouched until this point.
            File.Move(building, outputPath, overwrite: true);
        }
        finally
        {
            // After a successful move there is nothing left to delete; after a failure this
            // removes the partial database.
            File.Delete(building);
        }

        return rows;
    }

    public static int BuildFromFolder(string folder, string outputPath) => Build(DatabaseSource.FromFolder(folder), outputPath);

    private static int Write(DatabaseSource source, string path)
    {
        // Without pooling, disposing the connection really closes the file; a pooled handle could
        // keep it open and block the move or delete that follows.
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var transaction = connection.BeginTransaction();
        using (var schema = connection.CreateCommand())
        {
            // The SQLite provider refuses to run a command that does not carry the connection's
            // pending transaction, so each command here sets it.
            schema.Transaction = transaction;
            schema.CommandText = source.Schema;
            schema.ExecuteNonQuery();
        }

        var count = 0;
        // Tables are filled in ordinal name order, not in the order the schema creates them or by
        // their references.
        foreach (var (table, text) in source.Rows)
        {
            count += WriteRows(connection, transaction, table, text);
        }

        // An exception before this line leaves the transaction uncommitted, and disposing it rolls
        // everything back.
        transaction.Commit();
        return count;
    }

    private static int WriteRows(SqliteConnection connection, SqliteTransaction transaction, string table, string text)
    {
        var columns = TableColumns(connection, transaction, table);
        // SQLite answers an unknown table with no rows rather than an error, so an empty set means
        // the table is missing.
        if (columns.Count == 0)
        {
            throw new DatabaseBuildException("rows for \"" + table + "\": the schema has no such table");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new DatabaseBuildException("rows for \"" + table + "\" are not valid JSON: " + e.Message);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw new DatabaseBuildException("rows for \"" + table + "\" must be a JSON array of objects");
            }

            var count = 0;
            foreach (var row in document.RootElement.EnumerateArray())
            {
                if (row.ValueKind != JsonValueKind.Object)
                {
                    throw new DatabaseBuildException("row " + count + " of \"" + table + "\" is not a JSON object");
                }

                using var insert = connection.CreateCommand();
                insert.Transaction = transaction;
                var names = new List<string>();
                foreach (var property in row.EnumerateObject())
                {
                    // The comparison is case-sensitive, stricter than SQLite itself: "Id" is
                    // refused when the schema says "id".
                    if (!columns.Contains(property.Name))
                    {
                        throw new DatabaseBuildException("row " + count + " of \"" + table + "\" names the unknown column \"" + property.Name + "\"");
                    }

                    names.Add(SqlNames.Quote(property.Name));
                    insert.Parameters.AddWithValue("@p" + (names.Count - 1), ColumnValue(property.Value));
                }

                if (names.Count == 0)
                {
                    throw new DatabaseBuildException("row " + count + " of \"" + table + "\" has no columns");
                }

                insert.CommandText = "INSERT INTO " + SqlNames.Quote(table) + " (" + string.Join(", ", names) + ") VALUES (" +
                                     string.Join(", ", names.Select((_, i) => "@p" + i)) + ")";
                try
                {
                    insert.ExecuteNonQuery();
                }
                catch (SqliteException e)
                {
                    // Constraint violations surface here. The row number counts from zero, so "row
                    // 2" is the third object of the array.
                    throw new DatabaseBuildException("row " + count + " of \"" + table + "\": " + e.Message);
                }

                count++;
            }

            return count;
        }
    }

    private static HashSet<string> TableColumns(SqliteConnection connection, SqliteTransaction transaction, string table)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT name FROM pragma_table_info(@table)";
        command.Parameters.AddWithValue("@table", table);
        var names = new HashSet<string>(StringComparer.Ordinal);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            names.Add(reader.GetString(0));
        }

        return names;
    }

    /// <summary>
    /// The number 3 is stored as the integer 3, while 2.5, 3.0 and whole numbers beyond the 64-bit
    /// range become doubles, the last possibly losing digits.
    /// </summary>
    private static object ColumnValue(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.Number => value.TryGetInt64(out var l) ? l : value.GetDouble(),
        JsonValueKind.True => 1L,
        JsonValueKind.False => 0L,
        JsonValueKind.Null => DBNull.Value,
        _ => JsonSerializer.Serialize(value),
    };
}

/// <summary>Database texts that cannot be built.</summary>
public sealed class DatabaseBuildException : Exception
{
    public DatabaseBuildException(string message)
        : base(message)
    {
    }
}
