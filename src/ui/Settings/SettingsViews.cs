using System.Globalization;
using Mirlix.Economy;
using Mirlix.Foundation.Logging;
using Mirlix.Kernel;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.UI.Settings;

/// <summary>Asks for the settings window.</summary>
public class RequestOpenSettingsSignal : Signal
{
}

/// <summary>Opens the settings window "GamePopups/SettingsModal" as a masked modal in front of any other.</summary>
public class OpenSettingCommand : Command
{
    public const string TemplatePath = "GamePopups/SettingsModal";

    [Inject]
    public IModalityManager modalityManager = null!;

    public override void Execute()
    {
        CoreLogger.LogDebug(nameof(OpenSettingCommand), "Execute");
        modalityManager.Add(new AppModalHandle(TemplatePath, IModalMaskType.Masked), true, false);
    }
}

/// <summary>The settings button: a click plays the general click sound and asks for the settings window.</summary>
public class OpenSettingsButtonView : MainView
{
    [Inject]
    public RequestOpenSettingsSignal openSettingsSignal = null!;

    [Inject]
    public SoundManager soundManager = null!;

    /// <summary>Bound to the button's click.</summary>
    public void OnClick()
    {
        soundManager.PlaySound(SoundMapping.GeneralButtonClickList, SoundLayer.Main, false);
        openSettingsSignal.Dispatch();
    }
}
