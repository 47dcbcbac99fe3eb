#!/usr/bin/env python3
"""Draws the game's icon (standard library only): a sword over a swipe arc on a rounded badge.

Writes content/sprites/GameIcon.png (the window's icon, 256 px) and, for the release packages,
packaging/SwipeHero.png (512 px), packaging/SwipeHero.ico and packaging/SwipeHero.icns.
Run from the repository root: python3 tools/sprites/game_icon.py
"""
import math
import os
import struct
import zlib

SIZE = 512
SS = 3  # samples per pixel along each axis


def png_bytes(size, pixels):
    raw = b"".join(b"\x00" + bytes(row) for row in pixels)

    def chunk(kind, data):
        c = struct.pack(">I", len(data)) + kind + data
        return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def hexrgb(h):
    return tuple(int(h[i:i + 2], 16) for i in (1, 3, 5))


def rounded_square(x, y, r):
    # x, y in 0..1
    m = 0.04
    cx = min(max(x, m + r), 1 - m - r)
    cy = min(max(y, m + r), 1 - m - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r and m <= x <= 1 - m and m <= y <= 1 - m


def in_poly(x, y, pts):
    inside = False
    j = len(pts) - 1
    for i in range(len(pts)):
        xi, yi = pts[i]
        xj, yj = pts[j]
        if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
            inside = not inside
        j = i
    return inside


def rotate(pts, angle, cx, cy):
    c, s = math.cos(angle), math.sin(angle)
    return [(cx + (px - cx) * c - (py - cy) * s, cy + (px - cx) * s + (py - cy) * c) for px, py in pts]


# The sword, drawn upright then turned 45 degrees.
A = math.radians(45)
C = (0.5, 0.5)
BLADE = rotate([(0.47, 0.62), (0.47, 0.2), (0.5, 0.12), (0.53, 0.2), (0.53, 0.62)], A, *C)
EDGE = rotate([(0.5, 0.6), (0.5, 0.14), (0.53, 0.2), (0.53, 0.6)], A, *C)
GUARD = rotate([(0.38, 0.62), (0.62, 0.62), (0.62, 0.67), (0.38, 0.67)], A, *C)
GRIP = rotate([(0.475, 0.67), (0.525, 0.67), (0.525, 0.8), (0.475, 0.8)], A, *C)
POMMEL = rotate([(0.5, 0.835)], A, *C)[0]

TOP, BOTTOM = hexrgb("#243b73"), hexrgb("#40195e")
ARC_IN, ARC_OUT = 0.33, 0.41


def sample(x, y):
    """Colour and coverage (r, g, b, a) of one sample point."""
    if not rounded_square(x, y, 0.18):
        return None
    t = y
    col = [TOP[i] + (BOTTOM[i] - TOP[i]) * t for i in range(3)]
    # a soft light behind the blade
    d = math.hypot(x - 0.5, y - 0.45)
    glow = max(0.0, 1 - d / 0.45) ** 2 * 0.35
    col = [c + (255 - c) * glow * 0.5 for c in col]
    # the swipe: a ring segment that fades from its tail to its head
    dx, dy = x - 0.5, y - 0.52
    r = math.hypot(dx, dy)
    ang = math.degrees(math.atan2(dy, dx)) % 360
    if ARC_IN <= r <= ARC_OUT and (ang >= 150 or ang <= 20):
        along = ((ang - 150) % 360) / 230.0
        mid = (r - ARC_IN) / (ARC_OUT - ARC_IN)
        thick = 1 - abs(mid - 0.5) * 2
        if thick > 0.35 * (1 - along):
            a = 0.25 + 0.75 * along
            arc = (170 + 85 * along, 235, 255)
            col = [col[i] + (arc[i] - col[i]) * a for i in range(3)]
    if in_poly(x, y, BLADE):
        col = list(hexrgb("#e8eef5")) if in_poly(x, y, EDGE) else list(hexrgb("#aab8c8"))
    elif in_poly(x, y, GUARD):
        col = list(hexrgb("#f2c14e"))
    elif in_poly(x, y, GRIP):
        col = list(hexrgb("#7a4a2a"))
    elif math.hypot(x - POMMEL[0], y - POMMEL[1]) <= 0.035:
        col = list(hexrgb("#f2c14e"))
    return col


def render():
    n = SIZE
    pixels = []
    for py in range(n):
        row = []
        for px in range(n):
            acc = [0.0, 0.0, 0.0]
            cover = 0
            for sy in range(SS):
                for sx in range(SS):
                    c = sample((px + (sx + 0.5) / SS) / n, (py + (sy + 0.5) / SS) / n)
                    if c is not None:
                        cover += 1
                        for i in range(3):
                            acc[i] += c[i]
            if cover:
                row += [int(min(255, acc[i] / cover)) for i in range(3)] + [int(255 * cover / (SS * SS))]
            else:
                row += [0, 0, 0, 0]
        pixels.append(row)
    return pixels


def shrink(pixels, size):
    """Box filter down to size, weighting colour by coverage."""
    f = len(pixels) // size
    out = []
    for y in range(size):
        row = []
        for x in range(size):
            r = g = b = a = 0
            for yy in range(y * f, y * f + f):
                src = pixels[yy]
                for xx in range(x * f, x * f + f):
                    pa = src[xx * 4 + 3]
                    r += src[xx * 4] * pa
                    g += src[xx * 4 + 1] * pa
                    b += src[xx * 4 + 2] * pa
                    a += pa
            if a:
                row += [r // a, g // a, b // a, a // (f * f)]
            else:
                row += [0, 0, 0, 0]
        out.append(row)
    return out


def ico(images):
    head = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    entries, blobs = b"", b""
    for size, data in images:
        s = 0 if size >= 256 else size
        entries += struct.pack("<BBBBHHII", s, s, 0, 0, 1, 32, len(data), offset)
        blobs += data
        offset += len(data)
    return head + entries + blobs


def icns(images):
    body = b"".join(kind + struct.pack(">I", len(data) + 8) + data for kind, data in images)
    return b"icns" + struct.pack(">I", len(body) + 8) + body


def main():
    big = render()
    sizes = {s: (big if s == SIZE else shrink(big, s)) for s in (512, 256, 128, 64, 48, 32, 16)}
    pngs = {s: png_bytes(s, p) for s, p in sizes.items()}
    os.makedirs("packaging", exist_ok=True)
    with open("content/sprites/GameIcon.png", "wb") as f:
        f.write(pngs[256])
    with open("packaging/SwipeHero.png", "wb") as f:
        f.write(pngs[512])
    with open("packaging/SwipeHero.ico", "wb") as f:
        f.write(ico([(s, pngs[s]) for s in (16, 32, 48, 64, 128, 256)]))
    with open("packaging/SwipeHero.icns", "wb") as f:
        f.write(icns([(b"icp4", pngs[16]), (b"icp5", pngs[32]), (b"icp6", pngs[64]),
                      (b"ic07", pngs[128]), (b"ic08", pngs[256]), (b"ic09", pngs[512])]))


if __name__ == "__main__":
    main()
