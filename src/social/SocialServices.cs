using Mirlix.Kernel;
using Norvane.Injection;

namespace Mirlix.Social;

/// <summary>Realtime multiplayer, a kernel service no provider serves in this game.</summary>
public interface IRealtimeMultiplayerService : IService
{
}
