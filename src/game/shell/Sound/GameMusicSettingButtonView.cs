using Mirlix.Game.Shell.Buttons;
using Mirlix.Game.Shell.Localization;
using Mirlix.Game.Shell.Services;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;
using Norvane.Engine;
using Norvane.Injection;

namespace Mirlix.Game.Shell.Sound;

/// <summary>
/// The sound on/off button of the title scene: it mutes or unmutes every sound layer, shows its "off" picture
/// while muted and logs each change. It starts from the saved mute state, so visiting the title never turns the
/// sound back on behind the player's back.
/// </summary>
public class GameMusicSettingButtonView : GameUIButtonView
{
    public UiSprite? switchSprite;
    public bool isOn = true;
    public UiSprite? recordSprite;
    public Image? targetImage;

    [Inject]
    public SoundManager soundManager = null!;

    [Inject]
    public GamePluginManager pluginMgr = null!;

    protected override void OnRegister()
    {
        base.OnRegister();
        targetImage = GetComponent<Image>();
        recordSprite = targetImage?.Sprite;
        isOn = !SoundManager.Layers.All(soundManager.IsLayerMuted);
        ShowPicture();
    }

    /// <summary>The button's click: toggles the sound.</summary>
    public void OnClick()
    {
        isOn = !isOn;
        SetImageStatus();
        pluginMgr.LogEvent("Cover_Page", "Clicks", isOn ? "Sound_On" : "Sound_Off");
    }

    /// <summary>Shows the picture for <see cref="isOn"/> and applies it to the sound layers.</summary>
    public void SetImageStatus()
    {
        ShowPicture();
        if (isOn)
        {
            soundManager.UnMuteAllLayers(true);
        }
        else
        {
            soundManager.MuteAllLayers();
        }
    }

    private void ShowPicture()
    {
        if (targetImage is not null)
        {
            targetImage.Sprite = isOn ? recordSprite : switchSprite;
            targetImage.SetNativeSize();
        }
    }
}
