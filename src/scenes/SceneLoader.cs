using System.Collections;
using Mirlix.Foundation.Tasks;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;

namespace Mirlix.Scenes;

/// <summary>
/// The component of a proxy loading scene: it hides objects, runs the scene's load actions one after another while
/// reporting progress, waits at least <see cref="minimumTime"/>, then asks the scene service for a loader of
/// <see cref="realScene"/> and starts it with a time-out.
/// </summary>
public class SceneLoader : ObjectHider
{
    public string realScene = "";
    public List<SceneObject> removals = new();

    private float _progress;

    public string forceInitScene = "Init";

    /// <summary>Least real time between the end of the load actions and the start of the level load.</summary>
    public float minimumTime;

    public SceneTransition? sceneTransition;

    /// <summary>Time-out given to the loader task, in seconds.</summary>
    public float loadTimeout = 10f;

    /// <summary>Hand <see cref="removals"/> to the loader.</summary>
    public bool cleanup = true;

    public SceneLoader() => deactivate = true;

    /// <summary>Overall progress, 0 to 1.</summary>
    public float Progress => _progress;

    protected override void HandleFirstFrame() => StartRoutine(ProxyLoad(), "proxy load");

    private IEnumerator ProxyLoad()
    {
        reactivate = true;
        Deactivate();
        var realStart = Time.RealTimeSinceStartup;
        var gameStart = Time.GameTime;
        var frameStart = Time.FrameCount;
        var actions = SceneLog.ActiveInChildren<ISceneLoadAction>(SceneObject);
        var done = 0;
        var total = actions.Count + 1;
        SceneLog.Debug("SceneLoader beginning {0} actions...", actions.Count);
        var host = SceneServices.RoutineHost;
        foreach (var action in actions)
        {
            var actionStart = Time.RealTimeSinceStartup;
            var actionFrame = Time.FrameCount;
            yield return host.StartRoutine(action.Action);
            SceneLog.Info("performed load action {0} in {1} seconds and {2} frames", action.Name, Time.RealTimeSinceStartup - actionStart, Time.FrameCount - actionFrame);
            done++;
            _progress = (float)done / total;
            SceneLog.Info("progress is {0} ({1}/{2})", _progress, done, total);
        }

        SceneLog.Debug("beginning to proxy-load scene {0}, actions took {1} seconds real time, {2} seconds game time, {3} frames",
            realScene, Time.RealTimeSinceStartup - realStart, Time.GameTime - gameStart, Time.FrameCount - frameStart);
        realStart = Time.RealTimeSinceStartup;
        gameStart = Time.GameTime;
        frameStart = Time.FrameCount;
        while (Time.RealTimeSinceStartup - realStart < minimumTime)
        {
            yield return null;
        }

        var scenes = SceneServices.SceneManager;
        if (scenes is null)
        {
            SceneLog.Error("failed to load scene {0}!", realScene);
            _progress = 1f;
            Reactivate();
            yield break;
        }

        var handled = false;
        var loader = scenes.GetAdditiveLoader(realScene, sceneTransition, cleanup ? removals : null);
        SceneLog.Debug("starting additive loader {0}", loader.Name);
        var scene = realScene;
        loader.Start(ending =>
        {
            if (ending == TaskEnding.Done)
            {
                SceneLog.Debug("done proxy-loading of scene {0}: took {1} seconds real-time, {2} game time, {3} frames",
                    scene, Time.RealTimeSinceStartup - realStart, Time.GameTime - gameStart, Time.FrameCount - frameStart);
            }
            else
            {
                SceneLog.Error("failed to load scene {0}!", scene);
            }

            // A whole-scene load has replaced the loading scene by now: its destruction showed what it hid.
            if (!IsAlive)
            {
                return;
            }

            handled = true;
            _progress = 1f;
            Reactivate();
        }, loadTimeout);
        while (!handled)
        {
            _progress = (loader.Progress + done) / total;
            SceneLog.Debug("progress is {0} ({1}/{2}); loading progress is {3}; yielding...", _progress, done, total, loader.Progress);
            yield return null;
        }
    }
}
