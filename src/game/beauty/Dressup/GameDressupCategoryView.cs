using Mirlix.Game.Content;
using Mirlix.Kernel;
using Mirlix.UI;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty.Dressup;

/// <summary>A button of a clothing scene's category bar: opens its category and shows its selected sprite while that
/// category is open.</summary>
public class GameDressupCategoryView : GameView, IPointerClickHandler
{
    [Inject]
    public InitUICategoryButtonSignal initCategoryButtonSignal = null!;

    [Inject]
    public CreateUICategoryItemsSignal createUICategoryItemsSignal = null!;

    [Inject]
    public UICategoryButtonSelectSignal buttonSelectSignal = null!;

    [Inject]
    public GamePlayerDressController dressController = null!;

    [Inject]
    public SoundManager soundManager = null!;

    /// <summary>Setting: the sprite shown while the category is open.</summary>
    public UiSprite? selectSprite;

    public MirlUICategoryData? selfCategoryData;
    public Image? targetImage;
    public UiSprite? recordSprite;
    public bool isSelect;

    protected override void OnRegister()
    {
        base.OnRegister();
        targetImage = GetComponent<Image>();
        recordSprite = targetImage?.Sprite;
    }

    protected override void AddListeners()
    {
        initCategoryButtonSignal.AddListener(InitCategoryButton);
        buttonSelectSignal.AddListener(CategoryButtonSelectEvent);
    }

    protected override void RemoveListeners()
    {
        initCategoryButtonSignal.RemoveListener(InitCategoryButton);
        buttonSelectSignal.RemoveListener(CategoryButtonSelectEvent);
    }

    public void InitCategoryButton(MirlUICategoryData category)
    {
        selfCategoryData = category;
        initCategoryButtonSignal.RemoveListener(InitCategoryButton);
    }

    public void OnPointerClick(PointerEventData eventData) => OnClick();

    public void OnClick()
    {
        soundManager.PlaySound(CustomSoundMapping.Map.CategoryButtonClick, SoundLayer.Main, false);
        if (selfCategoryData is not null)
        {
            createUICategoryItemsSignal.Dispatch(selfCategoryData);
        }
    }

    public void CategoryButtonSelectEvent(MirlUICategoryData category)
    {
        var selected = selfCategoryData is not null && category.categoryName == selfCategoryData.categoryName;
        if (selected == isSelect)
        {
            return;
        }

        isSelect = selected;
        if (targetImage is not null)
        {
            targetImage.Sprite = selected ? selectSprite ?? recordSprite : recordSprite;
        }

        if (selected && dressController.mCurCharacterController is { } model && Alive(model))
        {
            model.MakeCharacterFaceToCamera(Camera.Main?.SceneObject);
        }
    }
}
