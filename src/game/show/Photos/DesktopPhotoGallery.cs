using Mirlix.UI.Widgets;
using Norvane.Engine;

namespace Mirlix.Game.Show.Photos;

/// <summary>
/// The gallery of a desktop: the folder "Mirlix Vestra" in the user's pictures folder (XDG_PICTURES_DIR, else
/// ~/Pictures). Saving copies the file there (into a file beside its place that then takes it, so a failed save leaves
/// what was there); picking offers the pictures of that folder through
/// <see cref="PendingPick"/>, which the album list answers (a chosen file, or a cancel).
/// </summary>
/// <remarks>
/// A save reports the real outcome; a pick is answered once, by a choice or a cancel. The gallery's short messages show
/// as a <see cref="Toast"/>, a strip near the bottom that fades out.
/// </remarks>
public sealed class DesktopPhotoGallery : IPhotoGallery
{
    public const string FolderName = "Mirlix Vestra";

    private static readonly string[] s_pictureExtensions = [".png", ".jpg", ".jpeg"];

    private readonly Func<string?> _picturesRoot;
    private readonly Action<string, string> _copyFile;

    /// <param name="picturesRoot">Answers the user's pictures folder; by default <see cref="UserPicturesRoot"/>.</param>
    /// <param name="copyFile">Copies a file (source, destination) over whatever the destination holds; by default
    /// the file system's copy.</param>
    public DesktopPhotoGallery(Func<string?>? picturesRoot = null, Action<string, string>? copyFile = null)
    {
        _picturesRoot = picturesRoot ?? UserPicturesRoot;
        _copyFile = copyFile ?? (static (source, destination) => File.Copy(source, destination, overwrite: true));
    }

    /// <summary>The pick waiting for the player's answer, none when no album is open.</summary>
    public AlbumPick? PendingPick { get; private set; }

    /// <summary>The last short message shown.</summary>
    public string LastToast { get; private set; } = "";

    /// <summary>The game's folder inside the pictures folder.</summary>
    public string Folder => Path.Combine(_picturesRoot() ?? "", FolderName);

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
            var target = Path.Combine(Folder, SafeName(title) + Path.GetExtension(path));
            CopyInto(path, target);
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

    // The copy goes into a file of its own beside the target, which then takes the target's place: a copy that
    // fails (a full disk) leaves the picture that was there, and the album never offers half a picture. The part's
    // name ends in ".partial", so the album would not list one left behind by a crash.
    private void CopyInto(string source, string target)
    {
        var partial = target + "." + Path.GetRandomFileName() + ".partial";
        try
        {
            _copyFile(source, partial);
            File.Move(partial, target, overwrite: true);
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

    /// <summary>The pictures in the game's folder, newest first; none when the folder is missing.</summary>
    public IReadOnlyList<string> ListPictures()
    {
        try
        {
            return Directory.Exists(Folder)
                ? Directory.EnumerateFiles(Folder)
                    .Where(f => s_pictureExtensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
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

    /// <summary>XDG_PICTURES_DIR when set, else the home folder's "Pictures".</summary>
    public static string? UserPicturesRoot()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(xdg))
        {
            return xdg;
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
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
