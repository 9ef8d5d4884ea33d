using System.Globalization;
using Mirlix.Data.Items;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Data.Inventory;

/// <summary>
/// What the player owns ("inventoryState"): one entry per catalogue item with its quantity, category and in-use
/// flag. Every change is made on the model's record and saved at once. Entries are found by exact comparison of the
/// item id, the first match in list order winning. While no record is loaded, reads answer nothing and changes answer
/// false with an error line.
/// </summary>
public class InventoryStateModel : StateModel<InventoryStateData>
{
    [Inject]
    public ItemConfigModel itemConfigModel = null!;

    private List<ItemData> Items => _data?.items ?? new List<ItemData>();

    public int ItemsCount() => Items.Count;

    public int GetIndex(ItemData item) => GetIndex(item.itemConfigId);

    /// <summary>Position of the first entry with the item id; -1 when none.</summary>
    public int GetIndex(string? itemId) => Items.FindIndex(e => string.Equals(e.itemConfigId, itemId, StringComparison.Ordinal));

    /// <summary>A deep copy of the entry, or null.</summary>
    public ItemData? GetItem(string itemId) => Entry(itemId)?.Clone();

    /// <summary>A new list of the entries whose category equals the value's name (the entries themselves).</summary>
    public List<ItemData> GetItemsByCategory(Enum category)
    {
        var name = category.ToString();
        return Items.Where(e => string.Equals(e.category, name, StringComparison.Ordinal)).ToList();
    }

    /// <summary>Whether an entry exists, whatever its quantity.</summary>
    public bool HasItem(string itemId) => Entry(itemId) is not null;

    public bool ItemInUse(string itemId) => Entry(itemId)?.inUse == true;

    /// <summary>Sets the entry's in-use flag and saves; false (nothing saved) when the item is not owned.</summary>
    public bool SetItemUsability(string itemId, bool inUse)
    {
        var entry = Entry(itemId);
        if (entry is null)
        {
            return false;
        }

        entry.inUse = inUse;
        return Save();
    }

    public bool SetItemInUse(string itemId) => SetItemUsability(itemId, true);

    public bool SetItemUnUsed(string itemId) => SetItemUsability(itemId, false);

    /// <summary>A new list of the entries in use, in list order (the entries themselves).</summary>
    public List<ItemData> GetItemsInUse() => Items.Where(e => e.inUse).ToList();

    /// <summary>Clears every in-use flag and saves.</summary>
    public bool SetAllItemsUnUsed()
    {
        if (_data is null)
        {
            return NoRecord(nameof(SetAllItemsUnUsed));
        }

        foreach (var entry in _data.items)
        {
            entry.inUse = false;
        }

        return Save();
    }

    /// <summary>The entry's quantity; 0 when the item is not owned.</summary>
    public int GetQuantity(string itemId) => Entry(itemId)?.quantity ?? 0;

    /// <summary>Adds the amount's value to the item named by its key.</summary>
    public bool IncreaseQuantity(GameElementData amount) => IncreaseQuantity(amount.key ?? "", amount.value);

    /// <summary>Adds to the entry's quantity (no test of sign or bound); an item not owned yet gets a new entry with
    /// its catalogue category. An item the catalogue does not know is refused with an error, and nothing is saved.</summary>
    public bool IncreaseQuantity(string itemId, int amount) => Change(itemId, amount, nameof(IncreaseQuantity), (e, a) => e.quantity += a);

    /// <summary>As <see cref="IncreaseQuantity(string, int)"/>, except that an existing entry's quantity becomes the
    /// amount.</summary>
    public bool SetQuantity(string itemId, int amount) => Change(itemId, amount, nameof(SetQuantity), (e, a) => e.quantity = a);

    /// <summary>Takes the amount from the entry; more than it holds is refused with a warning. An entry that reaches
    /// 0 stays. The record is saved in every case.</summary>
    public bool DecreaseQuantity(string itemId, int amount)
    {
        if (_data is null)
        {
            return NoRecord(nameof(DecreaseQuantity));
        }

        var entry = Entry(itemId);
        if (entry is not null)
        {
            if (entry.quantity < amount)
            {
                EngineLog.Warning(string.Format(CultureInfo.InvariantCulture,
                    "Tried to decrease {0} by {1} when only {2} are available", itemId, amount, entry.quantity));
            }
            else
            {
                entry.quantity -= amount;
            }
        }

        return Save();
    }

    /// <summary>For an Item restriction: the quantity of its key is at least its value. Any other type: false.</summary>
    public bool VerifyRestriction(GameElementData restriction) =>
        restriction.type == GameElementType.Item && GetQuantity(restriction.key ?? "") >= restriction.value;

    private ItemData? Entry(string? itemId) => Items.FirstOrDefault(e => string.Equals(e.itemConfigId, itemId, StringComparison.Ordinal));

    private bool Change(string itemId, int amount, string operation, Action<ItemData, int> onExisting)
    {
        if (_data is null)
        {
            return NoRecord(operation);
        }

        var entry = Entry(itemId);
        if (entry is null)
        {
            var row = itemConfigModel.GetItem(itemId);
            if (row is null)
            {
                EngineLog.Error("Attempted to access non existing item config");
                return false;
            }

            _data.items.Add(new ItemData { itemConfigId = itemId, quantity = amount, category = row.category });
        }
        else
        {
            onExisting(entry, amount);
        }

        return Save();
    }
}
