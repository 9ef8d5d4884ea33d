/*
 * Runs the real client code against local HTTP servers that redirect, flood, send malformed JSON,
 * fail for a while or never answer. Hostile wraps an answer function in a server and records each
 * request path. Connection then points the client at that server, which has to happen before a
 * handler or sync service is created. Single requests go through Send, whole synchronisations
 * through ModelSyncService while StepUntil advances the frames. The servers answer outside the
 * test's own thread, so what they record goes into concurrent queues, and a test waits for such a
 * record before it asserts on it.
 */
using System.Collections.Concurrent;
using System.Net;
using Mirlix.Testing;
using Norvane.Engine.Testing;
using Xunit;
using static Mirlix.Server.ConnectionHandler;
using Task = System.Threading.Tasks.Task;

namespace Mirlix.Tests.Server;

/// <summary>
/// The client against a game server that misbehaves on purpose: a small HTTP server on a loopback port, answering
/// each request with what the test gives it, while a second one stands for another host and counts what reaches it.
/// </summary>
public sealed class HostileServerTests : ServerFixture, IDisposable
{
    /// <summary>
    /// Put into the store or handed out by a login, and then searched for in the log, where it must
    /// not appear.
    /// </summary>
    private const string Token = "secret-token-4711";

    private readonly ConcurrentQueue<string> _elsewhere = new();
    private readonly LoopbackServer _other;

    public HostileServerTests()
    {
        _other = new LoopbackServer(context =>
        {
            // The token header is recorded with the request, so a failing assertion shows at once
            // whether the token was passed on to the other host.
            _elsewhere.Enqueue(context.Request.HttpMethod + " " + context.Request.Url!.PathAndQuery + " token=" + context.Request.Headers["token"]);
            return LoopbackServer.Reply(context, 200, "{}", "application/json");
        });
    }

    /// <summary>A hostile game server answering every request with <paramref name="answer"/>; the count of requests
    /// it received goes to <paramref name="received"/>.</summary>
    private LoopbackServer Hostile(Func<HttpListenerContext, Task> answer, ConcurrentQueue<string> received) => new(context =>
    {
        // Recorded before the answer is produced, so a request counts even when its answer is cut
        // short or never finished.
        received.Enqueue(context.Request.Url!.AbsolutePath);
        return answer(context);
    });

    private static Task Redirect(HttpListenerContext context, int status, string location)
    {
        context.Response.StatusCode = status;
        context.Response.RedirectLocation = location;
        // An empty body is announced and the response closed, so the client sees a complete answer
        // and can only fail because of the redirect itself.
        context.Response.ContentLength64 = 0;
        context.Response.Close();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Under 307 and 308 a client that follows repeats the method and body, so a followed upload
    /// would hand over the player's data. 301 and 302 cover the login and the download. Whatever
    /// the status, the result must be MovedPermanently.
    /// </summary>
    [Theory]
    [InlineData(RequestType.SyncData, 307)]
    [InlineData(RequestType.SyncData, 308)]
    [InlineData(RequestType.GetData, 302)]
    [InlineData(RequestType.Login, 301)]
    public void A_redirect_to_another_host_sends_it_nothing_and_fails_the_request_once(RequestType type, int status)
    {
        var received = new ConcurrentQueue<string>();
        // The target has a recognisable path and query, "steal?x=1". The log may name the other
        // host but not that part of the address.
        using var hostile = Hostile(c => Redirect(c, status, _other.Url("steal?x=1")), received);
        Connection(hostile.Url(""));
        Db.SaveSyncInfo("token", Token);
        var handler = Handler();

        var (result, text) = Send(handler, type, "{\"playerData\":{\"state\":[{\"id\":\"GameRecordState\"}]}}");

        Assert.Equal(RequestResult.MovedPermanently, result);
        Assert.Contains("redirect", text);
        Assert.Empty(_elsewhere);
        // One received request means that a redirect is final and is not retried like a transport
        // failure.
        Assert.Single(received);
        Assert.Contains(LogTexts, line => line.Contains("redirect is not followed", StringComparison.Ordinal) &&
                                          line.Contains(_other.Url("").TrimEnd('/'), StringComparison.Ordinal) &&
                                          !line.Contains("steal", StringComparison.Ordinal));
        Assert.DoesNotContain(LogTexts, line => line.Contains(Token, StringComparison.Ordinal));
    }

    /// <summary>Writes a body of <paramref name="total"/> bytes in pieces, announced or chunked, until the reader
    /// goes away; answers how much went out.</summary>
    private static async System.Threading.Tasks.Task<long> Flood(HttpListenerContext context, long total, bool announced)
    {
        // Pieces of 64 KiB filled with spaces. The total should be a multiple of that size, since
        // whole pieces are written and the last one would otherwise go past an announced length.
        // 64 MiB takes 1024 pieces.
        var piece = new byte[64 * 1024];
        Array.Fill(piece, (byte)' ');
        context.Response.StatusCode = 200;
        context.Response.ContentType = "application/json";
        if (announced)
        {
            context.Response.ContentLength64 = total;
        }
        else
        {
            // Without an announced length the client cannot refuse the answer from its headers; it
            // has to notice the limit while reading.
            context.Response.SendChunked = true;
        }

        long written = 0;
        try
        {
            while (written < total)
            {
                await context.Response.OutputStream.WriteAsync(piece);
                // Added only after the write has completed, so a piece that failed on a closed
                // connection is not counted.
                written += piece.Length;
            }

            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // A reader that goes away ends up here, as the expected end of a flood. The method
            // still returns the amount written, which the caller needs for its assertion.
            context.Response.Abort();
        }

        return written;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_answer_longer_than_its_kind_may_be_fails_the_request_once_without_being_read_whole(bool announced)
    {
        const long total = 64L * 1024 * 1024;
        var received = new ConcurrentQueue<string>();
        var written = new ConcurrentQueue<long>();
        using var hostile = Hostile(async c => written.Enqueue(await Flood(c, total, announced)), received);
        // The limit for downloads is set to 256 KiB, so the 64 MiB body is 256 times too long. The
        // limit for other answers keeps its default, as checked below.
        Connection(hostile.Url(""), c => c["maxDownloadBytes"] = 256 * 1024);
        var handler = Handler();
        Assert.Equal(256 * 1024, handler.MaxDownloadBytes);
        Assert.Equal(DefaultMaxAnswerBytes, handler.MaxAnswerBytes);

        var (result, text) = Send(handler, RequestType.GetData);

        Assert.Equal(RequestResult.AnswerTooLarge, result);
        Assert.Contains("too large", text);
        Assert.Single(received);
        // The client can fail the request while the server is still inside a write, so the amount
        // is available only once Flood has returned.
        Assert.True(StepUntil(() => !written.IsEmpty), "the server never stopped writing");
        // Buffers between the two sides may take in more than the client reads, so the check is
        // that the body was not sent whole, not that the writing stopped right at the limit.
        Assert.True(written.Single() < total, "the whole body was read");
        Assert.Contains(LogTexts, line => line.Contains("it is not read, the request failed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_handshake_answer_that_is_redirected_or_too_large_shows_the_connection_error_dialog_with_its_text(bool redirect)
    {
        var received = new ConcurrentQueue<string>();
        using var hostile = Hostile(async c =>
        {
            if (redirect)
            {
                // The other server would answer this with a valid "{}", so a client that followed
                // the redirect would not fail in the same way.
                await Redirect(c, 302, _other.Url("version"));
            }
            else
            {
                // 16 MiB without an announced length, which is beyond what a handshake answer may
                // have under the default limit.
                await Flood(c, 16L * 1024 * 1024, announced: false);
            }
        }, received);
        Connection(hostile.Url(""));
        var dialogs = new RecordingDialogs();
        var connector = new Norvane.Engine.SceneObject("connector").AddComponent<Mirlix.Server.GameConnector>();
        connector.DialogService = dialogs;

        connector.StartRoutine(connector.Handshake);

        Assert.True(StepUntil(() => dialogs.Shown.Count == 1));
        Assert.Equal(("Connection Error", "Unable to connect with server. Check you internet connection and try again"),
            (dialogs.Shown[0].title, dialogs.Shown[0].message));
        // The dialog must come after one request, so neither a redirect nor an oversized answer is
        // tried again first.
        Assert.Single(received);
    }

    /// <summary>A server that logs every device in as player 5 and answers its download with <paramref name="rows"/>
    /// configuration rows.</summary>
    private LoopbackServer Downloading(int rows, ConcurrentQueue<string> received,
        Action<System.Text.Json.Nodes.JsonObject>? moreTables = null) => Hostile(context =>
    {
        // Every other path gets the download below, whatever its method; only the login is
        // answered differently.
        if (context.Request.Url!.AbsolutePath == "/players/login")
        {
            return LoopbackServer.Reply(context, 200, "{\"playerId\":5,\"token\":\"" + Token + "\"}", "application/json");
        }

        var list = new System.Text.Json.Nodes.JsonArray();
        for (var i = 0; i < rows; i++)
        {
            // The "hostile-" prefix is what HostileRows counts in the database, so both have to
            // change together.
            list.Add(new System.Text.Json.Nodes.JsonObject { ["id"] = "hostile-" + i, ["text"] = "x" });
        }

        var answer = new System.Text.Json.Nodes.JsonObject
        {
            ["lastConfigUpdate"] = "2030-01-01T00:00:00Z",
            ["gameData"] = new System.Text.Json.Nodes.JsonObject { ["text_config"] = list },
        };
        // Applied before the answer is turned into text, so extra tables travel in the same
        // gameData object as text_config.
        moreTables?.Invoke(answer["gameData"]!.AsObject());
        return LoopbackServer.Reply(context, 200, answer.ToJsonString(), "application/json");
    }, received);

    /// <summary>
    /// The limit is inclusive: 40 rows are stored, while 41 are refused as a whole, leaving no row
    /// behind instead of the first 40.
    /// </summary>
    [Theory]
    [InlineData(40, true)]
    [InlineData(41, false)]
    public void A_download_of_more_rows_than_allowed_is_refused_whole_and_the_flow_waits_on_hold(int rows, bool stored)
    {
        var received = new ConcurrentQueue<string>();
        using var hostile = Downloading(rows, received);
        Connection(hostile.Url(""), c =>
        {
            c["syncType"] = "OnDemand";
            c["syncLoopLength"] = 600;
            c["maxDownloadRows"] = 40;
        });
        // The date from before the download. A refused download must leave it alone, or the store
        // would claim a configuration that it never took in.
        var before = Db.LoadSyncInfo("lastConfigUpdate");
        var sync = new Mirlix.Server.ModelSyncService { _gameDB = Db };
        sync.Init(Factory);

        sync.TryConnectToServer();
        // Both end states stop the wait, so a flow that settles in the wrong one fails in the
        // state comparison below and not as a wait that ran out.
        var settled = StepUntil(() => sync.State is Mirlix.Server.ModelSyncService.SyncLoopState.Connected
            or Mirlix.Server.ModelSyncService.SyncLoopState.DisconnectedOnHold, 0.1f);

        Assert.True(settled, "the flow never settled");
        Assert.Equal(40, sync.MaxDownloadRows);
        Assert.Equal(stored, sync.State == Mirlix.Server.ModelSyncService.SyncLoopState.Connected);
        Assert.Equal(stored ? rows : 0, HostileRows());
        Assert.Equal(stored ? "2030-01-01T00:00:00Z" : before, Db.LoadSyncInfo("lastConfigUpdate"));
        Assert.Equal(!stored, LogTexts.Any(line => line.Contains("brings 41 rows, more than the 40", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_download_that_names_the_players_state_or_the_stores_own_tables_stores_only_its_configuration()
    {
        const string StateRow = "SELECT state_data FROM state WHERE state_id = 'GameRecordState'";
        var received = new ConcurrentQueue<string>();
        // Three ordinary rows travel with the forbidden ones, to show that the answer is filtered
        // by table and not rejected. The state table gets one id that exists and one that is new,
        // so both overwriting and inserting are covered. The sync_info row tries to replace the
        // token.
        using var hostile = Downloading(3, received, tables =>
        {
            tables["state"] = new System.Text.Json.Nodes.JsonArray(
                new System.Text.Json.Nodes.JsonObject { ["id"] = "GameRecordState", ["totalTime"] = 4 },
                new System.Text.Json.Nodes.JsonObject { ["id"] = "hostile-state", ["x"] = 1 });
            tables["sync_info"] = new System.Text.Json.Nodes.JsonArray(
                new System.Text.Json.Nodes.JsonObject { ["id"] = "token", ["value"] = "planted" });
            tables["no_such_table"] = new System.Text.Json.Nodes.JsonArray(new System.Text.Json.Nodes.JsonObject { ["id"] = "x" });
        });
        Connection(hostile.Url(""), c =>
        {
            c["syncType"] = "OnDemand";
            c["syncLoopLength"] = 600;
        });
        _ = Db.LoadSyncInfo("token"); // opens the store, so its file can be read beside it
        // Read straight from the file, beside the store, so the comparison after the download is
        // against what was really saved and not against values held in memory.
        var record = Mirlix.Testing.DbFixtures.Scalar(Mirlix.Testing.DbFixtures.LocalPath, StateRow);
        var sync = new Mirlix.Server.ModelSyncService { _gameDB = Db };
        sync.Init(Factory);

        sync.TryConnectToServer();
        Assert.True(StepUntil(() => sync.State is Mirlix.Server.ModelSyncService.SyncLoopState.Connected
            or Mirlix.Server.ModelSyncService.SyncLoopState.DisconnectedOnHold, 0.1f), "the flow never settled");

        // The configuration rows of the answer are stored; the player's state, the sync keys and an unknown table
        // are skipped, and nothing of them reached the file.
        Assert.Equal(Mirlix.Server.ModelSyncService.SyncLoopState.Connected, sync.State);
        Assert.Equal(3, HostileRows());
        Assert.Equal(record, Mirlix.Testing.DbFixtures.Scalar(Mirlix.Testing.DbFixtures.LocalPath, StateRow));
        Assert.Equal(0L, Mirlix.Testing.DbFixtures.Scalar(Mirlix.Testing.DbFixtures.LocalPath,
            "SELECT COUNT(*) FROM state WHERE state_id = 'hostile-state'"));
        // The login itself stores a token during this flow, so the value may have changed; it just
        // must not be the one from the download.
        Assert.NotEqual("planted", Db.LoadSyncInfo("token"));
    }

    /// <summary>A continuous synchronisation against <paramref name="server"/>, with a start-up wait long enough for
    /// any machine; not started yet.</summary>
    private Mirlix.Server.ModelSyncService ContinuousFlow(LoopbackServer server)
    {
        // Connection comes first because the service is set up from it. The service is returned
        // before it starts, so a caller can still adjust its handler and then call
        // TryConnectToServer.
        Connection(server.Url(""), c =>
        {
            c["syncType"] = "Continuous";
            c["syncLoopLength"] = 600;
        });
        var sync = new Mirlix.Server.ModelSyncService { _gameDB = Db };
        sync.Init(Factory);
        return sync;
    }

    /// <summary>
    /// Download answer, upload answer, and whether the flow is expected to get as far as uploading.
    /// The texts either name a key twice or escape half of a surrogate pair, in a value or in a
    /// key. In the last row the error object itself is broken, so the flow goes on hold after its
    /// download.
    /// </summary>
    public static TheoryData<string, string, bool> MalformedAnswers => new()
    {
        { "{\"playerData\":{\"settingsState\":{\"sound\":true},\"settingsState\":{\"sound\":false}}}", "{}", true },
        { "{\"lastStateUpdate\":\"a\",\"lastStateUpdate\":\"b\"}", "{}", true },
        { "{\"playerData\":{\"settingsState\":{\"language\":\"\\ud800\"}}}", "{}", true },
        { "{\"gameData\":{\"text_\\udc00config\":[{\"id\":\"t1\"}]}}", "{}", true },
        { "{}", "{\"serverTime\":\"\\ud800\",\"maxProgress\":1}", true },
        { "{}", "{\"maxProgress\":1,\"maxProgress\":2}", true },
        { "{\"error\":{\"code\":17,\"code\":500}}", "{}", false },
    };

    [Theory]
    [MemberData(nameof(MalformedAnswers))]
    public void A_malformed_answer_counts_as_one_that_is_not_json_and_the_loop_goes_on(string download, string uploadAnswer, bool uploads)
    {
        var received = new ConcurrentQueue<string>();
        // Login, download and upload are told apart by path and method, because download and
        // upload share the path /players/5.
        using var hostile = Hostile(context => context.Request.Url!.AbsolutePath switch
        {
            "/players/login" => LoopbackServer.Reply(context, 200, "{\"playerId\":5,\"token\":\"" + Token + "\"}", "application/json"),
            _ when context.Request.HttpMethod == "GET" => LoopbackServer.Reply(context, 200, download, "application/json"),
            _ => LoopbackServer.Reply(context, 200, uploadAnswer, "application/json"),
        }, received);
        var sync = ContinuousFlow(hostile);

        sync.TryConnectToServer();
        // With uploads, three requests to the player's path are awaited, the download and at least
        // two more, which shows that the loop survived the malformed answer. Without uploads, one
        // request and the hold state are enough.
        var settled = StepUntil(() => received.Count(p => p == "/players/5") >= (uploads ? 3 : 1) &&
                                      (uploads || sync.State == Mirlix.Server.ModelSyncService.SyncLoopState.DisconnectedOnHold), 0.1f);

        Assert.True(settled, "the loop stopped: " + string.Join(", ", received));
        // A malformed answer has to be handled as a failed answer, not surface as an exception in
        // the log.
        Assert.DoesNotContain(Host.Log.Entries, e => e.Level == Norvane.Engine.LogLevel.Exception);
        Assert.Contains(LogTexts, line => line.Contains(uploads ? "is not a JSON object" : "error object could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void Failed_logins_and_uploads_are_tried_again_after_pauses_that_double_and_each_run_of_failures_is_logged_once()
    {
        // Two login answers that are no JSON, then one upload answered and four that fail with 500, then all answered.
        var arrivals = new ConcurrentQueue<(string What, bool Failed, float At, string Body)>();
        var logins = 0;
        var uploads = 0;
        var received = new ConcurrentQueue<string>();
        using var hostile = Hostile(async context =>
        {
            // Game time at arrival, so the gaps measured later are the pauses the client made and
            // do not depend on the speed of the machine.
            var at = Norvane.Engine.Time.GameTime;
            if (context.Request.Url!.AbsolutePath == "/players/login")
            {
                // The first two logins get HTML with status 200, so it is the content and not the
                // status that makes them fail. The counter is raised atomically because requests
                // are handled outside the test's thread.
                var garbage = System.Threading.Interlocked.Increment(ref logins) <= 2;
                arrivals.Enqueue(("login", garbage, at, ""));
                await LoopbackServer.Reply(context, 200, garbage ? "<html>502 Bad Gateway</html>" : "{\"playerId\":5,\"token\":\"" + Token + "\"}",
                    garbage ? "text/html" : "application/json");
                return;
            }

            if (context.Request.HttpMethod == "GET")
            {
                // The download is answered but not put into arrivals, which holds logins and
                // uploads only.
                await LoopbackServer.Reply(context, 200, "{\"runFullSync\":false}", "application/json");
                return;
            }

            using var reader = new StreamReader(context.Request.InputStream);
            var body = await reader.ReadToEndAsync();
            // Upload 1 succeeds, uploads 2 to 5 fail, and those from 6 on succeed.
            var failed = System.Threading.Interlocked.Increment(ref uploads) is > 1 and <= 5;
            arrivals.Enqueue(("upload", failed, at, body));
            await LoopbackServer.Reply(context, failed ? 500 : 200, failed ? "Internal Server Error" : "{}", failed ? "text/plain" : "application/json");
        }, received);
        var sync = ContinuousFlow(hostile);
        // With a single attempt for each request, every arrival is one try of the loop. The
        // handler's own quick retries would otherwise mix into the measured gaps.
        sync.ConnectionHandler.MaxRequestRetries = 1;

        sync.TryConnectToServer();
        Assert.True(StepUntil(() => arrivals.Any(a => a is { What: "upload", Failed: true }), 0.1f), "no upload failed: " + string.Join(", ", received));
        // The state changes while uploads are already failing, so the test can check that the
        // change is carried along by the later upload.
        Db.UpdateState("settingsState", "{\"sound\":false}");
        Assert.True(StepUntil(() => arrivals.Count(a => a.What == "upload") >= 7, 0.1f, wallSeconds: 60), "the uploads stopped: " + string.Join(", ", received));

        static float[] Gaps(IEnumerable<float> times) => times.Zip(times.Skip(1), (a, b) => b - a).ToArray();
        var loginGaps = Gaps(arrivals.Where(a => a.What == "login").Select(a => a.At));
        // Uploads 2 to 7 give five gaps: four pauses that follow failures, and one after the
        // success of upload 6.
        var uploadGaps = Gaps(arrivals.Where(a => a.What == "upload").Skip(1).Take(6).Select(a => a.At));
        // Pauses of 5, 10, 20 and 40 s after the failures, then 5 s again once an upload has
        // succeeded. The upper bound leaves room for lengthened pauses: a pause of 20 s may
        // measure 19.5 to 23.5 s.
        Assert.All(loginGaps.Zip([5f, 10f]).Concat(uploadGaps.Zip([5f, 10f, 20f, 40f, 5f])), g => Assert.InRange(g.First, g.Second - 0.5f, g.Second * 1.15f + 0.5f));
        Assert.Equal([false, true, true, true, true, false, false], arrivals.Where(a => a.What == "upload").Take(7).Select(a => a.Failed));
        // Index 5 is the sixth upload, the first to succeed after the failures, and it must
        // already hold the settings changed in between.
        Assert.Contains("settingsState", arrivals.Where(a => a.What == "upload").ElementAt(5).Body);
        // Waited for instead of read at once, because the store is updated only after the client
        // has processed the server's answer.
        Assert.True(StepUntil(() => StateSync("settingsState") == 0, 0.1f));

        // One line for each run of failures, and one when it ended; the failures between tell nothing new.
        Assert.Equal(2, Host.Log.Messages(Norvane.Engine.LogLevel.Warning).Count(m => m.Contains("tried again", StringComparison.Ordinal)));
        Assert.Equal(2, LogTexts.Count(m => m.Contains("the server answers again", StringComparison.Ordinal)));
        Assert.Single(LogTexts, m => m.Contains("HandleErrorResponse", StringComparison.Ordinal));
        Assert.DoesNotContain(Host.Log.Entries, e => e.Level >= Norvane.Engine.LogLevel.Error);
    }

    /// <summary>
    /// Counts in the database file itself, by the id prefix that Downloading gives its rows.
    /// </summary>
    private static long HostileRows() =>
        (long)Mirlix.Testing.DbFixtures.Scalar(Mirlix.Testing.DbFixtures.LocalPath,
            "SELECT COUNT(*) FROM text_config WHERE text_config_id LIKE 'hostile-%'")!;

    [Fact]
    public void A_server_that_never_answers_times_out_on_the_time_that_really_passed_not_on_the_frames()
    {
        // Keeps the server silent until the test is done. The limit of 20 real seconds on the wait
        // stops the server's thread from hanging for good if the test fails before it releases it.
        var release = new System.Threading.ManualResetEventSlim();
        var received = new ConcurrentQueue<string>();
        using var hostile = Hostile(async c =>
        {
            release.Wait(TimeSpan.FromSeconds(20));
            await LoopbackServer.Reply(c, 200, "{}", "application/json");
        }, received);
        Connection(hostile.Url(""));
        var wall = 0d;
        // The clock is replaced by a variable that only this test moves, so frames and elapsed
        // time can be advanced separately.
        Norvane.Engine.Time.WallClock = () => wall;
        var handler = Handler();
        // More attempts would add their own timeouts to the total and move it out of the range
        // checked below.
        handler.MaxRequestRetries = 1;
        (RequestResult Result, string Text)? answer = null;
        Factory.StartRoutine(() => handler.SendRequest(RequestType.GetVersion, (r, t) => answer = (r, t)));

        // A minute and a half of frames in a run whose frames stand for a fixed step, while no time passes.
        Host.Step(2700);
        Assert.Null(answer);

        // Then the time passes: the version check and the probe after it each give up after 30 s (a probe without an
        // answer counts as no internet).
        for (var i = 0; i < 100 && answer is null; i++)
        {
            // One second of clock time for each frame. About 60 rounds are needed, so the bound of
            // 100 only ends a run that never gets an answer.
            wall += 1d;
            Host.Step();
        }

        Assert.Equal((RequestResult.NoInternet, Norvane.Engine.WebRequest.TimeoutError), answer);
        // Two timeouts of 30 s make 60; the 2 s above that allow for the steps between one request
        // giving up and the next one starting.
        Assert.InRange(wall, 60d, 62d);
        // Lets the waiting server thread go before the server is disposed at the end of the
        // method.
        release.Set();
    }

    /// <summary>
    /// This hides the fixture's Dispose. Because the class names IDisposable again, a call through
    /// the interface lands here, so the base version has to be called explicitly or its cleanup
    /// would be skipped.
    /// </summary>
    public new void Dispose()
    {
        _other.Dispose();
        base.Dispose();
    }
}
