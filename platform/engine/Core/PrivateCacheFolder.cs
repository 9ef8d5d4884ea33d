using System.Runtime.InteropServices;
using System.Text;

namespace Norvane.Engine;

/// <summary>
/// The user's own cache folder of the product: "XDG_CACHE_HOME" (an absolute path), else "~/.cache", with the
/// product's folder inside. The folder is made readable by its owner only (0700) and used only while it is a real
/// folder of the user running the game: one that is a symbolic link, belongs to another user or cannot be made
/// private is refused with a log line, and the run takes a fresh private folder instead (deleted at exit), or none.
/// </summary>
public static class PrivateCacheFolder
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>The cache folder of <paramref name="productFolder"/> for the given "XDG_CACHE_HOME" and home folder.</summary>
    public static string DefaultFor(string productFolder, string? xdgCacheHome, string home)
    {
        var root = !string.IsNullOrEmpty(xdgCacheHome) && Path.IsPathRooted(xdgCacheHome)
            ? xdgCacheHome
            : Path.Combine(home, ".cache");
        return Path.Combine(root, productFolder);
    }

    /// <summary>The cache folder of <paramref name="productFolder"/> for this user.</summary>
    public static string DefaultFor(string productFolder) =>
        DefaultFor(productFolder, Environment.GetEnvironmentVariable("XDG_CACHE_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>Makes <paramref name="path"/> the user's private cache folder and answers it; when it cannot be
    /// (a symbolic link, another user's folder, a file), answers a fresh private folder, or null when none can
    /// be made.</summary>
    public static string? Prepare(string path, string productFolder)
    {
        var why = TryMakePrivate(path);
        if (why is null)
        {
            return path;
        }

        try
        {
            var fresh = Directory.CreateTempSubdirectory(productFolder.ToLowerInvariant() + "-cache-").FullName;
            EngineLog.Error("refusing the cache folder " + path + ": " + why + "; this run caches in " + fresh);
            AppDomain.CurrentDomain.ProcessExit += (_, _) => DeleteQuietly(fresh);
            return fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("refusing the cache folder " + path + ": " + why + "; this run caches nothing (" + e.Message + ")");
            return null;
        }
    }

    /// <summary>Null when <paramref name="path"/> is (now) a private folder of this user, else why not.</summary>
    private static string? TryMakePrivate(string path)
    {
        try
        {
            var parent = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(parent))
            {
                Directory.CreateDirectory(parent);
            }

            var why = Refusal(path, mayBeMissing: true);
            if (why is not null)
            {
                return why;
            }

            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(path);
                return null;
            }

            if (!Directory.Exists(path))
            {
                Directory.CreateDirectory(path, OwnerOnly);
            }

            // Looked at again once made: whatever stood there in between is judged as well.
            why = Refusal(path, mayBeMissing: false);
            if (why is not null)
            {
                return why;
            }

            if ((File.GetUnixFileMode(path) & ~OwnerOnly) != 0)
            {
                File.SetUnixFileMode(path, OwnerOnly);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    private static string? Refusal(string path, bool mayBeMissing)
    {
        var entry = new FileInfo(path);
        if (entry.LinkTarget is not null)
        {
            return "it is a symbolic link (to " + entry.LinkTarget + ")";
        }

        var attributes = entry.Attributes;
        if ((int)attributes == -1)
        {
            return mayBeMissing ? null : "it could not be made";
        }

        if (!attributes.HasFlag(FileAttributes.Directory))
        {
            return "it is not a folder";
        }

        var owner = Owner(path);
        var me = CurrentUser();
        return owner is null || me is null || owner == me ? null : "it belongs to another user (uid " + owner + ")";
    }

    /// <summary>The user id owning the entry itself (a link is not followed), null where it cannot be read.</summary>
    private static uint? Owner(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            // statx answers in one layout on every architecture: the owner's uid sits at byte 20.
            var buffer = new byte[256];
            var name = Encoding.UTF8.GetBytes(path + "\0");
            return Statx(AtCurrentFolder, name, AtSymlinkNoFollow, StatxUid, buffer) == 0
                ? BitConverter.ToUInt32(buffer, 20)
                : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static uint? CurrentUser()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            return GetEffectiveUser();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static void DeleteQuietly(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder of this run's own that stays behind is private still.
        }
    }

    private const int AtCurrentFolder = -100;

    private const int AtSymlinkNoFollow = 0x100;

    private const uint StatxUid = 0x8;

    [DllImport("libc", EntryPoint = "statx")]
    private static extern int Statx(int folder, byte[] path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUser();
}
