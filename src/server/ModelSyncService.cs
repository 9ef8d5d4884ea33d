using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Mirlix.Data.Models;
using Mirlix.Data.Store;
using Mirlix.Foundation.Preferences;
using Mirlix.Foundation.Tasks;
using Mirlix.Foundation.Text;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Settings;
using Mirlix.UI.Dialogs;
using Mirlix.UI.Services;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Server;

/// <summary>
/// Keeps the local database in step with the game server: logs the device's player in, downloads configuration,
/// shared-state and state rows, uploads what changed on the device, and sets the server clock. In Continuous mode
/// a routine uploads every 5 seconds once connected; in OnDemand mode uploads happen through <see cref="SyncData"/>.
/// Without a configured server the flow is off and the game plays offline.
/// </summary>
/// <remarks>
/// A download is stored in one transaction, rows first and the update markers last (<c>IGameDB.ApplySyncBatch</c>), and
/// an upload's answer marks Updated only the rows that still hold what was sent (<c>IGameDB.MarkUploadedRows</c>). An
/// answer that brings more rows than "maxDownloadRows" (20,000: configuration, shared and state rows counted together)
/// is refused whole, and the flow goes on hold as after a failed request. The start-up wait for the first
/// synchronisation ("syncLoopLength" seconds) runs on the time that really passed, as the requests' time-outs do.
/// </remarks>
public partial class ModelSyncService : ISyncService, IServerErrorHandler
{
    public enum SyncLoopState
    {
        LoggingIn = 0,
        GettingSync = 1,
        Connected = 2,
        DisconnectedOnHold = 3,
    }

    public enum SyncType
    {
        Continuous = 0,
        OnDemand = 1,
        Off = 2,
    }

    public enum FlowDisconnectReason
    {
        Undefined = 0,
        NoInternet = 1,
        CantReachServer = 2,
        ServerInternalError = 3,
        ExpiredToken = 4,
        SwitchUser = 5,
        ClientUpdateStarted = 6,
    }

    /// <summary>The upload period of the continuous loop, in seconds.</summary>
    public const float UploadPeriod = 5f;

    [Inject]
    public ModelSyncStartSignal? modelSyncStartSignal;

    [Inject]
    public SyncStatesSignal? syncStatesSignal;

    [Inject]
    public SyncConfigsSignal? syncConfigsSignal;

    [Inject]
    public SyncSharedStateSignal? syncSharedStateSignal;

    [Inject]
    public ModelSyncCompletedSignal? modelSyncCompletedSignal;

    [Inject]
    public ConnectionDisconnectedSignal? connectionDisconnectedSignal;

    [Inject]
    public IGameDB? _gameDB;

    /// <summary>The server clock. It needs this service itself, so it is taken from the binder when first used.</summary>
    public ServerTime? serverTime;

    [Inject]
    public InjectionBinder? injectionBinder;

    private IRoutineFactory? _routineFactory;
    private ConnectionHandler _connectionHandler = new();
    private bool _dataSyncEnabled = true;
    private volatile bool _keepRunning = true;
    private bool _loggedIn;
    private readonly Promise _promise = new();
    private bool _promiseCompleted;
    private volatile SyncLoopState _syncState = SyncLoopState.LoggingIn;
    private FlowDisconnectReason _flowDisconnectReason = FlowDisconnectReason.Undefined;
    private IGeneralDialogService? _generalDialog;
    private SyncType _syncType = SyncType.Continuous;
    private float _syncLoopLength = 5f;
    private bool _initialized;
    private bool _timedOut;
    private bool _editorMode;
    private readonly SyncExchange _exchange;

    public ModelSyncService() => _exchange = new SyncExchange(this);

    /// <summary>The most rows one answer may bring (configuration, shared and state rows together), unless the
    /// "connection" configuration's "maxDownloadRows" says otherwise.</summary>
    public const int DefaultMaxDownloadRows = 20000;

    /// <summary>The most rows one answer may bring; an answer with more is refused whole and its request failed.</summary>
    public int MaxDownloadRows = DefaultMaxDownloadRows;

    public static string Tag => "ModelSync".Bold().Colored(Colors.teal);

    public SyncLoopState State => _syncState;

    public SyncType Type => _syncType;

    public FlowDisconnectReason DisconnectReason => _flowDisconnectReason;

    public float SyncLoopLength => _syncLoopLength;

    public bool LoggedIn => _loggedIn;

    public bool DataSyncEnabled => _dataSyncEnabled;

    public ConnectionHandler ConnectionHandler => _connectionHandler;

    /// <summary>The start-up promise: resolved once, when connected, timed out, or at once when the flow is off.</summary>
    public IPromise StartupPromise => _promise;

    /// <summary>Stops the continuous loop at its next step.</summary>
    public bool KeepRunning
    {
        get => _keepRunning;
        set => _keepRunning = value;
    }

    [PostConstruct]
    public void Init() => Init(GameApplication.Instance is { } application ? application.RoutineFactory : RoutineFactory.Instance);

    public void Init(IRoutineFactory routineFactory)
    {
        _routineFactory = routineFactory;
        modelSyncStartSignal ??= new ModelSyncStartSignal();
        syncStatesSignal ??= new SyncStatesSignal();
        syncConfigsSignal ??= new SyncConfigsSignal();
        syncSharedStateSignal ??= new SyncSharedStateSignal();
        modelSyncCompletedSignal ??= new ModelSyncCompletedSignal();
        connectionDisconnectedSignal ??= new ConnectionDisconnectedSignal();
        _connectionHandler = new ConnectionHandler();
        _connectionHandler.Init(_gameDB, routineFactory);
        _generalDialog = GameApplication.HasInstance ? GameApplication.Instance!.GeneralDialog : null;
        _initialized = true;
    }

    public void Init(bool editorMode) => _editorMode = editorMode;

    public bool IsTimeOut() => _timedOut;

    private IRoutineFactory Routines => _routineFactory ?? throw new InvalidOperationException("ModelSyncService is used before Init");

    internal bool EditorMode => _editorMode;

    internal ServerTime? Clock => serverTime ??= injectionBinder is { } binder && binder.HasBinding<ServerTime>() ? binder.GetInstance<ServerTime>() : null;

    /// <summary>The start-up entry: reads the "connection" configuration and starts the flow it asks for.</summary>
    public virtual IPromise TryConnectToServer()
    {
        if (!_initialized)
        {
            CompletePromise();
            return _promise;
        }

        if (EngineScenes.ActiveSceneName.Contains("Upload", StringComparison.Ordinal))
        {
            EngineLog.Log(Tag + " Running in upload mode - skipping connection with the server...");
            CompletePromise();
            return _promise;
        }

        if (AppPlatform.IsEditor && !RavikSettingsData.Instance.IsConnectionEnabled)
        {
            EngineLog.Log(Tag + " Editor Connection is disabled in ravik settings - will not fetch GLD from the server");
            CompletePromise();
            return _promise;
        }

        ReadConfiguration();
        if (_syncType != SyncType.Off && _connectionHandler.BaseUrl.Length == 0)
        {
            EngineLog.Log(Tag + " No game server is configured - playing offline");
            _syncType = SyncType.Off;
        }

        if (_syncType != SyncType.Off)
        {
            Routines.StartRoutine(() => WaitForState(SyncLoopState.Connected));
        }

        switch (_syncType)
        {
            case SyncType.Continuous:
                Routines.StartRoutine(AsyncLoop);
                break;
            case SyncType.OnDemand:
                Routines.StartRoutine(() => StartOnDemandMode(false));
                break;
            default:
                CompletePromise();
                break;
        }

        return _promise;
    }

    private void ReadConfiguration()
    {
        var settings = SyncConnectionSettings.Read(_syncLoopLength, _dataSyncEnabled, MaxDownloadRows);
        _syncType = settings.SyncType;
        _syncLoopLength = settings.SyncLoopLength;
        _dataSyncEnabled = settings.DataSyncEnabled;
        MaxDownloadRows = settings.MaxDownloadRows;
    }

    private void CompletePromise()
    {
        if (_promiseCompleted)
        {
            return;
        }

        _promiseCompleted = true;
        _promise.Resolve();
    }

    /// <summary>Waits up to the start-up wait, on the time that really passes (<see cref="Time.WallTimeSinceStartup"/>),
    /// for the state; on a time-out completes the start-up promise and sends the completion signal.</summary>
    public IEnumerator WaitForState(SyncLoopState state)
    {
        EngineLog.Log(Tag + " Waiting for state=" + state + " (current=" + _syncState + ")");
        var start = Time.WallTimeSinceStartup;
        StartStatus.Begin(StartStatus.ConnectingToServer);
        while (_syncState != state && Time.WallTimeSinceStartup - start < _syncLoopLength)
        {
            yield return null;
        }

        StartStatus.End(StartStatus.ConnectingToServer);
        var waited = (int)(Time.WallTimeSinceStartup - start);

        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "ModelSyncService state: {0} Waited for state={1} {2} seconds.", _syncState, state, waited));
        if (_syncState != state)
        {
            _timedOut = true;
            EngineLog.Log("ModelSync - Timing out...");
            CompletePromise();
            modelSyncCompletedSignal!.Dispatch();
        }
    }

    /// <summary>Waits up to <paramref name="secs"/> seconds while the state holds.</summary>
    public IEnumerator WaitWhileInState(float secs, SyncLoopState state)
    {
        _timedOut = false;
        var remaining = secs;
        while (remaining > 0f)
        {
            var step = Math.Min(remaining, 1f);
            yield return new WaitSeconds(step);
            remaining -= step;
            if (_syncState != state)
            {
                yield break;
            }
        }
    }

    /// <summary>The continuous loop: login, download, then an upload every 5 seconds while connected. A failed
    /// request puts the flow on hold; the step that failed is tried again after a pause that grows while it fails.</summary>
    public IEnumerator AsyncLoop()
    {
        while (_keepRunning)
        {
            switch (_syncState)
            {
                case SyncLoopState.LoggingIn:
                    yield return PauseAfterTimeOut();
                    yield return TryLogin();
                    break;
                case SyncLoopState.GettingSync:
                    yield return PauseAfterTimeOut();
                    yield return TryGetPlayerData();
                    break;
                case SyncLoopState.Connected:
                    yield return WaitWhileInState(UploadPeriod, SyncLoopState.Connected);
                    yield return TrySyncData();
                    break;
                default:
                    yield return RetryAfterPause();
                    break;
            }
        }
    }

    // After a start-up time-out the attempts go out at most once per upload period; the flag is cleared before
    // each of them, so the answer of the new attempt is applied and the flow carries on for the rest of the run.
    private IEnumerator PauseAfterTimeOut()
    {
        if (!_timedOut)
        {
            yield break;
        }

        yield return new WaitSeconds(UploadPeriod);
        _timedOut = false;
    }

    public IEnumerator TryLogin()
    {
        EngineLog.Log(Tag + " TryLogin");
        _gameDB?.SaveSyncInfo(KeyToken, "");
        yield return _connectionHandler.SendRequest(ConnectionHandler.RequestType.Login, HandleLoginResponse);
    }

    public IEnumerator TryGetPlayerData()
    {
        EngineLog.Log(Tag + " TryGetPlayerData");
        yield return _connectionHandler.SendRequest(ConnectionHandler.RequestType.GetData, HandleGetdataResponse);
    }

    public IEnumerator TryGetServerTime()
    {
        yield return _connectionHandler.SendRequest(ConnectionHandler.RequestType.GetServerTime, HandleServerTimeResponse);
    }

    public void GetServerTime() => Routines.StartRoutine(TryGetServerTime);

    /// <summary>The on-demand flow: login and download, then one upload when <paramref name="sync"/> is set. A start-up
    /// time-out does not end it: after a pause of one upload period the attempt is made again.</summary>
    public IEnumerator StartOnDemandMode(bool sync)
    {
        _timedOut = false;
        while (true)
        {
            if (_syncState is SyncLoopState.Connected or SyncLoopState.DisconnectedOnHold)
            {
                break;
            }

            // A start-up time-out dropped the answer in flight; the next attempt follows after the pause.
            yield return PauseAfterTimeOut();
            if (_syncState == SyncLoopState.LoggingIn)
            {
                yield return TryLogin();
            }
            else
            {
                yield return TryGetPlayerData();
            }
        }

        if (sync && _syncState == SyncLoopState.Connected)
        {
            yield return TrySyncData();
        }
    }

    public void SyncData()
    {
        if (_syncType != SyncType.OnDemand)
        {
            EngineLog.Warning(Tag + " SyncData will only work when syncType is OnDemand, sync type is now " + _syncType);
            return;
        }

        if (!_dataSyncEnabled)
        {
            EngineLog.Warning(Tag + " DataSync is disabled, will not attempt to sync player state");
            return;
        }

        _timedOut = false;
        if (_syncState == SyncLoopState.Connected)
        {
            Routines.StartRoutine(TrySyncData);
            return;
        }

        if (_loggedIn)
        {
            EngineLog.Warning(Tag + " Sync Data was called before sync state is ready, listen to the ModelSyncCompletedSignal to know when it is safe to sync data. Current Sync State:" + _syncState);
            return;
        }

        _syncState = SyncLoopState.LoggingIn;
        Routines.StartRoutine(() => StartOnDemandMode(true));
    }

    /// <summary>Switches the device to another server player and runs login, download and one upload.</summary>
    public void SwitchUserAndRestartFlow(string newPlayerId)
    {
        _syncState = SyncLoopState.LoggingIn;
        _gameDB?.SaveSyncInfo(KeyToken, "");
        NVPreferences.SetValue("SwitchPlayerInProgress", true);
        NVPreferences.SetValue(KeyPlayerId, newPlayerId);
        _gameDB?.SaveSyncInfo(KeyLastStateUpdate, SwitchMarker);
        _gameDB?.SaveSyncInfo(KeyLastSharedStateUpdate, SwitchMarker);
        _timedOut = false;
        modelSyncStartSignal!.Dispatch();
        Routines.StartRoutine(() => StartOnDemandMode(true));
    }

    public void RestartFlow(bool sync)
    {
        _syncState = SyncLoopState.GettingSync;
        modelSyncStartSignal!.Dispatch();
        Routines.StartRoutine(() => StartOnDemandMode(sync));
    }

    public void RestartFlowAfterUserSwitch() => Restart();

    public void RestartFlowAfterBackground() => Restart();

    public void ResumeConnectionAfterHold() => Restart();

    private void Restart()
    {
        _syncState = SyncLoopState.LoggingIn;
        modelSyncStartSignal!.Dispatch();
    }

    /// <summary>Whether an answer brings more rows than <see cref="MaxDownloadRows"/>: its configuration, shared and
    /// state-list rows and its states, counted together. Such an answer is logged and handled as a failed request.
    /// </summary>
    private bool RefusedForRows(JsonObject? answer, string what)
    {
        if (answer is null)
        {
            return false;
        }

        var rows = SyncExchange.CountRows(answer);
        if (rows <= MaxDownloadRows)
        {
            return false;
        }

        if (!Failing)
        {
            EngineLog.Error(Tag + string.Format(CultureInfo.InvariantCulture,
                " the {0} brings {1} rows, more than the {2} an answer may bring: nothing of it is stored", what, rows, MaxDownloadRows));
        }

        HandleErrorResponse(ConnectionHandler.RequestResult.AnswerTooLarge, "too many rows");
        return true;
    }

    /// <summary>The shared handling of a failed request: the flow goes on hold, to be tried again after a pause
    /// (or, for a player the server does not know, back to a new login), and the disconnection is announced. Of
    /// failures in a row only the first is logged.</summary>
    public void HandleErrorResponse(ConnectionHandler.RequestResult result, string response)
    {
        if (!Failing)
        {
            EngineLog.Log(Tag.Italics() + " ModelSync.HandleErrorResponse (result=" + result + ")\nresponse: " + (response ?? "").SSubstring(200));
        }

        if (result == ConnectionHandler.RequestResult.OkWithErrorInside)
        {
            HandleServerError(ServerErrorData.FromResponse(response));
        }
        else
        {
            Hold(SyncFailures.ReasonFor(result, _flowDisconnectReason), "a request failed with " + result);
        }

        connectionDisconnectedSignal!.Dispatch(_flowDisconnectReason);
    }

    private void HandleServerError(ServerErrorData? error)
    {
        if (SyncFailures.ReasonFor(error, _flowDisconnectReason, quiet: Failing) is { } reason)
        {
            Hold(reason, "the server answered with an error" + (error is null ? " that could not be read" : " (code " + error.code + ")"));
            return;
        }

        EngineLog.Log("ModelSync.HandleErrorResponse() - PlayerId not found on server => staring new game");
        NVPreferences.SetValue(KeyPlayerId, "0");
        _gameDB?.SaveSyncInfo(KeyLastStateUpdate, "");
        _syncState = SyncLoopState.LoggingIn;
        modelSyncStartSignal!.Dispatch();
    }

    /// <summary>Shows a dialog; a button caption makes one button that resumes the connection.</summary>
    public void ShowErrorDialog(string title, string message, string button)
    {
        var data = new GeneralDialogData { title = title, message = message, hasCloseButton = false };
        if (!string.IsNullOrEmpty(button))
        {
            data.buttons.Add(new DialogButtonData(button, ResumeConnectionAfterHold));
        }

        _generalDialog?.Show(data, true, false, false);
    }
}
