/*
 * Tests the models that hold one record, stored as JSON in a row of the state table, and the
 * GameDB below them. world.Get creates a model and loads its row at once, so tests that need a
 * damaged or missing row alter the file first. Setters change the record and save it with sync
 * mark 1; SyncState writes with mark 0, and SyncStatesSignal then makes the named models reload. A
 * row that cannot be read is copied to a file beside the database, so that its text survives being
 * replaced.
 */
using Microsoft.Data.Sqlite;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Social.Teams;
using Mirlix.Testing;
using Xunit;
using static Mirlix.Testing.DbFixtures;
using static Mirlix.Testing.ModelWorld;

namespace Mirlix.Tests.Data;

public class StateModelTests
{
    [Fact]
    public void The_record_loads_at_injection_and_every_save_writes_it_marked_outdated()
    {
        using var world = new ModelWorld();

        var settings = world.Get<SettingsStateModel>();

        Assert.True(world.Host.Log.Contains("Name is SettingsStateModel"));
        Assert.True(world.Host.Log.Contains("LOAD STATE (SettingsStateModel) SettingsStateData: Sound: True, Music: True"));
        Assert.Equal(0, StateSync(world.LocalPath, "settingsState"));

        Assert.True(settings.SetLanguage("fr"));
        // Setting the same language again still saves: values are not compared first, hence the
        // count of 2.
        Assert.True(settings.SetLanguage("fr"));

        Assert.Equal(1, StateSync(world.LocalPath, "settingsState"));
        Assert.Equal("fr", RecordJson.FromJson<SettingsStateData>(StateData(world.LocalPath, "settingsState")!)!.language);
        Assert.Equal(2, world.Count(nameof(IGameDB.UpdateState)));
    }

    [Fact]
    public void Get_state_hands_out_a_copy()
    {
        using var world = new ModelWorld();
        var settings = world.Get<SettingsStateModel>();

        var copy = settings.GetState()!;
        copy.sound = false;
        // A shallow copy would share this list with the model, so the empty list below proves the
        // copy goes deeper.
        copy.properties.Add(new GenericPropertyData("p", PropertyType.Bool, "true"));

        Assert.True(settings.SoundOn());
        Assert.Empty(settings.GetState()!.properties);
    }

    [Fact]
    public void A_synchronisation_reloads_only_the_states_it_names_and_runs_the_after_sync_hook_once()
    {
        using var world = new ModelWorld();
        var progress = world.Get<ProgressStateModel>();
        var afterSync = 0;
        // The model raises this signal from its after-sync hook, which makes the hook countable
        // from outside.
        world.Get<SocialProgressUpdatedSignal>().AddListener(() => afterSync++);
        var signal = world.Get<SyncStatesSignal>();
        progress.IncreaseProgress("stars", 3);
        // Replaces the row behind the model's back: the file now has xp 40 and no stars, while the
        // model still holds 3 stars until a signal names its state.
        world.Db.SyncState("progressState", RecordJson.ToJson(new ProgressStateData { xp = 40 }));

        signal.Dispatch(new[] { "currencyState" });
        Assert.Equal(3, progress.GetProgressValue("stars"));
        Assert.Equal(0, afterSync);

        signal.Dispatch(new[] { "settingsState", "progressState" });
        Assert.Equal(40, progress.GetXp());
        Assert.Equal(0, progress.GetProgressValue("stars"));
        Assert.Equal(1, afterSync);
        // A mark of 0 shows that neither the reload nor the hook saved the record again, which
        // would have set it to 1.
        Assert.Equal(0, StateSync(world.LocalPath, "progressState"));
    }

    [Fact]
    public void A_model_without_its_row_holds_no_record_and_no_operation_fails_hard()
    {
        // The row is taken out of the seed itself, so there is nothing to start from; a row
        // deleted from the file later is replaced from the shipped one.
        using var world = new ModelWorld(s => DropState(s, "currencyState"));

        var currency = world.Get<CurrencyStateModel>();

        Assert.True(world.Host.Log.Contains("GameDB failed loading state: currencyState"));
        Assert.True(world.Host.Log.Contains("Loaded empty data for : CurrencyStateModel"));
        Assert.Null(currency.GetState());
        // Without a record, changes return false and amounts read as 0; nothing throws and
        // UpdateState is not called.
        Assert.False(currency.Save());
        Assert.False(currency.IncreaseCurrency(CurrenciesType.soft, 5));
        Assert.False(currency.DecreaseCurrency(CurrenciesType.soft, 5));
        Assert.False(currency.SufficientCurrency(CurrenciesType.soft, 1));
        Assert.Equal(0, currency.GetCurrencyAmount(CurrenciesType.soft));
        Assert.Contains(world.Host.Log.Errors, e => e == "CurrencyStateModel.IncreaseCurrency - no currencyState record is loaded; nothing changed");
        Assert.Equal(0, world.Count(nameof(IGameDB.UpdateState)));
    }

    [Fact]
    public void A_settings_row_holding_null_is_kept_aside_and_a_new_record_saves()
    {
        using var world = new ModelWorld();
        // The text null is valid JSON and parses without an exception, so it has to be recognised
        // as unreadable by its result.
        Exec(world.LocalPath, "UPDATE state SET state_data = 'null' WHERE state_id = 'settingsState'");

        var settings = world.Get<SettingsStateModel>();

        Assert.True(settings.SetLanguage("fr"));
        Assert.Equal("fr", world.Db.LoadState<SettingsStateData>()!.language);
        Assert.Equal("null", File.ReadAllText(Assert.Single(Directory.GetFiles(Path.GetDirectoryName(world.LocalPath)!,
            "game.db.settingsState.unreadable-*"))));
    }

    [Fact]
    public void A_failed_reload_keeps_the_record_loaded_before()
    {
        using var world = new ModelWorld();
        var currency = world.Get<CurrencyStateModel>();
        currency.IncreaseCurrency(CurrenciesType.soft, 30);
        // Cut off before the closing brace, so parsing fails when the signal asks for a reload.
        Exec(world.LocalPath, "UPDATE state SET state_data = '{\"currencies\": 12' WHERE state_id = 'currencyState'");

        world.Get<SyncStatesSignal>().Dispatch(new[] { "currencyState" });

        Assert.Contains(world.Host.Log.Errors, e =>
            e == "Error in CurrencyStateModel.Load: - the state \"currencyState\" could not be read; the record loaded before is kept");
        Assert.Equal(30, currency.GetCurrencyAmount(CurrenciesType.soft));
        var kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(world.LocalPath)!, "game.db.currencyState.unreadable-*"));
        Assert.Equal("{\"currencies\": 12", File.ReadAllText(kept));
        // The row reads 30 before any further change: the failed reload has already put the kept
        // record back in place of the bad text.
        Assert.Equal(30, world.Db.LoadState<CurrencyStateData>()!.currencies.Single(c => c.key == "soft").value);
        Assert.True(currency.IncreaseCurrency(CurrenciesType.soft, 1));
        Assert.Equal(31, world.Db.LoadState<CurrencyStateData>()!.currencies.Single(c => c.key == "soft").value);
    }

    /// <summary>
    /// The second case empties the whole table, so the shipped rows must be found without help from
    /// any row left in it.
    /// </summary>
    [Theory]
    [InlineData("DELETE FROM state WHERE state_id = 'settingsState'")]
    [InlineData("DELETE FROM state")]
    public void A_shipped_state_whose_row_is_missing_starts_from_the_shipped_row_and_its_row_is_made_again_at_its_first_save(string loss)
    {
        using var world = new ModelWorld();
        Exec(world.LocalPath, loss);

        var settings = world.Get<SettingsStateModel>();

        Assert.True(settings.HasRecord);
        Assert.True(settings.SoundOn());
        Assert.True(settings.SetLanguage("fr"));
        Assert.Equal("fr", world.Db.LoadState<SettingsStateData>()!.language);
        // The row made again counts as a local change, hence the mark of 1.
        Assert.Equal(1, StateSync(world.LocalPath, "settingsState"));
        // SyncState must also cope with a missing row, as the second case has removed this one
        // too.
        Assert.True(world.Db.SyncState("progressState", "{\"xp\":12}"));
        Assert.Equal(12, world.Get<ProgressStateModel>().GetXp());
        // A state with no shipped row stays missing: loading gives null and saving returns false.
        Assert.Null(world.Db.LoadState<MissingState>());
        Assert.False(world.Db.UpdateState("noSuchState", "{}"));
    }

    private static string[] SideFiles(ModelWorld world) =>
        Directory.GetFiles(Path.GetDirectoryName(world.LocalPath)!, "game.db.settingsState.unreadable-*");

    [Fact]
    public void An_unreadable_row_that_cannot_be_written_over_is_kept_once_per_content_and_its_copies_are_capped()
    {
        using var world = new ModelWorld();

        // A data folder turned read-only: every start finds the bad row again and cannot write over it.
        GameDB Start(string stored)
        {
            // Exec writes past the GameDB, so the fault set below does not stop the bad text from
            // getting in.
            Exec(world.LocalPath, "UPDATE state SET state_data = @data WHERE state_id = 'settingsState'", ("@data", stored));
            // A new GameDB on the same file acts as a new start of the game: it has no memory of
            // copies made earlier and can only go by the files on disk.
            var db = new GameDB();
            db.InitDB();
            db.WriteFault = () => new SqliteException("attempt to write a readonly database", 8);
            // No record comes back, but keptAside is true: the copy is made even though the row
            // itself cannot be replaced.
            Assert.Null(db.LoadState<SettingsStateData>(out var keptAside));
            Assert.True(keptAside);
            Assert.False(db.UpdateState("settingsState", "{}"));
            return db;
        }

        for (var start = 0; start < 12; start++)
        {
            Start("{\"sound\": ");
        }

        // Twelve starts met the same text and left one file, so a copy is made per content and not
        // per start.
        Assert.Equal("{\"sound\": ", File.ReadAllText(Assert.Single(SideFiles(world))));

        for (var start = 0; start < 10; start++)
        {
            Start("{\"broken\": " + start);
        }

        // Eleven different texts have been met by now. Whichever the cap drops, the first two and
        // the latest must remain; comparing contents as a set also keeps duplicates from filling
        // the count.
        var kept = SideFiles(world).Select(File.ReadAllText).ToHashSet();
        Assert.Equal(GameDBRows.MaxUnreadableCopies, kept.Count);
        Assert.Contains("{\"sound\": ", kept);
        Assert.Contains("{\"broken\": 9", kept);
        Assert.Contains("{\"broken\": 0", kept);
    }
}
