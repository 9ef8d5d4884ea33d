using System.Collections;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.UI;
using Mirlix.UI.Dialogs;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.Server;

/// <summary>
/// A kernel module whose initializer asks the game server whether this client version may run. Start-up goes on
/// when the server answers Ok; any other outcome shows a dialog that offers to retry or to continue without the
/// handshake, and start-up waits until the player has chosen.
/// </summary>
/// <remarks>
/// It is on the application object only when a server is configured. While it and the start-up wait run, the boot
/// screen says "Connecting to the game server..." through <c>StartStatus</c>, and its dialog is drawn over the boot
/// screen, whose canvas lies under every other. The dialog shows as soon as the first attempt of a request failed (a
/// dead server takes a minute per attempt: 30 s for the request, 30 s for the probe after it); the request's later
/// attempts go on behind it, and one that succeeds closes it and lets start-up go on. "Retry" drops what is still
/// going on and sends a new request of three attempts.
/// </remarks>
public class GameConnector : Module
{
    public enum HandshakeLoopState
    {
        TryHandshake = 0,
        DisconnectedOnHold = 1,
        CanContinue = 2,
    }

    public const string RetryCaption = "Retry";
    public const string ContinueCaption = "Continue without handshake";

    private const string ConnectionErrorTitle = "Connection Error";
    private const string ConnectionErrorMessage = "Unable to connect with server. Check you internet connection and try again";

    private IGeneralDialogService? _dialogService;
    private HandshakeLoopState _handshakeState = HandshakeLoopState.TryHandshake;
    private ConnectionHandler? _connectionHandler;

    // The number of the request whose outcome counts (an older one's is dropped), and whether it still runs.
    private int _request;
    private bool _sending;

    // The dialog shown and what it says, while it is open.
    private IModalHandle? _dialog;
    private (string Title, string Message) _dialogText;

    public string keyError = "error";
    public bool activeInEditor = true;

    /// <summary>The dialog service; taken from the module's service resolver when the initializer starts, unless set.</summary>
    public IGeneralDialogService? DialogService
    {
        get => _dialogService;
        set => _dialogService = value;
    }

    public HandshakeLoopState State => _handshakeState;

    protected override IEnumerator ModuleInitializer() => Handshake();

    /// <summary>The handshake loop; ends once it is settled.</summary>
    public IEnumerator Handshake()
    {
        EngineLog.Log("Handshake Start ------------");
        _dialogService ??= _serviceResolver?.Get<IGeneralDialogService>();
        _handshakeState = HandshakeLoopState.TryHandshake;
        _sending = false;
        _connectionHandler = new ConnectionHandler();
        _connectionHandler.Init(null, this);
        StartStatus.Begin(StartStatus.ConnectingToServer);
        while (true)
        {
            switch (_handshakeState)
            {
                case HandshakeLoopState.CanContinue:
                    StartStatus.End(StartStatus.ConnectingToServer);
                    EngineLog.Log("Handshake end ------------");
                    yield break;
                case HandshakeLoopState.DisconnectedOnHold:
                    yield return new WaitSeconds(1f);
                    break;
                default:
                    if (!_sending)
                    {
                        _sending = true;
                        var request = ++_request;
                        StartRoutine(() => SendVersionRequest(request));
                    }

                    yield return new WaitUntil(() => _handshakeState != HandshakeLoopState.TryHandshake || !_sending);
                    break;
            }
        }
    }

    /// <summary>One version request of up to three attempts; its outcomes count while it is the latest request and
    /// the handshake is not settled.</summary>
    private IEnumerator SendVersionRequest(int request)
    {
        var told = false;
        bool Counts() => request == _request && _handshakeState != HandshakeLoopState.CanContinue;
        yield return _connectionHandler!.SendRequest(ConnectionHandler.RequestType.GetVersion, (result, response) =>
        {
            if (Counts())
            {
                _sending = false;
                HandleHandshakeResponse(result, response);
            }
        }, retrying: (result, response) =>
        {
            if (!told && Counts())
            {
                // The player hears of it now; the next attempts go on behind the dialog.
                told = true;
                EngineLog.Log("GameConnector - the first attempt failed (result=" + result + "); the dialog shows while the request is tried again");
                HandleErrorResponse(result, response);
            }
        });
    }

    public void HandleHandshakeResponse(ConnectionHandler.RequestResult result, string response)
    {
        EngineLog.Log("HandleHandshakeResponse (result=" + result + ")\nresponse=" + response);
        if (result == ConnectionHandler.RequestResult.Ok)
        {
            _handshakeState = HandshakeLoopState.CanContinue;
            CloseDialog();
            EngineLog.Log("HandleGetVersionResponse - no update required");
            return;
        }

        HandleErrorResponse(result, response);
    }

    public void HandleErrorResponse(ConnectionHandler.RequestResult result, string response)
    {
        EngineLog.Log("GameConnector.HandleErrorResponse (result=" + result + ")\nresponse: " + response);
        const string maintenanceTitle = "Server under maintenance";
        const string maintenanceMessage = "Server is under maintenance. Please try again in 1 hour.";
        switch (result)
        {
            // An answer that points elsewhere (a captive portal's login page, most often) or that is too large to
            // read is no answer of the game server's: the connection is at fault.
            case ConnectionHandler.RequestResult.NoInternet or ConnectionHandler.RequestResult.MovedPermanently
                or ConnectionHandler.RequestResult.AnswerTooLarge:
                ShowDialog(ConnectionErrorTitle, ConnectionErrorMessage);
                break;
            case ConnectionHandler.RequestResult.OkWithErrorInside:
                var error = ServerErrorData.FromResponse(response) ?? new ServerErrorData();
                EngineLog.Log("Handling server error message: " + error);
                if (error.code == 17)
                {
                    ShowDialog(error.title, "You must update your game - update initiated (url=" + error.message + ").");
                }
                else
                {
                    ShowDialog(maintenanceTitle, maintenanceMessage);
                }

                break;
            case ConnectionHandler.RequestResult.CantReachServer:
                ShowDialog(maintenanceTitle, maintenanceMessage);
                break;
            default:
                ShowDialog("", "");
                break;
        }
    }

    /// <summary>Holds the loop and shows the retry dialog; one that says the same is open already stays, one that
    /// says something else gives way to it.</summary>
    public void ShowDialog(string title, string message)
    {
        _handshakeState = HandshakeLoopState.DisconnectedOnHold;
        if (_dialog is not null && _dialogText == (title, message))
        {
            return;
        }

        CloseDialog();
        var data = new GeneralDialogData
        {
            title = title,
            message = message,
            hasCloseButton = false,
            buttons =
            [
                new DialogButtonData(RetryCaption, () =>
                {
                    // Whatever still goes on behind the dialog is dropped: three new attempts.
                    _dialog = null;
                    _sending = false;
                    _handshakeState = HandshakeLoopState.TryHandshake;
                }),
                new DialogButtonData(ContinueCaption, () =>
                {
                    _dialog = null;
                    _handshakeState = HandshakeLoopState.CanContinue;
                }),
            ],
        };
        if (_dialogService is null)
        {
            // Without a dialog nobody could choose: start-up goes on without the handshake.
            EngineLog.Warning("GameConnector: no dialog service - going on without the handshake");
            _handshakeState = HandshakeLoopState.CanContinue;
            return;
        }

        _dialog = _dialogService.Show(data, true, false, false);
        _dialogText = (title, message);
    }

    private void CloseDialog()
    {
        var open = _dialog;
        _dialog = null;
        open?.Close();
    }
}
