#!/usr/bin/env python3
"""Writes the sample house-ad images (soft two-colour gradients with a disc) as PNG files beside this script."""
import os, struct, zlib

SIZE = 128
IMAGES = {
    "fizz_runner.png": ((255, 190, 120), (255, 120, 150), (255, 255, 255)),
    "robot_park.png": ((140, 200, 255), (120, 130, 230), (250, 250, 190)),
    "balloon_pop.png": ((190, 240, 190), (110, 200, 170), (255, 140, 140)),
    "tavo.png": ((250, 220, 150), (200, 140, 90), (120, 70, 40)),
}

def png(path, top, bottom, disc):
    rows = []
    r2 = (SIZE * 0.28) ** 2
    for y in range(SIZE):
        t = y / (SIZE - 1)
        base = [round(top[i] + (bottom[i] - top[i]) * t) for i in range(3)]
        row = bytearray([0])
        for x in range(SIZE):
            dx, dy = x - SIZE / 2, y - SIZE / 2
            row += bytes(disc if dx * dx + dy * dy < r2 else base)
        rows.append(bytes(row))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 2, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(b"".join(rows), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)

here = os.path.dirname(os.path.abspath(__file__))
for name, colours in IMAGES.items():
    png(os.path.join(here, name), *colours)
