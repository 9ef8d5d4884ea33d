/*
 * Forwards rewarded video calls to a Java object that is fetched through the service manager on
 * first need and then kept. Setup registers the delegate class and refuses a null manager, while
 * wexaStartedEvent fetches the Java object early so that later queries find it in the field.
 */
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Ads;

/// <summary>The Android rewarded videos over the SDK's Java object.</summary>
public sealed class AndroidWexaRewardedAds(AndroidWexaServiceMgr? sm) : IWexaRewardedAds, IWexaAndroidService
{
    private JavaObject? _rewardedAdsService;

    /// <summary>
    /// Only a non-null result is kept, so as long as the lookup yields null, each call tries it
    /// again.
    /// </summary>
    public JavaObject? GetEngineJavaObject() => _rewardedAdsService ??= AndroidJava.ServiceObject(sm, "getRewardedAdsService");

    public void wexaStartedEvent() => GetEngineJavaObject();

    public object GetImplementation() => this;

    public bool Setup()
    {
        if (sm is null)
        {
            EngineLog.Error("AndroidWexaServiceManager::SetupRewardedAds NULL WEXA Service Manager ");
            return false;
        }

        AndroidJava.SetDelegate("com.norvane.wexasdk.engine.EngineRewardedAdsDelegate", "setRewardedAdsDelegate",
            "com.norvane.wexasdk.engine.EngineRewardedAdsDelegate NULL");
        // True tells that a manager was present and SetDelegate returned without throwing.
        return true;
    }

    public bool ShowAd()
    {
        if (GetEngineJavaObject() is not { } ads)
        {
            EngineLog.Warning("_rewardedAdsService null !!!");
            return false;
        }

        return AndroidJava.Answer(ads, "showAd", false);
    }

    public bool IsAdReady() => AndroidJava.Answer(GetEngineJavaObject(), "isAdReady", false);

    public bool IsAdPlaying() => AndroidJava.Answer(GetEngineJavaObject(), "isAdPlaying", false);
}
