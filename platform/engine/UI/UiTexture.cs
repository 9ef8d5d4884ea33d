using System.Runtime.CompilerServices;

namespace Norvane.Engine;

/// <summary>
/// A picture in memory for the UI: RGBA pixels stored row after row from the bottom row up (index = y × width +
/// x, y = 0 at the bottom, texture coordinate v = 0). Change pixels, then <see cref="Apply()"/> so the backend
/// uploads them again. A picture that is only shown can be made drawn only (<see cref="Apply(bool)"/>): the backend
/// then uploads it once and lets go of the pixels, and every read or write of them fails naming the picture.
/// </summary>
/// <remarks>
/// A picture made from a texture shows the texture's own pixel array (no copy), and <see cref="Of"/> gives a texture
/// its one picture, so a picture shown again, or by several views at once, is uploaded once. Making a picture that
/// shares a texture drawn only makes the texture drawn only too: the canvas pass uploads it once, both let go of the
/// pixels, and its device copy stays until the picture goes (also across scene unloads). One with neither pixels nor a
/// device copy (a canvas pass made anew) is logged once ("UI picture '...' ... is not drawn") and left out. A texture
/// that a picture made drawn only and that the scene then draws after its pixels went is drawn white (the graphics
/// cache logs it), so only pictures the scene never shows are made drawn only.
/// </remarks>
public sealed class UiTexture
{
    private static readonly ConditionalWeakTable<Texture2D, UiTexture> s_ofTextures = new();

    private Color32[] _pixels;
    private Texture2D? _source;

    // True when this picture made its texture drawn only, and so lets go of the texture's pixels with its own.
    private bool _releasesSource;

    static UiTexture() => EngineStatics.Register(() => s_ofTextures.Clear());

    public UiTexture(int width, int height, string name = "")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        }

        Width = width;
        Height = height;
        Name = name;
        _pixels = new Color32[width * height];
    }

    /// <summary>A UI picture over a readable texture's pixels as they are (no copy): the two share one pixel array,
    /// so a picture that is shown both in the world and by the UI is held once. Writes to the texture show here after
    /// this texture's <see cref="Apply()"/>; a texture given a new size (or image) keeps its own new pixels apart.</summary>
    public UiTexture(Texture2D texture)
        : this(texture, texture?.SharedPixels() ?? throw new ArgumentNullException(nameof(texture)))
    {
    }

    private UiTexture(Texture2D texture, Color32[] pixels)
    {
        Width = texture.Width;
        Height = texture.Height;
        Name = texture.Name;
        _pixels = pixels;
        _source = texture;
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels in place; fails once the picture is drawn only.</summary>
    public Color32[] Pixels => Readable();

    /// <summary>Whether the pixels can be read and written here. False once the picture was made drawn only.</summary>
    public bool IsReadable { get; private set; } = true;

    /// <summary>Whether the pixels are still held: always for a readable picture, and for a drawn-only one until the
    /// backend took them (<see cref="ReleaseUploadedPixels"/>).</summary>
    public bool HasPixels => _pixels.Length == Width * Height;

    /// <summary>For drawing backends: the pixels to upload, also of a drawn-only picture until they were let go
    /// (empty after that).</summary>
    public ReadOnlySpan<Color32> UploadPixels => HasPixels ? _pixels : ReadOnlySpan<Color32>.Empty;

    /// <summary>Counts the <see cref="Apply()"/> calls; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) sampling when true, nearest pixel otherwise.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>The one UI picture of a texture: a texture shown again (a page turned back, a popup opened twice)
    /// is shown through the same picture, so a drawn-only one needs no pixels for it. A readable texture without a
    /// picture yet gets one over its pixels; a texture that is no longer readable gets a drawn-only one over the
    /// pixels it still holds for upload, or none at all once they are gone (the backend then reports it and leaves
    /// it out). A texture that took other pixels since (a new image or size) gets a new picture over them.</summary>
    public static UiTexture Of(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (s_ofTextures.TryGetValue(texture, out var made) && made.Width == texture.Width && made.Height == texture.Height &&
            (!made.IsReadable || ReferenceEquals(made._pixels, texture.PixelsForUpload())))
        {
            return made;
        }

        if (texture.IsReadable)
        {
            made = new UiTexture(texture);
        }
        else
        {
            made = new UiTexture(texture, texture.PixelsForUpload()) { IsReadable = false };
        }

        made.Apply();
        s_ofTextures.AddOrUpdate(texture, made);
        return made;
    }

    /// <summary>For drawing backends: what to do with a device copy at <paramref name="deviceVersion"/> (none:
    /// null). Pixels held are uploaded when the copy is missing or older; a drawn-only picture whose pixels went is
    /// shown from the copy it has, whatever its version, and is lost without one (its device copy went while the
    /// picture lives: a backend made anew, a context lost).</summary>
    public UiTextureUpload NextUpload(int? deviceVersion)
    {
        if (HasPixels)
        {
            return deviceVersion == Version ? UiTextureUpload.Keep : UiTextureUpload.Upload;
        }

        return deviceVersion is null ? UiTextureUpload.Lost : UiTextureUpload.Keep;
    }

    public Color32 GetPixel(int x, int y) => Readable()[y * Width + x];

    public void SetPixel(int x, int y, Color32 c) => Readable()[y * Width + x] = c;

    public void Apply() => Version++;

    /// <summary>Hands the pixels to the backend; with <paramref name="makeNoLongerReadable"/> the picture is drawn
    /// only from then on: the backend uploads it once more and lets go of the pixels. A picture sharing a texture's
    /// pixels makes that texture no longer readable too, so the one pixel array really goes. There is no way back.</summary>
    public void Apply(bool makeNoLongerReadable)
    {
        Apply();
        if (!makeNoLongerReadable || !IsReadable)
        {
            return;
        }

        IsReadable = false;
        if (_source is { IsReadable: true } source && ReferenceEquals(source.PixelsForUpload(), _pixels))
        {
            source.Apply(makeNoLongerReadable: true);
            _releasesSource = true;
        }
    }

    /// <summary>For drawing backends: the device now holds the whole picture, so a drawn-only picture (and the
    /// texture it made drawn only) lets go of the pixels. A readable picture keeps them.</summary>
    public void ReleaseUploadedPixels()
    {
        if (IsReadable || !HasPixels)
        {
            return;
        }

        // A texture that was drawn only already is left to its own backend copy; one this picture made drawn only
        // lets go of the shared pixels with it.
        if (_releasesSource && _source is { } source && ReferenceEquals(source.PixelsForUpload(), _pixels))
        {
            source.ReleaseUploadedPixels();
        }

        _source = null;
        _pixels = Array.Empty<Color32>();
    }

    private Color32[] Readable()
    {
        if (!IsReadable)
        {
            throw new InvalidOperationException($"UI picture '{Name}' ({Width}x{Height}) is not readable: it was made drawn only and is shown from the graphics device's copy only");
        }

        return _pixels;
    }
}

/// <summary>What a drawing backend does with its copy of a <see cref="UiTexture"/> before drawing it.</summary>
public enum UiTextureUpload
{
    /// <summary>The device copy is up to date (or is all there is of a drawn-only picture): draw it.</summary>
    Keep,

    /// <summary>Upload the pixels, then let a drawn-only picture release them.</summary>
    Upload,

    /// <summary>Neither pixels nor a device copy are left: the picture cannot be shown.</summary>
    Lost,
}
