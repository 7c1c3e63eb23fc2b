#!/usr/bin/env python3
"""Writes the layouts of the handbook, the settings screen and the task list.

- common template (label "common"): "NomalBTN", the list row of both lists (child 0 the label, child 1 the
  tracked mark of the task list, hidden by default);
- screens: "TuJianUI" (the handbook), "SetUI" (settings, with the batch-dismantle panel and the equipment-type
  picker) and "TaskUI" (the task list).

Run from anywhere: python3 tools/estate_screens.py
"""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from event_screens import FULL, LC, call, image, label, node, text, text_button, write_template  # noqa: E402

TOP = ([0, 1], [1, 1])
PARTS = ["武器", "副手", "头盔", "胸甲", "手套", "腰带", "靴子", "饰品", "特殊"]
QUALITIES = ["不分解", "白色", "绿色及以下", "蓝色及以下", "黄色及以下", "橙色及以下"]


def hide(path):
    return {"target": path, "method": "SetActive", "arg": False}


def back(component):
    return text_button("Back", "返回", [820, 460, 0], [200, 90], [call(component, "Back_BTN")], "#5A3C3C")


def scroll(name, pos, size, content_height, children=None, at=""):
    """A vertical scroll view whose content (name/View/Content) hangs from the top and spans the width;
    <at> is the path of its parent in the template."""
    path = at + name
    return node(name, pos, size, [
        {"type": "ScrollRect", "fields": {"Content": {"ref": "%s/View/Content" % path},
                                          "Viewport": {"ref": "%s/View" % path}, "Horizontal": False}},
    ], [
        node("View", size=[0, 0], anchor=FULL, components=[{"type": "RectMask"}, image("#00000030")], children=[
            node("Content", [0, size[1] / 2, 0], [0, content_height], anchor=TOP, pivot=[0.5, 1],
                 children=children),
        ]),
    ])


def nomal_btn():
    return node("NomalBTN", size=[600, 100], pivot=[0.5, 1], components=[image("#2E3A4A"), {"type": "Button"}],
                children=[
                    label("Text", "", 36, [520, 100], [0, -50, 0]),
                    node("Mark", [260, -50, 0], [60, 100], [text("★", 36, "#FFD966")], active=False),
                ])


def bar(name, caption, y, path):
    return [
        label(name + "Name", caption, 28, [100, 40], [-200, y, 0], "#FFFFFF", "MiddleLeft"),
        node(name + "Back", [60, y, 0], [360, 28], [image("#3A3F48")]),
        node(name, [60, y, 0], [360, 28], [{"type": "Image", "fields": {
            "Color": "#C8504B", "Type": "Filled", "FillMethod": "Horizontal", "FillAmount": 0}}]),
    ], {"ref": path + "/" + name}


def tujian_ui():
    hp, hp_ref = bar("HpFill", "生命", 60, "Detail/BasSX")
    att, att_ref = bar("AttFill", "攻击", 0, "Detail/BasSX")
    spd, spd_ref = bar("SpeedFill", "速度", -60, "Detail/BasSX")
    return node("TuJianUI", size=[0, 0], anchor=FULL, components=[
        image("#141A22F8"),
        {"type": "TuJianUI", "fields": {
            "TraList": {"ref": "List/View/Content"}, "Img": {"ref": "Detail/Img"}, "NME": {"ref": "Detail/NME"},
            "HpFill": hp_ref, "AttFill": att_ref, "SpeedFill": spd_ref, "BasSX": {"ref": "Detail/BasSX"},
            "JJ": {"ref": "Detail/Text/View/Content/JJ"}, "Up_BTN": {"ref": "Up"},
        }},
    ], children=[
        label("Title", "图鉴", 64, [800, 100], [0, 460, 0]),
        scroll("List", [-590, -40, 0], [640, 860], 0),
        node("Detail", [330, -40, 0], [1120, 860], [image("#202A36F8")], [
            label("NME", "", 46, [1000, 70], [0, 380, 0]),
            node("Img", [-330, 200, 0], [220, 220], [image("#FFFFFF")]),
            node("BasSX", [180, 200, 0], [560, 220], [image("#00000040")], hp + att + spd, active=False),
            scroll("Text", [0, -190, 0], [1060, 460], 1800, at="Detail/", children=[
                node("JJ", [0, 0, 0], [1020, 1800], [text("", 28, "#FFFFFF", "UpperLeft")], pivot=[0.5, 1]),
            ]),
        ]),
        text_button("Up", "上一级", [-590, 460, 0], [240, 90]),
        back("TuJianUI"),
    ])


def slider(name, pos, method):
    return node(name, pos, [600, 28], [
        image("#3A3F48"),
        {"type": "Slider", "fields": {"FillRect": {"ref": name + "/Fill"}, "MaxValue": 100, "WholeNumbers": True,
                                      "Value": 100, "OnValueChanged": [call("SetUI", method)]}},
    ], [
        # The fill grows from the left edge: its pivot sits there.
        node("Fill", [-300, 0, 0], [0, 0], anchor=([0, 0], [1, 1]), pivot=[0, 0.5], components=[image("#4CC36B")]),
    ])


def input_field(name, pos, size, value, placeholder, limit=0, at=""):
    path = at + name
    fields = {"TextComponent": {"ref": path + "/Text"}, "Placeholder": {"ref": path + "/Placeholder"},
              "Value": value}
    if limit:
        fields["CharacterLimit"] = limit
    return node(name, pos, size, [image("#F2F2F2"), {"type": "InputField", "fields": fields}], [
        label("Placeholder", placeholder, 30, [size[0] - 40, size[1]], None, "#909090", "MiddleLeft"),
        label("Text", "", 30, [size[0] - 40, size[1]], None, "#202020", "MiddleLeft"),
    ])


def cell(name):
    """The keep-list and picker cell: a button with its label as child 0, hanging from its top edge."""
    return node(name, [0, 0, 0], [230, 60], [image("#3C4A5A"), {"type": "Button"}],
                [label("Text", "", 30, [220, 60], [0, -30, 0])], active=False, pivot=[0.5, 1])


def batch_panel():
    img = "BatchDelete/Background/Image"
    return node("BatchDelete", size=[0, 0], anchor=FULL, components=[image("#000000A0")], active=False, children=[
        node("Background", [0, 0, 0], [1400, 900], [image("#26303CF8")], [
            label("Caption", "自动分解", 48, [800, 80], [0, 380, 0]),
            node("Image", [0, 180, 0], [1300, 300], children=[
                node("LvLabel", [-330, 90, 0], [300, 64], [text("等级低于", 32, "#FFFFFF", "MiddleLeft")], [
                    input_field("LvChose", [300, 0, 0], [260, 64], "0", "等级", at=img + "/LvLabel/"),
                ]),
                label("PZLabel", "品质", 32, [300, 64], [-330, 0, 0], "#FFFFFF", "MiddleLeft"),
                node("PZChose", [-30, 0, 0], [300, 64], [
                    image("#39404F"),
                    {"type": "Dropdown", "fields": {"CaptionText": {"ref": img + "/PZChose/Label"},
                                                    "Options": QUALITIES, "Value": 0}},
                ], [label("Label", "", 30, [260, 64], None, "#FFFFFF", "MiddleLeft")]),
                node("XYChose", [-450, -90, 0], [56, 56], [
                    image("#39404F"), {"type": "Toggle", "fields": {"Graphic": {"ref": img + "/XYChose/Check"}}},
                ], [
                    node("Check", [0, 0, 0], [40, 40], [image("#4CC36B")]),
                    label("Label", "分解特殊装备", 32, [300, 56], [190, 0, 0], "#FFFFFF", "MiddleLeft"),
                ]),
            ]),
            label("BCLabel", "保留以下装备：", 32, [400, 50], [-450, 10, 0], "#FFFFFF", "MiddleLeft"),
            node("BCTra", [0, -20, 0], [800, 300], pivot=[0.5, 1]),
            cell("BCObj"),
            text_button("Save", "保存规则", [-200, -380, 0], [260, 90], [call("SetUI", "SaveBatchDe")]),
            text_button("Close", "关闭", [200, -380, 0], [260, 90], [hide("BatchDelete")], "#5A3C3C"),
        ]),
    ])


def picker():
    tabs = [text_button("Tab%d" % i, PARTS[i], [-560 + 140 * i, 330, 0], [130, 70],
                        [call("ChoseEquip", "ChoseEquip_BTN", i, "ChoseE")]) for i in range(len(PARTS))]
    return node("ChoseE", size=[0, 0], anchor=FULL, active=False, components=[
        image("#000000B0"),
        {"type": "ChoseEquip", "fields": {"EquipListTra": {"ref": "ChoseE/List/View/Content"}}},
    ], children=[
        node("Background", [0, 0, 0], [1300, 860], [image("#26303CF8")]),
        *tabs,
        scroll("List", [0, -40, 0], [960, 620], 300, at="ChoseE/"),
        text_button("Close", "关闭", [0, -390, 0], [240, 80], [hide("ChoseE")], "#5A3C3C"),
    ])


def set_ui():
    return node("SetUI", size=[0, 0], anchor=FULL, components=[
        image("#141A22F8"),
        {"type": "SetUI", "fields": {
            "SoundLable": {"ref": "SoundLable"}, "MusicLable": {"ref": "MusicLable"},
            "SoundSlider": {"ref": "SoundSlider"}, "MusicSlider": {"ref": "MusicSlider"},
            "NmeInput": {"ref": "NmeInput"}, "BCTra": {"ref": "BatchDelete/Background/BCTra"},
            "BCObj": {"ref": "BatchDelete/Background/BCObj"}, "ChoseE": {"ref": "ChoseE"},
            "BatchDeleteTra": {"ref": "BatchDelete"},
        }},
    ], children=[
        label("Title", "设置", 64, [800, 100], [0, 460, 0]),
        label("SoundLable", "音效　100%", 36, [300, 60], [-420, 300, 0], "#FFFFFF", "MiddleLeft"),
        slider("SoundSlider", [150, 300, 0], "ChangeSound"),
        label("MusicLable", "音效　100%", 36, [300, 60], [-420, 190, 0], "#FFFFFF", "MiddleLeft"),
        slider("MusicSlider", [150, 190, 0], "ChangeMusic"),
        input_field("NmeInput", [-150, 60, 0], [500, 70], "", "输入新的名字"),
        text_button("Rename", "改名", [290, 60, 0], [200, 70], [call("SetUI", "SetPlayerNme_BTN")]),
        text_button("Email", "邮件", [-540, -110, 0], [300, 90], [call("SetUI", "OpenEmail_BTN")]),
        text_button("TuJian", "图鉴", [-180, -110, 0], [300, 90], [call("SetUI", "OpenTuJian")]),
        text_button("Batch", "自动分解", [180, -110, 0], [300, 90], [call("SetUI", "OpenBatchDe")]),
        text_button("Battery", "电池优化", [540, -110, 0], [300, 90],
                    [call("SetUI", "RequestIgnoreBatteryOptimizations")]),
        text_button("Save", "保存", [0, -330, 0], [300, 90], [call("SetUI", "Save_BTN")]),
        back("SetUI"),
        batch_panel(),
        picker(),
    ])


def task_ui():
    return node("TaskUI", size=[0, 0], anchor=FULL, components=[
        image("#141A22F8"),
        {"type": "TaskListUI", "fields": {
            "TaskList": {"ref": "List/View/Content"}, "TaskContent": {"ref": "Detail/TaskContent"},
            "TrackBTN": {"ref": "Detail/Track"}, "FQBTN": {"ref": "Detail/FangQi"},
        }},
    ], children=[
        label("Title", "任务", 64, [800, 100], [0, 460, 0]),
        scroll("List", [-590, -40, 0], [640, 860], 0),
        node("Detail", [330, -40, 0], [1120, 860], [image("#202A36F8")], [
            label("TaskContent", "", 32, [1040, 660], [0, 70, 0], "#FFFFFF", "UpperLeft"),
            # The track button's image turns white (tracked) or faint white: its caption is dark.
            node("Track", [-220, -350, 0], [300, 90], [image("#FFFFFF4C"), {"type": "Button"}],
                 [label("Text", "追踪", 34, [300, 90], None, "#1E2430")]),
            text_button("FangQi", "放弃", [220, -350, 0], [300, 90], color="#7A4A3C"),
        ]),
        back("TaskListUI"),
    ])


def main():
    write_template(os.path.join(LC, "Common", "NomalBTN.castwork"), nomal_btn())
    write_template(os.path.join(LC, "TuJianUI.castwork"), tujian_ui())
    write_template(os.path.join(LC, "SetUI.castwork"), set_ui())
    write_template(os.path.join(LC, "TaskUI.castwork"), task_ui())


if __name__ == "__main__":
    main()
