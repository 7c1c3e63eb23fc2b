#!/usr/bin/env python3
"""Writes the layouts of the dialogue box and the field's small screens, and their placeholder pictures.

- common templates (label "common"): "SpeakUI" (the dialogue box) and "NPCEvent" (a cell of the NPC room);
- screens: "CharmberUI" (the NPC room, opened by the estate building whose event sits under an object named
  "Charmber"), "ChuanSongUI" (the teleport list) and "KaPaiUI" (the card album), opened by the props whose
  "jm" names them;
- pictures "Assets/Sprite/NPC/{id}.png" for the NPCs of Names.json and "Assets/Sprite/Card/{id}.png" for the
  cards of Cars.json (plain coloured squares).

Run from anywhere: python3 tools/event_screens.py
"""
import json
import os
import struct
import zlib

ROOT = os.environ.get("DUNHALLOW_CONTENT_ROOT") or os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
LC = os.path.join(ROOT, "Assets", "GameData", "LoadCastwork")
DS = os.path.join(ROOT, "Assets", "GameData", "DataSet")


def write_template(path, root):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        json.dump({"root": root}, f, ensure_ascii=False, indent=2)
        f.write("\n")


def png(path, w, h, rgb):
    row = b"\x00" + bytes(rgb) * w
    data = b"\x89PNG\r\n\x1a\n"

    def chunk(tag, body):
        return struct.pack(">I", len(body)) + tag + body + struct.pack(">I", zlib.crc32(tag + body) & 0xFFFFFFFF)

    data += chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 2, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(row * h, 9)) + chunk(b"IEND", b"")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(data)


def node(name, pos=None, size=None, components=None, children=None, active=True, anchor=None, pivot=None):
    rect = {"SizeDelta": size or [100, 100]}
    if anchor:
        rect["AnchorMin"], rect["AnchorMax"] = anchor
    if pivot:
        rect["Pivot"] = pivot
    n = {"name": name, "components": [{"type": "RectTransform", "fields": rect}] + (components or [])}
    if pos:
        n["position"] = pos
    if not active:
        n["active"] = False
    if children:
        n["children"] = children
    return n


def image(color):
    return {"type": "Image", "fields": {"Color": color}}


def text(value, size=32, color="#FFFFFF", align="MiddleCenter"):
    return {"type": "Text", "fields": {"Value": value, "FontSize": size, "Color": color, "Alignment": align}}


def call(component, method, arg=None, target=""):
    """One click entry: the method of a component on the node at target (the button's own node when empty)."""
    c = {"target": target, "component": component, "method": method}
    if arg is not None:
        c["arg"] = arg
    return c


def ref(path):
    return {"ref": path}


def button(calls=None):
    return {"type": "Button", "fields": {"OnClick": calls} if calls else {}}


def label(name, value, size, box, pos=None, color="#FFFFFF", align="MiddleCenter"):
    return node(name, pos, box, [text(value, size, color, align)])


def text_button(name, caption, pos, size, calls=None, color="#3C5A78"):
    return node(name, pos, size, [image(color), button(calls)], [label("Text", caption, 34, size)])


def back_button(component):
    return text_button("Back", "返回", [820, 460, 0], [200, 90], [call(component, "Back_BTN")], "#5A3C3C")


FULL = ([0, 0], [1, 1])


def speak_ui():
    buttons = [text_button("Btn%d" % i, "", [-520 + 520 * i, -150, 0], [460, 90]) for i in range(3)]
    return node("SpeakUI", size=[0, 0], anchor=FULL, components=[
        image("#00000050"),
        {"type": "SpeakUI", "fields": {
            "SpeakTxt": {"ref": "Box/Speak"},
            "NMETxt": {"ref": "Box/Name"},
            "ChoseBTNList": [{"ref": "Box/Chose/Btn%d" % i} for i in range(3)],
            "ChoseCG": {"ref": "Box/Chose"},
        }},
    ], children=[
        node("Box", [0, -300, 0], [1700, 420], [image("#1E2430E8")], [
            label("Name", "", 38, [600, 60], [-520, 165, 0], "#FFD966", "MiddleLeft"),
            label("Speak", "", 34, [1560, 180], [0, 40, 0], "#FFFFFF", "UpperLeft"),
            node("Chose", [0, 0, 0], [1600, 120], [{"type": "PanelGroup"}], buttons),
        ]),
    ])


def npc_event():
    return node("NPCEvent", size=[900, 180], components=[image("#2E3A4A"), button()], children=[
        node("Img", [-340, 0, 0], [150, 150], [image("#FFFFFF")]),
        label("Name", "", 40, [600, 150], [90, 0, 0], "#FFFFFF", "MiddleLeft"),
    ])


def charmber_ui():
    return node("CharmberUI", size=[0, 0], anchor=FULL, components=[
        image("#141A22F8"),
        {"type": "Charmber", "fields": {"NPCListTra": {"ref": "List"}}},
    ], children=[
        label("Title", "议事厅", 64, [800, 100], [0, 450, 0]),
        node("List", [0, 260, 0], [900, 800]),
        back_button("Charmber"),
    ])


def icon_cell(path):
    return node("Home", [-340, 0, 0], [150, 150], [
        image("#355C4A"), button(),
        {"type": "FuWenUI", "fields": {"Img": {"ref": path + "/Img"}, "Value": {"ref": path + "/Value"},
                                       "Btn": {"ref": path}}},
    ], [
        node("Img", [0, 15, 0], [90, 90], [image("#A0D0B0")]),
        label("Value", "", 26, [150, 40], [0, -55, 0]),
    ])


def chuansong_ui():
    return node("ChuanSongUI", size=[0, 0], anchor=FULL, components=[
        image("#141A22F8"),
        {"type": "ChuanSongUI", "fields": {"type": 0, "obj": {"ref": "List/Home"}, "ListTra": {"ref": "List"}}},
    ], children=[
        label("Title", "传送", 64, [800, 100], [0, 450, 0]),
        node("List", [0, 200, 0], [900, 700], children=[icon_cell("List/Home")]),
        back_button("ChuanSongUI"),
    ])


def stars(path, y, step=50, size=40):
    return [node(str(k), [(k - 2.5) * step, y, 0], [size, size], [image("#CCCCCC")]) for k in range(6)], \
        [{"ref": "%s/%d" % (path, k)} for k in range(6)]


def kapai_ui():
    cell = "Scroll/View/Content/Card0"
    cell_stars, cell_refs = stars(cell + "/Stars", 0, 32, 26)
    detail_stars, detail_refs = stars("Detail/Stars", 0)
    card = node("Card0", [-345, -20, 0], [210, 340], [
        image("#2E3A4A"), button(),
        {"type": "CardUI", "fields": {"Img": {"ref": cell + "/Img"}, "Nme": {"ref": cell + "/Nme"},
                                      "Levels": cell_refs, "BTN": {"ref": cell}}},
    ], [
        node("Img", [0, -110, 0], [180, 180], [image("#FFFFFF")], pivot=[0.5, 0.5]),
        label("Nme", "", 28, [210, 50], [0, -230, 0]),
        node("Stars", [0, -290, 0], [200, 30], children=cell_stars),
    ], pivot=[0.5, 1])
    return node("KaPaiUI", size=[0, 0], anchor=FULL, components=[
        image("#141A22F8"),
        {"type": "ChuanSongUI", "fields": {
            "type": 1, "obj": {"ref": cell}, "ListTra": {"ref": "Scroll/View/Content"}, "XQObj": {"ref": "Detail"},
            "Img": {"ref": "Detail/Img"}, "Nme": {"ref": "Detail/Nme"}, "JJ": {"ref": "Detail/JJ"},
            "Levels": detail_refs,
        }},
    ], children=[
        label("Title", "卡牌", 64, [800, 100], [0, 450, 0]),
        node("Scroll", [0, -40, 0], [1240, 860], [
            {"type": "ScrollRect", "fields": {"Content": {"ref": "Scroll/View/Content"},
                                              "Viewport": {"ref": "Scroll/View"}, "Horizontal": False}},
        ], [
            node("View", size=[0, 0], anchor=FULL, components=[{"type": "RectMask"}, image("#00000030")], children=[
                node("Content", [-115, 430, 0], [960, 860], anchor=([0.5, 1], [0.5, 1]), pivot=[0.5, 1], children=[card]),
            ]),
        ]),
        node("Detail", [0, -40, 0], [1240, 860], [image("#202A36F8"),
                                              button([{"target": "Detail", "method": "SetActive", "arg": False}])], [
            node("Img", [0, 170, 0], [260, 260], [image("#FFFFFF")]),
            label("Nme", "", 44, [800, 70], [0, 0, 0]),
            node("Stars", [0, -60, 0], [300, 40], children=detail_stars),
            label("JJ", "", 32, [780, 180], [0, -190, 0], "#FFFFFF", "UpperLeft"),
        ], active=False),
        back_button("ChuanSongUI"),
    ])


def main():
    common = os.path.join(LC, "Common")
    write_template(os.path.join(common, "SpeakUI.castwork"), speak_ui())
    write_template(os.path.join(common, "NPCEvent.castwork"), npc_event())
    write_template(os.path.join(LC, "CharmberUI.castwork"), charmber_ui())
    write_template(os.path.join(LC, "ChuanSongUI.castwork"), chuansong_ui())
    write_template(os.path.join(LC, "KaPaiUI.castwork"), kapai_ui())

    with open(os.path.join(DS, "Names.json"), encoding="utf-8") as f:
        npcs = json.load(f)["人类"]["NPC"]
    for i in range(len(npcs)):
        png(os.path.join(ROOT, "Assets", "Sprite", "NPC", "%d.png" % i), 64, 64, (90 + 25 * i, 140, 200 - 20 * i))
    with open(os.path.join(DS, "Cars.json"), encoding="utf-8") as f:
        cards = json.load(f)["allcars"]
    for c in cards:
        i = c["id"]
        png(os.path.join(ROOT, "Assets", "Sprite", "Card", "%d.png" % i), 64, 96, (200 - 15 * i, 120 + 10 * i, 80 + 20 * i))


if __name__ == "__main__":
    main()
