using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Logging;
using Mirlix.Game.Beauty;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Main;
using Mirlix.Game.Shell.Services;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Social.Network;
using Mirlix.Social.Teams;
using Mirlix.UI;
using Mirlix.UI.Dialogs;
using Mirlix.UI.Lists;
using Mirlix.UI.Services;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Composition;

/// <summary>
/// The last command of the start-up chain: puts up the notice of failed saves, starts the game state, instantiates
/// the game shell under the application object and binds its controllers and the back-key service for every
/// context.
/// </summary>
public class StartCommand : Command
{
    /// <summary>The template of the game shell.</summary>
    public const string GameMainControllerPath = "LocalFramework/GameMainController";

    private readonly GameStateModel _gameStateModel;

    [Inject]
    public ISocialNetworkService socialNetworkService = null!;

    [Inject]
    public IGeneralDialogService generalDialog = null!;

    [Inject]
    public IGameDB gameDB = null!;

    public StartCommand(GameStateModel gameStateModel) => _gameStateModel = gameStateModel;

    public override void Execute()
    {
        CoreLogger.LogDebug(nameof(StartCommand), "Execute");

        // From here on the player is told when the saves fail.
        SaveFailureNotice.Listen(gameDB, generalDialog);
        _gameStateModel.StartGame();
        StartTimeline.Mark("game started");
        if (Resources.Load<SceneObject>(GameMainControllerPath) is not { } template)
        {
            CoreLogger.LogWarning(nameof(StartCommand), GameMainControllerPath + " is not among the resources: the game shell is missing");
            BindFound(SceneObject.FindFirst<BackButtonService>());
            return;
        }

        var shell = EngineObject.Instantiate(template, GameApplication.Instance!.Transform);
        BindFound(shell.GetComponent<GameMainController>());
        BindFound(SceneObject.FindFirst<BackButtonService>());
        BindFound(shell.GetComponentInChildren<GamePluginManager>());
        BindFound(shell.GetComponentInChildren<GamePlayerDressController>());
        BindFound(shell.GetComponentInChildren<GameMakeupController>());
    }

    private void BindFound<T>(T? component) where T : class
    {
        if (component is null)
        {
            CoreLogger.LogWarning(nameof(StartCommand), "no " + typeof(T).Name + " found: it is not bound");
            return;
        }

        InjectionBinder.Bind<T>().ToValue(component).CrossContext();
    }
}
