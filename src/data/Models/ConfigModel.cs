using System.Globalization;
using System.Text;
using Mirlix.Data.Inventory;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Debugging;
using Mirlix.Foundation.Logging;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Data.Models;

/// <summary>Sent after a server synchronisation (or another service) rewrote configuration rows, with the names of
/// the configuration tables written.</summary>
public class SyncConfigsSignal : Signal<IReadOnlyList<string>>
{
}

/// <summary>
/// The model of one configuration table. Read-only on the device: every row is loaded when the model is first
/// injected, single-row lookups hand out copies, and the whole table is loaded again when a configuration
/// synchronisation names it. The loaded list is replaced as a whole, never changed in place.
/// </summary>
public abstract class ConfigModel<T>
    where T : class, IConfigData, new()
{
    [Inject]
    protected IGameDB _gameDB = null!;

    [Inject]
    public SyncConfigsSignal syncConfigsSignal = null!;

    protected string _class = "";

    /// <summary>The logger module registered under the model's class name.</summary>
    protected int _loggerModule;

    /// <summary>When set, the load log gives the row count only.</summary>
    protected bool _shortLoadLog;

    protected List<T> _configs = new();

    /// <summary>The most rows one load log lists.</summary>
    protected int _maxLogItems = 25;

    /// <summary>The loaded rows, in the order the table returned them (the rows themselves; callers only read).</summary>
    protected IReadOnlyList<T> Configs => _configs;

    /// <summary>The table this model loads.</summary>
    public string TableName => new T().GetTableName();

    /// <summary>Runs once after injection: registers the model's logger module, loads the table and starts
    /// listening for configuration synchronisations.</summary>
    [PostConstruct]
    public void Init()
    {
        _class = GetType().Name;
        _loggerModule = CoreLogger.RegisterModule(_class);
        Load();
        syncConfigsSignal.AddListener(OnConfigSync);
    }

    /// <summary>Loads every row of the table again; always true (a failed read loads no rows and is logged by the
    /// store).</summary>
    public bool Load()
    {
        _configs = _gameDB.LoadConfig<T>();
        EngineLog.Log(LoadLog());
        return true;
    }

    /// <summary>Reloads when the list names this model's table.</summary>
    public void OnConfigSync(IReadOnlyList<string> affectedTables)
    {
        if (SyncNames.Names(affectedTables, TableName))
        {
            Load();
        }
    }

    /// <summary>A copy of the first row with the id; an id that no row has fails the assertion (logged, then
    /// raised).</summary>
    public T GetConfig(string id)
    {
        var row = Find(id);
        Debugger.Assert(row is not null, _class + ".GetConfig(id) - Request for config data with illegal id: " + id);
        return (T)row!.Clone();
    }

    /// <summary>A copy of every row in load order; each walk of the sequence copies again.</summary>
    public IEnumerable<T> GetAllConfigs()
    {
        foreach (var row in _configs)
        {
            yield return (T)row.Clone();
        }
    }

    /// <summary>The first loaded row whose id equals the text exactly, or null (the row itself).</summary>
    protected T? Find(string? id) => _configs.FirstOrDefault(r => string.Equals(r.GetId(), id, StringComparison.Ordinal));

    /// <summary>The loaded rows ordered by a key, rows with equal keys in load order (a new list of the rows).</summary>
    protected List<T> OrderedBy(Func<T, int> index) => _configs.OrderBy(index).ToList();

    private string LoadLog()
    {
        var count = _configs.Count.ToString(CultureInfo.InvariantCulture);
        var text = new StringBuilder("LOAD CONFIG (").Append(_class).Append(") got ").Append(count);
        if (_shortLoadLog)
        {
            return text.Append(" configs.\n(Set _fullLoadLog=true to get full loading log)").ToString();
        }

        text.Append(" configs:");
        foreach (var row in _configs.Take(_maxLogItems))
        {
            text.Append('\n').Append(row.ToLogString());
        }

        if (_configs.Count > _maxLogItems)
        {
            text.Append("\n.... (Reached maximum items to display. Displayed ")
                .Append(_maxLogItems.ToString(CultureInfo.InvariantCulture))
                .Append(" items out of ").Append(count).Append(')');
        }

        return text.ToString();
    }
}
