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
        try
        {
            args = TakeScene(args, out var scene);
            GameContent.OpeningSceneOverride = scene;
            options = DesktopOptions.Parse(args, out data, out _);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("MirlixVestra: " + e.Message);
            Console.Error.WriteLine("usage: MirlixVestra [--headless] [--frames N] [--screenshot DIR] [--shot-frames A,B] [--data DIR] [--script FILE] [--scene NAME]");
            return 64;
        }

        if (data is not null)
        {
            AppPlatform.PersistentDataPath = Path.GetFullPath(data);
            AppPlatform.ScreenshotPath = Path.Combine(AppPlatform.PersistentDataPath, "Screenshots");
        }

        AppPlatform.EnsureFolders();
        GameContent.RegisterAll();
        var host = new DesktopHost(options);
        return host.Run(() => EngineScenes.LoadNow(GameContent.FirstScene));
    }

    /// <summary>Takes "--scene NAME" (the scene the start-up opens instead of the title) out of the arguments.</summary>
    private static string[] TakeScene(string[] args, out string? scene)
    {
        scene = null;
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] != "--scene")
            {
                rest.Add(args[i]);
                continue;
            }

            if (i + 1 >= args.Length || !EngineScenesNameIsPlain(args[i + 1]))
            {
                throw new ArgumentException("--scene takes a scene name");
            }

            scene = args[++i];
        }

        return rest.ToArray();
    }

    private static bool EngineScenesNameIsPlain(string name) => name.Length > 0 && !name.StartsWith("--", StringComparison.Ordinal);
}
