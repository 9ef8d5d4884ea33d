namespace Mirlix.Server;

/// <summary>
/// The addresses this build knows without configuration. None is built in: a game server, a storage server and a
/// ping endpoint are named by the "connection" configuration (or the command line); without one the game plays
/// offline.
/// </summary>
public static class ServerSettings
{
    static ServerSettings() => Norvane.Engine.EngineStatics.Register(() =>
    {
        DefaultServerUrl = "";
        StorageServer = "";
        DefaultNetworkCheckUrl = "";
    });

    /// <summary>The game server base URL used when the configuration names none; empty means no server.</summary>
    public static string DefaultServerUrl { get; set; } = "";

    /// <summary>The base URL of the remote storage server of images.</summary>
    public static string StorageServer { get; set; } = "";

    /// <summary>The default reachability probe (the publisher's ping endpoint, path "Norvane-Test"); empty when no
    /// server is known, in which case the probe uses the game server's own ping path.</summary>
    public static string DefaultNetworkCheckUrl { get; set; } = "";

    /// <summary>The path of the ping endpoint on a game server.</summary>
    public const string PingPath = "Norvane-Test";
}
