/*
 * Runs one additive scene load as a routine, from claiming the pending slot to reporting the
 * ending. Controller starts the load with activation held back, polls progress up to the
 * watermark, then plays the fade-out on a copy of the transition, lets the scene activate,
 * destroys the removals and waits for the fade-in. Once the slot is claimed, the refused,
 * cancelled and completed paths each release it before they invoke done.
 */
using System.Collections;
using Mirlix.Foundation.Tasks;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;

namespace Mirlix.Scenes;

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

    /// <summary>
    /// Only sets a flag, which Controller reads while progress is below the watermark; a cancel
    /// after that has no effect and the load runs to its end.
    /// </summary>
    public override void Cancel() => _cancel = true;

    /// <summary>
    /// Left empty because Controller itself tells the transition copy about the loaded level.
    /// </summary>
    protected override void OnLevelLoaded(int level)
    {
    }

    public override IEnumerator Controller()
    {
        var claimed = false;
        yield return ClaimPendingSlot("setting pending load to additive loader: {0}", c => claimed = c);
        if (!claimed)
        {
            // Without the slot the routine ends here, neither releasing it nor invoking done.
            yield break;
        }

        SceneLog.Info("starting additive async load of scene {0}", _sceneName);
        _operation = EngineScenes.LoadAsync(_sceneName, SceneLoadMode.Additive);
        if (_operation is null)
        {
            // The engine refused the scene (it does not know it): the load failed, whatever follows.
            SceneLog.Error("{0}: the engine refused to load scene {1}", Name, _sceneName);
            ReleasePendingSlot(false);
            InvokeDone(TaskEnding.Exception);
            yield break;
        }

        _operation.AllowActivation = false;

        var progress = 0f;
        // With a watermark of 0.9 and readings of 0.4 and 0.9, the loop waits two frames and ends.
        // A watermark of 0 or less skips it, and the cancel check with it.
        while (progress < _additiveLoaderWatermark)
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
            // A drop in progress is only logged; polling goes on with the lower value.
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
            // The exit sequence runs on the routine host alongside this routine, which waits here
            // for the fade-out alone.
            SceneServices.RoutineHost.StartRoutine(clone!.ExitSequence);
            yield return clone.WaitForFadeout();
        }

        SceneLog.Info("allowing scene additive load operation to complete");
        _operation.AllowActivation = true;
        yield return _operation;

        SceneLog.Info("done additive load of scene {0}", _sceneName);
        foreach (var removal in _removals ?? Array.Empty<SceneObject>())
        {
            EngineObject.Destroy(removal);
        }

        // The copy is tested again because it may have been destroyed while the scene was loading;
        // the fade-in is then skipped.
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
