using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Kernel;
using Mirlix.Kernel.Views;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.UI;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Ads;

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
public class RavikDemo : Mirlix.Kernel.Views.GameView
{
    [Inject]
    public IBannerAds bannersAds = null!;

    [Inject]
    public RequestInterstitialSignal requestInterstitialSignal = null!;

    public void ShowBanners() => bannersAds.Show();

    public void HideBanners() => bannersAds.Hide();

    public void ShowInterstitial() => requestInterstitialSignal.Dispatch(null);
}
