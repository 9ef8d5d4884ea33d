using System.Globalization;
using System.Text;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Collections;

namespace Mirlix.Data.Inventory;

/// <summary>One inventory entry: an owned catalogue item with its quantity, category and in-use flag. Level records
/// carry such entries too.</summary>
public class ItemData
{
    /// <summary>Id of the catalogue row.</summary>
    public string? itemConfigId;

    public int quantity;

    /// <summary>The catalogue row's category, copied when the entry is created.</summary>
    public string? category;

    /// <summary>Worn or equipped.</summary>
    public bool inUse;

    public List<GenericPropertyData> properties = new();

    /// <summary>A deep copy; the properties are copied one by one.</summary>
    public ItemData Clone()
    {
        var copy = (ItemData)MemberwiseClone();
        copy.properties = RecordLists.Copy(properties);
        return copy;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "[ItemData: ItemConfigId={0}, Quantity={1}, Catergory={2}, InUse={3}, Properties={4}]",
        itemConfigId, quantity, category, inUse, properties.ArrayString());
}

/// <summary>The state "inventoryState": one entry per owned item.</summary>
public class InventoryStateData : IStateData
{
    public const string StateName = "inventoryState";

    public List<ItemData> items = new();

    public string GetStateName() => StateName;

    public string ToLogString()
    {
        var text = new StringBuilder("InventoryStateData: ");
        foreach (var item in items)
        {
            text.Append(item).Append('\n');
        }

        return text.ToString();
    }

    IStateData IStateData.Clone() => Clone();

    public InventoryStateData Clone() => new() { items = RecordLists.Copy(items) };

    public override string ToString() => ToLogString();
}

/// <summary>The currency keys of "currencyState"; a value's name is its key.</summary>
public enum CurrenciesType
{
    energy = 0,
    hard = 1,
    soft = 2,
}

/// <summary>The state "currencyState": one balance per currency, keyed by the currency's name.</summary>
public class CurrencyStateData : IStateData
{
    public const string StateName = "currencyState";

    public List<GameElementData> currencies = new();

    public string GetStateName() => StateName;

    public string ToLogString() => "CurrencyStateData: Currencies:" + currencies.ArrayString();

    IStateData IStateData.Clone() => Clone();

    public CurrencyStateData Clone() => new() { currencies = RecordLists.Copy(currencies) };

    public override string ToString() => ToLogString();
}
