/*
 * Covers the rating popup from its saved record to its buttons. ShowRateUsCommand asks the rate-us
 * service for permission and only then adds the modal. RateUsView records the display time in the
 * state model on its first frame, and sends each button press, with the never-show choice, to the
 * service.
 */
using System.Globalization;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Progression;
using Mirlix.Data.Store;
using Mirlix.Kernel;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.RateUs;

/// <summary>The player state "rateUsState": when the rating popup was last shown (invariant ISO 8601 UTC text).</summary>
public class RateUsStateData : IStateData
{
    public const string StateName = "rateUsState";

    public int satisfactionPoints;
    public bool neverShow;
    /// <summary>
    /// Empty until the first display; RateUsStateModel then reads it as the earliest date.
    /// </summary>
    public string lastDisplayed = "";
    public string lastUpdateVersion = "";

    public string GetStateName() => StateName;

    public string ToLogString() => "RateUsState: " + RecordJson.ToJson(this);

    /// <summary>
    /// A shallow copy is enough while the fields are numbers, flags and immutable strings; a list
    /// added here would be shared between the copies.
    /// </summary>
    public IStateData Clone() => (RateUsStateData)MemberwiseClone();
}

/// <summary>Opens the framework's rating popup when the prompt may show.</summary>
public class ShowRateUsCommand : Command
{
    public const string TemplatePath = "GamePopups/RateUsModal";

    [Inject]
    public IModalityManager modalityManager = null!;

    [Inject]
    public IRateUsService rateUsService = null!;

    public override void Execute()
    {
        Mirlix.Foundation.Logging.CoreLogger.LogDebug("ShowRateUsCommand", "Execute");
        // Asking can have a side effect: with the SDK's service behind it, a yes resets the
        // satisfaction points, so ask only when the popup will really be opened.
        if (rateUsService.ShouldShowRateUs())
        {
            modalityManager.Add(new AppModalHandle(TemplatePath, IModalMaskType.Masked), true, false);
        }
    }
}

/// <summary>The framework's rating popup: rate, later or close, with a never-show toggle.</summary>
public class RateUsView : MainView
{
    [Inject]
    public IRateUsService rateUsService = null!;

    [Inject]
    public RateUsStateModel rateUsStateModel = null!;

    public Toggle? NeverShowToggle;

    private bool NeverShowChecked => NeverShowToggle?.IsOn ?? false;

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        // Stamped when the popup appears, not when it is answered, so a popup left without a
        // choice counts as displayed too.
        rateUsStateModel.LastDisplayed = DateTime.UtcNow;
    }

    /// <summary>
    /// Passes true whatever the toggle says, so a player who chose to rate is not prompted again.
    /// </summary>
    public void OnRateUsClicked() => rateUsService.DialogResultEvent(RateUsDialogResult.Rate, true);

    public void OnLaterClicked() => rateUsService.DialogResultEvent(RateUsDialogResult.Later, NeverShowChecked);

    public void OnClose() => rateUsService.DialogResultEvent(RateUsDialogResult.Close, NeverShowChecked);
}
