using Norvane.Engine;

namespace Mirlix.Publishing.Platform;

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
