using Mirlix.Kernel;
using Norvane.Injection;

namespace Mirlix.Social;

// The social services the kernel binds. Until a social provider is bound by the runtime bindings, each interface
// is answered by its Null provider, which has no service behind it.

/// <summary>The social service (friends, requests, scores).</summary>
public interface ISocialService
{
}

/// <summary>The social network connection.</summary>
public interface ISocialNetworkService
{
    void Init();
}

/// <summary>Realtime multiplayer, a kernel service no provider serves in this game.</summary>
public interface IRealtimeMultiplayerService : IService
{
}

public class NullSocialProvider : NullService, ISocialService
{
}

/// <summary>Answers at once: the social network is dormant in this game.</summary>
public class NullSocialNetworkProvider : ISocialNetworkService
{
    public void Init()
    {
    }
}

/// <summary>Sent after a server synchronisation has reloaded the progress record.</summary>
public class SocialProgressUpdatedSignal : Signal
{
}
