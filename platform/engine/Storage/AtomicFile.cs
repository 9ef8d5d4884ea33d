namespace Norvane.Engine;

/// <summary>
/// Writes a whole file so that the path holds either the old file or the new one, never half of it: the bytes go into
/// a temporary file beside it, made new under a name of its own (never opened through whatever stands at a known name,
/// a symbolic link or a named pipe), which then takes the path's place by a rename. A write that fails removes its
/// temporary file.
/// </summary>
public static class AtomicFile
{
    /// <summary>What the temporary files of <paramref name="path"/> start with: the path and ".tmp-".</summary>
    public static string TemporaryPrefix(string path) => path + ".tmp-";

    /// <summary>Writes <paramref name="bytes"/> as the file at <paramref name="path"/>. Throws what the file system
    /// throws (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>).</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = TemporaryPrefix(path) + Path.GetRandomFileName().Replace(".", "", StringComparison.Ordinal);
        var made = false;
        try
        {
            // CreateNew fails on anything already there, a link included, instead of following it.
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                made = true;
                file.Write(bytes);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch when (made)
        {
            DeleteQuietly(temporary);
            throw;
        }
    }

    /// <summary>Removes the temporary files an interrupted write of <paramref name="path"/> left (the process ended
    /// between the write and the rename); only this process may be writing the path.</summary>
    public static void RemoveLeftovers(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
        {
            return;
        }

        try
        {
            foreach (var left in Directory.EnumerateFileSystemEntries(folder, Path.GetFileName(TemporaryPrefix(path)) + "*"))
            {
                DeleteQuietly(left);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("the temporary files of " + path + " could not be looked for: " + e.Message);
        }
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("the temporary file " + path + " could not be removed: " + e.Message);
        }
    }
}
