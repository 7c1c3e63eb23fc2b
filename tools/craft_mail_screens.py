#!/usr/bin/env python3
"""Writes the layouts of the crafting workshop and the mailbox.

- "WorkUI" (the crafting workshop, opened by the estate building whose event sits under an object named "Work"):
  the main panel with its three choice slots, the picker grid, the forging minigame and the artisan level-up;
- "EmailUI" (the mailbox) with its mail panel, and the common row template "EmailBTN".

Run from anywhere: python3 tools/craft_mail_screens.py
"""
import os

import event_screens as es
from event_screens import node, image, text, button, label, text_button, FULL

LC = es.LC


def call(method, arg=None, component="WorkUI", target=""):
    c = {"target": target, "component": component, "method": method}
    if arg is not None:
        c["arg"] = arg
    return c


def panel(name, children, shown=True, color="#00000000"):
    group = {"type": "PanelGroup", "fields": {} if shown else {"Alpha": 0, "Interactable": False, "BlocksRaycasts": False}}
    return node(name, size=[0, 0], anchor=FULL, components=[image(color), group], children=children)


def filled(name, pos, size, color, method="Horizontal", amount=1):
    return node(name, pos, size, [{"type": "Image", "fields": {"Color": color, "Type": "Filled", "FillMethod": method,
                                                                "FillAmount": amount}}])


def slot(name, pos, calls):
    return node(name, pos, [260, 300], [image("#2E3A4A"), button(calls)], [
        node("Img", [0, 30, 0], [180, 180], [image("#FFFFFF")]),
        label("Txt", "", 30, [260, 60], [0, -110, 0]),
    ])


def grid_cell():
    return node("Cell", [0, 0, 0], [170, 170], children=[
        node("Img", [0, 20, 0], [130, 130], [image("#FFFFFF"), button()]),
        label("Txt", "", 26, [170, 40], [0, -70, 0]),
    ])


def skill_cell(i):
    x, y = -450 + (i % 4) * 300, -120 - (i // 4) * 150
    return node("Skill%d" % i, [x, y, 0], [280, 140], [image("#3C5A78"), button()], [
        label("Label", "", 24, [270, 130], [0, 0, 0]),
        filled("CD", [0, 0, 0], [280, 140], "#00000090", "Vertical", 0),
    ])


def work_ui():
    main = panel("Main", [
        slot("EquipSlot", [-400, 150, 0], [call("OpenMuJU"), call("ChoseWork")]),
        slot("MasterSlot", [0, 150, 0], [call("OpenMuJU"), call("ChoseMaster")]),
        slot("ItemSlot", [400, 150, 0], [call("OpenMuJU"), call("ChoseItem")]),
        label("XHStr", "", 34, [1400, 60], [0, -70, 0]),
        text_button("Forge", "打造", [0, -220, 0], [300, 100], [call("ForgingBegin")], "#7A5A2A"),
        text_button("MasterUp", "工匠升级", [-400, -380, 0], [300, 90], [call("OpenLevelUp")]),
        text_button("WorkUp", "工坊升级", [400, -380, 0], [300, 90], [call("LevelUp", 0)]),
    ])
    picker = panel("Picker", [
        node("Grid", [-450, 300, 0], [900, 700]),
        text_button("Close", "返回", [0, -420, 0], [240, 90], [call("ChildBack_BTN", {"ref": "Picker"})], "#5A3C3C"),
    ], shown=False, color="#141A22F0")
    game = panel("Game", [
        node("EquipImg", [-650, 300, 0], [200, 200], [image("#FFFFFF")]),
        label("EquipNme", "", 34, [400, 100], [-650, 130, 0]),
        label("EuipAfx", "", 26, [520, 420], [-650, -150, 0], "#FFFFFF", "UpperLeft"),
        node("Power", [0, 380, 0], [900, 40], [image("#303030")], [filled("Fill", [0, 0, 0], [900, 40], "#3FA34D")]),
        label("PowerTxt", "体力：100/100", 30, [400, 50], [0, 330, 0]),
        label("TimTxt", "", 34, [400, 50], [600, 440, 0], "#FFD966"),
        node("Skills", [150, 0, 0], [1200, 500], children=[skill_cell(i) for i in range(12)]),
        node("SkillObj", [150, 210, 0], [700, 90], [image("#5A2A2A")], [
            label("Nme", "", 32, [700, 50], [0, 15, 0], "#FF8080"),
            node("Bar", [0, -25, 0], [640, 20], [image("#202020")], [filled("Fill", [0, 0, 0], [640, 20], "#E04040", amount=0)]),
        ], active=False),
        node("Buffs", [-300, 270, 0], [600, 60], children=[
            node("Buff", [0, 0, 0], [60, 60], [image("#2E3A4A")], [
                node("Icon", [0, 0, 0], [50, 50], [image("#FFFFFF")]),
                label("Sec", "", 20, [60, 24], [0, -40, 0]),
                label("N", "", 22, [30, 24], [20, 20, 0], "#FFD966"),
            ], active=False),
        ]),
        node("Float", [150, 150, 0], [10, 10]),
    ], shown=False, color="#141A22F8")
    level = panel("Level", [
        node("Masters", [-760, 300, 0], [200, 600]),
        node("MasterImg", [-480, 300, 0], [200, 200], [image("#FFFFFF")]),
        label("MasterStr", "", 28, [1000, 520], [250, 150, 0], "#FFFFFF", "UpperLeft"),
        label("Cost4", "", 30, [260, 50], [-300, -250, 0]),
        label("Cost2", "", 30, [260, 50], [0, -250, 0]),
        label("Cost3", "", 30, [260, 50], [300, -250, 0]),
        label("Name4", "灵", 26, [260, 40], [-300, -200, 0], "#A0A0A0"),
        label("Name2", "石料", 26, [260, 40], [0, -200, 0], "#A0A0A0"),
        label("Name3", "铁锭", 26, [260, 40], [300, -200, 0], "#A0A0A0"),
        text_button("Confirm", "升级", [0, -360, 0], [260, 90], [], "#7A5A2A"),
        text_button("Close", "返回", [600, -420, 0], [240, 90], [call("ChildBack_BTN", {"ref": "Level"})], "#5A3C3C"),
    ], shown=False, color="#141A22F8")
    fields = {
        "MainGC": {"ref": "Main"}, "CGs": [{"ref": "Picker"}, {"ref": "Game"}, {"ref": "Level"}],
        "Enter_EquipImg": {"ref": "Main/EquipSlot/Img"}, "Enter_EquipTxt": {"ref": "Main/EquipSlot/Txt"},
        "Enter_MasterImg": {"ref": "Main/MasterSlot/Img"}, "Enter_MasterTxt": {"ref": "Main/MasterSlot/Txt"},
        "Enter_ItemImg": {"ref": "Main/ItemSlot/Img"}, "Enter_ItemTxt": {"ref": "Main/ItemSlot/Txt"},
        "XHStr": {"ref": "Main/XHStr"}, "MakeTra": {"ref": "Picker/Grid"}, "Obj": {"ref": "Cell"},
        "MasterImg": {"ref": "Level/MasterImg"}, "MasterStr": {"ref": "Level/MasterStr"},
        "XiaoHaoTxt": [{"ref": "Level/Cost4"}, {"ref": "Level/Cost2"}, {"ref": "Level/Cost3"}],
        "ChoseMasterBTN": {"ref": "Level/Confirm"}, "MasterListTra": {"ref": "Level/Masters"}, "LS": {"ref": ""},
        "EquipImg": {"ref": "Game/EquipImg"}, "EquipNme": {"ref": "Game/EquipNme"}, "EuipAfx": {"ref": "Game/EuipAfx"},
        "PowerFill": {"ref": "Game/Power/Fill"}, "PowerTxt": {"ref": "Game/PowerTxt"}, "TimTxt": {"ref": "Game/TimTxt"},
        "SkillList": [{"ref": "Game/Skills/Skill%d" % i} for i in range(12)],
        "SkillObj": {"ref": "Game/SkillObj"}, "SkillNme": {"ref": "Game/SkillObj/Nme"},
        "SkillFill": {"ref": "Game/SkillObj/Bar/Fill"}, "BuffListTra": {"ref": "Game/Buffs"},
        "BuffObj": {"ref": "Game/Buffs/Buff"}, "FloorTxtTra": {"ref": "Game/Float"},
    }
    return node("WorkUI", size=[0, 0], anchor=FULL, components=[
        image("#1E2430F0"), {"type": "LoadSprite"}, {"type": "WorkUI", "fields": fields},
    ], children=[
        label("Title", "工坊", 64, [800, 100], [0, 460, 0]),
        main, picker, game, level,
        dict(grid_cell(), active=False),
        text_button("Back", "返回", [820, 460, 0], [200, 90], [call("Back_BTN")], "#5A3C3C"),
    ])


def email_row():
    return node("EmailBTN", size=[660, 110], components=[image("#2E3A4A"), button()], pivot=[0.5, 1], children=[
        label("Text", "邮件", 34, [600, 100], [0, -55, 0]),
    ])


def attachment(i):
    return node("Slot%d" % i, [-330 + (i % 4) * 220, -(i // 4) * 200, 0], [180, 180], children=[
        node("Frame", [0, 0, 0], [180, 180], [image("#808080")]),
        node("Img", [0, 0, 0], [150, 150], [image("#FFFFFF")]),
    ])


def email_ui():
    mail = node("Mail", [300, -40, 0], [1000, 820], [image("#202A36F8"), {"type": "SoloEmailUI", "fields": {
        "SpoilsItemListTra": {"ref": "Mail/Slots"}, "ZT": {"ref": "Mail/ZT"}, "MS": {"ref": "Mail/MS"},
        "BTN": {"ref": "Mail/Claim"}}}], [
        label("ZT", "", 44, [900, 70], [0, 350, 0], "#FFD966"),
        label("MS", "", 32, [900, 220], [0, 180, 0], "#FFFFFF", "UpperLeft"),
        node("Slots", [0, -10, 0], [900, 400], children=[attachment(i) for i in range(8)]),
        text_button("Claim", "领取", [0, -340, 0], [260, 90], [], "#7A5A2A"),
        text_button("Close", "关闭", [380, -340, 0], [200, 90], [{"target": "Mail", "method": "SetActive", "arg": False}],
                    "#5A3C3C"),
    ], active=False)
    return node("EmailUI", size=[0, 0], anchor=FULL, components=[
        image("#141A22F8"),
        {"type": "EmailUI", "fields": {"EmailListTra": {"ref": "Scroll/View/Content"}, "SeUI": {"ref": "Mail"}}},
    ], children=[
        label("Title", "邮件", 64, [800, 100], [0, 460, 0]),
        node("Scroll", [-580, -40, 0], [700, 820], [
            {"type": "ScrollRect", "fields": {"Content": {"ref": "Scroll/View/Content"},
                                              "Viewport": {"ref": "Scroll/View"}, "Horizontal": False}},
        ], [
            node("View", size=[0, 0], anchor=FULL, components=[{"type": "RectMask"}, image("#00000030")], children=[
                node("Content", [0, 410, 0], [680, 40], anchor=([0.5, 1], [0.5, 1]), pivot=[0.5, 1]),
            ]),
        ]),
        mail,
        text_button("Back", "返回", [820, 460, 0], [200, 90], [call("Back", component="EmailUI")], "#5A3C3C"),
    ])


def main():
    es.write_template(os.path.join(LC, "WorkUI.castwork"), work_ui())
    es.write_template(os.path.join(LC, "EmailUI.castwork"), email_ui())
    es.write_template(os.path.join(LC, "Common", "EmailBTN.castwork"), email_row())


if __name__ == "__main__":
    main()
