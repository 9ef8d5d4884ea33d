/*
 * Keeps the more-apps button below its shown position until there is something to offer. The first
 * frame places it at hidePosVec, then HandleUpdate polls the location manager and slides it to
 * showPosVec on the first yes, which also ends the polling. The signal's false value stops polling
 * and slides the button out. Two flags, mIsNeedShow and hideIfNotReady, must both be true for a
 * check to run.
 */
using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Shell.Localization;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.Publishing.Ads;
using Mirlix.Publishing.CrossPromo;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Promotion;

/// <summary>
/// The title scene's more-apps button: out of sight until the publishing SDK has content for "moreApps" (asked at
/// most once a second until the first yes), then it slides in; a click asks for the more-apps shelf; the hide
/// signal slides it out for good.
/// </summary>
public class GameMoreAppsControllerView : GameView
{
    [Inject]
    public ShowOrHideMoreAppsSignal moreAppsSignal = null!;

    [Inject]
    public RequestAppShelfSignal requestAppShelfSignal = null!;

    [Inject]
    public SoundManager soundManager = null!;

    [Inject]
    public ILocationManager locationManager = null!;

    /// <summary>
    /// The two positions share X and differ by 160 in Y (50 against -110), so the slide is
    /// vertical.
    /// </summary>
    public Vector3 showPosVec = new(-61f, 50f, 0f);
    public Vector3 hidePosVec = new(-61f, -110f, 0f);
    /// <summary>
    /// True means still waiting for the first yes; setting it to false ends the polling.
    /// </summary>
    public bool hideIfNotReady = true;
    public bool mIsNeedShow = true;
    /// <summary>
    /// Game time that must be passed before the next readiness check.
    /// </summary>
    public float checkTime;
    public SceneObject? mTargetTransform;

    protected override void OnRegister()
    {
        base.OnRegister();
        moreAppsSignal.AddListener(OnMoreAppsButtonShowOrHide);
    }

    protected override void OnUnRegister()
    {
        moreAppsSignal.RemoveListener(OnMoreAppsButtonShowOrHide);
        base.OnUnRegister();
    }

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        // A target set in the scene is kept; otherwise the button moves its own object.
        mTargetTransform ??= SceneObject;
        Place(mTargetTransform, hidePosVec);
    }

    protected override void HandleUpdate()
    {
        if (!mIsNeedShow || !hideIfNotReady || checkTime >= Time.GameTime)
        {
            return;
        }

        // Set before asking, so a no also waits: a check at 5.2 allows the next one only after
        // 6.2.
        checkTime = Time.GameTime + 1f;
        var ready = locationManager.IsReady(ApplicationLocation.Get("moreApps"));
        hideIfNotReady = !ready;
        if (ready && mTargetTransform is not null)
        {
            Slide(mTargetTransform, showPosVec, TweenType.EaseOutElastic);
        }
    }

    public void OnClick()
    {
        ShellSounds.PlayClick(soundManager);
        requestAppShelfSignal.Dispatch();
    }

    /// <summary>
    /// True only lets polling go on and moves nothing itself, so it has no visible effect once the
    /// first yes has come.
    /// </summary>
    public void OnMoreAppsButtonShowOrHide(bool show)
    {
        if (show)
        {
            mIsNeedShow = true;
            return;
        }

        // Cleared before the slide so that a later check cannot bring the button back in.
        mIsNeedShow = false;
        if (mTargetTransform is not null)
        {
            Slide(mTargetTransform, hidePosVec, TweenType.EaseInBack);
        }
    }

    /// <summary>
    /// UI objects are placed by anchored position, which ignores Z; others use the full local
    /// position.
    /// </summary>
    private static void Place(SceneObject target, Vector3 position)
    {
        if (target.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = new Vector2(position.X, position.Y);
        }
        else
        {
            target.LocalPosition = position;
        }
    }

    private static void Slide(SceneObject target, Vector3 to, TweenType ease)
    {
        if (target.GetComponent<RectTransform>() is { } rect)
        {
            var from = rect.AnchoredPosition;
            // The start is captured once, so f blends between fixed ends: from Y -110 to 50, f =
            // 0.5 gives -30. Lerp does not clamp, so an ease that goes past 1 overshoots the
            // target before settling.
            Tween.Value(target, 0f, 1f, 0.5f, f => rect.AnchoredPosition = Vector2.Lerp(from, new Vector2(to.X, to.Y), f)).SetEase(ease);
        }
        else
        {
            Tween.MoveLocal(target, to, 0.5f).SetEase(ease);
        }
    }
}
