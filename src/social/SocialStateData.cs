using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Store;
using Mirlix.Foundation.Collections;
using Mirlix.Server;

namespace Mirlix.Social;

/// <summary>The state "socialState": the player's server id and name, one user id per social network, the e-mail
/// address and the profile picture.</summary>
public class SocialStateData : IStateData
{
    public const string StateName = "socialState";

    public string? playerId;
    public string? playerName;
    public string? facebookId;
    public string? facebookName;
    public string? gameCenterId;
    public string? googlePlayId;
    public string? email;
    public AssetData profileImage = new("", AssetType.String, "");
    public List<GenericPropertyData> properties = new();

    public string GetStateName() => StateName;

    /// <summary>The user id linked on the network; empty for a network this record keeps no id for.</summary>
    public string GetNetworkUserId(SocialNetwork network) => network switch
    {
        SocialNetwork.Facebook => facebookId ?? "",
        SocialNetwork.GameCenter => gameCenterId ?? "",
        SocialNetwork.PlayServices => googlePlayId ?? "",
        _ => "",
    };

    /// <summary>The network of a name, compared exactly; NoNetwork for any other text.</summary>
    public static SocialNetwork GetNetworkFromString(string? name) => name switch
    {
        "Facebook" => SocialNetwork.Facebook,
        "GameCenter" => SocialNetwork.GameCenter,
        "PlayServices" => SocialNetwork.PlayServices,
        _ => SocialNetwork.NoNetwork,
    };

    public string ToLogString() => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        "SocialStateData: PlayerID: {0}, PlayerName: {1}, FacebookId: {2}, FacebookName: {3}, GameCenterId: {4}, GooglePlayeId:{5}, Properties: {6}",
        playerId, playerName, facebookId, facebookName, gameCenterId, googlePlayId, properties.ArrayString());

    IStateData IStateData.Clone() => Clone();

    public SocialStateData Clone()
    {
        var copy = (SocialStateData)MemberwiseClone();
        copy.profileImage = profileImage?.Clone() ?? new AssetData("", AssetType.String, "");
        copy.properties = RecordLists.Copy(properties);
        return copy;
    }

    public override string ToString() => ToLogString();
}

/// <summary>One account of a player on one social network.</summary>
public class SocialNetworkData
{
    public SocialNetwork type;
    public string? id;

    public SocialNetworkData Clone() => new() { type = type, id = id };

    public override string ToString() => "[SocialNetworkData: type=" + type + ", id=" + id + "]";
}
