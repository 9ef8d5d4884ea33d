using System.Text;

namespace Norvane.Engine;

/// <summary>
/// The engine's versioned disk cache of bundle archives. A bundle asked for by URL and version is read from the
/// cache when a copy of exactly that URL and version is there, else downloaded (any <see cref="WebRequest"/> URL:
/// http, https or file), checked, stored and loaded. Cache files are named by a hash of the URL and the version, so
/// nothing a server or a catalogue says can place a file outside <see cref="Folder"/>. A cached copy that no longer
/// reads as a bundle is deleted and downloaded again.
/// </summary>
public static class BundleCache
{
    public const string FileExtension = ".bundle";

    public const string FolderName = "bundles";

    private static string? s_folder;
    private static string? s_preparedFor;
    private static string? s_prepared;
    private static (ulong Device, ulong Inode) s_preparedIdentity;

    static BundleCache() => EngineStatics.Register(() =>
    {
        s_folder = null;
        s_preparedFor = null;
        s_prepared = null;
        s_preparedIdentity = default;
    });

    /// <summary>Where cached archives live; unless set, "bundles" in the temporary cache folder, made a private
    /// folder of the user's own the first time it is asked for (<see cref="PrivateCacheFolder.PrepareInside"/>): a
    /// "bundles" that is a symbolic link, another user's or open to other users' writes is set aside, and nothing
    /// planted in it is read. Each time it is asked for again (every archive read or written), the folder must still
    /// be the very folder made then: whatever took its place during the run (a link, another folder) is set aside in
    /// turn and the folder made again.</summary>
    public static string Folder
    {
        get => s_folder ?? Prepared();
        set => s_folder = value;
    }

    /// <summary>Whether the cache has a folder to keep archives in: none when the run has no cache folder, or when
    /// no private one could be had; bundles are then downloaded each time and kept nowhere.</summary>
    internal static bool HasFolder
    {
        get
        {
            if (s_folder is not null)
            {
                return true;
            }

            if (string.IsNullOrEmpty(AppPlatform.TemporaryCachePath))
            {
                return false;
            }

            Prepared();
            return s_prepared is not null;
        }
    }

    private static string Prepared()
    {
        var top = AppPlatform.TemporaryCachePath;
        var folder = Path.Combine(top, FolderName);
        if (string.IsNullOrEmpty(top))
        {
            return folder;
        }

        if (s_preparedFor != top)
        {
            Prepare(folder, top);
        }
        else if (s_prepared is { } made && Changed(made) is { } change)
        {
            EngineLog.Warning("the cache folder " + made + " is not the folder made for this run any more (" + change + "); it is made again");
            Prepare(folder, top);
        }

        return s_prepared ?? folder;
    }

    private static void Prepare(string folder, string top)
    {
        s_prepared = PrivateCacheFolder.PrepareInside(folder, AppPlatform.ProductFolder);
        s_preparedFor = top;
        s_preparedIdentity = s_prepared is null ? default : FileFacts.Of(s_prepared, followLinks: false).Identity;
    }

    /// <summary>How the entry at <paramref name="made"/> differs from the folder made for this run; null when it is
    /// that folder still.</summary>
    private static string? Changed(string made)
    {
        var now = FileFacts.Of(made, followLinks: false);
        return now.Kind switch
        {
            FileKind.Directory when now.Identity == s_preparedIdentity => null,
            FileKind.Directory => "another folder stands in its place",
            FileKind.Link => "it is a symbolic link now",
            FileKind.Missing => "it is gone",
            _ => "it is no folder now",
        };
    }

    /// <summary>Whether the cache can be used (its folder exists or can be made; none when the run has no cache
    /// folder).</summary>
    public static bool Ready
    {
        get
        {
            if (!HasFolder)
            {
                return false;
            }

            try
            {
                if (!OperatingSystem.IsWindows() && !Directory.Exists(Folder))
                {
                    Directory.CreateDirectory(Folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                }

                Directory.CreateDirectory(Folder);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
    }

    /// <summary>The cache file for a URL and version.</summary>
    public static string PathFor(string url, int version)
    {
        var hash = Sha256.HashData(Encoding.UTF8.GetBytes(url + "\n" + version.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return Path.Combine(Folder, Convert.ToHexStringLower(hash) + FileExtension);
    }

    public static bool IsCached(string url, int version) => File.Exists(PathFor(url, version));

    /// <summary>Deletes every cached archive; false when some could not be deleted.</summary>
    public static bool ClearCache()
    {
        var all = true;
        if (!Directory.Exists(Folder))
        {
            return true;
        }

        foreach (var file in Directory.EnumerateFiles(Folder, "*" + FileExtension))
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                all = false;
            }
        }

        return all;
    }

    /// <summary>Starts getting the bundle of <paramref name="url"/> at <paramref name="version"/>; the operation is
    /// done (with <see cref="BundleDownload.Bundle"/> or <see cref="BundleDownload.Error"/>) at a later frame start.</summary>
    public static BundleDownload LoadFromCacheOrDownload(string url, int version)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        var download = new BundleDownload(url, version);
        download.Begin();
        return download;
    }
}
