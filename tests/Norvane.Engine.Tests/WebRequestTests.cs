/*
 * Runs WebRequest against a LoopbackServer on the same machine and checks what a finished request
 * reports: status, headers, body and error. A typical test starts a host, then a server whose
 * handler is Echo or a lambda, sends the request and steps the host until it is done, because
 * completion is only seen as frames pass. The timeout tests set engine time against real time,
 * since stepped frames can pass far faster than the network answers.
 */
using System.Net;
using System.Text;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class WebRequestTests
{
    /// <summary>
    /// Fails here with a clear message if the request never finishes, so that later assertions are
    /// not made on a half-done one.
    /// </summary>
    private static void StepUntilDone(TestHost host, IAsyncOperation operation) =>
        Assert.True(LoopbackServer.StepUntilDone(host, operation), "the request did not finish");

    /// <summary>
    /// Picks the answer by path. The body is read first so that /echo can return it in the form
    /// method|content type|X-Player|body, and an unknown path answers 500, which makes a mistyped
    /// path show up in ResponseCode.
    /// </summary>
    private static Task Echo(HttpListenerContext context)
    {
        var request = context.Request;
        using var reader = new StreamReader(request.InputStream, Encoding.UTF8);
        var body = reader.ReadToEnd();
        return request.Url!.AbsolutePath switch
        {
            "/hello" => Hello(context),
            "/echo" => LoopbackServer.Reply(context, 201,
                $"{request.HttpMethod}|{request.ContentType}|{request.Headers["X-Player"]}|{body}"),
            "/missing" => LoopbackServer.Reply(context, 404, "no such thing"),
            "/cut" => Cut(context),
            _ => LoopbackServer.Reply(context, 500, "unexpected"),
        };

        // Announces 1000 bytes, sends only 7 and then drops the connection. The flush and the 200
        // ms pause give the status line and those bytes time to reach the client; without them it
        // might see no answer at all.
        static async Task Cut(HttpListenerContext context)
        {
            context.Response.ContentLength64 = 1000;
            await context.Response.OutputStream.WriteAsync(Encoding.ASCII.GetBytes("partial"));
            await context.Response.OutputStream.FlushAsync();
            await Task.Delay(200);
            context.Response.Abort();
        }

        static Task Hello(HttpListenerContext context)
        {
            context.Response.AddHeader("X-Build", "42");
            return LoopbackServer.Reply(context, 200, "hello there");
        }
    }

    [Fact]
    public void A_get_becomes_done_between_frames_with_status_headers_and_body()
    {
        using var host = new TestHost();
        using var server = new LoopbackServer(Echo);
        var request = WebRequest.Get(server.Url("hello")).Send();

        // Nothing changes inside a frame: the answer is taken at a frame start.
        Assert.False(request.IsDone);
        StepUntilDone(host, request);

        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("hello there", request.Text);
        // The server sent "X-Build", so this lookup also shows that header names match whatever
        // their case.
        Assert.Equal("42", request.GetResponseHeader("x-build"));
        Assert.StartsWith("text/plain", request.ResponseHeaders["Content-Type"]);
    }

    [Fact]
    public void A_post_sends_its_body_content_type_and_headers()
    {
        using var host = new TestHost();
        using var server = new LoopbackServer(Echo);
        var request = WebRequest.Post(server.Url("echo"), "{\"score\":3}");
        request.SetRequestHeader("X-Player", "p-17");
        request.Send();
        StepUntilDone(host, request);

        Assert.Null(request.Error);
        Assert.Equal(201, request.ResponseCode);
        Assert.Equal("POST|application/json|p-17|{\"score\":3}", request.Text);
        // The headers have gone out with Send, so setting one afterwards is refused rather than
        // ignored.
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-Late", "1"));
    }

    [Fact]
    public void An_http_error_status_sets_the_error_and_keeps_the_body()
    {
        using var host = new TestHost();
        using var server = new LoopbackServer(Echo);
        var request = WebRequest.Get(server.Url("missing")).Send();
        StepUntilDone(host, request);

        // A 404 is still a complete answer, so the request carries an error and a readable body
        // together. A timeout, by contrast, leaves Bytes empty.
        Assert.True(request.IsHttpError);
        Assert.Equal(404, request.ResponseCode);
        Assert.Contains("404", request.Error);
        Assert.Equal("no such thing", request.Text);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_on_the_engine_clock()
    {
        using var host = new TestHost();
        var release = new ManualResetEventSlim();
        using var server = new LoopbackServer(async context =>
        {
            // Holds the answer back until the test sets the event. The 20 s limit lets the handler
            // end even when an assertion fails before that.
            release.Wait(TimeSpan.FromSeconds(20));
            await LoopbackServer.Reply(context, 200, "too late");
        });
        var request = WebRequest.Get(server.Url("slow"));
        request.Timeout = 2f;
        request.Send();

        // 1.9 s is just short of the 2 s timeout, and the next 0.2 s brings the total to 2.1 s.
        // This is engine time, so the test does not have to wait two real seconds.
        host.StepSeconds(1.9f);
        Assert.False(request.IsDone);
        host.StepSeconds(0.2f);

        Assert.True(request.IsDone);
        Assert.Equal(WebRequest.TimeoutError, request.Error);
        Assert.Empty(request.Bytes);
        release.Set();
    }

    [Fact]
    public void Frames_stepped_with_the_wire_let_an_answer_in_flight_arrive_before_its_deadline_on_the_manual_clock()
    {
        using var host = new TestHost();
        using var server = new LoopbackServer(async context =>
        {
            await Task.Delay(300);
            await LoopbackServer.Reply(context, 200, "in time");
        });

        // Five seconds of engine time are 150 frames: stepped back to back they pass in a few milliseconds.
        var request = WebRequest.Get(server.Url("slow"));
        request.Timeout = 5f;
        request.Send();
        // The 150 frames use up the whole 5 s timeout, while the answer needs 300 ms of real time.
        // StepWithWire has to let that real time pass while the request is in flight; with plain
        // steps the deadline would come first. The loop stops as soon as the answer is in.
        for (var i = 0; i < 150 && !request.IsDone; i++)
        {
            host.StepWithWire();
        }

        Assert.True(request.IsDone);
        Assert.Null(request.Error);
        Assert.Equal("in time", request.Text);
    }

    [Fact]
    public void A_refused_connection_and_a_malformed_url_end_with_an_error()
    {
        using var host = new TestHost();
        // Nothing is expected to listen on a free port, so the connection is refused and no status
        // arrives, which leaves ResponseCode at 0.
        var refused = WebRequest.Get($"http://127.0.0.1:{LoopbackServer.FreePort()}/nothing").Send();
        var malformed = WebRequest.Get("not a url").Send();
        StepUntilDone(host, refused);
        StepUntilDone(host, malformed);

        Assert.False(string.IsNullOrEmpty(refused.Error));
        Assert.Equal(0, refused.ResponseCode);
        Assert.Contains("malformed", malformed.Error);
    }

    [Fact]
    public void A_file_url_reads_the_file_and_a_missing_file_is_an_error()
    {
        using var host = new TestHost();
        var path = Path.Combine(AppPlatform.StreamingAssetsPath, "data.bin");
        File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        // Uri turns the path into a file URL and escapes it where needed, so the test does not
        // depend on where the assets folder lies.
        var present = WebRequest.Get(new Uri(path).AbsoluteUri).Send();
        var missing = WebRequest.Get(new Uri(path + ".gone").AbsoluteUri).Send();
        StepUntilDone(host, present);
        StepUntilDone(host, missing);

        Assert.Null(present.Error);
        Assert.Equal(new byte[] { 1, 2, 3 }, present.Bytes);
        Assert.NotNull(missing.Error);
    }

    [Fact]
    public void An_aborted_request_is_done_at_once_and_a_routine_waiting_on_it_resumes()
    {
        using var host = new TestHost();
        var hold = new ManualResetEventSlim();
        using var server = new LoopbackServer(async context =>
        {
            hold.Wait(TimeSpan.FromSeconds(20));
            await LoopbackServer.Reply(context, 200, "late");
        });
        var request = WebRequest.Get(server.Url("held")).Send();
        var resumed = false;
        new SceneObject("waiter").AddComponent<Probe>().StartRoutine(Wait());
        // Several frames pass first, to show that the routine really is held by the unfinished
        // request.
        host.Step(3);
        Assert.False(resumed);

        request.Abort();
        // The routine resumes as part of a frame, so it needs this step after the abort before
        // resumed can be true.
        host.Step();

        Assert.True(request.IsDone);
        Assert.Equal(WebRequest.AbortError, request.Error);
        Assert.True(resumed);
        // Frees the handler, which is still blocked on the event although the client has given up.
        hold.Set();

        System.Collections.IEnumerator Wait()
        {
            yield return request;
            resumed = true;
        }
    }

    /// <summary>
    /// Empty on purpose: the test only needs some component on which to start its routine.
    /// </summary>
    private sealed class Probe : Component
    {
    }

    /// <summary>
    /// A transport error means that the answer did not arrive whole, whatever its status. The 404
    /// is therefore not one, while the cut answer is, even though its status line says 200 OK.
    /// </summary>
    [Theory]
    [InlineData("hello", "HTTP/1.1 200 OK", false)]
    [InlineData("missing", "HTTP/1.1 404 Not Found", false)]
    [InlineData("cut", "HTTP/1.1 200 OK", true)]
    public void An_answer_reports_its_status_line_and_a_body_cut_off_keeps_its_bytes_as_a_transport_failure(string path,
        string statusLine, bool transportError)
    {
        using var host = new TestHost();
        using var server = new LoopbackServer(Echo);
        var request = WebRequest.Get(server.Url(path)).Send();
        StepUntilDone(host, request);

        Assert.Equal(statusLine, request.StatusLine);
        Assert.Equal(transportError, request.IsTransportError);
        Assert.NotEmpty(request.Bytes);
        if (transportError)
        {
            // The 7 bytes that arrived out of the announced 1000 are kept beside the error.
            Assert.Equal("partial", request.Text);
            Assert.NotNull(request.Error);
        }
    }

    [Fact]
    public void A_refused_connection_is_a_transport_failure_without_a_status_line()
    {
        using var host = new TestHost();
        var request = WebRequest.Get("http://127.0.0.1:" + LoopbackServer.FreePort() + "/x").Send();
        StepUntilDone(host, request);

        Assert.True(request.IsTransportError);
        // With no answer there is no status line, and callers get an empty string rather than
        // null.
        Assert.Equal("", request.StatusLine);
        Assert.Empty(request.Bytes);
    }
}
