using System.Collections;
using System.Numerics;
using Mirlix.Foundation;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Game.Shell.Levels;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Main;
using Mirlix.Game.Shell.Services;
using Mirlix.Game.Show.Photos;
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

namespace Mirlix.Game.Show.CoverShoot;

/// <summary>
/// The cover shoot: places the main character before the camera, resets the shoot, opens the cover choice when
/// the level switch is over, the tutorial after the first cover choice of an installation, and lets her strike
/// random poses for as long as the scene lasts.
/// </summary>
/// <remarks>
/// The cover choice opens on its next frame when the scene was opened without a switch. A pose whose animator state is
/// not reached within 5 s is logged and skipped (poses 1 to 4). A jump of the camera to a shot's placement drops the
/// drift's running tweens, so the placement holds. The scene ("CoverShoot", content/CoverShoot) draws the cover frame
/// as a sheet just before the lens, so the main camera renders it into the shot; the three covers are packaged art
/// ("CoverShoot/photo_cover1".."3", drawn by ArtBuild).
/// </remarks>
public class GameCoverShootSceneManager : GameView
{
    public const string SelectCoverTemplate = "UIPrefabs/CoverShoot_SelectCover_Prefab";
    public const string TutorialTemplate = "UIPrefabs/CoverShoot_Tutorial_Prefab";
    public const string PoseParameter = "TPose";

    /// <summary>How long the pose loop waits for a pose's animator state before it goes on without it.</summary>
    public const float PoseStateTimeout = 5f;

    /// <summary>The rest between two poses.</summary>
    public const float PoseRest = 2f;

    [Inject]
    public GamePlayerDressController dressController = null!;

    [Inject]
    public CoverShootSelectCoverSignal coverShootSelectCoverSignal = null!;

    [Inject]
    public IModalityManager modalityManager = null!;

    [Inject]
    public GameLoadLevelFinishedSignal gameLoadLevelFinishedSignal = null!;

    [Inject]
    public GameData gameData = null!;

    [Inject]
    public CameraResetSignal cameraResetSignal = null!;

    [Inject]
    public GameRecordStateModel recordStateModel = null!;

    [Inject]
    public SoundManager soundManager = null!;

    [Inject]
    public GamePluginManager pluginManager = null!;

    [Inject]
    public GameMainController mainController = null!;

    public Camera? mMainCamera;
    public SceneObject? mCharacterTrans;
    public SceneObject? mSceneRootTrans;

    /// <summary>Setting: the pose controller given to the character.</summary>
    public AnimatorController? mCharacterAnimatorController;

    public Animator? mAnimator;
    public AnimatorStateInfo animatorInfo;
    public GameSceneId mCurSceneId;

    private Routine? mPoses;
    private bool mStarted;

    /// <summary>The pose being struck (1 to 4), 0 between poses.</summary>
    public int CurrentPose { get; private set; }

    protected override void OnRegister()
    {
        base.OnRegister();
        soundManager.StopSoundLayer(SoundLayer.Music);
        soundManager.PlaySound(CustomSoundMapping.Map.MapBgMusic, SoundLayer.Music, true);
        gameLoadLevelFinishedSignal.AddListener(loadLevelFinished);
        coverShootSelectCoverSignal.AddListener(SelectCoverFinished);
        mMainCamera = Camera.Main;
        cameraResetSignal.Dispatch(0);
        PlaceCharacter();
        gameData.resetCoverPhotoAttribute();
        mCurSceneId = gameData.currentSceneId;
        pluginManager.StartCurSceneDurationFlurry(mCurSceneId);
        if (!mainController.IsLevelSwitchRunning)
        {
            // Opened directly (a scripted start names the scene): no switch will report its end.
            StartRoutine(StartWithoutSwitch());
        }
    }

    protected override void OnUnRegister()
    {
        gameLoadLevelFinishedSignal.RemoveListener(loadLevelFinished);
        coverShootSelectCoverSignal.RemoveListener(SelectCoverFinished);
        if (mPoses is not null)
        {
            StopRoutine(mPoses);
            mPoses = null;
        }

        if (mAnimator is not null && Alive(mAnimator))
        {
            mAnimator.SetInteger(PoseParameter, 0);
        }

        gameData.resetCoverPhotoAttribute();
        pluginManager.EndCurSceneDurationFlurry(mCurSceneId);
        base.OnUnRegister();
    }

    /// <summary>The switch is over: the cover choice opens and the poses begin.</summary>
    public void loadLevelFinished()
    {
        if (mStarted)
        {
            return;
        }

        mStarted = true;
        modalityManager.Add(new AppModalHandle(SelectCoverTemplate), true, false);
        mPoses = StartRoutine(showTPosAnis());
    }

    /// <summary>The cover is chosen: the tutorial opens on the first visit of this installation only.</summary>
    public void SelectCoverFinished()
    {
        if (!recordStateModel.firstEnterScene(GameSceneId.CoverShoot))
        {
            return;
        }

        recordStateModel.SetFirstEnteredScene(GameSceneId.CoverShoot);
        modalityManager.Add(new AppModalHandle(TutorialTemplate), true, false);
    }

    /// <summary>Random poses 1 to 4, each held for its state's length, with a rest between two.</summary>
    public IEnumerator showTPosAnis()
    {
        while (true)
        {
            var pose = RandomSource.Shared.Next(0, 4) + 1;
            var name = gameData.getTShowTpoesAniName(pose);
            if (mAnimator is null || !Alive(mAnimator))
            {
                yield break;
            }

            mAnimator.SetInteger(PoseParameter, pose);
            CurrentPose = pose;
            var waited = 0f;
            animatorInfo = mAnimator.GetCurrentAnimatorStateInfo(0);
            while (!animatorInfo.IsName(name) && waited < PoseStateTimeout)
            {
                yield return WaitEndOfFrame.Instance;
                waited += Time.DeltaTime;
                animatorInfo = mAnimator.GetCurrentAnimatorStateInfo(0);
            }

            if (animatorInfo.IsName(name))
            {
                yield return new WaitSeconds(animatorInfo.Length);
            }
            else
            {
                logger.LogWarning(Tag, "showTPosAnis: the pose state " + name + " was not reached in " + PoseStateTimeout + " s");
            }

            mAnimator.SetInteger(PoseParameter, 0);
            CurrentPose = 0;
            yield return new WaitSeconds(PoseRest);
        }
    }

    private void PlaceCharacter()
    {
        var character = dressController.CreateMainCharacter(true);
        mCharacterTrans = character?.mCharacterTrans;
        mSceneRootTrans = character?.mCharacterRootTrans;
        if (mSceneRootTrans is { } root)
        {
            root.LocalPosition = Vector3.Zero;
            root.LocalEulerAngles = Vector3.Zero;
        }

        if (mCharacterTrans is { } trans)
        {
            trans.LocalPosition = Vector3.Zero;
            trans.LocalEulerAngles = Vector3.Zero;
            trans.LocalScale = Vector3.One;
        }

        character?.MakeCharacterFaceToCamera(mMainCamera?.SceneObject);
        if (mCharacterTrans is null)
        {
            logger.LogWarning(Tag, "the main character is missing; the shoot has no model");
            return;
        }

        mAnimator = mCharacterTrans.GetComponent<Animator>() ?? mCharacterTrans.AddComponent<Animator>();
        if (mCharacterAnimatorController is not null)
        {
            mAnimator.RuntimeAnimatorController = mCharacterAnimatorController;
        }
    }

    private IEnumerator StartWithoutSwitch()
    {
        yield return null;
        loadLevelFinished();
    }
}
