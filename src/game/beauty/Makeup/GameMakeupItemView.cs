using Mirlix.Game.Content.Catalogue;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty.Makeup;

/// <summary>
/// What the makeup scene's item buttons share: the asset from the first initialisation after the button is made,
/// its icon, the selection marker, the camera move to the category and the report to the grid builder.
/// </summary>
public abstract class GameMakeupItemView : GameView
{
    [Inject]
    public InitUICategoryItemButtonSignal makeupItemInitSignal = null!;

    [Inject]
    public GamePlayerDressController dressController = null!;

    [Inject]
    public RequestAssetIconSignal requestIconSignal = null!;

    [Inject]
    public ResultAssetIconSignal resultIconSignal = null!;

    [Inject]
    public UIItemInitFinishedSignal itemInitFinishedSigal = null!;

    [Inject]
    public GameData gameData = null!;

    [Inject]
    public SoundManager soundManager = null!;

    /// <summary>Setting: shown while the item is selected.</summary>
    public SceneObject? mSelectObj;

    /// <summary>Setting: shows the item's icon.</summary>
    public Image? mTargetImage;

    public MirlAssetData makeupAssetData = new();

    protected override void OnRegister()
    {
        base.OnRegister();
        makeupItemInitSignal.AddListener(Init);
        resultIconSignal.AddListener(InitIcon);
        if (GetComponent<Button>() is { } button)
        {
            button.OnClick.AddListener(OnPress);
        }
    }

    protected override void OnUnRegister()
    {
        itemInitFinishedSigal.Dispatch(makeupAssetData.targetCategoryType);
        makeupItemInitSignal.RemoveListener(Init);
        resultIconSignal.RemoveListener(InitIcon);
        base.OnUnRegister();
    }

    public virtual void Init(MirlAssetData asset)
    {
        makeupAssetData = asset;
        makeupItemInitSignal.RemoveListener(Init);
        requestIconSignal.Dispatch(asset);
    }

    public void InitIcon(MirlAssetData asset)
    {
        if (asset.targetAssetId != makeupAssetData.targetAssetId)
        {
            return;
        }

        if (asset.targetIcons is { Length: > 0 } icons && MakeupSprites.FromTexture(icons[0]) is { } sprite && mTargetImage is not null)
        {
            mTargetImage.Sprite = sprite;
            mTargetImage.SetNativeSize();
        }

        OnIconShown();
        itemInitFinishedSigal.Dispatch(makeupAssetData.targetCategoryType);
        resultIconSignal.RemoveListener(InitIcon);
    }

    /// <summary>The button was pressed: the sound, then what the view does.</summary>
    public void OnPress()
    {
        soundManager.PlaySound(CustomSoundMapping.Map.CategoryItemButtonClick, SoundLayer.Main, false);
        Pressed();
    }

    protected abstract void Pressed();

    protected virtual void OnIconShown()
    {
    }

    protected void ShowMarker(bool show) => mSelectObj?.SetActive(show);

    /// <summary>The camera goes to the category's place; the current model turns to it.</summary>
    protected void MoveCameraAndFace()
    {
        if (Camera.Main is not { } camera)
        {
            return;
        }

        Tween.MoveLocal(camera.SceneObject, gameData.GetCategoryTypeCamPos(makeupAssetData.targetCategoryType), 0.3f)
            .SetEase(TweenType.EaseOutQuad);
        if (dressController.mCurCharacterController is { } character && Alive(character))
        {
            character.MakeCharacterFaceToCamera(camera.SceneObject);
        }
    }

    protected bool IsOwn(MirlAssetData asset) => asset.targetCategoryType == makeupAssetData.targetCategoryType;
}
