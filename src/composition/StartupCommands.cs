using Mirlix.Data;
using Mirlix.Foundation;
using Mirlix.Foundation.Logging;
using Mirlix.Game.Beauty;
using Mirlix.Game.Content;
using Mirlix.Game.Shell;
using Mirlix.Kernel;
using Mirlix.Publishing;
using Mirlix.Scenes;
using Mirlix.Server;
using Mirlix.Social;
using Mirlix.UI;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Composition;

/// <summary>
/// The third command of the start-up chain: counts the launch, shows the debug canvas where allowed, adds the
/// back-key service, initialises notifications, then holds the chain until the first server synchronisation has
/// reported and the social network is initialised, and ends by dispatching <see cref="InitDoneSignal"/>.
/// </summary>
public class InitCommand : GameCommand
{
    /// <summary>The preference that counts the launches.</summary>
    public const string TimesLaunchedKey = "TimesLaunched";

    /// <summary>The template of the debug tools.</summary>
    public const string DebugCanvasPath = "Debug/DebugCanvas";

    [Inject]
    public InitDoneSignal initDoneSignal = null!;

    [Inject]
    public IGameDB gameDB = null!;

    [Inject]
    public ModelSyncService modelSync = null!;

    [Inject]
    public ISocialService socialService = null!;

    // Injected so that the account link and the game-services sign-in watch are made at start-up.
    [Inject]
    public SocialSync socialSync = null!;

    [Inject]
    public SocialServiceEvents socialServiceEvents = null!;

    [Inject]
    public SceneManagerEvents sceneManagerEvents = null!;

    [Inject]
    public ISocialNetworkService socialNetworkService = null!;

    [Inject]
    public INotificationService notificationService = null!;

    [Inject]
    public ConfigurationService configurationService = null!;

    public override void Execute()
    {
        logger.Log(Tag, "Execute");
        UpdateLaunchCount();
        InstantiateDebug();
        InitBackButtonService();
        InitServicesAsync();
        Retain();
        modelSync.TryConnectToServer()
            .Then(Connected)
            .Fail(e =>
            {
                logger.LogWarning(Tag, "the first synchronisation failed (" + e.Message + "); the start goes on without it");
                Connected();
            });
    }

    /// <summary>
    /// Whether the debug tools are shown. They switch the device to any player, so only a development build shows
    /// them: when the settings asset enables them, or when the game runs against the development server. A server
    /// address that is missing ("N/A") or empty never counts as the development server.
    /// </summary>
    public static bool ShouldShowDebugCanvas(bool developmentBuild, bool debugEnabled, string server, string serverDev)
    {
        if (!developmentBuild)
        {
            return false;
        }

        var developmentServer = IsAddress(server) && string.Equals(server, serverDev, StringComparison.Ordinal);
        return debugEnabled || developmentServer;
    }

    public void UpdateLaunchCount() =>
        NVPreferences.SetValue(TimesLaunchedKey, NVPreferences.GetValue(TimesLaunchedKey, 0) + 1);

    public void InstantiateDebug()
    {
        if (!ShouldShowDebugCanvas(AppPlatform.IsDevelopmentBuild, RavikSettingsData.Instance.IsDebugEnabled,
                configurationService.GetServerUrl(), configurationService.GetConfigParam("serverDev")))
        {
            return;
        }

        if (Resources.Load<SceneObject>(DebugCanvasPath) is not { } template)
        {
            logger.Log(Tag, DebugCanvasPath + " is not among the resources: no debug tools");
            return;
        }

        EngineObject.KeepAcrossLoads(EngineObject.Instantiate(template));
    }

    public void InitBackButtonService()
    {
        var root = GameApplication.Instance!.ModuleContainer.Get<ContextRoot>()!;
        var service = root.GameRoot!.SceneObject.AddComponent<BackButtonService>();
        InjectionBinder.Bind<IBackButtonService>().ToValue(service).CrossContext();
    }

    public void InitServicesAsync() => notificationService.Initialize();

    public void EndInitSequence()
    {
        EngineLog.Log("InitCommand: RAVIK Initialisation is done");
        initDoneSignal.Dispatch();
        Release();
    }

    private static bool IsAddress(string address) =>
        !string.IsNullOrWhiteSpace(address) && address != ConfigurationService.NotAvailable;

    // The promise calls back outside the signal's dispatch, so a failure here would otherwise be lost with the
    // held chain: it is reported and the chain is ended.
    private void Connected()
    {
        try
        {
            socialNetworkService.Init();
            EndInitSequence();
        }
        catch (Exception e)
        {
            GameApplication.ReportContextStartFailure("the start-up command chain failed after the first synchronisation: " + e.Message);
            Fail();
        }
    }
}

/// <summary>Tells the application that the context services are ready.</summary>
public class InitDoneCommand : Command
{
    public override void Execute() => GameApplication.Instance!.ContextServicesInitDone = true;
}

/// <summary>
/// The last command of the start-up chain: starts the game state, instantiates the game shell under the
/// application object and binds its controllers and the back-key service for every context.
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

    public StartCommand(GameStateModel gameStateModel) => _gameStateModel = gameStateModel;

    public override void Execute()
    {
        CoreLogger.LogDebug(nameof(StartCommand), "Execute");
        _gameStateModel.StartGame();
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

/// <summary>The first scene after start-up: logs it and, on a device, reports the loading time.</summary>
public class FirstSceneLoadedCommand : GameCommand
{
    public enum PlatformType
    {
        IOS_MOBILE = 0,
        IOS_TABLET = 1,
        ANDROID = 2,
        ANDROID_MOBILE = 3,
        ANDROID_TABLET = 4,
    }

    [Inject]
    public string sceneName = "";

    [Inject]
    public AnalyticsService analyticsService = null!;

    [Inject]
    public IAppInfo appInfoService = null!;

    public PlatformType Platform => PlatformType.ANDROID;

    public override void Execute()
    {
        logger.Log("FirstSceneLoadedCommand - Scene name :" + sceneName);
        if (!AppPlatform.IsDesktop)
        {
            ReportLoadingTime();
        }
    }

    public void ReportLoadingTime()
    {
        var seconds = (int)Time.RealTimeSinceStartup;
        logger.Log(Tag, "ReportLoadingTime - " + seconds + "s");
        analyticsService.LogEvent(AnalyticsService.DeltaDnaTarget, "loadingTime", new Dictionary<string, object>
        {
            ["clientVersion"] = appInfoService.BundleVersion ?? "",
            ["loadingTime"] = seconds,
            ["platform"] = "ANDROID",
        }, false);
    }
}
