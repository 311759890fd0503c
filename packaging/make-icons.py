#!/usr/bin/env python3
"""Draws Reedwater's icon (a duck on the pond among reeds) and writes it as icon.png, Reedwater.ico and
Reedwater.icns beside this script. Plain Python, no imaging library: run it again after changing the drawing."""
import math
import os
import struct
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))


def ellipse(x, y, cx, cy, rx, ry, turn=0.0):
    c, s = math.cos(turn), math.sin(turn)
    dx, dy = x - cx, y - cy
    u, v = (dx * c + dy * s) / rx, (-dx * s + dy * c) / ry
    return u * u + v * v <= 1.0


def colour_at(x, y):
    """The picture on a 1 x 1 square, y down; None outside the rounded tile."""
    # The tile: a square with rounded corners.
    r = 0.2
    qx, qy = max(abs(x - 0.5) - (0.5 - r) - 0.02, 0.0), max(abs(y - 0.5) - (0.5 - r) - 0.02, 0.0)
    if qx * qx + qy * qy > r * r:
        return None
    sky, water_top, water_deep = (0.80, 0.91, 0.96), (0.30, 0.62, 0.74), (0.12, 0.36, 0.52)
    c = sky if y < 0.52 else mix(water_top, water_deep, (y - 0.52) / 0.48)
    # Ripples on the water.
    if y > 0.55 and abs(math.sin(y * 60.0 + math.sin(x * 9.0))) < 0.08 and (x < 0.22 or x > 0.8):
        c = mix(c, (1, 1, 1), 0.35)
    # Reeds on the left: stalks and their brown heads.
    for rx, top, lean in ((0.14, 0.16, 0.04), (0.22, 0.26, -0.03), (0.30, 0.34, 0.02)):
        t = (y - top) / (0.6 - top)
        if 0.0 <= t <= 1.0 and abs(x - (rx + lean * (1 - t))) < 0.012:
            c = (0.27, 0.52, 0.22)
        if ellipse(x, y, rx + lean, top + 0.02, 0.022, 0.07):
            c = (0.45, 0.28, 0.14)
    # The duck: body, tail, head, beak, eye, wing; a shadow under it on the water.
    if ellipse(x, y, 0.60, 0.72, 0.30, 0.05):
        c = mix(c, (0.05, 0.2, 0.3), 0.45)
    body = ellipse(x, y, 0.58, 0.62, 0.26, 0.13)
    tail = ellipse(x, y, 0.36, 0.55, 0.09, 0.05, -0.6)
    head = ellipse(x, y, 0.72, 0.40, 0.11, 0.11)
    neck = ellipse(x, y, 0.70, 0.50, 0.07, 0.10)
    if body or tail or head or neck:
        c = (0.98, 0.84, 0.25) if y < 0.66 else (0.90, 0.70, 0.18)
    if ellipse(x, y, 0.55, 0.60, 0.13, 0.06, 0.25):
        c = (0.86, 0.64, 0.14)
    if ellipse(x, y, 0.85, 0.43, 0.07, 0.03, 0.15):
        c = (0.95, 0.48, 0.12)
    if ellipse(x, y, 0.75, 0.37, 0.018, 0.018):
        c = (0.1, 0.1, 0.12)
    if ellipse(x, y, 0.755, 0.365, 0.006, 0.006):
        c = (1, 1, 1)
    return c


def render(size, samples=3):
    rows = []
    for py in range(size):
        row = bytearray()
        for px in range(size):
            acc, cover = [0.0, 0.0, 0.0], 0
            for sy in range(samples):
                for sx in range(samples):
                    c = colour_at((px + (sx + 0.5) / samples) / size, (py + (sy + 0.5) / samples) / size)
                    if c is not None:
                        cover += 1
                        for i in range(3):
                            acc[i] += c[i]
            if cover == 0:
                row += bytes(4)
            else:
                row += bytes(min(255, round(acc[i] / cover * 255)) for i in range(3)) + bytes([round(cover / samples ** 2 * 255)])
        rows.append(bytes(row))
    return rows


def png(size):
    raw = b"".join(b"\x00" + row for row in render(size))

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)) + \
        chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


def main():
    images = {size: png(size) for size in (16, 32, 48, 128, 256, 512)}
    with open(os.path.join(HERE, "icon.png"), "wb") as f:
        f.write(images[256])
    # Windows: an .ico whose images are PNGs (read by every Windows since Vista).
    sizes = (16, 32, 48, 256)
    offset = 6 + 16 * len(sizes)
    head, body = struct.pack("<HHH", 0, 1, len(sizes)), b""
    for size in sizes:
        data = images[size]
        head += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(data), offset + len(body))
        body += data
    with open(os.path.join(HERE, "Reedwater.ico"), "wb") as f:
        f.write(head + body)
    # macOS: an .icns of PNGs at 128, 256 and 512 pixels.
    entries = b"".join(kind + struct.pack(">I", 8 + len(images[size])) + images[size]
                       for kind, size in ((b"ic07", 128), (b"ic08", 256), (b"ic09", 512)))
    with open(os.path.join(HERE, "Reedwater.icns"), "wb") as f:
        f.write(b"icns" + struct.pack(">I", 8 + len(entries)) + entries)


if __name__ == "__main__":
    main()
