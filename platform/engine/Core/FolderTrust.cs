using System.Runtime.InteropServices;
using System.Text;

namespace Norvane.Engine;

/// <summary>
/// Whether a folder of the game's own (the data folder, the cache) can be trusted to stay what it is while the game
/// runs: the folder itself must be the user's own and closed to other users' writes, and so must every folder above
/// it, up to the root, since whoever may write into a folder above may rename the game's folder away and put one of
/// their own in its place. A folder above may also be the system's (the superuser's), and one that every user writes
/// into is still safe when it is sticky (as /tmp is): nobody may rename another's entries in it. A folder above that
/// only the user's own group may write into is the user's too (where each user has a group of their own, folders are
/// made so). Symbolic links on the way are resolved first, and the real path is what is judged and then used.
/// </summary>
internal static class FolderTrust
{
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public const UnixFileMode OthersWrite = UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;

    /// <summary>The user id of the running game, null where it cannot be read (other systems than Linux).</summary>
    public static uint? CurrentUser()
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

    /// <summary>The full path of <paramref name="path"/> with every symbolic link of the part that exists resolved;
    /// the part that does not exist yet is kept as it is written. Where links cannot be resolved (other systems than
    /// Linux), the full path.</summary>
    public static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        if (!OperatingSystem.IsLinux())
        {
            return full;
        }

        var missing = new Stack<string>();
        var existing = full;
        while (true)
        {
            if (Resolve(existing) is { } real)
            {
                return missing.Aggregate(real, Path.Combine);
            }

            var parent = Path.GetDirectoryName(existing);
            if (string.IsNullOrEmpty(parent))
            {
                return full;
            }

            missing.Push(Path.GetFileName(existing));
            existing = parent;
        }
    }

    /// <summary>Why a folder at the real path <paramref name="realPath"/> could be swapped by another user: a folder
    /// above it belongs to another user, or other users could write into it (and it is not sticky); null when none
    /// could.</summary>
    public static string? AboveRefusal(string realPath)
    {
        var me = CurrentUser();
        if (me is null)
        {
            return null;
        }

        var myGroup = GetEffectiveGroup();

        for (var folder = Path.GetDirectoryName(realPath); !string.IsNullOrEmpty(folder); folder = Path.GetDirectoryName(folder))
        {
            var facts = FileFacts.Of(folder, followLinks: false);
            if (facts.Kind == FileKind.Missing)
            {
                continue;
            }

            if (facts.Owner is { } owner && owner != me && owner != 0)
            {
                return folder + " above it belongs to another user (uid " + owner + ")";
            }

            var writers = facts.Group == myGroup ? UnixFileMode.OtherWrite : OthersWrite;
            if ((facts.Mode & writers) != 0 && !facts.Mode.HasFlag(UnixFileMode.StickyBit))
            {
                return "other users could write into " + folder + " above it (mode " + ModeText(facts.Mode) + ")";
            }
        }

        return null;
    }

    /// <summary>Why a folder of the user's own cannot be trusted as it is: other users could write into it; null when
    /// they could not.</summary>
    public static string? OpenToOthers(FileFacts facts) =>
        (facts.Mode & OthersWrite) == 0 ? null : "other users could write into it (mode " + ModeText(facts.Mode) + ")";

    /// <summary>Why an entry is not a folder of this user's own: a link, no folder, another user's; null when it is
    /// (or where the owner cannot be read).</summary>
    public static string? NotOwnFolder(FileFacts facts, string? linkTarget) => facts.Kind switch
    {
        FileKind.Link => "it is a symbolic link (to " + linkTarget + ")",
        FileKind.Directory when facts.Owner is { } owner && CurrentUser() is { } me && owner != me =>
            "it belongs to another user (uid " + owner + ")",
        FileKind.Directory => null,
        _ => "it is not a folder",
    };

    public static string ModeText(UnixFileMode mode) => Convert.ToString((int)mode, 8);

    private static string? Resolve(string path)
    {
        try
        {
            var resolved = RealPathOf(Encoding.UTF8.GetBytes(path + "\0"), IntPtr.Zero);
            if (resolved == IntPtr.Zero)
            {
                return null;
            }

            try
            {
                return Marshal.PtrToStringUTF8(resolved);
            }
            finally
            {
                Free(resolved);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Path.GetFullPath(path);
        }
    }

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUser();

    [DllImport("libc", EntryPoint = "getegid")]
    private static extern uint GetEffectiveGroup();

    [DllImport("libc", EntryPoint = "realpath")]
    private static extern IntPtr RealPathOf(byte[] path, IntPtr resolved);

    [DllImport("libc", EntryPoint = "free")]
    private static extern void Free(IntPtr pointer);
}
