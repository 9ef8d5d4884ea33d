/*
 * Feeds hand-built PNG, BMP and JPEG headers to ImageCodec and Texture2D and checks which are
 * refused before decoding. The headers carry no pixels, so a decode yields null whether it was
 * refused or merely failed. The tests therefore tell the two apart by the count CountingNative
 * keeps of files handed to the platform decoder, and by the warnings in the host's log.
 * CountingNative replaces the static ImageCodec.Native, so it must be called before the decode
 * under test.
 */
using System.Buffers.Binary;
using Norvane.Engine.Testing;
using Xunit;

namespace Norvane.Engine.Tests;

/// <summary>An image file whose header claims more pixels than the engine decodes is refused from the header: no
/// decoder, the platform's own included, is handed its bytes.</summary>
public sealed class ImageSizeLimitTests
{
    /// <summary>A PNG signature and header chunk (8-bit RGBA unless said) and nothing else: some dozens of bytes.</summary>
    private static byte[] PngHeader(uint width, uint height, byte depth = 8, byte colourType = 6, byte interlace = 0)
    {
        // 8 bytes of signature, then a 25-byte chunk: 4 of length, 4 of type, 13 of data and 4 of
        // checksum. The checksum and the bytes not set below stay zero.
        var bytes = new byte[8 + 25];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        // The length counts the chunk's data only, not its type or checksum.
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), height);
        bytes[24] = depth;
        bytes[25] = colourType;
        bytes[28] = interlace;
        return bytes;
    }

    /// <summary>
    /// A 14-byte file header and a 40-byte info header, 54 bytes in all, so the pixel offset
    /// written at byte 10 points just past the end of the array.
    /// </summary>
    private static byte[] BmpHeader(int width, int height)
    {
        var bytes = new byte[54];
        bytes[0] = (byte)'B';
        bytes[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(10), 54);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(18), width);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(22), height);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(26), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(28), 32);
        return bytes;
    }

    /// <summary>
    /// Height comes before width, each with its high byte first: 12000 is written as 0x2E, 0xE0.
    /// </summary>
    private static byte[] JpegHeader(ushort width, ushort height) =>
    [
        0xFF, 0xD8, 0xFF, 0xC0, 0x00, 0x11, 0x08,
        (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width,
        0x03, 0x01, 0x22, 0x00, 0x02, 0x11, 0x01, 0x03, 0x11, 0x01,
        0xFF, 0xD9,
    ];

    /// <summary>Installs a platform decoder that reads nothing and counts the files it is handed.</summary>
    private static System.Runtime.CompilerServices.StrongBox<int> CountingNative()
    {
        // A boxed count, because the decoder lambda and the calling test must see the same number
        // after this method has returned.
        var handed = new System.Runtime.CompilerServices.StrongBox<int>();
        ImageCodec.Native = (byte[] _, out int w, out int h) =>
        {
            handed.Value++;
            (w, h) = (0, 0);
            return null;
        };
        return handed;
    }

    /// <summary>
    /// The limit is 8192 x 4096 = 33554432 pixels. The row of 8193x4096 is the near miss, one
    /// column of 4096 pixels too many; the others are far beyond.
    /// </summary>
    public static TheoryData<string, byte[]> HugeHeaders => new()
    {
        { "png 16384x16384", PngHeader(16384, 16384) },
        { "png 8193x4096", PngHeader(8193, 4096) },
        { "bmp 10000x10000", BmpHeader(10000, 10000) },
        { "jpeg 12000x12000", JpegHeader(12000, 12000) },
    };

    [Theory]
    [MemberData(nameof(HugeHeaders))]
    public void A_header_beyond_the_pixel_limit_is_refused_before_any_decoder_sees_it(string image, byte[] bytes)
    {
        using var host = new TestHost();
        var handed = CountingNative();

        Assert.Null(ImageCodec.Decode(bytes, out _, out _));
        Assert.Null(Texture2D.FromImage(bytes, image));
        var texture = new Texture2D(2, 2);
        // A refused load must leave the texture as it was, which the 2x2 size below confirms.
        Assert.False(texture.LoadImage(bytes));

        Assert.Equal(0, handed.Value);
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        // One message for each of the three calls above: Decode, FromImage and LoadImage.
        Assert.Equal(3, host.Log.Entries.Count(e => e.Message.Contains("pixels an image may have", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_picture_within_the_limit_still_reaches_the_platform_decoder()
    {
        using var host = new TestHost();
        var png = new Texture2D(3, 2, TextureFormat.RGBA32, mipChain: false).EncodeToPNG();
        var handed = CountingNative();

        var decoded = Texture2D.FromImage(png);

        // The counting decoder returned null, yet the picture came out as 3x2: after the platform
        // decoder declines, the engine still decodes the PNG by other means.
        Assert.Equal(1, handed.Value);
        Assert.Equal((3, 2), (decoded!.Width, decoded.Height));
        // The limit itself is allowed; one more row of 8192 pixels is not.
        Assert.True(ImageCodec.WithinPixelLimit(8192, 4096));
        Assert.False(ImageCodec.WithinPixelLimit(8192, 4097));
    }

    /// <summary>Pictures within the pixel limit whose decode would take more memory than a decode may (the decoders'
    /// buffers at their bit depth and interlacing), or whose side no texture may have, against ordinary ones.</summary>
    public static TheoryData<string, byte[], string?> PicturesWithinThePixelLimit => new()
    {
        { "16-bit RGBA 8192x4096", PngHeader(8192, 4096, depth: 16), "MiB a decode may take" },
        { "16-bit RGB 8192x4096, interlaced", PngHeader(8192, 4096, depth: 16, colourType: 2, interlace: 1), "MiB a decode may take" },
        { "8-bit RGBA 4x8388608", PngHeader(4, 8388608), "pixels a texture may have" },
        { "8-bit RGBA 8192x4096", PngHeader(8192, 4096), null },
        { "8-bit RGB 8192x4096, interlaced", PngHeader(8192, 4096, colourType: 2, interlace: 1), null },
        { "8-bit palette 8192x4096", PngHeader(8192, 4096, colourType: 3), null },
        { "16-bit RGBA 4096x4096", PngHeader(4096, 4096, depth: 16), null },
        { "8-bit RGBA 16384x2048", PngHeader(16384, 2048), null },
    };

    /// <summary>
    /// Memory is judged apart from pixel count: 8192x4096 at 16-bit RGBA is 8 bytes a pixel, 256
    /// MiB of pixels alone, and is refused, while 4096x4096 at that depth is 128 MiB and passes.
    /// The 4x8388608 row has exactly the permitted number of pixels and falls on its side length.
    /// </summary>
    [Theory]
    [MemberData(nameof(PicturesWithinThePixelLimit))]
    public void A_picture_whose_decode_would_take_too_much_is_refused_from_its_header_and_an_ordinary_one_decodes(string picture, byte[] header, string? refusal)
    {
        using var host = new TestHost();
        var handed = CountingNative();

        // Null in every row, as even an accepted header has no pixels behind it; the count and the
        // log below decide.
        Assert.Null(ImageCodec.Decode(header, out _, out _));

        if (refusal is null)
        {
            Assert.True(handed.Value == 1, picture + " never reached the decoder");
            // The two phrases cover the refusal texts used in this class, for pixels, memory and
            // side. Other warnings are let through.
            Assert.DoesNotContain(host.Log.Entries, e => e.Message.Contains("may take", StringComparison.Ordinal) || e.Message.Contains("may have", StringComparison.Ordinal));
        }
        else
        {
            Assert.True(handed.Value == 0, picture + " reached the decoder");
            Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("image decode: ", StringComparison.Ordinal) &&
                e.Message.Contains(refusal, StringComparison.Ordinal));
        }
    }
}
