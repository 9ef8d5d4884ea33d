using System.Collections;
using Mirlix.Foundation.Debugging;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.Scenes.Transitions;

/// <summary>
/// A visual effect that covers a scene switch. It is a scene exit: when its scene prepares to unload it fades out
/// (stage Out), detaches itself from the old scene so that it survives the level load (Limbo), fades in over the
/// new scene when the level has loaded (In) and then destroys its own object (Done). The strength of the effect,
/// <see cref="_progress"/>, rises from 0 towards 1 during the fade-out and falls from 1 towards 0 during the
/// fade-in. The base draws nothing; its variants do.
/// </summary>
public class SceneTransition : SceneExit
{
    public enum Stage
    {
        Inactive = 0,
        Out = 1,
        Limbo = 2,
        In = 3,
        Done = 4,
    }

    public const string TransitionOutRoutine = "TransitionOut";
    public const string TransitionInRoutine = "TransitionIn";

    /// <summary>Length of the fade-out in seconds of game time.</summary>
    public float transitionOutMinimalDuration;

    /// <summary>Length of the fade-in in seconds of game time.</summary>
    public float transitionInMinimalDuration = 3f;

    /// <summary>The effect's name; the class name when left empty.</summary>
    public string transitionName = "";

    protected Stage _stage = Stage.Inactive;
    protected float _transitionStartTime;
    protected float _now;
    protected bool _outDone;
    protected bool _inDone;
    protected float _progress;

    public event Action<SceneTransition> StartTransitionIn = delegate { };

    public event Action<SceneTransition> EndTransitionIn = delegate { };

    public event Action<SceneTransition> StartTransitionOut = delegate { };

    public event Action<SceneTransition> EndTransitionOut = delegate { };

    public Stage CurrentStage => _stage;

    /// <summary>The effect's strength, 0 to 1.</summary>
    public float Progress => _progress;

    public bool OutDone => _outDone;

    public bool InDone => _inDone;

    /// <summary>A routine factory whose routine ends once the fade-out has finished.</summary>
    public Func<IEnumerator> WaitForFadeout => () => WaitFor(() => _outDone);

    /// <summary>A routine factory whose routine ends once the fade-in has finished.</summary>
    public Func<IEnumerator> WaitForFadein => () => WaitFor(() => _inDone);

    protected override void HandleCreated()
    {
        if (string.IsNullOrEmpty(transitionName))
        {
            transitionName = GetType().Name;
        }
    }

    /// <summary>The engine's level-loaded callback: the new scene is in place.</summary>
    protected override void HandleLevelLoaded(int levelIndex) => OnLevelLoaded(levelIndex);

    /// <summary>Starts the fade-in (stopping a fade-out that still runs); ignored before activation.</summary>
    public void OnLevelLoaded(int levelIndex)
    {
        SceneLog.Info("Received Level Loaded event - stopping fade out if still running");
        if (_stage == Stage.Inactive)
        {
            return;
        }

        _stage = Stage.In;
        if (!_outDone)
        {
            StopRoutine(TransitionOutRoutine);
            _outDone = true;

            // The fade-out will not reach its end, so the exit ends here: nothing keeps waiting on it.
            _done = true;
        }

        StartRoutine(TransitionIn(), TransitionInRoutine);
    }

    /// <summary>The fade-out's strength after <paramref name="elapsed"/> seconds.</summary>
    public void HandleOut(float elapsed) => _progress = Fraction(elapsed, transitionOutMinimalDuration);

    /// <summary>The fade-in's strength after <paramref name="elapsed"/> seconds.</summary>
    public void HandleIn(float elapsed) => _progress = 1f - Fraction(elapsed, transitionInMinimalDuration);

    protected override void OnActivate()
    {
        Debugger.Assert(_stage == Stage.Inactive, "Activated twice!");
        _now = Time.GameTime;
        SceneLog.Debug("{0} activated!", SceneObject.Name);
        KeepWhenRoot();
        _stage = Stage.Out;
        StartRoutine(TransitionOut(), TransitionOutRoutine);
    }

    /// <summary>Does nothing here; a transition overrides it to act as its way in starts.</summary>
    protected virtual void OnStartTransitionIn()
    {
    }

    /// <summary>Does nothing here; a transition overrides it to act as its way in ends.</summary>
    protected virtual void OnEndTransitionIn()
    {
    }

    /// <summary>Does nothing here; a transition overrides it to act as its way out starts.</summary>
    protected virtual void OnStartTransitionOut()
    {
    }

    /// <summary>Does nothing here; a transition overrides it to act as its way out ends.</summary>
    protected virtual void OnEndTransitionOut()
    {
    }

    /// <summary>Makes the transition's object a root kept across level loads.</summary>
    public void DetachAndKeep()
    {
        if (SceneObject.Parent is not null)
        {
            SceneObject.SetParent(null);
        }

        EngineObject.KeepAcrossLoads(SceneObject);
    }

    // Only a root object can be kept across loads; keeping a child would keep the whole tree it hangs in.
    private void KeepWhenRoot()
    {
        if (SceneObject.Parent is null)
        {
            EngineObject.KeepAcrossLoads(SceneObject);
        }
    }

    private IEnumerator TransitionOut()
    {
        SceneLog.Info("starting transition out...");
        StartTransitionOut(this);
        OnStartTransitionOut();
        _transitionStartTime = Time.GameTime;
        var elapsed = 0f;
        while (elapsed < transitionOutMinimalDuration && _stage == Stage.Out)
        {
            HandleOut(elapsed);
            yield return null;
            _now = Time.GameTime;
            elapsed = _now - _transitionStartTime;
        }

        SceneLog.Info(_stage == Stage.Out ? "breaking from transition out - timeout..." : "breaking from transition out - stage changed...");
        _stage = Stage.Limbo;
        SceneLog.Info("ending transition out...");
        EndTransitionOut(this);
        OnEndTransitionOut();
        SceneLog.Info("transition out ended");
        DetachAndKeep();
        _outDone = true;
        yield return null;
        _done = true;
    }

    private IEnumerator TransitionIn()
    {
        SceneLog.Info("staring transition in...");
        StartTransitionIn(this);
        OnStartTransitionIn();
        SceneLog.Info("transition in started");
        _transitionStartTime = Time.GameTime;
        var elapsed = 0f;
        while (elapsed < transitionInMinimalDuration)
        {
            HandleIn(elapsed);
            yield return null;
            _now = Time.GameTime;
            elapsed = _now - _transitionStartTime;
        }

        _stage = Stage.Done;
        SceneLog.Info("ending transition in...");
        EndTransitionIn(this);
        OnEndTransitionIn();
        SceneLog.Info("transition in ended");
        _inDone = true;
        yield return null;
        EngineObject.Destroy(SceneObject);
    }

    private static float Fraction(float elapsed, float duration) =>
        duration <= 0f ? 1f : Math.Clamp(elapsed / duration, 0f, 1f);

    private static IEnumerator WaitFor(Func<bool> condition)
    {
        while (!condition())
        {
            yield return null;
        }
    }
}
