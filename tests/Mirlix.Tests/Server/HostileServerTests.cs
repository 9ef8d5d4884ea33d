using System.Collections.Concurrent;
using System.Net;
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
    private const string Token = "secret-token-4711";

    private readonly ConcurrentQueue<string> _elsewhere = new();
    private readonly LoopbackServer _other;

    public HostileServerTests()
    {
        _other = new LoopbackServer(context =>
        {
            _elsewhere.Enqueue(context.Request.HttpMethod + " " + context.Request.Url!.PathAndQuery + " token=" + context.Request.Headers["token"]);
            return LoopbackServer.Reply(context, 200, "{}", "application/json");
        });
    }

    /// <summary>A hostile game server answering every request with <paramref name="answer"/>; the count of requests
    /// it received goes to <paramref name="received"/>.</summary>
    private LoopbackServer Hostile(Func<HttpListenerContext, Task> answer, ConcurrentQueue<string> received) => new(context =>
    {
        received.Enqueue(context.Request.Url!.AbsolutePath);
        return answer(context);
    });

    private static Task Redirect(HttpListenerContext context, int status, string location)
    {
        context.Response.StatusCode = status;
        context.Response.RedirectLocation = location;
        context.Response.ContentLength64 = 0;
        context.Response.Close();
        return Task.CompletedTask;
    }

    [Theory]
    [InlineData(RequestType.SyncData, 307)]
    [InlineData(RequestType.SyncData, 308)]
    [InlineData(RequestType.GetData, 302)]
    [InlineData(RequestType.Login, 301)]
    public void A_redirect_to_another_host_sends_it_nothing_and_fails_the_request_once(RequestType type, int status)
    {
        var received = new ConcurrentQueue<string>();
        using var hostile = Hostile(c => Redirect(c, status, _other.Url("steal?x=1")), received);
        Connection(hostile.Url(""));
        Db.SaveSyncInfo("token", Token);
        var handler = Handler();

        var (result, text) = Send(handler, type, "{\"playerData\":{\"state\":[{\"id\":\"GameRecordState\"}]}}");

        Assert.Equal(RequestResult.MovedPermanently, result);
        Assert.Contains("redirect", text);
        Assert.Empty(_elsewhere);
        Assert.Single(received);
        Assert.Contains(LogTexts, line => line.Contains("redirect is not followed", StringComparison.Ordinal) &&
                                          line.Contains(_other.Url("").TrimEnd('/'), StringComparison.Ordinal) &&
                                          !line.Contains("steal", StringComparison.Ordinal));
        Assert.DoesNotContain(LogTexts, line => line.Contains(Token, StringComparison.Ordinal));
    }

    public new void Dispose()
    {
        _other.Dispose();
        base.Dispose();
    }
}
