#!/usr/bin/env python3
"""Figures of the content pack, drawn with Pillow (Debian's python3-pil): followers, enemies, status icons.

- Followers by class (taken from `CodeNme`, or from the class resource `mana` when the title is unknown): each
  class has its outfit colour and its gear (helmet and sword, pointed hat and staff, halo and book, hood and
  daggers, great helm and shield, horned hood and skull, gold armour and hammer, cap and bow); `gen` picks the hair.
  The battle figure is the whole body; the portrait the head and shoulders on a ground of the class colour.
- Enemies by kind, taken from the name (hare, wolf, skeleton, treant, spider, caster, giant, archer, goblin, ogre,
  gargoyle, frog, elemental, bird, ghost, zombie, bat, dragon, guardian), each with its silhouette and colours;
  bosses wear a crown.
- Status icons by what the effect does (burn, poison, bleed, shock, taunt, thorns, aura, armour, frost, haste,
  weakness, holy, shadow, evasion, regeneration, stun, ...), taken from the effect's name and kind.

Every picture is drawn at four times its size and scaled down, so edges are smooth. Used by art_content.py.
"""
import colorsys
import math

from pen import SS, Pen

SKIN = [(240, 206, 170), (222, 180, 140), (200, 150, 110), (245, 220, 195)]
HAIR = [(60, 40, 30), (150, 100, 50), (220, 190, 110), (30, 30, 35), (170, 60, 40), (200, 200, 205)]

# Class: (outfit, trim, gear)
CLASSES = {
    "warrior": ((170, 60, 50), (200, 200, 205), "sword"),
    "mage": ((60, 90, 190), (230, 200, 90), "staff"),
    "priest": ((235, 235, 225), (220, 190, 80), "book"),
    "rogue": ((60, 60, 70), (150, 40, 50), "daggers"),
    "knight": ((150, 155, 165), (60, 90, 170), "shield"),
    "warlock": ((110, 50, 140), (120, 220, 120), "skull"),
    "paladin": ((220, 180, 70), (245, 245, 235), "hammer"),
    "ranger": ((70, 130, 60), (140, 100, 60), "bow"),
}
TITLES = {
    "战士": "warrior", "狂战士": "warrior", "法师": "mage", "元素师": "mage", "牧师": "priest", "祭司": "priest",
    "修士": "priest", "盗贼": "rogue", "刺客": "rogue", "骑士": "knight", "守卫": "knight", "术士": "warlock",
    "咒术师": "warlock", "圣骑士": "paladin", "游侠": "ranger", "猎人": "ranger",
}
BY_RESOURCE = ["mage", "warrior", "priest", "rogue", "knight", "warlock"]


def follower_class(role):
    return TITLES.get(role.get("CodeNme", "")) or BY_RESOURCE[role.get("mana", 0) % len(BY_RESOURCE)]


def shade(c, f):
    return tuple(max(0, min(255, int(v * f))) for v in c[:3]) + ((c[3],) if len(c) > 3 else (255,))


# ------------------------------------------------------------------ followers
def _head(pen, cls, gen, n, cx, cy, r):
    skin = SKIN[n % len(SKIN)]
    hair = HAIR[(n // 2) % len(HAIR)]
    outfit, trim, _ = CLASSES[cls]
    if gen == 1:  # long hair falling at both sides of the face
        pen.rect(cx - r * 1.1, cy - r * 0.4, cx - r * 0.55, cy + r * 1.4, hair, r=r * 0.25)
        pen.rect(cx + r * 0.55, cy - r * 0.4, cx + r * 1.1, cy + r * 1.4, hair, r=r * 0.25)
    pen.ellipse(cx - r, cy - r, cx + r, cy + r, skin)
    pen.ellipse(cx - r * 0.45, cy - r * 0.05, cx - r * 0.2, cy + r * 0.25, (40, 30, 30))
    pen.ellipse(cx + r * 0.2, cy - r * 0.05, cx + r * 0.45, cy + r * 0.25, (40, 30, 30))
    if cls in ("warrior",):
        pen.d.chord(pen.box(cx - r * 1.1, cy - r * 1.2, cx + r * 1.1, cy + r * 0.6), 180, 360, fill=trim)
        pen.rect(cx - r * 0.12, cy - r * 0.2, cx + r * 0.12, cy + r * 0.35, shade(trim, 0.8))
    elif cls == "knight":
        pen.rect(cx - r * 1.1, cy - r * 1.15, cx + r * 1.1, cy + r * 0.95, trim, r=r * 0.4)
        pen.rect(cx - r * 0.8, cy - r * 0.05, cx + r * 0.8, cy + r * 0.2, (30, 30, 40))
        pen.poly([(cx, cy - r * 1.15), (cx - r * 0.2, cy - r * 1.8), (cx + r * 0.2, cy - r * 1.8)], outfit)
    elif cls in ("mage", "warlock"):
        pen.poly([(cx - r * 1.4, cy - r * 0.45), (cx + r * 1.4, cy - r * 0.45), (cx + r * 0.2, cy - r * 2.6)], outfit)
        pen.rect(cx - r * 1.4, cy - r * 0.6, cx + r * 1.4, cy - r * 0.35, trim)
        if cls == "warlock":
            pen.poly([(cx - r * 0.9, cy - r * 0.9), (cx - r * 1.5, cy - r * 1.9), (cx - r * 0.5, cy - r * 1.2)], (230, 225, 210))
            pen.poly([(cx + r * 0.9, cy - r * 0.9), (cx + r * 1.5, cy - r * 1.9), (cx + r * 0.5, cy - r * 1.2)], (230, 225, 210))
    elif cls == "priest":
        pen.ellipse(cx - r * 0.9, cy - r * 1.7, cx + r * 0.9, cy - r * 1.2, None, outline=(250, 220, 90), width=r * 0.12)
        if gen != 1:
            pen.d.chord(pen.box(cx - r, cy - r * 1.05, cx + r, cy + r * 0.3), 180, 360, fill=hair)
    elif cls == "rogue":
        pen.d.pieslice(pen.box(cx - r * 1.25, cy - r * 1.3, cx + r * 1.25, cy + r * 1.2), 180, 360, fill=outfit)
        pen.rect(cx - r * 0.75, cy + r * 0.3, cx + r * 0.75, cy + r * 0.75, shade(outfit, 0.7))
    elif cls == "paladin":
        pen.d.chord(pen.box(cx - r * 1.1, cy - r * 1.25, cx + r * 1.1, cy + r * 0.5), 180, 360, fill=outfit)
        pen.ellipse(cx - r * 0.3, cy - r * 1.45, cx + r * 0.3, cy - r * 0.95, trim)
    elif cls == "ranger":
        pen.d.chord(pen.box(cx - r * 1.15, cy - r * 1.2, cx + r * 1.15, cy + r * 0.4), 180, 360, fill=outfit)
        pen.line([(cx + r * 0.6, cy - r * 0.9), (cx + r * 1.6, cy - r * 1.9)], (230, 60, 50), 0.025)


def _gear(pen, cls, cx, top, bottom):
    outfit, trim, gear = CLASSES[cls]
    steel, wood, dark = (215, 220, 230), (130, 90, 50), (40, 35, 40)
    if gear == "sword":
        pen.line([(0.84, 0.78), (0.84, 0.22)], steel, 0.05)
        pen.line([(0.74, 0.72), (0.94, 0.72)], trim, 0.04)
    elif gear == "staff":
        pen.line([(0.84, 0.95), (0.84, 0.28)], wood, 0.04)
        pen.ellipse(0.77, 0.18, 0.91, 0.30, (120, 200, 255), outline=(240, 250, 255), width=0.01)
    elif gear == "book":
        pen.rect(0.66, 0.52, 0.9, 0.68, (120, 40, 40), r=0.02)
        pen.rect(0.69, 0.54, 0.87, 0.66, (245, 235, 200))
        pen.line([(0.78, 0.55), (0.78, 0.65)], (200, 160, 60), 0.015)
    elif gear == "daggers":
        for x in (0.14, 0.86):
            pen.poly([(x - 0.03, 0.62), (x + 0.03, 0.62), (x, 0.4)], steel)
            pen.line([(x - 0.05, 0.63), (x + 0.05, 0.63)], trim, 0.025)
    elif gear == "shield":
        pen.poly([(0.02, 0.45), (0.34, 0.45), (0.34, 0.68), (0.18, 0.82), (0.02, 0.68)], trim)
        pen.poly([(0.06, 0.49), (0.3, 0.49), (0.3, 0.66), (0.18, 0.77), (0.06, 0.66)], shade(trim, 1.3))
        pen.line([(0.84, 0.8), (0.84, 0.3)], steel, 0.04)
    elif gear == "skull":
        pen.line([(0.84, 0.95), (0.84, 0.32)], dark, 0.035)
        pen.ellipse(0.76, 0.2, 0.92, 0.34, (235, 230, 215))
        pen.ellipse(0.79, 0.25, 0.83, 0.29, (120, 220, 120))
        pen.ellipse(0.85, 0.25, 0.89, 0.29, (120, 220, 120))
    elif gear == "hammer":
        pen.line([(0.84, 0.9), (0.84, 0.35)], wood, 0.035)
        pen.rect(0.74, 0.27, 0.94, 0.38, steel, r=0.015)
    elif gear == "bow":
        pen.d.arc(pen.box(0.66, 0.25, 1.02, 0.85), 110, 250, fill=wood, width=pen.px(0.035))
        pen.line([(0.74, 0.28), (0.74, 0.82)], (230, 230, 220), 0.008)


def follower_figure(role, n, w=100, h=100):
    """The whole body, drawn for a sprite shown 1.2 wide and 1.6 high: a 3 x 4 box scaled into w x h."""
    cls, gen = follower_class(role), role.get("gen", 0)
    outfit, trim, _ = CLASSES[cls]
    pen = Pen(w * 3 // 4 * 2, h * 2)
    pen.ellipse(0.2, 0.9, 0.8, 0.99, (0, 0, 0, 90))                                  # shadow
    pen.rect(0.36, 0.7, 0.47, 0.95, shade(outfit, 0.5), r=0.03)                      # legs
    pen.rect(0.53, 0.7, 0.64, 0.95, shade(outfit, 0.5), r=0.03)
    if gen == 1 or cls in ("mage", "priest", "warlock"):
        pen.poly([(0.33, 0.42), (0.67, 0.42), (0.78, 0.9), (0.22, 0.9)], outfit)    # robe
    else:
        pen.rect(0.3, 0.42, 0.7, 0.76, outfit, r=0.06)                               # tunic
    pen.rect(0.3, 0.6, 0.7, 0.65, trim)                                              # belt
    pen.rect(0.19, 0.44, 0.3, 0.7, shade(outfit, 0.85), r=0.05)                      # arms
    pen.rect(0.7, 0.44, 0.81, 0.7, shade(outfit, 0.85), r=0.05)
    skin = SKIN[n % len(SKIN)]
    pen.ellipse(0.18, 0.66, 0.31, 0.75, skin)
    pen.ellipse(0.69, 0.66, 0.82, 0.75, skin)
    _head(pen, cls, gen, n, 0.5, 0.3, 0.14)
    _gear(pen, cls, 0.5, 0.42, 0.95)
    return pen.done(w, h)


def follower_portrait(role, n, s=64):
    cls, gen = follower_class(role), role.get("gen", 0)
    outfit, trim, _ = CLASSES[cls]
    pen = Pen(s, s)
    pen.rect(0.0, 0.0, 1.0, 1.0, shade(outfit, 0.45), r=0.16)
    pen.rect(0.06, 0.06, 0.94, 0.94, shade(outfit, 0.65), r=0.12)
    pen.d.chord(pen.box(0.12, 0.66, 0.88, 1.3), 180, 360, fill=outfit)               # shoulders
    pen.rect(0.12, 0.92, 0.88, 0.94, trim)
    _head(pen, cls, gen, n, 0.5, 0.5, 0.2)
    return pen.done()


# ------------------------------------------------------------------ enemies
ENEMY_KINDS = [
    ("野兔", "hare"), ("狼王", "wolf_king"), ("狼", "wolf"), ("骷髅", "skeleton"), ("树精", "treant"),
    ("蜘蛛", "spider"), ("领主", "lord"), ("法师", "caster"), ("巨人", "giant"), ("弓箭", "archer"),
    ("哥布林", "goblin"), ("食人魔", "ogre"), ("石像鬼", "gargoyle"), ("蛙", "frog"), ("火元素", "fire"),
    ("冰元素", "ice"), ("雷", "bird"), ("幽灵", "ghost"), ("僵尸", "zombie"), ("蝙蝠", "bat"), ("龙", "dragon"),
    ("守卫", "guardian"), ("试炼", "guardian"), ("烈焰魔", "fire"), ("冰霜巨人", "ice"), ("雷霆领主", "lord"),
]
BOSS_WORDS = ("王", "领主", "巨龙", "试炼之王", "每日挑战")


def enemy_kind(name):
    for word, kind in ENEMY_KINDS:
        if word in name:
            return kind
    return "goblin"


def _eyes(pen, y, xs, r, colour=(255, 240, 120)):
    for x in xs:
        pen.ellipse(x - r, y - r, x + r, y + r, colour)


def _beast(pen, body, belly, ears_long):
    pen.ellipse(0.15, 0.42, 0.78, 0.82, body)                                        # body
    pen.ellipse(0.28, 0.56, 0.62, 0.8, belly)
    for x in (0.22, 0.38, 0.55, 0.68):                                               # legs
        pen.rect(x, 0.72, x + 0.08, 0.92, shade(body, 0.8), r=0.02)
    pen.ellipse(0.56, 0.28, 0.9, 0.58, body)                                         # head
    if ears_long:
        pen.ellipse(0.6, 0.02, 0.68, 0.36, body)
        pen.ellipse(0.72, 0.02, 0.8, 0.36, body)
    else:
        pen.poly([(0.6, 0.34), (0.64, 0.16), (0.71, 0.32)], body)
        pen.poly([(0.74, 0.32), (0.8, 0.14), (0.84, 0.34)], body)
        pen.poly([(0.8, 0.42), (0.98, 0.47), (0.84, 0.54)], shade(body, 0.9))        # snout
        pen.poly([(0.18, 0.5), (0.0, 0.38), (0.06, 0.56)], body)                     # tail
    _eyes(pen, 0.41, [0.74], 0.03, (250, 220, 60))


def _humanoid(pen, body, head, weapon=None, wide=1.0, robe=False):
    c = 0.5
    pen.rect(c - 0.11 * wide, 0.68, c - 0.02, 0.94, shade(body, 0.6), r=0.02)
    pen.rect(c + 0.02, 0.68, c + 0.11 * wide, 0.94, shade(body, 0.6), r=0.02)
    if robe:
        pen.poly([(c - 0.16 * wide, 0.36), (c + 0.16 * wide, 0.36), (c + 0.26 * wide, 0.94), (c - 0.26 * wide, 0.94)], body)
    else:
        pen.rect(c - 0.18 * wide, 0.36, c + 0.18 * wide, 0.72, body, r=0.05)
    pen.rect(c - 0.3 * wide, 0.38, c - 0.18 * wide, 0.68, shade(body, 0.85), r=0.04)
    pen.rect(c + 0.18 * wide, 0.38, c + 0.3 * wide, 0.68, shade(body, 0.85), r=0.04)
    pen.ellipse(c - 0.13, 0.1, c + 0.13, 0.38, head)
    if weapon:
        weapon(pen)


def enemy_figure(record, s=100):
    name = record.get("name", "")
    kind = enemy_kind(name)
    pen = Pen(s, s)
    pen.ellipse(0.15, 0.86, 0.85, 0.98, (0, 0, 0, 90))
    red_eyes = (230, 40, 40)
    if kind == "hare":
        _beast(pen, (200, 180, 150), (240, 230, 215), True)
    elif kind in ("wolf", "wolf_king"):
        _beast(pen, (110, 110, 120) if kind == "wolf" else (70, 60, 70), (170, 170, 175), False)
    elif kind == "skeleton":
        bone = (230, 225, 210)
        _humanoid(pen, (60, 55, 60), bone, lambda p: p.line([(0.82, 0.75), (0.82, 0.2)], (180, 185, 195), 0.05))
        for y in (0.42, 0.5, 0.58):
            pen.line([(0.36, y), (0.64, y)], bone, 0.03)
        _eyes(pen, 0.24, [0.45, 0.55], 0.03, (20, 20, 20))
    elif kind == "treant":
        pen.rect(0.35, 0.3, 0.65, 0.94, (110, 80, 50), r=0.05)
        pen.ellipse(0.1, 0.0, 0.9, 0.5, (60, 130, 50))
        pen.ellipse(0.2, 0.05, 0.65, 0.4, (90, 160, 60))
        pen.line([(0.35, 0.6), (0.1, 0.45)], (110, 80, 50), 0.06)
        pen.line([(0.65, 0.6), (0.9, 0.45)], (110, 80, 50), 0.06)
        _eyes(pen, 0.55, [0.44, 0.56], 0.03, (240, 220, 80))
    elif kind == "spider":
        for k in range(4):
            y = 0.45 + k * 0.09
            pen.line([(0.5, 0.6), (0.15, y - 0.15), (0.04, y + 0.2)], (40, 30, 40), 0.03)
            pen.line([(0.5, 0.6), (0.85, y - 0.15), (0.96, y + 0.2)], (40, 30, 40), 0.03)
        pen.ellipse(0.28, 0.42, 0.72, 0.84, (60, 40, 70))
        pen.ellipse(0.36, 0.3, 0.64, 0.55, (80, 50, 90))
        pen.poly([(0.5, 0.55), (0.44, 0.7), (0.56, 0.7)], (200, 40, 40))
        _eyes(pen, 0.42, [0.44, 0.5, 0.56], 0.025, red_eyes)
    elif kind in ("caster", "lord"):
        body = (60, 30, 90) if kind == "caster" else (30, 20, 40)
        def staff(p):
            p.line([(0.84, 0.94), (0.84, 0.2)], (40, 30, 30), 0.035)
            p.ellipse(0.76, 0.1, 0.92, 0.26, (170, 80, 230), outline=(230, 200, 255), width=0.01)
        _humanoid(pen, body, (20, 15, 25), staff, robe=True, wide=1.1 if kind == "lord" else 1.0)
        pen.d.pieslice(pen.box(0.34, 0.04, 0.66, 0.44), 180, 360, fill=body)
        _eyes(pen, 0.26, [0.45, 0.55], 0.025, (200, 120, 255))
    elif kind in ("giant", "ogre"):
        body = (140, 120, 100) if kind == "giant" else (120, 140, 80)
        def club(p):
            p.line([(0.88, 0.9), (0.92, 0.3)], (110, 80, 50), 0.08)
        _humanoid(pen, body, shade(body, 1.15), club, wide=1.35)
        _eyes(pen, 0.24, [0.45, 0.55], 0.025, (40, 20, 20))
    elif kind == "archer":
        def bow(p):
            p.d.arc(p.box(0.66, 0.2, 1.0, 0.8), 110, 250, fill=(130, 90, 50), width=p.px(0.035))
        _humanoid(pen, (90, 110, 70), (200, 160, 120), bow)
        pen.d.pieslice(pen.box(0.36, 0.06, 0.64, 0.42), 180, 360, fill=(70, 90, 55))
    elif kind == "goblin":
        def blade(p):
            p.poly([(0.78, 0.7), (0.86, 0.7), (0.84, 0.35)], (200, 200, 210))
        _humanoid(pen, (120, 90, 60), (110, 170, 80), blade, wide=0.9)
        pen.poly([(0.37, 0.2), (0.18, 0.12), (0.38, 0.3)], (110, 170, 80))
        pen.poly([(0.63, 0.2), (0.82, 0.12), (0.62, 0.3)], (110, 170, 80))
        _eyes(pen, 0.24, [0.45, 0.55], 0.025, red_eyes)
    elif kind == "gargoyle":
        pen.poly([(0.5, 0.4), (0.02, 0.15), (0.12, 0.6)], (100, 100, 110))
        pen.poly([(0.5, 0.4), (0.98, 0.15), (0.88, 0.6)], (100, 100, 110))
        _humanoid(pen, (130, 130, 140), (140, 140, 150), wide=1.0)
        pen.poly([(0.4, 0.14), (0.36, 0.02), (0.45, 0.12)], (90, 90, 100))
        pen.poly([(0.6, 0.14), (0.64, 0.02), (0.55, 0.12)], (90, 90, 100))
        _eyes(pen, 0.24, [0.45, 0.55], 0.025, (255, 160, 40))
    elif kind == "frog":
        pen.ellipse(0.12, 0.4, 0.88, 0.9, (70, 150, 70))
        pen.ellipse(0.25, 0.6, 0.75, 0.9, (190, 210, 120))
        for x in (0.3, 0.7):
            pen.ellipse(x - 0.1, 0.3, x + 0.1, 0.5, (70, 150, 70))
            _eyes(pen, 0.4, [x], 0.05, (250, 230, 80))
    elif kind in ("fire", "ice"):
        core = (255, 140, 40) if kind == "fire" else (120, 200, 255)
        edge = (200, 50, 20) if kind == "fire" else (60, 110, 220)
        pen.poly([(0.5, 0.02), (0.82, 0.45), (0.74, 0.9), (0.26, 0.9), (0.18, 0.45)], edge)
        pen.poly([(0.5, 0.2), (0.7, 0.5), (0.64, 0.84), (0.36, 0.84), (0.3, 0.5)], core)
        _eyes(pen, 0.55, [0.42, 0.58], 0.035, (255, 255, 230))
    elif kind == "bird":
        pen.poly([(0.5, 0.5), (0.0, 0.25), (0.2, 0.62)], (70, 90, 170))
        pen.poly([(0.5, 0.5), (1.0, 0.25), (0.8, 0.62)], (70, 90, 170))
        pen.ellipse(0.34, 0.36, 0.66, 0.8, (90, 110, 200))
        pen.poly([(0.5, 0.5), (0.44, 0.6), (0.56, 0.6)], (250, 220, 60))
        pen.line([(0.3, 0.2), (0.4, 0.35), (0.33, 0.38), (0.45, 0.55)], (255, 240, 90), 0.02)
        _eyes(pen, 0.46, [0.45, 0.55], 0.02, (255, 255, 255))
    elif kind == "ghost":
        pen.poly([(0.2, 0.45), (0.2, 0.9), (0.32, 0.8), (0.44, 0.9), (0.56, 0.8), (0.68, 0.9), (0.8, 0.8), (0.8, 0.45)],
                 (215, 225, 240, 220))
        pen.ellipse(0.2, 0.12, 0.8, 0.7, (215, 225, 240, 220))
        _eyes(pen, 0.38, [0.4, 0.6], 0.05, (40, 50, 90))
    elif kind == "zombie":
        _humanoid(pen, (80, 90, 110), (140, 170, 120))
        pen.line([(0.7, 0.45), (0.95, 0.45)], (140, 170, 120), 0.06)
        pen.line([(0.3, 0.45), (0.05, 0.48)], (140, 170, 120), 0.06)
        _eyes(pen, 0.24, [0.45, 0.55], 0.025, (230, 230, 80))
    elif kind == "bat":
        pen.poly([(0.5, 0.45), (0.02, 0.3), (0.12, 0.5), (0.04, 0.62), (0.3, 0.58)], (60, 45, 70))
        pen.poly([(0.5, 0.45), (0.98, 0.3), (0.88, 0.5), (0.96, 0.62), (0.7, 0.58)], (60, 45, 70))
        pen.ellipse(0.38, 0.34, 0.62, 0.66, (80, 60, 90))
        _eyes(pen, 0.45, [0.46, 0.54], 0.025, red_eyes)
    elif kind == "dragon":
        pen.poly([(0.45, 0.4), (0.05, 0.05), (0.18, 0.5)], (150, 40, 40))
        pen.poly([(0.55, 0.4), (0.95, 0.05), (0.82, 0.5)], (150, 40, 40))
        pen.ellipse(0.2, 0.38, 0.8, 0.9, (190, 50, 40))
        pen.ellipse(0.32, 0.55, 0.68, 0.88, (240, 180, 90))
        pen.ellipse(0.34, 0.1, 0.66, 0.42, (190, 50, 40))
        pen.poly([(0.38, 0.15), (0.32, 0.0), (0.44, 0.12)], (240, 220, 180))
        pen.poly([(0.62, 0.15), (0.68, 0.0), (0.56, 0.12)], (240, 220, 180))
        _eyes(pen, 0.26, [0.44, 0.56], 0.025, (255, 230, 60))
    else:  # guardian
        def halberd(p):
            p.line([(0.84, 0.94), (0.84, 0.1)], (120, 90, 60), 0.03)
            p.poly([(0.84, 0.1), (0.98, 0.2), (0.84, 0.3)], (200, 205, 215))
        _humanoid(pen, (70, 70, 90), (110, 110, 130), halberd, wide=1.15)
        pen.rect(0.37, 0.2, 0.63, 0.26, (20, 20, 30))
    if any(w in name for w in BOSS_WORDS):
        pen.poly([(0.36, 0.1), (0.4, 0.0), (0.45, 0.07), (0.5, -0.02), (0.55, 0.07), (0.6, 0.0), (0.64, 0.1)],
                 (250, 200, 50), outline=(160, 110, 20))
    return pen.done()


# ------------------------------------------------------------------ status icons
ICON_KINDS = [
    ("灼烧", "burn"), ("烈焰", "burn"), ("圣火", "holyfire"), ("中毒", "poison"), ("腐蚀", "poison"), ("流血", "bleed"),
    ("感电", "shock"), ("雷霆", "shock"), ("嘲讽", "taunt"), ("荆棘", "thorns"), ("光环", "aura"), ("护甲", "armour"),
    ("冰冻", "frost"), ("寒霜", "frost"), ("急速", "haste"), ("虚弱", "weak"), ("神圣", "holy"), ("暗影", "shadow"),
    ("闪避", "evade"), ("回春", "regen"), ("破甲", "break"), ("狂暴", "rage"), ("眩晕", "stun"), ("涅槃", "rebirth"),
    ("专注", "focus"), ("力量", "might"), ("意志", "will"), ("无效", "none"),
]
ICON_COLOURS = {
    "burn": (230, 90, 30), "holyfire": (250, 200, 60), "poison": (90, 170, 60), "bleed": (190, 30, 40),
    "shock": (240, 210, 40), "taunt": (200, 60, 50), "thorns": (120, 140, 60), "aura": (240, 120, 40),
    "armour": (130, 140, 160), "frost": (110, 190, 240), "haste": (90, 200, 200), "weak": (130, 100, 120),
    "holy": (240, 220, 120), "shadow": (120, 60, 160), "evade": (170, 210, 230), "regen": (80, 200, 100),
    "break": (150, 110, 90), "rage": (210, 40, 40), "stun": (240, 200, 80), "rebirth": (250, 150, 60),
    "focus": (90, 120, 220), "might": (220, 120, 60), "will": (150, 150, 190), "none": (110, 110, 110),
}


def icon_kind(buff):
    for word, kind in ICON_KINDS:
        if word in buff.get("nme", ""):
            return kind
    return "will"


def _star(pen, cx, cy, r, fill, points=5):
    pts = []
    for k in range(points * 2):
        a = -math.pi / 2 + k * math.pi / points
        rr = r if k % 2 == 0 else r * 0.45
        pts.append((cx + rr * math.cos(a), cy + rr * math.sin(a)))
    pen.poly(pts, fill)


def status_icon(buff, n, s=64):
    kind = icon_kind(buff) if buff else "will"
    base = ICON_COLOURS[kind]
    pen = Pen(s, s)
    pen.rect(0.0, 0.0, 1.0, 1.0, shade(base, 0.35), r=0.18)
    pen.rect(0.06, 0.06, 0.94, 0.94, shade(base, 0.6), r=0.14)
    white, light = (250, 250, 245), shade(base, 1.5)
    if kind in ("burn", "holyfire", "aura", "rage"):
        pen.poly([(0.5, 0.12), (0.78, 0.55), (0.68, 0.86), (0.32, 0.86), (0.22, 0.55), (0.4, 0.4)], light)
        pen.poly([(0.5, 0.42), (0.64, 0.66), (0.58, 0.84), (0.42, 0.84), (0.36, 0.66)], white)
        if kind == "aura":
            pen.ellipse(0.12, 0.12, 0.88, 0.88, None, outline=white, width=0.05)
    elif kind in ("poison", "bleed", "regen"):
        pen.poly([(0.5, 0.12), (0.74, 0.55), (0.26, 0.55)], light)
        pen.ellipse(0.26, 0.4, 0.74, 0.88, light)
        if kind == "regen":
            pen.rect(0.44, 0.5, 0.56, 0.8, white)
            pen.rect(0.35, 0.59, 0.65, 0.71, white)
        else:
            pen.ellipse(0.36, 0.55, 0.48, 0.67, white)
    elif kind in ("shock", "haste"):
        if kind == "shock":
            pen.poly([(0.58, 0.1), (0.28, 0.55), (0.48, 0.55), (0.4, 0.9), (0.74, 0.42), (0.53, 0.42)], light)
        else:
            for x in (0.22, 0.46):
                pen.poly([(x, 0.22), (x + 0.3, 0.5), (x, 0.78), (x + 0.1, 0.5)], light)
    elif kind in ("taunt", "armour", "break", "holy"):
        pen.poly([(0.2, 0.18), (0.8, 0.18), (0.8, 0.5), (0.5, 0.88), (0.2, 0.5)], light)
        if kind == "taunt":
            pen.rect(0.45, 0.28, 0.55, 0.56, white)
            pen.ellipse(0.45, 0.62, 0.55, 0.72, white)
        elif kind == "break":
            pen.line([(0.5, 0.18), (0.42, 0.4), (0.58, 0.55), (0.46, 0.85)], shade(base, 0.4), 0.06)
        elif kind == "holy":
            pen.rect(0.45, 0.26, 0.55, 0.74, white)
            pen.rect(0.32, 0.38, 0.68, 0.48, white)
    elif kind == "thorns":
        for k in range(8):
            a = k * math.pi / 4
            pen.poly([(0.5 + 0.12 * math.cos(a + 0.3), 0.5 + 0.12 * math.sin(a + 0.3)),
                      (0.5 + 0.4 * math.cos(a), 0.5 + 0.4 * math.sin(a)),
                      (0.5 + 0.12 * math.cos(a - 0.3), 0.5 + 0.12 * math.sin(a - 0.3))], light)
        pen.ellipse(0.35, 0.35, 0.65, 0.65, white)
    elif kind == "frost":
        for k in range(3):
            a = k * math.pi / 3
            pen.line([(0.5 - 0.36 * math.cos(a), 0.5 - 0.36 * math.sin(a)),
                      (0.5 + 0.36 * math.cos(a), 0.5 + 0.36 * math.sin(a))], white, 0.07)
        pen.ellipse(0.4, 0.4, 0.6, 0.6, light)
    elif kind in ("weak", "none"):
        pen.line([(0.25, 0.78), (0.72, 0.26)], light, 0.09)
        pen.line([(0.3, 0.5), (0.5, 0.7)], white, 0.06)
        if kind == "none":
            pen.line([(0.2, 0.2), (0.8, 0.8)], (200, 50, 50), 0.07)
    elif kind == "shadow":
        pen.ellipse(0.14, 0.3, 0.86, 0.7, light)
        pen.ellipse(0.38, 0.36, 0.62, 0.64, (30, 10, 40))
        pen.ellipse(0.46, 0.42, 0.54, 0.5, white)
    elif kind == "evade":
        for y in (0.3, 0.5, 0.7):
            pen.line([(0.18, y), (0.62, y), (0.8, y - 0.1)], white, 0.05)
    elif kind in ("stun", "focus", "will", "might", "rebirth"):
        _star(pen, 0.5, 0.5, 0.36, light)
        _star(pen, 0.5, 0.52, 0.16, white)
    return pen.done()


def hue_colour(hue, light=0.55, sat=0.6):
    r, g, b = colorsys.hls_to_rgb(hue % 1.0, light, sat)
    return (int(r * 255), int(g * 255), int(b * 255))
