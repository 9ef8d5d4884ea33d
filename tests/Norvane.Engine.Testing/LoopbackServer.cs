using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Norvane.Engine.Testing;

/// <summary>A loopback HTTP server for tests: every request goes to the handler given at start, on a background
/// thread. Tests talk to nothing else.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Func<HttpListenerContext, System.Threading.Tasks.Task> _handler;
    private readonly System.Threading.Thread _thread;

    public LoopbackServer(Func<HttpListenerContext, System.Threading.Tasks.Task> handler)
    {
        _handler = handler;

        // A free port is probed and then taken: test processes running side by side can take the same one between
        // the two, so a port already taken is given up for another, a few times.
        for (var attempt = 1; ; attempt++)
        {
            Port = FreePort();
            _listener = new HttpListener();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                _listener.Close();
            }
        }

        _thread = new System.Threading.Thread(Serve) { IsBackground = true, Name = "loopback server" };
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

    public static async System.Threading.Tasks.Task Reply(HttpListenerContext context, int status, string body, string contentType = "text/plain")
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    }

    /// <summary>Steps frames (sleeping a little between them, so background work can answer) until the operation
    /// is done; false when it is not done after about ten seconds of wall time.</summary>
    public static bool StepUntilDone(TestHost host, IAsyncOperation operation) => StepUntil(host, () => operation.IsDone);

    /// <summary>Steps frames, sleeping a little between them, until the condition holds; false when it does not
    /// hold after about ten seconds of wall time.</summary>
    public static bool StepUntil(TestHost host, Func<bool> condition)
    {
        var giveUp = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < giveUp)
        {
            System.Threading.Thread.Sleep(2);
            host.Step();
        }

        return condition();
    }

    public void Dispose()
    {
        // Closing a stopped listener makes the runtime take the port up again for a moment, and the socket it opens
        // can race its own first accept (an ArgumentNullException from inside the runtime, now and then under load):
        // a test's server going away never fails the test.
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (Exception e) when (e is ObjectDisposedException or ArgumentNullException or SocketException or HttpListenerException)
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

            _ = System.Threading.Tasks.Task.Run(async () =>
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
