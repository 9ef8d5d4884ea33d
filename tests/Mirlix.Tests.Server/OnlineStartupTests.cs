/*
 * Runs the client's whole start-up against a game server that the constructor starts. The
 * constructor also registers a connection config pointing at that server; the test then loads the
 * first scene, steps the host until InitDone fires, and reads the server's request list and store
 * to see what arrived.
 */
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Server;
using Mirlix.Testing;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Server;

public class OnlineStartupTests : KernelFixture, IDisposable
{
    private readonly GameServer.GameServer _server;

    public OnlineStartupTests()
    {
        _server = GameServer.GameServer.StartAsync(Path.Combine(Host.RootFolder, "server.db")).GetAwaiter().GetResult();
        ServerFixture.WarmUp(_server);
        ShippedContent();
        // The base URL is known only once the server has started, so this has to follow
        // StartAsync.
        Resources.RegisterText("LocalFramework/Config/connection", "{\"server\":\"" + _server.BaseUrl + "\",\"syncLoopLength\":600}");
    }

    [Fact]
    public void The_game_started_against_a_server_shakes_hands_logs_in_and_uploads_its_states_before_playing_on()
    {
        var done = false;
        GameApplication.InitDone += () => done = true;

        EngineScenes.LoadNow(Mirlix.Content.GameContent.FirstScene);
        Assert.True(ServerFixture.StepUntil(Host, () => done), "the start-up did not end");

        Assert.True(Host.Log.Contains("Handshake end ------------"));
        Assert.Single(_server.RequestsTo("/version"));
        Assert.Single(_server.RequestsTo("/players/login"));
        Assert.Equal(ModelSyncService.SyncLoopState.Connected, Framework.GetInstance<ModelSyncService>().State);
        // The upload may still be under way when start-up ends, so the store is polled while the
        // host steps on.
        Assert.True(ServerFixture.StepUntil(Host, () => _server.Store.StateData(1, "settingsState") is not null));
        Assert.Empty(Host.Log.Errors);
    }

    public new void Dispose()
    {
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }
}
