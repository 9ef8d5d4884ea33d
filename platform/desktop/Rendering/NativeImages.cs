using System.Buffers.Binary;
using Norvane.Engine;
using Raylib_cs;

namespace Norvane.Desktop.Rendering;

/// <summary>
/// Decodes 8-bit PNG files through the native library: its buffers are freed as soon as the pixels are taken, where
/// the managed decoder leaves about twice the picture's size behind for the collector, which a scene's load of dozens
/// of textures turns into tens of megabytes at once. Anything else (other formats, other bit depths, damaged files)
/// is left to the engine's own decoder.
/// </summary>
internal static unsafe class NativeImages
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    internal static Color32[]? Decode(byte[] bytes, out int width, out int height)
    {
        width = 0;
        height = 0;
        // The header chunk comes first: width and height at 16 and 20, the bit depth at 24.
        if (bytes.Length < 33 || !bytes.AsSpan(0, 8).SequenceEqual(PngSignature) || bytes[24] != 8)
        {
            return null;
        }

        // The engine's one pixel limit holds here too, read from the header before the library decodes anything.
        if (!ImageCodec.WithinPixelLimit(BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20))))
        {
            return null;
        }

        var image = Raylib.LoadImageFromMemory(".png", bytes);
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            {
                return null;
            }

            // The library's own conversion goes through four floats a pixel (512 MiB for the largest picture): the
            // samples are spread into the engine's RGBA array here instead.
            var samples = image.Format switch
            {
                PixelFormat.UncompressedGrayscale => 1,
                PixelFormat.UncompressedGrayAlpha => 2,
                PixelFormat.UncompressedR8G8B8 => 3,
                PixelFormat.UncompressedR8G8B8A8 => 4,
                _ => 0,
            };
            if (samples == 0)
            {
                return null;
            }

            var (w, h) = (image.Width, image.Height);
            var rows = new ReadOnlySpan<byte>(image.Data, w * h * samples);
            var pixels = new Color32[w * h];
            for (var y = 0; y < h; y++)
            {
                // The file's first row is the picture's top: the engine's last.
                Spread(rows.Slice((h - 1 - y) * w * samples, w * samples), samples, pixels.AsSpan(y * w, w));
            }

            width = w;
            height = h;
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void Spread(ReadOnlySpan<byte> row, int samples, Span<Color32> into)
    {
        switch (samples)
        {
            case 4:
                System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(row).CopyTo(into);
                break;
            case 3:
                for (int x = 0, i = 0; x < into.Length; x++, i += 3)
                {
                    into[x] = new Color32(row[i], row[i + 1], row[i + 2], 255);
                }

                break;
            case 2:
                for (int x = 0, i = 0; x < into.Length; x++, i += 2)
                {
                    into[x] = new Color32(row[i], row[i], row[i], row[i + 1]);
                }

                break;
            default:
                for (var x = 0; x < into.Length; x++)
                {
                    into[x] = new Color32(row[x], row[x], row[x], 255);
                }

                break;
        }
    }
}
