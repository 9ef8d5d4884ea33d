/*
 * Passes the app's life cycle events to the SDK's Java life cycle manager. GetEngineJavaObject
 * fetches the Java object on first need and keeps it, and the calls to Java all start from it.
 * OnResume alone turns a Java answer into an enum, and it falls back to ALCRS_RESUME when that
 * answer is missing or unusable.
 */
using Norvane.Engine;

namespace Mirlix.Publishing;

/// <summary>The Android life cycle: calls of the Java life cycle manager of the SDK.</summary>
public sealed class AndroidWexaAppLifeCycleManager(AndroidWexaServiceMgr? sm) : IWexaAppLifeCycleManager, IWexaAndroidService
{
    private JavaObject? _androidLifeCycleManager;

    /// <summary>
    /// A null result leaves the field empty, so the next call asks the service manager again.
    /// </summary>
    public JavaObject? GetEngineJavaObject() => _androidLifeCycleManager ??= AndroidJava.ServiceObject(sm, "getAppLifeCycleMgr");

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
            using var state = manager.Call<JavaObject>("onResume");
            // The Java enum crosses over by position, so the C# numbering must match the Java
            // order. A null state counts as ALCRS_RESUME.
            var ordinal = state?.Call<int>("ordinal") ?? (int)AppLifeCycleResumeState.ALCRS_RESUME;
            return Enum.IsDefined(typeof(AppLifeCycleResumeState), ordinal) ? (AppLifeCycleResumeState)ordinal : AppLifeCycleResumeState.ALCRS_RESUME;
        }
        catch (JavaException e)
        {
            EngineLog.Log("On Resume exception " + (e.InnerException ?? e).Message);
            EngineLog.Exception(e);
            return AppLifeCycleResumeState.ALCRS_RESUME;
        }
    }

    public void OnPaused() => Call("onPaused");

    public void OnStart() => Call("onStart");

    public void OnStop() => Call("onStop");

    public void OnDestroy() => Call("onDestroy");

    public void SetConfigParams(long sessionTime, long restartTime, long wexaReadyTimeout) =>
        Call("setConfigParams", sessionTime, restartTime, wexaReadyTimeout);

    public bool OnBackPressed() => AndroidJava.Answer(GetEngineJavaObject(), "onBackPressed", false);

    public void AppIsReady()
    {
        // Tested first so that a missing Java object leaves a warning in the log.
        if (GetEngineJavaObject() is null)
        {
            EngineLog.Warning("Not calling android appIsReady !");
            return;
        }

        Call("appIsReady");
    }

    private void Call(string method, params object?[] args) => AndroidJava.Call(GetEngineJavaObject(), method, args);
}
