/*
 * Tests the behaviour of a config table model through RankConfigModel in a ModelWorld whose
 * rank_config rows each test sets. The model reads its table once when it is injected, answers
 * from memory with copies, and reads again only when SyncConfigsSignal names its table. The load
 * log and the calls counted on the database show when a load took place.
 */
using Mirlix.Data;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Store;
using Mirlix.Foundation.Debugging;
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Xunit;
using static Mirlix.Testing.ModelWorld;

namespace Mirlix.Tests.Data;

public class ConfigModelTests
{
    /// <summary>
    /// The name repeats the id, so a changed name is easy to spot.
    /// </summary>
    private static RankConfigData Rank(string id, int index, int xp) => new() { id = id, index = index, name = id, xp = xp };

    [Fact]
    public void The_table_loads_at_injection_and_hands_out_copies()
    {
        using var world = new ModelWorld(s => s.Rows["rank_config"] = Rows("rank_config", Rank("a", 0, 0), Rank("b", 1, 100)));

        var model = world.Get<RankConfigModel>();

        Assert.True(world.Host.Log.Contains("LOAD CONFIG (RankConfigModel) got 2 configs:\nRankConfigData: Id:a, Name: a, Xp:0"));
        // Changes both a plain field and the nested list, since a shallow copy would protect the
        // name but still share restrictions with the model.
        var copy = model.GetConfig("b");
        copy.name = "changed";
        copy.restrictions.Add(GameElementData.CreateState("xp", 1));
        foreach (var row in model.GetAllConfigs())
        {
            row.name = "changed";
        }

        Assert.Equal("b", model.GetConfig("b").name);
        Assert.Empty(model.GetConfig("b").restrictions);
        Assert.Equal(new[] { "a", "b" }, model.GetAllConfigs().Select(r => r.name));
        // All the lookups above were answered from the single load at injection.
        Assert.Equal(1, world.Count(nameof(IGameDB.LoadConfig)));
    }

    [Fact]
    public void A_synchronisation_reloads_only_when_it_names_the_table()
    {
        using var world = new ModelWorld(s => s.Rows["rank_config"] = Rows("rank_config", Rank("a", 0, 0)));
        var model = world.Get<RankConfigModel>();
        var signal = world.Get<SyncConfigsSignal>();
        // Changes the stored row behind the model's back; the model must go on answering 0 until a
        // signal makes it reload.
        world.Db.SaveConfig("rank_config", "a", RecordJson.ToJson(Rank("a", 0, 50)));

        signal.Dispatch(new[] { "item_config", "text_config" });
        Assert.Equal(0, model.GetConfig("a").xp);

        signal.Dispatch(new[] { "item_config", "rank_config" });
        Assert.Equal(50, model.GetConfig("a").xp);
        // One load at injection and one for the second signal; the first signal caused none.
        Assert.Equal(2, world.Count(nameof(IGameDB.LoadConfig)));
    }

    /// <summary>
    /// The two cases sit on either side of the limit: 25 rows are listed in full, while 26 give 25
    /// lines and the closing notice.
    /// </summary>
    [Theory]
    [InlineData(25, false)]
    [InlineData(26, true)]
    public void The_load_log_lists_at_most_twenty_five_rows(int count, bool limited)
    {
        var ranks = Enumerable.Range(0, count).Select(i => (object)Rank("r" + i, i, i)).ToArray();
        using var world = new ModelWorld(s => s.Rows["rank_config"] = Rows("rank_config", ranks));

        world.Get<RankConfigModel>();

        var log = world.Host.Log.Entries.Single(e => e.Message.StartsWith("LOAD CONFIG (RankConfigModel)", StringComparison.Ordinal)).Message;
        Assert.Equal(Math.Min(count, 25), log.Split('\n').Count(l => l.StartsWith("RankConfigData:", StringComparison.Ordinal)));
        // The notice is spelled out for 26 rows, so another limited count would need its own text.
        Assert.Equal(limited, log.EndsWith("\n.... (Reached maximum items to display. Displayed 25 items out of 26)", StringComparison.Ordinal));
    }

    [Fact]
    public void An_id_that_no_row_has_fails_the_assertion_and_an_empty_table_loads_empty()
    {
        using var world = new ModelWorld(s => s.Rows.Remove("rank_config"));
        var model = world.Get<RankConfigModel>();

        Assert.True(world.Host.Log.Contains("LOAD CONFIG (RankConfigModel) got 0 configs:"));
        // An unknown id throws instead of returning null, and the same message also reaches the
        // error log.
        var e = Assert.Throws<AssertionException>(() => model.GetConfig("nope"));
        Assert.Equal("RankConfigModel.GetConfig(id) - Request for config data with illegal id: nope", e.Message);
        Assert.Contains(world.Host.Log.Errors, m => m.Contains("Request for config data with illegal id: nope", StringComparison.Ordinal));
        Assert.Empty(model.GetAllConfigs());
    }

    [Fact]
    public void Two_rows_with_one_id_answer_the_first_in_load_order()
    {
        // The table keys k1 and k2 differ while the id inside both records is the same, so the
        // stored keys do not rule out duplicate ids. The first row's xp of 10 must win over 20.
        using var world = new ModelWorld(s => s.Rows["rank_config"] =
            RowsWithKeys("rank_config", ("k1", Rank("same", 0, 10)), ("k2", Rank("same", 1, 20))));

        Assert.Equal(10, world.Get<RankConfigModel>().GetConfig("same").xp);
    }
}
