using Mirlix.Data.Store;
using Norvane.Engine;

namespace Mirlix.Data.Store;

/// <summary>
/// The player's saves that did not reach the file (a full disk, a data folder turned read-only). Each one is kept,
/// the latest per row, and written again before the next save of any row; a later save of the same row takes its
/// place. The first failure of a streak is announced once through <see cref="SavingFailed"/>; the streak ends when
/// every kept save has been written, which is logged, and a failure after that starts a new one.
/// </summary>
internal sealed class GameDBSaves
{
    private readonly Dictionary<string, Func<bool>> _pending = new(StringComparer.Ordinal);
    private readonly GameDBAccess _access;
    private readonly object _lock;
    private bool _failing;

    internal GameDBSaves(GameDBAccess access)
    {
        _access = access;
        _lock = access.Lock;
    }

    /// <summary>Raised at the first failed save of a streak, with the reason.</summary>
    public event Action<string>? SavingFailed;

    /// <summary>Whether saves are failing: a save is kept that has not been written yet.</summary>
    public bool Failing
    {
        get
        {
            lock (_lock)
            {
                return _failing;
            }
        }
    }

    /// <summary>Writes the kept saves, then this one (<paramref name="write"/>, true when written). A save that
    /// failed is kept for the next save when the file refused it (a failed operation or write of the store), not
    /// when it wrote nothing for another reason (a row that does not exist).</summary>
    public bool Save(string row, Func<bool> write)
    {
        string? announce = null;
        bool written;
        lock (_lock)
        {
            _pending.Remove(row);
            WritePending();
            var failuresBefore = _access.Failures;
            written = write();
            if (!written && _access.Failures != failuresBefore)
            {
                _pending[row] = write;
                if (!_failing)
                {
                    _failing = true;
                    announce = _access.LastError;
                    EngineLog.Error("GameDB - saving failed, the change is kept and saved again at the next change: " + announce);
                }
            }
            else
            {
                EndIfAllSaved();
            }
        }

        if (announce is not null)
        {
            SavingFailed?.Invoke(announce);
        }

        return written;
    }

    /// <summary>Writes the kept saves again now, without a change of the player's (on a timer, at quit); true when
    /// none is left.</summary>
    public bool WriteKept()
    {
        lock (_lock)
        {
            WritePending();
            EndIfAllSaved();
            return _pending.Count == 0;
        }
    }

    /// <summary>The names of the rows whose saves are kept ("state/&lt;state&gt;", "shared/&lt;table&gt;/&lt;id&gt;").</summary>
    public List<string> KeptRows
    {
        get
        {
            lock (_lock)
            {
                return _pending.Keys.Order(StringComparer.Ordinal).ToList();
            }
        }
    }

    /// <summary>Drops a kept save of a row that was written otherwise since (from the server).</summary>
    public void Forget(string row)
    {
        lock (_lock)
        {
            _pending.Remove(row);
            EndIfAllSaved();
        }
    }

    /// <summary>Drops the kept saves of every row whose name starts so (a table that was emptied).</summary>
    public void ForgetAll(string prefix)
    {
        lock (_lock)
        {
            foreach (var row in _pending.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList())
            {
                _pending.Remove(row);
            }

            EndIfAllSaved();
        }
    }

    private void EndIfAllSaved()
    {
        if (_failing && _pending.Count == 0)
        {
            _failing = false;
            EngineLog.Log("GameDB - saving works again: every kept change is saved");
        }
    }

    private void WritePending()
    {
        foreach (var (row, write) in _pending.ToList())
        {
            if (write())
            {
                _pending.Remove(row);
            }
        }
    }
}
