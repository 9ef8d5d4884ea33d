using System.Numerics;
using Mirlix.Game.Content.Model;
using Norvane.Engine;

namespace Mirlix.Game.Content.Data;

/// <summary>The working data the spa, makeup and photo-studio views share, and the model's animation sounds.</summary>
public partial class GameData
{
    /// <summary>The seven pimple positions, in face texture coordinates (the face's layout places them).</summary>
    public static readonly Vector2[] mRandPimplePos = FaceMap.Pimples.Select(p => p.Uv).ToArray();

    /// <summary>One map for the whole process.</summary>
    public static readonly Dictionary<AssetCategoryType, MirlAssetData> listRecordMakupItemData = new();

    static GameData() => EngineStatics.Register(listRecordMakupItemData.Clear);

    public List<Vector2> listPimeplePos = new();
    public List<Vector2> listPimepleSwabPos = new();
    public List<AssetCategoryType> listSpaOverCategory = new();
    public List<AssetCategoryType> listTipCategoryDatas = new();
    public bool isTipShow;
    public bool spaDropItemInUse;
    public List<SceneObject> listNoseStripTrans = new();
    public List<Vector2>? listSpaNozzlePos;
    public List<Vector2>? listSpaPaintPos;
    public List<Vector3>? listSpaPutPos;

    public List<AssetCategoryType> listMakeupOverCategory = new();

    public List<MirlAssetData>? listPhotoImageData;

    private readonly Dictionary<AssetCategoryType, string> dicNextCategoryNames = new();
    private readonly Dictionary<string, string> dicCharacterAnimAudio = new();

    /// <summary>The asset id of the face painting that is on; empty after it was removed.</summary>
    public string? lastPaintingData { get; set; }

    public int PhotoStudioCenterImageIndex { get; set; }

    /// <summary>Every spa visit starts with seven pimples, nothing finished and every hint to show.</summary>
    public void InitSpaToolsData()
    {
        listPimeplePos = mRandPimplePos.ToList();
        listPimepleSwabPos = mRandPimplePos.ToList();
        listSpaOverCategory = new List<AssetCategoryType>();
        listTipCategoryDatas = new List<AssetCategoryType>();
    }

    /// <summary>The bar entry that follows a spa step; empty for a category outside the spa.</summary>
    public string GetNextSpaCategoryName(AssetCategoryType type) => dicNextCategoryNames.GetValueOrDefault(type, "");

    /// <summary>The sound id of an animation clip; empty for a clip without sound.</summary>
    public string GetCharacterAnimAudio(string clipName) => dicCharacterAnimAudio.GetValueOrDefault(clipName, "");

    public List<string> GetCharacterAnimAudioList(string clipName) =>
        dicCharacterAnimAudio.TryGetValue(clipName, out var id) ? [id] : [];

    public void AddRecordMakupItemData(AssetCategoryType type, MirlAssetData asset) => listRecordMakupItemData[type] = asset;

    public void RemoveRecordMakupItemData(AssetCategoryType type, MirlAssetData asset) => listRecordMakupItemData.Remove(type);

    private void BuildSpaTables()
    {
        InitSpaToolsData();
        dicNextCategoryNames[AssetCategoryType.Spa_Cleanser] = "Spa_Mask";
        dicNextCategoryNames[AssetCategoryType.Spa_Mask] = "Spa_Pimple";
        dicNextCategoryNames[AssetCategoryType.Spa_Pimple] = "Spa_Nosestrip";
        dicNextCategoryNames[AssetCategoryType.Spa_PimpleSwab] = "Spa_Nosestrip";
        dicNextCategoryNames[AssetCategoryType.Spa_Nosestrip] = "Spa_Steam";
        dicNextCategoryNames[AssetCategoryType.Spa_Steam] = "Spa_Pouch";
        dicNextCategoryNames[AssetCategoryType.Spa_Pouch] = "Spa_Concealer";
        dicNextCategoryNames[AssetCategoryType.Spa_Concealer] = "Spa_Perfume";
        dicNextCategoryNames[AssetCategoryType.Spa_Perfume] = "Spa_Perfume";
    }

    private void BuildAnimationSounds()
    {
        (string Clip, string Sound)[] sounds =
        [
            ("clothes01", "2.01"), ("clothes02", "2.02"), ("clothes03", "2.03"), ("clothes04", "2.04"), ("clothes05", "2.05"),
            ("photo01", "2.06"), ("photo02", "2.07"), ("photo03", "2.08"), ("face_happylook", "2.21"), ("face_sing", "2.22"),
            ("face_no", "2.23"), ("face_look", "2.24"), ("face_see", "2.25"), ("face_hi", "2.26"), ("face_perfume", "2.27"),
            ("face_stream", "2.28"), ("face_pain", "2.29"), ("face_nod", "2.30"),
        ];
        foreach (var (clip, sound) in sounds)
        {
            dicCharacterAnimAudio[clip] = sound;
        }
    }
}
