/*
 * Replaces the running scene with another as one task, whose steps run in order in Controller. The
 * routine claims the service's pending slot, places a copy of the transition under the current
 * scene controller, asks that controller to prepare to unload and polls it until it is ready or
 * the time-out passes. It then runs the preload actions and loads the level, asynchronously or
 * synchronously. A load the engine refuses goes through EndRefused, which gives the slot back just
 * as the normal path does.
 */
using System.Collections;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;

namespace Mirlix.Scenes;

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

    /// <summary>
    /// Only logs: the routine runs on and keeps the pending slot.
    /// </summary>
    public override void Cancel() =>
        SceneLog.Error("cancel requested on loading of scene {0}, but is not supported!", _sceneName);

    protected override void OnLevelLoaded(int level)
    {
        // The clock was started before the preload actions, so this time covers them as well as
        // the level load.
        var seconds = Time.RealTimeSinceStartup - _levelLoadStart;
        var frames = Time.FrameCount - _levelLoadStartFrame;
        _levelLoadStart = -1f;
        _levelLoadStartFrame = -1;
        SceneLog.Debug("requested scene {0} was loaded; loading took {1} seconds and {2} frames", _sceneName, seconds, frames);
    }

    public override IEnumerator Controller()
    {
        var claimed = false;
        // An iterator cannot return a flag, so the claim's result comes back through the callback;
        // claimed stays false unless the callback sets it.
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
                // Must come before PrepareToUnload: SceneController collects the exits among its
                // children once, when its terminate routine starts, so a later child would be
                // missed.
                injected = Inject(_sceneTransition, controller);
            }

            controller.PrepareToUnload();
            SceneLog.Info("{0}: waiting for current scene {1} to be ready to unload", Name, controller.SceneName);
            // The time-out bounds the wait in real time: with a limit of 5, a scene still not
            // ready after 5 seconds is closed anyway, and SceneController.OnSceneClosing then logs
            // a warning.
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

        // In the editor the load is synchronous even when asyncLoading is set.
        if (_sceneManager.asyncLoading && !AppPlatform.IsEditor)
        {
            SceneLog.Debug("Loading new scene {0} asynchronously...", _sceneName);
            // Raised before the engine answers, so listeners hear a start even if the load is then
            // refused; the synchronous branch raises it only after the load was accepted.
            SceneLoadStarted();
            var operation = EngineScenes.LoadAsync(_sceneName);
            if (operation is null)
            {
                EndRefused();
                yield break;
            }

            _asyncLoadOperation = operation;
            yield return operation;
            _asyncLoadOperation = null;
        }
        else
        {
            if (!EngineScenes.Load(_sceneName))
            {
                EndRefused();
                yield break;
            }

            _progress = 1f;
            SceneLog.Debug("Loading new scene {0} synchronously...", _sceneName);
            // These waits put SceneLoadStarted and the release of the slot after the end of the
            // frame that called Load.
            yield return WaitEndOfFrame.Instance;
            yield return WaitEndOfFrame.Instance;
            SceneLoadStarted();
        }

        ReleasePendingSlot(false);
    }

    /// <summary>The engine refused the load (a scene it does not know): the switch ends as failed, so nothing
    /// reports the scene as loaded.</summary>
    private void EndRefused()
    {
        SceneLog.Error("{0}: the engine refused to load scene {1}", Name, _sceneName);
        // The slot is released first, so whoever is told of the failure finds it already given
        // back.
        ReleasePendingSlot(false);
        InvokeDone(TaskEnding.Exception);
    }

    /// <summary>
    /// Works on a clone, leaving the configured transition untouched. Only the clone's first
    /// SceneTransition is hooked and returned; the others are just logged. A controller that offers
    /// no transform leaves the clone without a new parent.
    /// </summary>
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
