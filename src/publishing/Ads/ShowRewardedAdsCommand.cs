/*
 * Carries out one request for a rewarded video and answers it with a RewardedAdResultSignal that
 * holds the outcome and the reward. With no video ready it answers false at once; otherwise the
 * promise from ShowAd decides the answer.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Kernel;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Ads;

/// <summary>Shows a rewarded video for the requested reward and reports the outcome with it.</summary>
public class ShowRewardedAdsCommand : GameCommand
{
    [Inject]
    public RewardedAdResultSignal rewardedAdResultSignal = null!;

    [Inject]
    public GameElementData reward = null!;

    [Inject]
    public IRewardedAds rewardedAds = null!;

    public override void Execute()
    {
        logger.Log(Tag + " Attempting to show Rewarded Ads");
        if (!rewardedAds.IsAdReady())
        {
            rewardedAdResultSignal.Dispatch(false, reward);
            return;
        }

        // The promise may settle after Execute has returned, so the command is held until one of
        // the two handlers releases it.
        Retain();
        rewardedAds.ShowAd()
            .Then(watched =>
            {
                logger.Log(string.Format("{0}.HandleAdResult - Ad Watched:{1}, Reward:{2}", Tag, watched, reward));
                rewardedAdResultSignal.Dispatch(watched, reward);
                Release();
            })
            .Fail(e =>
            {
                // A failed show, such as a request rejected because a video is already playing, is
                // reported as not watched, so listeners still get an answer.
                logger.Log(Tag + " failed to show ad:" + e.Message);
                rewardedAdResultSignal.Dispatch(false, reward);
                Release();
            });
    }
}
