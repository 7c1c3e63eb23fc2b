#!/usr/bin/env python3
"""Writes the sample JSON data sets of the content pack (content/...).

Run from the repository root:  python3 tools/datasets/gen_datasets.py  (or tools/build_content.py for the whole pack)
The output is committed; the game never runs this script.

Intended curve of the first hour (a content check test fights the first of these with the first-run lineup):
- The new player has one follower, 艾伦 at level 1, in the lineup, wearing the starter kit that the server's first-run
  record gives (an iron sword and a breastplate of item level 3): about 87 health and 8 damage a strike. Followers
  gain levels for gold, not from battles; the tavern and the shop add followers.
- An enemy's numbers grow with its level and its strength class (0 plain, 1 elite: 5 x health and 3 x attack,
  2 challenge: far beyond the first hour); at the low levels one level also doubles its speed. So the first hour
  keeps strength class 0 and levels 1 to 2:
  - map 0 Dunhallow (level 1): hares (level 1) on the farm for main-line stage 3; lone forest wolves (level 1, a
    few at 2) at the estate's spawn point; the guard's "迎战": two level-1 wolves; skeletons at night (class 2)
    are the first enemy a new player should run from;
  - the first dungeon 狼穴 (levels 1, 4, 8 by difficulty): level 1 holds lone wolves and the wolf king 狼王 alone
    as its guardian, a close win; at level 8 the wolf king beats a new lineup;
  - the main line's first stages follow that road: the steward at the hall, five pieces of wood (he builds the
    storehouse), three hares, three herbs, three wolves, the wolf king in 狼穴, then the road to 星光平原;
  - map 1 星光平原 (level 5) and the wolf lair's higher levels want a few levels and followers; map 2 幽暗森林
    (level 15) and map 3 荒芜之地 (level 30) come after the first hour.
"""
import json
import os

ROOT = os.environ.get("DUNHALLOW_CONTENT_ROOT") or os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content")
DS = "Assets/GameData/DataSet"


def write(key, value):
    path = os.path.join(ROOT, key)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        json.dump(value, f, ensure_ascii=False, indent=2)
        f.write("\n")


def av(a, v, t):
    return {"a": a, "v": v, "t": t}


def sb(id, a, v, tim, type, hit):
    return {"id": id, "a": a, "v": v, "tim": tim, "type": type, "hit": hit}


# ---------------------------------------------------------------- status effects
# (name, type, max, st, taunt, fj, img)
BUFFS = [
    ("力量祝福", 0, 1, 0, False, 5, 0),      # 0 attribute bonus: critical chance
    ("灼烧", 1, 5, 1, False, 1, 0),          # 1 fire damage over time, own timers
    ("中毒", 2, 3, 0, False, 4, 0),          # 2 poison, shared timer
    ("流血", 3, 5, 1, False, 0, 0),          # 3 physical bleed
    ("感电", 4, 3, 0, False, 3, 0),          # 4 lightning
    ("嘲讽", 0, 1, 0, True, 1, 0),           # 5 taunt with armour bonus
    ("荆棘", 10, 1, 0, False, 10, 0),        # 6 counter: kind 1, physical
    ("烈焰光环", 11, 1, 0, False, 1, 0),     # 7 aura damage to every opponent
    ("护甲强化", 0, 3, 1, False, 1, 0),      # 8 armour
    ("冰冻", 5, 1, 0, False, 2, 0),          # 9 frost damage over time
    ("急速", 0, 1, 0, False, 7, 0),          # 10 haste
    ("虚弱", 0, 3, 0, False, 26, 0),         # 11 damage taken up
    ("神圣庇护", 0, 1, 0, False, 12, 0),     # 12 healing received
    ("暗影侵蚀", 6, 5, 1, False, 6, 0),      # 13 shadow over time
    ("寒霜反击", 10, 1, 0, False, 22, 0),    # 14 counter: kind 2, frost
    ("无效状态", 12, 1, 0, False, 0, 0),     # 15 a kind without effect
    ("闪避", 0, 1, 0, False, 13, 0),         # 16 evasion
    ("回春", 0, 3, 1, False, 9, 0),          # 17 regeneration
    ("破甲", 0, 5, 0, False, 1, 0),          # 18 armour down
    ("狂暴", 0, 1, 0, False, 6, 0),          # 19 critical damage
    ("眩晕", 0, 1, 0, False, 0, 0),          # 20 stun: the action timer stands still
    ("腐蚀", 7, 5, 1, False, 4, 0),          # 21
    ("雷霆", 8, 3, 0, False, 3, 0),          # 22
    ("圣火", 9, 3, 0, False, 5, 0),          # 23
]
while len(BUFFS) < 38:
    i = len(BUFFS)
    BUFFS.append(("战斗意志%d" % i, 0, 1, 0, False, i % 14, 0))
BUFFS.append(("涅槃", 0, 1, 0, False, 9, 19))  # 38 revival regeneration (icon shared with 19)
BUFFS.append(("专注", 0, 1, 0, False, 8, 0))   # 39

buffs = [
    {"id": i, "img": b[6], "nme": b[0], "type": b[1], "max": b[2], "st": b[3],
     "taunt": b[4], "fj": b[5], "gb": 0}
    for i, b in enumerate(BUFFS)
]
write(DS + "/Buffs.json", {"allbuffs": buffs})

# ---------------------------------------------------------------- skills
def skill(id, nme, costs, type, eff, n, hit, retime, dal, rel, buff, add, all, sklab, sgc, yy, fl, bid=None):
    return {"id": id, "bid": id if bid is None else bid, "nme": nme, "costs": costs, "type": type,
            "eff": eff, "n": n, "hit": hit, "retime": retime, "dal": dal, "rel": rel, "buff": buff,
            "add": add, "all": all, "sklab": sklab, "sgc": sgc, "yy": yy, "fl": fl}


skills = [
    skill(0, "斩击", 0, 1, 1, 1, 0, 5, [av(1, 120, 0)], [], [], [], 0, [0], 0, 1, 0),
    skill(1, "火球术", 20, 0, 2, 1, 5, 10, [av(3, 150, 1), av(0, 20, 1)], [], [sb(1, 3, 30, 3, 3, 50)], [[0, 0, 0, 10]], 0, [1, 2], 0, 2, 0),
    skill(2, "治疗术", 15, 2, 3, 1, 0, 8, [], [av(3, 100, 0), av(3, 20, 1)], [sb(17, 12, 10, 5, 1, 100)], [], 0, [3], 2, 3, 0),
    skill(3, "旋风斩", 30, 1, 4, 3, 0, 12, [av(1, 60, 0)], [], [sb(3, 1, 20, 4, 3, 30)], [], 1, [0, 4], 1, 1, 0),
    skill(4, "冰霜新星", 40, 1, 5, 1, 10, 15, [av(3, 200, 2)], [], [sb(9, 3, 15, 3, 2, 100)], [], 2, [1, 4], 0, 2, 0),
    skill(5, "连锁闪电", 25, 0, 6, 1, 0, 10, [av(3, 90, 3)], [], [], [[9, 0, 0, 200]], 0, [1], 0, 2, 0),
    skill(6, "怒吼", 0, 2, 7, 1, 0, 20, [], [], [sb(5, 0, 50, 6, 0, 100)], [], 0, [5], 0, 1, 1),
    skill(7, "坚韧", 0, 2, 0, 1, 0, 0, [av(7, 99, 0)], [], [], [], 0, [], 0, 0, 2),       # passive: affix 7 at level 99
    skill(8, "战旗", 0, 2, 0, 1, 0, 0, [av(4, 99, 0)], [], [], [], 0, [], 0, 0, 3),       # team passive: affix 4
    skill(9, "回春术", -3, 2, 3, 1, 0, 6, [], [av(3, 60, 0)], [sb(17, 12, 8, 6, 1, 100)], [], 1, [3], 0, 3, 0),
    skill(10, "毒刃", 10, 1, 8, 2, 5, 8, [av(2, 80, 4)], [], [sb(2, 12, 25, 5, 3, 60)], [[3, 2, 0, 20]], 0, [0, 2], 3, 1, 0),
    skill(11, "圣光", 35, 1, 9, 1, 0, 15, [av(3, 180, 5)], [av(3, 50, 1)], [], [], 1, [1, 3], 2, 3, 0),
    skill(12, "暗影箭", 18, 0, 10, 2, 0, 9, [av(3, 110, 6)], [], [sb(13, 3, 12, 5, 3, 40)], [[6, 61, 0, 30]], 0, [1], 0, 2, 0),
    skill(13, "烈焰斩", 22, 1, 11, 1, 0, 10, [av(1, 130, 1)], [], [sb(1, 1, 15, 3, 3, 50)], [], 0, [0, 1], 0, 1, 0, bid=0),
    skill(14, "狂暴之心", 0, 2, 0, 1, 0, 0, [av(10, 99, 0)], [], [], [], 0, [], 0, 0, 2),
    skill(15, "守护", 0, 3, 12, 1, 0, 0, [], [], [], [], 0, [5], 0, 0, 3),                 # team passive without terms
]
write(DS + "/Skills.json", {"allskills": skills})

# ---------------------------------------------------------------- followers
roles = [
    {"id": 0, "Nme": "艾伦", "CodeNme": "战士", "gen": 0, "skl": [0, 3, 7], "mana": 1, "grow": [25, 15, 5, 30],
     "starup": [av(0, 30, 0), av(2, 20, 0), av(1, 15, 4), av(3, 1, 6), av(0, 5, 7)]},
    {"id": 1, "Nme": "莉娜", "CodeNme": "法师", "gen": 1, "skl": [1, 4, 5], "mana": 0, "grow": [5, 15, 30, 12],
     "starup": [av(2, 2, 2), av(3, 3, 3), av(4, 8, 3), av(2, 1, 4), av(0, 20, 1)]},
    {"id": 2, "Nme": "索菲", "CodeNme": "牧师", "gen": 1, "skl": [2, 9, 11], "mana": 2, "grow": [5, 12, 28, 20],
     "starup": [av(2, 50, 2), av(3, 2, 5), av(1, 20, 8), av(4, 5, 7), av(2, 1, 1)]},
    {"id": 3, "Nme": "格雷", "CodeNme": "盗贼", "gen": 0, "skl": [10, 0, 14], "mana": 3, "grow": [20, 30, 5, 15],
     "starup": [av(2, 2, 0), av(3, 1, 0), av(0, 10, 5)]},
    {"id": 4, "Nme": "布兰", "CodeNme": "骑士", "gen": 0, "skl": [6, 0, 8], "mana": 4, "grow": [22, 10, 8, 35],
     "starup": [av(2, 1, 6), av(1, 10, 4)]},
    {"id": 5, "Nme": "米拉", "CodeNme": "术士", "gen": 1, "skl": [12, 1, 7], "mana": 5, "grow": [5, 14, 32, 10],
     "starup": [av(2, 3, 1), av(4, 5, 2)]},
    {"id": 6, "Nme": "凯恩", "CodeNme": "圣骑士", "gen": 0, "skl": [13, 11, 15], "mana": 2, "grow": [24, 12, 15, 25],
     "starup": [av(2, 30, 0)]},
    {"id": 7, "Nme": "薇拉", "CodeNme": "游侠", "gen": 1, "skl": [5, 10, 14], "mana": 3, "grow": [18, 28, 10, 14],
     "starup": []},
]
write(DS + "/Roles.json", {"allroles": roles})

# ---------------------------------------------------------------- cards
cards = [
    {"id": 0, "nme": "力量之卡", "af": 0, "cc": False, "v": [2, 1]},
    {"id": 1, "nme": "智慧之卡", "af": 1, "cc": False, "v": [1, 1]},
    {"id": 2, "nme": "疾风之卡", "af": 2, "cc": False, "v": [5, 2]},
    {"id": 3, "nme": "坚韧之卡", "af": 3, "cc": False, "v": [10, 5]},
    {"id": 4, "nme": "财富之卡", "af": 4, "cc": False, "v": [1, 1]},
    {"id": 5, "nme": "学识之卡", "af": 5, "cc": False, "v": [2, 2]},
    {"id": 6, "nme": "幸运之卡", "af": 6, "cc": False, "v": [1, 1]},
    {"id": 7, "nme": "远古之卡", "af": 2, "cc": True, "v": [50, 10]},
]
write(DS + "/Cars.json", {"allcars": cards})

# ---------------------------------------------------------------- achievements
cjs = [
    {"id": 0, "nme": "初出茅庐", "jj": "击败10只森林狼", "type": 2, "parm": 0, "add": 0, "th": 0,
     "ids": [1], "strs": ["森林狼"], "vals": 10, "yc": 0, "jlt": 0, "jlid": 0},
    {"id": 1, "nme": "狼群克星", "jj": "击败森林狼和狼王各50次", "type": 2, "parm": 0, "add": 0, "th": 0,
     "ids": [1, 2], "strs": ["森林狼", "狼王"], "vals": 50, "yc": 0, "jlt": 1, "jlid": 0},
    {"id": 2, "nme": "精英猎手", "jj": "在挑战等级2以上击败精英怪物", "type": 2, "parm": 2, "add": 1, "th": 0,
     "ids": [3], "strs": ["骷髅战士"], "vals": 20, "yc": 0, "jlt": 1, "jlid": 2},
    {"id": 3, "nme": "屠龙者", "jj": "对世界首领造成100000点伤害", "type": 4, "parm": 0, "add": 0, "th": 1,
     "ids": [1], "strs": ["森林狼"], "vals": 100000, "yc": 0, "jlt": 1, "jlid": 3},
    {"id": 4, "nme": "隐秘的传说", "jj": "击败暗影领主", "type": 2, "parm": 0, "add": 0, "th": 0,
     "ids": [9], "strs": ["暗影领主"], "vals": 1, "yc": 1, "jlt": 0, "jlid": 0},
    {"id": 5, "nme": "采集达人", "jj": "收集草药", "type": 1, "parm": 0, "add": 0, "th": 0,
     "ids": [5], "strs": ["草药"], "vals": 100, "yc": 0, "jlt": 0, "jlid": 0},
    {"id": 6, "nme": "试炼勇士", "jj": "击败试炼首领", "type": 2, "parm": 0, "add": 2, "th": 0,
     "ids": [122], "strs": ["试炼之王"], "vals": 1, "yc": 0, "jlt": 1, "jlid": 5},
]
cjfls = [
    {"nme": "战斗", "qus": [{"nme": "狩猎", "cjs": [0, 1, 2]}, {"nme": "首领", "cjs": [3, 6]}], "cjs": [4]},
    {"nme": "生活", "qus": [{"nme": "采集", "cjs": [5]}]},
]
write(DS + "/ChengJius.json", {"allcjs": cjs, "allfls": cjfls})

# ---------------------------------------------------------------- items and props
ITEMS = [
    ("金币", "通用货币"), ("木材", "建造用的木材"), ("石料", "建造用的石料"), ("铁锭", "锻造用的铁锭"), ("灵", "追随者升级所需"),
    ("草药", "常见的草药"), ("兽皮", "野兽的皮毛"), ("小麦", "做面包的原料"), ("鲜鱼", "新鲜的鱼"), ("觉醒精华", "满星追随者分解所得"),
    ("蘑菇", "林间的蘑菇"), ("浆果", "酸甜的浆果"), ("肉块", "新鲜的肉"), ("蜂蜜", "甜蜜的蜂蜜"), ("盐", "调味用的盐"),
    ("面粉", "磨好的面粉"), ("苹果", "红苹果"), ("牛奶", "新鲜的牛奶"), ("鸡蛋", "新鲜的鸡蛋"), ("香料", "远方的香料"),
    ("符文粉尘", "分解符文所得"), ("木炭", "燃料"), ("布匹", "织好的布"),
    ("锻造石", "加工材料"), ("精炼石", "加工材料"), ("淬火油", "加工材料"), ("磨刀石", "加工材料"),
    ("附魔粉", "加工材料"), ("龙鳞", "加工材料"), ("星辰砂", "加工材料"), ("虚空晶", "加工材料"),
    ("赐福水晶", "自由打造装备所需"), ("挑战券", "每日挑战所需"), ("赛季币", "赛季商店货币"), ("血色钥匙", "开启试炼所需"),
    ("力量试炼证", "试炼材料"), ("敏捷试炼证", "试炼材料"), ("智力试炼证", "试炼材料"), ("体质试炼证", "试炼材料"),
    ("羽毛", "轻盈的羽毛"), ("骨头", "野兽的骨头"), ("水晶", "透明的水晶"), ("银矿", "闪亮的银矿"), ("金矿", "珍贵的金矿"),
    ("铁匠锤", "锻造辅助道具"), ("助熔剂", "锻造辅助道具"), ("幸运符", "锻造辅助道具"), ("古老钱币", "收藏品"),
]
items = [{"id": i, "nme": n, "ms": m, "jm": ""} for i, (n, m) in enumerate(ITEMS)]
props = [
    {"id": 0, "nme": "旧地图", "ms": "一张泛黄的地图", "jm": "ChuanSongUI"},
    {"id": 1, "nme": "冒险手记", "ms": "记录着冒险的见闻", "jm": "KaPaiUI"},
    {"id": 2, "nme": "赐福祭坛", "ms": "消耗赐福水晶，打造一件心仪的装备", "jm": "FreeEquipUI"},
]
write(DS + "/Items.json", {"allitems": items, "allprops": props})

# ---------------------------------------------------------------- maps and areas
maps = [
    {"id": 0, "name": "Dunhallow", "lv": 1, "seed": 1001, "tq_list": [10, 10, 10], "cj_list": [0, 5],
     "child_area": ["议事厅", "农田", "码头"], "eid": [0, 1]},
    {"id": 1, "name": "星光平原", "lv": 5, "seed": 2002, "tq_list": [20, 5], "cj_list": [0, 1],
     "child_area": ["平原东部", "平原西部"], "eid": [1, 2, 3]},
    {"id": 2, "name": "幽暗森林", "lv": 15, "seed": 3003, "tq_list": [], "cj_list": [1, 2, 4],
     "child_area": ["森林入口", "森林深处"], "eid": [4, 5, 6, 9]},
    {"id": 3, "name": "荒芜之地", "lv": 30, "seed": 4004, "tq_list": [40, 30, 30], "cj_list": [],
     "child_area": [], "eid": []},
]
write("Maps.json", {"allmaps": maps})

areas = [
    {"id": 0, "nme": "Dunhallow", "food": [0, 1, 2, 3, 4, 5], "make": [0, 1, 2]},
    {"id": 1, "nme": "星光平原", "food": [0, 2, 4], "make": [1]},
]
write(DS + "/Areas.json", {"allareas": areas})

# ---------------------------------------------------------------- enemy skills
def es(id, nme, type=1, scd=0, chant=0, cd=5, n=1, hit=0, dal=None, rel=None, buff=None, add=None,
       cate=0, lck=0, tra=1, shape=0, size=10, effect=1, ft=0):
    return {"id": id, "nme": nme, "type": type, "scd": scd, "chant": chant, "cd": cd, "n": n, "hit": hit,
            "dal": dal or [], "rel": rel or [], "buff": buff or [], "add": add or [], "cate": cate,
            "lck": lck, "tra": tra, "shape": shape, "size": size, "effect": effect, "ft": ft}


eskills = [
    es(0, "撕咬", type=0, dal=[av(1, 100, 0)]),
    es(1, "猛扑", cd=6, dal=[av(1, 150, 0)], buff=[sb(3, 1, 20, 3, 3, 50)], tra=0),
    es(2, "火焰吐息", chant=2, cd=10, dal=[av(1, 120, 1)], shape=2, size=30, tra=3, effect=2, ft=0),
    es(3, "横扫", cd=8, dal=[av(1, 80, 0)], shape=3, size=15, lck=1, tra=2, ft=1),
    es(4, "群体治疗", cd=12, rel=[av(2, 10, 0)], shape=1, effect=3),
    es(5, "召唤狼群", type=2, cd=20, tra=1, shape=1),
    es(6, "毒雾", cd=9, dal=[av(0, 50, 4)], buff=[sb(2, 1, 30, 3, 4, 100)], cate=1, shape=2, size=25, lck=1, ft=2),
    es(7, "暗影箭", type=0, cd=4, dal=[av(1, 110, 6)], cate=4, tra=3),
    es(8, "雷霆一击", chant=1, cd=15, dal=[av(1, 200, 3)], shape=4, tra=3, size=20, lck=1, ft=2),
    es(9, "连环射击", chant=1, cd=12, n=3, dal=[av(1, 70, 0)], shape=5, tra=2, size=10, ft=1),
    es(10, "战吼", cd=15, buff=[sb(10, 0, 30, 8, 0, 100), sb(8, 2, 20, 8, 1, 100), sb(18, 1, 10, 5, 2, 100)]),
    es(11, "穿刺", type=0, cd=6, dal=[av(1, 90, 0)], cate=2, tra=4),
    es(12, "分摊打击", cd=7, dal=[av(2, 20, 0)], cate=3, shape=1, ft=1),
    es(13, "处决", cd=10, dal=[av(1, 100, 0)], add=[av(0, 50, 3), av(1, 20, 2)]),
    es(14, "复活亡者", type=2, cd=25, lck=0, tra=3, shape=0),
    es(15, "冰封陷阱", cd=14, buff=[sb(9, 1, 20, 4, 5, 100), sb(20, 0, 0, 2, 6, 100), sb(7, 1, 10, 3, 7, 100)], shape=2, size=20),
]
write(DS + "/EnemySkills.json", {"alleskys": eskills})

# ---------------------------------------------------------------- enemies
def en(id, name, att=100, hp=100, spd=100, imgid=0, sk=None, kbt=0, wy=0, add=None, more=None, bos=None, type=0):
    return {"id": id, "name": name, "type": type, "att": att, "hp": hp, "spd": spd, "imgid": imgid,
            "sk": sk if sk is not None else [0], "kbt": kbt, "wy": wy, "add": add or [], "more": more or [],
            "bos": bos or []}


def mv(type, id, t, v=0):
    return {"type": type, "id": id, "v": v, "t": t}


enemies = [
    en(0, "野兔", att=50, hp=60, spd=120, sk=[0]),
    en(1, "森林狼", sk=[0, 1], more=[mv(0, 6, 300), mv(1, 0, 15), mv(3, 0, 5), mv(2, 0, 100)],
       bos=[[10, 1, 1, 2], [5, 2, 2, 2, 1]]),
    en(2, "狼王", att=150, hp=200, sk=[1, 5, 0], kbt=60, wy=1, add=[{"a": 0, "t": 0, "v": 120}, {"a": 0, "t": 7, "v": 15}],
       more=[mv(1, 1, 50)]),
    en(3, "骷髅战士", imgid=3, sk=[3, 0], wy=2),
    en(4, "树精", hp=180, spd=60, sk=[4, 0], add=[{"a": 1, "t": 6, "v": 50}, {"a": 2, "t": 8, "v": 30}]),
    en(5, "毒蜘蛛", sk=[6, 0], more=[mv(0, 10, 200)]),
    en(6, "暗影法师", att=160, hp=80, sk=[7, 2], imgid=6),
    en(7, "山丘巨人", att=180, hp=250, spd=50, sk=[8, 3, 13], kbt=120),
    en(8, "弓箭手", sk=[9, 11]),
    en(9, "暗影领主", att=200, hp=250, sk=[14, 2, 10, 12], kbt=90, wy=1),
]
FILLER = ["哥布林", "食人魔", "石像鬼", "沼泽蛙", "火元素", "冰元素", "雷鸟", "幽灵", "僵尸", "蝙蝠"]
FILLER_PICTURE = 200  # one picture per filler kind: 200 + its index in FILLER
while len(enemies) < 110:
    i = len(enemies)
    enemies.append(en(i, "%s·%d" % (FILLER[i % len(FILLER)], i), att=80 + i % 50, hp=80 + i % 70,
                      imgid=FILLER_PICTURE + i % len(FILLER), sk=[i % 4, 0]))
enemies.append(en(110, "远古巨龙", att=250, hp=255, spd=80, sk=[2, 8, 10], kbt=180))       # world boss
while len(enemies) < 118:
    i = len(enemies)
    enemies.append(en(i, "深渊守卫·%d" % i, att=150, hp=200, sk=[3, 13]))
for i, n in enumerate(["力量试炼者", "敏捷试炼者", "智力试炼者", "体质试炼者"]):   # 118..121 key trials
    enemies.append(en(118 + i, n, att=180, hp=220, sk=[13, 10, 0]))
enemies.append(en(122, "试炼之王", att=220, hp=255, sk=[9, 8, 2, 10], kbt=120))          # fifth trial
for i, n in enumerate(["每日挑战·烈焰魔", "每日挑战·冰霜巨人", "每日挑战·雷霆领主"]):  # 123..125
    enemies.append(en(123 + i, n, att=200, hp=240, sk=[2 + i * 6 % 9, 10, 0]))
write(DS + "/Enemys.json", {"allenemys": enemies})

# ---------------------------------------------------------------- dungeons
fbs = [
    {"id": 0, "mapid": 1, "x": 120, "y": -80, "nme": "狼穴", "cjs": 0, "lvs": [1, 4, 8], "eid": [1, 2], "reid": []},
    {"id": 1, "mapid": 2, "x": 300, "y": 150, "nme": "蛛巢", "cjs": 0, "lvs": [15, 25], "eid": [5], "reid": []},
    {"id": 2, "mapid": 2, "x": -200, "y": 40, "nme": "暗影神殿", "cjs": 0, "lvs": [20, 30], "eid": [6, 9], "reid": [9]},
    {"id": 3, "mapid": 3, "x": 0, "y": 0, "nme": "巨人要塞", "cjs": 0, "lvs": [30], "eid": [7], "reid": []},
    {"id": 4, "mapid": 3, "x": 55, "y": -35, "nme": "试炼之塔", "cjs": 0, "lvs": [25, 30, 30], "eid": [118, 122], "reid": []},
]
write(DS + "/FBs.json", {"allfbs": fbs})

# ---------------------------------------------------------------- runes and rune words
fws = [
    {"id": 0, "nme": "艾尔", "af": 0, "v": [10, 20, 8, 6, 5]},
    {"id": 1, "nme": "埃德", "af": 1, "v": [5, 10, 4, 3, 2]},
    {"id": 2, "nme": "提尔", "af": 2, "v": [8, 16, 6, 5, 4]},
    {"id": 3, "nme": "奈夫", "af": 3, "v": [4, 8, 3, 10, 2]},
    {"id": 4, "nme": "艾斯", "af": 4, "v": [3, 6, 3, 3, 3]},
    {"id": 5, "nme": "拉尔", "af": 5, "v": [6, 12, 5, 4, 8]},
]
fwres = [
    {"id": 0, "nme": "精神", "fl": 0, "parm": 0, "fws": [0, 1, 2], "afs": [0, 4], "lvs": [99, 50]},
    {"id": 1, "nme": "谜团", "fl": 1, "parm": 0, "fws": [3, 4, 5, 0], "afs": [2, 3, 5], "lvs": [80, 80, 99]},
]
write(DS + "/FWs.json", {"allfws": fws, "allfwres": fwres})

# ---------------------------------------------------------------- portals
portals = [
    {"id": 0, "nme": "星光平原营地", "x": 3.5, "y": -2.0, "map": 1, "type": 0, "v": 0},
    {"id": 1, "nme": "森林哨站", "x": -4.0, "y": 6.5, "map": 2, "type": 1, "v": 1},
    {"id": 2, "nme": "隐秘山谷", "x": 1.0, "y": 1.0, "map": 2, "type": 2, "v": 0},
    {"id": 3, "nme": "荒芜前线", "x": 0.0, "y": -5.0, "map": 3, "type": 3, "v": 5},
]
write(DS + "/Portals.json", {"alls": portals})

# ---------------------------------------------------------------- artisans, forging effects, blueprints
def fs(id, pos, lv, cons, effect, mcons, nme, ms):
    return {"Id": id, "Pos": pos, "Lv": lv, "Cons": cons, "Effect": effect, "MCons": mcons, "Nme": nme, "MS": ms}


masters = [
    {"Id": 0, "Nme": "铁匠汉克", "Fids": [av(1, 0, 0), av(5, 1, 3), av(10, 2, 1)],
     "Skills": [
         fs(0, 0, 1, 10, [[0, 5, 0]], {"t": 0, "v": 0}, "轻敲", "品质+5"),
         fs(1, 1, 1, 20, [[0, 12, 1]], {"t": 0, "v": 0}, "重锤", "突破上限"),
         fs(2, 2, 3, 15, [[1, 60, 0]], {"t": 0, "v": 0}, "调息", "获得专注"),
         fs(3, 3, 5, 25, [[3, 8, 0]], {"t": 0, "v": 1}, "爆发", "消耗专注"),
         fs(4, 4, 8, -20, [[2, 100, 0, 0]], {"t": 0, "v": 1}, "冥想", "恢复体力"),
         fs(5, 5, 10, 30, [[4]], {"t": 0, "v": 0}, "凝神", "打破失控"),
         fs(6, 11, 20, 40, [[0, 30, 2]], {"t": 1, "v": 2}, "收尾", "完成打造"),
     ]},
    {"Id": 1, "Nme": "附魔师艾琳", "Fids": [av(1, 3, 4), av(3, 1, 2)],
     "Skills": [
         fs(0, 0, 1, 10, [[0, 4, 0], [1, 30, 1]], {"t": 0, "v": 0}, "灌注", "品质+4"),
         fs(1, 6, 2, 12, [[2, 50, 1, 2]], {"t": 1, "v": 2}, "引导", "消耗灵感"),
     ]},
]
write(DS + "/Masters.json", masters)

forgebuffs = [
    {"Id": 0, "ImgId": 39, "Max": 5, "Tim": 20, "EffType": 0, "V": 2, "Nme": "专注"},
    {"Id": 1, "ImgId": 10, "Max": 3, "Tim": 15, "EffType": 1, "V": 10, "Nme": "灵感"},
    {"Id": 2, "ImgId": 16, "Max": 1, "Tim": 10, "EffType": 1, "V": 20, "Nme": "聚精会神"},
]
write(DS + "/ForgeBuffs.json", forgebuffs)

makerecs = [
    {"Id": 0, "EId": 0, "Items": [{"t": 3, "v": 5}, {"t": 21, "v": 2}]},
    {"Id": 1, "EId": 1, "Items": [{"t": 3, "v": 8}, {"t": 6, "v": 4}]},
    {"Id": 2, "EId": 2, "Items": [{"t": 22, "v": 6}, {"t": 41, "v": 1}]},
]
write(DS + "/MakeRecs.json", makerecs)

# ---------------------------------------------------------------- text tables
base_str = {
    "伤害属性": ["物理伤害", "火焰伤害", "冰霜伤害", "闪电伤害", "毒素伤害", "神圣伤害", "暗影伤害"],
    "治疗类型": ["生命", "护盾"],
    "加成种类": ["{0}", "武器伤害x{0}%", "副武器伤害x{0}%", "法术强度x{0}%", "力量x{0}%", "敏捷x{0}%",
                 "智力x{0}%", "体质x{0}%", "生命x{0}%", "护甲x{0}%", "抗性x{0}%", "急速x{0}%", "状态强度x{0}%"],
    "职业资源": ["法力", "怒气", "信仰", "能量", "专注", "灵魂"],
    "状态增益": ["最大生命{0}", "护甲{0}", "抗性{0}", "闪避{0}", "护盾{0}", "暴击率{0}%", "暴击伤害{0}%",
                 "急速{0}", "命中{0}", "生命回复{0}", "资源上限{0}", "资源回复{0}", "受到治疗{0}%", "闪躲{0}%",
                 "受到物理伤害{0}", "受到火焰伤害{0}", "受到冰霜伤害{0}", "受到闪电伤害{0}", "受到毒素伤害{0}",
                 "受到神圣伤害{0}", "受到暗影伤害{0}", "受到物理伤害{0}%", "受到火焰伤害{0}%", "受到冰霜伤害{0}%",
                 "受到闪电伤害{0}%", "受到毒素伤害{0}%", "受到神圣伤害{0}%", "受到暗影伤害{0}%", "引爆伤害{0}%"],
    "反击效果": ["受到攻击时反击{0}点{1}", "受到攻击时反弹{0}%的{1}", "受到攻击时对攻击者造成{0}点{1}"],
    "卡牌属性": ["力量{0}", "智力{0}", "移动速度{0}%", "生命{0}", "金币获取{0}%", "经验获取{0}%", "幸运{0}"],
    "主属性": ["力量", "敏捷", "智力", "体质"],
    "最终属性": ["最大生命", "护甲", "抗性", "闪避", "护盾", "暴击率", "暴击伤害", "急速", "命中", "生命回复",
                 "资源上限", "资源回复", "受到治疗", "闪躲", "受到物理伤害", "受到火焰伤害", "受到冰霜伤害",
                 "受到闪电伤害", "受到毒素伤害", "受到神圣伤害", "受到暗影伤害", "物理易伤", "火焰易伤", "冰霜易伤",
                 "闪电易伤", "毒素易伤", "神圣易伤", "暗影易伤", "引爆伤害"],
    "A基础属性": ["武器伤害+{0}{1}", "副武器伤害+{0}{1}", "法术强度+{0}{1}", "力量+{0}{1}", "敏捷+{0}{1}", "智力+{0}{1}",
                  "体质+{0}{1}", "生命+{0}{1}", "护甲+{0}{1}", "抗性+{0}{1}", "闪避+{0}{1}", "护盾+{0}{1}", "急速+{0}{1}",
                  "闪躲+{0}{1}", "武器伤害+{0}%{1}", "副武器伤害+{0}%{1}", "法术强度+{0}%{1}", "力量+{0}%{1}",
                  "敏捷+{0}%{1}", "智力+{0}%{1}", "体质+{0}%{1}", "生命+{0}%{1}", "护甲+{0}%{1}", "抗性+{0}%{1}",
                  "闪避+{0}%{1}", "护盾+{0}%{1}", "急速+{0}%{1}", "命中+{0}{1}", "暴击率+{0}%{1}", "暴击伤害+{0}%{1}",
                  "每秒回复{0}%最大生命{1}", "资源上限+{0}%{1}", "状态强度+{0}{1}", "状态强度+{0}%{1}",
                  "每秒回复{0}点生命{1}", "每点智力增加{0}%法术强度{1}"],
    # Entry i describes final attribute 14 + i (kind-5 affixes with Param >= 2 add to final attribute Param + 12).
    "A最终属性": ["受到物理伤害{0}", "受到火焰伤害{0}", "受到冰霜伤害{0}", "受到闪电伤害{0}", "受到毒素伤害{0}",
                  "受到神圣伤害{0}", "受到暗影伤害{0}", "受到物理伤害{0}%", "受到火焰伤害{0}%", "受到冰霜伤害{0}%",
                  "受到闪电伤害{0}%", "受到毒素伤害{0}%", "受到神圣伤害{0}%", "受到暗影伤害{0}%", "引爆伤害+{0}%"],
    "A技能标签": ["近战", "法术", "持续", "治疗", "范围", "增益"],
    "A技能增强": ["技能伤害{0}%", "技能治疗{0}%", "攻击次数{0}", "状态效果{0}%", "状态持续时间{0}%", "特殊效果{0}",
                  "伤害转换{0}%", "释放后效果{0}", "资源消耗{0}", "弹射次数{0}", "附加状态", "收割伤害可以暴击",
                  "资源消耗{0}%", "开局自动释放"],
    "A技能增强额外": ["物理", "灼烧", "中毒", "流血", "感电", "嘲讽"],
    "A增强描述": ["目标每有1层【{2}】，伤害提高{1}%", "自身生命低于{0}%时，伤害提高{1}%", "目标【{2}】剩余时间大于{0}秒时，伤害提高{1}%",
                  "职业资源不低于{0}时，伤害提高{1}%"],
    "R基本属性": ["武器伤害", "副武器伤害", "法术强度", "力量", "敏捷", "智力", "体质", "生命", "护甲", "抗性", "急速", "状态强度"],
    "R最终属性": ["最大生命", "护甲", "抗性", "闪避", "护盾", "暴击率", "暴击伤害", "急速", "命中", "生命回复",
                  "资源上限", "资源回复", "受到治疗", "闪躲", "物理减伤", "火焰减伤", "冰霜减伤", "闪电减伤", "毒素减伤",
                  "神圣减伤", "暗影减伤", "物理易伤", "火焰易伤", "冰霜易伤", "闪电易伤", "毒素易伤", "神圣易伤", "暗影易伤",
                  "引爆伤害"],
    "E基本属性": ["固定", "攻击", "最大生命"],
    "E最终属性": ["攻击+{0}%", "生命+{0}%", "速度+{0}%", "护甲+{0}%", "抗性+{0}%", "闪避+{0}%",
                  "暴击率+{0}%", "暴击伤害+{0}%", "命中+{0}", "生命回复+{0}"],
    "装备类型": ["单手武器", "双手武器", "副手装备", "防具", "装饰品"],
    "部位": ["武器", "副手", "头盔", "胸甲", "手套", "腰带", "靴子", "饰品", "特殊"],
    "特殊": ["", "吞噬", "晋升", "共鸣", "谐振"],
    "时间": ["清晨", "白天", "黄昏", "夜晚"],
    "天气": ["晴朗", "小雨", "大雾", "暴风雪"],
    "建筑": ["议事厅", "工坊", "酒馆", "仓库", "铁匠铺", "农田", "码头", "图书馆", "神殿", "城墙"],
}
write(DS + "/BaseStr.json", base_str)

write(DS + "/DataStr.json", {"声望": ["Dunhallow", "星光平原", "森林守望者", "商会"]})
write(DS + "/SpeakStr/0.json", {"问候": ["你好，领主大人。", "今天天气不错。"], "告别": ["一路顺风。"]})

write(DS + "/Names.json", {
    "人类": {
        "NPC": ["老管家", "铁匠汉克", "酒馆老板", "神秘商人", "守卫队长", "附魔师艾琳"],
        "男": ["艾伦", "格雷", "布兰", "凯恩"],
        "女": ["莉娜", "索菲", "米拉", "薇拉"],
    },
})

write("PubWords.json", {
    "对话1": "欢迎来到酒馆，领主大人！今天想做点什么？",
    "选项1_0": "举办宴会",
    "选项1_1": "招募追随者",
    "选项1_2": "休息一下",
    "选项1_3": "离开",
    "宴会提示": "宴会结束了，要见见前来的客人吗？",
    "宴会": "美酒佳肴摆满了长桌，客人们陆续到来……",
    "宴会结束": "客人们尽兴而归，下次再见吧。",
})

# ---------------------------------------------------------------- tasks
def ti(ms, type, id, v, hit=100):
    return {"ms": ms, "type": type, "id": id, "v": v, "hit": hit}


def task(id, nme, zx, stages):
    return {"alletasks": [{"id": id, "nme": nme, "zx": zx, "pgs": stages,
                           "trd": [{"type": 0, "id": 0, "v": 100}], "cted": []}]}


# The first hour of the main line: the steward, the first gathering and building, the first fights, the first
# dungeon's guardian, then the road to the next map.
main_stages = [
    {"ms": "去议事厅看看还有什么人。", "items": [ti("前往议事厅", 7, 0, 1)]},
    {"ms": "收集一些木材修缮房屋。", "items": [ti("木材", 1, 1, 5)]},
    {"ms": "击败骚扰农田的野兔。", "items": [ti("野兔", 2, 0, 3)]},
    {"ms": "采些草药备用。", "items": [ti("草药", 1, 5, 3)]},
    {"ms": "赶走庄园附近的森林狼。", "items": [ti("森林狼", 2, 1, 3)]},
    {"ms": "深入狼穴，击败狼王。", "items": [ti("狼王", 2, 2, 1)]},
    {"ms": "前往星光平原。", "items": [ti("前往星光平原", 7, 1, 1)]},
]
stage_kinds = [
    (1, 5, 3, "草药"), (2, 1, 5, "森林狼"), (7, 1, 1, "前往星光平原"), (3, 0, 10, "等待时间流逝"),
    (6, 3, 1, "在夜晚行动"), (1, 6, 4, "兽皮"), (2, 2, 1, "狼王"), (7, 2, 1, "前往幽暗森林"),
]
while len(main_stages) < 40:
    k = len(main_stages)
    t, i, v, label = stage_kinds[k % len(stage_kinds)]
    items_ = [ti(label, t, i, v)]
    if k % 5 == 0:
        items_.append(ti("石料", 1, 2, 3, hit=50))
    main_stages.append({"ms": "主线第%d章：继续重建Dunhallow。" % (k + 1), "items": items_})
# Task 0 is the main line: its stage gates the events entry (above 18) and the daily challenges (32 or more).
write(DS + "/TaskFloor/Task_0.json", task(0, "重建Dunhallow", True, main_stages))
write(DS + "/TaskFloor/Task_1.json", task(1, "猎狼行动", False, [
    {"ms": "击败森林狼，向守卫队长打听狼群。", "items": [ti("森林狼", 2, 1, 5, hit=80), ti("守卫队长", 0, 4, 1)]},
    {"ms": "击败狼王。", "items": [ti("狼王", 2, 2, 1)]},
]))
write(DS + "/TaskFloor/Task_3.json", task(3, "森林的秘密", False, [
    {"ms": "前往幽暗森林。", "items": [ti("幽暗森林", 7, 2, 1)]},
    {"ms": "收集草药和蘑菇。", "items": [ti("草药", 1, 5, 5), ti("蘑菇", 1, 10, 3)]},
    {"ms": "在黄昏时分探索。", "items": [ti("黄昏", 6, 2, 1)]},
]))
write(DS + "/TaskFloor/Task_5.json", task(5, "荒芜之门", False, [
    {"ms": "击败骷髅战士。", "items": [ti("骷髅战士", 2, 3, 3)]},
    {"ms": "等待门扉开启。", "items": [ti("时间", 3, 0, 5)]},
    {"ms": "前往荒芜之地。", "items": [ti("荒芜之地", 7, 3, 1)]},
    {"ms": "在荒芜之地站稳脚跟。", "items": [ti("石料", 1, 2, 10)]},
]))
task9 = [{"ms": "为工坊收集材料（%d）。" % (k + 1), "items": [ti("铁锭", 1, 3, 2 + k % 3)]} for k in range(18)]
# Task 9 above stage 14 lists the blessing altar in the bag.
write(DS + "/TaskFloor/Task_9.json", task(9, "工坊的复兴", False, task9))

# ---------------------------------------------------------------- map event scripts
def jud(type, pid=0, pg=0, item=0):
    return {"type": type, "ParmID": pid, "ParmPG": pg, "ParmItem": item}


def res(type, *parms):
    return {"type": type, "parms": list(parms)}


def sub(npc, text, juds, choices):
    return {"JudList": juds, "NpcName": npc, "SpeakContent": text, "ChoseList": choices}


def cho(text, *results):
    return {"Resp": text, "ResList": list(results)}


# Script index = NPC id on the estate (the NPC room plays script id for NPC id; names in Names.json "NPC").
# Together the scripts of maps 0 and 1 use every condition kind (1-5 and "always") and every result kind (0-15).
map0 = {
    "allevents": [
        {"ID": 0, "SubList": [
            sub("老管家", "领主大人，您终于回来了！野兽退去后，议事厅里只剩下我了。先把这里收拾一下吧。", [jud(1, 0, 1, 0)],
                [cho("我来帮忙", res(1, 0, 0, 0, 1)), cho("稍后再说")]),
            sub("老管家", "木材都备好了吗？交给我，我去把仓库修起来。", [jud(2, 0, 2), jud(4, 1, 5)],
                [cho("交给你了", res(0, 1, -5), res(12, 3)), cho("离开", res(8))]),
            sub("老管家", "夜深了，早点休息吧。", [jud(3, 0, 3)], [cho("好的", res(5))]),
            sub("老管家", "欢迎回来，领主大人。", [jud(0)], []),
        ]},
        {"ID": 1, "SubList": [
            sub("铁匠汉克", "炉子刚烧热，想学打铁吗？", [jud(5, 0, 0)],
                [cho("学习配方", res(15, 0), res(14, 0)), cho("看看商品", res(10, 0))]),
            sub("铁匠汉克", "我这里什么都有。", [],
                [cho("接受委托", res(3, 1)), cho("看看商品", res(10, 0)), cho("离开", res(8))]),
        ]},
        {"ID": 2, "SubList": [
            sub("酒馆老板", "来一杯吗？我还能教你几道菜。", [],
                [cho("学习食谱", res(7, 0), res(0, 0, 20)), cho("结识追随者", res(6, 7, 1, 1)), cho("离开", res(8))]),
        ]},
        {"ID": 3, "SubList": [
            sub("神秘商人", "我知道几条去往远方的路。", [],
                [cho("挑战蛛巢", res(9, 1, 1, 2)), cho("进入狼穴", res(9, 0, 0, 0)), cho("去码头", res(11, 2, 35, -20)),
                 cho("离开", res(8))]),
        ]},
        {"ID": 4, "SubList": [
            sub("守卫队长", "你打听狼群？它们在星光平原东边游荡。", [jud(1, 1, 1, 1)],
                [cho("多谢", res(1, 1, 0, 1, 1))]),
            sub("守卫队长", "前方有狼群出没！", [],
                [cho("迎战", res(2, 1, 5, 0, 0, 1, 1)), cho("测试实力", res(4, 0, 1, 3, 50)), cho("离开", res(8))]),
        ]},
        {"ID": 5, "SubList": [
            sub("附魔师艾琳", "这里的机关还能用。", [],
                [cho("启动机关", res(13, 0, 0, 1), res(13, 1, 2, 1)), cho("关闭机关", res(13, 0, 1)),
                 cho("离开副本", res(9, -1, 0, 0))]),
        ]},
    ],
    "moreevents": [
        sub("守卫队长", "你们的实力足以应对。", [], [cho("出发", res(2, 5, 4, 2, -1, 2)), cho("再想想", res(4, 1))]),
        sub("守卫队长", "你们还需要更多历练。", [], [cho("离开", res(8))]),
        # 2, 3: the dungeon gate's condition (field event kind 13): all switches on, or one still off.
        sub("石门", "石门缓缓打开了。", [], [cho("进入", res(8))]),
        sub("石门", "石门纹丝不动，似乎还有机关没有启动。", [], [cho("离开")]),
    ],
    "StrList": ["确定要前往荒芜之地吗？", "机关已经启动。", "草丛后面露出了一根拉杆。"],
}
write(DS + "/SpeakStr/MapE_0.json", map0)
map1 = {
    "allevents": [
        {"ID": 0, "SubList": [
            sub("旅人", "猎狼的人？狼群就在平原东部。", [jud(2, 1, 1)], [cho("去东部", res(11, 0, 20, 10)), cho("离开", res(8))]),
            sub("旅人", "这里是星光平原。", [], [cho("继续前进"), cho("离开", res(8))]),
        ]},
        {"ID": 1, "SubList": [
            sub("猎人", "黄昏时狼最活跃，要一起去吗？", [jud(3, 0, 2)], [cho("狩猎", res(2, 5, 5, 0, -1, 1, 1)), cho("离开", res(8))]),
            sub("猎人", "天亮了再来吧。", [], []),
        ]},
        {"ID": 2, "SubList": [
            sub("采药人", "给我三份草药，换你一些金币。", [jud(4, 5, 3)],
                [cho("成交", res(0, 5, -3), res(0, 0, 50)), cho("算了")]),
            sub("采药人", "草药能治伤。", [], [cho("知道了", res(5))]),
        ]},
    ],
    "moreevents": [],
    "StrList": ["确定要离开星光平原吗？"],
}
write(DS + "/SpeakStr/MapE_1.json", map1)
for m in range(2, len(maps)):
    write(DS + "/SpeakStr/MapE_%d.json" % m, {
        "allevents": [{"ID": 0, "SubList": [
            sub("旅人", "这里是%s。" % maps[m]["name"], [], [cho("继续前进"), cho("离开", res(8))])]}],
        "moreevents": [],
        "StrList": ["确定要离开%s吗？" % maps[m]["name"]],
    })

print("data sets written to", os.path.normpath(ROOT))
