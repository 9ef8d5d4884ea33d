/*
 * Checks what GameDB.InitDB does when the local database is damaged, has the wrong table shapes or
 * was left half-way by an earlier start. The tests write a local file and a shipped one, spoil the
 * first, run InitDB, then inspect the DB folder, the log and the surviving player rows. The
 * expected repair keeps the bad file under another name, installs the shipped one and carries over
 * the rows that can still be read. Later tests cover which tables downloads may write to, and
 * pooled connections when the file is replaced.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Store;
using Mirlix.Testing;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;
using static Mirlix.Testing.DbFixtures;

namespace Mirlix.Tests.Data;

public class GameDbDamageTests
{
    private static string DbFolder => AppPlatform.PersistentDataPath + "/DB";

    /// <summary>
    /// This has to be the path where InitDB builds its copy, otherwise the journal planted beside
    /// it would go unnoticed and the test would prove nothing.
    /// </summary>
    private static string WorkingCopy => DbFolder + "/tempDBCopy.db";

    /// <summary>Overwrites the first page of a table with junk, the way a torn write or a bad sector leaves it.</summary>
    private static void TrashRootPageOf(string path, string table)
    {
        var pageSize = Convert.ToInt32(Scalar(path, "PRAGMA page_size"));
        // The table name is bound as a parameter, and the page numbers must be read before the
        // file is spoiled.
        var root = Convert.ToInt32(Scalar(path, "SELECT rootpage FROM sqlite_master WHERE name = @t", ("@t", table)));
        using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
        // SQLite numbers pages from 1, so with 4096-byte pages root page 5 starts at byte 16384.
        // The rest of the file stays intact, so other tables remain readable.
        file.Seek((long)(root - 1) * pageSize, SeekOrigin.Begin);
        // The first byte becomes 0xA5, which is no valid SQLite page type, so reading the table
        // fails instead of finding it empty.
        file.Write(Enumerable.Range(0, pageSize).Select(i => (byte)(0xA5 ^ i)).ToArray());
    }

    [Fact]
    public void A_journal_left_by_an_interrupted_upgrade_is_not_rolled_into_the_next_working_copy()
    {
        using var host = new TestHost();
        WriteLocal(version: 2);
        // A player's change in the old file, which must survive the upgrade to version 4.
        Exec(LocalPath, "UPDATE state SET state_data = '{\"language\":\"fr\"}' WHERE state_id = 'settingsState'");

        // An earlier attempt was killed in the middle of its merge: the working copy and its hot journal stay behind.
        WriteShipped(version: 3);
        File.Copy(ShippedPath, WorkingCopy);
        using (var connection = Open(WorkingCopy))
        {
            using var command = connection.CreateCommand();
            // The journal is copied while the transaction is open, because closing the connection
            // rolls back and removes it.
            command.CommandText = "PRAGMA journal_mode = DELETE; BEGIN; DELETE FROM item_config; ";
            command.ExecuteNonQuery();
            File.Copy(WorkingCopy + "-journal", DbFolder + "/saved-journal");
        }

        // Putting the journal back makes it look like an unfinished transaction. If it stayed
        // there, SQLite would roll version 3 pages into the next file created under that name.
        File.Copy(DbFolder + "/saved-journal", WorkingCopy + "-journal", overwrite: true);
        File.WriteAllText(WorkingCopy + "-mj0123ABCD", "super-journal");
        WriteShipped(version: 4, change: s => s.Rows["item_config"] = "[{\"item_config_id\": \"new\", \"item_config_data\": {\"id\": \"new\"}}]");

        var db = new GameDB();
        db.InitDB();

        Assert.Equal(4, Version(LocalPath));
        // Only the row shipped with version 4 may appear; a version 3 row here would mean old
        // pages or old configuration got in.
        Assert.Equal(new[] { "new" }, db.LoadConfig<TestItemRow>().Select(r => r.id));
        Assert.Equal("fr", db.LoadState<TestSettingsState>()!.language);
        // The pattern also matches the journal and the -mj file, so the leftovers have to go along
        // with the copy.
        Assert.Empty(Directory.GetFiles(DbFolder, "tempDBCopy.db*"));
    }

    [Theory]
    [InlineData("item_config", true)]
    [InlineData("state", false)]
    public void A_damaged_file_whose_version_still_reads_is_set_aside_and_the_readable_player_rows_carried_over(
        string damagedTable, bool stateRowsReadable)
    {
        using var host = new TestHost();
        WriteLocal(version: 3);
        Exec(LocalPath, "UPDATE state SET state_data = '{\"language\":\"fr\"}' WHERE state_id = 'settingsState'");
        Exec(LocalPath, "UPDATE sync_info SET sync_info_value = 'player-7' WHERE sync_info_key = 'playerId'");
        TrashRootPageOf(LocalPath, damagedTable);
        // The version still reads, and the shipped file has the same one, so comparing versions
        // alone would not reveal the damage.
        Assert.Equal(3, Version(LocalPath));
        WriteShipped(version: 3);

        var db = new GameDB();
        db.InitDB();

        var kept = Assert.Single(Directory.GetFiles(DbFolder, "game.db.unreadable-*"));
        // The log must name the kept file, so that it can be found again.
        Assert.Contains(host.Log.Errors, e => e.Contains("cannot be read", StringComparison.Ordinal) && e.Contains(Path.GetFileName(kept), StringComparison.Ordinal));
        Assert.Equal("ok", Scalar(LocalPath, "PRAGMA quick_check"));
        // With item_config damaged, the state rows are intact and "fr" is carried over. With state
        // itself damaged, the row comes from the shipped file, which sets no language.
        Assert.Equal(stateRowsReadable ? "fr" : null, db.LoadState<TestSettingsState>()!.language);
        Assert.Equal("player-7", db.LoadSyncInfo("playerId"));
        Assert.True(db.UpdateState("settingsState", "{\"language\":\"de\"}"));
        Assert.Contains("item_config", db.GetAllConfigTableNames());
    }

    [Theory]
    [InlineData("set aside")]
    [InlineData("installed")]
    [InlineData("salvaged")]
    [InlineData("in place")]
    public void A_start_stopped_at_any_step_of_a_repair_leaves_the_players_record_to_the_next_start(string step)
    {
        const string played = "{\"totalSessionNum\":777,\"totalTime\":4000}";
        using var host = new TestHost();
        WriteLocal(version: 3);
        Exec(LocalPath, "UPDATE state SET state_data = @d WHERE state_id = 'GameRecordState'", ("@d", played));
        TrashRootPageOf(LocalPath, "item_config");
        // Taken before the first start, to show later that the file set aside is byte for byte the
        // damaged one.
        var damaged = File.ReadAllBytes(LocalPath);
        WriteShipped(version: 3);

        // The start ends at the step, as a kill there would end it: nothing after it runs.
        var stopped = new GameDB
        {
            RepairStep = s =>
            {
                if (s == step)
                {
                    // GameDB reports the name of a step through RepairStep, and the exception
                    // leaves through InitDB, so the steps that follow do not run.
                    throw new IOException("killed after " + s);
                }
            },
        };
        Assert.Throws<IOException>(stopped.InitDB);

        // The first start has to finish the repair, and the second must find nothing to redo that
        // would replace the recovered record.
        for (var start = 0; start < 2; start++)
        {
            new GameDB().InitDB();
            Assert.Equal(played, StateData(LocalPath, "GameRecordState"));
        }

        Assert.Equal("ok", Scalar(LocalPath, "PRAGMA quick_check"));
        var kept = Assert.Single(Directory.GetFiles(DbFolder, "game.db.unreadable-*"));
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        // Just the working database and one kept file may remain, with no temporary file from the
        // interrupted steps.
        Assert.Equal(["game.db", Path.GetFileName(kept)], Directory.GetFiles(DbFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_journal_of_a_damaged_file_left_without_it_is_kept_with_it_and_never_rolled_into_the_repaired_file()
    {
        const string played = "{\"totalSessionNum\":777,\"totalTime\":4000}";
        using var host = new TestHost();
        WriteLocal(version: 3);
        Exec(LocalPath, "UPDATE state SET state_data = @d WHERE state_id = 'GameRecordState'", ("@d", played));

        // The damaged file was moved aside and the start stopped before its journal followed it.
        using (var connection = Open(LocalPath))
        {
            // Copied in mid-transaction, as the journal vanishes when the connection closes. The
            // rollback leaves the player's record as it was.
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA journal_mode = DELETE; BEGIN; UPDATE state SET state_data = '{}'; DELETE FROM item_config;";
            command.ExecuteNonQuery();
            File.Copy(LocalPath + "-journal", DbFolder + "/hot-journal");
        }

        TrashRootPageOf(LocalPath, "item_config");
        // The "unsalvaged" name marks a file whose rows have not been carried over yet. InitDB has
        // to find it by that name, since no game.db exists at this point.
        File.Move(LocalPath, DbFolder + "/game.db.unsalvaged-20240101-120000");
        File.Move(DbFolder + "/hot-journal", LocalPath + "-journal");
        WriteShipped(version: 3);

        new GameDB().InitDB();

        // The record can come only from the file set aside, because the shipped one does not
        // contain it.
        Assert.Equal(played, StateData(LocalPath, "GameRecordState"));
        Assert.Equal("ok", Scalar(LocalPath, "PRAGMA quick_check"));
        Assert.True((long)Scalar(LocalPath, "SELECT count(*) FROM item_config")! > 0);
        // The time stamp is kept and only the word changes to "unreadable". The journal takes the
        // same name with its suffix, so the two stay a pair and SQLite cannot apply it to the new
        // game.db.
        Assert.Equal(["game.db", "game.db.unreadable-20240101-120000", "game.db.unreadable-20240101-120000-journal"],
            Directory.GetFiles(DbFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("DROP TABLE state; CREATE TABLE state (state_id TEXT, other TEXT); INSERT INTO state VALUES ('settingsState', 'x')",
        "the state table lacks the columns state_data, state_sync", false)]
    [InlineData("ALTER TABLE state DROP COLUMN state_sync", "the state table lacks the column state_sync", false)]
    [InlineData("DROP TABLE sync_info; CREATE TABLE sync_info (k TEXT, v TEXT)", "the sync_info table lacks the columns sync_info_key, sync_info_value", true)]
    [InlineData("ALTER TABLE state RENAME TO state_rows; CREATE VIEW state AS SELECT * FROM state_rows", "the state table is a view", true)]
    [InlineData("DROP TABLE state; CREATE TABLE state (state_id INTEGER PRIMARY KEY, state_data TEXT, state_sync INTEGER NOT NULL DEFAULT 0); " +
                "INSERT INTO state VALUES (7, '{\"language\":\"fr\"}', 1)", "the state table's state_id is an INTEGER PRIMARY KEY", false)]
    public void A_file_with_a_needed_table_of_the_wrong_shape_is_set_aside_like_a_damaged_one(string reshape, string reason, bool stateRowsReadable)
    {
        using var host = new TestHost();
        WriteLocal(version: 3);
        Exec(LocalPath, "UPDATE state SET state_data = '{\"language\":\"fr\"}' WHERE state_id = 'settingsState'");
        // These files are sound SQLite but unusable for the store. State rows are saved when the
        // state table can still be read with its needed columns: through the view, or when only
        // sync_info is wrong. A missing state_sync loses them even though state_data is there.
        Exec(LocalPath, reshape);
        WriteShipped(version: 3);

        var db = new GameDB();
        db.InitDB();

        var kept = Assert.Single(Directory.GetFiles(DbFolder, "game.db.unreadable-*"));
        Assert.Contains(host.Log.Errors, e => e.Contains(reason, StringComparison.Ordinal) && e.Contains(Path.GetFileName(kept), StringComparison.Ordinal));
        Assert.Equal(stateRowsReadable ? "fr" : null, db.LoadState<TestSettingsState>()!.language);
        // Writing to both tables shows that the repaired file has the right shape, not merely that
        // InitDB returned.
        Assert.True(db.UpdateState("settingsState", "{\"language\":\"de\"}"));
        Assert.True(db.SaveSyncInfo("playerId", "player-8"));
        Assert.Equal("de", db.LoadState<TestSettingsState>()!.language);
    }

    [Theory]
    [InlineData("ALTER TABLE event_state DROP COLUMN event_state_sync", "event_state", "the column event_state_sync")]
    [InlineData("CREATE TABLE notes_state (note TEXT)", "notes_state", "the columns notes_state_id, notes_state_data, notes_state_sync")]
    public void A_shared_state_table_without_its_columns_is_left_out_of_the_synchronisation_with_one_warning(string reshape, string table,
        string missing)
    {
        using var host = new TestHost();
        WriteLocal(version: 3);
        Exec(LocalPath, reshape);
        WriteShipped(version: 3);

        var db = new GameDB();
        db.InitDB();
        // Registering the table by hand is refused as well, so it cannot enter the upload that
        // way.
        Assert.False(db.RegisterAndInitSharedState(table));
        Assert.True(db.UpdateSharedState(new TestLevelRow { id = "l1", score = 3 }));
        Assert.True(db.UpdateSharedState(new TestRequestRow { id = "r1" }));
        // Uploads are collected three times because the warning must appear once, not once per
        // call.
        var uploads = Enumerable.Range(0, 3).Select(_ => db.GetOutdatedData()).ToList();

        Assert.DoesNotContain(table, db.SharedStateTables);
        // The healthy shared tables still go up; one misshapen table must not stop the others.
        Assert.Equal(["level_state", "request_state"], uploads[0].listStateData!.Keys.Order());
        Assert.Single(host.Log.Messages(LogLevel.Warning), w => w.Contains(table, StringComparison.Ordinal) &&
                                                                  w.Contains(missing, StringComparison.Ordinal));
        // The condition is a warning and no more: the file is not set aside, unlike one whose
        // state or sync_info table is wrong.
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_healthy_file_is_used_as_it_is()
    {
        using var host = new TestHost();
        WriteLocal(version: 3);
        WriteShipped(version: 3);

        new GameDB().InitDB();

        // Guards against a repair check that is too strict and would set aside a good file.
        Assert.Empty(Directory.GetFiles(DbFolder, "game.db.unreadable-*"));
    }

    [Theory]
    [InlineData("state")]
    [InlineData("sync_info")]
    [InlineData("level_state")]
    [InlineData("db_version")]
    public void A_configuration_download_cannot_write_outside_the_configuration_tables(string table)
    {
        using var host = new TestHost();
        var db = InstalledStore();
        var before = StateData(LocalPath, "currencyState");

        // These tables exist, so the refusal rests on their kind. The id is that of a real state
        // row, so a write that slipped through to state would change the text compared below.
        Assert.False(db.SaveConfig(table, "currencyState", "{\"currencies\":[]}"));

        Assert.Equal(before, StateData(LocalPath, "currencyState"));
        Assert.True(host.Log.Contains("GameDB - Skipping save of non existing config table: " + table));
    }

    [Theory]
    [InlineData("state")]
    [InlineData("item_config")]
    [InlineData("sync_info")]
    public void A_shared_state_download_writes_only_registered_shared_state_tables(string table)
    {
        using var host = new TestHost();
        var db = InstalledStore();
        var before = StateData(LocalPath, "currencyState");

        Assert.False(db.SaveSharedState(table, "currencyState", "{\"currencies\":[]}"));
        // The same call succeeds for a registered table, which shows that the refusals come from
        // the table name and not from a store that rejects everything.
        Assert.True(db.SaveSharedState("level_state", "l1", "{\"id\":\"l1\"}"));

        Assert.Equal(before, StateData(LocalPath, "currencyState"));
        Assert.True(host.Log.Contains("GameDB - Skipping save of non existing shared state table: " + table));
    }

    [Fact]
    public void Pooled_connections_do_not_outlive_a_replaced_file()
    {
        using var host = new TestHost();
        WriteLocal(version: 2);
        WriteShipped(version: 2);
        var first = new GameDB();
        first.InitDB();
        // This write opens a connection to the version 2 file, and the store is deliberately not
        // terminated before the next one starts.
        Assert.True(first.UpdateState("settingsState", "{\"language\":\"fr\"}"));

        // The next release ships while the pool still holds a connection to the file about to be replaced.
        WriteShipped(version: 3);
        var second = new GameDB();
        second.InitDB();
        Assert.True(second.UpdateState("settingsState", "{\"language\":\"de\"}"));
        // Closing the older store late must not disturb the file that the newer one has installed
        // and written.
        first.Terminate();

        Assert.Equal(3, Version(LocalPath));
        // Read from the file on disk: a write sent through a stale pooled connection would have
        // missed it and left "fr" here.
        Assert.Equal("{\"language\":\"de\"}", StateData(LocalPath, "settingsState"));
        // Pooling has to be on, or the test would pass without meeting the case it is about.
        Assert.Contains("Pooling=True", second.ConnectionString, StringComparison.OrdinalIgnoreCase);
    }
}
