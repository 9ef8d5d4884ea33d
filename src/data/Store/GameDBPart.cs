using Microsoft.Data.Sqlite;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;

namespace Mirlix.Data.Store;

/// <summary>A part of the store that works through its <see cref="GameDBAccess"/>: the one lock, the operation
/// around a fresh connection, the statements and the write routine, under the names every part uses.</summary>
internal abstract class GameDBPart
{
    protected const string _sqliteSystemTable = GameDBAccess.SqliteSystemTable;

    protected readonly GameDBAccess _access;
    protected readonly object _dbAccessLock;

    protected GameDBPart(GameDBAccess access)
    {
        _access = access;
        _dbAccessLock = access.Lock;
    }

    protected SqliteCommand Command => _access.Command;

    protected T RunOperation<T>(Func<T> body, Func<Exception, T> onError) => _access.RunOperation(body, onError);

    protected List<object?[]> Query(string statement, params (string Name, object? Value)[] args) => _access.Query(statement, args);

    protected int ExecuteDirect(string statement, params (string Name, object? Value)[] args) => _access.ExecuteDirect(statement, args);

    protected int ExecuteQueryWithLockCheck(string statement, params (string Name, object? Value)[] args) =>
        _access.ExecuteQueryWithLockCheck(statement, args);

    protected bool TryExecuteQueryWithLockCheck(string statement, out int changed, params (string Name, object? Value)[] args) =>
        _access.TryExecuteQueryWithLockCheck(statement, out changed, args);

    protected bool TableExists(string tableName) => _access.TableExists(tableName);

    protected List<string> ListTablesBySuffix(string suffix) => _access.ListTablesBySuffix(suffix);

    protected void DebugLog(string message) => _access.DebugLog(message);

    protected static string Text(object? value) => GameDBAccess.Text(value);

    protected static string Number(SyncStatus status) => GameDBAccess.Number(status);

    protected static void AssertEditor(string message) => GameDBAccess.AssertEditor(message);
}
