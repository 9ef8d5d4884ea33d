using System.Collections;
using System.Numerics;
using Mirlix.Foundation.Logging;
using Mirlix.Foundation.Objects;
using Mirlix.Foundation.Tasks;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Scenes.Transitions;

/// <summary>
/// The boot splash of the first scene: a task queue that shows its sprites in turn (blending from one to the next
/// through <see cref="transition"/>'s effect when it has one) for as long as its queue holds tasks, and raises
/// <see cref="Done"/> once when the queue has run dry. The queue's count is read only between sprites, so the splash
/// ends after the wait of the sprite shown when the last task finished. It must be a child object: its camera is
/// searched from its parent.
/// </summary>
public class SplashScreen : TaskQueue
{
    /// <summary>One sprite of the splash and the least time it stays.</summary>
    [Serializable]
    public class SplashScreenSegment
    {
        public Sprite? sprite;
        public float delay;
    }

    /// <summary>The shader effect between sprites (none for plain cuts) and its length.</summary>
    [Serializable]
    public class Transition
    {
        public Material? effect;
        public float duration = 2f;
    }

    /// <summary>Fit the camera to each sprite.</summary>
    public bool autoFit = true;

    private Camera? _camera;

    public SplashScreenSegment[] segments = Array.Empty<SplashScreenSegment>();

    /// <summary>After the last sprite start again at the first.</summary>
    public bool cyclic;

    private SpriteRenderer? _renderer;
    private CaptureCamera? _captureCamera;
    private int _splashIndex;

    public Transition transition = new();

    private ShaderProcessor? _processor;
    private float _switchTime;
    private int _loggerModule;

    public event Action Done = delegate { };

    /// <summary>Whether tasks are still queued or running.</summary>
    public bool TasksPending => Count > 0;

    public Camera? SplashCamera => _camera;

    public ShaderProcessor? Processor => _processor;

    public CaptureCamera? Capture => _captureCamera;

    protected override void HandleCreated()
    {
        base.HandleCreated();
        _loggerModule = CoreLogger.RegisterModule("SplashScreen");
    }

    protected override void HandleFirstFrame()
    {
        _renderer = GetComponent<SpriteRenderer>();
        _camera = SceneObject.Parent?.GetComponentInChildren<Camera>();
        if (_camera is null)
        {
            _camera = new SceneObject("Splash_Camera").AddComponent<Camera>();
        }

        _camera.Orthographic = true;
        _camera.SceneObject.Position = new Vector3(0f, 0f, -1f);
        _captureCamera = new CaptureCamera(_camera);
        if (transition?.effect is { } effect)
        {
            _processor = _camera.SceneObject.GetComponent<ShaderProcessor>() ?? _camera.SceneObject.AddComponent<ShaderProcessor>();
            var material = new Material(effect);
            material.SetTexture("_tex1", _captureCamera.Texture);
            material.SetFloat("_startTime", 0f);
            material.SetFloat("_endTime", transition.duration);
            material.SetFloat("_now", transition.duration);
            _processor.material = material;
        }

        if (autoStart)
        {
            ManualStart();
        }
    }

    protected override void HandleUpdate()
    {
        if (_processor?.material is { } material && _switchTime > 0f)
        {
            material.SetFloat("_now", Time.GameTime - _switchTime);
        }
    }

    public override void ManualStart()
    {
        StartRoutine(ShowSplashScreen(), "splash");
        base.ManualStart();
    }

    private IEnumerator ShowSplashScreen()
    {
        if (_renderer is not null)
        {
            _renderer.Sprite = null;
        }

        var numTasks = Count;
        var count = segments?.Length ?? 0;
        CoreLogger.LogDebug(_loggerModule, string.Format("starting with {0} sprites and {1} tasks...", count, numTasks));
        if (count == 0)
        {
            while (Count > 0)
            {
                yield return WaitEndOfFrame.Instance;
            }

            CoreLogger.LogDebug(_loggerModule, string.Format("finished with 0 sprites and {0} tasks", numTasks));
            Done();
            yield break;
        }

        var shown = 0;
        while (Count > 0)
        {
            _captureCamera?.Capture();
            if (_renderer?.Sprite is not null)
            {
                _switchTime = Time.GameTime;
            }

            yield return null;
            var wait = SetSprite(segments![_splashIndex]);
            yield return new WaitSeconds(wait);
            shown++;
            _splashIndex = cyclic ? (_splashIndex + 1) % count : Math.Min(_splashIndex + 1, count - 1);
        }

        CoreLogger.LogDebug(_loggerModule, string.Format("done showing {0} sprites out of {1}, with {2} tasks", shown, count, numTasks));
        Done();
    }

    /// <summary>Shows the segment's sprite and answers how long to wait: 0 when it shows already, else its delay,
    /// or the transition's length when that is longer and there is an effect.</summary>
    private float SetSprite(SplashScreenSegment segment)
    {
        if (_renderer is null || ReferenceEquals(_renderer.Sprite, segment.sprite))
        {
            return 0f;
        }

        CoreLogger.LogDebug(_loggerModule, "setting new sprite");
        _renderer.Sprite = segment.sprite;
        if (autoFit)
        {
            AutoFit();
        }

        return _processor is not null ? Math.Max(segment.delay, transition.duration) : segment.delay;
    }

    private void AutoFit()
    {
        if (_camera is not null && _renderer?.Sprite is { } sprite)
        {
            _camera.OrthographicSize = sprite.Bounds.Size.Y / 2f;
        }
    }
}

/// <summary>Fades the UI splash overlay to a colour over a time.</summary>
public class ShowUISplashScreenSignal : Signal<Color, float>
{
}

/// <summary>Fades the UI splash overlay back to clear over a time.</summary>
public class HideUISplashScreenSignal : Signal<float>
{
}
