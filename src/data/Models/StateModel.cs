using Mirlix.Data.Inventory;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Data.Models;

/// <summary>Sent after rows of the state table were written by a synchronisation, with the state names written.</summary>
public class SyncStatesSignal : Signal<IReadOnlyList<string>>
{
}

/// <summary>
/// The model of one player state: one JSON record in one row of the state table, keyed by the record's state name.
/// The record is loaded when the model is first injected and kept in memory; the concrete model changes it in place
/// and saves the whole record after every change (the store marks the row Outdated for upload); a state
/// synchronisation that names the state loads it again.
/// </summary>
public abstract class StateModel<T>
    where T : class, IStateData, new()
{
    [Inject]
    protected IGameDB _gameDB = null!;

    [Inject]
    public SyncStatesSignal syncStateSignal = null!;

    protected string _class = "";

    /// <summary>The loaded record; null while the model holds none (its row missing, or not readable at the first
    /// load and not kept aside).</summary>
    protected T? _data;

    /// <summary>The engine console's logger, for the concrete models.</summary>
    protected readonly ILogger logger = new ConsoleLogger();

    /// <summary>The state this model keeps.</summary>
    public string StateName => new T().GetStateName();

    /// <summary>Whether a record is loaded.</summary>
    public bool HasRecord => _data is not null;

    /// <summary>Runs once after injection: loads the record and starts listening for state synchronisations.</summary>
    [PostConstruct]
    public virtual void Init()
    {
        _class = GetType().Name;
        EngineLog.Log("Name is " + _class);
        StateRecords.Know(typeof(T));
        Load();
        ValidateInit();
        syncStateSignal.AddListener(OnStateSync);
    }

    /// <summary>Reads the record from its row. When the row cannot be read and a record is already held (a reload),
    /// the held record is kept and the failure logged, so the model never loses its record after the first load.
    /// A row whose text does not read as the record is kept aside by the store; the held record, or else a new one,
    /// is then saved over it. False when the read failed.</summary>
    public bool Load()
    {
        try
        {
            var loaded = _gameDB.LoadState<T>(out var keptAside);
            if (loaded is null)
            {
                if (_data is not null)
                {
                    EngineLog.Error("Error in " + _class + ".Load: - the state \"" + StateName +
                                    "\" could not be read; the record loaded before is kept");
                    if (keptAside)
                    {
                        // The unreadable text is safe in its file; the held record takes the row's place.
                        Save();
                    }

                    return false;
                }

                if (keptAside)
                {
                    _data = new T();
                    EngineLog.Error("Error in " + _class + ".Load: - the state \"" + StateName +
                                    "\" could not be read; it is kept aside and a new record is started");
                    Save();
                    return true;
                }

                EngineLog.Log("Loaded empty data for : " + _class);
                return true;
            }

            _data = loaded;
            EngineLog.Log("LOAD STATE (" + _class + ") " + loaded);
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Error("Error in " + _class + ".Load: - " + e.Message);
            return false;
        }
    }

    /// <summary>A hook after the first load; its result is not used.</summary>
    public virtual bool ValidateInit() => true;

    /// <summary>Writes the whole record into its row, marked Outdated; false when no record is held or the row was
    /// not written (the change then stays in memory for the next save).</summary>
    public bool Save()
    {
        if (_data is null)
        {
            return false;
        }

        return _gameDB.UpdateState(_data.GetStateName(), RecordJson.ToJson(_data));
    }

    /// <summary>Reloads when the list names this model's state, then runs <see cref="PerformAfterSync"/>.</summary>
    public void OnStateSync(IReadOnlyList<string> affectedStateIds)
    {
        if (SyncNames.Names(affectedStateIds, StateName))
        {
            Load();
            PerformAfterSync();
        }
    }

    /// <summary>A hook after every reload caused by a synchronisation.</summary>
    public virtual void PerformAfterSync()
    {
    }

    /// <summary>A copy of the record, or null while none is held.</summary>
    public T? GetState() => (T?)_data?.Clone();

    /// <summary>Applies a change to the record and saves it; without a record, logs that and answers false.</summary>
    protected bool SaveChange(string operation, Action<T> change)
    {
        if (_data is null)
        {
            return NoRecord(operation);
        }

        change(_data);
        return Save();
    }

    /// <summary>For the concrete models' changing operations: logs that no record is held and answers false.</summary>
    protected bool NoRecord(string operation)
    {
        EngineLog.Error(_class + "." + operation + " - no " + StateName + " record is loaded; nothing changed");
        return false;
    }
}
