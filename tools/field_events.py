#!/usr/bin/env python3
"""The field events of the sample content: the walk-in and click event templates (label "common"), the
field sprite atlas, the events and spawn points placed on map 0 and in the dungeons, and placeholder screens
of the buildings and the world boss. field_content.py places the events into the map and dungeon templates;
run that script (python3 tools/field_content.py), or this one, which runs it.

Layers: 7 walk-in and click events (mask 128), 9 touchable markers (mask 512).
Sprite ids of the atlas (drawn by field_icons.py): 0-4 gathering spots by trade, 100-103 enemies by strength class,
and a marker per kind of event (field_icons.MARKERS). Walk-in events show their marker; a click event shows a faint
sparkle until the player passes by, then its marker.
"""
import json
import os

import field_icons
from field_icons import MARKERS as M

ROOT = os.environ.get("DUNHALLOW_CONTENT_ROOT") or os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
LC = os.path.join(ROOT, "Assets", "GameData", "LoadCastwork")
ATLAS_DIR = os.path.join(ROOT, "Assets", "Sprite", "野外图标", "RefershSprtie")
WALK_LAYER = 7
MARK_LAYER = 9
PLAYER = os.path.join(ROOT, "Assets", "Sprite", "野外图标", "Player.png")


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


def renderer(color, size, order=3, atlas_sprite=None):
    fields = {"Color": color, "Size": size, "SortingOrder": order}
    if atlas_sprite is not None:
        fields["Sprite"] = {"asset": "Assets/Sprite/野外图标/RefershSprtie/FieldSprite.spriteatlas", "sprite": str(atlas_sprite)}
    return {"type": "SpriteRenderer", "fields": fields}


def box(size):
    return {"type": "BoxCollider2D", "fields": {"Size": size}}


def event(kind, ID=0, lv=0, et=0, ids=None, cls="Dunhallow.Game.FieldEvent", extra=None):
    fields = {"type": kind, "ID": ID, "Lv": lv, "et": et, "ids": ids or []}
    fields.update(extra or {})
    return {"type": cls, "fields": fields}


# ------------------------------------------------------------------ common templates
def walk_in(name="Tigger事件", position=None, fe=None, color="#FFFFFF", sprite=None):
    """A walk-in event: tag "Tigger", its sprite and a collider on the root, scale 0.1 (the enemy alert grows it)."""
    size = [7, 7] if sprite is not None else [5, 5]
    return node(name, position, layer=WALK_LAYER, tag="Tigger", scale=[0.1, 0.1, 1],
                components=[renderer(color, size, atlas_sprite=sprite), box([5, 5]), fe or event(2)])


def click(name="Click事件", position=None, fe=None, sprite=None, color="#FFFFFF"):
    """A click event: a root tagged "Click" that shows its hidden marker when the player walks by."""
    # Found (the marker shown): the marker's picture; not yet found: a faint sparkle on the root.
    marker = node("Marker", layer=MARK_LAYER, active=False, scale=[0.125, 0.125, 1],
                  components=[renderer(color, [6, 6] if sprite is not None else [4, 4], order=4, atlas_sprite=sprite),
                              box([4, 4]), fe or event(8, cls="Dunhallow.Game.FieldEventUI")])
    return node(name, position, layer=WALK_LAYER, tag="Click",
                components=[renderer("#FFFFFFB0", [0.6, 0.6], order=2, atlas_sprite=M["hidden"]), box([1.5, 1.5])],
                children=[marker])


def ui_event(kind, ID=0, lv=0, et=0, ids=None):
    return event(kind, ID, lv, et, ids, cls="Dunhallow.Game.FieldEventUI")


def point(name, position, candidates, up_tim=1, rtype=0, v2s=None):
    fields = {"PointList": candidates, "UpTim": up_tim, "RType": rtype, "v2s": v2s or []}
    return node(name, position, components=[{"type": "Dunhallow.Game.RefershPoint", "fields": fields}])


def cand(type, ID, lv, cate, weight, tqsj=0, ids=None):
    return {"type": type, "cate": cate, "tqsj": tqsj, "ID": ID, "Lv": lv, "ids": ids or [], "weight": weight}


# ------------------------------------------------------------------ map 0
def map0_children():
    """Every kind of field event on map 0 "Dunhallow", its spawn points and a task-gated object."""
    events = [
        walk_in("Gate_1", [4.5, 3], event(0, ID=1), sprite=M["gate"]),                # to 星光平原
        walk_in("Gate_3", [4.5, -3], event(0, ID=3, ids=[5, 3, 0, -1]), sprite=M["portal"]),  # to 荒芜之地 after task 5 stage 3
        click("Steward", [-2, 2], ui_event(1, ID=0), sprite=M["person"]),             # script: 老管家
        click("Guard", [-3, -1], ui_event(5, ID=4), sprite=M["person"]),              # locked script: 守卫队长
        # Buildings: the screen is named after the marker's parent, the click event's root.
        click("Charmber", [-4, 3], ui_event(4, ID=0), sprite=M["building"]),          # 议事厅: the NPC room
        click("Work", [-5, 1], ui_event(4, ID=1), sprite=M["building"]),              # 工坊
        click("Pub", [-5, -2], ui_event(4, ID=2), sprite=M["building"]),              # 酒馆
        click("Sign", [1, 3.5], ui_event(6, ID=1), sprite=M["signpost"]),             # a node; hidden once done
        walk_in("Cave", [2, -4], event(7, ID=0, ids=[0]), sprite=M["dungeon"]),       # into 狼穴, level index 0
        walk_in("Notice", [-1, -3], event(8), sprite=M["notice"]),
        walk_in("Farm", [0, 5.5], event(9, ID=1), sprite=M["region"]),                # region 农田
        walk_in("Dock", [3, 6], event(9, ID=2, ids=[0, 2, 0]), sprite=M["region"]),   # region 码头 from main stage 2
        click("Stall", [2.5, 1], ui_event(10, ID=3), sprite=M["stall"]),              # the shop
        walk_in("Checkpoint", [-2, 5], event(11, ID=1, ids=[1, 1]), sprite=M["checkpoint"]),  # 铁匠 while task 1 is at 1
        click("Dragon", [3.5, -1.5], ui_event(12, ID=110), sprite=M["dragon"]),       # world boss 远古巨龙
        click("Herbs", [1, -1.5], ui_event(3, ID=5, lv=5, et=4, ids=[20, 1, 2]), sprite=4),  # 采集; 20%: script 2
    ]
    nomal = [
        point("RP_Farm", [1.5, 7.5], [
            cand(0, 4, 1, 2, 70, ids=[0]),                 # 野兔 on the farm (main line stage 3), any time
            cand(0, 5, 1, 2, 30, tqsj=20, ids=[0, 0]),     # two of them in 小雨
        ], up_tim=3),
        point("RP_Enemy", [-1, 1.5], [
            cand(0, 4, 1, 0, 50, ids=[1]),                 # 森林狼 (strength 0), any time
            cand(0, 4, 2, 0, 20, ids=[1]),                 # a stronger one
            cand(0, 4, 3, 21, 30, tqsj=4, ids=[3]),        # 骷髅战士 (strength 2), only at night: not for a new player
        ], up_tim=3),
        point("RP_Gather", [0, -2.5], [
            cand(1, 1, 6, 3, 50),                          # 木材 (伐木)
            cand(1, 10, 5, 4, 50, tqsj=1, ids=[30, 0, 3, 4, 1, 1]),  # 蘑菇 in the morning; 30%: a wolf fight
        ], up_tim=5, v2s=[[-0.5, -3.5], [0.8, -3.2]]),
        point("RP_Fish", [3.5, 4.5], [cand(1, 8, 6, 1, 100)], up_tim=40, rtype=1),        # 钓鱼 at clock 40
        point("RP_Ore", [-3, -4.5], [cand(1, 2, 8, 2, 70, tqsj=30), cand(2, 0, 0, 0, 30)], up_tim=10, rtype=2),
    ]
    inter = [point("RP_Server", [0, 0], [cand(3, 0, 0, 0, 100)])]
    gated = [node("WolfHunt", [-4, -4], children=[walk_in("Hint", None, event(1, ID=4, ids=[1, 0, 0, 0]), sprite=M["hint"])])]
    return [
        node("Events", children=events),
        node("NomalTra", children=nomal),
        node("InterTra", children=inter),
        node("TaskTra", children=gated),
    ]


def map_children(mid):
    """Map 0 holds every kind; the other maps a gate back to it, away from where their own gates drop the player."""
    if mid == 0:
        return map0_children()
    return [node("Events", children=[walk_in("Gate_0", [-3, 3], event(0, ID=0), sprite=M["gate"])])]


def map_root_fields(children):
    """The map root's references to the containers its children hold."""
    names = {c["name"] for c in children}
    return {k: {"ref": k} for k in ("NomalTra", "InterTra", "TaskTra") if k in names}


# ------------------------------------------------------------------ dungeons
def judgement(n, stages):
    return node(str(n), children=stages)


def stage(name, fe, active=True, sprite=None):
    """A stage of a judgement object: a click event whose marker's id is the object's state."""
    n = click(name, None, fe, sprite=sprite)
    if not active:
        n["active"] = False
    return n


def dungeon_children(fb):
    """Dungeon 0: switches, a judgement enemy, spawn points and the exit; dungeon 1: spawn point and exit."""
    if fb != 0:
        return [
            node("RPList", children=[point("RP_0", [2, 2], [cand(0, 5, 1, 30, 100, ids=[5, 5])])]),
            walk_in("Exit", [0, -6], event(7, ID=-1, ids=[0, 0]), sprite=M["gate"]),
        ]
    switches = node("判定事件", children=[
        # 0: the gate; while switch 1 stands at 0 it plays node 3, else node 2 and hands over to its next stage.
        judgement(0, [stage("Closed", ui_event(13, ID=3, ids=[2, 1]), sprite=M["door_closed"]),
                      stage("Open", ui_event(1, ID=5), active=False, sprite=M["door_open"])]),
        # 1: the lever, hidden until the herbs below reveal it; script 5 sets its state to 3.
        judgement(1, [stage("Lever", ui_event(8, ID=0), active=False, sprite=M["lever"])]),
        # 2: set to 1 by the guardian's defeat.
        judgement(2, [stage("Seal", ui_event(8, ID=0), active=False, sprite=M["seal"])]),
    ])
    guardian = walk_in("Guardian", [4, 4], event(2, ID=4, lv=1, ids=[2], cls="Dunhallow.Game.FieldEventEnemy", extra={
        "hp": 0, "att": 0, "TjLv": 0,
        "PDList": [{"eet": 0, "pdid": 1, "pdjb": 3, "value": 2}, {"eet": 3, "pdid": 2, "pdjb": 0, "value": 1}],
    }), "#FF9080", sprite=101)
    return [
        switches,
        guardian,
        # The spot's marker finds the switches under its great-grandparent: the dungeon's root.
        node("Gather", children=[click("Herbs", [-3, 3], ui_event(3, ID=5, lv=6, et=4, ids=[100, 2, 1, 2]), sprite=4)]),
        node("RPList", children=[
            point("RP_0", [-4, -3], [cand(0, 4, 1, 1, 60, ids=[1]), cand(1, 42, 4, 2, 40)], v2s=[[-5, -4], [-3, -5]]),
            point("RP_1", [5, -4], [cand(0, 5, 1, 31, 100, tqsj=4, ids=[2, 1]), cand(1, 41, 3, 2, 100)], rtype=1, up_tim=200),
        ]),
        walk_in("Exit", [0, -8], event(7, ID=-1, ids=[0, 0, 1]), sprite=M["gate"]),
    ]


# ------------------------------------------------------------------ screens and atlas
def placeholder_screen(name, title, component=None):
    comps = [{"type": "RectTransform", "fields": {"SizeDelta": [0, 0], "AnchorMin": [0, 0], "AnchorMax": [1, 1]}},
             {"type": "Image", "fields": {"Color": "#1E2430F0"}}]
    if component:
        comps.append({"type": component})
    return node(name, components=comps, children=[
        node("Title", [0, 440, 0], components=[
            {"type": "RectTransform", "fields": {"SizeDelta": [1200, 100]}},
            {"type": "Text", "fields": {"Value": title, "FontSize": 64, "Color": "#FFFFFF", "Alignment": "MiddleCenter"}}]),
        node("Back", [-840, 440, 0], components=[
            {"type": "RectTransform", "fields": {"SizeDelta": [200, 90]}},
            {"type": "Image", "fields": {"Color": "#404850"}},
            {"type": "Button", "fields": {"OnClick": [
                {"target": "/Manage", "component": "Manage", "method": "ObjBack", "arg": {"ref": ""}}]}}],
            children=[node("Label", components=[
                {"type": "RectTransform", "fields": {"SizeDelta": [200, 90]}},
                {"type": "Text", "fields": {"Value": "返回", "FontSize": 40, "Color": "#FFFFFF", "Alignment": "MiddleCenter"}}])]),
    ])


def template(path, root):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        json.dump({"root": root}, f, ensure_ascii=False, indent=2)
        f.write("\n")


def write_common():
    common = os.path.join(LC, "Common")
    template(os.path.join(common, "Tigger事件.castwork"), walk_in())
    template(os.path.join(common, "Click事件.castwork"), click())
    field_icons.write_atlas(ATLAS_DIR)
    field_icons.write_player(PLAYER)
    for name, title, comp in [("WorkUI", "工坊", None), ("PubUI", "酒馆", None)]:
        path = os.path.join(LC, name + ".castwork")
        if not os.path.exists(path):
            template(path, placeholder_screen(name, title, comp))


if __name__ == "__main__":
    import field_content
    field_content.main()
