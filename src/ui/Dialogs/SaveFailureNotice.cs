using Mirlix.Data;
using Mirlix.Data.Store;
using Mirlix.UI.Dialogs;
using Norvane.Engine;

namespace Mirlix.UI.Dialogs;

/// <summary>
/// Tells the player that the game could not save (a full disk, a data folder turned read-only): the general dialog,
/// once when the saves start failing, not for every save that fails after. The store keeps the changes and saves
/// them again at the next change and on a timer; once that worked, a new failure is told again. Changes that still
/// cannot be saved when the game quits are told in the window's last screen (<see cref="ClosingNotice"/>).
/// </summary>
public sealed class SaveFailureNotice
{
    public const string Title = "Saving failed";

    public const string Button = "OK";

    private readonly IGeneralDialogService _dialog;

    private SaveFailureNotice(IGameDB store, IGeneralDialogService dialog)
    {
        _dialog = dialog;
        store.SavingFailed += Show;
        store.UnsavedAtQuit += reason => ClosingNotice.Report(Title, QuitMessage(reason));
    }

    /// <summary>Listens to the store's failed saves for the rest of the run; a failure already going on is told at
    /// once.</summary>
    public static SaveFailureNotice Listen(IGameDB store, IGeneralDialogService dialog)
    {
        var notice = new SaveFailureNotice(store, dialog);
        if (store.SavesFailing)
        {
            notice.Show("the disk may be full or the data folder read-only");
        }

        return notice;
    }

    /// <summary>The dialog's text for a reason the store gave.</summary>
    public static string Message(string reason) =>
        "Your progress could not be saved (" + reason + "). The game tries again at your next change: free some space on the disk, " +
        "or make the game's data folder writable.";

    /// <summary>The text told as the game closes while changes still could not be saved.</summary>
    public static string QuitMessage(string reason) =>
        "Your latest changes could not be saved before the game closed (" + reason + ") and are lost. Free some space on the disk, " +
        "or make the game's data folder writable, before you play again.";

    private void Show(string reason)
    {
        EngineLog.Warning("SaveFailureNotice: the player is told that saving failed: " + reason);
        _dialog.Show(new GeneralDialogData
        {
            title = Title,
            message = Message(reason),
            buttons = { new BasicDialogButtonData(Button) },
        }, false, false, false);
    }
}
