using System.Globalization;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Store;
using Mirlix.Foundation.Collections;

namespace Mirlix.Data.Items;

/// <summary>Kind of an item group; stored as its number.</summary>
public enum ItemGroupConfigType
{
    /// <summary>Bought at once, for the price carried by its pack-cost item.</summary>
    Pack = 0,

    /// <summary>An ordered chain of which the player uses one item at a time.</summary>
    Upgrades = 1,
}

/// <summary>One row of "item_group_config".</summary>
public class ItemGroupConfigData : IConfigData
{
    public const string TableName = "item_group_config";

    public string id = "";
    public string name = "";

    /// <summary>Compared with the name of a category enumeration value.</summary>
    public string category = "";

    public int index = 1;
    public ItemGroupConfigType type;

    /// <summary>Item ids of the catalogue; for an upgrade chain in chain order.</summary>
    public List<string> items = new();

    public List<GameElementData> restrictions = new();
    public List<AssetData> assets = new();
    public List<GenericPropertyData> properties = new();

    public string GetTableName() => TableName;

    public string GetId() => id;

    public string ToLogString() => string.Format(CultureInfo.InvariantCulture,
        "ItemGroupConfigData: Id: {0}, Name: {1},  Category: {2}, Index: {3}\n\tType: {4},\n\tRestrictions: {5},\n\tItemIds: {6}\n\tAssets: {7},\n\tProperties: {8}",
        id, name, category, index, type, restrictions.ArrayString(), items.ArrayString(), assets.ArrayString(), properties.ArrayString());

    public bool IsBlob() => false;

    IConfigData IConfigData.Clone() => Clone();

    /// <summary>A deep copy.</summary>
    public ItemGroupConfigData Clone()
    {
        var copy = (ItemGroupConfigData)MemberwiseClone();
        copy.items = RecordLists.Copy(items);
        copy.restrictions = RecordLists.Copy(restrictions);
        copy.assets = RecordLists.Copy(assets);
        copy.properties = RecordLists.Copy(properties);
        return copy;
    }

    public override string ToString() => ToLogString();
}
