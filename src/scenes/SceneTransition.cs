using Mirlix.Foundation.Objects;
using System.Collections;
using Mirlix.UI;
using Norvane.Engine;

namespace Mirlix.Scenes;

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

    protected virtual void OnStartTransitionIn()
    {
    }

    protected virtual void OnEndTransitionIn()
    {
    }

    protected virtual void OnStartTransitionOut()
    {
    }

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

/// <summary>
/// A transition that captures the old scene into a texture while it fades out and, over the new scene, blends that
/// picture away through <see cref="material"/> on the target camera. The material's shader reads "_tex1" (the old
/// scene), "_startTime" (0), "_endTime" (the fade-in's length) and "_now" (seconds since the fade-in began).
/// Without a material the stages and timing run but nothing is drawn.
/// </summary>
public class ShaderSceneTransition : SceneTransition
{
    public Material? material;

    protected RenderTexture? _oldSceneTexture;
    protected List<Camera> _clonedCameras = new();
    protected Dictionary<Camera, ShaderProcessor> _shaderProcessors = new();

    /// <summary>The blend goes on the first camera whose name contains this text, else on the main camera.</summary>
    public string targetCameraName = "<unknown>";

    /// <summary>The picture of the old scene, while the transition holds one.</summary>
    public RenderTexture? OldSceneTexture => _oldSceneTexture;

    public IReadOnlyDictionary<Camera, ShaderProcessor> ShaderProcessors => _shaderProcessors;

    protected override void OnStartTransitionOut()
    {
        if (material is null)
        {
            return;
        }

        _oldSceneTexture = new RenderTexture(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height), 24) { Name = "old scene" };
        foreach (var camera in Camera.AllCameras)
        {
            var clone = CameraUtils.CloneCamera(camera);
            EngineObject.KeepAcrossLoads(clone.SceneObject);
            clone.TargetTexture = _oldSceneTexture;
            clone.Render();
            _clonedCameras.Add(clone);
        }
    }

    protected override void OnStartTransitionIn()
    {
        foreach (var clone in _clonedCameras)
        {
            try
            {
                EngineObject.Destroy(clone.SceneObject);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e);
            }
        }

        var clones = _clonedCameras;
        _clonedCameras = new List<Camera>();
        if (material is null)
        {
            return;
        }

        var cameras = Camera.AllCameras.Where(c => !clones.Contains(c)).ToList();
        var target = cameras.FirstOrDefault(c => c.Name.Contains(targetCameraName, StringComparison.Ordinal))
            ?? cameras.FirstOrDefault(c => c.SceneObject.Tag == "MainCamera")
            ?? cameras.FirstOrDefault();
        _shaderProcessors = new Dictionary<Camera, ShaderProcessor>();
        if (target is null)
        {
            return;
        }

        var effect = new Material(material);
        effect.SetTexture("_tex1", _oldSceneTexture);
        effect.SetFloat("_startTime", 0f);
        effect.SetFloat("_endTime", transitionInMinimalDuration);
        effect.SetFloat("_now", _now - _transitionStartTime);
        var processor = target.SceneObject.AddComponent<ShaderProcessor>();
        processor.material = effect;
        _shaderProcessors[target] = processor;
        StartRoutine(UpdateShader(), "UpdateShader");
    }

    protected override void OnEndTransitionIn()
    {
        foreach (var processor in _shaderProcessors.Values)
        {
            EngineObject.Destroy(processor.material);
            EngineObject.Destroy(processor);
        }

        _shaderProcessors.Clear();
        EngineObject.Destroy(_oldSceneTexture);
        _oldSceneTexture = null;
    }

    private IEnumerator UpdateShader()
    {
        var start = Time.GameTime;
        var seconds = 0f;
        while (seconds < transitionInMinimalDuration)
        {
            foreach (var processor in _shaderProcessors.Values)
            {
                processor.material?.SetFloat("_now", seconds);
            }

            yield return null;
            seconds = Time.GameTime - start;
        }
    }
}

/// <summary>Base of the transitions drawn as a full-screen overlay picture whose opacity follows the stages.</summary>
public abstract class OverlaySceneTransition : SceneTransition
{
    /// <summary>Overlays of transitions draw above every other overlay.</summary>
    public const int OverlayOrder = 10_000;

    private TextureOverlay? _overlay;

    /// <summary>The overlay that shows the effect, made on first use.</summary>
    protected TextureOverlay Overlay
    {
        get
        {
            if (_overlay is null || !_overlay.IsAlive)
            {
                _overlay = SceneObject.GetComponent<TextureOverlay>() ?? SceneObject.AddComponent<TextureOverlay>();
                _overlay.Order = OverlayOrder;
                _overlay.Enabled = false;
            }

            return _overlay;
        }
    }

    /// <summary>The colour and opacity to draw with in the current stage, or none to draw nothing.</summary>
    protected abstract Color? CurrentTint { get; }

    protected override void HandleLateUpdate()
    {
        var tint = CurrentTint;
        var overlay = Overlay;
        overlay.Enabled = tint is not null;
        if (tint is { } color)
        {
            overlay.Tint = color;
        }
    }
}

/// <summary>
/// A transition that keeps the old scene's last picture on screen: from the start of the fade-out the main camera
/// renders into a texture that is drawn over the whole screen at full opacity, and over the new scene that picture
/// fades away with the fade-in.
/// </summary>
public class SceneCrossfade : OverlaySceneTransition
{
    protected RenderTexture? _targetTexture;

    public RenderTexture? TargetTexture => _targetTexture;

    protected override Color? CurrentTint => _stage switch
    {
        Stage.Out or Stage.Limbo => new Color(1f, 1f, 1f, 1f),
        Stage.In => new Color(1f, 1f, 1f, _progress),
        _ => null,
    };

    protected override void OnActivate()
    {
        _targetTexture = new RenderTexture(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height), 24) { Name = "crossfade" };
        Overlay.Texture = _targetTexture;
        base.OnActivate();
    }

    protected override void OnStartTransitionOut()
    {
        if (Camera.Main is { } main)
        {
            main.TargetTexture = _targetTexture;
        }
    }

    protected override void HandleDestroyed()
    {
        EngineObject.Destroy(_targetTexture);
        base.HandleDestroyed();
    }
}

/// <summary>
/// A transition that covers the switch with a full-screen colour: it rises during the fade-out and falls during the
/// fade-in. With <see cref="fadeOut"/> off the colour is full from the first frame of the fade-out; with
/// <see cref="fadeIn"/> off it stays full until the fade-in ends.
/// </summary>
public class SceneFadeOutIn : OverlaySceneTransition
{
    public Color fadeColor = new(0f, 0f, 0f, 1f);
    public bool fadeIn = true;
    public bool fadeOut = true;

    protected Texture2D? _texture;
    protected Rect _rect;

    protected override Color? CurrentTint
    {
        get
        {
            var opacity = _progress;
            if ((!fadeOut && _stage == Stage.Out) || (!fadeIn && _stage == Stage.In))
            {
                opacity = 1f;
            }

            return new Color(fadeColor.R, fadeColor.G, fadeColor.B, opacity);
        }
    }

    /// <summary>The opacity drawn in the current stage.</summary>
    public float Opacity => CurrentTint?.A ?? 0f;

    protected override void HandleFirstFrame()
    {
        // A white pixel, so the overlay shows the fade colour itself.
        _texture = new Texture2D(1, 1, TextureFormat.RGB24, false) { Name = "fade" };
        _texture.SetPixel(0, 0, Color.White);
        _texture.Apply();
        _rect = new Rect(0f, 0f, Screen.Width, Screen.Height);
        Overlay.Texture = _texture;
        Overlay.ScreenRect = _rect;
    }

    protected override void HandleDestroyed()
    {
        EngineObject.Destroy(_texture);
        base.HandleDestroyed();
    }
}
