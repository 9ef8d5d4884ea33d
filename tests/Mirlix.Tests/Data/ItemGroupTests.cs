/*
 * Checks item groups, which are either upgrade chains or packs, together with the items and
 * inventory they refer to. The World helper seeds the item and group tables, and the tests then
 * query the ItemGroupConfigModel, in one case after changing the InventoryStateModel of the same
 * world. Calling a query on the wrong type of group gives an empty or null answer and, where the
 * log is checked, an error.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Items;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Testing;
using Xunit;
using static Mirlix.Testing.ModelWorld;

namespace Mirlix.Tests.Data;

public class ItemGroupTests
{
    /// <summary>
    /// The name differs from the id, so a lookup that mixed up the two would be caught. The groups
    /// share one category.
    /// </summary>
    private static ItemGroupConfigData Group(string id, ItemGroupConfigType type, params string[] items) =>
        new() { id = id, name = "name_" + id, category = "Dressup_Hair", type = type, items = items.ToList() };

    private static ItemConfigData Item(string id, ItemType type = ItemType.Item) => new() { id = id, category = "Dressup_Hair", itemType = type };

    private static ModelWorld World(ItemConfigData[] items, params ItemGroupConfigData[] groups) => new(s =>
    {
        s.Rows["item_config"] = Rows("item_config", items.Cast<object>().ToArray());
        s.Rows["item_group_config"] = Rows("item_group_config", groups.Cast<object>().ToArray());
    });

    public enum Category
    {
        Dressup_Hair,
    }

    [Fact]
    public void The_item_in_use_is_the_first_in_the_inventorys_order()
    {
        using var world = World(new[] { Item("a"), Item("b"), Item("c") }, Group("chain", ItemGroupConfigType.Upgrades, "a", "b", "c"),
            Group("pack", ItemGroupConfigType.Pack, "a"));
        var groups = world.Get<ItemGroupConfigModel>();
        var inventory = world.Get<InventoryStateModel>();

        Assert.Equal("", groups.GetUsedItemId("chain"));
        // "c" is granted before "a" but flagged after it, and also stands later in the chain. The
        // answer "c" can therefore come from the inventory's order alone.
        inventory.IncreaseQuantity("c", 1);
        inventory.IncreaseQuantity("a", 1);
        inventory.SetItemInUse("a");
        inventory.SetItemInUse("c");

        Assert.Equal("c", groups.GetUsedItemId("chain"));
        Assert.Equal("", groups.GetUsedItemId("pack"));
        // This text is logged by GetUsedItemId, although it speaks of the next upgrade; no other
        // query on "pack" is made here.
        Assert.Contains("Attempted to get next item upgrade for an item group of type: Pack", world.Host.Log.Errors);
    }

    /// <summary>
    /// "a" stands at places 0 and 2, and the first one decides, so "b" follows and not "c". The
    /// last item and an item outside the chain both give null.
    /// </summary>
    [Theory]
    [InlineData("a", "b")]
    [InlineData("c", null)]
    [InlineData("x", null)]
    public void The_next_upgrade_follows_the_first_place_of_the_item_in_the_chain(string item, string? expected)
    {
        // The catalogue holds "a" alone, so the chain answers "b" without needing a catalogue row
        // for it.
        using var world = World(new[] { Item("a") }, Group("chain", ItemGroupConfigType.Upgrades, "a", "b", "a", "c"));

        Assert.Equal(expected, world.Get<ItemGroupConfigModel>().GetNextUpgradeItemId(item, "chain"));
    }

    [Fact]
    public void A_pack_costs_what_its_pack_cost_item_says()
    {
        // The price is itself a member of the pack, recognised by its item type PackCost; "free"
        // lacks such a member.
        using var world = World(new[] { Item("dress"), Item("price", ItemType.PackCost) },
            Group("pack", ItemGroupConfigType.Pack, "dress", "price"), Group("free", ItemGroupConfigType.Pack, "dress"),
            Group("chain", ItemGroupConfigType.Upgrades, "dress"));
        var groups = world.Get<ItemGroupConfigModel>();

        Assert.Equal("price", groups.GetPackCost("pack")!.id);
        Assert.Null(groups.GetPackCost("free"));
        Assert.Contains("Cannot find a pack cost item for item group with id free", world.Host.Log.Errors);
        Assert.Null(groups.GetPackCost("chain"));
        Assert.Contains("Attempted to get cost for an item group type that is not a pack: Upgrades", world.Host.Log.Errors);
        // A group of the wrong type gives an empty string here, whereas the end of a chain gives
        // null, so callers have to handle both.
        Assert.Equal("", groups.GetNextUpgradeItemId("dress", "pack"));
    }

    [Fact]
    public void Lookups_by_category_answer_the_row_and_by_id_or_name_a_copy()
    {
        using var world = World(Array.Empty<ItemConfigData>(), Group("g1", ItemGroupConfigType.Pack, "a"));
        var groups = world.Get<ItemGroupConfigModel>();

        // Both copies have their item lists changed, one by adding and one by clearing, and the
        // group must still hold just "a".
        var copy = groups.GetGroup("g1")!;
        copy.items.Add("b");
        groups.GetGroupByName("name_g1")!.items.Clear();

        Assert.Equal(new[] { "a" }, groups.GetItemIds("g1"));
        // The category lookup returns the catalogue's own object, so changing its result would
        // change the group for later callers.
        Assert.Same(groups.GetGroupByCategory(Category.Dressup_Hair), groups.GetAllGroups()[0]);
        Assert.Null(groups.GetGroup("G1"));
        Assert.Null(groups.GetGroupByName("g1"));
    }
}
