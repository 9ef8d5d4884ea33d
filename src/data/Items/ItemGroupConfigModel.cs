using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Data.Items;

/// <summary>
/// The item groups ("item_group_config"): packs bought at once for the price of their pack-cost item, and upgrade
/// chains of which one item is in use at a time. Lookups compare exactly; the first row in stored order wins. The
/// per-field getters answer a new record's value (an empty list for the list getters) for an id that names no group.
/// </summary>
public class ItemGroupConfigModel : ConfigModel<ItemGroupConfigData>
{
    private const string NotAnUpgradeChain = "Attempted to get next item upgrade for an item group of type: ";

    private static readonly ItemGroupConfigData s_noGroup = new();

    [Inject]
    public ItemConfigModel itemConfigModel = null!;

    [Inject]
    public InventoryStateModel inventoryStateModel = null!;

    /// <summary>A deep copy of the group, or null.</summary>
    public ItemGroupConfigData? GetGroup(string groupId) => Find(groupId)?.Clone();

    /// <summary>A deep copy of the first group with the name, or null.</summary>
    public ItemGroupConfigData? GetGroupByName(string groupName) =>
        Configs.FirstOrDefault(g => string.Equals(g.name, groupName, StringComparison.Ordinal))?.Clone();

    /// <summary>The first group whose category equals the value's name (the row itself), or null.</summary>
    public ItemGroupConfigData? GetGroupByCategory(Enum category)
    {
        var name = category.ToString();
        return Configs.FirstOrDefault(g => string.Equals(g.category, name, StringComparison.Ordinal));
    }

    /// <summary>Every group ordered by index (equal index in stored order); the rows themselves.</summary>
    public List<ItemGroupConfigData> GetAllGroups() => OrderedBy(g => g.index);

    public int GetIndex(string groupId) => Group(groupId).index;

    public ItemGroupConfigType GetItemGroupType(string groupId) => Group(groupId).type;

    /// <summary>The group's own list; callers do not change it.</summary>
    public List<string> GetItemIds(string groupId) => Find(groupId)?.items ?? new List<string>();

    public List<GameElementData> GetRestrictions(string groupId) => Find(groupId)?.restrictions ?? new List<GameElementData>();

    public List<AssetData> GetAssets(string groupId) => Find(groupId)?.assets ?? new List<AssetData>();

    /// <summary>The item of an upgrade chain that is in use; the empty text when none is (or no group has the id).</summary>
    public string GetUsedItemId(string groupId)
    {
        var group = GetGroup(groupId);
        return group is null ? "" : GetUsedItemId(group);
    }

    /// <summary>The item of the upgrade chain that is in use: the first entry in use of the inventory (in inventory
    /// order) that belongs to the chain. The empty text, with an error line for a group that is no upgrade chain.</summary>
    public string GetUsedItemId(ItemGroupConfigData group)
    {
        if (group.type != ItemGroupConfigType.Upgrades)
        {
            EngineLog.Error(NotAnUpgradeChain + group.type);
            return "";
        }

        foreach (var entry in inventoryStateModel.GetItemsInUse())
        {
            if (group.items.Any(i => string.Equals(i, entry.itemConfigId, StringComparison.Ordinal)))
            {
                return entry.itemConfigId!;
            }
        }

        return "";
    }

    /// <summary>The item after the given one in an upgrade chain; null when it is the last or not in the chain (or
    /// no group has the id); the empty text, with an error line, for a group that is no upgrade chain.</summary>
    public string? GetNextUpgradeItemId(string itemId, string groupId)
    {
        var group = GetGroup(groupId);
        if (group is null)
        {
            return null;
        }

        if (group.type != ItemGroupConfigType.Upgrades)
        {
            EngineLog.Error(NotAnUpgradeChain + group.type);
            return "";
        }

        var position = group.items.FindIndex(i => string.Equals(i, itemId, StringComparison.Ordinal));
        return position >= 0 && position + 1 < group.items.Count ? group.items[position + 1] : null;
    }

    /// <summary>A copy of the catalogue row of the pack's cost item; null, with an error line, for a group that is
    /// no pack or has no cost item (or when no group has the id).</summary>
    public ItemConfigData? GetPackCost(string groupId)
    {
        var group = GetGroup(groupId);
        if (group is null)
        {
            return null;
        }

        if (group.type != ItemGroupConfigType.Pack)
        {
            EngineLog.Error("Attempted to get cost for an item group type that is not a pack: " + group.type);
            return null;
        }

        var costItem = group.items.FirstOrDefault(i => itemConfigModel.GetItemType(i) == ItemType.PackCost);
        if (!string.IsNullOrEmpty(costItem))
        {
            return itemConfigModel.GetItem(costItem);
        }

        EngineLog.Error("Cannot find a pack cost item for item group with id " + groupId);
        return null;
    }

    private ItemGroupConfigData Group(string groupId) => Find(groupId) ?? s_noGroup;
}
