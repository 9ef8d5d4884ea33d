using Mirlix.Game.Content.Catalogue;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty.Dressup;

/// <summary>A clothing button of the item grid: shows its item's icon, puts the item on the model or takes it off,
/// and marks itself while the model wears it.</summary>
public class GameDressupItemView : GameView, IPointerClickHandler
{
    [Inject]
    public InitUICategoryItemButtonSignal dressupItemInitSignal = null!;

    [Inject]
    public GamePlayerDressController dressController = null!;

    [Inject]
    public RequestAssetIconSignal requestIconSignal = null!;

    [Inject]
    public ResultAssetIconSignal resultIconSignal = null!;

    [Inject]
    public UIItemInitFinishedSignal itemInitFinishedSigal = null!;

    [Inject]
    public UICategoryItemButtonSelectSignal buttonSelectSignal = null!;

    [Inject]
    public SoundManager soundManager = null!;

    /// <summary>Setting: the selection marker.</summary>
    public SceneObject? mSelectObj;

    /// <summary>Setting: the icon image.</summary>
    public Image? mTargetImage;

    /// <summary>Setting: icons of coloured items are tinted only when this is set.</summary>
    public Material? targetMaterial;

    public MirlAssetData? clothAssetData;
    public bool mIsSelect;

    protected override void OnRegister()
    {
        base.OnRegister();
        mSelectObj?.SetActive(mIsSelect);
    }

    protected override void OnUnRegister()
    {
        if (clothAssetData is not null)
        {
            itemInitFinishedSigal.Dispatch(clothAssetData.targetCategoryType);
        }

        base.OnUnRegister();
    }

    protected override void AddListeners()
    {
        dressupItemInitSignal.AddListener(Init);
        resultIconSignal.AddListener(InitIcon);
        buttonSelectSignal.AddListener(ItemButtonSelectEvent);
    }

    protected override void RemoveListeners()
    {
        dressupItemInitSignal.RemoveListener(Init);
        resultIconSignal.RemoveListener(InitIcon);
        buttonSelectSignal.RemoveListener(ItemButtonSelectEvent);
    }

    public void Init(MirlAssetData asset)
    {
        clothAssetData = asset;
        dressupItemInitSignal.RemoveListener(Init);
        requestIconSignal.Dispatch(asset);
    }

    public void InitIcon(MirlAssetData asset)
    {
        if (clothAssetData is null || asset.targetAssetId != clothAssetData.targetAssetId)
        {
            return;
        }

        if (mTargetImage is not null && asset.targetIcons is { Length: > 0 } icons && icons[0] is { IsAlive: true } icon)
        {
            // Item icons are only shown: the icon's one UI picture keeps a device copy and lets go of the pixels.
            var ui = UiTexture.Of(icon);
            ui.Apply(makeNoLongerReadable: true);
            mTargetImage.Sprite = new UiSprite(ui, new Rect(0, 0, icon.Width, icon.Height), System.Numerics.Vector2.Zero);
            mTargetImage.SetNativeSize();
            mTargetImage.Color = IconTint(asset.targetColorType, targetMaterial is not null);
        }

        InitButtonSelectStatus();
        itemInitFinishedSigal.Dispatch(clothAssetData.targetCategoryType);
        resultIconSignal.RemoveListener(InitIcon);
    }

    /// <summary>The icon's tint: the item's colour when it has one and the button tints icons, else none. The image
    /// multiplies its colour in, so the tint is always opaque (the default colour's zero alpha means "no change").</summary>
    public static Color IconTint(AssetColorType type, bool tints)
    {
        if (type == AssetColorType.None || !tints)
        {
            return Color.White;
        }

        var colour = GamePlayerDressController.GetTargetColorByColorType(type);
        return new Color(colour.R, colour.G, colour.B, 1f);
    }

    public void InitButtonSelectStatus()
    {
        if (clothAssetData is null || dressController.mCurCharacterController is not { } model || !Alive(model))
        {
            return;
        }

        if (model.GetDressupStatusRef(clothAssetData.targetCategoryType) is { } worn)
        {
            SetSelect(worn.targetAssetId == clothAssetData.targetAssetId);
        }
    }

    public void OnPointerClick(PointerEventData eventData) => Press();

    public void Press()
    {
        soundManager.PlaySound(CustomSoundMapping.Map.CategoryItemButtonClick, SoundLayer.Main, false);
        if (clothAssetData is null || dressController.mCurCharacterController is not { } model || !Alive(model))
        {
            return;
        }

        if (mIsSelect)
        {
            model.RemoveClothByClothAssetData(clothAssetData, true);
        }
        else
        {
            model.MakeCharacterFaceToCamera(Camera.Main?.SceneObject);
            model.RequestNewClothByClothAssetData(clothAssetData, true);
        }
    }

    public void ItemButtonSelectEvent(MirlAssetData asset)
    {
        if (clothAssetData is null || asset.targetCategoryType != clothAssetData.targetCategoryType)
        {
            return;
        }

        SetSelect(asset.targetAssetId == clothAssetData.targetAssetId);
    }

    private void SetSelect(bool selected)
    {
        mIsSelect = selected;
        mSelectObj?.SetActive(selected);
    }
}
