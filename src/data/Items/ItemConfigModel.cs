using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;

namespace Mirlix.Data.Items;

/// <summary>
/// The item catalogue ("item_config"): lookups by item id, lists by category ordered by the rows' index, per-field
/// getters, the amount a grant of a row means, and a test for costs. Ids and categories are compared exactly; when
/// several rows share an id the first in stored order is found. The per-field getters answer a new record's value
/// (an empty list for the list getters) for an id that names no row.
/// </summary>
public class ItemConfigModel : ConfigModel<ItemConfigData>
{
    private static readonly ItemConfigData s_noRow = new();

    /// <summary>A deep copy of the row, or null when no row has the id.</summary>
    public ItemConfigData? GetItem(string itemId) => Find(itemId)?.Clone();

    /// <summary>The rows whose category equals the value's name, ordered by index (equal index in stored order);
    /// the rows themselves.</summary>
    public List<ItemConfigData> GetItemsByCategory(Enum category)
    {
        var name = category.ToString();
        return Configs.Where(r => string.Equals(r.category, name, StringComparison.Ordinal)).OrderBy(r => r.index).ToList();
    }

    /// <summary>Every row ordered by index (equal index in stored order); the rows themselves.</summary>
    public List<ItemConfigData> GetAllItems() => OrderedBy(r => r.index);

    public string GetName(string itemId) => Row(itemId).name;

    public int GetQuantity(string itemId) => Row(itemId).quantity;

    public string GetCategory(string itemId) => Row(itemId).category;

    public int GetIndex(string itemId) => Row(itemId).index;

    public string GetCurrencyKey(string itemId) => Row(itemId).currencyKey;

    public ItemType GetItemType(string itemId) => Row(itemId).itemType;

    public string GetItemTypeKey(string itemId) => Row(itemId).itemTypeKey;

    /// <summary>The row's own list; callers do not change it.</summary>
    public List<GameElementData> GetCosts(string itemId) => Find(itemId)?.costs ?? new List<GameElementData>();

    public List<GameElementData> GetAlternativeCosts(string itemId) => Find(itemId)?.alternativeCosts ?? new List<GameElementData>();

    public List<GameElementData> GetRestrictions(string itemId) => Find(itemId)?.restrictions ?? new List<GameElementData>();

    public List<AssetData> GetAssets(string itemId) => Find(itemId)?.assets ?? new List<AssetData>();

    public List<GenericPropertyData> GetProperties(string itemId) => Find(itemId)?.properties ?? new List<GenericPropertyData>();

    /// <summary>The first asset of the item with the asset id, or null.</summary>
    public AssetData? GetAsset(string itemId, string assetId) =>
        GetAssets(itemId).FirstOrDefault(a => string.Equals(a.id, assetId, StringComparison.Ordinal));

    /// <summary>A new list of the item's assets of the kind, in their order.</summary>
    public List<AssetData> GetAssets(string itemId, AssetType assetType) =>
        GetAssets(itemId).Where(a => a.assetType == assetType).ToList();

    /// <summary>The amount that granting the row means: a pack cost is a Currency amount "soft" of 0, a Currency row
    /// its currency key and quantity, an Item or Reward row an Item amount of its own id and quantity.</summary>
    public GameElementData ToGameElement(ItemConfigData item) =>
        item.itemType switch
        {
            ItemType.PackCost => GameElementData.CreateCurrency(CurrenciesType.soft, 0),
            ItemType.Currency => new GameElementData(GameElementType.Currency, item.itemTypeKey, item.quantity),
            _ => GameElementData.CreateItem(item.id, item.quantity),
        };

    /// <summary>Whether the row has a cost or an alternative cost.</summary>
    public bool HasAnyCosts(ItemConfigData item) => item.costs?.Count > 0 || item.alternativeCosts?.Count > 0;

    private ItemConfigData Row(string itemId) => Find(itemId) ?? s_noRow;
}
