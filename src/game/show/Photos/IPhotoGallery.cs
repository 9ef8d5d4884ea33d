namespace Mirlix.Game.Show.Photos;

/// <summary>The device's picture gallery: saving a picture file into it, picking one of its pictures and showing a
/// short message over the game.</summary>
public interface IPhotoGallery
{
    /// <summary>Adds a copy of the picture file under the title: true with where the copy stands (empty where the
    /// gallery does not tell), false with the reason when it could not.</summary>
    bool SaveImage(string path, string title, out string info);

    /// <summary>Opens the album: the answer comes later, once, through one of the two callbacks.</summary>
    void PickImage(string name, Action<string> picked, Action cancelled);

    /// <summary>A short message over the game.</summary>
    void ShowToast(string text);
}
