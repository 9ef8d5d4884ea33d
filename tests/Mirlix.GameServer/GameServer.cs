using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Mirlix.GameServer;

/// <summary>One request as the server received it.</summary>
public sealed record RecordedRequest(string Method, string PathAndQuery, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);

    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;
}

/// <summary>
/// The game server: Kestrel listening on the loopback address only, its state in a <see cref="GameStore"/>, its
/// end points in route tables (one per area of the protocol), faults on demand through <see cref="Switches"/>,
/// and every request recorded for the tests.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    /// <summary>The path of the reachability ping; no fault ever touches it.</summary>
    public const string PingPath = "/Norvane-Test";

    /// <summary>The prefix of the image files served for the remote image cache.</summary>
    public const string ImagePrefix = "/images/";

    // Each area of the protocol maps its end points in a table of its own; later areas add theirs here.
    private static readonly Action<IEndpointRouteBuilder, GameServer>[] s_routeTables =
    [
        PlayerRoutes.Map,
        EventRoutes.Map,
        SocialRoutes.Map,
        TeamRoutes.Map,
        AnalyticsRoutes.Map,
    ];

    private readonly WebApplication _app;
    private readonly List<RecordedRequest> _requests = new();

    private GameServer(WebApplication app, GameStore store)
    {
        _app = app;
        Store = store;
    }

    public GameStore Store { get; }

    public ServerSwitches Switches { get; } = new();

    /// <summary>Image files by name, served under <see cref="ImagePrefix"/>.</summary>
    public ConcurrentDictionary<string, byte[]> Images { get; } = new();

    /// <summary>The base URL, ending with "/".</summary>
    public string BaseUrl { get; private set; } = "";

    public string PingUrl => BaseUrl.TrimEnd('/') + PingPath;

    public int Port { get; private set; }

    /// <summary>Every request received so far, in order of arrival.</summary>
    public IReadOnlyList<RecordedRequest> Requests
    {
        get
        {
            lock (_requests)
            {
                return _requests.ToList();
            }
        }
    }

    /// <summary>Starts a server on 127.0.0.1 (a free port when <paramref name="port"/> is 0) over the file.</summary>
    public static async Task<GameServer> StartAsync(string databasePath, int port = 0)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        var server = new GameServer(app, new GameStore(databasePath));
        app.Use(server.Record);
        app.Use(server.ApplyFault);
        app.MapGet(PingPath, () => Results.Text("OK"));
        app.MapGet(ImagePrefix + "{name}", (string name) =>
            server.Images.TryGetValue(name, out var bytes) ? Results.Bytes(bytes, "image/png") : Results.NotFound());
        foreach (var table in s_routeTables)
        {
            table(app, server);
        }

        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Port = new Uri(address).Port;
        server.BaseUrl = "http://127.0.0.1:" + server.Port + "/";
        return server;
    }

    public void ClearRequests()
    {
        lock (_requests)
        {
            _requests.Clear();
        }
    }

    /// <summary>The recorded requests whose path (without query) equals <paramref name="path"/>.</summary>
    public List<RecordedRequest> RequestsTo(string path) =>
        Requests.Where(r => r.PathAndQuery.Split('?')[0] == path).ToList();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    /// <summary>An answer body of the error object the client reads.</summary>
    public static string ErrorBody(int code, string message, string title = "Server", string type = "error") =>
        new JsonObject
        {
            ["error"] = new JsonObject
            {
                ["message"] = message,
                ["type"] = type,
                ["code"] = code,
                ["title"] = title,
                ["when"] = GameStore.Now(),
            },
        }.ToJsonString();

    private async Task Record(HttpContext context, RequestDelegate next)
    {
        context.Request.EnableBuffering();
        using var buffer = new MemoryStream();
        await context.Request.Body.CopyToAsync(buffer);
        context.Request.Body.Position = 0;
        var headers = context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        var recorded = new RecordedRequest(context.Request.Method, context.Request.Path + context.Request.QueryString, headers, buffer.ToArray());
        lock (_requests)
        {
            _requests.Add(recorded);
        }

        await next(context);
    }

    private async Task ApplyFault(HttpContext context, RequestDelegate next)
    {
        var path = context.Request.Path.Value ?? "";
        if (path == PingPath || path.StartsWith(ImagePrefix, StringComparison.Ordinal) || Switches.Take() is not { } fault)
        {
            await next(context);
            return;
        }

        switch (fault.Kind)
        {
            case FaultKind.Drop:
                context.Abort();
                return;
            case FaultKind.Status:
                context.Response.StatusCode = fault.Value;
                await context.Response.WriteAsync("status " + fault.Value);
                return;
            case FaultKind.ErrorObject:
                context.Response.ContentType = "application/json";
                await context.Response.WriteAsync(ErrorBody(fault.Value, fault.Message, fault.Title));
                return;
            case FaultKind.NvStatus:
                context.Response.Headers["NVSTATUS"] = fault.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
                await next(context);
                return;
            case FaultKind.NoContent:
                context.Response.StatusCode = StatusCodes.Status204NoContent;
                return;
            case FaultKind.Slow:
                await Task.Delay(fault.Value, context.RequestAborted).ContinueWith(_ => { });
                if (!context.RequestAborted.IsCancellationRequested)
                {
                    await next(context);
                }

                return;
            case FaultKind.Held:
                // Bounded, so that a test that never lets go cannot hold the server's shutdown.
                await Task.WhenAny(Switches.HeldGate, Task.Delay(TimeSpan.FromSeconds(60), context.RequestAborted)).ContinueWith(_ => { });
                if (!context.RequestAborted.IsCancellationRequested)
                {
                    await next(context);
                }

                return;
            case FaultKind.CutBody:
                context.Response.ContentLength = 1000;
                await context.Response.Body.WriteAsync("{\"lastStateUpdate\":"u8.ToArray());
                await context.Response.Body.FlushAsync();

                // A moment for the bytes to be read before the reset, which would drop them from the client's buffer.
                await Task.Delay(200);
                context.Abort();
                return;
        }
    }
}
