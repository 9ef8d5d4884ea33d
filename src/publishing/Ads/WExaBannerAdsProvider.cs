/*
 * Connects the game's banner calls to the SDK's banner service and turns the SDK's banner events
 * into signals. Show and Hide forward the call and return the current promise; the shown or hidden
 * event later resolves it, updates the showing flag and dispatches the matching signal. Init has
 * to run before the service is used, since it sets _wexaMgr.
 */
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Ads;

/// <summary>The banners over the SDK's banner service, when the build has one (this one has none: every call is
/// skipped and the promises wait).</summary>
public class WExaBannerAdsProvider : IBannerAds
{
    private WEXAMgr _wexaMgr = null!;
    /// <summary>
    /// Shared by the callers of Show until the next shown event, which swaps in a new one, so each
    /// promise is resolved once. The hide promise works the same way.
    /// </summary>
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

    /// <summary>
    /// Looked up again on each use. While it is null, calls are skipped and queries answer false or
    /// 0.
    /// </summary>
    private IWexaBanners? Service => _wexaMgr.GetBannersService();

    [PostConstruct]
    public void Init()
    {
        // Set before the early return, so the service can be reached even when there is no event
        // receiver.
        _wexaMgr = WEXAMgr.Instance;
        if (WexaEventSystem.Instance is not { } receiver)
        {
            return;
        }

        receiver.onBannerShownEvent += () =>
        {
            // The new promise is in place before the old one is resolved, so a handler that calls
            // Show again gets a pending promise and not the finished one.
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

    /// <summary>
    /// Follows the shown and hidden events, not the calls to Show and Hide.
    /// </summary>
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
        // At 320 dpi the scale is 2, so a banner of height 50 takes 100 pixels; on a screen 2000
        // high the share is 0.05.
        var scale = dpi / 160f;
        // A screen height of zero or less gives 0 instead of a division. The result is a fraction,
        // where 1 is the full height, and is not capped.
        var share = screenHeight > 0 ? scale * height / screenHeight : 0f;
        EngineLog.Log(" ScreenDPI: " + dpi + " BannerScale: " + scale + " Banner Height: " + height + " Screen Height: " + screenHeight + " Banner Percent:  " + share);
        return share;
    }
}
