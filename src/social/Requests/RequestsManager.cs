using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Server;
using Mirlix.Social.Realtime;
using Mirlix.Social.Teams;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Social.Requests;

/// <summary>The sending side of the requests: a friend that has an open request of the same kind from this player
/// is skipped, the others get one.</summary>
public class RequestsManager
{
    [Inject]
    public RequestStateModel requestStateModel = null!;

    [Inject]
    public IGameDB _gameDB = null!;

    [Inject]
    public PlayerInfoService playerInfoService = null!;

    [Inject]
    public RelationshipStateModel relationshipStateModel = null!;

    private List<RequestStateData> _requests = new();

    /// <summary>Whether this player has a request of the type to the friend that is Sent or Received, read from the
    /// database afresh.</summary>
    public bool HasOpenRequest(string friendId, RequestType type)
    {
        _requests = _gameDB.LoadSharedState<RequestStateData>();
        return IsOpen(friendId, type, playerInfoService.PlayerId);
    }

    private bool IsOpen(string friendId, RequestType type, string own) =>
        _requests.Any(r => r.sender == own && r.type == type && r.receiver == friendId && r.status is RequestStatus.Sent or RequestStatus.Received);

    /// <summary>Sends a request of the type to every friend without an open one; answers how many were sent.</summary>
    public int SendRequest(List<string> friendIds, RequestType type)
    {
        _requests = _gameDB.LoadSharedState<RequestStateData>();
        var own = playerInfoService.PlayerId;
        var collected = friendIds.Where(friend => !IsOpen(friend, type, own)).ToList();
        if (collected.Count > 0)
        {
            requestStateModel.CreateAppRequest(collected, type);
        }

        return collected.Count;
    }

    public int SendAllFriendsRequest(RequestType type) =>
        SendRequest(relationshipStateModel.GetFriends().Select(f => f.GetId()).ToList(), type);

    public bool UpdateRequestStatus(string id, RequestStatus status) => requestStateModel.UpdateAppRequestStatus(id, status);

    public bool CheckStatus(string id, RequestStatus status) => requestStateModel.CheckRequestStatus(id, status);

    public bool IsPlayerID(string friendId)
    {
        var own = requestStateModel.IsPlayerID(friendId);
        EngineLog.Log(own ? "RequestManagerServiceView: This is player id." : "RequestManagerServiceView: This is NOT player id.");
        return own;
    }

    /// <summary>The senders of the received pleas for help, in table order.</summary>
    public List<string> RequestsReceivedMessages() => Senders(RequestType.askFor);

    /// <summary>The senders of the received gifts, in table order.</summary>
    public List<string> RequestClaimMessages() => Senders(RequestType.gift);

    private List<string> Senders(RequestType type) =>
        requestStateModel.GetAllRequests().Where(r => r.status == RequestStatus.Received && r.type == type).Select(r => r.sender ?? "").ToList();
}

/// <summary>New requests arrived; logs only.</summary>
public class OnRequestReceivedCommand : GameCommand
{
    [Inject]
    public RequestStateModel requestStateModel = null!;

    public override void Execute() => logger.Log(Tag, "Execute");
}
