/*
 * Tells which SDK packages are present by probing for their version files, and uses those answers
 * to rewrite the SDK configuration. The rewrite parses the JSON, looks up each section's name in a
 * table of probes, sets the section to "no" when its probe fails, and writes the object back as
 * text. The settings asset at the end is separate: it is loaded on first use and then shared
 * through a static field.
 */
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Norvane.Engine;

namespace Mirlix.Publishing.Sdk;

/// <summary>Which SDK packages the build carries: a package is present when its version file is among the
/// streaming assets ("wexa/versions/NAME.enginepackage.version.txt").</summary>
public static class WexaVersionsMgr
{
    /// <summary>
    /// Only null counts as absent, so an empty version file still means present. An exception is
    /// logged and also answers false. Nothing is cached here: each call reads again.
    /// </summary>
    public static bool IsPackageExist(string packageName)
    {
        try
        {
            return WexaUtils.ReadStreamingAssetsFile("wexa/versions/" + packageName + ".enginepackage.version.txt") is not null;
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
            return false;
        }
    }

    public static bool IsAppsFlyerInstalled() => IsPackageExist("WEXAAppsFlyer");

    public static bool IsGoogleAnalyticsInstalled() => IsPackageExist("WEXAGoogleAnalytics");

    public static bool IsGLDInstalled() => IsPackageExist("WEXAGameLevelData");

    public static bool IsMonetizationInstalled() => IsPackageExist("WEXAMonetization");

    public static bool IsSplashInstalled() => IsPackageExist("WEXASplash");

    public static bool IsBannersInstalled() => IsPackageExist("WEXABanners");

    public static bool IsCrashMonitoringToolInstalled() => IsPackageExist("WEXACrashTool");

    public static bool IsRewardedAdsInstalled() => IsPackageExist("WEXARewardedAds");

    /// <summary>
    /// Keys are section names in the configuration, not package names; two sections may share one
    /// probe, as "runtimeConfig" and "gameLevelData" do. A section without a row keeps its value.
    /// </summary>
    private static readonly (string Member, Func<bool> Installed)[] s_checks =
    [
        ("appsFlyer", IsAppsFlyerInstalled), ("referrals", IsGoogleAnalyticsInstalled), ("runtimeConfig", IsGLDInstalled),
        ("locationMgr", IsMonetizationInstalled), ("splash", IsSplashInstalled), ("gameLevelData", IsGLDInstalled),
        ("banners", IsBannersInstalled), ("crashMonitoringTool", IsCrashMonitoringToolInstalled),
    ];

    /// <summary>The configuration with every enabled section of a package the build lacks switched to "no".</summary>
    public static string? PreProcessConfigJsonAccordingToInstalledPkgs(string? configJson)
    {
        if (configJson is null)
        {
            return null;
        }

        if (WexaJson.TryParseObject(configJson) is not { } config)
        {
            EngineLog.Error("WEXAMgr::sisn't manage to read config json !");
            return null;
        }

        foreach (var (name, value) in config.ToList())
        {
            if (value is not Dictionary<string, object?> section || !section.TryGetValue("enabled", out var enabled))
            {
                continue;
            }

            if (enabled is not string text)
            {
                EngineLog.Error("enabledValue null");
                continue;
            }

            var check = s_checks.FirstOrDefault(c => c.Member == name);
            // An unlisted name gives a default tuple whose Installed is null, hence the null test.
            // The match is exact: with banners absent, "yes" becomes "no", while "Yes" stays.
            if (text == "yes" && check.Installed is not null && !check.Installed())
            {
                EngineLog.Warning("Changed " + name + " to no in json, cause its not installed !");
                section["enabled"] = "no";
            }
        }

        return WexaJson.Write(config);
    }
}

/// <summary>The SDK's internal settings asset ("WexaInternalSettingsData"); a new empty one when the build has none.</summary>
public sealed class WexaInternalSettingsData
{
    public const string ResourceName = "WexaInternalSettingsData";

    private static WexaInternalSettingsData? _instance;

    /// <summary>
    /// The registered callback drops the cached instance, so the next access to Instance loads it
    /// again.
    /// </summary>
    static WexaInternalSettingsData() => EngineStatics.Register(() => _instance = null);

    public bool socialGamePackage;

    public static WexaInternalSettingsData Instance => _instance ??= Resources.Load<WexaInternalSettingsData>(ResourceName) ?? new WexaInternalSettingsData();

    public override string ToString() => "socialGamePackage:" + (socialGamePackage ? "True" : "False");
}
