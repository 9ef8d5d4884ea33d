using System.Globalization;
using Mirlix.Data;
using Mirlix.Data.Configs;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Server;
using Mirlix.Social.Network;
using Mirlix.Social.Teams;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Social.Requests;

/// <summary>
/// The requests between players ("request_state"). A request is made by its sender, marked for upload and reaches
/// its receiver with the receiver's next download; <see cref="RequestReceivedSignal"/> tells of new ones.
/// </summary>
/// <remarks>
/// Requests get ids on the 24-hour clock with a suffix that no other row holds, and expire only when
/// "RequestExpirationTime" names a number of hours.
/// </remarks>
public class RequestStateModel : SharedStateModel<RequestStateData>
{
    public const string AskForHelpMessage = "AskForHelpMessage";
    public const string SendGiftMessage = "SendGiftMessage";
    public const string InviteMessage = "InviteMessage";
    public const string SendGiftTitle = "SendGiftTitle";
    public const string InviteTitle = "InviteTitle";
    public const string AskForHelpTitle = "AskForHelpTitle";
    public const string ExpirationParameter = "RequestExpirationTime";

    [Inject]
    public ServerTime serverTime = null!;

    [Inject]
    public RequestReceivedSignal requestReceivedSignal = null!;

    [Inject]
    public ISocialNetworkService socialNetworkService = null!;

    [Inject]
    public RelationshipStateModel relationshipStateModel = null!;

    [Inject]
    public GeneralParameterConfigModel generalParameterConfigModel = null!;

    [Inject]
    public PlayerInfoService playerInfoService = null!;

    private readonly Random _random = new();

    private string PlayerId => playerInfoService.PlayerId;

    private RequestStateData? Row(string id) => _sharedStateItems.FirstOrDefault(r => r.id == id);

    /// <summary>The requests sent to this player and not yet marked received.</summary>
    public virtual int NewRequestsCount() => _sharedStateItems.Count(r => r.status == RequestStatus.Sent && r.receiver == PlayerId);

    public bool HasNewRequests() => NewRequestsCount() > 0;

    public bool RequestExists(string id, RequestStateData? row)
    {
        if (row is not null)
        {
            return true;
        }

        EngineLog.Error("RequestStateModel: RequestStateData for ID: " + id + " is does not exist!");
        return false;
    }

    /// <summary>Copies of every request row in table order.</summary>
    public List<RequestStateData> GetAllRequests() => _sharedStateItems.Select(r => r.Clone()).ToList();

    public RequestStateData? GetAppRequestData(string id) => Row(id)?.Clone();

    public string? GetSender(string id) => Row(id)?.sender;

    public string? GetReceiver(string id) => Row(id)?.receiver;

    public string? GetCreateDate(string id) => Row(id)?.createDate;

    public string? GetType(string id) => Row(id)?.type.ToString();

    public RequestStatus GetStatus(string id)
    {
        var row = Row(id);
        return RequestExists(id, row) ? row!.status : RequestStatus.Expired;
    }

    public RequestType GetRequestType(string senderId) => _sharedStateItems.FirstOrDefault(r => r.sender == senderId)?.type ?? RequestType.failed;

    /// <summary>Creates and saves one request per receiver, then sends the app request to their network ids.</summary>
    public bool CreateAppRequest(List<string> receiverIds, RequestType type)
    {
        var own = PlayerId;
        var recipients = new List<string>();
        var taken = new HashSet<string>(_sharedStateItems.Select(r => r.GetId()));
        foreach (var receiver in receiverIds)
        {
            var row = new RequestStateData
            {
                id = NewRequestId(type, taken),
                sender = own,
                receiver = receiver,
                requestNetworkId = socialNetworkService.UserId,
                type = type,
                status = RequestStatus.Sent,
                createDate = serverTime.GetAsServerString(),
            };
            taken.Add(row.id);
            recipients.Add(relationshipStateModel.GetFriendFBNetworkId(receiver));
            EngineLog.Log("RequestStateModel - AppReques of type " + type + " is sent from: " + own + " to: " + receiver);
            Save(row);
        }

        EngineLog.Log(recipients.Count.ToString(CultureInfo.InvariantCulture));
        SendFBNotification(type, recipients);
        return true;
    }

    // The id is the local time on the 24-hour clock, the type and a random suffix; a suffix already taken (two
    // requests of one type in one second) is drawn again, and past the suffixes of the range a counter goes on, so a
    // new request never replaces another.
    private string NewRequestId(RequestType type, HashSet<string> taken)
    {
        var stamp = DateTime.Now;
        for (var attempt = 0; attempt < 64; attempt++)
        {
            var id = string.Format(CultureInfo.InvariantCulture, "{0:yyyyMMdd_HHmmss}_{1}_{2}", stamp, type, _random.Next(100, 999));
            if (!taken.Contains(id))
            {
                return id;
            }
        }

        for (var suffix = 999; ; suffix++)
        {
            var id = string.Format(CultureInfo.InvariantCulture, "{0:yyyyMMdd_HHmmss}_{1}_{2}", stamp, type, suffix);
            if (!taken.Contains(id))
            {
                return id;
            }
        }
    }

    /// <summary>The app request through the social network, with the type's title and message.</summary>
    public void SendFBNotification(RequestType type, List<string> recipients)
    {
        var (title, message) = type switch
        {
            RequestType.invite => (Text(InviteTitle, "Invite friends"), Text(InviteMessage, "Invite friends to play together!")),
            RequestType.gift => (Text(SendGiftTitle, "Send gift"), Text(SendGiftMessage, "Send gift to friends!")),
            RequestType.askFor => (Text(AskForHelpTitle, "Ask friends"), Text(AskForHelpMessage, "Ask your friends for lives!")),
            _ => ("", ""),
        };
        socialNetworkService.FacebookNotificationRequest(message, title, null, recipients);
    }

    private string Text(string id, string fallback) => generalParameterConfigModel.GetString(id, fallback);

    public bool UpdateAppRequestStatus(string id, RequestStatus status)
    {
        var row = Row(id);
        if (!RequestExists(id, row))
        {
            return false;
        }

        var copy = row!.Clone();
        copy.status = status;
        EngineLog.Log("RequestStateModel - AppRequest status update sent to: " + id + ". New status: " + status);
        return Save(copy);
    }

    /// <summary>Whether the row's status equals the given one; a missing row answers true after its error line.</summary>
    public bool CheckRequestStatus(string id, RequestStatus status)
    {
        var row = Row(id);
        return !RequestExists(id, row) || row!.status == status;
    }

    public bool IsPlayerID(string id)
    {
        var own = PlayerId;
        EngineLog.Log("RequestStateModel - Comparing friendID: " + id + " to playerID: " + own + "! ");
        return id == own;
    }

    public bool MarkReceivedRequest(string id) => UpdateAppRequestStatus(id, RequestStatus.Received);

    public bool ClaimReceivedRequest(string id) => UpdateAppRequestStatus(id, RequestStatus.Claimed);

    /// <summary>Marks the request Expired when it is older than "RequestExpirationTime" hours; a missing or 0
    /// parameter means requests never expire.</summary>
    public bool HasRequestExpired(string id)
    {
        var row = Row(id);
        if (!RequestExists(id, row))
        {
            return false;
        }

        var hours = generalParameterConfigModel.GetInt(ExpirationParameter, 0);
        if (hours <= 0)
        {
            return false;
        }

        if (!DateTime.TryParse(row!.createDate, CultureInfo.InvariantCulture, DateTimeStyles.None, out var created))
        {
            EngineLog.Warning("RequestStateModel: the creation date of request " + id + " does not parse: " + row.createDate);
            return false;
        }

        if ((serverTime.GetLocalTime() - ServerTime.TruncateMillisecs(created)).TotalHours <= hours)
        {
            return false;
        }

        UpdateAppRequestStatus(id, RequestStatus.Expired);
        return true;
    }

    public override bool ValidateAfterSync()
    {
        EngineLog.Log("RequestStateModel: Dispatched RequestReceivedSignal");
        var own = PlayerId;
        var arrived = _sharedStateItems.Where(r => r.receiver == own && r.status == RequestStatus.Sent).Select(r => r.Clone()).ToList();
        if (arrived.Count > 0)
        {
            requestReceivedSignal.Dispatch(arrived);
        }

        return true;
    }
}
