/*
 * Checks buying single items, packs and upgrade chains through IStoreManager, along with the
 * restriction checks and grants that purchases lean on. World seeds a fixed item table and the
 * groups a test passes in; balances start at nothing until a test adds currency. Buy and BuyGroup
 * turn the store's callback result into a plain code, and tests then compare that code with
 * balances, inventory, signals and log lines. The prices in the item table are tied to the amounts
 * in the tests, so changing a row can shift several results.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Items;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Store;
using Mirlix.Economy;
using Xunit;
using static Mirlix.Testing.ModelWorld;

namespace Mirlix.Tests.Economy;

public class StoreTests
{
    private static GameElementData Soft(int value) => GameElementData.CreateCurrency(CurrenciesType.soft, value);

    /// <summary>
    /// A zero price leaves the cost list empty, which the store treats as an item without a cost
    /// and not as one that is free to take. The hard price goes into the alternative costs and
    /// leaves the main list empty.
    /// </summary>
    private static ItemConfigData Row(string id, ItemType type = ItemType.Item, int soft = 0, int hardAlternative = 0, string key = "",
        int quantity = 1, params GameElementData[] restrictions) => new()
        {
            id = id,
            itemType = type,
            itemTypeKey = key,
            quantity = quantity,
            category = "Tops",
            costs = soft > 0 ? [Soft(soft)] : [],
            alternativeCosts = hardAlternative > 0 ? [GameElementData.CreateCurrency(CurrenciesType.hard, hardAlternative)] : [],
            restrictions = restrictions.ToList(),
        };

    private static EconomyWorld World(params ItemGroupConfigData[] groups) => new(s =>
    {
        // Rows without a price, such as "hat" and "bag", cannot be bought singly but can come in a
        // pack. "locked" needs level 3 and an owned dress. A row added here at a price of 1 soft
        // would also change the availability test.
        s.Rows["item_config"] = Rows("item_config",
            Row("dress", soft: 10), Row("gems", ItemType.Currency, soft: 5, key: "hard", quantity: 7), Row("alt", hardAlternative: 3),
            Row("free"), Row("locked", soft: 1, restrictions: [GameElementData.CreateState("maxLevel", 3), GameElementData.CreateItem("dress", 1)]),
            Row("box", ItemType.Reward, soft: 2), Row("packcost", ItemType.PackCost, soft: 6), Row("hat"), Row("bag"), Row("belt"),
            Row("up1", soft: 1), Row("up2", soft: 1));
        s.Rows["item_group_config"] = Rows("item_group_config", groups.Cast<object>().ToArray());
    });

    private static int Balance(EconomyWorld w, CurrenciesType c) => w.Get<CurrencyStateModel>().GetCurrencyAmount(c);

    /// <summary>
    /// Relies on the callback running before Then returns; if it came later, code would still be
    /// null and reading Value would throw.
    /// </summary>
    private static BuyItemResultCode Buy(EconomyWorld w, string id, CurrencyType type = CurrencyType.AutoDetect)
    {
        BuyItemResultCode? code = null;
        w.Get<IStoreManager>().BuyItem(id, type).Then(r => code = r.resultCode);
        return code!.Value;
    }

    /// <summary>
    /// Same contract as Buy, but for a group id: the result has to be there as soon as Then
    /// returns.
    /// </summary>
    private static BuyItemResultCode BuyGroup(EconomyWorld w, string id)
    {
        BuyItemResultCode? code = null;
        w.Get<IStoreManager>().BuyItemGroup(id).Then(r => code = r.resultCode);
        return code!.Value;
    }

    /// <summary>
    /// "dress" costs 10, so a balance of 10 is just enough and 9 is not. "alt" is priced at 3 hard,
    /// so 100 soft do not help. A row without costs and an unknown id both end in Error. "locked"
    /// is affordable at 1 soft but is refused for its restrictions. The failing cases leave the
    /// balance and inventory as they were.
    /// </summary>
    [Theory]
    [InlineData("dress", 10, BuyItemResultCode.Success, 0, 1)]
    [InlineData("dress", 9, BuyItemResultCode.InsufficientCurrency, 9, 0)]
    [InlineData("alt", 100, BuyItemResultCode.InsufficientCurrency, 100, 0)]
    [InlineData("free", 100, BuyItemResultCode.Error, 100, 0)]
    [InlineData("ghost", 100, BuyItemResultCode.Error, 100, 0)]
    [InlineData("locked", 100, BuyItemResultCode.RestrictionsNotMet, 100, 0)]
    public void A_purchase_changes_balances_and_inventory_only_when_it_succeeds(string id, int soft, BuyItemResultCode expected, int softAfter, int owned)
    {
        using var w = World();
        w.Get<CurrencyStateModel>().IncreaseCurrency(Soft(soft));

        Assert.Equal(expected, Buy(w, id));

        Assert.Equal(softAfter, Balance(w, CurrenciesType.soft));
        Assert.Equal(owned, w.Get<InventoryStateModel>().GetQuantity(id));
    }

    [Fact]
    public void Failed_purchases_write_their_console_texts_and_unmet_restrictions_come_in_one_signal()
    {
        // No currency is added, so "locked" is short of its price of 1 as well, yet the text
        // expected for it is the one about restrictions.
        using var w = World();
        List<GameElementData>? unmet = null;
        w.Get<RestrictionsNotMetSignal>().AddListener(list => unmet = list);

        Buy(w, "locked");
        Buy(w, "dress");
        Buy(w, "free");

        // Both unmet entries arrive in one list, in the order of the row. The purchases of "dress"
        // and "free" do not overwrite it, as those rows have no restrictions.
        Assert.Equal(["maxLevel", "dress"], unmet!.Select(r => r.key));
        Assert.True(w.Logged("StoreManager.BuyItemByCostArray - Restrictions not met for item - locked"));
        Assert.True(w.Logged("StoreManager.BuyItemByCostArray - Insufficient currency for item - dress"));
        Assert.True(w.Logged("Attempted to purchase an item with no defined costs"));
        // Naming the currency type explicitly does not get round the missing cost; the result is
        // Error as with AutoDetect.
        Assert.Equal(BuyItemResultCode.Error, Buy(w, "free", CurrencyType.VirtualCurrency));
    }

    /// <summary>
    /// Amounts that are just equal count as met: 5 soft, 2 hats and level 4 against the same
    /// requirements. ReportLevel is what fills the "maxLevel" progress value.
    /// </summary>
    [Fact]
    public void Restrictions_are_met_by_balances_items_and_progress_and_an_empty_list_sends_nothing()
    {
        using var w = World();
        var verifier = w.Get<RestrictionVerifier>();
        var signals = 0;
        w.Get<RestrictionsNotMetSignal>().AddListener(_ => signals++);
        w.Get<CurrencyStateModel>().IncreaseCurrency(Soft(5));
        w.Get<InventoryStateModel>().IncreaseQuantity("hat", 2);
        w.Get<ProgressStateModel>().ReportLevel(4);

        Assert.True(verifier.VerifyRestrictions([]));
        Assert.True(verifier.VerifyRestrictions([Soft(5), GameElementData.CreateItem("hat", 2), GameElementData.CreateState("maxLevel", 4)]));
        Assert.Equal(0, signals);
        // 6 soft against a balance of 5 fails, and so does a progress key that was never written.
        // However many entries fail, the call sends one signal, so the counter goes from 0 to 1.
        Assert.False(verifier.VerifyRestrictions([Soft(6), GameElementData.CreateState("neverEarned", 1), GameElementData.CreateItem("bag", 0)]));
        Assert.Equal(1, signals);
    }

    /// <summary>
    /// "gems" is a currency row with key "hard" and quantity 7, so granting it pays 7 hard and the
    /// 99 in the grant is ignored. The key "xp" is used twice on purpose: as a currency it lands in
    /// the balances with 4, as a state in the progress list with 9, and neither touches the other.
    /// An id without a row is logged and does not stop the rest.
    /// </summary>
    [Fact]
    public void Grants_book_each_type_into_its_own_list_and_a_currency_row_pays_its_own_amount()
    {
        using var w = World();
        w.Get<CollectGameElementsSignal>().Dispatch([
            GameElementData.CreateItem("gems", 99), GameElementData.CreateItem("hat", 2), new GameElementData(GameElementType.Currency, "xp", 4),
            GameElementData.CreateState("xp", 9), GameElementData.CreateItem("ghost", 1),
        ]);

        Assert.Equal(7, Balance(w, CurrenciesType.hard));
        Assert.Equal(2, w.Get<InventoryStateModel>().GetQuantity("hat"));
        Assert.Equal(4, w.Get<CurrencyStateModel>().GetCurrencyAmount("xp"));
        Assert.Equal(9, w.Get<ProgressStateModel>().GetState()!.progress.Single(p => p.key == "xp").value);
        Assert.False(w.Get<InventoryStateModel>().HasItem("ghost"));
        Assert.Contains(w.Logs, l => l.Contains("non existing item config: ghost", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reward_row_sends_the_grant_then_the_reward_signal()
    {
        using var w = World();
        // The box costs 2 soft, so this balance lets the purchase go through just once.
        w.Get<CurrencyStateModel>().IncreaseCurrency(Soft(2));
        var order = new List<string>();
        w.Get<CollectGameElementsSignal>().AddListener(_ => order.Add("grant"));
        w.Get<RewardItemBoughtSignal>().AddListener(row => order.Add("bought " + row.id));

        // Both listeners write into the same list, so it shows the sequence: whoever handles the
        // bought signal can count on the grant having been sent.
        Assert.Equal(BuyItemResultCode.Success, Buy(w, "box"));

        Assert.Equal(["grant", "bought box"], order);
    }

    [Fact]
    public void A_pack_pays_its_cost_once_and_grants_each_item_after_the_purchase()
    {
        // The price of a pack comes from its PackCost row, here "packcost" at 6 soft, which need
        // not stand first. The "nocost" pack has no such row and so cannot be bought.
        var pack = new ItemGroupConfigData { id = "pack", type = ItemGroupConfigType.Pack, items = ["hat", "packcost", "bag", "belt"] };
        var noCost = new ItemGroupConfigData { id = "nocost", type = ItemGroupConfigType.Pack, items = ["hat", "bag"] };
        using var w = World(pack, noCost);
        // With 8 soft the first purchase leaves 2, which is too little for a second at 6. The
        // final balance of 2 therefore also shows that the failed attempts took nothing.
        w.Get<CurrencyStateModel>().IncreaseCurrency(Soft(8));

        Assert.Equal(BuyItemResultCode.Success, BuyGroup(w, "pack"));
        Assert.Equal(BuyItemResultCode.Error, BuyGroup(w, "nocost"));
        Assert.Equal(BuyItemResultCode.Error, BuyGroup(w, "ghost"));
        Assert.Equal(BuyItemResultCode.InsufficientCurrency, BuyGroup(w, "pack"));

        Assert.Equal(2, Balance(w, CurrenciesType.soft));
        // The cost row is paid but not handed out, hence 0 for "packcost". Ones for the others
        // show that the refused second purchase granted nothing.
        Assert.Equal([1, 1, 1, 0], new[] { "hat", "bag", "belt", "packcost" }.Select(w.Get<InventoryStateModel>().GetQuantity));
        Assert.True(w.Logged("BuyItemPack - Will not collect game elements since buy attempt failed. Result code: InsufficientCurrency"));
    }

    /// <summary>
    /// One group id is bought again and again, and what is already owned decides which step comes
    /// next. Two steps at 1 soft leave 3 of 5, so the refused third purchase is free of charge.
    /// Buying a step also takes the previous one out of use, so "up1" is no longer in use once
    /// "up2" is.
    /// </summary>
    [Fact]
    public void An_upgrade_chain_buys_the_first_then_the_next_and_stops_at_the_last()
    {
        var chain = new ItemGroupConfigData { id = "chain", type = ItemGroupConfigType.Upgrades, items = ["up1", "up2"] };
        using var w = World(chain);
        w.Get<CurrencyStateModel>().IncreaseCurrency(Soft(5));
        var inventory = w.Get<InventoryStateModel>();

        Assert.Equal(BuyItemResultCode.Success, BuyGroup(w, "chain"));
        Assert.True(inventory.ItemInUse("up1"));
        Assert.Equal(BuyItemResultCode.Success, BuyGroup(w, "chain"));
        Assert.False(inventory.ItemInUse("up1"));
        Assert.True(inventory.ItemInUse("up2"));
        Assert.Equal(BuyItemResultCode.Error, BuyGroup(w, "chain"));

        Assert.True(w.Logged("Cannot upgrade item since - no upgrade available for item in group chain"));
        Assert.Equal(3, Balance(w, CurrenciesType.soft));
    }

    [Fact]
    public void Any_item_is_available_only_while_an_affordable_item_is_not_owned()
    {
        using var w = World();
        var store = w.Get<IStoreManager>();
        // With a balance of zero nothing is available, although rows without a cost are in the
        // table and not owned: they do not count as something to buy.
        Assert.False(store.AnyItemAvailableToBuy(CurrencyType.AutoDetect));

        w.Get<CurrencyStateModel>().IncreaseCurrency(Soft(1));
        Assert.True(store.AnyItemAvailableToBuy(CurrencyType.AutoDetect));

        // These are the rows priced at 1 soft, the whole balance. Once they are owned, the
        // cheapest soft price left is 2 and "alt" asks for hard currency, so nothing remains.
        // Owning "locked" too keeps the last check independent of its restrictions.
        foreach (var id in new[] { "locked", "up1", "up2" })
        {
            w.Get<InventoryStateModel>().IncreaseQuantity(id, 1);
        }

        Assert.False(store.AnyItemAvailableToBuy(CurrencyType.AutoDetect));
    }
}
