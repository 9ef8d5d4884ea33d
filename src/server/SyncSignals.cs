using Norvane.Injection;

namespace Mirlix.Server;

/// <summary>The synchronisation flow (re)starts.</summary>
public class ModelSyncStartSignal : Signal
{
}

/// <summary>The first download is done, or the start-up wait ran out.</summary>
public class ModelSyncCompletedSignal : Signal
{
}

/// <summary>The synchronisation stopped talking to the server, with the reason.</summary>
public class ConnectionDisconnectedSignal : Signal<ModelSyncService.FlowDisconnectReason>
{
}

/// <summary>Carries a server answer text; kept for the log stream's tools.</summary>
public class ServerResponseSignal : Signal<string>
{
}

/// <summary>A player the server found for a social account: its server id and the network.</summary>
public sealed record NewSocialPlayerData(string playerId, SocialNetwork network);

/// <summary>Offers the player to switch to the server player of a social account; nothing sends it in this build.</summary>
public class ConnectionAllowUserToSwitchUserSignal : Signal<NewSocialPlayerData>
{
}

/// <summary>Offers the player to start a new game for a social account; nothing sends it in this build.</summary>
public class ConnectionAllowUserToStartNewGameSignal : Signal<NewSocialPlayerData>
{
}
