#!/usr/bin/env python3
"""Writes the layouts of the events board, the world-boss screen and the daily challenges, and what they show.

- screens: "GameEvent" (the events board with its boss and season cards, the daily-boss, season and trial
  panels), "WorldBossUI" (fight page, ranking page, follower view and equipment detail) and "Richang" (three
  daily challenges with a difficulty dropdown each);
- enemy group layouts 0 (one boss) and 8 (the world boss), made from layout 3 when they are missing;
- season task icons 151 to 156 in the field sprite atlas come from tools/field_events.py (its SPRITES list).

Run from anywhere: python3 tools/event_board_screens.py
"""
import copy
import json
import os

from event_screens import FULL, LC, button, call, label, node, ref, write_template

TOP = ([0.5, 1], [0.5, 1])


def image(color, raycast=True):
    fields = {"Color": color}
    if not raycast:
        fields["RaycastTarget"] = False
    return {"type": "Image", "fields": fields}


def hide(path):
    return {"target": path, "method": "SetActive", "arg": False}


def text_button(name, caption, pos, size, calls=None, color="#3C5A78"):
    return node(name, pos, size, [image(color), button(calls)], [label("Text", caption, 34, size)])


def scroll(path, pos, size, content_width, children=None):
    """A vertical list at template path <path>: the content hangs from the top of the view and grows downwards."""
    name = path.split("/")[-1]
    return node(name, pos, size, [
        {"type": "ScrollRect", "fields": {"Content": ref(path + "/View/Content"), "Viewport": ref(path + "/View"),
                                          "Horizontal": False}},
    ], [
        node("View", size=[0, 0], anchor=FULL, components=[{"type": "RectMask"}, image("#00000030")], children=[
            node("Content", [0, size[1] / 2, 0], [content_width, 0], anchor=TOP, pivot=[0.5, 1], children=children),
        ]),
    ])


def panel(name, title, size, children, close_path):
    return node(name, [0, -30, 0], size, [image("#1A2230FA")], [
        label("Title", title, 52, [size[0] - 300, 80], [0, size[1] / 2 - 60, 0], "#FFD966"),
        text_button("Close", "关闭", [size[0] / 2 - 120, size[1] / 2 - 60, 0], [180, 80], [hide(close_path)], "#5A3C3C"),
    ] + children, active=False)


# ------------------------------------------------------------------ events board
def boss_card():
    pics = [node("Img%d" % k, [-400 + 140 * k, -130, 0], [120, 120], [image("#FFFFFF", False)]) for k in range(3)]
    return node("BossCard", [0, 0, 0], [950, 260], [
        image("#2E3A4A"), button(),
        {"type": "BossEvent", "fields": {"NR": ref("Templates/BossCard/NR"), "BTN": ref("Templates/BossCard"),
                                         "BossImags": [ref("Templates/BossCard/Img%d" % k) for k in range(3)]}},
    ], pics + [label("NR", "", 26, [500, 240], [200, -130, 0], "#FFFFFF", "MiddleLeft")], pivot=[0.5, 1])


def season_card():
    return node("SeasonCard", [0, 0, 0], [950, 260], [
        image("#3A2E4A"), button(),
        {"type": "SeasonEvent", "fields": {"NR": ref("Templates/SeasonCard/NR"), "BTN": ref("Templates/SeasonCard")}},
    ], [
        node("Badge", [-380, -130, 0], [140, 140], [image("#B080E0", False)], [label("S", "赛季", 40, [140, 140])]),
        label("NR", "", 28, [640, 240], [120, -130, 0], "#FFFFFF", "MiddleLeft"),
    ], pivot=[0.5, 1])


def plain_card():
    return node("PlainCard", [0, 0, 0], [950, 260], [image("#2A3038")], [
        label("NR", "更多活动敬请期待", 34, [900, 240], [0, -130, 0], "#A0A8B0"),
    ], pivot=[0.5, 1])


def boss_details():
    p = "BossDetails"
    slots = []
    for i in range(3):
        x = -520 + 520 * i
        slots += [
            node("Img%d" % i, [x, 170, 0], [220, 220], [image("#FFFFFF", False)]),
            label("Txt%d" % i, "", 28, [460, 200], [x, -60, 0]),
            text_button("Btn%d" % i, "挑战", [x, -240, 0], [260, 90]),
        ]
    root = panel(p, "每日挑战", [1700, 860], [label("CsStr", "", 32, [600, 100], [-520, 320, 0], "#FFFFFF", "MiddleLeft")] + slots, p)
    root["components"].append({"type": "BossDetails", "fields": {
        "CsStr": ref(p + "/CsStr"),
        "BossImgList": [ref(p + "/Img%d" % i) for i in range(3)],
        "BossTxtList": [ref(p + "/Txt%d" % i) for i in range(3)],
        "BossBTNList": [ref(p + "/Btn%d" % i) for i in range(3)],
    }})
    return root


def season_details():
    p = "SeasonDetails"
    slots = []
    for i in range(3):
        y = 200 - 130 * i
        slots += [
            node("TaskImg%d" % i, [-700, y, 0], [100, 100], [image("#FFFFFF", False)]),
            label("TaskTxt%d" % i, "", 28, [880, 120], [-160, y, 0], "#FFFFFF", "MiddleLeft"),
            text_button("TaskBtn%d" % i, "领取", [560, y, 0], [200, 80]),
        ]
    exp = node("SJExp", [200, 320, 0], [500, 30], [
        image("#303848"),
        {"type": "Slider", "fields": {"FillRect": ref(p + "/SJExp/Fill"), "Interactable": False, "Value": 0}},
    ], [node("Fill", size=[0, 0], anchor=([0, 0], [0, 1]), components=[image("#B080E0", False)])])
    line = node("TJObj", [0, 0, 0], [980, 76], [image("#26303F")], [
        label("Text", "", 28, [940, 76], [0, -38, 0], "#FFFFFF", "MiddleLeft")], pivot=[0.5, 1])
    root = panel(p, "赛季旅程", [1700, 900], [
        label("SJLevel", "", 32, [600, 60], [-500, 320, 0], "#FFFFFF", "MiddleLeft"), exp,
    ] + slots + [
        label("TJTitle", "赛季挑战", 32, [300, 50], [-600, -180, 0], "#FFD966", "MiddleLeft"),
        scroll(p + "/TJList", [0, -320, 0], [1000, 220], 980),
        node("Templates", components=[], children=[line], active=False),
    ], p)
    root["components"].append({"type": "SeasonDetails", "fields": {
        "SJLevel": ref(p + "/SJLevel"), "SJExp": ref(p + "/SJExp"),
        "TaskImgList": [ref(p + "/TaskImg%d" % i) for i in range(3)],
        "TaskTxtList": [ref(p + "/TaskTxt%d" % i) for i in range(3)],
        "TaskBTNList": [ref(p + "/TaskBtn%d" % i) for i in range(3)],
        "TJObj": ref(p + "/Templates/TJObj"), "TJListTra": ref(p + "/TJList/View/Content"),
    }})
    return root


def trial_panel():
    p = "ShiLian"
    slots = []
    for k in range(4):
        x = -630 + 420 * k
        slots += [
            node("Img%d" % k, [x, 190, 0], [200, 200], [image("#FFFFFF", False)]),
            label("Txt%d" % k, "", 28, [400, 150], [x, 0, 0]),
            text_button("Btn%d" % k, "挑战", [x, -110, 0], [240, 80]),
        ]
    mats = [node("LZImg%d" % m, [-630 + 120 * m, -290, 0], [100, 100], [image("#FFFFFF", False)]) for m in range(4)]
    return panel(p, "试炼", [1700, 860], slots + mats + [
        label("LZTxt", "", 28, [700, 160], [200, -270, 0], "#FFFFFF", "MiddleLeft"),
        text_button("LZBtn", "挑战", [650, -290, 0], [240, 80]),
    ], p)


def game_event():
    content = "Scroll/View/Content"
    return node("GameEvent", size=[0, 0], anchor=FULL, components=[
        image("#141A22F8"),
        {"type": "GameEvetUI", "fields": {
            "LS": ref("LS"), "EventListTra": ref(content),
            "EventObjList": [ref("Templates/BossCard"), ref("Templates/BossCard"), ref("Templates/SeasonCard"),
                             ref("Templates/PlainCard")],
            "SD": ref("SeasonDetails"), "BD": ref("BossDetails"), "ShiLisnObj": ref("ShiLian"),
            "ShiLianBossBTN": [ref("ShiLian/Btn%d" % k) for k in range(4)],
            "ShiLianBossImg": [ref("ShiLian/Img%d" % k) for k in range(4)],
            "ShiLisnBossTxt": [ref("ShiLian/Txt%d" % k) for k in range(4)],
            "ShiLisnLZTxt": ref("ShiLian/LZTxt"), "ShiLianLZBTN": ref("ShiLian/LZBtn"),
            "ShiLianLZImg": [ref("ShiLian/LZImg%d" % m) for m in range(4)],
        }},
    ], children=[
        node("LS", components=[{"type": "LoadSprite"}]),
        label("Title", "活动", 64, [800, 100], [0, 470, 0]),
        text_button("Trial", "试炼", [-600, 470, 0], [200, 90], [call("GameEvetUI", "OpenShiLixn_BTN")]),
        text_button("Shop", "商店", [-360, 470, 0], [200, 90], [call("GameEvetUI", "OpenShop_BTN")]),
        text_button("Back", "返回", [820, 470, 0], [200, 90], [call("GameEvetUI", "Back_BTN")], "#5A3C3C"),
        scroll("Scroll", [0, -50, 0], [1000, 880], 950),
        node("Templates", children=[boss_card(), season_card(), plain_card()], active=False),
        boss_details(), season_details(), trial_panel(),
    ])


# ------------------------------------------------------------------ world boss
def world_boss():
    line = node("PlayerObj", [0, 0, 0], [1200, 140], [
        image("#2E3A4A"), button(),
        {"type": "PlayerUI", "fields": {"PlayerName": ref("Rank/List/View/Content/PlayerObj/Name")}},
    ], [label("Name", "", 34, [1160, 140], [0, -70, 0], "#FFFFFF", "MiddleLeft")], pivot=[0.5, 1])
    slots = []
    for k in range(10):
        x, y = -240 + (k % 5) * 120, 40 - (k // 5) * 130
        path = "Role/Slots/E%d" % k
        slots.append(node("E%d" % k, [x, y, 0], [110, 110], [
            image("#000000"), button(),
            {"type": "FuWenUI", "fields": {"Img": ref(path + "/Img"), "PzImg": ref(path), "Btn": ref(path)}},
        ], [node("Img", [0, 0, 0], [90, 90], [image("#FFFFFF", False)])]))
    return node("WorldBossUI", size=[0, 0], anchor=FULL, components=[
        image("#141A22F8"),
        {"type": "WorldBossUI", "fields": {
            "BossImg": ref("Fight/Boss"), "BattleCG": ref("Fight"), "RankCG": ref("Rank"),
            "PlayerListTra": ref("Rank/List/View/Content"), "PlayerObj": ref("Rank/List/View/Content/PlayerObj"),
            "Battletc": ref("Fight/Go/Text"), "RoleObj": ref("Role"), "RoleImage": ref("Role/Portrait"),
            "EuipTra": [ref("Role/Slots/E%d" % k) for k in range(10)],
            "LSR": ref("Role/Left"), "RSR": ref("Role/Right"), "RoleEquipObj": ref("Role/Equip"),
            "ENme": ref("Role/Equip/Name"), "EAfx": ref("Role/Equip/Affixes"),
        }},
    ], children=[
        label("Title", "世界BOSS", 64, [800, 100], [0, 470, 0]),
        text_button("Back", "返回", [820, 470, 0], [200, 90], [call("WorldBossUI", "Back")], "#5A3C3C"),
        node("Fight", [0, -40, 0], [1800, 900], [{"type": "PanelGroup"}], [
            node("Boss", [0, 80, 0], [560, 560], [image("#FFFFFF", False)]),
            text_button("Go", "战斗", [-220, -340, 0], [320, 130], [call("WorldBossUI", "ToBattle")], "#7A3C3C"),
            text_button("ToRank", "排名", [220, -340, 0], [320, 130], [call("WorldBossUI", "ChangeRank", True)]),
        ]),
        node("Rank", [0, -40, 0], [1800, 900], [{"type": "PanelGroup"}], [
            scroll("Rank/List", [0, 40, 0], [1240, 740], 1200, [line]),
            text_button("ToFight", "返回战斗", [0, -400, 0], [320, 90], [call("WorldBossUI", "ChangeRank", False)]),
        ]),
        node("Role", [0, -30, 0], [1500, 860], [image("#1A2230FA")], [
            node("Portrait", [-500, 80, 0], [360, 360], [image("#FFFFFF", False)]),
            node("Slots", [150, 60, 0], [700, 300], children=slots),
            text_button("Left", "上一个", [-500, -300, 0], [200, 80]),
            text_button("Right", "下一个", [-240, -300, 0], [200, 80]),
            text_button("Close", "关闭", [620, 370, 0], [180, 80], [call("WorldBossUI", "BackRole", target="")], "#5A3C3C"),
            node("Equip", [380, -120, 0], [700, 560], [image("#101622FA"), button([hide("Role/Equip")])], [
                label("Name", "", 34, [660, 110], [0, 210, 0], "#FFD966"),
                label("Affixes", "", 26, [660, 400], [0, -60, 0], "#FFFFFF", "UpperLeft"),
            ], active=False),
        ], active=False),
    ])


# ------------------------------------------------------------------ daily challenges
def richang():
    slots = []
    for i in range(3):
        x = -560 + 560 * i
        p = "S%d" % i
        slots.append(node(p, [x, 0, 0], [500, 760], [image("#2E3A4A")], [
            node("Enemy", [0, 190, 0], [300, 300], [image("#FFFFFF", False)]),
            label("Text", "", 32, [460, 110], [0, -30, 0]),
            node("Level", [0, -150, 0], [380, 64], [
                image("#404A5A"),
                {"type": "Dropdown", "fields": {
                    "CaptionText": ref(p + "/Level/Label"),
                    "Options": ["难度%d" % (d + 1) for d in range(8)],
                    "OnValueChanged": [call("RiChangUI", "SetJBText", i)],
                }},
            ], [label("Label", "", 30, [340, 64], [-10, 0, 0], "#FFFFFF", "MiddleLeft"),
                label("Arrow", "▼", 26, [40, 64], [170, 0, 0])]),
            text_button("Go", "挑战", [0, -290, 0], [300, 100]),
        ]))
    return node("Richang", size=[0, 0], anchor=FULL, components=[
        image("#141A22F8"),
        {"type": "RiChangUI", "fields": {
            "LS": ref("LS"),
            "NDList": [ref("S%d/Level" % i) for i in range(3)],
            "EnemyList": [ref("S%d/Enemy" % i) for i in range(3)],
            "BtnList": [ref("S%d/Go" % i) for i in range(3)],
            "TextList": [ref("S%d/Text" % i) for i in range(3)],
        }},
    ], children=[
        node("LS", components=[{"type": "LoadSprite"}]),
        label("Title", "日常挑战", 64, [800, 100], [0, 470, 0]),
        text_button("Back", "返回", [820, 470, 0], [200, 90], [call("RiChangUI", "Back_BTN")], "#5A3C3C"),
    ] + slots)


def enemy_layouts():
    team = os.path.join(LC, "EnemyTeam")
    with open(os.path.join(team, "3.castwork"), encoding="utf-8") as f:
        single = json.load(f)
    for n, scale in ((0, 1.4), (8, 1.8)):
        path = os.path.join(team, "%d.castwork" % n)
        if os.path.exists(path):
            continue
        layout = copy.deepcopy(single)
        layout["root"]["name"] = str(n)
        slot = layout["root"]["children"][0]
        slot["scale"] = [scale, scale, 1]
        for c in slot["components"]:
            if c["type"].endswith("EnemyEvent"):
                c["fields"].update({"attcoe": 1, "hpcoe": 1, "spcoe": 1})
        write_template(path, layout["root"])


def main():
    write_template(os.path.join(LC, "GameEvent.castwork"), game_event())
    write_template(os.path.join(LC, "WorldBossUI.castwork"), world_boss())
    write_template(os.path.join(LC, "Richang.castwork"), richang())
    enemy_layouts()


if __name__ == "__main__":
    main()
