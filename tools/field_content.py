#!/usr/bin/env python3
"""Writes the field's content: the map's picture blocks and the dungeon pictures (drawn by field_art.py),
and the field templates (the block and route-line templates of the "common" label, one map-event template
per map of content/Maps.json, one template per dungeon).

Block pictures answer the keys "Assets/Sprite/MapSprite/0/{x},{y}.jpg" and are JPEG; every block of
columns and rows -4 to 4 is there.

Run from anywhere: python3 tools/field_content.py
"""
import json
import os
import struct
import zlib

import field_art
import field_events

ROOT = os.environ.get("DUNHALLOW_CONTENT_ROOT") or os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
DUNGEONS = [0, 1]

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
    floor = 2 * half * 100 / field_art.DUNGEON_PX
    return node("%d" % fb, [-200, -100, 0], components=[root], children=[
        node("Floor", [0, 0, 0.5], scale=[floor, floor, 1],
             components=[sprite("#FFFFFF", order=-10, asset="Assets/Sprite/MapSprite/TeamFB/%d.png" % fb)]),
        wall("WallN", 0, half, 2 * half, 0.6),
        wall("WallS", 0, -half, 2 * half, 0.6),
        wall("WallE", half, 0, 0.6, 2 * half),
        wall("WallW", -half, 0, 0.6, 2 * half),
    ] + field_events.dungeon_children(fb))


def main():
    field_art.write_blocks(ROOT)
    for fb in DUNGEONS:
        field_art.write_dungeon(os.path.join(ROOT, "Assets", "Sprite", "MapSprite", "TeamFB", "%d.png" % fb), fb)
        template(os.path.join(ROOT, "Assets", "GameData", "FBEvent", "%d.castwork" % fb), fb_event(fb))

    field_events.write_common()
    common = os.path.join(ROOT, "Assets", "GameData", "LoadCastwork", "Common")
    # One block: its picture scaled to cover the 10.24 x 10.24 cell, under everything else.
    template(os.path.join(common, "MapBlock.castwork"),
             node("MapBlock", scale=[field_art.BLOCK * 100 / field_art.BLOCK_PX] * 2 + [1], components=[sprite("#FFFFFF", order=-10)]))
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
