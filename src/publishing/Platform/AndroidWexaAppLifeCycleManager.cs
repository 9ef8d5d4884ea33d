/*
 * Forwards the app's life cycle events to a Java manager that is fetched on first need through the
 * service manager and then kept. Plain notifications go through the private Call, which does
 * nothing without a Java object and logs Java failures. OnResume and OnBackPressed need an answer,
 * so they fall back to a plain resume and to false.
 */
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Platform;

/// <summary>The Android life cycle: calls of the Java life cycle manager of the SDK.</summary>
public sealed class AndroidWexaAppLifeCycleManager(AndroidWexaServiceMgr? sm) : IWexaAppLifeCycleManager, IWexaAndroidService
{
    private JavaObject? _androidLifeCycleManager;

    /// <summary>
    /// A null answer isn't cached, so a call made before the native start does no lasting harm: the
    /// next call asks the service manager again.
    /// </summary>
    public JavaObject? GetEngineJavaObject() => _androidLifeCycleManager ??= AndroidJava.ServiceObject(sm, "getAppLifeCycleMgr");

    /// <summary>
    /// Fetches the Java object early; the result is dropped because the getter caches it.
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
            using var state = manager.Call<JavaObject>("onResume");
            // The Java enum crosses over by its position, so the numeric values of
            // AppLifeCycleResumeState must keep the order of the Java enum. A null state counts as
            // a resume.
            var ordinal = state?.Call<int>("ordinal") ?? (int)AppLifeCycleResumeState.ALCRS_RESUME;
            // A number without a C# member, such as one from a longer Java enum, becomes a resume
            // rather than an undefined enum value.
            return Enum.IsDefined(typeof(AppLifeCycleResumeState), ordinal) ? (AppLifeCycleResumeState)ordinal : AppLifeCycleResumeState.ALCRS_RESUME;
        }
        catch (JavaException e)
        {
            // Prefers the inner exception's message, where there is one, over that of the wrapper.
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
        // Checked here because Call would skip a missing Java object without a trace.
        if (GetEngineJavaObject() is null)
        {
            EngineLog.Warning("Not calling android appIsReady !");
            return;
        }

        Call("appIsReady");
    }

    /// <summary>The first state, in the order none, resume, new session, restart, whose name contains the text or
    /// is contained in it; resume (with an error line) when none does.</summary>
    public static AppLifeCycleResumeState GetResumeStateFromString(string? text)
    {
        // The order settles ambiguous texts: "ALCRS_RE" is part of both the resume and the restart
        // name and gives resume, which comes first. The comparison is case-sensitive.
        AppLifeCycleResumeState[] order =
        [
            AppLifeCycleResumeState.ALCRS_NONE, AppLifeCycleResumeState.ALCRS_RESUME, AppLifeCycleResumeState.ALCRS_NEW_SESSION,
            AppLifeCycleResumeState.ALCRS_RESTART_APP,
        ];
        if (text is not null)
        {
            foreach (var state in order)
            {
                var name = state.ToString();
                if (name.Contains(text, StringComparison.Ordinal) || text.Contains(name, StringComparison.Ordinal))
                {
                    return state;
                }
            }
        }

        EngineLog.Error("Didn't match android AppLifeCycleResumeState value of " + text);
        return AppLifeCycleResumeState.ALCRS_RESUME;
    }

    private void Call(string method, params object?[] args) => AndroidJava.Call(GetEngineJavaObject(), method, args);
}
