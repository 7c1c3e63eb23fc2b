#!/usr/bin/env python3
"""Draws the field's terrain and the dungeon floors (Pillow; Debian's python3-pil).

The whole field (block columns and rows -4 to 4) is painted as one picture in world coordinates and then cut into
blocks, so the terrain runs on across block edges. Each block covers 10.24 x 10.24 world units centred on
(i * 10.24, j * 10.24) and is written as JPEG under "Assets/Sprite/MapSprite/0/{i},{j}.jpg". The estate sits around
the origin, where the events of map 0 stand: its ruined hall, workshop and tavern west of the square, the market
stall east of it, fields to the north, the lake with its jetty to the north-east, the wolf cave to the south, and
roads out to the gates and the edges of the field. Outside the estate lie meadows, woods and a river.

Called by field_content.py; the dungeon floors answer "Assets/Sprite/MapSprite/TeamFB/{id}.png".
"""
import math
import os
import random

from PIL import Image, ImageDraw, ImageFilter

BLOCK = 10.24           # world units per block
BLOCK_PX = 512          # pixels per block picture
S = BLOCK_PX / 256      # line widths and dots are written for 256-pixel blocks
SPAN = range(-4, 5)     # block columns and rows
PPU = BLOCK_PX / BLOCK  # pixels per world unit
HALF = (len(SPAN) * BLOCK) / 2
SIZE = len(SPAN) * BLOCK_PX
QUALITY = 85

GRASS_DARK = (74, 118, 52)
GRASS_LIGHT = (112, 152, 70)
DIRT = (150, 122, 84)
DIRT_EDGE = (118, 96, 66)
WATER_DEEP = (44, 92, 140)
WATER = (66, 122, 170)
SHORE = (178, 164, 118)
PAVING = (150, 146, 136)
STONE = (112, 106, 98)
ROOF = (128, 62, 46)
ROOF_DARK = (92, 44, 34)
PLANK = (120, 84, 50)
FIELD = (128, 104, 56)
CROP = (168, 160, 64)
ROCK = (120, 116, 110)
ROCK_DARK = (78, 74, 70)


def px(x, y):
    """World point to pixel of the whole field picture (y up in the world, down in the picture)."""
    return ((x + HALF) * PPU, (HALF - y) * PPU)


def box(x0, y0, x1, y1):
    a, b = px(x0, y1), px(x1, y0)
    return [a[0], a[1], b[0], b[1]]


def noise(rng, cells, size, blur=0):
    """A smooth grey picture: random values on a coarse grid, scaled up with bicubic filtering."""
    small = Image.new("L", (cells, cells))
    small.putdata([rng.randrange(256) for _ in range(cells * cells)])
    big = small.resize((size, size), Image.BICUBIC)
    return big.filter(ImageFilter.GaussianBlur(blur)) if blur else big


def road(draw, points, width):
    pts = [px(x, y) for x, y in points]
    w = int(width * PPU)
    draw.line(pts, fill=DIRT_EDGE, width=int(w + 6 * S), joint="curve")
    draw.line(pts, fill=DIRT, width=w, joint="curve")
    for p in pts:
        r = w / 2
        draw.ellipse([p[0] - r, p[1] - r, p[0] + r, p[1] + r], fill=DIRT)


def river(draw, points, width):
    pts = [px(x, y) for x, y in points]
    w = int(width * PPU)
    draw.line(pts, fill=SHORE, width=int(w + 10 * S), joint="curve")
    draw.line(pts, fill=WATER, width=w, joint="curve")
    draw.line(pts, fill=WATER_DEEP, width=max(2, w // 3), joint="curve")


def blob(draw, cx, cy, r, fill, rng, bumps=14, wobble=0.18):
    pts = []
    phase = [rng.random() * math.tau for _ in range(3)]
    for k in range(bumps * 4):
        a = k / (bumps * 4) * math.tau
        rr = r * (1 + wobble * math.sin(3 * a + phase[0]) * 0.6 + wobble * math.sin(5 * a + phase[1]) * 0.4)
        pts.append(px(cx + rr * math.cos(a), cy + rr * math.sin(a)))
    draw.polygon(pts, fill=fill)


def lake(draw, rng, cx, cy, r):
    blob(draw, cx, cy, r + 0.35, SHORE, random.Random(rng.random()))
    state = rng.random()
    blob(draw, cx, cy, r, WATER, random.Random(state))
    blob(draw, cx + 0.2, cy + 0.2, r * 0.6, WATER_DEEP, random.Random(state))


def tree(draw, x, y, r, shade):
    sx, sy = px(x + r * 0.25, y - r * 0.3)
    rp = r * PPU
    draw.ellipse([sx - rp, sy - rp * 0.7, sx + rp, sy + rp * 0.7], fill=(40, 62, 30))
    cx, cy = px(x, y)
    dark = (34 + shade, 82 + shade, 36 + shade // 2)
    light = (62 + shade, 118 + shade, 50 + shade // 2)
    draw.ellipse([cx - rp, cy - rp, cx + rp, cy + rp], fill=dark)
    draw.ellipse([cx - rp * 0.75, cy - rp * 0.85, cx + rp * 0.45, cy + rp * 0.3], fill=light)


def rock(draw, x, y, r):
    cx, cy = px(x, y)
    rp = r * PPU
    draw.ellipse([cx - rp, cy - rp * 0.7, cx + rp, cy + rp * 0.8], fill=ROCK_DARK)
    draw.ellipse([cx - rp * 0.85, cy - rp * 0.8, cx + rp * 0.6, cy + rp * 0.4], fill=ROCK)


def ruin(draw, rng, x0, y0, x1, y1, roof_left):
    """A ruined building seen from above: a stone floor, walls with gaps, and what is left of the roof."""
    draw.rectangle(box(x0, y0, x1, y1), fill=(124, 118, 108))
    t = 0.22
    walls = [(x0, y1 - t, x1, y1), (x0, y0, x1, y0 + t), (x0, y0, x0 + t, y1), (x1 - t, y0, x1, y1)]
    for wx0, wy0, wx1, wy1 in walls:
        draw.rectangle(box(wx0, wy0, wx1, wy1), fill=STONE)
    # Gaps where the walls fell, and their rubble.
    for _ in range(3):
        if rng.random() < 0.5:
            gx = x0 + rng.uniform(0.3, 0.7) * (x1 - x0)
            gy = rng.choice([y0, y1 - t])
            draw.rectangle(box(gx, gy, gx + 0.5, gy + t), fill=(124, 118, 108))
        else:
            gy = y0 + rng.uniform(0.3, 0.7) * (y1 - y0)
            gx = rng.choice([x0, x1 - t])
            draw.rectangle(box(gx, gy, gx + t, gy + 0.5), fill=(124, 118, 108))
    rx1 = x0 + (x1 - x0) * roof_left
    draw.polygon([px(x0 + 0.1, y1 - 0.1), px(rx1, y1 - 0.1), px(rx1 - 0.5, y0 + 0.1), px(x0 + 0.1, y0 + 0.1)], fill=ROOF)
    step = 0.3
    yy = y0 + 0.2
    while yy < y1 - 0.2:
        draw.line([px(x0 + 0.1, yy), px(rx1 - 0.3, yy)], fill=ROOF_DARK, width=int(2 * S))
        yy += step
    for _ in range(10):
        rock(draw, rng.uniform(x0 - 0.4, x1 + 0.4), rng.uniform(y0 - 0.4, y1 + 0.4), rng.uniform(0.06, 0.14))


def tent(draw, x, y):
    draw.rectangle(box(x - 0.7, y - 0.45, x + 0.7, y + 0.45), fill=(188, 70, 60))
    for k in range(4):
        xs = x - 0.7 + k * 0.35
        draw.rectangle(box(xs, y - 0.45, xs + 0.17, y + 0.45), fill=(230, 214, 180))
    draw.line([px(x - 0.7, y), px(x + 0.7, y)], fill=(120, 40, 36), width=int(3 * S))


def farm(draw, x0, y0, x1, y1):
    draw.rectangle(box(x0, y0, x1, y1), fill=FIELD)
    y = y0 + 0.2
    while y < y1 - 0.1:
        draw.line([px(x0 + 0.15, y), px(x1 - 0.15, y)], fill=CROP, width=int(4 * S))
        y += 0.35
    draw.rectangle(box(x0, y0, x1, y1), outline=PLANK, width=int(3 * S))


def jetty(draw, x, y, length):
    draw.rectangle(box(x - 0.35, y, x + 0.35, y + length), fill=PLANK)
    k = y
    while k < y + length:
        draw.line([px(x - 0.35, k), px(x + 0.35, k)], fill=(88, 60, 36), width=int(2 * S))
        k += 0.25


def far_from(x, y, places, d):
    return all((x - a) ** 2 + (y - b) ** 2 > d * d for a, b in places)


def near_segment(x, y, points, d):
    for (ax, ay), (bx, by) in zip(points, points[1:]):
        vx, vy = bx - ax, by - ay
        t = max(0.0, min(1.0, ((x - ax) * vx + (y - ay) * vy) / (vx * vx + vy * vy)))
        if (x - ax - t * vx) ** 2 + (y - ay - t * vy) ** 2 < d * d:
            return True
    return False


ROADS = [
    [(-3, 1), (0, 1), (2.5, 0), (4.5, 3), (8, 5), (16, 4), (30, 6), (46, 8)],       # east, past the north-east gate
    [(2.5, 0), (4.5, -3), (10, -6), (22, -10), (46, -12)],                         # south-east gate
    [(0, 1), (0, 5), (-0.5, 10), (-2, 20), (0, 46)],                               # north through the fields
    [(0, 1), (1, -2), (2, -4)],                                                    # down to the cave
    [(-3, 1), (-9, 0), (-20, -2), (-46, 0)],                                       # west
    [(1, -2), (-2, -7), (-6, -16), (-8, -46)],                                     # south
]
RIVER = [(5, 7), (9, 12), (14, 16), (20, 22), (26, 34), (30, 46)]
RIVER_SOUTH = [(-46, -22), (-34, -24), (-22, -30), (-12, -34), (-4, -46)]
LAKE = (5, 7, 2.4)
ESTATE = [(-4, 3), (-5, 1), (-5, -2), (0, 1), (2.5, 1), (0, 5.5), (-2, 5), (-3, -1), (-2, 2), (1, 3.5), (-1, -3)]


def field_picture():
    rng = random.Random(27)
    grass = Image.composite(Image.new("RGB", (SIZE, SIZE), GRASS_LIGHT), Image.new("RGB", (SIZE, SIZE), GRASS_DARK),
                            noise(rng, 36, SIZE))
    grain = noise(rng, SIZE // 12, SIZE)
    picture = Image.blend(grass, Image.merge("RGB", [grain] * 3), 0.06)
    draw = ImageDraw.Draw(picture)

    # Meadow flowers and dry patches, far and wide.
    for _ in range(2600):
        x, y = rng.uniform(-HALF, HALF), rng.uniform(-HALF, HALF)
        cx, cy = px(x, y)
        colour = rng.choice([(210, 200, 90), (220, 220, 210), (190, 120, 160), (140, 150, 70)])
        draw.ellipse([cx - 1.5 * S, cy - 1.5 * S, cx + 1.5 * S, cy + 1.5 * S], fill=colour)

    river(draw, RIVER, 1.6)
    river(draw, RIVER_SOUTH, 2.0)
    lake(draw, rng, *LAKE)
    jetty(draw, 3.2, 5.0, 1.6)
    for points in ROADS:
        road(draw, points, 1.0)

    # The estate: a paved square, the ruined hall, workshop and tavern, the stall, the fields.
    draw.rounded_rectangle(box(-4.2, -0.6, 1.2, 2.6), radius=int(0.6 * PPU), fill=PAVING)
    for k in range(60):
        x, y = rng.uniform(-4.0, 1.0), rng.uniform(-0.4, 2.4)
        draw.rectangle(box(x, y, x + 0.4, y + 0.25), outline=(132, 128, 120), width=int(S))
    ruin(draw, rng, -5.6, 3.4, -2.4, 5.2, 0.6)        # 议事厅
    ruin(draw, rng, -7.6, 0.2, -5.6, 2.2, 0.8)        # 工坊
    ruin(draw, rng, -7.8, -3.0, -5.6, -1.0, 0.5)      # 酒馆
    tent(draw, 2.5, 1.9)                              # the stall
    farm(draw, -1.6, 6.2, 1.6, 8.6)
    farm(draw, -4.2, 6.6, -2.0, 8.4)
    for x in (-4, -3, -2, -1, 0, 1, 2, 3, 4, 5):      # the stone line of the old south wall
        rock(draw, x + rng.uniform(-0.2, 0.2), -8.6 + rng.uniform(-0.2, 0.2), 0.18)

    # The wolf cave: a rocky rise with a dark mouth; the quarry by the ore spot; the dragon's scorched earth.
    for _ in range(40):
        rock(draw, 2 + rng.uniform(-2.2, 2.2), -5.4 + rng.uniform(-1.2, 1.0), rng.uniform(0.12, 0.4))
    cx, cy = px(2, -4.6)
    draw.ellipse([cx - 0.7 * PPU, cy - 0.4 * PPU, cx + 0.7 * PPU, cy + 0.4 * PPU], fill=(28, 24, 22))
    for _ in range(14):
        rock(draw, -3 + rng.uniform(-1, 1), -4.8 + rng.uniform(-0.6, 0.6), rng.uniform(0.1, 0.3))
    blob(draw, 4.2, -1.4, 1.0, (96, 86, 60), rng)

    # Woods: thick away from the estate, the roads and the water.
    trees = []
    for _ in range(9000):
        x, y = rng.uniform(-HALF - 1, HALF + 1), rng.uniform(-HALF - 1, HALF + 1)
        dense = 0.55 + 0.45 * math.sin(x * 0.21 + 1.3) * math.cos(y * 0.17 - 0.4)
        if rng.random() > dense or not far_from(x, y, ESTATE, 3.2) or x * x + y * y < 64:
            continue
        if any(near_segment(x, y, r, 1.3) for r in ROADS) or near_segment(x, y, RIVER, 1.6) \
                or near_segment(x, y, RIVER_SOUTH, 1.9) or not far_from(x, y, [LAKE[:2]], LAKE[2] + 1.2):
            continue
        trees.append((y, x, rng.uniform(0.45, 0.85), rng.randrange(0, 24)))
    for y, x, r, shade in sorted(trees, reverse=True):
        tree(draw, x, y, r, shade)
    return picture.filter(ImageFilter.SMOOTH)


def write_blocks(root):
    picture = field_picture()
    folder = os.path.join(root, "Assets", "Sprite", "MapSprite", "0")
    os.makedirs(folder, exist_ok=True)
    for i in SPAN:
        for j in SPAN:
            left, top = (i - SPAN[0]) * BLOCK_PX, (SPAN[-1] - j) * BLOCK_PX
            piece = picture.crop((left, top, left + BLOCK_PX, top + BLOCK_PX))
            piece.save(os.path.join(folder, "%d,%d.jpg" % (i, j)), "JPEG", quality=QUALITY, optimize=True)


DUNGEON_PX = 512


def write_dungeon(path, fb):
    """Flagstones with a tint per dungeon, cracks and moss; a palette picture keeps the PNG small."""
    rng = random.Random(100 + fb)
    tint = [(92, 84, 110), (110, 84, 70)][fb % 2]
    picture = Image.new("RGB", (DUNGEON_PX, DUNGEON_PX), (34, 30, 38))
    draw = ImageDraw.Draw(picture)
    tile = DUNGEON_PX // 16
    for ty in range(16):
        offset = (tile // 2) * (ty % 2)
        for tx in range(-1, 17):
            shade = rng.randrange(-14, 15)
            colour = tuple(max(0, min(255, c + shade)) for c in tint)
            x0 = tx * tile + offset
            draw.rectangle([x0 + 2, ty * tile + 2, x0 + tile - 2, ty * tile + tile - 2], fill=colour)
    for _ in range(40):
        x, y = rng.randrange(DUNGEON_PX), rng.randrange(DUNGEON_PX)
        pts = [(x, y)]
        for _ in range(4):
            x, y = x + rng.randrange(-14, 15), y + rng.randrange(-14, 15)
            pts.append((x, y))
        draw.line(pts, fill=(30, 26, 34), width=2)
    for _ in range(30):
        x, y, r = rng.randrange(DUNGEON_PX), rng.randrange(DUNGEON_PX), rng.randrange(6, 18)
        draw.ellipse([x - r, y - r, x + r, y + r], fill=(58, 84, 52))
    os.makedirs(os.path.dirname(path), exist_ok=True)
    picture.quantize(48, dither=Image.Dither.NONE).save(path, "PNG", optimize=True)
