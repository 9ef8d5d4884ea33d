/*
 * Exercises GameDB's reads and writes against real SQLite files prepared by DbFixtures. A failing
 * write is tried up to three times: a busy file counts as something to wait out, other errors are
 * reported as not fixed, and the caller gets a result instead of an exception. The rest covers
 * values and table names that contain SQL, and calls made before InitDB or after Terminate.
 * TestHost captures the log, which is how the tests count attempts.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Store;
using Mirlix.Testing;
using Norvane.Engine.Testing;
using Xunit;
using static Mirlix.Testing.DbFixtures;

namespace Mirlix.Tests.Data;

public class GameDbAccessTests
{
    [Fact]
    public void A_write_to_a_file_held_busy_is_retried_and_succeeds_once_the_other_connection_lets_go()
    {
        using var host = new TestHost();
        var db = InstalledStore(busyWait: false);
        var other = Open(LocalPath);
        using (var hold = other.CreateCommand())
        {
            // The transaction is left open on purpose, so the exclusive lock lasts until the
            // connection is disposed.
            hold.CommandText = "BEGIN EXCLUSIVE";
            hold.ExecuteNonQuery();
        }

        // The hook runs after the first failed attempt and ends the other transaction, so attempt
        // two finds the file free. That is why the log holds #1 but no #2.
        db.AfterFailedWriteAttempt = _ => other.Dispose();
        var before = File.ReadAllBytes(LocalPath).Length;

        Assert.True(db.UpdateState("settingsState", "{\"language\":\"fr\"}"));

        Assert.True(host.Log.Contains("GameDB Query failed due locked database, attempting to fix #1"));
        Assert.False(host.Log.Contains("attempting to fix #2"));
        Assert.False(host.Log.Contains("(not fixed)"));
        Assert.Equal("{\"language\":\"fr\"}", StateData(LocalPath, "settingsState"));
        // Waiting out a lock must not rebuild the file: its length is unchanged and no second file
        // lies beside it.
        Assert.Equal(before, File.ReadAllBytes(LocalPath).Length);
        Assert.False(File.Exists(LocalPath + "2"));
    }

    [Fact]
    public void A_write_that_stays_busy_gives_up_after_three_attempts_and_leaves_the_file_alone()
    {
        using var host = new TestHost();
        var db = InstalledStore(busyWait: false);
        var attempts = new List<int>();
        db.AfterFailedWriteAttempt = attempts.Add;
        using (var other = Open(LocalPath))
        {
            using var hold = other.CreateCommand();
            hold.CommandText = "BEGIN EXCLUSIVE";
            hold.ExecuteNonQuery();

            Assert.False(db.UpdateState("settingsState", "{\"language\":\"fr\"}"));
        }

        // The hook receives the attempt number, counted from 1, and also runs after the last
        // failure.
        Assert.Equal(new[] { 1, 2, 3 }, attempts);
        Assert.True(host.Log.Contains("GameDB Failed to perform query 3 times. Canceling query."));
        Assert.NotEqual("{\"language\":\"fr\"}", StateData(LocalPath, "settingsState"));
        // Giving up cancels that one query only; with the lock gone, the same write succeeds on
        // the same store.
        Assert.True(db.UpdateState("settingsState", "{\"language\":\"fr\"}"));
    }

    [Fact]
    public void A_statement_that_fails_for_another_reason_is_tried_three_times_and_never_repaired()
    {
        using var host = new TestHost();
        var db = InstalledStore();
        // SQLite cannot write to a plain view, so the write fails with an error other than busy.
        // The columns follow the table's name, which lets the view pass as a shared state table.
        Exec(LocalPath, "CREATE VIEW readonly_state AS SELECT 'a' AS readonly_state_id, '{}' AS readonly_state_data, 2 AS readonly_state_sync");
        host.Log.Clear();

        // Registration still answers true although its write failed three times.
        Assert.True(db.RegisterAndInitSharedState("readonly_state"));

        Assert.Equal(3, host.Log.Errors.Count(e => e.StartsWith("GameDB Query failed with message: ", StringComparison.Ordinal)));
        Assert.Equal(3, host.Log.Errors.Count(e => e.StartsWith("GameDB Query failed due error (not fixed): ", StringComparison.Ordinal)));
        Assert.True(host.Log.Contains("GameDB Failed to perform query 3 times. Canceling query."));
        Assert.False(host.Log.Contains("attempting to fix"));
    }

    [Theory]
    [InlineData("x'); DROP TABLE state; --")]
    [InlineData("\"quoted\" ; SELECT * FROM sync_info")]
    [InlineData("line\nbreak and 'single' quotes")]
    public void Text_values_are_stored_unchanged_and_cannot_alter_a_statement(string value)
    {
        using var host = new TestHost();
        var db = InstalledStore();

        Assert.True(db.SaveSyncInfo("playerId", value));
        // State data has to be JSON, so the value is serialised first; loading the typed state
        // undoes the escaping and must give the same characters.
        Assert.True(db.UpdateState("settingsState", "{\"language\":" + System.Text.Json.JsonSerializer.Serialize(value) + "}"));
        Assert.True(db.SaveConfig("item_config", value, "{\"id\":\"a\"}"));

        Assert.Equal(value, db.LoadSyncInfo("playerId"));
        Assert.Equal(value, db.LoadState<TestSettingsState>()!.language);
        Assert.Equal(value, Scalar(LocalPath, "SELECT item_config_id FROM item_config WHERE item_config_data = '{\"id\":\"a\"}'"));
        // The count catches a stray or lost row, which the reads by key would miss.
        Assert.Equal(9L, Scalar(LocalPath, "SELECT count(*) FROM sync_info"));
    }

    [Theory]
    [InlineData("item_config\" (x) VALUES (1); DROP TABLE state; --")]
    [InlineData("sqlite_master")]
    [InlineData("no_such_config")]
    public void Table_names_from_the_server_must_name_an_existing_table(string table)
    {
        using var host = new TestHost();
        var db = InstalledStore();

        // A table name cannot be bound as a parameter, so it has to be checked against known
        // tables first. Existing is not enough: sqlite_master does exist and is refused too.
        Assert.False(db.SaveConfig(table, "id", "{}"));
        Assert.False(db.SaveSharedState(table, "id", "{}"));

        Assert.True(host.Log.Contains("GameDB - Skipping save of non existing config table: " + table));
        Assert.NotNull(StateData(LocalPath, "settingsState"));
    }

    [Fact]
    public void A_store_used_before_start_up_answers_neutrally_and_writes_nothing()
    {
        using var host = new TestHost();
        var db = new GameDB();

        // Without InitDB a write answers false, a state null and a sync value the empty string;
        // the log entry is the only sign of the wrong order of calls.
        Assert.False(db.UpdateState("settingsState", "{}"));
        Assert.Null(db.LoadState<TestSettingsState>());
        Assert.Equal("", db.LoadSyncInfo("token"));
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("used before InitDB", StringComparison.Ordinal));
    }

    [Fact]
    public void Terminate_closes_what_is_open_and_the_store_stays_usable()
    {
        using var host = new TestHost();
        var db = InstalledStore();
        db.Terminate();
        Assert.True(host.Log.Contains("GameDB.Terminate()"));
        // The store needs no second InitDB after Terminate.
        Assert.True(db.UpdateState("settingsState", "{}"));
    }
}
