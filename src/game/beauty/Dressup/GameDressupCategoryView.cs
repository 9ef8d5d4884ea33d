/*
 * Ties one category button to three signals. The first init signal gives the button its category,
 * a click sends that category out through the create-items signal, and the select signal updates
 * how the button looks. A click changes no selection state here; that waits for the select signal.
 */
using Mirlix.Game.Content.Catalogue;
using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Model;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Beauty.Dressup;

/// <summary>A button of a clothing scene's category bar: opens its category and shows its selected sprite while that
/// category is open.</summary>
public class GameDressupCategoryView : GameCategoryButtonView, IPointerClickHandler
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

    protected override void OnRegister()
    {
        base.OnRegister();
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

    /// <summary>
    /// Keeps the first category dispatched and then unsubscribes, so that later dispatches of this
    /// signal cannot replace it.
    /// </summary>
    public void InitCategoryButton(MirlUICategoryData category)
    {
        selfCategoryData = category;
        initCategoryButtonSignal.RemoveListener(InitCategoryButton);
    }

    public void OnPointerClick(PointerEventData eventData) => OnClick();

    public void OnClick()
    {
        // The sound plays even before a category has been assigned; only the dispatch needs one.
        soundManager.PlaySound(CustomSoundMapping.Map.CategoryButtonClick, SoundLayer.Main, false);
        if (selfCategoryData is not null)
        {
            createUICategoryItemsSignal.Dispatch(selfCategoryData);
        }
    }

    public void CategoryButtonSelectEvent(MirlUICategoryData category)
    {
        // ShowSelection stands first so that it runs for every select signal, even with no live
        // model; the model turns only if this button ends up selected.
        if (ShowSelection(category.categoryName) && isSelect && dressController.mCurCharacterController is { } model && Alive(model))
        {
            model.MakeCharacterFaceToCamera(Camera.Main?.SceneObject);
        }
    }
}
