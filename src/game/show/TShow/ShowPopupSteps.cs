using System.Collections;
using System.Numerics;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;

namespace Mirlix.Game.Show.TShow;

/// <summary>Steps the activity popups share: the close sequence and finding a part's text.</summary>
public static class ShowPopupSteps
{
    /// <summary>Shrinks the popup to nothing in 0.5 s of real time, then closes its modal view.</summary>
    public static IEnumerator DisAppear(SceneObject popup)
    {
        Tween.Scale(popup, Vector3.Zero, 0.5f).SetIgnoreTimeScale();
        yield return new WaitRealSeconds(0.5f);
        (popup.GetComponent<AppModalView>() ?? popup.GetComponentInParent<AppModalView>())?.Close();
    }

    /// <summary>The first text on the object or among its children.</summary>
    public static Text? FirstText(SceneObject? target) => target?.GetComponentInChildren<Text>(true);

    /// <summary>Activates the object at scale 0 and grows it to full size in 0.2 s.</summary>
    public static void PopIn(SceneObject? target)
    {
        if (target is null)
        {
            return;
        }

        target.SetActive(true);
        target.LocalScale = Vector3.Zero;
        Tween.Scale(target, Vector3.One, 0.2f);
    }

    /// <summary>Tweens the local x and the scale, both in 0.2 s.</summary>
    public static void Slide(SceneObject? target, float x, Vector3 scale)
    {
        if (target is null)
        {
            return;
        }

        Tween.MoveLocalX(target, x, 0.2f);
        Tween.Scale(target, scale, 0.2f);
    }
}
