using System.Globalization;
using System.Runtime.InteropServices;

namespace Norvane.Engine;

/// <summary>Facts about the running platform and its folders. The folders are settable so hosts and tests
/// choose where data goes.</summary>
public static class AppPlatform
{
    public const string DesktopPlatformName = "LinuxDesktop";

    /// <summary>The engine's own product name, identifier and folder, until the application names its own.</summary>
    public const string DefaultProductName = "Norvane Application";

    public const string DefaultIdentifier = "org.norvane.application";

    public const string DefaultProductFolder = "NorvaneApplication";

    static AppPlatform() => EngineStatics.Register(ResetDefaults);

    /// <summary>The name of the product's folders: the persistent data folder and the cache. Declared
    /// first, since the folders below are made from it.</summary>
    public static string ProductFolder { get; private set; } = DefaultProductFolder;

    public static string PersistentDataPath { get; set; } = DefaultDataPath();

    /// <summary>The user's home folder: where the cache goes when the one "XDG_CACHE_HOME" names cannot be trusted,
    /// and a folder the data may not be kept in itself.</summary>
    public static string HomeFolder { get; set; } = DefaultHomeFolder();

    public static string StreamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>The user's cache folder of the product ("XDG_CACHE_HOME", else "~/.cache"); <see cref="EnsureFolders"/>
    /// makes it private, and empty means the run caches nothing.</summary>
    public static string TemporaryCachePath { get; set; } = DefaultCachePath();

    public static string ScreenshotPath { get; set; } = Path.Combine(DefaultDataPath(), "Screenshots");

    /// <summary>Name of the running platform, also the platform folder of resource lookups.</summary>
    public static string PlatformName { get; set; } = DefaultPlatformName();

    public static bool IsDesktop => PlatformName is "LinuxDesktop" or "WindowsDesktop" or "OSXDesktop";

    public static bool IsEditor { get; set; }

    public static string DeviceModel { get; set; } = DefaultDeviceModel();

    /// <summary>System language as an English language name ("English", "Russian", ...).</summary>
    public static string SystemLanguage { get; set; } = DefaultLanguage();

    /// <summary>Whether this run is a development build (debug tools, test suites, extra checks). A fact of the
    /// run, not of how the engine was compiled: the host sets it at start-up, and tests set it themselves; false
    /// until then.</summary>
    public static bool IsDevelopmentBuild { get; set; }

    /// <summary>The product's name (the window title, mail subjects); the application sets it with
    /// <see cref="SetProduct"/>.</summary>
    public static string ProductName { get; set; } = DefaultProductName;

    public static string Version { get; set; } = "1.0.0";

    public static string Identifier { get; set; } = DefaultIdentifier;

    /// <summary>Whether the device reports the internet as reachable (a desktop is taken to be online).</summary>
    public static bool InternetReachable { get; set; } = true;

    /// <summary>How long the system's opener is waited for: one that fails (no browser, no handler for the address)
    /// exits with an error well within it, and one still running then is taken to show the page (a browser it runs
    /// itself).</summary>
    public static readonly TimeSpan OpenerWait = TimeSpan.FromSeconds(5);

    /// <summary>Opens a URL and answers, now or later, whether it opened; by default the system's opener ("xdg-open",
    /// "open" on a Mac) is run (<see cref="OpenWithProgram"/>), and tests record it. A failed task says why.</summary>
    public static Func<string, Task<bool>> UrlOpener { get; set; } = DefaultOpenUrl;

    public static List<string> OpenedUrls { get; } = new();

    private static readonly List<(Task<bool> Answer, Action? Failed)> s_openings = new();

    /// <summary>Puts a text on the system's clipboard and answers whether it is there; none where the run has no
    /// clipboard (headless, tests). The desktop backend sets it once its window is open.</summary>
    public static Func<string, bool>? ClipboardWriter { get; set; }

    /// <summary>Opens a URL; when it could not be (a refused address, no opener, an opener that failed),
    /// <paramref name="failed"/> runs on the main thread, after a warning with the reason where the opener gave one:
    /// within the call when the opener answered at once, else at the start of the frame after its answer came.
    /// Nothing here waits for the opener.</summary>
    public static void OpenUrl(string url, Action? failed = null)
    {
        OpenedUrls.Add(url);
        Task<bool> answer;
        try
        {
            answer = UrlOpener(url);
        }
        catch (Exception e)
        {
            answer = Task.FromException<bool>(e);
        }

        if (answer.IsCompleted)
        {
            Answered(answer, failed);
        }
        else
        {
            s_openings.Add((answer, failed));
        }
    }

    /// <summary>Runs <paramref name="program"/> with the URL (as its one argument, never through a shell) on a worker
    /// and answers whether it opened it: its exit status when it ends within <paramref name="wait"/>, opened when it
    /// still runs then; a program that cannot be started, or exits with an error, fails the task with the reason.
    /// </summary>
    public static Task<bool> OpenWithProgram(string program, string url, TimeSpan wait) => Task.Run(() =>
    {
        var start = new System.Diagnostics.ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        using var process = System.Diagnostics.Process.Start(start) ?? throw new InvalidOperationException(program + " did not start");
        if (!process.WaitForExit(wait) || process.ExitCode == 0)
        {
            return true;
        }

        throw new IOException(program + " exited with " + process.ExitCode.ToString(CultureInfo.InvariantCulture));
    });

    /// <summary>Frame start: the openings whose answer came.</summary>
    internal static void StepOpenings()
    {
        for (var i = 0; i < s_openings.Count; i++)
        {
            if (s_openings[i].Answer.IsCompleted)
            {
                var (answer, failed) = s_openings[i];
                s_openings.RemoveAt(i--);
                Answered(answer, failed);
            }
        }
    }

    private static void Answered(Task<bool> answer, Action? failed)
    {
        if (answer.IsCompletedSuccessfully && answer.Result)
        {
            return;
        }

        if (!answer.IsCompletedSuccessfully)
        {
            EngineLog.Warning("could not open url: " + (answer.Exception?.GetBaseException().Message ?? "the opening was cancelled"));
        }

        failed?.Invoke();
    }

    /// <summary>Copies the text to the clipboard; false when the run has none or it refused.</summary>
    public static bool CopyToClipboard(string text)
    {
        if (ClipboardWriter is not { } writer)
        {
            return false;
        }

        try
        {
            return writer(text);
        }
        catch (Exception e)
        {
            EngineLog.Warning("could not copy to the clipboard: " + e.Message);
            return false;
        }
    }

    /// <summary>Asks the host to end the application after the current frame.</summary>
    public static void Quit() => GameLoop.QuitRequested = true;

    /// <summary>Names the product: its name, identifier and the folder name of its data, cache and screenshot
    /// folders, which move under the new name.</summary>
    public static void SetProduct(string name, string identifier, string folder)
    {
        if (string.IsNullOrWhiteSpace(folder) || folder.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || folder is "." or "..")
        {
            throw new ArgumentException("a product folder is one plain folder name: " + folder, nameof(folder));
        }

        ProductName = name;
        Identifier = identifier;
        ProductFolder = folder;
        PersistentDataPath = DefaultDataPath();
        TemporaryCachePath = DefaultCachePath();
        ScreenshotPath = Path.Combine(DefaultDataPath(), "Screenshots");
    }

    /// <summary>Makes the data and screenshot folders, and the cache folder private to the user (see
    /// <see cref="PrivateCacheFolder"/>): a cache folder that is refused is replaced for this run, by the product's
    /// folder in the home folder's ".cache" when the folders above it could be changed by another user.</summary>
    public static void EnsureFolders()
    {
        foreach (var dir in new[] { PersistentDataPath, ScreenshotPath })
        {
            Directory.CreateDirectory(dir);
        }

        TemporaryCachePath = PrivateCacheFolder.Prepare(TemporaryCachePath, ProductFolder,
            PrivateCacheFolder.DefaultFor(ProductFolder, null, HomeFolder)) ?? "";
    }

    private static void ResetDefaults()
    {
        ProductName = DefaultProductName;
        Identifier = DefaultIdentifier;
        ProductFolder = DefaultProductFolder;
        PersistentDataPath = DefaultDataPath();
        HomeFolder = DefaultHomeFolder();
        StreamingAssetsPath = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        TemporaryCachePath = DefaultCachePath();
        ScreenshotPath = Path.Combine(DefaultDataPath(), "Screenshots");
        PlatformName = DefaultPlatformName();
        IsEditor = false;
        DeviceModel = DefaultDeviceModel();
        SystemLanguage = DefaultLanguage();
        IsDevelopmentBuild = false;
        UrlOpener = DefaultOpenUrl;
        ClipboardWriter = null;
        OpenedUrls.Clear();
        s_openings.Clear();
        InternetReachable = true;
    }

    private static string DefaultHomeFolder() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    private static string DefaultDataPath()
    {
        var home = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(home, ProductFolder);
    }

    private static string DefaultCachePath() => PrivateCacheFolder.DefaultFor(ProductFolder);

    private static string DefaultPlatformName() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "WindowsDesktop"
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "OSXDesktop" : "LinuxDesktop";

    private static string DefaultDeviceModel() => "Desktop " + RuntimeInformation.OSArchitecture;

    private static string DefaultLanguage()
    {
        var culture = CultureInfo.CurrentUICulture;
        while (!culture.IsNeutralCulture && culture.Parent != CultureInfo.InvariantCulture)
        {
            culture = culture.Parent;
        }

        if (culture.Name.StartsWith("zh", StringComparison.Ordinal))
        {
            return CultureInfo.CurrentUICulture.Name.Contains("Hant", StringComparison.Ordinal) ||
                   CultureInfo.CurrentUICulture.Name is "zh-TW" or "zh-HK" ? "ChineseTraditional" : "ChineseSimplified";
        }

        var english = culture == CultureInfo.InvariantCulture ? "English" : culture.EnglishName;
        var paren = english.IndexOf(' ');
        return paren > 0 ? english[..paren] : english;
    }

    private static Task<bool> DefaultOpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            uri.Scheme is not ("http" or "https" or "mailto"))
        {
            EngineLog.Warning("refusing to open url with scheme other than http, https or mailto: " + EngineLog.Printable(url));
            return Task.FromResult(false);
        }

        return OpenWithProgram(RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open", uri.AbsoluteUri, OpenerWait);
    }
}
