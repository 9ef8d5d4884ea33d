using System.Collections;
using Mirlix.Foundation.Logging;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;

namespace Mirlix.Scenes;

/// <summary>
/// The scene service used when the application object carries no scene service component: it passes the requested
/// name straight to the engine's level load, without mapping, pending-load rule, scene-controller protocol or
/// transitions. It reports <see cref="SceneRequested"/> and <see cref="SceneLoadStarted"/>, never
/// <see cref="SceneLoaded"/> nor a transition event.
/// </summary>
public class EngineSceneManager : ISceneManager
{
    /// <summary>Logger module of the switch lines (not one of the framework's registered modules).</summary>
    public const string LoggerModule = "EngineSceneManager";

    private static readonly IReadOnlyList<IEnumerableAction> s_emptyTaskList = Array.Empty<IEnumerableAction>();

    public event Action<string> TransitionOutStarted = delegate { };

    public event Action<string> TransitionOutEnded = delegate { };

    public event Action<string> TransitionInStarted = delegate { };

    public event Action<string> TransitionInEnded = delegate { };

    /// <summary>Load levels asynchronously (the default) or inside the switch step.</summary>
    public bool asyncLoading = true;

    public event Action<string> SceneRequested = delegate { };

    public event Action<string> SceneLoadStarted = delegate { };

    public event Action<string> SceneLoaded = delegate { };

    private ITaskFactory? _taskFactory;
    private readonly List<ITask> _loadActions = new();

    public IReadOnlyCollection<ITask> LoadActions => _loadActions;

    public string? PendingLoad => null;

    /// <summary>The transitions this service can use: none.</summary>
    public IEnumerable<SceneObject> Transitions => Array.Empty<SceneObject>();

    public virtual ITask GetInitializer(IServiceResolver resolver)
    {
        _taskFactory = resolver.TaskFactory;
        return _taskFactory.FromEnumerableAction(EnumerableAction.NullAction);
    }

    public virtual void SwitchScene(string newScene, IEnumerable<IEnumerableAction>? preloadActions) =>
        Host.StartRoutine(() => Switch(newScene, preloadActions ?? s_emptyTaskList));

    public virtual void SwitchScene(string newScene) => SwitchScene(newScene, s_emptyTaskList);

    /// <summary>
    /// Starts the engine's additive asynchronous load of <paramref name="sceneName"/> and answers a task, not yet
    /// started, that ends when the engine reports the load done. The load is let through to activation, so the task
    /// ends once the scene is in place (a load whose activation stayed held back could only ever time out).
    /// <paramref name="sceneTransition"/> and <paramref name="removals"/> are not used.
    /// </summary>
    public virtual ITask GetAdditiveLoader(string sceneName, SceneTransition? sceneTransition, IEnumerable<SceneObject>? removals)
    {
        var factory = TaskFactory;
        var name = string.Format("load scene {0}", sceneName);
        if (!EngineScenes.IsRegistered(sceneName))
        {
            WarnUnknown(sceneName);
            return factory.FromPredicate(static () => false, name);
        }

        var operation = EngineScenes.LoadAsync(sceneName, SceneLoadMode.Additive)!;
        var task = factory.FromAsyncOperation(operation);
        task.Name = name;
        return task;
    }

    /// <summary>Keeps a load action in <see cref="LoadActions"/>, as the scene service component does; neither
    /// service runs them.</summary>
    public void QueueLoadAction(ITask task) => _loadActions.Add(task);

    // The routines run on the application object, which is kept across scene loads.
    private IRoutineFactory Host => _taskFactory as IRoutineFactory ?? SceneServices.RoutineHost;

    // The initializer's factory; before it ran, the application's (or the shared one).
    private ITaskFactory TaskFactory => _taskFactory ?? SceneServices.Application?.TaskFactory ?? ControllerTask.DefaultTaskFactory;

    private IEnumerator Switch(string newScene, IEnumerable<IEnumerableAction> preloadActions)
    {
        SceneRequested(newScene);
        if (!asyncLoading)
        {
            SceneManager.HandlePreloadActions(preloadActions);

            if (!EngineScenes.IsRegistered(newScene))
            {
                WarnUnknown(newScene);
                yield break;
            }

            CoreLogger.LogNotice(LoggerModule, string.Format("switching to scene {0}", newScene));
            EngineScenes.LoadNow(newScene);
            SceneLoadStarted(newScene);
            yield break;
        }

        yield return SceneManager.PreloadActions(preloadActions);

        if (!EngineScenes.IsRegistered(newScene))
        {
            WarnUnknown(newScene);
            yield break;
        }

        CoreLogger.LogNotice(LoggerModule, string.Format("switching to scene {0}", newScene));
        SceneLoadStarted(newScene);
        yield return EngineScenes.LoadAsync(newScene);
    }

    // A name the engine does not know is reported here, as a warning, rather than handed to the engine, whose refusal
    // is an error: the switch is abandoned and the running scene stays.
    private static void WarnUnknown(string scene) =>
        CoreLogger.LogWarning(LoggerModule, string.Format("switching to scene {0} abandoned: no scene of that name is registered", scene));
}
