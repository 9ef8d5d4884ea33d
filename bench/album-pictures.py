#!/usr/bin/env python3
"""album-pictures.py OUT WIDTH HEIGHT DEPTH COLOURTYPE INTERLACE

Writes a PNG file of a smooth pattern row by row (a picture of the largest size without holding it in memory):
DEPTH 8 or 16, COLOURTYPE 0 (grey), 2 (RGB), 3 (palette, 8-bit), 4 (grey and alpha) or 6 (RGBA), INTERLACE 0 or 1.
bench/album-memory.sh makes its album pictures with it."""
import struct
import sys
import zlib

out, width, height, depth, colour, interlace = sys.argv[1], *map(int, sys.argv[2:7])
samples = {0: 1, 2: 3, 3: 1, 4: 2, 6: 4}[colour]
if depth not in (8, 16) or (colour == 3 and depth != 8):
    raise SystemExit("depth 8 or 16 (8 for a palette)")


def chunk(f, kind, data):
    f.write(struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF))


def row(y, x0, dx, n):
    """Sample c of pixel x is ((x0 + i dx) (1 + c) + y) mod 256, repeated into both bytes of a 16-bit sample."""
    line = bytearray(n * samples * depth // 8)
    for c in range(samples):
        period = bytes(((x0 + i * dx) * (1 + c) + y) & 255 for i in range(min(n, 1024)))
        values = (period * (n // len(period) + 1))[:n]
        if depth == 16:
            line[c * 2::samples * 2] = values
            line[c * 2 + 1::samples * 2] = values
        else:
            line[c::samples] = values
    return bytes(line)


passes = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)] if interlace else [(0, 0, 1, 1)]
with open(out, "wb") as f:
    f.write(b"\x89PNG\r\n\x1a\n")
    chunk(f, b"IHDR", struct.pack(">IIBBBBB", width, height, depth, colour, 0, 0, interlace))
    if colour == 3:
        chunk(f, b"PLTE", b"".join(bytes((i, 255 - i, i // 2)) for i in range(256)))
    z = zlib.compressobj(6)
    pending, size, rows = [], 0, {}
    for x0, y0, dx, dy in passes:
        n = (width - x0 + dx - 1) // dx if width > x0 else 0
        for y in range(y0, height, dy) if n else []:
            # The pattern repeats every 256 rows: each pass's rows are made once.
            key = (x0, dx, y & 255)
            if key not in rows:
                rows[key] = b"\x00" + row(y, x0, dx, n)
            pending.append(z.compress(rows[key]))
            size += len(pending[-1])
            if size > 1 << 20:
                chunk(f, b"IDAT", b"".join(pending))
                pending, size = [], 0
    pending.append(z.flush())
    chunk(f, b"IDAT", b"".join(pending))
    chunk(f, b"IEND", b"")
