/*
 * Runs a pair of linked tap buttons, each of which can be hit or missed apart from the other. Init
 * must come first, because it finds the bodies and the flash that setButtonPosition places. A
 * press goes through Press and onButtonPress to showClickEffects, which has showTrailingBoom
 * report the points and marks a body done after one second. onButtonShowEnd turns each untapped
 * body into a miss. The object is destroyed when both bodies are done, or one second after a miss.
 */
using System.Collections;
using System.Numerics;
using Mirlix.Foundation.Objects;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Signals;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Show.TShow;

/// <summary>
/// The show's double tap button: two bodies joined by a flash line, each scored by its own ring and reporting its
/// own points once (0 for a body missed at the end of the show animation).
/// </summary>
public class DanceSceneDoubleButton : GameView
{
    public const string Button1Name = "Obj - Button - Dance - DoubleClick1";
    public const string Button2Name = "Obj - Button - Dance - DoubleClick2";
    public const string FlashName = "Obj - Flash";

    public int mOnceScore;
    /// <summary>
    /// In these pairs index 0 belongs to body 1 and index 1 to body 2.
    /// </summary>
    public SceneObject?[] mScorePerfect = new SceneObject?[2];
    public SceneObject?[] mScoreGood = new SceneObject?[2];
    public SceneObject?[] mScoreCool = new SceneObject?[2];
    public SceneObject?[] mScoreMiss = new SceneObject?[2];
    public ParticleSystem?[] mTralling = new ParticleSystem?[2];
    public ParticleSystem?[] mBoom = new ParticleSystem?[2];
    public Vector3 mScoreWorldPos;
    /// <summary>
    /// These two receive the presses; mDanceButton1 and mDanceButton2 are the bodies that are
    /// placed and searched for their rings.
    /// </summary>
    public SceneObject? mButton1Obj;
    public SceneObject? mButton2Obj;
    public SceneObject? mDanceButton1;
    public SceneObject? mDanceButton2;
    /// <summary>
    /// The body pressed last. A press on the other body replaces it, so showClickEffects and
    /// showTrailingBoom pick the body they animate before they wait.
    /// </summary>
    public SceneObject? mCurClickButton;
    public SceneObject? mFlash;
    /// <summary>
    /// The flash length that corresponds to an X scale of 1; setButtonPosition divides by it.
    /// </summary>
    public float mFlashWidth;
    public SceneObject? mBtnScoreObj;
    /// <summary>
    /// These two are raised by a press or a miss and mean that the body's effects are under way.
    /// When click effects end, the flag is lowered and button1Clicked or button2Clicked marks the
    /// body as done for good.
    /// </summary>
    public bool isButton1Clicked;
    public bool isButton2Clicked;
    public bool button1Clicked;
    public bool button2Clicked;
    /// <summary>
    /// Raised when the show ends with both bodies already tapped; Press then refuses further input.
    /// </summary>
    public bool mDanceEffectOver;

    [Inject]
    public TShowSendScoreSignal mTShowSendScoreSignal = null!;

    [Inject]
    public SoundManager soundManager = null!;

    public void Init()
    {
        mDanceButton1 = DanceSceneButton.FindDeep(SceneObject, Button1Name);
        mDanceButton2 = DanceSceneButton.FindDeep(SceneObject, Button2Name);
        mFlash = DanceSceneButton.FindDeep(SceneObject, FlashName);
        mFlashWidth = 479f;
        if (mButton1Obj is not null)
        {
            EventTriggerListener.Get(mButton1Obj).onDown = Button1Down;
        }

        if (mButton2Obj is not null)
        {
            EventTriggerListener.Get(mButton2Obj).onDown = Button2Down;
        }
    }

    public void setButtonPosition(MirlDanceTwoButtonClickData data, Vector3 scoreWorldPos)
    {
        mScoreWorldPos = scoreWorldPos;
        if (mDanceButton1 is null || mDanceButton2 is null)
        {
            return;
        }

        mDanceButton1.LocalPosition = new Vector3(data.Button1PosX, data.Button1PosY, mDanceButton1.LocalPosition.Z);
        mDanceButton2.LocalPosition = new Vector3(data.Button2PosX, data.Button2PosY, mDanceButton2.LocalPosition.Z);
        if (mFlash is null)
        {
            return;
        }

        var (position, degrees, length) = FlashLine(data);
        mFlash.LocalPosition = new Vector3(position.X, position.Y, mFlash.LocalPosition.Z);
        // The turn is multiplied onto the present rotation, so a second call would add to the
        // first: place each pair only once.
        mFlash.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        var scale = mFlash.LocalScale;
        // Only X is stretched: a length of 500 gives 500 / 479, about 1.04.
        mFlash.LocalScale = new Vector3(length / mFlashWidth, scale.Y, scale.Z);
    }

    /// <summary>The flash's centre, its turn in degrees and its length for the two bodies' positions.</summary>
    public static (Vector2 Centre, float Degrees, float Length) FlashLine(MirlDanceTwoButtonClickData data)
    {
        // Bodies at (0, 0) and (300, 400) give the centre (150, 200), the length 500 and about
        // 53.1 degrees. Swapping the two gives the same result, as the line has no direction.
        float x1 = data.Button1PosX, y1 = data.Button1PosY, x2 = data.Button2PosX, y2 = data.Button2PosY;
        var length = MathF.Sqrt(((x2 - x1) * (x2 - x1)) + ((y2 - y1) * (y2 - y1)));
        // Equal X values would divide by zero, so a vertical line is given 90 degrees directly.
        var degrees = x2 == x1 ? 90f : MathF.Atan((y2 - y1) / (x2 - x1)) * 180f / MathF.PI;
        return (new Vector2((x1 + x2) / 2f, (y1 + y2) / 2f), degrees, length);
    }

    public void Button1Down(SceneObject target) => Press(1, target);

    public void Button2Down(SceneObject target) => Press(2, target);

    private void Press(int button, SceneObject target)
    {
        var tapTarget = button == 1 ? mButton1Obj : mButton2Obj;
        if (target != tapTarget || UnderWay(button) || Done(button) || mDanceEffectOver)
        {
            return;
        }

        soundManager.PlaySound(CustomSoundMapping.Map.TShowButtonBlast, SoundLayer.Main, false);
        DanceSceneButton.StopBlocking(tapTarget);
        SetUnderWay(button, true);
        // Must be set before onButtonPress, whose routines read it to know their body. The ring is
        // searched below this body only, since both bodies use the same ring name.
        mCurClickButton = Body(button);
        mBtnScoreObj = mCurClickButton is null ? null : DanceSceneButton.FindDeep(mCurClickButton, ShowTapScores.RingName);
        onButtonPress();
    }

    public void onButtonPress()
    {
        mOnceScore = ShowTapScores.Double(mBtnScoreObj?.LocalScale.X ?? -1f);
        // The points travel as an argument because a press on the other body overwrites mOnceScore
        // while this trail is still flying.
        StartRoutine(showClickEffects(mOnceScore));
    }

    public IEnumerator showClickEffects(int points)
    {
        var current = mCurClickButton;
        // The null check keeps a missing body 2 from matching a missing current body; that case
        // counts as body 1.
        var button = current == mDanceButton2 && current is not null ? 2 : 1;
        DanceSceneButton.DisableImages(current);
        mFlash?.SetActive(false);
        var j = button - 1;
        DanceSceneButton.PlayLabel(ShowTapScores.DoubleLabel(mOnceScore) switch
        {
            ShowTapLabel.Perfect => mScorePerfect[j],
            ShowTapLabel.Cool => mScoreCool[j],
            ShowTapLabel.Good => mScoreGood[j],
            _ => mScoreMiss[j],
        });
        if (current is not null)
        {
            foreach (var particles in current.GetComponentsInChildren<ParticleSystem>(true))
            {
                if (!mTralling.Contains(particles) && !mBoom.Contains(particles))
                {
                    particles.Play();
                }
            }
        }

        StartRoutine(showTrailingBoom(points));
        yield return new WaitSeconds(1f);

        // When the other body was tapped within this second, mCurClickButton names it: mark the one that is not.
        var done = isButton1Clicked && isButton2Clicked
            ? (mCurClickButton == mDanceButton1 ? 2 : 1)
            : (mCurClickButton == mDanceButton2 && mCurClickButton is not null ? 2 : 1);
        // With body 1 tapped at 0 s and body 2 at 0.4 s, the routine waking at 1 s finds both
        // under way and body 2 current, so it marks body 1. The one waking at 1.4 s finds only
        // body 2 under way and marks it, which completes the pair.
        SetUnderWay(done, false);
        SetDone(done);
        // With just one body done the pair stays, so that the other can still be tapped or missed.
        if (button1Clicked && button2Clicked)
        {
            EngineObject.Destroy(SceneObject);
        }
    }

    public IEnumerator showTrailingBoom(int points)
    {
        var j = mCurClickButton == mDanceButton1 ? 0 : 1;
        DanceSceneButton.FlyTo(mTralling[j], mBoom[j], mScoreWorldPos);
        yield return new WaitSeconds(0.5f);
        mTralling[j]?.Stop();
        mBoom[j]?.Play();
        mTShowSendScoreSignal.Dispatch(points);
    }

    public void onButtonShowEnd()
    {
        // A tapped body is under way during its effects and done afterwards, so both flags are
        // needed to recognise it.
        var tapped1 = isButton1Clicked || button1Clicked;
        var tapped2 = isButton2Clicked || button2Clicked;
        if (tapped1 && tapped2)
        {
            // The click routines already report the points and destroy the pair, so no miss effect
            // is started.
            mDanceEffectOver = true;
            return;
        }

        mOnceScore = 0;
        mFlash?.SetActive(false);
        if (tapped1 || tapped2)
        {
            // The tapped body keeps its score: even if it was pressed just before, its points
            // arrive within 0.5 s, ahead of the removal after one second.
            var missed = tapped1 ? 2 : 1;
            SetUnderWay(missed, true);
            Miss(missed);
            DanceSceneButton.DisableImages(Body(missed));
        }
        else
        {
            // Marking the bodies as under way makes Press refuse them while the miss effect plays.
            SetUnderWay(1, true);
            SetUnderWay(2, true);
            // Two misses send two zeros, one report for each body, just as two hits send two
            // scores.
            Miss(1);
            Miss(2);
            DanceSceneButton.DisableImages(SceneObject);
        }

        StartRoutine(showMissEffect());
    }

    public IEnumerator showMissEffect()
    {
        yield return new WaitSeconds(1f);
        EngineObject.Destroy(SceneObject);
    }

    private void Miss(int button)
    {
        soundManager.PlaySound(CustomSoundMapping.Map.TShowButtonMiss, SoundLayer.Main, false);
        mTShowSendScoreSignal.Dispatch(0);
        DanceSceneButton.StopBlocking(button == 1 ? mButton1Obj : mButton2Obj);
        DanceSceneButton.PlayLabel(mScoreMiss[button - 1]);
    }

    private SceneObject? Body(int button) => button == 1 ? mDanceButton1 : mDanceButton2;

    private bool UnderWay(int button) => button == 1 ? isButton1Clicked : isButton2Clicked;

    private bool Done(int button) => button == 1 ? button1Clicked : button2Clicked;

    private void SetUnderWay(int button, bool value)
    {
        if (button == 1)
        {
            isButton1Clicked = value;
        }
        else
        {
            isButton2Clicked = value;
        }
    }

    private void SetDone(int button)
    {
        if (button == 1)
        {
            button1Clicked = true;
        }
        else
        {
            button2Clicked = true;
        }
    }
}
