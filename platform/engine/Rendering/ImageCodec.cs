using StbImageSharp;

namespace Norvane.Engine;

/// <summary>
/// PNG encoding and image decoding (PNG, JPEG, BMP, TGA) for CPU textures. Pixel arrays here use the engine's
/// texture order: row 0 is the bottom row of the picture. Image files store the top row first, so rows are
/// flipped on the way in and out.
/// </summary>
/// <remarks>
/// The desktop decodes 8-bit PNG files natively (no managed garbage per load); other images use this decoder. Every
/// image decoded (bundle textures, downloaded pictures, album and dropped files) is held to <see cref="MaxPixels"/>
/// and <see cref="MaxSide"/>, a PNG file's decode to <see cref="MaxDecodeBytes"/>, and an image file read from the
/// disk to <see cref="MaxFileBytes"/>: each is judged from the file's header, before any decoder sees the file.
/// </remarks>
public static class ImageCodec
{
    private static NativeDecode? s_native;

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

    /// <summary>The longest side a decoded picture may have (16384 pixels): no longer texture is drawn by the devices
    /// the desktop draws on, which show a longer one as a black or white patch.</summary>
    public const long MaxSide = 16384;

    /// <summary>The most memory decoding one PNG file may take (384 MiB): every 8-bit picture of the largest size
    /// decodes from a file of up to 128 MiB (64 MiB when interlaced), where a 16-bit one of that size takes more and
    /// is refused. What a file takes is worked out from its header (the decoders' buffers at its size, bit depth, colour
    /// type and interlacing) and its length.</summary>
    public const long MaxDecodeBytes = MaxPixels * 4 * 3;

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

        if (Refusal(bytes) is { } why)
        {
            EngineLog.Warning("image decode: " + why);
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

    /// <summary>Why a file's header says the image may not be decoded (beyond <see cref="MaxPixels"/>,
    /// <see cref="MaxSide"/> or, for a PNG file, <see cref="MaxDecodeBytes"/>), else null (also for bytes whose header
    /// is not read: the decoders refuse those themselves).</summary>
    private static string? Refusal(byte[] bytes)
    {
        if (PngHeader.Read(bytes) is { } png)
        {
            if (SizeRefusal(png.Width, png.Height) is { } why)
            {
                return why;
            }

            var cost = png.DecodeBytes(bytes.Length);
            return cost > MaxDecodeBytes
                ? "a " + png + " would take " + Mebibytes(cost) + " MiB to decode, more than the " + Mebibytes(MaxDecodeBytes) + " MiB a decode may take"
                : null;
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

        return info is { Width: > 0, Height: > 0 } header ? SizeRefusal(header.Width, header.Height) : null;
    }

    private static string? SizeRefusal(long width, long height)
    {
        if (width * height > MaxPixels)
        {
            return "a " + width + "x" + height + " image is more than the " + MaxPixels + " pixels an image may have";
        }

        return width > MaxSide || height > MaxSide
            ? "a " + width + "x" + height + " image has a side longer than the " + MaxSide + " pixels a texture may have"
            : null;
    }

    private static long Mebibytes(long bytes) => (bytes + 1024 * 1024 - 1) / (1024 * 1024);
}
