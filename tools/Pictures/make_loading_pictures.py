#!/usr/bin/env python3
"""Draws the start-up scene's pictures (loading background and logos) into game/package/assets/Pictures.

Run once after changing a colour or shape; the PNGs are committed. Uses only the standard library.
"""
import math
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "game", "package", "assets", "Pictures")

DEEP = (0x0B, 0x1A, 0x28)
NAVY = (0x14, 0x28, 0x3A)
TEAL = (0x1F, 0x5C, 0x66)
MINT = (0x9F, 0xE3, 0xC9)
GOLD = (0xF2, 0xD1, 0x6B)
CORAL = (0xE0, 0x60, 0x4A)

# One accent per logo variant; the shape is the same, so the real names come from the string tables.
LOGOS = {
    "logo_default": MINT,
    "logo_zhcn": CORAL,
    "logo_zhtw": GOLD,
    "logo_enus": (0x6B, 0xB8, 0xF2),
    "logo_thth": (0xC9, 0x9F, 0xE3),
}


def write_png(path, width, height, rows):
    raw = b"".join(b"\x00" + bytes(row) for row in rows)
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))


def coverage(distance):
    """Anti-aliased inside-ness for a signed distance in pixels (negative inside)."""
    return max(0.0, min(1.0, 0.5 - distance))


def background(width, height):
    rows = []
    ripples = [(0.22, 0.30, 0.16), (0.78, 0.62, 0.22), (0.55, 0.18, 0.09), (0.12, 0.80, 0.12)]
    for y in range(height):
        row = []
        for x in range(width):
            u, v = x / width, y / height
            colour = mix(TEAL, DEEP, min(1.0, v * 1.1 + 0.15 * math.sin(u * 3.0)))
            for cx, cy, r in ripples:
                d = math.hypot((u - cx) * width / height, v - cy)
                ring = abs(math.sin((d / r) * math.pi * 3)) if d < r else 0.0
                colour = mix(colour, MINT, 0.06 * ring * (1 - d / r))
            row += [int(c) for c in colour] + [255]
        rows.append(row)
    return rows


def logo(width, height, accent):
    rows = []
    cx, cy = width / 2, height / 2
    rx, ry = width / 2 - 6, height / 2 - 6
    for y in range(height):
        row = []
        for x in range(width):
            px, py = x + 0.5 - cx, y + 0.5 - cy
            # Rounded badge.
            qx, qy = abs(px) - (rx - 60), abs(py) - (ry - 60)
            badge = math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - 60
            alpha = coverage(badge)
            colour = mix(NAVY, TEAL, 0.5 - py / height)
            # A gold sun setting behind the pool, then the pool: an ellipse of ripples; an accent rim around it all.
            colour = mix(colour, GOLD, coverage(math.hypot(px, py + 30) - 52))
            e = math.hypot(px / (rx * 0.7), (py - 40) / (ry * 0.45))
            rings = 0.5 + 0.5 * math.cos(e * math.pi * 7)
            pool = mix(TEAL, accent, 0.45 + 0.45 * rings * (1 - min(e, 1)))
            colour = mix(colour, pool, coverage((e - 1) * rx * 0.45))
            colour = mix(accent, colour, coverage(badge + 8))
            row += [int(c) for c in colour] + [int(255 * alpha)]
        rows.append(row)
    return rows


def main():
    os.makedirs(OUT, exist_ok=True)
    write_png(os.path.join(OUT, "loading_bg.png"), 1170, 540, background(1170, 540))
    for name, accent in LOGOS.items():
        write_png(os.path.join(OUT, name + ".png"), 531, 279, logo(531, 279, accent))


if __name__ == "__main__":
    main()
