using Mirlix.Game.Content.Data;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Show.CoverShoot;

/// <summary>What a button of the cover shoot's popups does when it is clicked.</summary>
public enum CoverShootButtonAction
{
    SelectCover = 0,
    ConfirmCover = 1,
    SelectShot = 2,
    ConfirmShot = 3,
    CloseTutorial = 5,
}

/// <summary>
/// A button of the cover shoot's popups: hands its click to the view it stands for (the cover card or shot card on
/// its own object, or the popup it sits in). The confirmations and the tutorial's close play the click sound; a
/// card's own view plays its choice sound. The way back to the map is a scene button of its own.
/// </summary>
public class CoverShootButton : GameView, IPointerClickHandler
{
    [Inject]
    public SoundManager soundManager = null!;

    public CoverShootButtonAction action;

    private bool _used;

    public void OnPointerClick(PointerEventData eventData) => Click();

    public void Click()
    {
        if (action is not (CoverShootButtonAction.SelectCover or CoverShootButtonAction.SelectShot))
        {
            soundManager.PlaySound(CustomSoundMapping.Map.CommonButtonClick, SoundLayer.Main, false);
        }

        switch (action)
        {
            case CoverShootButtonAction.SelectCover:
                GetComponent<CoverView>()?.CoverClicked();
                break;
            case CoverShootButtonAction.ConfirmCover:
                if (GetComponentInParent<GameCoverShootCoverPopupView>() is { IsCanClick: true } covers)
                {
                    covers.selectCoverShoot();
                }

                break;
            case CoverShootButtonAction.SelectShot:
                GetComponent<PhotoView>()?.PhotoClicked();
                break;
            case CoverShootButtonAction.ConfirmShot:
                GetComponentInParent<GameCoverShootPhotoPopupView>()?.BtnSelectShotOKClick();
                break;
            case CoverShootButtonAction.CloseTutorial:
                if (!_used)
                {
                    _used = true;
                    GetComponentInParent<GameCoverShootTurorialPopupView>()?.popupViewDisAppear();
                }

                break;
        }
    }
}
