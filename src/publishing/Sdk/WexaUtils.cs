using System.Globalization;
using Mirlix.Publishing.Platform;
using Mirlix.Publishing.RateUs;
using Norvane.Engine;

namespace Mirlix.Publishing.Sdk;

/// <summary>The consent kinds of the SDK.</summary>
public enum ConsentType
{
    PA = 0,
    NPA = 1,
    UA = 2,
    NE = 3,
    UNKNOWN = 4,
}

/// <summary>The publishing bridge's static helpers: configuration reading, the native log line, the package's name
/// and version, Java objects built from dictionaries, and small text helpers.</summary>
public static class WexaUtils
{
    public const string EnginePlayerClassName = "com.norvane.engine.player.EnginePlayer";
    public const string FileUtilsClassName = "com.norvane.wexasdk.core.utils.WexaSDKFileUtils";

    private static string? s_bundleVersion;
    private static string? s_bundleIdentifier;

    static WexaUtils() => EngineStatics.Register(() => (s_bundleVersion, s_bundleIdentifier) = (null, null));

    /// <summary>The engine's Java player class, or none without a Java layer.</summary>
    public static JavaClass? EnginePlayerJavaClass => JavaClass.Find(EnginePlayerClassName);

    /// <summary>The Android activity, read on every call; none without the player class.</summary>
    public static JavaObject? CurrentActivity
    {
        get
        {
            try
            {
                return EnginePlayerJavaClass?.GetStatic<JavaObject>("currentActivity");
            }
            catch (JavaException e)
            {
                EngineLog.Exception(e);
                return null;
            }
        }
    }

    /// <summary>The SDK configuration from the files the build carries, first hit wins; "{}" when there is none.</summary>
    public static string ReadWexaConfigFromFile()
    {
        var ios = WexaPlatform.Current == WexaPlatformKind.IPhone;
        if (!ios && ReadAndroidAssetsFile("wexa_google.json") is { Length: > 0 } androidAsset)
        {
            EngineLog.Log("Read wexa_google.json directly from android assets folder !");
            return androidAsset;
        }

        var text = ReadStreamingAssetsFile(ios ? "wexa_ios.json" : "wexa_google.json");
        if (!ios && string.IsNullOrEmpty(text))
        {
            text = ReadStreamingAssetsFile("wexa_amazon.json");
        }

        if (string.IsNullOrEmpty(text))
        {
            text = ReadStreamingAssetsFile("wexa.json");
        }

        if (string.IsNullOrEmpty(text))
        {
            text = ReadStreamingAssetsFile(ios ? "wexa_ios_.json" : "wexa_google_.json");
            if (!string.IsNullOrEmpty(text))
            {
                EngineLog.Warning("WEXA - You are using test json configuration file  !!");
            }
        }

        if (string.IsNullOrEmpty(text))
        {
            EngineLog.Error("WEXAMgr::ReadWexaConfigFromFile failed reading json file Assets/StreamingAssets/wexa.json !!");
            return "{}";
        }

        return text;
    }

    /// <summary>One information line led by the seconds since start.</summary>
    public static void NativeLog(string line) =>
        EngineLog.Log(Time.RealTimeSinceStartup.ToString("N1", CultureInfo.InvariantCulture) + ":" + line);

    public static string? BundleIdentifier => s_bundleIdentifier ??= PackageField("packageName", "Engine native bundle identifier");

    public static string? bundleVersion => s_bundleVersion ??= PackageField("versionName", "Engine native bundle version");

    private static string? PackageField(string field, string logLead)
    {
        string? value = null;
        try
        {
            using var context = CurrentActivity?.Call<JavaObject>("getApplicationContext");
            var packageName = context?.Call<string>("getPackageName");
            using var manager = context?.Call<JavaObject>("getPackageManager");
            using var info = manager?.Call<JavaObject>("getPackageInfo", packageName, 0);
            value = info?.Get<string>(field);
        }
        catch (JavaException e)
        {
            EngineLog.Exception(e);
        }

        EngineLog.Log(value is null ? logLead + " NULL" : logLead + ": " + value);
        return value;
    }

    /// <summary>A file of the Android application assets, or none.</summary>
    public static string? ReadAndroidAssetsFile(string path)
    {
        try
        {
            using var assets = CurrentActivity?.Call<JavaObject>("getAssets");
            using var stream = assets?.Call<JavaObject>("open", path);
            if (stream is null)
            {
                return null;
            }

            using var utils = JavaObject.Create(FileUtilsClassName);
            return utils?.Call<string>("convertStreamToString", stream);
        }
        catch (JavaException e)
        {
            EngineLog.Exception(e);
            return null;
        }
    }

    /// <summary>A streaming-assets file of the build, or none. Relative paths only: nothing outside the folder.</summary>
    public static string? ReadStreamingAssetsFile(string path)
    {
        try
        {
            var full = Path.Combine(AppPlatform.StreamingAssetsPath, path);
            return File.Exists(full) ? File.ReadAllText(full) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.Exception(e);
            return null;
        }
    }

    /// <summary>The temporary cache folder of the engine, else the activity's cache folder, else "".</summary>
    public static string temporaryCachePath
    {
        get
        {
            if (!string.IsNullOrEmpty(AppPlatform.TemporaryCachePath))
            {
                return AppPlatform.TemporaryCachePath;
            }

            try
            {
                using var folder = CurrentActivity?.Call<JavaObject>("getCacheDir");
                return folder?.Call<string>("getAbsolutePath") ?? "";
            }
            catch (JavaException e)
            {
                EngineLog.Exception(e);
                return "";
            }
        }
    }

    /// <summary>A log-line form of a text dictionary: keys and values quoted, nothing escaped.</summary>
    public static string? BuildJsonStringFromDict(IReadOnlyDictionary<string, string>? dictionary) =>
        dictionary is null ? null : "{" + string.Join(",", dictionary.Select(p => "\"" + p.Key + "\" : \"" + p.Value + "\"")) + "}";

    public static string? BuildJsonStringFromDict(IReadOnlyDictionary<string, object>? dictionary) =>
        dictionary is null ? null : WexaJson.Write(dictionary.ToDictionary(p => p.Key, p => (object?)p.Value));

    public static ConsentType StringToConsentType(string? text) => text?.ToLowerInvariant() switch
    {
        "pa" => ConsentType.PA,
        "npa" => ConsentType.NPA,
        "ua" => ConsentType.UA,
        "ne" => ConsentType.NE,
        _ => ConsentType.UNKNOWN,
    };

    /// <summary>The first value whose lower-cased name contains the text or is contained in it; the type's
    /// default (with an error line) when none does.</summary>
    public static T GetEnumFromString<T>(string text) where T : struct, Enum
    {
        var wanted = text.ToLowerInvariant();
        foreach (var value in Enum.GetValues<T>())
        {
            var name = value.ToString().ToLowerInvariant();
            if (name.Contains(wanted, StringComparison.Ordinal) || wanted.Contains(name, StringComparison.Ordinal))
            {
                return value;
            }
        }

        EngineLog.Error("Didn't match enum " + typeof(T).Name + " value of " + text);
        return default;
    }

    /// <summary>Copies a streaming-assets file to a destination; false when it cannot be read or written.</summary>
    public static bool CopyStreamingAssetsFile(string path, string destination)
    {
        try
        {
            var full = Path.Combine(AppPlatform.StreamingAssetsPath, path);
            if (!File.Exists(full))
            {
                return false;
            }

            File.Copy(full, destination, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.Exception(e);
            return false;
        }
    }

    /// <summary>The Java class that unpacks an archive on Android.</summary>
    public const string ZipDecompressClassName = "com.norvane.wexasdk.core.utils.ZipDecompress";

    /// <summary>The root of the SDK's settings assets in the project.</summary>
    public static string WexaRootPath => Path.Combine("Norvane", "WEXA");

    /// <summary>
    /// Unpacks a streaming-assets archive into a folder: the archive is copied next to its destination, unpacked there
    /// by the SDK's Java unpacker (Android only; other platforms unpack nothing) and the copy is deleted.
    /// </summary>
    public static void Unzip(string archivePath, string destinationFolder)
    {
        var temporary = Path.Combine(destinationFolder, Path.GetFileName(archivePath) + ".tmp");
        try
        {
            Directory.CreateDirectory(destinationFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.Exception(e);
        }

        if (!CopyStreamingAssetsFile(archivePath, temporary))
        {
            EngineLog.Error("Unzip:: Didn't read streaming assets zip file " + archivePath);
            return;
        }

        try
        {
            if (WexaPlatform.Variant == WexaPlatformKind.Android)
            {
                using var unzipper = JavaObject.Create(ZipDecompressClassName, temporary, destinationFolder);
                using var player = EnginePlayerJavaClass;
                using var activity = player?.GetStatic<JavaObject>("currentActivity");
                unzipper?.Call("setActivity", activity);
                if (unzipper?.Call<bool>("unzip") != true)
                {
                    EngineLog.Error("WexaUtils::Unzip file " + temporary + " was not unzipped to " + destinationFolder);
                }
            }
        }
        catch (JavaException e)
        {
            EngineLog.Exception(e);
        }
        finally
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Exception(e);
            }
        }
    }

    /// <summary>Makes a folder through the SDK's Java file utility.</summary>
    public static void MakeDir(string path)
    {
        try
        {
            using var utils = JavaClass.Find(FileUtilsClassName);
            utils?.CallStatic("makeDir", path);
        }
        catch (JavaException e)
        {
            EngineLog.Exception(e);
        }
    }

    /// <summary>Copies a folder's files (and, when asked, its subfolders) without overwriting.</summary>
    public static void DirectoryCopy(string source, string destination, bool copySubDirs)
    {
        var folder = new DirectoryInfo(source);
        if (!folder.Exists)
        {
            throw new DirectoryNotFoundException("Source directory does not exist or could not be found: " + source);
        }

        Directory.CreateDirectory(destination);
        foreach (var file in folder.GetFiles())
        {
            var target = Path.Combine(destination, file.Name);
            if (!File.Exists(target))
            {
                file.CopyTo(target, overwrite: false);
            }
        }

        if (copySubDirs)
        {
            foreach (var sub in folder.GetDirectories())
            {
                DirectoryCopy(sub.FullName, Path.Combine(destination, sub.Name), true);
            }
        }
    }

    /// <summary>A new Java hash map of the entries, in order; a null value becomes an empty text.</summary>
    public static JavaObject? CreateJavaHashMapFromDictionary(IReadOnlyDictionary<string, string?>? dictionary)
    {
        if (dictionary is null)
        {
            return null;
        }

        var map = JavaObject.Create("java.util.HashMap");
        foreach (var (key, value) in dictionary)
        {
            map?.Call<object>("put", key + "", value + "");
        }

        return map;
    }

    /// <summary>A new Java JSON object of the dictionary's JSON text.</summary>
    public static JavaObject? CreateJavaJsonFromDictionary(IReadOnlyDictionary<string, object>? dictionary) =>
        dictionary is null ? null : JavaObject.Create("org.json.JSONObject", BuildJsonStringFromDict(dictionary));
}
