using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Ads;

/// <summary>The SDK's rewarded videos: picks the platform's implementation and holds the game's music while a
/// video plays; in debug mode without a ready video the simulated buttons stand in.</summary>
public sealed class WexaRewardedAds : IWexaRewardedAds
{
    private readonly IWexaRewardedAds _impl;

    public WexaRewardedAds(IWexaServiceManager sm) => _impl = WexaPlatform.Variant switch
    {
        WexaPlatformKind.Android => new AndroidWexaRewardedAds(sm.GetImplementation() as AndroidWexaServiceMgr),
        WexaPlatformKind.IPhone => new IphoneWexaRewardedAds(),
        WexaPlatformKind.Editor => new EngineEditorWexaRewardedAds(),
        _ => throw WexaPlatform.NotSupported("AppShelf."),
    };

    private static bool Debug => WEXAMgr.Instance.DebugMode;

    public bool Setup() => _impl.Setup();

    public void wexaStartedEvent() => _impl.wexaStartedEvent();

    public object GetImplementation() => _impl;

    public bool ShowAd()
    {
        if (!_impl.IsAdReady() && Debug)
        {
            WexaRewardedAdsButtons.Open();
        }

        var receiver = WexaEventSystem.Instance;
        receiver?.PauseGameMusicEventNotification(LocationMgrAttributes.LOCATION_MGR_ATTR_PLAYING_MUSIC, true, WexaEventSystem.MUSIC_PAUSE_CALLER_REWARDED_ADS);
        var started = _impl.ShowAd();
        if (!started)
        {
            receiver?.PauseGameMusicEventNotification(LocationMgrAttributes.LOCATION_MGR_ATTR_PLAYING_MUSIC, false, WexaEventSystem.MUSIC_PAUSE_CALLER_REWARDED_ADS);
        }

        return started;
    }

    public bool IsAdReady() => _impl.IsAdReady() || (Debug && WexaRewardedAdsButtons.AdReady);

    public bool IsAdPlaying() => _impl.IsAdPlaying() || (Debug && WexaRewardedAdsButtons.Playing);
}

/// <summary>The iPhone rewarded videos of this build: inert.</summary>
public sealed class IphoneWexaRewardedAds : IWexaRewardedAds
{
    public bool Setup() => false;

    public bool ShowAd() => false;

    public bool IsAdReady() => false;

    public bool IsAdPlaying() => false;

    public object GetImplementation() => this;

    public void wexaStartedEvent()
    {
    }
}

/// <summary>The simulated rewarded videos: always ready; a show puts up the buttons that finish the video with
/// or without the reward and report it through the receiver.</summary>
public sealed class EngineEditorWexaRewardedAds : IWexaRewardedAds
{
    public bool Setup() => true;

    public bool ShowAd()
    {
        EngineLog.Log("EngineEditorWexaRewardedAds::ShowAd");
        WexaRewardedAdsButtons.Open();
        WexaMessageBus.Send(WexaEventSystem.ObjectName, "OnRewardedAdWillShow", "");
        return true;
    }

    public bool IsAdReady() => true;

    public bool IsAdPlaying() => WexaRewardedAdsButtons.Playing;

    public object GetImplementation() => this;

    public void wexaStartedEvent()
    {
    }
}
