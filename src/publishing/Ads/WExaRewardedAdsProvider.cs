/*
 * Hands the game's rewarded-video calls to the SDK's service and turns the SDK's events into
 * signals and a promise result. ShowAd returns adClosedPromise, and OnClosedWithResult later
 * resolves it with the watched flag. Init must run first, since it sets wexaMgr, through which the
 * service is reached.
 */
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Publishing.Ads;

/// <summary>
/// The game's rewarded videos over the SDK bridge. Every request made while one video is on its way shares that
/// video's promise, completed by the receiver's closed-with-result report. A request while a video plays fails
/// on its own promise; the playing video keeps its result.
/// </summary>
public class WExaRewardedAdsProvider : IRewardedAds
{
    public const string Tag = "WExaRewardedAdsProvider";

    private WEXAMgr wexaMgr = null!;
    private Promise<bool> adClosedPromise = new();

    [Inject]
    public RewardedAdReadySignal rewardedAdReadySignal = null!;

    [Inject]
    public RewardedAdWillShowSignal rewardedAdWillShowSignal = null!;

    [Inject]
    public RewardedAdClosedSignal rewardedAdClosedSignal = null!;

    /// <summary>
    /// Without a service the ready and playing checks answer false.
    /// </summary>
    private IWexaRewardedAds? Service => wexaMgr.GetRewardedAdsService();

    [PostConstruct]
    public void Init()
    {
        if (WexaEventSystem.Instance is { } receiver)
        {
            // Two SDK events feed one signal, whose flag tells ready from not ready.
            receiver.onRewardedAdIsReadyEvent += () => rewardedAdReadySignal.Dispatch(true);
            receiver.onRewardedAdIsNotReadyEvent += () => rewardedAdReadySignal.Dispatch(false);
            receiver.onRewardedAdWillShowEvent += () => rewardedAdWillShowSignal.Dispatch();
            receiver.onRewardedAdDidClosedWithResultEvent += OnClosedWithResult;
        }

        wexaMgr = WEXAMgr.Instance;
    }

    private void OnClosedWithResult(bool watched)
    {
        EngineLog.Log("WExaRewardedAdsProvider.onRewardedAdDidClosedWithResultEvent - Ad watched:" + watched);
        // The closed signal is dispatched before the promise is resolved, so its listeners are
        // told ahead of the promise's handlers.
        rewardedAdClosedSignal.Dispatch(watched);
        var done = adClosedPromise;
        // Replaced before the old promise is resolved, so a handler that asks for the next video
        // at once gets a fresh promise.
        adClosedPromise = new Promise<bool>();
        // Guards against settling the same promise twice.
        if (done.State == PromiseState.Pending)
        {
            done.Resolve(watched);
        }
    }

    public IPromise<bool> ShowAd()
    {
        EngineLog.Log("WExaRewardedAdsProvider.ShowAd");
        // The refusal is a rejected promise and not a thrown exception, so it reaches the caller's
        // Fail handler, as in ShowRewardedAdsCommand.
        if (IsAdPlaying())
        {
            return Promise<bool>.Rejected(new InvalidOperationException("Attempted to show a rewarded video while a video is playing"));
        }

        Service?.ShowAd();
        return adClosedPromise;
    }

    public bool IsAdReady() => Service?.IsAdReady() ?? false;

    public bool IsAdPlaying()
    {
        var playing = Service?.IsAdPlaying() ?? false;
        EngineLog.Log("WExaRewardedAdsProvider.IsAdPlaying:" + playing);
        return playing;
    }
}
