/*
 * Plays the closing result of the show as one timed coroutine. OnRegister obtains the character
 * controller, and HandleFirstFrame then starts showFinalPopup, which drives everything else. That
 * routine passes each entry of Rows to CheckProperty, which asks ShowResult for the verdict,
 * updates the row's objects and hands back the bonus to add. The injected GameData is the shared
 * state: activity scores are read from it, the outfit score is written to it in two stages, and a
 * win changes its phone message. The outfit score has to be written back before the total is read
 * and the stars are chosen.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Services;
using Mirlix.Game.Show.Studio;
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
/// The show's result: the four activity scores one after another, the outfit checked against today's dress code
/// row by row (+800 per matching style), the total counted up, one to five stars with a title, the winning phone
/// message for four stars or more, and the outcome reported to analytics.
/// </summary>
/// <remarks>
/// The scoring is <see cref="ShowResult"/>: +800 per matching dress-code style per row, stars by total.
/// </remarks>
public class GameTShowFinalPopupsView : GameView
{
    /// <summary>
    /// TShowScore has been summed by the scene manager's addScore during the walk; this view only
    /// reads it, but it writes DressUpScore and curMsg.
    /// </summary>
    [Inject]
    public GameData gameData = null!;

    [Inject]
    public GamePlayerDressController playCon = null!;

    [Inject]
    public SoundManager soundManager = null!;

    [Inject]
    public GamePluginManager pluginManager = null!;

    [Inject]
    public GamePlayerDressController dressController = null!;

    /// <summary>
    /// Stays null until OnRegister; if no character comes back, the outfit's base score counts as
    /// 0.
    /// </summary>
    public GameCharacterController? characterController;
    public Text? mDressUpScore;
    public Text? mSPAScore;
    public Text? mMakeupScore;
    public Text? mTShowScore;
    public Text? mTotalScore;
    public SceneObject? mCloseBtnObj;
    public SceneObject? mOKBtnObj;
    public SceneObject?[] mStars = [];
    public SceneObject? shang_Obj;
    public SceneObject? xia_Obj;
    public SceneObject? xie_Obj;
    public SceneObject? dress_Obj;
    public SceneObject? mPopup;
    public SceneObject? mTalk;
    public SceneObject? mPeopleTalk;
    /// <summary>
    /// Indexed by the TitleIndex of the star result; an index past the end shows no title.
    /// </summary>
    public SceneObject?[] totalTitle = new SceneObject?[4];
    public UiSprite? mErrorSign;

    /// <summary>True once the sequence has run to its end.</summary>
    public bool IsFinished { get; private set; }

    protected override void OnRegister()
    {
        base.OnRegister();
        characterController = dressController.CreateMainCharacter(true);
    }

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        StartRoutine(showFinalPopup());
    }

    public IEnumerator showFinalPopup()
    {
        mCloseBtnObj?.SetActive(false);
        mOKBtnObj?.SetActive(false);
        foreach (var text in new[] { mDressUpScore, mSPAScore, mMakeupScore, mTShowScore })
        {
            Show(text, false);
        }

        // Zero scale is the starting point of the later tween to full size; without it the stars
        // would appear at once instead of growing.
        foreach (var star in mStars)
        {
            if (star is not null)
            {
                star.SetActive(false);
                star.LocalScale = Vector3.Zero;
            }
        }

        // Assigned afresh from the outfit rather than added to, so bonuses from an earlier run of
        // this routine are not counted twice.
        gameData.DressUpScore = characterController?.GetDressScore() ?? 0;
        SetNumber(mDressUpScore, gameData.DressUpScore);
        SetNumber(mSPAScore, gameData.SPAScore);
        SetNumber(mMakeupScore, gameData.MakeUpScore);
        SetNumber(mTShowScore, gameData.TShowScore);
        SetNumber(mTotalScore, 0);
        if (mPopup is not null)
        {
            Tween.MoveLocalX(mPopup, -400, 0.2f);
        }

        Play(CustomSoundMapping.Map.TShowFlyInto);
        // Matches the 0.2 s slide of the popup, so the first score appears once it has arrived.
        yield return new WaitSeconds(0.2f);
        foreach (var text in new[] { mSPAScore, mMakeupScore, mTShowScore })
        {
            Show(text, true);
            yield return new WaitSeconds(0.3f);
        }

        Show(mDressUpScore, true);
        // Running sum kept apart from gameData until all rows are checked. A base of 1000 with row
        // bonuses 800, 0, 1600 and 0 steps through 1800 and 1800 to 3400.
        var dressUp = gameData.DressUpScore;
        foreach (var (row, category) in Rows())
        {
            var check = CheckProperty(row, category);
            dressUp += check.Bonus;
            SetNumber(mDressUpScore, dressUp);
            // Only rows that count as shown get a pause, so categories with nothing to show pass
            // without a gap.
            if (check.Shown)
            {
                yield return new WaitSeconds(0.5f);
            }
        }

        // Must precede the analytics events and the reading of TotalScore below, which take their
        // values from gameData.
        gameData.DressUpScore = dressUp;
        pluginManager.LogEvent("Fashion_Show_Scores", "DressUp", Number(gameData.DressUpScore));
        pluginManager.LogEvent("Fashion_Show_Scores", "MakeUp", Number(gameData.MakeUpScore));
        pluginManager.LogEvent("Fashion_Show_Scores", "Spa", Number(gameData.SPAScore));
        pluginManager.LogEvent("Fashion_Show_Scores", "Catwalk", Number(gameData.TShowScore));

        Show(mTotalScore, true);
        float total = gameData.TotalScore;
        var shown = 0f;
        if (total >= 1f)
        {
            Play(CustomSoundMapping.Map.TShowScoreIncrease);
        }

        while (shown < total)
        {
            // The step scales with the total, so any total takes about 1.8 s: 3600 at 0.02 s per
            // frame adds 40 a frame and needs 90 frames. The minimum makes the last step land
            // exactly on the total, which also ends the loop. A total of 0 skips the loop and
            // leaves the 0 set earlier.
            shown = MathF.Min(total, shown + (Time.DeltaTime * total / 1.8f));
            SetNumber(mTotalScore, (int)shown);
            yield return WaitEndOfFrame.Instance;
        }

        yield return new WaitSeconds(0.3f);
        var stars = ShowResult.StarsFor(gameData.TotalScore);
        EngineLog.Warning(ResultLine(gameData, stars.Count));
        if (stars.TitleIndex < totalTitle.Length)
        {
            totalTitle[stars.TitleIndex]?.SetActive(true);
        }

        // The scene manager sets curMsg to LoseMain when the show starts, so only a win has to
        // change it.
        if (stars.IsWin)
        {
            gameData.curMsg = PhoneMsgType.WinMain;
        }

        // Bounded by both the stars earned and the slots available. An empty slot still plays its
        // sound and takes its 0.2 s, which keeps the rhythm even.
        for (var i = 0; i < stars.Count && i < mStars.Length; i++)
        {
            if (mStars[i] is { } star)
            {
                star.SetActive(true);
                Tween.Scale(star, Vector3.One, 0.2f);
            }

            Play(CustomSoundMapping.Map.TShowStar);
            yield return new WaitSeconds(0.2f);
        }

        yield return new WaitSeconds(1.5f);
        if (stars.IsWin)
        {
            pluginManager.LogEvent("Fashion_Show_Winning_Animation", "Win", "Win");
        }
        else
        {
            pluginManager.LogEvent("Fashion_Show_Lose_Animation", "Lose", "Lose");
        }

        pluginManager.LogEvent("DressUp_Code_Fashion_Score", stars.Name,
            gameData.CurDefaultMasterProperty + " & " + gameData.CurDefaultDeputyProperty);
        if (mTalk is not null)
        {
            Tween.MoveLocalX(mTalk, -512, 0.2f).SetIgnoreTimeScale().SetEase(TweenType.EaseInBack);
        }

        yield return new WaitSeconds(0.2f);
        ShowPopupSteps.Slide(mPeopleTalk, 340, new Vector3(0.8f, 0.8f, 0.8f));

        // The buttons hidden at the start come back, so the player can leave the result.
        mOKBtnObj?.SetActive(true);
        mCloseBtnObj?.SetActive(true);
        // Set only after the last step, so a routine stopped early leaves it false.
        IsFinished = true;
    }

    /// <summary>The result as the log keeps it: each activity's points, the total and the stars.</summary>
    public static string ResultLine(GameData data, int stars) => string.Create(CultureInfo.InvariantCulture,
        $"Show result: spa {data.SPAScore}, makeup {data.MakeUpScore}, catwalk {data.TShowScore}, outfit {data.DressUpScore}, total {data.TotalScore}, {stars} star(s)");

    /// <summary>Checks one dress-code row: shows it with today's matching styles (or the error sign) and returns
    /// its bonus; a category with nothing worn, or worn without tags, stays hidden.</summary>
    public ShowResult.RowCheck CheckProperty(SceneObject? row, AssetCategoryType category)
    {
        // A missing controller or a null tag list becomes an empty list, so CheckRow always gets a
        // collection.
        var tags = playCon.mCharacterController?.GetDressTagsByCategory(category) ?? [];
        var check = ShowResult.CheckRow(tags, gameData.CurDefaultMasterProperty, gameData.CurDefaultDeputyProperty,
            gameData.CurMasterProperty, gameData.CurDeputyProperty);
        // The check is returned even when the row object is missing, so its bonus still reaches
        // the score.
        if (!check.Shown || row is null)
        {
            return check;
        }

        // Rows are only switched on here, never off, so an unmatched category stays hidden only if
        // its object started inactive.
        row.SetActive(true);
        if (ShowPopupSteps.FirstText(row) is { } text)
        {
            text.Value = check.Text;
        }

        // The mark's sprite is replaced only for an error; otherwise the row keeps the one it
        // already has.
        if (check.ErrorSign && row.FindChild("duihao")?.GetComponent<Image>() is { } mark)
        {
            mark.Sprite = mErrorSign;
        }

        return check;
    }

    /// <summary>
    /// The order here is the order in which rows appear and their bonuses are added.
    /// </summary>
    private IEnumerable<(SceneObject? Row, AssetCategoryType Category)> Rows() =>
    [
        (shang_Obj, AssetCategoryType.Dressup_Tops),
        (xia_Obj, AssetCategoryType.Dressup_Bottoms),
        (xie_Obj, AssetCategoryType.Dressup_Shoes),
        (dress_Obj, AssetCategoryType.Dressup_Dress),
    ];

    private void Play(List<string> sounds) => soundManager.PlaySound(sounds, SoundLayer.Main, false);

    /// <summary>
    /// Invariant formatting keeps the digits the same on screen and in analytics, whatever the
    /// device's language.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void SetNumber(Text? text, int value)
    {
        if (text is not null)
        {
            text.Value = Number(value);
        }
    }

    /// <summary>
    /// Switches the whole scene object holding the text, so its children go with it.
    /// </summary>
    private static void Show(Text? text, bool show) => text?.SceneObject.SetActive(show);
}
