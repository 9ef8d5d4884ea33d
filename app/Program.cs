using Mirlix.Content;
using Norvane.Desktop;
using Norvane.Engine;

namespace MirlixVestra;

/// <summary>Starts the game: registers the content, loads the first scene and hands the frame loop to a host.</summary>
public static class Program
{
    /// <summary>The product's name, identifier and folder name.</summary>
    public const string ProductName = "Mirlix Vestra";

    public const string Identifier = "com.mirlix.vestra";

    public const string ProductFolder = "MirlixVestra";

    public static int Main(string[] args)
    {
        AppPlatform.SetProduct(ProductName, Identifier, ProductFolder);
        DesktopOptions options;
        string? data;
        try
        {
            options = DesktopOptions.Parse(args, out data, out _);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("MirlixVestra: " + e.Message);
            Console.Error.WriteLine("usage: MirlixVestra [--headless] [--frames N] [--screenshot DIR] [--shot-frames A,B] [--data DIR] [--script FILE]");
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
