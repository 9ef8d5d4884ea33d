using System.Collections;
using Mirlix.Foundation.Assets;
using Mirlix.Foundation.Logging;
using Mirlix.Kernel;
using Norvane.Engine;

namespace Mirlix.Data;

/// <summary>
/// The kernel module that creates the local store and opens the database during the application's module
/// initialisation, before the injection contexts are built, and closes it when the application object goes.
/// </summary>
public class GameDbInitializer : Module
{
    /// <summary>Logger module of its lines.</summary>
    public const string LoggerModule = "GameDbInitializer";

    private GameDB? _gameDB;

    /// <summary>The store it opened; none before its initialisation and after its destruction.</summary>
    public GameDB? GameDB => _gameDB;

    protected override IEnumerator ModuleInitializer()
    {
        EngineLog.Log("GameDbInitializer - ModuleInitializer start --------------------------------------------1");
        _gameDB = new GameDB(() => GameApplication.GetConfiguration("")["database"])
        {
            StreamingAssetCopier = AssetUtils.CopyStreamingAssetsFile,
        };
        if (AppPlatform.IsEditor && EngineScenes.ActiveSceneName.Contains("Upload", StringComparison.Ordinal))
        {
            _gameDB.InitLocalDB();
        }
        else
        {
            try
            {
                StartTimeline.Mark("database install starts");
                _gameDB.InitDB();
                StartTimeline.Mark("database installed");
            }
            catch (Exception e)
            {
                // Nothing works without the store: the run ends with the reason shown to the player.
                StartupFailure.Report("the saved game could not be opened: " + e.Message);
                throw;
            }
        }

        CoreLogger.LogDebug(LoggerModule, "done with Init");
        EngineLog.Log("GameDbInitializer - ModuleInitializer end --------------------------------------------2");
        yield break;
    }

    protected override void HandleApplicationPause(bool paused) =>
        CoreLogger.LogDebug(LoggerModule, "OnApplicationPause " + (paused ? "True" : "False"));

    protected override void HandleDestroyed()
    {
        base.HandleDestroyed();
        _gameDB?.Terminate();
        _gameDB = null;
    }
}
