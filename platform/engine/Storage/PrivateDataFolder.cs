namespace Norvane.Engine;

/// <summary>
/// The rule of the data folder (the saved game, the preferences, the lock): it is the player's own. A folder of the
/// system (the root folder, one directly in it, the home folder or one above it) is refused, since the game would
/// fill it with its files; so is one of another user's, one in a folder that another user could change
/// (<see cref="FolderTrust"/>), a folder that every user may write into by design (sticky, as /tmp is) and what is no
/// folder. A folder of the player's own that other users could write into is made private (0700), with a warning; a
/// new one is made private. The folders inside that the game keeps files in are judged alike. The folder is used by
/// its real path from then on, every symbolic link on the way resolved, so that no link can be turned elsewhere
/// during the run.
/// </summary>
public static class PrivateDataFolder
{
    /// <summary>Makes <paramref name="folder"/> the data folder, with the folders <paramref name="inside"/> it (names;
    /// those that are not there yet are left to be made), and answers its real path; null with the reason
    /// (<paramref name="reason"/>) when it cannot be the data folder.</summary>
    public static string? Prepare(string folder, IReadOnlyList<string> inside, out string reason)
    {
        reason = "";
        try
        {
            var real = FolderTrust.RealPath(folder);
            var why = SystemFolder(real) ?? FolderTrust.AboveRefusal(real) ?? Judge(real, make: true);
            if (why is not null)
            {
                reason = "the data folder " + folder + " cannot be used: " + why;
                return null;
            }

            foreach (var name in inside)
            {
                var path = Path.Combine(real, name);
                var entry = FileFacts.Of(path, followLinks: false);
                if (entry.Kind is FileKind.Missing or FileKind.Regular or FileKind.Other)
                {
                    // Nothing yet (the game makes it in the private folder), or no folder: what needs it says so.
                    continue;
                }

                var target = entry.Kind == FileKind.Link ? FolderTrust.RealPath(path) : path;
                why = (entry.Kind == FileKind.Link ? FolderTrust.AboveRefusal(target) : null) ?? Judge(target, make: false);
                if (why is not null)
                {
                    reason = "the folder " + path + " in the data folder cannot be used: " + why;
                    return null;
                }
            }

            return real;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = "the data folder " + folder + " cannot be used: " + e.Message;
            return null;
        }
    }

    /// <summary>Why the real path is a folder of the system, which is not the game's to fill; null when it is not.</summary>
    private static string? SystemFolder(string real)
    {
        var home = string.IsNullOrEmpty(AppPlatform.HomeFolder) ? null : FolderTrust.RealPath(AppPlatform.HomeFolder);
        var parent = Path.GetDirectoryName(real);
        var what = string.IsNullOrEmpty(parent) ? "the root folder"
            : real == home ? "the home folder"
            : Path.GetDirectoryName(parent) is null ? "a folder of the system"
            : home is not null && home.StartsWith(real + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "a folder that holds the home folder"
            : null;
        return what is null ? null : "it is " + what + "; the game keeps its files in a folder of their own";
    }

    /// <summary>Why the folder at the real path cannot be the player's own private folder, else null: it is made
    /// (private) when missing and <paramref name="make"/>, and made private when it is the player's own and open to
    /// other users' writes.</summary>
    private static string? Judge(string real, bool make)
    {
        var facts = FileFacts.Of(real, followLinks: false);
        if (facts.Kind == FileKind.Missing && make)
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(real);
            }
            else
            {
                Directory.CreateDirectory(real, FolderTrust.OwnerOnly);
            }

            facts = FileFacts.Of(real, followLinks: false);
        }

        var why = FolderTrust.NotOwnFolder(facts, facts.Kind == FileKind.Link ? new FileInfo(real).LinkTarget : null);
        if (why is not null || OperatingSystem.IsWindows() || FolderTrust.OpenToOthers(facts) is not { } open)
        {
            return why;
        }

        if (facts.Mode.HasFlag(UnixFileMode.StickyBit))
        {
            return "it is a folder that every user may write into (mode " + FolderTrust.ModeText(facts.Mode) + ")";
        }

        File.SetUnixFileMode(real, facts.Mode & ~(UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
                                                  UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute));
        EngineLog.Warning("the folder " + real + " of the game's data was open to other users: " + open + "; it is made private (mode " +
                          FolderTrust.ModeText(File.GetUnixFileMode(real)) + ")");
        return null;
    }
}
