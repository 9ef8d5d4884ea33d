using System.Globalization;
using System.Numerics;
using Mirlix.Kernel;
using Mirlix.Publishing;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.UI;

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

    public void OnShown(string location, long attributes)
    {
    }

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

/// <summary>
/// Keeps a UI element over an object of the 3D scene: every frame the followed object's screen point, seen by the
/// main camera, is brought into the UI camera's world, and the element is scaled by its depth (1.1 to 3.3).
/// </summary>
public class UpdateCrossButtonPos : Component
{
    public Camera? renderCamera;
    public Camera? mainCamera;
    public SceneObject? followTarget;
    public SceneObject? buttonTarget;

    protected override void HandleFirstFrame()
    {
        if (SceneObject.GetComponentInParent<Canvas>() is { } canvas)
        {
            renderCamera = canvas.WorldCamera;
        }
    }

    public void SetFollowPos(SceneObject follower, Camera? _mainCamera)
    {
        mainCamera = _mainCamera ?? Camera.Main;
        followTarget = follower;
    }

    protected override void HandleUpdate()
    {
        if (followTarget is null || buttonTarget is null || renderCamera is null || mainCamera is null)
        {
            return;
        }

        var s = mainCamera.WorldToScreenPoint(followTarget.Position);
        var p = renderCamera.ScreenToWorldPoint(s);
        buttonTarget.Position = new Vector3(p.X, p.Y, 0f);
        buttonTarget.LocalScale = Vector3.One * ScaleForDepth(p.Z);
    }

    /// <summary>The element's scale for a depth: |depth - 0.6| kept between 1 and 3, times 1.1.</summary>
    public static float ScaleForDepth(float depth) => System.Math.Clamp(MathF.Abs(depth - 0.6f), 1f, 3f) * 1.1f;
}

/// <summary>Raises a UI element by the height of the banner ad while one is showing, and puts it back when the
/// banner is hidden.</summary>
public class AdjustToBannersHeightView : GameView
{
    [Inject]
    public IBannerAds bannerAds = null!;

    [Inject]
    public BannerAdsShownSignal bannerAdsShownSignal = null!;

    [Inject]
    public BannerAdsHiddenSignal bannerAdsHiddenSignal = null!;

    public float originalY;

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        originalY = SceneObject.Position.Y;
        PrintPosition(SceneObject.Position, "original");
        UpdatePosition();
        bannerAdsShownSignal?.AddListener(UpdatePosition);
        bannerAdsHiddenSignal?.AddListener(UpdatePosition);
    }

    protected override void HandleDestroyed()
    {
        bannerAdsShownSignal?.RemoveListener(UpdatePosition);
        bannerAdsHiddenSignal?.RemoveListener(UpdatePosition);
        base.HandleDestroyed();
    }

    public void UpdatePosition()
    {
        PrintPosition(SceneObject.Position, "before");
        var y = originalY;
        if (bannerAds?.IsShowing() == true)
        {
            y += bannerAds.GetAdHeightInPercentage() * Screen.Height;
        }

        var p = SceneObject.Position;
        SceneObject.Position = new Vector3(p.X, y, p.Z);
        PrintPosition(SceneObject.Position, "after");
    }

    public void PrintPosition(Vector3 position, string extra)
    {
        if (!AppPlatform.IsDevelopmentBuild)
        {
            return;
        }

        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "adjust to banner - {0} ; position {1} : ({2},{3},{4})",
            SceneObject.Name, extra, position.X, position.Y, position.Z));
    }
}
