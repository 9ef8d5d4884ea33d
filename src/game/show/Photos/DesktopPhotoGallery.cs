using Norvane.Engine;

namespace Mirlix.Game.Show.Photos;

/// <summary>
/// The gallery of a desktop: the folder "Mirlix Vestra" in the user's pictures folder (XDG_PICTURES_DIR, else
/// ~/Pictures). Saving copies the file there; picking offers the pictures of that folder through
/// <see cref="PendingPick"/>, which the album list answers (a chosen file, or a cancel).
/// </summary>
public sealed class DesktopPhotoGallery : IPhotoGallery
{
    public const string FolderName = "Mirlix Vestra";

    private static readonly string[] s_pictureExtensions = [".png", ".jpg", ".jpeg"];

    private readonly Func<string?> _picturesRoot;

    public DesktopPhotoGallery(Func<string?>? picturesRoot = null) => _picturesRoot = picturesRoot ?? UserPicturesRoot;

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
            File.Copy(path, target, overwrite: true);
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

    public void PickImage(string name, Action<string> picked, Action cancelled)
    {
        PendingPick?.Cancel();
        PendingPick = new AlbumPick(ListPictures(), picked, cancelled, () => PendingPick = null);
    }

    public void ShowToast(string text)
    {
        LastToast = text;
        EngineLog.Log("Toast: " + text);
        GalleryToast.Show(text);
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

/// <summary>An open album: the pictures it offers and the one answer it gives.</summary>
public sealed class AlbumPick
{
    private readonly Action<string> _picked;
    private readonly Action _cancelled;
    private readonly Action _closed;
    private bool _answered;

    public AlbumPick(IReadOnlyList<string> pictures, Action<string> picked, Action cancelled, Action closed)
    {
        Pictures = pictures;
        _picked = picked;
        _cancelled = cancelled;
        _closed = closed;
    }

    public IReadOnlyList<string> Pictures { get; }

    /// <summary>Answers with one of the offered pictures, or with a file dropped onto the window.</summary>
    public void Choose(string path)
    {
        if (!File.Exists(path))
        {
            EngineLog.Warning("AlbumPick: no picture file " + path);
            Cancel();
            return;
        }

        Answer(() => _picked(path));
    }

    public void Cancel() => Answer(_cancelled);

    private void Answer(Action answer)
    {
        if (_answered)
        {
            return;
        }

        _answered = true;
        _closed();
        answer();
    }
}
