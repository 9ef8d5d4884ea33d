using Microsoft.Data.Sqlite;
using Norvane.Engine;

namespace Mirlix.Data;

// Connections, the one lock and the write routine with its retries.
public partial class GameDB
{
    private const int MaxWriteAttempts = 3;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private int _busyTimeoutSeconds = 1;

    /// <summary>How long one statement waits on a database file that another connection holds busy before it
    /// fails with the busy result, in whole seconds (at least 1). A failed write is tried three times.</summary>
    public int BusyTimeoutSeconds
    {
        get => _busyTimeoutSeconds;
        set => _busyTimeoutSeconds = Math.Max(1, value);
    }

    /// <summary>Called after a failed write attempt with the attempt number, before the next attempt reconnects.</summary>
    internal Action<int>? AfterFailedWriteAttempt { get; set; }

    /// <summary>The connection string of the store's operations; empty until start-up sets it.</summary>
    public string ConnectionString => _connectionString;

    /// <summary>A connection string for a file. The store's own operations use a pooled one, so that opening and
    /// closing a connection per operation keeps the file handle and the read schema warm; the one-off looks at
    /// files during start-up (which may then be moved aside or replaced) are not pooled.</summary>
    internal string BuildConnectionString(string path, SqliteOpenMode mode, bool pooled = false) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Pooling = pooled,
        DefaultTimeout = _busyTimeoutSeconds,
    }.ToString();

    /// <summary>Closes every idle pooled connection (and has busy ones closed when they are handed back). Called
    /// before a database file is replaced, moved aside or upgraded: a pooled connection would otherwise keep
    /// working on the file that is no longer in place.</summary>
    internal static void ReleasePooledConnections() => SqliteConnection.ClearAllPools();

    internal static bool IsBusy(Exception e) => e is SqliteException s && (s.SqliteErrorCode & 0xFF) is SqliteBusy or SqliteLocked;

    private static bool IsCorrupt(Exception e) =>
        e is SqliteException s && (s.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    private void ConnectDB()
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

    private void DisconnectDB()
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
    private T RunOperation<T>(Func<T> body, Func<Exception, T> onError)
    {
        lock (_dbAccessLock)
        {
            try
            {
                ConnectDB();
                return body();
            }
            catch (Exception e)
            {
                return onError(e);
            }
            finally
            {
                DisconnectDB();
            }
        }
    }

    private SqliteCommand Command => _dbcmd ?? throw new InvalidOperationException("GameDB - no open connection");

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
    private List<object?[]> Query(string statement, params (string Name, object? Value)[] args)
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
    private int ExecuteDirect(string statement, params (string Name, object? Value)[] args)
    {
        PrepareCommand(statement, args);
        return Command.ExecuteNonQuery();
    }

    /// <summary>A text column's value; a null value is a failed read.</summary>
    private static string Text(object? value) =>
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
    private bool TryExecuteQueryWithLockCheck(string statement, out int changed, params (string Name, object? Value)[] args)
    {
        lock (_dbAccessLock)
        {
            changed = 0;
            var succeeded = false;
            for (var attempt = 1; ; attempt++)
            {
                if (attempt > MaxWriteAttempts)
                {
                    EngineLog.Log("GameDB Failed to perform query 3 times. Canceling query.\n");
                    break;
                }

                try
                {
                    PrepareCommand(statement, args);
                    changed = Command.ExecuteNonQuery();
                    succeeded = true;
                    break;
                }
                catch (Exception e)
                {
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

            if (_debugQueries)
            {
                EngineLog.Log("GameDB Activated query (affected " + changed + " rows):\n" + statement);
            }

            return succeeded;
        }
    }

    private void DebugLog(string message)
    {
        if (_debugQueries)
        {
            EngineLog.Log(message);
        }
    }
}
