using Mirlix.Game.Content.Data;
using Mirlix.Game.Content.Signals;
using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Localization;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Services;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Levels;

/// <summary>
/// A canvas button that switches to the scene set on it (such as an activity's back-to-map button), with the
/// click sound; it can take the back key too, which it then always consumes.
/// </summary>
public class GameLoadLevelButtonView : UIButtonView, IPointerClickHandler, IBackButtonListener
{
    [Inject]
    public GameLoadLevelSignal loadLevelSignal = null!;

    [Inject]
    public SoundManager soundManager = null!;

    [Inject]
    public BackButtonService backButtonService = null!;

    public GameSceneId targetSceneId;
    public bool handleBackButton;
    public bool handleButtonClick = true;
    protected override void OnUnRegister()
    {
        UnSubscribeFromBackButtonEvent();
        base.OnUnRegister();
    }

    protected override void AddListeners()
    {
        if (handleBackButton)
        {
            SubscribeToBackButtonEvent();
        }
    }

    protected override void RemoveListeners()
    {
        if (handleBackButton)
        {
            UnSubscribeFromBackButtonEvent();
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (handleButtonClick)
        {
            Press();
        }
    }

    public void SubscribeToBackButtonEvent() => backButtonService.AddListener(this);

    public void UnSubscribeFromBackButtonEvent() => backButtonService.RemoveListener(this);

    /// <summary>Presses the button when it takes the back key; the press is consumed either way.</summary>
    public bool HandleBackButtonPress()
    {
        if (handleBackButton && allowTouch)
        {
            Press();
        }

        return true;
    }

    private void Press()
    {
        if (!allowTouch)
        {
            return;
        }

        ShellSounds.PlayClick(soundManager);
        loadLevelSignal.Dispatch(targetSceneId);
    }
}

/// <summary>A building of the map: the scene it leads to; the map calls it after the building's exit animation.</summary>
public class GameLoadLevelModelView : GameView
{
    [Inject]
    public GameLoadLevelSignal loadLevelSignal = null!;

    [Inject]
    public SoundManager soundManager = null!;

    public GameSceneId bulidSceneId;

    public void LoadLevel()
    {
        ShellSounds.PlayClick(soundManager);
        loadLevelSignal.Dispatch(bulidSceneId);
    }
}
