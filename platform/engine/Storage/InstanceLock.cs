using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Norvane.Engine;

/// <summary>
/// Keeps one running game per data folder: an exclusive lock on the file "instance.lock" in the folder, held until
/// the lock is disposed or the process ends (the operating system releases it even after a crash). The file itself
/// stays behind; only the lock on it counts. The lock file is never followed: a symbolic link or a named pipe standing
/// at its name (left in a data folder that other users could once write into) is removed, with a warning, and a plain
/// file of the game's own takes its place, so nothing the link names is written.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream _stream;
    private readonly string _path;

    private InstanceLock(FileStream stream, string path)
    {
        _stream = stream;
        _path = path;
    }

    /// <summary>Takes the lock of <paramref name="folder"/>; null (with the reason) when another process, or another
    /// lock of this one, holds it, or the file cannot be made or opened for writing (the data folder cannot be
    /// written).</summary>
    public static InstanceLock? TryAcquire(string folder, out string reason) => TryAcquire(folder, out reason, OpenLockFile);

    /// <summary>As <see cref="TryAcquire(string, out string)"/>, with the file opened by <paramref name="open"/>
    /// (given the path; it opens the file for reading and writing, shared with nobody).</summary>
    public static InstanceLock? TryAcquire(string folder, out string reason, Func<string, FileStream> open)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var stream = open(path);
            try
            {
                stream.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
                stream.Write(pid);
                stream.Flush();
            }
            catch (IOException e)
            {
                // The lock is what matters; the process number is only a note for whoever looks at the file (a full
                // disk or a read-only folder keeps it out).
                EngineLog.Warning("the process number could not be written into " + path + ": " + e.Message);
            }

            reason = "";
            return new InstanceLock(stream, path);
        }
        catch (IOException e) when (IsHeldElsewhere(e) && File.Exists(path) && !Directory.Exists(path))
        {
            reason = "the game is already running (another instance uses its data folder " + folder + ")";
            return null;
        }
        catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && Directory.Exists(path))
        {
            reason = "the data folder " + folder + " cannot be used: " + e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder (or file system): the lock file left by the last run cannot be opened for writing,
            // and neither can the saved game.
            reason = "the data folder " + folder + " cannot be written (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>Whether opening the lock file failed because another handle holds its lock: the lock's own error
    /// (EWOULDBLOCK on Linux and macOS, a sharing or lock violation on Windows), not any other failure to open it.</summary>
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>Releases the lock. Closing the file can fail as a write can (a full disk): that is logged, never
    /// thrown, since the lock goes with the file handle all the same.</summary>
    public void Dispose()
    {
        try
        {
            _stream.Dispose();
        }
        catch (IOException e)
        {
            EngineLog.Warning("the lock file " + _path + " was not closed cleanly: " + e.Message);
        }
    }

    private const int OpenReadWrite = 0x2;
    private const int OpenCreate = 0x40;
    private const int OpenNonBlocking = 0x800;
    private const int OpenNoFollow = 0x20000;
    private const int OpenCloseOnExec = 0x80000;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int NoSuchDevice = 6;
    private const int AccessDenied = 13;
    private const int TooManyLinks = 40;
    private const int Attempts = 5;

    // Unbuffered: the note is written at once or not at all, so closing the file has nothing left to write.
    private static FileStream OpenLockFile(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }

        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var fd = Open(Encoding.UTF8.GetBytes(path + "\0"), OpenReadWrite | OpenCreate | OpenNoFollow | OpenNonBlocking | OpenCloseOnExec,
                0b110_100_100);
            if (fd < 0)
            {
                var error = Marshal.GetLastPInvokeError();
                if (error is TooManyLinks or NoSuchDevice)
                {
                    // A link (not followed) or a socket: not the game's file.
                    Replace(path);
                    continue;
                }

                throw Failure(error, path);
            }

            var handle = new SafeFileHandle(fd, ownsHandle: true);
            var opened = FileFacts.Of(handle);
            if (opened.Kind != FileKind.Regular)
            {
                handle.Dispose();
                Replace(path);
                continue;
            }

            if (Lock(fd, LockExclusive | LockNonBlocking) != 0)
            {
                var error = Marshal.GetLastPInvokeError();
                handle.Dispose();
                throw Failure(error, path);
            }

            // The file locked must still be the one at the path: another start may have replaced what stood there.
            if (FileFacts.Of(path, followLinks: false).Identity != opened.Identity)
            {
                handle.Dispose();
                continue;
            }

            return new FileStream(handle, FileAccess.ReadWrite, bufferSize: 0);
        }

        throw new IOException("the lock file " + path + " kept changing while it was opened");
    }

    /// <summary>Removes what stands at the lock file's name and is no plain file (the entry itself: a link is not
    /// followed), so that the next attempt makes the file.</summary>
    private static void Replace(string path)
    {
        var entry = new FileInfo(path);
        var what = entry.LinkTarget is { } target ? "a symbolic link (to " + target + ")" : "not a regular file (a pipe, a device or a socket)";
        EngineLog.Warning("the lock file " + path + " was " + what + "; a plain file of the game's own takes its place");
        try
        {
            File.Delete(path);
        }
        catch (DirectoryNotFoundException)
        {
            // Gone already: the next attempt makes the file.
        }
    }

    /// <summary>The failure of a call as the runtime throws it: a denied access, else an I/O failure carrying the
    /// error number (a lock held elsewhere is EWOULDBLOCK).</summary>
    private static Exception Failure(int error, string path)
    {
        var message = Marshal.GetPInvokeErrorMessage(error) + " : '" + path + "'";
        return error == AccessDenied ? new UnauthorizedAccessException(message) : new IOException(message, error);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags, uint mode);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Lock(int fd, int operation);
}
