using Mirlix.Kernel;
using Mirlix.Kernel.Services;
using Norvane.Injection;

namespace Mirlix.Social.Realtime;

/// <summary>Realtime multiplayer matches, a kernel service; its only provider does nothing.</summary>
public interface IRealtimeMultiplayerService : IService
{
    void Init();

    void ShowMatchmakerWithMinMaxPlayers(int minPlayers, int maxPlayers);

    void StartQuickMatch(int minPlayers, int maxPlayers);

    string SendRawMessageToAllPeers(byte[] bytes, bool reliably);

    void DisconnectFromMatch();

    bool IsMaster();
}

/// <summary>The realtime service of this build: no matches, this device always leads.</summary>
public class NullRealtimeService : MonoService, IRealtimeMultiplayerService
{
    public void Init()
    {
    }

    public void ShowMatchmakerWithMinMaxPlayers(int minPlayers, int maxPlayers)
    {
    }

    public void StartQuickMatch(int minPlayers, int maxPlayers)
    {
    }

    public string SendRawMessageToAllPeers(byte[] bytes, bool reliably) => "";

    public void DisconnectFromMatch()
    {
    }

    public bool IsMaster() => true;
}

/// <summary>Asks for a multiplayer match; no context binds it and nothing listens in this build.</summary>
public class RequestMultiplayerMatchSignal : Signal
{
}

/// <summary>Asks for a quick multiplayer match.</summary>
public class RequestMultiplayerQuickMatchSignal : Signal
{
}

/// <summary>Asks for an invitation to a multiplayer match.</summary>
public class RequestMultiplayerInviteSignal : Signal
{
}

/// <summary>Asks for the waiting room of invitations.</summary>
public class RequestMultiplayerWaitingRoomSignal : Signal
{
}

/// <summary>Asks for a match to start; nothing sends it.</summary>
public class RequestMatchStartSignal : Signal
{
}
