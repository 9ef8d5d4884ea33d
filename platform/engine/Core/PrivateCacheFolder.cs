namespace Norvane.Engine;

/// <summary>
/// The user's own cache folder of the product: "XDG_CACHE_HOME" (an absolute path), else "~/.cache", with the
/// product's folder inside. Every folder the cache uses, the top one and each one inside it (<see cref="PrepareInside"/>),
/// is made readable by its owner only (0700) and used only while it is a real folder of the user running the game
/// that no other user could write into: a folder inside that is a symbolic link, belongs to another user, is no folder
/// or was open to other users' writes is set aside (renamed, with a log line) and made again, so nothing planted in it
/// is read. The top folder, when it is a link, another user's or no folder, is refused with a log line, and the run
/// takes a fresh private folder instead (deleted at exit), or none; one of the user's own that others could write into
/// is set aside and made again. The folders above the top one are judged too (<see cref="FolderTrust"/>): when another
/// user could rename the cache away and put a folder of their own in its place, the cache goes to the user's own
/// "~/.cache" instead (judged alike), else to a fresh private folder.
/// </summary>
public static class PrivateCacheFolder
{
    private const UnixFileMode OwnerOnly = FolderTrust.OwnerOnly;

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
    /// (a symbolic link, another user's folder, a file, a folder above it that another user could change), answers a
    /// fresh private folder, or null when none can be made.</summary>
    public static string? Prepare(string path, string productFolder) => Prepare(path, productFolder, homeCache: null);

    /// <summary>As <see cref="Prepare(string, string)"/>; when a folder above <paramref name="path"/> could be changed
    /// by another user, the cache is <paramref name="homeCache"/> (the product's folder in the user's own "~/.cache"),
    /// made private and judged alike. The folder answered is the real path, links above it resolved.</summary>
    public static string? Prepare(string path, string productFolder, string? homeCache)
    {
        var full = Path.GetFullPath(path);
        var parent = Path.GetDirectoryName(full);
        var real = string.IsNullOrEmpty(parent) ? full : Path.Combine(FolderTrust.RealPath(parent), Path.GetFileName(full));
        if (FolderTrust.AboveRefusal(real) is not { } above)
        {
            return Prepared(real, productFolder, inside: false);
        }

        if (homeCache is not null && Path.GetFullPath(homeCache) != full)
        {
            EngineLog.Error("refusing the cache folder " + path + ": " + above + "; this run caches in " + homeCache);
            return Prepare(homeCache, productFolder, homeCache: null);
        }

        return Fresh(path, above, productFolder);
    }

    /// <summary>Makes <paramref name="path"/>, a folder inside a cache folder that <see cref="Prepare"/> made private,
    /// a private folder of the user's own and answers it: whatever stands there that is not (a symbolic link, another
    /// user's folder, a file, a folder others could write into) is set aside first. When that cannot be done, answers
    /// a fresh private folder, or null when none can be made.</summary>
    public static string? PrepareInside(string path, string productFolder) => Prepared(path, productFolder, inside: true);

    private static string? Prepared(string path, string productFolder, bool inside)
    {
        var why = TryMakePrivate(path, inside);
        return why is null ? path : Fresh(path, why, productFolder);
    }

    /// <summary>A fresh private folder of this run instead of <paramref name="path"/> (refused for
    /// <paramref name="why"/>), deleted at exit; null when none can be made.</summary>
    private static string? Fresh(string path, string why, string productFolder)
    {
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

    /// <summary>Null when <paramref name="path"/> is (now) a private folder of this user, else why not. What stands
    /// there and may not be used is set aside when <paramref name="setAside"/> (a folder inside the cache), and
    /// always when it is the user's own folder that others could write into.</summary>
    private static string? TryMakePrivate(string path, bool setAside)
    {
        try
        {
            var parent = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(parent))
            {
                Directory.CreateDirectory(parent);
            }

            var why = Refusal(path, mayBeMissing: true);
            if (why is not null && !setAside)
            {
                return why;
            }

            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(path);
                return null;
            }

            why ??= OpenToOthers(path);
            if (why is not null)
            {
                SetAside(path, why);
            }

            if (!Directory.Exists(path))
            {
                Directory.CreateDirectory(path, OwnerOnly);
            }

            // Looked at again once made: whatever stood there in between is judged as well.
            why = Refusal(path, mayBeMissing: false) ?? OpenToOthers(path);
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

    /// <summary>Why a folder of the user's own cannot be trusted: other users could write into it (and plant what
    /// the cache would read); null when they could not, or when nothing is there.</summary>
    private static string? OpenToOthers(string path)
    {
        var facts = FileFacts.Of(path, followLinks: false);
        return facts.Kind == FileKind.Directory ? FolderTrust.OpenToOthers(facts) : null;
    }

    /// <summary>Moves what stands at <paramref name="path"/> aside (beside it, under a name of its own), so that a fresh
    /// folder can take its place; a symbolic link is moved, never followed. Throws when it cannot be moved.</summary>
    private static void SetAside(string path, string why)
    {
        var aside = path + ".set-aside-" + Path.GetRandomFileName();

        // Either move renames the entry itself; the folder's one also takes a link to a folder, the file's a file.
        if (File.Exists(path) && !Directory.Exists(path))
        {
            File.Move(path, aside);
        }
        else
        {
            Directory.Move(path, aside);
        }

        EngineLog.Warning("setting aside the cache folder " + path + ": " + why + "; it is now " + aside + ", and a fresh private folder takes its place");
    }

    private static string? Refusal(string path, bool mayBeMissing)
    {
        var facts = FileFacts.Of(path, followLinks: false);
        if (facts.Kind == FileKind.Missing)
        {
            return mayBeMissing ? null : "it could not be made";
        }

        return FolderTrust.NotOwnFolder(facts, facts.Kind == FileKind.Link ? new FileInfo(path).LinkTarget : null);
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
}
