/*
 * Follows the application's general dialog from its data to its closing. Show passes the data to
 * the dialog service and notes the handle's close in _heard, the list that the button actions also
 * write to, so the order of its entries tells whether an action ran before the dialog closed.
 * Clicks and back presses are followed by Settle before anything is asserted. Other tests cover
 * the areas hidden for missing data, the layout of a long message, the return of older dialogs and
 * the fallback service.
 */
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Dialogs;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Services;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;
using Xunit;

namespace Mirlix.Tests.UI;

/// <summary>
/// Takes two arguments of different types, so a test can see that a button's argument array reaches
/// the listener complete and in order.
/// </summary>
public class ChoiceSignal : Signal<string, int>
{
}

public class GeneralDialogTests : UiKernelFixture
{
    private readonly List<string> _heard = new();

    private IModalHandle Show(GeneralDialogData data)
    {
        var handle = App.GeneralDialog.Show(data, true, false, false);
        // Added once Show has returned, so it hears a close that comes later, by a button, the
        // close button or the back key.
        handle.CloseCompleteEvent += _ => _heard.Add("closed");
        Settle();
        return handle;
    }

    [Fact]
    public void The_dialog_shows_its_data_and_a_button_runs_its_action_before_the_dialog_closes()
    {
        Show(new GeneralDialogData
        {
            title = "Handshake failed",
            message = "The server did not answer.",
            hasCloseButton = false,
            buttons =
            {
                new DialogButtonData("Retry", () => _heard.Add("retry " + Modals.IsModalPresent)),
                new DialogButtonData("Continue without handshake", () => _heard.Add("continue")),
            },
        });
        var dialog = OpenDialog();

        Assert.Equal("Handshake failed", dialog.titleContainer!.GetComponentInChildren<Text>()!.Value);
        Assert.Equal("The server did not answer.", dialog.messageContainer!.GetComponentInChildren<Text>()!.Value);
        Assert.False(dialog.closeBtn!.ActiveSelf);
        Assert.False(dialog.imageContainer!.ActiveSelf);
        Assert.Equal(2, dialog.buttonsLayeout!.ChildCount);
        // The data does not ask for a mask type, and Masked is what the dialog uses: the mask
        // covers what lies behind, and a tap on it does not close the dialog.
        Assert.Equal(IModalMaskType.Masked, ((AppModalHandle<GeneralDialogData>)Modals.Current!).MaskType);

        ClickButton(dialog, "Retry");
        Settle();

        // "retry True" was written while the modal was still present, so the action ran first and
        // the close followed. The other button's action did not run.
        Assert.Equal(["retry True", "closed"], _heard);
        Assert.False(Modals.IsModalPresent);
        Assert.False(dialog.IsAlive);
    }

    [Fact]
    public void A_signal_button_dispatches_its_signal_with_its_arguments_and_a_plain_button_only_closes()
    {
        var signal = new ChoiceSignal();
        signal.AddListener((text, number) => _heard.Add(text + number));
        var data = new GeneralDialogData
        {
            buttons = { new SignalDialogButtonData("Go", signal, ["go", 7]), new BasicDialogButtonData("Fine") },
        };

        Show(data);
        ClickButton(OpenDialog(), "Go");
        Settle();
        // The same data object is shown a second time, so showing and closing a dialog must leave
        // its buttons usable.
        Show(data);
        ClickButton(OpenDialog(), "Fine");
        Settle();

        // "Go" gives the signal's "go7" and then a close; "Fine" gives only a close. Each Show
        // listens to its own handle, hence one "closed" for each dialog.
        Assert.Equal(["go7", "closed", "closed"], _heard);
    }

    [Fact]
    public void The_back_key_closes_a_dialog_with_a_close_button_without_running_a_button()
    {
        // hasCloseButton is left unset and counts as true, which is what lets the back key close
        // this dialog.
        Show(new GeneralDialogData { buttons = { new DialogButtonData("Ok", () => _heard.Add("ok")) } });

        PressBack();
        Settle();

        Assert.Equal(["closed"], _heard);
        Assert.False(Modals.IsModalPresent);
    }

    [Fact]
    public void A_dialog_without_a_close_button_keeps_waiting_for_its_buttons_when_the_back_key_is_pressed()
    {
        var back = (BackButtonService)Framework.GetInstance<IBackButtonService>();
        var behind = new SceneObject("behind").AddComponent<CountingBackListener>();
        // Registered before the dialog opens, so the dialog is in front of it. It shows whether an
        // ignored back press is passed on to what lies behind.
        back.AddListener(behind);
        Show(new GeneralDialogData
        {
            hasCloseButton = false,
            buttons = { new DialogButtonData("Retry", () => _heard.Add("retry")) },
        });

        PressBack();
        Settle();

        Assert.Empty(_heard);
        Assert.True(Modals.IsModalPresent);
        // The dialog consumes the key even though it does not close, so nothing behind it reacts.
        Assert.Equal(0, behind.presses);
        ClickButton(OpenDialog(), "Retry");
        Settle();
        Assert.Equal(["retry", "closed"], _heard);
    }

    /// <summary>A message of several lines (a failed save's) gets its room: the window grows, and the lines stand
    /// between the title and the buttons, none of them over either.</summary>
    [Fact]
    public void A_message_of_several_lines_lies_between_the_title_and_the_buttons()
    {
        Show(new GeneralDialogData
        {
            title = SaveFailureNotice.Title,
            message = SaveFailureNotice.Message("SQLite Error 13: 'database or disk is full'."),
            buttons = { new BasicDialogButtonData(SaveFailureNotice.Button) },
        });
        var dialog = OpenDialog();
        // The boxes are read straight after this, so the layout must be worked out first or the
        // corners would be out of date.
        UiLayout.Update();

        // Turns the world corners into an upright rectangle from their extremes: corners (0,0),
        // (0,2), (4,2) and (4,0) give x from 0 to 4 and y from 0 to 2.
        static Rect Box(SceneObject o)
        {
            var corners = o.GetComponent<RectTransform>()!.GetWorldCorners();
            return Rect.MinMax(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
        }

        var message = dialog.messageContainer!.GetComponentInChildren<Text>()!;
        var lines = Box(message.SceneObject);
        var title = Box(dialog.titleContainer!);
        var buttons = Box(dialog.buttonsContainer!);

        // Guards the test's own premise: at a font size of 20 the text must need more than 60
        // units of height, otherwise a short message would pass without testing anything.
        Assert.True(message.PreferredHeight > 3 * message.FontSize, "the message is not of several lines");
        Assert.True(lines.Height >= message.PreferredHeight, "the message's box is lower than its lines");
        // Y grows upwards and Rect.Y is the lower edge, so the message's top must not pass the
        // title's bottom, nor the buttons' top the message's bottom.
        Assert.True(lines.YMax <= title.Y && buttons.YMax <= lines.Y,
            "title " + title + ", message " + lines + ", buttons " + buttons);
    }

    [Fact]
    public void Empty_title_message_and_buttons_hide_their_areas()
    {
        // An empty title and a null message count alike as missing, and no buttons are given. The
        // picture's path leads to no template, which hides its area and logs a warning but still
        // lets the dialog open.
        Show(new GeneralDialogData { title = "", message = null, imageTemplatePath = "Nowhere/Picture" });
        var dialog = OpenDialog();

        Assert.False(dialog.titleContainer!.ActiveSelf);
        Assert.False(dialog.messageContainer!.ActiveSelf);
        Assert.False(dialog.buttonsContainer!.ActiveSelf);
        Assert.False(dialog.imageContainer!.ActiveSelf);
        Assert.True(dialog.closeBtn!.ActiveSelf);
        Assert.Contains("Warning|CanvasGeneralDialogController|InsertImage templateNowhere/Picture not found", Lines.All);
    }

    [Fact]
    public void Newer_dialogs_hide_older_ones_which_come_back_one_by_one()
    {
        Show(new GeneralDialogData { title = "first" });
        Show(new GeneralDialogData { title = "second" });
        var second = OpenDialog();
        // The first dialog still exists but is inactive, and this search passes over inactive
        // objects.
        Assert.Single(SceneObject.FindAll<CanvasGeneralDialog>());

        second.OnCloseClick();
        Settle();

        // The first dialog returns with the data it was shown with.
        Assert.Equal("first", OpenDialog().Data!.title);
        Assert.True(Modals.IsModalPresent);
    }

    [Fact]
    public void The_fallback_dialog_service_answers_a_handle_that_reports_its_close_at_once()
    {
        var handle = new NullGeneralDialogService().Show(new GeneralDialogData(), true, false, false);
        var closed = 0;

        // Both listeners are added after Show has returned and run as they are added, so a caller
        // that waits for the close is not left waiting when there is no real dialog.
        handle.CloseCompleteEvent += _ => closed++;
        handle.CloseHandlerEvent += () => closed++;

        Assert.Equal(2, closed);
    }
}
