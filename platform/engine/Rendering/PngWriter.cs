using System.Buffers.Binary;
using System.IO.Compression;

namespace Norvane.Engine;

/// <summary>
/// Writes pixels as a PNG file into a stream, row by row: each row is filtered (the filter of the five whose bytes
/// sum smallest, as signed values, which is the usual guess at what deflates best) and deflated straight into the
/// file's image data, so a picture of the screen's size is written with a few rows of memory, not a copy of it.
/// </summary>
internal sealed class PngWriter
{
    private static readonly byte[] s_signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Image data goes into the file in chunks of this size.</summary>
    private const int ChunkSize = 64 * 1024;

    /// <summary>Writes the picture: row 0 of <paramref name="pixels"/> is its bottom row (the engine's order).</summary>
    internal static void Write(ReadOnlySpan<Color32> pixels, int width, int height, bool withAlpha, Stream output)
    {
        var channels = withAlpha ? 4 : 3;
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;
        header[9] = (byte)(withAlpha ? 6 : 2);
        output.Write(s_signature);
        WriteChunk(output, "IHDR"u8, header);

        var stride = width * channels;
        var previous = new byte[stride];
        var current = new byte[stride];
        // Filter type 0 to 4 of the row, each after its type byte.
        var filtered = new byte[5][];
        for (var f = 0; f < filtered.Length; f++)
        {
            filtered[f] = new byte[stride + 1];
            filtered[f][0] = (byte)f;
        }

        using (var data = new ChunkStream(output, "IDAT"u8, ChunkSize))
        {
            using var deflate = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true);
            for (var y = 0; y < height; y++)
            {
                var source = pixels.Slice((height - 1 - y) * width, width);
                var o = 0;
                foreach (var p in source)
                {
                    current[o++] = p.R;
                    current[o++] = p.G;
                    current[o++] = p.B;
                    if (withAlpha)
                    {
                        current[o++] = p.A;
                    }
                }

                deflate.Write(Filter(current, previous, channels, filtered));
                (previous, current) = (current, previous);
            }
        }

        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
    }

    /// <summary>The row filtered the way whose bytes have the smallest sum of magnitudes, with its type byte first.</summary>
    private static byte[] Filter(byte[] row, byte[] above, int bpp, byte[][] filtered)
    {
        var best = 0;
        var bestSum = long.MaxValue;
        for (var f = 0; f < filtered.Length; f++)
        {
            var output = filtered[f].AsSpan(1);
            long sum = 0;
            for (var i = 0; i < row.Length; i++)
            {
                int left = i >= bpp ? row[i - bpp] : 0;
                int up = above[i];
                int upLeft = i >= bpp ? above[i - bpp] : 0;
                var value = (byte)(f switch
                {
                    0 => row[i],
                    1 => row[i] - left,
                    2 => row[i] - up,
                    3 => row[i] - ((left + up) >> 1),
                    _ => row[i] - Paeth(left, up, upLeft),
                });
                output[i] = value;
                int signed = (sbyte)value;
                sum += signed < 0 ? -signed : signed;
            }

            if (sum < bestSum)
            {
                bestSum = sum;
                best = f;
            }
        }

        return filtered[best];
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        output.Write(type);
        output.Write(data);
        var crc = Crc32.Update(Crc32.Update(Crc32.Start, type), data);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32.Finish(crc));
        output.Write(number);
    }

    /// <summary>Gathers what is written into chunks of one type, each written out once full (and the rest at the
    /// end).</summary>
    private sealed class ChunkStream(Stream output, ReadOnlySpan<byte> type, int size) : Stream
    {
        private readonly byte[] _type = type.ToArray();
        private readonly byte[] _buffer = new byte[size];
        private int _count;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            while (buffer.Length > 0)
            {
                var n = Math.Min(buffer.Length, _buffer.Length - _count);
                buffer[..n].CopyTo(_buffer.AsSpan(_count));
                _count += n;
                buffer = buffer[n..];
                if (_count == _buffer.Length)
                {
                    Flush();
                }
            }
        }

        public override void Flush()
        {
            if (_count > 0)
            {
                WriteChunk(output, _type, _buffer.AsSpan(0, _count));
                _count = 0;
            }
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                Flush();
            }

            base.Dispose(disposing);
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
