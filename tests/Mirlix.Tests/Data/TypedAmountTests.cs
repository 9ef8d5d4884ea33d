/*
 * Pins down the arithmetic, equality, list helpers and JSON form of the small value records: typed
 * amounts, generic properties and assets. Refused arithmetic logs an error and leaves the amount
 * as it was instead of throwing, so those tests open a TestHost to read its log. The records are
 * mutable, which is why many checks ask whether a result is the same object or a copy.
 */
using System.Globalization;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Tests.Data;

public class TypedAmountTests
{
    /// <summary>
    /// Only the names matter: CreateCurrency turns the enum member into the key, so Currency.soft
    /// gives "soft".
    /// </summary>
    private enum Currency
    {
        energy,
        hard,
        soft,
    }

    [Fact]
    public void Amounts_are_equal_by_type_and_key_alone()
    {
        // Values 5 and 9 differ and the amounts still count as equal, so == cannot be used to
        // compare balances.
        Assert.True(GameElementData.CreateCurrency(Currency.soft, 5) == new GameElementData(GameElementType.Currency, "soft", 9));
        Assert.False(GameElementData.CreateItem("soft", 5) == GameElementData.CreateCurrency(Currency.soft, 5));
        Assert.True((GameElementData?)null == null);
        Assert.True(GameElementData.CreateState("xp", 1) != null);
        Assert.Equal("[GameElementData: Type=State, Key=xp, Value = 1]", GameElementData.CreateState("xp", 1).ToString());
    }

    /// <summary>
    /// 5 - 5 leaves 0; 4 - 5 is refused and leaves 4; taking -1 is refused as well, as it would
    /// otherwise raise the balance to 5.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 0, null)]
    [InlineData(4, 5, 4, "Not enough soft of type Currency")]
    [InlineData(4, -1, 4, "Value cannot be negative")]
    public void Subtraction_changes_the_left_amount_only_when_there_is_enough(int balance, int taken, int left, string? error)
    {
        using var host = new TestHost();
        var a = GameElementData.CreateCurrency(Currency.soft, balance);

        var result = a - GameElementData.CreateCurrency(Currency.soft, taken);

        // The operator returns its left operand, changed in place, so a plain a - b already alters
        // a.
        Assert.Same(a, result);
        Assert.Equal(left, a.value);
        Assert.Equal(error is null ? Array.Empty<string>() : new[] { error }, host.Log.Errors);
    }

    [Fact]
    public void Addition_refuses_amounts_of_another_type()
    {
        using var host = new TestHost();
        var a = GameElementData.CreateCurrency(Currency.soft, 3);

        _ = a + GameElementData.CreateItem("dress", 2);
        Assert.Equal(3, a.value);
        Assert.Contains("Tried to modify GameElementData of different types.", host.Log.Errors);

        _ = a + GameElementData.CreateCurrency(Currency.hard, 2); // keys are not compared
        Assert.Equal(5, a.value);
    }

    [Fact]
    public void List_increase_grows_the_matching_entry_or_appends_a_copy_of_the_amount()
    {
        using var host = new TestHost();
        var list = new List<GameElementData> { GameElementData.CreateCurrency(Currency.soft, 1) };
        var item = GameElementData.CreateItem("soft", 2);

        list.Increase(GameElementData.CreateCurrency(Currency.soft, 4));
        // Same key but another type, so it does not match the currency entry and is appended.
        list.Increase(item);
        // The appended entry must be a copy: it stays at 2 whatever happens to the argument.
        item.value = 100;

        Assert.Equal(2, list.Count);
        Assert.Equal(5, list[0].value);
        Assert.Equal(2, list[1].value);
        Assert.NotSame(item, list[1]);
        // GetIndex goes by key alone; both entries are called "soft" and the first one wins.
        Assert.Equal(0, list.GetIndex("soft"));
        Assert.Equal(-1, list.GetIndex("hard"));
        Assert.True(host.Log.Contains("<color=yellow>GameElementListExtensions - first</color> 2"));

        var set = GameElementData.CreateState("xp", 7);
        // Set appends a copy when there is no match and overwrites when there is one: the soft
        // amount goes from 5 to 1, where Increase would have made it 6.
        list.Set(set);
        set.value = 0;
        list.Set(GameElementData.CreateCurrency(Currency.soft, 1));
        Assert.Equal(7, list[2].value);
        Assert.Equal(1, list[0].value);
    }

    [Fact]
    public void Property_getters_create_missing_properties_with_their_defaults()
    {
        var list = new List<GenericPropertyData>();

        // Reading a missing property adds it to the list, so even a getter changes the record.
        Assert.False(list.GetBoolProperty("flag"));
        var created = Assert.Single(list);
        Assert.Equal(("flag", PropertyType.Bool, "False"), (created.id, created.type, created.value));

        list.SetProperty("flag", true);
        Assert.True(list.GetBoolProperty("flag"));
        // Setting an existing property replaces its text but not its type. "True" then reads as
        // false, because only the exact lower-case text counts as true.
        list.SetProperty("flag", PropertyType.String, "True");
        Assert.False(list.GetBoolProperty("flag"));
        Assert.Equal(PropertyType.Bool, list[0].type);

        Assert.Equal(0f, list.GetIntProperty("count"));
        Assert.Null(list.GetStringProperty("name"));
        Assert.Equal(PropertyType.String, list[^1].type);
        // Three different ids were touched, flag, count and name, and each left one entry.
        Assert.Equal(3, list.Count);
    }

    [Fact]
    public void Property_numbers_are_read_in_the_invariant_culture()
    {
        // The culture belongs to the thread; without the restore in finally, later tests on that
        // thread would run in German.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German uses the comma as decimal mark and the dot to group digits, so a
            // culture-bound parse would read "0.5" as 5.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var list = new List<GenericPropertyData> { new("speed", PropertyType.Float, "0.5"), new("bad", PropertyType.Int, "x") };
            Assert.Equal(0.5f, list.GetFloatProperty("speed"));
            // Text that is no number throws; the default is for missing properties only.
            Assert.Throws<FormatException>(() => list.GetIntProperty("bad"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Records_map_to_json_by_field_with_enumerations_as_numbers()
    {
        var json = RecordJson.ToJson(new List<object>
        {
            GameElementData.CreateItem("dress", 2),
            new GenericPropertyData("p", PropertyType.Int, "3"),
            new AssetData("icon", AssetType.ServerImage, "icons/a.png"),
        });

        // The field names and their order are the stored format, and so are the enum numbers:
        // renumbering a member would change the meaning of records already saved.
        Assert.Equal("[{\"type\":1,\"key\":\"dress\",\"value\":2},{\"id\":\"p\",\"type\":3,\"value\":\"3\"}," +
                     "{\"id\":\"icon\",\"assetType\":3,\"value\":\"icons/a.png\"}]", json);
        var back = RecordJson.FromJson<AssetData>("{\"id\":\"icon\",\"assetType\":3,\"value\":\"v\"}")!;
        Assert.Equal(AssetType.ServerImage, back.assetType);
        var clone = back.Clone();
        clone.value = "w";
        Assert.Equal("v", back.value);
    }
}
