/*
 * Covers what the individual config models add on top of loading: typed parameters with defaults,
 * the binding list, texts by language, and sorted categories and collectibles. Each test builds a
 * ModelWorld, either replacing the rows of the tables it needs or keeping the shipped ones, and
 * asks the injected model. For parameters, the log matters as much as the answer, because a
 * missing id or a wrong type warns while a value that cannot be parsed is silent.
 */
using System.Globalization;
using Mirlix.Data;
using Mirlix.Data.Configs;
using Mirlix.Data.Models;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Logging;
using Mirlix.Kernel;
using Mirlix.Kernel.Bindings;
using Mirlix.Kernel.Views;
using Mirlix.Testing;
using Xunit;
using static Mirlix.Testing.ModelWorld;

namespace Mirlix.Tests.Data;

public class ConfigTableTests
{
    private static GeneralParameterConfigData Parameter(string id, string type, string value) => new() { id = id, type = type, value = value };

    /// <summary>
    /// Replaces the shipped parameter rows, so a test sees only the ones it passes in.
    /// </summary>
    private static ModelWorld Parameters(params GeneralParameterConfigData[] rows) =>
        new(s => s.Rows["general_parameter_config"] = Rows("general_parameter_config", rows.Cast<object>().ToArray()));

    /// <summary>
    /// Outer spaces are accepted. A fraction, or a number above the int range such as 99999999999,
    /// quietly gives the default of 99. The type name is case-sensitive: "Int" is not "int", so a
    /// valid 12 is refused with a warning.
    /// </summary>
    [Theory]
    [InlineData("int", "12", 12, false)]
    [InlineData("int", " -7 ", -7, false)]
    [InlineData("int", "12.5", 99, false)]
    [InlineData("int", "99999999999", 99, false)]
    [InlineData("Int", "12", 99, true)]
    public void Integers_parse_or_answer_the_default(string type, string value, int expected, bool warned)
    {
        using var world = Parameters(Parameter("p", type, value));

        Assert.Equal(expected, world.Get<GeneralParameterConfigModel>().GetInt("p", 99));
        Assert.Equal(warned, world.Host.Log.Contains("GetInt: called for id=\"p\" that stored as type=Int. Returning default value."));
    }

    /// <summary>
    /// A null expectation marks text that is not a boolean, for which the caller's default must
    /// come back.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData(" False ", false)]
    [InlineData("1", null)]
    [InlineData("yes", null)]
    public void Booleans_are_true_or_false_in_any_case_and_anything_else_is_the_default(string value, bool? parsed)
    {
        using var world = Parameters(Parameter("b", "bool", value));
        var parameters = world.Get<GeneralParameterConfigModel>();

        // Asking with both defaults tells a parsed value from a fallback: "TRUE" answers true
        // twice, while "yes" answers true and then false.
        Assert.Equal(parsed ?? true, parameters.GetBool("b", true));
        Assert.Equal(parsed ?? false, parameters.GetBool("b", false));
        Assert.DoesNotContain(world.Host.Log.Entries, e => e.Message.Contains("GetBool", StringComparison.Ordinal));
    }

    [Fact]
    public void Numbers_read_the_same_in_every_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German swaps the roles of comma and period, so parsing by the current culture would
            // go wrong: with the period taken as a group separator, -2.5e1 would become -250
            // instead of -25.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            using var world = Parameters(Parameter("f", "float", "1,234.5"), Parameter("e", "float", "-2.5e1"), Parameter("i", "int", "-3"));
            var parameters = world.Get<GeneralParameterConfigModel>();

            Assert.Equal(1234.5f, parameters.GetFloat("f", 0));
            Assert.Equal(-25f, parameters.GetFloat("e", 0));
            Assert.Equal(-3, parameters.GetInt("i", 0));
        }
        finally
        {
            // The culture belongs to the thread, which later tests may share, so it is put back
            // even when an assertion fails.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_missing_id_or_another_type_warns_once_and_answers_the_default()
    {
        using var world = Parameters(Parameter("n", "int", "5"), Parameter("s", "string", ""));
        var parameters = world.Get<GeneralParameterConfigModel>();
        // The threshold is set before the lookups because their warnings are read back from the
        // host log below.
        var module = CoreLogger.RegisterModule("GeneralParameterConfigModel");
        CoreLogger.SetThreshold(module, 0);

        Assert.Equal("fallback", parameters.GetString("missing", "fallback"));
        Assert.Equal("fallback", parameters.GetString("n", "fallback"));
        // An empty stored string is a found value, not a missing one, so it is returned in place
        // of the fallback and adds no warning.
        Assert.Equal("", parameters.GetString("s", "fallback"));

        var warnings = world.Host.Log.Messages(Norvane.Engine.LogLevel.Warning).ToList();
        Assert.Equal(2, warnings.Count);
        // Only the end of each message is compared, which leaves room for whatever the logger puts
        // in front.
        Assert.EndsWith("GeneralParameterConfigModel:GetString: id=\"missing\" not found. Returning default value.", warnings[0]);
        Assert.EndsWith("GeneralParameterConfigModel:GetString: called for id=\"n\" that stored as type=int. Returning default value.", warnings[1]);
    }

    /// <summary>
    /// Runs on the shipped rows. Each default differs from the expected value, so a renamed id or
    /// changed type shows up as a wrong answer as well as a warning.
    /// </summary>
    [Fact]
    public void The_shipped_parameters_have_the_types_their_callers_ask_for()
    {
        using var world = new ModelWorld();
        var parameters = world.Get<GeneralParameterConfigModel>();

        Assert.True(parameters.GetBool("ShowSessionStartOnFirstSession", false));
        Assert.Equal(1f, parameters.GetFloat("RelationsScoreRequestInterval", 0));
        Assert.Equal("300", parameters.GetString("EnergySystemRechargeTime", ""));
        Assert.Equal("Invite friends", parameters.GetString("InviteTitle", ""));
        Assert.Empty(world.Host.Log.Messages(Norvane.Engine.LogLevel.Warning));
    }

    [Fact]
    public void The_bindings_are_the_first_bindings_rows_list_or_an_empty_one()
    {
        var first = new RAVIKConfigData { id = "Bindings", bindings = { new BindingData { Bind = "IRewardedAds", To = "RealAds", Options = { "ToSingleton" } } } };
        // Both rows carry the id Bindings, and the second has an empty list. Single would throw if
        // the later row won.
        using (var world = new ModelWorld(s => s.Rows["ravik_config"] =
                   RowsWithKeys("ravik_config", ("one", first), ("two", new RAVIKConfigData { id = "Bindings" }))))
        {
            var binding = world.Get<RAVIKConfigModel>().GetBindings().Single();
            Assert.Equal("{ Bind:IRewardedAds, To:RealAds, Options:[ToSingleton] }", binding.ToString());
            Assert.Equal("{\"Bind\":\"IRewardedAds\",\"To\":\"RealAds\",\"Options\":[\"ToSingleton\"]}", RecordJson.ToJson(binding));
        }

        using (var world = new ModelWorld(s => s.Rows.Remove("ravik_config")))
        {
            // With no row at all the caller gets an empty list and needs no null check.
            Assert.Empty(world.Get<RAVIKConfigModel>().GetBindings());
        }
    }

    [Fact]
    public void Texts_are_looked_up_in_the_settings_language()
    {
        using var world = new ModelWorld();
        var texts = world.Get<TextConfigModel>();

        // Before a language is set there is no text to give, and the answer is null. The same
        // model instance then answers in English once the settings change, without being fetched
        // again.
        Assert.Null(texts.GetText("txt_rank_stylist"));
        world.Get<SettingsStateModel>().SetLanguage("English");
        Assert.Equal("You are now a Stylist!", texts.GetText("txt_rank_stylist"));
    }

    [Fact]
    public void Categories_sort_by_index_and_collectibles_by_their_ids_as_text()
    {
        using var world = new ModelWorld(s =>
        {
            // The rows are given out of order, and c1 and c1b share index 1, so the expected order
            // also settles how a tie comes out.
            s.Rows["category_config"] = Rows("category_config", new CategoryConfigData { id = "c2", index = 2 },
                new CategoryConfigData { id = "c1", name = "Tops", index = 1 }, new CategoryConfigData { id = "c1b", index = 1 });
            // Compared as text, "item10" comes before "item2" because '1' sorts before '2'; a
            // numeric order would reverse them.
            s.Rows["collectible_config"] = Rows("collectible_config", new CollectibleConfigData { id = "item2" },
                new CollectibleConfigData { id = "item10", name = "ten" });
        });
        var categories = world.Get<CategoryConfigModel>();
        var collectibles = world.Get<CollectibleConfigModel>();

        Assert.Equal(new[] { "c1", "c1b", "c2" }, categories.GetAllCategories().Select(c => c.id));
        Assert.Equal(("Tops", 1), (categories.GetName("c1"), categories.GetIndex("c1")));
        Assert.Equal(new[] { "item10", "item2" }, collectibles.GetAllCollectible().Select(c => c.id));
        Assert.Equal("ten", collectibles.GetName("item10"));
    }
}
