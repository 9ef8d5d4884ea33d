using StbImageSharp;

namespace Norvane.Engine;

/// <summary>
/// PNG encoding and image decoding (PNG, JPEG, BMP, TGA) for CPU textures. Pixel arrays here use the engine's
/// texture order: row 0 is the bottom row of the picture. Image files store the top row first, so rows are
/// flipped on the way in and out.
/// </summary>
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
}
