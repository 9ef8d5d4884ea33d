using Mirlix.Game.Content.Data;
using Mirlix.UI;
using Mirlix.UI.Lists;
using Mirlix.UI.Sound;

namespace Mirlix.Game.Shell;

/// <summary>The sounds the shell's views play by name.</summary>
public static class ShellSounds
{
    /// <summary>The popups' button sound.</summary>
    public const string PopupButton = "1.01";

    /// <summary>A building of the map was tapped.</summary>
    public const string MapBuilding = "1.03";

    /// <summary>The phone rings.</summary>
    public const string PhoneRing = "3.02";

    /// <summary>The click sound of the game's buttons.</summary>
    public static IList<string> CommonButtonClick => CustomSoundMapping.Map.CommonButtonClick;

    /// <summary>The map's music.</summary>
    public static IList<string> MapBgMusic => CustomSoundMapping.Map.MapBgMusic;

    /// <summary>Plays the click sound of the game's buttons on the Main layer, once.</summary>
    public static void PlayClick(SoundManager soundManager) => soundManager.PlaySound(CommonButtonClick, SoundLayer.Main, false);

    /// <summary>Plays one named sound on the Main layer, once.</summary>
    public static void Play(SoundManager soundManager, string sound) => soundManager.PlaySound(new List<string> { sound }, SoundLayer.Main, false);
}
