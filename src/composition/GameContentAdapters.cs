using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Services;
using Norvane.Injection;

namespace Mirlix.Composition;

/// <summary>The game content's texts in the player's language, from the shell's localisation table.</summary>
public class ShellLocalization : IGameLocalization
{
    public string Get(string key) => GameLocalization.Get(key);
}

/// <summary>The game content's scene events, sent through the shell's service front.</summary>
public class PluginSceneEvents : IGameSceneEvents
{
    [Inject]
    public GamePluginManager pluginManager = null!;

    public void StartCurSceneDurationFlurry(GameSceneId scene) => pluginManager.StartCurSceneDurationFlurry(scene);

    public void EndCurSceneDurationFlurry(GameSceneId scene) => pluginManager.EndCurSceneDurationFlurry(scene);

    public void LogEvent(string eventName, string paraName, object paraValue) => pluginManager.LogEvent(eventName, paraName, paraValue);
}
