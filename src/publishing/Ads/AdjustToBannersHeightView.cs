/*
 * Sets a scene object's height from the banner's current state, computing it from a Y stored on
 * the first frame. That first frame stores the Y, places the object once and then subscribes one
 * handler to both the shown and the hidden signal; destruction unsubscribes it. Since each update
 * starts from the stored Y and not from the current one, repeated signals do not add up.
 */
using System.Globalization;
using System.Numerics;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Ads;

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
        // Must be read before the first UpdatePosition, which overwrites Position.Y.
        originalY = SceneObject.Position.Y;
        PrintPosition(SceneObject.Position, "original");
        // A banner may already be showing before the listeners are added, so the position is set
        // once without waiting for a signal.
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
            // A share of 0.1 on a screen height of 1920 puts the object 192 above originalY.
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
