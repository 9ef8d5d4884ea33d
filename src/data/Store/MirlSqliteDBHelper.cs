using System.Text;
using Microsoft.Data.Sqlite;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Norvane.Engine;

namespace Mirlix.Data.Store;

/// <summary>
/// A small wrapper of one SQLite connection that builds simple statements from table names, column lists and values
/// and hands back an open reader. Independent of the game's store: its own connection, no lock, no retries. Values
/// are bound parameters; table and column names are written as quoted identifiers, comparison operators must be
/// one of <see cref="AllowedOperators"/> and column types plain type names, so nothing a caller passes can change
/// the shape of a statement. SQLite errors reach the caller. The caller reads and closes each reader before it
/// runs the next statement.
/// </summary>
public class MirlSqliteDBHelper
{
    public SqliteConnection? dbConnection;
    public SqliteCommand? dbCommand;
    public SqliteDataReader? reader;

    /// <summary>The comparison operators <see cref="SelectWhere"/> accepts (letter case and surrounding blanks do not
    /// matter).</summary>
    public static readonly IReadOnlyList<string> AllowedOperators =
        new[] { "=", "==", "!=", "<>", "<", "<=", ">", ">=", "LIKE", "NOT LIKE", "GLOB", "IS", "IS NOT" };

    private static readonly System.Text.RegularExpressions.Regex s_columnType =
        new(@"^[A-Za-z][A-Za-z0-9_ ]*(\(\s*[0-9]+\s*(,\s*[0-9]+\s*)?\))?[A-Za-z0-9_ ]*$",
            System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    public MirlSqliteDBHelper()
    {
    }

    public MirlSqliteDBHelper(string connectionString) => OpenDB(connectionString);

    /// <summary>Opens a connection with the given connection string; a failure is logged in full and leaves a
    /// connection that is not open.</summary>
    public void OpenDB(string connectionString)
    {
        try
        {
            dbConnection = new SqliteConnection(connectionString);
            dbConnection.Open();
            EngineLog.Log("Connected to db");
        }
        catch (Exception e)
        {
            EngineLog.Log(e.ToString());
        }
    }

    public void CloseSqlConnection()
    {
        dbCommand?.Dispose();
        dbCommand = null;
        reader?.Dispose();
        reader = null;
        dbConnection?.Close();
        dbConnection?.Dispose();
        dbConnection = null;
        EngineLog.Log("Disconnected from db.");
    }

    /// <summary>Runs a statement of the calling code and answers its reader.</summary>
    public SqliteDataReader ExecuteQuery(string sqlQuery) => ExecuteQuery(sqlQuery, Array.Empty<object?>());

    private SqliteDataReader ExecuteQuery(string sqlQuery, IReadOnlyList<object?> values)
    {
        var connection = dbConnection ?? throw new InvalidOperationException("MirlSqliteDBHelper - no connection; call OpenDB first");
        dbCommand = connection.CreateCommand();
        dbCommand.CommandText = sqlQuery;
        for (var i = 0; i < values.Count; i++)
        {
            dbCommand.Parameters.AddWithValue("@p" + i, values[i] ?? DBNull.Value);
        }

        reader = dbCommand.ExecuteReader();
        return reader;
    }

    /// <summary>Counts the tables of that name in the database file at <paramref name="filePath"/> (0 or 1), through
    /// a connection of its own that is opened read-only and closed again.</summary>
    public int FindTable(string tableName, string filePath)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString();
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = @name";
        command.Parameters.AddWithValue("@name", tableName);
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public SqliteDataReader ReadFullTable(string tableName) => ExecuteQuery("SELECT * FROM " + SqlNames.Quote(tableName));

    public SqliteDataReader DeleteContents(string tableName) => ExecuteQuery("DELETE FROM " + SqlNames.Quote(tableName));

    public SqliteDataReader CreateTable(string name, string[] col, string[] colType)
    {
        if (col.Length != colType.Length)
        {
            throw new SqliteException("columns.Length != colType.Length", 1);
        }

        var query = new StringBuilder("CREATE TABLE ").Append(SqlNames.Quote(name)).Append(" (");
        for (var i = 0; i < col.Length; i++)
        {
            if (!s_columnType.IsMatch(colType[i]))
            {
                throw new ArgumentException("not a plain column type: \"" + colType[i] + "\"", nameof(colType));
            }

            query.Append(i > 0 ? ", " : "").Append(SqlNames.Quote(col[i])).Append(' ').Append(colType[i]);
        }

        return ExecuteQuery(query.Append(')').ToString());
    }

    public SqliteDataReader InsertInto(string tableName, object?[] values) =>
        ExecuteQuery("INSERT INTO " + SqlNames.Quote(tableName) + " VALUES (" + Markers(values.Length) + ")", values);

    public SqliteDataReader InsertIntoSpecific(string tableName, string[] cols, object?[] values)
    {
        if (cols.Length != values.Length)
        {
            throw new SqliteException("columns.Length != values.Length", 1);
        }

        return ExecuteQuery("INSERT INTO " + SqlNames.Quote(tableName) + " (" + string.Join(", ", cols.Select(SqlNames.Quote)) +
                            ") VALUES (" + Markers(values.Length) + ")", values);
    }

    public SqliteDataReader UpdateInto(string tableName, string[] cols, object?[] colsvalues, string selectkey, object? selectvalue)
    {
        var sets = cols.Select((c, i) => SqlNames.Quote(c) + " = @p" + i);
        var query = "UPDATE " + SqlNames.Quote(tableName) + " SET " + string.Join(", ", sets) + " WHERE " +
                    SqlNames.Quote(selectkey) + " = @p" + cols.Length;
        EngineLog.Log(query);
        return ExecuteQuery(query, colsvalues.Take(cols.Length).Append(selectvalue).ToArray());
    }

    public SqliteDataReader Delete(string tableName, string[] cols, object?[] colsvalues)
    {
        var conditions = cols.Select((c, i) => SqlNames.Quote(c) + " = @p" + i);
        var query = "DELETE FROM " + SqlNames.Quote(tableName) + " WHERE " + string.Join(" OR ", conditions);
        EngineLog.Log(query);
        return ExecuteQuery(query, colsvalues);
    }

    /// <summary>Selects the listed columns ("*" for all) from the rows where every condition holds: a column, an
    /// operator of <see cref="AllowedOperators"/> and its own bound value, joined by AND in list order.</summary>
    public SqliteDataReader SelectWhere(string tableName, string[] items, string[] col, string[] operation, object?[] values)
    {
        if (col.Length != operation.Length || operation.Length != values.Length)
        {
            throw new SqliteException("col.Length != operation.Length != values.Length", 1);
        }

        var conditions = new List<string>();
        for (var i = 0; i < col.Length; i++)
        {
            var op = NormalizeOperator(operation[i]) ??
                     throw new ArgumentException("comparison operator not allowed: \"" + operation[i] + "\"", nameof(operation));
            conditions.Add(SqlNames.Quote(col[i]) + " " + op + " @p" + i);
        }

        var columns = string.Join(", ", items.Select(item => item == "*" ? "*" : SqlNames.Quote(item)));
        return ExecuteQuery("SELECT " + columns + " FROM " + SqlNames.Quote(tableName) + " WHERE " + string.Join(" AND ", conditions), values);
    }

    private static string? NormalizeOperator(string? op)
    {
        if (op is null)
        {
            return null;
        }

        var normal = string.Join(' ', op.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToUpperInvariant();
        return AllowedOperators.Contains(normal) ? normal : null;
    }

    private static string Markers(int count) => string.Join(", ", Enumerable.Range(0, count).Select(i => "@p" + i));
}
