/*
 * Tells the SDK when the app starts, pauses, resumes and stops, and brings back its resume state
 * and its claim on the back key. WexaAppLifeCycleManager is the entry point: it picks a platform
 * variant at construction and forwards most calls only while the service manager reports the
 * native SDK as started. The Android variant relays them to a lazily fetched Java object, and the
 * iPhone variant does nothing. Calls made before the start are dropped, not queued for later.
 */
using Norvane.Engine;

namespace Mirlix.Publishing;

/// <summary>The SDK's view of the app's life cycle: resume states and the back key.</summary>
public interface IWexaAppLifeCycleManager : IWexaService
{
    bool Setup();

    AppLifeCycleResumeState OnResume();

    void OnPaused();

    void SetConfigParams(long sessionTime, long restartTime, long wexaReadyTimeout);

    object GetImplementation();

    /// <summary>True when the SDK consumed the back key.</summary>
    bool OnBackPressed();

    void AppIsReady();

    void OnStop();

    void OnStart();

    void OnDestroy();

    /// <summary>
    /// The empty body makes this optional for implementers. A class that does not define it offers
    /// it only through the interface type.
    /// </summary>
    void DidFinishLaunchingWithOptions()
    {
    }

    void ApplicationDidEnterBackground()
    {
    }

    void ApplicationWillEnterForeground()
    {
    }

    void ApplicationDidFinishLaunching()
    {
    }

    void WillFinishLaunchingWithOptions()
    {
    }

    void ApplicationDidBecomeActive()
    {
    }

    void ApplicationWillResignActive()
    {
    }
}

/// <summary>The platform-neutral life cycle wrapper: forwards to the platform's variant once the native SDK was
/// started, and answers its defaults before that.</summary>
public sealed class WexaAppLifeCycleManager : IWexaAppLifeCycleManager
{
    private readonly IWexaAppLifeCycleManager _impl;
    private readonly IWexaServiceManager _sm;

    public WexaAppLifeCycleManager(IWexaServiceManager sm)
    {
        _sm = sm;
        // On Android the service manager's implementation is read right here, so it has to exist
        // before this wrapper is built; any other type turns into null through the cast.
        _impl = WexaPlatform.Variant switch
        {
            WexaPlatformKind.Android => new AndroidWexaAppLifeCycleManager(sm.GetImplementation() as AndroidWexaServiceMgr),
            WexaPlatformKind.IPhone => new IphoneWexaAppLifeCycleManager(),
            WexaPlatformKind.Editor => new EngineEditorWexaAppLifeCycleManager(),
            _ => throw WexaPlatform.NotSupported("WexaAppLifeCycleManager."),
        };
    }

    /// <summary>
    /// Read afresh on each call, so forwarding begins as soon as the service manager's flag turns
    /// true, with no need to rebuild the wrapper.
    /// </summary>
    private bool Started => _sm.NativeWexaStarted;

    public bool Setup() => true;

    /// <summary>
    /// Forwarded without the started check, so the variant can prepare itself whatever the flag
    /// says at that moment.
    /// </summary>
    public void wexaStartedEvent() => _impl.wexaStartedEvent();

    public object GetImplementation() => _impl;

    /// <summary>
    /// ALCRS_NONE here means the SDK was not asked at all, unlike the Android variant's fallback,
    /// ALCRS_RESUME.
    /// </summary>
    public AppLifeCycleResumeState OnResume() => Started ? _impl.OnResume() : AppLifeCycleResumeState.ALCRS_NONE;

    /// <summary>
    /// False before the start leaves the back key to the app.
    /// </summary>
    public bool OnBackPressed() => Started && _impl.OnBackPressed();

    public void OnPaused() => When(_impl.OnPaused);

    public void SetConfigParams(long sessionTime, long restartTime, long wexaReadyTimeout) =>
        When(() => _impl.SetConfigParams(sessionTime, restartTime, wexaReadyTimeout));

    public void AppIsReady() => When(_impl.AppIsReady);

    public void OnStop() => When(_impl.OnStop);

    public void OnStart() => When(_impl.OnStart);

    public void OnDestroy() => When(_impl.OnDestroy);

    public void ApplicationWillResignActive() => When(_impl.ApplicationWillResignActive);

    /// <summary>
    /// The guard shared by the calls that return nothing; the action is discarded, not stored, when
    /// the SDK has not started.
    /// </summary>
    private void When(Action action)
    {
        if (Started)
        {
            action();
        }
    }
}

/// <summary>The Android life cycle: calls of the Java life cycle manager of the SDK.</summary>
public sealed class AndroidWexaAppLifeCycleManager(AndroidWexaServiceMgr? sm) : IWexaAppLifeCycleManager, IWexaAndroidService
{
    private JavaObject? _androidLifeCycleManager;

    /// <summary>
    /// Keeps the object once found; while it is null, each call looks it up again.
    /// </summary>
    public JavaObject? GetEngineJavaObject() => _androidLifeCycleManager ??= AndroidJava.ServiceObject(sm, "getAppLifeCycleMgr");

    /// <summary>
    /// Fetches the Java object early, so later calls find it ready; the result itself is not
    /// needed.
    /// </summary>
    public void wexaStartedEvent() => GetEngineJavaObject();

    public bool Setup() => true;

    public object GetImplementation() => this;

    public AppLifeCycleResumeState OnResume()
    {
        if (GetEngineJavaObject() is not { } manager)
        {
            EngineLog.Error("AndroidWexaAppLifeCycleManager::OnResume null !");
            return AppLifeCycleResumeState.ALCRS_RESUME;
        }

        try
        {
            // Disposes the Java reference on every way out, including an exception from the
            // ordinal call.
            using var state = manager.Call<JavaObject>("onResume");
            var ordinal = state?.Call<int>("ordinal") ?? (int)AppLifeCycleResumeState.ALCRS_RESUME;
            // A number the enum does not define, such as one from a longer Java enum, becomes
            // ALCRS_RESUME instead of an unnamed value reaching the caller.
            return Enum.IsDefined(typeof(AppLifeCycleResumeState), ordinal) ? (AppLifeCycleResumeState)ordinal : AppLifeCycleResumeState.ALCRS_RESUME;
        }
        catch (JavaException e)
        {
            // Prefers the inner exception's message when there is one; the full exception follows
            // on the next line.
            EngineLog.Log("On Resume exception " + (e.InnerException ?? e).Message);
            EngineLog.Exception(e);
            return AppLifeCycleResumeState.ALCRS_RESUME;
        }
    }

    public void OnPaused() => Call("onPaused");

    public void OnStart() => Call("onStart");

    public void OnStop() => Call("onStop");

    public void OnDestroy() => Call("onDestroy");

    /// <summary>
    /// The three values reach Java by position, so their order must stay that of the Java method.
    /// </summary>
    public void SetConfigParams(long sessionTime, long restartTime, long wexaReadyTimeout) =>
        Call("setConfigParams", sessionTime, restartTime, wexaReadyTimeout);

    public bool OnBackPressed() => AndroidJava.Answer(GetEngineJavaObject(), "onBackPressed", false);

    public void AppIsReady()
    {
        if (GetEngineJavaObject() is null)
        {
            EngineLog.Warning("Not calling android appIsReady !");
            return;
        }

        Call("appIsReady");
    }

    private void Call(string method, params object?[] args) => AndroidJava.Call(GetEngineJavaObject(), method, args);
}

/// <summary>The iPhone life cycle of this build: inert.</summary>
public sealed class IphoneWexaAppLifeCycleManager : IWexaAppLifeCycleManager
{
    public void wexaStartedEvent()
    {
    }

    public bool Setup() => true;

    /// <summary>
    /// Reports no resume state, the same answer the wrapper gives before the SDK starts.
    /// </summary>
    public AppLifeCycleResumeState OnResume() => AppLifeCycleResumeState.ALCRS_NONE;

    public void OnPaused()
    {
    }

    public void SetConfigParams(long sessionTime, long restartTime, long wexaReadyTimeout)
    {
    }

    public object GetImplementation() => this;

    public bool OnBackPressed() => false;

    public void AppIsReady()
    {
    }

    public void OnStop()
    {
    }

    public void OnStart()
    {
    }

    public void OnDestroy()
    {
    }
}
