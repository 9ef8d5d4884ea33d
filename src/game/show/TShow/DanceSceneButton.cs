/*
 * Handles one tap button of the show from its placement to its removal. Init connects the pointer,
 * then either ButtonDown or onButtonShowEnd settles the outcome, with isClicked keeping the two
 * apart. A tap stores its points in mOnceScore, and two routines play the effects and report those
 * points after 0.5 s; a miss reports 0 at once. Both paths destroy the object after one second.
 * The static helpers at the end also serve DanceSceneDoubleButton.
 */
using System.Collections;
using System.Numerics;
using Mirlix.Foundation.Objects;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Signals;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Show.TShow;

/// <summary>
/// The show's single tap button. Its show animation shrinks the ring and calls <see cref="onButtonShowEnd"/> at
/// its end. A tap scores by the ring's scale, shows a label and sends a trail to the score display, whose landing
/// 0.5 s later reports the points; a button still untapped at the end of its animation reports 0. A button reports
/// exactly once.
/// </summary>
public class DanceSceneButton : GameView
{
    public bool isClicked;
    public int mOnceScore;
    public SceneObject? mScorePerfect;
    public SceneObject? mScoreGood;
    public SceneObject? mScoreCool;
    public SceneObject? mScoreMiss;
    public SceneObject? mButtonObj;
    public ParticleSystem? mTralling;
    public ParticleSystem? mBoom;
    public Vector3 mScoreWorldPos;

    [Inject]
    public TShowSendScoreSignal mTShowSendScoreSignal = null!;

    [Inject]
    public SoundManager soundManager = null!;

    /// <summary>True once the button has reported its points (or its miss).</summary>
    public bool HasReported { get; private set; }

    public void Init()
    {
        // mButtonObj must be assigned before Init; while it is null no press is connected.
        if (mButtonObj is not null)
        {
            EventTriggerListener.Get(mButtonObj).onDown = ButtonDown;
        }
    }

    public void SetButtonPosition(MirlDanceOneButtonClickData data, Vector3 scoreWorldPos)
    {
        SceneObject.LocalPosition = new Vector3(data.ButtonPosX, data.ButtonPosY, SceneObject.LocalPosition.Z);
        mScoreWorldPos = scoreWorldPos;
    }

    public void ButtonDown(SceneObject target)
    {
        if (target != mButtonObj || isClicked)
        {
            return;
        }

        soundManager.PlaySound(CustomSoundMapping.Map.TShowButtonBlast, SoundLayer.Main, false);
        StopBlocking(mButtonObj);
        // FindDeep is the fallback when FindChild does not find the ring. With no ring at all, -1
        // goes to the scoring in place of a scale.
        var ring = SceneObject.FindChild(ShowTapScores.RingName) ?? FindDeep(SceneObject, ShowTapScores.RingName);
        mOnceScore = ShowTapScores.Single(ring?.LocalScale.X ?? -1f);
        OnTapped();
        StartRoutine(ShowClickEffects());
    }

    /// <summary>A hook run at the tap, before the effects start.</summary>
    protected virtual void OnTapped()
    {
    }

    public void onButtonShowEnd()
    {
        if (isClicked)
        {
            return;
        }

        // Set before the one-second miss effect, so a late press during that second is ignored.
        isClicked = true;
        mOnceScore = 0;
        Report(0);
        StopBlocking(mButtonObj);
        StartRoutine(ShowMissEffect());
    }

    public IEnumerator ShowClickEffects()
    {
        isClicked = true;
        DisableImages(SceneObject);
        PlayLabel(ShowTapScores.SingleLabel(mOnceScore) switch
        {
            ShowTapLabel.Perfect => mScorePerfect,
            ShowTapLabel.Cool => mScoreCool,
            ShowTapLabel.Good => mScoreGood,
            _ => mScoreMiss,
        });
        foreach (var particles in SceneObject.GetComponentsInChildren<ParticleSystem>(true))
        {
            // The trail and the burst are left out because showTrailingBoom times them: the trail
            // starts with the flight, the burst at its landing.
            if (particles != mTralling && particles != mBoom)
            {
                particles.Play();
            }
        }

        StartRoutine(showTrailingBoom());
        // This wait must outlast the 0.5 s flight in showTrailingBoom, which still uses this
        // object's particles and then reports the points.
        yield return new WaitSeconds(1f);
        isClicked = false;
        EngineObject.Destroy(SceneObject);
    }

    public IEnumerator ShowMissEffect()
    {
        soundManager.PlaySound(CustomSoundMapping.Map.TShowButtonMiss, SoundLayer.Main, false);
        DisableImages(SceneObject);
        PlayLabel(mScoreMiss);
        yield return new WaitSeconds(1f);
        EngineObject.Destroy(SceneObject);
    }

    public IEnumerator showTrailingBoom()
    {
        FlyTo(mTralling, mBoom, mScoreWorldPos);
        // Matches the 0.5 s tween in FlyTo; change both together, so that the burst and the points
        // come as the trail lands.
        yield return new WaitSeconds(0.5f);
        mTralling?.Stop();
        mBoom?.Play();
        Report(mOnceScore);
    }

    private void Report(int points)
    {
        // Set before the dispatch, so a listener that looks at the button already sees it as
        // reported.
        HasReported = true;
        mTShowSendScoreSignal.Dispatch(points);
    }

    /// <summary>Plays the trail and sends trail and burst to the score display over 0.5 s.</summary>
    internal static void FlyTo(ParticleSystem? trail, ParticleSystem? boom, Vector3 target)
    {
        trail?.Play();
        foreach (var particles in new[] { trail, boom })
        {
            if (particles is not null)
            {
                // The burst travels with the trail but is not played here; the calling routines
                // start it once it has arrived.
                Tween.Move(particles.SceneObject, target, 0.5f);
            }
        }
    }

    internal static void StopBlocking(SceneObject? target)
    {
        // Only a CanvasGroup on the target itself counts. Without one nothing changes, and the
        // buttons' own flags have to turn away further presses.
        if (target?.GetComponent<CanvasGroup>() is { } group)
        {
            group.BlocksRaycasts = false;
        }
    }

    internal static void DisableImages(SceneObject? root)
    {
        if (root is null)
        {
            return;
        }

        // Images are disabled one by one instead of hiding the whole object, so the particles and
        // the label below it can still show.
        foreach (var image in root.GetComponentsInChildren<Image>(true))
        {
            image.Enabled = false;
        }
    }

    internal static void PlayLabel(SceneObject? label)
    {
        if (label is null)
        {
            return;
        }

        label.SetActive(true);
        label.GetComponent<Animation>()?.Play(ShowTapScores.LabelClip);
    }

    /// <summary>
    /// Searches depth first: a child's whole subtree comes before its next sibling, so with
    /// children A and B a match inside A wins over B itself. The root's own name is not tested, and
    /// null means no match.
    /// </summary>
    internal static SceneObject? FindDeep(SceneObject root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name)
            {
                return child;
            }

            if (FindDeep(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
