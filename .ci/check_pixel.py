#!/usr/bin/env python3
"""Fails when the pixel at (x, y) of a PNG screenshot (y from the top) is within a tolerance of a colour: a
shape that should cover that point is missing. Usage: check_pixel.py FILE X Y R G B [TOLERANCE]"""
import struct
import sys
import zlib

from check_screenshot import read_png


def main():
    path, x, y, r, g, b = sys.argv[1], *map(int, sys.argv[2:7])
    tolerance = int(sys.argv[7]) if len(sys.argv) > 7 else 12
    try:
        width, height, bpp, rows = read_png(path)
    except (OSError, ValueError, zlib.error, TypeError, struct.error) as e:
        print(f"screenshot {path}: unreadable ({e})")
        return 1
    pixel = tuple(rows[y][x * bpp:x * bpp + 3])
    if all(abs(p - q) <= tolerance for p, q in zip(pixel, (r, g, b))):
        print(f"screenshot {path}: the pixel at ({x}, {y}) is {pixel}, the colour that must not show there")
        return 1
    print(f"screenshot {path}: the pixel at ({x}, {y}) is {pixel}")
    return 0


if __name__ == "__main__":
    sys.exit(main())
