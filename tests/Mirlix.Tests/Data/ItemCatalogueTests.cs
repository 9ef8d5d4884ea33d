/*
 * Checks how the item catalogue reads its rows, orders and filters them, and turns a row into a
 * grantable amount. Each test seeds the item_config table, mostly through the Item and Catalogue
 * helpers, and queries the ItemConfigModel of that world. Two concerns run through the tests:
 * which lookups hand out the catalogue's own rows and which hand out copies, and that changes in
 * the currency and progress models do not reach back into the catalogue.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Items;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Store;
using Mirlix.Testing;
using Xunit;
using static Mirlix.Testing.ModelWorld;

namespace Mirlix.Tests.Data;

public class ItemCatalogueTests
{
    /// <summary>
    /// The member names are matched against the category text of the rows. The first and last
    /// differ in case alone, to show that the match is case-sensitive.
    /// </summary>
    public enum Category
    {
        Dressup_Tops,
        Dressup_Bottoms,
        dressup_tops,
    }

    /// <summary>
    /// The name repeats the id, so GetName can be checked against the id. The defaults make a plain
    /// item with quantity 1.
    /// </summary>
    private static ItemConfigData Item(string id, string category, int index, ItemType type = ItemType.Item, int quantity = 1,
        string itemTypeKey = "") =>
        new() { id = id, name = id, category = category, index = index, itemType = type, quantity = quantity, itemTypeKey = itemTypeKey };

    private static ModelWorld Catalogue(params ItemConfigData[] items) =>
        new(s => s.Rows["item_config"] = Rows("item_config", items.Cast<object>().ToArray()));

    [Fact]
    public void Lists_are_ordered_by_index_with_equal_indexes_in_stored_order()
    {
        // Stored out of order on purpose. "top1" and "top2" share index 1 and "skirt" and "top0"
        // share index 0, so each pair must keep its stored order, which calls for a stable sort.
        using var world = Catalogue(Item("top3", "Dressup_Tops", 2), Item("skirt", "Dressup_Bottoms", 0), Item("top1", "Dressup_Tops", 1),
            Item("top2", "Dressup_Tops", 1), Item("top0", "Dressup_Tops", 0));
        var catalogue = world.Get<ItemConfigModel>();

        Assert.Equal(new[] { "top0", "top1", "top2", "top3" }, catalogue.GetItemsByCategory(Category.Dressup_Tops).Select(i => i.id));
        Assert.Equal(new[] { "skirt", "top0", "top1", "top2", "top3" }, catalogue.GetAllItems().Select(i => i.id));
        Assert.Empty(catalogue.GetItemsByCategory(Category.dressup_tops));
        // Lists share the catalogue's row objects, so a caller who changes a listed item changes
        // the catalogue; GetItem is the lookup that copies.
        Assert.Same(catalogue.GetAllItems()[0], catalogue.GetItemsByCategory(Category.Dressup_Bottoms)[0]);
    }

    [Fact]
    public void Get_item_answers_a_copy_or_nothing()
    {
        var dress = Item("dress", "Dressup_Tops", 0);
        dress.costs.Add(GameElementData.CreateCurrency(CurrenciesType.soft, 50));
        dress.assets.Add(new AssetData("Icon", AssetType.Image, "icons/dress"));
        using var world = Catalogue(dress);
        var catalogue = world.Get<ItemConfigModel>();

        // The changes reach a field, a nested cost and the asset list, so the copy has to be deep
        // for the checks below to hold.
        var copy = catalogue.GetItem("dress")!;
        copy.name = "changed";
        copy.costs[0].value = 1;
        copy.assets.Clear();

        Assert.Equal("dress", catalogue.GetName("dress"));
        Assert.Equal(50, catalogue.GetCosts("dress")[0].value);
        Assert.Equal("icons/dress", catalogue.GetAsset("dress", "Icon")!.value);
        // Ids are case-sensitive. An unknown id or asset name gives null for single lookups, while
        // the list lookups give an empty list.
        Assert.Null(catalogue.GetItem("DRESS"));
        Assert.Null(catalogue.GetAsset("dress", "Model"));
        Assert.Empty(catalogue.GetAssets("dress", AssetType.Template));
        Assert.Single(catalogue.GetAssets("dress", AssetType.Image));
        Assert.Empty(catalogue.GetCosts("nothing"));
    }

    /// <summary>
    /// A pack cost becomes 0 "soft" whatever its quantity, here 5. A currency row takes its key
    /// from the type key, even an empty one, and keeps its quantity. Reward and plain rows become
    /// Item amounts under the row's own key, so "box1" is ignored.
    /// </summary>
    [Theory]
    [InlineData(ItemType.PackCost, 5, "", GameElementType.Currency, "soft", 0)]
    [InlineData(ItemType.Currency, 3, "", GameElementType.Currency, "", 3)]
    [InlineData(ItemType.Currency, 100, "hard", GameElementType.Currency, "hard", 100)]
    [InlineData(ItemType.Reward, 2, "box1", GameElementType.Item, "row", 2)]
    [InlineData(ItemType.Item, 1, "", GameElementType.Item, "row", 1)]
    public void A_row_turns_into_the_amount_its_grant_means(ItemType type, int quantity, string typeKey, GameElementType expectedType,
        string expectedKey, int expectedValue)
    {
        // The catalogue can stay empty because the conversion works on the row passed in and does
        // not look it up.
        using var world = Catalogue();
        var amount = world.Get<ItemConfigModel>().ToGameElement(Item("row", "x", 0, type, quantity, typeKey));

        Assert.Equal((expectedType, expectedKey, expectedValue), (amount.type, amount.key, amount.value));
    }

    [Fact]
    public void A_row_stored_without_quantity_or_index_reads_one_for_both()
    {
        // Written as raw JSON because serialising an ItemConfigData could write the two fields
        // out. A missing index reads 1, not 0, so such a row sorts after rows with index 0.
        using var world = new ModelWorld(s => s.Rows["item_config"] =
            "[{\"item_config_id\": \"bare\", \"item_config_data\": {\"id\": \"bare\", \"category\": \"Dressup_Tops\"}}]");
        var catalogue = world.Get<ItemConfigModel>();

        Assert.Equal((1, 1), (catalogue.GetQuantity("bare"), catalogue.GetIndex("bare")));
    }

    /// <summary>
    /// Either price list alone is enough; with both empty the answer is false.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void Has_any_costs_looks_at_both_prices(bool cost, bool alternative, bool expected)
    {
        using var world = Catalogue();
        var item = Item("i", "x", 0);
        if (cost)
        {
            item.costs.Add(GameElementData.CreateCurrency(CurrenciesType.soft, 1));
        }

        if (alternative)
        {
            item.alternativeCosts.Add(GameElementData.CreateCurrency(CurrenciesType.hard, 1));
        }

        Assert.Equal(expected, world.Get<ItemConfigModel>().HasAnyCosts(item));
    }

    [Fact]
    public void A_grant_built_from_a_catalogue_row_leaves_the_catalogue_alone()
    {
        var bundle = Item("bundle", "x", 0);
        bundle.costs.Add(new GameElementData(GameElementType.Currency, "gold", 10));
        bundle.restrictions.Add(GameElementData.CreateState("stars", 2));
        using var world = Catalogue(bundle);
        var catalogue = world.Get<ItemConfigModel>();
        var currency = world.Get<CurrencyStateModel>();
        var progress = world.Get<ProgressStateModel>();

        // The first increase opens the "gold" balance from the catalogue's amount and the second
        // adds 5. If the balance kept the catalogue's object, the cost would read 15 instead of
        // 10. "stars" repeats the check for progress: 2 + 4 = 6, with the restriction still at 2.
        currency.IncreaseCurrency(catalogue.GetCosts("bundle")[0]);
        currency.IncreaseCurrency(new GameElementData(GameElementType.Currency, "gold", 5));
        progress.SetProgress(catalogue.GetRestrictions("bundle")[0]);
        progress.IncreaseProgress("stars", 4);

        Assert.Equal(10, catalogue.GetCosts("bundle")[0].value);
        Assert.Equal(2, catalogue.GetRestrictions("bundle")[0].value);
        Assert.Equal(15, currency.GetCurrencyAmount("gold"));
        Assert.Equal(6, progress.GetProgressValue("stars"));
    }

    [Fact]
    public void The_catalogue_reloads_when_a_synchronisation_names_it()
    {
        using var world = Catalogue(Item("a", "x", 0));
        var catalogue = world.Get<ItemConfigModel>();
        // Goes straight to the store, past the model. The signal that follows carries the table
        // name, and the catalogue must then list both rows by index.
        world.Db.SaveConfig("item_config", "b", RecordJson.ToJson(Item("b", "x", 1)));

        world.Get<SyncConfigsSignal>().Dispatch(new[] { "item_config" });

        Assert.Equal(new[] { "a", "b" }, catalogue.GetAllItems().Select(i => i.id));
    }
}
