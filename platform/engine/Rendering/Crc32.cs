namespace Norvane.Engine;

/// <summary>The CRC-32 of zlib and PNG (reflected polynomial 0xEDB88320), computed incrementally.</summary>
internal static class Crc32
{
    private static readonly uint[] s_table = MakeTable();

    /// <summary>The running value before the first byte.</summary>
    internal const uint Start = 0xFFFFFFFFu;

    /// <summary>Folds <paramref name="bytes"/> into a running value (begin with <see cref="Start"/>).</summary>
    internal static uint Update(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc = s_table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    /// <summary>The finished checksum of a running value.</summary>
    internal static uint Finish(uint crc) => ~crc;

    internal static uint Compute(ReadOnlySpan<byte> bytes) => Finish(Update(Start, bytes));

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? (c >> 1) ^ 0xEDB88320u : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
