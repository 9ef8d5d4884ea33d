/*
 * Reads and writes every row through Run, which opens a connection, does one piece of work and
 * closes it again, all under one lock. The public methods hand their SQL and named values to Exec,
 * Scalar or Rows, which bind them through Command. Calls on one instance therefore take turns, but
 * a sequence of calls is not one transaction. The constructor creates the tables, so they exist
 * before any other call. Saving a row replaces it whole, and the queries ending in After pick rows
 * by comparing their stamps with a marker as text.
 */
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Mirlix.GameServer;

/// <summary>
/// The server's own SQLite file: players with their tokens, each player's state rows and shared rows, the
/// configuration tables handed to every player, and the configuration rows uploaded by the admin end point. Every
/// row carries the UTC second it last changed, which the update markers compare with. All statements take their
/// values as parameters.
/// </summary>
public sealed class GameStore
{
    private readonly object _lock = new();
    private readonly string _connectionString;

    public GameStore(string path)
    {
        Path = path;
        // SQLite creates a missing file but not its folder. GetFullPath comes first so that a bare
        // name such as game.db yields the current directory and not an empty string.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        // With pooling off, disposing a connection really closes it, so the file is not held open
        // between calls.
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString();
        Run(c => Exec(c, """
            CREATE TABLE IF NOT EXISTS players (id INTEGER PRIMARY KEY AUTOINCREMENT, token TEXT NOT NULL,
                created TEXT NOT NULL, max_progress INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE IF NOT EXISTS player_state (player_id INTEGER NOT NULL, state_id TEXT NOT NULL,
                data TEXT NOT NULL, updated TEXT NOT NULL, PRIMARY KEY (player_id, state_id));
            CREATE TABLE IF NOT EXISTS shared_state (player_id INTEGER NOT NULL, table_name TEXT NOT NULL,
                row_id TEXT NOT NULL, data TEXT NOT NULL, updated TEXT NOT NULL, PRIMARY KEY (player_id, table_name, row_id));
            CREATE TABLE IF NOT EXISTS game_config (table_name TEXT NOT NULL, row_id TEXT NOT NULL, data TEXT NOT NULL,
                updated TEXT NOT NULL, PRIMARY KEY (table_name, row_id));
            CREATE TABLE IF NOT EXISTS uploaded_config (table_name TEXT NOT NULL, row_id TEXT NOT NULL, data TEXT NOT NULL,
                PRIMARY KEY (table_name, row_id));
            """));
    }

    public string Path { get; }

    /// <summary>The current UTC second as the protocol writes it.</summary>
    public static string Now() => DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>A new player with a fresh token; answers its id and token.</summary>
    public (long Id, string Token) CreatePlayer()
    {
        var token = NewToken();
        // Insert and select share one command because last_insert_rowid is kept per connection and
        // each Run opens a new one. The insert yields no rows, so the scalar read is the new id.
        var id = Run(c => (long)Scalar(c, "INSERT INTO players (token, created) VALUES (@t, @c); SELECT last_insert_rowid();",
            ("@t", token), ("@c", Now()))!);
        return (id, token);
    }

    /// <summary>A fresh token for a known player; false when the id is unknown.</summary>
    public bool RenewToken(long id, out string token)
    {
        // A lambda cannot capture an out parameter, hence the local. The token is set even when no
        // row matches, so it counts only if the result is true.
        var fresh = NewToken();
        token = fresh;
        return Run(c => Exec(c, "UPDATE players SET token = @t WHERE id = @id", ("@t", fresh), ("@id", id))) > 0;
    }

    public bool PlayerExists(long id) => Run(c => Scalar(c, "SELECT id FROM players WHERE id = @id", ("@id", id))) is not null;

    /// <summary>
    /// The comparison is exact and case-sensitive. An unknown id reads as null, which cannot equal
    /// the non-empty token that passed the first test.
    /// </summary>
    public bool TokenMatches(long id, string? token) =>
        !string.IsNullOrEmpty(token) && Run(c => Scalar(c, "SELECT token FROM players WHERE id = @id", ("@id", id))) as string == token;

    public string CreatedDate(long id) => Run(c => Scalar(c, "SELECT created FROM players WHERE id = @id", ("@id", id))) as string ?? "";

    /// <summary>
    /// SQLite integers arrive as boxed longs, so the value is converted and not cast to int. An
    /// unknown id counts as 0.
    /// </summary>
    public int MaxProgress(long id) =>
        Convert.ToInt32(Run(c => Scalar(c, "SELECT max_progress FROM players WHERE id = @id", ("@id", id))) ?? 0L, CultureInfo.InvariantCulture);

    /// <summary>Keeps the higher of the stored and the reported highest level.</summary>
    public void ReportMaxProgress(long id, int value) =>
        Run(c => Exec(c, "UPDATE players SET max_progress = MAX(max_progress, @v) WHERE id = @id", ("@v", value), ("@id", id)));

    /// <summary>
    /// Player and state id form the key, so a second save replaces data and stamp together. A
    /// caller saving several rows can pass one shared stamp; without one the current second is
    /// used.
    /// </summary>
    public void SaveState(long player, string stateId, string data, string? updated = null) =>
        Run(c => Exec(c, "INSERT OR REPLACE INTO player_state (player_id, state_id, data, updated) VALUES (@p, @s, @d, @u)",
            ("@p", player), ("@s", stateId), ("@d", data), ("@u", updated ?? Now())));

    public string? StateData(long player, string stateId) =>
        Run(c => Scalar(c, "SELECT data FROM player_state WHERE player_id = @p AND state_id = @s", ("@p", player), ("@s", stateId))) as string;

    public int StateCount(long player) =>
        Convert.ToInt32(Run(c => Scalar(c, "SELECT COUNT(*) FROM player_state WHERE player_id = @p", ("@p", player))), CultureInfo.InvariantCulture);

    /// <summary>
    /// The key includes the table name, so the same row id in two tables gives two separate rows.
    /// </summary>
    public void SaveShared(long player, string table, string rowId, string data, string? updated = null) =>
        Run(c => Exec(c, "INSERT OR REPLACE INTO shared_state (player_id, table_name, row_id, data, updated) VALUES (@p, @t, @r, @d, @u)",
            ("@p", player), ("@t", table), ("@r", rowId), ("@d", data), ("@u", updated ?? Now())));

    public string? SharedData(long player, string table, string rowId) =>
        Run(c => Scalar(c, "SELECT data FROM shared_state WHERE player_id = @p AND table_name = @t AND row_id = @r",
            ("@p", player), ("@t", table), ("@r", rowId))) as string;

    /// <summary>A configuration row handed to every player (its JSON text as it is sent).</summary>
    public void SaveConfig(string table, string rowId, string data, string? updated = null) =>
        Run(c => Exec(c, "INSERT OR REPLACE INTO game_config (table_name, row_id, data, updated) VALUES (@t, @r, @d, @u)",
            ("@t", table), ("@r", rowId), ("@d", data), ("@u", updated ?? Now())));

    /// <summary>
    /// Goes to a table that ConfigsAfter does not read, so an uploaded row is not sent out by a
    /// download. It carries no stamp.
    /// </summary>
    public void SaveUploadedConfig(string table, string rowId, string data) =>
        Run(c => Exec(c, "INSERT OR REPLACE INTO uploaded_config (table_name, row_id, data) VALUES (@t, @r, @d)",
            ("@t", table), ("@r", rowId), ("@d", data)));

    public string? UploadedConfig(string table, string rowId) =>
        Run(c => Scalar(c, "SELECT data FROM uploaded_config WHERE table_name = @t AND row_id = @r", ("@t", table), ("@r", rowId))) as string;

    /// <summary>State rows of the player changed after the marker (all rows for an empty marker).</summary>
    public List<(string Id, string Data)> StatesAfter(long player, string marker) =>
        Pairs("SELECT state_id, data FROM player_state WHERE player_id = @p AND updated > @m ORDER BY state_id", player, marker);

    /// <summary>Shared rows of the player changed after the marker, by table.</summary>
    public List<(string Table, string Id, string Data)> SharedAfter(long player, string marker) =>
        Run(c => Rows(c, "SELECT table_name, row_id, data FROM shared_state WHERE player_id = @p AND updated > @m ORDER BY table_name, row_id",
            ("@p", player), ("@m", marker)).Select(r => (r[0], r[1], r[2])).ToList());

    /// <summary>Configuration rows changed after the marker, by table.</summary>
    public List<(string Table, string Id, string Data)> ConfigsAfter(string marker) =>
        Run(c => Rows(c, "SELECT table_name, row_id, data FROM game_config WHERE updated > @m ORDER BY table_name, row_id",
            ("@m", marker)).Select(r => (r[0], r[1], r[2])).ToList());

    /// <summary>
    /// Stamps from Now have a fixed width with the largest unit first, so text order is time order:
    /// 10:00:09Z sorts below 10:00:10Z. The test is strict, so a row stamped in the marker's own
    /// second is left out.
    /// </summary>
    private List<(string, string)> Pairs(string sql, long player, string marker) =>
        Run(c => Rows(c, sql, ("@p", player), ("@m", marker)).Select(r => (r[0], r[1])).ToList());

    /// <summary>
    /// The 16 random bytes become 32 lowercase hexadecimal characters.
    /// </summary>
    private static string NewToken() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();

    /// <summary>
    /// The body must finish its reading before it returns, because the connection is disposed right
    /// after; a lazy result would read from a closed one. An exception in the body still releases
    /// both connection and lock.
    /// </summary>
    private T Run<T>(Func<SqliteConnection, T> body)
    {
        lock (_lock)
        {
            using var connection = new SqliteConnection(_connectionString);
            connection.Open();
            return body(connection);
        }
    }

    private static SqliteCommand Command(SqliteConnection c, string sql, (string, object)[] args)
    {
        var command = c.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in args)
        {
            command.Parameters.AddWithValue(name, value);
        }

        return command;
    }

    /// <summary>
    /// Answers the number of rows changed, from which RenewToken learns whether the player exists.
    /// </summary>
    private static int Exec(SqliteConnection c, string sql, params (string, object)[] args)
    {
        using var command = Command(c, sql, args);
        return command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection c, string sql, params (string, object)[] args)
    {
        using var command = Command(c, sql, args);
        var value = command.ExecuteScalar();
        // A missing row gives null and a NULL column gives DBNull; both become null, so callers
        // handle one case.
        return value is DBNull ? null : value;
    }

    private static List<string[]> Rows(SqliteConnection c, string sql, params (string, object)[] args)
    {
        using var command = Command(c, sql, args);
        using var reader = command.ExecuteReader();
        var rows = new List<string[]>();
        while (reader.Read())
        {
            var row = new string[reader.FieldCount];
            for (var i = 0; i < row.Length; i++)
            {
                // GetString throws on NULL, so a query run here must select text columns that
                // cannot be NULL, as the present ones do.
                row[i] = reader.GetString(i);
            }

            rows.Add(row);
        }

        return rows;
    }
}
