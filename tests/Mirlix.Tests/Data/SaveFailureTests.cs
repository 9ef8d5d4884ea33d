/*
 * Checks what the game database does when SQLite or the file system refuses a write. WriteFault
 * supplies the exception a write meets, or null to let it through, so the tests can fill the disk
 * and free it again. A refused change is kept and written at a later save that succeeds;
 * SavingFailed reports once per failing streak, and SavesFailing tells whether a change is still
 * waiting. The tests compare the models with the rows read straight from LocalPath.
 */
using Microsoft.Data.Sqlite;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Testing;
using Xunit;
using static Mirlix.Testing.DbFixtures;

namespace Mirlix.Tests.Data;

/// <summary>Saves that the file refuses (a full disk, a data folder turned read-only), through a fault every write
/// of the store meets.</summary>
public class SaveFailureTests
{
    /// <summary>
    /// 13 and 8 are SQLite's result codes for a full and for a read-only database.
    /// </summary>
    [Theory]
    [InlineData(13, "database or disk is full")]
    [InlineData(8, "attempt to write a readonly database")]
    public void A_refused_save_is_written_at_the_next_change_and_announced_once_per_failing_streak(int code, string message)
    {
        using var world = new ModelWorld();
        var settings = world.Get<SettingsStateModel>();
        var currency = world.Get<CurrencyStateModel>();
        var announced = new List<string>();
        world.Db.SavingFailed += announced.Add;
        var storedSettings = StateData(LocalPath, "settingsState");
        var full = true;
        // The lambda reads the local at each write, so setting full switches the fault on and off.
        world.Db.WriteFault = () => full ? new SqliteException(message, code) : null;

        Assert.False(settings.SetLanguage("fr"));
        Assert.False(settings.ToggleSound());
        Assert.False(currency.IncreaseCurrency(CurrenciesType.soft, 5));

        // Three refused saves from two models belong to one streak and give one announcement.
        Assert.Single(announced);
        Assert.Contains(message, announced[0], StringComparison.Ordinal);
        Assert.True(world.Db.SavesFailing);
        Assert.Equal(storedSettings, StateData(LocalPath, "settingsState"));

        // The disk has room again: the next change, of another state, writes the kept ones first.
        full = false;
        Assert.True(currency.IncreaseCurrency(CurrenciesType.soft, 1));

        Assert.False(world.Db.SavesFailing);
        var saved = RecordJson.FromJson<SettingsStateData>(StateData(LocalPath, "settingsState")!)!;
        // Both refused settings changes arrive, although the save that released them was for the
        // currency.
        Assert.Equal(("fr", false), (saved.language, saved.sound));
        Assert.Equal(RecordJson.ToJson(currency.GetState()!), StateData(LocalPath, "currencyState"));
        Assert.True(world.Host.Log.Contains("GameDB - saving works again"));

        // A failure after saving worked again is a new streak, announced again.
        full = true;
        Assert.False(settings.ToggleMusic());
        Assert.Equal(2, announced.Count);
    }

    [Fact]
    public void A_state_without_a_row_is_no_failed_save_and_a_synchronised_state_drops_the_kept_change()
    {
        using var world = new ModelWorld();
        var db = world.Db;
        var announced = new List<string>();
        db.SavingFailed += announced.Add;

        // An id without a row returns false with no exception behind it, so nothing is kept or
        // announced.
        Assert.False(db.UpdateState("noSuchState", "{}"));
        Assert.Empty(announced);
        Assert.False(db.SavesFailing);

        db.WriteFault = () => new SqliteException("database or disk is full", 13);
        Assert.False(db.UpdateState("settingsState", "{\"language\":\"de\"}"));
        db.WriteFault = null;
        // The synchronised text must displace the kept "de"; otherwise the next save would write
        // "de" over "it".
        Assert.True(db.SyncState("settingsState", "{\"language\":\"it\"}"));
        // Writes the row's own text back: it changes nothing and serves to trigger the kept
        // writes.
        Assert.True(db.UpdateState("currencyState", StateData(LocalPath, "currencyState")!));

        Assert.Equal("{\"language\":\"it\"}", StateData(LocalPath, "settingsState"));
        Assert.False(db.SavesFailing);
        Assert.Single(announced);
    }

    [Fact]
    public void A_refused_shared_row_is_written_as_it_was_saved_and_one_deleted_since_stays_deleted()
    {
        using var world = new ModelWorld();
        var db = world.Db;
        db.RegisterAndInitSharedState("level_state");
        var kept = new LevelStateData { id = "kept", score = 7 };
        var gone = new LevelStateData { id = "gone", score = 9 };
        db.WriteFault = () => new SqliteException("database or disk is full", 13);

        Assert.False(db.UpdateSharedState(kept));
        Assert.False(db.UpdateSharedState(gone));
        // Altered after the refused save: the row must later show 7, so what is kept is the record
        // as it was then, not a reference to it.
        kept.score = 100;
        db.WriteFault = null;
        // The delete has to cancel the kept write as well, or the next save would bring "gone"
        // back.
        db.DeleteSharedState(gone);
        Assert.True(db.UpdateState("currencyState", StateData(LocalPath, "currencyState")!));

        var rows = db.LoadSharedState<LevelStateData>();
        Assert.Equal([("kept", 7)], rows.Select(r => (r.id, r.score)));
        Assert.False(db.SavesFailing);
    }

    [Fact]
    public void A_full_disk_while_an_unreadable_row_is_kept_aside_starts_a_fresh_record_whose_saves_are_kept_and_told()
    {
        using var world = new ModelWorld();
        // Must come before the model is requested, since that is when the row is read.
        Exec(LocalPath, "UPDATE state SET state_data = '{broken' WHERE state_id = 'settingsState'");
        var announced = new List<string>();
        world.Db.SavingFailed += announced.Add;
        var full = true;
        world.Db.WriteFault = () => full ? new SqliteException("database or disk is full", 13) : null;
        // The copy of an unreadable row is a plain file, so it needs a fault of its own besides
        // the database one.
        world.Db.SideFileFault = () => full ? new IOException("No space left on device") : null;
        string[] SideFiles() => Directory.GetFiles(Path.GetDirectoryName(LocalPath)!, "game.db.settingsState.unreadable-*");

        var settings = world.Get<SettingsStateModel>();

        Assert.True(settings.HasRecord);
        Assert.False(settings.SetLanguage("fr"));
        Assert.False(settings.ToggleSound());
        // The announcement carries the file error, not the SQLite one: the copy is tried first,
        // and without it the bad row is not written over.
        Assert.Contains("No space left on device", Assert.Single(announced), StringComparison.Ordinal);
        Assert.True(world.Db.SavesFailing);
        Assert.Equal("{broken", StateData(LocalPath, "settingsState"));
        Assert.Empty(SideFiles());

        // Space comes back: the next change keeps the unreadable row aside first, then writes the kept changes.
        full = false;
        Assert.True(settings.ToggleMusic());

        Assert.Equal("{broken", File.ReadAllText(Assert.Single(SideFiles())));
        var saved = RecordJson.FromJson<SettingsStateData>(StateData(LocalPath, "settingsState")!)!;
        // The "fr" and the sound switch come from the refused saves, the music switch from the
        // save that went through.
        Assert.Equal(("fr", false, false), (saved.language, saved.sound, saved.music));
        Assert.False(world.Db.SavesFailing);
    }
}
