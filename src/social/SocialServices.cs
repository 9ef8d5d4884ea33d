using Mirlix.Kernel;
using Norvane.Injection;

namespace Mirlix.Social;

// The social services the kernel binds. Until a social provider is bound by the runtime bindings, each interface
// is answered by its Null provider, which has no service behind it.

/// <summary>The social service (friends, requests, scores).</summary>
public interface ISocialService
{
    /// <summary>Resets every achievement of the platform's game services.</summary>
    void ResetAllAchievements();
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
    public void ResetAllAchievements() => Norvane.Engine.EngineLog.Log("NullSocialProvider.ResetAllAchievements");
}

/// <summary>Answers at once: the social network is dormant in this game.</summary>
public class NullSocialNetworkProvider : ISocialNetworkService
{
    /// <summary>Does nothing on purpose: the network stays dormant.</summary>
    public void Init()
    {
    }
}

/// <summary>A friend request between two players.</summary>
public sealed record FriendRequestData(string sender, string receiver, int status);

/// <summary>Newly received friend requests.</summary>
public class RequestReceivedSignal : Signal<List<FriendRequestData>>
{
}

/// <summary>The stored friend requests. No request table is kept in this build, so nothing is waiting.</summary>
public class RequestStateModel
{
    /// <summary>The requests sent to this player and not yet answered.</summary>
    public virtual int NewRequestsCount() => 0;
}
