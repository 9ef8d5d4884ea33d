using Mirlix.Data;
using Mirlix.Kernel;
using Mirlix.UI;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing;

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
