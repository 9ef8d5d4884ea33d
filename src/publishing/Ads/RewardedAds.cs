using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Store;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Injection;

namespace Mirlix.Publishing.Ads;

/// <summary>Rewarded videos, as the game asks for them.</summary>
public interface IRewardedAds
{
    /// <summary>Shows a video; the promise brings whether it was watched to the reward.</summary>
    IPromise<bool> ShowAd() => Promise<bool>.Resolved(false);

    bool IsAdReady() => false;

    bool IsAdPlaying() => false;
}

/// <summary>The SDK side of rewarded videos.</summary>
public interface IWexaRewardedAds : IWexaService
{
    bool Setup();

    /// <summary>True when a video started.</summary>
    bool ShowAd();

    bool IsAdReady();

    bool IsAdPlaying();

    object GetImplementation();
}

/// <summary>Asks for a video with the reward it would grant.</summary>
public class RequestRewardedAdsSignal : Signal<GameElementData>
{
}

/// <summary>Whether the video was watched, with its reward.</summary>
public class RewardedAdResultSignal : Signal<bool, GameElementData>
{
}

public class RewardedAdReadySignal : Signal<bool>
{
}

public class RewardedAdWillShowSignal : Signal
{
}

public class RewardedAdClosedSignal : Signal<bool>
{
}

/// <summary>Always ready, never watched: every show answers false at once.</summary>
public class NullRewardedAds : IRewardedAds
{
    private readonly Promise<bool> _promise = new();

    public IPromise<bool> ShowAd()
    {
        if (_promise.State == PromiseState.Pending)
        {
            _promise.Resolve(false);
        }

        return _promise;
    }

    public bool IsAdReady() => true;

    public bool IsAdPlaying() => false;
}
