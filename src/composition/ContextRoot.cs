using System.Collections;
using Mirlix.Foundation.Logging;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Scenes;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Composition;

/// <summary>
/// The stage-1 module that composes the system: when the modules start it builds the framework context, then the
/// persistent "GameRoot" object with the game context, and at the end of that frame dispatches the framework
/// context's <see cref="StartSignal"/>, which runs the start-up command chain.
/// </summary>
public class ContextRoot : Mirlix.Foundation.Tasks.TaskFactory, IContextRoot, IContextView, IView
{
    /// <summary>Logger module of its lines.</summary>
    public const string LoggerModule = "ContextRoot";

    private GameRoot? _gameRoot;
    private MainContext? _mainContext;
    private IModuleContainer? _moduleContainer;
    private bool _requiresContext;
    private bool _registeredWithContext;
    private readonly bool _autoRegisterWithContext = false;

    /// <summary>The framework context this root owns; none before <see cref="StartModule"/>.</summary>
    public Context? context { get; set; }

    public GameRoot? GameRoot => _gameRoot;

    public MainContext? MainContext => _mainContext;

    public Context? FrameworkContext => context;

    public Context? GameContext => _gameRoot?.context;

    Context? IContextView.Context
    {
        get => context;
        set => context = value;
    }

    public bool RequiresContext
    {
        get => _requiresContext;
        set => _requiresContext = value;
    }

    public bool RegisteredWithContext
    {
        get => _registeredWithContext;
        set => _registeredWithContext = value;
    }

    public bool AutoRegisterWithContext => _autoRegisterWithContext;

    public int Stage => 1;

    public ITask? GetInitializer(IModuleContainer moduleContainer)
    {
        _moduleContainer = moduleContainer;
        return FromEnumerableAction(EnumerableAction.NullAction);
    }

    /// <summary>Builds both contexts and schedules <see cref="StartSignal"/> for the end of the frame.</summary>
    public void StartModule()
    {
        CoreLogger.LogDebug(LoggerModule, "StartModule");
        _mainContext = new MainContext(this);
        context = _mainContext;
        _gameRoot = new SceneObject("GameRoot").AddComponent<GameRoot>();
        _gameRoot.Init(SceneObject);
        base.StartRoutine(SendStartAtEndOfFrame(), "start signal");
    }

    public void StopModule()
    {
    }

    public void Terminate()
    {
    }

    public void UpdateModule(float deltaTime)
    {
    }

    /// <summary>Turns application and scene-service events into signals of the framework context. Start-up does
    /// not call it; a caller binds the five scene-transition signals in the framework context first.</summary>
    public void HookupApplicationEvents()
    {
        var binder = context!.InjectionBinder;
        var events = GameApplication.Instance!.ApplicationEvents;
        events.Paused += () => binder.GetInstance<GamePausedSignal>().Dispatch();
        events.Resumed += seconds => binder.GetInstance<GameResumedSignal>().Dispatch(seconds);
        events.LostFocus += () => binder.GetInstance<FocusLostSignal>().Dispatch();
        events.GainedFocus += () => binder.GetInstance<FocusGainedSignal>().Dispatch();
        var scenes = _moduleContainer!.ServiceResolver.Get<ISceneManager>()!;
        scenes.TransitionOutStarted += name => binder.GetInstance<SceneTransitionOutStartedSignal>().Dispatch(name);
        scenes.TransitionOutEnded += name => binder.GetInstance<SceneTransitionOutEndedSignal>().Dispatch(name);
        scenes.TransitionInStarted += name => binder.GetInstance<SceneTransitionInStartedSignal>().Dispatch(name);
        scenes.TransitionInEnded += name => binder.GetInstance<SceneTransitionInEndedSignal>().Dispatch(name);
        scenes.SceneLoadStarted += name => binder.GetInstance<SceneLoadStartedSignal>().Dispatch(name);
        scenes.SceneLoaded += name => binder.GetInstance<SceneLoadedSignal>().Dispatch(name);
    }

    protected override void HandleDestroyed()
    {
        if (_mainContext is not null)
        {
            _mainContext.SendOnDestroySignal();
            Context.FirstContext?.RemoveContext(_mainContext);
        }
    }

    // The chain runs inside this dispatch; a command that throws stops it, and the context services can then never
    // report ready: that is reported as an error rather than left to the time-out warning.
    private IEnumerator SendStartAtEndOfFrame()
    {
        yield return WaitEndOfFrame.Instance;
        try
        {
            _mainContext!.SendStartSignal();
        }
        catch (Exception e)
        {
            GameApplication.ReportContextStartFailure("the start-up command chain failed: " + e.Message);
        }
    }
}

/// <summary>The component on the persistent "GameRoot" object that owns the game context.</summary>
public class GameRoot : Component, IContextView, IView
{
    private bool _requiresContext;
    private bool _registeredWithContext;
    private readonly bool _autoRegisterWithContext = false;

    /// <summary>The game context; none before <see cref="Init"/>.</summary>
    public Context? context { get; set; }

    Context? IContextView.Context
    {
        get => context;
        set => context = value;
    }

    public bool RequiresContext
    {
        get => _requiresContext;
        set => _requiresContext = value;
    }

    public bool RegisteredWithContext
    {
        get => _registeredWithContext;
        set => _registeredWithContext = value;
    }

    public bool AutoRegisterWithContext => _autoRegisterWithContext;

    /// <summary>Creates the game context, keeps this object across scene loads and puts it under
    /// <paramref name="parent"/>.</summary>
    public void Init(SceneObject parent)
    {
        context = new GameContext(this);
        KeepAcrossLoads(SceneObject);
        SceneObject.SetParent(parent);
    }

    protected override void HandleDestroyed()
    {
        if (context is BaseContext game)
        {
            game.SendOnDestroySignal();
            Context.FirstContext?.RemoveContext(game);
        }
    }
}
