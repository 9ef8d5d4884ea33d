using System.Collections;
using Mirlix.Foundation.Tasks;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;

namespace Mirlix.Scenes;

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
