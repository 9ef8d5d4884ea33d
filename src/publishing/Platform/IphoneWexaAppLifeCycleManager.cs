/*
 * Answers the life cycle interface without any native call: the notifications do nothing, a resume
 * yields ALCRS_NONE, and the back key is reported as not consumed, while the application callbacks
 * left undeclared here use the interface's empty default bodies.
 */
using Norvane.Engine;

namespace Mirlix.Publishing.Platform;

/// <summary>The iPhone life cycle of this build: inert.</summary>
public sealed class IphoneWexaAppLifeCycleManager : IWexaAppLifeCycleManager
{
    public void wexaStartedEvent()
    {
    }

    public bool Setup() => true;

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
