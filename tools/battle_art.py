#!/usr/bin/env python3
"""Writes the battle's art (Pillow; Debian's python3-pil): the battlefield ground, the effect pictures and the
effect templates of the label "effect".

- "Assets/Sprite/Battle/Ground.jpg": a trampled meadow, darker at the edges, under the fighters.
- Projectiles ("Assets/GameData/Effect/{n}.castwork", n the skills' `eff`): each its own picture and colour, a bright
  shape with a glow (slash, fireball, healing cross, whirl, ice shard, bolt, roar rings, venom, holy star, shadow
  orb, flame slash, shield), drawn at the template's size.
- Marked areas and ground effects: "圆环" (a circle mark, hatched disk and dashed rim), "方块" (a box mark),
  "DM_2" (a poison cloud on the ground), "治疗" (a healing burst): translucent, with a rim, so that they read as
  places rather than things in flight.
- The plain pictures "Assets/Sprite/Effect/Dot.png", "Disk.png" and "Ring.png" that the areas use.
- Enemy group layouts for the small fights (label "et", "Assets/GameData/LoadCastwork/EnemyTeam/{key}.castwork"):
  4, one enemy in the middle; 5, two side by side. Their slots copy the first slot of the hand-kept layout 1.

Run from anywhere: python3 tools/battle_art.py (tools/build_content.py runs it with the other generators).
"""
import json
import math
import os
import random

from PIL import Image, ImageDraw, ImageFilter

from pen import SS, Pen

ROOT = os.environ.get("DUNHALLOW_CONTENT_ROOT") or os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
EFFECT_SPRITES = os.path.join(ROOT, "Assets", "Sprite", "Effect")
EFFECT_TEMPLATES = os.path.join(ROOT, "Assets", "GameData", "Effect")
GROUND = os.path.join(ROOT, "Assets", "Sprite", "Battle", "Ground.jpg")
PX = 64

# Projectile templates: effect id, picture, flight speed, size in world units.
PROJECTILES = [
    (0, "Spark", 3, 0.3), (1, "Slash", 3, 0.5), (2, "Fireball", 3, 0.5), (3, "Heal", 3, 0.5), (4, "Whirl", 3, 0.6),
    (5, "Frost", 0.3, 0.6), (6, "Bolt", 3, 0.5), (7, "Roar", 3, 0.6), (8, "Venom", 3, 0.4), (9, "Holy", 3, 0.5),
    (10, "Shadow", 3, 0.45), (11, "FlameSlash", 3, 0.55), (12, "Guard", 0.3, 0.6),
]


def write_template(path, root):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        json.dump({"root": root}, f, ensure_ascii=False, indent=2)
        f.write("\n")


def renderer(asset, colour, order, size=None):
    fields = {"Color": colour, "SortingOrder": order}
    if asset:
        fields = {"Sprite": {"asset": asset}, **fields}
    if size:
        fields["Size"] = size
    return {"type": "SpriteRenderer", "fields": fields}


def sprite_key(name):
    return "Assets/Sprite/Effect/%s.png" % name


def star(pen, cx, cy, r, fill, points=5, inner=0.45):
    pts = []
    for k in range(points * 2):
        a = -math.pi / 2 + k * math.pi / points
        rr = r if k % 2 == 0 else r * inner
        pts.append((cx + rr * math.cos(a), cy + rr * math.sin(a)))
    pen.poly(pts, fill)


def projectile(name):
    pen = Pen(PX)
    white = (255, 255, 250, 255)
    if name == "Spark":
        pen.glow((255, 220, 100))
        star(pen, 0.5, 0.5, 0.3, (255, 230, 120, 255), 4, 0.35)
    elif name in ("Slash", "FlameSlash"):
        colour = (235, 240, 255) if name == "Slash" else (255, 140, 40)
        pen.glow(colour)
        pen.arc(0.12, 0.12, 0.88, 0.88, 200, 340, colour + (255,), 0.12)
        pen.arc(0.18, 0.18, 0.82, 0.82, 215, 325, white, 0.04)
    elif name == "Fireball":
        pen.glow((255, 120, 30))
        pen.poly([(0.08, 0.5), (0.5, 0.28), (0.5, 0.72)], (255, 90, 20, 200))
        pen.ellipse(0.34, 0.26, 0.82, 0.74, (255, 110, 30, 255))
        pen.ellipse(0.46, 0.38, 0.72, 0.62, (255, 230, 120, 255))
    elif name == "Heal":
        pen.glow((90, 230, 110))
        pen.poly([(0.4, 0.15), (0.6, 0.15), (0.6, 0.4), (0.85, 0.4), (0.85, 0.6), (0.6, 0.6), (0.6, 0.85),
                  (0.4, 0.85), (0.4, 0.6), (0.15, 0.6), (0.15, 0.4), (0.4, 0.4)], (110, 235, 120, 255))
    elif name == "Whirl":
        for k, r in enumerate((0.42, 0.3, 0.18)):
            pen.arc(0.5 - r, 0.5 - r, 0.5 + r, 0.5 + r, k * 60, k * 60 + 260, (210, 215, 225, 255), 0.06)
    elif name == "Frost":
        pen.glow((140, 210, 255))
        pen.poly([(0.5, 0.06), (0.66, 0.5), (0.5, 0.94), (0.34, 0.5)], (150, 215, 255, 255))
        pen.poly([(0.5, 0.2), (0.58, 0.5), (0.5, 0.8), (0.42, 0.5)], (235, 250, 255, 255))
    elif name == "Bolt":
        pen.glow((250, 230, 80))
        pen.poly([(0.6, 0.05), (0.25, 0.55), (0.47, 0.55), (0.38, 0.95), (0.76, 0.42), (0.54, 0.42)], (255, 235, 90, 255))
    elif name == "Roar":
        for r in (0.44, 0.32, 0.2):
            pen.ellipse(0.5 - r, 0.5 - r, 0.5 + r, 0.5 + r, None, (235, 70, 50, 255), 0.05)
    elif name == "Venom":
        pen.glow((110, 210, 70))
        pen.poly([(0.5, 0.1), (0.75, 0.55), (0.25, 0.55)], (120, 210, 70, 255))
        pen.ellipse(0.25, 0.38, 0.75, 0.88, (120, 210, 70, 255))
        pen.ellipse(0.36, 0.52, 0.5, 0.66, (230, 255, 200, 255))
    elif name == "Holy":
        pen.glow((255, 230, 140))
        star(pen, 0.5, 0.5, 0.42, (255, 225, 110, 255), 8, 0.5)
        pen.ellipse(0.36, 0.36, 0.64, 0.64, white)
    elif name == "Shadow":
        pen.glow((150, 70, 210))
        pen.ellipse(0.2, 0.2, 0.8, 0.8, (90, 30, 130, 255))
        pen.ellipse(0.34, 0.3, 0.6, 0.56, (190, 120, 255, 255))
    elif name == "Guard":
        pen.glow((110, 160, 255))
        pen.poly([(0.2, 0.15), (0.8, 0.15), (0.8, 0.5), (0.5, 0.9), (0.2, 0.5)], (100, 150, 240, 255))
        pen.poly([(0.3, 0.25), (0.7, 0.25), (0.7, 0.48), (0.5, 0.76), (0.3, 0.48)], (200, 220, 255, 255))
    return pen.done()


def dot():
    pen = Pen(40)
    pen.glow((255, 255, 255), 0.48)
    pen.ellipse(0.22, 0.22, 0.78, 0.78, (255, 255, 255, 255))
    return pen.done()


def disk():
    """A mark's inside: a soft disk with diagonal hatching, white so the template tints it."""
    pen = Pen(131)
    pen.ellipse(0.02, 0.02, 0.98, 0.98, (255, 255, 255, 150))
    mask = Image.new("L", pen.img.size, 0)
    ImageDraw.Draw(mask).ellipse([*pen.p(0.02, 0.02), *pen.p(0.98, 0.98)], fill=255)
    stripes = Image.new("RGBA", pen.img.size, (0, 0, 0, 0))
    sd = ImageDraw.Draw(stripes)
    step = pen.w * SS // 8
    for k in range(-16, 16):
        sd.line([(k * step, 0), (k * step + pen.w * SS, pen.w * SS)], fill=(255, 255, 255, 110), width=step // 3)
    pen.img.paste(stripes, (0, 0), Image.composite(stripes, Image.new("RGBA", stripes.size), mask))
    return pen.done()


def ring():
    """A mark's rim: a dashed ring."""
    pen = Pen(131)
    for k in range(24):
        pen.arc(0.03, 0.03, 0.97, 0.97, k * 15, k * 15 + 10, (255, 255, 255, 255), 0.05)
    return pen.done()


def mist():
    rng = random.Random(7)
    pen = Pen(131)
    for _ in range(18):
        x, y, r = rng.uniform(0.25, 0.75), rng.uniform(0.25, 0.75), rng.uniform(0.12, 0.24)
        pen.ellipse(x - r, y - r, x + r, y + r, (140, 60, 190, 120))
    pen.img = pen.img.filter(ImageFilter.GaussianBlur(pen.w * SS * 0.02))
    pen.d = ImageDraw.Draw(pen.img)
    pen.ellipse(0.04, 0.04, 0.96, 0.96, None, (170, 90, 220, 200), 0.02)
    return pen.done()


def burst():
    pen = Pen(131)
    pen.glow((90, 230, 110), 0.48)
    for k in range(12):
        a = k * math.pi / 6
        pen.line([(0.5 + 0.18 * math.cos(a), 0.5 + 0.18 * math.sin(a)), (0.5 + 0.44 * math.cos(a), 0.5 + 0.44 * math.sin(a))],
                 (190, 255, 190, 220), 0.03)
    pen.ellipse(0.3, 0.3, 0.7, 0.7, (140, 240, 150, 200))
    return pen.done()


def ground():
    """The battlefield: grass, a trampled clearing where the two sides meet, a dark rim."""
    rng = random.Random(11)
    w, h = 960, 540
    small = Image.new("L", (48, 27))
    small.putdata([rng.randrange(256) for _ in range(48 * 27)])
    mottle = small.resize((w, h), Image.BICUBIC)
    picture = Image.composite(Image.new("RGB", (w, h), (78, 104, 58)), Image.new("RGB", (w, h), (58, 82, 46)), mottle)
    draw = ImageDraw.Draw(picture)
    clearing = Image.new("L", (w, h), 0)
    ImageDraw.Draw(clearing).ellipse([w * 0.18, h * 0.2, w * 0.82, h * 0.86], fill=150)
    clearing = clearing.filter(ImageFilter.GaussianBlur(40))
    picture = Image.composite(Image.new("RGB", (w, h), (118, 100, 70)), picture, clearing)
    draw = ImageDraw.Draw(picture)
    for _ in range(900):
        x, y = rng.uniform(0, w), rng.uniform(0, h)
        g = rng.randrange(-20, 20)
        draw.line([(x, y), (x + rng.uniform(-2, 2), y - rng.uniform(3, 7))], fill=(70 + g, 110 + g, 50 + g), width=1)
    for _ in range(40):
        x, y, r = rng.uniform(0, w), rng.uniform(0, h), rng.uniform(2, 5)
        draw.ellipse([x - r, y - r * 0.7, x + r, y + r * 0.7], fill=(120, 115, 105))
    rim = Image.new("L", (w, h), 0)
    ImageDraw.Draw(rim).rectangle([w * 0.06, h * 0.08, w * 0.94, h * 0.92], fill=255)
    rim = rim.filter(ImageFilter.GaussianBlur(60))
    picture = Image.composite(picture, Image.new("RGB", (w, h), (22, 30, 20)), rim)
    os.makedirs(os.path.dirname(GROUND), exist_ok=True)
    picture.save(GROUND, "JPEG", quality=85, optimize=True)


ENEMY_TEAMS = os.path.join(ROOT, "Assets", "GameData", "LoadCastwork", "EnemyTeam")
# Layout key: slot positions (x, y) in world units from the enemy side's centre.
SMALL_LAYOUTS = {4: [(0, 2.2)], 5: [(-1.8, 2.2), (1.8, 2.2)]}


def write_layouts():
    with open(os.path.join(ENEMY_TEAMS, "1.castwork"), encoding="utf-8") as f:
        prototype = json.dumps(json.load(f)["root"]["children"][0], ensure_ascii=False)
    for key, places in SMALL_LAYOUTS.items():
        slots = []
        for k, (x, y) in enumerate(places):
            slot = json.loads(prototype.replace('"E0', '"E%d' % k))
            slot["position"] = [x, y, 0]
            slots.append(slot)
        write_template(os.path.join(ENEMY_TEAMS, "%d.castwork" % key), {"name": str(key), "children": slots})


def main():
    write_layouts()
    os.makedirs(EFFECT_SPRITES, exist_ok=True)
    for name, picture in [("Dot", dot()), ("Disk", disk()), ("Ring", ring()), ("Mist", mist()), ("Burst", burst())]:
        picture.save(os.path.join(EFFECT_SPRITES, name + ".png"), optimize=True)
    for n, name, speed, size in PROJECTILES:
        projectile(name).save(os.path.join(EFFECT_SPRITES, name + ".png"), optimize=True)
        write_template(os.path.join(EFFECT_TEMPLATES, "%d.castwork" % n), {
            "name": str(n), "position": [0, 0, -7],
            "components": [{"type": "Dunhallow.Game.Fire", "fields": {"Speed": speed}}],
            "children": [{"name": "Sprite", "position": [0, 0, 0],
                          "components": [renderer(sprite_key(name), "#FFFFFF", 30, [size, size])]}]})
    write_template(os.path.join(EFFECT_TEMPLATES, "治疗.castwork"), {
        "name": "治疗", "position": [0, 0, -7],
        "components": [{"type": "Dunhallow.Game.Fire", "fields": {"Speed": 0.3}}],
        "children": [{"name": "Sprite", "position": [0, 0, 0],
                      "components": [renderer(sprite_key("Burst"), "#FFFFFFE0", 31, [1.2, 1.2])]}]})
    write_template(os.path.join(EFFECT_TEMPLATES, "DM_2.castwork"), {
        "name": "DM_2", "position": [0, 0, -4], "components": [{"type": "Dunhallow.Game.GroundEffect"}],
        "children": [{"name": "Sprite", "position": [0, 0, 0],
                      "components": [renderer(sprite_key("Mist"), "#FFFFFFD0", 12)]}]})
    write_template(os.path.join(EFFECT_TEMPLATES, "圆环.castwork"), {
        "name": "圆环", "position": [0, 0, -6],
        "components": [{"type": "Dunhallow.Game.EffectMove", "fields": {"Nei": {"ref": "Nei"}, "Wai": {"ref": "Wai"}}}],
        "children": [
            {"name": "Nei", "position": [0, 0, 0], "components": [renderer(sprite_key("Disk"), "#E03030A0", 15)]},
            {"name": "Wai", "position": [0, 0, 0], "components": [renderer(sprite_key("Ring"), "#FF5040E0", 16)]}]})
    write_template(os.path.join(EFFECT_TEMPLATES, "方块.castwork"), {
        "name": "方块", "position": [0, 0, -6],
        "components": [{"type": "Dunhallow.Game.EffectMove", "fields": {"Nei": {"ref": "Nei"}, "Wai": {"ref": "Wai"}}}],
        "children": [
            {"name": "Nei", "position": [0, -21.43, 0], "scale": [0.257, 1.43, 1],
             "components": [renderer(None, "#E0303080", 15, [0, 30])]},
            {"name": "Wai", "position": [0, -21.43, 0], "scale": [0.257, 1.43, 1],
             "components": [renderer(None, "#FF604048", 14, [2.56, 30])]}]})
    ground()


if __name__ == "__main__":
    main()
