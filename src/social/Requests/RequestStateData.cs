using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Social.Teams;

namespace Mirlix.Social.Requests;

/// <summary>The kinds of request between players.</summary>
public enum RequestType
{
    invite = 0,
    gift = 1,
    askFor = 2,
    failed = 3,
}

/// <summary>Where a request stands.</summary>
public enum RequestStatus
{
    Sent = 0,
    Received = 1,
    Claimed = 2,
    Expired = 3,
}

/// <summary>One request: a row of "request_state", created by the sender and exchanged by the synchronisation.</summary>
public class RequestStateData : ISharedData
{
    public const string TABLE_NAME = "request_state";

    public string? id;
    public string? sender;
    public string? receiver;
    public string? requestNetworkId;
    public RequestType type;
    public RequestStatus status;
    public GenericPropertyData[]? data;

    /// <summary>The sender's server-corrected time at creation, as a server time text.</summary>
    public string? createDate;

    public string GetTableName() => TABLE_NAME;

    public string GetId() => id ?? "";

    public string ToLogString() =>
        "[RequestStateData: id=" + id + ", sender=" + sender + ", receiver=" + receiver + ", requestNetworkId=" + requestNetworkId +
        ", type=" + type + ", status=" + status + ", data=" + (data is null ? "null" : data.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)) +
        ", createDate=" + createDate + "]";

    ISharedData ISharedData.Clone() => Clone();

    public RequestStateData Clone()
    {
        var copy = (RequestStateData)MemberwiseClone();
        copy.data = data?.Select(p => p.Clone()).ToArray();
        return copy;
    }
}

/// <summary>New requests addressed to this player arrived with a synchronisation.</summary>
public class RequestReceivedSignal : Norvane.Injection.Signal<List<RequestStateData>>
{
}
