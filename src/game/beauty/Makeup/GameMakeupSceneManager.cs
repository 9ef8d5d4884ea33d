/*
 * Drives the makeup room from entry to exit. OnRegister places the camera, resets the score and
 * starts InitCharacter, which waits until the clothes are ready and then releases the level load.
 * From there signals do the work: an opened category moves the camera and settles the tool hint,
 * drags turn the character, and finished categories add to the score. gameData.isTipShow ties the
 * hint to HandleUpdate, which requests no idle poses while it is set. OnUnRegister gives the
 * character back the state that was saved on entry.
 */
using System.Collections;
using System.Numerics;
using Mirlix.Foundation;
using Mirlix.Game.Content.Catalogue;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Main;
using Mirlix.Game.Shell.Views;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty.Makeup;

/// <summary>
/// The makeup scene: the camera on the face, the room music, the category bar, the main character brought in and
/// turned by drags, her idle poses, the tool hint of a painted category until it is used, and the score of each
/// finished category.
/// </summary>
/// <remarks>
/// The scene is "MakeUp" (content/Makeup). The main character is held until dressed; each finished category scores
/// +200, up to 1800. The category bar's entries are <c>GameMakeupCategoryView</c>, the item buttons
/// <c>GameMakeupPaintItemView</c>, <c>GameMakeupWearItemView</c> and <c>GameMakeupPaintingItemView</c> on a shared
/// <c>GameMakeupItemView</c>.
/// </remarks>
public class GameMakeupSceneManager : GameView
{
    public const int ScorePerCategory = 200;
    /// <summary>
    /// Nine categories at 200 each reach this cap; a tenth would leave the score at 1800.
    /// </summary>
    public const int MaxScore = 1800;
    public const string NextSpaButtonName = "Button_Next_Spa";
    public const string NextShowButtonName = "Button_Next_TShow";

    public static readonly Vector3 CameraLocalPosition = new(-0.003f, 0.058f, 0.022f);
    public static readonly Vector3 CameraLocalEuler = new(5f, 180f, 0f);

    [Inject]
    public GamePlayerDressController dressController = null!;

    [Inject]
    public GameMainController mainController = null!;

    [Inject]
    public DragGestureSignal dragGestureSignal = null!;

    [Inject]
    public CreateUICategorySignal createUICategorySignal = null!;

    [Inject]
    public CreateUICategoryItemsSignal createUICategoryItemsSignal = null!;

    [Inject]
    public GameData gameData = null!;

    [Inject]
    public RequestPlayAnimSignal requestAnimSignal = null!;

    [Inject]
    public GameDesignSkinColorByTextureSignal designSkinColorSignal = null!;

    [Inject]
    public GameDelayLoadLevelSignal delayLoadLevelSignal = null!;

    [Inject]
    public ShowOrHideToolTipSignal showToolTipSignal = null!;

    [Inject]
    public SpaCategoryOverSignal categoryOverSignal = null!;

    [Inject]
    public GameRecordStateModel recordStateModel = null!;

    [Inject]
    public SoundManager soundManager = null!;

    [Inject]
    public IGameSceneEvents pluginManager = null!;

    [Inject]
    public RequestRefreshButtonRvSignal refreshRvSignal = null!;

    /// <summary>Setting: the scene's animation set for the character (the content gives the one whose idle poses keep
    /// her hands down, clear of the face the camera holds).</summary>
    public AnimatorController? targetAnimController;

    /// <summary>The set she came in with, given back when the scene ends: she is the model every room shows.</summary>
    public AnimatorController? mOriginAnimController;

    public Animator? characterAnimator;
    public GameCharacterController? characterController;
    public Camera? mMainCamera;
    public SceneObject? mCharacterTrans;
    public SkinnedMeshRenderer[] mSkinnedMeshRenders = [];
    public Vector3 mOrignCharacteLocalScale = Vector3.One;
    public readonly IdlePoseRhythm idlePoses = new(1f, 2);
    public bool characterActiveStatus;
    public GameSceneId mCurSceneId;
    public AssetCategoryType curCategoryType;
    public bool isCanvasTouched;

    /// <summary>True once the character is dressed and the level load was released.</summary>
    public bool CharacterReady { get; private set; }

    protected override void OnRegister()
    {
        base.OnRegister();
        BeautyScene.Enter(soundManager, delayLoadLevelSignal);
        mMainCamera = BeautyScene.PlaceMainCamera(CameraLocalPosition, CameraLocalEuler);

        createUICategorySignal.Dispatch(GameSceneId.MakeUp);
        gameData.MakeUpScore = 0;
        // The list is renewed together with the score, because OnCategoryOver pays only for
        // categories missing from it. Entries left from an earlier visit would earn nothing in
        // this one.
        gameData.listMakeupOverCategory = new List<AssetCategoryType>();
        // The scene is recorded as entered only in OnUnRegister, so this still sees the state from
        // before the visit. The result shows exactly one of the two next buttons.
        var first = recordStateModel.firstEnterScene(GameSceneId.MakeUp);
        SceneObject.Find(NextSpaButtonName)?.SetActive(!first);
        SceneObject.Find(NextShowButtonName)?.SetActive(first);
        // Started after the camera is placed, because FaceCamera does nothing while mMainCamera is
        // null.
        StartRoutine(InitCharacter());
        // Kept in a field so that OnUnRegister ends the duration event under the same id it was
        // started with, even if gameData.currentSceneId has moved on by then.
        mCurSceneId = gameData.currentSceneId;
        pluginManager.StartCurSceneDurationFlurry(mCurSceneId);
    }

    protected override void AddListeners()
    {
        dragGestureSignal.AddListener(OnDragGesture);
        createUICategoryItemsSignal.AddListener(OnCategoryOpened);
        categoryOverSignal.AddListener(OnCategoryOver);
    }

    protected override void RemoveListeners()
    {
        dragGestureSignal.RemoveListener(OnDragGesture);
        createUICategoryItemsSignal.RemoveListener(OnCategoryOpened);
        categoryOverSignal.RemoveListener(OnCategoryOver);
    }

    /// <summary>
    /// Takes the existing main character or creates one, places her, waits for her clothes and then
    /// prepares her look. With no character, or one that dies during the wait, the loop ends and
    /// the level load is still released, so the load does not hang on her.
    /// </summary>
    public IEnumerator InitCharacter()
    {
        characterController = dressController.mCharacterController ?? dressController.CreateMainCharacter(true);
        mCharacterTrans = characterController?.mCharacterTrans;
        if (mCharacterTrans is { } trans)
        {
            mOrignCharacteLocalScale = trans.LocalScale;
            if (characterController!.mCharacterRootTrans is { } root)
            {
                // The camera stands at fixed coordinates, so the root's offset and turn and the
                // model's own offset are zeroed to bring the face in front of it. The model's own
                // turn is left to FaceCamera.
                root.LocalPosition = Vector3.Zero;
                root.LocalEulerAngles = Vector3.Zero;
            }

            trans.LocalPosition = Vector3.Zero;
        }

        FaceCamera();
        characterAnimator = characterController?.GetComponent<Animator>();
        if (characterAnimator is not null && targetAnimController is not null)
        {
            // Saved before the swap and only when there is a set to swap in; a null here later
            // tells OnUnRegister that there is nothing to give back.
            mOriginAnimController = characterAnimator.RuntimeAnimatorController;
            characterAnimator.RuntimeAnimatorController = targetAnimController;
        }

        while (characterController is { } waiting && Alive(waiting) && !waiting.IsAllClothReady)
        {
            yield return WaitEndOfFrame.Instance;
        }

        if (mCharacterTrans is { } dressed && Alive(dressed))
        {
            // Read before she is switched on, so that OnUnRegister can return her to the state she
            // had.
            characterActiveStatus = dressed.ActiveSelf;
            dressed.SetActive(true);
            designSkinColorSignal.Dispatch(gameData.curRole, characterController!);
            // Gathered once she is dressed, inactive children included. ShowGlasses walks this
            // same list on exit, which is how the glasses hidden here are found and shown again.
            mSkinnedMeshRenders = dressed.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true).ToArray();
            ShowGlasses(false);
        }

        if (characterAnimator is not null)
        {
            // Read after the swap and the wait, so the hash belongs to the animation set in use
            // from here on.
            idlePoses.RestState = characterAnimator.GetCurrentAnimatorStateInfo(0).FullPathHash;
        }

        delayLoadLevelSignal.Dispatch(false);
        CharacterReady = true;
    }

    protected override void HandleUpdate()
    {
        base.HandleUpdate();
        // While the tool hint is up, idle poses pause, so none is requested over the animation
        // OnCategoryOpened asks for.
        if (characterAnimator is null || !Alive(characterAnimator) || gameData.isTipShow)
        {
            return;
        }

        var name = characterController?.selfCharacterName ?? GamePlayerDressController.MainCharacterName;
        var state = characterAnimator.GetCurrentAnimatorStateInfo(0).FullPathHash;
        if (idlePoses.Step(state, Time.GameTime, RandomSource.Shared) is { } pose)
        {
            requestAnimSignal.Dispatch(name, pose);
        }
    }

    public void OnCategoryOpened(MirlUICategoryData category)
    {
        if (mMainCamera is { } camera)
        {
            Tween.MoveLocal(camera.SceneObject, category.cameraPos, 0.3f).SetEase(TweenType.EaseOutQuad);
        }

        // The first asset type stands for the whole entry, both for the hint and in
        // listTipCategoryDatas; an entry without types gives None.
        curCategoryType = category.assetCategoryTypes.Length > 0 ? category.assetCategoryTypes[0] : AssetCategoryType.None;
        FaceCamera();
        if (IsPainted(curCategoryType))
        {
            // A category enters this list when a drag over the scene begins while it is open. Its
            // hint has then served its purpose and is not shown again during this visit.
            if (gameData.listTipCategoryDatas.Contains(curCategoryType))
            {
                return;
            }

            showToolTipSignal.Dispatch(curCategoryType, true);
            gameData.isTipShow = true;
            if (characterController is { } character && Alive(character))
            {
                requestAnimSignal.Dispatch(character.selfCharacterName, -2);
            }
        }
        else
        {
            showToolTipSignal.Dispatch(curCategoryType, false);
            gameData.isTipShow = false;
        }
    }

    public void OnDragGesture(DragGesture gesture)
    {
        switch (gesture.Phase)
        {
            case ContinuousGesturePhase.Started:
                // The canvas is checked only as the drag starts: one that begins on a button does
                // not turn her, even after it slides onto the scene.
                DragStarted(mainController.IsCanvasTouched);
                break;
            case ContinuousGesturePhase.Updated:
                DragUpdated(gesture.DeltaMove.X);
                break;
            case ContinuousGesturePhase.Ended:
                isCanvasTouched = false;
                break;
        }
    }

    /// <summary>A drag began, over a UI control or over the scene (which ends the tool hint).</summary>
    public void DragStarted(bool overCanvas)
    {
        isCanvasTouched = overCanvas;
        if (overCanvas)
        {
            return;
        }

        gameData.isTipShow = false;
        showToolTipSignal.Dispatch(AssetCategoryType.None, false);
        // Noted so that OnCategoryOpened skips the hint when this category is opened again; the
        // check keeps the list free of duplicates.
        if (!gameData.listTipCategoryDatas.Contains(curCategoryType))
        {
            gameData.listTipCategoryDatas.Add(curCategoryType);
        }
    }

    /// <summary>A drag moved: she turns about her own y axis, half a degree a pixel, unless the drag began on the UI
    /// or she is turning to the camera.</summary>
    public void DragUpdated(float deltaX)
    {
        if (!isCanvasTouched && mCharacterTrans is { } trans && Alive(trans) && characterController is { IsFacingCamera: false })
        {
            // The angle is converted to radians and runs against the drag: a DeltaMove.X of 90
            // gives -0.5 * 90 = -45 degrees, about -0.785 radians.
            trans.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.5f * deltaX * MathF.PI / 180f);
        }
    }

    /// <summary>
    /// Scores a category once per visit. Painting buttons report on each selection, so repeats are
    /// expected: the first category gives 200, a second one 400, and another report of either
    /// leaves 400.
    /// </summary>
    public void OnCategoryOver(AssetCategoryType category)
    {
        if (gameData.listMakeupOverCategory.Contains(category))
        {
            return;
        }

        gameData.listMakeupOverCategory.Add(category);
        gameData.MakeUpScore = Math.Clamp(gameData.MakeUpScore + ScorePerCategory, 0, MaxScore);
        EngineLog.Warning(AssetCategoryNames.Name(category) + " == " + gameData.MakeUpScore);
    }

    protected override void HandleApplicationPause(bool paused)
    {
        base.HandleApplicationPause(paused);
        // Only the return from a pause asks the buttons to refresh; going into the pause sends
        // nothing.
        if (!paused)
        {
            refreshRvSignal.Dispatch();
        }
    }

    /// <summary>The painted categories, whose tool needs a hint.</summary>
    public static bool IsPainted(AssetCategoryType category) =>
        category is >= AssetCategoryType.Makeup_Eyeline and <= AssetCategoryType.Makeup_Cheek;

    /// <summary>
    /// Undoes on the character what InitCharacter changed, then drops the references. The order
    /// matters: the animator, scale, glasses and active state are all reached through fields that
    /// are set to null here.
    /// </summary>
    protected override void OnUnRegister()
    {
        mMainCamera = null;
        if (mOriginAnimController is not null && characterAnimator is not null && Alive(characterAnimator))
        {
            characterAnimator.RuntimeAnimatorController = mOriginAnimController;
        }

        mOriginAnimController = null;
        targetAnimController = null;
        characterAnimator = null;
        if (mCharacterTrans is { } trans && Alive(trans))
        {
            trans.LocalScale = mOrignCharacteLocalScale;
            // Runs before the active state is restored and relies on mSkinnedMeshRenders still
            // holding the renderers from entry.
            ShowGlasses(true);
            trans.SetActive(characterActiveStatus);
        }

        mCharacterTrans = null;
        characterController = null;
        // Recorded on leaving, so the whole first visit still counts as the first.
        recordStateModel.SetFirstEnteredScene(GameSceneId.MakeUp);
        gameData.listTipCategoryDatas.Clear();
        gameData.lastSceneUICategoryData = null;
        pluginManager.EndCurSceneDurationFlurry(mCurSceneId);
        base.OnUnRegister();
    }

    /// <summary>
    /// Called on entry and at each category opening, since drags may have turned her away; without
    /// a live character or a camera it does nothing.
    /// </summary>
    private void FaceCamera()
    {
        if (characterController is { } character && Alive(character) && mMainCamera is { } camera)
        {
            character.MakeCharacterFaceToCamera(camera.SceneObject);
        }
    }

    private void ShowGlasses(bool show)
    {
        foreach (var renderer in mSkinnedMeshRenders)
        {
            // Matches by object name and by case: "eye_glass" is found, "Glasses" is not.
            // Renderers are checked for life because a piece may be gone by the time the scene
            // ends.
            if (Alive(renderer) && renderer.SceneObject.Name.Contains("glass", StringComparison.Ordinal))
            {
                renderer.SceneObject.SetActive(show);
            }
        }
    }
}
