/*
 * Takes the shot choice from fly-in to saving. The first frame starts Appear, outside code starts
 * the countdown, and either its end or the OK button reaches StartEffects, which lets the closing
 * sequence run once only. That sequence reads the selected index from GameData, where the photo
 * cards store it, and leaves the save button on screen; its press comes back through the common
 * button signal. IsCanClick is the lock the cards check at each tap.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Mirlix.Foundation;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Show.Photos;
using Mirlix.Game.Show.TShow;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Show.CoverShoot;

/// <summary>
/// The cover shoot's shot choice: the three shot cards fly in, a 30 s countdown (or the OK button) ends the choice,
/// the other cards fly off, the chosen one is presented and the save button sends its file to the gallery.
/// </summary>
public class GameCoverShootPhotoPopupView : GameView
{
    public const int TimeCount = 30;

    public static readonly string[] MessageKeys = ["txt_message_9.1", "txt_message_9.2", "txt_message_9.3", "txt_message_9.4"];

    [Inject]
    public GameCommonIdButtonSignal commonIdButtonSignal = null!;

    [Inject]
    public GameData gameData = null!;

    [Inject]
    public PhotoAlbumSaveImageSignal photoAlbumSaveImageSignal = null!;

    [Inject]
    public SoundManager soundManager = null!;

    public PhotoView? mPhotoView1;
    public PhotoView? mPhotoView2;
    public PhotoView? mPhotoView3;
    public SceneObject? mCharacter;
    public SceneObject? mPeopleTalk;
    public SceneObject? mBtnOk;
    public SceneObject? mBtnSave;
    public SceneObject? mBtnDone;
    public Text? mClockText;
    /// <summary>
    /// Read by PhotoView.PhotoClicked. False during the fly-in, and it stays false once the closing
    /// sequence has begun, so the choice is final from then on.
    /// </summary>
    public bool IsCanClick = true;

    /// <summary>
    /// Set only while the countdown runs; both ways of ending it clear the field, so a non-null
    /// value means there is a routine to stop.
    /// </summary>
    private Routine? mCountdown;
    /// <summary>
    /// Goes from false to true once and is not reset here, so one popup instance presents one
    /// choice.
    /// </summary>
    private bool mEffectsStarted;

    /// <summary>The card presented after the choice, none before.</summary>
    public PhotoView? ChosenView { get; private set; }

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        popupViewAppear();
    }

    protected override void OnRegister()
    {
        base.OnRegister();
        commonIdButtonSignal.AddListener(OnCommonIdButton);
    }

    protected override void OnUnRegister()
    {
        commonIdButtonSignal.RemoveListener(OnCommonIdButton);
        base.OnUnRegister();
    }

    public void popupViewAppear() => StartRoutine(Appear());

    public void popupViewDisAppear() => StartRoutine(ShowPopupSteps.DisAppear(SceneObject));

    /// <summary>Starts the countdown; the popup's content decides when.</summary>
    public void StartCountdown()
    {
        // A second call during the countdown, or a call after the choice has ended, does nothing;
        // otherwise two clocks would write to the same text.
        if (mCountdown is null && !mEffectsStarted)
        {
            mCountdown = StartRoutine(Countdown());
        }
    }

    /// <summary>
    /// Shows 30 at once, then waits a second before each step, so 0 appears after 30 waits and the
    /// choice ends right then.
    /// </summary>
    public IEnumerator Countdown()
    {
        var t = TimeCount;
        SetClock(t);
        while (t > 0)
        {
            yield return new WaitSeconds(1f);
            t--;
            SetClock(t);
        }

        // Cleared because this routine is about to finish: a later OK click must not try to stop
        // it.
        mCountdown = null;
        StartEffects();
    }

    /// <summary>
    /// Stops the clock first, so it does not go on counting behind the presented card. Works
    /// without a running countdown too.
    /// </summary>
    public void BtnSelectShotOKClick()
    {
        if (mCountdown is not null)
        {
            StopRoutine(mCountdown);
            mCountdown = null;
        }

        StartEffects();
    }

    /// <summary>
    /// With three cards of different indexes, the two others leave at 0 and 0.2 s, the chosen one
    /// moves at 0.4 s, and the particles, sound and buttons follow at 0.9 s, when its 0.5 s move is
    /// over.
    /// </summary>
    public IEnumerator showSelectShotEffects()
    {
        // Read once, so the cards sent off and the card presented are decided by the same index.
        var selected = gameData.CurSelectPhotoIndex;
        IsCanClick = false;
        ShowPopupSteps.Slide(mPeopleTalk, -300, Vector3.Zero);
        mBtnOk?.SetActive(false);
        var cards = new[] { mPhotoView1, mPhotoView2, mPhotoView3 };
        foreach (var card in cards)
        {
            if (card is not null && card.mPhotoIndex != selected)
            {
                Tween.MoveLocalY(card.SceneObject, 768, 0.5f);
                yield return new WaitSeconds(0.2f);
            }
        }

        if (ShowPopupSteps.FirstText(mPeopleTalk) is { } talk)
        {
            // Next leaves out its upper bound, so the four keys give indexes 0 to 3. The text
            // changes between the bubble's slide out and its slide back in.
            talk.Value = GameLocalization.Get(MessageKeys[RandomSource.Shared.Next(0, MessageKeys.Length)]);
        }

        ShowPopupSteps.Slide(mPeopleTalk, 40, Vector3.One);
        // Stays null when no card holds the selected index; the move and particles are then
        // skipped, but the buttons still appear.
        ChosenView = cards.FirstOrDefault(card => card is not null && card.mPhotoIndex == selected);
        if (ChosenView is not null)
        {
            var chosen = ChosenView.SceneObject;
            Tween.MoveLocal(chosen, new Vector3(0, 80, 0), 0.5f);
            Tween.Scale(chosen, new Vector3(1.2f, 1.2f, 1.2f), 0.5f);
            Tween.RotateLocal(chosen, new Vector3(0, 0, -5), 0.5f);
        }

        yield return new WaitSeconds(0.5f);
        ChosenView?.GetComponentInChildren<ParticleSystem>(true)?.Play();
        soundManager.PlaySound(CustomSoundMapping.Map.CoverShootSelectCover, SoundLayer.Main, false);
        ShowPopupSteps.PopIn(mBtnSave);
        ShowPopupSteps.PopIn(mBtnDone);
    }

    /// <summary>
    /// The signal is shared by many button ids, so every id but the save button's is ignored. A
    /// null or empty path is logged and not dispatched.
    /// </summary>
    public void OnCommonIdButton(GameButtonID id)
    {
        if (id != GameButtonID.CoverShoot_SavePhoto)
        {
            return;
        }

        if (gameData.getCurPhotoPath() is { Length: > 0 } path)
        {
            photoAlbumSaveImageSignal.Dispatch(path);
        }
        else
        {
            logger.LogWarning(Tag, "save: the selected shot has no file");
        }
    }

    private IEnumerator Appear()
    {
        IsCanClick = false;
        MoveY(mPhotoView1?.SceneObject, 50, 0.8f, easeOutBack: true);
        yield return new WaitSeconds(0.2f);
        MoveY(mPhotoView2?.SceneObject, 100, 0.8f, easeOutBack: true);
        yield return new WaitSeconds(0.2f);
        MoveY(mPhotoView3?.SceneObject, 50, 0.8f, easeOutBack: true);
        yield return new WaitSeconds(0.8f);
        MoveY(mCharacter, 95, 0.2f, easeOutBack: false);
        yield return new WaitSeconds(0.2f);
        ShowPopupSteps.Slide(mPeopleTalk, 40, Vector3.One);
        ShowPopupSteps.PopIn(mBtnOk);
        yield return new WaitSeconds(0.2f);
        // The choice can end before this line: OK appears at 1.4 s, and a click at 1.5 s starts
        // the closing sequence. A plain true here at 1.6 s would unlock the cards again.
        IsCanClick = !mEffectsStarted;
    }

    /// <summary>
    /// Both the expired clock and the OK button come here; the flag is set before the routine
    /// starts, so whichever is second changes nothing.
    /// </summary>
    private void StartEffects()
    {
        if (mEffectsStarted)
        {
            return;
        }

        mEffectsStarted = true;
        StartRoutine(showSelectShotEffects());
    }

    private void SetClock(int seconds)
    {
        if (mClockText is not null)
        {
            // Pads to two digits, so 5 shows as "00:05". The minutes are fixed text, which holds
            // only while TimeCount stays below 60.
            mClockText.Value = string.Format(CultureInfo.InvariantCulture, "00:{0:D2}", seconds);
        }
    }

    /// <summary>
    /// Shared with the cover and tutorial popups. A null target is skipped, so a popup lacking one
    /// of its pieces still plays the rest; without easeOutBack the tween keeps its default easing.
    /// </summary>
    internal static void MoveY(SceneObject? target, float y, float time, bool easeOutBack)
    {
        if (target is null)
        {
            return;
        }

        var tween = Tween.MoveLocalY(target, y, time);
        if (easeOutBack)
        {
            tween.SetEase(TweenType.EaseOutBack);
        }
    }
}
