using Norvane.Engine;

namespace Mirlix.Game.Show.Photos;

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

    /// <summary>Answers with one of the offered pictures, or with a file dropped onto the window. A file that is
    /// gone answers with nothing; one that is no regular file or longer than an image file may be (a dropped device
    /// or pipe) is skipped with a log line, and the pick goes on waiting.</summary>
    public void Choose(string path)
    {
        if (!File.Exists(path))
        {
            EngineLog.Warning("AlbumPick: no picture file " + path);
            Cancel();
            return;
        }

        if (!DesktopPhotoGallery.Readable(path))
        {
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
