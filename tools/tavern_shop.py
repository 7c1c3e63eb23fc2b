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


def call(method, arg=None, target="", component=None):
    c = {"target": target, "method": method}
    if component:
        c["component"] = component
    if arg is not None:
        c["arg"] = arg
    return c


def pub_call(method, arg=None):
    return call(method, arg, component="Pub")


def shop_call(method, arg=None):
    return call(method, arg, component="ShopUI")


def panel(name, pos, size, color, children, active=True, components=()):
    return node(name, pos, size, [image(color)] + list(components), children, active=active)


def pub_ui():
    options = [
        text_button("Option%d" % k, "", [-600 + 400 * k, -110, 0], [360, 90], calls, "#6A4A2A")
        for k, calls in enumerate([
            [pub_call("BanQuetReady_BTN")],
            [pub_call("LookRole")],
            [call("SetActive", True, "休息一下"), call("SetActive", False, "对话")],
            [pub_call("Back_BTN")],
        ])
    ]
    cards = [
        node(str(k), [-450 + 450 * k, 40, 0], [380, 560], [image("#3A2C20"), button([pub_call("ZhaoMu_BTN", k)])], [
            node("Img", [0, 90, 0], [260, 260], [image("#FFFFFF")]),
            label("Name", "", 40, [360, 60], [0, -100, 0], "#FFD966"),
            label("Job", "", 30, [360, 50], [0, -160, 0]),
            label("Hint", "招募", 30, [360, 50], [0, -230, 0], "#A0E0A0"),
        ], active=k == 0)
        for k in range(3)
    ]
    courses = ["主食", "主菜", "甜点"]
    slots = [
        node(str(k), [-260 + 260 * k, 0, 0], [220, 260], [image("#4A3A2A"), button([pub_call("ChoseMeal", k)])], [
            node("Img", [0, 30, 0], [150, 150], [image("#FFFFFF")]),
            label("Name", "", 30, [220, 44], [0, -80, 0]),
            label("Course", courses[k], 26, [220, 40], [0, 150, 0], "#C0A080"),
        ])
        for k in range(3)
    ]
    area = node("区域", [0, -330, 0], [860, 80], children=[
        text_button("Btn", "区域", [-330, 0, 0], [180, 70], [pub_call("ChoseMealArea")], "#5A4A3A"),
        panel("ItemChose", [0, 160, 0], [400, 300], "#2A2018F0", [
            node("ItemMask", [0, 0, 0], [380, 280], children=[node("ItemList", [0, 100, 0], [360, 260])]),
        ], active=False),
    ])
    return node("PubUI", size=[0, 0], anchor=FULL, components=[
        image("#2A1E16F8"),
        {"type": "Pub", "fields": {"SpeakText": {"ref": "对话/Text"}, "ChoseTra": {"ref": "对话/Chose"}}},
    ], children=[
        label("Title", "酒馆", 64, [800, 100], [0, 470, 0], "#FFD966"),
        node("宴会贴图", [0, 100, 0], [1500, 760], [
            {"type": "Image", "fields": {"Color": "#00000000", "Sprite": {"asset": "Assets/Sprite/常用美术/宴会.png"}}}]),
        panel("对话", [0, -330, 0], [1700, 380], "#1E1610E8", [
            label("Host", "酒馆老板", 36, [400, 60], [-620, 150, 0], "#FFD966", "MiddleLeft"),
            label("Text", "", 36, [1560, 150], [0, 50, 0], "#FFFFFF", "UpperLeft"),
            node("Chose", [0, 0, 0], [1600, 120], [{"type": "PanelGroup"}], options),
        ]),
        panel("选择追随者", [0, 40, 0], [1500, 860], "#1E1610F0", [
            label("Title", "来到酒馆的客人", 44, [800, 70], [0, 370, 0], "#FFD966"),
            node("RoleList", [0, 20, 0], [1400, 600], children=cards),
            text_button("Back", "返回", [0, -350, 0], [240, 80], [pub_call("RecruitBack_BTN")], "#5A3C3C"),
        ], active=False),
        panel("食材选择", [0, 40, 0], [1760, 900], "#1E1610F0", [
            label("Title", "筹备宴会", 44, [600, 70], [-440, 380, 0], "#FFD966"),
            node("菜品", [-440, 140, 0], [800, 300], children=slots),
            label("消耗", "", 30, [820, 120], [-440, -110, 0], "#FFFFFF", "UpperLeft"),
            panel("Chose", [430, 60, 0], [880, 760], "#2A2018", [
                node("MaskList", [-350, 250, 0], [860, 600]),
                area,
            ]),
            text_button("宴请", "举办宴会", [-600, -350, 0], [280, 90], [pub_call("BanQuet_BTN")], "#7A5A2A"),
            text_button("Back", "返回", [-280, -350, 0], [240, 90], [pub_call("BanQuetBack_BTN")], "#5A3C3C"),
        ], active=False),
        panel("休息一下", [0, 0, 0], [1000, 500], "#1E1610F0", [
            label("Text", "老板为你准备了一张干净的床铺。", 36, [900, 120], [0, 100, 0]),
            text_button("Sleep", "睡觉", [-200, -130, 0], [240, 90], [pub_call("GoToSleep_BTN")], "#6A4A2A"),
            text_button("Back", "返回", [200, -130, 0], [240, 90], [pub_call("SleepBack_BTN")], "#5A3C3C"),
        ], active=False),
        text_button("Back", "返回", [820, 470, 0], [200, 90], [pub_call("Back_BTN")], "#5A3C3C"),
    ])


def dish_cell():
    return node("选菜", size=[160, 160], components=[
        image("#4A3A2A"), button([call("BTN", component="SoloMealUI")]),
        {"type": "SoloMealUI", "fields": {"TieTu": {"ref": "Img"}, "Nme": {"ref": "Name"}}},
    ], children=[
        node("Img", [0, 20, 0], [110, 110], [image("#FFFFFF")]),
        label("Name", "", 26, [160, 36], [0, -62, 0]),
    ])


def line_btn():
    return node("Line_BTN", size=[340, 70], components=[image("#4A3A2A"), button()],
                children=[label("Text", "", 28, [340, 70])])


def shop_row():
    return node("商品", size=[220, 320], components=[
        image("#2E3A4A"), button([call("EnterThis", component="ShopItemUI")]),
        {"type": "ShopItemUI", "fields": {"Img": {"ref": "Img"}, "NME": {"ref": "Name"}, "Value": {"ref": "Value"}}},
    ], children=[
        node("Img", [0, 70, 0], [150, 150], [image("#FFFFFF")]),
        label("Name", "", 28, [220, 44], [0, -30, 0], "#FFD966"),
        label("Value", "", 24, [220, 90], [0, -105, 0]),
    ])


def shop_ui():
    tabs = [text_button("Tab%d" % k, t, [-490 + 240 * k, 370, 0], [220, 80], [shop_call("BTN", k)], "#3C5A78")
            for k, t in enumerate(["普通", "每日", "每周"])]
    return node("ShopUI", size=[0, 0], anchor=FULL, components=[
        image("#141A22F8"),
        {"type": "ShopUI", "fields": {
            "Buy_BTN": {"ref": "BuyPanel/Buy"}, "Buy_NME": {"ref": "BuyPanel/Name"}, "Buy_JJ": {"ref": "BuyPanel/JJ"},
            "Item_UI": {"ref": "BuyPanel"}, "ItemListTra": {"ref": "List"},
        }},
    ], children=[
        label("Title", "商店", 64, [800, 100], [0, 470, 0], "#FFD966"),
        node("Tabs", [0, 0, 0], [0, 0], children=tabs),
        node("List", [-250, 160, 0], [720, 700]),
        panel("BuyPanel", [560, -20, 0], [680, 880], "#202A36F8", [
            label("Name", "", 44, [440, 70], [-40, 370, 0], "#FFD966"),
            label("JJ", "", 30, [600, 560], [0, 40, 0], "#FFFFFF", "UpperLeft"),
            text_button("Buy", "购买", [0, -360, 0], [280, 90], None, "#3C7850"),
            text_button("Close", "关闭", [260, 395, 0], [130, 64], [call("SetActive", False, "BuyPanel")], "#5A3C3C"),
        ], active=False),
        text_button("Back", "返回", [820, 470, 0], [200, 90], [shop_call("Back")], "#5A3C3C"),
    ])


def banquet_picture(path, w=300, h=152):
    """A long table under warm light: a placeholder for the banquet scene."""
    rows = []
    for y in range(h):
        row = bytearray()
        for x in range(w):
            if 60 <= y < 100 and 20 <= x < w - 20:
                c = (150, 90, 40)                        # the table
            elif 40 <= y < 60 and 30 <= x < w - 30 and (x // 24) % 2 == 0:
                c = (230, 200, 120)                      # dishes
            elif y < 40:
                c = (90 + y, 50 + y // 2, 30)            # lamp light
            else:
                c = (60, 36, 24)
            row += bytes(c)
        rows.append(bytes(row))
    png_rows(path, w, h, rows)


def png_rows(path, w, h, rows):
    import struct
    import zlib

    def chunk(tag, body):
        return struct.pack(">I", len(body)) + tag + body + struct.pack(">I", zlib.crc32(tag + body) & 0xFFFFFFFF)

    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 2, 0, 0, 0))
    data += chunk(b"IDAT", zlib.compress(b"".join(b"\x00" + r for r in rows), 9)) + chunk(b"IEND", b"")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(data)


def main():
    write_shops()
    common = os.path.join(LC, "Common")
    write_template(os.path.join(LC, "PubUI.castwork"), pub_ui())
    write_template(os.path.join(LC, "ShopUI.castwork"), shop_ui())
    write_template(os.path.join(common, "选菜.castwork"), dish_cell())
    write_template(os.path.join(common, "Line_BTN.castwork"), line_btn())
    write_template(os.path.join(common, "商品.castwork"), shop_row())
    banquet_picture(os.path.join(ROOT, "Assets", "Sprite", "常用美术", "宴会.png"))


if __name__ == "__main__":
    main()
