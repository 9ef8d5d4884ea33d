using Norvane.Engine;

namespace Mirlix.Game.Content.Data;

/// <summary>
/// The game's sound-id lists per game event, loaded once from the packaged resource "CustomSoundMapping". A new
/// mapping holds the defaults. When the resource is missing or of another type, <see cref="Map"/> answers a mapping of
/// the defaults (logged once) and tries the resource again at the next use, so no sound player is left without lists.
/// </summary>
public class CustomSoundMapping
{
    public const string ResourcePath = "CustomSoundMapping";

    private static CustomSoundMapping? s_map;
    private static CustomSoundMapping? s_fallback;

    static CustomSoundMapping() => EngineStatics.Register(() =>
    {
        s_map = null;
        s_fallback = null;
    });

    public List<string> CommonButtonClick = ["1.01"];
    public List<string> CategoryButtonClick = ["1.02"];
    public List<string> CategoryItemButtonClick = ["1.03"];
    public List<string> MapBgMusic = ["mirl_vestra_map"];
    public List<string> RoomBgMusic = ["mirl_vestra_rooms"];
    public List<string> ShowBgMusic = ["mirl_vestra_show"];
    public List<string> CommonScreenShot = ["1.04"];
    public List<string> CommonDressEffect = ["sound_mesh_particle_effect"];
    public List<string> SpaBrushEffect = ["3.03"];
    public List<string> SpaPimpleEffect = ["3.09"];
    public List<string> SpaPimpleSwabEffect = ["3.08"];
    public List<string> NosestripOnEffect = ["3.05"];
    public List<string> NosestripOffEffect = ["3.06"];
    public List<string> SpaConclearEffect = ["3.07"];
    public List<string> CoverShootSelectCover = ["1.10"];
    public List<string> TShowApplause = ["5.01"];
    public List<string> TShowScoreIncrease = ["5.02"];
    public List<string> TShowFlyInto = ["5.03"];
    public List<string> TShowButtonBlast = ["5.04"];
    public List<string> TShowButtonMiss = ["5.05"];
    public List<string> TShowStar = ["5.06"];
    public List<string> TShowCheer = ["5.08"];
    public List<string> TShowCamera = ["5.09"];
    public List<string> TShowCameraApplause = ["5.10"];

    /// <summary>The shared mapping.</summary>
    public static CustomSoundMapping Map
    {
        get
        {
            if (s_map is null)
            {
                s_map = Resources.Load(ResourcePath) as CustomSoundMapping;
            }

            if (s_map is not null)
            {
                return s_map;
            }

            if (s_fallback is null)
            {
                EngineLog.Error("the sound mapping \"" + ResourcePath + "\" is missing; the default sound lists are used");
                s_fallback = new CustomSoundMapping();
            }

            return s_fallback;
        }
    }
}
