/*
 * Checks how the player learns that settings could not be written to the SQLite store. A fault
 * hook on the store makes writes fail, a settings toggle triggers a save, and the notice appears
 * either as a dialog during play or as the closing notice at quit. The dialog is shown once per
 * run of failures, and a successful save in between starts a new run.
 */
using Microsoft.Data.Sqlite;
using Mirlix.Data;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Dialogs;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.UI;

public class SaveFailureNoticeTests : UiKernelFixture
{
    [Fact]
    public void The_player_is_told_once_that_saving_failed_and_again_after_saving_worked_in_between()
    {
        var store = (GameDB)Framework.GetInstance<IGameDB>();
        var settings = Framework.GetInstance<SettingsStateModel>();
        var full = true;
        // The hook is a function over a local flag, so changing the flag later switches the fault
        // on or off without touching the store again.
        store.WriteFault = () => full ? new SqliteException("database or disk is full", 13) : null;

        settings.ToggleSound();
        Settle();
        settings.ToggleMusic();
        settings.ToggleSound();
        Settle();

        var dialog = Assert.Single(SceneObject.FindAll<CanvasGeneralDialog>());
        Assert.Equal(SaveFailureNotice.Title, dialog.Data!.title);
        Assert.Equal(SaveFailureNotice.Message("database or disk is full"), dialog.Data.message);
        ClickButton(dialog, SaveFailureNotice.Button);
        Settle();
        Assert.Empty(SceneObject.FindAll<CanvasGeneralDialog>());

        full = false;
        // Nothing settles between these steps, so this save must happen inside the toggle call,
        // while the flag is false, to count as the success that allows a second notice.
        settings.ToggleMusic();
        full = true;
        settings.ToggleMusic();
        Settle();

        Assert.Equal(SaveFailureNotice.Title, Assert.Single(SceneObject.FindAll<CanvasGeneralDialog>()).Data!.title);
    }

    [Fact]
    public void Changes_that_still_cannot_be_saved_at_quit_are_told_as_the_game_closes()
    {
        var store = (GameDB)Framework.GetInstance<IGameDB>();
        var settings = Framework.GetInstance<SettingsStateModel>();
        store.WriteFault = () => new SqliteException("database or disk is full", 13);
        // The frames are not advanced here, so the failure is still untold when the quit arrives
        // and has to go to the closing notice.
        settings.ToggleSound();
        Assert.Null(ClosingNotice.Text);

        GameLoop.NotifyQuit();

        Assert.Equal(SaveFailureNotice.Title, ClosingNotice.Title);
        Assert.Equal(SaveFailureNotice.QuitMessage("database or disk is full"), ClosingNotice.Text);
    }
}
