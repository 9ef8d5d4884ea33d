/*
 * Answers questions about catalogue rows whose owner, colour, version and scene sit in a JSON
 * text. Each such read goes through Extension, which parses the text again on every call, so a
 * filter over the catalogue parses each row it tests. The single-value getters turn a missing
 * extension into an empty text or -1, the list getters drop such rows, and the record getters all
 * end in GetMirlAssetDataById, which fills in paths but loads no object. The set of malformed
 * texts already logged is the one thing kept between calls.
 */
using System.Text.Json;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Items;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Norvane.Engine;

namespace Mirlix.Game.Content.Data;

/// <summary>
/// Stateless lookups over the item catalogue that read the item extension (the JSON text in the id of a row's first
/// property) and turn rows into <see cref="MirlAssetData"/> records. Names compare exactly. A category's items are
/// found by value, so both names of 417 find the same rows. A malformed extension reads as no extension, logged once
/// per item and text.
/// </summary>
public static class ItemConfigModelExtension
{
    /// <summary>
    /// Holds item id and text joined by a line break, so a changed text of the same item is logged
    /// again.
    /// </summary>
    private static readonly HashSet<string> s_reportedMalformed = new();

    static ItemConfigModelExtension() => EngineStatics.Register(s_reportedMalformed.Clear);

    /// <summary>
    /// Null stands both for an unknown item and for a row whose extension is absent or malformed;
    /// the getters below can't tell these apart either.
    /// </summary>
    public static GeniricPropertyDataExtension? GetGeniricPropertyDataExtension(this ItemConfigModel model, string itemId)
    {
        var item = model.GetItem(itemId);
        return item is null ? null : Extension(item);
    }

    public static string GetOwnerPerson(this ItemConfigModel model, string itemId) =>
        model.GetGeniricPropertyDataExtension(itemId)?.person ?? "";

    public static string GetBasicType(this ItemConfigModel model, string itemId) =>
        model.GetGeniricPropertyDataExtension(itemId)?.basicType ?? "";

    public static string GetAssetColorType(this ItemConfigModel model, string itemId) =>
        model.GetGeniricPropertyDataExtension(itemId)?.colorType ?? "";

    public static string GetAssetScene(this ItemConfigModel model, string itemId) =>
        model.GetGeniricPropertyDataExtension(itemId)?.scene ?? "";

    /// <summary>
    /// A stored 4 gives 5, a missing key 1, an empty text 0, and an unknown item or unreadable
    /// extension -1.
    /// </summary>
    public static int GetVersion(this ItemConfigModel model, string itemId) =>
        model.GetGeniricPropertyDataExtension(itemId)?.version ?? -1;

    /// <summary>The tag text split at every "_"; one empty text without tag.</summary>
    public static List<string> GetAssetDataTags(this ItemConfigModel model, string itemId) =>
        (model.GetGeniricPropertyDataExtension(itemId)?.tag ?? "").Split('_').ToList();

    /// <summary>The row's asset entries of a kind, in list order; none when the row has no asset entries at all.</summary>
    public static List<AssetData>? GetAssetDatas(this ItemConfigModel model, string itemId, DressAssetType kind)
    {
        var assets = model.GetAssets(itemId);
        // Null means the row has no assets of whatever kind; a row with assets but none of this
        // kind gives an empty list instead. GetAssetDataPaths turns both into an empty list.
        if (assets.Count == 0)
        {
            return null;
        }

        var name = kind.ToString();
        return assets.Where(a => string.Equals(a.id, name, StringComparison.Ordinal)).ToList();
    }

    public static List<string> GetAssetDataPaths(this ItemConfigModel model, string itemId, DressAssetType kind) =>
        model.GetAssetDatas(itemId, kind)?.Select(a => a.value ?? "").ToList() ?? new List<string>();

    public static List<ItemConfigData> GetItemsByBasicType(this ItemConfigModel model, AssetBasicType basicType)
    {
        var name = basicType.ToString();
        // An extension without the key carries an empty basicType, which the length test rules out
        // before the exact, case-sensitive comparison.
        return model.GetAllItems().Where(i => Extension(i) is { basicType: var b } && b.Length > 0 && b == name).ToList();
    }

    public static List<ItemConfigData> GetItemsByPerson(this ItemConfigModel model, GameCharacterTypes person)
    {
        var name = person.ToString();
        return model.GetAllConfigs().Where(i => Extension(i) is { person: var p } && p.Length > 0 && p == name).ToList();
    }

    public static IEnumerable<ItemConfigData> GetItemsByPersonAndBasicType(this ItemConfigModel model,
        GameCharacterTypes person, AssetBasicType basicType)
    {
        var personName = person.ToString();
        var basicName = basicType.ToString();
        // The filter is deferred: extensions are parsed while the caller enumerates, and parsed
        // again on each further enumeration.
        return model.GetAllConfigs().Where(i => Extension(i) is { } e && e.basicType.Length > 0 && e.person.Length > 0 &&
                                                e.basicType == basicName && e.person == personName);
    }

    /// <summary>The rows of a category (by value), ordered by index, equal index in catalogue order.</summary>
    public static List<ItemConfigData> GetItemsByCategoryValue(this ItemConfigModel model, AssetCategoryType category) =>
        model.GetAllItems().Where(i => AssetCategoryNames.Names(i.category, category)).ToList();

    public static IEnumerable<ItemConfigData> GetItemsByCategoryAndScene(this ItemConfigModel model,
        AssetCategoryType category, GameSceneId scene)
    {
        var name = scene.ToString();
        // The category list is built at once, but the scene test runs during enumeration. A row
        // without extension yields null here and so matches no scene.
        return model.GetItemsByCategoryValue(category).Where(i => Extension(i)?.scene == name);
    }

    /// <summary>A new record for the item; an id that the catalogue does not hold gives a record of category None
    /// without paths.</summary>
    public static MirlAssetData GetMirlAssetDataById(this ItemConfigModel model, string itemId)
    {
        var item = model.GetItem(itemId);
        // Parsed once here and used for both version and colour, so the two come from the same
        // reading.
        var extension = item is null ? null : Extension(item);
        var data = new MirlAssetData
        {
            targetAssetId = itemId,
            showEffect = true,
            targetCharacterName = "",
            targetVersion = extension?.version ?? -1,
            targetIndex = item?.index ?? 0,
        };
        // The record is never null: an unknown id still comes back with version -1 and index 0, so
        // callers can't recognise it by the index, which real rows use too.
        if (item is null)
        {
            EngineLog.Warning("the catalogue has no item " + itemId);
            return data;
        }

        // A category text that does not parse leaves the record's default category in place, and
        // the paths are still filled.
        if (AssetCategoryNames.TryParse(item.category, out var category))
        {
            data.targetCategoryType = category;
        }

        // Enum.TryParse also accepts numbers, so "3" would become Color_Blue; the digit test
        // refuses it and the colour stays None. Case counts as well: "color_red" is not taken.
        if (extension is not null && extension.colorType.Length > 0 &&
            Enum.TryParse<AssetColorType>(extension.colorType, false, out var color) && Enum.IsDefined(color) &&
            !char.IsDigit(extension.colorType[0]))
        {
            data.targetColorType = color;
        }

        data.targetSMRPaths = Paths(item, DressAssetType.Model);
        data.targetMatPaths = Paths(item, DressAssetType.Material);
        data.targetIconPaths = Paths(item, DressAssetType.Icon);
        return data;
    }

    /// <summary>
    /// The ids are gathered into a list first, then each is looked up again by id, so every record
    /// is new and belongs to the caller.
    /// </summary>
    public static List<MirlAssetData> GetMirlAssetDatasByCategory(this ItemConfigModel model, AssetCategoryType category) =>
        model.GetItemsByCategoryValue(category).Select(i => i.id).ToList().Select(model.GetMirlAssetDataById).ToList();

    /// <summary>The category's first record of index 0; none when there is none.</summary>
    public static MirlAssetData? GetBasicAssetDataByCategoryAndIndex(this ItemConfigModel model, AssetCategoryType category)
    {
        // Goes by the row's index alone, whereas GetBasicAssetDataByCategory goes by the Basic
        // mark in the extension; the two can pick different rows.
        var item = model.GetItemsByCategoryValue(category).FirstOrDefault(i => i.index == 0);
        return item is null ? null : model.GetMirlAssetDataById(item.id);
    }

    public static MirlAssetData? GetBasicAssetDataByCategory(this ItemConfigModel model, AssetCategoryType category)
    {
        var item = model.GetItemsByBasicType(AssetBasicType.Basic).FirstOrDefault(i => AssetCategoryNames.Names(i.category, category));
        return item is null ? null : model.GetMirlAssetDataById(item.id);
    }

    private static string[] Paths(ItemConfigData item, DressAssetType kind)
    {
        var name = kind.ToString();
        // A null value becomes an empty path rather than being dropped, so positions still match
        // the row's entries of this kind.
        return item.assets.Where(a => string.Equals(a.id, name, StringComparison.Ordinal)).Select(a => a.value ?? "").ToArray();
    }

    /// <summary>Reads a row's extension; none without properties or when the text is malformed.</summary>
    private static GeniricPropertyDataExtension? Extension(ItemConfigData item)
    {
        if (item.properties.Count == 0)
        {
            return null;
        }

        // Only the first property is looked at; its id holds the JSON text.
        var text = item.properties[0].id;
        if (string.IsNullOrEmpty(text))
        {
            return new GeniricPropertyDataExtension { version = 0 };
        }

        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            // TryGetProperty throws InvalidOperationException on an array or number, which the
            // catch below would not handle, so such a root is turned into a JsonException first.
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("not a JSON object");
            }

            var extension = new GeniricPropertyDataExtension
            {
                person = Text(root, "person"),
                basicType = Text(root, "basicType"),
                colorType = Text(root, "colorType"),
                tag = Text(root, "tag"),
                scene = Text(root, "scene"),
                version = 1,
            };
            if (root.TryGetProperty("version", out var version))
            {
                // The kind is tested first because TryGetInt32 throws on a non-number; it returns
                // false for 4.5 or a value beyond int. The largest int is refused since adding one
                // would overflow.
                if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var stored) || stored == int.MaxValue)
                {
                    throw new JsonException("\"version\" is not an integer");
                }

                extension.version = stored + 1;
            }

            return extension;
        }
        catch (JsonException e)
        {
            // Add returns false for a pair already present, which keeps repeated lookups of one
            // bad row from filling the log.
            if (s_reportedMalformed.Add(item.id + "\n" + text))
            {
                EngineLog.Warning("item " + item.id + " has a malformed item extension (" + e.Message + "); read as none");
            }

            return null;
        }
    }

    /// <summary>
    /// A missing key is allowed and reads as empty, but a present key of another kind, JSON null
    /// included, throws and so discards the whole extension, not just that field.
    /// </summary>
    private static string Text(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var value))
        {
            return "";
        }

        return value.ValueKind == JsonValueKind.String
            ? value.GetString() ?? ""
            : throw new JsonException("\"" + key + "\" is not a text");
    }
}
