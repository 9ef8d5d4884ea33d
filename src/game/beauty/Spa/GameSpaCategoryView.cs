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

namespace Mirlix.Game.Beauty.Spa;

/// <summary>One step of the spa's category bar: shows whether it is selected and whether it is done (its mark once
/// its step, or the step finished with it, is finished) and, on becoming selected, asks the tools plate for the
/// step's tools.</summary>
public class GameSpaCategoryView : GameCategoryButtonView
{
    [Inject]
    public InitUICategoryButtonSignal initUICategoryButtonSignal = null!;

    [Inject]
    public UICategoryButtonSelectSignal buttonSelectSignal = null!;

    [Inject]
    public UICategoryButtonSelectByNameSignal buttonSelectByNameSignal = null!;

    [Inject]
    public ShowOrHideSpaPlateSignal showOrHidePlateSignal = null!;

    [Inject]
    public GamePlayerDressController dressController = null!;

    [Inject]
    public SoundManager soundManager = null!;

    [Inject]
    public SpaCategoryOverSignal spaCategoryOverSignal = null!;

    [Inject]
    public GameData gameData = null!;

    /// <summary>Setting: shown once the step is done.</summary>
    public SceneObject? doneMark;

    public bool isDone;

    protected override void OnRegister()
    {
        base.OnRegister();
        initUICategoryButtonSignal.AddListener(InitCategoryButton);
        buttonSelectSignal.AddListener(CategoryButtonSelectEvent);
        buttonSelectByNameSignal.AddListener(CategoryButtonSelectByNameEvent);
        spaCategoryOverSignal.AddListener(OnStepFinished);
        ShowDone();
        if (GetComponent<Button>() is { } button)
        {
            button.OnClick.AddListener(OnClick);
        }
    }

    protected override void OnUnRegister()
    {
        initUICategoryButtonSignal.RemoveListener(InitCategoryButton);
        buttonSelectSignal.RemoveListener(CategoryButtonSelectEvent);
        buttonSelectByNameSignal.RemoveListener(CategoryButtonSelectByNameEvent);
        spaCategoryOverSignal.RemoveListener(OnStepFinished);
        base.OnUnRegister();
    }

    /// <summary>The first data after creation is the button's own.</summary>
    public void InitCategoryButton(MirlUICategoryData data)
    {
        selfCategoryData = data;
        initUICategoryButtonSignal.RemoveListener(InitCategoryButton);
        ShowDone();
    }

    /// <summary>A step was finished: this button is done when it was its own step or the one finished with it.</summary>
    public void OnStepFinished(AssetCategoryType category)
    {
        if (selfCategoryData?.assetCategoryTypes is { } own && GameSpaSceneManager.FinishedWith(category).Any(own.Contains))
        {
            isDone = true;
        }

        ShowDone();
    }

    /// <summary>The done mark shows exactly when the step is done (finished this visit).</summary>
    private void ShowDone()
    {
        if (selfCategoryData?.assetCategoryTypes is { } own && own.Any(gameData.listSpaOverCategory.Contains))
        {
            isDone = true;
        }

        if (doneMark is not null && Alive(doneMark))
        {
            doneMark.SetActive(isDone);
        }
    }

    public void OnClick()
    {
        if (selfCategoryData is not null)
        {
            buttonSelectSignal.Dispatch(selfCategoryData);
        }
    }

    public void CategoryButtonSelectEvent(MirlUICategoryData data) => CategoryButtonSelectByNameEvent(data.categoryName);

    public void CategoryButtonSelectByNameEvent(string name)
    {
        if (!ShowSelection(name) || !isSelect || selfCategoryData is null)
        {
            return;
        }

        soundManager.PlaySound(CustomSoundMapping.Map.CategoryButtonClick, SoundLayer.Main, false);
        dressController.mCurCharacterController?.MakeCharacterFaceToCamera();
        showOrHidePlateSignal.Dispatch(true, selfCategoryData.FirstCategory);
    }
}
