/*
 * Picks one platform variant at construction and puts a gate in front of it. Each gated call reads
 * NativeWexaStarted afresh, so calls begin to pass as soon as the service manager reports the
 * start; those made earlier are dropped, not queued.
 */
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Platform;

/// <summary>The platform-neutral life cycle wrapper: forwards to the platform's variant once the native SDK was
/// started, and answers its defaults before that.</summary>
public sealed class WexaAppLifeCycleManager : IWexaAppLifeCycleManager
{
    private readonly IWexaAppLifeCycleManager _impl;
    private readonly IWexaServiceManager _sm;

    public WexaAppLifeCycleManager(IWexaServiceManager sm)
    {
        _sm = sm;
        // Chosen once, so a later change of platform settings does not swap the variant. A
        // simulated desktop counts as Editor, while an inert one reaches the default arm and
        // throws, so this wrapper must not be built there.
        _impl = WexaPlatform.Variant switch
        {
            WexaPlatformKind.Android => new AndroidWexaAppLifeCycleManager(sm.GetImplementation() as AndroidWexaServiceMgr),
            WexaPlatformKind.IPhone => new IphoneWexaAppLifeCycleManager(),
            WexaPlatformKind.Editor => new EngineEditorWexaAppLifeCycleManager(),
            _ => throw WexaPlatform.NotSupported("WexaAppLifeCycleManager."),
        };
    }

    private bool Started => _sm.NativeWexaStarted;

    public bool Setup() => true;

    /// <summary>
    /// Bypasses the gate: the start notice reaches the variant whatever NativeWexaStarted says at
    /// that moment.
    /// </summary>
    public void wexaStartedEvent() => _impl.wexaStartedEvent();

    public object GetImplementation() => _impl;

    public AppLifeCycleResumeState OnResume() => Started ? _impl.OnResume() : AppLifeCycleResumeState.ALCRS_NONE;

    public bool OnBackPressed() => Started && _impl.OnBackPressed();

    public void OnPaused() => When(_impl.OnPaused);

    /// <summary>
    /// Values passed before the start are not kept, so they have to be set again afterwards to
    /// reach the variant.
    /// </summary>
    public void SetConfigParams(long sessionTime, long restartTime, long wexaReadyTimeout) =>
        When(() => _impl.SetConfigParams(sessionTime, restartTime, wexaReadyTimeout));

    public void AppIsReady() => When(_impl.AppIsReady);

    public void OnStop() => When(_impl.OnStop);

    public void OnStart() => When(_impl.OnStart);

    public void OnDestroy() => When(_impl.OnDestroy);

    public void ApplicationWillResignActive() => When(_impl.ApplicationWillResignActive);

    private void When(Action action)
    {
        if (Started)
        {
            action();
        }
    }
}
