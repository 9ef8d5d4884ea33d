/*
 * Keeps one shared object per location name in a table guarded by a lock, so callers can compare
 * locations by reference. NameToEvent looks a name up and registers a new object when there is
 * none; the private constructor stops other classes from bypassing the table. The predefined
 * locations pass through it during static initialisation, and a callback handed to EngineStatics
 * cuts the table back to them. WexaLocation holds plain strings, only some of which equal
 * predefined names.
 */
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Ads;

/// <summary>A named place in the game where the publishing SDK may show content. There is one object per name,
/// so locations compare by identity; the text form is the name.</summary>
public sealed class ApplicationLocation
{
    /// <summary>
    /// Must stay above the predefined locations: static initialisers run in textual order, and each
    /// NameToEvent call below already uses this table and the lock. Ordinal comparison makes names
    /// case-sensitive, so "moreApps" and "MoreApps" are two locations.
    /// </summary>
    private static readonly Dictionary<string, ApplicationLocation> s_nameToEvent = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    /// <summary>
    /// The lookup goes by the text, not the field name: Get("sessionStart") returns this object,
    /// while Get("AppLoaded") registers another.
    /// </summary>
    public static readonly ApplicationLocation AppLoaded = NameToEvent("sessionStart");
    public static readonly ApplicationLocation MoreApps = NameToEvent("moreApps");
    public static readonly ApplicationLocation MoreAppsInSeries = NameToEvent("MoreAppsInSeries");
    public static readonly ApplicationLocation Terminated = NameToEvent("SessionEnded");
    public static readonly ApplicationLocation SceneStart = NameToEvent("SceneStart");
    public static readonly ApplicationLocation SceneEnd = NameToEvent("SceneEnd");
    public static readonly ApplicationLocation FocusGained = NameToEvent("FocusGained");
    public static readonly ApplicationLocation FocusLost = NameToEvent("FocusLost");
    public static readonly ApplicationLocation GameOver = NameToEvent("GameOver");
    public static readonly ApplicationLocation LevelStart = NameToEvent("LevelStart");
    public static readonly ApplicationLocation LevelEnd = NameToEvent("LevelEnd");
    public static readonly ApplicationLocation GameStart = NameToEvent("GameStart");
    public static readonly ApplicationLocation RewardedAds = NameToEvent("RewardedAds");
    public static readonly ApplicationLocation Interstitial = NameToEvent("interstitial");
    public static readonly ApplicationLocation BannerAds = NameToEvent("BannerAds");
    public static readonly ApplicationLocation SceneTransitions = NameToEvent("sceneTransitions");

    /// <summary>
    /// Must follow the fields it lists, or it would copy nulls. A predefined location left out here
    /// would lose its entry at a reset, and the next lookup of its name would make a second object.
    /// </summary>
    private static readonly ApplicationLocation[] s_static =
    [
        AppLoaded, MoreApps, MoreAppsInSeries, Terminated, SceneStart, SceneEnd, FocusGained, FocusLost, GameOver,
        LevelStart, LevelEnd, GameStart, RewardedAds, Interstitial, BannerAds, SceneTransitions,
    ];

    /// <summary>
    /// The body runs after the field initialisers, so s_static is complete by the time the callback
    /// is registered.
    /// </summary>
    static ApplicationLocation() => EngineStatics.Register(() =>
    {
        // A run-time location still held by a caller after the clear is no longer the object that
        // a later lookup of its name returns.
        lock (s_lock)
        {
            // Names first seen at run time are forgotten; the static instances stay the ones of their names.
            s_nameToEvent.Clear();
            foreach (var location in s_static)
            {
                s_nameToEvent[location.Name] = location;
            }
        }
    });

    private ApplicationLocation(string name) => Name = name;

    public string Name { get; }

    /// <summary>Every registered location.</summary>
    public static IReadOnlyCollection<ApplicationLocation> Events
    {
        get
        {
            lock (s_lock)
            {
                // The copy is made under the lock, so a caller can enumerate it while other
                // threads register names.
                return s_nameToEvent.Values.ToArray();
            }
        }
    }

    /// <summary>The location of that name, registered on first use.</summary>
    public static ApplicationLocation NameToEvent(string name)
    {
        // Lookup and insertion share one lock; otherwise two threads asking for the same new name
        // could each get their own object.
        lock (s_lock)
        {
            if (!s_nameToEvent.TryGetValue(name, out var location))
            {
                location = new ApplicationLocation(name);
                s_nameToEvent[name] = location;
            }

            return location;
        }
    }

    /// <summary>The location of that name, made on first use (the same as <see cref="NameToEvent"/>).</summary>
    public static ApplicationLocation Get(string name) => NameToEvent(name);

    public override string ToString() => Name;
}

/// <summary>The SDK's own location names.</summary>
public static class WexaLocation
{
    public const string sessionStart = "sessionStart";
    public const string moreApps = "moreApps";
    /// <summary>
    /// Differs from the text of ApplicationLocation.MoreAppsInSeries, so looking this one up gives
    /// a separate location.
    /// </summary>
    public const string moreAppsInThisSeries = "moreAppsInThisSeries";
    public const string preLevel = "preLevel";
    public const string sceneTransitions = "sceneTransitions";
    public const string xmlMarketingHook1 = "xmlMarketingHook1";
    public const string xmlMarketingHook2 = "xmlMarketingHook2";
    public const string xmlMarketingHook3 = "xmlMarketingHook3";
    public const string xmlMarketingHook4 = "xmlMarketingHook4";
    public const string xmlMarketingHook5 = "xmlMarketingHook5";
    public const string postLevel = "postLevel";
    public const string replayLevel = "replayLevel";
    public const string interstitial = "interstitial";
    public const string retry = "retry";
    public const string fail = "fail";
    public const string achievementWon = "achievementWon";
    public const string backToMainMenu = "backToMainMenu";
    public const string genericLocation = "genericLocation";
    public const string inScene = "inScene";
}
