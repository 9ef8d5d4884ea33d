/*
 * Checks how the kernel start copes with damaged shipped content. The content is laid out first,
 * then damaged where the test needs it, and only then is the start made, because the damage has to
 * be in place when the database is opened. A saved game that cannot be opened ends in
 * StartupFailure, while a single bad configuration row costs that row and a log warning.
 */
using Mirlix.Content;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Kernel;

public class StartupFailureTests : KernelFixture
{
    [Fact]
    public void A_saved_game_that_cannot_be_opened_ends_the_start_with_that_reason()
    {
        ShippedContent();
        // A directory under the database file's own name makes the open fail. It must still exist
        // at the end, so the start may not clear it away.
        Directory.CreateDirectory(AppPlatform.PersistentDataPath + "/DB/game.db");

        Norvane.Engine.EngineScenes.LoadNow(GameContent.FirstScene);
        Assert.True(Host.StepUntil(() => StartupFailure.HasFailed, 200));

        Assert.StartsWith("the saved game could not be opened: ", StartupFailure.Reason);
        Host.Step(10);
        Assert.EndsWith("is a folder, not a database file", StartupFailure.Reason);
        Assert.True(Directory.Exists(AppPlatform.PersistentDataPath + "/DB/game.db"));
    }

    [Theory]
    [InlineData("ravik_config", "Bindings")]
    [InlineData("general_parameter_config", "NetworkCheckUrl")]
    [InlineData("item_config", "model_basic_001_body_001")]
    public void A_configuration_row_holding_json_null_is_skipped_and_the_game_starts(string table, string id)
    {
        ShippedContent();
        // The text 'null' is valid JSON but not an object, so a parse error alone would not catch
        // this row.
        Mirlix.Testing.DbFixtures.Exec(AppPlatform.StreamingAssetsPath + "/DB/game.db",
            "UPDATE " + table + " SET " + table + "_data = 'null' WHERE " + table + "_id = @id", ("@id", id));

        StartKernel();
        var items = Framework.GetInstance<Mirlix.Data.Items.ItemConfigModel>().GetAllItems();

        Assert.False(StartupFailure.HasFailed);
        Assert.NotEmpty(items);
        Assert.DoesNotContain(items, i => i.id == id);
        Assert.Contains(Host.Log.Messages(LogLevel.Warning), w => w.StartsWith("GameDB - skipped a row of " + table + " that is not a JSON object", StringComparison.Ordinal));
    }

    [Fact]
    public void A_normal_start_reports_no_failure()
    {
        ShippedContent();
        StartKernel();
        Assert.False(StartupFailure.HasFailed);
    }
}
