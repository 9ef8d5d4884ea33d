using System.Globalization;
using Mirlix.Foundation.Logging;
using Mirlix.Kernel;
using Norvane.Injection;

namespace Mirlix.Data;

/// <summary>
/// Typed game parameters by id ("general_parameter_config"), each read with the caller's default. A missing id or a
/// row of another type logs one warning and answers the default; a value that does not parse answers the default
/// silently. Numbers are read in the invariant culture, so the stored texts mean the same on every device.
/// </summary>
public class GeneralParameterConfigModel : ConfigModel<GeneralParameterConfigData>
{
    private static readonly NumberStyles IntegerStyle = NumberStyles.Integer;
    private static readonly NumberStyles FloatStyle = NumberStyles.Float | NumberStyles.AllowThousands;

    /// <summary>The stored text of a row of type "string" (an empty value is answered as the empty text).</summary>
    public string GetString(string id, string defaultValue) =>
        Typed(nameof(GetString), id, "string", defaultValue, text => (true, text));

    public int GetInt(string id, int defaultValue) =>
        Typed(nameof(GetInt), id, "int", defaultValue,
            text => (int.TryParse(text, IntegerStyle, CultureInfo.InvariantCulture, out var v), v));

    public float GetFloat(string id, float defaultValue) =>
        Typed(nameof(GetFloat), id, "float", defaultValue,
            text => (float.TryParse(text, FloatStyle, CultureInfo.InvariantCulture, out var v), v));

    /// <summary>"True" or "False" in any letter case, white space around it allowed.</summary>
    public bool GetBool(string id, bool defaultValue) =>
        Typed(nameof(GetBool), id, "bool", defaultValue, text => (bool.TryParse(text, out var v), v));

    private TValue Typed<TValue>(string operation, string id, string expectedType, TValue defaultValue,
        Func<string, (bool Parsed, TValue Value)> convert)
    {
        var row = Find(id);
        if (row is null)
        {
            CoreLogger.LogWarning(_loggerModule, operation + ": id=\"" + id + "\" not found. Returning default value.");
            return defaultValue;
        }

        if (!string.Equals(row.type, expectedType, StringComparison.Ordinal))
        {
            CoreLogger.LogWarning(_loggerModule, operation + ": called for id=\"" + id + "\" that stored as type=" + row.type +
                                                 ". Returning default value.");
            return defaultValue;
        }

        if (row.value is null)
        {
            return defaultValue;
        }

        var (parsed, value) = convert(row.value);
        return parsed ? value : defaultValue;
    }
}

/// <summary>The runtime injection bindings ("ravik_config"), read once at start-up.</summary>
public class RAVIKConfigModel : ConfigModel<RAVIKConfigData>
{
    public const string BindingsId = "Bindings";

    /// <summary>The bindings list of the row "Bindings" (the row's own list), or a new empty list without that row.</summary>
    public List<BindingData> GetBindings() => Find(BindingsId)?.GetBindings() ?? new List<BindingData>();
}

/// <summary>Texts by key in the player's language ("text_config").</summary>
public class TextConfigModel : ConfigModel<TextConfigData>
{
    [Inject]
    public SettingsStateModel settings = null!;

    /// <summary>The text of the first row with the key in the settings language; null when there is none.</summary>
    public string? GetText(string key)
    {
        var language = settings.Language();
        return Configs.FirstOrDefault(r => string.Equals(r.key, key, StringComparison.Ordinal) &&
                                           string.Equals(r.lang, language, StringComparison.Ordinal))?.value;
    }
}

/// <summary>Item categories with restrictions and assets ("category_config"). An id that names no row answers a new
/// record's values.</summary>
public class CategoryConfigModel : ConfigModel<CategoryConfigData>
{
    public string? GetName(string categoryId) => Find(categoryId)?.name;

    public int GetIndex(string categoryId) => Find(categoryId)?.index ?? 0;

    /// <summary>The row's own list.</summary>
    public List<GameElementData> GetRestrictions(string categoryId) => Find(categoryId)?.restrictions ?? new List<GameElementData>();

    public List<AssetData> GetAssets(string categoryId) => Find(categoryId)?.assets ?? new List<AssetData>();

    /// <summary>Every row ordered by index (equal index in stored order); the rows themselves.</summary>
    public List<CategoryConfigData> GetAllCategories() => OrderedBy(r => r.index);
}

/// <summary>Collectibles with assets and properties ("collectible_config"). An id that names no row answers a new
/// record's values.</summary>
public class CollectibleConfigModel : ConfigModel<CollectibleConfigData>
{
    public string? GetName(string collectibleId) => Find(collectibleId)?.name;

    public List<AssetData> GetAssets(string collectibleId) => Find(collectibleId)?.assets ?? new List<AssetData>();

    public List<GenericPropertyData> GetProperies(string collectibleId) =>
        Find(collectibleId)?.properties ?? new List<GenericPropertyData>();

    /// <summary>Every row ordered by id in text order (so "item10" comes before "item2"), equal ids in stored order;
    /// the rows themselves.</summary>
    public List<CollectibleConfigData> GetAllCollectible() =>
        Configs.OrderBy(r => r.id, StringComparer.CurrentCulture).ToList();
}
