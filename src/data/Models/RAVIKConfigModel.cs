using Mirlix.Foundation.Collections;
using Mirlix.Kernel;
using Norvane.Injection;

namespace Mirlix.Data;

/// <summary>A row of "ravik_config": the runtime injection bindings under the id "Bindings".</summary>
public class RAVIKConfigData : IConfigData
{
    public string id = "";
    public List<BindingData> bindings = new();

    public string GetTableName() => "ravik_config";

    public string GetId() => id;

    public string ToLogString() => "RavikConfigData: Bindings:" + (bindings ?? new List<BindingData>()).ArrayString();

    public bool IsBlob() => false;

    public IConfigData Clone() => new RAVIKConfigData
    {
        id = id,
        bindings = (bindings ?? new List<BindingData>()).Select(b => b.Clone()).ToList(),
    };

    /// <summary>The row's own list of binding records.</summary>
    public List<BindingData> GetBindings() => bindings;
}

/// <summary>The model of "ravik_config", loaded from the local store at its first injection.</summary>
public class RAVIKConfigModel
{
    /// <summary>The id of the row that holds the runtime bindings.</summary>
    public const string BindingsId = "Bindings";

    [Inject]
    public IGameDB gameDB = null!;

    private List<RAVIKConfigData> _rows = new();

    [PostConstruct]
    public void Load() => _rows = gameDB.LoadConfig<RAVIKConfigData>();

    /// <summary>The binding records of the "Bindings" row (the first such row), or a new empty list.</summary>
    public List<BindingData> GetBindings() =>
        _rows.FirstOrDefault(r => r.id == BindingsId)?.bindings ?? new List<BindingData>();
}
