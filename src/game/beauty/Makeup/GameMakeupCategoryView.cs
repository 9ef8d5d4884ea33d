/*
 * Links one category button to the rest of the scene through signals. The button first receives
 * its category through InitCategory, and a click then dispatches that category so its items are
 * created. The click doesn't mark the button itself: the highlight changes only when
 * buttonSelectSignal comes back to OnCategorySelected, which runs the inherited ShowSelection.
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

namespace Mirlix.Game.Beauty.Makeup;

/// <summary>One button of the makeup scene's category bar: opens its category and shows whether it is the open one.</summary>
public class GameMakeupCategoryView : GameCategoryButtonView
{
    [Inject]
    public InitUICategoryButtonSignal initUICategoryButtonSignal = null!;

    [Inject]
    public CreateUICategoryItemsSignal createUICategoryItemsSignal = null!;

    [Inject]
    public UICategoryButtonSelectSignal buttonSelectSignal = null!;

    [Inject]
    public GamePlayerDressController dressController = null!;

    [Inject]
    public HideMakeupDragToolViewSignal hideDragToolSignal = null!;

    [Inject]
    public SoundManager soundManager = null!;

    protected override void OnRegister()
    {
        base.OnRegister();
        initUICategoryButtonSignal.AddListener(InitCategory);
        if (GetComponent<Button>() is { } button)
        {
            button.OnClick.AddListener(OnClick);
        }
    }

    protected override void RemoveListeners()
    {
        // InitCategory normally drops its own subscription; removing it here covers a button that
        // goes away before its data arrives.
        initUICategoryButtonSignal.RemoveListener(InitCategory);
        buttonSelectSignal.RemoveListener(OnCategorySelected);
    }

    protected override void AddListeners() => buttonSelectSignal.AddListener(OnCategorySelected);

    public void InitCategory(MirlUICategoryData data)
    {
        selfCategoryData = data;
        // The button keeps the first category it hears, so later dispatches of this shared signal
        // can't overwrite it.
        initUICategoryButtonSignal.RemoveListener(InitCategory);
    }

    public void OnClick()
    {
        soundManager.PlaySound(CustomSoundMapping.Map.CategoryButtonClick, SoundLayer.Main, false);
        // Before InitCategory has run there is no category, so a click only plays the sound.
        if (selfCategoryData is { } data)
        {
            createUICategoryItemsSignal.Dispatch(data);
        }
    }

    public void OnCategorySelected(MirlUICategoryData data)
    {
        // Both tests must pass, so a button left unselected neither hides the drag tool nor turns
        // the character.
        if (ShowSelection(data.categoryName) && isSelect)
        {
            hideDragToolSignal.Dispatch();
            if (dressController.mCurCharacterController is { } character && Alive(character))
            {
                character.MakeCharacterFaceToCamera(Camera.Main?.SceneObject);
            }
        }
    }
}
