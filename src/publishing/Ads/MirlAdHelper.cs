/*
 * Reads typed values from a parsed JSON dictionary without throwing when a key is missing or its
 * value has another type. Each typed reader goes through PhaseValueFromJson and then converts the
 * result or falls back to an empty string, zero or null. MirlAdIndexData and MirlAdIndexAppData
 * fill their fields through these readers.
 */
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Ads;

/// <summary>The lookup rules of the cross-promotion index and its platform and language keys.</summary>
public static class MirlAdHelper
{
    public const string DataKey_Platform = "googleplay";
    public const string DataKey_Language_Default = "en";

    /// <summary>The index language of the device.</summary>
    public static string DataKey_Language => MirlPlatformSpecialSettings.Language switch
    {
        MirlLanguage.ChineseSimplified => "zh-Hans",
        MirlLanguage.Japanese => "ja",
        MirlLanguage.Korean => "ko",
        MirlLanguage.ChineseTraditional => "zh-Hant",
        _ => "en",
    };

    /// <summary>The preferred key's value when it is present, else the plain key's.</summary>
    public static object? PhaseValueFromJson(Dictionary<string, object?> json, string? pKey, string? pPriorityKey)
    {
        // Presence decides, not content: with "icon_googleplay" set to null and "icon" set to
        // "a.png", the result is null and the plain key is not tried.
        if (pPriorityKey is not null && json.TryGetValue(pPriorityKey, out var preferred))
        {
            return preferred;
        }

        return pKey is not null && json.TryGetValue(pKey, out var plain) ? plain : null;
    }

    public static string PhaseStringFromJson(Dictionary<string, object?> json, string? pKey, string? pPriorityKey = null) =>
        PhaseValueFromJson(json, pKey, pPriorityKey) as string ?? "";

    /// <summary>
    /// Only long and double values count as numbers, so one written as text, such as "5", gives 0.
    /// </summary>
    public static double PhaseNumberFromJson(Dictionary<string, object?> json, string? pKey, string? pPriorityKey = null) =>
        PhaseValueFromJson(json, pKey, pPriorityKey) switch
        {
            long whole => whole,
            double real => real,
            _ => 0,
        };

    public static Dictionary<string, object?>? PhaseObjectFromJson(Dictionary<string, object?> json, string? pKey, string? pPriorityKey = null) =>
        PhaseValueFromJson(json, pKey, pPriorityKey) as Dictionary<string, object?>;

    /// <summary>
    /// Null stands both for a missing key and for a value that is not a list.
    /// </summary>
    public static List<object?>? PhaseArrayFromJson(Dictionary<string, object?> json, string? pKey, string? pPriorityKey = null) =>
        PhaseValueFromJson(json, pKey, pPriorityKey) as List<object?>;
}
