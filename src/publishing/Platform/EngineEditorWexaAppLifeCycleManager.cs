using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Platform;

/// <summary>
/// The editor's (and the simulated desktop's) life cycle: a pause is timed, and the return is judged by its length:
/// a new session after <see cref="SessionSeconds"/>, a restart after <see cref="RestartSeconds"/>, else a resume.
/// </summary>
public sealed class EngineEditorWexaAppLifeCycleManager : IWexaAppLifeCycleManager
{
    private DateTime? _pausedAt;

    public EngineEditorWexaAppLifeCycleManager()
    {
    }

    /// <summary>The clock of the pauses; tests replace it.</summary>
    public static Func<DateTime> Clock { get; set; } = () => DateTime.UtcNow;

    static EngineEditorWexaAppLifeCycleManager() => EngineStatics.Register(() => Clock = () => DateTime.UtcNow);

    public long SessionSeconds { get; private set; } = 5 * 60;

    public long RestartSeconds { get; private set; } = 30 * 60;

    public void wexaStartedEvent()
    {
    }

    public bool Setup() => true;

    public object GetImplementation() => this;

    public void OnPaused()
    {
        EngineLog.Log("EngineEditor::OnPaused stub");
        _pausedAt = Clock();
    }

    public AppLifeCycleResumeState OnResume()
    {
        EngineLog.Log("EngineEditor::OnResume stub");
        var away = _pausedAt is { } at ? (Clock() - at).TotalSeconds : 0;
        _pausedAt = null;
        return away >= RestartSeconds ? AppLifeCycleResumeState.ALCRS_RESTART_APP
            : away >= SessionSeconds ? AppLifeCycleResumeState.ALCRS_NEW_SESSION
            : AppLifeCycleResumeState.ALCRS_RESUME;
    }

    /// <summary>Sets the pause lengths (seconds) and, after the ready time-out, reports the SDK ready.</summary>
    public void SetConfigParams(long sessionTime, long restartTime, long wexaReadyTimeout)
    {
        (SessionSeconds, RestartSeconds) = (sessionTime, restartTime);
        WexaEventSystem.Instance?.ExecRoutine(ReportReady(wexaReadyTimeout));
    }

    private static System.Collections.IEnumerator ReportReady(long seconds)
    {
        yield return new WaitRealSeconds(seconds);
        WexaMessageBus.Send(WexaEventSystem.ObjectName, "OnWEXAReady", "");
    }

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
