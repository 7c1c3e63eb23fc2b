#!/usr/bin/env python3
"""The field's markers, drawn with Pillow (Debian's python3-pil): the sprite atlas
"Assets/Sprite/野外图标/RefershSprtie/FieldSprite.spriteatlas" and the player's figure.

Atlas ids:
- 0-4 gathering spots by trade (0 any, 1 fishing, 2 mining, 3 logging, 4 herbs): the resource itself;
- 100-103 enemies by strength class: a beast's head, a horned one, a skull, a dragon; drawn light, because the
  spawn point tints them by the units digit of the candidate's category;
- 151-156 season task icons (item, banquet, equipment, rune, rune word, video), drawn light for the season
  panel to tint;
- MARKERS below: a figure for a person, a gate, a portal, a building, a dungeon mouth, the stall, the notice
  board, a region sign, a checkpoint banner, a signpost, a task hint, a lever, a closed and an open stone door, a
  seal, and HIDDEN, the faint sparkle a click event shows before its marker is found.

Called by field_events.py; field events name these ids.
"""
import json
import math
import os

from PIL import Image

from pen import Pen

PX = 64
MARKERS = {
    "person": 10, "gate": 11, "portal": 12, "building": 13, "dungeon": 14, "stall": 15, "notice": 16, "region": 17,
    "checkpoint": 18, "signpost": 19, "hint": 20, "lever": 21, "door_closed": 22, "door_open": 23, "seal": 24,
    "hidden": 25, "dragon": 26,
}


INK = (30, 26, 24, 255)


def badge(pen, fill):
    """The round plate every marker stands on, with a dark rim, so it reads on any ground."""
    pen.ellipse(0.03, 0.03, 0.97, 0.97, INK)
    pen.ellipse(0.08, 0.08, 0.92, 0.92, fill)


def gathering(trade):
    pen = Pen(PX)
    badge(pen, [(210, 200, 170), (90, 150, 210), (150, 150, 160), (150, 110, 70), (110, 180, 90)][trade] + (255,))
    if trade == 1:      # a fish
        pen.ellipse(0.2, 0.36, 0.68, 0.64, (240, 240, 250, 255))
        pen.poly([(0.64, 0.5), (0.84, 0.34), (0.84, 0.66)], (240, 240, 250, 255))
        pen.ellipse(0.28, 0.44, 0.34, 0.5, INK)
    elif trade == 2:    # ore in a rock
        pen.poly([(0.18, 0.72), (0.3, 0.34), (0.56, 0.22), (0.8, 0.42), (0.82, 0.72)], (100, 96, 92, 255))
        for x, y in ((0.4, 0.45), (0.6, 0.55), (0.5, 0.35)):
            pen.poly([(x, y - 0.07), (x + 0.06, y), (x, y + 0.07), (x - 0.06, y)], (240, 200, 80, 255))
    elif trade == 3:    # a log
        pen.rect(0.18, 0.38, 0.78, 0.62, (140, 95, 55, 255), r=0.1)
        pen.ellipse(0.66, 0.38, 0.86, 0.62, (220, 180, 120, 255))
        pen.ellipse(0.72, 0.45, 0.8, 0.55, (160, 110, 60, 255))
    elif trade == 4:    # a herb
        pen.line([(0.5, 0.82), (0.5, 0.3)], (60, 120, 40, 255), 0.04)
        for side in (-1, 1):
            pen.ellipse(0.5 + side * 0.04 - 0.14, 0.34, 0.5 + side * 0.04 + 0.14, 0.62, (70, 150, 50, 255))
        pen.ellipse(0.4, 0.16, 0.6, 0.36, (240, 120, 160, 255))
    else:               # a bundle
        pen.rect(0.26, 0.36, 0.74, 0.76, (190, 150, 90, 255), r=0.06)
        pen.line([(0.26, 0.5), (0.74, 0.5)], (120, 80, 40, 255), 0.04)
    return pen.done()


def enemy(strength):
    pen = Pen(PX)
    pen.ellipse(0.03, 0.03, 0.97, 0.97, INK)
    pen.ellipse(0.08, 0.08, 0.92, 0.92, (235, 235, 235, 255))
    dark = (60, 60, 60, 255)
    if strength == 0:       # a beast's head with ears
        pen.poly([(0.28, 0.42), (0.32, 0.16), (0.46, 0.34)], dark)
        pen.poly([(0.72, 0.42), (0.68, 0.16), (0.54, 0.34)], dark)
        pen.ellipse(0.24, 0.3, 0.76, 0.8, dark)
    elif strength == 1:     # horned
        pen.poly([(0.3, 0.4), (0.14, 0.12), (0.42, 0.3)], dark)
        pen.poly([(0.7, 0.4), (0.86, 0.12), (0.58, 0.3)], dark)
        pen.ellipse(0.24, 0.28, 0.76, 0.82, dark)
    elif strength == 2:     # a skull
        pen.ellipse(0.24, 0.2, 0.76, 0.7, dark)
        pen.rect(0.34, 0.6, 0.66, 0.8, dark, r=0.04)
    else:                   # a dragon
        pen.poly([(0.5, 0.12), (0.82, 0.4), (0.7, 0.84), (0.3, 0.84), (0.18, 0.4)], dark)
        pen.poly([(0.32, 0.3), (0.2, 0.08), (0.42, 0.22)], dark)
        pen.poly([(0.68, 0.3), (0.8, 0.08), (0.58, 0.22)], dark)
    for x in (0.4, 0.6):
        pen.ellipse(x - 0.05, 0.46, x + 0.05, 0.56, (255, 255, 255, 255))
    return pen.done()


def marker(kind):
    pen = Pen(PX)
    if kind == "person":
        badge(pen, (240, 220, 160, 255))
        pen.ellipse(0.38, 0.16, 0.62, 0.4, (240, 206, 170, 255), INK, 0.02)
        pen.poly([(0.3, 0.84), (0.36, 0.46), (0.64, 0.46), (0.7, 0.84)], (70, 110, 170, 255), INK)
    elif kind in ("gate", "portal"):
        badge(pen, (120, 180, 240, 255) if kind == "gate" else (190, 120, 240, 255))
        if kind == "gate":
            pen.rect(0.24, 0.26, 0.76, 0.82, (130, 120, 110, 255), r=0.0)
            pen.d.pieslice(pen.box(0.34, 0.32, 0.66, 0.64), 180, 360, fill=(40, 60, 90, 255))
            pen.rect(0.34, 0.48, 0.66, 0.82, (40, 60, 90, 255))
        else:
            for k, r in enumerate((0.32, 0.22, 0.12)):
                pen.ellipse(0.5 - r, 0.5 - r, 0.5 + r, 0.5 + r, None, (255, 255, 255, 255), 0.05)
    elif kind == "building":
        badge(pen, (230, 190, 130, 255))
        pen.poly([(0.2, 0.48), (0.5, 0.2), (0.8, 0.48)], (170, 70, 50, 255), INK)
        pen.rect(0.28, 0.46, 0.72, 0.8, (200, 180, 150, 255), outline=INK, width=0.02)
        pen.rect(0.44, 0.58, 0.56, 0.8, (110, 80, 50, 255))
    elif kind == "dungeon":
        badge(pen, (140, 120, 100, 255))
        pen.d.pieslice(pen.box(0.2, 0.26, 0.8, 0.98), 180, 360, fill=(90, 80, 70, 255))
        pen.d.pieslice(pen.box(0.32, 0.4, 0.68, 0.98), 180, 360, fill=(20, 15, 15, 255))
        pen.ellipse(0.4, 0.52, 0.46, 0.58, (255, 200, 60, 255))
        pen.ellipse(0.54, 0.52, 0.6, 0.58, (255, 200, 60, 255))
    elif kind == "stall":
        badge(pen, (240, 230, 200, 255))
        for k in range(4):
            pen.rect(0.2 + k * 0.15, 0.24, 0.35 + k * 0.15, 0.46, (200, 60, 50, 255) if k % 2 == 0 else (250, 245, 230, 255))
        pen.rect(0.24, 0.46, 0.76, 0.76, (150, 100, 60, 255))
        pen.ellipse(0.44, 0.52, 0.56, 0.64, (250, 200, 60, 255))
    elif kind == "notice":
        badge(pen, (200, 170, 120, 255))
        pen.rect(0.24, 0.2, 0.76, 0.62, (150, 105, 60, 255), outline=INK, width=0.02)
        for y in (0.3, 0.4, 0.5):
            pen.line([(0.32, y), (0.68, y)], (245, 235, 210, 255), 0.03)
        pen.line([(0.34, 0.62), (0.34, 0.84)], (110, 80, 50, 255), 0.04)
        pen.line([(0.66, 0.62), (0.66, 0.84)], (110, 80, 50, 255), 0.04)
    elif kind == "region":
        badge(pen, (150, 210, 120, 255))
        pen.line([(0.36, 0.84), (0.36, 0.18)], (110, 80, 50, 255), 0.04)
        pen.poly([(0.38, 0.2), (0.76, 0.3), (0.38, 0.44)], (60, 130, 200, 255))
    elif kind == "checkpoint":
        badge(pen, (240, 220, 110, 255))
        pen.rect(0.3, 0.18, 0.7, 0.7, (180, 50, 50, 255))
        pen.poly([(0.3, 0.7), (0.5, 0.84), (0.7, 0.7)], (180, 50, 50, 255))
        pen.ellipse(0.42, 0.34, 0.58, 0.5, (250, 220, 90, 255))
    elif kind == "signpost":
        badge(pen, (210, 190, 150, 255))
        pen.line([(0.5, 0.86), (0.5, 0.18)], (110, 80, 50, 255), 0.05)
        pen.poly([(0.24, 0.26), (0.7, 0.26), (0.8, 0.34), (0.7, 0.42), (0.24, 0.42)], (170, 130, 80, 255), INK)
        pen.poly([(0.76, 0.5), (0.3, 0.5), (0.2, 0.58), (0.3, 0.66), (0.76, 0.66)], (170, 130, 80, 255), INK)
    elif kind == "hint":
        badge(pen, (250, 210, 60, 255))
        pen.rect(0.44, 0.18, 0.56, 0.6, INK, r=0.04)
        pen.ellipse(0.43, 0.68, 0.57, 0.82, INK)
    elif kind == "lever":
        badge(pen, (170, 170, 180, 255))
        pen.rect(0.24, 0.66, 0.76, 0.8, (90, 90, 100, 255), r=0.03)
        pen.line([(0.5, 0.72), (0.7, 0.26)], (120, 90, 60, 255), 0.06)
        pen.ellipse(0.62, 0.16, 0.8, 0.34, (200, 60, 50, 255))
    elif kind in ("door_closed", "door_open"):
        badge(pen, (150, 145, 140, 255))
        pen.rect(0.22, 0.2, 0.78, 0.86, (110, 105, 100, 255), outline=INK, width=0.02)
        if kind == "door_closed":
            pen.rect(0.3, 0.3, 0.7, 0.86, (80, 75, 72, 255))
            pen.line([(0.5, 0.3), (0.5, 0.86)], INK, 0.03)
            pen.ellipse(0.42, 0.52, 0.58, 0.68, (200, 60, 50, 255))
        else:
            pen.rect(0.3, 0.3, 0.7, 0.86, (20, 18, 16, 255))
            pen.poly([(0.3, 0.3), (0.2, 0.24), (0.2, 0.92), (0.3, 0.86)], (80, 75, 72, 255))
            pen.ellipse(0.44, 0.5, 0.56, 0.62, (255, 220, 90, 255))
    elif kind == "seal":
        badge(pen, (120, 60, 160, 255))
        pts = []
        for k in range(10):
            a = -math.pi / 2 + k * math.pi / 5
            r = 0.34 if k % 2 == 0 else 0.15
            pts.append((0.5 + r * math.cos(a), 0.5 + r * math.sin(a)))
        pen.poly(pts, (240, 200, 255, 255))
    elif kind == "hidden":
        pen.ellipse(0.2, 0.2, 0.8, 0.8, (255, 255, 255, 60))
        for k in range(4):
            a = k * math.pi / 2
            pen.line([(0.5 + 0.08 * math.cos(a), 0.5 + 0.08 * math.sin(a)), (0.5 + 0.28 * math.cos(a), 0.5 + 0.28 * math.sin(a))],
                     (255, 255, 240, 200), 0.05)
    elif kind == "dragon":
        badge(pen, (200, 60, 50, 255))
        pen.poly([(0.5, 0.14), (0.8, 0.42), (0.68, 0.84), (0.32, 0.84), (0.2, 0.42)], (250, 190, 60, 255), INK)
        pen.ellipse(0.38, 0.44, 0.46, 0.52, INK)
        pen.ellipse(0.54, 0.44, 0.62, 0.52, INK)
    return pen.done()


SEASON_TASKS = ["item", "banquet", "equipment", "rune", "runeword", "video"]


def season_icon(kind):
    """A light picture on a plain plate, for the season panel to tint."""
    pen = Pen(PX)
    pen.rect(0.06, 0.06, 0.94, 0.94, (235, 235, 235, 255), r=0.16, outline=INK, width=0.04)
    dark = (70, 70, 70, 255)
    if kind == "item":
        pen.rect(0.3, 0.36, 0.7, 0.76, dark, r=0.06)
        pen.rect(0.38, 0.24, 0.62, 0.38, dark, r=0.04)
    elif kind == "banquet":
        pen.ellipse(0.2, 0.4, 0.8, 0.78, dark)
        pen.ellipse(0.3, 0.46, 0.7, 0.7, (235, 235, 235, 255))
        pen.line([(0.78, 0.22), (0.7, 0.5)], dark, 0.05)
    elif kind == "equipment":
        pen.line([(0.3, 0.74), (0.7, 0.26)], dark, 0.08)
        pen.line([(0.26, 0.56), (0.46, 0.76)], dark, 0.06)
    elif kind == "rune":
        pen.poly([(0.5, 0.18), (0.78, 0.5), (0.5, 0.82), (0.22, 0.5)], dark)
    elif kind == "runeword":
        for x in (0.3, 0.5, 0.7):
            pen.poly([(x, 0.32), (x + 0.08, 0.5), (x, 0.68), (x - 0.08, 0.5)], dark)
    else:
        pen.rect(0.2, 0.3, 0.8, 0.7, dark, r=0.06)
        pen.poly([(0.44, 0.4), (0.6, 0.5), (0.44, 0.6)], (235, 235, 235, 255))
    return pen.done()


def sprites():
    out = [(str(t), gathering(t)) for t in range(5)]
    out += [(str(100 + k), enemy(k)) for k in range(4)]
    out += [(str(151 + k), season_icon(kind)) for k, kind in enumerate(SEASON_TASKS)]
    out += [(str(i), marker(kind)) for kind, i in sorted(MARKERS.items(), key=lambda kv: kv[1])]
    return out


def write_atlas(folder):
    items = sprites()
    columns = 8
    rows = (len(items) + columns - 1) // columns
    sheet = Image.new("RGBA", (columns * PX, rows * PX), (0, 0, 0, 0))
    index = []
    for k, (name, picture) in enumerate(items):
        x, y = (k % columns) * PX, (k // columns) * PX
        sheet.paste(picture, (x, y))
        index.append({"name": name, "x": x, "y": y, "w": PX, "h": PX})
    os.makedirs(folder, exist_ok=True)
    sheet.save(os.path.join(folder, "FieldSprite.png"), optimize=True)
    with open(os.path.join(folder, "FieldSprite.spriteatlas"), "w", encoding="utf-8", newline="\n") as f:
        json.dump({"pixelsPerUnit": 100, "sheets": [{"image": "FieldSprite.png", "sprites": index}]}, f, ensure_ascii=False, indent=2)
        f.write("\n")


def write_player(path):
    """The lord on the field, seen from above and a little in front: cloak, head, a gold circlet."""
    pen = Pen(128)
    pen.ellipse(0.2, 0.78, 0.8, 0.96, (0, 0, 0, 90))
    pen.poly([(0.26, 0.86), (0.34, 0.42), (0.66, 0.42), (0.74, 0.86)], (150, 40, 50, 255), INK)
    pen.rect(0.38, 0.44, 0.62, 0.8, (60, 80, 140, 255), r=0.04)
    pen.ellipse(0.34, 0.14, 0.66, 0.46, (240, 206, 170, 255), INK, 0.015)
    pen.d.chord(pen.box(0.34, 0.12, 0.66, 0.36), 180, 360, fill=(90, 60, 40, 255))
    pen.rect(0.34, 0.2, 0.66, 0.25, (250, 200, 60, 255))
    os.makedirs(os.path.dirname(path), exist_ok=True)
    pen.done().save(path, optimize=True)
