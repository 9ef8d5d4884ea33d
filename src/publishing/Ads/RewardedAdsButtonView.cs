using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Ads;

/// <summary>A button that asks for a rewarded video granting its reward. When no video is ready at registration
/// it is hidden or disabled; readiness is not asked again.</summary>
public class RewardedAdsButtonView : MainView
{
    [Inject]
    public IRewardedAds rewardedAds = null!;

    [Inject]
    public RequestRewardedAdsSignal requestRewardedAdsSignal = null!;

    [Inject]
    public SoundManager soundManager = null!;

    public GameElementType rewardType;

    public string key = "";

    public int amount = 1;

    public bool hideIfNoVideosAvalable;

    protected override void OnRegister()
    {
        base.OnRegister();
        if (rewardedAds.IsAdReady())
        {
            return;
        }

        if (hideIfNoVideosAvalable)
        {
            SceneObject.SetActive(false);
        }
        else if (GetComponent<Button>() is { } button)
        {
            button.Interactable = false;
        }
    }

    /// <summary>Bound to the button's click.</summary>
    public void OnClick()
    {
        soundManager.PlaySound(SoundMapping.GeneralButtonClickList, SoundLayer.Main, false);
        requestRewardedAdsSignal.Dispatch(new GameElementData(rewardType, key, amount));
    }
}
