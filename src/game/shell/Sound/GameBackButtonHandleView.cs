using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Promotion;
using Mirlix.Kernel;
using Mirlix.Kernel.Application;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Views;
using Mirlix.UI;
using Mirlix.UI.Services;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Sound;

/// <summary>Plays one sound when its object starts (for example a scene's music).</summary>
public class GameSoundView : GameView
{
    [Inject]
    public SoundManager soundManager = null!;

    public string soundName = "";
    public SoundLayer soundLayer = SoundLayer.Main;
    public bool loop;

    protected override void HandleFirstFrame()
    {
        base.HandleFirstFrame();
        soundManager.PlaySound(new List<string> { soundName }, soundLayer, loop);
    }
}

/// <summary>Lets the back key act as a click on the button it sits on: it sends the button's analytics event and
/// runs the button's click listeners.</summary>
public class GameBackButtonHandleView : GameView, IBackButtonListener
{
    [Inject]
    public BackButtonService backButtonService = null!;

    public bool handleFlurryEvent = true;
    public bool handleClickEvent = true;

    protected override void OnRegister()
    {
        base.OnRegister();
        SubscribeToBackButtonEvent();
    }

    protected override void OnUnRegister()
    {
        UnSubscribeFromBackButtonEvent();
        base.OnUnRegister();
    }

    public void SubscribeToBackButtonEvent() => backButtonService.AddListener(this);

    public void UnSubscribeFromBackButtonEvent() => backButtonService.RemoveListener(this);

    public bool HandleBackButtonPress()
    {
        var used = false;
        if (handleFlurryEvent && GetComponent<GameButtonFlurryView>() is { } flurry)
        {
            flurry.SendFlurryData();
            used = true;
        }

        if (handleClickEvent && GetComponent<Button>() is { } button && button.OnClick.ListenerCount > 0)
        {
            button.OnClick.Invoke();
            return true;
        }

        return used;
    }
}
