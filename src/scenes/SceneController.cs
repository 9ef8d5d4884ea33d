using System.Collections;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Scenes.Assets;
using Mirlix.Scenes.Transitions;
using Norvane.Engine;
using WeakReference = Mirlix.Foundation.Containers.WeakReference<Mirlix.Scenes.SceneController>;

namespace Mirlix.Scenes;

/// <summary>The kind of a scene; content sets it, no step reads it.</summary>
public enum SceneType
{
    Technical = 0,
    Menu = 1,
    Gameplay = 2,
    Advertising = 3,
    Testing = 4,
}

/// <summary>A step that must report done before its scene starts.</summary>
public interface ISceneEntry
{
    bool Done { get; }
}

/// <summary>Base of the scene entries: done once a subclass sets <see cref="_done"/>.</summary>
public class SceneEntry : Component, ISceneEntry
{
    protected bool _done;
    protected bool _active;

    public virtual bool Done => _done;
}

/// <summary>Base of the scene exits: the exit sequence activates the step and waits, a frame at a time, until a
/// subclass sets <see cref="_done"/>.</summary>
public class SceneExit : Component, ISceneExit
{
    protected bool _active;
    protected bool _done;

    public virtual Func<IEnumerator> ExitSequence => _ExitSequence;

    protected virtual IEnumerator _ExitSequence()
    {
        _active = true;
        OnActivate();
        while (!_done)
        {
            yield return null;
        }
    }

    /// <summary>Does nothing here; a game scene overrides it to act when the scene activates.</summary>
    protected virtual void OnActivate()
    {
    }
}

/// <summary>
/// The scene's side of a scene switch. On its first frame it waits until every scene entry under it is done and
/// then declares the scene started; asked to prepare to unload, it runs every scene exit under it side by side and
/// reports when it is ready to unload. While the scene runs it routes an unconsumed back key to the back-key
/// service's default action. <see cref="Current"/> names the live controller, or the application object when none
/// is alive.
/// </summary>
public class SceneController : Mirlix.Foundation.Tasks.TaskFactory, IResourceLibrary, ISceneController, IBackButtonListener, ITransform
{
    /// <summary>Subscribe to the back-key service when the scene starts.</summary>
    public bool handleBackButton = true;

    private static readonly List<SceneController> s_activeControllers = new();

    /// <summary>The scene's name; when empty the engine's loaded level name is used.</summary>
    public string? sceneName;

    private readonly List<ISceneExit> _pendingExits = new();
    private bool _readyToUnload;
    private readonly List<ISceneEntry> _pendingEntries = new();

    public SceneType sceneType = SceneType.Gameplay;

    private List<IResourceLibrary> _resourceLibraries = new();
    private static WeakReference s_current = new(null);

    public string forceInitScene = "";

    private static bool s_jumpToInitOnTestScenes = true;

    private bool _readyToRun;
    private bool _inEntry;
    private bool _inExit;
    private bool _listening;

    static SceneController() => EngineStatics.Register(() =>
    {
        s_activeControllers.Clear();
        s_current = new WeakReference(null);
        s_jumpToInitOnTestScenes = true;
    });

    /// <summary>Raised once, when the scene has started.</summary>
    public event Action SceneStarted = delegate { };

    /// <summary>The live current controller, else the application object; none when neither exists.</summary>
    public static ISceneController? Current =>
        s_current.Target is { IsAlive: true } current ? current : SceneServices.Application;

    /// <summary>The controllers alive now, in creation order.</summary>
    public static IReadOnlyList<SceneController> ActiveControllers => s_activeControllers;

    public static bool JumpToInitOnTestScenes => s_jumpToInitOnTestScenes;

    public string SceneName => string.IsNullOrEmpty(sceneName) ? EngineScenes.ActiveSceneName : sceneName;

    public IDispatcher Dispatcher => this;

    public ITaskFactory TaskFactory => this;

    public IRoutineFactory RoutineFactory => this;

    public SceneObject Transform => SceneObject;

    public bool ReadyToUnload => _readyToUnload;

    public bool ReadyToRun => _readyToRun;

    protected override void HandleCreated()
    {
        base.HandleCreated();
        StartDispatcherLoop();
        if (s_activeControllers.Count > 0)
        {
            var name = SceneName;
            if (s_activeControllers.Any(c => c.SceneName == name))
            {
                SceneLog.Warning("scene controller with name {0} already active!", name);
            }
            else
            {
                SceneLog.Warning("scene controller {0} awakening while there are other active controllers!", name);
            }
        }

        s_activeControllers.Add(this);
        var previous = s_current.Target is { IsAlive: true } live ? live.SceneName : "null";
        SceneLog.Debug("scene controller for scene {0} awakening and setting itself current instead of {1}", SceneName, previous);
        s_current.Target = this;
    }

    protected override void HandleFirstFrame() => StartRoutine(StartScene(), "scene start");

    protected override void HandleDestroyed()
    {
        SceneLog.Debug("scene controller {0} going down!", SceneName);
        s_activeControllers.Remove(this);

        // The scene is gone, whether or not it was terminated: the back-key service must never reach it again.
        StopListening();
        base.HandleDestroyed();
    }

    public bool AddEntry(ISceneEntry entry)
    {
        if (_inEntry)
        {
            return false;
        }

        _pendingEntries.Add(entry);
        return true;
    }

    public bool AddExit(ISceneExit exit)
    {
        if (_inExit)
        {
            return false;
        }

        _pendingExits.Add(exit);
        return true;
    }

    public void PrepareToUnload()
    {
        SceneLog.Debug("scene {0} received PrepareToUnload - calling Terminate", SceneName);
        StartRoutine(Terminate(), "scene terminate");
    }

    public void OnSceneClosing()
    {
        if (_readyToUnload)
        {
            SceneLog.Debug("scene {0} received SceneClosing", SceneName);
        }
        else
        {
            SceneLog.Warning("scene {0} received SceneClosing without being ready!", SceneName);
        }
    }

    public T? GetResource<T>(string name) where T : class => GetResource<T>(name, false);

    public T? GetResource<T>(string name, bool isCascading) where T : class
    {
        foreach (var library in _resourceLibraries)
        {
            if (ReferenceEquals(library, this))
            {
                continue;
            }

            if (library.GetResource<T>(name, isCascading) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public void SubscribeToBackButtonEvent()
    {
        if (BackButtons is { } service)
        {
            service.AddListener(this);
            _listening = true;
        }
    }

    public void UnSubscribeFromBackButtonEvent()
    {
        if (_readyToRun)
        {
            StopListening();
        }
    }

    public bool HandleBackButtonPress()
    {
        BackButtons?.DefaultBackButtonAction();
        return true;
    }

    private static IBackButtonService? BackButtons => SceneServices.Application?.BackButtonService;

    private void StopListening()
    {
        if (_listening)
        {
            _listening = false;
            BackButtons?.RemoveListener(this);
        }
    }

    private IEnumerator StartScene()
    {
        var startTime = Time.RealTimeSinceStartup;
        var startFrame = Time.FrameCount;
        var entries = SceneLog.ActiveInChildren<ISceneEntry>(SceneObject).Concat(_pendingEntries).ToList();
        SceneLog.Debug("scene {0} Starting Init with {1} scene entries", SceneName, entries.Count);
        _inEntry = true;
        while (_inEntry)
        {
            _inEntry = entries.Any(entry => !entry.Done);
            yield return null;
        }

        _readyToRun = true;
        _resourceLibraries = SceneLog.ActiveInChildren<IResourceLibrary>(SceneObject);
        _inEntry = false;
        _pendingEntries.Clear();
        if (handleBackButton && SceneServices.Application is not null)
        {
            SubscribeToBackButtonEvent();
        }

        SceneStarted();
        SceneLog.Debug("Init Done - took {0} seconds, {1} frames", Time.RealTimeSinceStartup - startTime, Time.FrameCount - startFrame);
    }

    private IEnumerator Terminate()
    {
        var startTime = Time.RealTimeSinceStartup;
        var startFrame = Time.FrameCount;
        _inExit = true;
        var exits = SceneLog.ActiveInChildren<ISceneExit>(SceneObject).Concat(_pendingExits).ToList();
        SceneLog.Debug("scene {0} Starting Terminate with {1} exits", SceneName, exits.Count);
        StopListening();

        // The exits run on the application's routine host, which outlives the scene.
        var runner = EnumerableAction.Parallelize(exits.Select(exit => exit.ExitSequence));
        IRoutineFactory host = SceneServices.Application?.RoutineFactory ?? this;
        yield return host.StartRoutine(runner);
        _readyToUnload = true;
        _inExit = false;
        _pendingExits.Clear();
        SceneLog.Debug("Terminate Done in {0} seconds, {1} frames", Time.RealTimeSinceStartup - startTime, Time.FrameCount - startFrame);
    }
}
