#!/usr/bin/env python3
"""Draws the sample content's two posters (v1/art/poster.png, v2/art/poster.png) with the standard library only.

Each is a misty sky over a row of roofs with the content version as a large seven-segment digit, so a screenshot
shows at a glance which content version the sample game runs. The output is deterministic.
"""

import math
import os
import struct
import zlib

SIZE = 320

# sky top, sky bottom, moon, roofs, digit
PALETTES = {
    1: ((0x10, 0x18, 0x38), (0x4A, 0x5C, 0x8C), (0xE8, 0xEC, 0xF8), (0x0A, 0x0E, 0x1E), (0xF5, 0xD7, 0x8E)),
    2: ((0x3A, 0x1C, 0x3C), (0xF0, 0x9A, 0x5A), (0xFF, 0xF0, 0xC8), (0x22, 0x10, 0x20), (0xFF, 0xFF, 0xFF)),
}

# segments a b c d e f g as (x0, y0, x1, y1) in a 60 x 100 box
SEGMENTS = {
    "a": (8, 0, 52, 10), "b": (50, 6, 60, 48), "c": (50, 52, 60, 94), "d": (8, 90, 52, 100),
    "e": (0, 52, 10, 94), "f": (0, 6, 10, 48), "g": (8, 45, 52, 55),
}
DIGITS = {1: "bc", 2: "abged"}


def mix(a, b, t):
    return tuple(round(a[i] + (b[i] - a[i]) * t) for i in range(3))


def draw(version):
    top, bottom, moon, roofs, digit = PALETTES[version]
    pixels = []
    for y in range(SIZE):
        row = []
        for x in range(SIZE):
            colour = mix(top, bottom, y / (SIZE - 1))
            # moon with a soft halo
            d = math.hypot(x - 230, y - 80)
            if d < 34:
                colour = moon
            elif d < 70:
                colour = mix(colour, moon, (70 - d) / 36 * 0.35)
            # fog bands
            fog = 0.5 + 0.5 * math.sin(y / 9.0 + math.sin(x / 37.0) * 2.0)
            if y > 170:
                colour = mix(colour, (0xD0, 0xD8, 0xE8), fog * 0.18 * (y - 170) / 150)
            # roofs: a skyline of pitched houses
            house = x // 40
            peak = 215 + (house * 37) % 30
            roof = peak + abs((x % 40) - 20) * 0.9
            if y > roof:
                colour = roofs
                if (x % 40) in (14, 15, 16, 24, 25, 26) and y > roof + 30 and (y - int(roof)) % 24 < 10:
                    colour = digit
            row.append(colour)
        pixels.append(row)
    # the version digit, 1.2 times the segment box, top left
    for name in DIGITS[version]:
        x0, y0, x1, y1 = SEGMENTS[name]
        for y in range(round(y0 * 1.2) + 40, round(y1 * 1.2) + 40):
            for x in range(round(x0 * 1.2) + 40, round(x1 * 1.2) + 40):
                pixels[y][x] = digit
    return pixels


def write_png(path, pixels):
    raw = b"".join(b"\x00" + bytes(c for p in row for c in p) for row in pixels)
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 2, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


if __name__ == "__main__":
    here = os.path.dirname(os.path.abspath(__file__))
    for v in PALETTES:
        write_png(os.path.join(here, f"v{v}", "art", "poster.png"), draw(v))
