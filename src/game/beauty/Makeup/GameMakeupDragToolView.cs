using System.Numerics;
using Mirlix.Game.Content.Catalogue;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Game.Shell.Views;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Mirlix.UI.Widgets;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty.Makeup;

/// <summary>
/// The brush, pencil or lipstick the player drags from the side of the makeup scene onto the face. A chosen paint
/// item slides it in with the item's tool picture; the first touch asks for the item's material, whose texture
/// becomes the paint; while held it follows the finger and paints where a ray through its tip meets the face; a
/// drag that painted reports the category finished. Its first show in a scene makes the face paintable.
/// </summary>
/// <remarks>
/// The tool shows an item's second icon, or its only one (the catalogue's makeup colours draw the tool as their icon).
/// </remarks>
public class GameMakeupDragToolView : GameView, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string UiCameraTag = "UICamera";
    public const float HiddenX = 200f;
    public const float ShownX = -440f;

    /// <summary>Tool height and the finger offset (also the tool tip) of each painted category.</summary>
    public static readonly IReadOnlyDictionary<AssetCategoryType, (float Y, float Offset)> Placement =
        new Dictionary<AssetCategoryType, (float, float)>
        {
            [AssetCategoryType.Makeup_Eyeline] = (130f, 100f),
            [AssetCategoryType.Makeup_EyeShadow] = (100f, 80f),
            [AssetCategoryType.Makeup_Lipstick] = (120f, 80f),
            [AssetCategoryType.Makeup_Lipgloss] = (130f, 80f),
            [AssetCategoryType.Makeup_Cheek] = (100f, 70f),
        };

    [Inject]
    public InitMakeupDragToolViewSignal initDragToolSignal = null!;

    [Inject]
    public HideMakeupDragToolViewSignal hideDragToolSignal = null!;

    [Inject]
    public RequestAssetMaterialSignal requestMaterialSignal = null!;

    [Inject]
    public ResultAssetMaterialSignal resultMaterialSignal = null!;

    [Inject]
    public GameMakeupSetupSignal makeupSetupSignal = null!;

    [Inject]
    public GameMakeupController makeupController = null!;

    [Inject]
    public GamePlayerDressController dressController = null!;

    [Inject]
    public RequestPlayAnimSignal requestAnimSignal = null!;

    [Inject]
    public ShowOrHideToolTipSignal showToolTipSignal = null!;

    [Inject]
    public GameData gameData = null!;

    [Inject]
    public SpaCategoryOverSignal categoryOverSignal = null!;

    [Inject]
    public SoundManager soundManager = null!;

    /// <summary>Setting: shows the item's tool picture (else the first image on or below the tool).</summary>
    public Image? targetToolImage;

    /// <summary>Setting: the layer the tool is moved into while held.</summary>
    public SceneObject? parentTrans;

    public MirlAssetData mirlAssetData = new();
    public Texture2D? targetTexture;
    public bool initMakeupTargetCharacter;
    public CapsuleCollider? capsuleCollider;
    public Vector3 hideTargetPos;
    public Vector3 showTargetPos;
    public Image? selfImage;
    public SceneObject? recordParentTrans;
    public Camera? uiCamera;
    public bool finishedInitPaintData;
    public Vector3 curToolPosOffSet;
    public Vector3 curToolRayPos;
    public bool paintWorked;

    /// <summary>The tool tip's last screen point, where the paint ray went through.</summary>
    public Vector2 LastTipScreenPoint { get; private set; }

    protected override void OnRegister()
    {
        base.OnRegister();
        targetToolImage ??= GetComponentInChildren<Image>(includeInactive: true);
        uiCamera = SceneObject.FindWithTag(UiCameraTag)?.GetComponent<Camera>();
        parentTrans?.SetActive(false);
        recordParentTrans = SceneObject.Parent;
        selfImage = GetComponent<Image>();
        SetPositions(AssetCategoryType.Makeup_EyeShadow);
    }

    protected override void AddListeners()
    {
        initDragToolSignal.AddListener(InitDragTool);
        hideDragToolSignal.AddListener(HideDragTool);
        resultMaterialSignal.AddListener(OnMaterialResult);
    }

    protected override void RemoveListeners()
    {
        initDragToolSignal.RemoveListener(InitDragTool);
        hideDragToolSignal.RemoveListener(HideDragTool);
        resultMaterialSignal.RemoveListener(OnMaterialResult);
    }

    public void InitDragTool(MirlAssetData asset)
    {
        if (asset.targetAssetId == mirlAssetData.targetAssetId)
        {
            return;
        }

        mirlAssetData = asset;
        if (!initMakeupTargetCharacter && dressController.mCharacterTrans is { } character && Alive(character))
        {
            var scale = character.LocalScale;
            character.LocalScale = Vector3.One;
            if (FaceSurface.FindFace(character) is { } face)
            {
                initMakeupTargetCharacter = true;
                makeupController.SetMakeupTarget(face.SceneObject, null);
            }

            character.LocalScale = scale;
            capsuleCollider = character.GetComponentInChildren<CapsuleCollider>(includeInactive: true);
        }

        SetPositions(asset.targetCategoryType);
        SceneObject.LocalPosition = hideTargetPos;
        var offset = Placement.TryGetValue(asset.targetCategoryType, out var row) ? new Vector3(0f, row.Offset, 0f) : Vector3.Zero;
        curToolPosOffSet = offset;
        curToolRayPos = offset;
        finishedInitPaintData = false;
        if (MakeupSprites.FromTexture(ToolPicture(asset)) is { } sprite && targetToolImage is not null)
        {
            targetToolImage.Sprite = sprite;
            targetToolImage.SetNativeSize();
            Tween.MoveLocal(SceneObject, showTargetPos, 0.3f);
        }
    }

    public void HideDragTool()
    {
        mirlAssetData = new MirlAssetData();
        Tween.MoveLocal(SceneObject, hideTargetPos, 0.1f);
    }

    public void OnMaterialResult(MirlAssetData asset)
    {
        if (asset.targetAssetId != mirlAssetData.targetAssetId || asset.targetMats is not { Length: > 0 } mats ||
            mats[0]?.MainTexture is not Texture2D texture)
        {
            return;
        }

        targetTexture = texture;
        makeupSetupSignal.Dispatch(mirlAssetData.targetCategoryType, texture);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!finishedInitPaintData)
        {
            requestMaterialSignal.Dispatch(mirlAssetData);
            finishedInitPaintData = true;
        }

        soundManager.PlaySound(CustomSoundMapping.Map.CategoryItemButtonClick, SoundLayer.Main, false);
        if (selfImage is not null)
        {
            selfImage.Enabled = false;
        }

        if (parentTrans is not null)
        {
            parentTrans.SetActive(true);
            SceneObject.SetParent(parentTrans, keepWorld: true);
        }

        SetBlocksPointer(false);
        SceneObject.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        FollowPointer(eventData.Position);
        if (dressController.mCurCharacterController is { } character && Alive(character))
        {
            character.MakeCharacterFaceToCamera(Camera.Main?.SceneObject);
        }

        if (capsuleCollider is not null && Alive(capsuleCollider))
        {
            capsuleCollider.Enabled = false;
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (selfImage is not null)
        {
            selfImage.Enabled = true;
        }

        parentTrans?.SetActive(false);
        if (recordParentTrans is not null && Alive(recordParentTrans))
        {
            SceneObject.SetParent(recordParentTrans, keepWorld: true);
        }

        SetBlocksPointer(true);
        if (capsuleCollider is not null && Alive(capsuleCollider))
        {
            capsuleCollider.Enabled = true;
        }

        SceneObject.LocalPosition = showTargetPos;
        SceneObject.LocalEulerAngles = Vector3.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        showToolTipSignal.Dispatch(AssetCategoryType.None, false);
        gameData.isTipShow = false;
        if (!gameData.listTipCategoryDatas.Contains(mirlAssetData.targetCategoryType))
        {
            gameData.listTipCategoryDatas.Add(mirlAssetData.targetCategoryType);
        }

        requestAnimSignal.Dispatch(CharacterName, 3);
        paintWorked = false;
    }

    public void OnDrag(PointerEventData eventData) => DragTo(eventData.Position);

    /// <summary>One pointer move while held: the tool follows and paints where the ray through its tip meets the face.</summary>
    public void DragTo(Vector2 pointer)
    {
        FollowPointer(pointer);
        LastTipScreenPoint = WorldToScreen(SceneObject.TransformPoint(curToolRayPos));
        if (makeupController.CurrMakeupStepData is null)
        {
            return;
        }

        var kit = makeupController.MakeupKit;
        if (Camera.Main is { } camera && makeupController.FaceCollider is { } collider && Alive(collider) &&
            collider.Raycast(camera.ScreenPointToRay(LastTipScreenPoint), out var hit))
        {
            kit?.Paint(hit.TextureCoord);
            paintWorked = true;
        }
        else
        {
            kit?.PaintEnd();
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        requestAnimSignal.Dispatch(CharacterName, 4);
        makeupController.MakeupKit?.PaintEnd();
        if (paintWorked)
        {
            categoryOverSignal.Dispatch(mirlAssetData.targetCategoryType);
        }
    }

    protected override void OnUnRegister()
    {
        capsuleCollider = null;
        selfImage = null;
        targetToolImage = null;
        targetTexture = null;
        base.OnUnRegister();
        makeupController.CleanAssets();
        if (initMakeupTargetCharacter)
        {
            makeupController.Clean();
        }
    }

    /// <summary>The tool picture: the item's second icon, or its only one when the item has a single picture (our
    /// catalogue's makeup colours draw the tool as their icon). An item without a picture leaves the tool hidden.</summary>
    public static Texture2D? ToolPicture(MirlAssetData asset) => asset.targetIcons switch
    {
        { Length: >= 2 } icons => icons[1],
        { Length: 1 } icons => icons[0],
        _ => null,
    };

    private string CharacterName =>
        dressController.mCurCharacterController?.selfCharacterName ?? GamePlayerDressController.MainCharacterName;

    private void SetPositions(AssetCategoryType category)
    {
        if (!Placement.TryGetValue(category, out var row))
        {
            return;
        }

        hideTargetPos = new Vector3(HiddenX, row.Y, 0f);
        showTargetPos = new Vector3(ShownX, row.Y, 0f);
    }

    /// <summary>The tool at the finger, then moved by its offset along its own axes.</summary>
    private void FollowPointer(Vector2 pointer)
    {
        SceneObject.Position = ScreenToWorld(pointer);
        SceneObject.Position += SceneObject.TransformDirection(curToolPosOffSet);
    }

    private Vector3 ScreenToWorld(Vector2 screen) => CanvasPoints.ScreenToWorld(uiCamera, screen);

    private Vector2 WorldToScreen(Vector3 world) => CanvasPoints.WorldToScreen(uiCamera, world);

    private void SetBlocksPointer(bool blocks)
    {
        var group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;
    }
}
