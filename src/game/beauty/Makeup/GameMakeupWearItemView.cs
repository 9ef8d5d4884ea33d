using Mirlix.Game.Content.Catalogue;
using Mirlix.Game.Content.Data;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty.Makeup;

/// <summary>A worn makeup item (eyebrows, eye colour, lashes): a press puts it on the model or takes it off. The
/// category counts as finished only when the model puts on what the player chose here: the model also announces the
/// pieces she is dressed in by the scene (her basic outfit on a first entry), and those are not the player's work.</summary>
public class GameMakeupWearItemView : GameMakeupItemView
{
    [Inject]
    public UICategoryItemButtonSelectSignal itemSelectSignal = null!;

    [Inject]
    public SpaCategoryOverSignal categoryOverSignal = null!;

    public bool mIsSelect;

    /// <summary>The player pressed this item to wear it and the model has not answered yet.</summary>
    public bool mWearRequested;

    protected override void OnRegister()
    {
        base.OnRegister();
        ShowMarker(false);
    }

    protected override void AddListeners() => itemSelectSignal.AddListener(ItemButtonSelectedEvent);

    protected override void RemoveListeners() => itemSelectSignal.RemoveListener(ItemButtonSelectedEvent);

    protected override void OnIconShown()
    {
        if (dressController.mCurCharacterController is { } character && Alive(character) &&
            character.GetDressupStatusRef(makeupAssetData.targetCategoryType) is { } worn)
        {
            mIsSelect = worn.targetAssetId == makeupAssetData.targetAssetId;
            ShowMarker(mIsSelect);
        }
    }

    protected override void Pressed()
    {
        if (dressController.mCurCharacterController is not { } character || !Alive(character))
        {
            return;
        }

        if (mIsSelect)
        {
            character.RemoveClothByClothAssetData(makeupAssetData, false);
            return;
        }

        MoveCameraAndFace();
        mWearRequested = true;
        character.RequestNewClothByClothAssetData(makeupAssetData, false);
    }

    public void ItemButtonSelectedEvent(MirlAssetData asset)
    {
        if (!IsOwn(asset))
        {
            return;
        }

        mIsSelect = asset.targetAssetId == makeupAssetData.targetAssetId;
        ShowMarker(mIsSelect);
        var requested = mWearRequested;
        mWearRequested = false;
        if (mIsSelect && requested)
        {
            categoryOverSignal.Dispatch(makeupAssetData.targetCategoryType);
        }
    }
}
