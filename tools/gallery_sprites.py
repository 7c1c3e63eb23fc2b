#!/usr/bin/env python3
"""Writes the placeholder sprites of the UI gallery (content/Assets/Gallery/*.png): plain shapes, no dependencies."""
import math
import os
import struct
import zlib

OUT = os.path.join(os.environ.get("DUNHALLOW_CONTENT_ROOT") or os.path.join(os.path.dirname(__file__), "..", "content"),
                   "Assets", "Gallery")


def png(path, w, h, pixel):
    rows = b"".join(b"\x00" + b"".join(bytes(pixel(x, y)) for x in range(w)) for y in range(h))
    def chunk(tag, data):
        return struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)


def frame(x, y, w=96, h=96, r=18, border=5):
    # Rounded panel: light border, white fill (tinted by the widget colour).
    cx = min(max(x, r), w - 1 - r)
    cy = min(max(y, r), h - 1 - r)
    d = math.hypot(x - cx, y - cy)
    if d > r:
        return (0, 0, 0, 0)
    edge = d > r - border or x < border or y < border or x >= w - border or y >= h - border
    return (150, 150, 160, 255) if edge else (255, 255, 255, 255)


def knob(x, y, s=48):
    d = math.hypot(x - s / 2 + 0.5, y - s / 2 + 0.5)
    if d > s / 2:
        return (0, 0, 0, 0)
    return (90, 90, 100, 255) if d > s / 2 - 4 else (245, 245, 250, 255)


def check(x, y, s=48):
    # Two strokes of a tick.
    def near(ax, ay, bx, by):
        t = max(0, min(1, ((x - ax) * (bx - ax) + (y - ay) * (by - ay)) / ((bx - ax) ** 2 + (by - ay) ** 2)))
        return math.hypot(x - (ax + t * (bx - ax)), y - (ay + t * (by - ay))) < 4.5
    return (40, 200, 90, 255) if near(8, 26, 20, 38) or near(20, 38, 41, 10) else (0, 0, 0, 0)


def icon(x, y, w=128, h=96):
    # A shield on a wide picture, to show aspect keeping.
    cx = w / 2
    top, bottom = 10, h - 8
    if y < top or y > bottom:
        return (0, 0, 0, 0)
    half = 40 if y < h * 0.55 else 40 * (bottom - y) / (bottom - h * 0.55)
    if abs(x - cx) > half:
        return (0, 0, 0, 0)
    return (230, 180, 40, 255) if abs(x - cx) > half - 6 or y < top + 6 else (60, 110, 200, 255)


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    png(os.path.join(OUT, "Frame.png"), 96, 96, frame)
    png(os.path.join(OUT, "Knob.png"), 48, 48, knob)
    png(os.path.join(OUT, "Check.png"), 48, 48, check)
    png(os.path.join(OUT, "Icon.png"), 128, 96, icon)
