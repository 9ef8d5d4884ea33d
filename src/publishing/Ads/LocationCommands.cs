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

/// <summary>Asks for the banners.</summary>
public class RequestBannersSignal : Signal
{
}

public class InterstitialShownSignal : Signal<LocationResult>
{
}

public class InterstitialDoneSignal : Signal<LocationResult>
{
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

    public void ShowInterstitial() => requestInterstitialSignal.Dispatch(null);
}
