using System.Collections;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.UI;
using Mirlix.UI.Dialogs;
using Mirlix.UI.Lists;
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
/// screen, whose canvas lies under every other.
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

    private IGeneralDialogService? _dialogService;
    private HandshakeLoopState _handshakeState = HandshakeLoopState.TryHandshake;
    private ConnectionHandler? _connectionHandler;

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
                    yield return _connectionHandler.SendRequest(ConnectionHandler.RequestType.GetVersion, HandleHandshakeResponse);
                    break;
            }
        }
    }

    public void HandleHandshakeResponse(ConnectionHandler.RequestResult result, string response)
    {
        EngineLog.Log("HandleHandshakeResponse (result=" + result + ")\nresponse=" + response);
        if (result == ConnectionHandler.RequestResult.Ok)
        {
            _handshakeState = HandshakeLoopState.CanContinue;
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
            case ConnectionHandler.RequestResult.NoInternet:
                ShowDialog("Connection Error", "Unable to connect with server. Check you internet connection and try again");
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

    /// <summary>Holds the loop and shows the retry dialog.</summary>
    public void ShowDialog(string title, string message)
    {
        _handshakeState = HandshakeLoopState.DisconnectedOnHold;
        var data = new GeneralDialogData
        {
            title = title,
            message = message,
            hasCloseButton = false,
            buttons =
            [
                new DialogButtonData(RetryCaption, () => _handshakeState = HandshakeLoopState.TryHandshake),
                new DialogButtonData(ContinueCaption, () => _handshakeState = HandshakeLoopState.CanContinue),
            ],
        };
        if (_dialogService is null)
        {
            // Without a dialog nobody could choose: start-up goes on without the handshake.
            EngineLog.Warning("GameConnector: no dialog service - going on without the handshake");
            _handshakeState = HandshakeLoopState.CanContinue;
            return;
        }

        _dialogService.Show(data, true, false, false);
    }
}
