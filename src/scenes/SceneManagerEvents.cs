using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Signals;
using Mirlix.Kernel.Views;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Scenes;

/// <summary>
/// The bridge from scene and application events to signals: every engine level load dispatches
/// <see cref="SceneLoadedSignal"/> (and places a breadcrumb component in the new scene), the scene service's first
/// SceneLoaded report dispatches <see cref="FirstSceneLoadedSignal"/>, and the application's pause and quit
/// dispatch <see cref="GamePausedSignal"/> and <see cref="GameQuitSignal"/>.
/// </summary>
public class SceneManagerEvents
{
    public const string Tag = "SceneManagerEvents";

    /// <summary>The template of the breadcrumb component placed in each loaded scene.</summary>
    public const string BreadcrumbTemplatePath = "Debug/OnSceneUnloadCrashToolsImpl";

    [Inject]
    public SceneLoadedSignal sceneLoadedSignal = null!;

    [Inject]
    public FirstSceneLoadedSignal firstSceneLoadedSignal = null!;

    [Inject]
    public GamePausedSignal gamePausedSignal = null!;

    [Inject]
    public GameQuitSignal gameQuitSignal = null!;

    [Inject]
    public ISceneBreadcrumbs crashTools = null!;

    [Inject]
    public ILogger logger = null!;

    private SceneObject? _breadcrumbTemplate;
    private ISceneManager? _sceneManager;

    [PostConstruct]
    public void Init()
    {
        logger.Log(Tag, "Init");
        _breadcrumbTemplate = Resources.Load<SceneObject>(BreadcrumbTemplatePath);
        var application = GameApplication.Instance!;
        _sceneManager = application.ModuleContainer.ServiceResolver.Get<ISceneManager>();
        var events = application.ApplicationEvents;
        events.LevelLoaded += OnLevelLoaded;
        if (_sceneManager is not null)
        {
            _sceneManager.SceneLoaded += OnFirstSceneLoaded;
        }

        events.Paused += () => gamePausedSignal.Dispatch();
        events.Quit += () => gameQuitSignal.Dispatch();
    }

    private void OnLevelLoaded(int level)
    {
        var name = EngineScenes.ActiveSceneName;
        crashTools.LeaveBreadcrumb("On scene loaded: " + name);
        sceneLoadedSignal.Dispatch(name);
        if (_breadcrumbTemplate is not null)
        {
            EngineObject.Instantiate(_breadcrumbTemplate);
        }
    }

    private void OnFirstSceneLoaded(string name)
    {
        crashTools.LeaveBreadcrumb("On FIRST scene loaded: " + name);
        firstSceneLoadedSignal.Dispatch(name);
        _sceneManager!.SceneLoaded -= OnFirstSceneLoaded;
    }
}

/// <summary>The breadcrumb component of a loaded scene: records the closing of its scene.</summary>
public class OnSceneUnloadCrashTools : GameView
{
    [Inject]
    public ISceneBreadcrumbs crashTools = null!;

    protected override void HandleDestroyed()
    {
        base.HandleDestroyed();
        crashTools?.LeaveBreadcrumb("On scene closing: " + EngineScenes.ActiveSceneName);
    }
}
