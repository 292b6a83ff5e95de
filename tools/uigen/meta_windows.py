#!/usr/bin/env python3
"""Writes the window templates of the workshop, the gem collections, the appraisal and the world map
(src/Lumenhall.Game/Resources/ui/Win_<Class>.json). Run: python3 tools/uigen/meta_windows.py

Coordinates are reference pixels of the 1280x720 canvas, y down; a node placed with box() sits at
(x, y) from its parent's top-left corner, one placed with mid() is centred on its parent's centre
plus (dx, dy).
"""
import json
import os

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Lumenhall.Game", "Resources", "ui")

INK = "#22307A"
PAPER = "#FFFDF5"
GREEN = "#38C45C"
PURPLE = "#9B5CFF"
ORANGE = "#FF9A2E"
RED = "#F0484F"
WHITE = "#FFFFFF"
SKY = "#58A6FF"

# Collection colours (0-255 RGB): Green, Blue, Orange, Red
COLLECTION_COLOURS = ["#00C82B", "#7422FE", "#FBA136", "#FC4933"]


def rect(amin, amax, pivot, pos, size):
    return {"type": "UIRect", "AnchorMin": amin, "AnchorMax": amax, "Pivot": pivot,
            "AnchoredPosition": pos, "SizeDelta": size}


def box(x, y, w, h):
    return rect([0, 0], [0, 0], [0, 0], [x, y], [w, h])


def mid(w, h, dx=0, dy=0):
    return rect([0.5, 0.5], [0.5, 0.5], [0.5, 0.5], [dx, dy], [w, h])


def stretch():
    return rect([0, 0], [1, 1], [0.5, 0.5], [0, 0], [0, 0])


def image(color, raycast=False, radius=0, border=None, border_width=None, sprite=None):
    c = {"type": "UIImage", "Color": color, "RaycastTarget": raycast}
    if radius:
        c["CornerRadius"] = radius
    if border:
        c["Border"] = border
        c["BorderWidth"] = border_width or 3
    if sprite:
        c["Sprite"] = sprite
    return c


def text(t, size, color=INK, align="MiddleCenter", bold=True, outline=None, outline_width=None):
    c = {"type": "UIText", "Text": t, "FontSize": size, "Color": color, "Alignment": align, "Bold": bold}
    if outline:
        c["Outline"] = outline
        c["OutlineWidth"] = outline_width or 2
    return c


def node(name, *components, children=None):
    n = {"name": name, "components": list(components)}
    if children:
        n["children"] = children
    return n


def button(name, placement, color, children, radius=22):
    return node(name, placement, image(color, True, radius, "#FFFFFF", 3), {"type": "UIButton"},
                children=children)


def label(name, placement, t, size, color=INK, align="MiddleCenter", outline=None):
    return node(name, placement, text(t, size, color, align, True, outline, 3 if outline else None))


def pic(name, placement, sprite, color=WHITE):
    return node(name, placement, image(color, False, sprite="Atlas/UI/" + sprite))


def close_button(name, x, y):
    return button(name, box(x, y, 64, 64), RED,
                  [label("X", box(0, 0, 64, 64), "X", 34, WHITE, outline="#9A1E24")], radius=32)


def window(cls, children, window_type="Modal", mask=True):
    return {
        "name": cls,
        "components": [
            stretch(),
            {"type": "WindowInfo", "windowType": window_type, "openAnimType": "ScaleAndAlpha",
             "closeAnimType": "ScaleAndAlpha", "animTime": 0.25, "mask": mask, "closeOnEmpty": False},
            {"type": cls},
        ],
        "children": children,
    }


def panel(name, w, h, title, extra, title_color=SKY, dy=0):
    """A card with a coloured title band."""
    kids = [
        node("Band", box(5, 5, w - 10, 78), image(title_color, False, 30)),
        node("BandEdge", box(5, 50, w - 10, 33), image(title_color, False)),
        label("Title", box(0, 8, w, 70), title, 40, WHITE, outline=INK),
    ]
    kids.extend(extra)
    return node(name, mid(w, h, 0, dy), image(PAPER, True, 34, INK, 5), children=kids)


def light(x, y, size):
    """The turning light behind a rare piece: "A" holds the light "1"."""
    return node("A", box(x, y, size, size), children=[
        node("1", mid(size, size), image("#FFF4B0", False, sprite="Atlas/UI/window/light")),
    ])


# ---- the workshop ----

def upgrade_window():
    w, h = 1040, 620
    rows = []
    row_h = 112
    top = -h / 2 + 96
    for i in range(1, 5):
        y = top + (i - 1) * (row_h + 10) + row_h / 2
        rows.append(node(f"Upgrade{i}", mid(980, row_h, 0, y), image("#EAF2FF", False, 24, "#B9CCF0", 3), children=[
            node("IconBack", box(14, 12, 88, 88), image(WHITE, False, 44, "#B9CCF0", 3)),
            pic("Icon", box(20, 18, 76, 76), "tech/slot"),
            label("Name", box(118, 10, 300, 40), "Attribute", 30, INK, "MiddleLeft"),
            label("LV", box(118, 54, 110, 44), "LV0", 30, "#FFFFFF", "MiddleCenter", outline=INK),
            node("Bar", box(236, 64, 190, 22), image("#C9D6EE", False, 11), children=[
                node("Fill", box(0, 0, 190, 22), image(GREEN, False, 11)),
            ]),
            node("BP", box(440, 22, 150, 68), image(WHITE, False, 18, "#B9CCF0", 2), children=[
                node("BP", box(0, 0, 150, 68), children=[
                    node("Image", box(0, 0, 150, 68), children=[
                        label("txtFrom", box(0, 0, 150, 68), "8", 36, INK),
                    ]),
                ]),
            ]),
            pic("Arrow", box(598, 32, 48, 48), "hud/next"),
            node("ToBack", box(652, 22, 130, 68), image("#DFF7E4", False, 18, "#8ED6A0", 2)),
            label("txtTo", box(652, 22, 130, 68), "9", 36, "#18803A"),
            button("A_Upgrade", box(796, 18, 170, 76), GREEN, [
                node("BP", box(0, 0, 170, 76), children=[
                    pic("Coin", box(14, 18, 40, 40), "currency/money5"),
                    label("txtMoney", box(56, 0, 108, 76), "250", 32, WHITE, outline="#1D7A37"),
                ]),
            ]),
            button("B_vip", box(796, 18, 170, 76), PURPLE, [
                pic("AdIcon", box(14, 18, 40, 40), "hud/ad"),
                node("Image", box(56, 0, 108, 76), children=[
                    label("txtMoney", box(0, 0, 108, 76), "250", 32, WHITE, outline="#4B2399"),
                ]),
            ]),
        ]))
    root = node("root", stretch(), children=[
        panel("Background", w, h, "Workshop", [close_button("close", w - 80, 12)], "#2FB3A6"),
        *rows,
    ])
    return window("UpgradeWindow", [root])


# ---- the album ----

def collections_window():
    w, h = 1000, 600
    cells = []
    cw, ch, gap = 200, 112, 14
    x0 = (w - (4 * cw + 3 * gap)) / 2
    for k in range(16):
        r, c = divmod(k, 4)
        cx = x0 + c * (cw + gap) - w / 2 + cw / 2
        cy = -h / 2 + 104 + r * (ch + gap) + ch / 2
        colour = COLLECTION_COLOURS[r]
        cells.append(node(str(k + 1), mid(cw, ch, cx, cy), image(WHITE, False, 20, colour, 4), children=[
            light(16, 10, 92),
            pic("Pic", box(26, 20, 72, 72), "collection/piece_%02d" % (k + 1)),
            label("Count", box(108, 8, 84, 50), "", 34, INK, "MiddleCenter"),
            label("Name", box(100, 58, 96, 44), "", 17, "#55608F", "MiddleCenter"),
        ]))
    root = node("root", stretch(), children=[
        panel("Background", w, h, "Gem collection", [
            close_button("close", w - 80, 12),
            label("Owned", box(30, 8, 260, 70), "0/16", 30, WHITE, "MiddleLeft", outline=INK),
        ], "#7C5CFF"),
        node("icon", stretch(), children=cells),
    ])
    return window("CollectionsWindow", [root])


# ---- the collection shop ----

def sell_row(i):
    return node(str(i + 1), box(30 + i * 182, 0, 168, 250), image("#00C82B", False, 24, WHITE, 4), children=[
        light(24, 14, 120),
        node("PicBack", box(34, 24, 100, 100), image("#FFFFFF", False, 50)),
        pic("Pic", box(44, 34, 80, 80), "collection/piece_01"),
        label("Name", box(4, 132, 160, 32), "", 20, WHITE, outline=INK),
        node("PriceBack", box(14, 168, 140, 36), image("#00000040", False, 18), children=[
            pic("Coin", box(8, 4, 28, 28), "currency/money5"),
            label("Price", box(36, 0, 100, 36), "0", 26, WHITE, outline=INK),
        ]),
        label("Count", box(0, 208, 168, 36), "0/5", 28, WHITE, outline=INK),
    ])


def collection_sell_window():
    w, h = 1000, 600
    bg = panel("BG", w, h, "Mystery shop", [
        close_button("close", w - 80, 12),
        node("Total", box(40, 430, 360, 70), image("#FFF1C9", False, 22, "#E6B44A", 3), children=[
            label("Label", box(16, 0, 130, 70), "Total", 30, "#8A5A00", "MiddleLeft"),
            label("txtTotal", box(140, 0, 210, 70), "$0", 38, "#8A5A00", "MiddleRight"),
        ]),
        button("sell", box(420, 430, 220, 76), GREEN, [
            label("Text", box(0, 0, 220, 76), "Sell all", 34, WHITE, outline="#1D7A37"),
        ]),
        button("refresh", box(660, 430, 150, 76), SKY, [
            pic("vip", box(12, 18, 40, 40), "hud/ad"),
            pic("icon", box(12, 18, 40, 40), "currency/diamond"),
            label("Cost", box(54, 0, 90, 76), "10", 30, WHITE, outline=INK),
        ]),
        button("switch", box(830, 430, 140, 76), ORANGE, [
            label("Text", box(0, 0, 140, 76), "Gems", 30, WHITE, outline="#9A5A00"),
        ]),
        label("Hint", box(40, 520, 920, 50), "Collect five of a piece for the best sale; any piece you own sells.", 22, "#55608F"),
    ], "#FF7A3D")
    root = node("Root", stretch(), children=[
        bg,
        node("icon", mid(300, 56, 300, -210), image("#22307ACC", False, 28), children=[
            pic("Clock", box(12, 8, 40, 40), "hud/clock"),
            label("time", box(56, 0, 236, 56), "02:00:00", 30, WHITE),
        ]),
        node("List", mid(w, 250, 0, -40), children=[sell_row(i) for i in range(5)]),
    ])
    return window("CollectionSellWindow", [root])


# ---- appraisal ----

GEMS = [("GemGreen", "Green gem"), ("GemBlue", "Blue gem"), ("GemPurple", "Purple gem"), ("GemRed", "Red gem")]


def gem_row(i):
    return node(str(i + 1), box(40 + i * 232, 0, 208, 280), image(COLLECTION_COLOURS[i], False, 24, WHITE, 4), children=[
        light(34, 10, 140),
        node("PicBack", box(54, 30, 100, 100), image(WHITE, False, 50)),
        pic("Pic", box(64, 40, 80, 80), "currency/" + GEMS[i][0]),
        label("Name", box(0, 136, 208, 34), GEMS[i][1], 24, WHITE, outline=INK),
        label("Quantity", box(0, 170, 208, 34), "0", 30, WHITE, outline=INK),
        button("Appraisal", box(24, 208, 160, 60), "#FFC22E", [
            label("Text", box(0, 0, 160, 60), "Appraise", 26, "#6A4300"),
        ]),
    ])


def appraisal_window():
    w, h = 1000, 560
    bg = panel("BG", w, h, "Gem appraisal", [
        close_button("close", w - 80, 12),
        button("switch", box(w - 260, h - 96, 220, 72), ORANGE, [
            label("Text", box(0, 0, 220, 72), "Collections", 30, WHITE, outline="#9A5A00"),
        ]),
        label("Hint", box(40, h - 96, 640, 72), "An appraiser buys one gem at a time at a price near its worth.", 22, "#55608F", "MiddleLeft"),
    ], "#3FA0FF")
    root = node("Root", stretch(), children=[
        bg,
        node("List", mid(w, 280, 0, -10), children=[gem_row(i) for i in range(4)]),
    ])
    return window("AppraisalWindow", [root])


def appraisal_result_window():
    w, h = 640, 520
    root = node("Root", stretch(), children=[
        panel("Card", w, h, "Appraised!", [
            node("reward", box(120, 100, 400, 250), image("#FFF1C9", False, 30, "#E6B44A", 4), children=[
                node("chest_opened", box(0, 0, 400, 250), children=[
                    light(110, 6, 180),
                    node("IconBack", box(150, 40, 100, 100), image(WHITE, False, 50)),
                    pic("icon", box(160, 50, 80, 80), "currency/GemGreen"),
                    pic("Coin", box(104, 172, 52, 52), "currency/money5"),
                    label("text", box(160, 160, 200, 76), "180", 56, "#8A5A00", "MiddleLeft", outline=WHITE),
                ]),
            ]),
            button("btn", box(60, 380, 230, 90), GREEN, [
                label("Text", box(0, 0, 230, 90), "Take", 36, WHITE, outline="#1D7A37"),
            ]),
            button("VIP", box(350, 380, 230, 90), PURPLE, [
                pic("AdIcon", box(16, 25, 40, 40), "hud/ad"),
                label("Text", box(56, 0, 170, 90), "x2", 40, WHITE, outline="#4B2399"),
            ]),
        ], "#FFB020"),
    ])
    return window("AppraisalResultWindow", [root], "Modal")


# ---- the world map ----

def area_button(name, x, y, title, colour, locked):
    kids = [
        pic("Icon", box(50, 16, 80, 80), "map/" + name),
        label("Name", box(0, 100, 180, 40), title, 24, WHITE, outline=INK),
    ]
    if locked:
        kids.append(node("shadow", box(0, 0, 180, 150), image("#00000088", False, 26), children=[
            pic("Lock", box(62, 34, 56, 56), "hud/lock"),
        ]))
    return node(name, box(x, y, 180, 150), image(colour, True, 26, WHITE, 4), {"type": "UIButton"}, children=kids)


def map_window():
    w, h = 1080, 620
    card = node("Root", stretch(), children=[
        node("Paper", mid(w, h), image("#BFE8A8", True, 40, INK, 5), children=[
            node("River", box(560, 60, 60, 500), image("#7CC8FF", False, 30)),
            node("Road", box(60, 300, 960, 36), image("#E8D8B0", False, 18)),
            label("Title", box(0, 10, w, 70), "Lumenhall", 44, WHITE, outline=INK),
        ]),
        node("Root", mid(w, h), children=[
            area_button("par", 120, 180, "Front hall", "#FF7A3D", False),
            area_button("A", 360, 380, "Food court", "#38C45C", True),
            area_button("gun", 640, 130, "Mine yard", "#8A6A4A", True),
            area_button("shoe", 820, 380, "Shoe hall", "#9B5CFF", True),
        ]),
        node("Image", mid(300, 56, -340, 260), image("#22307ACC", False, 28), children=[
            label("txtTime", box(0, 0, 300, 56), "Tap an area", 26, WHITE),
        ]),
        node("off", mid(64, 64, w / 2 - 44, -h / 2 + 44), image(RED, True, 32, WHITE, 3), {"type": "UIButton"},
             children=[label("X", box(0, 0, 64, 64), "X", 34, WHITE, outline="#9A1E24")]),
    ])
    return window("MapWindow", [card])


def map_popup_window():
    w, h = 620, 480
    root = node("Root", stretch(), children=[
        node("Card", mid(w, h), image(PAPER, True, 34, INK, 5), children=[
            node("Band", box(5, 5, w - 10, 78), image("#FF7A3D", False, 30)),
            node("BandEdge", box(5, 50, w - 10, 33), image("#FF7A3D", False)),
            label("Title", box(0, 8, w, 70), "Front hall", 40, WHITE, outline=INK),
        ]),
        node("icon", mid(120, 120, 0, -110), children=[
            pic("A-1", box(0, 0, 120, 120), "map/par"),
            pic("A-2", box(0, 0, 120, 120), "map/gun"),
            pic("A-3", box(0, 0, 120, 120), "map/A"),
            pic("A-4", box(0, 0, 120, 120), "map/shoe"),
        ]),
        node("shade", mid(w - 60, 250, 0, 90), children=[
            node("Image", box(0, 0, w - 60, 250), image("#EAF2FF", False, 24, "#B9CCF0", 3), children=[
                label("txtDesc", box(20, 6, w - 100, 60), "Money waiting at the counters", 24, "#55608F"),
                node("money", box(20, 70, w - 100, 80), children=[
                    node("moneny", box(0, 0, 260, 80), image("#FFF1C9", False, 22, "#E6B44A", 3), children=[
                        pic("Coin", box(12, 16, 48, 48), "currency/money5"),
                        label("txtMoney", box(64, 0, 186, 80), "0", 40, "#8A5A00", "MiddleLeft"),
                    ]),
                    button("btnMoney", box(w - 100 - 250, 0, 250, 80), PURPLE, [
                        pic("AdIcon", box(14, 20, 40, 40), "hud/ad"),
                        label("Text", box(56, 0, 190, 80), "Collect x2", 28, WHITE, outline="#4B2399"),
                    ]),
                ]),
                node("teleprt-icon", box(20, 166, w - 100, 70), image(SKY, True, 22, WHITE, 3), {"type": "UIButton"}, children=[
                    node("Image", box(12, 15, 40, 40), image(WHITE, False, sprite="Atlas/UI/hud/ad")),
                    label("Text", box(60, 0, w - 180, 70), "Go there", 30, WHITE, outline=INK),
                ]),
            ]),
        ]),
        node("off", mid(64, 64, w / 2 - 44, -h / 2 + 44), image(RED, True, 32, WHITE, 3), {"type": "UIButton"},
             children=[label("X", box(0, 0, 64, 64), "X", 34, WHITE, outline="#9A1E24")]),
    ])
    return window("MapPopUpWindow", [root], "Modal")


# ---- the end of the chain ----

def chain_end_window():
    w, h = 760, 250
    root = node("Root", stretch(), children=[
        node("Banner", rect([0.5, 0], [0.5, 0], [0.5, 0], [0, 96], [w, h]), image("#FFF8E1", True, 40, "#E6A52A", 6), children=[
            node("Ribbon", box(-30, 18, w + 60, 92), image("#FF7A3D", False, 30, WHITE, 4)),
            label("Title", box(0, 18, w, 92), "Lumenhall is complete!", 50, WHITE, outline="#9A3A10"),
            pic("StarL", box(24, -26, 72, 72), "window/Icon_Star01_s"),
            pic("StarR", box(w - 96, -26, 72, 72), "window/Icon_Star01_s"),
            label("Text", box(30, 118, w - 60, 56),
                  "The clock tower rings over a finished campus.\nThe mines go deeper; daily tasks and collections go on.",
                  22, "#6A4300"),
            button("btn", box((w - 280) / 2, 178, 280, 60), GREEN, [
                label("Text", box(0, 0, 280, 60), "Keep playing", 30, WHITE, outline="#1D7A37"),
            ]),
        ]),
    ])
    return window("ChainEndWindow", [root], "Tips", mask=False)


WINDOWS = [chain_end_window, upgrade_window, collections_window, collection_sell_window, appraisal_window,
           appraisal_result_window, map_window, map_popup_window]


def main():
    for make in WINDOWS:
        w = make()
        path = os.path.join(OUT, "Win_%s.json" % w["name"])
        with open(path, "w", encoding="utf-8") as f:
            json.dump(w, f, indent=1, ensure_ascii=False)
            f.write("\n")
        print("wrote", os.path.relpath(path))


if __name__ == "__main__":
    main()
