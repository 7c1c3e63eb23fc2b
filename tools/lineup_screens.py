#!/usr/bin/env python3
"""Writes the layouts of the battle lineup screen and its preset card.

- common template "Team" (label "common"): a team preset card `TeamUI` with its six followers;
- screen "TeamListUI": the battle lineup (six slot cards over the follower or preset grid, the mode buttons and
  the preset name dialog), opened by the head-up display's team button.

The slot cards are follower cards `RoleUI` of the same shape as the roster's (see follower_screens.py).
Canvas 1920 x 1080, positions from the parent's centre, y up. Run from anywhere: python3 tools/lineup_screens.py
"""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from event_screens import FULL, LC, button, image, label, node, text_button, write_template  # noqa: E402
from follower_screens import call, panel, ref, role_card_children, stars  # noqa: E402


def slot_card(i):
    path = "List/Slots/%d" % i
    star_objs, star_refs = stars(path + "/Stars", 0)
    return node(str(i), [(i - 2.5) * 220, 0, 0], [200, 270], pivot=[0.5, 1], components=[
        image("#CCCCCC"), button([call("TeamListUI", "BattleRole_BTN", i)]),
        {"type": "RoleUI", "fields": {
            "PZ": ref(path), "Role": ref(path + "/Head"), "CP": ref(path + "/CP"), "NME": ref(path + "/NME"),
            "Lock": ref(path + "/Lock"), "Bat": ref(path + "/Bat"), "BatTxt": ref(path + "/Bat/Text"), "StarLevels": star_refs,
        }},
    ], children=role_card_children(star_objs))


def team_card():
    slots = []
    # Two rows of three frames, each name under its frame and clear of the row below and of the buttons.
    for k in range(6):
        slots.append(node("Slot%d" % k, [(k % 3 - 1) * 120, -100 - (k // 3) * 118, 0], [84, 84], [image("#CCCCCC")], [
            node("Head", [0, 0, 0], [72, 72], [image("#FFFFFF")]),
            label("Name", "", 18, [116, 22], [0, -53, 0]),
        ]))
    return node("Team", size=[400, 340], pivot=[0.5, 1], components=[
        image("#2A3442"),
        {"type": "TeamUI", "fields": {
            "RoleTal": [ref("Slot%d" % k) for k in range(6)], "RoleImage": [ref("Slot%d/Head" % k) for k in range(6)],
            "RoneCP": [ref("Slot%d/Name" % k) for k in range(6)], "TeamName": ref("Name"),
        }},
    ], children=[label("Name", "", 30, [380, 44], [0, -30, 0], "#FFD966")] + slots + [
        text_button("Rename", "改名", [-130, -312, 0], [116, 50], [call("TeamUI", "ChangeName_BTN")]),
        text_button("Cover", "覆盖", [0, -312, 0], [116, 50], [call("TeamUI", "CoverTeam_BTN")], "#6A4A3C"),
        text_button("Apply", "出战", [130, -312, 0], [116, 50], [call("TeamUI", "ToBattle_BTN")], "#3C6A48"),
    ])


def team_list_ui():
    content = "List/Grid/View/Content"
    return node("TeamListUI", size=[0, 0], anchor=FULL, components=[
        image("#141A22F8"),
        {"type": "TeamListUI", "fields": {
            "RoleListTra": ref(content), "Scroll": ref("List/Grid"), "BattleRoleListTra": ref("List/Slots"),
            "ListCanvas": ref("List"), "Edit": ref("List/Edit"), "YC": ref("List/YC"), "ChangeNameObj": ref("NameDialog"),
            "MaskUI": ref("List/Mask"),
        }},
    ], children=[
        panel("List", size=[0, 0], anchor=FULL, children=[
            label("Title", "队伍", 56, [240, 90], [-820, 470, 0]),
            node("Slots", [0, 450, 0], [1320, 270], children=[slot_card(i) for i in range(6)]),
            node("Mask", [0, 450, 0], [212, 282], [image("#FFD96650")], active=False, pivot=[0.5, 1]),
            node("Grid", [0, -200, 0], [900, 580], [
                {"type": "ScrollRect", "fields": {"Content": ref(content), "Viewport": ref("List/Grid/View"),
                                                  "Horizontal": False}},
            ], [
                node("View", size=[0, 0], anchor=FULL, components=[{"type": "RectMask"}, image("#00000030")],
                     children=[node("Content", [-15, 290, 0], [850, 580], anchor=([0.5, 1], [0.5, 1]), pivot=[0.5, 1])]),
            ]),
            text_button("Edit", "编辑", [700, -250, 0], [200, 80], color="#3C6A48"),
            text_button("YC", "预设", [700, -360, 0], [200, 80]),
            text_button("Back", "返回", [820, 460, 0], [200, 90], [call("TeamListUI", "Back_BTN")], "#5A3C3C"),
        ]),
        node("NameDialog", size=[0, 0], anchor=FULL, components=[image("#00000090"), button()], children=[
            node("Panel", [0, 0, 0], [700, 360], [image("#1E2430")], [
                label("Title", "编队名称", 36, [600, 60], [0, 130, 0]),
                node("SetNameField", [0, 40, 0], [560, 70], [image("#FFFFFF"), {"type": "InputField", "fields": {
                    "TextComponent": ref("NameDialog/Panel/SetNameField/Text"),
                    "Placeholder": ref("NameDialog/Panel/SetNameField/Placeholder"), "CharacterLimit": 16}}], [
                    label("Placeholder", "输入新的名称", 28, [540, 60], color="#909090", align="MiddleLeft"),
                    label("Text", "", 30, [540, 60], color="#202020", align="MiddleLeft"),
                ]),
                text_button("确认_BTN", "确认", [-200, -100, 0], [170, 70], color="#3C6A48"),
                text_button("删除_BTN", "删除", [0, -100, 0], [170, 70], color="#6A4A3C"),
                text_button("Close", "关闭", [200, -100, 0], [170, 70],
                            [{"target": "NameDialog", "method": "SetActive", "arg": False}], "#5A3C3C"),
            ]),
        ], active=False),
    ])


def main():
    write_template(os.path.join(LC, "Common", "Team.castwork"), team_card())
    write_template(os.path.join(LC, "TeamListUI.castwork"), team_list_ui())


if __name__ == "__main__":
    main()
