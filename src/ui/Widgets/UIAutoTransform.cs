/*
 * Moves, turns and scales one object from a start to an end value, each of the three switched on
 * by its own flag. On the first frame the target is settled and the three change methods run in
 * turn, each handing its settings to the shared Begin. Begin writes the start value through a
 * Placement, which hides whether local or world space is meant, and then creates the tween and
 * sets its ease and loop type.
 */
using System.Numerics;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.UI.Widgets;

/// <summary>Starts position, rotation and scale tweens of a target on its first frame; later changes of its
/// settings have no effect.</summary>
public class UIAutoTransform : Component
{
    public SceneObject? tweenTarget;

    public bool changePos;
    public bool isLocalPos = true;
    /// <summary>
    /// When false, startPos is ignored and the move begins wherever the target is.
    /// </summary>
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
        // Must come before the three calls below, which do nothing while the target is null.
        tweenTarget ??= SceneObject;
        ChangePos();
        ChangeEurlangle();
        ChangeScale();
    }

    /// <summary>
    /// Reads the settings at the time of the call, so calling it again begins another tween with
    /// the current values.
    /// </summary>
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
            // Scale is only handled locally: the Placement and the tween factory both ignore the
            // flag, so the true passed here has no effect.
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
        // Example: with endPos (100, 0, 0) and the target at (40, 0, 0), an unforced start writes
        // 40 back and the tween covers 60; a forced start of zero makes it jump to 0 and cover
        // 100.
        placement.Set(target, local, force ? start : placement.Get(target, local));
        // Both arguments are of type TweenType, so swapping them would still compile.
        tween(local).SetEase(ease).SetLoopType(loop);
    }
}
