using Mirlix.Data;
using Mirlix.Foundation;
using Mirlix.Kernel;
using Mirlix.UI;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing;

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
        var at = location ?? ApplicationLocation.SceneTransitions;
        logger.Log(Tag, "Attempting to show Interstitial");
        Retain();
        popupHandle = locationManager.Get(at);
        popupHandle.Closed.AddListener(OnClosed);
        popupHandle.Open(result =>
        {
            logger.Log(Tag, "OnLocationResult:" + result.success);
            interstitialShownSignal.Dispatch(result);
        }, -1f);
    }

    private void OnClosed(LocationResult result)
    {
        popupHandle?.Closed.RemoveListener(OnClosed);
        interstitialDoneSignal.Dispatch(result);
        Release();
    }
}
