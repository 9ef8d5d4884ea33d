using Mirlix.Content;
using Mirlix.Content.Game;
using Norvane.Desktop;
using Norvane.Engine;

namespace MirlixVestra;

/// <summary>Starts the game: registers the content, loads the first scene and hands the frame loop to a host.</summary>
/// <remarks>
/// The engine carries no product of its own (neutral defaults "Norvane Application", "org.norvane.application", folder
/// "NorvaneApplication"): this names the product, its identifier and its folder name (<c>AppPlatform.SetProduct</c>),
/// which the data, cache and screenshot folders and the window title follow. The content is registered on the host's
/// worker while the window and its graphics context open (the content needs neither); the same worker installs and
/// opens the saved game's store (<c>GameDbInitializer.InstallAhead</c>, taken up by the database module, which writes
/// the install's console lines at its own time), makes the application object's and the game shell's templates and
/// draws the title's generated pictures, all finished before the kernel starts, and then starts the game ahead of the
/// window (<see cref="DesktopHost.RunsFirstFramesAhead"/>): the window's first picture is the title.
/// </remarks>
public static class Program
{
    /// <summary>The product's name, identifier and folder name.</summary>
    public const string ProductName = "Mirlix Vestra";

    public const string Identifier = "com.mirlix.vestra";

    public const string ProductFolder = "MirlixVestra";

    public static int Main(string[] args)
    {
        StartTimeline.Mark("runtime up");
        AppPlatform.SetProduct(ProductName, Identifier, ProductFolder);
        GameCommandLine line;
        try
        {
            line = GameCommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("MirlixVestra: " + e.Message);
            Console.Error.WriteLine(GameCommandLine.Usage);
            return GameCommandLine.UsageExitCode;
        }

        if (line.Options.ShowHelp)
        {
            Console.WriteLine(GameCommandLine.Help);
            return 0;
        }

        var (options, data, server) = (line.Options, line.DataFolder, line.Server);

        // A development run may simulate the native publishing SDK: its locations, rewarded videos and banners
        // then show as overlays.
        Mirlix.Publishing.Platform.WexaPlatform.SimulatedSdk = line.SimulatedSdk;
        GameContent.OpeningSceneOverride = line.Scene;

        // A development build of the game is one compiled in the Debug configuration; the engine takes it as a fact
        // of the run.
#if DEBUG
        AppPlatform.IsDevelopmentBuild = true;
#endif

        if (data is not null)
        {
            AppPlatform.PersistentDataPath = Path.GetFullPath(data);
        }

        using var instance = TakeDataFolder();
        var host = new DesktopHost(options) { EarlyFontSizes = EarlyFontSizes, RunsFirstFramesAhead = true };
        return host.Run(
            () =>
            {
                // A second instance shows why it does not start instead of the game.
                if (instance is not null)
                {
                    EngineScenes.LoadNow(GameContent.FirstScene);
                }
            },
            () =>
            {
                if (instance is not null)
                {
                    Register(server);
                }
            });
    }

    /// <summary>The smaller font sizes of the boot screen and the title, rasterized while the game starts. Its large
    /// sizes (40 px and up) hold only the characters drawn and are made as the texts come.</summary>
    private static readonly float[] EarlyFontSizes = { 28f, 24f, 20f };

    /// <summary>Registers the game's content and installs the saved game's store (while the window opens: neither
    /// needs the window nor the engine's platform).</summary>
    private static void Register(string? server)
    {
        AppPlatform.EnsureFolders();
        GameContent.RegisterAll();
        StartTimeline.Mark("content registered");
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

        // The store's install reads only the registered configuration and the files: it is done here too, and
        // finished before the kernel starts.
        Mirlix.Data.Models.GameDbInitializer.InstallAhead();

        // The templates the start instantiates first (the application object, the game shell) are made here too:
        // each is made once, on its first load, and only read afterwards. The title's generated pictures (cards,
        // shapes, buttons) are drawn into their caches as well: a template of the title is made and dropped (a
        // template never runs), so the title is built sooner once it is asked for.
        _ = Resources.Load("Framework/" + Mirlix.Kernel.Application.GameApplication.ApplicationResourceName);
        _ = Resources.Load(Mirlix.Composition.StartCommand.GameMainControllerPath);
        StartTimeline.Mark("start templates made");
        _ = CoverPageScene.Template();
        StartTimeline.Mark("title art drawn");
    }

    /// <summary>The folders inside the data folder that the game keeps files in: the saved game's and the
    /// screenshots'.</summary>
    private static readonly string[] DataFolderInside = { "DB", "Screenshots" };

    /// <summary>One game per data folder, the player's own (<see cref="PrivateDataFolder"/>): the lock of the folder,
    /// or none (with the failure reported) when the folder cannot be the game's or another instance holds it.</summary>
    private static InstanceLock? TakeDataFolder()
    {
        var folder = PrivateDataFolder.Prepare(AppPlatform.PersistentDataPath, DataFolderInside, out var reason);
        InstanceLock? instance = null;
        if (folder is not null)
        {
            AppPlatform.PersistentDataPath = folder;
            AppPlatform.ScreenshotPath = Path.Combine(folder, "Screenshots");
            instance = InstanceLock.TryAcquire(folder, out reason);
        }

        if (instance is null)
        {
            Console.Error.WriteLine("MirlixVestra: " + reason);
            StartupFailure.Report(reason);
        }

        return instance;
    }
}
