using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Ads;

public class BannerAdsShownSignal : Signal
{
}

public class BannerAdsHiddenSignal : Signal
{
}

public class BannerAdsWillDisplaySignal : Signal
{
}

public class BannerAdsClosedSignal : Signal
{
}

/// <summary>Banner ads at the screen's edge.</summary>
public interface IBannerAds
{
    /// <summary>Whether a banner is on screen.</summary>
    bool IsShowing();

    /// <summary>Asks for the banner; the promise completes when the SDK reports it shown.</summary>
    IPromise Show() => new Promise();

    /// <summary>Hides the banner; the promise completes when the SDK reports it hidden.</summary>
    IPromise Hide() => new Promise();

    bool IsAlignedToTop() => false;

    /// <summary>The banner's height as the SDK reports it.</summary>
    float GetAdHeight() => 0f;

    /// <summary>The banner's height as a share of the screen height.</summary>
    float GetAdHeightInPercentage();

    /// <summary>Banners are configured and enabled.</summary>
    bool IsActive() => false;
}

/// <summary>Reports a banner showing, of no height, so layouts stay where they are; nothing else happens.</summary>
public class NullBannerAds : IBannerAds
{
    public bool IsShowing() => true;

    public IPromise Show() => new Promise();

    public IPromise Hide() => new Promise();

    public bool IsAlignedToTop() => false;

    public float GetAdHeight() => 0f;

    public float GetAdHeightInPercentage() => 0f;

    public bool IsActive() => false;
}

/// <summary>Shows the banners when they are active.</summary>
public class ShowBannersCommand : Command
{
    [Inject]
    public IBannerAds bannerAds = null!;

    public override void Execute()
    {
        var active = bannerAds.IsActive();
        EngineLog.Log("ShowBannersCommand - Banners Active: " + active);
        if (active)
        {
            bannerAds.Show();
        }
    }
}
