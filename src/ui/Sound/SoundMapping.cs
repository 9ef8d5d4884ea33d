using Mirlix.Foundation.Collections;
using Mirlix.UI.Lists;
using Norvane.Engine;

namespace Mirlix.UI.Sound;

/// <summary>
/// The framework's sound table, a data asset of the packaged resources: lists of clip names per framework event.
/// Only <see cref="GeneralButtonClick"/> is played by the framework's buttons.
/// </summary>
public class SoundMapping
{
    public const string ResourceName = "SoundMapping";
    public const string CustomResourceName = "CustomSoundMapping";

    private static SoundMapping? s_map;

    static SoundMapping() => EngineStatics.Register(() => s_map = null);

    public List<string> GeneralButtonClick = new() { "general_button" };
    public List<string> MenuSlideIn = new() { "menu_slide_in" };
    public List<string> MenuSlideOut = new() { "menu_slide_out" };
    public List<string> MatchStart = new() { "match_start" };
    public List<string> MatchEndList = new() { "match_start" };

    /// <summary>The table: "CustomSoundMapping" when that resource is such a table, else "SoundMapping"; none when
    /// neither is, and then asked again on the next read.</summary>
    public static SoundMapping? Map
    {
        get
        {
            s_map ??= Norvane.Engine.Resources.Load(CustomResourceName) as SoundMapping
                      ?? Norvane.Engine.Resources.Load(ResourceName) as SoundMapping;
            return s_map;
        }
    }

    /// <summary>The click sound of the framework's buttons; the default name when no table is packaged.</summary>
    public static IList<string> GeneralButtonClickList => Map?.GeneralButtonClick ?? new List<string> { "general_button" };

    /// <summary>"Sounds/" and one name of the list, drawn uniformly.</summary>
    public static string GetSoundClipPathForEventType(IList<string> soundList) => "Sounds/" + soundList.GetRandomItem();

    public static string GetSoundClipPathForEventType(string soundName) => "Sounds/" + soundName;
}
