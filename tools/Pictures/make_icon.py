#!/usr/bin/env python3
"""Draws the window's icon (a mint slime in a tide pool) into game/package/res/icon.png.

Run once after changing a colour or shape; the PNG is committed. Uses only the standard library.
"""
import math
import os

from make_loading_pictures import DEEP, GOLD, MINT, NAVY, TEAL, coverage, mix, write_png

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "game", "package", "res")
SIZE = 64


def icon(size):
    rows = []
    c = size / 2
    for y in range(size):
        row = []
        for x in range(size):
            px, py = x + 0.5 - c, y + 0.5 - c
            # Rounded square badge.
            q = max(abs(px), abs(py)) - (c - 10)
            badge = math.hypot(max(abs(px) - (c - 12), 0), max(abs(py) - (c - 12), 0)) - 10 if q > -2 else q - 8
            colour = mix(TEAL, DEEP, 0.5 + py / size)
            # The pool under the slime.
            e = math.hypot(px / (size * 0.36), (py - size * 0.22) / (size * 0.12))
            colour = mix(colour, NAVY, coverage((e - 1) * size * 0.12) * 0.8)
            # The slime, with a glint.
            colour = mix(colour, MINT, coverage(math.hypot(px, py - size * 0.04) - size * 0.22))
            colour = mix(colour, (255, 255, 255), 0.8 * coverage(math.hypot(px + size * 0.08, py + size * 0.02) - size * 0.045))
            colour = mix(GOLD, colour, coverage(badge + 2.5))
            row += [int(v) for v in colour] + [int(255 * coverage(badge))]
        rows.append(row)
    return rows


def main():
    os.makedirs(OUT, exist_ok=True)
    write_png(os.path.join(OUT, "icon.png"), SIZE, SIZE, icon(SIZE))


if __name__ == "__main__":
    main()
