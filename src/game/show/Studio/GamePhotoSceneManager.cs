using System.Collections;
using System.Numerics;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Items;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation;
using Mirlix.Game.Content.Catalogue;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Main;
using Mirlix.Game.Shell.Services;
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

namespace Mirlix.Game.Show.Studio;

/// <summary>
/// The photo studio: the main model posed before a background (the catalogue carousel, or a camera picture), moved
/// by one-finger drags, turned by two-finger drags, zoomed by pinches; the buttons change the background kind, pick
/// an album picture, fire a particle effect and open the photo popup. The scene holds the level switch until she is
/// dressed and the first background pictures have answered, then she strikes random poses while she rests.
/// </summary>
/// <remarks>
/// The scene is "PhotoStudio" (content/Studio): she is scaled up on a platform between two softboxes. It waits for as
/// many backgrounds as there are, at most three; after 8 s it lets go anyway with a warning. Without a device camera
/// the camera button shows an alert and the pictures stay; an effect is never the one played last while there are
/// others; the gesture tips completed once stay hidden (the game record keeps their names). The backgrounds sit on a
/// canvas placed behind the scene (<c>RenderMode.ScreenSpaceCamera</c> on the main camera), which the desktop draws as
/// that camera's backdrop, so photos show it too.
/// </remarks>
public partial class GamePhotoSceneManager : GameView
{
    public const string PhotoPopupTemplatePath = "UIPrefabs/PhotoStudio_Photo_Prefab";
    public const string SwitchToCameraButtonName = "Button_SwitchToCameraImageBg";
    public const string ChangeCameraButtonName = "Button_ChangeFrontOrBackCamera";
    public const string SwitchToImageButtonName = "Button_SwitchToImageBg";
    public const string PickImageButtonName = "Button_PickImageFromAlbum";
    public const string CameraRationaleKey = "txt_permission_rationale_use_camera";
    public const string NoCameraKey = "txt_photo_no_camera";
    public const float PickButtonPause = 1.5f;

    /// <summary>How long the scene waits for her clothes and its first background pictures before it lets the switch
    /// end.</summary>
    public const float PictureWaitLimit = 8f;

    public static readonly Vector3 CameraLocalPosition = new(0f, 0.6f, 1.3f);
    public static readonly Vector3 CameraLocalEuler = new(10f, -180f, 0f);
    public static readonly Vector3 StudioScale = new(10f, 10f, 10f);
    public static readonly Vector3 ModelLocalPosition = new(0.05f, 0.05f, 0f);

    [Inject]
    public GamePlayerDressController dressController = null!;

    [Inject]
    public GameMainController gameMainController = null!;

    [Inject]
    public ItemConfigModel itemConfigModel = null!;

    [Inject]
    public GameData gameData = null!;

    [Inject]
    public GameCommonIdButtonSignal commonIdButtonSignal = null!;

    [Inject]
    public DragGestureSignal dragGestureSignal = null!;

    [Inject]
    public SwipeGestureSignal swipeGestureSignal = null!;

    [Inject]
    public TwoFingerDragGestureSignal twoFingerDragGestureSignal = null!;

    [Inject]
    public PinchGestureSignal pinchGestureSignal = null!;

    [Inject]
    public PhotoStudioBgImageMoveSignal photoBgImageMoveSignal = null!;

    [Inject]
    public PhotoInitBgImageByTypeSignal initBgImageSignal = null!;

    [Inject]
    public RequestPickImageByAlbumSignal requestPickImageSignal = null!;

    [Inject]
    public ResultPickImageByAlbumSignal resultPickImageSignal = null!;

    [Inject]
    public RequestPlayAnimSignal requestAnimSignal = null!;

    [Inject]
    public GameDelayLoadLevelSignal delayLoadLevelSignal = null!;

    [Inject]
    public IModalityManager modalityManager = null!;

    [Inject]
    public GameRecordStateModel recordStateModel = null!;

    [Inject]
    public ResultAssetIconSignal resultIAssetIconSignal = null!;

    [Inject]
    public SoundManager soundManager = null!;

    [Inject]
    public GamePluginManager pluginManager = null!;

    public Camera? mMainCamera;
    public SceneObject? mCharacterTrans;
    public SceneObject? mSceneRootTrans;
    public GameCharacterController? characterController;
    public SceneObject? mSwitchCameraModeObj;
    public SceneObject? mChangeCameraObj;
    public SceneObject? mSwitchImageModeObj;
    public SceneObject? mPickImageObj;
    public bool mIsBackCamera = true;
    public Vector3 mOrignCharacteLocalScale = Vector3.One;

    /// <summary>Setting: the studio's animation set for the model; none keeps her own.</summary>
    public AnimatorController? targetAnimController;

    public Animator? characterAnimator;
    public readonly IdlePoseRhythm idlePoses = new(2f, 1);
    public bool starPlayPose;

    /// <summary>Setting: the effects the effect button fires.</summary>
    public List<ParticleSystem?> photoParticleEffects = new();

    /// <summary>Settings: the four gesture tips; each object's name is its key in the game record.</summary>
    public SceneObject? oneFingerDragTip;
    public SceneObject? TwoFingerDragTip;
    public SceneObject? pinchTip;
    public SceneObject? bgTip;

    /// <summary>Where the camera backgrounds' cameras come from; without any the camera button says so.</summary>
    public ICameraSource cameraSource = new EngineCameraSource();

    /// <summary>Setting: the pick button, which ignores clicks for a moment after each request.</summary>
    public GameCommonIdButtonView? pickImageBtn;

    public GameSceneId mCurSceneId;
    public int mLastRandom;
    public bool isOperateCharacter;
    public bool isCanvasTouched;
    public Vector3 mHitPointPos;
    public Vector3 mHitPointOffset;
    public float pRatioX = 100f;
    public float pRatioY = 40f;
    public int initImageBgNum;
    public List<SceneObject?> listGestureTips = new();

    private AnimatorController? mOriginAnimController;
    private bool mAnimControllerReplaced;
    private bool mBackgroundsListed;

    /// <summary>True once she is dressed and the level switch was let go.</summary>
    public bool CharacterReady { get; private set; }

    /// <summary>The background picture answers the hold waits for once the backgrounds are listed: three, or as many
    /// backgrounds as there are.</summary>
    public int PicturesAwaited => Math.Min(3, gameData.listPhotoImageData?.Count ?? 0);

    protected override void OnRegister()
    {
        base.OnRegister();
        soundManager.StopSoundLayer(SoundLayer.Music);
        soundManager.PlaySound(CustomSoundMapping.Map.RoomBgMusic, SoundLayer.Music, true);
        pRatioX = Screen.Width / 1024f;
        pRatioY = Screen.Height / 768f;
        delayLoadLevelSignal.Dispatch(true);
        commonIdButtonSignal.AddListener(ProcessButtonClicks);
        dragGestureSignal.AddListener(ProcessDragGesture);
        swipeGestureSignal.AddListener(ProcessSwipeGesture);
        twoFingerDragGestureSignal.AddListener(ProcessTwoFingerDragGesture);
        pinchGestureSignal.AddListener(ProcessPinchGesture);
        resultPickImageSignal.AddListener(ResultPickImageFromAlbum);
        mMainCamera = Camera.Main;
        if (mMainCamera is { } camera)
        {
            camera.SceneObject.LocalPosition = CameraLocalPosition;
            camera.SceneObject.LocalEulerAngles = CameraLocalEuler;
        }

        mSwitchCameraModeObj = SceneObject.Find(SwitchToCameraButtonName);
        mChangeCameraObj = SceneObject.Find(ChangeCameraButtonName);
        mSwitchImageModeObj = SceneObject.Find(SwitchToImageButtonName);
        mPickImageObj = SceneObject.Find(PickImageButtonName);
        InitGestureTips();
        StartRoutine(InitCharacter());
        mCurSceneId = gameData.currentSceneId;
        pluginManager.StartCurSceneDurationFlurry(mCurSceneId);
    }

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        resultIAssetIconSignal.AddListener(ResultDownloadImage);
        gameData.listPhotoImageData = itemConfigModel.GetMirlAssetDatasByCategory(AssetCategoryType.Photo_BgTxture);
        if (gameData.listPhotoImageData.Count == 0)
        {
            logger.LogWarning(Tag, "the catalogue has no studio backgrounds");
        }

        mBackgroundsListed = true;
        ProcessBgStatus(PhotoBgType.ImageBg, false);
    }

    protected override void OnUnRegister()
    {
        for (var i = 0; i < photoParticleEffects.Count; i++)
        {
            if (photoParticleEffects[i] is { } effect && Alive(effect))
            {
                effect.Stop();
                effect.SceneObject.SetParent(null, keepWorld: true);
                EngineObject.Destroy(effect.SceneObject);
            }

            photoParticleEffects[i] = null;
        }

        gameData.listPhotoImageData?.Clear();
        if (mAnimControllerReplaced && characterAnimator is { } animator && Alive(animator))
        {
            animator.RuntimeAnimatorController = mOriginAnimController;
        }

        targetAnimController = null;
        resultIAssetIconSignal.RemoveListener(ResultDownloadImage);
        pinchGestureSignal.RemoveListener(ProcessPinchGesture);
        twoFingerDragGestureSignal.RemoveListener(ProcessTwoFingerDragGesture);
        swipeGestureSignal.RemoveListener(ProcessSwipeGesture);
        dragGestureSignal.RemoveListener(ProcessDragGesture);
        resultPickImageSignal.RemoveListener(ResultPickImageFromAlbum);
        if (mCharacterTrans is { } model && Alive(model))
        {
            model.LocalScale = mOrignCharacteLocalScale;
        }

        commonIdButtonSignal.RemoveListener(ProcessButtonClicks);
        pluginManager.EndCurSceneDurationFlurry(mCurSceneId);
        base.OnUnRegister();
    }

    /// <summary>Brings the model in, scaled up before the camera, and lets the switch end once she is dressed and
    /// the background pictures have answered (or, with none coming, after a while).</summary>
    public IEnumerator InitCharacter()
    {
        characterController = dressController.CreateMainCharacter(true);
        mCharacterTrans = dressController.mCharacterTrans;
        if (mCharacterTrans is { } model)
        {
            mOrignCharacteLocalScale = model.LocalScale;
            model.LocalScale = StudioScale;
        }

        mSceneRootTrans = dressController.mCharacterRootTrans;
        if (mSceneRootTrans is { } root)
        {
            root.LocalPosition = Vector3.Zero;
            root.LocalEulerAngles = Vector3.Zero;
        }

        if (mCharacterTrans is { } placed)
        {
            placed.LocalPosition = ModelLocalPosition;
            placed.LocalEulerAngles = Vector3.Zero;
        }

        dressController.mCurCharacterController?.MakeCharacterFaceToCamera(null, null);
        characterAnimator = characterController?.GetComponent<Animator>();
        if (characterAnimator is not null && targetAnimController is not null)
        {
            mOriginAnimController = characterAnimator.RuntimeAnimatorController;
            characterAnimator.RuntimeAnimatorController = targetAnimController;
            mAnimControllerReplaced = true;
        }

        foreach (var effect in photoParticleEffects)
        {
            if (effect is not null && Alive(effect) && mSceneRootTrans is { } parent)
            {
                effect.SceneObject.SetParent(parent, keepWorld: true);
            }
        }

        var deadline = Time.GameTime + PictureWaitLimit;
        while (characterController is { } waiting && Alive(waiting) && !waiting.IsAllClothReady)
        {
            if (Time.GameTime >= deadline)
            {
                logger.LogWarning(Tag, "her clothes are not ready yet; the studio opens anyway");
                break;
            }

            yield return WaitEndOfFrame.Instance;
        }

        while (!mBackgroundsListed || initImageBgNum < PicturesAwaited)
        {
            if (Time.GameTime >= deadline)
            {
                logger.LogWarning(Tag, "background pictures: " + initImageBgNum + " of " + PicturesAwaited + " answered; the studio opens anyway");
                break;
            }

            yield return WaitEndOfFrame.Instance;
        }

        yield return WaitEndOfFrame.Instance;
        if (characterAnimator is { } animator && Alive(animator))
        {
            idlePoses.RestState = animator.GetCurrentAnimatorStateInfo(0).FullPathHash;
        }

        starPlayPose = true;
        delayLoadLevelSignal.Dispatch(false);
        CharacterReady = true;
    }

    protected override void HandleUpdate()
    {
        base.HandleUpdate();
        if (!starPlayPose || characterAnimator is not { } animator || !Alive(animator))
        {
            return;
        }

        var name = characterController?.selfCharacterName ?? GamePlayerDressController.MainCharacterName;
        if (idlePoses.Step(animator.GetCurrentAnimatorStateInfo(0).FullPathHash, Time.GameTime, RandomSource.Shared) is { } pose)
        {
            requestAnimSignal.Dispatch(name, pose);
        }
    }

    public void ProcessButtonClicks(GameButtonID id)
    {
        switch (id)
        {
            case GameButtonID.Photo_PickImageByAlbum:
                if (pickImageBtn is not null)
                {
                    pickImageBtn.handleButtonClick = false;
                }

                requestPickImageSignal.Dispatch();
                StartRoutine(EnablePickImageButtonLater());
                break;
            case GameButtonID.Photo_ChangeCamera:
                mIsBackCamera = !mIsBackCamera;
                ProcessBgStatus(mIsBackCamera ? PhotoBgType.RealBg_BackCamera : PhotoBgType.RealBg_FrontCamera, false);
                break;
            case GameButtonID.Photo_SwitchToCamera:
                pluginManager.StartRoutine(pluginManager.RequestPremission(GamePluginManager.PERMISSION_CAMERA,
                    GameLocalization.Get(CameraRationaleKey), CameraPermissionAnswered));
                break;
            case GameButtonID.Photo_SwitchToImageBg:
                ProcessBgStatus(PhotoBgType.ImageBg, false);
                break;
            case GameButtonID.Photo_ParticleEffect:
                photoSceneEffectController();
                break;
            case GameButtonID.Photo_ScreenShot:
                modalityManager.Add(new AppModalHandle(PhotoPopupTemplatePath), true, false);
                break;
        }
    }

    /// <summary>Lets the pick button take clicks again.</summary>
    public void EnablePickImageButton()
    {
        if (pickImageBtn is not null)
        {
            pickImageBtn.handleButtonClick = true;
        }
    }

    /// <summary>Sets the background kind and shows the buttons that go with it.</summary>
    public void ProcessBgStatus(PhotoBgType type, bool reorder)
    {
        initBgImageSignal.Dispatch(type, reorder);
        var pictures = type == PhotoBgType.ImageBg;
        mSwitchCameraModeObj?.SetActive(pictures);
        mChangeCameraObj?.SetActive(!pictures);
        mSwitchImageModeObj?.SetActive(!pictures);
        mPickImageObj?.SetActive(pictures);
    }

    /// <summary>Plays one of the effects, never the one played last while there are others; with one effect that
    /// one, with none nothing.</summary>
    public void photoSceneEffectController()
    {
        var count = photoParticleEffects.Count;
        if (count == 0)
        {
            logger.LogWarning(Tag, "the studio has no effects to play");
            return;
        }

        var index = 0;
        if (count > 1)
        {
            var last = Math.Clamp(mLastRandom, 0, count - 1);
            index = RandomSource.Shared.Next(0, count - 1);
            if (index >= last)
            {
                index++;
            }
        }

        mLastRandom = index;
        if (photoParticleEffects[index] is { } effect && Alive(effect))
        {
            effect.Play();
        }
    }

    /// <summary>A picked album picture goes into the carousel's middle; an empty answer changes nothing.</summary>
    public void ResultPickImageFromAlbum(MirlAssetData asset)
    {
        if (asset.targetIconPaths is not { Length: > 0 } paths || string.IsNullOrEmpty(paths[0]))
        {
            return;
        }

        var list = gameData.listPhotoImageData ??= new List<MirlAssetData>();
        list.Insert(Math.Clamp(gameData.PhotoStudioCenterImageIndex, 0, list.Count), asset);
        ProcessBgStatus(PhotoBgType.ImageBg, true);
    }

    /// <summary>Counts background picture answers, up to three, whatever they carry.</summary>
    public void ResultDownloadImage(MirlAssetData asset) => initImageBgNum = Math.Min(3, initImageBgNum + 1);

    private void CameraPermissionAnswered(bool granted)
    {
        if (!granted)
        {
            return;
        }

        if (cameraSource.Devices.Count == 0)
        {
            // No camera to show: the studio stays on its pictures and tells the player why.
            logger.LogWarning(Tag, "no camera: the studio keeps its picture backgrounds");
            pluginManager.StartRoutine(pluginManager.ShowAlert(GameLocalization.Get("txt_prompt_title_info"), GameLocalization.Get(NoCameraKey),
                GameLocalization.Get("txt_prompt_button_ok"), null, null));
            return;
        }

        mIsBackCamera = true;
        ProcessBgStatus(PhotoBgType.RealBg_BackCamera, false);
    }

    private IEnumerator EnablePickImageButtonLater()
    {
        yield return new WaitSeconds(PickButtonPause);
        EnablePickImageButton();
    }
}
