using System.Text.Json.Nodes;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Preferences;
using Mirlix.GameServer;
using Mirlix.Server;
using Mirlix.Testing;
using Xunit;
using static Mirlix.Server.ModelSyncService;
using Result = Mirlix.Server.ConnectionHandler.RequestResult;

namespace Mirlix.Tests.Server;

public class ModelSyncTests : ServerFixture
{
    private const float Fast = 0.1f;

    private ModelSyncService Sync()
    {
        var sync = new ModelSyncService { _gameDB = Db };
        sync.Init(Factory);
        return sync;
    }

    private ModelSyncService Connected(string syncType = "OnDemand")
    {
        Connection(more: c =>
        {
            c["syncType"] = syncType;
            c["syncLoopLength"] = 600;
        });
        Server.Switches.RunFullSync = false;
        var sync = Sync();
        var done = false;
        sync.TryConnectToServer().Then(() => done = true);
        Assert.True(StepUntil(() => done && sync.State == SyncLoopState.Connected, Fast), "the flow did not connect");
        return sync;
    }

    private long PlayerId => long.Parse(NVPreferences.GetValue("playerId", "0"), System.Globalization.CultureInfo.InvariantCulture);

    private static string LocalConfig(string id) =>
        (string)DbFixtures.Scalar(DbFixtures.LocalPath, "SELECT text_config_data FROM text_config WHERE text_config_id = @id", ("@id", id))!;

    [Fact]
    public void The_continuous_flow_logs_in_downloads_uploads_every_state_for_a_new_player_and_then_each_change()
    {
        // A start-up wait long enough for the server's first answers on a busy machine.
        Connection(more: c =>
        {
            c["syncType"] = "Continuous";
            c["syncLoopLength"] = 600;
        });
        Server.Store.SaveConfig("text_config", "hello", "{\"id\":\"hello\",\"text\":\"Hi\"}");
        var packed = Base64Encode("{\"id\":\"packed\",\"text\":\"Blob\"}");
        Server.Store.SaveConfig("text_config", "packed", "{\"id\":\"packed\",\"data\":\"" + packed + "\"}");
        var sync = Sync();
        var configs = new List<string>();
        sync.syncConfigsSignal!.AddListener(names => configs.AddRange(names));
        var resolved = false;

        sync.TryConnectToServer().Then(() => resolved = true);

        Assert.True(StepUntil(() => resolved, Fast));
        Assert.Equal(SyncLoopState.Connected, sync.State);
        Assert.True(Server.Store.PlayerExists(PlayerId));
        Assert.True(Server.Store.TokenMatches(PlayerId, Db.LoadSyncInfo("token")));
        Assert.Equal(["text_config", "text_config"], configs);
        Assert.Equal("{\"id\":\"hello\",\"text\":\"Hi\"}", LocalConfig("hello"));
        Assert.Equal("{\"id\":\"packed\",\"text\":\"Blob\"}", LocalConfig("packed"));
        Assert.NotEqual("", Db.LoadSyncInfo("lastConfigUpdate"));

        // A new player on the server asks for a full upload.
        Assert.True(StepUntil(() => Server.Store.StateData(PlayerId, "settingsState") is not null && StateSync("settingsState") == 0, Fast));

        Db.UpdateState("settingsState", "{\"sound\":false}");
        Assert.Equal(1, StateSync("settingsState"));
        Assert.True(StepUntil(() => Server.Store.StateData(PlayerId, "settingsState") == "{\"sound\":false}", Fast));
        Assert.True(StepUntil(() => StateSync("settingsState") == 0, Fast));
    }

    [Fact]
    public void An_upload_marks_updated_only_the_rows_unchanged_since_and_a_failed_one_goes_with_the_next_upload()
    {
        var sync = Connected();
        Db.UpdateState("settingsState", "{\"sound\":false}");
        Db.UpdateState("progressState", "{\"maxLevel\":1}");
        Server.Switches.Next(ServerFault.Slow(400));

        sync.SyncData();
        Assert.Equal(2, StateSync("settingsState"));
        Assert.Equal(2, StateSync("progressState"));
        Db.UpdateState("progressState", "{\"maxLevel\":2}");
        var uploads = Server.RequestsTo("/players/" + PlayerId).Count(r => r.Method == "POST");
        Assert.True(StepUntil(() => StateSync("settingsState") == 0));

        Assert.Equal(1, StateSync("progressState"));
        Assert.Equal("{\"maxLevel\":1}", Server.Store.StateData(PlayerId, "progressState"));

        Server.Switches.Next(ServerFault.Status(400));
        sync.SyncData();
        Assert.True(StepUntil(() => sync.State == SyncLoopState.DisconnectedOnHold));
        Assert.Equal(1, StateSync("progressState"));
        Assert.True(Server.RequestsTo("/players/" + PlayerId).Count(r => r.Method == "POST") > uploads);
    }

    [Theory]
    [InlineData("continuous")]
    [InlineData("OnDemand")]
    public void A_start_up_time_out_completes_the_promise_drops_the_late_answer_and_the_flow_still_connects_later(string syncType)
    {
        Connection(more: c =>
        {
            c["syncType"] = syncType;
            c["syncLoopLength"] = 1;
        });

        // The server holds the answer until the start-up wait of 1 s (10 frames) ran out, and lets it go while the
        // request's time-out of 30 s (300 frames) still runs.
        Server.Switches.Next(ServerFault.Held());
        var sync = Sync();
        var resolved = false;
        var completed = 0;
        sync.modelSyncCompletedSignal!.AddListener(() => completed++);

        sync.TryConnectToServer().Then(() => resolved = true);

        Assert.True(StepUntil(() => resolved, Fast));
        Assert.Equal(SyncLoopState.LoggingIn, sync.State);
        Assert.True(Host.Log.Contains("ModelSync - Timing out..."));
        Server.Switches.ReleaseHeld();
        Assert.True(StepUntil(() => Host.Log.Contains("HandleGetdataResponse - ModelSyncCompleted timed out"), Fast));
        Assert.True(StepUntil(() => sync.State == SyncLoopState.Connected, Fast), "the flow stopped after the time-out");
        Assert.Equal(2, completed);
        Assert.True(Server.RequestsTo("/players/login").Count >= 2);
    }

    [Fact]
    public void A_player_the_server_does_not_know_starts_a_new_player_at_the_next_login()
    {
        Connection();
        NVPreferences.SetValue("playerId", "999");
        var (result, text) = Send(Handler(), ConnectionHandler.RequestType.GetData);
        Assert.Equal(Result.OkWithErrorInside, result);
        Db.SaveSyncInfo("lastStateUpdate", "2020-01-01T00:00:00Z");
        var sync = Sync();
        var starts = 0;
        sync.modelSyncStartSignal!.AddListener(() => starts++);

        sync.HandleErrorResponse(result, text);

        Assert.Equal(SyncLoopState.LoggingIn, sync.State);
        Assert.Equal("0", NVPreferences.GetValue("playerId", ""));
        Assert.Equal("", Db.LoadSyncInfo("lastStateUpdate"));
        Assert.Equal(1, starts);
        Connection(more: c => c["syncType"] = "OnDemand");
        sync.TryConnectToServer();
        Assert.True(StepUntil(() => sync.State == SyncLoopState.Connected, Fast));
        Assert.NotEqual(999, PlayerId);
        Assert.Contains(Server.RequestsTo("/players/login"), r => r.PathAndQuery.Contains("playerId=0", StringComparison.Ordinal));
    }

    public static TheoryData<Result, string, FlowDisconnectReason, SyncLoopState> Failures => new()
    {
        { Result.NoInternet, "", FlowDisconnectReason.NoInternet, SyncLoopState.DisconnectedOnHold },
        { Result.CantReachServer, "", FlowDisconnectReason.CantReachServer, SyncLoopState.DisconnectedOnHold },
        { Result.UnAuthorized, "", FlowDisconnectReason.ExpiredToken, SyncLoopState.DisconnectedOnHold },
        { Result.InternalServerError, "", FlowDisconnectReason.ServerInternalError, SyncLoopState.DisconnectedOnHold },
        { Result.NotFound, "", FlowDisconnectReason.Undefined, SyncLoopState.DisconnectedOnHold },
        { Result.OkWithErrorInside, GameServer.GameServer.ErrorBody(17, "https://update"), FlowDisconnectReason.ClientUpdateStarted, SyncLoopState.DisconnectedOnHold },
        { Result.OkWithErrorInside, GameServer.GameServer.ErrorBody(401, "expired"), FlowDisconnectReason.ExpiredToken, SyncLoopState.DisconnectedOnHold },
        { Result.OkWithErrorInside, GameServer.GameServer.ErrorBody(500, "User not found"), FlowDisconnectReason.Undefined, SyncLoopState.DisconnectedOnHold },
        { Result.OkWithErrorInside, "{\"error\":{ broken", FlowDisconnectReason.Undefined, SyncLoopState.DisconnectedOnHold },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_request_puts_the_flow_on_hold_with_its_reason_and_announces_it(Result result, string response,
        FlowDisconnectReason reason, SyncLoopState state)
    {
        var sync = Sync();
        var announced = new List<FlowDisconnectReason>();
        sync.connectionDisconnectedSignal!.AddListener(announced.Add);

        sync.HandleErrorResponse(result, response);

        Assert.Equal(state, sync.State);
        Assert.Equal([reason], announced);
    }

    [Fact]
    public void A_player_switch_downloads_the_other_players_states_and_uploads_once()
    {
        var sync = Connected();
        var (other, _) = Server.Store.CreatePlayer();
        Server.Store.SaveState(other, "settingsState", "{\"sound\":false,\"music\":false}");
        Db.UpdateState("progressState", "{\"maxLevel\":4}");
        var states = new List<string>();
        sync.syncStatesSignal!.AddListener(names => states.AddRange(names));

        sync.SwitchUserAndRestartFlow(other.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.True(StepUntil(() => Server.Store.StateData(other, "progressState") is not null, Fast));
        Assert.Equal(other, PlayerId);
        Assert.Equal("{\"sound\":false,\"music\":false}", DbFixtures.StateData(DbFixtures.LocalPath, "settingsState"));
        Assert.Equal(0, StateSync("settingsState"));
        Assert.Contains("settingsState", states);
        Assert.Contains(Server.RequestsTo("/players/" + other), r => r.Method == "GET" &&
                                                                       r.PathAndQuery.Contains("lastStateUpdate=" + SwitchMarker, StringComparison.Ordinal));
    }

    private static string Record(int sessions) => RecordJson.ToJson(new Mirlix.Game.Content.Data.GameRecordData { totalSessionNum = sessions, totalTime = 1004 });

    private static int Sessions(string path) =>
        JsonNode.Parse(DbFixtures.StateData(path, "GameRecordState")!)!["totalSessionNum"]!.GetValue<int>();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_login_as_another_player_keeps_the_local_save_aside_before_the_servers_record_is_taken(bool diskFull)
    {
        Connection(more: c =>
        {
            c["syncType"] = "OnDemand";
            c["syncLoopLength"] = 600;
        });
        Server.Switches.RunFullSync = false;
        var (other, token) = Server.Store.CreatePlayer();
        Server.Store.SaveState(other, "GameRecordState", Record(9004));

        // The data folder synced as player 4242 and played on since.
        NVPreferences.SetValue("playerId", "4242");
        Assert.True(Db.UpdateState("GameRecordState", Record(117)));
        Db.SaveSyncInfo("lastStateUpdate", "2024-06-01T00:00:00Z");
        Db.SideFileFault = diskFull ? () => new IOException("No space left on device") : null;
        var sync = Sync();

        sync.HandleLoginResponse(Result.Ok, "{\"playerId\":" + other + ",\"token\":\"" + token + "\"}");
        sync.TryConnectToServer();
        Assert.True(StepUntil(() => sync.State is SyncLoopState.Connected or SyncLoopState.DisconnectedOnHold, Fast), "the flow never settled");

        var kept = Directory.GetFiles(Path.GetDirectoryName(DbFixtures.LocalPath)!, "game.db.player-4242-*");
        if (diskFull)
        {
            // Nothing is written over while the save is not safe.
            Assert.Equal(SyncLoopState.DisconnectedOnHold, sync.State);
            Assert.Empty(kept);
            Assert.Equal(117, Sessions(DbFixtures.LocalPath));
            Assert.Equal("4242", NVPreferences.GetValue("playerId", ""));
            Assert.Empty(Server.RequestsTo("/players/" + other));
            return;
        }

        Assert.Equal(SyncLoopState.Connected, sync.State);
        Assert.Equal(9004, Sessions(DbFixtures.LocalPath));
        var copy = Assert.Single(kept);
        Assert.Equal(117, Sessions(copy));
        Assert.Equal("ok", DbFixtures.Scalar(copy, "PRAGMA quick_check"));
        Assert.Contains(Host.Log.Errors, e => e.Contains("player 4242", StringComparison.Ordinal) &&
                                              e.Contains(Path.GetFileName(copy), StringComparison.Ordinal));
        Assert.Contains(Server.RequestsTo("/players/" + other), r => r.Method == "GET" &&
                                                                       r.PathAndQuery.Contains("lastStateUpdate=" + SwitchMarker, StringComparison.Ordinal));
    }

    [Fact]
    public void The_server_time_request_sets_the_clock_and_its_failure_puts_the_flow_on_hold()
    {
        var sync = Connected();
        var clock = new Mirlix.Server.ServerTime
        {
            routineRunner = new Mirlix.Foundation.Tasks.RoutineRunner(new Norvane.Engine.SceneObject("runner")),
            syncService = sync,
            gamePausedSignal = new Mirlix.Kernel.Signals.GamePausedSignal(),
            gameQuitSignal = new Mirlix.Kernel.Signals.GameQuitSignal(),
        };
        clock.Init();
        sync.serverTime = clock;

        clock.Refresh();
        Assert.True(StepUntil(() => Host.Log.Contains("ServerTime.Set: serverTime=")));
        Assert.True(Math.Abs((clock.GetLocalTime() - DateTime.UtcNow).TotalSeconds) < 60, "the clock is not the server's");

        Server.Switches.Always(ServerFault.Status(500));
        clock.Refresh();
        Assert.True(StepUntil(() => sync.State == SyncLoopState.DisconnectedOnHold));
        Assert.Equal(FlowDisconnectReason.ServerInternalError, sync.DisconnectReason);
    }

    [Theory]
    [InlineData("{\"syncType\":\"OFF\"}", SyncType.Off, false)]
    [InlineData("{\"syncType\":\"sometimes\"}", SyncType.OnDemand, true)]
    [InlineData("{}", SyncType.Continuous, true)]
    [InlineData(null, SyncType.Off, false)]
    public void The_connection_configuration_picks_the_flow(string? extra, SyncType expected, bool sends)
    {
        if (extra is not null)
        {
            Connection(more: c =>
            {
                foreach (var (key, value) in JsonNode.Parse(extra)!.AsObject())
                {
                    c[key] = value?.DeepClone();
                }
            });
        }

        var sync = Sync();
        var resolved = false;

        sync.TryConnectToServer().Then(() => resolved = true);
        Assert.True(StepUntil(() => resolved, Fast));

        Assert.Equal(expected, sync.Type);

        // The start-up wait may end before the first request arrived: a flow that sends is waited for.
        Assert.Equal(sends, sends ? StepUntil(() => Server.Requests.Count > 0, Fast) : Server.Requests.Count > 0);
        Assert.Equal(extra?.Contains("sometimes") == true, Host.Log.Contains("Wrong configuraton in connection config file, the syncType key"));
    }

    [Fact]
    public void Sync_keys_follow_the_answers_and_upload_bodies_carry_only_what_is_outdated()
    {
        var sync = Sync();
        Db.SaveSyncInfo("maxProgress", "5");
        Assert.Equal("{\"playerData\":{}}", BuildUploadBody(new SyncUpdates()));

        sync.HandleGetdataResponse(Result.Ok, "{\"maxProgress\":3,\"createdDate\":\"2024-02-02T00:00:00Z\",\"playerData\":{\"rewardState\":{}}}");
        Assert.Equal("5", Db.LoadSyncInfo("maxProgress"));
        Assert.Equal("2024-02-02T00:00:00Z", Db.LoadSyncInfo("createdDate"));
        Assert.Equal("{}", DbFixtures.StateData(DbFixtures.LocalPath, "rewardState"));

        sync.HandleSyncStateResponse(Result.Ok, "{\"maxProgress\":2}");
        Assert.Equal("2", Db.LoadSyncInfo("maxProgress"));
        Assert.Equal(2, sync.GetMaxProgress());

        var body = BuildUploadBody(new SyncUpdates
        {
            playerData = new() { ["settingsState"] = "{\"sound\":true}" },
            listStateData = new() { ["level_state"] = ["{\"id\":\"l1\"}"], ["event_state"] = [] },
        });
        Assert.Equal("{\"playerData\":{\"settingsState\":{\"sound\":true}},\"listStateData\":{\"level_state\":[{\"id\":\"l1\"}]}}", body);
    }

    private static string StateRows() =>
        (string)DbFixtures.Scalar(DbFixtures.LocalPath, "SELECT group_concat(state_id || '=' || coalesce(state_data, 'NULL') || '/' || state_sync, ';') " +
                                                       "FROM (SELECT * FROM state ORDER BY state_id)")!;

    [Fact]
    public void A_server_answer_writes_only_configuration_and_registered_shared_tables_and_skips_the_rest()
    {
        var sync = Sync();
        Db.SaveSyncInfo("token", "secret");
        var before = StateRows();
        var version = DbFixtures.Version(DbFixtures.LocalPath);
        var stateRows = Convert.ToInt64(DbFixtures.Scalar(DbFixtures.LocalPath, "SELECT count(*) FROM state"), System.Globalization.CultureInfo.InvariantCulture);

        sync.HandleGetdataResponse(Result.Ok, """
            {"lastConfigUpdate":"2031-01-01T00:00:00Z",
             "gameData":{"state":[{"id":"rateUsState","x":1},{"id":"newState","x":2}],
                         "sync_info":[{"id":"token","x":3}], "db_version":[{"id":"1"}], "nope_config":[{"id":"n1"}],
                         "level_state":[{"id":"l0"}], "text_config":[{"id":"t9","text":"kept"}]},
             "sharedData":{"state":[{"id":"inventoryState","items":[1]}], "item_config":[{"id":"i9"}]},
             "listStateData":{"state":[{"id":"DressCodesState","codes":[1]}], "sync_info":[{"id":"token"}],
                              "level_state":[{"id":"l1"}]}}
            """);

        sync.HandleSyncStateResponse(Result.Ok, """
            {"listStateData":{"state":[{"id":"GameRecordState","sessions":1,"totalTime":4}], "db_version":[{"id":"x"}],
                              "unknown_state":[{"id":"u"}], "level_state":[{"id":"l2"}]}}
            """);

        Assert.Equal(before, StateRows());
        Assert.Equal(stateRows, Convert.ToInt64(DbFixtures.Scalar(DbFixtures.LocalPath, "SELECT count(*) FROM state"), System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("secret", Db.LoadSyncInfo("token"));
        Assert.Equal(version, DbFixtures.Version(DbFixtures.LocalPath));
        Assert.Equal("2031-01-01T00:00:00Z", Db.LoadSyncInfo("lastConfigUpdate"));
        Assert.Contains("kept", LocalConfig("t9"));
        Assert.Null(DbFixtures.Scalar(DbFixtures.LocalPath, "SELECT item_config_data FROM item_config WHERE item_config_id = 'i9'"));
        Assert.Null(DbFixtures.Scalar(DbFixtures.LocalPath, "SELECT level_state_data FROM level_state WHERE level_state_id = 'l0'"));
        Assert.NotNull(DbFixtures.Scalar(DbFixtures.LocalPath, "SELECT level_state_data FROM level_state WHERE level_state_id = 'l1'"));
        Assert.NotNull(DbFixtures.Scalar(DbFixtures.LocalPath, "SELECT level_state_data FROM level_state WHERE level_state_id = 'l2'"));
        Assert.True(Host.Log.Contains("GameDB - Skipping save of non existing shared state table: state"));
        Assert.True(Host.Log.Contains("GameDB - Skipping save of non existing config table: sync_info"));
    }

    /// <summary>The game record of a player of 116 plays and 1,004 s, as the server's answers find it.</summary>
    private static string PlayedRecord() => RecordJson.ToJson(new Mirlix.Game.Content.Data.GameRecordData { totalSessionNum = 116, totalTime = 1004 });

    [Theory]
    [InlineData("GameRecordState", "\"text\"")]
    [InlineData("GameRecordState", "5")]
    [InlineData("GameRecordState", "[1,2]")]
    [InlineData("GameRecordState", "{\"totalSessionNum\":\"many\"}")]
    [InlineData("settingsState", "{\"sound\":\"loud\"}")]
    public void A_server_state_that_does_not_read_as_its_record_keeps_the_local_row(string stateId, string document)
    {
        var sync = Sync();
        var local = stateId == "GameRecordState" ? PlayedRecord() : "{\"sound\":false}";
        Assert.True(Db.UpdateState(stateId, local));

        var states = new List<string>();
        sync.syncStatesSignal!.AddListener(names => states.AddRange(names));

        sync.HandleGetdataResponse(Result.Ok, "{\"playerData\":{\"" + stateId + "\":" + document + ",\"rateUsState\":{\"satisfactionPoints\":2}}}");
        Db.SyncState(stateId, document);

        Assert.Equal(local, DbFixtures.StateData(DbFixtures.LocalPath, stateId));
        Assert.Equal(["rateUsState"], states);
        Assert.Contains("\"satisfactionPoints\":2", DbFixtures.StateData(DbFixtures.LocalPath, "rateUsState"));
        Assert.Contains(Host.Log.Messages(Norvane.Engine.LogLevel.Warning), w => w.Contains("\"" + stateId + "\"", StringComparison.Ordinal) &&
                                               w.Contains("the local row is kept", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(DbFixtures.LocalPath)!, "*.unreadable-*"));
    }

    [Theory]
    [InlineData("sharedData", false)]
    [InlineData("listStateData", false)]
    [InlineData("listStateData", true)]
    public void A_null_table_of_an_answer_skips_that_table_only(string section, bool uploadAnswer)
    {
        foreach (var table in new[] { "level_state", "event_state", "relationship_score_state" })
        {
            Db.RegisterAndInitSharedState(table);
        }

        var sync = Sync();
        var shared = new List<string>();
        sync.syncSharedStateSignal!.AddListener(names => shared.AddRange(names));
        var answer = "{\"" + section + "\":{\"level_state\":[{\"id\":\"l1\"}],\"request_state\":null,\"event_state\":[{\"id\":\"e1\"}]," +
                     "\"relationship_state\":null,\"relationship_score_state\":[{\"id\":\"s1\"}]}}";

        if (uploadAnswer)
        {
            sync.HandleSyncStateResponse(Result.Ok, answer);
        }
        else
        {
            sync.HandleGetdataResponse(Result.Ok, answer);
        }

        foreach (var (table, id) in new[] { ("level_state", "l1"), ("event_state", "e1"), ("relationship_score_state", "s1") })
        {
            Assert.NotNull(DbFixtures.Scalar(DbFixtures.LocalPath, "SELECT " + table + "_data FROM " + table + " WHERE " + table + "_id = @id",
                ("@id", id)));
        }

        Assert.Equal(["level_state", "event_state", "relationship_score_state"], shared);
    }

    [Theory]
    [InlineData("{\"id\":\"a\",\"data\":\"eyJ4IjoxfQ==\"}", "{\"x\":1}")]
    [InlineData("{\"id\":\"a\",\"data\":\"eyJ4IjoxfQ==\",\"b\":1,\"c\":2}", "{\"id\":\"a\",\"data\":\"eyJ4IjoxfQ==\",\"b\":1,\"c\":2}")]
    [InlineData("{\"id\":\"a\",\"data\":\"not base64!\"}", null)]
    public void Blob_wrappers_are_unwrapped_and_other_rows_kept(string received, string? stored)
    {
        Assert.Equal(stored, PostReceive(JsonNode.Parse(received))?.ToJsonString());
    }
}
