using System.Buffers.Binary;

namespace Norvane.Engine;

/// <summary>
/// What a PNG file's header chunk says (it stands at a fixed place at the file's start), and what decoding the file
/// takes in memory. Both decoders the engine uses (the platform's and its own) hold the same buffers on the way: the
/// file's compressed data gathered in one piece, the inflated rows with their filter bytes, the picture at the file's
/// own bit depth (with a picture per pass beside it for an interlaced file), the palette's colours, the picture
/// widened to RGBA still at the file's bit depth, its 16-bit samples narrowed to 8 bits, and the RGBA pixels handed
/// over into the engine's array.
/// </summary>
internal readonly record struct PngHeader(long Width, long Height, int BitDepth, int ColourType, bool Interlaced)
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    // The passes of an interlaced picture: first column and row, and the steps between them.
    private static readonly (int X, int Y, int Dx, int Dy)[] s_passes =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>The header of a PNG file's bytes, or null for bytes that do not start as one.</summary>
    internal static PngHeader? Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 29 || !bytes[..8].SequenceEqual(Signature) || !bytes.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return null;
        }

        return new PngHeader(BinaryPrimitives.ReadUInt32BigEndian(bytes[16..]), BinaryPrimitives.ReadUInt32BigEndian(bytes[20..]),
            bytes[24], bytes[25], bytes[28] == 1);
    }

    /// <summary>How the picture reads in words, as in "8192x4096 PNG of 16-bit samples, interlaced".</summary>
    public override string ToString() =>
        Width + "x" + Height + " PNG of " + BitDepth + "-bit samples" + (Interlaced ? ", interlaced" : "");

    /// <summary>The most bytes decoding the file (<paramref name="fileBytes"/> long, held meanwhile) has in memory at
    /// once.</summary>
    internal long DecodeBytes(long fileBytes)
    {
        var pixels = Width * Height;
        var samples = ColourType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 1 };
        var depth = Math.Clamp(BitDepth, 1, 16);

        // Palette indices stay one sample until the palette is applied; RGB takes its alpha as it is unfiltered, and
        // grey may take one (a transparent grey).
        var kept = ColourType == 3 ? 1 : samples is 1 or 3 ? samples + 1 : samples;
        var sampleBytes = depth == 16 ? 2L : 1L;
        var keptBytes = kept * sampleBytes;

        long rows = 0;
        long largestPass = 0;
        foreach (var (x, y, dx, dy) in Interlaced ? s_passes : [(0, 0, 1, 1)])
        {
            var passWidth = Width > x ? (Width - x + dx - 1) / dx : 0;
            var passHeight = Height > y ? (Height - y + dy - 1) / dy : 0;
            if (passWidth == 0 || passHeight == 0)
            {
                continue;
            }

            rows += passHeight * (1 + (passWidth * samples * depth + 7) / 8);
            largestPass = Math.Max(largestPass, passWidth * passHeight);
        }

        var picture = pixels * keptBytes;
        var stages = new[]
        {
            // The compressed data gathered from the file, and the rows inflated from it.
            fileBytes + rows,
            // The rows and the picture unfiltered from them (and, interlaced, the picture of one pass).
            rows + picture + (Interlaced ? largestPass * keptBytes : 0),
            // The rows still, the indices and the colours of the palette.
            ColourType == 3 ? rows + pixels + pixels * 4 : 0,
            // The picture and its RGBA copy at the file's bit depth.
            ColourType != 3 && kept != 4 ? picture + pixels * 4 * sampleBytes : 0,
            // 16-bit RGBA narrowed to 8 bits.
            depth == 16 ? pixels * 4 * 3 : 0,
            // The decoder's RGBA pixels and the engine's copy of them.
            pixels * 8,
        };

        return fileBytes + stages.Max();
    }
}
