/*
 * Covers how an installed store reads and writes rows: configuration tables, player states, shared
 * state tables and the sync keys. InstalledStore gives a ready store on a fixture database, and
 * tests compare the store's results with the raw rows read through SQL. Sync flags tie the parts
 * together: a save on the device sets 1 (Outdated), collecting for upload sets 2 (InProgress), and
 * an answered upload or server data sets 0 (Updated). The kinds of table differ in how they treat
 * bad or missing rows, and the tests pin those differences down.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Testing;
using Norvane.Engine.Testing;
using Xunit;
using static Mirlix.Testing.DbFixtures;

namespace Mirlix.Tests.Data;

public class GameDbRowsTests
{
    /// <summary>
    /// Row a sets an index of 2 and row b leaves it out, so one load shows both a read value and a
    /// record default.
    /// </summary>
    private const string Items = "[{\"item_config_id\": \"a\", \"item_config_data\": {\"id\": \"a\", \"name\": \"A\", \"index\": 2}}," +
                                 " {\"item_config_id\": \"b\", \"item_config_data\": {\"id\": \"b\"}}]";

    [Fact]
    public void Configuration_rows_load_as_records_and_an_empty_table_as_an_empty_list()
    {
        using var host = new TestHost();
        var db = InstalledStore(s => s.Rows["item_config"] = Items);

        var rows = db.LoadConfig<TestItemRow>();

        Assert.Equal(new[] { "a", "b" }, rows.Select(r => r.id).Order());
        Assert.Equal(2, rows.Single(r => r.id == "a").index);
        Assert.Equal(1, rows.Single(r => r.id == "b").index); // a missing key keeps the record's default
        // This second store has not run InitDB, so the empty list is the answer of a store that is
        // not open. The local file still holds rows a and b.
        Assert.Empty(new GameDB().LoadConfig<TestItemRow>());
    }

    [Fact]
    public void One_row_that_does_not_map_empties_the_whole_configuration_table()
    {
        using var host = new TestHost();
        var db = InstalledStore(s => s.Rows["item_config"] = Items);
        // The text is a valid JSON object, but its index cannot become a number. Such a mapping
        // failure gives up the whole table, including the good rows a and b, whereas text that is
        // not an object costs only its own row.
        Exec(LocalPath, "INSERT INTO item_config VALUES ('bad', '{\"index\": \"not a number\"}')");

        Assert.Empty(db.LoadConfig<TestItemRow>());
        Assert.Contains(host.Log.Errors, e => e.StartsWith("TestItemRow:GameDB Loading config item failed by model exception:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("null")]
    [InlineData(" null ")]
    [InlineData("5")]
    [InlineData("\"text\"")]
    [InlineData("[{\"id\": \"c\"}]")]
    [InlineData("")]
    public void A_configuration_row_that_is_not_a_json_object_is_skipped_with_a_warning(string text)
    {
        using var host = new TestHost();
        var db = InstalledStore(s => s.Rows["item_config"] = Items);
        // Passed as a parameter so that the text arrives unchanged, quotes and blanks included.
        // The cases are null with and without blanks, a number, a string, an array and empty text.
        Exec(LocalPath, "INSERT INTO item_config VALUES ('bad', @text)", ("@text", text));

        var rows = db.LoadConfig<TestItemRow>();

        Assert.Equal(new[] { "a", "b" }, rows.Select(r => r.id).Order());
        Assert.Contains(host.Log.Messages(Norvane.Engine.LogLevel.Warning), w => w.StartsWith("GameDB - skipped a row of item_config that is not a JSON object", StringComparison.Ordinal));
    }

    [Fact]
    public void Save_config_updates_an_existing_id_and_inserts_a_new_one()
    {
        using var host = new TestHost();
        var db = InstalledStore(s => s.Rows["item_config"] = Items);

        Assert.True(db.SaveConfig("item_config", "a", "{\"id\":\"a\",\"name\":\"changed\"}"));
        Assert.True(db.SaveConfig("item_config", "c", "{\"id\":\"c\"}"));

        var rows = db.LoadConfig<TestItemRow>();
        Assert.Equal(new[] { "a", "b", "c" }, rows.Select(r => r.id).Order());
        // The stored text is replaced as a whole, not merged: the new text for a has no index, so
        // that row falls back to the record's default.
        Assert.Equal("changed", rows.Single(r => r.id == "a").name);
    }

    [Fact]
    public void States_load_by_name_and_only_existing_rows_are_ever_written()
    {
        using var host = new TestHost();
        var db = InstalledStore();

        var currency = db.LoadState<TestCurrencyState>()!;
        // Compared without sorting, so the order in the stored list has to survive the load.
        Assert.Equal(new[] { "energy", "hard", "soft" }, currency.currencies.Select(c => c.key));

        // Empty text and NULL are different cases. Empty text gives a record with its defaults,
        // here sound on and no language, while the NULL set further down makes the load return
        // null and log an error.
        Exec(LocalPath, "UPDATE state SET state_data = '' WHERE state_id = 'settingsState'");
        var settings = db.LoadState<TestSettingsState>()!;
        Assert.True(settings.sound);
        Assert.Null(settings.language);

        Assert.Null(db.LoadState<MissingState>());
        Assert.Contains("GameDB failed loading state: noSuchState", host.Log.Errors);
        // An update of an unknown state returns false, and the check after it proves that no row
        // was inserted on the way.
        Assert.False(db.UpdateState("noSuchState", "{}"));
        Assert.Null(StateData(LocalPath, "noSuchState"));

        Exec(LocalPath, "UPDATE state SET state_data = NULL WHERE state_id = 'settingsState'");
        Assert.Null(db.LoadState<TestSettingsState>());
        Assert.Contains("GameDB failed loading state: settingsState", host.Log.Errors);
    }

    [Fact]
    public void Sync_flags_follow_the_upload_cycle()
    {
        using var host = new TestHost();
        var db = InstalledStore();

        // Saved on the device: Outdated.
        Assert.True(db.UpdateState("settingsState", "{\"language\":\"fr\"}"));
        Assert.True(db.UpdateState("currencyState", "{\"currencies\":[]}"));
        Assert.True(db.UpdateSharedState(new TestLevelRow { id = "l1", score = 5 }));
        Assert.Equal(1, StateSync(LocalPath, "settingsState"));
        Assert.Equal(1, SharedSync(LocalPath, "level_state", "l1"));

        // Collected for upload: InProgress.
        var updates = db.GetOutdatedData();
        Assert.Equal("{\"language\":\"fr\"}", updates.playerData!["settingsState"]);
        // settingsState and currencyState were saved above and are the two outdated states; the
        // rest of the table is not collected.
        Assert.Equal(2, updates.playerData.Count);
        Assert.Equal(new[] { "level_state" }, updates.listStateData!.Keys);
        // The text has only the id and the score that were set, so this is also the exact form in
        // which a shared row is stored and sent.
        Assert.Equal("{\"id\":\"l1\",\"score\":5}", Assert.Single(updates.listStateData["level_state"]));
        Assert.Equal(2, StateSync(LocalPath, "settingsState"));
        Assert.Equal(2, SharedSync(LocalPath, "level_state", "l1"));

        // Saved again while the upload is on its way: back to Outdated, so the answer leaves it for the next upload.
        Assert.True(db.UpdateState("currencyState", "{\"currencies\":[{\"type\":0,\"key\":\"soft\",\"value\":5}]}"));

        // The upload was answered: Updated.
        Assert.Equal(1, db.SetSyncStatus(SyncStatus.InProgress, SyncStatus.Updated));
        Assert.Equal(0, StateSync(LocalPath, "settingsState"));
        Assert.Equal(0, SharedSync(LocalPath, "level_state", "l1"));
        // The save made during the upload set this flag back to 1, so the change from 2 to 0
        // passed it by and the newer value is not lost.
        Assert.Equal(1, StateSync(LocalPath, "currencyState"));

        // From the server: Updated whatever it was.
        Assert.True(db.SyncState("currencyState", "{\"currencies\":[]}"));
        Assert.True(db.SyncSharedState(new TestLevelRow { id = "l2" }));
        Assert.Equal(0, StateSync(LocalPath, "currencyState"));
        Assert.Equal(0, SharedSync(LocalPath, "level_state", "l2"));

        // A full upload: every Updated state Outdated again.
        Assert.True(db.SetStateDataAsOutdated());
        // Counts the states whose flag is not 1. Zero means that all of them are now due for
        // upload, whatever they were before.
        Assert.Equal(0L, Scalar(LocalPath, "SELECT count(*) FROM state WHERE state_sync <> 1"));
        Assert.True(host.Log.Contains("GameDB - set all updated states as outdated to force sync of all states"));
    }

    [Fact]
    public void Collecting_with_nothing_outdated_changes_no_flag()
    {
        using var host = new TestHost();
        var db = InstalledStore();

        var updates = db.GetOutdatedData();
        // With nothing to send, the collections are empty and not null.
        Assert.Empty(updates.playerData!);
        Assert.Empty(updates.listStateData!);

        db.UpdateState("settingsState", "{}");
        var states = new Dictionary<string, string> { ["earlier"] = "{}" };
        db.UpdateSharedState(new TestLevelRow { id = "l1" });
        // This form adds to the caller's dictionary. The result counts what was added, 1, and not
        // the dictionary's size, which is 2 with the entry that was already there.
        Assert.Equal(1, db.GetOutdatedData(states));
        Assert.Equal(new[] { "earlier", "settingsState" }, states.Keys.Order());
        Assert.Equal(1, SharedSync(LocalPath, "level_state", "l1")); // the state-only form leaves shared rows alone
    }

    [Fact]
    public void Shared_rows_are_saved_loaded_deleted_and_cleared()
    {
        using var host = new TestHost();
        var db = InstalledStore();

        Assert.True(db.UpdateSharedState(new TestLevelRow { id = "l1", score = 1 }));
        Assert.True(db.UpdateSharedState(new TestLevelRow { id = "l1", score = 2 }));
        Assert.True(db.SaveSharedState("level_state", "l2", "{\"id\":\"l2\",\"score\":7}"));
        // A row that is not JSON is left out of the loaded list with a log entry, and the other
        // rows still load. A configuration table would come back empty if a row failed to map.
        Exec(LocalPath, "INSERT INTO level_state VALUES ('bad', 'not json', 0)");

        var rows = db.LoadSharedState<TestLevelRow>();
        Assert.Equal(new[] { ("l1", 2), ("l2", 7) }, rows.Select(r => (r.id, r.score)).Order());
        Assert.True(host.Log.Contains("GameDB Loading shared item failed by  exception:"));
        Assert.Equal(0, SharedSync(LocalPath, "level_state", "l2")); // a new row from the server text: the column's default

        Assert.True(db.SaveSharedState("level_state", "l1", "{\"id\":\"l1\",\"score\":9}"));
        Assert.Equal(1, SharedSync(LocalPath, "level_state", "l1")); // the text save leaves the flag alone

        Assert.True(db.DeleteSharedState(new TestLevelRow { id = "l2" }));
        // The first call removed the row, so the second finds nothing to delete and returns false.
        Assert.False(db.DeleteSharedState(new TestLevelRow { id = "l2" }));
        Assert.True(db.ClearSharedStateData<TestLevelRow>());
        // The two rows are l1 and the unreadable one; l2 was deleted just before. Clearing works
        // on the table without parsing its rows.
        Assert.True(host.Log.Contains("Clear shared table \"level_state\" - 2 rows"));
        // Clearing an already empty table still counts as success.
        Assert.True(db.ClearSharedStateData<TestLevelRow>());
        Assert.True(host.Log.Contains("Clear shared table \"level_state\" - 0 rows"));
    }

    [Fact]
    public void Shared_state_tables_are_registered_once_and_matched_by_their_exact_suffix()
    {
        using var host = new TestHost();
        // In a SQL LIKE pattern an underscore matches any character, so %_state would also find
        // gamestate and %_config would find shopxconfig. These two tables catch a search that
        // forgets to treat the underscore literally.
        var db = InstalledStore(s => s.Schema +=
            "\nCREATE TABLE gamestate (gamestate_id TEXT, gamestate_data TEXT, gamestate_sync INTEGER);" +
            "\nCREATE TABLE shopxconfig (shopxconfig_id TEXT, shopxconfig_data TEXT);");

        Assert.DoesNotContain("gamestate", db.SharedStateTables);
        Assert.Contains("level_state", db.SharedStateTables);
        Assert.DoesNotContain("shopxconfig", db.GetAllConfigTableNames());

        host.Log.Clear();
        // The table was registered during InitDB, so this returns false and, as the empty log
        // shows, does so without a message.
        Assert.False(db.RegisterAndInitSharedState("level_state"));
        Assert.Empty(host.Log.Entries);
        // Registering by name does not need the suffix: gamestate is accepted although the search
        // at start-up left it out. A second try is refused as a duplicate.
        Assert.True(db.RegisterAndInitSharedState("gamestate"));
        Assert.False(db.RegisterAndInitSharedState("gamestate"));
    }

    [Fact]
    public void Sync_keys_are_read_and_updated_but_never_added_and_the_token_never_reaches_the_log()
    {
        using var host = new TestHost();
        WriteShipped();
        // Query logging is switched on so that saves and loads do reach the log. With it off, the
        // check for the token would pass without proving anything.
        var db = new Mirlix.Data.Store.GameDB(() => Mirlix.Foundation.Documents.DataElement.Parse("{\"debugQueries\": true}"));
        db.InitDB();

        Assert.True(db.SaveSyncInfo("token", "secret-token-value"));
        Assert.True(db.SaveSyncInfo("playerId", "p1"));
        Assert.Equal("secret-token-value", db.LoadSyncInfo("token"));
        Assert.Equal("p1", db.LoadSyncInfo("playerId"));
        // The value of playerId is logged in full, which shows that sync keys are written to the
        // log and that the token is the one held back.
        Assert.True(host.Log.Contains("GameDB Loaded sync info: \"playerId\"=\"p1\""));
        Assert.False(host.Log.Contains("secret-token-value"));

        // An unknown key is not inserted: the save returns false, and the load gives an empty
        // string and logs an error instead of returning null.
        Assert.False(db.SaveSyncInfo("unknownKey", "x"));
        Assert.Equal("", db.LoadSyncInfo("unknownKey"));
        Assert.Contains("Missing key in sync_info table :unknownKey", host.Log.Errors);
    }
}
