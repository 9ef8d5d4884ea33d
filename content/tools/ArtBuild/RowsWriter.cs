using System.Text;
using System.Text.Json;
using Mirlix.Content.Wardrobe;

namespace Mirlix.Tools.ArtBuild;

/// <summary>Writes the catalogue rows of every wardrobe item (table "item_config") as a rows text of the shipped
/// database; the file is rewritten only when its text changes.</summary>
public static class RowsWriter
{
    public static void Write(string path)
    {
        var text = Text();
        if (File.Exists(path) && File.ReadAllText(path) == text)
        {
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + "." + Environment.ProcessId + ".tmp";
        File.WriteAllText(temporary, text);
        File.Move(temporary, path, overwrite: true);
    }

    public static string Text()
    {
        var b = new StringBuilder();
        b.Append("// The wardrobe's catalogue, written by content/tools/ArtBuild from content/Wardrobe; do not edit by hand.\n[\n");
        var items = WardrobeCatalogue.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var extension = JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["person"] = "",
                ["version"] = 0,
                ["basicType"] = item.BasicType,
                ["colorType"] = "Default",
                ["tag"] = item.Tag,
                ["scene"] = item.Scene,
            });
            var data = new Dictionary<string, object>
            {
                ["id"] = item.Id,
                ["name"] = item.Id,
                ["category"] = item.Category,
                ["index"] = item.Index,
                ["assets"] = Assets(item),
                ["properties"] = new[] { new Dictionary<string, object> { ["id"] = extension, ["type"] = 5, ["value"] = "" } },
            };
            var row = new Dictionary<string, object> { ["item_config_id"] = item.Id, ["item_config_data"] = data };
            b.Append("  ").Append(JsonSerializer.Serialize(row)).Append(i + 1 < items.Count ? ",\n" : "\n");
        }

        return b.Append("]\n").ToString();
    }

    private static List<Dictionary<string, object>> Assets(WardrobeItem item)
    {
        var assets = new List<Dictionary<string, object>> { new() { ["id"] = "Icon", ["assetType"] = 0, ["value"] = item.IconPath } };
        if (item.ModelPath is { } model)
        {
            assets.Add(new() { ["id"] = "Model", ["assetType"] = 1, ["value"] = model });
        }

        assets.Add(new() { ["id"] = "Material", ["assetType"] = 1, ["value"] = item.MaterialPath });
        return assets;
    }
}
