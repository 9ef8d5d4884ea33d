/*
 * Puts the object at its start scale on creation, then on the first frame starts the scale and
 * move tweens side by side, each behind its own flag.
 */
using System.Numerics;
using Mirlix.Kernel;
using Mirlix.Kernel.Views;
using Norvane.Engine;

namespace Mirlix.Game.Show.TShow;

/// <summary>A speech bubble that tweens its scale and its position in on its first frame, in real time.</summary>
public class GameTShowTalkPopupsView : GameView
{
    public bool isScale;
    public Vector3 startScale = Vector3.Zero;
    public Vector3 endScale = Vector3.One;
    public float scaleTime = 1f;
    public TweenType scaleType = TweenType.Linear;
    public bool isMove;
    public Vector3 startMove = Vector3.Zero;
    public Vector3 endMove = Vector3.Zero;
    public float moveTime = 1f;
    public TweenType moveType = TweenType.EaseOutBack;

    protected override void HandleCreated()
    {
        base.HandleCreated();
        // Runs whatever isScale says: without the scale tween the object stays at startScale,
        // which is zero by default.
        SceneObject.LocalScale = startScale;
    }

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        if (isScale)
        {
            Tween.Scale(SceneObject, endScale, scaleTime).SetEase(scaleType).SetIgnoreTimeScale();
        }

        if (isMove)
        {
            // The start position is set only here, so until the first frame the object stands
            // where it was placed.
            SceneObject.LocalPosition = startMove;
            Tween.MoveLocal(SceneObject, endMove, moveTime).SetEase(moveType).SetIgnoreTimeScale();
        }
    }
}
