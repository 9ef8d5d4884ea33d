/*
 * Provides a service manager for each platform on a common base that takes its services from the
 * root. The managers differ mainly in Setup: Android starts the native SDK through Java, the
 * editor signals readiness at once, and iPhone and desktop report that nothing started. On Android
 * the object returned by engineStart is kept and shared, so Setup has to succeed before
 * GetEngineJavaObject, SetLanguage, ReportLevel or SetSceneName have a Java object to work with.
 */
using Norvane.Engine;

namespace Mirlix.Publishing;

/// <summary>Base of the platform managers: the service getters forward to the root <see cref="WEXAMgr"/>.</summary>
public abstract class PlatformWexaServiceMgr(WEXAMgr root) : IWexaServiceManager
{
    protected WEXAMgr Root { get; } = root;

    /// <summary>
    /// Handlers are discarded by the empty accessors, so resume states have to be taken from
    /// OnResume instead.
    /// </summary>
    public event Action<AppLifeCycleResumeState>? onResumeEvent
    {
        add { }
        remove { }
    }

    public abstract bool Setup(string? configJson, string? language);

    public IWexaAppLifeCycleManager? GetAppLifecycleManager() => Root.GetAppLifecycleManager();

    public IWexaLocationManagerService? GetLocationManagerService() => Root.GetLocationManagerService();

    public IWexaGameLevelData? GetGameLevelDataService() => Root.GetGameLevelDataService();

    public IWexaRewardedAds? GetRewardedAdsService() => Root.GetRewardedAdsService();

    public IWexaSplash? GetSplashService() => Root.GetSplashService();

    public IWexaBanners? GetBannersService() => Root.GetBannersService();

    public IWexaAnalytics? GetAnalyticsService() => Root.GetAnalyticsService();

    public IWexaAppsFlyer? GetAppsFlyerService() => null;

    /// <summary>
    /// Exposes the concrete type, which the life cycle wrapper relies on when it casts its
    /// manager's implementation to AndroidWexaServiceMgr.
    /// </summary>
    public object GetImplementation() => this;

    public abstract string? GetStore();

    public virtual string? GetAppID() => null;

    public string? ConfigJson => Root.ConfigJson;

    public virtual void SetLanguage(string? language)
    {
    }

    public virtual void ReportLevel(int level)
    {
    }

    public virtual void AppIsReady()
    {
    }

    public bool OnBackPressed() => false;

    public virtual void SetSceneName(string? name)
    {
    }

    public bool NativeWexaStarted => Root.NativeWexaStarted;

    public virtual JavaClass? JavaClass => null;

    /// <summary>
    /// Without a life cycle manager in the root the result is ALCRS_NONE; otherwise the manager's
    /// answer is returned as it is.
    /// </summary>
    public virtual AppLifeCycleResumeState OnResume() => Root.GetAppLifecycleManager()?.OnResume() ?? AppLifeCycleResumeState.ALCRS_NONE;

    public virtual void OnPaused() => Root.GetAppLifecycleManager()?.OnPaused();
}

/// <summary>The Android manager: starts the native SDK through the Java service manager and holds the Java
/// service-manager object that every Android wrapper asks for its own service.</summary>
public sealed class AndroidWexaServiceMgr(WEXAMgr root) : PlatformWexaServiceMgr(root), IWexaAndroidService
{
    private JavaObject? _serviceManagerJavaObject;
    private JavaClass? _serviceManagerJavaClass;

    /// <summary>
    /// Looked up on first use and then kept. A failed lookup leaves null in the field, so the next
    /// access searches again.
    /// </summary>
    public override JavaClass? JavaClass => _serviceManagerJavaClass ??= JavaClass.Find(AndroidJava.ServiceManagerClass);

    /// <summary>
    /// Null until engineStart has returned an object, so wrappers must ask for it after Setup.
    /// </summary>
    public JavaObject? GetEngineJavaObject() => _serviceManagerJavaObject;

    public override string GetStore() => "google";

    /// <summary>The native start.</summary>
    public override bool Setup(string? configJson, string? language)
    {
        try
        {
            // Registered ahead of engineStart, so the delegate is already in place while the
            // native SDK starts.
            JavaClass?.CallStatic("setEngineSyncDelegate", new EngineSyncDelegate());
            var startup = JavaObject.Create("com.norvane.wexasdk.engine.EngineStartupDelegate");
            if (startup is null)
            {
                EngineLog.Error("AndroidWexaServiceManager::Setup NULL Startup delegate ");
                return false;
            }

            // A missing Java class skips the call and yields null, which the check after the try
            // block turns into a failure.
            _serviceManagerJavaObject = JavaClass?.CallStatic<JavaObject>("engineStart", configJson, WexaUtils.CurrentActivity, language, startup);
        }
        catch (JavaException e)
        {
            EngineLog.Error("AndroidWexaServiceManager::Setup failed: " + e.Message);
        }

        // Gathers the remaining failures: a missing class, a null result and a caught Java
        // exception. If engineStart throws on a first Setup, two errors are logged, the
        // exception's message and then this one, and the answer is false.
        if (_serviceManagerJavaObject is null)
        {
            EngineLog.Error("AndroidWexaServiceManager::Setup NULL WEXA Service Manager ");
            return false;
        }

        return true;
    }

    public override void SetLanguage(string? language) => AndroidJava.Call(_serviceManagerJavaObject, "setLanguage", language);

    public override void ReportLevel(int level) => AndroidJava.Call(_serviceManagerJavaObject, "reportLevel", level);

    public override void SetSceneName(string? name) => AndroidJava.Call(_serviceManagerJavaObject, "setSceneName", name);
}

/// <summary>The iPhone manager of this build: no native start.</summary>
public sealed class IphoneWexaServiceMgr(WEXAMgr root) : PlatformWexaServiceMgr(root)
{
    public const string PlaceholderAppId = "iphone-app-id";

    public override bool Setup(string? configJson, string? language) => false;

    public override string GetStore() => "apple";

    public override string GetAppID() => PlaceholderAppId;
}

/// <summary>The editor's manager, also the simulated SDK of a development desktop run.</summary>
public sealed class EngineEditorWexaServiceMgr(WEXAMgr root) : PlatformWexaServiceMgr(root)
{
    public override bool Setup(string? configJson, string? language)
    {
        EngineLog.Log("EngineEditor::initializeWexaService stub");
        // Readiness is signalled before Setup returns, so whatever AppIsReady triggers directly
        // has run by the time the caller sees true. It goes through the static instance, not Root.
        WEXAMgr.Instance.AppIsReady();
        return true;
    }

    /// <summary>
    /// Replaces the base's forwarding: each resume reports ALCRS_RESUME, however long the pause
    /// was, and the root's life cycle manager is not asked.
    /// </summary>
    public override AppLifeCycleResumeState OnResume()
    {
        EngineLog.Log("EngineEditor::OnResume stub");
        return AppLifeCycleResumeState.ALCRS_RESUME;
    }

    public override void OnPaused() => EngineLog.Log("EngineEditor::OnPaused stub");

    public override string GetStore() => "google";
}

/// <summary>The desktop standalone player's manager: there is no native SDK, so nothing starts.</summary>
public sealed class StandaloneWexaServiceMgr(WEXAMgr root) : PlatformWexaServiceMgr(root)
{
    public override bool Setup(string? configJson, string? language) => false;

    /// <summary>
    /// Callers must accept null here, and also from the inherited GetAppID.
    /// </summary>
    public override string? GetStore() => null;
}
