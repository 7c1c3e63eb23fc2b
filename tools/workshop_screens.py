#!/usr/bin/env python3
"""Writes the layouts of the equipment workshop and the free-equipment builder.

- "EuipMakeUI" (the equipment workshop, opened by the detail sheet's "改造" buttons): the worked piece, the second
  panel, the mode tabs and the four mode panels (fusion, rune sockets, processing, enchanting);
- "FreeEquipUI" (the free-equipment builder, opened by its bag prop): the picture, the five affix slots, the special
  kind, the equipment chooser and the affix chooser;
- their row templates under Workshop/ (the icon cells use the common "物品" of the bag's generator).

Run from anywhere: python3 tools/workshop_screens.py
"""
import os

from event_screens import FULL, LC, button, call, image, label, node, ref, text_button, write_template

WORKSHOP = "Assets/GameData/LoadCastwork/Workshop/"


def group(name, children, pos=None, size=None):
    return node(name, pos or [0, 0, 0], size or [0, 0], [{"type": "PanelGroup"}], children,
                anchor=None if size else FULL)


def scroll(name, path, pos, size, content_size, on_scroll=None):
    fields = {"Content": ref(path + "/View/Content"), "Viewport": ref(path + "/View"), "Horizontal": False}
    if on_scroll:
        fields["OnValueChanged"] = on_scroll
    top = size[1] / 2
    return node(name, pos, size, [{"type": "ScrollRect", "fields": fields}], [
        node("View", size=[0, 0], anchor=FULL, components=[{"type": "RectMask"}, image("#00000040")], children=[
            node("Content", [0, top, 0], content_size, anchor=([0.5, 1], [0.5, 1]), pivot=[0.5, 1]),
        ]),
    ])


def details(name, path, pos):
    return node(name, pos, [460, 640], [image("#202A36F0"), {"type": "EuipDetailsUI", "fields": {
        "EuipNme": ref(path + "/Nme"), "EuipAfx": ref(path + "/Afx"), "LockImg": ref(path + "/Lock")}}], [
        label("Nme", "", 30, [430, 110], [0, 250, 0], "#FFD966"),
        label("Afx", "", 24, [430, 500], [0, -60, 0], "#FFFFFF", "UpperLeft"),
        node("Lock", [190, 280, 0], [50, 50], [image("#E0C040")], [label("Text", "锁", 26, [50, 50], color="#202020")]),
    ])


def offer_row():
    # The first child is the text the workshop writes; the root's image is the row's highlight.
    slots = [node("Slot%d" % j, [-90 + j * 70, 0, 0], [60, 60], [image("#FFFFFF")], [
        label("V", "", 20, [60, 24], [0, -22, 0], "#202020")]) for j in range(4)]
    return node("FMRow", size=[400, 100], pivot=[0.5, 1], components=[image("#FFFFFF"), button()], children=[
        label("Txt", "", 22, [380, 60], [0, -30, 0], "#202020", "UpperLeft"),
        node("ContList", [60, -75, 0], [280, 40], children=slots),
    ])


def euip_make_ui():
    c = "EuipMakeUI"
    fusion = group("Fusion", [
        node("Search", [-180, 400, 0], [460, 64], [image("#FFFFFF"), {"type": "InputField", "fields": {
            "TextComponent": ref("Modes/Fusion/Search/Text"), "Placeholder": ref("Modes/Fusion/Search/Placeholder")}}], [
            label("Placeholder", "名称或词缀，用逗号分隔", 24, [440, 56], color="#909090", align="MiddleLeft"),
            label("Text", "", 26, [440, 56], color="#202020", align="MiddleLeft"),
        ]),
        text_button("Find", "搜索", [160, 400, 0], [160, 64], [call(c, "FindEuip")]),
        scroll("Grid", "Modes/Fusion/Grid", [0, -20, 0], [940, 760], [940, 760], [call(c, "ResetEuipList")]),
    ])
    rune = group("Rune", [node("Runes", [0, 300, 0], [940, 700])])
    process = group("Process", [node("Items", [0, 300, 0], [940, 700])])
    enchant = group("Enchant", [
        node("Masters", [0, 330, 0], [940, 140]),
        label("MasterNme", "", 32, [360, 100], [-260, 100, 0], "#FFD966"),
        scroll("Offers", "Modes/Enchant/Offers", [220, -80, 0], [420, 560], [400, 100]),
        text_button("Go", "附魔", [-260, -80, 0], [220, 80], [call(c, "EnterFM")], "#3C6A48"),
    ])
    modes = node("Modes", [480, -20, 0], [940, 900], children=[fusion, rune, process, enchant])
    tabs = node("Tabs", [-560, 380, 0], [800, 80], children=[
        text_button("T%d" % i, name, [-300 + 200 * i, 0, 0], [180, 70], [call(c, m)])
        for i, (name, m) in enumerate([("融合", "RongHeJM_BTN"), ("镶嵌", "FuWenJM_BTN"), ("加工", "JiaGongJM_BTN"),
                                       ("附魔", "FuMoJM_BTN")])])
    fields = {
        "Nme": ref("Title"), "ThisEUI": ref("This"), "EnterEUI": ref("Enter"),
        "EquiListTra": ref("Modes/Fusion/Grid/View/Content"), "HbText": ref("Cost/Value"),
        "Btn_Text": ref("Action/Text"),
        "CGs": [ref("Modes/Fusion"), ref("Modes/Rune"), ref("Modes/Process"), ref("Modes/Enchant")],
        "FineIF": ref("Modes/Fusion/Search"), "FWListTra": ref("Modes/Rune/Runes"), "Tips": ref("Tips"),
        "JGListTra": ref("Modes/Process/Items"), "FMObj": {"asset": WORKSHOP + "FMRow.castwork"},
        "MasterNme": ref("Modes/Enchant/MasterNme"), "FMTra": ref("Modes/Enchant/Offers/View/Content"),
        "MasterTra": ref("Modes/Enchant/Masters"),
    }
    return node("EuipMakeUI", size=[0, 0], anchor=FULL, components=[
        image("#1E2430FF"), {"type": "EuipMakeUI", "fields": fields},
    ], children=[
        label("Title", "", 56, [600, 90], [-560, 470, 0], "#FFFFFF"),
        tabs,
        details("This", "This", [-720, -60, 0]),
        details("Enter", "Enter", [-240, -60, 0]),
        modes,
        node("Cost", [-420, -440, 0], [400, 70], children=[
            label("Label", "金币：", 30, [140, 60], [-100, 0, 0], "#FFD966"),
            label("Value", "", 30, [220, 60], [80, 0, 0], "#FFFFFF", "MiddleLeft"),
        ]),
        text_button("Action", "融合", [-120, -440, 0], [220, 80], [call(c, "RongHe_BTN")], "#3C6A48"),
        node("Tips", [0, 0, 0], [800, 80], [text("", 36, "#FFD966")], active=False),
        text_button("Back", "返回", [820, 470, 0], [200, 80], [call(c, "Back_BTN")], "#5A3C3C"),
    ])


def text(value, size, color):
    return {"type": "Text", "fields": {"Value": value, "FontSize": size, "Color": color, "Alignment": "MiddleCenter"}}


def free_row():
    return node("FreeEquip", size=[880, 280], pivot=[0.5, 1], components=[
        image("#2E3A4A"), button(),
        {"type": "FreeEquip", "fields": {"Img": ref("Img"), "Nme": ref("Nme"), "MiaoShu": ref("MiaoShu"), "BTN": ref("")}},
    ], children=[
        node("Img", [-340, -140, 0], [180, 180], [image("#FFFFFF")]),
        label("Nme", "", 34, [600, 60], [100, -40, 0], "#FFD966", "MiddleLeft"),
        label("MiaoShu", "", 26, [600, 180], [100, -170, 0], "#FFFFFF", "UpperLeft"),
    ])


def affix_row():
    return node("AfxRow", size=[880, 70], pivot=[0.5, 1], components=[image("#2E3A4A"), button()], children=[
        label("Txt", "", 26, [860, 64], [0, -35, 0], "#FFFFFF"),
    ])


KINDS = ["武器", "副手", "头盔", "胸甲", "护腿", "鞋子", "项链", "戒指", "护符"]


def free_equip_ui():
    c = "FreeEquipUI"
    slots = node("Slots", [300, 160, 0], [900, 560], children=[
        node(str(i), [0, 220 - 110 * i, 0], [860, 96], [image("#2E3A4A"), button([call(c, "EnterAfx", i)])], [
            label("Text", "空词缀", 28, [840, 90], color="#FFFFFF")]) for i in range(5)])
    chooser = node("ChoseEquip", size=[0, 0], anchor=FULL, components=[image("#141A22F8")], children=[
        node("Kinds", [0, 430, 0], [1800, 80], children=[
            text_button("K%d" % k, name, [-800 + 200 * k, 0, 0], [180, 70], [call(c, "ChoseEquip_BTN", k)])
            for k, name in enumerate(KINDS)]),
        scroll("List", "ChoseEquip/List", [0, -60, 0], [920, 820], [900, 300]),
        text_button("Close", "关闭", [820, -460, 0], [200, 80],
                    [{"target": "ChoseEquip", "method": "SetActive", "arg": False}], "#5A3C3C"),
    ], active=False)
    affixes = node("ChoseAfx", size=[0, 0], anchor=FULL, components=[image("#141A22F8")], children=[
        label("Title", "选择词缀", 44, [600, 80], [0, 460, 0]),
        scroll("List", "ChoseAfx/List", [0, -20, 0], [920, 860], [900, 75]),
        text_button("Close", "关闭", [820, -460, 0], [200, 80],
                    [{"target": "ChoseAfx", "method": "SetActive", "arg": False}], "#5A3C3C"),
    ], active=False)
    fields = {
        "LS": ref(""), "EquipObj": {"asset": WORKSHOP + "FreeEquipRow.castwork"}, "EuipImg": ref("Picture/Img"),
        "EquipListTra": ref("ChoseEquip/List/View/Content"), "EquipType": ref("Kind"),
        "ChoseEquiObj": ref("ChoseEquip"), "ChoseAfxObj": ref("ChoseAfx"), "ChoseTxt": ref("Build/Text"),
        "AfxObj": {"asset": WORKSHOP + "AfxRow.castwork"}, "EnterAfxTra": ref("Slots"),
        "AfxListTra": ref("ChoseAfx/List/View/Content"),
    }
    return node("FreeEquipUI", size=[0, 0], anchor=FULL, components=[
        image("#1E2430FF"), {"type": "LoadSprite"}, {"type": "FreeEquipUI", "fields": fields},
    ], children=[
        label("Title", "赐福祭坛", 56, [600, 90], [0, 470, 0]),
        node("Picture", [-560, 160, 0], [360, 360], [image("#2E3A4A"), button([call(c, "SetEquip_BTN")])], [
            node("Img", [0, 0, 0], [300, 300], [image("#FFFFFF")]),
            label("Hint", "点击选择装备", 26, [360, 40], [0, -200, 0], "#A0A0A0"),
        ]),
        node("Kind", [-560, -180, 0], [360, 64], [image("#2E3A4A"), {"type": "Dropdown", "fields": {
            "CaptionText": ref("Kind/Label"), "Options": ["普通", "吞噬", "晋升", "共鸣", "谐振"], "Value": 0}}], [
            label("Label", "", 28, [300, 60], [-20, 0, 0], "#FFFFFF", "MiddleLeft"),
            label("Arrow", "▼", 22, [40, 60], [156, 0, 0]),
        ]),
        slots,
        node("Build", [300, -330, 0], [360, 130], [image("#7A5A2A"), button([call(c, "EnterAffix_BTN")])], [
            label("Text", "", 34, [340, 120])]),
        chooser, affixes,
        text_button("Back", "返回", [820, 470, 0], [200, 80], [call(c, "BackBTN")], "#5A3C3C"),
    ])


def main():
    write_template(os.path.join(LC, "EuipMakeUI.castwork"), euip_make_ui())
    write_template(os.path.join(LC, "FreeEquipUI.castwork"), free_equip_ui())
    write_template(os.path.join(LC, "Workshop", "FMRow.castwork"), offer_row())
    write_template(os.path.join(LC, "Workshop", "FreeEquipRow.castwork"), free_row())
    write_template(os.path.join(LC, "Workshop", "AfxRow.castwork"), affix_row())


if __name__ == "__main__":
    main()
