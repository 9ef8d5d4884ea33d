/*
 * Exercises the start-up of the game's SQLite store against real files: installing, upgrading,
 * leaving alone or rescuing the player's local database, depending on the file shipped with the
 * game. A test opens a TestHost, which supplies the folders and the captured log, then lays down a
 * shipped and perhaps a local file through the DbFixtures helpers. It runs InitDB, or InitLocalDB
 * for the editor, and then checks the files, the rows and the log. AppPlatform holds the paths and
 * platform flags as static state, so the host has to be created before a path is read or a flag is
 * set.
 */
using Microsoft.Data.Sqlite;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Documents;
using Mirlix.Testing;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;
using static Mirlix.Testing.DbFixtures;

namespace Mirlix.Tests.Data;

public class GameDbInstallTests
{
    /// <summary>
    /// Worked out again at each read, so it follows a PersistentDataPath that a test or the host
    /// has changed. This is the scratch file an upgrade works in, and its absence after InitDB
    /// shows that the upgrade cleaned up after itself.
    /// </summary>
    private static string WorkingCopy => AppPlatform.PersistentDataPath + "/DB/tempDBCopy.db";

    [Fact]
    public void First_run_installs_the_shipped_file_without_an_upgrade()
    {
        using var host = new TestHost();
        WriteShipped(version: 3);

        var db = new GameDB();
        // No local file has been written, so this start has nothing to compare versions with. It
        // copies the shipped file, and the log and the missing working copy below prove that the
        // upgrade path was not taken.
        db.InitDB();

        Assert.True(File.Exists(LocalPath));
        Assert.Equal(3, Version(LocalPath));
        Assert.True(host.Log.Contains("GameDB No local DB copy over the source db"));
        Assert.False(host.Log.Contains("Found newer version"));
        Assert.False(File.Exists(WorkingCopy));
        Assert.NotNull(db.LoadState<TestSettingsState>());
    }

    [Fact]
    public void The_database_built_with_the_game_installs_and_serves_every_table_and_row_the_store_reads()
    {
        using var host = new TestHost();
        var built = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "DB", "game.db");
        // The one test here that uses the database produced by the build instead of a fixture.
        // Checking for it first gives a readable message when the build step did not run, where
        // File.Copy would only throw.
        Assert.True(File.Exists(built), "the build writes StreamingAssets/DB/game.db");
        // File.Copy does not create folders, so the target folder has to exist first.
        Directory.CreateDirectory(AppPlatform.StreamingAssetsPath + "/DB");
        File.Copy(built, ShippedPath);

        var db = new GameDB();
        db.InitDB();

        // The built file's version rises as content changes, so only a lower bound is checked.
        // Zero is what the store assumes for a file without a version.
        Assert.True(Version(LocalPath) >= 1);
        var configTables = db.GetAllConfigTableNames();
        foreach (var table in new[]
                 {
                     "item_config", "item_group_config", "category_config", "text_config", "collectible_config",
                     "general_parameter_config", "ravik_config", "rank_config", "event_config", "reward_config",
                     "reward_item_config", "leaderboard_config", "achievement_config",
                 })
        {
            Assert.Contains(table, configTables);
        }

        // Both sides are sorted because the order in which the tables are found does not matter.
        // The comparison is exact, so a shared table added to the built file has to be added here
        // too.
        Assert.Equal(new[] { "level_state", "event_state", "relationship_state", "relationship_score_state", "request_state" }.Order(),
            db.SharedStateTables.Order());
        foreach (var state in new[]
                 {
                     "currencyState", "inventoryState", "progressState", "settingsState", "energyState", "rewardState",
                     "socialState", "teamState", "rateUsState", "matchState", "DressCodesState", "GameRecordState",
                 })
        {
            // A null here means that the state row is missing or holds no data. States are only
            // updated and not inserted by UpdateState, so a row missing from the shipped file
            // could not be saved later.
            Assert.NotNull(StateData(LocalPath, state));
        }

        foreach (var key in new[]
                 {
                     "token", "playerId", "lastStateUpdate", "lastConfigUpdate", "lastSharedStateUpdate", "lastSharedUpdate",
                     "maxProgress", "createdDate", "configVersion",
                 })
        {
            // SaveSyncInfo updates existing keys and returns false for an unknown one, so true
            // proves that the key ships with the file. The key doubles as the failure message,
            // which tells which one is missing. The values become \"x\" in the installed copy, not
            // in the built file.
            Assert.True(db.SaveSyncInfo(key, "x"), key);
        }

        // Read with plain SQL, so the check covers the stored text itself and does not depend on a
        // record type. The row must exist and its \"bindings\" element must hold exactly four
        // entries.
        var bindings = (string)Scalar(LocalPath, "SELECT ravik_config_data FROM ravik_config WHERE ravik_config_id = 'Bindings'")!;
        Assert.Equal(4, DataElement.Parse(bindings)["bindings"]!.Count);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void An_upgrade_keeps_every_local_state_row_and_takes_everything_else_from_the_shipped_file()
    {
        using var host = new TestHost();
        // The local file gets a sync_info table with playerId as its sole key. The upgrade
        // therefore also has to cope with the other keys being absent on the local side.
        WriteLocal(version: 2, change: s =>
            s.Rows["sync_info"] = "[{\"sync_info_key\": \"playerId\", \"sync_info_value\": \"old\"}]");
        // The local rows cover the separate cases of the merge: changed data with an outdated
        // flag, a flag left in progress, a state the shipped file does not know, and a shared row.
        Exec(LocalPath, "UPDATE state SET state_data = '{\"language\":\"fr\"}', state_sync = 1 WHERE state_id = 'settingsState'");
        Exec(LocalPath, "UPDATE state SET state_sync = 2 WHERE state_id = 'inventoryState'");
        Exec(LocalPath, "INSERT INTO state VALUES ('oldOnlyState', '{\"a\":1}', 0)");
        Exec(LocalPath, "INSERT INTO level_state VALUES ('level1', '{\"id\":\"level1\"}', 1)");
        WriteShipped(version: 3, change: s =>
        {
            s.Rows["item_config"] = "[{\"item_config_id\": \"dress1\", \"item_config_data\": {\"id\": \"dress1\"}}]";
            // Adds a row to the fixture's JSON array by cutting off its closing bracket and
            // writing a new one after the extra object: [x] becomes [x, {newState}]. This needs an
            // array that already has a row, since an empty one would end up with a leading comma.
            s.Rows["state"] = s.Rows["state"].TrimEnd().TrimEnd(']') + ", {\"state_id\": \"newState\", \"state_data\": {\"b\": 2}}]";
        });

        var db = new GameDB();
        db.InitDB();

        Assert.True(host.Log.Contains("GameDB Found newer version of database in assest, storing current state and updating new configs"));
        Assert.True(host.Log.Contains("GameDB - DB UPDATE DONE to Version 3"));
        Assert.Equal(3, Version(LocalPath));
        Assert.Equal("fr", db.LoadState<TestSettingsState>()!.language);
        // The flag travels with the row: 1 was set before the upgrade and is still 1, so the
        // French setting is still due for upload.
        Assert.Equal(1, StateSync(LocalPath, "settingsState"));
        Assert.Equal(1, StateSync(LocalPath, "inventoryState")); // was on its way to the server: sent again
        // The state table ends up as the union of both files. A row known only to the local file
        // is carried over, and one known only to the shipped file, such as newState, stays with
        // its shipped data.
        Assert.Equal("{\"a\":1}", StateData(LocalPath, "oldOnlyState"));
        Assert.Equal("{\"b\":2}", StateData(LocalPath, "newState"));
        Assert.Single(db.LoadConfig<TestItemRow>());
        Assert.Equal("old", db.LoadSyncInfo("playerId"));
        // Scalar gives null because level_state has no row left. Shared rows come from the shipped
        // file, so the local level1 is gone after the upgrade, unlike the rows of the state table.
        Assert.Null(Scalar(LocalPath, "SELECT level_state_id FROM level_state"));
        Assert.False(File.Exists(WorkingCopy));
    }

    [Fact]
    public void An_upgrade_carries_the_players_server_identity_and_resets_the_keys_of_the_replaced_rows()
    {
        using var host = new TestHost();
        WriteLocal(version: 2);
        foreach (var (key, value) in new[]
                 {
                     ("token", "secret-token"), ("playerId", "player-42"), ("createdDate", "2024-01-02"), ("maxProgress", "7"),
                     ("lastStateUpdate", "2024-05-06T07:08:09Z"), ("lastConfigUpdate", "2024-05-06T07:08:09Z"),
                     ("lastSharedStateUpdate", "2024-05-06"), ("lastSharedUpdate", "2024-05-06"), ("configVersion", "12"),
                 })
        {
            // An UPDATE changes nothing when the key is absent, so the fixture's sync_info has to
            // contain these keys already for the values to arrive.
            Exec(LocalPath, "UPDATE sync_info SET sync_info_value = @v WHERE sync_info_key = @k", ("@v", value), ("@k", key));
        }

        // A shipped file that lacks the token key still receives it.
        WriteShipped(version: 3, change: s =>
        {
            s.Rows["sync_info"] = s.Rows["sync_info"].Replace(
                "{ \"sync_info_key\": \"token\", \"sync_info_value\": \"\" },", "", StringComparison.Ordinal);
            // Replace does nothing when the text does not match to the letter. This guard makes
            // the test fail if the fixture's spacing changes, instead of passing with the token
            // key still in the shipped file.
            Assert.DoesNotContain("\"token\"", s.Rows["sync_info"], StringComparison.Ordinal);
        });

        var db = new GameDB();
        db.InitDB();

        Assert.True(host.Log.Contains("GameDB - DB UPDATE DONE to Version 3"));
        Assert.Equal("secret-token", db.LoadSyncInfo("token"));
        Assert.Equal("player-42", db.LoadSyncInfo("playerId"));
        Assert.Equal("2024-01-02", db.LoadSyncInfo("createdDate"));
        Assert.Equal("7", db.LoadSyncInfo("maxProgress"));
        // Kept because the local state rows it refers to are kept as well. The four keys below go
        // back to empty, since the configuration and shared rows they describe have been replaced
        // by shipped ones and an old mark would claim they are up to date.
        Assert.Equal("2024-05-06T07:08:09Z", db.LoadSyncInfo("lastStateUpdate"));
        foreach (var key in new[] { "lastConfigUpdate", "lastSharedStateUpdate", "lastSharedUpdate", "configVersion" })
        {
            Assert.Equal("", db.LoadSyncInfo(key));
        }

        // The token's value must not leak through the upgrade's own log messages.
        Assert.False(host.Log.Contains("secret-token"));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void An_upgrade_from_a_file_without_sync_keys_keeps_the_shipped_keys()
    {
        using var host = new TestHost();
        WriteLocal(version: 2);
        // With the whole table gone there is nothing to carry over. The upgrade must still reach
        // its end without an error, and the shipped keys stay at their empty values.
        Exec(LocalPath, "DROP TABLE sync_info");
        WriteShipped(version: 3);

        var db = new GameDB();
        db.InitDB();

        Assert.True(host.Log.Contains("GameDB - DB UPDATE DONE to Version 3"));
        Assert.Equal("", db.LoadSyncInfo("token"));
        Assert.Empty(host.Log.Errors);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    public void A_local_file_as_new_as_the_shipped_one_is_left_alone(int local, int shipped)
    {
        using var host = new TestHost();
        WriteLocal(version: local);
        Exec(LocalPath, "UPDATE state SET state_data = '{\"language\":\"fr\"}' WHERE state_id = 'settingsState'");
        // The dress1 row exists only in the shipped file, so it works as a marker: finding it
        // after the start would mean that the shipped configuration had been taken over. With 3
        // against 3 and 4 against 3 the shipped version is not greater, so nothing is replaced.
        WriteShipped(version: shipped, change: s =>
            s.Rows["item_config"] = "[{\"item_config_id\": \"dress1\", \"item_config_data\": {\"id\": \"dress1\"}}]");

        var db = new GameDB();
        db.InitDB();

        Assert.False(host.Log.Contains("Found newer version"));
        Assert.Equal(local, Version(LocalPath));
        Assert.DoesNotContain(db.LoadConfig<TestItemRow>(), row => row.id == "dress1");
        Assert.Equal("fr", db.LoadState<TestSettingsState>()!.language);
    }

    [Theory]
    [InlineData("DELETE FROM db_version")]
    [InlineData("DROP TABLE db_version")]
    public void A_local_file_without_a_version_is_upgraded_with_its_state_rows_kept(string damage)
    {
        using var host = new TestHost();
        WriteLocal(version: 3);
        // Both kinds of damage, an empty version table and a missing one, lead to an assumed
        // version 0. The file was written as version 3, the same as the shipped one, so without
        // the damage no upgrade would run; 0 against 3 starts one.
        Exec(LocalPath, damage);
        Exec(LocalPath, "UPDATE state SET state_data = '{\"language\":\"fr\"}' WHERE state_id = 'settingsState'");
        WriteShipped(version: 3);

        var db = new GameDB();
        db.InitDB();

        Assert.True(host.Log.Contains("GameDB CheckDBVersion - no db, assuming version 0."));
        Assert.Equal(3, Version(LocalPath));
        Assert.Equal("fr", db.LoadState<TestSettingsState>()!.language);
    }

    [Fact]
    public void Force_reset_upgrades_on_every_start_and_deletes_a_leftover_working_copy_first()
    {
        using var host = new TestHost();
        WriteLocal(version: 3);
        Exec(LocalPath, "UPDATE state SET state_data = '{\"language\":\"fr\"}' WHERE state_id = 'settingsState'");
        WriteShipped(version: 3);
        // The content is not a database, so the upgrade would fail if it opened the leftover
        // instead of deleting it.
        File.WriteAllText(WorkingCopy, "left by an interrupted upgrade");
        var settings = DataElement.Parse("{\"forceReset\": true}");

        // Versions are equal at both starts, so forceReset is the sole reason to upgrade. The
        // second pass also shows that the state rows survive repeated upgrades.
        for (var start = 0; start < 2; start++)
        {
            var db = new GameDB(() => settings);
            db.InitDB();
            Assert.Equal("fr", db.LoadState<TestSettingsState>()!.language);
        }

        // The leftover message appears once in two starts: the first start deletes the planted
        // file, and the second finds none because the first upgrade removed its own working copy.
        Assert.Single(host.Log.Entries, e => e.Message == "GameDB - temp DB copy found - deleting");
        Assert.Equal(2, host.Log.Entries.Count(e => e.Message == "GameDB Forcing database reset by local config setting"));
        Assert.Equal(2, host.Log.Entries.Count(e => e.Message.StartsWith("GameDB - DB UPDATE DONE", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failed_merge_keeps_the_players_file_as_it_was_and_tries_again_at_the_next_start()
    {
        using var host = new TestHost();
        // A local state row the shipped table cannot take (its id is null): the merge's insert fails after its delete
        // already ran.
        WriteLocal(version: 2, change: s =>
        {
            // Loosens the local table alone so that it accepts a null id. The shipped schema keeps
            // NOT NULL, which is what makes the merge fail later.
            s.Schema = s.Schema.Replace("state_id TEXT PRIMARY KEY NOT NULL,", "state_id TEXT,", StringComparison.Ordinal);
            s.Rows["state"] = "[{\"state_id\": \"settingsState\", \"state_sync\": 0, \"state_data\": {\"language\": \"fr\"}}]";
        });
        Exec(LocalPath, "INSERT INTO state (state_id, state_data, state_sync) VALUES (NULL, '{}', 0)");
        WriteShipped(version: 3);
        // Taken after the last write to the local file, so any difference found later comes from
        // InitDB.
        var before = File.ReadAllBytes(LocalPath);

        // InitDB reports this failure in the log and does not throw, so the test can go on to
        // inspect the files.
        new GameDB().InitDB();

        Assert.Equal(before, File.ReadAllBytes(LocalPath));
        // The error has to name state.state_id, which ties the failure to the null id and not to
        // some other problem during start-up.
        Assert.Contains(host.Log.Errors, e => e.StartsWith("GameDB - init failed:", StringComparison.Ordinal) && e.Contains("state.state_id", StringComparison.Ordinal));
        Assert.False(host.Log.Contains("GameDB - DB UPDATE DONE"));
        Assert.False(File.Exists(WorkingCopy));

        // Emptied so that the message checked next can only come from the second start. The local
        // file still has version 2, so the upgrade is due again, fails the same way and again
        // leaves the bytes unchanged.
        host.Log.Clear();
        new GameDB().InitDB();
        Assert.True(host.Log.Contains("GameDB Found newer version of database in assest"));
        Assert.Equal(before, File.ReadAllBytes(LocalPath));
    }

    [Fact]
    public void A_local_file_held_busy_by_another_connection_is_not_touched()
    {
        using var host = new TestHost();
        WriteLocal(version: 2);
        WriteShipped(version: 3);
        var before = File.ReadAllBytes(LocalPath);

        // The block closes the other connection, and with it the transaction, before the file is
        // read back for the comparison.
        using (var other = Open(LocalPath))
        {
            using var hold = other.CreateCommand();
            hold.CommandText = "BEGIN EXCLUSIVE";
            hold.ExecuteNonQuery();

            // The file stays busy until the test lets go: the store's statements get the busy answer at once.
            new GameDB { WaitsOnBusyFile = false }.InitDB();
        }

        Assert.Equal(before, File.ReadAllBytes(LocalPath));
        Assert.True(host.Log.Contains("GameDB - init failed:"));
        // A busy file is not a corrupt one. Treating it as unreadable would move the player's data
        // aside and install a fresh file over it.
        Assert.Empty(Directory.GetFiles(AppPlatform.PersistentDataPath + "/DB", "*.unreadable-*"));
    }

    [Fact]
    public void A_corrupt_local_file_is_kept_aside_and_the_shipped_file_installed()
    {
        using var host = new TestHost();
        WriteShipped(version: 3);
        Directory.CreateDirectory(AppPlatform.PersistentDataPath + "/DB");
        // A fixed pattern that is not a SQLite file. The cast keeps the low eight bits, so index
        // 36 gives 252 and index 37 gives 259 - 256 = 3. Being repeatable, it can be compared byte
        // for byte with the file set aside.
        var garbage = Enumerable.Range(0, 8192).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(LocalPath, garbage);

        var db = new GameDB();
        db.InitDB();

        // Exactly one file may be set aside. Its name starts with that of the database and ends in
        // a part that varies, hence the pattern, and the error log has to mention that name so the
        // file can be found again.
        var kept = Assert.Single(Directory.GetFiles(AppPlatform.PersistentDataPath + "/DB", "game.db.unreadable-*"));
        Assert.Equal(garbage, File.ReadAllBytes(kept));
        Assert.Contains(host.Log.Errors, e => e.Contains("cannot be read", StringComparison.Ordinal) && e.Contains(Path.GetFileName(kept), StringComparison.Ordinal));
        Assert.Equal(3, Version(LocalPath));
        Assert.NotNull(db.LoadState<TestSettingsState>());
    }

    [Theory]
    [InlineData(false, "is missing (")]
    [InlineData(true, "cannot be used (")]
    public void Without_a_usable_shipped_file_a_fresh_install_says_the_game_files_are_incomplete(bool damaged, string problem)
    {
        using var host = new TestHost();
        var shipped = AppPlatform.StreamingAssetsPath + "/DB/game.db";
        // In the undamaged case not even the folder is created, which gives the \"is missing\"
        // wording. A file that exists but holds plain text gives \"cannot be used\".
        if (damaged)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(shipped)!);
            File.WriteAllText(shipped, "not a database");
        }

        var error = Assert.Throws<GameFilesIncompleteException>(() => new GameDB().InitDB());

        Assert.StartsWith("the game's files are incomplete: the database it ships with " + problem + shipped, error.Message);
        Assert.EndsWith("; install the game again", error.Message);
        // A failed install must leave no local file behind, or the next start would take it for
        // the player's database.
        Assert.False(File.Exists(AppPlatform.PersistentDataPath + "/DB/game.db"));
    }

    [Fact]
    public void Start_up_turns_in_progress_flags_back_to_outdated()
    {
        using var host = new TestHost();
        WriteLocal(version: 3);
        Exec(LocalPath, "UPDATE state SET state_sync = 2 WHERE state_id = 'currencyState'");
        // One shared row in progress and one already updated: the first has to become 1, while the
        // second shows that a flag of 0 is not touched.
        Exec(LocalPath, "INSERT INTO level_state VALUES ('l1', '{}', 2), ('l2', '{}', 0)");
        // Equal versions keep the upgrade out of it, so the changed flags come from the ordinary
        // start-up. An upload cannot still be running after a restart, and a row left at 2 would
        // not be collected as outdated.
        WriteShipped(version: 3);

        new GameDB().InitDB();

        Assert.Equal(1, StateSync(LocalPath, "currencyState"));
        Assert.Equal(0, StateSync(LocalPath, "settingsState"));
        Assert.Equal(1, SharedSync(LocalPath, "level_state", "l1"));
        Assert.Equal(0, SharedSync(LocalPath, "level_state", "l2"));
    }

    [Fact]
    public void A_persistent_folder_with_quotes_in_its_name_upgrades_normally()
    {
        using var host = new TestHost();
        // Set before the files are written so that they land in this folder. The single quote,
        // double quotes and semicolon would break or end a SQL statement that had the path pasted
        // in unescaped.
        AppPlatform.PersistentDataPath = Path.Combine(host.RootFolder, "it's a \"folder\"; DETACH test");
        WriteLocal(version: 2);
        Exec(LocalPath, "UPDATE state SET state_data = '{\"language\":\"fr\"}' WHERE state_id = 'settingsState'");
        WriteShipped(version: 3);

        var db = new GameDB();
        db.InitDB();

        Assert.Equal(3, Version(LocalPath));
        Assert.Equal("fr", db.LoadState<TestSettingsState>()!.language);
    }

    [Fact]
    public void On_android_the_shipped_file_is_read_from_a_copy_in_the_persistent_folder()
    {
        using var host = new TestHost();
        // Has to be set before InitDB, which picks the way to reach the shipped file by platform.
        // DbStreamingAsset then names the copy under the persistent folder instead of the
        // streaming assets path.
        AppPlatform.PlatformName = "Android";
        WriteShipped(version: 3);

        var db = new GameDB();
        db.InitDB();

        Assert.Equal(AppPlatform.PersistentDataPath + "/DB/AndroidTemp/game.db", db.DbStreamingAsset);
        Assert.True(File.Exists(db.DbStreamingAsset));
        Assert.True(host.Log.Contains("GameDB Android: Copied DB from streaming assets to temp folder:"));
        Assert.Equal(3, Version(LocalPath));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("{}", false)]
    [InlineData("{\"debugQueries\": false}", false)]
    [InlineData("{\"debugQueries\": \"yes\"}", false)]
    [InlineData("{\"debugQueries\": true}", true)]
    public void Query_logging_follows_the_debug_queries_setting(string? section, bool expected)
    {
        using var host = new TestHost();
        WriteShipped();
        // A null section stands for settings that are not there at all. Logging is switched on by
        // a JSON true alone; the text \"yes\" counts as off and raises no error.
        var db = new GameDB(() => section is null ? null : DataElement.Parse(section));
        db.InitDB();

        Assert.Equal(expected, db.DebugQueries);
        // Changes one existing row to provoke the query message, which shows that the property
        // really controls the logging.
        db.UpdateState("settingsState", "{}");
        Assert.Equal(expected, host.Log.Contains("GameDB Activated query (affected 1 rows):"));
    }

    [Fact]
    public void The_editor_start_up_works_on_the_shipped_file_in_place_and_only_in_the_editor()
    {
        using var host = new TestHost();
        WriteShipped(version: 3);
        // IsEditor is still false here, so the call is refused before the shipped file can be
        // changed.
        Assert.Throws<InvalidOperationException>(() => new GameDB().InitLocalDB());

        AppPlatform.IsEditor = true;
        var db = new GameDB();
        db.InitLocalDB();
        Assert.True(db.UpdateState("settingsState", "{\"language\":\"de\"}"));
        // The new data is read from the shipped file itself, and no local copy appears. Edits made
        // this way change the file the game ships with.
        Assert.Equal("{\"language\":\"de\"}", StateData(ShippedPath, "settingsState"));
        Assert.False(File.Exists(LocalPath));

        // Raises the stored version by one, here from 3 to 4, which is what makes an installed
        // copy at version 3 count as older at its next start.
        db.IncrementLocalDBVersion();
        Assert.Equal(4, Version(ShippedPath));
    }
}
