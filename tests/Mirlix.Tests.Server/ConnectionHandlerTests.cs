/*
 * Exercises ConnectionHandler against the fixture's game server, from the shape of a request on
 * the wire to the result handed to the caller. A test configures the connection, creates the
 * handler from it, sends a request and then compares the result with what the server recorded and
 * what the log shows. Server.Switches makes the server misbehave, either for the next request or
 * for all of them, which is how retries are told apart from final failures. Player id, token and
 * sync dates come from the preferences and the store, so they are saved before the request that
 * should carry them.
 */
using System.Text;
using System.Text.Json.Nodes;
using Mirlix.Foundation.Preferences;
using Mirlix.GameServer;
using Mirlix.Server;
using Mirlix.Testing;
using Xunit;
using static Mirlix.Server.ConnectionHandler;

namespace Mirlix.Tests.Server;

public class ConnectionHandlerTests : ServerFixture
{
    [Fact]
    public void A_fresh_install_logs_in_as_player_0_with_the_protocol_headers_and_the_token_never_reaches_the_log()
    {
        // Only the client version is configured. The 2.3 below therefore shows the setting
        // reaching its header, while clientConfigVersion stays at 1.0.
        Connection(more: c =>
        {
            c["clientVersion"] = "2.3";
        });
        var handler = Handler();

        var (result, text) = Send(handler, RequestType.Login);

        Assert.Equal(RequestResult.Ok, result);
        var token = JsonNode.Parse(text)!["token"]!.GetValue<string>();
        var request = Assert.Single(Server.RequestsTo("/players/login"));
        Assert.Equal("POST", request.Method);
        Assert.Equal("/players/login?playerId=0&platform=Android", request.PathAndQuery);
        // The login body is a single space, which is why the Content-Length checked below is 1 and
        // not 0.
        Assert.Equal(" ", request.BodyText);
        Assert.Equal("", request.Header("token"));
        Assert.Equal("2.3", request.Header("clientVersion"));
        Assert.Equal("1.0", request.Header("clientConfigVersion"));
        Assert.Equal("1", request.Header("Content-Length"));
        Assert.StartsWith("application/json", request.Header("Content-Type"));

        // The next request carries the stored token, which no log line shows.
        Db.SaveSyncInfo("token", token);
        Send(handler, RequestType.GetServerTime);
        Assert.Equal(token, Server.RequestsTo("/serverTime").Single().Header("token"));
        Assert.Equal("0", handler.Headers.Single(h => h.Key == "Content-Length").Value);
        Assert.DoesNotContain(LogTexts, line => line.Contains(token, StringComparison.Ordinal));
    }

    /// <summary>
    /// Fault, expected result and number of sends. A result of InternalServerError or
    /// CantReachServer is sent three times, and that includes an empty answer and a cut body, which
    /// both decode as InternalServerError. The other results are final after one send: a 404, for
    /// example, gives NotFound and a single request.
    /// </summary>
    public static TheoryData<ServerFault, RequestResult, int> Faults => new()
    {
        { ServerFault.Status(500), RequestResult.InternalServerError, 3 },
        { ServerFault.Status(404), RequestResult.NotFound, 1 },
        { ServerFault.Status(401), RequestResult.UnAuthorized, 1 },
        { ServerFault.Status(400), RequestResult.BadRequest, 1 },
        { ServerFault.Error(17, "https://store.example/update", "Update"), RequestResult.OkWithErrorInside, 1 },
        { ServerFault.NvStatus(17), RequestResult.ClientUpdateRequired, 1 },
        { ServerFault.NvStatus(100), RequestResult.Ok, 1 },
        { ServerFault.NoContent(), RequestResult.InternalServerError, 3 },
        { ServerFault.CutBody(), RequestResult.InternalServerError, 3 },
        { ServerFault.Drop(), RequestResult.CantReachServer, 3 },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Answers_decode_into_their_result_and_only_transport_and_server_failures_are_sent_three_times(ServerFault fault,
        RequestResult expected, int sends)
    {
        // The fault is set for all requests, so a retry meets the same failure and the number of
        // recorded requests equals the number of attempts.
        Connection();
        Server.Switches.Always(fault);
        var start = Norvane.Engine.Time.GameTime;

        var (result, _) = Send(Handler(), RequestType.GetVersion);

        Assert.Equal(expected, result);
        Assert.Equal(sends, Server.RequestsTo("/version").Count);
        Assert.Equal(sends > 1, Host.Log.Contains("Failed to perform request 3 times. Canceling request."));
        if (sends > 1)
        {
            // Three attempts have two pauses of 0.5 s between them, so at least 1 s of game time
            // must have passed. "retrying #2" belongs to the third send, as the first send is not
            // a retry.
            Assert.True(Norvane.Engine.Time.GameTime - start >= 1f, "the attempts were not 0.5 s apart");
            Assert.True(Host.Log.Contains("] retrying #2"));
        }
    }

    [Fact]
    public void A_server_error_followed_by_an_answer_retries_once_and_hands_back_the_answer()
    {
        Connection();
        // Only the next request fails; the retry after it gets the real answer, so "retrying #1"
        // is logged and #2 must not be.
        Server.Switches.Next(ServerFault.Status(500));

        var (result, text) = Send(Handler(), RequestType.GetServerTime);

        Assert.Equal(RequestResult.Ok, result);
        Assert.Contains("serverTime", text);
        Assert.True(Host.Log.Contains("Request [GetServerTime] failed with result [InternalServerError] retrying #1"));
        Assert.False(Host.Log.Contains("retrying #2"));
    }

    [Fact]
    public void A_server_that_refuses_connections_while_the_ping_fails_too_is_no_internet()
    {
        // Nothing answers at this address and the connectivity check fails as well. That failed
        // check is what turns an unreachable server into NoInternet.
        Connection(DeadUrl());

        var (result, text) = Send(Handler(), RequestType.GetVersion);

        Assert.Equal(RequestResult.NoInternet, result);
        Assert.NotEmpty(text);
        Assert.True(Host.Log.Contains("Request result - no internet"));
        Assert.True(Host.Log.Contains("Check internet connection result = False"));
    }

    [Fact]
    public void A_request_that_takes_longer_than_30_seconds_is_a_transport_failure_without_bytes()
    {
        Connection();
        Server.Switches.Next(ServerFault.Slow(20000));
        var handler = Handler();
        // The slow answer is set for one request only and a transport failure is normally retried,
        // so without this limit a second send would be answered and the timeout would never reach
        // the caller.
        handler.MaxRequestRetries = 1;

        var (result, text) = Send(handler, RequestType.GetVersion, delta: 1f);

        Assert.Equal(RequestResult.CantReachServer, result);
        Assert.Equal(Norvane.Engine.WebRequest.TimeoutError, text);
    }

    [Fact]
    public void Bodies_are_counted_in_utf8_bytes_and_overlapping_requests_keep_their_own_outcomes()
    {
        Connection();
        var handler = Handler();
        var login = JsonNode.Parse(Send(handler, RequestType.Login).Text)!;
        // The id and token of the login are stored by hand, because the upload's path is built
        // from the player id.
        NVPreferences.SetValue("playerId", login["playerId"]!.ToString());
        Db.SaveSyncInfo("token", login["token"]!.GetValue<string>());
        // One of the two requests below loses its connection, whichever reaches the server first.
        // Its retry must succeed without disturbing the other one, so both are expected to end in
        // Ok.
        Server.Switches.Next(ServerFault.Drop());

        var answers = new Dictionary<RequestType, (RequestResult, string)>();
        // The ë is one character but two bytes in UTF-8, so the right Content-Length is one more
        // than the string's length.
        const string body = "{\"playerData\":{\"settingsState\":{\"name\":\"Zoë\"}}}";
        Factory.StartRoutine(() => handler.SendRequest(RequestType.GetVersion, (r, t) => answers[RequestType.GetVersion] = (r, t)));
        Factory.StartRoutine(() => handler.SendRequest(RequestType.SyncData, (r, t) => answers[RequestType.SyncData] = (r, t), body));
        Assert.True(StepUntil(() => answers.Count == 2));

        // The dropped request may have been the upload, in which case the server holds two of
        // them; the last one is the one that was answered.
        var upload = Server.RequestsTo("/players/" + login["playerId"]).Last();
        Assert.Equal(Encoding.UTF8.GetByteCount(body).ToString(System.Globalization.CultureInfo.InvariantCulture), upload.Header("Content-Length"));
        Assert.Equal(body, upload.BodyText);
        Assert.Equal(RequestResult.Ok, answers[RequestType.GetVersion].Item1);
        Assert.Contains("version", answers[RequestType.GetVersion].Item2);
        Assert.Equal(RequestResult.Ok, answers[RequestType.SyncData].Item1);
        Assert.Contains("lastStateUpdate", answers[RequestType.SyncData].Item2);
    }

    [Fact]
    public void Social_values_are_escaped_on_the_wire_and_personal_values_and_tokens_stay_out_of_the_log()
    {
        Connection();
        NVPreferences.SetValue("playerId", "42");
        // The values hold characters with a meaning in a query string, &, =, + and ?, so that a
        // missing escape would split or change a parameter.
        var social = new SocialConnectData
        {
            network = SocialNetwork.Facebook,
            userId = "fb-991",
            userToken = "tok&en=secret",
            userName = "Zoë Marie",
            email = "zoe+test@example.com",
            photoUrl = "https://img.example/p?id=1&s=2",
            firstTimeConnect = true,
        };

        Send(Handler(), RequestType.ConnectToSocialNetwork, social: social);

        var request = Server.RequestsTo("/players/42/socialstate").Single();
        Assert.Equal("POST", request.Method);
        Assert.Equal("FirstTimeConnect", request.BodyText);
        var query = System.Web.HttpUtility.ParseQueryString(request.PathAndQuery.Split('?')[1]);
        Assert.Equal("Facebook", query["type"]);
        Assert.Equal("tok&en=secret", query["socialToken"]);
        Assert.Equal("Zoë Marie", query["playerName"]);
        Assert.Equal("zoe+test@example.com", query["playerEmail"]);
        Assert.Equal("https://img.example/p?id=1&s=2", query["playerImage"]);
        // The raw path is checked besides the parsed query, as parsing would hide how the name was
        // escaped: ë as its two UTF-8 bytes and the space as a plus. The comparison ignores case
        // because the hex digits may be written either way.
        Assert.Contains("playerName=Zo%c3%ab+Marie&", request.PathAndQuery, StringComparison.OrdinalIgnoreCase);
        var logged = LogTexts.Single(l => l.Contains("ConnectToNetworkRequest", StringComparison.Ordinal));
        // Fragments rather than whole values, so a partly escaped or shortened value is caught
        // too. The comparison heeds case, hence both "Zo" for the name and "zoe" for the address.
        foreach (var secret in new[] { "secret", "Zo", "zoe", "fb-991" })
        {
            Assert.DoesNotContain(secret, logged);
        }

        // With firstTimeConnect left at false the same path is asked with GET instead of POST. The
        // earlier request is still recorded, so the last one is taken.
        Send(Handler(), RequestType.ConnectToSocialNetwork, social: new SocialConnectData { userId = "x" });
        Assert.Equal("GET", Server.RequestsTo("/players/42/socialstate").Last().Method);
    }

    /// <summary>
    /// The space and slash of a level id become %20 and %2F, while the colon in "ab:cd" and in the
    /// dates stays as it is. GetAvatar takes the player from its data, 12, and not the stored 7.
    /// GetData sends a date that was never saved as an empty parameter.
    /// </summary>
    [Theory]
    [InlineData(RequestType.GetRelationshipsScores, "level 1/a", "/players/7/realtionshipsScore/level%201%2Fa")]
    [InlineData(RequestType.PushNotificationData, "ab:cd", "/players/7/pushToken?registerToken=ab:cd")]
    [InlineData(RequestType.GetAvatar, "12", "/players/12/avatar")]
    [InlineData(RequestType.GetData, "", "/players/7?lastStateUpdate=2015-01-01T12:00:00Z&lastConfigUpdate=&lastSharedUpdate=&maxProgress=3")]
    public void Request_paths_carry_plain_ids_and_dates_as_they_are_and_escape_everything_else(RequestType type, string data, string expected)
    {
        Connection();
        NVPreferences.SetValue("playerId", "7");
        Db.SaveSyncInfo("lastStateUpdate", "2015-01-01T12:00:00Z");
        Db.SaveSyncInfo("maxProgress", "3");
        var handler = Handler();

        Send(handler, type, data);

        Assert.Equal(expected, Server.Requests.Last().PathAndQuery);
    }

    [Theory]
    [InlineData(RavikAnalyticsEventType.LevelReport, "", "/analytics/levelReport")]
    [InlineData(RavikAnalyticsEventType.CustomReport, "analytics/custom/shop", "/analytics/custom/shop")]
    [InlineData(RavikAnalyticsEventType.CustomReport, "", null)]
    public void Analytics_reports_are_posted_once_to_their_path(RavikAnalyticsEventType type, string endPoint, string? path)
    {
        Connection();
        // A 500 makes ordinary requests go out three times. Here it proves the opposite for
        // analytics: exactly one request may arrive although it failed.
        Server.Switches.Always(ServerFault.Status(500));

        var report = Factory.StartRoutine(() => Handler().SendAnalyticsReport(type, "{\"level\":3}", endPoint));
        // An analytics report has no callback, so its end is seen from the routine no longer
        // running.
        Assert.True(StepUntil(() => !report.IsRunning));

        // A custom report without an end point has no path to go to: it logs an error and sends
        // nothing.
        if (path is null)
        {
            Assert.Empty(Server.Requests);
            Assert.Contains("Custom end point missing for a custom analytics report", Host.Log.Errors);
            return;
        }

        var sent = Assert.Single(Server.Requests);
        Assert.Equal(("POST", path, "{\"level\":3}"), (sent.Method, sent.PathAndQuery, sent.BodyText));
    }

    [Fact]
    public void A_config_upload_without_a_table_name_fails_at_once_without_sending()
    {
        Connection();

        // The check on the table name comes before the network, so the message arrives through the
        // normal callback while the server records no request.
        var (result, text) = Send(Handler(), RequestType.UploadConfig, "[{}]", table: "");

        Assert.Equal(RequestResult.BadRequest, result);
        Assert.Equal("Error - empty or null input as table name", text);
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public void Without_a_configured_server_nothing_is_sent_and_the_defaults_hold()
    {
        var handler = Handler(withDb: false);

        var (result, _) = Send(handler, RequestType.GetVersion);

        Assert.Equal(RequestResult.CantReachServer, result);
        Assert.Equal("", handler.BaseUrl);
        // The comparison fixes the order of the headers too, and that order is what lets the next
        // line read clientVersion at index 1.
        Assert.Equal(["token", "clientVersion", "clientConfigVersion", "Content-Length", "Content-Type"], handler.Headers.Select(h => h.Key));
        Assert.Equal("1.0", handler.Headers[1].Value);
        Assert.Empty(Server.Requests);
    }
}
