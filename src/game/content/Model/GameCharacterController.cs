using System.Numerics;
using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Items;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Game.Content.Catalogue;
using Mirlix.Game.Content.Data;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Content.Model;

/// <summary>
/// One fashion model: what she wears per category, the category rules of a change, the queue of pieces waiting for
/// their bundles (applied all together in the first frame none is pending), her turn towards the camera, her dress
/// score and her saved outfit. Applying a change to the 3D model is the other part of this class.
/// </summary>
public partial class GameCharacterController : GameView
{
    [Inject]
    public ItemConfigModel itemConfigModel = null!;

    [Inject]
    public GamePlayerDressController dressController = null!;

    [Inject]
    public InitCharacterSignal initCharacterSignal = null!;

    [Inject]
    public GameData gameData = null!;

    [Inject]
    public RequestAddClothGroupSignal requestClothSignal = null!;

    [Inject]
    public RequestClothAssetBundleSignal requestAssetBundleSignal = null!;

    [Inject]
    public ResultClothAssetBundleSignal resultAssetBundleSignal = null!;

    [Inject]
    public ChangeColorButtonSignal changeColorButtonSignal = null!;

    [Inject]
    public RequestPlayAnimSignal requestAnimSignal = null!;

    [Inject]
    public UICategoryItemButtonSelectSignal buttonSelectSignal = null!;

    [Inject]
    public MirlAssetData mirlAssetData = null!;

    [Inject]
    public GameRecordStateModel recordStateModel = null!;

    /// <summary>The model's name: the address of the signals to her.</summary>
    public string selfCharacterName = GamePlayerDressController.MainCharacterName;

    public DressPersonType selfPersonType = DressPersonType.mirl;

    public int selfCharacterIndex;

    private List<MirlAssetData> requestClothList = new();
    private List<MirlAssetData> removeClothList = new();
    private bool isProcessClothList;

    /// <summary>The local position the model takes when shown.</summary>
    public Vector3 recordPos;

    private Quaternion mTargetRotation = Quaternion.Identity;
    private bool mIsFaceToCamera;
    private Dictionary<AssetCategoryType, MirlAssetData> dicDressupStatus = new();
    private Dictionary<string, SkinnedMeshRenderer?[]> dicDressupSkinedMeshRenders = new();

    /// <summary>The model's object.</summary>
    public SceneObject? mCharacterTrans { get; private set; }

    /// <summary>Her root (the parent of her object).</summary>
    public SceneObject? mCharacterRootTrans { get; private set; }

    public bool IsProcessCloth => isProcessClothList;

    public bool IsFacingCamera => mIsFaceToCamera;

    /// <summary>True when no clothing request is waiting.</summary>
    public bool IsAllClothReady => requestClothList.Count == 0;

    /// <summary>The worn table, at most one asset per category, in the order pieces were put on.</summary>
    public IReadOnlyDictionary<AssetCategoryType, MirlAssetData> GetDressupStatusDic => dicDressupStatus;

    /// <summary>The skinned meshes of the worn dress-up pieces, by category name.</summary>
    public IReadOnlyDictionary<string, SkinnedMeshRenderer?[]> GetDressupSkinedMeshRendersDic => dicDressupSkinedMeshRenders;

    protected override void OnRegister()
    {
        dicDressupStatus = new Dictionary<AssetCategoryType, MirlAssetData>();
        dicDressupSkinedMeshRenders = new Dictionary<string, SkinnedMeshRenderer?[]>();
        requestClothList = new List<MirlAssetData>();
        removeClothList = new List<MirlAssetData>();
        base.OnRegister();
    }

    protected override void AddListeners()
    {
        initCharacterSignal.AddListener(InitCharacterEvent);
        requestClothSignal.AddListener(AddClothByGroupEvent);
        resultAssetBundleSignal.AddListener(OnAssetBundleResult);
    }

    protected override void RemoveListeners()
    {
        initCharacterSignal.RemoveListener(InitCharacterEvent);
        requestClothSignal.RemoveListener(AddClothByGroupEvent);
        resultAssetBundleSignal.RemoveListener(OnAssetBundleResult);
    }

    /// <summary>Takes the identity of a created model when it is this component's own object.</summary>
    public void InitCharacterEvent(MirlCharacterData data)
    {
        if (data.targetBoneTrans != SceneObject)
        {
            return;
        }

        SceneObject.Name = data.targetPersonName;
        mCharacterTrans = SceneObject;
        mCharacterRootTrans = SceneObject.Parent;
        selfCharacterName = data.targetPersonName;
        selfCharacterIndex = data.targetPersonIndex;
        selfPersonType = data.targetPersonType;
    }

    public MirlAssetData? GetDressupStatusRef(AssetCategoryType type) => dicDressupStatus.GetValueOrDefault(type);

    /// <summary>The catalogue tags of the piece worn in a category; empty when nothing is worn there.</summary>
    public List<string> GetDressTagsByCategory(AssetCategoryType type) =>
        dicDressupStatus.TryGetValue(type, out var worn) ? itemConfigModel.GetAssetDataTags(worn.targetAssetId) : new List<string>();

    /// <summary>Puts on a piece chosen by the player, with the pieces its category needs.</summary>
    public void RequestNewClothByClothAssetData(MirlAssetData? asset, bool showEffect)
    {
        EngineLog.Log("WE ARE REQUESTING NEW CLOTHES!");
        if (asset is null || string.IsNullOrEmpty(asset.targetAssetId))
        {
            EngineLog.Error("Target Asset is NUll !!!");
            return;
        }

        if (GetDressupStatusRef(asset.targetCategoryType)?.targetAssetId == asset.targetAssetId)
        {
            EngineLog.Warning(" Already wear " + asset.targetAssetId);
            return;
        }

        if (isProcessClothList)
        {
            return;
        }

        isProcessClothList = true;
        var design = DesignOutfit();
        foreach (var partner in CategoryRules.GetCategoryNecessaryLists(asset.targetCategoryType))
        {
            if (dicDressupStatus.ContainsKey(partner))
            {
                continue;
            }

            var piece = design.FirstOrDefault(d => d.targetCategoryType == partner) ??
                        itemConfigModel.GetBasicAssetDataByCategoryAndIndex(partner);
            if (piece is not null)
            {
                RequestNewClothByDesign(piece, showEffect);
            }
        }

        RequestNewClothByDesign(asset, showEffect);
    }

    /// <summary>Takes off a worn piece; the design piece of its category, or the design pieces of its conflicting
    /// categories, go on instead.</summary>
    public void RemoveClothByClothAssetData(MirlAssetData asset, bool showEffect)
    {
        if (isProcessClothList)
        {
            return;
        }

        isProcessClothList = true;
        var design = DesignOutfit();
        if (design.Count == 0)
        {
            EngineLog.Error("Desing Cloth Info Error !!");
            return;
        }

        removeClothList.Add(asset);
        var same = design.FirstOrDefault(d => d.targetCategoryType == asset.targetCategoryType);
        if (same is not null)
        {
            if (same.targetAssetId != asset.targetAssetId)
            {
                RequestNewClothByDesign(same, showEffect);
            }

            removeClothList.Remove(asset);
            return;
        }

        foreach (var conflict in CategoryRules.GetCategoryConflictsList(asset.targetCategoryType))
        {
            if (design.FirstOrDefault(d => d.targetCategoryType == conflict) is { } piece)
            {
                RequestNewClothByDesign(piece, showEffect);
            }
        }
    }

    /// <summary>Queues a piece of the catalogue by id, without rules; an id the catalogue does not hold is skipped
    /// with a warning.</summary>
    public void RequestNewClothByDesign(string assetId, bool showEffect)
    {
        if (itemConfigModel.GetItem(assetId) is null)
        {
            EngineLog.Warning("the catalogue has no item " + assetId + "; it is not put on " + selfCharacterName);
            return;
        }

        RequestNewClothByDesign(itemConfigModel.GetMirlAssetDataById(assetId), showEffect);
    }

    /// <summary>Queues a piece without rules and asks for its bundles; the record becomes the worn record.</summary>
    public void RequestNewClothByDesign(MirlAssetData asset, bool showEffect)
    {
        isProcessClothList = true;
        asset.targetCharacterName = selfCharacterName;
        asset.showEffect = showEffect;
        requestClothList.Add(asset);
        requestAssetBundleSignal.Dispatch(asset);
    }

    /// <summary>Puts on the current model's design outfit for the Basic group of this model's name.</summary>
    public void AddClothByGroupEvent(string name, GameDressGroup group)
    {
        if (name != selfCharacterName || group != GameDressGroup.Basic)
        {
            return;
        }

        foreach (var id in gameData.GameDesignDressInfos(gameData.curRole))
        {
            RequestNewClothByDesign(id, false);
        }

        isProcessClothList = true;
    }

    /// <summary>Readiness is polled from the dress controller's pending ids.</summary>
    public void OnAssetBundleResult(MirlAssetData asset)
    {
    }

    public void ShowOrHideCharacter(bool show)
    {
        if (mCharacterTrans is { } model && Alive(model))
        {
            model.LocalPosition = show ? recordPos : GamePlayerDressController.HiddenPosition;
        }
    }

    /// <summary>Starts a smooth turn so that the target faces the camera on the horizontal plane.</summary>
    public void MakeCharacterFaceToCamera(SceneObject? camera = null, SceneObject? target = null)
    {
        target ??= mCharacterTrans;
        camera ??= Camera.Main?.SceneObject;
        if (target is null || camera is null)
        {
            return;
        }

        var direction = camera.Position - target.Position;
        direction.Y = 0;
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        mTargetRotation = LookRotation(Vector3.Normalize(direction));
        mIsFaceToCamera = true;
    }

    /// <summary>The sum of the worn dress-up categories' weights, 0 to 1340.</summary>
    public int GetDressScore() =>
        Math.Clamp(dicDressupStatus.Keys.Sum(CategoryRules.DressScoreWeight), 0, CategoryRules.MaxDressScore);

    /// <summary>Saves the current model type with every worn id as the saved outfit.</summary>
    public void SaveClothRecord() =>
        recordStateModel.SetCharacterRecord(gameData.curRole, dicDressupStatus.Values.Select(a => a.targetAssetId).ToList());

    protected override void HandleUpdate()
    {
        base.HandleUpdate();
        TurnTowardsTarget();
        if (isProcessClothList)
        {
            var pending = dressController.GetListDownloadIds();
            if (requestClothList.Any(a => pending.Contains(a.targetAssetId)))
            {
                return;
            }

            RequestChangeClothProcess();
            isProcessClothList = false;
        }
    }

    /// <summary>Applies the queue: takes off, puts on, strikes a pose and saves the main model's outfit.</summary>
    public void RequestChangeClothProcess()
    {
        foreach (var removed in removeClothList)
        {
            mirlAssetData.targetCategoryType = removed.targetCategoryType;
            mirlAssetData.targetAssetId = "RemoveItem_" + removed.targetAssetId;
            buttonSelectSignal.Dispatch(mirlAssetData);
            RemoveDressupStatusRef(removed.targetCategoryType);
        }

        foreach (var asset in requestClothList)
        {
            ProcessChangeCloth(asset);
            AddDressupStatusRef(asset.targetCategoryType, asset);
        }

        requestAnimSignal.Dispatch(selfCharacterName, 0);
        requestClothList.Clear();
        removeClothList.Clear();
        dressController.SaveMainCharacterClothRecord();
    }

    private List<MirlAssetData> DesignOutfit() =>
        gameData.GameDesignDressInfos(gameData.curRole)
            .Where(id => itemConfigModel.GetItem(id) is not null)
            .Select(itemConfigModel.GetMirlAssetDataById)
            .ToList();

    private void TurnTowardsTarget()
    {
        if (!mIsFaceToCamera || mCharacterTrans is not { } model || !Alive(model))
        {
            return;
        }

        var t = Math.Clamp(Time.DeltaTime * 10f, 0f, 1f);
        model.Rotation = Quaternion.Normalize(Quaternion.Lerp(model.Rotation, mTargetRotation, t));
        var difference = MathF.Abs(Yaw(model.LocalRotation) - Yaw(mTargetRotation));
        if (MathF.Min(difference, 360f - difference) < 0.1f)
        {
            mIsFaceToCamera = false;
        }
    }

    /// <summary>The rotation whose forward (+Z) is the direction, with up kept.</summary>
    private static Quaternion LookRotation(Vector3 forward)
    {
        var yaw = MathF.Atan2(forward.X, forward.Z);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }

    /// <summary>The yaw of a rotation in degrees, 0 to 360.</summary>
    private static float Yaw(Quaternion q)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var degrees = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        return degrees < 0 ? degrees + 360f : degrees;
    }
}
