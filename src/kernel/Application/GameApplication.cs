using Mirlix.Foundation.Logging;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Settings;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Kernel.Application;

/// <summary>
/// The kernel: one component on a scene object that survives every scene load. It is the application singleton,
/// the holder of the kernel services, the task factory, routine host and frame dispatcher the rest of the system
/// uses, and the owner of the service resolver, the module container and the application events. <see cref="Init"/>
/// runs the whole start-up as one task queue, starts the modules, waits for the start-up command chain and raises
/// <see cref="InitDone"/>.
/// </summary>
public partial class GameApplication : Mirlix.Foundation.Tasks.TaskFactory, IGameApplication
{
    private static ApplicationServices s_services = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly IApplicationEvents _applicationEvents;
    private IConfigurationService? _configurationService;
    private ServiceResolver? _serviceResolver;
    private static bool s_earlyAccess = true;
    private ITaskQueue? _taskQueue;

    /// <summary>Seconds of game time after which a start-up that has not finished warns on every frame.</summary>
    public float initTimeout = 20f;

    private static bool s_initInProgress;

    /// <summary>Raised when a non-blocking <see cref="Init"/> has finished.</summary>
    public static event Action InitDone = delegate { };

    /// <summary>Whether the synchronous creation may run the start-up at once.</summary>
    public bool AllowSynchronousCreation = true;

    /// <summary>The scene the synchronous creation reverts to when it is not allowed.</summary>
    public string synchronousCreationFallbackScene = "";

    private static GameApplication? s_instance;

    /// <summary>The engine's frame-rate cap, set at the start of <see cref="Init"/>.</summary>
    public int targetFrameRate = 30;

    private ModuleContainer? _gameModules;
    private bool _contextServicesInitDone;
    private bool _queueDone;
    private static string? s_contextStartFailure;
    private static Action<object?>? s_popupResultHandler;
    private static Action<object?>? s_popupHandleReceiver;

    static GameApplication() => EngineStatics.Register(ResetStatics);

    public GameApplication()
    {
        foreach (var service in s_services.Carried)
        {
            _services[service.Contract] = service.Initial(this);
        }

        _configurationService = new ConfigurationServiceAdaptor();
        CreateServiceResolver();
        _applicationEvents = new ApplicaitonEvents(this);
    }

    /// <summary>The application singleton; every read before the start-up queue has finished warns.</summary>
    public static new GameApplication? Instance
    {
        get
        {
            if (s_earlyAccess)
            {
                CoreLogger.LogWarning(LoggerModules.GameApplication, "early access to application singleton - consider revising!");
            }

            return s_instance;
        }
    }

    /// <summary>Whether the singleton is set; reading this does not warn.</summary>
    public static bool HasInstance => s_instance is not null;

    /// <summary>The failure that stopped the context services from starting, or none.</summary>
    public static string? ContextStartFailure => s_contextStartFailure;

    /// <summary>The service list every application object is made with; the composition root sets it as the
    /// system loads.</summary>
    public static ApplicationServices Services
    {
        get => s_services;
        set => s_services = value ?? throw new ArgumentNullException(nameof(value));
    }

    public ITaskFactory TaskFactory => this;

    public T? Service<T>() where T : class => _services.TryGetValue(typeof(T), out var service) ? (T)service : null;

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    public IApplicationEvents ApplicationEvents => _applicationEvents;

    public IConfigurationService? Configuration => _configurationService;

    public IDispatcher Dispatcher => this;

    public IServiceResolver ServiceResolver => _serviceResolver!;

    public IModuleContainer ModuleContainer => _gameModules ?? CreateModuleContainer();

    public IRoutineFactory RoutineFactory => this;

    public bool ContextServicesInitDone
    {
        get => _contextServicesInitDone;
        set => _contextServicesInitDone = value;
    }

    public Action<object?> PopupResultHandler => s_popupResultHandler ??=
        result => CoreLogger.LogDebug(LoggerModules.GameApplication, string.Format("received popup result handler: {0}", result));

    /// <summary>A shared handler of popup handles; it only logs them.</summary>
    public Action<object?> PopupHandleReceiver => s_popupHandleReceiver ??=
        handle => CoreLogger.LogDebug(LoggerModules.GameApplication, string.Format("received popup handle: {0}", handle));

    public string SceneName => "<Unknown>";

    public bool AddExit(ISceneExit exit) => false;

    /// <summary>Does nothing on purpose: standing in for a scene controller, the application has nothing to
    /// prepare.</summary>
    public void PrepareToUnload()
    {
    }

    public bool ReadyToUnload => true;

    /// <summary>Does nothing on purpose: standing in for a scene controller, the application has nothing to
    /// close.</summary>
    public void OnSceneClosing()
    {
    }

    public SceneObject Transform => SceneObject;

    /// <summary>
    /// Finds the application object among the active loaded objects, or makes it from the framework template
    /// "Norvane_Application" (a bare object with defaults when the template is missing), and keeps it across scene
    /// loads. A found object becomes the singleton (and is kept across loads too); a made one leaves it to
    /// <see cref="Init"/>.
    /// </summary>
    public static GameApplication CreateOrGet()
    {
        s_instance = SceneObject.FindFirst<GameApplication>();
        if (s_instance is not null)
        {
            // A found object is kept across loads as well: left in the first scene it would go with it.
            CoreLogger.LogDebug(LoggerModules.GameApplication, "an instance of GameApplication has miraculously appeared...");
            KeepAcrossLoads(s_instance);
            return s_instance;
        }

        GameApplication application;
        if (LoadFrameworkResource<SceneObject>(s_applicationResourceName) is { } template)
        {
            var instance = Instantiate(template);
            application = instance.GetComponent<GameApplication>() ?? instance.AddComponent<GameApplication>();
        }
        else
        {
            EngineLog.Error(string.Format("Unable to load {0}.template - creating object with defaults", s_applicationResourceName));
            application = new SceneObject(s_applicationResourceName).AddComponent<GameApplication>();
        }

        KeepAcrossLoads(application);
        return application;
    }

    /// <summary>Creates the application and runs the whole start-up at once, when the game allows it.</summary>
    public static GameApplication? CreateInstanceSync()
    {
        if (s_instance is not null)
        {
            CoreLogger.LogError(LoggerModules.GameApplication, "calling GameApplication sync init while in async init - this is a serious error, unless in a special debug mode!!");
            return s_instance;
        }

        CoreLogger.LogDebug(LoggerModules.GameApplication, "creating GameApplication instance synchronously");
        var application = CreateOrGet();
        if (application is null)
        {
            CoreLogger.LogCritical(LoggerModules.GameApplication, "unable to obtain kernel instance!");
            return null;
        }

        if (application.AllowSynchronousCreation)
        {
            var init = application.Init(true);
            while (init.MoveNext())
            {
            }

            return application;
        }

        if (string.IsNullOrEmpty(application.synchronousCreationFallbackScene))
        {
            CoreLogger.LogCritical(LoggerModules.GameApplication, "synchrnous creation not allowed in this Game!!!");
            return null;
        }

        CoreLogger.LogDebug(LoggerModules.GameApplication, string.Format("synchronous creation not allowed in this game - reverting to scene {0}", application.synchronousCreationFallbackScene));
        Destroy(application.SceneObject);
        return null;
    }

    /// <summary>Records that the context services cannot start (the start-up command chain failed), as an error:
    /// <see cref="InitDone"/> is then not raised.</summary>
    public static void ReportContextStartFailure(string reason)
    {
        s_contextStartFailure ??= reason;
        CoreLogger.LogError(LoggerModules.GameApplication, "context services failed to start: " + reason);
        StartupFailure.Report("the game's services could not start: " + reason);
    }

    protected override void HandleCreated()
    {
        // The dispatcher's own creation step: the shared routine host, and the loop that runs posted actions.
        base.HandleCreated();
        StartDispatcherLoop();
        LoggerModules.Register();

        // The settings asset carries the logger switch; reading it here lets it govern the whole start-up.
        _ = RavikSettingsData.Instance;
        var development = AppPlatform.IsDevelopmentBuild;
        EngineLog.Log("Setting RAVIK logging mode : Is logging enabled - " + (development ? "True" : "False"));
        ConsoleFilter.Install(development ? LogLevel.Log : LogLevel.Warning);
        CreateModuleContainer();
        s_services.RunCreated(this);
    }

    private void CreateServiceResolver()
    {
        if (_serviceResolver is not null)
        {
            return;
        }

        LoggerModules.Register();
        _serviceResolver = new ServiceResolver(this, LoggerModules.GameApplication);
        _serviceResolver.AddServices(s_services.Contracts);
        s_services.AddFallbacks(this, _serviceResolver);
    }

    private ModuleContainer CreateModuleContainer() =>
        _gameModules ??= new ModuleContainer(this, SceneObject, ServiceResolver);

    private static void ResetStatics()
    {
        s_instance = null;
        s_earlyAccess = true;
        s_initInProgress = false;
        s_contextStartFailure = null;
        s_popupResultHandler = null;
        s_popupHandleReceiver = null;
        s_config.Clear();
        InitDone = delegate { };
        Context.Reset();
    }
}
