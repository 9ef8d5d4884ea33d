using System.Collections;
using Mirlix.Foundation.Text;
using Mirlix.Foundation.Collections;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Norvane.Engine;

namespace Mirlix.Scenes;

/// <summary>One load action of a proxy loading scene: a routine factory, its progress and its name.</summary>
public interface ISceneLoadAction
{
    Func<IEnumerator> Action { get; }

    float Progress { get; }

    string Name { get; }
}

/// <summary>
/// A scene entry that loads the named resources through the asset service before its scene starts, and then serves
/// them by name.
/// </summary>
public class AssetPreloader : SceneEntry, IResourceLibrary
{
    /// <summary>The resources to load.</summary>
    public List<string> resourceNames = new();

    private DefaultingDictionary<string, object?> _resources = new(null);

    public T? GetResource<T>(string name) where T : class => GetResource<T>(name, false);

    public T? GetResource<T>(string name, bool isCascading) where T : class => _resources[name] as T;

    protected override void HandleFirstFrame() => StartRoutine(Preload(), "asset preload");

    private IEnumerator Preload()
    {
        DefaultingDictionary<string, object?>? delivered = null;
        var assets = SceneServices.AssetManager;
        if (assets is null)
        {
            SceneLog.Warning("AssetPreloader on {0}: there is no asset service; nothing is preloaded", SceneObject.Name);
            delivered = new DefaultingDictionary<string, object?>(null);
        }
        else
        {
            assets.LoadResources(resourceNames ?? new List<string>(), result => delivered = result);
        }

        while (delivered is null)
        {
            yield return null;
        }

        _done = true;
        _resources = delivered;
    }
}

/// <summary>Hides named and tagged scene objects from its first frame and, when asked, shows them again when it is
/// destroyed.</summary>
public class ObjectHider : Component
{
    public List<string> deactivateByName = new();
    public List<string> deactivateByTag = new();
    public bool deactivate = true;
    public bool reactivate;

    protected List<SceneObject>? _deactivations;

    protected override void HandleFirstFrame() => Deactivate();

    protected override void HandleDestroyed() => Reactivate();

    public void Deactivate()
    {
        if (!deactivate)
        {
            return;
        }

        _deactivations ??= GetDeactivations();
        foreach (var target in _deactivations)
        {
            SceneLog.Info("SceneLoader deactivating {0}", target.Name);
            target.SetActive(false);
        }
    }

    /// <summary>Shows what <see cref="Deactivate"/> hid; objects that are gone by then are skipped.</summary>
    public void Reactivate()
    {
        if (!reactivate || _deactivations is null)
        {
            return;
        }

        foreach (var target in _deactivations)
        {
            if (!target.IsAlive)
            {
                continue;
            }

            SceneLog.Info("SceneLoader reactivating {0}", target.Name);
            target.SetActive(true);
        }
    }

    /// <summary>The active objects of the names in order, then the active objects of each tag in order; names and
    /// tags that find nothing add nothing, and an object found twice is listed twice.</summary>
    public List<SceneObject> GetDeactivations()
    {
        var found = new List<SceneObject>();
        foreach (var name in deactivateByName ?? new List<string>())
        {
            if (SceneObject.Find(name) is { } target)
            {
                found.Add(target);
            }
        }

        foreach (var tag in deactivateByTag ?? new List<string>())
        {
            try
            {
                found.AddRange(SceneObject.FindAllWithTag(tag));
            }
            catch (ArgumentException)
            {
                // The engine rejects a tag it does not know: it hides nothing.
            }
        }

        return found;
    }
}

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

/// <summary>A load action that warms the asset service's bundle and resource caches from lists of names.</summary>
public class ResourcesLoader : Component, ISceneLoadAction
{
    public List<StringListAsset> resourceLists = new();
    public List<StringListAsset> bundleLists = new();

    private float _progress;

    public Func<IEnumerator> Action => Load;

    public float Progress => _progress;

    /// <summary>The routine: the bundle cacher's downloads, then the resource cacher's. Progress reads 1 from the
    /// moment it is made.</summary>
    public IEnumerator Load()
    {
        _progress = 0f;
        var assets = SceneServices.AssetManager;
        if (assets is null)
        {
            _progress = 1f;
            return EnumerableAction.NullAction();
        }

        var resources = assets.GetResourceCacher(Names(resourceLists));
        var bundles = assets.GetBundleCacher(Names(bundleLists));
        _progress = 1f;
        return EnumerableAction.Concat(bundles, resources)();
    }

    private static List<string> Names(IEnumerable<StringListAsset>? lists) =>
        (lists ?? []).Where(l => l is not null).SelectMany(l => l.strings ?? []).ToList();
}

/// <summary>The application's services as the scene components reach them (none before the application exists).</summary>
internal static class SceneServices
{
    public static IGameApplication? Application => GameApplication.HasInstance ? GameApplication.Instance : null;

    public static IAssetManager? AssetManager => Application?.AssetManager;

    public static ISceneManager? SceneManager => Application?.SceneManager;

    /// <summary>The application object as routine host; without one the shared routine factory.</summary>
    public static IRoutineFactory RoutineHost => Application?.RoutineFactory ?? RoutineFactory.Instance;
}
