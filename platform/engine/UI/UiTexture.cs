using System.Numerics;

namespace Norvane.Engine;

/// <summary>
/// A picture in memory for the UI: RGBA pixels stored row after row from the bottom row up (index = y × width +
/// x, y = 0 at the bottom, texture coordinate v = 0). Change pixels, then <see cref="Apply"/> so the backend
/// uploads them again.
/// </summary>
public sealed class UiTexture
{
    public UiTexture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        }

        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
    }

    /// <summary>A UI picture over a readable texture's pixels as they are (no copy): the two share one pixel array,
    /// so a picture that is shown both in the world and by the UI is held once. Writes to the texture show here after
    /// this texture's <see cref="Apply"/>; a texture given a new size (or image) keeps its own new pixels apart.</summary>
    public UiTexture(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Width = texture.Width;
        Height = texture.Height;
        Name = texture.Name;
        Pixels = texture.SharedPixels();
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public Color32[] Pixels { get; }

    /// <summary>Counts the <see cref="Apply"/> calls; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) sampling when true, nearest pixel otherwise.</summary>
    public bool Smooth { get; set; } = true;

    public Color32 GetPixel(int x, int y) => Pixels[y * Width + x];

    public void SetPixel(int x, int y, Color32 c) => Pixels[y * Width + x] = c;

    public void Apply() => Version++;
}
