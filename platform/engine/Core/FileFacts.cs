using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Norvane.Engine;

/// <summary>
/// What the file system says of one entry: its kind, its owner and its size, read in one call (on Linux, statx), so
/// that a caller can tell a regular file from a named pipe or a device before it opens it, and another user's entry
/// from its own. <see cref="OpenRegular"/> opens a file without ever blocking on a pipe and judges what it opened.
/// </summary>
public readonly record struct FileFacts(FileKind Kind, uint? Owner, long Size)
{
    /// <summary>The entry's permission bits (with the set-id and sticky bits); none where they cannot be read.</summary>
    public UnixFileMode Mode { get; init; }

    /// <summary>The group id of the entry; null where it cannot be read.</summary>
    public uint? Group { get; init; }

    /// <summary>Which entry of which file system it is (device and inode number), so that a caller can tell whether
    /// the entry at a path is still the one it looked at before; (0, 0) where it cannot be read.</summary>
    public (ulong Device, ulong Inode) Identity { get; init; }

    private const int AtCurrentFolder = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const uint StatxMode = 0x2;
    private const uint StatxUid = 0x8;
    private const uint StatxGid = 0x10;
    private const uint StatxInode = 0x100;
    private const uint StatxSize = 0x200;
    private const uint StatxAll = StatxType | StatxMode | StatxUid | StatxGid | StatxInode | StatxSize;
    private const int OpenReadOnly = 0;
    private const int OpenNonBlocking = 0x800;
    private const int OpenCloseOnExec = 0x80000;

    /// <summary>The facts of the entry at <paramref name="path"/>; a symbolic link is followed to what it names
    /// unless <paramref name="followLinks"/> is false (then it is <see cref="FileKind.Link"/>). The owner is null
    /// where it cannot be read (other systems than Linux).</summary>
    public static FileFacts Of(string path, bool followLinks)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var buffer = new byte[256];
                var name = Encoding.UTF8.GetBytes(path + "\0");
                return Statx(AtCurrentFolder, name, followLinks ? 0 : AtSymlinkNoFollow, StatxAll, buffer) == 0
                    ? Read(buffer)
                    : new FileFacts(FileKind.Missing, null, 0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // A libc without statx: what the runtime tells.
            }
        }

        return Portable(path, followLinks);
    }

    /// <summary>Opens a regular file of at most <paramref name="maxBytes"/> for reading: a symbolic link is followed,
    /// and what was opened is judged, not what stood at the path a moment before. A named pipe or a device is never
    /// waited on. Null with the reason (<paramref name="why"/>) for anything else.</summary>
    public static SafeFileHandle? OpenRegular(string path, long maxBytes, out long size, out string why)
    {
        size = 0;
        why = "";
        if (!OperatingSystem.IsLinux())
        {
            var facts = Portable(path, followLinks: true);
            if (Refusal(facts, maxBytes) is { } refused)
            {
                why = refused;
                return null;
            }

            size = facts.Size;
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }

        var fd = Open(Encoding.UTF8.GetBytes(path + "\0"), OpenReadOnly | OpenNonBlocking | OpenCloseOnExec);
        if (fd < 0)
        {
            why = "cannot be opened (error " + Marshal.GetLastPInvokeError() + ")";
            return null;
        }

        var handle = new SafeFileHandle((nint)fd, ownsHandle: true);
        var buffer = new byte[256];
        if (Statx(fd, [0], AtEmptyPath, StatxAll, buffer) != 0)
        {
            handle.Dispose();
            why = "cannot be looked at";
            return null;
        }

        var opened = Read(buffer);
        if (Refusal(opened, maxBytes) is { } reason)
        {
            handle.Dispose();
            why = reason;
            return null;
        }

        size = opened.Size;
        return handle;
    }

    /// <summary>The facts of what an open handle holds (not of whatever stands at its path now); on other systems
    /// than Linux, <see cref="FileKind.Missing"/>.</summary>
    public static FileFacts Of(SafeFileHandle handle)
    {
        if (!OperatingSystem.IsLinux())
        {
            return new FileFacts(FileKind.Missing, null, 0);
        }

        var buffer = new byte[256];
        var held = false;
        handle.DangerousAddRef(ref held);
        try
        {
            return Statx((int)handle.DangerousGetHandle(), [0], AtEmptyPath, StatxAll, buffer) == 0
                ? Read(buffer)
                : new FileFacts(FileKind.Missing, null, 0);
        }
        finally
        {
            if (held)
            {
                handle.DangerousRelease();
            }
        }
    }

    /// <summary>Why facts of a file to read are refused (not a regular file, more than <paramref name="maxBytes"/>),
    /// or null.</summary>
    public static string? Refusal(FileFacts facts, long maxBytes) => facts.Kind switch
    {
        FileKind.Missing => "there is no such file",
        FileKind.Regular when facts.Size > maxBytes => facts.Size + " bytes long, more than the " + maxBytes + " bytes it may have",
        FileKind.Regular => null,
        FileKind.Directory => "it is a folder",
        _ => "it is not a regular file (a pipe, a device or a socket)",
    };

    // statx answers in one layout on every architecture: the uid at byte 20, the gid at 24, the mode at 28, the inode
    // at 32, the size at 40, the device's major and minor numbers at 136 and 140.
    private static FileFacts Read(byte[] buffer)
    {
        var mode = BitConverter.ToUInt16(buffer, 28);
        var kind = (mode & 0xF000) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0xA000 => FileKind.Link,
            _ => FileKind.Other,
        };
        var device = ((ulong)BitConverter.ToUInt32(buffer, 136) << 32) | BitConverter.ToUInt32(buffer, 140);
        return new FileFacts(kind, BitConverter.ToUInt32(buffer, 20), (long)BitConverter.ToUInt64(buffer, 40))
        {
            Mode = (UnixFileMode)(mode & 0xFFF),
            Group = BitConverter.ToUInt32(buffer, 24),
            Identity = (device, BitConverter.ToUInt64(buffer, 32)),
        };
    }

    private static FileFacts Portable(string path, bool followLinks)
    {
        try
        {
            FileSystemInfo entry = new FileInfo(path);
            if (entry.LinkTarget is not null)
            {
                if (!followLinks)
                {
                    return new FileFacts(FileKind.Link, null, 0);
                }

                entry = entry.ResolveLinkTarget(returnFinalTarget: true) ?? entry;
            }

            if ((int)entry.Attributes == -1)
            {
                return new FileFacts(FileKind.Missing, null, 0);
            }

            return entry.Attributes.HasFlag(FileAttributes.Directory)
                ? new FileFacts(FileKind.Directory, null, 0)
                : new FileFacts(FileKind.Regular, null, new FileInfo(entry.FullName).Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new FileFacts(FileKind.Missing, null, 0);
        }
    }

    [DllImport("libc", EntryPoint = "statx")]
    private static extern int Statx(int folder, byte[] path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags);
}
