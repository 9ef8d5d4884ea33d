/*
 * Works a face painting as a toggle that goes on in stages and comes off at once. A press
 * dispatches the selection, its handler requests the item's material, and the texture reaches the
 * face's shared material only when the matching result comes back. The id kept in
 * gameData.lastPaintingData lets a newly made button show that its painting is already on.
 */
using Mirlix.Game.Content.Catalogue;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty.Makeup;

/// <summary>A face painting: a press lays its texture over the face ("_DetailTex3") or takes it off again.</summary>
public class GameMakeupPaintingItemView : GameMakeupItemView
{
    public const string PaintingProperty = "_DetailTex3";

    [Inject]
    public UICategoryItemButtonSelectSignal itemSelectedSignal = null!;

    [Inject]
    public RequestAssetMaterialSignal requestMaterialSignal = null!;

    [Inject]
    public ResultAssetMaterialSignal resultMaterialSignal = null!;

    [Inject]
    public RequestPlayAnimSignal requestAnimSignal = null!;

    [Inject]
    public SpaCategoryOverSignal categoryOverSignal = null!;

    public bool mIsSelect;
    public SkinnedMeshRenderer? targetMeshRender;

    protected override void OnRegister()
    {
        base.OnRegister();
        targetMeshRender = FaceSurface.FindFace(dressController.mCharacterTrans);
    }

    protected override void AddListeners()
    {
        itemSelectedSignal.AddListener(ItemSelectedEvent);
        resultMaterialSignal.AddListener(AddPaintingImage);
    }

    protected override void RemoveListeners()
    {
        itemSelectedSignal.RemoveListener(ItemSelectedEvent);
        resultMaterialSignal.RemoveListener(AddPaintingImage);
    }

    protected override void OnUnRegister()
    {
        base.OnUnRegister();
        mSelectObj = null;
        targetMeshRender = null;
    }

    public override void Init(MirlAssetData asset)
    {
        base.Init(asset);
        // The saved id, not the texture on the face, decides whether the button starts selected,
        // so RemovePaintingImage has to reset the id together with the texture.
        mIsSelect = !string.IsNullOrEmpty(gameData.lastPaintingData) && gameData.lastPaintingData == asset.targetAssetId;
        ShowMarker(mIsSelect);
    }

    protected override void Pressed()
    {
        if (targetMeshRender is null || !Alive(targetMeshRender))
        {
            return;
        }

        if (!mIsSelect)
        {
            itemSelectedSignal.Dispatch(makeupAssetData);
            return;
        }

        // Taking the painting off dispatches no selection, so flag and marker are changed here and
        // not in ItemSelectedEvent.
        mIsSelect = false;
        ShowMarker(false);
        RemovePaintingImage();
    }

    public void ItemSelectedEvent(MirlAssetData asset)
    {
        if (!IsOwn(asset))
        {
            return;
        }

        // When a sibling is chosen, this clears the flag but leaves the face alone: the new
        // painting goes into the same texture property and replaces the old one.
        mIsSelect = asset.targetAssetId == makeupAssetData.targetAssetId;
        ShowMarker(mIsSelect);
        if (mIsSelect)
        {
            categoryOverSignal.Dispatch(makeupAssetData.targetCategoryType);
            MoveCameraAndFace();
            requestMaterialSignal.Dispatch(makeupAssetData);
        }
    }

    public void AddPaintingImage(MirlAssetData asset)
    {
        // Results reach the listeners of other items too, so a foreign category or id is dropped.
        // A result without a usable texture, or a face without a material, changes neither the
        // face nor the saved id.
        if (!IsOwn(asset) || asset.targetAssetId != makeupAssetData.targetAssetId ||
            asset.targetMats is not { Length: > 0 } mats || mats[0]?.MainTexture is not { } texture ||
            targetMeshRender?.SharedMaterial is not { } face)
        {
            return;
        }

        requestAnimSignal.Dispatch(dressController.mCharacterController?.selfCharacterName ?? GamePlayerDressController.MainCharacterName, 2);
        gameData.lastPaintingData = makeupAssetData.targetAssetId;
        // The replaced painting came from the bundle cache like this one: it is let go, not destroyed, so choosing
        // it again finds it intact.
        face.SetTexture(PaintingProperty, texture);
    }

    public void RemovePaintingImage()
    {
        gameData.lastPaintingData = "";
        targetMeshRender?.SharedMaterial?.SetTexture(PaintingProperty, null);
    }
}
