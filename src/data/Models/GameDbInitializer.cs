using System.Collections;
using Mirlix.Data.Inventory;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Assets;
using Mirlix.Foundation.Logging;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Norvane.Engine;

namespace Mirlix.Data.Models;

/// <summary>
/// The kernel module that creates the local store and opens the database during the application's module
/// initialisation, before the injection contexts are built, and closes it when the application object goes.
/// </summary>
public class GameDbInitializer : Module
{
    /// <summary>Logger module of its lines.</summary>
    public const string LoggerModule = "GameDbInitializer";

    /// <summary>Seconds of real time between two attempts at the saves the data folder refused, while they fail
    /// (space may come back while the player changes nothing).</summary>
    public const float KeptSavesRetrySeconds = 5f;

    private GameDB? _gameDB;

    // A store installed ahead of the module, with the data folder it was installed for (or why it failed).
    // Its console entries are kept and written when the module initialises, where they belong.
    private static (string Folder, GameDB? Store, Exception? Failure, LogCapture Log)? s_ahead;

    static GameDbInitializer() => EngineStatics.Register(() => s_ahead = null);

    /// <summary>The store it opened; none before its initialisation and after its destruction.</summary>
    public GameDB? GameDB => _gameDB;

    /// <summary>
    /// Installs and opens the store now, on the calling thread, for the module to take up when it initialises
    /// (the start does it on a worker while the window opens). It needs the registered configuration and the data
    /// folders; the caller must wait for it before the kernel starts, so nothing reads the store before its install
    /// finished. A failure is kept and reported by the module at its own time, as if it had installed the store.
    /// </summary>
    public static void InstallAhead()
    {
        if (AppPlatform.IsEditor)
        {
            return;
        }

        var log = new LogCapture();
        using var route = EngineLog.RouteThisThread(log);
        var store = NewStore();
        try
        {
            store.InitDB();
            s_ahead = (AppPlatform.PersistentDataPath, store, null, log);
            StartTimeline.Mark("database installed");
        }
        catch (Exception e)
        {
            s_ahead = (AppPlatform.PersistentDataPath, null, e, log);
        }
    }

    protected override IEnumerator ModuleInitializer()
    {
        EngineLog.Log("GameDbInitializer - ModuleInitializer start --------------------------------------------1");
        var ahead = s_ahead;
        s_ahead = null;
        if (ahead is { } installed && installed.Folder == AppPlatform.PersistentDataPath)
        {
            foreach (var entry in installed.Log.Entries)
            {
                EngineLog.Write(entry.Level, entry.Message, entry.Exception);
            }

            _gameDB = installed.Store;
            if (installed.Failure is { } failure)
            {
                ReportUnopened(failure);
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
            }
        }
        else if (AppPlatform.IsEditor && EngineScenes.ActiveSceneName.Contains("Upload", StringComparison.Ordinal))
        {
            _gameDB = NewStore();
            _gameDB.InitLocalDB();
        }
        else
        {
            _gameDB = NewStore();
            try
            {
                _gameDB.InitDB();
            }
            catch (Exception e)
            {
                ReportUnopened(e);
                throw;
            }
        }

        CoreLogger.LogDebug(LoggerModule, "done with Init");
        EngineLog.Log("GameDbInitializer - ModuleInitializer end --------------------------------------------2");
        StartRoutine(WriteKeptSavesAgain);
        yield break;
    }

    /// <summary>While the store keeps saves it could not write, writes them again every
    /// <see cref="KeptSavesRetrySeconds"/>; ends with the store.</summary>
    private IEnumerator WriteKeptSavesAgain()
    {
        while (_gameDB is { } store)
        {
            yield return new WaitRealSeconds(KeptSavesRetrySeconds);
            if (store.SavesFailing)
            {
                store.WriteKeptSaves();
            }
        }
    }

    private static GameDB NewStore() => new(() => GameApplication.GetConfiguration("")["database"])
    {
        StreamingAssetCopier = AssetUtils.CopyStreamingAssetsFile,
    };

    // Nothing works without the store: the run ends with the reason shown to the player. An installation without
    // its shipped database is said to be incomplete as it is: the saved game is not at fault.
    private static void ReportUnopened(Exception e) =>
        StartupFailure.Report(e is GameFilesIncompleteException ? e.Message : "the saved game could not be opened: " + e.Message);

    protected override void HandleApplicationPause(bool paused) =>
        CoreLogger.LogDebug(LoggerModule, "OnApplicationPause " + (paused ? "True" : "False"));

    /// <summary>The last chance of the saves the data folder refused: what still fails is logged and told.</summary>
    protected override void HandleApplicationQuit()
    {
        base.HandleApplicationQuit();
        _gameDB?.WriteKeptSavesAtQuit();
    }

    protected override void HandleDestroyed()
    {
        base.HandleDestroyed();
        _gameDB?.Terminate();
        _gameDB = null;
    }
}
