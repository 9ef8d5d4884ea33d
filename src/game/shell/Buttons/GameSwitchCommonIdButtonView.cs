/*
 * Shows one of two pictures according to a state that is set from outside. A click only announces
 * the button's id and plays the click sound; the picture changes when the status signal arrives
 * with the same id. The listener is attached on register and removed on unregister, so status
 * signals sent outside that span are missed.
 */
using System.Numerics;
using Mirlix.Game.Shell.Localization;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Buttons;

/// <summary>An id button with an on and an off picture that follows <see cref="ChangeSwitchButtonStatusSignal"/>
/// for its id; its own clicks do not change it.</summary>
public class GameSwitchCommonIdButtonView : GameUIButtonView
{
    [Inject]
    public GameCommonIdButtonSignal idButtonSignal = null!;

    [Inject]
    public UI.Sound.SoundManager soundMangager = null!;

    [Inject]
    public ChangeSwitchButtonStatusSignal mChangeSwitchButtonStatusSignal = null!;

    public GameButtonID selfButtonId;
    public UiSprite? OnNormalImageSpr;
    public UiSprite? OffNormalImageSpr;
    /// <summary>
    /// When false, a click neither sends the id nor plays the sound, but status signals still
    /// apply.
    /// </summary>
    public bool handleButtonClick = true;
    public bool isOn;

    protected override void OnRegister()
    {
        base.OnRegister();
        mChangeSwitchButtonStatusSignal.AddListener(changeButtonStatus);
    }

    protected override void OnUnRegister()
    {
        mChangeSwitchButtonStatusSignal.RemoveListener(changeButtonStatus);
        base.OnUnRegister();
    }

    protected override void ProcessButtonClick(PointerEventData? eventData)
    {
        if (handleButtonClick)
        {
            idButtonSignal.Dispatch(selfButtonId);
            ShellSounds.PlayClick(soundMangager);
        }
    }

    public void changeButtonStatus(bool on, GameButtonID id)
    {
        // The signal reaches the switch buttons of all ids, so each one filters for its own.
        if (id != selfButtonId)
        {
            return;
        }

        // The state is stored even when the object has no image to update.
        isOn = on;
        if (GetComponent<Image>() is { } image)
        {
            image.Sprite = on ? OnNormalImageSpr : OffNormalImageSpr;
        }
    }
}
