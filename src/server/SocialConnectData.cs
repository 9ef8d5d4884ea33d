namespace Mirlix.Server;

/// <summary>The social networks a player can link; written by name into logs and requests.</summary>
public enum SocialNetwork
{
    NoNetwork = 0,
    Facebook = 1,
    GameCenter = 2,
    PlayServices = 3,
}

/// <summary>What the connect-to-network request sends about the player's social account.</summary>
public class SocialConnectData
{
    public SocialNetwork network;
    public string userId = "";
    public string userToken = "";
    public string userName = "";
    public string email = "";
    public string photoUrl = "";
    public bool firstTimeConnect;

    /// <summary>The player started this login; a verification signal follows a connect that needed no request.</summary>
    public bool initiatedByUser;
}
