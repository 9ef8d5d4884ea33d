/*
 * Moves and scales AnimGo between two anchor objects through tweens. StartAnim and EndAnim are
 * routines that share Animate with the ends swapped, and each waits as long as its tweens run.
 */
using System.Collections;
using System.Numerics;
using Mirlix.Game.Shell.Localization;
using Norvane.Engine;

namespace Mirlix.Game.Shell.Phone;

/// <summary>The phone popup's move-and-scale: in from <see cref="originrTrans"/> to <see cref="targetTrans"/>
/// while growing, and back while shrinking.</summary>
public class GamePhoneMessageAnimation : Component
{
    public const float animTime = 0.5f;

    public SceneObject? AnimGo;
    public SceneObject? originrTrans;
    public SceneObject? targetTrans;

    /// <summary>
    /// Takes about 0.6 s in all: a 0.1 s pause, then the 0.5 s tween. Without AnimGo it ends at
    /// once.
    /// </summary>
    public IEnumerator StartAnim()
    {
        if (AnimGo is null)
        {
            yield break;
        }

        yield return new WaitSeconds(0.1f);
        Animate(originrTrans, targetTrans, Vector3.Zero, Vector3.One);
        yield return new WaitSeconds(animTime);
    }

    public IEnumerator EndAnim()
    {
        if (AnimGo is null)
        {
            yield break;
        }

        // Shrinking starts without the pause, so closing takes only animTime.
        Animate(targetTrans, originrTrans, Vector3.One, Vector3.Zero);
        yield return new WaitSeconds(animTime);
    }

    private void Animate(SceneObject? from, SceneObject? to, Vector3 fromScale, Vector3 toScale)
    {
        // If either anchor is missing the popup stays where it is and only its scale is animated.
        if (from is not null && to is not null)
        {
            AnimGo!.Position = from.Position;
            Tween.Move(AnimGo, to.Position, animTime).SetEase(TweenType.EaseInOutQuad);
        }

        // The start scale is set outright, so each run begins from the same size whatever the last
        // one left.
        AnimGo!.LocalScale = fromScale;
        Tween.Scale(AnimGo, toScale, animTime).SetEase(TweenType.EaseInOutQuad);
    }
}
