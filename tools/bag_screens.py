#!/usr/bin/env python3
"""Writes the layout of the bag and the common cells it builds.

- common templates (label "common"): "物品" (the icon cell `FuWenUI`), "成就" (an achievement row: child 0 the
  completed mark, child 1 the name, child 2 the text) and "OnlyBTN" (a button with its label as child 0);
- screen "BeiBaoCanvas" (the bag `BeiBaoUI`, opened by the head-up display's bag button): the equipment page with
  its grid, kind buttons, search, detail and batch panel; the warehouse page with its three lists, detail and
  rune dismantle panel; the achievement page with its buttons, list and detail; the holder "LoadObj" of the
  screens that props open.

Canvas 1920 x 1080, positions from the parent's centre, y up. Run from anywhere: python3 tools/bag_screens.py
"""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from event_screens import FULL, LC, button, image, label, node, text, text_button, write_template  # noqa: E402
from follower_screens import batch_panel, call, panel, ref  # noqa: E402

TOP = ([0.5, 1], [0.5, 1])
# Equipment kinds by their number in the equipment table.
KIND_NAMES = ["武器", "副手", "头部", "胸甲", "护腿", "鞋子", "项链", "戒指", "护符"]
UI = "BeiBaoUI"
# The grid views: the content hangs from the view's top edge (its position is half the view's height).
GRID_VIEW = [950, 780]
LIST_VIEW = [560, 800]


def hide(path):
    return {"target": path, "method": "SetActive", "arg": False}


def icon_cell():
    return node("物品", size=[120, 120], components=[
        image("#505A68"), button(),
        {"type": "FuWenUI", "fields": {"Img": ref("Img"), "PzImg": ref(""), "Value": ref("Value"), "Btn": ref("")}},
    ], children=[
        node("Img", [0, 8, 0], [92, 92], [image("#FFFFFF")]),
        label("Value", "", 22, [116, 30], [0, -44, 0], "#FFFFFF", "MiddleRight"),
    ])


def achievement_row():
    return node("成就", size=[540, 210], pivot=[0.5, 1], components=[image("#FFFFFF"), button()], children=[
        node("IsOk", [220, -50, 0], [70, 70], [image("#4CC36B")], [label("Text", "完成", 22, [70, 70], color="#102010")]),
        label("Name", "", 34, [460, 50], [-30, -40, 0], "#7A4A00", "MiddleLeft"),
        label("Text", "", 24, [500, 130], [0, -135, 0], "#202020", "UpperLeft"),
    ])


def only_button():
    return node("OnlyBTN", size=[300, 90], pivot=[0.5, 1], components=[image("#3C5A78"), button()], children=[
        label("Text", "", 32, [280, 90], [0, -45, 0]),
    ])


def scroll(path, pos, view, scroll_method=None):
    name = path.split("/")[-1]
    fields = {"Content": ref(path + "/View/Content"), "Viewport": ref(path + "/View"), "Horizontal": False}
    if scroll_method:
        fields["OnValueChanged"] = [call(UI, scroll_method)]
    return node(name, pos, view, [{"type": "ScrollRect", "fields": fields}], [
        node("View", size=[0, 0], anchor=FULL, components=[{"type": "RectMask"}, image("#00000030")], children=[
            node("Content", [0, view[1] / 2, 0], [view[0], view[1]], anchor=TOP, pivot=[0.5, 1]),
        ]),
    ])


def equip_page():
    p = "Equip"
    kinds = [text_button("K%d" % k, "全部" if k == 0 else KIND_NAMES[k - 1], [-427 + 95 * k, 0, 0], [88, 64],
                         [call(UI, "BeiBaoEuipSet", k)]) for k in range(len(KIND_NAMES) + 1)]
    buttons = node("Buttons", [-220, 360, 0], [950, 150], children=[
        node("Kinds", [0, 40, 0], [950, 64], children=kinds),
        node("Search", [-240, -40, 0], [460, 64], [image("#FFFFFF"), {"type": "InputField", "fields": {
            "TextComponent": ref(p + "/Buttons/Search/Text"), "Placeholder": ref(p + "/Buttons/Search/Placeholder")}}], [
            label("Placeholder", "名称或词缀，用逗号分隔", 26, [440, 60], color="#909090", align="MiddleLeft"),
            label("Text", "", 28, [440, 60], color="#202020", align="MiddleLeft"),
        ]),
        text_button("Find", "搜索", [70, -40, 0], [140, 64], [call(UI, "FineEuipBB")]),
        label("Hint", "点击装备查看详情", 22, [170, 64], [235, -40, 0], "#A0A8B0"),
        text_button("Batch", "批量分解", [400, -40, 0], [150, 64], [call(UI, "OpenBatchErlObj")], "#6A4A3C"),
    ])
    buttons["children"][-1]["active"] = False
    detail = panel("Detail", [620, -60, 0], [620, 820], [image("#101820F0")], [
        node("Show", [0, 60, 0], [600, 680], [
            {"type": "EquipUI", "fields": {"Nme": ref(p + "/Detail/Show/Nme"), "Afx": ref(p + "/Detail/Show/Afx"),
                                           "Lc": ref(p + "/Detail/Buttons/Lock/Icon")}}], [
            label("Nme", "", 34, [580, 100], [0, 280, 0], "#FFD966"),
            label("Afx", "", 24, [580, 560], [0, -60, 0], "#FFFFFF", "UpperLeft"),
        ], active=False),
        node("Buttons", [0, -350, 0], [600, 90], children=[
            node("Lock", [-140, 0, 0], [200, 80], [image("#3C5A78"), button()], [
                node("Icon", [-60, 0, 0], [44, 44], [image("#E0C040")]),
                label("Text", "收藏", 32, [120, 80], [30, 0, 0]),
            ]),
            text_button("Delete", "分解", [140, 0, 0], [200, 80], [call(UI, "DeleteEquip")], "#6A4A3C"),
        ], active=False),
    ])
    return panel("Equip", size=[1900, 1000], children=[
        buttons,
        scroll(p + "/Grid", [-220, -120, 0], GRID_VIEW, "BeiBaoResetEuipList"),
        detail,
        batch(p + "/BatchDelete"),
    ])


def batch(path):
    """The detail sheet's batch panel, bound to the bag, its level starting at 0."""
    b = batch_panel(path, UI, KIND_NAMES)
    level = b["children"][0]["children"][0]["children"][3]["children"][0]
    assert level["name"] == "LvChose"
    next(c for c in level["components"] if c["type"] == "InputField")["fields"]["Value"] = "0"
    return b


def item_page():
    p = "Item"
    lists = [text_button(n, c, [-640 + 200 * i, 420, 0], [180, 70], [call(UI, "BeiBaoItemSet", i)])
             for i, (n, c) in enumerate((("Items", "物品"), ("Runes", "符文"), ("Props", "道具")))]
    detail = node("Detail", [620, -60, 0], [620, 820], [image("#101820F0")], [
        label("Nme", "", 38, [580, 90], [0, 340, 0], "#FFD966"),
        label("JianJie", "", 26, [580, 520], [0, 20, 0], "#FFFFFF", "UpperLeft"),
        text_button("Use", "使用", [0, -340, 0], [240, 80], color="#6A4A3C"),
    ], active=False)
    fen = node("FenJie", [-220, 0, 0], [900, 420], [image("#1E2430F8")], [
        label("Title", "符文分解", 40, [400, 60], [0, 160, 0], "#FFD966"),
        label("Text", "", 32, [800, 60], [0, 70, 0]),
        node("Slider", [0, -20, 0], [600, 28], [
            image("#3A3F48"),
            {"type": "Slider", "fields": {"FillRect": ref(p + "/FenJie/Slider/Fill"), "MaxValue": 1,
                                          "OnValueChanged": [call(UI, "SetFenJieValue")]}},
        ], [node("Fill", [-300, 0, 0], [0, 0], anchor=([0, 0], [1, 1]), pivot=[0, 0.5], components=[image("#4CC36B")])]),
        text_button("分解_BTN", "分解", [-120, -140, 0], [200, 70], color="#6A4A3C"),
        text_button("Close", "关闭", [120, -140, 0], [200, 70], [hide(p + "/FenJie")], "#5A3C3C"),
    ], active=False)
    return panel("Item", size=[1900, 1000], children=lists + [
        scroll(p + "/Grid", [-220, -120, 0], GRID_VIEW),
        detail,
        fen,
    ])


def achievement_page():
    p = "ChengJiu"
    # The detail panel and its children hang from its top edge, so that a taller panel grows downwards.
    detail = node("XQ", [560, 340, 0], [550, 450], [image("#101820F8"), button([hide(p + "/XQ")])], [
        node("名称", [-20, -20, 0], [510, 70], [text("", 36, "#FFD966")], pivot=[0.5, 1]),
        node("简介", [0, -100, 0], [510, 300], [text("", 26, "#FFFFFF", "UpperLeft")], pivot=[0.5, 1]),
        node("IsOk", [220, -20, 0], [70, 70], [image("#4CC36B")], [label("Text", "完成", 22, [70, 70], color="#102010")],
             pivot=[0.5, 1]),
    ], active=False, pivot=[0.5, 1])
    return panel("ChengJiu", size=[1900, 1000], children=[
        node("Types", [-600, 380, 0], [320, 800]),
        scroll(p + "/List", [0, -60, 0], LIST_VIEW),
        detail,
    ])


def bag():
    fields = {
        "EquipCavnas": ref("Equip"), "ItemCanvas": ref("Item"), "ChengJiuCanvas": ref("ChengJiu"),
        "EquipBTNTra": ref("Equip/Buttons"), "LockBTN": ref("Equip/Detail/Buttons/Lock"),
        "LockImgl": ref("Equip/Detail/Buttons/Lock/Icon"), "DetailCG": [ref("Equip/Detail")],
        "LS": ref("LS"), "ChangeEuipBTN": ref("Equip/Detail/Buttons"), "EquiListTra": ref("Equip/Grid/View/Content"),
        "ShowEquip": ref("Equip/Detail/Show"), "CGTxt": ref("Caption"),
        "zbt": [ref("Equip/BatchDelete/Background/Image/Kinds/%d" % k) for k in range(len(KIND_NAMES))],
        "LoadTra": ref("LoadObj"), "CJXQ": ref("ChengJiu/XQ"), "BatchDeleteTra": ref("Equip/BatchDelete"),
        "FineIF": ref("Equip/Buttons/Search"),
        "ItemXQ": ref("Item/Detail"), "ItemJianJie": ref("Item/Detail/JianJie"), "ItemNme": ref("Item/Detail/Nme"),
        "BeiBaoListTra": ref("Item/Grid/View/Content"), "ShiYongBtn": ref("Item/Detail/Use"),
        "FenJieObj": ref("Item/FenJie"), "FenJieSilder": ref("Item/FenJie/Slider"), "FenJieTxt": ref("Item/FenJie/Text"),
        "ChengJiuTra": ref("ChengJiu/Types"), "ChengJiuListTra": ref("ChengJiu/List/View/Content"),
    }
    tabs = [text_button(n, c, [-860, 300 - 130 * i, 0], [170, 110], [call(UI, m)])
            for i, (n, c, m) in enumerate((("ToEquip", "装备", "ZhuangBeisBTN"), ("ToItem", "仓库", "ItemsBTN"),
                                           ("ToChengJiu", "成就", "ChengJiusBTN")))]
    return node("BeiBaoCanvas", size=[0, 0], anchor=FULL, components=[
        image("#141A22F8"), {"type": UI, "fields": fields},
    ], children=[
        node("LS", components=[{"type": "LoadSprite"}]),
        label("Caption", "", 48, [900, 80], [0, 490, 0], "#FFD966"),
        text_button("Back", "返回", [840, 490, 0], [200, 80], [call(UI, "Back_BTN")], "#5A3C3C"),
    ] + tabs + [
        equip_page(),
        item_page(),
        achievement_page(),
        node("LoadObj", size=[0, 0], anchor=FULL, active=False),
    ])


def main():
    common = os.path.join(LC, "Common")
    write_template(os.path.join(common, "物品.castwork"), icon_cell())
    write_template(os.path.join(common, "成就.castwork"), achievement_row())
    write_template(os.path.join(common, "OnlyBTN.castwork"), only_button())
    write_template(os.path.join(LC, "BeiBaoCanvas.castwork"), bag())


if __name__ == "__main__":
    main()
