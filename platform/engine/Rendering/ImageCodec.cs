using System.Buffers.Binary;
using StbImageSharp;

namespace Norvane.Engine;

/// <summary>
/// PNG encoding and image decoding (PNG, JPEG, BMP, TGA) for CPU textures. Pixel arrays here use the engine's
/// texture order: row 0 is the bottom row of the picture. Image files store the top row first, so rows are
/// flipped on the way in and out.
/// </summary>
/// <remarks>
/// The desktop decodes 8-bit PNG files natively (no managed garbage per load); other images use this decoder. Every
/// image decoded (bundle textures, downloaded pictures, album and dropped files) is held to <see cref="MaxPixels"/>,
/// and an image file read from the disk to <see cref="MaxFileBytes"/>.
/// </remarks>
public static class ImageCodec
{
    private static NativeDecode? s_native;

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    static ImageCodec() => EngineStatics.Register(() => s_native = null);

    /// <summary>A decoder of the platform's own, tried first: it returns null for what it does not read, and the
    /// decoder here reads it then. Its pixels come in the engine's order (row 0 at the bottom).</summary>
    public delegate Color32[]? NativeDecode(byte[] bytes, out int width, out int height);

    /// <summary>The platform's decoder (see <see cref="NativeDecode"/>); none by default.</summary>
    public static NativeDecode? Native
    {
        get => s_native;
        set => s_native = value;
    }

    /// <summary>The most pixels an image the engine decodes may have (8192x4096, 128 MiB as RGBA): every decode
    /// reads the size from the file's header first and refuses a larger picture before any pixel is made.</summary>
    public const long MaxPixels = 8192L * 4096;

    /// <summary>The longest image file the engine reads (144 MiB): the largest picture's pixels as RGBA
    /// (<see cref="MaxPixels"/> x 4, 128 MiB) and room for a file's own data. A file of a picture within the pixel
    /// limit is shorter, stored as it may be; a longer one is refused before a byte of it is read
    /// (<see cref="ImageFileRead"/>).</summary>
    public const long MaxFileBytes = MaxPixels * 4 + 16L * 1024 * 1024;

    /// <summary>Whether a picture of <paramref name="width"/> x <paramref name="height"/> may be decoded.</summary>
    public static bool WithinPixelLimit(long width, long height) => width > 0 && height > 0 && width * height <= MaxPixels;

    /// <summary>Encodes pixels as a PNG file: RGB when <paramref name="withAlpha"/> is false, else RGBA.</summary>
    public static byte[] EncodePng(ReadOnlySpan<Color32> pixels, int width, int height, bool withAlpha)
    {
        using var stream = new MemoryStream();
        WritePng(pixels, width, height, withAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>Writes pixels as a PNG file into <paramref name="output"/> (see <see cref="EncodePng"/>), row by row:
    /// no copy of the whole picture is made on the way.</summary>
    public static void WritePng(ReadOnlySpan<Color32> pixels, int width, int height, bool withAlpha, Stream output)
    {
        if (width <= 0 || height <= 0 || pixels.Length < width * height)
        {
            throw new ArgumentException($"cannot encode {pixels.Length} pixels as a {width}x{height} image");
        }

        PngWriter.Write(pixels, width, height, withAlpha, output);
    }

    /// <summary>Decodes an image file into RGBA pixels (row 0 at the bottom). Null when the bytes are not an image
    /// this decoder reads (the reason is logged as a warning).</summary>
    public static Color32[]? Decode(byte[]? bytes, out int width, out int height)
    {
        width = 0;
        height = 0;
        if (bytes is null || bytes.Length == 0)
        {
            EngineLog.Warning("image decode: no data");
            return null;
        }

        if (TooLarge(bytes) is { } size)
        {
            EngineLog.Warning("image decode: a " + size + " image is more than the " + MaxPixels + " pixels an image may have");
            return null;
        }

        if (s_native?.Invoke(bytes, out width, out height) is { } decoded)
        {
            return decoded;
        }

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or IOException or OverflowException)
        {
            EngineLog.Warning("image decode: not a readable image (" + e.Message + ")");
            return null;
        }

        if (image is null || image.Width <= 0 || image.Height <= 0 || image.Data is null || image.Data.Length < image.Width * image.Height * 4)
        {
            EngineLog.Warning("image decode: not a readable image");
            return null;
        }

        width = image.Width;
        height = image.Height;
        var pixels = new Color32[width * height];
        var d = image.Data;
        for (var y = 0; y < height; y++)
        {
            var i = (height - 1 - y) * width * 4;
            var o = y * width;
            for (var x = 0; x < width; x++, i += 4)
            {
                pixels[o + x] = new Color32(d[i], d[i + 1], d[i + 2], d[i + 3]);
            }
        }

        return pixels;
    }

    /// <summary>The size a file's header gives ("WxH") when it is beyond <see cref="MaxPixels"/>, else null (also
    /// for bytes whose header is not read: the decoders refuse those themselves).</summary>
    private static string? TooLarge(byte[] bytes)
    {
        // A PNG's size stands at a fixed place of its first chunk, read whatever follows it.
        if (bytes.Length >= 24 && bytes.AsSpan(0, 8).SequenceEqual(PngSignature) && bytes.AsSpan(12, 4).SequenceEqual("IHDR"u8))
        {
            var (w, h) = (BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20)));
            return (long)w * h > MaxPixels ? w + "x" + h : null;
        }

        ImageInfo? info;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            info = ImageInfo.FromStream(stream);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or IOException or OverflowException)
        {
            return null;
        }

        if (info is not { } header || header.Width <= 0 || header.Height <= 0 || (long)header.Width * header.Height <= MaxPixels)
        {
            return null;
        }

        return header.Width + "x" + header.Height;
    }
}
