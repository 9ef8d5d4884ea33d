/*
 * Checks player progress: ranks derived from experience, best level and score, named counters and
 * the restrictions tested against them. Most tests use World, which seeds three ranks and, on
 * request, a progress record, and then drive the ProgressStateModel. Listeners that read the store
 * while a signal is being sent show whether the save came first, which differs between level and
 * score. The last test stands apart and covers the progress wrapper around an engine operation.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Tasks;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;
using static Mirlix.Testing.ModelWorld;

namespace Mirlix.Tests.Data;

public class ProgressTests
{
    /// <summary>
    /// Ranks start at 0, 100 and 250 experience. The callback fills a fresh record that is stored
    /// before the model is used; without it, no progress state is seeded here.
    /// </summary>
    private static ModelWorld World(Action<ProgressStateData>? progress = null) => new(s =>
    {
        s.Rows["rank_config"] = Rows("rank_config", new RankConfigData { id = "r0", index = 0, xp = 0 },
            new RankConfigData { id = "r1", index = 1, xp = 100 }, new RankConfigData { id = "r2", index = 2, xp = 250 });
        if (progress is not null)
        {
            var record = new ProgressStateData();
            progress(record);
            SetState(s, "progressState", record);
        }
    });

    /// <summary>
    /// The threshold has to be strictly below the amount: 100 still gives "r0" and 101 gives "r1".
    /// An amount of 0 has no threshold below it, so the answer is null.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(100, "r0")]
    [InlineData(101, "r1")]
    [InlineData(1000, "r2")]
    public void The_rank_for_an_amount_has_the_highest_threshold_below_it(int xp, string? rank)
    {
        using var world = World();

        Assert.Equal(rank, world.Get<RankConfigModel>().GetRankForXp(xp)?.id);
    }

    [Fact]
    public void Experience_raises_the_rank_once_and_never_lowers_it()
    {
        using var world = World();
        var progress = world.Get<ProgressStateModel>();
        var rankUps = new List<int>();
        world.Get<RankUpSignal>().AddListener(rankUps.Add);

        Assert.True(progress.IncreaseXp(150));
        Assert.Equal((1, 150), (progress.GetRank(), progress.GetXp()));
        Assert.Equal(new[] { 1 }, rankUps);
        // The increase that crosses a threshold saves twice, whereas the two that follow save once
        // each and bring the count to 4.
        Assert.Equal(2, world.Count(nameof(IGameDB.UpdateState)));

        Assert.True(progress.IncreaseXp(0));
        // 150 - 140 = 10 falls below the 100 needed for rank 1, yet the rank stays and no further
        // signal is sent.
        Assert.True(progress.IncreaseXp(-140));
        Assert.Equal((1, 10), (progress.GetRank(), progress.GetXp()));
        Assert.Equal(new[] { 1 }, rankUps);
        Assert.Equal(4, world.Count(nameof(IGameDB.UpdateState)));
        Assert.Equal(10, world.Db.LoadState<ProgressStateData>()!.xp);
    }

    [Fact]
    public void A_level_win_is_announced_before_it_is_saved()
    {
        using var world = World(p => p.maxLevel = 3);
        var progress = world.Get<ProgressStateModel>();
        var heard = new List<(int Level, int Stored)>();
        // Pairs the announced level with the one stored at that moment, so the order of saving and
        // announcing becomes visible.
        world.Get<FirstWinInLevelSignal>().AddListener(l => heard.Add((l, world.Db.LoadState<ProgressStateData>()!.maxLevel)));

        // Reaching the stored maximum again is no win: false, no signal and no save.
        Assert.False(progress.ReportLevel(3));
        Assert.Empty(heard);
        Assert.Equal(0, world.Count(nameof(IGameDB.UpdateState)));

        Assert.True(progress.ReportLevel(4));
        // The store still holds 3 while 4 is announced, so a listener that needs the new level
        // must take it from the signal.
        Assert.Equal(new[] { (4, 3) }, heard);
        Assert.Equal(4, progress.GetMaxLevel());
    }

    [Fact]
    public void A_top_score_is_saved_before_it_is_announced_and_only_when_asked()
    {
        using var world = World(p => p.topScore = 40);
        var progress = world.Get<ProgressStateModel>();
        var heard = new List<(int Score, int Stored)>();
        world.Get<TopScoreSignal>().AddListener(s => heard.Add((s, world.Db.LoadState<ProgressStateData>()!.topScore)));

        // Equalling the top score of 40 is not enough. The 50 is accepted but stays silent because
        // the flag is false.
        Assert.False(progress.ReportScore(40, true));
        Assert.True(progress.ReportScore(50, false));
        Assert.Empty(heard);
        Assert.True(progress.ReportScore(60, true));

        // In contrast to the level win, the store already holds 60 when the listener runs.
        Assert.Equal(new[] { (60, 60) }, heard);
        Assert.Equal(60, progress.GetTopScore());
    }

    /// <summary>
    /// The amount is a minimum: 120 covers 100 and 1 covers 1, but 5 does not cover 6. A Currency
    /// amount fails even where the value would do. Other keys look up the counters, and the missing
    /// "moons" fails even for 0, so an absent counter is not the same as zero.
    /// </summary>
    [Theory]
    [InlineData(GameElementType.State, "topScore", 100, true)]
    [InlineData(GameElementType.State, "maxLevel", 6, false)]
    [InlineData(GameElementType.State, "rank", 1, true)]
    [InlineData(GameElementType.State, "xp", 30, true)]
    [InlineData(GameElementType.Currency, "topScore", 1, false)]
    [InlineData(GameElementType.State, "stars", 3, true)]
    [InlineData(GameElementType.State, "stars", 4, false)]
    [InlineData(GameElementType.State, "moons", 0, false)]
    public void State_restrictions_compare_the_named_value(GameElementType type, string key, int value, bool holds)
    {
        using var world = World(p =>
        {
            p.topScore = 120;
            p.maxLevel = 5;
            p.rankIndex = 1;
            p.xp = 30;
            // Stored with type Item, and still compared by the State restrictions on "stars".
            p.progress.Add(GameElementData.CreateItem("stars", 3));
        });

        Assert.Equal(holds, world.Get<ProgressStateModel>().VerifyRestriction(new GameElementData(type, key, value)));
    }

    [Fact]
    public void Counters_are_set_increased_and_reset_by_key()
    {
        using var world = World();
        var progress = world.Get<ProgressStateModel>();

        progress.SetProgress("stars", 2, GameElementType.Item);
        // Setting an existing key changes the value to 5 but keeps the type Item it was created
        // with.
        progress.SetProgress("stars", 5, GameElementType.State);
        Assert.Equal((GameElementType.Item, 5), (progress.GetProgress("stars")!.type, progress.GetProgressValue("stars")));

        Assert.True(progress.IncreaseProgress("stars", 1));
        // The list holds two entries after the increase, although "stars" is the one key used so
        // far.
        Assert.Equal(2, progress.GetState()!.progress.Count);
        // An unknown key is refused and not created, as the null answer for "moons" confirms.
        Assert.False(progress.ResetProgress("moons", 1));
        // A reset differs from a set: the counter found under the key afterwards has type State as
        // well as the new value.
        Assert.True(progress.ResetProgress("stars", 9));
        Assert.Equal((GameElementType.State, 9), (progress.GetProgress("stars")!.type, progress.GetProgressValue("stars")));
        Assert.Null(progress.GetProgress("moons"));

        Assert.True(progress.ResetRank());
        Assert.Equal(0, progress.GetRank());
    }

    [Fact]
    public void The_progress_of_an_engine_operation_is_read_at_every_request()
    {
        var operation = new TestOperation();
        // Created before the operation has a value, so both readings below prove that the wrapper
        // asks the operation again instead of keeping a first result.
        var progress = Mirlix.Data.Progression.Progress.FromAsyncOperation(operation);

        operation.Value = 0.25f;
        Assert.Equal(0.25f, progress.Progress);
        operation.Value = 1f;
        Assert.Equal(1f, progress.Progress);
    }

    /// <summary>
    /// Lets a test move the operation by writing Value; being done follows from it at 1 and above.
    /// </summary>
    private sealed class TestOperation : IAsyncOperation
    {
        public float Value;

        public bool IsDone => Value >= 1f;

        public float Progress => Value;
    }
}
