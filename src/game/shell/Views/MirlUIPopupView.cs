using System.Numerics;
using Mirlix.Game.Shell.Localization;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Views;

/// <summary>Sent when a popup starts to close.</summary>
public class CloseRankAndVideoSignal : Signal
{
}

/// <summary>
/// The pop-in and pop-out of a modal popup: it grows from almost nothing to full size in 0.3 s when it registers
/// and, closed through <see cref="DisappearPopupView"/>, shrinks to nothing before its modal view closes. The
/// tweens run in real time by default, so a stopped game time does not hold them.
/// </summary>
public class MirlUIPopupView : GameView
{
    public const float TweenTime = 0.3f;

    [Inject]
    public CloseRankAndVideoSignal closeSignal = null!;

    public bool handleDisappear = true;
    public bool ignoreTimeScale = true;
    public SceneObject? uiScaleParent;
    public SceneObject? grayBgObj;

    protected override void OnRegister()
    {
        base.OnRegister();
        uiScaleParent ??= SceneObject;
        AppearSelfView();
    }

    protected override void OnUnRegister()
    {
        Resources.UnloadUnusedAssets();
        base.OnUnRegister();
    }

    /// <summary>The closing control's action: closes with the animation when <see cref="handleDisappear"/>.</summary>
    public void DisappearPopupView()
    {
        if (handleDisappear)
        {
            DisappearSelfView();
        }
    }

    public void AppearSelfView()
    {
        grayBgObj?.SetActive(true);
        var target = uiScaleParent ?? SceneObject;
        target.LocalScale = new Vector3(0.01f);
        Tween.Scale(target, Vector3.One, TweenTime).SetEase(TweenType.EaseOutBack).SetIgnoreTimeScale(ignoreTimeScale);
    }

    public void DisappearSelfView()
    {
        grayBgObj?.SetActive(false);
        var target = uiScaleParent ?? SceneObject;
        Tween.Scale(target, Vector3.Zero, TweenTime).SetEase(TweenType.EaseInBack).SetIgnoreTimeScale(ignoreTimeScale)
            .SetOnComplete(() =>
            {
                if (EngineObject.Alive(this) && GetComponent<AppModalView>() is { } modal)
                {
                    modal.Close();
                }
            });
        closeSignal.Dispatch();
    }
}
