#!/usr/bin/env python3
"""Draws the game's surface textures into content/Textures as RGBA PNG files.

HazardStripes: the yellow and black warning stripes of blades, spikes and pits, at 45 degrees. The picture is four
times as wide as it is tall and holds four yellow-black pairs, so a quad four times as wide as tall shows them at
45 degrees; it tiles in both directions. Edges are anti-aliased from the distance to the stripe border.
Run from the repository root: python3 tools/make_textures.py
"""
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(__file__), "..", "content", "Textures")

YELLOW = (255, 204, 0)
BLACK = (34, 34, 38)


def write_png(name, pixels, width, height):
    raw = bytearray()
    for y in range(height):
        raw.append(0)  # no filter
        for r, g, b, a in pixels[y * width:(y + 1) * width]:
            raw += bytes((r, g, b, a))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9))
    png += chunk(b"IEND", b"")
    os.makedirs(OUT, exist_ok=True)
    path = os.path.join(OUT, name + ".png")
    with open(path, "wb") as f:
        f.write(png)
    print("wrote", os.path.normpath(path))


def stripes(width=256, height=64, period=64):
    pixels = []
    half = period / 2
    for y in range(height):
        for x in range(width):
            # Position across the stripes, in pixels along the diagonal x + y, at the pixel's centre.
            t = (x + y + 1.0) % period
            # Signed distance to the nearest yellow/black border, in pixels measured along x.
            d = min(abs(t - 0.0), abs(t - half), abs(t - period))
            k = min(1.0, d / 1.0)  # 0 on a border, 1 a pixel away
            inside_yellow = t < half
            a, b = (YELLOW, BLACK) if inside_yellow else (BLACK, YELLOW)
            w = 0.5 + 0.5 * k
            pixels.append(tuple(int(round(a[i] * w + b[i] * (1 - w))) for i in range(3)) + (255,))
    return pixels


if __name__ == "__main__":
    write_png("HazardStripes", stripes(), 256, 64)
