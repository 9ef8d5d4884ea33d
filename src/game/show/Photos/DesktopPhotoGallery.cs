using System.Globalization;
using Mirlix.UI.Widgets;
using Norvane.Engine;

namespace Mirlix.Game.Show.Photos;

/// <summary>
/// The gallery of a desktop: the folder "Mirlix Vestra" in the user's pictures folder (XDG_PICTURES_DIR when it is an
/// absolute path, else ~/Pictures). Saving copies the file there under a name of its own (the source's name, the time and a counter: a
/// gallery never overwrites), through a file beside its place, so a failed save leaves nothing; picking offers the
/// pictures of that folder through <see cref="PendingPick"/>, which the album list answers (a chosen file, or a
/// cancel).
/// </summary>
/// <remarks>
/// A save reports the real outcome; a pick is answered once, by a choice or a cancel. The gallery's short messages show
/// as a <see cref="Toast"/>, a strip near the bottom that fades out.
/// </remarks>
public sealed class DesktopPhotoGallery : IPhotoGallery
{
    public const string FolderName = "Mirlix Vestra";

    private static readonly string[] s_pictureExtensions = [".png", ".jpg", ".jpeg"];

    // The last "XDG_PICTURES_DIR" value said to be ignored: it is said once, not at every look at the folder.
    private static string? s_ignoredPicturesDir;

    static DesktopPhotoGallery() => EngineStatics.Register(() => s_ignoredPicturesDir = null);

    private readonly Func<string?> _picturesRoot;
    private readonly Action<string, string> _copyFile;
    private readonly Func<DateTime> _now;

    /// <param name="picturesRoot">Answers the user's pictures folder; by default <see cref="UserPicturesRoot"/>.</param>
    /// <param name="copyFile">Copies a file (source, destination) over whatever the destination holds; by default
    /// the file system's copy.</param>
    /// <param name="now">The local time a saved copy is named after; by default the system's clock.</param>
    public DesktopPhotoGallery(Func<string?>? picturesRoot = null, Action<string, string>? copyFile = null, Func<DateTime>? now = null)
    {
        _picturesRoot = picturesRoot ?? UserPicturesRoot;
        _copyFile = copyFile ?? (static (source, destination) => File.Copy(source, destination, overwrite: true));
        _now = now ?? (static () => DateTime.Now);
    }

    /// <summary>The pick waiting for the player's answer, none when no album is open.</summary>
    public AlbumPick? PendingPick { get; private set; }

    /// <summary>The last short message shown.</summary>
    public string LastToast { get; private set; } = "";

    /// <summary>The game's folder inside the pictures folder.</summary>
    public string Folder => Path.Combine(_picturesRoot() ?? "", FolderName);

    /// <summary>The most copies of one picture that one second may name (counter 1 to this).</summary>
    public const int MaxCopiesPerSecond = 999;

    public bool SaveImage(string path, string title, out string info)
    {
        info = "";
        try
        {
            if (!File.Exists(path))
            {
                info = "no picture file " + path;
                return false;
            }

            Directory.CreateDirectory(Folder);
            var target = CopyUnderNewName(path, SafeName(title), Path.GetExtension(path));
            EngineLog.Log("DesktopPhotoGallery: saved " + target);
            info = target;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            info = e.Message;
            EngineLog.Error("DesktopPhotoGallery: cannot save " + path + ": " + e.Message);
            return false;
        }
    }

    /// <summary>The name a saved copy takes: the source's name, the local time and a counter, as in
    /// "Mirlix_Vestra_PhotoStudio_Mirlix_20260504-130201_1.png".</summary>
    public static string CopyName(string name, DateTime time, int counter, string extension) =>
        name + "_" + time.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "_" +
        counter.ToString(CultureInfo.InvariantCulture) + extension;

    // A gallery never overwrites: the source is the cache file that every new photo rewrites, so each save is a
    // picture of its own. The copy goes into a file of its own beside its place and then takes the first name of
    // that second that is free (a move that never replaces a file): a copy that fails (a full disk) leaves nothing
    // behind, and the album never offers half a picture. The part's name ends in ".partial", so the album would not
    // list one left behind by a crash.
    private string CopyUnderNewName(string source, string name, string extension)
    {
        var time = _now();
        var partial = Path.Combine(Folder, name + "." + Path.GetRandomFileName() + ".partial");
        try
        {
            _copyFile(source, partial);
            for (var counter = 1; counter <= MaxCopiesPerSecond; counter++)
            {
                var target = Path.Combine(Folder, CopyName(name, time, counter, extension));
                if (Path.Exists(target))
                {
                    continue;
                }

                try
                {
                    File.Move(partial, target, overwrite: false);
                    return target;
                }
                catch (IOException) when (Path.Exists(target))
                {
                    // Another save took the name in between: the next one.
                }
            }

            throw new IOException("more than " + MaxCopiesPerSecond + " copies of " + name + " in one second");
        }
        catch
        {
            try
            {
                File.Delete(partial);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning("DesktopPhotoGallery: cannot remove " + partial + ": " + e.Message);
            }

            throw;
        }
    }

    public void PickImage(string name, Action<string> picked, Action cancelled)
    {
        PendingPick?.Cancel();
        PendingPick = new AlbumPick(ListPictures(), picked, cancelled, () => PendingPick = null);
    }

    public void ShowToast(string text)
    {
        LastToast = text;
        EngineLog.Log("Toast: " + text);
        Toast.Show(text);
    }

    /// <summary>The pictures in the game's folder, newest first; none when the folder is missing. Only regular files
    /// of at most <see cref="ImageCodec.MaxFileBytes"/> are offered (a link is followed to what it names): a named
    /// pipe, a device or a longer file is left out with a log line, before anything reads it.</summary>
    public IReadOnlyList<string> ListPictures()
    {
        try
        {
            return Directory.Exists(Folder)
                ? Directory.EnumerateFiles(Folder)
                    .Where(f => s_pictureExtensions.Contains(Path.GetExtension(f).ToLowerInvariant()) && Readable(f))
                    .OrderByDescending(File.GetLastWriteTimeUtc)
                    .ToList()
                : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("DesktopPhotoGallery: cannot list " + Folder + ": " + e.Message);
            return [];
        }
    }

    /// <summary>Whether a picture file may be read: a regular file of at most <see cref="ImageCodec.MaxFileBytes"/>.
    /// One that may not is logged as skipped.</summary>
    public static bool Readable(string path)
    {
        if (FileFacts.Refusal(FileFacts.Of(path, followLinks: true), ImageCodec.MaxFileBytes) is not { } why)
        {
            return true;
        }

        EngineLog.Warning("DesktopPhotoGallery: skipping " + path + ": " + why);
        return false;
    }

    /// <summary>The user's pictures folder: <see cref="PicturesRootFor"/> of "XDG_PICTURES_DIR" and the home folder.
    /// A value that is ignored is logged once.</summary>
    public static string? UserPicturesRoot()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var root = PicturesRootFor(xdg, home);
        if (!string.IsNullOrWhiteSpace(xdg) && root != xdg && xdg != s_ignoredPicturesDir)
        {
            s_ignoredPicturesDir = xdg;
            EngineLog.Warning("DesktopPhotoGallery: XDG_PICTURES_DIR \"" + xdg + "\" is not an absolute path; the pictures folder is " + (root ?? "none"));
        }

        return root;
    }

    /// <summary>The pictures folder for an "XDG_PICTURES_DIR" value and a home folder: the value when it is an
    /// absolute path, else the home folder's "Pictures" (none without a home). As the XDG user folders have it, a
    /// relative value, or one that still holds a literal "$HOME" (expanded only where the user-dirs file is read), is
    /// ignored: it would name a folder below wherever the game was started.</summary>
    public static string? PicturesRootFor(string? xdgPicturesDir, string? home)
    {
        if (!string.IsNullOrWhiteSpace(xdgPicturesDir) && Path.IsPathRooted(xdgPicturesDir) &&
            !xdgPicturesDir.Contains("$HOME", StringComparison.Ordinal))
        {
            return xdgPicturesDir;
        }

        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Pictures");
    }

    // A title becomes one file name inside the folder, never a path.
    private static string SafeName(string title)
    {
        var name = Path.GetFileName(title);
        foreach (var bad in Path.GetInvalidFileNameChars())
        {
            name = name.Replace(bad, '_');
        }

        return string.IsNullOrWhiteSpace(name) || name is "." or ".." ? "photo" : name;
    }
}
