/*
 * Tests the models that hold a whole table of records, mainly LevelStateModel over level_state.
 * The callback given to ModelWorld seeds rows before world.Get creates the model, which registers
 * and loads its table at that moment. Models hand out copies and write to the database row; their
 * list catches up by loading again, after an insert or when a SyncSharedStateSignal names the
 * table. The tests therefore check the list and the file separately.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Store;
using Mirlix.Testing;
using Xunit;
using static Mirlix.Testing.DbFixtures;
using static Mirlix.Testing.ModelWorld;

namespace Mirlix.Tests.Data;

public class SharedStateModelTests
{
    /// <summary>
    /// Counts the calls of the after-sync hook, so that a test can tell a signal that was acted on
    /// from one that was ignored.
    /// </summary>
    public class CountingLevelModel : SharedStateModel<LevelStateData>
    {
        public int AfterSync;

        public override bool ValidateAfterSync()
        {
            AfterSync++;
            return true;
        }
    }

    private static LevelStateData Level(string id, int score) => new() { id = id, score = score, status = MatchStatus.Won };

    [Fact]
    public void The_table_is_registered_and_loaded_at_injection_with_every_row_in_the_log()
    {
        var levels = Enumerable.Range(0, 40).Select(i => (object)Level("level" + i, i)).ToArray();
        using var world = new ModelWorld(s => s.Rows["level_state"] = Rows("level_state", levels));

        var model = world.Get<LevelStateModel>();

        // Registration has to be the first database call, ahead of the load that relies on it.
        Assert.Equal(nameof(IGameDB.RegisterAndInitSharedState), world.Calls[0]);
        Assert.Equal("LevelStateModel", model.Tag);
        var log = world.Host.Log.Entries.Single(e => e.Message.StartsWith("LOAD SHAREDSTATE (LevelStateModel) got 40 sharedStates:", StringComparison.Ordinal));
        Assert.Equal(40, log.Message.Split('\n').Count(l => l.StartsWith("[LevelSharedData:", StringComparison.Ordinal)));
        Assert.Equal(39, model.GetLevel("level39").score);
    }

    [Fact]
    public void Saving_a_new_record_inserts_it_outdated_and_reloads_the_table()
    {
        using var world = new ModelWorld();
        var model = world.Get<LevelStateModel>();
        var level = Level("level1", 120);
        level.itemsInUse.Add(new ItemData { itemConfigId = "dress1", quantity = 1, inUse = true });

        Assert.True(model.SetLevel(level));
        // Changing the saved object afterwards must not reach the model: 120 is still read below.
        level.score = 1;

        // A sync mark of 1 means changed locally and not yet synchronised.
        Assert.Equal(1, SharedSync(world.LocalPath, "level_state", "level1"));
        var stored = model.GetLevel("level1");
        Assert.Equal(120, stored.score);
        Assert.Equal("dress1", stored.itemsInUse.Single().itemConfigId);
        // One load at injection and one after the insert.
        Assert.Equal(2, world.Count(nameof(IGameDB.LoadSharedState)));
    }

    [Fact]
    public void Copies_change_nothing_until_they_are_saved()
    {
        using var world = new ModelWorld(s => s.Rows["level_state"] = Rows("level_state", Level("a", 5)));
        var model = world.Get<LevelStateModel>();

        foreach (var level in model.GetAllSharedState())
        {
            level.score = 99;
        }

        Assert.Equal(5, model.GetSharedStateItem("a")!.score);
        Assert.Null(model.GetSharedStateItem("missing"));
    }

    [Fact]
    public void A_synchronisation_reloads_only_when_it_names_the_table()
    {
        using var world = new ModelWorld();
        // A singleton, so the instance that listens to the signal is the one the test looks at.
        world.Binder.Bind<CountingLevelModel>().ToSingleton();
        var model = world.Get<CountingLevelModel>();
        var signal = world.Get<SyncSharedStateSignal>();
        // Goes straight to the database, so the model knows nothing of the row until a signal
        // names its table.
        world.Db.SyncSharedState(Level("new", 7));

        signal.Dispatch(new[] { "event_state" });
        Assert.Null(model.GetSharedStateItem("new"));
        Assert.Equal(0, model.AfterSync);

        signal.Dispatch(new[] { "event_state", "level_state" });
        Assert.Equal(7, model.GetSharedStateItem("new")!.score);
        Assert.Equal(1, model.AfterSync);
    }

    [Fact]
    public void Deleting_a_copy_deletes_the_row_but_the_list_keeps_it_until_the_next_load()
    {
        using var world = new ModelWorld(s => s.Rows["level_state"] = Rows("level_state", Level("a", 1), Level("b", 2)));
        var model = world.Get<LevelStateModel>();

        // The argument is a copy, so the row is found by its id and not by reference.
        Assert.True(model.DeleteSharedState(model.GetLevel("a")));

        // GetLevel answers an unknown id with a new record of score 0, so a score of 1 proves that
        // the old entry is still listed.
        Assert.Equal(1, model.GetLevel("a").score);
        Assert.Null(Scalar(world.LocalPath, "SELECT level_state_id FROM level_state WHERE level_state_id = 'a'"));
        model.Load();
        Assert.Equal(new[] { "b" }, model.GetAllSharedState().Select(l => l.id));

        model.OnClearSharedState();
        Assert.Empty(model.GetAllSharedState());
        // SQLite returns counts as long, and a boxed int 0 would not equal that.
        Assert.Equal(0L, Scalar(world.LocalPath, "SELECT count(*) FROM level_state"));
    }

    [Fact]
    public void A_level_never_played_answers_a_new_record_and_a_zero_counter()
    {
        var played = Level("played", 10);
        played.progress.Add(GameElementData.CreateItem("xp", 15));
        using var world = new ModelWorld(s => s.Rows["level_state"] = Rows("level_state", played));
        var model = world.Get<LevelStateModel>();

        var fresh = model.GetLevel("never");
        Assert.Equal(("never", 0, MatchStatus.Lost), (fresh.id, fresh.score, fresh.status));
        // Asking for an unknown level creates a record in memory but no row.
        Assert.Null(Scalar(world.LocalPath, "SELECT level_state_id FROM level_state WHERE level_state_id = 'never'"));

        var counter = model.GetLevelProgress("played", ProgressType.xp);
        // The counter is found by the key "xp" and keeps its stored type, Item.
        Assert.Equal((GameElementType.Item, 15), (counter.type, counter.value));
        counter.value = 0;
        Assert.Equal(15, model.GetLevelProgress("played", ProgressType.xp).value);
        var missing = model.GetLevelProgress("never", ProgressType.topScore);
        // Without a stored counter the answer is made up: type State, the enum name as key, value
        // 0.
        Assert.Equal((GameElementType.State, "topScore", 0), (missing.type, missing.key, missing.value));
    }
}
