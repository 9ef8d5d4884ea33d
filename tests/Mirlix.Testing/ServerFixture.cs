using System.Collections;
using System.Text.Json.Nodes;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.GameServer;
using Mirlix.Server;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Mirlix.Testing;

/// <summary>
/// A fresh engine with the game server running in-process on a free loopback port over its own SQLite file, the
/// "connection" configuration pointing at it, and an installed local store. Frames are stepped while the server
/// answers on its own threads.
/// </summary>
public abstract class ServerFixture : TaskFixture, IDisposable
{
    protected readonly GameServer.GameServer Server;
    private GameDB? _db;
    private bool _stopped;

    protected ServerFixture()
    {
        Server = GameServer.GameServer.StartAsync(Path.Combine(Host.RootFolder, "server", "game-server.db")).GetAwaiter().GetResult();
        WarmUp(Server);
    }

    /// <summary>One answered request before the test, so that a cold server's first answer does not run into the
    /// requests' time-out on the fast test clock; the warm-up leaves no recorded request.</summary>
    public static void WarmUp(GameServer.GameServer server)
    {
        using var client = new System.Net.Http.HttpClient();
        client.GetStringAsync(server.BaseUrl + "version").GetAwaiter().GetResult();
        server.ClearRequests();
    }

    /// <summary>Registers the "connection" configuration: the server's URL unless another is given, plus extras.</summary>
    protected void Connection(string? server = null, Action<JsonObject>? more = null)
    {
        var config = new JsonObject { ["server"] = server ?? Server.BaseUrl };
        more?.Invoke(config);
        Resources.RegisterText("LocalFramework/Config/connection", config.ToJsonString());
    }

    /// <summary>The local store, installed from the shipped database on first use.</summary>
    protected GameDB Db => _db ??= DbFixtures.InstalledStore();

    /// <summary>A handler set up over the local store.</summary>
    protected ConnectionHandler Handler(bool withDb = true)
    {
        var handler = new ConnectionHandler();
        handler.Init(withDb ? Db : null, Factory);
        return handler;
    }

    /// <summary>Sends one request and steps frames until its callback ran; answers the result and text.</summary>
    protected (ConnectionHandler.RequestResult Result, string Text) Send(ConnectionHandler handler, ConnectionHandler.RequestType type,
        string data = "", SocialConnectData? social = null, string table = "x", float delta = TestHost.DefaultFrame)
    {
        (ConnectionHandler.RequestResult, string)? answer = null;
        var calls = 0;
        Factory.StartRoutine(() => handler.SendRequest(type, (r, t) =>
        {
            calls++;
            answer = (r, t);
        }, data, social, table));
        Assert.True(StepUntil(() => answer is not null, delta: delta), "the request never called back");
        Assert.Equal(1, calls);
        return answer!.Value;
    }

    /// <summary>Steps frames of <paramref name="delta"/> seconds, each once the requests in flight had their chance to
    /// answer, until the condition holds; false after about <paramref name="wallSeconds"/> seconds.</summary>
    protected bool StepUntil(Func<bool> condition, float delta = TestHost.DefaultFrame, double wallSeconds = 15) =>
        StepUntil(Host, condition, delta, wallSeconds);

    /// <summary><see cref="StepUntil(Func{bool}, float, double)"/> on any host.</summary>
    public static bool StepUntil(TestHost host, Func<bool> condition, float delta = TestHost.DefaultFrame, double wallSeconds = 15)
    {
        var giveUp = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!condition() && DateTime.UtcNow < giveUp)
        {
            host.StepWithWire(delta);
        }

        return condition();
    }

    /// <summary>A loopback port nothing listens on.</summary>
    protected static string DeadUrl() => "http://127.0.0.1:" + LoopbackServer.FreePort() + "/";

    protected IEnumerable<string> LogTexts => Host.Log.Entries.Select(e => e.Message);

    protected static long StateSync(string id) => DbFixtures.StateSync(DbFixtures.LocalPath, id) ?? -1;

    /// <summary>Stops the server: from now on its port refuses connections.</summary>
    protected void StopServer()
    {
        if (!_stopped)
        {
            _stopped = true;
            Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    public new void Dispose()
    {
        StopServer();
        base.Dispose();
    }
}
