using Mirlix.Game.Content;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty.Makeup;

/// <summary>A worn makeup item (eyebrows, eye colour, lashes): a press puts it on the model or takes it off.</summary>
public class GameMakeupWearItemView : GameMakeupItemView
{
    [Inject]
    public UICategoryItemButtonSelectSignal itemSelectSignal = null!;

    [Inject]
    public SpaCategoryOverSignal categoryOverSignal = null!;

    public bool mIsSelect;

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
        if (mIsSelect)
        {
            categoryOverSignal.Dispatch(makeupAssetData.targetCategoryType);
        }
    }
}
