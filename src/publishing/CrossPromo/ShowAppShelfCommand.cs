/*
 * Opens the more-apps shelf and brings the banner back afterwards. Execute gives up if the
 * location is not ready; otherwise it retains the command, opens the popup and hides a showing
 * banner once opening succeeds. OnClosed then requests banners if this command hid one, and
 * releases the command.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Popups;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.UI;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.CrossPromo;

/// <summary>Shows the more-apps shelf when it is ready, hiding a showing banner while it covers the screen.</summary>
public class ShowAppShelfCommand : Command
{
    private IPopupHandle? popupHandle;
    private bool bannersWereShown;

    [Inject]
    public ILocationManager locationManager = null!;

    [Inject]
    public IBannerAds bannerAds = null!;

    [Inject]
    public RequestBannersSignal requestBannersSignal = null!;

    public override void Execute()
    {
        Mirlix.Foundation.Logging.CoreLogger.LogDebug("ShowAppShelfCommand : Attempting to show app shelf");
        if (!locationManager.IsReady(ApplicationLocation.MoreApps))
        {
            EngineLog.Warning("ShowAppShelfCommand - Will not show app shelf, location not ready");
            return;
        }

        // Keeps the command alive until OnClosed calls Release; retaining comes after the
        // readiness check because the early return has no close to release it.
        Retain();
        popupHandle = locationManager.Get(ApplicationLocation.MoreApps);
        // Subscribed before Open so that a close reported during opening is not missed.
        popupHandle.Closed.AddListener(OnClosed);
        popupHandle.Open(result =>
        {
            // The flag is set only when a banner was really showing, so closing the shelf does not
            // request banners that were absent before.
            if (result.success && bannerAds.IsShowing())
            {
                bannerAds.Hide();
                bannersWereShown = true;
            }
        }, -1f);
    }

    private void OnClosed(LocationResult result)
    {
        popupHandle?.Closed.RemoveListener(OnClosed);
        if (bannersWereShown)
        {
            requestBannersSignal.Dispatch();
        }

        Release();
    }
}
