#!/usr/bin/env python3
"""Placeholder art and sound of the sample content pack, from the data sets (standard library only).

Writes, under content/:
- the sprite atlases that the start-up loads (a packed PNG sheet and its .spriteatlas index each), one sprite per
  id that the data uses: meals (by position in Server/Meals.json), follower heads, status-effect icons (every
  effect id and `img`, and the forge buffs' `ImgId`), equipment frame backgrounds (by special kind 0-4), items,
  props, runes; the common atlas ("mask", the placeholder, and "TZ", the blueprint) and the battle atlas;
- single pictures by id: Role/ and RoleBattle/ (followers), Enemy/ (by `imgid`, or the enemy id), EquipImage/
  (by `Imgid`, or the record id; -1 is the empty bag slot), Master/ (artisans), SkillImage/ (skills);
- the clips of the label "music" under Assets/Music/: the music pieces, the button click and one sound per
  skill sound number (`yy`).

Followers, enemies and status icons are figures drawn by figures.py (Pillow); every other picture is a simple
shape in the colour of its kind with its id written on it. Run it again after the data sets change:
python3 tools/art_content.py
"""
import colorsys
import json
import math
import os
import struct
import wave
import zlib

import figures

ROOT = os.environ.get("DUNHALLOW_CONTENT_ROOT") or os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
SPRITE = os.path.join(ROOT, "Assets", "Sprite")
MUSIC = os.path.join(ROOT, "Assets", "Music")
DATASET = os.path.join(ROOT, "Assets", "GameData", "DataSet")
ICON = 64      # UI icons and portraits
WORLD = 100    # battle pictures: one world unit at 100 pixels per unit
COLUMNS = 8    # sprites per sheet row
RATE = 22050

# 3 x 5 glyphs, one string of three "#"/"." per row.
GLYPHS = {
    "0": ["###", "#.#", "#.#", "#.#", "###"], "1": [".#.", "##.", ".#.", ".#.", "###"],
    "2": ["###", "..#", "###", "#..", "###"], "3": ["###", "..#", "###", "..#", "###"],
    "4": ["#.#", "#.#", "###", "..#", "..#"], "5": ["###", "#..", "###", "..#", "###"],
    "6": ["###", "#..", "###", "#.#", "###"], "7": ["###", "..#", ".#.", ".#.", ".#."],
    "8": ["###", "#.#", "###", "#.#", "###"], "9": ["###", "#.#", "###", "..#", "###"],
    "-": ["...", "...", "###", "...", "..."],
}


def load_json(*parts):
    with open(os.path.join(ROOT, *parts), encoding="utf-8-sig") as f:
        return json.load(f)


class Canvas:
    """An RGBA picture drawn with plain shapes; later shapes cover earlier ones."""

    def __init__(self, w, h):
        self.w, self.h = w, h
        self.px = bytearray(w * h * 4)

    def put(self, x, y, rgba):
        if 0 <= x < self.w and 0 <= y < self.h:
            i = (y * self.w + x) * 4
            self.px[i:i + 4] = bytes(rgba)

    def fill(self, inside, rgba):
        """Paints every pixel whose centre (x + 0.5, y + 0.5) is inside."""
        for y in range(self.h):
            for x in range(self.w):
                if inside(x + 0.5, y + 0.5):
                    self.put(x, y, rgba)

    def blit(self, other, ox, oy):
        for y in range(other.h):
            row = (y * other.w) * 4
            at = ((oy + y) * self.w + ox) * 4
            self.px[at:at + other.w * 4] = other.px[row:row + other.w * 4]

    def label(self, text, scale, cx, cy, rgba=(255, 255, 255, 255), outline=(20, 20, 20, 255)):
        """Writes text in the pixel font centred on (cx, cy), with a one-pixel dark outline."""
        width = len(text) * 4 * scale - scale
        x0, y0 = int(cx - width / 2), int(cy - 5 * scale / 2)
        cells = set()
        for n, ch in enumerate(text):
            for gy, row in enumerate(GLYPHS[ch]):
                for gx, on in enumerate(row):
                    if on == "#":
                        for sy in range(scale):
                            for sx in range(scale):
                                cells.add((x0 + (n * 4 + gx) * scale + sx, y0 + gy * scale + sy))
        for x, y in cells:
            for dx in (-1, 0, 1):
                for dy in (-1, 0, 1):
                    if (x + dx, y + dy) not in cells:
                        self.put(x + dx, y + dy, outline)
        for x, y in cells:
            self.put(x, y, rgba)

    def png(self):
        rows = b"".join(b"\x00" + bytes(self.px[y * self.w * 4:(y + 1) * self.w * 4]) for y in range(self.h))

        def chunk(tag, data):
            return struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)

        return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", self.w, self.h, 8, 6, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b""))


def write_file(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(data)


def write_json(path, value):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        json.dump(value, f, ensure_ascii=False, indent=2)
        f.write("\n")


def tone(hue, n, light=0.55, sat=0.6):
    """The colour of id n of a kind: the kind's hue, shifted a little per id."""
    h = (hue + ((n * 0.037) % 0.12) - 0.06) % 1.0
    r, g, b = colorsys.hls_to_rgb(h, light + ((n * 7) % 5 - 2) * 0.03, sat)
    return (int(r * 255), int(g * 255), int(b * 255), 255)


def darker(rgba, f=0.55):
    return (int(rgba[0] * f), int(rgba[1] * f), int(rgba[2] * f), rgba[3])


# Shapes, each a test of a point against a picture of size s.
def disc(s, r):
    return lambda x, y: (x - s / 2) ** 2 + (y - s / 2) ** 2 <= r * r


def rounded(s, inset, r):
    def inside(x, y):
        lo, hi = inset + r, s - inset - r
        cx, cy = min(max(x, lo), hi), min(max(y, lo), hi)
        return (x - cx) ** 2 + (y - cy) ** 2 <= r * r
    return inside


def diamond(s, r):
    return lambda x, y: abs(x - s / 2) + abs(y - s / 2) <= r


def polygon(s, r, n, turn=0.0):
    """A regular n-gon: inside when inside every edge's half plane."""
    edges = []
    for k in range(n):
        a = turn + 2 * math.pi * (k + 0.5) / n
        edges.append((math.cos(a), math.sin(a)))
    limit = r * math.cos(math.pi / n)
    return lambda x, y: all((x - s / 2) * ex + (y - s / 2) * ey <= limit for ex, ey in edges)


def framed(c, shape, border, rgba, edge):
    c.fill(shape(0), edge)
    c.fill(shape(border), rgba)


_records = {}


def record(kind, n):
    """The data-set row that picture n of a drawn kind shows (read once per run), or an empty row."""
    if kind not in _records:
        if kind == "enemy":
            rows = load_json("Assets", "GameData", "DataSet", "Enemys.json")["allenemys"]
            _records[kind] = {}
            for e in rows:
                _records[kind].setdefault(e["imgid"] or e["id"], e)
        elif kind == "buff":
            rows = load_json("Assets", "GameData", "DataSet", "Buffs.json")["allbuffs"]
            _records[kind] = {}
            for b in rows:
                _records[kind].setdefault(b["img"] or b["id"], b)
        else:
            _records[kind] = {r["id"]: r for r in load_json("Assets", "GameData", "DataSet", "Roles.json")["allroles"]}
    return _records[kind].get(n, {})


def from_image(image):
    c = Canvas(image.width, image.height)
    c.px = bytearray(image.convert("RGBA").tobytes())
    return c


# Kinds drawn as figures (tools/figures.py): followers by class, enemies by kind, status effects by what they do.
FIGURES = {
    "role": lambda n, s: figures.follower_portrait(record("role", n), n, s),
    "rolehead": lambda n, s: figures.follower_portrait(record("role", n), n, s),
    "rolebattle": lambda n, s: figures.follower_figure(record("role", n), n, s, s),
    "enemy": lambda n, s: figures.enemy_figure(record("enemy", n), s),
    "buff": lambda n, s: figures.status_icon(record("buff", n), n, s),
}


def icon(kind, n, s=ICON):
    """One picture of a kind for id n."""
    if kind in FIGURES:
        return from_image(FIGURES[kind](n, s))
    c = Canvas(s, s)
    hue, draw = KINDS[kind]
    rgba = tone(hue, n)
    draw(c, s, rgba, n)
    if n >= 0:                                                                                      # an empty slot has no id to show
        c.label(str(n), 3 if s <= ICON else 4, s / 2, s * 0.62 if kind in ("rolehead", "role", "rolebattle") else s / 2)
    return c


def draw_meal(c, s, rgba, n):
    c.fill(disc(s, s * 0.46), (235, 235, 225, 255))           # plate
    c.fill(disc(s, s * 0.34), rgba)


def draw_person(c, s, rgba, n):
    c.fill(rounded(s, s * 0.04, s * 0.18), darker(rgba, 0.4))
    c.fill(lambda x, y: (x - s / 2) ** 2 / (s * 0.36) ** 2 + (y - s) ** 2 / (s * 0.42) ** 2 <= 1, rgba)  # shoulders
    c.fill(lambda x, y: (x - s / 2) ** 2 + (y - s * 0.36) ** 2 <= (s * 0.2) ** 2, (240, 210, 180, 255))  # head


def draw_figure(c, s, rgba, n):
    c.fill(lambda x, y: abs(x - s / 2) <= s * 0.22 and s * 0.42 <= y <= s * 0.95, rgba)             # body
    c.fill(lambda x, y: (x - s / 2) ** 2 + (y - s * 0.26) ** 2 <= (s * 0.17) ** 2, (240, 210, 180, 255))


def draw_enemy(c, s, rgba, n):
    sides = 5 + n % 4
    c.fill(polygon(s, s * 0.47, sides, turn=n * 0.3), darker(rgba))
    c.fill(polygon(s, s * 0.40, sides, turn=n * 0.3), rgba)
    for ex in (0.36, 0.64):                                                                         # eyes
        c.fill(lambda x, y, ex=ex: (x - s * ex) ** 2 + (y - s * 0.3) ** 2 <= (s * 0.07) ** 2, (255, 255, 255, 255))


def draw_buff(c, s, rgba, n):
    framed(c, lambda b: rounded(s, 2 + b, 10), 4, rgba, (20, 40, 20, 255))


def draw_back(c, s, rgba, n):
    # A frame, hollow inside: the equipment picture sits on it and the screen tints it.
    c.fill(rounded(s, 1, 10), rgba)
    c.fill(rounded(s, 6, 6), (255, 255, 255, 40))
    for k in range(n):                                                                              # one dot per kind
        c.fill(lambda x, y, k=k: (x - 10 - k * 8) ** 2 + (y - 10) ** 2 <= 9, (255, 255, 255, 255))


def draw_item(c, s, rgba, n):
    c.fill(polygon(s, s * 0.47, 8, turn=math.pi / 8), darker(rgba))
    c.fill(polygon(s, s * 0.40, 8, turn=math.pi / 8), rgba)


def draw_prop(c, s, rgba, n):
    c.fill(rounded(s, 6, 4), darker(rgba))
    c.fill(rounded(s, 10, 3), rgba)
    sheet = rounded(s, 10, 3)
    c.fill(lambda x, y: x + y >= s * 1.55 and sheet(x, y), darker(rgba, 0.8))                      # folded corner


def draw_rune(c, s, rgba, n):
    c.fill(diamond(s, s * 0.48), darker(rgba))
    c.fill(diamond(s, s * 0.38), rgba)


def draw_equip(c, s, rgba, n):
    if n < 0:                                                                                       # empty slot
        c.fill(rounded(s, 4, 8), (90, 90, 100, 255))
        c.fill(rounded(s, 8, 5), (40, 40, 48, 255))
        return
    c.fill(polygon(s, s * 0.46, 6), darker(rgba))
    c.fill(polygon(s, s * 0.38, 6), rgba)


def draw_master(c, s, rgba, n):
    c.fill(rounded(s, 3, 14), rgba)
    c.fill(lambda x, y: (x - s / 2) ** 2 + (y - s * 0.34) ** 2 <= (s * 0.18) ** 2, (240, 210, 180, 255))


def draw_skill(c, s, rgba, n):
    c.fill(rounded(s, 2, 12), darker(rgba, 0.45))
    c.fill(polygon(s, s * 0.44, 4 + n % 5, turn=n), rgba)


KINDS = {
    "meal": (0.08, draw_meal), "rolehead": (0.60, draw_person), "buff": (0.33, draw_buff), "item": (0.14, draw_item), "prop": (0.07, draw_prop),
    "rune": (0.78, draw_rune), "equip": (0.50, draw_equip), "enemy": (0.98, draw_enemy),
    "role": (0.58, draw_person), "rolebattle": (0.56, draw_figure), "master": (0.10, draw_master),
    "skill": (0.86, draw_skill),
}

BACK_COLOURS = [(200, 200, 200, 255), (170, 90, 200, 255), (230, 190, 60, 255), (70, 200, 220, 255),
                (230, 80, 80, 255)]


def mask_sprite(s=ICON):
    c = Canvas(s, s)
    c.fill(rounded(s, 2, 8), (255, 255, 255, 70))
    c.fill(rounded(s, 5, 6), (255, 255, 255, 30))
    return c


def blueprint_sprite(s=ICON):
    c = Canvas(s, s)
    c.fill(rounded(s, 2, 4), (40, 90, 170, 255))
    c.fill(lambda x, y: 6 < x < s - 6 and 6 < y < s - 6 and (int(x) % 10 == 5 or int(y) % 10 == 5),
           (170, 200, 240, 255))
    c.fill(polygon(s, s * 0.22, 6), (235, 240, 255, 255))
    return c


def bar_sprite(s=ICON):
    c = Canvas(s, s // 4)
    c.fill(lambda x, y: True, (255, 255, 255, 255))
    return c


def shadow_sprite(s=ICON):
    c = Canvas(s, s // 2)
    c.fill(lambda x, y: (x - s / 2) ** 2 / (s / 2) ** 2 + (y - s / 4) ** 2 / (s / 4) ** 2 <= 1, (0, 0, 0, 90))
    return c


def write_atlas(key, sprites):
    """Packs (name, canvas) pairs row by row into one sheet next to the atlas and writes the index."""
    path = os.path.join(ROOT, *key.split("/"))
    base = os.path.splitext(os.path.basename(path))[0]
    rows, x, y, row_h, width, placed = [], 0, 0, 0, 0, []
    for k, (name, c) in enumerate(sprites):
        if k % COLUMNS == 0 and k > 0:
            x, y, row_h = 0, y + row_h, 0
        placed.append((name, c, x, y))
        x += c.w
        row_h = max(row_h, c.h)
        width = max(width, x)
    sheet = Canvas(width, y + row_h)
    for name, c, px, py in placed:
        sheet.blit(c, px, py)
    image = base + "_0.png"
    write_file(os.path.join(os.path.dirname(path), image), sheet.png())
    write_json(path, {"pixelsPerUnit": 100, "sheets": [{"image": image, "sprites": [
        {"name": name, "x": px, "y": py, "w": c.w, "h": c.h} for name, c, px, py in placed]}]})


def write_singles(folder, kind, ids, s=ICON):
    for n in ids:
        write_file(os.path.join(SPRITE, folder, "%d.png" % n), icon(kind, n, s).png())


def data_ids():
    """The ids of each picture kind, as the data sets use them."""
    roles = load_json("Assets", "GameData", "DataSet", "Roles.json")["allroles"]
    enemies = load_json("Assets", "GameData", "DataSet", "Enemys.json")["allenemys"]
    buffs = load_json("Assets", "GameData", "DataSet", "Buffs.json")["allbuffs"]
    forge = load_json("Assets", "GameData", "DataSet", "ForgeBuffs.json")
    items = load_json("Assets", "GameData", "DataSet", "Items.json")
    runes = load_json("Assets", "GameData", "DataSet", "FWs.json")["allfws"]
    skills = load_json("Assets", "GameData", "DataSet", "Skills.json")["allskills"]
    masters = load_json("Assets", "GameData", "DataSet", "Masters.json")
    equips = load_json("Server", "Equips.json").get("All", [])
    meals = load_json("Server", "Meals.json").get("All", [])
    return {
        "meal": range(len(meals)),
        "role": [r["id"] for r in roles],
        "buff": sorted({b["id"] for b in buffs} | {b["img"] for b in buffs} | {b["ImgId"] for b in forge}),
        "equipback": range(len(BACK_COLOURS)),
        "item": [i["id"] for i in items["allitems"]],
        "prop": [i["id"] for i in items["allprops"]],
        "rune": [r["id"] for r in runes],
        "enemy": sorted({e["imgid"] or e["id"] for e in enemies}),
        "equip": sorted({e.get("Imgid", 0) or e.get("Id", 0) for e in equips} | {-1}),
        "master": [m["Id"] for m in masters],
        "skill": [s["id"] for s in skills],
        "sounds": sorted({s.get("yy", 0) for s in skills} | {0}),
    }


def write_art(ids):
    # Meal sprites carry a suffix after the id, as copies of a prefab do; the loader keeps the id before "(".
    write_atlas("Assets/Sprite/Meal/MealAtlas.spriteatlas", [("%d(Clone)" % n, icon("meal", n)) for n in ids["meal"]])
    write_atlas("Assets/Sprite/RoleHead/RoleHeadAtlas.spriteatlas", [(str(n), icon("rolehead", n)) for n in ids["role"]])
    write_atlas("Assets/Sprite/常用美术/CommoneSpriteAtlas.spriteatlas", [("mask", mask_sprite()), ("TZ", blueprint_sprite())])
    write_atlas("Assets/Sprite/常用美术/战斗资源/BattleSpriteAtlas.spriteatlas", [("Bar", bar_sprite()), ("Shadow", shadow_sprite())])
    write_atlas("Assets/Sprite/Buff/Buff.spriteatlas", [(str(n), icon("buff", n)) for n in ids["buff"]])
    backs = []
    for n in ids["equipback"]:
        c = Canvas(ICON, ICON)
        draw_back(c, ICON, BACK_COLOURS[n], n)
        backs.append((str(n), c))
    write_atlas("Assets/Sprite/EuipBack/EquipBack.spriteatlas", backs)
    write_atlas("Assets/Sprite/Item/Items.spriteatlas", [(str(n), icon("item", n)) for n in ids["item"]])
    write_atlas("Assets/Sprite/DaoJu/DJs.spriteatlas", [(str(n), icon("prop", n)) for n in ids["prop"]])
    write_atlas("Assets/Sprite/FW/FWs.spriteatlas", [(str(n), icon("rune", n)) for n in ids["rune"]])
    write_singles("Role", "role", ids["role"])
    write_singles("RoleBattle", "rolebattle", ids["role"], WORLD)
    write_singles("Enemy", "enemy", ids["enemy"], WORLD)
    write_singles("EquipImage", "equip", ids["equip"])
    write_singles("Master", "master", ids["master"])
    write_singles("SkillImage", "skill", ids["skill"])


# Sound: quiet sine partials with a soft attack and release, so that a looping piece does not click.
def render(seconds, voices):
    """voices: (start, length, frequency, loudness) in seconds and Hz; returns 16-bit samples."""
    n = int(seconds * RATE)
    out = [0.0] * n
    for start, length, freq, loud in voices:
        a, m = int(start * RATE), int(length * RATE)
        for i in range(m):
            if a + i >= n:
                break
            t = i / RATE
            env = min(1.0, i / (0.01 * RATE)) * math.exp(-3.0 * t / length) * min(1.0, (m - i) / (0.02 * RATE))
            out[a + i] += loud * env * (math.sin(2 * math.pi * freq * t) + 0.3 * math.sin(4 * math.pi * freq * t))
    fade = min(n, int(0.03 * RATE))                     # the end meets the start of a loop at silence
    for i in range(fade):
        out[n - 1 - i] *= i / fade
    return [max(-32767, min(32767, int(v * 32767))) for v in out]


def write_wav(name, samples):
    os.makedirs(MUSIC, exist_ok=True)
    with wave.open(os.path.join(MUSIC, name + ".wav"), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(struct.pack("<%dh" % len(samples), *samples))


def note(semitones):
    return 440.0 * 2 ** ((semitones - 9) / 12.0)  # 0 = middle C


def arpeggio(chords, beat=0.25, loud=0.12):
    voices = []
    for k, chord in enumerate(chords):
        for j, pitch in enumerate(chord):
            voices.append((k * len(chord) * beat + j * beat, beat * 2.5, note(pitch), loud))
        voices.append((k * len(chord) * beat, len(chord) * beat, note(chord[0] - 12), loud * 0.6))
    return voices


def write_sounds(sound_ids):
    # Music: two seconds each, a bar of two chords.
    write_wav("星光平原", render(2.0, arpeggio([(0, 4, 7, 12), (5, 9, 12, 17)])))
    write_wav("Pub_M", render(2.0, arpeggio([(5, 9, 12, 9), (7, 11, 14, 11)])))
    write_wav("Banquet_M", render(2.0, arpeggio([(7, 11, 14, 19), (0, 4, 7, 12)])))
    write_wav("DingD_M", render(1.5, [(0.0, 0.7, note(16), 0.15), (0.5, 1.0, note(12), 0.15)]))
    # The button click and the skill sounds: short blips, one pitch and shape per sound number.
    write_wav("BTN_M", render(0.08, [(0.0, 0.08, 1200.0, 0.12)]))
    for n in sound_ids:
        base = 220.0 * 2 ** (n / 4.0)
        write_wav(str(n), render(0.3, [(0.0, 0.25, base, 0.15), (0.05, 0.2, base * 1.5, 0.08)]))


def register_music_label():
    path = os.path.join(ROOT, "labels.json")
    with open(path, encoding="utf-8") as f:
        labels = json.load(f)
    if labels.get("music") != ["Assets/Music/"]:
        labels["music"] = ["Assets/Music/"]
        write_json(path, labels)


def main():
    ids = data_ids()
    write_art(ids)
    write_sounds(ids["sounds"])
    register_music_label()


if __name__ == "__main__":
    main()
