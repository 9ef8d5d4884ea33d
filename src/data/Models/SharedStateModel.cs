using System.Globalization;
using System.Text;
using Mirlix.Data.Inventory;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Data.Models;

/// <summary>Sent after rows of shared-state tables were written (by a synchronisation or another service), with the
/// names of the tables written.</summary>
public class SyncSharedStateSignal : Signal<IReadOnlyList<string>>
{
}

/// <summary>
/// The model of one shared-state table: one JSON record per row with its sync flag. The table is registered for
/// synchronisation and loaded when the model is first injected; a record is written one at a time (marked Outdated)
/// and the table is loaded again after each write and whenever a shared-state synchronisation names it. Callers get
/// copies and ask again after a change.
/// </summary>
public abstract class SharedStateModel<T>
    where T : class, ISharedData, new()
{
    [Inject]
    protected IGameDB _gameDB = null!;

    [Inject]
    public SyncSharedStateSignal syncSharedStateSignal = null!;

    protected string _class = "";

    /// <summary>When set, the load log gives the row count only.</summary>
    protected bool _shortLoadLog;

    protected List<T> _sharedStateItems = new();

    public string Tag => _class;

    /// <summary>The table this model keeps.</summary>
    public string TableName => new T().GetTableName();

    /// <summary>Runs once after injection: registers the table for synchronisation, loads it and starts listening
    /// for shared-state synchronisations.</summary>
    [PostConstruct]
    public void Init()
    {
        _class = GetType().Name;
        _gameDB.RegisterAndInitSharedState(TableName);
        Load();
        ValidateInit();
        syncSharedStateSignal.AddListener(OnSharedStateSync);
    }

    /// <summary>Loads every row of the table again (rows that do not map are left out by the store); always true.</summary>
    public bool Load()
    {
        _sharedStateItems = _gameDB.LoadSharedState<T>();
        var text = new StringBuilder("LOAD SHAREDSTATE (").Append(_class).Append(") got ")
            .Append(_sharedStateItems.Count.ToString(CultureInfo.InvariantCulture));
        if (_shortLoadLog)
        {
            text.Append(" sharedStates.\n(Set _fullLoadLog=true to get full loading log)");
        }
        else
        {
            text.Append(" sharedStates:");
            foreach (var item in _sharedStateItems)
            {
                text.Append('\n').Append(item.ToLogString());
            }
        }

        EngineLog.Log(text.ToString());
        return true;
    }

    /// <summary>A hook after the first load; its result is not used.</summary>
    public virtual bool ValidateInit() => true;

    /// <summary>A hook after every reload caused by a synchronisation; its result is not used.</summary>
    public virtual bool ValidateAfterSync() => true;

    /// <summary>Writes one record (update, else insert; marked Outdated) and, when that succeeded, loads the table
    /// again. The record passed stays the caller's.</summary>
    public bool Save(T record)
    {
        var saved = _gameDB.UpdateSharedState(record);
        if (saved)
        {
            Load();
        }

        return saved;
    }

    /// <summary>Drops the record from the loaded list when it is one of the loaded objects themselves, then deletes
    /// its row. A copy's row is deleted all the same; the list shows it until the next load.</summary>
    public bool DeleteSharedState(T record)
    {
        var index = _sharedStateItems.FindIndex(r => ReferenceEquals(r, record));
        if (index >= 0)
        {
            _sharedStateItems.RemoveAt(index);
        }

        return _gameDB.DeleteSharedState(record);
    }

    /// <summary>Empties the loaded list and deletes every row of the table.</summary>
    public void OnClearSharedState()
    {
        _sharedStateItems = new List<T>();
        _gameDB.ClearSharedStateData<T>();
    }

    /// <summary>Reloads when the list names this model's table, then runs <see cref="ValidateAfterSync"/>.</summary>
    public void OnSharedStateSync(IReadOnlyList<string> affectedTables)
    {
        if (SyncNames.Names(affectedTables, TableName))
        {
            Load();
            ValidateAfterSync();
        }
    }

    /// <summary>A copy of every loaded row, in load order.</summary>
    public IEnumerable<T> GetAllSharedState()
    {
        foreach (var item in _sharedStateItems)
        {
            yield return (T)item.Clone();
        }
    }

    /// <summary>A copy of the first loaded row with the id, or null.</summary>
    public virtual T? GetSharedStateItem(string id) =>
        (T?)_sharedStateItems.FirstOrDefault(r => string.Equals(r.GetId(), id, StringComparison.Ordinal))?.Clone();
}
