/*
 * Covers the store's raw row access, where states are handled as an id, a text and a sync flag
 * without a record type, and the deletion of whole rows. Tests start from an installed fixture
 * database, change it through SQL or the store, and read it back both ways. Deletions depend on
 * AppPlatform.IsEditor, so the order of the calls around that switch matters.
 */
using Mirlix.Data;
using Mirlix.Data.Models;
using Mirlix.Data.Store;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;
using static Mirlix.Testing.DbFixtures;

namespace Mirlix.Tests.Data;

public class GameDbRawRowsTests
{
    [Fact]
    public void Raw_rows_read_every_state_with_its_flag()
    {
        using var host = new TestHost();
        var db = InstalledStore();
        Exec(LocalPath, "UPDATE state SET state_sync = 2 WHERE state_id = 'inventoryState'");
        // SQLite stores text even in an integer column, so such a flag can occur. The load must
        // not fail on it; the row is read as Updated.
        Exec(LocalPath, "UPDATE state SET state_sync = 'odd' WHERE state_id = 'teamState'");

        var rows = db.LoadStateRawData();

        Assert.Equal(12, rows.Count);
        var inventory = rows.Single(r => r.ID == "inventoryState");
        Assert.Equal(("inventoryState", "{\"items\":[]}", SyncStatus.InProgress), (inventory.OriginalId, inventory.RawData, inventory.Sync));
        Assert.Equal(SyncStatus.Updated, rows.Single(r => r.ID == "teamState").Sync);
    }

    [Fact]
    public void Saving_a_raw_row_whose_id_changed_renames_it_and_a_new_id_is_inserted()
    {
        using var host = new TestHost();
        var db = InstalledStore();
        var row = db.LoadStateRawData().Single(r => r.ID == "matchState");
        // Only ID changes. OriginalId still says matchState, and that is how the save finds the
        // row to rename instead of adding a second one.
        row.ID = "matchState2";
        row.RawData = "{\"a\":1}";
        row.Sync = SyncStatus.Outdated;

        Assert.True(db.SaveStateRawData("state", row));
        Assert.Null(StateData(LocalPath, "matchState"));
        Assert.Equal(("{\"a\":1}", 1L), (StateData(LocalPath, "matchState2"), StateSync(LocalPath, "matchState2")));

        var added = new StateRawData("brandNew") { RawData = "{}" };
        Assert.True(db.SaveStateRawData("state", added));
        Assert.Equal(0, StateSync(LocalPath, "brandNew"));

        // Copied after the save, so OriginalId being matchState2 shows that the save moved it
        // along with the new id. Another save of the same object then finds the renamed row.
        var copy = row.Clone();
        Assert.Equal(("matchState2", "matchState2", SyncStatus.Outdated), (copy.ID, copy.OriginalId, copy.Sync));
        Assert.False(db.SaveStateRawData("no_such_table", added));
        Assert.Contains("GameDB - Skipping save of non existing state table: no_such_table", host.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Deleting_configuration_rows_works_only_in_the_editor()
    {
        using var host = new TestHost();
        var db = InstalledStore();

        // IsEditor is still false, so both calls throw before they reach the table, and the count
        // of 3 confirms that no row was lost.
        Assert.Throws<InvalidOperationException>(() => db.DeleteConfig("rank_config", "rank_stylist"));
        Assert.Throws<InvalidOperationException>(() => db.DeleteAllStateRawDatas("state"));
        Assert.Equal(3L, Scalar(LocalPath, "SELECT count(*) FROM rank_config"));

        AppPlatform.IsEditor = true;
        Assert.True(db.DeleteConfig("rank_config", "rank_stylist"));
        // The same call again finds no row, so it returns false and logs the reason instead of
        // throwing. Emptying an already empty table behaves alike.
        Assert.False(db.DeleteConfig("rank_config", "rank_stylist"));
        Assert.True(host.Log.Contains("GameDB Delete failed (rank_stylist), config already deleted or did not exist"));
        Assert.True(db.DeleteAllConfigs("rank_config"));
        Assert.False(db.DeleteAllConfigs("rank_config"));
        Assert.True(host.Log.Contains("GameDB Delete failed, table already empty"));
        Assert.False(db.DeleteConfig("missing_config", "x"));
        Assert.Contains("GameDB - Skipping delete from non existing config table: missing_config", host.Log.Messages(LogLevel.Warning));
    }
}
