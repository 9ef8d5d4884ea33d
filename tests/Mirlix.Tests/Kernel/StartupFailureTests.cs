/*
 * Runs one start that must fail and one that must succeed, and reads the outcome from the static
 * StartupFailure state.
 */
using Mirlix.Content;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Kernel;

public class StartupFailureTests : KernelFixture
{
    [Fact]
    public void A_saved_game_that_cannot_be_opened_ends_the_start_with_that_reason()
    {
        ShippedContent();
        // A folder standing where the database file belongs makes the open fail.
        Directory.CreateDirectory(AppPlatform.PersistentDataPath + "/DB/game.db");

        Norvane.Engine.EngineScenes.LoadNow(GameContent.FirstScene);
        Assert.True(Host.StepUntil(() => StartupFailure.HasFailed, 200));

        Assert.StartsWith("the saved game could not be opened: ", StartupFailure.Reason);
        // Further frames must neither change the recorded reason nor remove the folder.
        Host.Step(10);
        Assert.EndsWith("is a folder, not a database file", StartupFailure.Reason);
        Assert.True(Directory.Exists(AppPlatform.PersistentDataPath + "/DB/game.db"));
    }

    [Fact]
    public void A_normal_start_reports_no_failure()
    {
        ShippedContent();
        StartKernel();
        Assert.False(StartupFailure.HasFailed);
    }
}
