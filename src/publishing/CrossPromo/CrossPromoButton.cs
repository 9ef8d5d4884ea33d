using System.Globalization;
using System.Numerics;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.CrossPromo;

/// <summary>
/// The button of the SDK's pageable cross-promotion location "BUTTON_PAGEABLE": shown only while the SDK has
/// content ready there and the device is online. Showing it (when impressions are counted) and clicking it are
/// analytics events, each logged plain and with the current scene's prefix; a click opens the location's content.
/// Without the SDK's location service the button keeps the state it was placed with and does nothing.
/// </summary>
public class CrossPromoButton : Component
{
    public const string CROSS_PROMO_LOCATION = "BUTTON_PAGEABLE";

    /// <summary>Whether showing the button counts as an impression; scenes that show it set this.</summary>
    public static bool canLogImpression;

    private IWexaLocationManagerService? _locationManager;

    static CrossPromoButton() => EngineStatics.Register(() => canLogImpression = false);

    protected override void HandleCreated()
    {
        _locationManager = WEXAMgr.Instance.GetLocationManagerService();
        if (_locationManager is not null)
        {
            SceneObject.SetActive(_locationManager.IsLocationReady(CROSS_PROMO_LOCATION));
        }
    }

    protected override void HandleEnabled()
    {
        if (_locationManager is not null && _locationManager.IsLocationReady(CROSS_PROMO_LOCATION) && canLogImpression)
        {
            LogEvent("cp_button_Imp", null);
            LogEvent(GetCpButtonFlurryName() + "_cp_button_Imp", null);
        }
    }

    protected override void HandleUpdate()
    {
        if (!AppPlatform.InternetReachable)
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary>Bound to the button's click.</summary>
    public void CrossPromoButtonClick()
    {
        if (_locationManager is null)
        {
            return;
        }

        _locationManager.ReportLocation(CROSS_PROMO_LOCATION);
        if (_locationManager.IsLocationReady(CROSS_PROMO_LOCATION))
        {
            LogEvent("cp_button_click", null);
            LogEvent(GetCpButtonFlurryName() + "_cp_button_click", null);
            _locationManager.Show(CROSS_PROMO_LOCATION);
        }
    }

    /// <summary>Sends the event to the SDK's Flurry target, not timed; dropped without an analytics service.</summary>
    public void LogEvent(string eventName, IReadOnlyDictionary<string, object>? eventParameters) =>
        WEXAMgr.Instance.GetAnalyticsService()?.LogEvent(1L, eventName, eventParameters, false);

    /// <summary>The event prefix of the loaded scene: "Boutique" in the dress-up scene, "Mall" in the mall.</summary>
    public static string GetCpButtonFlurryName() => EngineScenes.ActiveSceneName switch
    {
        "Dressup" => "Boutique",
        "Mall" => "Mall",
        _ => "",
    };

    public void OnWexaLocationLoaded(string location, long attributes)
    {
        if (location == CROSS_PROMO_LOCATION)
        {
            EngineLog.Log("Location CrossPromo Loaded");
            SceneObject.SetActive(true);
        }
    }

    public void OnWexaLocationFailed(string location, string message)
    {
        if (location == CROSS_PROMO_LOCATION)
        {
            EngineLog.Log("Location CrossPromo Failed");
            SceneObject.SetActive(false);
        }
    }

    /// <summary>Does nothing on purpose: the button only reacts to the location being loaded.</summary>
    public void OnShown(string location, long attributes)
    {
    }

    /// <summary>Does nothing on purpose: a failed load already hid the button.</summary>
    public void OnShownFailed(string location, long attributes)
    {
    }

    public void OnClosed(string location, long attributes)
    {
        if (location == CROSS_PROMO_LOCATION)
        {
            EngineLog.Log("OnClosed");
        }
    }
}
