using System.Collections;
using System.Numerics;
using Mirlix.Foundation;
using Mirlix.Game.Content.Catalogue;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Main;
using Mirlix.Game.Shell.Services;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty.Dressup;

/// <summary>
/// The scene view of the three clothing activities (boutique, haute couture, mall): puts the main model in front of
/// the camera, holds the level switch until she is dressed, builds the scene's category bar, moves the camera to the
/// open category, turns, pans and zooms her by gestures, opens the category of a tapped garment, plays idle poses,
/// and on leaving saves the outfit and the dress score.
/// </summary>
/// <remarks>
/// There is one per scene "Dressup", "Haute" and "Mall" (built in content/Game/DressupScenes.cs), with the category,
/// clothing item and colour buttons. It scales the main model up for the scene and back on leaving. A tap bakes the
/// worn garments into temporary mesh colliders (the baked meshes are destroyed with their colliders, never a garment's
/// own mesh) and opens only a category of the current scene whose lower-case name occurs in the hit object's name.
/// </remarks>
public partial class GameDressupSceneManager : GameView
{
    public const string BackgroundObjectName = "Canvas_SceneBg_Texture";
    public const string DistinctEnterEvent = "Distinct_DressUp_Enter";
    public const float CategoryMoveTime = 1f;

    public static readonly Vector3 CameraFarPos = new(-0.18f, 0.56f, 1.25f);
    public static readonly Vector3 CameraNearPos = new(-0.05f, 0.56f, 0.4f);
    public static readonly Vector3 CameraEuler = new(10, 180, 0);
    public static readonly GameSceneId[] DressupScenes = [GameSceneId.Dress, GameSceneId.Haute, GameSceneId.Mall];

    [Inject]
    public GamePlayerDressController dressController = null!;

    [Inject]
    public GameData gameData = null!;

    [Inject]
    public TapGestureSignal tapGestureSignal = null!;

    [Inject]
    public DragGestureSignal dragGestureSignal = null!;

    [Inject]
    public PinchGestureSignal pinchGestureSignal = null!;

    [Inject]
    public GameMainController mainController = null!;

    [Inject]
    public CreateUICategorySignal createDressupCategorySignal = null!;

    [Inject]
    public CreateUICategoryItemsSignal createDressupItemsSignal = null!;

    [Inject]
    public GameDelayLoadLevelSignal delayLoadLevelSignal = null!;

    [Inject]
    public RequestPlayAnimSignal requestAnimSignal = null!;

    [Inject]
    public SoundManager soundManager = null!;

    [Inject]
    public GameRecordStateModel recordStateModel = null!;

    [Inject]
    public GamePluginManager pluginManager = null!;

    /// <summary>Setting: which clothing activity this scene is.</summary>
    public GameSceneId mSceneId = GameSceneId.Dress;

    /// <summary>Setting: the animator controller the model uses in these scenes.</summary>
    public AnimatorController? targetAnimatorController;

    public MirlUICategoryData dressCategoryData = new();
    public Camera? mMainCamera;
    public Vector3 mCameraFarPos = CameraFarPos;
    public Vector3 mCameraMoveDir = CameraFarPos - CameraNearPos;
    public float mCameraPosOffSet = CameraFarPos.Z - CameraNearPos.Z;
    public SceneObject? mCharacterTrans;
    public SceneObject? mSceneRootTrans;
    public SceneObject? mBgTextureTrans;
    public GameCharacterController? characterController;
    public Animator? characterAnimator;
    public Vector3 mRecordScale = Vector3.One;
    public bool startPlayPose;
    public readonly IdlePoseRhythm idlePoses = new(1f, 0);
    public GameSceneId mCurSceneId;

    private bool _listening;

    /// <summary>True once the model is dressed and the level switch was released.</summary>
    public bool ModelReady { get; private set; }

    protected override void OnRegister()
    {
        base.OnRegister();
        BeautyScene.Enter(soundManager, delayLoadLevelSignal);
        createDressupCategorySignal.Dispatch(mSceneId);
        tapGestureSignal.AddListener(ProcessTapGesture);
        dragGestureSignal.AddListener(ProcessDragGesture);
        pinchGestureSignal.AddListener(ProcessPinchGesture);
        createDressupItemsSignal.AddListener(OnCategoryOpened);
        _listening = true;
        mCurSceneId = gameData.currentSceneId;
        pluginManager.StartCurSceneDurationFlurry(mCurSceneId);
    }

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        mMainCamera = BeautyScene.PlaceMainCamera(mCameraFarPos, CameraEuler);

        mCameraMoveDir = CameraFarPos - CameraNearPos;
        mCameraPosOffSet = CameraFarPos.Z - CameraNearPos.Z;
        mBgTextureTrans = SceneObject.Find(BackgroundObjectName);
        StartRoutine(InitCharacter());
    }

    public IEnumerator InitCharacter()
    {
        characterController = dressController.CreateMainCharacter(true);
        mCharacterTrans = dressController.mCharacterTrans;
        if (characterController is null || mCharacterTrans is null)
        {
            EngineLog.Warning("the dress-up scene has no main model");
            delayLoadLevelSignal.Dispatch(false);
            yield break;
        }

        mRecordScale = mCharacterTrans.LocalScale;
        mCharacterTrans.LocalScale = new Vector3(10);
        mCharacterTrans.LocalPosition = Vector3.Zero;
        characterAnimator = characterController.GetComponent<Animator>();
        if (characterAnimator is not null)
        {
            if (targetAnimatorController is not null)
            {
                characterAnimator.RuntimeAnimatorController = targetAnimatorController;
            }

            idlePoses.RestState = characterAnimator.GetCurrentAnimatorStateInfo(0).FullPathHash;
        }

        characterController.MakeCharacterFaceToCamera(mMainCamera?.SceneObject);
        mSceneRootTrans = dressController.mCharacterRootTrans;
        if (mSceneRootTrans is not null)
        {
            mSceneRootTrans.Position = Vector3.Zero;
        }

        while (Alive(characterController) && !characterController.IsAllClothReady)
        {
            yield return WaitEndOfFrame.Instance;
        }

        if (mBgTextureTrans is not null && mSceneRootTrans is not null)
        {
            mBgTextureTrans.SetParent(mSceneRootTrans, keepWorld: true);
        }

        startPlayPose = true;
        delayLoadLevelSignal.Dispatch(false);
        ModelReady = true;
        if (recordStateModel.firstEnterScene(mSceneId))
        {
            recordStateModel.SetFirstEnteredScene(mSceneId);
            var count = DistinctEnteredCount(recordStateModel);
            EngineLog.Warning("Flurry: " + DistinctEnterEvent + " " + count);
            pluginManager.LogEvent(DistinctEnterEvent, "Count", count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>How many of the three clothing scenes the player has entered.</summary>
    public static int DistinctEnteredCount(GameRecordStateModel record) =>
        DressupScenes.Count(s => !record.firstEnterScene(s));

    public void OnCategoryOpened(MirlUICategoryData category)
    {
        if (characterController is { } model && Alive(model))
        {
            model.MakeCharacterFaceToCamera(mMainCamera?.SceneObject);
        }

        dressCategoryData = category;
        if (mMainCamera is { } camera)
        {
            Tween.MoveLocal(camera.SceneObject, category.cameraPos, CategoryMoveTime).SetEase(TweenType.EaseOutQuad);
        }

        if (mSceneRootTrans is { } root && Alive(root))
        {
            Tween.MoveLocal(root, category.characterPos, CategoryMoveTime).SetEase(TweenType.EaseOutQuad);
        }
    }

    protected override void HandleUpdate()
    {
        base.HandleUpdate();
        if (!startPlayPose || characterAnimator is null || characterController is null || !Alive(characterController))
        {
            return;
        }

        var state = characterAnimator.GetCurrentAnimatorStateInfo(0).FullPathHash;
        var name = characterController.selfCharacterName;
        if (idlePoses.Step(state, Time.GameTime, RandomSource.Shared) is { } pose)
        {
            requestAnimSignal.Dispatch(name, pose);
        }
    }

    protected override void OnUnRegister()
    {
        if (characterController is { } model && Alive(model))
        {
            model.SaveClothRecord();
            gameData.DressUpScore = model.GetDressScore();
            EngineLog.Warning("Dressup score " + gameData.DressUpScore);
        }

        if (_listening)
        {
            tapGestureSignal.RemoveListener(ProcessTapGesture);
            dragGestureSignal.RemoveListener(ProcessDragGesture);
            pinchGestureSignal.RemoveListener(ProcessPinchGesture);
            createDressupItemsSignal.RemoveListener(OnCategoryOpened);
            _listening = false;
        }

        ReleaseBakedMeshes();
        if (mSceneRootTrans is { } root && Alive(root))
        {
            root.LocalPosition = Vector3.Zero;
        }

        if (mCharacterTrans is { } character && Alive(character))
        {
            character.LocalScale = mRecordScale;
        }

        gameData.lastSceneUICategoryData = null;
        if (mBgTextureTrans is { } background && Alive(background))
        {
            Destroy(background);
        }

        pluginManager.EndCurSceneDurationFlurry(mCurSceneId);
        base.OnUnRegister();
    }
}
