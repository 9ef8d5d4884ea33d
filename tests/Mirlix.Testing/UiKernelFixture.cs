using Mirlix.Kernel.Application;
using Mirlix.UI.Dialogs;
using Mirlix.UI.Modals;
using Mirlix.UI.Services;
using Norvane.Engine;

namespace Mirlix.Testing;

/// <summary>The kernel started with the game's content: the application object carries the modal and dialog
/// services and the modals canvas.</summary>
public abstract class UiKernelFixture : KernelFixture
{
    protected readonly GameApplication App;

    protected UiKernelFixture()
    {
        ShippedContent();
        App = StartKernel();
    }

    protected ModalityManager Modals => (ModalityManager)App.ModalityManager;

    /// <summary>The open dialog's view (an assertion failure when none is open).</summary>
    protected static CanvasGeneralDialog OpenDialog() =>
        SceneObject.FindAll<CanvasGeneralDialog>().LastOrDefault() ?? throw new Xunit.Sdk.XunitException("no dialog is open");

    /// <summary>Clicks the dialog's button with that caption.</summary>
    protected static void ClickButton(CanvasGeneralDialog dialog, string caption) =>
        dialog.buttonsLayeout!.GetComponentsInChildren<Button>()
            .Single(b => b.SceneObject.GetComponentInChildren<Text>()!.Value == caption)
            .OnPointerClick(new PointerEventData(null));

    protected void PressBack()
    {
        InputScript.Play("frame 1 key Escape");
        Host.Step(3);
    }

    /// <summary>Steps until the open and close transitions of the popups have ended.</summary>
    protected void Settle() => Host.StepSeconds(0.5f);
}
