#!/usr/bin/env python3
"""Writes the window templates of the pickups' offer, the tool's level-up, the daily tasks and the
daily chest (src/Lumenhall.Game/Resources/ui/Win_<Class>.json) and the daily task row
(src/Lumenhall.Game/Resources/Prefab/DailyTask/Mission_daily.json).
Run: python3 tools/uigen/combat_windows.py

Same drawing helpers and coordinates as meta_windows.py: reference pixels of the 1280x720 canvas,
y down; box() is placed from the parent's top-left corner, mid() on the parent's centre.
"""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from meta_windows import (INK, PAPER, GREEN, PURPLE, ORANGE, RED, WHITE, SKY, box, mid, stretch, image,  # noqa: E402
                          node, button, label, pic, close_button, window, panel)

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Lumenhall.Game", "Resources")
GOLD = "#FFC23A"
GREY = "#9AA3B8"


def ad_item_window():
    w, h = 640, 470
    bg = node("bg", mid(w, h), image(PAPER, True, 34, INK, 5), children=[
        node("Band", box(5, 5, w - 10, 78), image(ORANGE, False, 30)),
        node("label", box(0, 8, w, 70), children=[label("txt", box(0, 0, w, 70), "Pickup", 40, WHITE, outline=INK)]),
        node("BG", box(w / 2 - 80, 100, 160, 160), image("#FFF1D6", False, 80, GOLD, 5), children=[
            pic("item", box(20, 20, 120, 120), "ad/speed"),
        ]),
        node("timeBG", box(w / 2 + 52, 96, 120, 44), image(SKY, False, 22, WHITE, 3), children=[
            label("time", box(0, 0, 120, 44), "2:00", 26, WHITE, outline=INK),
        ]),
        label("detailTxt", box(40, 274, w - 80, 80), "What it does", 28, INK),
    ])
    bottom = node("bottomBG", mid(w, 100, 0, h / 2 - 70), children=[
        button("btn", box(w / 2 - 250, 0, 250, 84), PURPLE, [
            pic("AdIcon", box(18, 20, 44, 44), "hud/ad"),
            label("Text", box(66, 0, 176, 84), "Watch", 34, WHITE, outline="#4B2399"),
        ]),
        button("btn_close", box(w / 2 + 20, 0, 230, 84), GREY, [
            label("Text", box(0, 0, 230, 84), "No thanks", 30, WHITE, outline=INK),
        ]),
        button("btn_free", box(w / 2 - 140, 0, 280, 84), GREEN, [
            label("Text", box(0, 0, 280, 84), "Take it!", 36, WHITE, outline="#1D7A37"),
        ]),
    ])
    root = node("Root", stretch(), children=[bg, bottom])
    return window("AdItemWindow", [root])


def weapon_window():
    w, h = 620, 560
    tools = [pic("tool_%d" % lv, mid(200, 200), "player_staff/tool_%d" % lv) for lv in range(1, 7)]
    stars = [node("s%d" % i, mid(40, 40, dx, dy), image(WHITE, False, sprite="Atlas/UI/window/Icon_Star01_s"))
             for i, (dx, dy) in enumerate([(-130, -90), (130, -80), (-150, 40), (150, 50), (0, -130)])]
    bg = node("bg", mid(w, h), image(PAPER, True, 34, INK, 5), children=[
        node("Band", box(5, 5, w - 10, 78), image(GOLD, False, 30)),
        label("Title", box(0, 8, w, 70), "Tool upgrade!", 40, WHITE, outline=INK),
    ])
    weapon = node("weaponBG", mid(300, 260, 0, -60), image("#FFF1D6", False, 130, GOLD, 5), children=[
        node("root", mid(300, 260), children=[node("scale", mid(300, 260), children=tools)]),
    ])
    lv = node("LVBG", mid(220, 56, 0, 96), image(INK, False, 28, WHITE, 3), children=[
        label("lv", box(0, 0, 220, 56), "LEVEL  1", 32, WHITE),
    ])
    star = node("star", mid(300, 260, 0, -60), children=stars)
    bottom = node("bottomBG", mid(w, 150, 0, 190), children=[
        node("powerBG", box(w / 2 - 160, 0, 320, 60), image("#EAF2FF", False, 24, "#B9CCF0", 3), children=[
            pic("icon", box(14, 8, 44, 44), "hud/pickaxe"),
            label("num", box(64, 0, 130, 60), "11", 34, INK, "MiddleLeft"),
            label("addtime", box(190, 0, 120, 60), "+5", 34, "#18803A", "MiddleLeft"),
        ]),
        button("btn", box(w / 2 - 110, 72, 220, 70), GREEN, [
            label("Text", box(0, 0, 220, 70), "Great!", 34, WHITE, outline="#1D7A37"),
        ]),
    ])
    root = node("Root", stretch(), children=[bg, weapon, star, lv, bottom])
    return window("WeaponWindow", [root])


def daily_task_window():
    w, h = 900, 640
    chests = []
    for i, need in enumerate([20, 50, 80, 100]):
        # Over the bar's mark for its stars (groupRoot lies over the bar).
        x = (need / 100.0) * 620
        chests.append(node("chestRoot%d" % i, box(x - 40, -32, 80, 80), children=[
            node("IconRoot", box(0, 0, 80, 80), image("#FFFFFF00", True), {"type": "UIButton"}, children=[
                node("light", mid(96, 96), image("#FFF4B0", False, sprite="Atlas/UI/window/light")),
                pic("icon", mid(72, 72), "chest/chest_wood"),
            ]),
        ]))
    bar = node("percentRoot", box(40, 96, w - 80, 90), children=[
        node("percentBG", box(60, 40, 620, 24), image("#C9D6EE", False, 12), children=[
            node("percent", box(0, 0, 620, 24), image(GOLD, False, 12) | {"FillAmount": 0.0, "FillMethod": "Horizontal"}),
        ]),
        pic("icon", box(0, 22, 60, 60), "window/Icon_Star01_s"),
        # Right of the last chest, which stands over the bar's end.
        label("stars", box(730, 30, 90, 44), "0", 30, INK, "MiddleLeft"),
        node("groupRoot", box(60, 50, 620, 10), children=chests),
    ])
    scroll = node("bg", box(30, 200, w - 60, h - 220), image("#EAF2FF", False, 24, "#B9CCF0", 3), children=[
        node("Scroll View", box(10, 10, w - 80, h - 240), children=[
            node("Viewport", box(0, 0, w - 80, h - 240), children=[
                node("Content", box(0, 0, w - 80, h - 240)),
            ]),
        ]),
    ])
    card = node("Root", mid(w, h), image(PAPER, True, 34, INK, 5), children=[
        node("Band", box(5, 5, w - 10, 78), image(SKY, False, 30)),
        label("Title", box(0, 8, w, 70), "Daily tasks", 40, WHITE, outline=INK),
        close_button("close", w - 80, 12),
        bar,
        scroll,
    ])
    root = node("Root", stretch(), children=[card])
    return window("DailyTaskWindow", [root])


def daily_row():
    w, h = 820, 64
    return node("Mission_daily", box(0, 0, w, h), image(WHITE, False, 18, "#B9CCF0", 2), children=[
        label("title", box(16, 0, 330, h), "Task", 26, INK, "MiddleLeft"),
        node("percentRoot", box(350, 14, 200, 36), children=[
            node("percent", box(0, 0, 200, 36), image("#C9D6EE", False, 18), children=[
                node("fill", box(0, 0, 200, 36), image(GREEN, False, 18) | {"FillAmount": 0.0, "FillMethod": "Horizontal"}),
                label("num", box(0, 0, 200, 36), "0/1", 24, INK),
            ]),
            node("complete", box(0, 0, 200, 36), image("#DFF7E4", False, 18, "#8ED6A0", 2), children=[
                label("Text", box(0, 0, 200, 36), "Done!", 24, "#18803A"),
            ]),
        ]),
        node("Reward", box(566, 6, 90, 52), children=[
            node("light", mid(70, 70, -18, 0), image("#FFF4B0", False, sprite="Atlas/UI/window/light")),
            pic("icon", box(0, 6, 40, 40), "window/Icon_Star01_s"),
            label("count", box(40, 0, 50, 52), "20", 26, INK, "MiddleLeft"),
        ]),
        button("btn", box(668, 8, 140, 48), GREEN, [label("Text", box(0, 0, 140, 48), "Claim", 26, WHITE, outline="#1D7A37")]),
        node("btn_inactive", box(668, 8, 140, 48), image("#D5DAE6", False, 22, WHITE, 3), children=[
            label("Text", box(0, 0, 140, 48), "Claim", 26, "#8A92A8"),
        ]),
        node("finish", box(668, 8, 140, 48), image("#FFFFFF00", False), children=[
            pic("check", box(46, 0, 48, 48), "hud/check"),
        ]),
    ])


def get_chest_window():
    w, h = 560, 500
    rewards = node("rewardRoot", mid(420, 90, 0, 80), children=[
        node("reward_1", box(0, 0, 200, 90), image("#FFF1D6", False, 24, GOLD, 3), children=[
            pic("icon", box(14, 21, 48, 48), "currency/money5"),
            label("num", box(66, 0, 130, 90), "0", 34, INK, "MiddleLeft"),
        ]),
        node("reward_2", box(220, 0, 200, 90), image("#E4F8FF", False, 24, SKY, 3), children=[
            pic("icon", box(14, 21, 48, 48), "currency/diamond"),
            label("num", box(66, 0, 130, 90), "0", 34, INK, "MiddleLeft"),
        ]),
    ])
    card = node("Root", mid(w, h), image(PAPER, True, 34, INK, 5), children=[
        node("Band", box(5, 5, w - 10, 78), image(PURPLE, False, 30)),
        label("Title", box(0, 8, w, 70), "Chest opened!", 40, WHITE, outline=INK),
        node("reward", mid(w, h), children=[
            pic("chest_opened", mid(150, 150, 0, -70), "chest/chest_wood_open"),
            rewards,
        ]),
        button("btn", box(w / 2 - 110, h - 100, 220, 74), GREEN, [label("Text", box(0, 0, 220, 74), "Collect", 34, WHITE, outline="#1D7A37")]),
    ])
    return window("GetChestWindow", [node("Root", stretch(), children=[card])])


def write(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, indent=1, ensure_ascii=False)
        f.write("\n")
    print("wrote", os.path.relpath(path))


def main():
    for make in [ad_item_window, weapon_window, daily_task_window, get_chest_window]:
        w = make()
        write(os.path.join(OUT, "ui", "Win_%s.json" % w["name"]), w)
    write(os.path.join(OUT, "Prefab", "DailyTask", "Mission_daily.json"), daily_row())


if __name__ == "__main__":
    main()
