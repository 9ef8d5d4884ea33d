using Mirlix.Kernel;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing;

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

/// <summary>The banners over the SDK's banner service, when the build has one (this one has none: every call is
/// skipped and the promises wait).</summary>
public class WExaBannerAdsProvider : IBannerAds
{
    private WEXAMgr _wexaMgr = null!;
    private Promise showBannersPromise = new();
    private Promise hideBannersPromise = new();
    private bool _isShowingBanners;

    [Inject]
    public BannerAdsShownSignal bannerAdsShownSignal = null!;

    [Inject]
    public BannerAdsHiddenSignal bannerAdsHiddenSignal = null!;

    [Inject]
    public BannerAdsWillDisplaySignal bannerAdsWillDisplaySignal = null!;

    [Inject]
    public BannerAdsClosedSignal bannerAdsClosedSignal = null!;

    private IWexaBanners? Service => _wexaMgr.GetBannersService();

    [PostConstruct]
    public void Init()
    {
        _wexaMgr = WEXAMgr.Instance;
        if (WexaEventSystem.Instance is not { } receiver)
        {
            return;
        }

        receiver.onBannerShownEvent += () =>
        {
            var done = showBannersPromise;
            showBannersPromise = new Promise();
            done.Resolve();
            _isShowingBanners = true;
            bannerAdsShownSignal.Dispatch();
        };
        receiver.onBannerHiddenEvent += () =>
        {
            var done = hideBannersPromise;
            hideBannersPromise = new Promise();
            done.Resolve();
            _isShowingBanners = false;
            bannerAdsHiddenSignal.Dispatch();
        };
        receiver.onBannerWillDisplayEvent += () => bannerAdsWillDisplaySignal.Dispatch();
        receiver.onBannerCloseEvent += () => bannerAdsClosedSignal.Dispatch();
    }

    public bool IsShowing() => _isShowingBanners;

    public IPromise Show()
    {
        EngineLog.Log("WExaBannerAdsProvider: showing banner ads");
        Service?.Show();
        return showBannersPromise;
    }

    public IPromise Hide()
    {
        EngineLog.Log("WExaBannerAdsProvider: hiding banner ads");
        Service?.Hide();
        return hideBannersPromise;
    }

    public bool IsAlignedToTop() => Service?.IsAlignedToTop() ?? false;

    public float GetAdHeight() => Service?.GetAdHeight() ?? 0f;

    public bool IsActive() => Service?.IsActive() ?? false;

    public float GetAdHeightInPercentage() => HeightShare(GetAdHeight(), Screen.Dpi, Screen.Height);

    /// <summary>The banner's share of the screen height: its height scaled by dpi / 160.</summary>
    public static float HeightShare(float height, float dpi, float screenHeight)
    {
        var scale = dpi / 160f;
        var share = screenHeight > 0 ? scale * height / screenHeight : 0f;
        EngineLog.Log(" ScreenDPI: " + dpi + " BannerScale: " + scale + " Banner Height: " + height + " Screen Height: " + screenHeight + " Banner Percent:  " + share);
        return share;
    }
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
