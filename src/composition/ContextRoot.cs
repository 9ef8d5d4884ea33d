using System.Collections;
using Mirlix.Foundation.Logging;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Contexts;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Signals;
using Mirlix.Kernel.Views;
using Mirlix.Scenes;
using Mirlix.Scenes.Transitions;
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

    /// <summary>The framework context this root owns; none before <see cref="StartModule"/>.</summary>
    public Context? context { get; set; }

    public GameRoot? GameRoot => _gameRoot;

    public MainContext? MainContext => _mainContext;

    public Context? FrameworkContext => context;

    public Context? GameContext => _gameRoot?.context;

    Context? IContextView.Context { get => context; set => context = value; }

    // Registration state belongs to the live object: a copy starts unregistered.
    [field: NotCopied]
    public bool RequiresContext { get; set; }

    [field: NotCopied]
    public bool RegisteredWithContext { get; set; }

    /// <summary>A root makes its context; it never registers with one.</summary>
    public bool AutoRegisterWithContext => false;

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
        StartTimeline.Mark("contexts bound");
        base.StartRoutine(SendStartAtEndOfFrame(), "start signal");
    }

    /// <summary>Nothing to stop: the contexts live as long as the application object.</summary>
    public void StopModule()
    {
    }

    /// <summary>Nothing to end here: the contexts close with the object (see the destroy step).</summary>
    public void Terminate()
    {
    }

    /// <summary>Nothing to do per frame.</summary>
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
        scenes.SubscribeAll((kind, name) =>
        {
            switch (kind)
            {
                case SceneEvent.TransitionOutStarted:
                    binder.GetInstance<SceneTransitionOutStartedSignal>().Dispatch(name);
                    break;
                case SceneEvent.TransitionOutEnded:
                    binder.GetInstance<SceneTransitionOutEndedSignal>().Dispatch(name);
                    break;
                case SceneEvent.TransitionInStarted:
                    binder.GetInstance<SceneTransitionInStartedSignal>().Dispatch(name);
                    break;
                case SceneEvent.TransitionInEnded:
                    binder.GetInstance<SceneTransitionInEndedSignal>().Dispatch(name);
                    break;
                case SceneEvent.LoadStarted:
                    binder.GetInstance<SceneLoadStartedSignal>().Dispatch(name);
                    break;
                case SceneEvent.Loaded:
                    binder.GetInstance<SceneLoadedSignal>().Dispatch(name);
                    break;
            }
        });
    }

    protected override void HandleDestroyed()
    {
        _mainContext?.Close();
    }

    // The chain runs inside this dispatch; a command that throws stops it, and the context services can then never
    // report ready: that is reported as an error rather than left to the time-out warning.
    private IEnumerator SendStartAtEndOfFrame()
    {
        yield return WaitEndOfFrame.Instance;
        try
        {
            _mainContext!.SendStartSignal();
            StartTimeline.Mark("start-up commands dispatched");
        }
        catch (Exception e)
        {
            GameApplication.ReportContextStartFailure("the start-up command chain failed: " + e.Message);
        }
    }
}
