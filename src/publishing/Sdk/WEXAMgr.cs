/*
 * Runs the start-up of the publishing SDK as one ordered pass. Setup finds and parses the
 * configuration, registers the app life cycle wrapper, lets SetupServices register the others and
 * hands over to StartNative. That starts the platform manager in _impl, opens the native
 * callbacks, tells the registered wrappers and posts the resume state. The wrappers come from the
 * getters in the other half of the class, which read _wexaSetup and _silent, so moving the lines
 * that change these flags changes what the getters answer and log.
 */
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Norvane.Engine;

namespace Mirlix.Publishing.Sdk;

/// <summary>
/// The one manager of the native publishing SDK. It picks the platform manager, reads the SDK configuration,
/// creates one wrapper per SDK service by class name, starts the native SDK once, tells the wrappers it started
/// and reports the first resume state to the receiver. On a desktop standalone player the platform manager is
/// inert: set-up answers false and every getter answers none, quietly.
/// </summary>
public sealed partial class WEXAMgr : IWexaServiceManager
{
    public const string NotSetUpLine = "wexa setup was not finished yet, wexa services are not registered !";

    private static readonly object _lock = new();
    /// <summary>
    /// Null until Instance is first read, and again after the reset registered in the static
    /// constructor.
    /// </summary>
    private static WEXAMgr? _instance;

    private readonly IWexaServiceManager _impl;
    /// <summary>
    /// The order matters: StartNative walks this list front to back when it tells the services of
    /// the start.
    /// </summary>
    private readonly List<IWexaService> _registeredServices = new();
    private string? _configJson;
    private bool _wexaSetup;
    /// <summary>
    /// Raised once the platform manager's Setup has returned, whatever it answered; GetAppID
    /// depends on it.
    /// </summary>
    private bool _nativeWexaStarted;
    /// <summary>
    /// While true, Find keeps its "please import" lines back; StartNative clears it.
    /// </summary>
    private bool _silent = true;

    /// <summary>
    /// The reset only drops the reference. The next read of Instance builds a new manager with its
    /// flags down and its slots empty, so Setup runs in full again.
    /// </summary>
    static WEXAMgr() => EngineStatics.Register(() => _instance = null);

    private WEXAMgr()
    {
        // Chosen once per manager. A kind not listed falls to the standalone manager, which is
        // what makes IsInert true.
        _impl = WexaPlatform.Variant switch
        {
            WexaPlatformKind.Android => new AndroidWexaServiceMgr(this),
            WexaPlatformKind.IPhone => new IphoneWexaServiceMgr(this),
            WexaPlatformKind.Editor => new EngineEditorWexaServiceMgr(this),
            _ => new StandaloneWexaServiceMgr(this),
        };
    }

    /// <summary>
    /// The accessors keep no handlers; the start-up resume state travels as an OnResumeEvent
    /// message sent in StartNative.
    /// </summary>
    public event Action<AppLifeCycleResumeState>? onResumeEvent
    {
        add { }
        remove { }
    }

    public static WEXAMgr Instance
    {
        get
        {
            if (_instance is not null)
            {
                return _instance;
            }

            // The first check spares later reads the lock. The ??= checks again inside it, so two
            // threads that both saw null still end up with one manager.
            lock (_lock)
            {
                return _instance ??= new WEXAMgr();
            }
        }
    }

    public bool DebugMode { get; set; }

    public WexaLocalConfig? LocalConfig { get; set; }

    public string? ConfigJson => _configJson;

    public bool NativeWexaStarted => _nativeWexaStarted;

    public JavaClass? JavaClass => null;

    public string? BundleIdentifier => WexaUtils.BundleIdentifier;

    /// <summary>The services told of the native start, in registration order.</summary>
    public IReadOnlyList<IWexaService> RegisteredServices => _registeredServices;

    /// <summary>True once set-up began; false logs the guard's error line.</summary>
    public bool isWexaValid
    {
        get
        {
            if (!_wexaSetup)
            {
                EngineLog.Error(NotSetUpLine);
            }

            return _wexaSetup;
        }
    }

    /// <summary>Whether the platform manager is the desktop's inert one.</summary>
    public bool IsInert => _impl is StandaloneWexaServiceMgr;

    public object GetImplementation() => _impl;

    /// <summary>Starts everything once; a second call answers true and does nothing.</summary>
    public bool Setup(string? language, string? configJson)
    {
        if (_wexaSetup)
        {
            return true;
        }

        // Raised before any work, because the getters called further down answer null while it is
        // false.
        _wexaSetup = true;
        if (IsInert)
        {
            EngineLog.Log("WEXAMgr::Setup - no native publishing SDK on this platform");
            return false;
        }

        // There may be no receiver; set-up then goes on without one, which is why its calls are
        // conditional.
        var receiver = WexaEventSystem.Instance;
        receiver?.Init();
        _configJson = configJson;
        LogWexaVersions();
        // Text passed by the caller wins, and the file is read only when that is null or empty.
        // WExaCoreInitializer passes null and so takes the file route.
        if (string.IsNullOrEmpty(_configJson))
        {
            EngineLog.Log("Reading wexa json configuration from steamingAssets/wexa.json file !");
            _configJson = WexaUtils.ReadWexaConfigFromFile();
        }

        if (string.IsNullOrEmpty(_configJson))
        {
            EngineLog.Error("Null or empty wexa configuration json, please put it in Assets/SteamingAssets/wexa.json !");
            return false;
        }

        // Worked out before the configuration is written to the native log, which happens only in
        // debug mode.
        DebugMode = isDebugMode(_configJson);
        if (DebugMode)
        {
            WexaUtils.NativeLog("wexa config: " + _configJson);
        }

        LocalConfig = new WexaLocalConfig(_configJson);
        // Having both included logs an error but does not stop set-up; a missing entry counts as
        // not included.
        if (LocalConfig.GetBool(["appsFlyer", "included"], false) && LocalConfig.GetBool(["singular", "included"], false))
        {
            EngineLog.Error("appsFlyer and singluar are both included. this is not allowed. build will fail.");
        }

        RunObbDownloaderIfNeeded();
        // Registered ahead of the services in SetupServices, so it stands before them in the list
        // and hears of the native start earlier.
        SetupAppLifecycleManager();
        receiver?.Init();
        SetupServices();
        return StartNative(receiver, language);
    }

    /// <summary>
    /// Runs last in Setup, since the services must already be in the list when the loop below tells
    /// them of the start.
    /// </summary>
    private bool StartNative(WexaEventSystem? receiver, string? language)
    {
        var ok = _impl.Setup(_configJson, language);
        _nativeWexaStarted = true;
        _silent = false;
        // Done before the result is checked, so the callbacks are registered even when the
        // platform manager answered false.
        receiver?.RegisterNativeCallbacksAfterWexaInitialization();
        if (!ok)
        {
            return false;
        }

        // Without a life cycle manager the state is ALCRS_NONE, and no resume message is sent.
        var state = GetAppLifecycleManager()?.OnResume() ?? AppLifeCycleResumeState.ALCRS_NONE;
        EngineLog.Log("WEXAMgr::Start resume state: " + state);
        // Walks a copy, so a service may register another from its handler without breaking the
        // loop; the newcomer is not told in this pass.
        foreach (var service in _registeredServices.ToArray())
        {
            // Caught per service, so one failing handler does not keep the rest from being told.
            try
            {
                service.wexaStartedEvent();
            }
            catch (Exception e)
            {
                EngineLog.Error("WEXAMgr: wexaStartedEvent of " + service.GetType().Name + " failed: " + e.Message);
            }
        }

        // Sent after the services were told. The state travels as its enum name, for example
        // "ALCRS_RESTART_APP", so renaming a member changes the message.
        if (state != AppLifeCycleResumeState.ALCRS_NONE)
        {
            WexaMessageBus.Send(WexaEventSystem.ObjectName, "OnResumeEvent", state.ToString());
        }

        return true;
    }

    /// <summary>
    /// The order of these calls is the order of registration. A failed one only logs its line; the
    /// rest still run and Setup's answer is unaffected.
    /// </summary>
    private void SetupServices()
    {
        Report(SetupCrossDevicePersistency(), "CrossDevicePersistency not initialized !");
        Report(SetupRateUs(), "RateUs not initialized !");
        Report(SetupShare(), "Share not initialized !");
        Report(SetupSocial(), "Social not initialized !");
        Report(SetupAudience(), "WEXA Audience not initialized!");
        Report(SetupExternalConfiguration(), "WEXA External Configuration not initialized!");
        Report(SetupAnalyticsService(), "WEXA Analytics not inititalized  !");
        Report(SetupLocationManagerService(), "location manager not inititalized  !");
        Report(SetupRewardedAdsService(), "RewardedAds not initialized !");
        Report(SetupGameLevelData(), "GLD not initialized !");
        Report(SetupSplash(), "Splash not initialized !");
        Report(SetupBanners(), "Banners not initialized !");
        Report(SetupCrashMonitoringTool(), "CrashMonitoringTool not initialized !");
        Report(SetupNativeCampaign(), "NativeCampaign not initialized !");
        Report(SetupSingular(), "Singular not initialized !");
    }

    private static void Report(bool ok, string line)
    {
        if (!ok)
        {
            EngineLog.Log(line);
        }
    }

    /// <summary>
    /// Hands the service back so that the Setup methods can chain on it. It is listed before its
    /// own Setup runs, so a service whose Setup answers false still hears of the native start.
    /// </summary>
    private T? Register<T>(T? service) where T : class, IWexaService
    {
        registerInternalService(service);
        return service;
    }

    /// <summary>
    /// Null is skipped. There is no check for duplicates: a service added twice is listed twice and
    /// told twice.
    /// </summary>
    public void registerInternalService(IWexaService? service)
    {
        if (service is not null)
        {
            _registeredServices.Add(service);
        }
    }

    /// <summary>
    /// A missing service comes through Register as null, which skips Setup and turns into false.
    /// </summary>
    public bool SetupAppLifecycleManager() => Register(GetAppLifecycleManager())?.Setup() ?? false;

    // The services without a set-up call of their own answer whether they were found.
    public bool SetupCrossDevicePersistency() => Register(GetCrossDevicePersistency()) is not null;

    public bool SetupRateUs() => Register(GetRateUs()) is not null;

    public bool SetupShare() => Register(GetShare()) is not null;

    public bool SetupSocial() => Register(GetSocial()) is not null;

    public bool SetupCrashMonitoringTool() => Register(GetCrashMonitoringToolService()) is not null;

    public bool SetupNativeCampaign() => Register(GetNativeCampaign()) is not null;

    public bool SetupSingular() => Register(GetSingular()) is not null;

    public bool SetupAudience() => Register(GetAudience())?.Setup() ?? false;

    /// <summary>
    /// Not called by SetupServices. A service registered after StartNative's loop gets no
    /// wexaStartedEvent from it.
    /// </summary>
    public bool SetupConsent() => Register(GetConsentService())?.Setup() ?? false;

    public bool SetupExternalConfiguration() => Register(GetExternalConfiguration())?.Setup() ?? false;

    public bool SetupAnalyticsService() => Register(GetAnalyticsService()) is not null;

    public bool SetupLocationManagerService() => Register(GetLocationManagerService())?.Setup() ?? false;

    public bool SetupRewardedAdsService() => Register(GetRewardedAdsService())?.Setup() ?? false;

    public bool SetupGameLevelData() => Register(GetGameLevelDataService())?.SetupGameLevelData() ?? false;

    public bool SetupSplash() => Register(GetSplashService())?.SetupSplash() ?? false;

    public bool SetupBanners() => Register(GetBannersService())?.Setup() ?? false;

    public void AppIsReady() => GetAppLifecycleManager()?.AppIsReady();

    public bool OnBackPressed() => GetAppLifecycleManager()?.OnBackPressed() ?? false;

    /// <summary>
    /// This and the next three calls go straight to the platform manager without asking whether the
    /// native SDK started, unlike GetAppID.
    /// </summary>
    public void ReportLevel(int level) => _impl.ReportLevel(level);

    public void SetLanguage(string? language) => _impl.SetLanguage(language);

    public void SetSceneName(string? name) => _impl.SetSceneName(name);

    public string? GetStore() => _impl.GetStore();

    public string? GetAppID() => _nativeWexaStarted ? _impl.GetAppID() : null;

    /// <summary>Debug mode: the configuration's "global"/"debug" text is exactly "yes".</summary>
    public static bool isDebugMode(string? configJson)
    {
        if (configJson is null)
        {
            return false;
        }

        // Each step may miss: no parsed object, no "global" object or no "debug" entry all give
        // false. For example {"global":{"debug":"yes"}} gives true, while "Yes" or a JSON true in
        // its place gives false.
        if (WexaJson.TryParseObject(configJson)?.GetValueOrDefault("global") is Dictionary<string, object?> global &&
            global.GetValueOrDefault("debug") is "yes")
        {
            EngineLog.Log("WEXA in debug mode !!");
            return true;
        }

        return false;
    }

    private bool RunObbDownloaderIfNeeded()
    {
        // The expansion-file downloader is not part of this program.
        return false;
    }

    private static void LogWexaVersions()
    {
        if (WexaSerializedData.Instance is { } data)
        {
            WexaUtils.NativeLog(data.ToString());
        }
        else
        {
            EngineLog.Log("LogWexaVersions:: null");
        }
    }
}
