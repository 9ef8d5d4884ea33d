/*
 * Exercises the client's server-facing services: the reachability probe, the start-up handshake,
 * the image cache, the log stream, config uploads and the storing of a server answer. Where a
 * server is needed, a test may first set a fault on Server.Switches, then starts the work, drives
 * it with StepUntil and checks the server's requests, the log or the stored data. RecordingDialogs
 * takes the place of the dialog screen: the handshake adds to Shown, the test waits for that entry
 * and answers it through Press. BlobRow is the config row that the upload test sends.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Records;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Logging;
using Mirlix.GameServer;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Server;
using Mirlix.Testing;
using Mirlix.UI;
using Mirlix.UI.Dialogs;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Xunit;

namespace Mirlix.Tests.Server;

/// <summary>Shows nothing: keeps every dialog asked for, so a test can press its buttons.</summary>
internal sealed class RecordingDialogs : IGeneralDialogService
{
    public List<GeneralDialogData> Shown { get; } = new();

    /// <summary>The dialogs closed by the code that showed them, by their place in <see cref="Shown"/>.</summary>
    public HashSet<int> Closed { get; } = new();

    /// <summary>
    /// Adds the data first, so that Count - 1 is this dialog's own place in Shown, which the handle
    /// later reports to Closed. The three flags have no effect here.
    /// </summary>
    public IModalHandle Show(GeneralDialogData data, bool isOverriding, bool isCloseOnOutSideTap, bool stacking)
    {
        Shown.Add(data);
        return new RecordedHandle(this, Shown.Count - 1);
    }

    /// <summary>A dialog that stays open until the code that showed it closes it.</summary>
    private sealed class RecordedHandle(RecordingDialogs dialogs, int index) : IModalHandle
    {
        public event Action<IModalHandle>? CloseCompleteEvent;

        public event Action? OpenHandlerEvent;

        public event Action? CloseHandlerEvent;

        public IModalMaskType MaskType { get; set; }

        public SceneObject? Parent { get; set; }

        public string Name => "recorded";

        public void Open() => OpenHandlerEvent?.Invoke();

        /// <summary>
        /// Closed is a set, so closing twice keeps one entry, but both events are raised again on
        /// each call.
        /// </summary>
        public void Close()
        {
            dialogs.Closed.Add(index);
            CloseHandlerEvent?.Invoke();
            CloseCompleteEvent?.Invoke(this);
        }

        /// <summary>Does nothing on purpose: the recorded dialog is never drawn.</summary>
        public void MoveToBackground()
        {
        }

        /// <summary>Does nothing on purpose: the recorded dialog is never drawn.</summary>
        public void RetunToForeground()
        {
        }

        /// <summary>Does nothing on purpose: the recorded dialog holds no view.</summary>
        public void Destroy()
        {
        }
    }

    /// <summary>
    /// Acts on the newest dialog only. It throws while Shown is empty, or when the caption belongs
    /// to no button or to several, so a test has to wait for the dialog before pressing.
    /// </summary>
    public void Press(string caption) => Shown[^1].buttons.Single(b => b.caption == caption).Dispatch();

    public Mirlix.Foundation.Tasks.ITask GetInitializer(IServiceResolver resolver) =>
        resolver.TaskFactory.FromEnumerableAction(Mirlix.Foundation.Tasks.EnumerableAction.NullAction);
}

public class ServerServicesTests : ServerFixture
{
    [Fact]
    public void The_probe_reports_reachability_changes_once_each_and_starts_offline()
    {
        Connection();
        var changes = new List<bool>();
        var check = new NetworkCheck { networkConnectionChangedSignal = new NetworkConnectionChangedSignal() };
        check.networkConnectionChangedSignal.AddListener(changes.Add);
        check.CheckDelayTime = 0.2f;

        check.Init();

        Assert.StartsWith(Server.BaseUrl + "Norvane-Test?bundleId=" + AppPlatform.Identifier, NetworkCheck.NetworkCheckUrl);
        // Init alone must not report a connection; the state turns true only after the host has
        // been stepped and a probe has been answered.
        Assert.False(check.HasInternetConnection());
        Assert.True(StepUntil(check.HasInternetConnection));
        var probe = Server.RequestsTo("/Norvane-Test").First();
        Assert.Matches(@"\?bundleId=[^&]+&p=\d+$", probe.PathAndQuery);

        StopServer();
        Assert.True(StepUntil(() => !check.HasInternetConnection()));
        // Keeps stepping after the change to offline, so that a probe reporting the same result
        // again would add a second false to the list.
        Host.Step(30, 0.1f);
        Assert.Equal([true, false], changes);
    }

    [Fact]
    public void The_handshake_goes_on_after_an_ok_and_holds_start_up_behind_its_dialog_otherwise()
    {
        Connection();
        var dialogs = new RecordingDialogs();
        var connector = new SceneObject("connector").AddComponent<GameConnector>();
        connector.DialogService = dialogs;
        var first = connector.StartRoutine(connector.Handshake);
        Assert.True(StepUntil(() => !first.IsRunning));
        Assert.Empty(dialogs.Shown);
        Assert.True(Host.Log.Contains("Handshake end ------------"));

        // Next affects a single request, so the accepted handshake above is followed by exactly
        // one answer with error 17. Its text becomes the dialog's title and its address becomes
        // part of the message.
        Server.Switches.Next(ServerFault.Error(17, "https://store.example/vestra", "Update needed"));
        var second = connector.StartRoutine(connector.Handshake);
        Assert.True(StepUntil(() => dialogs.Shown.Count == 1));
        Assert.Equal("Update needed", dialogs.Shown[0].title);
        Assert.Equal("You must update your game - update initiated (url=https://store.example/vestra).", dialogs.Shown[0].message);
        Assert.False(dialogs.Shown[0].hasCloseButton);

        // Switched before Retry is pressed, because the retry sends its request under whatever
        // fault is set by then. A plain 404 carries no error text, hence the empty title and
        // message.
        Server.Switches.Always(ServerFault.Status(404));
        dialogs.Press(GameConnector.RetryCaption);
        Assert.True(StepUntil(() => dialogs.Shown.Count == 2));
        Assert.Equal(("", ""), (dialogs.Shown[1].title, dialogs.Shown[1].message));
        // A second failure keeps the routine waiting. Continue then ends it although the server
        // still answers 404, so start-up can go on without a successful handshake.
        Assert.True(second.IsRunning);
        dialogs.Press(GameConnector.ContinueCaption);
        Assert.True(StepUntil(() => !second.IsRunning));
        // Three requests in all: the accepted one, the one answered with error 17 and the one
        // answered with 404. Neither failure was repeated without a button press, unlike the
        // dropped connection in the next test.
        Assert.Equal(2, Server.RequestsTo("/version").Count - 1);
    }

    [Fact]
    public void A_failed_first_try_shows_its_dialog_at_once_and_a_later_try_behind_it_that_succeeds_closes_it()
    {
        Connection();
        var dialogs = new RecordingDialogs();
        var connector = new SceneObject("connector").AddComponent<GameConnector>();
        connector.DialogService = dialogs;
        Server.Switches.Next(ServerFault.Drop());

        var handshake = connector.StartRoutine(connector.Handshake);

        // No button is pressed here. The dropped first try shows dialog 0, the second try
        // succeeds, and that success both closes the dialog and ends the routine.
        Assert.True(StepUntil(() => !handshake.IsRunning));
        var shown = Assert.Single(dialogs.Shown);
        Assert.Equal("Server under maintenance", shown.title);
        Assert.Equal([0], dialogs.Closed);
        Assert.Equal(2, Server.RequestsTo("/version").Count);
        Assert.True(Host.Log.Contains("Handshake end ------------"));

        // Retry while the tries still go on behind the dialog sends a new request, and what the old one still ends
        // in is dropped; Continue goes on at once, and what is still under way then shows nothing.
        Server.Switches.Always(ServerFault.Status(500));
        var again = connector.StartRoutine(connector.Handshake);
        Assert.True(StepUntil(() => dialogs.Shown.Count == 2));
        dialogs.Press(GameConnector.RetryCaption);
        Assert.True(StepUntil(() => dialogs.Shown.Count == 3));
        dialogs.Press(GameConnector.ContinueCaption);
        Assert.True(StepUntil(() => !again.IsRunning));
        // Two entries are due: one from the request that was running when Retry was pressed, and
        // one from the request Retry sent. Waiting for both, and stepping a little further, gives
        // a late failure the chance to show a fourth dialog before the count is checked.
        Assert.True(StepUntil(() => Host.Log.Entries.Count(e => e.Message == "Failed to perform request 3 times. Canceling request.") == 2));
        Host.Step(10);
        Assert.Equal(3, dialogs.Shown.Count);
    }

    [Fact]
    public void A_remote_image_is_cached_under_the_hash_of_its_url_and_read_back_from_the_file()
    {
        var png = new byte[] { 137, 80, 78, 71, 1, 2, 3 };
        Server.Images["face.png"] = png;
        var images = new RemoteImageService { routineRunner = new Mirlix.Foundation.Tasks.RoutineRunner(new SceneObject("runner")) };
        images.Init();
        var url = Server.BaseUrl + "images/face.png";
        var asset = new AssetData { id = "face", assetType = AssetType.Image, value = url };

        var first = images.LoadRemoteImage(asset);
        // Waits for the file as well as for the load, since the second load can be served from the
        // cache only once the file exists.
        Assert.True(StepUntil(() => first.IsDone && File.Exists(RemoteImageService.CachePath(url))));
        var second = images.LoadRemoteImage(asset);
        Assert.True(StepUntil(() => second.IsDone));

        Assert.Equal(png, second.Bytes);
        Assert.StartsWith("file://", second.Url);
        // Two loads but one request proves that the second never reached the server.
        Assert.Single(Server.RequestsTo("/images/face.png"));
        Assert.True(Host.Log.Contains("RemoteImageService - SUCCESS CACHE LOAD OF file://"));
        Assert.Matches("/[0-9a-f]{64}$", RemoteImageService.CachePath(url));
        // The query string is part of the hashed text, so a changed version parameter leads to a
        // different cache file and a new download.
        Assert.NotEqual(RemoteImageService.CachePath(url), RemoteImageService.CachePath(url + "?v=2"));

        var missing = images.LoadRemoteImage(new AssetData { assetType = AssetType.Image, value = Server.BaseUrl + "images/none.png" });
        Assert.True(StepUntil(() => missing.IsDone));
        // Gives a write that follows the end of the load time to happen, so that the missing file
        // really means a failed download is not cached.
        Host.Step(2);
        Assert.False(File.Exists(RemoteImageService.CachePath(Server.BaseUrl + "images/none.png")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_log_stream_sends_module_registrations_then_ascii_log_lines_only_in_development_builds(bool development)
    {
        AppPlatform.IsDevelopmentBuild = development;
        // Port 0 lets the system pick a free port, which can be read only after Start; the config
        // below needs the real number.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            var port = ((IPEndPoint)listener.LocalEndpoint).Port;
            Resources.RegisterText("LocalFramework/Config/serverLogger", "{\"ip\":\"127.0.0.1\",\"port\":" + port + "}");
            var previous = Lines.All.Count;

            var provider = new SceneObject("logger").AddComponent<ServerLoggerProvider>();
            Assert.Equal(development, provider.IsInstalled);
            if (!development)
            {
                // No connection may even be waiting. The early return still passes through the
                // finally block, which stops the listener.
                Assert.False(listener.Pending());
                return;
            }

            using var client = listener.AcceptTcpClient();
            CoreLogger.LogWarning("GameApplication", "Zoë ready");
            var received = new StringBuilder();
            // Makes Read throw after two seconds without data, so a log line that never arrives
            // fails the test instead of blocking it.
            client.ReceiveTimeout = 2000;
            var buffer = new byte[4096];
            // TCP does not keep message borders, so chunks are collected until the whole line has
            // arrived. The ë has no ASCII code and is sent as a question mark, which turns "Zoë"
            // into "Zo?".
            while (!received.ToString().Contains("Zo? ready\r\n", StringComparison.Ordinal))
            {
                received.Append(Encoding.ASCII.GetString(buffer, 0, client.GetStream().Read(buffer)));
            }

            var lines = received.ToString().Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
            Assert.Contains("+node|GameApplication|NorvaneLog", lines);
            var firstLog = Array.FindIndex(lines, l => l.StartsWith("+log|", StringComparison.Ordinal));
            // An index above 0 rules out both a missing log line (-1) and a log line sent before
            // any registration.
            Assert.True(firstLog > 0 && lines.Take(firstLog).All(l => l.StartsWith("+node|", StringComparison.Ordinal)));
            Assert.Matches(@"^\+log\|NorvaneLog\|GameApplication\|warning\|[0-9.E+-]+:Zo\? ready$", lines[^1]);
            Assert.True(Lines.All.Count > previous, "the lines no longer reach the previous provider");
            EngineObject.Destroy(provider.SceneObject);
        }
        finally
        {
            listener.Stop();
        }
    }

    /// <summary>
    /// The rows spell out the rule: a trailing _config is dropped whatever its case, and each
    /// remaining part between underscores gets a capital. So general_parameter_config becomes
    /// GeneralParameter, and text, which has no suffix, becomes Text.
    /// </summary>
    [Theory]
    [InlineData("item_config", "Item")]
    [InlineData("general_parameter_config", "GeneralParameter")]
    [InlineData("rank_Config", "Rank")]
    [InlineData("text", "Text")]
    public void Local_table_names_become_the_servers_table_names(string local, string server)
    {
        Assert.Equal(server, ModelSyncService.ServerTableName(local));
    }

    [Fact]
    public void A_config_upload_runs_only_in_the_editors_upload_scene_and_sends_a_blob_wrapped_with_its_id()
    {
        Connection();
        var sync = new ModelSyncService { _gameDB = Db };
        sync.Init(Factory);
        var row = new BlobRow { id = "r1", text = "hello" };

        var refused = Factory.StartRoutine(() => sync.UploadConfig(row));
        // The refusal ends the routine at once, without a step of the host. At this point neither
        // condition holds: the editor flag is not set and the upload scene is not loaded.
        Assert.False(refused.IsRunning);
        Assert.True(Host.Log.Contains("Uploading is only allowed from upload scene & in engine editor"));

        AppPlatform.IsEditor = true;
        // Loading a scene would otherwise take the factory's scene object with it, and the upload
        // routine started afterwards needs that object to run.
        EngineObject.KeepAcrossLoads(Factory.SceneObject);
        EngineScenes.Register("ConfigUpload", _ => { });
        EngineScenes.LoadNow("ConfigUpload");
        var upload = Factory.StartRoutine(() => sync.UploadConfig(row));
        Assert.True(StepUntil(() => !upload.IsRunning));

        var stored = Server.Store.UploadedConfig("Blob", "r1");
        // The row's full JSON travels as Base64 under "data", while the id is repeated outside it
        // and stays readable without decoding.
        Assert.Equal("{\"data\":\"" + ModelSyncService.Base64Encode("{\"id\":\"r1\",\"text\":\"hello\"}") + "\",\"id\":\"r1\"}", stored);
    }

    [Fact]
    public void A_server_answer_is_stored_whole_or_not_at_all()
    {
        var db = DbFixtures.InstalledStore();
        var failing = new SyncBatch();
        failing.Configs.Add(("text_config", "t1", "{\"id\":\"t1\"}"));
        failing.States.Add(("settingsState", "{\"sound\":false}"));
        failing.Shared.Add(("db_version", "x", "{}"));
        failing.SyncInfo.Add(("lastStateUpdate", "2030-01-01T00:00:00Z"));
        // The trigger makes SQLite reject updates of sync_info, one of the four parts of the
        // batch. The config and the state of the same batch must then be absent too, which holds
        // only if everything is written in one transaction.
        DbFixtures.Exec(DbFixtures.LocalPath,
            "CREATE TRIGGER refuse BEFORE UPDATE ON sync_info BEGIN SELECT RAISE(ABORT, 'the disk refused the write'); END");

        Assert.False(db.ApplySyncBatch(failing));
        Assert.Null(DbFixtures.Scalar(DbFixtures.LocalPath, "SELECT text_config_data FROM text_config WHERE text_config_id = 't1'"));
        Assert.NotEqual("{\"sound\":false}", DbFixtures.StateData(DbFixtures.LocalPath, "settingsState"));
        Assert.Equal("", db.LoadSyncInfo("lastStateUpdate"));

        // The row for a table no server row may name is skipped; the rest is stored.
        DbFixtures.Exec(DbFixtures.LocalPath, "DROP TRIGGER refuse");
        Assert.True(db.ApplySyncBatch(failing));
        Assert.Equal("{\"sound\":false}", DbFixtures.StateData(DbFixtures.LocalPath, "settingsState"));
        // Still one row: the shared entry named "x" was not added to db_version, and skipping it
        // did not make the batch fail.
        Assert.Equal(1L, DbFixtures.Scalar(DbFixtures.LocalPath, "SELECT count(*) FROM db_version"));
        Assert.Equal("2030-01-01T00:00:00Z", db.LoadSyncInfo("lastStateUpdate"));
    }
}

/// <summary>
/// Smallest config row that takes the blob path of UploadConfig, because IsBlob returns true. The
/// upload test compares the exact JSON, so renaming, adding or reordering the public fields changes
/// the expected text. The table name blob_config reaches the server as Blob.
/// </summary>
public class BlobRow : IConfigData
{
    public string id = "";
    public string text = "";

    public string GetTableName() => "blob_config";
    public string GetId() => id;
    public string ToLogString() => "BlobRow " + id;
    public bool IsBlob() => true;
    /// <summary>
    /// A shallow copy is enough, since both fields are immutable strings.
    /// </summary>
    public IConfigData Clone() => (IConfigData)MemberwiseClone();
}
