/*
 * Keeps the fashion show's animator names, button layouts and scores, and the cover shoot's
 * selection and shot slots. BuildShowTables and BuildCoverShoot fill the tables; until then name
 * lookups answer an empty string and slot lookups null. Setting the show score, cover, photo or a
 * slot's picture stores the value first and then dispatches a signal, so listeners can read the
 * new state back. Code that writes the fields directly, such as resetCoverPhotoAttribute, does not
 * dispatch.
 */
using Mirlix.Foundation;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Content.Data;

/// <summary>The fashion show's and the cover shoot's tables and state, and the activity scores.</summary>
public partial class GameData
{
    [Inject]
    public TShowScoreChangeSignal tShowScoreChangeSignal = null!;

    [Inject]
    public SelectCoverChangeSignal mSelectCoverChangeSingnal = null!;

    [Inject]
    public SelectPhotoChangeSignal mSelectPhotoChangeSingnal = null!;

    [Inject]
    public PhotoSpriteChangeSingnal mPhotoSpriteChangeSingnal = null!;

    private readonly Dictionary<TShowAniName, string> mCharacterTShowAniNames = new();
    private readonly Dictionary<TPoesAniValue, TShowAniName> mTPosAniNames = new();
    private MirlDanceOneButtonClickData[] mDanceOneButtonDatas = [];
    private MirlDanceTwoButtonClickData[] mDanceTwoButtonDatas = [];
    /// <summary>
    /// -1 matches no layout index, so the first draw is accepted whatever it is. Each button table
    /// remembers its last index separately.
    /// </summary>
    private int mDanceFontIndex = -1;
    private int mDanceTwoFontIndex = -1;
    private int mTShowScore;
    private CoverIndex mCurSelectCoverIndex = CoverIndex.Zorevivido_ID;
    /// <summary>
    /// None has no slot in mPhotos, so the current picture and path are null until a slot is
    /// selected and filled.
    /// </summary>
    private PhotoIndex mCurSelectPhotoIndex = PhotoIndex.None;
    private readonly Dictionary<CoverIndex, string> mCoverName = new();
    private readonly Dictionary<CoverIndex, string> mCoverShootFlurryName = new();
    private readonly Dictionary<PhotoIndex, CoverPhotoAttribute> mPhotos = new();

    public int DressUpScore { get; set; }

    public int SPAScore { get; set; }

    public int MakeUpScore { get; set; }

    /// <summary>The show's score; every set dispatches the change signal.</summary>
    public int TShowScore
    {
        get => mTShowScore;
        set
        {
            mTShowScore = value;
            tShowScoreChangeSignal.Dispatch(value);
        }
    }

    public int TotalScore => mTShowScore + DressUpScore + SPAScore + MakeUpScore;

    /// <summary>Not used by the game: the show's first visit is told by the game record.</summary>
    public bool IsFristEnterTShow { get; set; } = true;

    /// <summary>
    /// Goes through the property, so listeners get the signal with 0 even when the score already
    /// was 0. The other three scores stay as they are.
    /// </summary>
    public void resetTShow() => TShowScore = 0;

    /// <summary>The full animator state name; empty for a name without state.</summary>
    public string getTShowAniName(TShowAniName name) => mCharacterTShowAniNames.GetValueOrDefault(name, "");

    /// <summary>
    /// Index 2 selects "Base Layer.fall_ce"; any other number, negative ones included, gives "Base
    /// Layer.fall".
    /// </summary>
    public string getFallAniName(int index) =>
        getTShowAniName(index == 2 ? TShowAniName.AniName_Fall1 : TShowAniName.AniName_Fall);

    /// <summary>The state name of pose 1 to 5; empty for another number.</summary>
    public string getTShowTpoesAniName(int pose) =>
        mTPosAniNames.TryGetValue((TPoesAniValue)pose, out var name) ? getTShowAniName(name) : "";

    /// <summary>
    /// Needs BuildShowTables to have run, since indexing the initial empty array throws.
    /// </summary>
    public MirlDanceOneButtonClickData getDanceOneButtonData() =>
        mDanceOneButtonDatas[PickLayout(mDanceOneButtonDatas.Length, ref mDanceFontIndex)];

    public MirlDanceTwoButtonClickData getDanceTwoButtonData() =>
        mDanceTwoButtonDatas[PickLayout(mDanceTwoButtonDatas.Length, ref mDanceTwoFontIndex)];

    public CoverIndex CurSelectCoverIndex
    {
        get => mCurSelectCoverIndex;
        set
        {
            mCurSelectCoverIndex = value;
            mSelectCoverChangeSingnal.Dispatch(value);
        }
    }

    public PhotoIndex CurSelectPhotoIndex
    {
        get => mCurSelectPhotoIndex;
        set
        {
            mCurSelectPhotoIndex = value;
            mSelectPhotoChangeSingnal.Dispatch(value);
        }
    }

    public string getCurSelectCover() => mCoverName.GetValueOrDefault(mCurSelectCoverIndex, "");

    public string getCurSelectCoverFlurryName() => mCoverShootFlurryName.GetValueOrDefault(mCurSelectCoverIndex, "");

    public void setCoverPhotoAttribute(PhotoIndex index, Sprite? sprite, string? path)
    {
        // An index without a slot, such as None, is logged and dropped: the sprite is not stored
        // and no signal is sent.
        if (!mPhotos.TryGetValue(index, out var slot))
        {
            EngineLog.Error("-- setCoverPhotoAttribute: no shot slot " + index + " --");
            return;
        }

        // The slot destroys its previous sprite and texture when a different sprite comes in, so
        // listeners must move to the sprite dispatched next.
        slot.setAttribute(index, sprite, path);
        mPhotoSpriteChangeSingnal.Dispatch(index, sprite);
    }

    public Sprite? getPhotoSprite(PhotoIndex index) => mPhotos.GetValueOrDefault(index)?.mPhotoSprite;

    public Sprite? getCurPhotoSprite() => getPhotoSprite(mCurSelectPhotoIndex);

    public string? getCurPhotoPath() => mPhotos.GetValueOrDefault(mCurSelectPhotoIndex)?.mPhotoPath;

    public void resetCoverPhotoAttribute()
    {
        // The selection is written to the fields, so neither selection signal fires. The selected
        // photo becomes Photo0_ID rather than the initial None, and its slot is emptied below, so
        // getCurPhotoSprite then answers null.
        mCurSelectCoverIndex = CoverIndex.Zorevivido_ID;
        mCurSelectPhotoIndex = PhotoIndex.Photo0_ID;
        foreach (var slot in mPhotos.Values)
        {
            slot.resetAttribute();
        }
    }

    /// <summary>A layout index drawn again until it differs from the last one handed out.</summary>
    private static int PickLayout(int count, ref int last)
    {
        // With a single layout a repeat is unavoidable, and without the count check the loop would
        // never end. For five layouts and last = 2, drawing 2 repeats the loop, while drawing 4
        // returns 4 and stores it in the caller's field through ref.
        int index;
        do
        {
            index = RandomSource.Shared.Next(0, count);
        }
        while (index == last && count > 1);

        last = index;
        return index;
    }

    private void BuildCoverShoot()
    {
        mCoverName[CoverIndex.Zorevivido_ID] = "CoverShoot/photo_cover1";
        mCoverName[CoverIndex.Vezi_ID] = "CoverShoot/photo_cover2";
        mCoverName[CoverIndex.MirlBook_ID] = "CoverShoot/photo_cover3";
        mCoverShootFlurryName[CoverIndex.Zorevivido_ID] = "Black_Magazine";
        mCoverShootFlurryName[CoverIndex.Vezi_ID] = "Pink_Magazine";
        mCoverShootFlurryName[CoverIndex.MirlBook_ID] = "Blue_Magazine";
        // A new photo index needs a slot here, or setCoverPhotoAttribute rejects its pictures.
        foreach (var index in new[] { PhotoIndex.Photo0_ID, PhotoIndex.Photo1_ID, PhotoIndex.Photo2_ID })
        {
            mPhotos[index] = new CoverPhotoAttribute(index);
        }
    }

    private void BuildShowTables()
    {
        mCharacterTShowAniNames[TShowAniName.AniName_Stand] = "Base Layer.stand";
        mCharacterTShowAniNames[TShowAniName.AniName_Walk] = "Base Layer.walk";
        mCharacterTShowAniNames[TShowAniName.AniName_Error] = "Base Layer.error";
        mCharacterTShowAniNames[TShowAniName.AniName_Win] = "Base Layer.win";
        mCharacterTShowAniNames[TShowAniName.AniName_Fall] = "Base Layer.fall";
        mCharacterTShowAniNames[TShowAniName.AniName_Fall1] = "Base Layer.fall_ce";
        for (var k = 1; k <= 5; k++)
        {
            // TShowAniName must number its five pose members consecutively from AniName_TPoes1, as
            // the name is found by arithmetic. For k = 3 it is AniName_TPoes1 + 2, with the state
            // "Base Layer.Tpose_03", filed under pose value 3.
            var name = (TShowAniName)((int)TShowAniName.AniName_TPoes1 + k - 1);
            mCharacterTShowAniNames[name] = "Base Layer.Tpose_0" + k;
            mTPosAniNames[(TPoesAniValue)k] = name;
        }

        mDanceOneButtonDatas =
        [
            One(177, 116), One(-235, 104), One(171, -211), One(-246, -186), One(187, -232),
        ];
        mDanceTwoButtonDatas =
        [
            Two(-246, -203, 180, -123), Two(-243, 83, 223, 135), Two(-245, -209, 181, -125), Two(-206, 94, 180, 135),
            Two(-270, -226, 190, -166),
        ];
        DressUpScore = 0;
        SPAScore = 0;
        MakeUpScore = 0;
        // Writing the field skips the change signal, so building the tables does not need
        // tShowScoreChangeSignal to be injected yet.
        mTShowScore = 0;
    }

    private static MirlDanceOneButtonClickData One(float x, float y) => new() { ButtonPosX = x, ButtonPosY = y };

    private static MirlDanceTwoButtonClickData Two(float x1, float y1, float x2, float y2) =>
        new() { Button1PosX = x1, Button1PosY = y1, Button2PosX = x2, Button2PosY = y2 };
}
