/*
 * Sends the event service's requests to a game server running on this machine and checks the
 * stored rows, the leaderboards, the views and the debug suite. The constructor builds the world,
 * starts the server and gives the connection handler its address and a player. Requests settle
 * only while the host steps frames, so tests go through Await, StepUntil or RunAndWait instead of
 * blocking. Assertions look at both ends: the client's models and the requests the server
 * received.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Economy;
using Mirlix.Foundation.Preferences;
using Mirlix.GameServer;
using Mirlix.Server;
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Debug;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Norvane.Injection;
using Xunit;
using static Mirlix.Testing.ModelWorld;

namespace Mirlix.Tests.Economy;

/// <summary>Registration, leaderboards and the events suite against the local game server.</summary>
public sealed class EventServerTests : IDisposable
{
    private readonly EconomyWorld _world;
    private readonly GameServer.GameServer _server;
    /// <summary>
    /// The id the server's store gave the player; request paths and rows written straight to the
    /// store use it.
    /// </summary>
    private readonly long _player;

    /// <summary>
    /// The order matters: the world comes first because the server's database lies in its folder,
    /// and the server must run before its address can be registered. The player's id and token are
    /// stored before the connection handler is initialised.
    /// </summary>
    public EventServerTests()
    {
        _world = new EconomyWorld(s => s.Rows["event_config"] = Rows("event_config",
            new EventConfigData { id = "gala", startTime = EconomyWorld.Start.AddHours(-1), endTime = EconomyWorld.Start.AddDays(2) }));
        _server = GameServer.GameServer.StartAsync(Path.Combine(_world.Host.RootFolder, "server", "game-server.db")).GetAwaiter().GetResult();
        ServerFixture.WarmUp(_server);
        Resources.RegisterText("LocalFramework/Config/connection", new JsonObject { ["server"] = _server.BaseUrl }.ToJsonString());
        var (id, token) = _server.Store.CreatePlayer();
        _player = id;
        NVPreferences.SetValue(ConnectionHandler.PlayerIdPreference, id.ToString(CultureInfo.InvariantCulture));
        _world.Db.SaveSyncInfo("token", token);
        var factory = new SceneObject("requests").AddComponent<Mirlix.Foundation.Tasks.TaskFactory>();
        Service = _world.Get<EventSystemService>();
        // The handler is reached through the service because ConnectionHandler is not bound as a
        // singleton, so one fetched from the binder need not be the one the service uses.
        Service.connectionHandler.Init(_world.Db, factory);
        // A failed request has to settle within the 15 seconds that StepUntil allows, so the wait
        // after a failure is kept very short.
        Service.connectionHandler.RequestFailWaitTime = 0.01f;
        // The probe does not report a connection at once. Tests that need to be online step frames
        // until HasInternetConnection is true.
        _world.Network.Init();
        _world.Network.Init(factory);
    }

    private EventSystemService Service { get; }

    /// <summary>
    /// The server stops first because its database file lies in the folder of the world's host.
    /// Dispose can't be async, so it blocks until the server is down.
    /// </summary>
    public void Dispose()
    {
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _world.Dispose();
    }

    /// <summary>
    /// Waits for a promise by stepping frames until either callback has run. On failure the
    /// returned value is only the type's default, so callers check the failure before using it. A
    /// promise that never settles fails the test.
    /// </summary>
    private T Await<T>(IPromise<T> promise, out Exception? failure)
    {
        T? value = default;
        Exception? error = null;
        var settled = false;
        promise.Then(v =>
        {
            value = v;
            settled = true;
        }).Fail(e =>
        {
            error = e;
            settled = true;
        });
        Assert.True(StepUntil(() => settled), "the request never settled");
        failure = error;
        return value!;
    }

    /// <summary>
    /// The limit is real time and not a number of frames, because the server answers in real time;
    /// the short sleep gives it a chance to run between frames. The condition is tested once more
    /// at the end, so one met by the last step still counts.
    /// </summary>
    private bool StepUntil(Func<bool> condition, double wallSeconds = 15)
    {
        var giveUp = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!condition() && DateTime.UtcNow < giveUp)
        {
            System.Threading.Thread.Sleep(1);
            _world.Host.Step(1, TestHost.DefaultFrame);
        }

        return condition();
    }

    /// <summary>
    /// The name is set first because the registration request carries it. The assertion stops a
    /// test early when its set-up has failed.
    /// </summary>
    private EventStateData Register(string name)
    {
        _world.Get<IPlayerNameService>().SetPlayerName(name);
        var row = Await(Service.RegisterToEvent("gala"), out var failure);
        Assert.Null(failure);
        return row;
    }

    [Fact]
    public void Registering_stores_the_servers_row_and_a_second_registration_replaces_it()
    {
        var first = Register("Ann Lee");
        var second = Register("Ann");

        Assert.Equal(("gala", 1, "Ann"), (second.id, second.bucket, second.playerName));
        // The first row still holds its old name, so the second registration brought a new row and
        // did not change the one already handed out.
        Assert.Equal("Ann Lee", first.playerName);
        Assert.Single(_world.Get<EventStateModel>().GetAllSharedState());
        // Last picks the second request. The name check alone would match the first one too, since
        // "Ann Lee" begins with the same text.
        var sent = _server.RequestsTo("/events/gala/players/" + _player).Last();
        Assert.Equal("POST", sent.Method);
        Assert.Contains("playerName=Ann", sent.PathAndQuery, StringComparison.Ordinal);
        Assert.Equal("gala", Service.GetCurrentEvents().Single().id);
    }

    [Fact]
    public void The_leaderboards_give_the_players_rank_and_its_neighbours()
    {
        EventRoutes.AddEntrant(_server, "gala", 9001, "Top", 500);
        EventRoutes.AddEntrant(_server, "gala", 9002, "Low", 5);
        // Without a row of their own the player gets rank -1 and an empty board, although the
        // event already has two entrants.
        var unregistered = Await(Service.GetTopLeaderboard("gala"), out _);
        Assert.Equal(-1, unregistered.rank);
        Assert.Empty(unregistered.leaderboardData);

        Register("Ann");
        Service.UpdateEventScore("gala", 120);
        // The new score is in the client's row, so the test copies that row into the server's
        // store. The server can then rank 120 between 500 and 5, which gives rank 2.
        _server.Store.SaveShared(_player, EventRoutes.EventTable, "gala", RecordJson.ToJson(_world.Get<EventStateModel>().GetEvent("gala")!));
        var top = Await(Service.GetTopLeaderboard("gala"), out _);
        var around = Await(Service.GetRankAndNeighbours("gala"), out _);

        Assert.Equal(2, top.rank);
        Assert.Equal(["Top", "Ann", "Low"], top.leaderboardData.Select(r => r.playerName));
        Assert.Equal(2, around.rank);
        Assert.Equal([500, 120, 5], around.leaderboardData.Select(r => r.score));
        // The bucket in the path and the score in the query both come from the player's stored
        // row.
        Assert.Single(_server.RequestsTo("/events/gala/bucket/1/leaderboard/neighbors"), r => r.PathAndQuery.EndsWith("?score=120", StringComparison.Ordinal));
    }

    [Fact]
    public void A_player_without_a_row_asks_bucket_zero_and_failed_requests_reject_through_the_error_handling()
    {
        // Every request from here on is answered with status 400. The three calls must each reject
        // and each reach the error handler once, which gives the count of 3.
        _server.Switches.Always(ServerFault.Status(400));

        Await(Service.GetTopLeaderboard("gala"), out var topFailure);
        Await(Service.GetRankAndNeighbours("gala"), out var rankFailure);
        Await(Service.RegisterToEvent("gala"), out var registerFailure);

        Assert.NotNull(topFailure);
        Assert.NotNull(rankFailure);
        Assert.NotNull(registerFailure);
        Assert.Equal(3, _world.Errors.Seen.Count);
        Assert.All(_world.Errors.Seen, e => Assert.Equal(ConnectionHandler.RequestResult.BadRequest, e.Result));
        // With no stored row the request falls back to bucket 0 and score 0.
        Assert.Single(_server.RequestsTo("/events/gala/bucket/0/leaderboard/neighbors"), r => r.PathAndQuery.EndsWith("?score=0", StringComparison.Ordinal));
        Assert.Empty(_world.Get<EventStateModel>().GetAllSharedState());
    }

    [Theory]
    [InlineData("", true, false)]
    [InlineData(" ", true, false)]
    [InlineData(null, true, false)]
    [InlineData("Ann", false, false)]
    [InlineData("Ann", true, true)]
    public void The_name_entry_registers_only_a_real_name_while_online(string? name, bool online, bool registered)
    {
        // An attribute can't hold a computed string, so null stands for a name of exactly
        // MaxNameLength letters. That row expects no registration, so a name must be shorter than
        // the limit.
        name ??= new string('a', EventPlayerNameView.MaxNameLength);
        Assert.True(StepUntil(_world.Network.HasInternetConnection), "the probe never reached the server");
        var view = new SceneObject("name entry").AddComponent<EventPlayerNameView>();
        view.eventSystemService = Service;
        view.playerNameService = _world.Get<IPlayerNameService>();
        // A new NetworkCheck has never been started and so counts as offline, even though the
        // world's own probe is connected.
        view.networkCheck = online ? _world.Network : new NetworkCheck();
        view.availableEvent = Service.GetAvailableEvents().Single();

        view.Submit(name);
        // When a registration is expected, the wait ends as soon as the row appears. Otherwise
        // half a second is given for a wrong one to show up, and the result is judged by the
        // assertions below.
        StepUntil(() => _world.Get<EventStateModel>().GetEvent("gala") is not null, registered ? 15 : 0.5);

        Assert.Equal(registered, _world.Get<EventStateModel>().GetEvent("gala") is not null);
        // A refused entry must not leave its name behind either, so the stored name stays empty.
        Assert.Equal(registered ? "Ann" : "", view.playerNameService.GetPlayerName());
    }

    [Fact]
    public void The_event_banners_load_through_the_image_cache_and_a_missing_prize_picture_is_skipped()
    {
        // The unusual size of 3 by 2 lets the test recognise this very picture after its trip
        // through the server.
        _server.Images["banner.png"] = new Texture2D(3, 2).EncodeToPNG();
        var open = Service.GetAvailableEvents().Single();
        // The banner is the only asset, so the prize picture has nothing to load and must stay
        // null without holding up the banner.
        open.assets = [new AssetData { id = "banner", assetType = AssetType.Image, value = _server.BaseUrl + "images/banner.png" }];
        var available = new SceneObject("available").AddComponent<EventAvailableView>();
        available.eventSystemService = new EventsWith(Service, open);
        available.remoteImageService = _world.Get<RemoteImageService>();
        available.eventConfigModel = new EventConfigModelWith(open);
        var current = new SceneObject("current").AddComponent<EventCurentView>();
        current.remoteImageService = available.remoteImageService;
        current.currentEventData = [new EventStateData { id = open.id }];
        current.availableEventData = [open];

        // Nothing calls the views directly: stepping the host is what runs them and brings in the
        // pictures.
        Assert.True(StepUntil(() => available.bannerImage is not null && current.bannerImage is not null), "the banners never loaded");

        Assert.Equal((3, 2), (available.bannerImage!.Width, available.bannerImage.Height));
        Assert.Null(available.prizeImage);
        Assert.Equal(3, current.bannerImage!.Width);
    }

    /// <summary>The event service with one open event, whatever the calendar holds.</summary>
    private sealed class EventsWith : EventSystemService
    {
        private readonly EventConfigData _open;

        public EventsWith(EventSystemService inner, EventConfigData open)
        {
            _open = open;
            eventConfigModel = inner.eventConfigModel;
        }

        public override List<EventConfigData> GetAvailableEvents() => [_open];
    }

    private sealed class EventConfigModelWith(EventConfigData row) : EventConfigModel
    {
        /// <summary>
        /// Gives the row's assets for any id, read at the time of the call.
        /// </summary>
        public override List<AssetData> GetAssets(string id) => row.assets;
    }

    /// <summary>
    /// For cases that report before they return, since no frame is stepped here. A case that waits
    /// for the server would give null and belongs in RunAndWait.
    /// </summary>
    private static TestCaseResult Run(TestCase test)
    {
        TestCaseResult? result = null;
        test.Test!(r => result = r);
        return result!;
    }

    /// <summary>
    /// Finds the case by its exact description, and Single throws if none or several match. The
    /// result starts as null on each call, so running a case again can't return the earlier report.
    /// </summary>
    private TestCaseResult RunAndWait(EventsTestSuite suite, string description)
    {
        TestCaseResult? result = null;
        suite.tests.Single(t => t.Description == description).Test!(r => result = r);
        Assert.True(StepUntil(() => result is not null), description + " never reported");
        return result!;
    }

    [Fact]
    public void The_events_suite_offers_a_name_first_then_registers_and_reports_what_it_saw()
    {
        Assert.True(StepUntil(_world.Network.HasInternetConnection), "the probe never reached the server");
        var suite = _world.Binder.Inject(new EventsTestSuite());
        var register = suite.tests.Single(t => t.Description == "Register to Event");
        Assert.Equal(["Set Player Name", "Register to Event", "Get top leaderboard", "Get neighbors leaderboard", "Update Event Score"],
            suite.tests.Select(t => t.Description));
        // No name has been set yet, so at least one precondition of the registration must be unmet
        // and give this reason.
        Assert.Contains(register.preconditions, p => !p.preCondition() && p.notMetDetails == "Cannot register to an event without a defined player name");

        var named = Run(suite.tests[0]);
        // The pattern allows numbers from 100 to 999. Setting the name also meets the last open
        // precondition of the registration.
        Assert.Matches("^Set player name: TestUser[1-9][0-9][0-9]$", named.Details);
        Assert.All(register.preconditions, p => Assert.True(p.preCondition()));
        var registered = RunAndWait(suite, "Register to Event");
        var scored = RunAndWait(suite, "Update Event Score");
        var again = RunAndWait(suite, "Update Event Score");
        var top = RunAndWait(suite, "Get top leaderboard");

        Assert.Equal(TestCaseResultCode.Success, registered.Result);
        Assert.StartsWith("[EventSharedData: Id=gala, Score=0", registered.Details, StringComparison.Ordinal);
        Assert.Equal((TestCaseResultCode.Success, "Event score: 10"), (scored.Result, scored.Details));
        // The second run reports 10 again and not 20, so repeated runs don't add up.
        Assert.Equal("Event score: 10", again.Details);
        // The player is the only entrant, hence rank 1.
        Assert.StartsWith("Got Top leaderboard:\nPlayer Rank::1\nLeaderboard data::[", top.Details, StringComparison.Ordinal);
        // A suite made now leaves out the name case because a name exists, while the older suite
        // keeps the list it was made with.
        Assert.DoesNotContain(_world.Binder.Inject(new EventsTestSuite()).tests, t => t.Description == "Set Player Name");

        // The fault is switched on last because it hits every later request. The case must turn
        // the rejected request into a reported failure, or RunAndWait would time out.
        _server.Switches.Always(ServerFault.Status(400));
        var failed = RunAndWait(suite, "Get top leaderboard");
        Assert.Equal(TestCaseResultCode.Failure, failed.Result);
    }
}
