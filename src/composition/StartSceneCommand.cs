/*
 * Passes the scene name given at construction to the shared game state model when the command is
 * executed; nothing is recorded until then, and no result is reported.
 */
using Mirlix.Data;
using Mirlix.Data.Settings;
using Norvane.Injection;

namespace Mirlix.Composition;

/// <summary>Records the scene that reported its start.</summary>
public class StartSceneCommand : Command
{
    private readonly string _sceneName;
    private readonly GameStateModel _gameStateModel;

    public StartSceneCommand(string sceneName, GameStateModel gameStateModel)
    {
        _sceneName = sceneName;
        _gameStateModel = gameStateModel;
    }

    public override void Execute() => _gameStateModel.StartScene(_sceneName);
}
