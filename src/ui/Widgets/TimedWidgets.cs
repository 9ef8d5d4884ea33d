using System.Collections;
using System.Numerics;
using Mirlix.Kernel;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.UI;

/// <summary>
/// A ring-shaped progress image that empties and refills for as long as it is shown: every
/// <see cref="resolution"/> seconds the fill moves by resolution x speed in the fill direction, and at empty or
/// full the winding direction flips.
/// </summary>
public class CircularProgressBar : Component
{
    public Image? progressBarFront;

    /// <summary>+1 while the ring empties, -1 while it fills.</summary>
    public int fillDirection = 1;

    public readonly float resolution = 0.01f;

    public readonly float speed = 1.2f;

    protected override void HandleFirstFrame() => StartProgressUpdate();

    public void StartProgressUpdate() => StartRoutine(FillCoro(), nameof(FillCoro));

    public IEnumerator FillCoro()
    {
        while (true)
        {
            if (progressBarFront is { } ring)
            {
                var f = ring.FillAmount;
                if ((f <= 0f && fillDirection > 0) || (f >= 1f && fillDirection < 0))
                {
                    ring.FillClockwise = !ring.FillClockwise;
                    fillDirection = -fillDirection;
                }
                else
                {
                    ring.FillAmount = f - resolution * speed * fillDirection;
                }
            }

            yield return new WaitSeconds(resolution);
        }
    }
}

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

/// <summary>Makes an object blink: after <see cref="delayTime"/> seconds its active state flips every
/// <see cref="timeDuration"/> seconds, until <see cref="ShowEffect"/> stops it.</summary>
public class UIAutoActive : Component
{
    public float timeDuration = 1f;
    public float delayTime;
    public SceneObject? targetAnimObj;
    public float timeRecord;
    public bool stopEffect;

    protected override void HandleFirstFrame() => timeRecord = Time.GameTime + delayTime;

    protected override void HandleUpdate()
    {
        if (targetAnimObj is null || stopEffect)
        {
            return;
        }

        if (timeRecord < Time.GameTime)
        {
            targetAnimObj.SetActive(!targetAnimObj.ActiveSelf);
            timeRecord = Time.GameTime + timeDuration;
        }
    }

    /// <summary>True shows the object and stops the blinking; false hides it and lets the blinking resume.</summary>
    public void ShowEffect(bool pShow)
    {
        stopEffect = pShow;
        targetAnimObj?.SetActive(pShow);
        timeRecord = pShow ? Time.GameTime + delayTime : 0f;
    }
}

/// <summary>Starts position, rotation and scale tweens of a target on its first frame; later changes of its
/// settings have no effect.</summary>
public class UIAutoTransform : Component
{
    public SceneObject? tweenTarget;

    public bool changePos;
    public bool isLocalPos = true;
    public bool forceStartPos;
    public Vector3 startPos;
    public Vector3 endPos;
    public float posTime = 1f;
    public TweenType posTweenType = TweenType.Linear;
    public TweenType posLoopType = TweenType.Linear;

    public bool changeEulr;
    public bool isLocalEulr = true;
    public bool forceStartEulr;
    public Vector3 startEulr;
    public Vector3 endEulr;
    public float eulrTime = 1f;
    public TweenType eulrTweenType = TweenType.Linear;
    public TweenType eulrLoopType = TweenType.Linear;

    public bool changeScale;
    public bool forceStartScale;
    public Vector3 startScale;
    public Vector3 endScale;
    public float scaleTime = 1f;
    public TweenType scaleTweenType = TweenType.Linear;
    public TweenType scaleLoopType = TweenType.Linear;

    protected override void HandleFirstFrame()
    {
        tweenTarget ??= SceneObject;
        ChangePos();
        ChangeEurlangle();
        ChangeScale();
    }

    public void ChangePos()
    {
        if (changePos && tweenTarget is { } target)
        {
            Begin(target, Positions, isLocalPos, forceStartPos, startPos,
                local => local ? Tween.MoveLocal(target, endPos, posTime) : Tween.Move(target, endPos, posTime), posTweenType, posLoopType);
        }
    }

    public void ChangeEurlangle()
    {
        if (changeEulr && tweenTarget is { } target)
        {
            Begin(target, Angles, isLocalEulr, forceStartEulr, startEulr,
                local => local ? Tween.RotateLocal(target, endEulr, eulrTime) : Tween.Rotate(target, endEulr, eulrTime), eulrTweenType, eulrLoopType);
        }
    }

    public void ChangeScale()
    {
        if (changeScale && tweenTarget is { } target)
        {
            Begin(target, Scales, true, forceStartScale, startScale, _ => Tween.Scale(target, endScale, scaleTime), scaleTweenType, scaleLoopType);
        }
    }

    /// <summary>A placement of an object (position, angles, scale), read and written in local or world space.</summary>
    private sealed record Placement(Func<SceneObject, bool, Vector3> Get, Action<SceneObject, bool, Vector3> Set);

    private static readonly Placement Positions = new(
        (o, local) => local ? o.LocalPosition : o.Position,
        (o, local, v) =>
        {
            if (local)
            {
                o.LocalPosition = v;
            }
            else
            {
                o.Position = v;
            }
        });

    private static readonly Placement Angles = new(
        (o, local) => local ? o.LocalEulerAngles : o.EulerAngles,
        (o, local, v) =>
        {
            if (local)
            {
                o.LocalEulerAngles = v;
            }
            else
            {
                o.EulerAngles = v;
            }
        });

    private static readonly Placement Scales = new((o, _) => o.LocalScale, (o, _, v) => o.LocalScale = v);

    // The target first takes its start (the forced one, or where it is), then the tween runs from there.
    private static void Begin(SceneObject target, Placement placement, bool local, bool force, Vector3 start,
        Func<bool, Tween> tween, TweenType ease, TweenType loop)
    {
        placement.Set(target, local, force ? start : placement.Get(target, local));
        tween(local).SetEase(ease).SetLoopType(loop);
    }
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
