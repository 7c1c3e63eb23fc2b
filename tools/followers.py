#!/usr/bin/env python3
"""Adds the roster's followers to the follower data set and draws their placeholder pictures.

The data set's first rows (ids below FIRST_ID) come from tools/datasets/gen_datasets.py; this script replaces every
row from FIRST_ID on with its own followers: several class titles, class resources (0-5), growth profiles and
star-up bonus lists, each with three skills of the skill data set. It then writes, for every follower of the data
set, the portrait "Assets/Sprite/Role/{id}.png", the battle figure "Assets/Sprite/RoleBattle/{id}.png" and the head
atlas "Assets/Sprite/RoleHead/RoleHeadAtlas.spriteatlas" with the pictures of tools/art_content.py (a shape in the
kind's colour, shifted per id, with the id written on it), and a skill icon for every skill. It also writes the
detail sheet's attribute lines (the text tables "R基本属性" and "R最终属性" of BaseStr.json, each line with its
number format and line break; {1} is the class-resource name).

Run it again after gen_datasets.py: python3 tools/followers.py
"""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import art_content  # noqa: E402

ROLES = os.path.join(art_content.DATASET, "Roles.json")
SKILLS = os.path.join(art_content.DATASET, "Skills.json")
FIRST_ID = 8

# (personal name, class title, gender, skills, class resource, growth [power 1, power 2, power 3, health])
FOLLOWERS = [
    ("洛克", "狂战士", 0, [0, 3, 10], 1, [28, 12, 4, 32]),
    ("艾琳", "元素师", 1, [1, 4, 12], 0, [4, 14, 33, 11]),
    ("塔莉", "祭司", 1, [2, 9, 13], 2, [6, 11, 27, 22]),
    ("尼克", "刺客", 0, [10, 14, 0], 3, [18, 32, 5, 13]),
    ("哈罗德", "守卫", 0, [6, 8, 0], 4, [20, 9, 7, 38]),
    ("赛琳", "咒术师", 1, [12, 5, 1], 5, [5, 13, 31, 10]),
    ("马库斯", "圣骑士", 0, [13, 15, 11], 2, [23, 12, 16, 26]),
    ("芙蕾", "猎人", 1, [5, 14, 10], 3, [17, 29, 9, 15]),
    ("奥斯卡", "战士", 0, [0, 7, 3], 1, [26, 14, 6, 29]),
    ("黛安", "法师", 1, [4, 1, 5], 0, [5, 16, 29, 13]),
    ("本", "修士", 0, [9, 2, 11], 2, [12, 12, 22, 24]),
    ("凯特", "游侠", 1, [14, 5, 7], 3, [16, 30, 11, 14]),
    ("雷恩", "骑士", 0, [8, 6, 15], 4, [21, 10, 9, 36]),
    ("莫娜", "术士", 1, [12, 7, 4], 5, [6, 14, 30, 11]),
    ("杰克", "盗贼", 0, [10, 0, 3], 3, [19, 31, 4, 16]),
    ("露西", "牧师", 1, [2, 11, 9], 2, [5, 13, 28, 21]),
    ("维克", "狂战士", 0, [3, 0, 7], 1, [30, 11, 3, 31]),
    ("安娜", "元素师", 1, [1, 12, 5], 0, [4, 15, 34, 10]),
    ("托马斯", "守卫", 0, [6, 13, 8], 4, [19, 8, 10, 40]),
    ("伊芙", "刺客", 1, [14, 10, 5], 3, [17, 33, 6, 12]),
    ("乔治", "圣骑士", 0, [15, 13, 2], 2, [22, 13, 17, 27]),
    ("莎拉", "咒术师", 1, [7, 12, 1], 5, [5, 12, 32, 12]),
    ("亨利", "战士", 0, [0, 3, 6], 1, [27, 13, 5, 30]),
    ("艾玛", "猎人", 1, [5, 10, 14], 3, [18, 28, 10, 15]),
    ("丹尼", "骑士", 0, [8, 0, 13], 4, [23, 11, 8, 34]),
    ("克莱尔", "祭司", 1, [11, 2, 9], 2, [7, 12, 26, 23]),
    ("里奥", "法师", 0, [4, 5, 12], 0, [6, 15, 31, 12]),
    ("贝拉", "游侠", 1, [14, 7, 10], 3, [15, 31, 12, 14]),
]

# Star-up bonus lists {a, v, t}, one bonus per two stars, in the forms of the first rows.
STAR_UPS = [
    [(0, 30, 0), (2, 20, 0), (1, 15, 4), (3, 1, 6), (0, 5, 7)],
    [(2, 2, 2), (3, 3, 3), (4, 8, 3), (2, 1, 4), (0, 20, 1)],
    [(2, 50, 2), (3, 2, 5), (1, 20, 8), (4, 5, 7), (2, 1, 1)],
    [(2, 2, 0), (3, 1, 0), (0, 10, 5)],
    [(2, 1, 6), (1, 10, 4)],
    [(2, 3, 1), (4, 5, 2)],
]


BASE_STR = os.path.join(art_content.DATASET, "BaseStr.json")
BASE_LINES = ["武器伤害", "副武器伤害", "法术强度", "力量", "敏捷", "智力", "体质", "生命", "护甲", "抗性", "急速", "状态强度"]
FINAL_LINES = (["最大生命：{0}", "护甲：{0}", "抗性：{0}", "闪避：{0}", "护盾：{0}", "暴击率：{0}%", "暴击伤害：{0}%",
                "急速：{0}", "命中：{0}", "生命回复：{0}/秒", "{1}上限：{0}", "{1}回复：{0}/秒", "受到治疗：{0}%", "闪躲：{0}%"]
               + [e + "减伤：{0}" for e in ("物理", "火焰", "冰霜", "闪电", "毒素", "神圣", "暗影")]
               + [e + "易伤：{0}%" for e in ("物理", "火焰", "冰霜", "闪电", "毒素", "神圣", "暗影")]
               + ["引爆伤害：{0}%"])


def sheet_texts():
    data = load(BASE_STR)
    data["R基本属性"] = [n + "：{0}\n" for n in BASE_LINES]
    data["R最终属性"] = [line + "\n" for line in FINAL_LINES]
    art_content.write_json(BASE_STR, data)


def load(path):
    with open(path, encoding="utf-8") as f:
        return json.load(f)


def followers():
    rows = []
    for k, (nme, code, gen, skl, mana, grow) in enumerate(FOLLOWERS):
        ups = STAR_UPS[k % len(STAR_UPS)]
        rows.append({"id": FIRST_ID + k, "Nme": nme, "CodeNme": code, "gen": gen, "skl": skl, "mana": mana,
                     "grow": grow, "starup": [{"a": a, "v": v + k % 3, "t": t} for a, v, t in ups]})
    return rows


def main():
    data = load(ROLES)
    skills = {s["id"] for s in load(SKILLS)["allskills"]}
    rows = [r for r in data["allroles"] if r["id"] < FIRST_ID] + followers()
    for r in rows:
        missing = [s for s in r["skl"] if s not in skills]
        if missing:
            raise SystemExit("follower %d names skills %s that Skills.json lacks" % (r["id"], missing))
    data["allroles"] = rows
    art_content.write_json(ROLES, data)
    sheet_texts()

    ids = [r["id"] for r in rows]
    art_content.write_atlas("Assets/Sprite/RoleHead/RoleHeadAtlas.spriteatlas",
                            [(str(n), art_content.icon("rolehead", n)) for n in ids])
    art_content.write_singles("Role", "role", ids)
    art_content.write_singles("RoleBattle", "rolebattle", ids, art_content.WORLD)
    art_content.write_singles("SkillImage", "skill", sorted(skills))


if __name__ == "__main__":
    main()
