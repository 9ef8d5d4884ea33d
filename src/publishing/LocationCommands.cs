/*
 * Runs the publishing content that opens at an application location: the session start,
 * interstitials and the more-apps shelf, with signals to request them and to report an
 * interstitial's outcome. Each command takes a popup handle from the location manager, retains
 * itself, subscribes to Closed and then opens the handle. The open callback handles the show
 * result, while OnClosed unsubscribes, dispatches any follow-up signal and releases the command.
 * Banners are tied in through RequestBannersSignal, dispatched after the session start closes and
 * after a shelf that had hidden them.
 */
using Mirlix.Data;
using Mirlix.Foundation;
using Mirlix.Kernel;
using Mirlix.UI;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing;

/// <summary>Asks for an interstitial at a location (none: the scene transitions).</summary>
public class RequestInterstitialSignal : Signal<ApplicationLocation?>
{
}

/// <summary>Asks for the more-apps shelf.</summary>
public class RequestAppShelfSignal : Signal
{
}

/// <summary>Asks for the banners.</summary>
public class RequestBannersSignal : Signal
{
}

/// <summary>
/// Dispatched from the open callback whatever the result, so a listener must check success before
/// treating the interstitial as shown.
/// </summary>
public class InterstitialShownSignal : Signal<LocationResult>
{
}

/// <summary>
/// Dispatched when the popup handle reports its close, carrying the result given with that close
/// rather than the one from opening.
/// </summary>
public class InterstitialDoneSignal : Signal<LocationResult>
{
}

/// <summary>Offers the session-start location, from the second launch on unless the first session is asked for
/// too; the banners are asked for once it closed.</summary>
public class ShowSessionStartCommand : GameCommand
{
    public const string SessionStartTimeOut = "SessionStartTimeOut";

    private IPopupHandle? popupHandle;

    [Inject]
    public ILocationManager locationManager = null!;

    [Inject]
    public GeneralParameterConfigModel generalParamtersConfigModel = null!;

    [Inject]
    public RequestBannersSignal requestBannersSignal = null!;

    public override void Execute()
    {
        logger.Log("ShowSessionStartCommand: Attempting to show start if available");
        var onFirstSession = generalParamtersConfigModel.GetBool("ShowSessionStartOnFirstSession", true);
        logger.Log(Tag, "ShowSessionStartOnFirstSession :" + onFirstSession);
        var launches = NVPreferences.GetValue(InitCommand.TimesLaunchedKey, 1);
        logger.Log(Tag, "App Launch count : " + launches);
        // With the flag false, launch count 1 stops here and count 2 goes on; with the flag true,
        // count 1 goes on as well. A missing count is read as 1, a first launch. Returning here
        // leaves the command unretained and requests no banners.
        if (launches < 2 && !onFirstSession)
        {
            logger.Log("ShowSessionStartCommand: skipping show in first game session");
            return;
        }

        if (WexaPlatform.Variant == WexaPlatformKind.Editor && !RavikSettingsData.Instance.IsShowingSessionStartInEditor)
        {
            logger.Log("ShowSessionStartCommand: skipping show in Engine Editor");
            return;
        }

        // Retained because the outcome arrives through callbacks after Execute returns; OnClosed
        // holds the matching Release.
        Retain();
        popupHandle = locationManager.Get(ApplicationLocation.AppLoaded);
        // Subscribed before Open, so a close raised while opening still reaches OnClosed.
        popupHandle.Closed.AddListener(OnClosed);
        popupHandle.Open(result => logger.Log("ShowSessionStartCommand - result: " + result.success),
            generalParamtersConfigModel.GetFloat(SessionStartTimeOut, 10f));
    }

    private void OnClosed(LocationResult result)
    {
        popupHandle?.Closed.RemoveListener(OnClosed);
        logger.Log("ShowSessionStartCommand - SessionStart Location closed");
        logger.Log("ShowSessionStartCommand - after attempt to show session start, requesting banners to show");
        // Requested whatever the close result says, so a session start that failed to show does
        // not hold the banners back.
        requestBannersSignal.Dispatch();
        Release();
    }
}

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
        // A request without a location falls back to the scene transitions.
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

/// <summary>Shows the more-apps shelf when it is ready, hiding a showing banner while it covers the screen.</summary>
public class ShowAppShelfCommand : Command
{
    private IPopupHandle? popupHandle;
    /// <summary>
    /// Set only when this command hid a showing banner, so closing the shelf does not bring up
    /// banners that were not on screen before.
    /// </summary>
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
        // Checked before Retain, so an unready shelf ends the command with nothing to release.
        if (!locationManager.IsReady(ApplicationLocation.MoreApps))
        {
            EngineLog.Warning("ShowAppShelfCommand - Will not show app shelf, location not ready");
            return;
        }

        Retain();
        popupHandle = locationManager.Get(ApplicationLocation.MoreApps);
        popupHandle.Closed.AddListener(OnClosed);
        popupHandle.Open(result =>
        {
            // The banner is hidden only after a successful open; a failed one leaves it in place.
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

/// <summary>A demonstration panel's view: banners and an interstitial on buttons. The game does not use it.</summary>
public class RavikDemo : Mirlix.Kernel.GameView
{
    [Inject]
    public IBannerAds bannersAds = null!;

    [Inject]
    public RequestInterstitialSignal requestInterstitialSignal = null!;

    public void ShowBanners() => bannersAds.Show();

    public void HideBanners() => bannersAds.Hide();

    /// <summary>
    /// Null names no location, which ShowInterstitialCommand resolves to SceneTransitions.
    /// </summary>
    public void ShowInterstitial() => requestInterstitialSignal.Dispatch(null);
}
