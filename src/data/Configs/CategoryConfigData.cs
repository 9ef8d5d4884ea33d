/*
 * Holds one category row whose public fields CategoryConfigModel reads directly, and whose Clone
 * gives a copy with lists of its own.
 */
using System.Globalization;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Store;
using Mirlix.Foundation.Collections;
using Mirlix.Kernel;
using Mirlix.Kernel.Views;

namespace Mirlix.Data.Configs;

/// <summary>An item category with restrictions and assets, of "category_config".</summary>
public class CategoryConfigData : IConfigData
{
    public const string TableName = "category_config";

    public string? id;
    public string? name;
    public List<GameElementData> restrictions = new();
    public List<AssetData> assets = new();
    public List<GenericPropertyData> properties = new();
    /// <summary>
    /// Sort key of GetAllCategories, lowest first; a row that never sets it stays at 0 and so comes
    /// before positive ones.
    /// </summary>
    public int index;

    public string GetTableName() => TableName;

    public string GetId() => id ?? "";

    public string ToLogString() => string.Format(CultureInfo.InvariantCulture,
        "CategoryConfigData: Id: {0}, Name: {1}, \n\tIndex: {2}\n\tRestrictions: {3},\n\tAssets: {4},\n\tProperties: {5}",
        id, name, index, restrictions.ArrayString(), assets.ArrayString(), properties.ArrayString());

    public bool IsBlob() => false;

    public IConfigData Clone()
    {
        // MemberwiseClone copies only the list references, so each list is replaced below;
        // otherwise adding to the copy's list would also change this row. A new list field needs
        // its own line here.
        var copy = (CategoryConfigData)MemberwiseClone();
        copy.restrictions = RecordLists.Copy(restrictions);
        copy.assets = RecordLists.Copy(assets);
        copy.properties = RecordLists.Copy(properties);
        return copy;
    }

    public override string ToString() => ToLogString();
}
