using Mirlix.Publishing.Platform;
using Norvane.Engine;

namespace Mirlix.Publishing.Sdk;

/// <summary>
/// The one object through which the native publishing SDK calls the program back. Object messages (a handler name
/// and one text) reach it through <see cref="WexaMessageBus"/> in a later frame, on the main thread; its
/// handlers are reached only through the table built here, so an unknown name is skipped. Each handler parses
/// its text and raises a plain event for the bridge's providers. While SDK content covers the screen it blocks
/// the UI's input, and it arbitrates the SDK parts' requests to pause the game's music.
/// </summary>
public partial class WexaEventSystem : WexaSingleton<WexaEventSystem>
{
    public const string ObjectName = "WexaEventSystem";
    public const string MUSIC_PAUSE_CALLER_LOC_MGR = "locMgr";
    public const string MUSIC_PAUSE_CALLER_SPLASH = "splash";
    public const string MUSIC_PAUSE_CALLER_REWARDED_ADS = "rewardedAds";

    private readonly WexaHandlerTable _handlers;
    private readonly WexaMusicPauses _musicPauses = new();

    public WexaEventSystem()
    {
        _handlers = new WexaHandlerTable
        {
            ["OnConfigurationReady"] = OnConfigurationReady,
            ["OnWEXAReady"] = _ => onWexaReady?.Invoke(),
            ["OnConfigurationLoaded"] = _ => onConfigurationLoaded?.Invoke(),
            ["OnLocMgrConfigurationLoaded"] = OnLocMgrConfigurationLoaded,
            ["OnLocationLoaded"] = OnLocationLoaded,
            ["OnLocationFailed"] = OnLocationFailed,
            ["OnShown"] = OnShown,
            ["OnShownFailed"] = OnShownFailed,
            ["OnClosed"] = OnClosed,
            ["onPlaySound"] = onPlaySound,
            ["onStartAnimationEnded"] = _ => onStartAnimationEndedEvent?.Invoke(),
            ["onBannerShown"] = _ => onBannerShownEvent?.Invoke(),
            ["onBannerFailed"] = onBannerFailed,
            ["onBannerConfigurationUpdate"] = _ => onBannerConfigurationUpdateEvent?.Invoke(),
            ["onBannerWillDisplay"] = _ => onBannerWillDisplayEvent?.Invoke(),
            ["onBannerClose"] = _ => onBannerCloseEvent?.Invoke(),
            ["onBannerHidden"] = _ => onBannerHiddenEvent?.Invoke(),
            ["OnRewardedAdIsReady"] = _ => onRewardedAdIsReadyEvent?.Invoke(),
            ["OnRewardedAdIsNotReady"] = _ => onRewardedAdIsNotReadyEvent?.Invoke(),
            ["OnRewardedAdWillShow"] = OnRewardedAdWillShow,
            ["OnRewardedAdDidClose"] = OnRewardedAdDidClose,
            ["OnRewardedAdShouldReward"] = OnRewardedAdShouldReward,
            ["OnRewardedAdShouldNotReward"] = OnRewardedAdShouldNotReward,
            ["OnSplashAdded"] = OnSplashAdded,
            ["OnSplashRemoved"] = OnSplashRemoved,
            ["OnRemoteConsentModeReady"] = OnRemoteConsentModeReady,
            ["OnPermissionsRequestResult"] = OnPermissionsRequestResult,
            ["OnRequestEngagementComplete"] = OnRequestEngagementComplete,
            ["OnCDPStoreChange"] = OnCDPStoreChange,
            ["OnCDPUpdate"] = OnCDPUpdate,
            ["OnResumeEvent"] = OnResumeEvent,
        };
        AddLifeCycleHandlers();
        _handlers.AddQuery("OnGetSceneName", _ => OnGetSceneName());
    }

    public event Action<AppLifeCycleResumeState>? onResumeEvent;
    public event Action? onConfigurationReady;
    public event Action? onWexaReady;
    public event Action? onStartAnimationEndedEvent;
    public event Action? onBannerShownEvent;
    public event Action? onBannerFailedEvent;
    public event Action? onBannerConfigurationUpdateEvent;
    public event Action? onBannerWillDisplayEvent;
    public event Action? onBannerCloseEvent;
    public event Action? onBannerHiddenEvent;
    public event Action<bool>? pauseGameMusicEvent;
    public event Action<string?, long>? onLocationLoadedEvent;
    public event Action<string?, string?>? onLocationFailedEvent;
    public event Action<string?, long>? onShownEvent;
    public event Action<string?, long>? onShownFailedEvent;
    public event Action<string?, long>? onClosedEvent;
    public event Action? onConfigurationLoadedEvent;
    public event Action? onRewardedAdIsReadyEvent;
    public event Action? onRewardedAdIsNotReadyEvent;
    public event Action? onRewardedAdWillShowEvent;
    public event Action<bool>? onRewardedAdDidClosedWithResultEvent;
    public event Action? onSplashAdded;
    public event Action? onSplashRemoved;
    public event Action? onConfigurationLoaded;
    public event Func<string?>? onGetSceneName;
    public event Func<long>? OnGetPlayerScore;
    public event Action<bool>? onSocialAuthenticate;
    public event Action? onSocialSignOut;
    public event Action<string[], bool[]>? OnRequestPermissionsResultEvent;
    public event Action<string[], CDPReason>? OnCDPStoreChangeEvent;
    public event Action<string[]>? OnCDPUpdateEvent;
    public event Action<string?, Dictionary<string, object?>?>? OnRequestEngagementCompleteEvent;
    public event Action? OnGLDReady;
    public event Action<ConsentFormType>? OnRemoteConsentModeReadyEvent;
    public event Action<bool>? OnBlockTouchesEvent;
    public event Action<bool>? onBlockTouches;

    /// <summary>The handler names the native side may send.</summary>
    public IReadOnlyCollection<string> HandlerNames => _handlers.Names;

    /// <summary>Creates nothing more: callers reach it through <see cref="WexaSingleton{T}.Instance"/>.</summary>
    public void Init()
    {
    }

    /// <summary>Runs one handler of the table now; false when the name has none.</summary>
    public bool Receive(string method, string? message) => _handlers.Receive(method, message);

    /// <summary>Whether the name is one of the receiver's state-changing handlers.</summary>
    public bool HasHandler(string method) => _handlers.Has(method);

    /// <summary>Answers a pure query inside the native call; false when the name is no query.</summary>
    public bool TryQuery(string method, string? message, out string? answer) => _handlers.TryQuery(method, message, out answer);

    public Routine ExecRoutine(System.Collections.IEnumerator routine) => StartRoutine(routine);

    public void NotifyOnSocialAuthenticate(bool success) => onSocialAuthenticate?.Invoke(success);

    public void CallSocialSignOutEvent() => onSocialSignOut?.Invoke();

    public long CallGetPlayerScore() => OnGetPlayerScore?.Invoke() ?? -1;

    public string? OnGetSceneName()
    {
        var name = onGetSceneName?.Invoke();
        return name is null ? null : WexaJson.Write(new Dictionary<string, object?> { ["sceneName"] = name });
    }

    private Action<string, string>? _receive;

    protected override void HandleUpdate()
    {
        DeliverDirectCallbacks();
        WexaMessageBus.Deliver(ObjectName, _receive ??= (method, text) => Receive(method, text));
        BlockTouchesIfNeeded();
    }

    protected override void HandleDestroyed()
    {
        _ = WEXAMgr.Instance;
        base.HandleDestroyed();
    }

    /// <summary>The JSON object of a message, or none (logged).</summary>
    public static Dictionary<string, object?>? DeserializedJsonMessage(string? text) => WexaMessages.JsonObject(text);

    /// <summary>Registers the direct callbacks the receiver forwards, and the receiver's object name with the Java
    /// side of the SDK, once the native start was attempted.</summary>
    public void RegisterNativeCallbacksAfterWexaInitialization()
    {
        WexaDirectCallbacks.RegisterForwardedCallbacks();
        if (WexaPlatform.Variant != WexaPlatformKind.Android)
        {
            // Only Android has a Java side to register with.
            return;
        }

        using var utils = JavaClass.Find("com.norvane.wexasdk.engine.EngineUtils");
        if (utils is null)
        {
            EngineLog.Error("Didn't find com.norvane.wexasdk.engine.EngineUtils class !!");
            return;
        }

        utils.CallStatic("registerWexaEventSystemSceneObjectListener", ObjectName);
    }

    // ---- music arbitration ----

    /// <summary>Records a caller's wish to pause (or release) the music; announces a pause at once and a release
    /// only when no caller holds a pause, and only for content that plays music.</summary>
    public void PauseGameMusicEventNotification(long attributes, bool pause, string caller)
    {
        if (WEXAMgr.Instance.FoundLocationManagerService is { } locations && locations.IsViewVisible())
        {
            return;
        }

        if (_musicPauses.Record(attributes, pause, caller, WEXAMgr.Instance.DebugMode))
        {
            pauseGameMusicEvent?.Invoke(pause);
        }
    }
}
