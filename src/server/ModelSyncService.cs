using Norvane.Injection;

namespace Mirlix.Server;

/// <summary>The synchronisation service as its clients see it.</summary>
public interface ISyncService
{
    /// <summary>Starts a server-time request; the answer is given to the server clock.</summary>
    void GetServerTime();
}

/// <summary>
/// Keeps the local tables in step with the game server. No server connection is set up in this build, so the first
/// connection reports at once and no request is made.
/// </summary>
public class ModelSyncService : ISyncService
{
    /// <summary>Starts the first connection and synchronisation; the promise is resolved once, when it has
    /// connected, when its start-up wait has run out, or at once when synchronisation is not set up.</summary>
    public virtual IPromise TryConnectToServer() => Promise.Resolved();

    /// <summary>Does nothing here: without a server connection there is no server time to ask for.</summary>
    public virtual void GetServerTime()
    {
    }
}
