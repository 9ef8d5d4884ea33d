using System.Globalization;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Collections;

namespace Mirlix.Data.Items;

/// <summary>Kind of a catalogue row; stored as its number.</summary>
public enum ItemType
{
    Item = 0,
    Currency = 1,
    Reward = 2,
    PackCost = 3,
}

/// <summary>One row of the item catalogue "item_config".</summary>
public class ItemConfigData : IConfigData
{
    public const string TableName = "item_config";

    /// <summary>The item id; the key of every lookup.</summary>
    public string id = "";

    public string name = "";

    /// <summary>How many units one grant of this item gives.</summary>
    public int quantity = 1;

    /// <summary>The category, compared with the name of a category enumeration value.</summary>
    public string category = "";

    /// <summary>Sort position within lists.</summary>
    public int index = 1;

    /// <summary>The key of a currency the row names; carried, never interpreted here.</summary>
    public string currencyKey = "";

    public ItemType itemType;

    /// <summary>For a Currency row the currency key a grant increases; for a Reward row the reward configuration
    /// it opens.</summary>
    public string itemTypeKey = "";

    public List<GameElementData> costs = new();
    public List<GameElementData> alternativeCosts = new();
    public List<GameElementData> restrictions = new();
    public List<AssetData> assets = new();
    public List<GenericPropertyData> properties = new();

    public string GetTableName() => TableName;

    public string GetId() => id;

    public string ToLogString() => string.Format(CultureInfo.InvariantCulture,
        "ItemConfigData: Id: {0}, Name: {1}, Quantity: {2}, Category: {3}, Index: {4}\n\tCurrencyKey: {5}, ItemType: {6}, ItemTypeKey: {7}" +
        "\n\tCosts: {8},\n\tAlternativeCosts: {9},\n\tRestrictions: {10},\n\tAssets: {11},\n\tProperties: {12}",
        id, name, quantity, category, index, currencyKey, itemType, itemTypeKey, costs.ArrayString(),
        alternativeCosts.ArrayString(), restrictions.ArrayString(), assets.ArrayString(), properties.ArrayString());

    public bool IsBlob() => false;

    IConfigData IConfigData.Clone() => Clone();

    /// <summary>A deep copy: every list is a new list of copies.</summary>
    public ItemConfigData Clone()
    {
        var copy = (ItemConfigData)MemberwiseClone();
        copy.costs = RecordLists.Copy(costs);
        copy.alternativeCosts = RecordLists.Copy(alternativeCosts);
        copy.restrictions = RecordLists.Copy(restrictions);
        copy.assets = RecordLists.Copy(assets);
        copy.properties = RecordLists.Copy(properties);
        return copy;
    }

    public override string ToString() => ToLogString();
}
