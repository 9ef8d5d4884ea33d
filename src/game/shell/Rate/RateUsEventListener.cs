using Mirlix.Game.Content.Data;
using Mirlix.Kernel;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.UI;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Rate;

/// <summary>The rate prompt's buttons: each plays the popup sound, turns the prompt off for good (saved only when
/// the player chose to rate), closes the prompt and tells the map.</summary>
public class RateUsEventListener : GameView
{
    [Inject]
    public RateUsCloseSignal rateUsCloseSignal = null!;

    [Inject]
    public SoundManager soundManager = null!;

    [Inject]
    public GameRecordStateModel gameRecord = null!;

    public void OnRateClicked() => Answer(true);

    public void OnLaterClicked() => Answer(false);

    public void OnCloseClicked() => Answer(false);

    private void Answer(bool save)
    {
        ShellSounds.Play(soundManager, ShellSounds.PopupButton);
        gameRecord.setCanRateus(false, save);
        GetComponent<AppModalView>()?.Close();
        rateUsCloseSignal.Dispatch();
    }
}
