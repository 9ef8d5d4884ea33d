using System.Runtime.InteropServices;
using System.Text;

namespace Norvane.Engine.Testing;

/// <summary>
/// Entries of the file system that are not plain pictures, as a careless user or a hostile one leaves them where the
/// game reads files: a named pipe (reading it waits for a writer that never comes), a link to a device that never
/// ends, a regular file longer than any picture (sparse: it takes no room on the disk).
/// </summary>
public static class OddFiles
{
    /// <summary>The kinds <see cref="Make"/> makes.</summary>
    public const string Pipe = "pipe";

    public const string LinkToZero = "link to /dev/zero";

    public const string TooLong = "too long";

    /// <summary>Makes an odd entry of <paramref name="kind"/> at <paramref name="path"/> and answers the path.</summary>
    public static string Make(string kind, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case Pipe:
                if (MakeFifo(Encoding.UTF8.GetBytes(path + "\0"), 0b110_100_100) != 0)
                {
                    throw new IOException("cannot make a named pipe at " + path + " (error " + Marshal.GetLastPInvokeError() + ")");
                }

                break;
            case LinkToZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case TooLong:
                using (var file = new FileStream(path, FileMode.CreateNew))
                {
                    file.SetLength(ImageCodec.MaxFileBytes + 1);
                }

                break;
            default:
                throw new ArgumentException("no odd file of the kind " + kind, nameof(kind));
        }

        return path;
    }

    /// <summary>The user id that <see cref="GiveAway"/> gives entries to: a user other than the one running the game.</summary>
    public const uint OtherUser = 4242;

    /// <summary>Whether this process may give entries to another user (only the superuser may).</summary>
    public static bool CanGiveAway => OperatingSystem.IsLinux() && GetEffectiveUser() == 0;

    /// <summary>Makes the entry at <paramref name="path"/> (itself: a link is not followed) another user's,
    /// <see cref="OtherUser"/>, and answers the path.</summary>
    public static string GiveAway(string path)
    {
        if (ChangeOwner(Encoding.UTF8.GetBytes(path + "\0"), OtherUser, OtherUser) != 0)
        {
            throw new IOException("cannot give " + path + " to another user (error " + Marshal.GetLastPInvokeError() + ")");
        }

        return path;
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(byte[] path, uint mode);

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUser();

    [DllImport("libc", EntryPoint = "lchown", SetLastError = true)]
    private static extern int ChangeOwner(byte[] path, uint owner, uint group);
}
