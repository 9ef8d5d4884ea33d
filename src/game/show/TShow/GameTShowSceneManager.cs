using System.Collections;
using System.Numerics;
using Mirlix.Foundation;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Levels;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Promotion;
using Mirlix.Game.Shell.Services;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Modals;
using Mirlix.UI.Services;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Show.TShow;

/// <summary>
/// The fashion show: the main character walks the stage's entrance and four paragraphs while tap buttons pop up;
/// a paragraph whose score bar filled ends in a pose with camera buttons, one without in an error animation. After
/// the fourth paragraph she plays the win animation, the camera closes in and the result popup opens. The show
/// starts when the level switch is over and never holds it. Every wait for an animator state and for the
/// tutorial gives up after a while with a warning, so the show never hangs, and leaving the scene always puts the
/// game's time scale back to 1.
/// </summary>
/// <remarks>
/// The level switch enters it as "TShow"; the game data picks one of the four stage levels "Model_T_Stage_01_01" ..
/// "_02_02" (content/Show: <c>ShowStages</c>, <c>ShowStageStyle</c>, <c>ShowStageDecor</c>, <c>ShowCameraRigs</c>,
/// <c>ShowHud</c>, <c>ShowButtons</c>, <c>ShowPopups</c>, <c>ShowResultPopup</c>). It starts on
/// <c>GameLoadLevelFinishedSignal</c>: the entrance, the first visit's tutorial, four paragraphs of Bézier walking with
/// tap buttons, a pose with camera buttons (bar full) or the error animation, the win and the result popup. The model
/// gets the stage's animator controller (the doll's own plus "walk" and "Fall") and her former one back on leaving.
/// Every wait for an animator state gives up after 6 s of game time, the tutorial wait when its popup is gone or after
/// 90 s; a camera routine that is stopped still hands the camera back (no "Temp_CameraParent" is left). The tap buttons
/// (<c>DanceSceneButton</c>, <c>DanceSceneCameraButton</c>, <c>DanceSceneDoubleButton</c>) score by <see
/// cref="ShowTapScores"/> and report through <c>TShowSendScoreSignal</c>; the paragraph's score bar fills to 100 points
/// and reports full once per paragraph. The canvas has no particle drawing, so the buttons' trails and bursts are
/// pictures that <c>ShowGlow</c> shows while their particle systems play. The scene "TShow" (content) asks the level
/// switch for the show, which is how <c>--scene TShow</c> and .ci/show.script reach it.
/// </remarks>
public partial class GameTShowSceneManager : GameView, IBackButtonListener
{
    /// <summary>Walk speed: a path's duration in seconds is its length divided by this value.</summary>
    public const float CharacterSpeed = 0.06f;

    /// <summary>Cap of the manager's own points count of a paragraph.</summary>
    public const int ScoreValueCount = 500;

    /// <summary>Game seconds a wait for an animator state lasts at most.</summary>
    public const float AnimatorStateTimeout = 6f;

    /// <summary>Game seconds the show waits for the tutorial's OK at most.</summary>
    public const float TutorialTimeout = 90f;

    public const string TutorialTemplatePath = "UIPrefabs/TShow_Turital_Prefab";
    public const string PauseTemplatePath = "UIPrefabs/TShow_Pause_Prefab";
    public const string DanceButtonPosTag = "DanceButtonPos";
    public const string TempCameraParentName = "Temp_CameraParent";

    public static readonly Vector3 CameraStartPosition = new(0f, 0.05f, 0.24f);
    public static readonly Vector3 CameraStartAngles = new(0f, -180f, 0f);
    public static readonly Vector3 FinishCameraPosition = new(-0.018f, 0.048f, 0.165f);
    public static readonly Vector3 FinishCameraAngles = new(6.4f, -176f, 0f);

    public int mCurScoreValue;

    [Inject]
    public GamePlayerDressController dressController = null!;

    [Inject]
    public GameCommonIdButtonSignal commonIdButtonSignal = null!;

    [Inject]
    public IModalityManager modalityManager = null!;

    [Inject]
    public GameData gameData = null!;

    [Inject]
    public GameLoadLevelFinishedSignal gameLoadLevelFinishedSignal = null!;

    [Inject]
    public TShowSendScoreSignal mTShowSendScoreSignal = null!;

    [Inject]
    public TShowCameraEffectSignal mTShowCameraEffectSignal = null!;

    [Inject]
    public ScoreValueResetSignal mScoreValueResetSignal = null!;

    [Inject]
    public ScoreBarFullSignal mScoreBarFullSignal = null!;

    [Inject]
    public GameRecordStateModel recordStateModel = null!;

    [Inject]
    public RequestDressCodesSignal requestDressCodesSignal = null!;

    [Inject]
    public SoundManager soundManager = null!;

    [Inject]
    public GamePluginManager pluginManager = null!;

    [Inject]
    public BackButtonService backButtonService = null!;

    public Camera? mMainCamera;
    public SceneObject? mCharacterTrans;
    public SceneObject? mSceneRootTrans;
    public SceneObject?[] mCharacterEnterPaths = [];
    public SceneObject?[] mCharacterParagraph1Paths = [];
    public SceneObject?[] mCharacterParagraph2Paths = [];
    public SceneObject?[] mCharacterParagraph3Paths = [];
    public SceneObject?[] mCharacterParagraph4Paths = [];
    public Vector3[] mCharacterEnterPathsPos = [];
    public Vector3[] mCharacterParagraph1PathsPos = [];
    public Vector3[] mCharacterParagraph2PathsPos = [];
    public Vector3[] mCharacterParagraph3PathsPos = [];
    public Vector3[] mCharacterParagraph4PathsPos = [];
    public Vector3[][] mCHaracterParagraphPaths = [];
    public AnimatorController? mCharacterAnimatorController;
    public GamePlayerControl? mPlayerControl;
    public Animator? mAnimator;
    public AnimatorStateInfo animatorInfo;
    public SceneObject? mPauseBtn;
    public SceneObject? mHomeBtn;
    public Animation? mCameraStarAni;
    public Animation?[] mCameraPosAni = new Animation?[4];
    public Animation? mCameraWinAni;
    public Animation? mCameraWalkAni;
    public Animation? mCameraErrorAni;
    public SceneObject? mDanceButtonTemplate;
    public SceneObject? mDanceDobbleButtonTemplate;
    public SceneObject? mDanceCameraButtonTemplate;
    public SceneObject? mFinishObj;
    public SceneObject? mCameraEffect;
    public SceneObject? mFireworksObj;
    public bool mPause;
    public bool mIsWalk;
    public bool mIsError;
    public bool mIsWin;
    public bool mIsFall;
    public bool mScoreBarFull;
    public bool mTuritalFinished = true;
    public SceneObject? mDancePositionObj;
    public TShowSceneStatus mSceneStatus;
    public Animation? barEffect;
    public SceneObject? ScoreObj;
    public int[] TpoesIndexs = [0, 1, 2, 3];
    public GameSceneId mCurSceneId;
    public bool mIsShowTpos;

    private Tween? mWalkTween;
    private readonly TShowCamera _camera;
    private readonly TShowTapSpawner _taps;
    private readonly TShowStage _stage;
    private readonly TShowTutorial _tutorial;

    public GameTShowSceneManager()
    {
        _camera = new TShowCamera(this);
        _taps = new TShowTapSpawner(this);
        _stage = new TShowStage(this);
        _tutorial = new TShowTutorial(this);
    }

    /// <summary>The paragraph being walked or settled, 0 to 3 (-1 before the first).</summary>
    public int CurrentParagraph { get; private set; } = -1;

    protected override void HandleCreated()
    {
        base.HandleCreated();
        mSceneStatus = TShowSceneStatus.None;
    }

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        mDancePositionObj = Tags.IsKnown(DanceButtonPosTag) ? SceneObject.FindWithTag(DanceButtonPosTag) : null;
        TpoesIndexs = [0, 1, 2, 3];
        randTopesIndex();
    }

    protected override void OnRegister()
    {
        base.OnRegister();
        soundManager.StopSoundLayer(SoundLayer.Music);
        soundManager.PlaySound(CustomSoundMapping.Map.ShowBgMusic, SoundLayer.Music, true);
        mMainCamera = Camera.Main;
        _camera.PlaceAtStart();

        logger.LogWarning(Tag, "CreateMainCharacter");
        var character = dressController.CreateMainCharacter(true);
        _stage.PlaceCharacter(character?.mCharacterTrans ?? dressController.mCharacterTrans);

        commonIdButtonSignal.AddListener(ProcessButtonClicks);
        gameLoadLevelFinishedSignal.AddListener(loadLevelFinished);
        mTShowSendScoreSignal.AddListener(addScore);
        mTShowCameraEffectSignal.AddListener(ShowCameraEffect);
        mScoreBarFullSignal.AddListener(scoreBarFull);
        SubscribeToBackButtonEvent();
        _stage.AttachCameraEffect();

        mCurSceneId = gameData.currentSceneId;
        pluginManager.StartCurSceneDurationFlurry(mCurSceneId);
    }

    protected override void OnUnRegister()
    {
        commonIdButtonSignal.RemoveListener(ProcessButtonClicks);
        gameLoadLevelFinishedSignal.RemoveListener(loadLevelFinished);
        mTShowSendScoreSignal.RemoveListener(addScore);
        mTShowCameraEffectSignal.RemoveListener(ShowCameraEffect);
        mScoreBarFullSignal.RemoveListener(scoreBarFull);
        UnSubscribeFromBackButtonEvent();

        // Whichever way the show is left (the map button of the pause popup, the home button, a scene load from
        // elsewhere), game time runs again.
        mPause = false;
        Time.TimeScale = 1f;
        gameData.resetTShow();
        StopAllRoutines();
        _camera.Release();
        _stage.Restore();
        requestDressCodesSignal.Dispatch();
        pluginManager.EndCurSceneDurationFlurry(mCurSceneId);
        base.OnUnRegister();
    }

    protected override void HandleApplicationPause(bool paused)
    {
        base.HandleApplicationPause(paused);
        if (!paused && mSceneStatus == TShowSceneStatus.Show)
        {
            showPause();
        }
    }

    /// <summary>The level switch is over: reads the paths and starts the show.</summary>
    public void loadLevelFinished()
    {
        if (mSceneStatus != TShowSceneStatus.None)
        {
            return;
        }

        mCharacterEnterPathsPos = Positions(mCharacterEnterPaths);
        mCharacterParagraph1PathsPos = Positions(mCharacterParagraph1Paths);
        mCharacterParagraph2PathsPos = Positions(mCharacterParagraph2Paths);
        mCharacterParagraph3PathsPos = Positions(mCharacterParagraph3Paths);
        mCharacterParagraph4PathsPos = Positions(mCharacterParagraph4Paths);
        mCHaracterParagraphPaths =
            [mCharacterParagraph1PathsPos, mCharacterParagraph2PathsPos, mCharacterParagraph3PathsPos, mCharacterParagraph4PathsPos];
        StartRoutine(startTShow(), nameof(startTShow));
        mSceneStatus = TShowSceneStatus.Enter;
    }

    public IEnumerator startTShow()
    {
        gameData.curMsg = PhoneMsgType.LoseMain;
        mAnimator?.SetInteger("Fall", 0);
        PlayOnce(CustomSoundMapping.Map.TShowApplause);

        var cameraPos = FindTagged("TShowCameraPos");
        var cameraFocus = FindTagged("TShowCameraFous");
        walk(mCharacterEnterPathsPos, getPathLength(mCharacterEnterPathsPos) / CharacterSpeed);
        mCameraStarAni?.Play();
        while (mIsWalk)
        {
            _camera.FollowWorld(cameraPos, cameraFocus);
            yield return WaitEndOfFrame.Instance;
        }

        yield return new WaitSeconds(0.5f);
        if (recordStateModel.firstEnterScene(GameSceneId.TShow))
        {
            // Saved before the tutorial opens, so leaving during it skips it next time.
            recordStateModel.SetFirstEnteredScene(GameSceneId.TShow);
            _tutorial.Open();
            yield return _tutorial.WaitForOk();
            yield return new WaitSeconds(0.5f);
        }

        StartRoutine(showOrHidePause(true), nameof(showOrHidePause));
        mSceneStatus = TShowSceneStatus.Show;
        for (var i = 0; i < 4; i++)
        {
            CurrentParagraph = i;
            if (i == 1)
            {
                mFireworksObj?.SetActive(true);
            }

            if (i == 3)
            {
                mFireworksObj?.SetActive(false);
            }

            _camera.PlaceOnCharacter();

            mScoreValueResetSignal.Dispatch();
            mCurScoreValue = 0;
            mScoreBarFull = false;
            barEffect?.Stop();
            var path = mCHaracterParagraphPaths[i];
            walk(path, getPathLength(path) / CharacterSpeed);
            StartRoutine(showDanceButton(), nameof(showDanceButton));
            StartRoutine(CameraWithCharacterMove(Vector3.Zero, i + 1), nameof(CameraWithCharacterMove));
            while (mIsWalk)
            {
                yield return WaitEndOfFrame.Instance;
            }

            yield return new WaitSeconds(0.5f);
            yield return StartRoutine(showResultAni(i), nameof(showResultAni));
            yield return new WaitSeconds(0.5f);
        }

        yield return StartRoutine(showWinAni(), nameof(showWinAni));
        yield return new WaitSeconds(0.5f);
        barEffect?.Stop();
        HidePauseBtn();
        mSceneStatus = TShowSceneStatus.Finished;
        Finished();
    }


    /// <summary>Walks the character along the path (points in groups of four, each a cubic Bézier segment) in
    /// <paramref name="pTime"/> seconds, facing along it.</summary>
    public void walk(Vector3[] pPath, float pTime)
    {
        if (mCharacterTrans is null || pPath.Length < 4 || pPath.Length % 4 != 0)
        {
            logger.LogError(Tag, "walk: a path needs its points in groups of four, not " + pPath.Length);
            mIsWalk = false;
            return;
        }

        mIsWalk = true;
        mWalkTween?.Cancel();
        mWalkTween = Tween.MoveLocalPath(mCharacterTrans, pPath, MathF.Max(0.01f, pTime)).SetOrientToPath().SetOnComplete(walkComplete);
        mAnimator?.SetBool("walk", true);
    }

    public void walkComplete()
    {
        mIsWalk = false;
        mWalkTween = null;
        mAnimator?.SetBool("walk", false);
    }

    /// <summary>The sum of the straight distances between consecutive points (0 for fewer than two).</summary>
    public static float getPathLength(Vector3[] pPath)
    {
        var length = 0f;
        for (var i = 1; i < pPath.Length; i++)
        {
            length += Vector3.Distance(pPath[i - 1], pPath[i]);
        }

        return length;
    }

    /// <summary>Shuffles the pose order: each entry swaps with a random one, so it stays a permutation.</summary>
    public void randTopesIndex()
    {
        for (var j = 0; j < TpoesIndexs.Length; j++)
        {
            var k = RandomSource.Shared.Next(0, TpoesIndexs.Length);
            (TpoesIndexs[j], TpoesIndexs[k]) = (TpoesIndexs[k], TpoesIndexs[j]);
        }
    }

    public IEnumerator showDanceButton()
    {
        yield return new WaitSeconds(2f);
        while (mIsWalk)
        {
            _taps.SpawnDanceButton();
            yield return new WaitSeconds(RandomSource.Shared.Next(0, 2) == 1 ? 2f : 1f);
        }
    }

    public IEnumerator showDanceCameraButton()
    {
        while (mIsShowTpos)
        {
            _taps.SpawnCameraButton();
            yield return new WaitSeconds(3f);
        }
    }

    /// <summary>Counts a button's points (0 is a miss, which trips the walking character).</summary>
    public void addScore(int pScore)
    {
        if (pScore == 0 && !mIsFall && mIsWalk)
        {
            StartRoutine(showFallAni(), nameof(showFallAni));
        }

        mCurScoreValue += pScore;
        if (mCurScoreValue >= ScoreValueCount)
        {
            mCurScoreValue = ScoreValueCount;
            mScoreBarFull = true;
        }

        gameData.TShowScore += pScore;
    }

    public void scoreBarFull()
    {
        mScoreBarFull = true;
        if (barEffect is not null)
        {
            barEffect.SceneObject.SetActive(true);
            barEffect.Play();
        }
    }

    public void ShowCameraEffect()
    {
        PlayOnce(CustomSoundMapping.Map.TShowCamera);
        PlayOnce(CustomSoundMapping.Map.TShowCameraApplause);
        mCameraEffect?.GetComponent<ParticleSystem>()?.Play();
    }

    public void ProcessButtonClicks(GameButtonID pTargetId)
    {
        switch (pTargetId)
        {
            case GameButtonID.TShow_Pause:
                showPause();
                break;
            case GameButtonID.TShow_Pause_Continue:
            case GameButtonID.TShow_Pause_Map:
                mPause = false;
                Time.TimeScale = 1f;
                break;
            case GameButtonID.TShow_Turital_OK:
                mTuritalFinished = true;
                break;
        }
    }

    public void showPause()
    {
        if (mPause)
        {
            return;
        }

        mPause = true;
        modalityManager.Add(new AppModalHandle(PauseTemplatePath), true, false);
        Time.TimeScale = 0f;
    }

    public IEnumerator showOrHidePause(bool pShowPause)
    {
        if (!pShowPause)
        {
            yield break;
        }

        if (mHomeBtn is not null)
        {
            logger.LogWarning(Tag, "mHomeBtn x is: " + mHomeBtn.Position.X);
            Tween.MoveLocalX(mHomeBtn, -65f, 0.5f).SetEase(TweenType.EaseInBack);
        }

        yield return new WaitSeconds(0.5f);
        if (mPauseBtn is not null)
        {
            Tween.MoveLocalX(mPauseBtn, 65f, 0.5f).SetEase(TweenType.EaseInBack);
        }
    }

    public void HidePauseBtn()
    {
        if (mPauseBtn is not null)
        {
            Tween.MoveLocalX(mPauseBtn, -65f, 0.5f).SetEase(TweenType.EaseInBack);
        }
    }

    public void Finished()
    {
        _camera.CloseInForFinish();
        mFinishObj?.SetActive(true);
    }

    public void SubscribeToBackButtonEvent() => backButtonService.AddListener(this);

    public void UnSubscribeFromBackButtonEvent() => backButtonService.RemoveListener(this);

    /// <summary>The back key acts on the pause button during the show, else on the home button.</summary>
    public bool HandleBackButtonPress()
    {
        var target = mSceneStatus == TShowSceneStatus.Show ? mPauseBtn : mHomeBtn;
        if (target is null)
        {
            return false;
        }

        var sent = false;
        if (target.GetComponent<GameButtonFlurryView>() is { } flurry)
        {
            flurry.SendFlurryData();
            sent = true;
        }

        if (target.GetComponent<Button>() is { } button && button.OnClick.PersistentCount > 0)
        {
            button.OnClick.Invoke();
            return true;
        }

        return sent;
    }

    /// <summary>Instantiates <paramref name="pTemplate"/> (an empty object when none), names it, and puts it under
    /// <paramref name="pParent"/> at its origin with its layer.</summary>
    public static SceneObject AddChild(SceneObject? pParent, string? pName, SceneObject? pTemplate) =>
        TShowTapSpawner.AddChild(pParent, pName, pTemplate);

    private void PlayOnce(List<string> sounds) => soundManager.PlaySound(sounds, SoundLayer.Main, false);

    private static Vector3[] Positions(SceneObject?[] points) =>
        points.Where(p => p is not null).Select(p => p!.LocalPosition).ToArray();

    private static SceneObject? FindTagged(string tag) => Tags.IsKnown(tag) ? SceneObject.FindWithTag(tag) : null;
}
