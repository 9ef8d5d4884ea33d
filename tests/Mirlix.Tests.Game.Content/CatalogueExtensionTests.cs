/*
 * Pins how the item catalogue turns configuration rows into asset records, above all what it reads
 * from a row's JSON extension: version, tags, colour, person, scene and basic type. Each test
 * builds a small world from hand-written rows, takes the ItemConfigModel from it and compares the
 * answers. Bad or missing values are expected to give fallbacks such as -1 or None, not
 * exceptions.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Items;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Game.Content.Data;
using Mirlix.Testing;
using Xunit;
using static Mirlix.Testing.CatalogueRows;

namespace Mirlix.Tests.Game.Content;

public class CatalogueExtensionTests
{
    /// <summary>
    /// The world holds the given rows; the caller disposes it.
    /// </summary>
    private static ModelWorld World(params ItemConfigData[] items) => new(With(items));

    /// <summary>
    /// A readable version comes out one higher than written, and a missing one counts as 0: 4 gives
    /// 5, {} gives 1. Text that is no JSON object, or a version that is a string or a fraction,
    /// gives -1.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":0}", 1)]
    [InlineData("{\"version\":4}", 5)]
    [InlineData("{}", 1)]
    [InlineData("", 0)]
    [InlineData(null, -1)]
    [InlineData("not json", -1)]
    [InlineData("{\"version\":\"2\"}", -1)]
    [InlineData("{\"version\":1.5}", -1)]
    [InlineData("[1]", -1)]
    public void Bundle_versions_come_from_the_extension(string? extension, int version)
    {
        using var world = World(Item("a", "Dressup_Tops", extension: extension));
        // Capturing starts before the catalogue is first asked for, so a warning given while it
        // reads its rows is counted too.
        var capture = new LogCapture();
        var catalogue = world.Get<ItemConfigModel>();

        Assert.Equal(version, catalogue.GetVersion("a"));
        Assert.Equal(version, catalogue.GetMirlAssetDataById("a").targetVersion);
        Assert.Equal(AssetCategoryType.Dressup_Tops, catalogue.GetMirlAssetDataById("a").targetCategoryType);
        // A null extension also yields -1 but is no error, so it must not warn. A malformed one
        // warns once, although the row is asked for three times.
        var malformed = extension is not null && version == -1;
        Assert.Equal(malformed ? 1 : 0, capture.Warnings.Count(w => w.Contains("malformed", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The bar is only this test's separator for the expected list. Two underscores in a row leave
    /// an empty tag between them: Floral, empty, Lace.
    /// </summary>
    [Theory]
    [InlineData("{\"tag\":\"Floral_Lace\"}", "Floral|Lace")]
    [InlineData("{\"tag\":\"Floral__Lace\"}", "Floral||Lace")]
    [InlineData("{}", "")]
    [InlineData(null, "")]
    public void Tags_split_at_every_underscore(string? extension, string tags)
    {
        using var world = World(Item("a", "Dressup_Tops", extension: extension));

        Assert.Equal(tags.Split('|'), world.Get<ItemConfigModel>().GetAssetDataTags("a"));
    }

    [Fact]
    public void A_row_becomes_an_asset_record_with_its_paths_by_kind_and_its_tint()
    {
        using var world = World(Item("top", "Dressup_Tops", 3, "{\"colorType\":\"Color_Red\",\"person\":\"Ruv\"}",
            ("Model", "tops/a"), ("Material", "mats/a"), ("Model", "tops/b"), ("icon", "lower/case"), ("Icon", "icons/a")));
        var catalogue = world.Get<ItemConfigModel>();

        var record = catalogue.GetMirlAssetDataById("top");
        var again = catalogue.GetMirlAssetDataById("top");

        // Each call hands out a new record, so a caller that changes its own does not alter the
        // next one's.
        Assert.NotSame(record, again);
        Assert.Equal(("top", 3, AssetColorType.Color_Red, true, ""),
            (record.targetAssetId, record.targetIndex, record.targetColorType, record.showEffect, record.targetCharacterName));
        // Paths of one kind keep the order of the row, even with another kind between them.
        Assert.Equal(["tops/a", "tops/b"], record.targetSMRPaths);
        Assert.Equal(["mats/a"], record.targetMatPaths);
        // Kinds are matched by case: "lower/case", filed under "icon", is left out.
        Assert.Equal(["icons/a"], record.targetIconPaths);
        Assert.Null(record.targetSceneObjs);
        Assert.Equal("Ruv", catalogue.GetOwnerPerson("top"));
        Assert.Single(catalogue.GetItemsByPerson(GameCharacterTypes.Ruv));
        Assert.Empty(catalogue.GetItemsByPerson(GameCharacterTypes.Diziz));
    }

    [Fact]
    public void Category_lists_follow_the_index_and_the_scene_filter()
    {
        using var world = World(
            Item("b", "Dressup_Dress", 0, "{\"scene\":\"Mall\"}"),
            Item("a", "Dressup_Dress", 0, "{\"scene\":\"Dress\",\"basicType\":\"Basic\"}"),
            Item("c", "Dressup_Dress", 2, "{\"scene\":\"Dress\"}"),
            Item("d", "Dressup_Dress", 1, "{}"),
            Item("towel", "Spa_Towel", 1, "{}"),
            Item("perfume", "Spa_Perfume", 2, "{}"),
            Item("odd", "Dressup_Tops", 0, "{\"colorType\":\"Color_Pink\"}"),
            Item("numeric", "3", 0, "{}"));
        var catalogue = world.Get<ItemConfigModel>();

        // Without a scene filter the list sorts by index, and equal indices keep row order: b and
        // a both have 0, and b was given first.
        Assert.Equal(["b", "a", "d", "c"], catalogue.GetMirlAssetDatasByCategory(AssetCategoryType.Dressup_Dress).Select(r => r.targetAssetId));
        Assert.Equal("b", catalogue.GetBasicAssetDataByCategoryAndIndex(AssetCategoryType.Dressup_Dress)!.targetAssetId);
        // The row marked Basic wins here, although b stands before it in the list; the lookup by
        // index above returns b.
        Assert.Equal("a", catalogue.GetBasicAssetDataByCategory(AssetCategoryType.Dressup_Dress)!.targetAssetId);
        Assert.Null(catalogue.GetBasicAssetDataByCategoryAndIndex(AssetCategoryType.Dressup_Hair));
        // A row that names no scene, such as d, belongs to no scene's list.
        Assert.Equal(["a", "c"], catalogue.GetItemsByCategoryAndScene(AssetCategoryType.Dressup_Dress, GameSceneId.Dress).Select(i => i.id));
        Assert.Equal(["b"], catalogue.GetItemsByCategoryAndScene(AssetCategoryType.Dressup_Dress, GameSceneId.Mall).Select(i => i.id));
        Assert.Empty(catalogue.GetItemsByCategoryAndScene(AssetCategoryType.Dressup_Dress, GameSceneId.Haute));
        // Asking for towels also brings the perfume, a row of another category, in index order.
        Assert.Equal(["towel", "perfume"], catalogue.GetMirlAssetDatasByCategory(AssetCategoryType.Spa_Towel).Select(r => r.targetAssetId));
        Assert.Equal(AssetColorType.None, catalogue.GetMirlAssetDataById("odd").targetColorType);
        // A category written as a number is refused, although Enum.Parse would accept "3" as a
        // value.
        Assert.Equal(AssetCategoryType.None, catalogue.GetMirlAssetDataById("numeric").targetCategoryType);
        // An unknown id still gives a record, with category None, so callers get no null here.
        Assert.Equal(AssetCategoryType.None, catalogue.GetMirlAssetDataById("missing").targetCategoryType);
    }
}
