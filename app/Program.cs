using Mirlix.Content;
using Norvane.Desktop;
using Norvane.Engine;

namespace MirlixVestra;

/// <summary>Starts the game: registers the content, loads the first scene and hands the frame loop to a host.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        string? data;
        string? server;
        try
        {
            args = TakeServer(args, out server);
            options = DesktopOptions.Parse(args, out data, out _);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("MirlixVestra: " + e.Message);
            Console.Error.WriteLine("usage: MirlixVestra [--headless] [--frames N] [--screenshot DIR] [--shot-frames A,B] [--data DIR] [--script FILE] [--server URL]");
            return 64;
        }

        if (data is not null)
        {
            AppPlatform.PersistentDataPath = Path.GetFullPath(data);
            AppPlatform.ScreenshotPath = Path.Combine(AppPlatform.PersistentDataPath, "Screenshots");
        }

        AppPlatform.EnsureFolders();
        GameContent.RegisterAll();
        if (server is not null)
        {
            // The run talks to this game server: login, download, and an upload every few seconds.
            Resources.RegisterText("LocalFramework/Config/connection", new System.Text.Json.Nodes.JsonObject
            {
                ["server"] = server,
                ["syncType"] = "Continuous",
                ["syncLoopLength"] = 5,
            }.ToJsonString());
        }

        var host = new DesktopHost(options);
        return host.Run(() => EngineScenes.LoadNow(GameContent.FirstScene));
    }

    /// <summary>Takes "--server URL" (an http or https address) out of the arguments.</summary>
    private static string[] TakeServer(string[] args, out string? server)
    {
        server = null;
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] != "--server")
            {
                rest.Add(args[i]);
                continue;
            }

            if (i + 1 >= args.Length || !Uri.TryCreate(args[i + 1], UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            {
                throw new ArgumentException("--server takes an http or https address");
            }

            server = args[++i];
        }

        return rest.ToArray();
    }
}
