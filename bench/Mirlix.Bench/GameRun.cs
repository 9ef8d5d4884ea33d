using System.Diagnostics;
using Mirlix.Content;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Shell.Main;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Contexts;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Scenes;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Bench;

/// <summary>What every benchmark of the whole game shares: a first start on a fresh data folder (the game's
/// content registered, the opening scene chosen), the game scenes in the order of the typical road, and whether a
/// scene is showing.</summary>
internal static class GameRun
{
    /// <summary>The game scenes, in the order a player meets them on the typical road; the ones not built yet are
    /// skipped where the game does not register them.</summary>
    internal static readonly string[] RoadScenes =
    {
        "CoverPage", "Home", "Map", "Spa", "MakeUp", "Dressup", "Haute", "Mall", "Map", "TShow", "CoverShoot", "PhotoStudio", "Map",
    };

    /// <summary>Prepares a first start of the game: a fresh data folder (answered, so the caller can delete it), the
    /// content registered and the scene the start-up opens (null: the title).</summary>
    internal static string Prepare(string? opening)
    {
        AppPlatform.SetProduct("Mirlix Vestra", "com.mirlix.vestra", "MirlixVestra");
        var data = Path.Combine(Path.GetTempPath(), "mirlix-bench-" + Guid.NewGuid().ToString("N"));
        AppPlatform.PersistentDataPath = data;
        AppPlatform.ScreenshotPath = Path.Combine(data, "Screenshots");
        AppPlatform.EnsureFolders();
        GameContent.RegisterAll();
        GameContent.OpeningSceneOverride = opening;
        return data;
    }

    /// <summary>The game scenes of the road that this build registers, each once, in road order.</summary>
    internal static string[] Scenes() => RoadScenes.Where(EngineScenes.IsRegistered).Distinct().ToArray();

    /// <summary>The road as this build has it: the registered scenes in road order (a scene not built yet leaves no
    /// repeat of its neighbour).</summary>
    internal static string[] Road()
    {
        var road = new List<string>();
        foreach (var scene in RoadScenes.Where(EngineScenes.IsRegistered))
        {
            if (road.Count == 0 || road[^1] != scene)
            {
                road.Add(scene);
            }
        }

        return road.ToArray();
    }

    /// <summary>Whether the scene is showing: it is the active one (for the show, one of its stages), no load is
    /// pending or under way, and the game's level switch that brought it has ended.</summary>
    internal static bool Showing(string scene)
    {
        if (GameApplication.Instance is not { } application || EngineScenes.IsLoadingLevel ||
            application.Service<ISceneManager>() is not { PendingLoad: null })
        {
            return false;
        }

        var active = EngineScenes.ActiveSceneName;
        var shown = active == scene || (scene == nameof(GameSceneId.TShow) && GameData.TShowStageLevels.Contains(active));
        return shown && GameBinder()?.GetInstance<GameMainController>().IsLevelSwitchRunning != true;
    }

    /// <summary>Asks for a scene as the game's buttons do: a game scene through the game's level switch (the
    /// transition screen, the load, and the popups the left scene still had open closed), any other through the
    /// scene manager.</summary>
    internal static void Switch(string scene)
    {
        if (GameBinder() is { } game && SceneId(game.GetInstance<GameData>(), scene) is { } id)
        {
            game.GetInstance<GameLoadLevelSignal>().Dispatch(id);
            return;
        }

        GameApplication.Instance!.SceneManager.SwitchScene(scene);
    }

    private static InjectionBinder? GameBinder() =>
        GameApplication.Instance?.ModuleContainer.Get<IContextRoot>()?.GameContext?.InjectionBinder;

    private static GameSceneId? SceneId(GameData data, string scene)
    {
        foreach (var id in Enum.GetValues<GameSceneId>())
        {
            if (id != GameSceneId.None && (id == GameSceneId.TShow ? scene == nameof(GameSceneId.TShow) : data.GetSceneName(id) == scene))
            {
                return id;
            }
        }

        return null;
    }

    internal static void Delete(string data)
    {
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open is left to the temporary folder's cleaning.
        }
    }

    internal static double WorkingSetMiB()
    {
        using var process = Process.GetCurrentProcess();
        return process.WorkingSet64 / 1048576.0;
    }

    internal static double PeakWorkingSetMiB()
    {
        using var process = Process.GetCurrentProcess();
        return process.PeakWorkingSet64 / 1048576.0;
    }

    internal static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>Keeps the game's log off the benchmark's output, but shows its errors.</summary>
    internal sealed class QuietLog : ILogHandler
    {
        public void Handle(LogLevel level, string message, Exception? exception)
        {
            if (level is LogLevel.Error or LogLevel.Exception)
            {
                Console.Error.WriteLine(level + ": " + message + (exception is null ? "" : " " + exception.Message));
            }
        }
    }
}
