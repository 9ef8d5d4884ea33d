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

    private InstanceLock(FileStream stream) => _stream = stream;

    /// <summary>Takes the lock of <paramref name="folder"/>; null (with the reason) when another process, or another
    /// lock of this one, holds it, or the file cannot be made.</summary>
    public static InstanceLock? TryAcquire(string folder, out string reason)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                stream.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
                stream.Write(pid);
                stream.Flush();
            }
            catch (IOException)
            {
                // The lock is what matters; the process number is only a note for whoever looks at the file.
            }

            reason = "";
            return new InstanceLock(stream);
        }
        catch (IOException) when (File.Exists(path) && !Directory.Exists(path))
        {
            reason = "the game is already running (another instance uses its data folder " + folder + ")";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "the data folder " + folder + " cannot be used: " + e.Message;
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
