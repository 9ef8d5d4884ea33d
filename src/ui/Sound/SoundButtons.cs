using Mirlix.Data;
using Mirlix.Data.Inventory;
using Mirlix.Data.Models;
using Mirlix.Data.Progression;
using Mirlix.Data.Settings;
using Mirlix.Data.Store;
using Mirlix.Foundation.Objects;
using Mirlix.Kernel;
using Mirlix.Kernel.Modules;
using Mirlix.Kernel.Services;
using Mirlix.Kernel.Views;
using Mirlix.UI.Lists;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.UI.Sound;

/// <summary>Switches the Main layer (clicks and effects).</summary>
public class SoundToggleButtonView : LayerToggleButtonView
{
    protected override SoundLayer Layer => SoundLayer.Main;

    protected override string LayerLabel => "SOUND";
}

/// <summary>Switches the Music layer.</summary>
public class MusicToggleButtonView : LayerToggleButtonView
{
    protected override SoundLayer Layer => SoundLayer.Music;

    protected override string LayerLabel => "MUSIC";
}

/// <summary>The on and off icons of a toggle button: one image enabled, the other disabled; a missing one is skipped.</summary>
internal static class ToggleIcons
{
    public static void Show(Image? onIcon, Image? offIcon, bool on)
    {
        if (onIcon is not null)
        {
            onIcon.Enabled = on;
        }

        if (offIcon is not null)
        {
            offIcon.Enabled = !on;
        }
    }
}

/// <summary>Asks for a vibration; nothing sends or hears it yet.</summary>
public class VibrationSignal : Signal
{
}

/// <summary>Plays its <see cref="sound"/> through an audio source of its object whenever the object's button (or,
/// without one, its event trigger) is clicked; with no clip set a click stays silent.</summary>
public class ButtonClickBasicSound : Component
{
    public AudioClip? sound;

    protected override void HandleCreated() => ClickHooks.Hook(SceneObject, OnClickButton, OnClickTrigger);

    public void OnClickButton() => DoOnClick();

    public void OnClickTrigger(BaseEventData eventData) => DoOnClick();

    public void DoOnClick()
    {
        if (sound is null)
        {
            return;
        }

        var source = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        source.Clip = sound;
        source.Play();
    }
}

/// <summary>The injected form: a click plays the general button click of the sound manager on the Main layer
/// (so the player's sound switch governs it); a view no context injected stays silent.</summary>
public class ButtonClickSound : View
{
    [Inject]
    public SoundManager? soundManager;

    protected override void HandleCreated()
    {
        base.HandleCreated();
        ClickHooks.Hook(SceneObject, OnClickButton, OnClickTrigger);
    }

    public void OnClickButton() => DoOnClick();

    public void OnClickTrigger(BaseEventData eventData) => DoOnClick();

    public void DoOnClick() => soundManager?.PlaySound(SoundMapping.GeneralButtonClickList, SoundLayer.Main, false);
}

/// <summary>Adds a callback to an object's button click, or else to a pointer-click entry of its event trigger.</summary>
internal static class ClickHooks
{
    public static void Hook(SceneObject node, Action onButton, Action<BaseEventData> onTrigger)
    {
        if (node.GetComponent<Button>() is { } button)
        {
            button.OnClick.AddListener(onButton);
        }
        else if (node.GetComponent<EventTrigger>() is { } trigger)
        {
            trigger.AddTriggertListener(EventTriggerType.PointerClick, onTrigger);
        }
    }
}

/// <summary>Mutes or unmutes every layer for the publishing SDK's pause flag. No signal runs it in this game.</summary>
public class PauseGameMusicCommand : GameCommand
{
    [Inject]
    public SoundManager soundManager = null!;

    [Inject]
    public bool mute;

    public override void Execute()
    {
        logger.Log("PauseGameMusicCommand executed!");
        if (mute)
        {
            logger.Log("PauseGameMusicCommand - Attempting to mute game sounds");
            soundManager.MuteAllLayers();
        }
        else
        {
            logger.Log("PauseGameMusicCommand - Attempting to unmute game sounds");
            soundManager.UnMuteAllLayers(true);
        }
    }
}
