using System.Collections;
using System.Numerics;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.UI.Widgets;

/// <summary>Destroys its object <see cref="lifeTime"/> seconds after it registered; silences the object's own
/// sound at once while the Music layer is muted.</summary>
public class AutoDestroySelfTool : GameView
{
    [Inject]
    public SoundManager soundManager = null!;

    public float lifeTime = 1f;

    public float timeRecord;

    protected override void OnRegister()
    {
        base.OnRegister();
        timeRecord = Time.GameTime + lifeTime;
        if (SceneObject.GetComponent<AudioSource>() is { } source && soundManager?.IsLayerMuted(SoundLayer.Music) == true)
        {
            source.Stop();
        }
    }

    protected override void OnUnRegister() => base.OnUnRegister();

    protected override void HandleUpdate()
    {
        if (RegisteredWithContext && timeRecord <= Time.GameTime)
        {
            Destroy(SceneObject);
        }
    }
}

/// <summary>Destroys its object on request (a control or the end of an animation).</summary>
public class DestroySelf : Component
{
    public void KillPopup() => Destroy(SceneObject);
}

/// <summary>A curve read by a ratio.</summary>
public interface ICurve
{
    float Get(float ratio);
}

/// <summary>Adapts an engine animation curve to <see cref="ICurve"/>.</summary>
public class EngineCurve : ICurve
{
    private readonly AnimationCurve _animationCurve;

    public EngineCurve(AnimationCurve animationCurve) => _animationCurve = animationCurve;

    /// <summary>The curve's value at <paramref name="ratio"/>.</summary>
    public float Get(float ratio) => _animationCurve.Evaluate(ratio);
}
