using Mirlix.Content;
using Norvane.Desktop;
using Norvane.Engine;

namespace MirlixVestra;

/// <summary>Starts the game: registers the content, loads the first scene and hands the frame loop to a host.</summary>
public static class Program
{
    /// <summary>Simulates the publishing SDK in a development build.</summary>
    public const string SimulatedSdkOption = "--simulated-sdk";

    public static int Main(string[] args)
    {
        DesktopOptions options;
        string? data;

        // A development run may simulate the native publishing SDK: its locations and rewarded videos then show
        // as overlays.
        var simulateSdk = args.Contains(SimulatedSdkOption);
        args = args.Where(a => a != SimulatedSdkOption).ToArray();
        Mirlix.Publishing.WexaPlatform.SimulatedSdk = simulateSdk;
        try
        {
            options = DesktopOptions.Parse(args, out data, out _);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("MirlixVestra: " + e.Message);
            Console.Error.WriteLine("usage: MirlixVestra [--headless] [--frames N] [--screenshot DIR] [--shot-frames A,B] [--data DIR] [--script FILE] [" + SimulatedSdkOption + "]");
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
}
