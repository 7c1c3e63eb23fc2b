#!/usr/bin/env python3
"""Writes the layouts of the follower screens and the pictures of the empty equipment slots.

- common templates (label "common"): "角色" (the follower card `RoleUI`) and "装备" (the equipment cell `EuipUI`);
- common template "SkillTact" (a tactic rule row `TackUI`);
- screens: "RoleListUI" (the roster, opened by the head-up display's follower button) and "DetailsCanvas" (the
  follower detail sheet that the roster and the lineup screen load hidden);
- pictures "Assets/Sprite/EquipImage/-{k}.png" for the empty slot cells (slot k - 1 shows picture -k).

Canvas 1920 x 1080, positions from the parent's centre, y up. Run from anywhere: python3 tools/follower_screens.py
"""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import art_content  # noqa: E402
from event_screens import FULL, LC, button, call, image, label, node, ref, text, text_button, write_template  # noqa: E402

SLOTS = 9
SLOT_NAMES = ["主手", "副手", "头部", "胸甲", "手套", "腰带", "鞋子", "饰品", "饰品"]


def panel(name, pos=None, size=None, components=None, children=None, anchor=None, active=True):
    return node(name, pos, size, [{"type": "PanelGroup"}] + (components or []), children, active, anchor)


def stars(path, y):
    objs = [node(str(k), [(k - 2) * 34, y, 0], [30, 30], [image("#CCCCCC")]) for k in range(5)]
    return objs, [ref("%s/%d" % (path, k)) for k in range(5)]


def role_card():
    star_objs, star_refs = stars("Stars", 0)
    return node("角色", size=[200, 270], pivot=[0.5, 1], components=[
        image("#CCCCCC"), button([call("RoleUI", "BTN")]),
        {"type": "RoleUI", "fields": {
            "PZ": ref(""), "Role": ref("Head"), "CP": ref("CP"), "NME": ref("NME"), "Lock": ref("Lock"),
            "Bat": ref("Bat"), "BatTxt": ref("Bat/Text"), "StarLevels": star_refs,
        }},
    ], children=role_card_children(star_objs))


def equip_cell_children():
    return [
        node("Img", [0, 4, 0], [96, 96], [image("#FFFFFF")]),
        label("PF", "", 22, [116, 28], [0, -44, 0], "#FFFFFF", "MiddleRight"),
        node("Lock", [40, 40, 0], [32, 32], [image("#E0C040")], [label("Text", "锁", 20, [32, 32], color="#202020")],
             active=False),
    ]


def euip_fields(prefix, kind=0):
    p = prefix + "/" if prefix else ""
    return {"type": "EuipUI", "fields": {
        "type": kind, "Img": ref(p + "Img"), "PZ": ref(prefix), "PF": ref(p + "PF"), "Lock": ref(p + "Lock"),
        "EuipBTN": ref(prefix),
    }}


def equip_cell():
    return node("装备", size=[120, 120], components=[
        image("#606060"), button([call("EuipUI", "BTN")]), euip_fields(""),
    ], children=equip_cell_children())


def role_list_ui():
    content = "List/Scroll/View/Content"
    return node("RoleListUI", size=[0, 0], anchor=FULL, components=[
        image("#141A22F8"),
        {"type": "RoleListUI", "fields": {
            "RoleListTra": ref(content), "Scroll": ref("List/Scroll"), "ListCanvas": ref("List"),
        }},
    ], children=[
        panel("List", size=[0, 0], anchor=FULL, children=[
            label("Title", "追随者", 64, [800, 100], [0, 470, 0]),
            node("Scroll", [0, -50, 0], [1040, 860], [
                {"type": "ScrollRect", "fields": {"Content": ref(content), "Viewport": ref("List/Scroll/View"),
                                                  "Horizontal": False}},
            ], [
                node("View", size=[0, 0], anchor=FULL, components=[{"type": "RectMask"}, image("#00000030")],
                     children=[node("Content", [0, 430, 0], [1000, 860], anchor=([0.5, 1], [0.5, 1]), pivot=[0.5, 1])]),
            ]),
            text_button("Back", "返回", [820, 460, 0], [200, 90], [call("RoleListUI", "Back_BTN", target="")],
                        "#5A3C3C"),
        ]),
    ])


def slot_cells():
    cells = []
    for i in range(SLOTS):
        path = "Base/Slots/%d" % i
        x, y = (i % 3 - 1) * 135, 135 - (i // 3) * 135
        cells.append(node(str(i), [x, y, 0], [120, 120], [
            image("#606060"), button([call("RoleDetails", "EuipSet", i, target="")]),
            euip_fields(path, i + 1),
        ], equip_cell_children() + [label("Slot", SLOT_NAMES[i], 18, [120, 24], [0, 70, 0], "#A0A8B0")]))
    return cells


def skill_icon(i):
    path = "Base/Skills/%d" % i
    return node(str(i), [(i - 1) * 120, 0, 0], [100, 100], [
        image("#FFFFFF"), button(),
        {"type": "SoloSkillUI", "fields": {"Img": ref(path), "Btn": ref(path), "MiaoShuObj": ref(path + "/Bubble"),
                                           "MiaoShuTxt": ref(path + "/Bubble/Text")}},
    ], [
        node("Bubble", [380 - i * 120, 260, 0], [620, 300], [image("#101820F0")],
             [label("Text", "", 26, [590, 280], color="#FFFFFF", align="UpperLeft")], active=False),
    ])


def details_canvas():
    return node("DetailsCanvas", size=[0, 0], anchor=FULL, components=[
        {"type": "PanelGroup"}, image("#161C26FA"),
        {"type": "RoleDetails", "fields": {
            "RoleImage": ref("Base/Portrait"),
            "EquiUIList": [ref("Base/Slots/%d" % i) for i in range(SLOTS)],
            "SkUIL": [ref("Base/Skills/%d" % i) for i in range(3)],
            "RoleName": ref("RoleName"), "RoleXiangQing": ref("Base/Tab0/Text"), "HP": ref("Base/HP/Value"),
            "MP": ref("Base/MP/Value"), "MPImg": ref("Base/MP/Icon"), "LevUpTxt": ref("Base/LevelUp/Text"),
            "JYTxt": ref("Base/Cost/Value"), "ThisCanvas": ref(""),
            "DetailCG": [ref("Base/Tab0"), ref("Base/Tab1")], "LS": ref("LS"), "LockImage": ref("Base/Lock"),
            "TanentStr": ref("Base/Tab1/Text"), "RoleDateCG": ref("Base"), "ChangeEquipCG": ref("Change"),
            "ShowEquip": ref("Base/ShowEquip"), "OldEquip": ref("Change/Old"), "NewEquip": ref("Change/New"),
            "EquipBTN_Txt": ref("Change/Action/Text"), "FineIF": ref("Change/Search"),
            "EquiListTra": ref("Change/Grid/View/Content"), "EquiScroll": ref("Change/Grid"),
            "BatchDeleteTra": ref("Change/BatchDelete"),
            "zbt": [ref("Change/BatchDelete/Background/Image/Kinds/%d" % k) for k in range(8)],
            "TactPanel": ref("战术设定"), "TactTra": ref("战术设定/Rows"), "AttackTarget": ref("战术设定/Rows/Target/Attack"),
            "HealTarget": ref("战术设定/Rows/Target/Heal"),
        }},
    ], children=[
        node("LS", size=[10, 10], components=[{"type": "LoadSprite"}]),
        label("RoleName", "", 52, [900, 80], [0, 470, 0], "#FFD966"),
        text_button("Last", "上一个", [-560, 470, 0], [180, 80], [call("RoleDetails", "Last_BTN", target="")]),
        text_button("Next", "下一个", [560, 470, 0], [180, 80], [call("RoleDetails", "Next_BTN", target="")]),
        text_button("Back", "返回", [820, 460, 0], [200, 90], [call("RoleDetails", "Role_BTN_Backs", target="")],
                    "#5A3C3C"),
        panel("Base", size=[0, 0], anchor=FULL, children=[
            text_button("TabBase", "属性", [-860, 300, 0], [160, 80], [call("RoleDetails", "OpenCG_BTN", 0, "")]),
            text_button("TabStar", "星级", [-860, 200, 0], [160, 80], [call("RoleDetails", "OpenCG_BTN", 1, "")]),
            text_button("Tactics", "战术", [-860, 100, 0], [160, 80], [call("RoleDetails", "OpenTact_BTN")], "#6A5A3C"),
            node("Portrait", [-560, 200, 0], [300, 300], [image("#FFFFFF")]),
            node("Lock", [-440, 320, 0], [60, 60], [image("#E0C040"), button([call("RoleDetails", "Lock_BTN", target="")])],
                 [label("Text", "锁", 32, [60, 60], color="#202020")]),
            node("HP", [-560, 15, 0], [300, 44], children=[
                label("Label", "生命", 30, [100, 44], [-100, 0, 0], "#E06060"),
                label("Value", "", 30, [200, 44], [50, 0, 0], "#FFFFFF", "MiddleLeft"),
            ]),
            node("MP", [-560, -35, 0], [300, 44], children=[
                node("Icon", [-100, 0, 0], [36, 36], [image("#FFFFFF")]),
                label("Value", "", 30, [200, 44], [50, 0, 0], "#FFFFFF", "MiddleLeft"),
            ]),
            text_button("LevelUp", "升级", [-560, -120, 0], [240, 80], [call("RoleDetails", "LevelUp", target="")],
                        "#3C6A48"),
            node("Cost", [-560, -190, 0], [300, 44], children=[
                label("Label", "灵", 30, [60, 44], [-60, 0, 0], "#A0E0FF"),
                label("Value", "", 30, [160, 44], [40, 0, 0], "#FFFFFF", "MiddleLeft"),
            ]),
            node("Skills", [-560, -320, 0], [360, 100], children=[skill_icon(i) for i in range(3)]),
            node("Slots", [-130, 60, 0], [420, 420], children=slot_cells()),
            panel("Tab0", [570, -40, 0], [740, 900], [image("#00000040")],
                  [label("Text", "", 24, [710, 880], color="#FFFFFF", align="UpperLeft")]),
            panel("Tab1", [570, -40, 0], [740, 900], [image("#00000040")],
                  [label("Text", "", 28, [710, 880], color="#FFFFFF", align="UpperLeft")]),
            node("ShowEquip", [-130, -300, 0], [600, 300], [image("#101820F0"),
                 {"type": "EquipUI", "fields": {"Nme": ref("Base/ShowEquip/Nme"), "Afx": ref("Base/ShowEquip/Afx"),
                                                 "Lc": ref("Base/ShowEquip/Lock")}}], [
                label("Nme", "", 30, [560, 80], [0, 100, 0], "#FFFFFF", "UpperLeft"),
                label("Afx", "", 24, [560, 150], [0, -20, 0], "#FFFFFF", "UpperLeft"),
                node("Lock", [255, 115, 0], [50, 50], [image("#E0C040"), button([call("RoleDetails", "LockEquip", True)])],
                     [label("Text", "锁", 26, [50, 50], color="#202020")]),
                text_button("Change", "更换", [-170, -115, 0], [160, 56], [call("RoleDetails", "OpenChangeEuip")]),
                text_button("TakeOff", "卸下", [0, -115, 0], [160, 56], [call("RoleDetails", "DeowEquip_BTN")], "#6A4A3C"),
                text_button("Close", "关闭", [170, -115, 0], [160, 56],
                            [{"target": "Base/ShowEquip", "method": "SetActive", "arg": False}], "#5A3C3C"),
            ], active=False),
        ]),
        change_view(),
        tactics_panel(),
    ])


def text_panel(name, pos, lock_call=None, extra=None):
    path = "Change/" + name
    children = (extra or []) + [
        label("Nme", "", 30, [480, 90], [-10, 95, 0], "#FFFFFF", "UpperLeft"),
        label("Afx", "", 22, [480, 190], [0, -45, 0], "#FFFFFF", "UpperLeft"),
    ]
    lock = [image("#E0C040")] + ([button([lock_call])] if lock_call else [])
    children.append(node("Lock", [225, 115, 0], [50, 50], lock, [label("Text", "锁", 26, [50, 50], color="#202020")]))
    return node(name, pos, [520, 300], [image("#101820F0"),
                {"type": "EquipUI", "fields": {"Nme": ref(path + "/Nme"), "Afx": ref(path + "/Afx"), "Lc": ref(path + "/Lock")}}],
                children, active=False)


KIND_NAMES = ["武器", "副手", "头部", "胸甲", "手套", "腰带", "鞋子", "饰品"]
QUALITY_BOUNDS = ["不分解"] + ["词缀少于%d条" % k for k in range(1, 7)]


def toggle(name, path, pos, caption, on=False):
    return node(name, pos, [48, 48], [image("#404850"), {"type": "Toggle", "fields": {"Graphic": ref(path + "/Check"), "IsOn": on}}], [
        node("Check", [0, 0, 0], [34, 34], [image("#4CC36B")]),
        label("Label", caption, 26, [140, 48], [100, 0, 0], "#FFFFFF", "MiddleLeft"),
    ])


def batch_panel(path="Change/BatchDelete", component="RoleDetails", kind_names=KIND_NAMES):
    p = path + "/Background/Image"
    kinds = [toggle(str(k), p + "/Kinds/" + str(k), [(k % 4) * 190 - 300, -(k // 4) * 70, 0], kind_names[k])
             for k in range(len(kind_names))]
    return node("BatchDelete", [0, 0, 0], [0, 0], [image("#000000A0"), button()], [
        node("Background", [0, 0, 0], [900, 640], [image("#1E2430")], [
            node("Image", [0, 0, 0], [860, 600], children=[
                label("Title", "批量分解", 40, [400, 60], [0, 260, 0], "#FFD966"),
                label("PZLabel", "品质", 28, [120, 56], [-340, 170, 0]),
                dropdown("PZChose", p + "/PZChose", [-60, 170, 0], [380, 56], QUALITY_BOUNDS),
                node("LvLabel", [-340, 90, 0], [120, 56], [text("等级低于", 28)], [
                    node("LvChose", [280, 0, 0], [240, 56], [image("#FFFFFF"), {"type": "InputField", "fields": {
                        "TextComponent": ref(p + "/LvLabel/LvChose/Text"), "CharacterLimit": 3}}], [
                        label("Text", "0", 28, [220, 50], color="#202020", align="MiddleLeft"),
                    ]),
                ]),
                toggle("XYChose", p + "/XYChose", [220, 90, 0], "特殊装备"),
                node("Kinds", [0, 0, 0], [800, 140], children=kinds),
                text_button("Go", "分解", [-120, -230, 0], [200, 70], [call(component, "BatchDelete")], "#6A4A3C"),
                text_button("Close", "关闭", [120, -230, 0], [200, 70],
                            [{"target": path, "method": "SetActive", "arg": False}], "#5A3C3C"),
            ]),
        ]),
    ], active=False, anchor=FULL)


def change_view():
    content = "Change/Grid/View/Content"
    return panel("Change", size=[0, 0], anchor=FULL, children=[
        text_panel("Old", [-640, 200, 0], call("RoleDetails", "LockEquip", True), [
            text_button("TakeOff", "卸下", [-110, -190, 0], [200, 70], [call("RoleDetails", "DeowEquip_BTN")], "#6A4A3C"),
            text_button("Rework", "改造", [110, -190, 0], [200, 70], [call("RoleDetails", "GaiZao_BTN", True)])]),
        text_panel("New", [-640, -200, 0], call("RoleDetails", "LockEquip", False), [
            text_button("Rework", "改造", [0, -190, 0], [200, 70], [call("RoleDetails", "GaiZao_BTN", False)])]),
        node("Search", [200, 400, 0], [500, 70], [image("#FFFFFF"), {"type": "InputField", "fields": {
            "TextComponent": ref("Change/Search/Text"), "Placeholder": ref("Change/Search/Placeholder")}}], [
            label("Placeholder", "名称或词缀，用逗号分隔", 26, [480, 60], color="#909090", align="MiddleLeft"),
            label("Text", "", 28, [480, 60], color="#202020", align="MiddleLeft"),
        ]),
        text_button("Find", "搜索", [560, 400, 0], [160, 70], [call("RoleDetails", "FineEuip")]),
        node("Grid", [330, 20, 0], [960, 640], [
            {"type": "ScrollRect", "fields": {"Content": ref(content), "Viewport": ref("Change/Grid/View"),
                                              "Horizontal": False}},
        ], [
            node("View", size=[0, 0], anchor=FULL, components=[{"type": "RectMask"}, image("#00000040")],
                 children=[node("Content", [0, 320, 0], [950, 640], anchor=([0.5, 1], [0.5, 1]), pivot=[0.5, 1])]),
        ]),
        text_button("Dismantle", "分解模式", [80, -420, 0], [200, 80], [call("RoleDetails", "DeleteEquip")], "#6A4A3C"),
        text_button("Batch", "批量分解", [-170, -420, 0], [200, 80], [call("RoleDetails", "OpenPLDelete")], "#6A4A3C"),
        batch_panel(),
        text_button("Action", "装备", [330, -420, 0], [200, 80], [call("RoleDetails", "ChangeEuip_BTN")], "#3C6A48"),
        text_button("Leave", "返回", [580, -420, 0], [200, 80], [call("RoleDetails", "UpdataSR")], "#5A3C3C"),
    ])


def role_card_children(star_objs):
    return [
        node("Inner", [0, -135, 0], [186, 256], [image("#1E2430")]),
        node("Head", [0, -80, 0], [140, 140], [image("#FFFFFF")]),
        label("NME", "", 26, [196, 70], [0, -192, 0]),
        label("CP", "", 20, [196, 24], [0, -14, 0], "#FFD966"),
        node("Stars", [0, -248, 0], [180, 30], children=star_objs),
        node("Lock", [70, -28, 0], [40, 40], [image("#E0C040")], [label("Text", "锁", 24, [40, 40], color="#202020")],
             active=False),
        node("Bat", [0, -30, 0], [150, 40], [image("#A03030E0")], [label("Text", "", 26, [150, 40])], active=False),
    ]


ATTACK_TARGETS = ["最大生命最高", "最大生命最低", "当前生命最高", "当前生命最低", "生命比例最高", "生命比例最低"]
HEAL_TARGETS = ["生命比例最低", "最大生命最高", "当前生命最低"]


def dropdown(name, path, pos, size, options):
    return node(name, pos, size, [image("#2E3A4A"), {"type": "Dropdown", "fields": {
        "CaptionText": ref(path + "/Label"), "Options": options, "Value": 0}}], [
        label("Label", "", 26, [size[0] - 50, size[1]], [-20, 0, 0], "#FFFFFF", "MiddleLeft"),
        label("Arrow", "▼", 22, [40, size[1]], [size[0] / 2 - 24, 0, 0]),
    ])


def skill_tact():
    return node("SkillTact", size=[1100, 120], components=[
        image("#22303E"),
        {"type": "TackUI", "fields": {
            "SkImage": ref("Skill"), "SkLImage": [ref("Picker/%d" % i) for i in range(3)], "TackObj": ref("Body"),
            "SKListObj": ref("Picker"), "ItemList": ref("Body/Condition"), "ValueSlider": ref("Body/Value"),
            "Lable": ref("Body/Label"),
        }},
    ], children=[
        node("Skill", [-480, 0, 0], [100, 100], [image("#FFFFFF"), button([call("TackUI", "OpenSKList")])]),
        node("Body", [0, 0, 0], [800, 120], children=[
            dropdown("Condition", "Body/Condition", [-170, 22, 0], [540, 56], []),
            node("Value", [-200, -36, 0], [480, 24], [image("#404850"), {"type": "Slider", "fields": {
                "FillRect": ref("Body/Value/Fill"), "HandleRect": ref("Body/Value/Handle"), "MaxValue": 100}}], [
                node("Fill", size=[0, 0], anchor=([0, 0], [0, 1]), components=[image("#4CC36B")]),
                node("Handle", size=[36, 36], anchor=([0, 0], [0, 1]), components=[image("#FFFFFF")]),
            ]),
            label("Label", "", 24, [360, 100], [270, 0, 0], "#FFFFFF", "MiddleLeft"),
        ]),
        node("Picker", [0, 0, 0], [800, 120], [image("#101820")], [
            node(str(i), [-300 + 130 * i, 0, 0], [100, 100], [image("#FFFFFF"), button([call("TackUI", "ChangeSkill", i)])])
            for i in range(3)
        ], active=False),
        text_button("Up", "上", [390, 0, 0], [70, 70], [call("TackUI", "UpMove")]),
        text_button("Down", "下", [465, 0, 0], [70, 70], [call("TackUI", "DownMove")]),
        text_button("Delete", "删", [540, 0, 0], [70, 70], [call("TackUI", "Delete")], "#6A4A3C"),
    ])


def tactics_panel():
    return node("战术设定", [0, 0, 0], [0, 0], [image("#141A22FA"), button()], [
        label("Title", "战术设定", 44, [400, 70], [0, 400, 0], "#FFD966"),
        node("Rows", [0, 300, 0], [1100, 120], children=[
            node("Target", [0, 0, 0], [1100, 120], [image("#22303E")], [
                label("AttackLabel", "攻击目标", 28, [160, 60], [-460, 0, 0]),
                dropdown("Attack", "战术设定/Rows/Target/Attack", [-230, 0, 0], [300, 60], ATTACK_TARGETS),
                label("HealLabel", "治疗目标", 28, [160, 60], [40, 0, 0]),
                dropdown("Heal", "战术设定/Rows/Target/Heal", [270, 0, 0], [300, 60], HEAL_TARGETS),
            ]),
        ]),
        text_button("New", "新增", [-300, -470, 0], [200, 80], [call("RoleDetails", "NewTact_BTN")]),
        text_button("Save", "保存", [0, -470, 0], [200, 80], [call("RoleDetails", "SaveBacl_BTN")], "#3C6A48"),
        text_button("Leave", "返回", [300, -470, 0], [200, 80], [call("RoleDetails", "TacBack_BTN")], "#5A3C3C"),
    ], active=False, anchor=FULL)


def main():
    common = os.path.join(LC, "Common")
    write_template(os.path.join(common, "角色.castwork"), role_card())
    write_template(os.path.join(common, "装备.castwork"), equip_cell())
    write_template(os.path.join(common, "SkillTact.castwork"), skill_tact())
    write_template(os.path.join(LC, "RoleListUI.castwork"), role_list_ui())
    write_template(os.path.join(LC, "DetailsCanvas.castwork"), details_canvas())
    art_content.write_singles("EquipImage", "equip", [-k for k in range(1, SLOTS + 1)])


if __name__ == "__main__":
    main()
