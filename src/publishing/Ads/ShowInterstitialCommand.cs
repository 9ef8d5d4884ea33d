/*
 * Opens one location's popup handle as an interstitial and passes its two reports on as signals:
 * the open result as shown, the close as done. The command retains itself before opening and
 * releases itself in OnClosed, so it outlives Execute while the popup is up.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Popups;
using Mirlix.Publishing.Sdk;
using Mirlix.UI;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Ads;

/// <summary>Shows an interstitial at once when its location is ready, and reports the show and the close.</summary>
public class ShowInterstitialCommand : GameCommand
{
    private IPopupHandle? popupHandle;

    [Inject]
    public ApplicationLocation? location;

    [Inject]
    public ILocationManager locationManager = null!;

    [Inject]
    public InterstitialDoneSignal interstitialDoneSignal = null!;

    [Inject]
    public InterstitialShownSignal interstitialShownSignal = null!;

    public override void Execute()
    {
        // Without an injected location the scene-transition one is used.
        var at = location ?? ApplicationLocation.SceneTransitions;
        logger.Log(Tag, "Attempting to show Interstitial");
        Retain();
        popupHandle = locationManager.Get(at);
        // Subscribed before Open, so that a close raised while Open is still running is heard too.
        popupHandle.Closed.AddListener(OnClosed);
        popupHandle.Open(result =>
        {
            logger.Log(Tag, "OnLocationResult:" + result.success);
            interstitialShownSignal.Dispatch(result);
        }, -1f);
    }

    private void OnClosed(LocationResult result)
    {
        // Unsubscribed first, so a later close on the same handle cannot dispatch and release a
        // second time.
        popupHandle?.Closed.RemoveListener(OnClosed);
        interstitialDoneSignal.Dispatch(result);
        Release();
    }
}
