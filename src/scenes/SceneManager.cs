using System.Collections;
using Mirlix.Foundation.Collections;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Norvane.Engine;

namespace Mirlix.Scenes;

/// <summary>A loader task of the scene service: a task for one scene, with its name.</summary>
public interface ISceneLoaderTask : ITask
{
    string SceneName { get; }
}

/// <summary>
/// The scene service. A switch is one loader task: it waits for the switch that held the pending slot when it
/// arrived, lets the current scene controller close the scene (running its exits, with the transition effect
/// injected among them), runs the caller's preload actions and loads the new level. Each step is reported through
/// events carrying the (mapped) scene name.
/// </summary>
public class SceneManager : MonoService, ISceneManager
{
    /// <summary>The transition used by <see cref="SwitchScene(string)"/> and when a caller passes none: a
    /// transition component on an object template.</summary>
    public SceneTransition? defaultSceneTransition;

    /// <summary>Requested name (First) to loaded name (Second).</summary>
    public List<StringPair> sceneMapping = new();

    private DictionaryMapper<string, string> _sceneMapping = new(static name => name);

    /// <summary>Longest real-time wait, in seconds, for the old scene to become ready to unload.</summary>
    public float sceneUnloadTimeout = 5f;

    /// <summary>Load levels asynchronously (outside the engine's editor).</summary>
    public bool asyncLoading;

    /// <summary>Run preload actions as a routine across frames instead of all at once.</summary>
    public bool asyncPreloading = true;

    /// <summary>Progress at which the additive loader stops waiting.</summary>
    public float additiveLoaderWatermark = 0.9f;

    private ISceneLoaderTask? _pendingLoad;

    /// <summary>Pause of the additive loader before activation, in seconds.</summary>
    public float additiveLoaderDelay = 1f;

    private static readonly IReadOnlyList<IEnumerableAction> s_emptyTaskList = Array.Empty<IEnumerableAction>();

    private readonly List<ITask> _loadActions = new();

    public event Action<string> SceneRequested = delegate { };

    public event Action<string> SceneLoadStarted = delegate { };

    public event Action<string> SceneLoaded = delegate { };

    public event Action<string> TransitionOutStarted = delegate { };

    public event Action<string> TransitionOutEnded = delegate { };

    public event Action<string> TransitionInStarted = delegate { };

    public event Action<string> TransitionInEnded = delegate { };

    /// <summary>The loader that holds the pending slot.</summary>
    public ISceneLoaderTask? PendingLoadTask
    {
        get => _pendingLoad;
        set => _pendingLoad = value;
    }

    public string? PendingLoad => _pendingLoad?.SceneName;

    public IReadOnlyCollection<ITask> LoadActions => _loadActions;

    /// <summary>The name a request for <paramref name="requested"/> loads.</summary>
    public string MapScene(string requested) => _sceneMapping[requested];

    protected override void HandleCreated()
    {
        _sceneMapping = new DictionaryMapper<string, string>(static name => name);
        foreach (var pair in sceneMapping ?? new List<StringPair>())
        {
            if (pair?.First is not null)
            {
                _sceneMapping[pair.First] = pair.Second ?? pair.First;
            }
        }
    }

    protected override IEnumerator InitService(IServiceResolver resolver)
    {
        _taskFactory = resolver.TaskFactory;
        yield break;
    }

    public virtual void SwitchScene(string newScene) => SwitchScene(newScene, s_emptyTaskList);

    public virtual void SwitchScene(string newScene, IEnumerable<IEnumerableAction>? preloadActions)
    {
        var mapped = MapScene(newScene);
        SceneLog.Debug("requested scene {0} (mapped to {1})", newScene, mapped);
        SceneRequested(mapped);
        GetLoader(mapped, defaultSceneTransition, preloadActions).Start(-1f);
    }

    public virtual ITask GetAdditiveLoader(string sceneName, SceneTransition? sceneTransition, IEnumerable<SceneObject>? removals) =>
        new SceneLoaderTask(this, sceneName, sceneTransition ?? defaultSceneTransition, null);

    public void QueueLoadAction(ITask task) => _loadActions.Add(task);

    /// <summary>A routine that runs each action's routine to its end, one after the other.</summary>
    public static IEnumerator PreloadActions(IEnumerable<IEnumerableAction>? preloadActions)
    {
        foreach (var action in preloadActions ?? s_emptyTaskList)
        {
            yield return action.Run();
        }
    }

    /// <summary>Steps each action's routine to its end at once, in order, ignoring its waits.</summary>
    public static void HandlePreloadActions(IEnumerable<IEnumerableAction>? preloadActions)
    {
        foreach (var action in preloadActions ?? s_emptyTaskList)
        {
            var steps = new NestedSteps(action.Run());
            while (steps.MoveNext())
            {
            }
        }
    }

    public void HookTransition(SceneTransition? transition)
    {
        if (transition is null)
        {
            return;
        }

        transition.StartTransitionOut += OnTransitionOutStarted;
        transition.StartTransitionIn += OnTransitionInStarted;
        transition.EndTransitionOut += OnTransitionOutEnded;
        transition.EndTransitionIn += OnTransitionInEnded;
    }

    public void UnhookTransition(SceneTransition? transition)
    {
        if (transition is null)
        {
            return;
        }

        transition.StartTransitionOut -= OnTransitionOutStarted;
        transition.StartTransitionIn -= OnTransitionInStarted;
        transition.EndTransitionOut -= OnTransitionOutEnded;
        transition.EndTransitionIn -= OnTransitionInEnded;
    }

    private ISceneLoaderTask GetLoader(string sceneName, SceneTransition? transition, IEnumerable<IEnumerableAction>? preloadActions)
    {
        var loader = new SceneLoaderTask(this, sceneName, transition ?? defaultSceneTransition, preloadActions);
        loader.SceneLoadStarted += () => SceneLoadStarted(sceneName);
        loader.Done += ending =>
        {
            if (ending == TaskEnding.Done)
            {
                SceneLog.Debug("loaded scene {0}", sceneName);
                SceneLoaded(sceneName);
            }
        };
        return loader;
    }

    private static string CurrentSceneName => SceneController.Current?.SceneName ?? "<unknown>";

    private void OnTransitionOutStarted(SceneTransition transition)
    {
        SceneLog.Info("scene manager received start transition out event");
        TransitionOutStarted(CurrentSceneName);
    }

    private void OnTransitionInStarted(SceneTransition transition)
    {
        SceneLog.Info("scene manager received start transition in event");
        TransitionInStarted(CurrentSceneName);
    }

    private void OnTransitionOutEnded(SceneTransition transition)
    {
        SceneLog.Info("scene manager received end transition out event");
        TransitionOutEnded(CurrentSceneName);
    }

    private void OnTransitionInEnded(SceneTransition transition)
    {
        SceneLog.Info("scene manager received end transition in event");
        TransitionInEnded(CurrentSceneName);
        UnhookTransition(transition);
    }
}

/// <summary>What the loader tasks share: the pending-slot protocol, the level-loaded report and the hosts.</summary>
public abstract class SceneLoaderTaskBase : ControllerTask, ISceneLoaderTask
{
    protected readonly string _sceneName;
    protected readonly SceneManager _sceneManager;
    protected readonly SceneTransition? _sceneTransition;
    private bool _levelSubscribed;
    private TaskEnding? _duplicateEnding;

    protected SceneLoaderTaskBase(SceneManager sceneManager, string sceneName, SceneTransition? sceneTransition)
    {
        _sceneManager = sceneManager;
        _sceneName = sceneName;
        _sceneTransition = sceneTransition;
        SubscribeLevelLoaded(true);

        // However the task ends (time-out and exceptions included), it gives up the pending slot and stops
        // listening: a failed switch never makes a later request for its scene end without loading.
        Done += _ =>
        {
            SubscribeLevelLoaded(false);
            if (ReferenceEquals(_sceneManager.PendingLoadTask, this))
            {
                _sceneManager.PendingLoadTask = null;
            }
        };
    }

    public string SceneName => _sceneName;

    /// <summary>Raised for every engine level load while the task runs.</summary>
    protected abstract void OnLevelLoaded(int level);

    /// <summary>
    /// The pending rule and the wait for the previous loader. A request for the scene that the loader in the slot
    /// is loading joins that load: it ends when that load ends, and as it ends. Otherwise this task takes the slot
    /// and waits until the loader it replaced has ended. False when the task joined another load (and has ended).
    /// </summary>
    protected IEnumerator ClaimPendingSlot(string claimLine, Action<bool> claimed)
    {
        var pending = _sceneManager.PendingLoadTask;
        if (pending is not null && pending.SceneName == _sceneName && pending.State != TaskState.Done)
        {
            SceneLog.Notice("{0}: pending request for the same scene ({1}); ending operation", Name, _sceneName);
            TaskEnding? ending = null;
            pending.Done += e => ending = e;
            while (ending is null && pending.State != TaskState.Done)
            {
                yield return null;
            }

            _duplicateEnding = ending ?? TaskEnding.Done;
            InvokeDone(_duplicateEnding.Value);
            claimed(false);
            yield break;
        }

        SceneLog.Debug(claimLine, Name);
        _sceneManager.PendingLoadTask = this;
        if (pending is not null)
        {
            SceneLog.Notice("{0}: waiting on loader {1}...", Name, pending.Name);
            yield return SceneServices.RoutineHost.Wait(pending);
            SceneLog.Notice("{0}: waiting on loader {1} done!", Name, pending.Name);
        }

        claimed(true);
    }

    protected void ReleasePendingSlot(bool reportForeignHolder)
    {
        SubscribeLevelLoaded(false);
        var holder = _sceneManager.PendingLoadTask;
        if (ReferenceEquals(holder, this))
        {
            SceneLog.Debug("resetting pending load from {0} to null", Name);
            _sceneManager.PendingLoadTask = null;
        }
        else if (reportForeignHolder)
        {
            if (holder is null)
            {
                SceneLog.Error("{0}: pending load is null!", Name);
            }
            else
            {
                SceneLog.Error("{0}: no need to reset pending since it is already somebody else: {1}", Name, holder.Name);
            }
        }
    }

    private void SubscribeLevelLoaded(bool subscribe)
    {
        if (subscribe == _levelSubscribed)
        {
            return;
        }

        _levelSubscribed = subscribe;
        if (SceneServices.Application is { } application)
        {
            if (subscribe)
            {
                application.ApplicationEvents.LevelLoaded += OnLevelLoaded;
            }
            else
            {
                application.ApplicationEvents.LevelLoaded -= OnLevelLoaded;
            }
        }
        else if (subscribe)
        {
            EngineScenes.LevelLoaded += OnEngineLevelLoaded;
        }
        else
        {
            EngineScenes.LevelLoaded -= OnEngineLevelLoaded;
        }
    }

    private void OnEngineLevelLoaded(Scene scene, SceneLoadMode mode) => OnLevelLoaded(scene.BuildIndex);
}

/// <summary>
/// One whole-scene switch of the scene service: the pending rule, closing the current scene (with the transition
/// injected), the preload actions and the level load.
/// </summary>
public class SceneLoaderTask : SceneLoaderTaskBase
{
    private readonly IEnumerable<IEnumerableAction>? _preloadActions;
    private float _levelLoadStart = -1f;
    private int _levelLoadStartFrame = -1;
    private IAsyncOperation? _asyncLoadOperation;

    public SceneLoaderTask(SceneManager sceneManager, string sceneName, SceneTransition? sceneTransition, IEnumerable<IEnumerableAction>? preloadActions)
        : base(sceneManager, sceneName, sceneTransition)
    {
        _preloadActions = preloadActions;
        Name = string.Format("loading scene {0}", sceneName);
    }

    /// <summary>The load-start hook: raised before an asynchronous load begins, or after a synchronous one.</summary>
    public event Action SceneLoadStarted = delegate { };

    /// <summary>The engine's asynchronous load while one runs.</summary>
    public IAsyncOperation? AsyncLoadOperation => _asyncLoadOperation;

    public override void Cancel() =>
        SceneLog.Error("cancel requested on loading of scene {0}, but is not supported!", _sceneName);

    protected override void OnLevelLoaded(int level)
    {
        var seconds = Time.RealTimeSinceStartup - _levelLoadStart;
        var frames = Time.FrameCount - _levelLoadStartFrame;
        _levelLoadStart = -1f;
        _levelLoadStartFrame = -1;
        SceneLog.Debug("requested scene {0} was loaded; loading took {1} seconds and {2} frames", _sceneName, seconds, frames);
    }

    public override IEnumerator Controller()
    {
        var claimed = false;
        yield return ClaimPendingSlot("setting pending load to {0}", c => claimed = c);
        if (!claimed)
        {
            yield break;
        }

        // Close the current scene.
        var waitStart = Time.RealTimeSinceStartup;
        var controller = SceneController.Current;
        SceneTransition? injected = null;
        if (controller is null)
        {
            SceneLog.Warning("Unable to find Norvane Scene Controller!");
        }
        else
        {
            if (_sceneTransition is { IsAlive: true })
            {
                injected = Inject(_sceneTransition, controller);
            }

            controller.PrepareToUnload();
            SceneLog.Info("{0}: waiting for current scene {1} to be ready to unload", Name, controller.SceneName);
            while (!controller.ReadyToUnload && Time.RealTimeSinceStartup - waitStart <= _sceneManager.sceneUnloadTimeout)
            {
                yield return null;
            }

            SceneLog.Info("scene {0} done - wait took {1} seconds", controller.SceneName, Time.RealTimeSinceStartup - waitStart);
            controller.OnSceneClosing();
        }

        // A transition still hanging in the old scene (its fade-out outlasted the wait) must survive the load.
        if (controller is SceneController && injected is { IsAlive: true } && injected.SceneObject.Parent is not null)
        {
            injected.DetachAndKeep();
        }

        _levelLoadStart = Time.RealTimeSinceStartup;
        _levelLoadStartFrame = Time.FrameCount;
        if (_sceneManager.asyncPreloading)
        {
            yield return SceneManager.PreloadActions(_preloadActions);
        }
        else
        {
            SceneManager.HandlePreloadActions(_preloadActions);
        }

        if (_sceneManager.asyncLoading && !AppPlatform.IsEditor)
        {
            SceneLog.Debug("Loading new scene {0} asynchronously...", _sceneName);
            SceneLoadStarted();
            var operation = EngineScenes.LoadAsync(_sceneName);
            _asyncLoadOperation = operation;
            if (operation is not null)
            {
                yield return operation;
            }

            _asyncLoadOperation = null;
        }
        else
        {
            EngineScenes.Load(_sceneName);
            _progress = 1f;
            SceneLog.Debug("Loading new scene {0} synchronously...", _sceneName);
            yield return WaitEndOfFrame.Instance;
            yield return WaitEndOfFrame.Instance;
            SceneLoadStarted();
        }

        ReleasePendingSlot(false);
    }

    private SceneTransition? Inject(SceneTransition transition, ISceneController controller)
    {
        SceneLog.Info("injecting effect {0} into the scene", transition.SceneObject.Name);
        var clone = EngineObject.Instantiate(transition.SceneObject);
        var effects = clone.GetComponents<SceneTransition>();
        var first = effects.FirstOrDefault();
        _sceneManager.HookTransition(first);
        EngineObject.KeepAcrossLoads(clone);
        if (controller is ITransform { Transform: { } parent })
        {
            clone.SetParent(parent);
        }

        foreach (var effect in effects)
        {
            SceneLog.Info("\tinjecting effect {0}", effect.GetType().Name);
        }

        return first;
    }
}

/// <summary>
/// An additive load with activation held back until the progress reaches a watermark, a pause, the transition's
/// fade-out, activation, the removal of old objects and the transition's fade-in. The scene service does not make
/// it (its additive loader loads the scene as a whole); it is offered to games that load scenes side by side.
/// </summary>
public class AdditiveSceneLoaderTask : SceneLoaderTaskBase
{
    private readonly IEnumerable<SceneObject>? _removals;
    private readonly float _delay;
    private readonly float _additiveLoaderWatermark;
    private bool _cancel;
    private SceneLoadOperation? _operation;
    private float _lastProgress;

    public AdditiveSceneLoaderTask(SceneManager sceneManager, string sceneName, float watermark, SceneTransition? sceneTransition,
        IEnumerable<SceneObject>? removals, float delay)
        : base(sceneManager, sceneName, sceneTransition)
    {
        _additiveLoaderWatermark = watermark;
        _removals = removals;
        _delay = delay;
        Name = string.Format("additive load scene {0}", sceneName);
    }

    public override void Cancel() => _cancel = true;

    protected override void OnLevelLoaded(int level)
    {
    }

    public override IEnumerator Controller()
    {
        var claimed = false;
        yield return ClaimPendingSlot("setting pending load to additive loader: {0}", c => claimed = c);
        if (!claimed)
        {
            yield break;
        }

        SceneLog.Info("starting additive async load of scene {0}", _sceneName);
        _operation = EngineScenes.LoadAsync(_sceneName, SceneLoadMode.Additive);
        if (_operation is not null)
        {
            _operation.AllowActivation = false;
        }

        var progress = 0f;
        while (progress < _additiveLoaderWatermark && _operation is not null)
        {
            if (_cancel)
            {
                ReleasePendingSlot(false);
                InvokeDone(TaskEnding.Cancelled);
                yield break;
            }

            yield return null;
            _lastProgress = progress;
            progress = _operation.Progress;
            if (progress < _lastProgress)
            {
                SceneLog.Notice("time travel in scene loader - loading the next scene and calling done");
            }
        }

        yield return new WaitSeconds(_delay);
        SceneTransition? clone = null;
        if (_sceneTransition is { IsAlive: true })
        {
            var copy = EngineObject.Instantiate(_sceneTransition.SceneObject);
            EngineObject.KeepAcrossLoads(copy);
            clone = copy.GetComponent<SceneTransition>();
            Mirlix.Foundation.Debugging.Debugger.Assert(clone is not null, "sceneTransition cannot be null!");
            SceneServices.RoutineHost.StartRoutine(clone!.ExitSequence);
            yield return clone.WaitForFadeout();
        }

        SceneLog.Info("allowing scene additive load operation to complete");
        if (_operation is not null)
        {
            _operation.AllowActivation = true;
            yield return _operation;
        }

        SceneLog.Info("done additive load of scene {0}", _sceneName);
        foreach (var removal in _removals ?? Array.Empty<SceneObject>())
        {
            EngineObject.Destroy(removal);
        }

        if (clone is { IsAlive: true })
        {
            clone.OnLevelLoaded(EngineScenes.GetLoaded(_sceneName)?.BuildIndex ?? EngineScenes.ActiveSceneIndex);
            SceneLog.Info("additive load of scene {0} will now handle transition {1}", _sceneName, clone.SceneObject.Name);
            yield return clone.WaitForFadein();
        }

        ReleasePendingSlot(true);
        SceneLog.Info("additive load of scene {0} will now invoke done", _sceneName);
        InvokeDone(TaskEnding.Done);
        SceneLog.Info("additive load of scene {0} has invoked done", _sceneName);
    }
}
