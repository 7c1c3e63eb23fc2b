#!/usr/bin/env python3
"""Writes the field's placeholder content: the map's picture blocks, the dungeon pictures, and the
field templates (the block and route-line templates of the "common" label, one map-event template
per map of content/Maps.json, one template per dungeon). Standard library only.

Block pictures answer the keys "Assets/Sprite/MapSprite/0/{x},{y}.jpg". They are written as PNG
bytes under those names: the engine decodes a picture by its content, not by its extension, and the
standard library has no JPEG encoder. Block (3, 3) is left out on purpose, so that a missing block
("区块未找到") can be seen on the field.

Run from anywhere: python3 tools/field_content.py
"""
import json
import os
import struct
import zlib

import field_events

ROOT = os.environ.get("DUNHALLOW_CONTENT_ROOT") or os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
BLOCK_PX = 128
COLUMNS = range(-4, 5)
ROWS = range(-4, 5)
MISSING = {(3, 3)}
DUNGEONS = [0, 1]

# 3 x 5 digit glyphs, rows top to bottom.
GLYPHS = {
    "0": ["111", "101", "101", "101", "111"],
    "1": ["010", "110", "010", "010", "111"],
    "2": ["111", "001", "111", "100", "111"],
    "3": ["111", "001", "111", "001", "111"],
    "4": ["101", "101", "111", "001", "001"],
    "5": ["111", "100", "111", "001", "111"],
    "6": ["111", "100", "111", "101", "111"],
    "7": ["111", "001", "010", "010", "010"],
    "8": ["111", "101", "111", "101", "111"],
    "9": ["111", "101", "111", "001", "111"],
    "-": ["000", "000", "111", "000", "000"],
    ",": ["000", "000", "000", "010", "100"],
}


def png(path, w, h, pixel):
    rows = b"".join(b"\x00" + b"".join(bytes(pixel(x, y)) for x in range(w)) for y in range(h))

    def chunk(tag, data):
        return struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)

    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 2, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(data)


def label_mask(text, scale, w, h):
    """The pixels of text drawn in the 3 x 5 glyphs, centred in a w x h picture."""
    width = (len(text) * 4 - 1) * scale
    left, top = (w - width) // 2, (h - 5 * scale) // 2
    on = set()
    for n, ch in enumerate(text):
        for gy, row in enumerate(GLYPHS[ch]):
            for gx, bit in enumerate(row):
                if bit == "1":
                    for dy in range(scale):
                        for dx in range(scale):
                            on.add((left + (n * 4 + gx) * scale + dx, top + gy * scale + dy))
    return on


def block(x, y):
    # Grass in a checker of two shades, warmer to the east, with a dark rim and its coordinates.
    light = (x + y) % 2 == 0
    base = (70 + 8 * (x + 4), 140 if light else 120, 60)
    rim = (40, 80, 40)
    text = label_mask("%d,%d" % (x, y), 5, BLOCK_PX, BLOCK_PX)

    def pixel(px, py):
        if px < 2 or py < 2 or px >= BLOCK_PX - 2 or py >= BLOCK_PX - 2:
            return rim
        if (px, py) in text:
            return (235, 240, 220)
        return base

    return pixel


def dungeon(fb):
    # Dark flagstones: a stone grid with a tint per dungeon.
    tint = [(70, 60, 90), (90, 60, 50)][fb % 2]

    def pixel(px, py):
        if px % 32 < 2 or py % 32 < 2:
            return (30, 28, 36)
        shade = ((px // 32) * 7 + (py // 32) * 13) % 3 * 8
        return (tint[0] + shade, tint[1] + shade, tint[2] + shade)

    return pixel


def node(name, position=None, layer=None, tag=None, components=None, children=None, active=None, scale=None):
    n = {"name": name}
    if active is not None:
        n["active"] = active
    if tag:
        n["tag"] = tag
    if layer is not None:
        n["layer"] = layer
    if position:
        n["position"] = position
    if scale:
        n["scale"] = scale
    if components:
        n["components"] = components
    if children:
        n["children"] = children
    return n


def sprite(color, order=0, asset=None):
    # Drawn at the sprite's own size (100 pixels a unit; a plain square is one unit) times the object's scale.
    fields = {"Color": color, "SortingOrder": order}
    if asset:
        fields["Sprite"] = {"asset": asset}
    return {"type": "SpriteRenderer", "fields": fields}


def wall(name, x, y, w, h):
    # Layer 6: the walls' mask 64.
    return node(name, [x, y, 0], layer=6, scale=[w, h, 1], components=[
        sprite("#6B6259", order=1),
        {"type": "BoxCollider2D", "fields": {"Size": [1, 1]}},
    ])


def template(path, root):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        json.dump({"root": root}, f, ensure_ascii=False, indent=2)
        f.write("\n")


# Walls of each map, in world units (x, y, w, h).
MAP_WALLS = {
    0: [(6, 0, 0.6, 8), (-8, 5, 6, 0.6), (0, -9, 12, 0.6)],
    1: [(4, 4, 8, 0.6), (-6, -3, 0.6, 6)],
    2: [(0, 7, 14, 0.6), (9, 0, 0.6, 10)],
    3: [(-5, 0, 0.6, 12)],
}


def map_event(mid):
    children = [wall("Wall_%d" % k, *w) for k, w in enumerate(MAP_WALLS.get(mid, []))]
    events = field_events.map_children(mid)
    fields = field_events.map_root_fields(events)
    component = {"type": "Dunhallow.Game.MapEvent", "fields": fields} if fields else {"type": "Dunhallow.Game.MapEvent"}
    return node("MapEvent", components=[component], children=children + events)


def fb_event(fb):
    # The dungeon's floor (its picture) and four walls round it, at the dungeon's place; its root is named
    # after the dungeon id, so that its judgement objects are found as "{id}(Clone)/判定事件/{n}".
    half = 10.24
    root = {"type": "Dunhallow.Game.FBEvent", "fields": {"RPList": {"ref": "RPList"}}}
    return node("%d" % fb, [-200, -100, 0], components=[root], children=[
        node("Floor", [0, 0, 0.5], scale=[2 * half / 2.56, 2 * half / 2.56, 1],
             components=[sprite("#FFFFFF", order=-10, asset="Assets/Sprite/MapSprite/TeamFB/%d.png" % fb)]),
        wall("WallN", 0, half, 2 * half, 0.6),
        wall("WallS", 0, -half, 2 * half, 0.6),
        wall("WallE", half, 0, 0.6, 2 * half),
        wall("WallW", -half, 0, 0.6, 2 * half),
    ] + field_events.dungeon_children(fb))


def main():
    for x in COLUMNS:
        for y in ROWS:
            path = os.path.join(ROOT, "Assets", "Sprite", "MapSprite", "0", "%d,%d.jpg" % (x, y))
            if (x, y) in MISSING:
                if os.path.exists(path):
                    os.remove(path)
                continue
            png(path, BLOCK_PX, BLOCK_PX, block(x, y))
    for fb in DUNGEONS:
        png(os.path.join(ROOT, "Assets", "Sprite", "MapSprite", "TeamFB", "%d.png" % fb), 256, 256, dungeon(fb))
        template(os.path.join(ROOT, "Assets", "GameData", "FBEvent", "%d.castwork" % fb), fb_event(fb))

    field_events.write_common()
    common = os.path.join(ROOT, "Assets", "GameData", "LoadCastwork", "Common")
    # One block: its picture scaled to cover the 10.24 x 10.24 cell, under everything else.
    template(os.path.join(common, "MapBlock.castwork"),
             node("MapBlock", scale=[10.24 * 100 / BLOCK_PX] * 2 + [1], components=[sprite("#FFFFFF", order=-10)]))
    # The route line: a plain bar one unit long at scale 1, centred on its origin.
    template(os.path.join(common, "路径.castwork"),
             node("路径", components=[sprite("#FFE066", order=2), {"type": "Dunhallow.Game.Route"}]))

    with open(os.path.join(ROOT, "Maps.json"), encoding="utf-8") as f:
        maps = json.load(f)["allmaps"]
    for m in maps:
        name = "%d_%s.castwork" % (m["id"], m["name"])
        template(os.path.join(ROOT, "Assets", "GameData", "MapEvent", name), map_event(m["id"]))


if __name__ == "__main__":
    main()
