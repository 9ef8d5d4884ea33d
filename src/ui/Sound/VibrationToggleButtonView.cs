using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI.Lists;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.UI.Sound;

/// <summary>
/// The settings button that switches vibration on and off, showing the flag of the player's settings record. A
/// click plays the general click on Main first (silent while Main is muted), then flips and saves the flag.
/// </summary>
public class VibrationToggleButtonView : MainView
{
    [Inject]
    public SoundManager soundManager = null!;

    [Inject]
    public SettingsStateModel settingsStateModel = null!;

    public Text? _label;
    public Image? _OnIcon;
    public Image? _OffIcon;

    [PostConstruct]
    public void Init() => UpdateLabel();

    public void UpdateLabel()
    {
        var on = settingsStateModel.VibrationOn();
        if (_label is not null)
        {
            _label.Value = on ? "VIBRATE ON" : "VIBRATE OFF";
        }

        ToggleIcons.Show(_OnIcon, _OffIcon, on);
    }

    /// <summary>Bound to the button's click.</summary>
    public void OnClick()
    {
        soundManager.PlaySound(SoundMapping.GeneralButtonClickList, SoundLayer.Main, false);
        settingsStateModel.ToogleVibration();
        UpdateLabel();
    }
}
