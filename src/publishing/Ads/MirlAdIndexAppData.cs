/*
 * Turns one JSON object of the index into a promoted app whose properties outside code can only
 * read. PhaseData takes most fields as text, trying a platform-specific key first, and takes the
 * name and content image from nested objects keyed by language. A missing value does not reject
 * the app but becomes an empty string or zero; only a null object gives null.
 */
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Ads;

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

        // For the key "icon" and the platform "googleplay", "icon_googleplay" is read first and
        // "icon" only when that key is absent.
        string Text(string key) => MirlAdHelper.PhaseStringFromJson(json, key, key + "_" + pPlatform);
        // Falls back from the requested language to "en" and then to the empty string. With only
        // "en": "Star" present, the language "ja" gives "Star"; a plain string in place of the
        // nested object gives the empty string.
        string Localised(string key) => MirlAdHelper.PhaseObjectFromJson(json, key) is { } names
            ? names.GetValueOrDefault(pLanguage) as string ?? names.GetValueOrDefault(MirlAdHelper.DataKey_Language_Default) as string ?? ""
            : "";
        // The cast on Id drops a fraction, so 12.7 becomes 12.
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
