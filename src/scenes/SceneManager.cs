using System.Collections;
using Mirlix.Foundation.Collections;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;

namespace Mirlix.Scenes;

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
