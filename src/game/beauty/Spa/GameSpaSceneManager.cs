using System.Collections;
using System.Numerics;
using Mirlix.Foundation;
using Mirlix.Game.Content.Catalogue;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Main;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty.Spa;

/// <summary>
/// The spa: the chosen model as a towel-wrapped doll of her own, whose face is cleaned in eight steps of the
/// category bar. Holds the level switch until the doll is dressed and its face is paintable, turns the doll by
/// dragging, hands drags that start on the nozzle to it, and scores every finished step.
/// </summary>
/// <remarks>
/// The scene is "Spa" (content/Game/SpaScene.cs). The main character is hidden; the doll ("Stooge_0") gets the chosen
/// model's face and skin, and drags that begin on another object (the nozzle) go on through
/// <c>MoveModelByPosSignal</c>. Each finished step scores once (300, cap 2400; the pimple and swab steps finish
/// together). <c>GameSpaCategoryView</c> is a bar entry; the selected one sends <c>ShowOrHideSpaPlateSignal</c>. The
/// tools' cards, drawn pictures, the pop burst (in the room just before the face, unless a camera is tagged
/// "Camera_Particel"), the pimple hint and the scene's tool-tip controller are in content/Game/SpaPaintTools.cs; the
/// drag tools' templates and the room's steam, perfume and water sprays (each with its hiss) in
/// content/Game/SpaDragTools.cs; the pictures and the foam and clay layers are painted by
/// content/tools/ArtBuild/SpaToolArt.cs. The wet looks "Spa/spa_water_001"/"_002" there are a film with drops whose
/// colour alpha the nozzle raises.
/// </remarks>
public class GameSpaSceneManager : GameView
{
    public const string DollName = "Stooge_0";

    /// <summary>Score of one finished step, and the ceiling of the eight.</summary>
    public const int StepScore = 300;

    public const int MaxScore = 2400;

    /// <summary>Local y of the category grid after a step of the first group, and after one of the second.</summary>
    public const float GridFirstGroupY = -176f;

    public const float GridSecondGroupY = 176f;

    /// <summary>The doll's assets, requested in this order.</summary>
    public static readonly string[] DollAssets =
    [
        "model_basic_001_body_001", "model_basic_001_head_001", "model_makeup_001_eyecolor_001",
        "model_makeup_001_eyebrow_001", "model_makeup_001_eyelash_001", "model_towel_001",
    ];

    /// <summary>The eye colour the doll wears when the model has none of her own.</summary>
    public const string DollEyeColour = "model_makeup_001_eyecolor_001";

    /// <summary>
    /// The doll's assets for the chosen model: <see cref="DollAssets"/> with her own eye colour in place of the
    /// doll's, so she keeps her eyes in the spa: the one the main character wears, else the one of her design look.
    /// </summary>
    public static IEnumerable<string> DollAssetsFor(GameCharacterController? main, GameData data)
    {
        var own = main is not null && Alive(main) && main.GetDressupStatusDic.TryGetValue(AssetCategoryType.Makeup_Eyecolor, out var worn)
            ? worn.targetAssetId
            : null;
        own ??= data.curRole == GameCharacterTypes.None
            ? null
            : data.GameDesignDressInfos(data.curRole).FirstOrDefault(id => id.StartsWith("model_makeup_001_eyecolor_", StringComparison.Ordinal));
        return DollAssets.Select(id => id == DollEyeColour && !string.IsNullOrEmpty(own) ? own : id);
    }

    public static readonly Vector3 CameraPosition = new(-0.001f, 0.0595f, 0.018f);
    public static readonly Vector3 CameraAngles = new(5f, 180f, 0f);

    [Inject]
    public GamePlayerDressController dressController = null!;

    [Inject]
    public GameMainController mainController = null!;

    [Inject]
    public DragGestureSignal dragGestureSignal = null!;

    [Inject]
    public CreateUICategorySignal createUICategorySignal = null!;

    [Inject]
    public GameDelayLoadLevelSignal delayLoadLevelSignal = null!;

    [Inject]
    public CreateUICategoryItemsSignal createUICategoryItemsSignal = null!;

    [Inject]
    public GameSpaSetupSignal spaSetupSignal = null!;

    [Inject]
    public GameData gameData = null!;

    [Inject]
    public GameMakeupController makeupController = null!;

    [Inject]
    public MoveModelByPosSignal moveModelSignal = null!;

    [Inject]
    public SpaCategoryOverSignal spaCategoryOverSignal = null!;

    [Inject]
    public RequestPlayAnimSignal requestAnimSignal = null!;

    [Inject]
    public GameDesignFaceliftSignal designFaceSignal = null!;

    [Inject]
    public GameDesignSkinColorByTextureSignal designSkinSingal = null!;

    [Inject]
    public SoundManager soundManager = null!;

    [Inject]
    public IGameSceneEvents pluginManager = null!;

    public Camera? mMainCamera;
    public SceneObject? mCharacterTrans;
    public AnimatorController? targetAnimController;
    public Animator? characterAnimator;
    public readonly IdlePoseRhythm idlePoses = new(1f, 2);
    public GameCharacterController? characterController;
    public bool characterActiveStatus;
    public SceneObject? categoryOverEffectTemplate;
    public SceneObject? targetCategoryGridObj;
    public GameSceneId mCurSceneId;
    public bool isCanvasTouched;
    public bool isDragCharacter;
    public SceneObject? dragHitObj;

    /// <summary>True once the doll is dressed, set up and the level switch was released.</summary>
    public bool DollReady { get; private set; }

    protected override void OnRegister()
    {
        base.OnRegister();
        BeautyScene.Enter(soundManager, delayLoadLevelSignal);
        spaCategoryOverSignal.AddListener(CategoryOverEvent);
        createUICategoryItemsSignal.AddListener(OnUICategoryItemsCreateEvent);
        if (dressController.mCharacterTrans is { } main)
        {
            characterActiveStatus = main.ActiveSelf;
            main.SetActive(false);
        }

        mMainCamera = BeautyScene.PlaceMainCamera(CameraPosition, CameraAngles);

        createUICategorySignal.Dispatch(GameSceneId.Spa);
        gameData.InitSpaToolsData();
        gameData.SPAScore = 0;
        dragGestureSignal.AddListener(ProcessDragGesture);
        StartRoutine(CreateCharacter());
        mCurSceneId = gameData.currentSceneId;
        pluginManager.StartCurSceneDurationFlurry(mCurSceneId);
    }

    protected override void OnUnRegister()
    {
        dragHitObj = null;
        categoryOverEffectTemplate = null;
        targetAnimController = null;
        characterAnimator = null;
        spaCategoryOverSignal.RemoveListener(CategoryOverEvent);
        createUICategoryItemsSignal.RemoveListener(OnUICategoryItemsCreateEvent);
        dragGestureSignal.RemoveListener(ProcessDragGesture);
        gameData.lastSceneUICategoryData = null;
        makeupController.Clean();

        // The spa's doll goes: the kits that painted her face let go of their working textures and pixels.
        makeupController.ReleaseKits();
        dressController.mCurCharacterController = dressController.mCharacterController;
        dressController.RemoveCharacterController(DollName);
        if (dressController.mCharacterTrans is { } main && Alive(main))
        {
            main.SetActive(characterActiveStatus);
        }

        pluginManager.EndCurSceneDurationFlurry(mCurSceneId);
        base.OnUnRegister();
    }

    public IEnumerator CreateCharacter()
    {
        characterController = dressController.CreateNewCharaterTrans(DollName, DressPersonType.mirl, 0);
        dressController.mCurCharacterController = characterController;
        mCharacterTrans = characterController?.mCharacterTrans;
        if (characterController is null)
        {
            delayLoadLevelSignal.Dispatch(false);
            yield break;
        }

        foreach (var id in DollAssetsFor(dressController.mCharacterController, gameData))
        {
            characterController.RequestNewClothByDesign(id, false);
        }

        characterController.MakeCharacterFaceToCamera();
        characterAnimator = characterController.GetComponent<Animator>();
        if (characterAnimator is not null && targetAnimController is not null)
        {
            characterAnimator.RuntimeAnimatorController = targetAnimController;
        }

        yield return WaitEndOfFrame.Instance;
        while (Alive(characterController) && !characterController.IsAllClothReady)
        {
            yield return WaitEndOfFrame.Instance;
        }

        if (Alive(characterController))
        {
            if (characterController.GetComponentInChildren<CapsuleCollider>() is { } capsule)
            {
                capsule.Radius = 0.008f;
            }

            designFaceSignal.Dispatch(gameData.curRole, characterController);
            designSkinSingal.Dispatch(gameData.curRole, characterController);
            if (mCharacterTrans is not null)
            {
                spaSetupSignal.Dispatch(mCharacterTrans);
            }

            idlePoses.RestState = characterAnimator?.GetCurrentAnimatorStateInfo(0).FullPathHash ?? 0;
        }

        yield return new WaitSeconds(0.5f);
        delayLoadLevelSignal.Dispatch(false);
        DollReady = true;
    }

    protected override void HandleUpdate()
    {
        base.HandleUpdate();
        if (characterAnimator is null || !Alive(characterAnimator) || gameData.isTipShow)
        {
            return;
        }

        var doll = mCharacterTrans?.Name ?? DollName;
        var state = characterAnimator.GetCurrentAnimatorStateInfo(0).FullPathHash;
        if (idlePoses.Step(state, Time.GameTime, RandomSource.Shared, mayPose: !gameData.spaDropItemInUse) is { } pose)
        {
            requestAnimSignal.Dispatch(doll, pose);
        }
    }

    /// <summary>A finished step: the effect and the grid slide at every report, the score once per step.</summary>
    public void CategoryOverEvent(AssetCategoryType category)
    {
        if (categoryOverEffectTemplate is not null)
        {
            Instantiate(categoryOverEffectTemplate);
        }

        if (targetCategoryGridObj is not null)
        {
            Tween.MoveLocalY(targetCategoryGridObj, OnScreen(targetCategoryGridObj, GridTarget(category)), 0.2f).SetEase(TweenType.EaseOutQuad);
        }

        ScoreStep(gameData, category);
    }

    /// <summary>Where the category grid slides after a step.</summary>
    public static float GridTarget(AssetCategoryType category) => category switch
    {
        AssetCategoryType.Spa_Cleanser or AssetCategoryType.Spa_Mask or AssetCategoryType.Spa_Pimple
            or AssetCategoryType.Spa_Nosestrip or AssetCategoryType.Spa_PimpleSwab => GridFirstGroupY,
        _ => GridSecondGroupY,
    };

    /// <summary>Space kept between the bar's end steps and the screen's edges, in the canvas's units.</summary>
    public const float GridScreenMargin = 8f;

    /// <summary>
    /// The local y nearest to <paramref name="target"/> at which every shown step of the bar stands on the screen
    /// (its canvas) with <see cref="GridScreenMargin"/> to spare: the slide goes the way the step asks, as far as the
    /// screen allows. A bar taller than the screen keeps its first step on it.
    /// </summary>
    public static float OnScreen(SceneObject bar, float target)
    {
        var rect = bar.GetComponent<RectTransform>();
        var screen = bar.Parent?.GetComponentInParent<Canvas>()?.SceneObject.GetComponent<RectTransform>();
        var steps = bar.Children.Where(c => c.ActiveInHierarchy).Select(c => c.GetComponent<RectTransform>()).OfType<RectTransform>().ToList();
        if (rect is null || screen is null || steps.Count == 0 || rect.Height <= 0f)
        {
            return target;
        }

        // World units per local unit of the bar's parent, signed (the world's y may run down).
        var corners = rect.GetWorldCorners();
        var perUnit = (corners[1].Y - corners[0].Y) / rect.Height;
        var screenCorners = screen.GetWorldCorners();
        var screenPerUnit = System.Math.Abs(screenCorners[1].Y - screenCorners[0].Y) / System.Math.Max(1f, screen.Height);
        if (perUnit == 0f)
        {
            return target;
        }

        var margin = GridScreenMargin * screenPerUnit;
        var low = System.Math.Min(screenCorners[0].Y, screenCorners[1].Y) + margin;
        var high = System.Math.Max(screenCorners[0].Y, screenCorners[1].Y) - margin;
        var first = steps[0].GetWorldCorners();
        var firstY = perUnit > 0f ? first[1].Y : first[0].Y;
        var ys = steps.SelectMany(s => s.GetWorldCorners()).Select(c => c.Y).ToList();
        var (bottom, top) = (ys.Min(), ys.Max());

        // The world shift the target asks for, held to the shifts that keep both ends between low and high.
        var now = bar.LocalPosition.Y;
        var shift = (target - now) * perUnit;
        var least = low - bottom;
        var most = high - top;
        shift = least <= most
            ? System.Math.Clamp(shift, least, most)
            : (perUnit > 0f ? high - firstY : low - firstY);
        return now + shift / perUnit;
    }

    /// <summary>The steps a finished step finishes: itself, and the pimple and swab steps each other.</summary>
    public static AssetCategoryType[] FinishedWith(AssetCategoryType category) => category switch
    {
        AssetCategoryType.Spa_Pimple => [category, AssetCategoryType.Spa_PimpleSwab],
        AssetCategoryType.Spa_PimpleSwab => [category, AssetCategoryType.Spa_Pimple],
        _ => [category],
    };

    /// <summary>Marks a step finished (with its companion) and adds its score once.</summary>
    public static void ScoreStep(GameData data, AssetCategoryType category)
    {
        if (data.listSpaOverCategory.Contains(category))
        {
            return;
        }

        foreach (var companion in FinishedWith(category).Skip(1))
        {
            data.listSpaOverCategory.Add(companion);
        }

        data.SPAScore = Math.Clamp(data.SPAScore + StepScore, 0, MaxScore);
        data.listSpaOverCategory.Add(category);
    }

    public void ProcessDragGesture(DragGesture gesture)
    {
        switch (gesture.Phase)
        {
            case ContinuousGesturePhase.Started:
                isCanvasTouched = mainController.IsCanvasTouched;
                if (isCanvasTouched)
                {
                    return;
                }

                // What the finger pressed, not where it is once it has moved far enough to make a drag: a press on
                // the edge of the nozzle picks the nozzle up however the finger then sets off.
                dragHitObj = RayCastHitObj(gesture.StartPosition);
                isDragCharacter = dragHitObj is null || (mCharacterTrans is not null && IsPartOf(dragHitObj, mCharacterTrans));
                break;
            case ContinuousGesturePhase.Updated:
                if (isCanvasTouched)
                {
                    return;
                }

                if (!isDragCharacter)
                {
                    if (dragHitObj is not null)
                    {
                        moveModelSignal.Dispatch(dragHitObj, new Vector3(gesture.Position.X, gesture.Position.Y, 0f));
                    }
                }
                else if (mCharacterTrans is not null && characterController is { IsFacingCamera: false } && !gameData.spaDropItemInUse)
                {
                    var euler = mCharacterTrans.LocalEulerAngles;
                    mCharacterTrans.LocalEulerAngles = euler with { Y = euler.Y - 0.5f * gesture.DeltaMove.X };
                }

                break;
            default:
                if (!isDragCharacter && dragHitObj is not null)
                {
                    moveModelSignal.Dispatch(dragHitObj, new Vector3(0f, 0f, -1f));
                }

                isCanvasTouched = false;
                dragHitObj = null;
                isDragCharacter = false;
                break;
        }
    }

    /// <summary>The object under a screen point, from the main camera, or none.</summary>
    public SceneObject? RayCastHitObj(Vector2 screenPosition)
    {
        if (mMainCamera is null || !Alive(mMainCamera))
        {
            return null;
        }

        return Physics.Raycast(mMainCamera.ScreenPointToRay(screenPosition), out var hit) ? hit.Collider.SceneObject : null;
    }

    /// <summary>The spa has no item grid.</summary>
    public void OnUICategoryItemsCreateEvent(MirlUICategoryData data)
    {
    }

    private static bool IsPartOf(SceneObject hit, SceneObject doll)
    {
        for (var node = hit; node is not null; node = node.Parent)
        {
            if (ReferenceEquals(node, doll))
            {
                return true;
            }
        }

        return false;
    }
}
