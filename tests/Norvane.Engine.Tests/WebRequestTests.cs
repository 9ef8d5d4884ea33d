using System.Net;
using System.Net.Sockets;
using System.Text;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

/// <summary>A loopback HTTP server for the tests: every request goes to the handler given at start.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerContext, Task> _handler;
    private readonly Thread _thread;

    public LoopbackServer(Func<HttpListenerContext, Task> handler)
    {
        _handler = handler;
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _thread = new Thread(Serve) { IsBackground = true, Name = "loopback server" };
        _thread.Start();
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public static async Task Reply(HttpListenerContext context, int status, string body, string contentType = "text/plain")
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    }

    /// <summary>Steps frames (sleeping a little between them, so the background work can answer) until the
    /// request is done; gives up after about ten seconds of wall time.</summary>
    public static void StepUntilDone(TestHost host, IAsyncOperation operation)
    {
        var giveUp = DateTime.UtcNow.AddSeconds(10);
        while (!operation.IsDone && DateTime.UtcNow < giveUp)
        {
            Thread.Sleep(2);
            host.Step();
        }

        Assert.True(operation.IsDone, "the operation did not finish");
    }

    public void Dispose()
    {
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private void Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = _listener.GetContext();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(async () =>
            {
                try
                {
                    await _handler(context);
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
                {
                }
            });
        }
    }
}

public sealed class WebRequestTests
{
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
            _ => LoopbackServer.Reply(context, 500, "unexpected"),
        };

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
        LoopbackServer.StepUntilDone(host, request);

        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("hello there", request.Text);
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
        LoopbackServer.StepUntilDone(host, request);

        Assert.Null(request.Error);
        Assert.Equal(201, request.ResponseCode);
        Assert.Equal("POST|application/json|p-17|{\"score\":3}", request.Text);
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-Late", "1"));
    }

    [Fact]
    public void An_http_error_status_sets_the_error_and_keeps_the_body()
    {
        using var host = new TestHost();
        using var server = new LoopbackServer(Echo);
        var request = WebRequest.Get(server.Url("missing")).Send();
        LoopbackServer.StepUntilDone(host, request);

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
            release.Wait(TimeSpan.FromSeconds(20));
            await LoopbackServer.Reply(context, 200, "too late");
        });
        var request = WebRequest.Get(server.Url("slow"));
        request.Timeout = 2f;
        request.Send();

        host.StepSeconds(1.9f);
        Assert.False(request.IsDone);
        host.StepSeconds(0.2f);

        Assert.True(request.IsDone);
        Assert.Equal(WebRequest.TimeoutError, request.Error);
        Assert.Empty(request.Bytes);
        release.Set();
    }

    [Fact]
    public void A_refused_connection_and_a_malformed_url_end_with_an_error()
    {
        using var host = new TestHost();
        var refused = WebRequest.Get($"http://127.0.0.1:{LoopbackServer.FreePort()}/nothing").Send();
        var malformed = WebRequest.Get("not a url").Send();
        LoopbackServer.StepUntilDone(host, refused);
        LoopbackServer.StepUntilDone(host, malformed);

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
        var present = WebRequest.Get(new Uri(path).AbsoluteUri).Send();
        var missing = WebRequest.Get(new Uri(path + ".gone").AbsoluteUri).Send();
        LoopbackServer.StepUntilDone(host, present);
        LoopbackServer.StepUntilDone(host, missing);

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
        host.Step(3);
        Assert.False(resumed);

        request.Abort();
        host.Step();

        Assert.True(request.IsDone);
        Assert.Equal(WebRequest.AbortError, request.Error);
        Assert.True(resumed);
        hold.Set();

        System.Collections.IEnumerator Wait()
        {
            yield return request;
            resumed = true;
        }
    }

    private sealed class Probe : Component
    {
    }
}
