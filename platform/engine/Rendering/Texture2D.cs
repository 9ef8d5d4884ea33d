using System.Runtime.InteropServices;

namespace Norvane.Engine;

/// <summary>
/// A picture kept on the CPU as RGBA bytes. Row 0 is the bottom row (texture coordinate v = 0) and x = 0 the left
/// column, so index = y × width + x. Writes change the CPU copy only; <see cref="Apply"/> hands the changed region
/// to the drawing backend, which uploads just that region. A new texture is transparent black, or white when it has no
/// alpha channel (<see cref="TextureFormat.RGB24"/>), so an unfilled RGB texture tinted by a colour shows that colour.
/// A texture that is only drawn can be made no longer readable (<see cref="Apply(bool)"/>): the drawing backend then
/// lets go of the CPU copy once its own copy is made, and every read or write of the pixels fails.
/// </summary>
/// <remarks>
/// A read-back of whole rows (<see cref="ReadPixels"/>) goes straight into the texture's pixels. On the desktop a
/// texture that is no longer readable keeps its device copy until the texture goes.
/// </remarks>
public sealed class Texture2D : Texture
{
    private Color32[] _pixels;
    private int _width;
    private int _height;
    private RectInt _dirty;
    private RectInt _pendingUpload;
    private bool _sizeChanged = true;
    private bool _released;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = true)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, not {width}x{height}");
        }

        _width = width;
        _height = height;
        Format = format;
        MipChain = mipChain;
        _pixels = new Color32[width * height];
        if (format == TextureFormat.RGB24)
        {
            Array.Fill(_pixels, new Color32(255, 255, 255, 255));
        }
    }

    /// <summary>A texture that takes <paramref name="pixels"/> as they are (no copy).</summary>
    private Texture2D(Color32[] pixels, int width, int height)
    {
        _width = width;
        _height = height;
        Format = TextureFormat.RGBA32;
        MipChain = true;
        _pixels = pixels;
    }

    public override int Width => _width;

    public override int Height => _height;

    public TextureFormat Format { get; private set; }

    /// <summary>Whether the drawing backend keeps smaller copies for distant drawing.</summary>
    public bool MipChain { get; private set; }

    /// <summary>Counts calls of <see cref="Apply"/> (and size changes).</summary>
    public int Version { get; private set; }

    /// <summary>Whether the pixels can be read and written here. False once the texture was made no longer readable:
    /// it is then drawn from the drawing backend's copy only.</summary>
    public bool IsReadable { get; private set; } = true;

    /// <summary>The pixels in place (row 0 at the bottom), for fast readers.</summary>
    public ReadOnlySpan<Color32> Pixels => Readable();

    /// <summary>The pixel array itself, for a UI picture that shows the same pixels.</summary>
    internal Color32[] SharedPixels() => Readable();

    /// <summary>The pixel array as it is, readable or not (empty once let go), for a UI picture of the texture.</summary>
    internal Color32[] PixelsForUpload() => _pixels;

    /// <summary>For drawing backends: the pixels to upload, also of a texture that is no longer readable until
    /// <see cref="ReleaseUploadedPixels"/> let them go (empty after that).</summary>
    public ReadOnlySpan<Color32> UploadPixels => _pixels;

    /// <summary>For drawing backends: the device now holds the whole picture, so a texture that is no longer readable
    /// lets go of its CPU copy. A readable texture keeps it.</summary>
    public void ReleaseUploadedPixels()
    {
        if (IsReadable || _released)
        {
            return;
        }

        _released = true;
        _pixels = Array.Empty<Color32>();
    }

    /// <summary>A copy of all pixels, row 0 at the bottom.</summary>
    public Color32[] GetPixels32() => (Color32[])Readable().Clone();

    public Color[] GetPixels()
    {
        Readable();
        var result = new Color[_pixels.Length];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = _pixels[i];
        }

        return result;
    }

    /// <summary>The pixels of a block, row by row from its bottom row.</summary>
    public Color32[] GetPixels32(int x, int y, int blockWidth, int blockHeight)
    {
        Readable();
        CheckBlock(x, y, blockWidth, blockHeight);
        var result = new Color32[blockWidth * blockHeight];
        for (var row = 0; row < blockHeight; row++)
        {
            _pixels.AsSpan((y + row) * _width + x, blockWidth).CopyTo(result.AsSpan(row * blockWidth, blockWidth));
        }

        return result;
    }

    /// <summary>Replaces every pixel. Only the rows and columns that really differ are marked for upload.</summary>
    public void SetPixels32(Color32[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        Readable();
        if (pixels.Length != _pixels.Length)
        {
            throw new ArgumentException($"SetPixels32 needs {_pixels.Length} pixels for a {_width}x{_height} texture, got {pixels.Length}");
        }

        var changed = ChangedRegion(pixels);
        if (changed.IsEmpty)
        {
            return;
        }

        pixels.AsSpan().CopyTo(_pixels);
        if (Format == TextureFormat.RGB24)
        {
            ForceOpaque(changed);
        }

        _dirty = _dirty.Union(changed);
    }

    public void SetPixels(Color[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        var converted = new Color32[pixels.Length];
        for (var i = 0; i < pixels.Length; i++)
        {
            converted[i] = pixels[i];
        }

        SetPixels32(converted);
    }

    /// <summary>Writes a block of pixels (row by row from its bottom row) at (x, y).</summary>
    public void SetPixels32(int x, int y, int blockWidth, int blockHeight, Color32[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        Readable();
        CheckBlock(x, y, blockWidth, blockHeight);
        if (pixels.Length < blockWidth * blockHeight)
        {
            throw new ArgumentException($"a {blockWidth}x{blockHeight} block needs {blockWidth * blockHeight} pixels, got {pixels.Length}");
        }

        for (var row = 0; row < blockHeight; row++)
        {
            pixels.AsSpan(row * blockWidth, blockWidth).CopyTo(_pixels.AsSpan((y + row) * _width + x, blockWidth));
        }

        var block = new RectInt(x, y, blockWidth, blockHeight);
        if (Format == TextureFormat.RGB24)
        {
            ForceOpaque(block);
        }

        _dirty = _dirty.Union(block);
    }

    /// <summary>The pixel at (x, y); coordinates outside the texture wrap or clamp as <see cref="Texture.WrapMode"/> says.</summary>
    public Color GetPixel(int x, int y) => Readable()[Index(Wrap(x, _width), Wrap(y, _height))];

    /// <summary>The colour at texture coordinate (u, v), filtered between the four nearest pixels.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        var fx = u * _width - 0.5f;
        var fy = v * _height - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var y0 = (int)MathF.Floor(fy);
        var tx = fx - x0;
        var ty = fy - y0;
        var bottom = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var top = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.Lerp(bottom, top, ty);
    }

    /// <summary>Sets one pixel; a pixel outside the texture is ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        Readable();
        if (x < 0 || y < 0 || x >= _width || y >= _height)
        {
            return;
        }

        var c = color.ToColor32();
        _pixels[Index(x, y)] = Format == TextureFormat.RGB24 ? c with { A = 255 } : c;
        _dirty = _dirty.Union(new RectInt(x, y, 1, 1));
    }

    /// <summary>Fills the whole texture with one colour.</summary>
    public void Fill(Color color)
    {
        Readable();
        var c = color.ToColor32();
        Array.Fill(_pixels, Format == TextureFormat.RGB24 ? c with { A = 255 } : c);
        _dirty = new RectInt(0, 0, _width, _height);
    }

    /// <summary>Hands the pixels changed since the last call to the drawing backend.</summary>
    public void Apply()
    {
        _pendingUpload = _pendingUpload.Union(_dirty);
        _dirty = default;
        Version++;
    }

    /// <summary>Hands the changed pixels to the drawing backend; with <paramref name="makeNoLongerReadable"/> the
    /// texture is only drawn from then on: the backend lets go of the CPU copy once it made its own, and reads or
    /// writes of the pixels fail. There is no way back.</summary>
    public void Apply(bool makeNoLongerReadable)
    {
        Apply();
        if (makeNoLongerReadable)
        {
            IsReadable = false;
        }
    }

    /// <summary>Gives the texture a new size (and format); all pixels become transparent black.</summary>
    public void Reinitialize(int width, int height, TextureFormat? format = null, bool? mipChain = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a texture needs a positive size, not {width}x{height}");
        }

        Readable();
        Resize(width, height, new Color32[width * height], format, mipChain);
        if (Format == TextureFormat.RGB24)
        {
            Array.Fill(_pixels, new Color32(255, 255, 255, 255));
        }
    }

    private void Resize(int width, int height, Color32[] pixels, TextureFormat? format = null, bool? mipChain = null)
    {
        _width = width;
        _height = height;
        Format = format ?? Format;
        MipChain = mipChain ?? MipChain;
        _pixels = pixels;
        _dirty = default;
        _pendingUpload = default;
        _sizeChanged = true;
        Version++;
    }

    /// <summary>Replaces size and pixels with a decoded image file (PNG, JPEG, BMP, TGA) and applies it. On bytes
    /// that are not an image the texture is left as it was and false is returned (with a warning).</summary>
    public bool LoadImage(byte[]? data)
    {
        Readable();
        var pixels = ImageCodec.Decode(data, out var w, out var h);
        if (pixels is null)
        {
            return false;
        }

        // The decoded array becomes the texture's own: a large picture is not held twice while it loads.
        Resize(w, h, pixels, Format == TextureFormat.RGB24 ? TextureFormat.RGB24 : TextureFormat.RGBA32);
        if (Format == TextureFormat.RGB24)
        {
            ForceOpaque(new RectInt(0, 0, w, h));
        }

        Apply();
        return true;
    }

    /// <summary>A new texture from an image file's bytes, or null when they are not an image.</summary>
    public static Texture2D? FromImage(byte[]? data, string name = "")
    {
        var pixels = ImageCodec.Decode(data, out var w, out var h);
        if (pixels is null)
        {
            return null;
        }

        return FromPixels(pixels, w, h, name);
    }

    /// <summary>A new texture that takes decoded pixels (row 0 at the bottom) as they are, applied.</summary>
    internal static Texture2D FromPixels(Color32[] pixels, int width, int height, string name = "")
    {
        var texture = new Texture2D(pixels, width, height) { Name = name };
        texture.Apply();
        return texture;
    }

    /// <summary>The texture as a PNG file (RGB for <see cref="TextureFormat.RGB24"/>, else RGBA).</summary>
    public byte[] EncodeToPNG() => ImageCodec.EncodePng(Readable(), _width, _height, Format != TextureFormat.RGB24);

    /// <summary>Writes the texture as a PNG file (see <see cref="EncodeToPNG"/>) into <paramref name="output"/>, without
    /// a copy of the file in memory.</summary>
    public void WritePng(Stream output) => ImageCodec.WritePng(Readable(), _width, _height, Format != TextureFormat.RGB24, output);

    /// <summary>Saves the texture as a PNG file at <paramref name="path"/>, written row by row into a file beside it
    /// that then takes its place: a write that fails (the disk full, the folder gone) leaves what was at the path.
    /// Throws what the file system throws (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>).</summary>
    public void SavePng(string path)
    {
        // A name of its own: another writer of the same path (a second game on the same cache folder) has its own.
        var partial = path + "." + Path.GetRandomFileName() + ".partial";
        try
        {
            using (var file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024))
            {
                WritePng(file);
            }

            File.Move(partial, path, overwrite: true);
        }
        catch
        {
            if (File.Exists(partial))
            {
                File.Delete(partial);
            }

            throw;
        }
    }

    /// <summary>Copies pixels of the active render texture (<see cref="RenderTexture.Active"/>; the screen when none
    /// is active) into this texture at (destX, destY). The source rectangle is in pixels from the bottom-left corner;
    /// its position is rounded down and its size truncated. Parts outside either picture are skipped.</summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        Readable();
        var active = RenderTexture.Active;
        var sourceWidth = active?.Width ?? Screen.Width;
        var sourceHeight = active?.Height ?? Screen.Height;
        var area = new RectInt((int)MathF.Floor(source.X), (int)MathF.Floor(source.Y), (int)source.Width, (int)source.Height);
        var clipped = area.Intersect(new RectInt(0, 0, sourceWidth, sourceHeight));
        if (clipped.IsEmpty)
        {
            return;
        }

        var offsetX = destX + (clipped.X - area.X);
        var offsetY = destY + (clipped.Y - area.Y);
        var whole = new RectInt(offsetX, offsetY, clipped.Width, clipped.Height);
        var target = whole.Intersect(new RectInt(0, 0, _width, _height));
        if (target.IsEmpty)
        {
            return;
        }

        if (target == whole && target.X == 0 && target.Width == _width)
        {
            // Whole rows: read straight into the pixels (a capture of the screen's size makes no copy of its own).
            Graphics.Backend.ReadPixels(active, clipped, _pixels.AsSpan(target.Y * _width, target.Width * target.Height));
            Finish(target);
            return;
        }

        var read = Graphics.Backend.ReadPixels(active, clipped);
        for (var row = 0; row < target.Height; row++)
        {
            var sy = target.Y - offsetY + row;
            var sx = target.X - offsetX;
            read.AsSpan(sy * clipped.Width + sx, target.Width).CopyTo(_pixels.AsSpan((target.Y + row) * _width + target.X, target.Width));
        }

        Finish(target);
    }

    private void Finish(RectInt target)
    {
        if (Format == TextureFormat.RGB24)
        {
            ForceOpaque(target);
        }

        _dirty = _dirty.Union(target);
    }

    /// <summary>For drawing backends: takes the region applied since the last call (empty when nothing changed);
    /// <paramref name="fullUpload"/> is true when the whole texture must be sent (new or resized).</summary>
    public RectInt TakeUpload(out bool fullUpload)
    {
        fullUpload = _sizeChanged;
        _sizeChanged = false;
        var region = fullUpload ? new RectInt(0, 0, _width, _height) : _pendingUpload;
        _pendingUpload = default;
        return region;
    }

    private RectInt ChangedRegion(Color32[] incoming)
    {
        var current = MemoryMarshal.AsBytes(_pixels.AsSpan());
        var next = MemoryMarshal.AsBytes(incoming.AsSpan());
        var rowBytes = _width * 4;
        int first = -1, last = -1, minX = _width, maxX = -1;
        for (var y = 0; y < _height; y++)
        {
            var a = current.Slice(y * rowBytes, rowBytes);
            var b = next.Slice(y * rowBytes, rowBytes);
            var start = a.CommonPrefixLength(b);
            if (start == rowBytes)
            {
                continue;
            }

            if (first < 0)
            {
                first = y;
            }

            last = y;
            var end = rowBytes - 1;
            while (end > start && a[end] == b[end])
            {
                end--;
            }

            minX = System.Math.Min(minX, start / 4);
            maxX = System.Math.Max(maxX, end / 4);
        }

        return first < 0 ? default : new RectInt(minX, first, maxX - minX + 1, last - first + 1);
    }

    private void ForceOpaque(RectInt region)
    {
        for (var y = region.Y; y < region.YMax; y++)
        {
            for (var x = region.X; x < region.XMax; x++)
            {
                var i = y * _width + x;
                _pixels[i] = _pixels[i] with { A = 255 };
            }
        }
    }

    /// <summary>The pixels, or an error when the texture is no longer readable.</summary>
    private Color32[] Readable()
    {
        if (!IsReadable)
        {
            throw new InvalidOperationException($"texture '{Name}' ({_width}x{_height}) is not readable: it was made no longer readable and is drawn from the graphics device's copy only");
        }

        return _pixels;
    }

    private void CheckBlock(int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > _width || y + h > _height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"block ({x}, {y}, {w}x{h}) lies outside the {_width}x{_height} texture");
        }
    }

    private int Index(int x, int y) => y * _width + x;

    private int Wrap(int v, int size)
    {
        if (WrapMode == TextureWrapMode.Clamp)
        {
            return System.Math.Clamp(v, 0, size - 1);
        }

        v %= size;
        return v < 0 ? v + size : v;
    }
}
