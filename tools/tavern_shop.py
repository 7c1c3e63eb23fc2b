#!/usr/bin/env python3
"""Writes the tavern and the shop: the server's shop pages and the screens' layouts.

- content/Server/Shops.json: the shop pages the local server sells (page 3: the stall on the field and the
  "more" menu; page 4: the season shop of the events board), every offer kind on some page, daily and weekly
  limits on counters inside the record's padded lists (daily 5 and 6, weekly 0 to 2);
- screens: "PubUI" (the tavern, component Pub) and "ShopUI" (the shop, component ShopUI);
- common templates (label "common"): "选菜" (a dish cell), "Line_BTN" (an area row) and "商品" (a shop row).

Run from anywhere: python3 tools/tavern_shop.py
"""
import json
import os

from event_screens import FULL, LC, ROOT, button, image, label, node, text, text_button, write_template

GOLD, ESSENCE, IRON, SEASON = 0, 9, 3, 33


def price(*pairs):
    return [{"Id": i, "V": v} for i, v in pairs]


def offer(kind, id=0, v=0, cons=(), limit=None, cont=None):
    o = {"Type": kind, "Id": id, "V": v, "Cons": price(*cons)}
    if cont:
        o["Cont"] = cont
    if limit:
        o["XdT"], o["XdId"], o["XdV"] = limit
    return {k: x for k, x in o.items() if x not in (0, [], None)}


DAILY, WEEKLY = 1, 2

SHOPS = [
    {"Id": 3, "Nme": "杂货铺",
     "Nomal": [
         offer(0, 5, 10, [(GOLD, 200)]),                                        # 草药 x10
         offer(4, 2, cons=[(GOLD, 300)]),                                       # 食谱：烤鹿腿
         offer(1, cont={"id": 1, "lv": 10, "bl": 60, "fids": [29, 138], "flvs": [40, 0]},
               cons=[(GOLD, 1000), (IRON, 5)]),                                 # 巨斧
         offer(2, 3, 1, [(GOLD, 2000)]),                                        # 追随者 格雷
         offer(5, 1, cons=[(GOLD, 500)]),                                       # 图纸：巨斧
         offer(0, 15, 4, [(GOLD, 80)]),                                         # 面粉 x4
         offer(0, 14, 2, [(GOLD, 40)]),                                         # 盐 x2
     ],
     "Daily": [
         offer(3, GOLD, 500, limit=(DAILY, 5, 3)),                              # 金币 x500 for a video
         offer(0, 12, 3, [(GOLD, 100)], limit=(DAILY, 6, 2)),                   # 肉块 x3
         offer(0, 10, 3, [(GOLD, 100), (14, 1)], limit=(DAILY, 6, 2)),          # 蘑菇 x3
     ],
     "Weekly": [
         offer(2, 1, 1, [(GOLD, 5000)], limit=(WEEKLY, 0, 1)),                  # 追随者 莉娜
         offer(0, 31, 1, [(GOLD, 2000)], limit=(WEEKLY, 1, 2)),                 # 赐福水晶
     ]},
    {"Id": 4, "Nme": "赛季商店",
     "Nomal": [
         offer(0, 32, 1, [(SEASON, 5)]),                                        # 挑战券
         offer(4, 5, cons=[(SEASON, 20)]),                                      # 食谱：麦酒
         offer(5, 2, cons=[(SEASON, 30)]),                                      # 图纸：橡木法杖
     ],
     "Daily": [offer(3, 33, 5, limit=(DAILY, 5, 3))],                           # 赛季币 x5 for a video
     "Weekly": [offer(0, ESSENCE, 1, [(SEASON, 50)], limit=(WEEKLY, 2, 1))]},  # 觉醒精华
]


def write_shops():
    path = os.path.join(ROOT, "Server", "Shops.json")
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write("[\n" + ",\n".join("  " + json.dumps(s, ensure_ascii=False) for s in SHOPS) + "\n]\n")


if __name__ == "__main__":
    write_shops()
