/*
 * Builds item rows in memory and wraps them as a change that DbFixtures applies to the database
 * texts before it builds the file.
 */
using Mirlix.Data;
using Mirlix.Data.Building;
using Mirlix.Data.Inventory;
using Mirlix.Data.Items;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;

namespace Mirlix.Testing;

/// <summary>Catalogue rows for tests: items with an item extension text and bundle paths by kind.</summary>
internal static class CatalogueRows
{
    /// <summary>
    /// The extension text becomes the id of the item's only property; null leaves the item without
    /// properties, unlike the default "{}".
    /// </summary>
    public static ItemConfigData Item(string id, string category, int index = 1, string? extension = "{}",
        params (string Kind, string Path)[] assets)
    {
        var item = new ItemConfigData { id = id, name = id, category = category, index = index };
        if (extension is not null)
        {
            item.properties.Add(new GenericPropertyData { id = extension });
        }

        foreach (var (kind, path) in assets)
        {
            item.assets.Add(new AssetData(kind, AssetType.String, path));
        }

        return item;
    }

    /// <summary>
    /// Replaces the whole table text, so the shipped items are gone and just these remain.
    /// </summary>
    public static Action<DatabaseSource> With(params ItemConfigData[] items) =>
        s => s.Rows["item_config"] = ModelWorld.Rows("item_config", items.Cast<object>().ToArray());
}
