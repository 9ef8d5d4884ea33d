/*
 * Compares the native PNG decoder with the managed one, pixel for pixel. Images come from two
 * sources: Pattern draws a texture and uses the engine's encoder, while Png and Chunk assemble
 * files by hand for colour types chosen by the test. The last test plugs the native decoder into
 * ImageCodec and checks that unreadable data yields null and a good image still loads through
 * Texture2D.
 */
using Norvane.Desktop.Rendering;
using Norvane.Engine;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

/// <summary>The desktop's native PNG decoder must give what the engine's own decoder gives.</summary>
public sealed class NativeImagesTests
{
    /// <summary>
    /// The channels follow different formulas in x and y, so swapped channels or flipped rows
    /// change the pixels. Alpha varies as well and stays between 185 and 255 at the sizes used
    /// here.
    /// </summary>
    private static Texture2D Pattern(int w, int h, TextureFormat format)
    {
        var t = new Texture2D(w, h, format, mipChain: false);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                t.SetPixel(x, y, Color.FromBytes((byte)(x * 37), (byte)(y * 53), (byte)(x ^ y), (byte)(255 - x * 11 - y)));
            }
        }

        t.Apply();
        return t;
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32)]
    [InlineData(TextureFormat.RGB24)]
    public void A_png_decodes_to_the_same_pixels_bottom_row_first(TextureFormat format)
    {
        using var host = new TestHost();
        // Width and height differ, which exposes a mix-up of the two. In RGB24 a row takes 7 × 3 =
        // 21 bytes, not a multiple of four, so wrongly assumed row padding would show.
        var png = Pattern(7, 5, format).EncodeToPNG();

        var native = NativeImages.Decode(png, out var w, out var h);
        var managed = ImageCodec.Decode(png, out _, out _);

        Assert.NotNull(native);
        Assert.Equal((7, 5), (w, h));
        Assert.Equal(managed, native);
    }

    /// <summary>An 8-bit PNG of the given colour type whose sample s of pixel (x, y) is (x × 37 + y × 53 + s × 91)
    /// mod 256 (a palette of 256 colours for type 3), unfiltered.</summary>
    private static byte[] Png(int w, int h, byte colourType)
    {
        var samples = colourType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 1 };
        var rows = new MemoryStream();
        // The stream has to be disposed before rows is read, because closing it writes the last
        // compressed bytes and the checksum.
        using (var z = new System.IO.Compression.ZLibStream(rows, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < h; y++)
            {
                // Each PNG row begins with its filter type; 0 means that the bytes are stored as
                // they are.
                z.WriteByte(0);
                for (var x = 0; x < w; x++)
                {
                    for (var c = 0; c < samples; c++)
                    {
                        z.WriteByte((byte)(x * 37 + y * 53 + c * 91));
                    }
                }
            }
        }

        var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The 13 bytes are width, height, bit depth, colour type, and three left at zero: standard
        // compression, standard filtering, no interlacing.
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        (header[8], header[9]) = (8, colourType);
        Chunk(file, "IHDR", header);
        if (colourType == 3)
        {
            // The palette must come before the image data. It has all 256 entries because the
            // sample bytes used as indices can take any value.
            Chunk(file, "PLTE", Enumerable.Range(0, 256).SelectMany(i => new[] { (byte)i, (byte)(255 - i), (byte)(i * 7) }).ToArray());
        }

        Chunk(file, "IDAT", rows.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// Writes one PNG chunk: length, type, data and CRC-32. The length counts only the data, while
    /// the checksum covers the type and the data; both numbers are big-endian.
    /// </summary>
    private static void Chunk(Stream file, string kind, byte[] data)
    {
        var typed = System.Text.Encoding.ASCII.GetBytes(kind).Concat(data).ToArray();
        var crc = 0xFFFFFFFFu;
        foreach (var b in typed)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        var length = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.Write(length);
        file.Write(typed);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(length, ~crc);
        file.Write(length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_grey_grey_and_alpha_rgb_or_palette_png_decodes_as_the_engine_s_decoder_reads_it(byte colourType)
    {
        using var host = new TestHost();
        var png = Png(9, 4, colourType);

        var native = NativeImages.Decode(png, out var w, out var h);
        var managed = ImageCodec.Decode(png, out _, out _);

        // Checked first because two null results would otherwise compare as equal.
        Assert.NotNull(managed);
        Assert.Equal((9, 4), (w, h));
        Assert.Equal(managed, native);
    }

    [Fact]
    public void What_it_does_not_read_goes_to_the_engine_s_decoder_which_reports_damage()
    {
        using var host = new TestHost();
        var png = Pattern(4, 4, TextureFormat.RGBA32).EncodeToPNG();
        // The signature and the header chunk take 8 + 25 = 33 bytes, so a cut at 40 keeps a valid
        // header and breaks off inside the next chunk.
        var damaged = png[..40];
        ImageCodec.Native = NativeImages.Decode;

        Assert.Null(NativeImages.Decode(new byte[] { 1, 2, 3 }, out _, out _));
        Assert.Null(NativeImages.Decode(damaged, out _, out _));
        // With both decoders failing, loading reports the damage as null, not as an exception.
        Assert.Null(Texture2D.FromImage(damaged));
        Assert.Equal(Pattern(4, 4, TextureFormat.RGBA32).GetPixels32(), Texture2D.FromImage(png)!.GetPixels32());
    }
}
