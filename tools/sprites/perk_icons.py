#!/usr/bin/env python3
"""Draws the perk button icons into content/sprites (standard library only).

Each icon is a round badge with a simple emblem, drawn by coverage tests on a 4x4 grid per
pixel for soft edges. Run from the repository root: python3 tools/sprites/perk_icons.py
"""
import math
import os
import struct
import zlib

SIZE = 96
SS = 4  # samples per pixel along each axis


def png(path, pixels):
    raw = b"".join(b"\x00" + bytes(row) for row in pixels)
    def chunk(kind, data):
        c = struct.pack(">I", len(data)) + kind + data
        return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
        f.write(chunk(b"IEND", b""))


def hexrgb(h):
    return tuple(int(h[i:i + 2], 16) for i in (1, 3, 5))


def blend(dst, src, a):
    return tuple(d + (s - d) * a for d, s in zip(dst, src))


# ---- shapes: functions of (x, y) in [-1, 1], y up, returning True when inside ----

def disc(cx, cy, r):
    return lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def ring(cx, cy, r0, r1):
    return lambda x, y: r0 * r0 <= (x - cx) ** 2 + (y - cy) ** 2 <= r1 * r1


def poly(points):
    def inside(x, y):
        n = len(points)
        hit = False
        j = n - 1
        for i in range(n):
            xi, yi = points[i]
            xj, yj = points[j]
            if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
                hit = not hit
            j = i
        return hit
    return inside


def rect(x0, y0, x1, y1):
    return lambda x, y: x0 <= x <= x1 and y0 <= y <= y1


def star(cx, cy, r_out, r_in, n=5, turn=90):
    pts = []
    for k in range(2 * n):
        r = r_out if k % 2 == 0 else r_in
        a = math.radians(turn + 180 * k / n)
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return poly(pts)


def rotated(shape, degrees, cx=0.0, cy=0.0):
    c, s = math.cos(math.radians(-degrees)), math.sin(math.radians(-degrees))
    return lambda x, y: shape(cx + (x - cx) * c - (y - cy) * s, cy + (x - cx) * s + (y - cy) * c)


def draw(layers):
    """layers: list of (shape, colour hex, alpha) painted in order over a transparent field."""
    rows = []
    for py in range(SIZE):
        row = []
        for px in range(SIZE):
            colour = (0.0, 0.0, 0.0)
            alpha = 0.0
            for shape, hexc, a in layers:
                n = 0
                for sy in range(SS):
                    for sx in range(SS):
                        x = ((px + (sx + 0.5) / SS) / SIZE) * 2 - 1
                        y = 1 - ((py + (sy + 0.5) / SS) / SIZE) * 2
                        if shape(x, y):
                            n += 1
                if n == 0:
                    continue
                cov = n / (SS * SS) * a
                src = hexrgb(hexc)
                out_a = cov + alpha * (1 - cov)
                colour = blend(colour, src, cov / out_a if out_a > 0 else 0)
                alpha = out_a
            row.extend([round(colour[0]), round(colour[1]), round(colour[2]), round(alpha * 255)])
        rows.append(row)
    return rows


def badge(fill, rim):
    return [(disc(0, 0, 0.98), rim, 1.0), (disc(0, 0, 0.86), fill, 1.0), (ring(0, 0, 0.72, 0.78), rim, 0.35)]


ICONS = {
    # a bolt of flame: a bright ball with a tapering tail
    "PerkFireBall": badge("#3A1208", "#FF7A1A") + [
        (poly([(-0.62, 0.5), (0.05, 0.22), (0.12, -0.22), (-0.5, 0.12)]), "#FF5A1A", 0.9),
        (poly([(-0.7, 0.18), (0.0, 0.06), (0.02, -0.3), (-0.55, -0.12)]), "#FF9A2A", 0.8),
        (disc(0.18, -0.08, 0.36), "#FF6A10", 1.0),
        (disc(0.22, -0.1, 0.24), "#FFC23A", 1.0),
        (disc(0.25, -0.12, 0.12), "#FFF6C8", 1.0),
    ],
    # an hourglass: time runs slow
    "PerkSlowMove": badge("#0C2440", "#5EC8FF") + [
        (rect(-0.42, 0.5, 0.42, 0.6), "#D8F1FF", 1.0),
        (rect(-0.42, -0.6, 0.42, -0.5), "#D8F1FF", 1.0),
        (poly([(-0.34, 0.5), (0.34, 0.5), (0.06, 0.0), (0.34, -0.5), (-0.34, -0.5), (-0.06, 0.0)]), "#8FD9FF", 1.0),
        (poly([(-0.2, 0.32), (0.2, 0.32), (0.0, 0.06)]), "#FFFFFF", 0.9),
        (poly([(0.0, -0.14), (0.26, -0.5), (-0.26, -0.5)]), "#FFFFFF", 0.9),
    ],
    # stars spinning over a head
    "PerkStun": badge("#2A0F3E", "#FFD23C") + [
        (ring(0, 0.02, 0.42, 0.5), "#FFD23C", 0.5),
        (star(0.0, 0.46, 0.26, 0.11), "#FFE66A", 1.0),
        (star(-0.44, -0.2, 0.2, 0.085, turn=100), "#FFD23C", 1.0),
        (star(0.44, -0.2, 0.2, 0.085, turn=80), "#FFD23C", 1.0),
        (disc(0, -0.02, 0.1), "#FFF6C8", 1.0),
    ],
    # a long blade with arrows at both ends
    "PerkWeaponLength": badge("#102A2E", "#7DF9FF") + [
        (rotated(rect(-0.07, -0.5, 0.07, 0.46), -45), "#DFFFFF", 1.0),
        (rotated(poly([(-0.07, 0.46), (0.07, 0.46), (0.0, 0.6)]), -45), "#DFFFFF", 1.0),
        (rotated(rect(-0.22, -0.5, 0.22, -0.43), -45), "#8E9AAB", 1.0),
        (rotated(rect(-0.05, -0.68, 0.05, -0.5), -45), "#5B6B82", 1.0),
        (poly([(0.62, 0.62), (0.3, 0.56), (0.56, 0.3)]), "#7DF9FF", 1.0),
        (poly([(-0.62, -0.62), (-0.3, -0.56), (-0.56, -0.3)]), "#7DF9FF", 1.0),
    ],
    # a cross of health
    "PerkHeal": badge("#0E3218", "#4BE06A") + [
        (rect(-0.17, -0.52, 0.17, 0.52), "#E8FFE8", 1.0),
        (rect(-0.52, -0.17, 0.52, 0.17), "#E8FFE8", 1.0),
        (rect(-0.1, -0.45, 0.1, 0.45), "#4BE06A", 1.0),
        (rect(-0.45, -0.1, 0.45, 0.1), "#4BE06A", 1.0),
    ],
}


def main():
    out = os.path.join("content", "sprites")
    for name, layers in ICONS.items():
        png(os.path.join(out, name + ".png"), draw(layers))
        print("wrote", os.path.join(out, name + ".png"))


if __name__ == "__main__":
    main()
