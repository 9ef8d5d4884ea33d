using System.Collections;
using System.Globalization;
using Norvane.Engine;

namespace Mirlix.Server;

// The hold after a failed request: the flow waits, then tries the step that failed again, after a pause that doubles
// while the failures go on (up to a cap); a run of failures is logged once, and its end once.
public partial class ModelSyncService
{
    /// <summary>The pause after the first failure of a run, in seconds of game time.</summary>
    public const float FirstRetryPause = 5f;

    /// <summary>The longest pause between two tries, in seconds of game time.</summary>
    public const float MaxRetryPause = 120f;

    private float _retryPause = FirstRetryPause;
    private SyncLoopState _resumeState = SyncLoopState.LoggingIn;
    private int _failedTries;

    /// <summary>The pause the flow waits on hold before its next try.</summary>
    public float RetryPause => _retryPause;

    /// <summary>Whether the request before failed too: the failures are one run, logged once.</summary>
    private bool Failing => _failedTries > 0;

    /// <summary>Puts the flow on hold: the continuous loop tries the step it was at (a new login when the token
    /// expired) again after the pause. The first failure of a run is logged, with what failed.</summary>
    private void Hold(FlowDisconnectReason reason, string failure)
    {
        _flowDisconnectReason = reason;
        if (_syncState != SyncLoopState.DisconnectedOnHold)
        {
            _resumeState = reason == FlowDisconnectReason.ExpiredToken ? SyncLoopState.LoggingIn : _syncState;
        }

        _syncState = SyncLoopState.DisconnectedOnHold;
        if (_failedTries++ == 0)
        {
            EngineLog.Warning(Tag + " " + failure + " (" + reason + "): " + (_syncType == SyncType.Continuous
                ? "tried again in " + Seconds(_retryPause) + " s, then after pauses that double up to " + Seconds(MaxRetryPause) + " s while it fails"
                : "the flow waits on hold"));
        }
    }

    /// <summary>A request of the flow was answered: a run of failures ends (logged once) and the pause starts over.</summary>
    private void Answered()
    {
        if (_failedTries > 0)
        {
            EngineLog.Log(Tag + " the server answers again, after " + _failedTries.ToString(CultureInfo.InvariantCulture) + " failed tries");
        }

        _failedTries = 0;
        _retryPause = FirstRetryPause;
    }

    /// <summary>The continuous loop on hold: waits the pause (a switch of player or a resume ends it earlier), then
    /// tries again the step that failed; an upload is sent at once.</summary>
    private IEnumerator RetryAfterPause()
    {
        yield return WaitWhileInState(_retryPause, SyncLoopState.DisconnectedOnHold);
        if (_syncState != SyncLoopState.DisconnectedOnHold)
        {
            yield break;
        }

        _retryPause = Math.Min(_retryPause * 2f, MaxRetryPause);
        _syncState = _resumeState;
        if (_syncState == SyncLoopState.Connected)
        {
            yield return TrySyncData();
        }
    }

    private static string Seconds(float seconds) => seconds.ToString("0.#", CultureInfo.InvariantCulture);
}
