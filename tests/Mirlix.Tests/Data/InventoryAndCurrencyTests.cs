/*
 * Checks how the inventory and currency state models change their amounts, what they refuse, and
 * when they save and send signals. Each test builds its own ModelWorld, seeding rows or state
 * through the constructor callback where the defaults do not fit, and then drives the model it
 * gets from that world. Outcomes are read from the model's answers, from the record loaded back
 * from the store and from the world's count of UpdateState calls. The currency tests about
 * announcements add a SignalLog, which has to exist before the change it should hear.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Items;
using Mirlix.Data.Models;
using Mirlix.Data.Records;
using Mirlix.Data.Store;
using Mirlix.Testing;
using Xunit;
using static Mirlix.Testing.DbFixtures;
using static Mirlix.Testing.ModelWorld;

namespace Mirlix.Tests.Data;

public class InventoryAndCurrencyTests
{
    /// <summary>
    /// The inventory looks items up in this catalogue, so "dress" and "shoes" can be granted while
    /// "ghost", used below as the unknown id, cannot.
    /// </summary>
    private static ModelWorld World() => new(s => s.Rows["item_config"] = Rows("item_config",
        new ItemConfigData { id = "dress", category = "Dressup_Tops" }, new ItemConfigData { id = "shoes", category = "Dressup_Shoes" }));

    /// <summary>
    /// Reads the saved JSON back instead of asking the model, so a change that stayed in memory
    /// would show up as a failure. The null-forgiving operators assume that the state row exists.
    /// </summary>
    private static InventoryStateData StoredInventory(ModelWorld world) => RecordJson.FromJson<InventoryStateData>(StateData(world.LocalPath, "inventoryState")!)!;

    [Fact]
    public void Granting_a_new_item_adds_an_entry_with_its_catalogue_category_and_saves()
    {
        using var world = World();
        var inventory = world.Get<InventoryStateModel>();

        // The same item granted through both overloads must share one entry: 2 + 3 = 5.
        // SetQuantity creates the missing "shoes" entry by itself, and no call passes a category,
        // so the stored one has to come from the catalogue.
        Assert.True(inventory.IncreaseQuantity(GameElementData.CreateItem("dress", 2)));
        Assert.True(inventory.IncreaseQuantity("dress", 3));
        Assert.True(inventory.SetQuantity("shoes", 4));

        var stored = StoredInventory(world);
        Assert.Equal(new[] { ("dress", 5, "Dressup_Tops"), ("shoes", 4, "Dressup_Shoes") },
            stored.items.Select(i => (i.itemConfigId!, i.quantity, i.category!)));
        Assert.Equal(1, StateSync(world.LocalPath, "inventoryState"));
        // Setting replaces the amount rather than adding to it: 5 becomes 1, not 6.
        Assert.True(inventory.SetQuantity("dress", 1));
        Assert.Equal(1, inventory.GetQuantity("dress"));
    }

    [Fact]
    public void An_item_the_catalogue_does_not_know_is_refused_and_nothing_is_saved()
    {
        using var world = World();
        var inventory = world.Get<InventoryStateModel>();

        Assert.False(inventory.IncreaseQuantity("ghost", 1));
        Assert.False(inventory.SetQuantity("ghost", 1));

        // Both refused calls log the same message, hence the count of two.
        Assert.Equal(2, world.Host.Log.Errors.Count(e => e == "Attempted to access non existing item config"));
        Assert.Equal(0, inventory.ItemsCount());
        Assert.Equal(0, world.Count(nameof(IGameDB.UpdateState)));
    }

    [Fact]
    public void Taking_more_than_is_owned_warns_and_an_entry_at_zero_stays()
    {
        using var world = World();
        var inventory = world.Get<InventoryStateModel>();
        inventory.IncreaseQuantity("dress", 2);

        // The result is true even though 3 is more than the 2 owned; the shortfall is reported
        // through the warning alone.
        Assert.True(inventory.DecreaseQuantity("dress", 3));
        Assert.Contains("Tried to decrease dress by 3 when only 2 are available", world.Host.Log.Messages(Norvane.Engine.LogLevel.Warning));
        Assert.True(inventory.DecreaseQuantity("dress", 2));
        // "shoes" was never granted, yet taking one is accepted and its quantity still reads 0.
        Assert.True(inventory.DecreaseQuantity("shoes", 1));

        // An entry that has run down to zero still counts as a held item, so HasItem must not be
        // read as "at least one left".
        Assert.True(inventory.HasItem("dress"));
        Assert.Equal(0, inventory.GetQuantity("dress"));
        Assert.Equal(0, inventory.GetQuantity("shoes"));
        // One save for the grant and one for each of the three decreases, including the one that
        // warned and the one for an item not held.
        Assert.Equal(4, world.Count(nameof(IGameDB.UpdateState)));
    }

    [Fact]
    public void In_use_flags_change_only_on_owned_items()
    {
        using var world = World();
        var inventory = world.Get<InventoryStateModel>();
        inventory.IncreaseQuantity("shoes", 1);
        inventory.IncreaseQuantity("dress", 1);
        // The two grants have already saved, so the refused call is measured against this baseline
        // and not against zero.
        var saves = world.Count(nameof(IGameDB.UpdateState));

        Assert.False(inventory.SetItemInUse("ghost"));
        Assert.Equal(saves, world.Count(nameof(IGameDB.UpdateState)));
        Assert.True(inventory.SetItemInUse("dress"));
        Assert.True(inventory.SetItemInUse("shoes"));

        // "dress" was flagged first, but the list follows the order in which the items entered the
        // inventory, where "shoes" comes first.
        Assert.Equal(new[] { "shoes", "dress" }, inventory.GetItemsInUse().Select(i => i.itemConfigId));
        Assert.True(inventory.ItemInUse("dress"));
        Assert.True(inventory.SetAllItemsUnUsed());
        Assert.Empty(inventory.GetItemsInUse());
        Assert.DoesNotContain(StoredInventory(world).items, i => i.inUse);
    }

    [Fact]
    public void Inventory_lookups_hand_out_copies_and_verify_only_item_restrictions()
    {
        using var world = World();
        var inventory = world.Get<InventoryStateModel>();
        inventory.IncreaseQuantity("dress", 3);

        // Both a plain field and the nested property list are changed, so a shallow copy that
        // shared the list would fail the check on properties.
        var copy = inventory.GetItem("dress")!;
        copy.quantity = 100;
        copy.properties.Add(new GenericPropertyData("p", PropertyType.Int, "1"));

        Assert.Equal(3, inventory.GetQuantity("dress"));
        Assert.Empty(inventory.GetItem("dress")!.properties);
        Assert.Null(inventory.GetItem("shoes"));
        // Owning exactly the required amount is enough: 3 meets 3 but not 4. A Currency amount
        // fails even though its key matches and 3 would cover 1.
        Assert.True(inventory.VerifyRestriction(GameElementData.CreateItem("dress", 3)));
        Assert.False(inventory.VerifyRestriction(GameElementData.CreateItem("dress", 4)));
        Assert.False(inventory.VerifyRestriction(new GameElementData(GameElementType.Currency, "dress", 1)));
        Assert.Equal(0, inventory.GetIndex("dress"));
        Assert.Equal(-1, inventory.GetIndex("shoes"));
    }

    /// <summary>Records the currency signals and, at each, the balance of "soft" then stored.</summary>
    private sealed class SignalLog
    {
        /// <summary>
        /// Kept in order of arrival across the signals, so a test can compare the sequence as a
        /// whole.
        /// </summary>
        public readonly List<string> Entries = new();

        /// <summary>
        /// Listening starts here, so changes made during set-up stay out of the log as long as they
        /// come before this constructor.
        /// </summary>
        public SignalLog(ModelWorld world)
        {
            // Loads the record from the store at the moment a signal arrives, which shows whether
            // the save has already happened. Answers "-" when there is no "soft" entry, but the
            // state record itself must exist.
            string Stored() => world.Db.LoadState<CurrencyStateData>()!.currencies.FirstOrDefault(c => c.key == "soft")?.value.ToString() ?? "-";
            world.Get<CurrencyIncreasingSignal>().AddListener(a => Entries.Add("increasing " + a.key + " " + a.value + " stored " + Stored()));
            world.Get<CurrencyDecreasingSignal>().AddListener(a => Entries.Add("decreasing " + a.key + " " + a.value + " stored " + Stored()));
            world.Get<UpdateCurrencySignal>().AddListener(r => Entries.Add("update stored " + Stored()));
            world.Get<InsufficientCurrencySignal>().AddListener(r => Entries.Add("insufficient"));
        }
    }

    [Fact]
    public void Changes_are_announced_before_they_are_saved_in_their_fixed_order()
    {
        using var world = new ModelWorld();
        var currency = world.Get<CurrencyStateModel>();
        var log = new SignalLog(world);

        Assert.True(currency.IncreaseCurrency(CurrenciesType.soft, 10));
        Assert.True(currency.DecreaseCurrency(CurrenciesType.soft, 4));

        // The stored balance lags one change behind: 0 while the 10 is announced, then 10 while
        // the 4 is taken. Saving before dispatching would turn these into 10 and 6.
        Assert.Equal(new[]
        {
            "increasing soft 10 stored 0", "update stored 0",
            "decreasing soft 4 stored 10", "update stored 10",
        }, log.Entries);
        Assert.Equal(6, currency.GetCurrencyAmount(CurrenciesType.soft));
        Assert.Equal(6, world.Db.LoadState<CurrencyStateData>()!.currencies.Single(c => c.key == "soft").value);
    }

    [Fact]
    public void A_new_key_appends_a_balance_and_an_item_amount_of_a_currency_key_appends_a_second_one()
    {
        // Replaces the default state with an empty list, so the entries counted below come from
        // the two increases alone.
        using var world = new ModelWorld(s => SetState(s, "currencyState", new CurrencyStateData()));
        var currency = world.Get<CurrencyStateModel>();

        currency.IncreaseCurrency(CurrenciesType.soft, 10);
        // Same key but type Item: the 7 must not be added to the currency balance, which would
        // then read 17.
        currency.IncreaseCurrency(GameElementData.CreateItem("soft", 7));

        Assert.Equal(new[] { (GameElementType.Currency, 10), (GameElementType.Item, 7) },
            currency.GetState()!.currencies.Select(c => (c.type, c.value)));
        // Lookups by key stop at the first match, the Currency entry at index 0, even when
        // GetIndex is given an Item amount.
        Assert.Equal(10, currency.GetCurrencyAmount("soft"));
        Assert.Equal(0, currency.GetIndex(GameElementData.CreateItem("soft", 0)));
    }

    [Fact]
    public void Too_small_a_balance_takes_nothing_and_sends_nothing_but_still_saves()
    {
        using var world = new ModelWorld();
        var currency = world.Get<CurrencyStateModel>();
        // Done before the log and the save count are taken, so neither includes this increase.
        currency.IncreaseCurrency(CurrenciesType.hard, 3);
        var log = new SignalLog(world);
        var saves = world.Count(nameof(IGameDB.UpdateState));

        // True does not mean that the amount was taken: the balance stays at 3. Callers who need
        // to know must check with SufficientCurrency first.
        Assert.True(currency.DecreaseCurrency(CurrenciesType.hard, 5));

        Assert.Empty(log.Entries);
        Assert.Equal(3, currency.GetCurrencyAmount(CurrenciesType.hard));
        Assert.Equal(saves + 1, world.Count(nameof(IGameDB.UpdateState)));
    }

    [Fact]
    public void A_currency_without_a_balance_is_insufficient_once()
    {
        // Seeds "soft" alone, so that "hard" has no entry at all, which is a different case from
        // an entry whose balance is too small.
        using var world = new ModelWorld(s => SetState(s, "currencyState", new CurrencyStateData
        {
            currencies = { GameElementData.CreateCurrency(CurrenciesType.soft, 2) },
        }));
        var currency = world.Get<CurrencyStateModel>();
        var log = new SignalLog(world);

        // A missing entry sends the insufficient signal and creates no balance, while the call
        // still answers true.
        Assert.True(currency.DecreaseCurrency(CurrenciesType.hard, 1));
        Assert.Equal(new[] { "insufficient" }, log.Entries);
        Assert.Null(currency.GetCurrency(CurrenciesType.hard));
        Assert.Equal(0, currency.GetCurrencyAmount(CurrenciesType.energy));

        log.Entries.Clear();
        var amounts = new[] { GameElementData.CreateCurrency(CurrenciesType.soft, 5), GameElementData.CreateCurrency(CurrenciesType.hard, 1) };
        // The check fails on 5 against 2 and stays silent; the signal belongs to the attempt to
        // take. An empty list of amounts passes, and so does an amount equal to the balance.
        Assert.False(currency.SufficientCurrency(amounts));
        Assert.Empty(log.Entries);
        Assert.True(currency.SufficientCurrency(Array.Empty<GameElementData>()));
        Assert.True(currency.SufficientCurrency(new[] { GameElementData.CreateCurrency(CurrenciesType.soft, 2) }));
    }

    [Fact]
    public void Sequences_apply_each_amount_and_save_once_more()
    {
        using var world = new ModelWorld();
        var currency = world.Get<CurrencyStateModel>();
        var before = world.Count(nameof(IGameDB.UpdateState));

        Assert.True(currency.IncreaseCurrency(new[]
        {
            GameElementData.CreateCurrency(CurrenciesType.soft, 5), GameElementData.CreateCurrency(CurrenciesType.hard, 2),
        }));
        Assert.True(currency.DecreaseCurrency(new[] { GameElementData.CreateCurrency(CurrenciesType.soft, 1) }));

        // Two increases and one closing save make 3, one decrease and its closing save make 2,
        // together 5.
        Assert.Equal(before + 5, world.Count(nameof(IGameDB.UpdateState)));
        Assert.Equal((4, 2), (currency.GetCurrencyAmount(CurrenciesType.soft), currency.GetCurrencyAmount(CurrenciesType.hard)));
    }

    [Fact]
    public void The_currency_restriction_compares_the_balance_whatever_the_type()
    {
        using var world = new ModelWorld();
        var currency = world.Get<CurrencyStateModel>();
        currency.IncreaseCurrency(CurrenciesType.soft, 5);
        var copy = currency.GetCurrency(CurrenciesType.soft)!;
        // The copy is zeroed to prove it is detached: if it were the model's own entry, the
        // restriction for 5 below would fail.
        copy.value = 0;

        // Unlike the inventory check, this one ignores the type, so an Item amount with key "soft"
        // is compared with the balance: 5 covers 5 but not 6.
        Assert.True(currency.VerifyRestriction(new GameElementData(GameElementType.Item, "soft", 5)));
        Assert.False(currency.VerifyRestriction(GameElementData.CreateCurrency(CurrenciesType.soft, 6)));
    }
}
