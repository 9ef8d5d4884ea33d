using System.Globalization;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Kernel;
using Mirlix.Kernel.Bindings;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Norvane.Injection;

namespace Mirlix.Data.Configs;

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
