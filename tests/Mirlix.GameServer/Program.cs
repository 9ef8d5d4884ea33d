namespace Mirlix.GameServer;

/// <summary>Runs the game server as a process: <c>--port N</c> (0 picks a free one) and <c>--db FILE</c>. It prints
/// "listening on URL" once it accepts requests and stops on Ctrl+C or SIGTERM.</summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var port = 0;
        var db = Path.Combine(Path.GetTempPath(), "mirlix-game-server.db");
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--port" when int.TryParse(args[i + 1], out var p) && p is >= 0 and <= 65535:
                    port = p;
                    break;
                case "--db":
                    db = args[i + 1];
                    break;
                default:
                    Console.Error.WriteLine("usage: Mirlix.GameServer [--port N] [--db FILE]");
                    return 64;
            }
        }

        await using var server = await GameServer.StartAsync(db, port);
        Console.WriteLine("listening on " + server.BaseUrl);
        var stop = new TaskCompletionSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.TrySetResult();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.TrySetResult();
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop.TrySetResult();
        });
        await stop.Task;
        return 0;
    }
}
