using Microsoft.Data.Sqlite;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Norvane.Engine;

namespace Mirlix.Data.Store;

/// <summary>The store's way into its file: the one re-entrant lock, a connection opened and closed per operation, the
/// statements run on it and the write routine with its retries, and the table lookups every part of the store
/// needs.</summary>
internal sealed class GameDBAccess
{
    internal const string SqliteSystemTable = "sqlite_master";
    private const int MaxWriteAttempts = 3;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    // The driver waits on a busy file in a loop of its own, for whole seconds: 0 is no limit at all, and a limit
    // below zero is past at once, so the first busy answer is the statement's.
    private const int DriverNoWait = -1;

    private int _busyTimeoutSeconds = 1;
    private string _connectionString = "";
    private SqliteConnection? _dbcon;
    private SqliteCommand? _dbcmd;
    private SqliteDataReader? _dbReader;

    /// <summary>The one lock every operation of the store runs under.</summary>
    internal object Lock { get; } = new();

    /// <summary>Query logging, set from the configuration at start-up.</summary>
    internal bool DebugQueries { get; set; }

    /// <summary>How long one statement waits on a database file that another connection holds busy before it
    /// fails with the busy result, in whole seconds (at least 1). A failed write is tried three times.</summary>
    public int BusyTimeoutSeconds
    {
        get => _busyTimeoutSeconds;
        set => _busyTimeoutSeconds = Math.Max(1, value);
    }

    /// <summary>False: a statement on a file another connection holds busy fails at once instead of waiting
    /// <see cref="BusyTimeoutSeconds"/> of real time first. For tests, whose other connection holds the file until
    /// the test lets go, so that the wait could only end in the busy answer.</summary>
    internal bool WaitsOnBusyFile { get; set; } = true;

    /// <summary>Called after a failed write attempt with the attempt number, before the next attempt reconnects.</summary>
    internal Action<int>? AfterFailedWriteAttempt { get; set; }

    /// <summary>A fault a write meets instead of the file (tests: a full disk, a read-only folder); none by default.</summary>
    internal Func<Exception?>? WriteFault { get; set; }

    /// <summary>A fault the writing of a file beside the database meets instead of the disk (tests: a full disk);
    /// none by default.</summary>
    internal Func<Exception?>? SideFileFault { get; set; }

    /// <summary>The message of the last failure of an operation or a write, for the player's notice.</summary>
    internal string LastError { get; private set; } = "";

    /// <summary>How many operations failed and writes never succeeded so far.</summary>
    internal int Failures { get; private set; }

    /// <summary>The state rows of the shipped file (state name, JSON text): a state the player's file lacks a row
    /// of starts from its shipped row, and its row is made again when it is saved. Empty until start-up read them.</summary>
    internal IReadOnlyDictionary<string, string?> ShippedStates { get; set; } = new Dictionary<string, string?>();

    /// <summary>Counts a failure of the store's own (not of a statement) as a refused write, with its message.</summary>
    internal void NoteFailure(string message)
    {
        lock (Lock)
        {
            LastError = message;
            Failures++;
        }
    }

    /// <summary>The connection string of the store's operations; empty until start-up sets it.</summary>
    public string ConnectionString => _connectionString;

    /// <summary>Points the store's operations at a file, through a pooled connection string.</summary>
    internal void UseFile(string path)
    {
        FilePath = path;
        _connectionString = BuildConnectionString(path, SqliteOpenMode.ReadWrite, pooled: true);
    }

    /// <summary>The file the store's operations work on; empty until start-up sets it.</summary>
    internal string FilePath { get; private set; } = "";

    /// <summary>A path that is not taken yet beside the database for a file kept aside: the database's file name, a
    /// point, <paramref name="label"/> and the time ("game.db.&lt;label&gt;&lt;time&gt;"), with a number added when
    /// that name is taken.</summary>
    internal string NewSidePath(string label)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var baseName = Path.Combine(Path.GetDirectoryName(FilePath) ?? ".", Path.GetFileName(FilePath) + "." + label + stamp);
        var path = baseName;
        for (var n = 2; File.Exists(path); n++)
        {
            path = baseName + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return path;
    }

    /// <summary>A connection string for a file. The store's own operations use a pooled one, so that opening and
    /// closing a connection per operation keeps the file handle and the read schema warm; the one-off looks at
    /// files during start-up (which may then be moved aside or replaced) are not pooled.</summary>
    internal string BuildConnectionString(string path, SqliteOpenMode mode, bool pooled = false) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Pooling = pooled,
        DefaultTimeout = WaitsOnBusyFile ? _busyTimeoutSeconds : DriverNoWait,
    }.ToString();

    /// <summary>Closes every idle pooled connection (and has busy ones closed when they are handed back). Called
    /// before a database file is replaced, moved aside or upgraded: a pooled connection would otherwise keep
    /// working on the file that is no longer in place.</summary>
    internal static void ReleasePooledConnections() => SqliteConnection.ClearAllPools();

    internal static bool IsBusy(Exception e) => e is SqliteException s && (s.SqliteErrorCode & 0xFF) is SqliteBusy or SqliteLocked;

    internal static bool IsCorrupt(Exception e) =>
        e is SqliteException s && (s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    internal void ConnectDB()
    {
        try
        {
            if (_connectionString.Length == 0)
            {
                // An empty connection string would open a temporary database and quietly lose every write.
                throw new InvalidOperationException("GameDB - the store is used before InitDB or InitLocalDB");
            }

            _dbcon = new SqliteConnection(_connectionString);
            _dbcon.Open();
            _dbcmd = _dbcon.CreateCommand();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            throw;
        }
    }

    internal void DisconnectDB()
    {
        try
        {
            _dbReader?.Close();
            if (_dbcmd != null)
            {
                _dbcmd.Cancel();
                _dbcmd.Dispose();
            }

            _dbcon?.Close();
            _dbcon?.Dispose();
        }
        catch (Exception e)
        {
            EngineLog.Log("GameDB Error in GameDB.Disconnect - " + e.Message);
        }
        finally
        {
            _dbReader = null;
            _dbcmd = null;
            _dbcon = null;
        }
    }

    /// <summary>One operation: the lock, a fresh connection, the body, the connection closed again. An error of the
    /// body is handed to <paramref name="onError"/>, whose answer is the operation's answer.</summary>
    internal T RunOperation<T>(Func<T> body, Func<Exception, T> onError)
    {
        lock (Lock)
        {
            try
            {
                ConnectDB();
                return body();
            }
            catch (Exception e)
            {
                LastError = e.Message;
                Failures++;
                return onError(e);
            }
            finally
            {
                DisconnectDB();
            }
        }
    }

    internal SqliteCommand Command => _dbcmd ?? throw new InvalidOperationException("GameDB - no open connection");

    internal SqliteConnection Connection => _dbcon ?? throw new InvalidOperationException("GameDB - no open connection");

    private void PrepareCommand(string statement, (string Name, object? Value)[] args)
    {
        var command = Command;
        command.CommandText = statement;
        command.Parameters.Clear();
        foreach (var (name, value) in args)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }
    }

    /// <summary>Runs a reading statement directly on the command and answers its rows (no retries). Null values
    /// come back as null.</summary>
    internal List<object?[]> Query(string statement, params (string Name, object? Value)[] args)
    {
        PrepareCommand(statement, args);
        var rows = new List<object?[]>();
        _dbReader = Command.ExecuteReader();
        while (_dbReader.Read())
        {
            var row = new object?[_dbReader.FieldCount];
            for (var i = 0; i < row.Length; i++)
            {
                row[i] = _dbReader.IsDBNull(i) ? null : _dbReader.GetValue(i);
            }

            rows.Add(row);
        }

        _dbReader.Close();
        _dbReader = null;
        return rows;
    }

    /// <summary>Runs a changing statement directly on the command (no retries) and answers the rows changed.</summary>
    internal int ExecuteDirect(string statement, params (string Name, object? Value)[] args)
    {
        PrepareCommand(statement, args);
        return Command.ExecuteNonQuery();
    }

    /// <summary>A text column's value; a null value is a failed read.</summary>
    internal static string Text(object? value) =>
        value switch
        {
            string s => s,
            null => throw new InvalidCastException("GameDB - the column holds null where a text is expected"),
            _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
        };

    /// <summary>Runs one statement that returns no rows on the open connection and answers the number of rows it
    /// changed, 0 when it never succeeded. A failed statement is tried three times; a file held busy by another
    /// connection (told by the result code) has already been waited on for the busy time-out by then.</summary>
    internal int ExecuteQueryWithLockCheck(string statement, params (string Name, object? Value)[] args)
    {
        TryExecuteQueryWithLockCheck(statement, out var changed, args);
        return changed;
    }

    /// <summary>The write routine, telling a statement that never succeeded (false) from one that changed no row.</summary>
    internal bool TryExecuteQueryWithLockCheck(string statement, out int changed, params (string Name, object? Value)[] args)
    {
        lock (Lock)
        {
            changed = 0;
            var succeeded = false;
            for (var attempt = 1; ; attempt++)
            {
                if (attempt > MaxWriteAttempts)
                {
                    EngineLog.Log("GameDB Failed to perform query 3 times. Canceling query.\n");
                    Failures++;
                    break;
                }

                try
                {
                    PrepareCommand(statement, args);
                    if (WriteFault?.Invoke() is { } fault)
                    {
                        throw fault;
                    }

                    changed = Command.ExecuteNonQuery();
                    succeeded = true;
                    break;
                }
                catch (Exception e)
                {
                    LastError = e.Message;
                    EngineLog.Error("GameDB Query failed with message: " + e.Message + "\n" + statement);
                    DisconnectDB();
                    if (IsBusy(e))
                    {
                        EngineLog.Log("GameDB Query failed due locked database, attempting to fix #" + attempt);
                    }
                    else
                    {
                        EngineLog.Error("GameDB Query failed due error (not fixed): " + e.Message + "\n" + statement);
                    }

                    AfterFailedWriteAttempt?.Invoke(attempt);
                    ConnectDB();
                }
            }

            if (DebugQueries)
            {
                EngineLog.Log("GameDB Activated query (affected " + changed + " rows):\n" + statement);
            }

            return succeeded;
        }
    }

    /// <summary>A sync flag as it is written into a statement.</summary>
    internal static string Number(SyncStatus status) => ((int)status).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Raises outside the editor: the editor's maintenance operations must never run on a player's file.</summary>
    internal static void AssertEditor(string message)
    {
        if (!AppPlatform.IsEditor)
        {
            EngineLog.Error(message);
            throw new InvalidOperationException(message);
        }
    }

    internal void DebugLog(string message)
    {
        if (DebugQueries)
        {
            EngineLog.Log(message);
        }
    }

    /// <summary>The tables whose names end exactly in the suffix (a plain text comparison: "_" is no wildcard).</summary>
    internal List<string> ListTablesBySuffix(string suffix)
    {
        var names = new List<string>();
        return RunOperation(() =>
        {
            var rows = Query("SELECT tbl_name FROM " + SqliteSystemTable + " WHERE type='table' AND length(tbl_name) > length(@suffix)" +
                             " AND substr(tbl_name, 1 + length(tbl_name) - length(@suffix)) = @suffix", ("@suffix", suffix));
            foreach (var row in rows)
            {
                try
                {
                    names.Add(Text(row[0]));
                }
                catch (Exception e)
                {
                    EngineLog.Log("Gamedb loading tables name failed by exception:\nException message: " + e.Message + "\nSkipped item: " + row[0]);
                }
            }

            return names;
        }, e =>
        {
            EngineLog.Exception(e);
            return names;
        });
    }

    /// <summary>Whether the file has a table of exactly that name.</summary>
    internal bool TableExists(string tableName) =>
        RunOperation(() => Query("SELECT name FROM " + SqliteSystemTable + " WHERE type = 'table' AND name = @name",
            ("@name", tableName)).Any(r => r[0] is string), e =>
        {
            EngineLog.Exception(e);
            return false;
        });
}
