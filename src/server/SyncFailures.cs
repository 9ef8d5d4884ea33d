using Norvane.Engine;

namespace Mirlix.Server;

/// <summary>Why the synchronisation stops talking to the server after a failed request: the reason the flow is
/// put on hold with.</summary>
internal static class SyncFailures
{
    /// <summary>The reason for a request that failed with <paramref name="result"/>; any result without a reason of
    /// its own keeps <paramref name="current"/>.</summary>
    public static ModelSyncService.FlowDisconnectReason ReasonFor(ConnectionHandler.RequestResult result, ModelSyncService.FlowDisconnectReason current) =>
        result switch
        {
            ConnectionHandler.RequestResult.NoInternet => ModelSyncService.FlowDisconnectReason.NoInternet,
            ConnectionHandler.RequestResult.CantReachServer => ModelSyncService.FlowDisconnectReason.CantReachServer,
            ConnectionHandler.RequestResult.UnAuthorized => ModelSyncService.FlowDisconnectReason.ExpiredToken,
            ConnectionHandler.RequestResult.InternalServerError => ModelSyncService.FlowDisconnectReason.ServerInternalError,
            _ => current,
        };

    /// <summary>The reason for an answer that carries the error object <paramref name="error"/> (logged, unless
    /// <paramref name="quiet"/>: the failure goes on from the one before); none when the server does not know the
    /// player, who then starts a new game with a new login.</summary>
    public static ModelSyncService.FlowDisconnectReason? ReasonFor(ServerErrorData? error, ModelSyncService.FlowDisconnectReason current,
        bool quiet = false)
    {
        if (error is null)
        {
            if (!quiet)
            {
                EngineLog.Warning(ModelSyncService.Tag + " the answer's error object could not be read");
            }

            return current;
        }

        if (!quiet)
        {
            EngineLog.Log("Handling server error message: " + error);
        }

        return error.code switch
        {
            17 => ModelSyncService.FlowDisconnectReason.ClientUpdateStarted,
            401 => ModelSyncService.FlowDisconnectReason.ExpiredToken,
            500 when error.message == "User not foundPlayer not found" => null,
            _ => current,
        };
    }
}
