/*
 * Turns an already parsed JSON object into a typed index of promoted apps. The index-level
 * PhaseData refuses a null object or a foreign version, reads the header fields, then hands each
 * entry of the app array to the app-level PhaseData with one platform and one language. Both
 * levels read through the helper's typed readers, which turn a missing or wrongly typed value into
 * an empty string, zero or null instead of throwing. Callers therefore have to check for a null
 * index and a null app list, but not for null header texts.
 */
using Norvane.Engine;

namespace Mirlix.Publishing;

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
        // Presence decides here, not content: a preferred key that holds null, or a value of the
        // wrong type, still hides the plain key. With "icon_googleplay": null and "icon": "a.png"
        // the result is null, which the string reader turns into an empty string.
        if (pPriorityKey is not null && json.TryGetValue(pPriorityKey, out var preferred))
        {
            return preferred;
        }

        return pKey is not null && json.TryGetValue(pKey, out var plain) ? plain : null;
    }

    /// <summary>
    /// The cast does no conversion, so a JSON number or boolean under the key reads as an empty
    /// string, just like a missing key.
    /// </summary>
    public static string PhaseStringFromJson(Dictionary<string, object?> json, string? pKey, string? pPriorityKey = null) =>
        PhaseValueFromJson(json, pKey, pPriorityKey) as string ?? "";

    /// <summary>
    /// Accepts the two boxed number types long and double. Anything else, including a numeric
    /// string such as "5" or a boxed int, gives 0, so a caller can't tell a missing number from a
    /// real zero.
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

    public static List<object?>? PhaseArrayFromJson(Dictionary<string, object?> json, string? pKey, string? pPriorityKey = null) =>
        PhaseValueFromJson(json, pKey, pPriorityKey) as List<object?>;
}

/// <summary>The cross-promotion index: version "0.1", its update time, the main app, the loop delay and the apps.</summary>
public sealed class MirlAdIndexData
{
    public const string mDataVersionKey = "version";
    public const string mUpdateTimeKey = "time";
    public const string mMainAppIdKey = "main_app_id";
    public const string mLoopDelayKey = "loop_delay";
    public const string mAppDatasKey = "more_apps";
    public const string DataVersion = "0.1";

    public string UpdateTime { get; private set; } = "";

    public long MainAppId { get; private set; }

    public double LoopDelay { get; private set; }

    /// <summary>
    /// Null when the array is missing or isn't a list; an empty list when the array is there but
    /// holds no JSON objects.
    /// </summary>
    public List<MirlAdIndexAppData>? AppDatas { get; private set; }

    /// <summary>The index of a JSON object, or none when it is none or of another version.</summary>
    public static MirlAdIndexData? PhaseData(Dictionary<string, object?>? json)
    {
        if (json is null)
        {
            EngineLog.Warning("MirlAdIndexData->PhaseData: json object is NULL !");
            return null;
        }

        // The version must be a JSON string: a missing version or the bare number 0.1 reads as an
        // empty string and is refused below.
        var version = MirlAdHelper.PhaseStringFromJson(json, mDataVersionKey);
        if (version != DataVersion)
        {
            EngineLog.Warning("MirlAdIndexData->PhaseData: data version [" + version + "] NOT matched !");
            return null;
        }

        // Missing header fields don't reject the index; they keep the readers' defaults. The cast
        // to long drops any fraction, so 12.9 becomes 12.
        var index = new MirlAdIndexData
        {
            UpdateTime = MirlAdHelper.PhaseStringFromJson(json, mUpdateTimeKey),
            MainAppId = (long)MirlAdHelper.PhaseNumberFromJson(json, mMainAppIdKey),
            LoopDelay = MirlAdHelper.PhaseNumberFromJson(json, mLoopDelayKey),
        };
        if (MirlAdHelper.PhaseArrayFromJson(json, mAppDatasKey) is { } apps)
        {
            // Read once before the loop so that the apps of one index share the same language.
            var language = MirlAdHelper.DataKey_Language;
            // The first OfType drops entries that are null or not objects, the second drops null
            // results and makes the element type non-null. The order of the array is kept, and
            // ToList runs the parsing now rather than at first use.
            index.AppDatas = apps.OfType<Dictionary<string, object?>>()
                .Select(app => MirlAdIndexAppData.PhaseData(app, MirlAdHelper.DataKey_Platform, language))
                .OfType<MirlAdIndexAppData>().ToList();
        }

        return index;
    }
}

/// <summary>One promoted app of the index, read for a platform and a language.</summary>
public sealed class MirlAdIndexAppData
{
    public const string mBundleIdKey = "bundle_id";
    public const string mUrlSchemeKey = "url_scheme";
    public const string mIdKey = "id";
    public const string mIconKey = "icon";
    public const string mPromotionUrlKey = "promotion_url";
    public const string mPromotionUrlDeepKey = "promotion_url_deep";
    public const string mNameKey = "name";
    public const string mDescriptionKey = "description";
    public const string mContentImageKey = "content_image";

    public string BundleId { get; private set; } = "";

    public string UrlScheme { get; private set; } = "";

    public long Id { get; private set; }

    public string Icon { get; private set; } = "";

    public string PromotionUrl { get; private set; } = "";

    public string PromotionUrlDeep { get; private set; } = "";

    public string Name { get; private set; } = "";

    public string? Description { get; private set; }

    public string ContentImage { get; private set; } = "";

    public static MirlAdIndexAppData? PhaseData(Dictionary<string, object?>? json, string pPlatform, string pLanguage)
    {
        if (json is null)
        {
            EngineLog.Warning("MirlAdIndexAppData->PhaseData: json object is NULL !");
            return null;
        }

        // Lets the index override a text per platform: for "icon" and "googleplay" it tries
        // "icon_googleplay" first, then "icon".
        string Text(string key) => MirlAdHelper.PhaseStringFromJson(json, key, key + "_" + pPlatform);
        // Expects an object keyed by language, such as {"en": "Run", "ko": "Dal"}: "ko" gives
        // "Dal", while "ja" has no entry and falls back to "Run". A value that isn't a string also
        // falls back, and a plain string in place of the object gives an empty text. No platform
        // key is tried here.
        string Localised(string key) => MirlAdHelper.PhaseObjectFromJson(json, key) is { } names
            ? names.GetValueOrDefault(pLanguage) as string ?? names.GetValueOrDefault(MirlAdHelper.DataKey_Language_Default) as string ?? ""
            : "";
        return new MirlAdIndexAppData
        {
            BundleId = Text(mBundleIdKey),
            UrlScheme = Text(mUrlSchemeKey),
            Id = (long)MirlAdHelper.PhaseNumberFromJson(json, mIdKey, mIdKey + "_" + pPlatform),
            Icon = Text(mIconKey),
            PromotionUrl = Text(mPromotionUrlKey),
            PromotionUrlDeep = Text(mPromotionUrlDeepKey),
            Name = Localised(mNameKey),
            ContentImage = Localised(mContentImageKey),
        };
    }
}
