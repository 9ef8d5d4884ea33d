/*
 * Checks the PNG data that Texture2D encodes, both in memory and saved to disk. Picture makes a
 * repeatable image; the round trip test walks the encoded bytes with Chunks, which verifies
 * checksums through Crc, and then compares every pixel with what StbImageSharp decodes. The save
 * test works in a temporary folder that belongs to one test instance, since xUnit makes a new
 * instance for each case, and Dispose removes it afterwards.
 */
using System.Buffers.Binary;
using System.Text;
using Norvane.Engine;
using Norvane.Engine.Testing;
using StbImageSharp;
using Xunit;

namespace Norvane.Engine.Tests;

public sealed class PngFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("png-file-tests").FullName;

    /// <summary>
    /// The delete has to be recursive because the save test leaves a folder inside this one.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Noise with smooth areas: rows that every filter wins on somewhere, and too much data for one chunk.</summary>
    private static Texture2D Picture(int w, int h, TextureFormat format)
    {
        // The fixed seed gives the same noise in each run, so a failing pixel can be found again.
        var random = new Random(7);
        var t = new Texture2D(w, h, format, mipChain: false);
        var pixels = new Color32[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // One row in three is noise and the other two are gradients. The byte casts wrap
                // round: at x = 100, x * 3 is 300 and is stored as 44.
                pixels[y * w + x] = y % 3 == 0
                    ? new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256))
                    : new Color32((byte)(x * 3), (byte)(y * 2), (byte)(x + y), (byte)(255 - x));
            }
        }

        t.SetPixels32(pixels);
        t.Apply();
        return t;
    }

    [Theory]
    [InlineData(1, 1, TextureFormat.RGBA32)]
    [InlineData(3, 2, TextureFormat.RGB24)]
    [InlineData(300, 260, TextureFormat.RGBA32)]
    [InlineData(301, 257, TextureFormat.RGB24)]
    public void Pictures_round_trip_through_an_independent_decoder_with_sound_chunks(int w, int h, TextureFormat format)
    {
        using var host = new TestHost();
        var t = Picture(w, h, format);
        var png = t.EncodeToPNG();

        var chunks = Chunks(png);
        Assert.Equal("IHDR", chunks[0]);
        Assert.Equal("IEND", chunks[^1]);
        Assert.All(chunks.Skip(1).SkipLast(1), c => Assert.Equal("IDAT", c));
        if (w * h > 60_000)
        {
            // The two large cases have 78,000 and 77,357 pixels. More than three chunks means at
            // least two IDAT chunks between IHDR and IEND.
            Assert.True(chunks.Count > 3, "a large picture's data is split into chunks");
        }

        var withAlpha = format != TextureFormat.RGB24;
        var decoded = ImageResult.FromMemory(png, withAlpha ? ColorComponents.RedGreenBlueAlpha : ColorComponents.RedGreenBlue);
        Assert.Equal((w, h), (decoded.Width, decoded.Height));
        var channels = withAlpha ? 4 : 3;
        var source = t.GetPixels32();
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // The file's first row is the picture's top: the texture's last row.
                var p = source[(h - 1 - y) * w + x];
                var o = (y * w + x) * channels;
                Assert.Equal((p.R, p.G, p.B), (decoded.Data[o], decoded.Data[o + 1], decoded.Data[o + 2]));
                if (withAlpha)
                {
                    Assert.Equal(p.A, decoded.Data[o + 3]);
                }
            }
        }
    }

    [Fact]
    public void A_saved_picture_takes_the_place_of_the_old_file_and_a_failed_save_leaves_it()
    {
        using var host = new TestHost();
        var path = Path.Combine(_folder, "photo.png");
        File.WriteAllText(path, "the older photo");
        var t = Picture(40, 30, TextureFormat.RGB24);
        t.SavePng(path);
        Assert.Equal(t.EncodeToPNG(), File.ReadAllBytes(path));
        // Comparing the full list also shows that no temporary file stays beside the picture.
        Assert.Equal([path], Directory.GetFiles(_folder));

        // The folder cannot be written to once it is gone: the save throws and leaves nothing behind.
        var gone = Path.Combine(_folder, "gone", "photo.png");
        Assert.ThrowsAny<IOException>(() => t.SavePng(gone));

        // The path is taken by a folder: the finished file cannot take its place; the folder stays, no part is left.
        var taken = Path.Combine(_folder, "taken.png");
        Directory.CreateDirectory(taken);
        Assert.ThrowsAny<IOException>(() => t.SavePng(taken));
        Assert.True(Directory.Exists(taken));
        // GetFiles leaves out folders, so taken.png is rightly absent from the expected list.
        Assert.Equal([path], Directory.GetFiles(_folder));
    }

    /// <summary>The chunk types of a PNG file in order, each chunk's checksum checked.</summary>
    private static List<string> Chunks(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var types = new List<string>();
        var at = 8;
        while (at < png.Length)
        {
            // A chunk is a four-byte big-endian length, a four-byte type, the data and a four-byte
            // checksum. The length counts the data only, while the checksum covers type and data,
            // so a chunk takes 12 bytes more than its length; an empty IEND takes exactly 12.
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            Assert.Equal(Crc(typeAndData), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            types.Add(Encoding.ASCII.GetString(typeAndData[..4]));
            at += 12 + length;
        }

        // Ending exactly on the file's length rules out stray bytes after the last chunk.
        Assert.Equal(png.Length, at);
        return types;
    }

    /// <summary>
    /// Works out the CRC-32 that PNG uses, bit by bit: it starts with all bits set, takes the low
    /// bit first with the reversed polynomial, and inverts the result at the end.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }
}
