/*
 * Turns a font collection into a standalone font and reads vertical metrics from standalone font
 * bytes. FontCache passes its CJK file through FirstFont before Metrics, because Metrics expects
 * the table directory at byte 0, where a collection has its own header. Both walk 16-byte
 * big-endian table records and keep no state between calls.
 */
using System.Text;

namespace Norvane.Desktop;

/// <summary>Reads the first font of a TrueType/OpenType collection (.ttc) into a standalone font file.</summary>
internal static class FontCollection
{
    public static byte[] FirstFont(byte[] data)
    {
        // Anything but a collection comes back as the same array, not a copy.
        if (data.Length < 16 || Tag(data, 0) != "ttcf")
        {
            return data;
        }

        // Table offsets in the records count from the start of the file, not from this font's
        // offset.
        var offset = (int)U32(data, 12);
        var numTables = U16(data, offset + 4);
        var headerSize = 12 + 16 * numTables;
        var tables = new List<(int Record, int Offset, int Length)>();
        for (var i = 0; i < numTables; i++)
        {
            var rec = offset + 12 + 16 * i;
            tables.Add((rec, (int)U32(data, rec + 8), (int)U32(data, rec + 12)));
        }

        // Tables are padded to four-byte boundaries: a length of 5 takes 8 bytes, 8 stays 8.
        var total = headerSize + tables.Sum(t => (t.Length + 3) & ~3);
        var result = new byte[total];
        Array.Copy(data, offset, result, 0, 12);
        var at = headerSize;
        for (var i = 0; i < tables.Count; i++)
        {
            var (rec, o, len) = tables[i];
            // Values from 2 GiB up turn negative in the cast to int, hence the sign tests.
            if (o < 0 || len < 0 || o + len > data.Length)
            {
                throw new InvalidDataException("a table of the font collection lies outside the file");
            }

            // Tag and checksum still hold for the unchanged table bytes; only the offset must be
            // rewritten for the new position.
            Array.Copy(data, rec, result, 12 + 16 * i, 8);
            W32(result, 12 + 16 * i + 8, (uint)at);
            W32(result, 12 + 16 * i + 12, (uint)len);
            Array.Copy(data, o, result, at, len);
            at += (len + 3) & ~3;
        }

        return result;
    }

    /// <summary>Ascent and ascent-minus-descent of a font as fractions of its em, from its head and hhea
    /// tables; null when they cannot be read.</summary>
    public static (float Ascent, float Height)? Metrics(byte[] font)
    {
        if (font.Length < 12)
        {
            return null;
        }

        var numTables = U16(font, 4);
        int head = -1, hhea = -1;
        for (var i = 0; i < numTables && 12 + 16 * i + 16 <= font.Length; i++)
        {
            var rec = 12 + 16 * i;
            var tag = Tag(font, rec);
            if (tag == "head")
            {
                head = (int)U32(font, rec + 8);
            }
            else if (tag == "hhea")
            {
                hhea = (int)U32(font, rec + 8);
            }
        }

        // A table that was not found is still -1 here.
        if (head < 0 || hhea < 0 || head + 20 > font.Length || hhea + 8 > font.Length)
        {
            return null;
        }

        var em = (float)U16(font, head + 18);
        // Both are signed, descent usually negative: em 1000, ascent 800, descent -200 give 0.8
        // and 1.0.
        var ascent = (short)U16(font, hhea + 4);
        var descent = (short)U16(font, hhea + 6);
        return em <= 0f || ascent <= descent ? null : (ascent / em, (ascent - descent) / em);
    }

    private static string Tag(byte[] d, int o) => Encoding.ASCII.GetString(d, o, 4);

    private static uint U32(byte[] d, int o) => (uint)(d[o] << 24 | d[o + 1] << 16 | d[o + 2] << 8 | d[o + 3]);

    private static int U16(byte[] d, int o) => d[o] << 8 | d[o + 1];

    private static void W32(byte[] d, int o, uint v)
    {
        d[o] = (byte)(v >> 24);
        d[o + 1] = (byte)(v >> 16);
        d[o + 2] = (byte)(v >> 8);
        d[o + 3] = (byte)v;
    }
}
