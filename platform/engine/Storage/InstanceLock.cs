using System.Globalization;

namespace Norvane.Engine;

/// <summary>
/// Keeps one running game per data folder: an exclusive lock on the file "instance.lock" in the folder, held until
/// the lock is disposed or the process ends (the operating system releases it even after a crash). The file itself
/// stays behind; only the lock on it counts.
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

    // Unbuffered: the note is written at once or not at all, so closing the file has nothing left to write.
    private static FileStream OpenLockFile(string path) =>
        new(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
}
