/*
 * Maps a closed set of interstitial places to the location strings of WexaLocation. The extension
 * method has one switch arm per value, so SCENE_TRANSITIONS gives "sceneTransitions", and an
 * undefined number cast to the enum does not throw.
 */
using Mirlix.Publishing.Sdk;

namespace Mirlix.Publishing.Ads;

/// <summary>The SDK's interstitial locations; <see cref="InterstitialLocationExtensions.LocationName"/> gives each one's
/// location text.</summary>
public enum InterstitialLocation
{
    /// <summary>
    /// The numbers are explicit, so reordering these lines changes no value. A new member also
    /// needs an arm in LocationName, or it gets the empty text.
    /// </summary>
    SESSION_START = 0,
    SCENE_TRANSITIONS = 1,
    ACHIEVEMENT_WON = 2,
    BACK_TO_MAIN_MENU = 3,
    FAIL = 4,
    GENERIC_LOCATION = 5,
    IN_SCENE = 6,
    POST_LEVEL = 7,
    PRE_LEVEL = 8,
    REPLAY_LEVEL = 9,
    RETRY = 10,
}

/// <summary>
/// Some of these texts are also predefined names in ApplicationLocation, such as "sessionStart";
/// others, such as "retry", are registered there only when first looked up.
/// </summary>
public static class InterstitialLocationExtensions
{
    /// <summary>The location text of the value; the empty text for a value outside the enumeration.</summary>
    public static string LocationName(this InterstitialLocation location) => location switch
    {
        InterstitialLocation.SESSION_START => WexaLocation.sessionStart,
        InterstitialLocation.SCENE_TRANSITIONS => WexaLocation.sceneTransitions,
        InterstitialLocation.ACHIEVEMENT_WON => WexaLocation.achievementWon,
        InterstitialLocation.BACK_TO_MAIN_MENU => WexaLocation.backToMainMenu,
        InterstitialLocation.FAIL => WexaLocation.fail,
        InterstitialLocation.GENERIC_LOCATION => WexaLocation.genericLocation,
        InterstitialLocation.IN_SCENE => WexaLocation.inScene,
        InterstitialLocation.POST_LEVEL => WexaLocation.postLevel,
        InterstitialLocation.PRE_LEVEL => WexaLocation.preLevel,
        InterstitialLocation.REPLAY_LEVEL => WexaLocation.replayLevel,
        InterstitialLocation.RETRY => WexaLocation.retry,
        _ => "",
    };
}
