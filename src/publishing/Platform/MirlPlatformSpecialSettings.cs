using Mirlix.Publishing.Sdk;
using Norvane.Engine;

namespace Mirlix.Publishing.Platform;

public enum MirlPlatform
{
    Unknown = 0,
    iOS = 1,
    Amazon = 2,
    GooglePlay = 3,
    WP8 = 4,
}

public enum MirlLanguage
{
    English = 0,
    ChineseSimplified = 1,
    Japanese = 2,
    Korean = 3,
    ChineseTraditional = 4,
}

/// <summary>The bundle version the studio layer reports.</summary>
public static class MirlCurrentBundleVersion
{
    public const string version = "1.0.6";
}

/// <summary>The studio layer's fixed answers for this Google Play build: device class, language, file headers
/// and store links.</summary>
public static class MirlPlatformSpecialSettings
{
    /// <summary>The host of the store's details pages.</summary>
    public const string StoreDetailsUrl = "https://play.google.com/store/apps/details";

    public static MirlPlatform Platform => MirlPlatform.GooglePlay;

    public static string UUID => "Android";

    public static bool IsVideoSupported => false;

    /// <summary>Whether the operating system is iOS 5: its text without "iPhone OS " starts with the digit 5.</summary>
    public static bool IsIOS5 => IsMajorVersion(System.Runtime.InteropServices.RuntimeInformation.OSDescription, 5);

    /// <summary>Whether an operating-system text, without "iPhone OS ", starts with the given digit.</summary>
    public static bool IsMajorVersion(string? operatingSystem, int major)
    {
        var text = (operatingSystem ?? "").Replace("iPhone OS ", "", StringComparison.Ordinal);
        return text.Length > 0 && char.IsAsciiDigit(text[0]) && text[0] - '0' == major;
    }

    public static bool IsLowEndDevice => false;

    public static bool IsLowResolutionDevice => false;

    public static bool IsHighEndDevice => Screen.Height > 1024;

    public static bool IsHighResolutionDevice => Screen.Height > 1024;

    public static bool CameraDeviceIsAvailable => true;

    public static string LocalPathProtocalHeader => "file://";

    public static string EmbeddedPathProtocalHeader => WexaPlatform.Current is WexaPlatformKind.Editor or WexaPlatformKind.IPhone ? "file://" : "";

    public static string AssetEmbeddedRootUrl => EmbeddedPathProtocalHeader + AppPlatform.StreamingAssetsPath + "/";

    public static string DefaultImageFormat => "png";

    public static string LowEndDeviceAssetSuffix => "_1x";

    public static string HightEndDeviceAssetSuffix => "_4x";

    public static string DeviceAssetSuffix => Screen.Height > 1024 ? HightEndDeviceAssetSuffix : "";

    /// <summary>The device language: the studio plugin's locale on Android, the engine's language elsewhere.</summary>
    public static MirlLanguage Language
    {
        get
        {
            if (WexaPlatform.Current == WexaPlatformKind.Android)
            {
                var locale = MirlCommonAndroid.GetCurrentLanguage() ?? "";
                return locale == "zh_CN" ? MirlLanguage.ChineseSimplified
                    : locale.StartsWith("ja", StringComparison.Ordinal) ? MirlLanguage.Japanese
                    : locale.StartsWith("ko", StringComparison.Ordinal) ? MirlLanguage.Korean
                    : locale.StartsWith("zh_TW", StringComparison.Ordinal) || locale.StartsWith("zh_HK", StringComparison.Ordinal) ? MirlLanguage.ChineseTraditional
                    : MirlLanguage.English;
            }

            return AppPlatform.SystemLanguage switch
            {
                "Chinese" => MirlLanguage.ChineseSimplified,
                "Japanese" => MirlLanguage.Japanese,
                "Korean" => MirlLanguage.Korean,
                _ => MirlLanguage.English,
            };
        }
    }

    /// <summary>The device's variant of a resource, else the resource itself.</summary>
    public static T? LoadResourceMatchDevice<T>(string pResName) where T : class =>
        Resources.Load<T>(pResName + DeviceAssetSuffix) ?? Resources.Load<T>(pResName);

    /// <summary>After one frame: false on Android (no expansion download here), true elsewhere.</summary>
    public static System.Collections.IEnumerator DownloadExpansion(Action<bool> pEndAction)
    {
        yield return null;
        pEndAction(WexaPlatform.Current != WexaPlatformKind.Android);
    }

    public static string AppStoreUrl(string? pAppPackageName, string? pAppId) =>
        string.IsNullOrEmpty(pAppPackageName) ? "" : StoreDetailsUrl + "?id=" + Uri.EscapeDataString(pAppPackageName);

    public static string AppStoreDeepUrl(string? pAppPackageName, string? pAppId) => "";
}

/// <summary>A content asset holding a list of texts.</summary>
public sealed class MirlStringHolder
{
    public string[] content = [];
}

/// <summary>One content with a set of others.</summary>
public sealed class MirlOneToNObjectHolder<T>(T oneContent)
{
    public T OneContent { get; } = oneContent;

    public HashSet<T> NContents { get; } = new();

    public bool ContainNContent(T content) => NContents.Contains(content);

    public void AddNContent(T content) => NContents.Add(content);

    public void RemoveNContent(T content) => NContents.Remove(content);
}

/// <summary>An object with a reference count that never goes below 0.</summary>
public sealed class MirlRCObject<T>(T obj)
{
    public T ObjectEnerty { get; } = obj;

    public int ReferenceCount { get; private set; }

    public bool hasReferences => ReferenceCount > 0;

    public void Reference() => ReferenceCount++;

    public void Unreference()
    {
        if (ReferenceCount > 0)
        {
            ReferenceCount--;
        }
    }
}
