#!/usr/bin/env python3
"""Templates of the mine: boulders, rough ore and collection pieces, the treasure box, the level
backgrounds, the glow of collection pieces and the two mine reward windows.

    python3 tools/prefabgen/mine.py

writes src/Lumenhall.Game/Resources/Prefab/Mine/*.json, Prefab/Scene/mine*_bg.json,
Prefab/Particle/collectionLight_*.json and ui/Win_ChestOpenWindow.json, ui/Win_CompleteWindow.json.
Deterministic. The child names are the ones the game code looks up ("Model/lv1".."lv4", "psRoot",
"Loot_iddle/line_static", "Model/lid", "collision", "Root/BG/money/A/txtMoney", ...).

A boulder's four shells sit under "Model"; each shell carries its shapes on its own node (the
visibility of a shell is the visibility of its shapes) and is drawn at scale 0.4, so shapes are
sized 2.5 times their size in the mine. Triangle budget: a shell is one 6x8 body, one lump and at
most three small accents (about 300 triangles); two shells of a boulder show at once.
"""

from __future__ import annotations

import os

import _prefab
from _prefab import RES, PREFAB

SHELL_SCALE = 0.4
# Outer radius in metres of shells lv4 (outermost) .. lv1 (core).
SHELL_RADII = {4: 0.8, 3: 0.66, 2: 0.52, 1: 0.38}

ROCK = {
    "yellow": ("#D9B45A", "#B8903F"),
    "white": ("#E6E0D2", "#C4BCAB"),
    "gray": ("#8E8E92", "#6E6E74"),
    "black": ("#45434C", "#2E2C34"),
}
ORE = {
    # kind: (rock body, rock lump, glint)
    "iron": ("#8A6A58", "#6F5446", "#FF8A3D"),
    "copper": ("#9A5B40", "#7A4430", "#FFB070"),
    "silver": ("#7D8794", "#616A76", "#F2F8FF"),
    "gold": ("#5E5048", "#4A3E38", "#FFD23F"),
}
GEM = {
    "green": "#3DDC84",
    "blue": "#3FA7FF",
    "purple": "#B06BFF",
    "red": "#FF4D6D",
}


def node(name, pos=None, comps=None, children=None, active=True, tag=None, euler=None, scale=None, layer=None):
    return _prefab.node(name, pos, comps, children, euler, active=active, scale=scale, tag=tag, layer=layer, digits=4)


def shape(kind, size, color, offset=None, unlit=False, shadow=True):
    c = {"type": "ShapeRenderer", "Shape": kind, "Size": [round(v, 4) for v in size], "Color": color}
    if offset is not None:
        c["Offset"] = [round(v, 4) for v in offset]
    if unlit:
        c["Unlit"] = True
    if not shadow:
        c["CastsShadow"] = False
    return c


def write(rel, data):
    _prefab.write(rel, data, indent=1, root=RES)


# ---- boulders ----

def shell(lv, body, lump, accents, shadow):
    """One shell: a squat body, a lump on its shoulder, the accents; sized in shell units."""
    r = SHELL_RADII[lv] / SHELL_SCALE
    d = 2 * r
    h = d * 0.78
    comps = [
        shape("Sphere", (d, h, d * 0.94), body, (0, h * 0.46, 0), shadow=shadow),
        shape("Sphere", (d * 0.55, h * 0.5, d * 0.55), lump, (r * 0.42, h * 0.72, -r * 0.28), shadow=False),
    ]
    for kind, size, color, at, unlit in accents(r, h):
        comps.append(shape(kind, size, color, at, unlit=unlit, shadow=False))
    comps.append({"type": "NavObstacle", "Shape": "Cylinder", "Radius": round(r * 0.9, 4), "Height": round(h, 4),
                  "Center": [0, round(h / 2, 4), 0], "AgentKind": "Player"})
    return node("lv%d" % lv, (0, 0, 0), comps, scale=[SHELL_SCALE] * 3)


def darker(hex_colour, k):
    v = [int(hex_colour[i:i + 2], 16) for i in (1, 3, 5)]
    return "#%02X%02X%02X" % tuple(max(0, min(255, int(c * k))) for c in v)


def boulder(name, body, lump, accents, sheen=None):
    shells = []
    for lv in (1, 2, 3, 4):
        k = 0.78 + 0.06 * lv  # the core is darker than the outer shell
        shells.append(shell(lv, darker(body, k), darker(lump, k), accents, shadow=(lv == 4)))
    comps = []
    if sheen:
        comps.append({"type": "BoulderSheen", "Mode": sheen})
    # Loose pieces bounce off the boulder.
    comps.append({"type": "SphereCollider", "Radius": 0.62, "Center": [0, 0.5, 0]})
    return node(name, (0, 0, 0), comps, [node("Model", (0, 0, 0), None, shells)])


def plain_accents(r, h):
    return []


def ore_accents(glint):
    def make(r, h):
        return [
            ("Sphere", (r * 0.34, r * 0.3, r * 0.34), glint, (-r * 0.62, h * 0.62, -r * 0.45), True),
            ("Sphere", (r * 0.26, r * 0.22, r * 0.26), glint, (r * 0.18, h * 0.9, -r * 0.7), True),
            ("Sphere", (r * 0.22, r * 0.2, r * 0.22), glint, (r * 0.72, h * 0.42, r * 0.3), True),
        ]
    return make


def gem_accents(colour):
    def make(r, h):
        return [
            ("Cone", (r * 0.62, r * 1.3, r * 0.62), colour, (-r * 0.35, h * 0.95, -r * 0.3), True),
            ("Cone", (r * 0.46, r * 0.95, r * 0.46), colour, (r * 0.45, h * 0.8, -r * 0.55), True),
            ("Sphere", (r * 0.2, r * 0.2, r * 0.2), "#FFFFFF", (-r * 0.35, h * 1.5, -r * 0.3), True),
        ]
    return make


def boulders():
    out = []
    for kind, (body, lump) in ROCK.items():
        out.append(boulder("Boulder_" + kind, body, lump, plain_accents))
    for kind, (body, lump, glint) in ORE.items():
        out.append(boulder("Boulder_" + kind, body, lump, ore_accents(glint), sheen="Glint"))
    for rock, spelled in (("white", "white"), ("gray", "gray"), ("black", "balck")):
        body, lump = ROCK[rock]
        for gem, colour in GEM.items():
            out.append(boulder("Boulder_%s_%s" % (spelled, gem), body, lump, gem_accents(colour), sheen="Sparkle"))
    for b in out:
        write(os.path.join("Prefab", "Mine", b["name"] + ".json"), b)


# ---- rough ore and collection pieces ----

def rough(name, comps_shapes, collection=False):
    comps = list(comps_shapes)
    comps.append({"type": "SphereCollider", "Radius": 0.065, "Center": [0, 0.0, 0]})
    comps.append({"type": "Rigidbody", "Mass": 1, "Bounciness": 0.35, "Friction": 0.6})
    children = [node("psRoot", (0, 0.06, 0))] if collection else None
    return node(name, (0, 0, 0), comps, children, layer=19)


def roughs():
    out = []
    for kind, (body, _lump, glint) in ORE.items():
        out.append(rough("Rough_" + kind, [
            shape("Sphere", (0.13, 0.11, 0.12), body, shadow=False),
            shape("Sphere", (0.07, 0.06, 0.07), glint, (0.03, 0.03, -0.02), unlit=True, shadow=False),
            shape("Sphere", (0.05, 0.045, 0.05), glint, (-0.035, 0.01, 0.03), unlit=True, shadow=False),
        ]))
    for rock in ("white", "gray", "black"):
        body, _lump = ROCK[rock]
        for gem, colour in GEM.items():
            out.append(rough("Rough_%s_%s" % (rock, gem), [
                shape("Sphere", (0.12, 0.08, 0.12), body, (0, -0.02, 0), shadow=False),
                shape("Cone", (0.08, 0.13, 0.08), colour, (0, 0.03, 0), unlit=True, shadow=False),
            ]))
    for rock, (body, lump) in ROCK.items():
        out.append(rough("Rough_" + rock, [
            shape("Sphere", (0.12, 0.1, 0.12), body, shadow=False),
            shape("Box", (0.13, 0.03, 0.13), lump, (0, 0.0, 0), shadow=False),
            shape("Sphere", (0.05, 0.05, 0.05), "#FFF4C2", (0, 0.05, 0), unlit=True, shadow=False),
        ], collection=True))
    for r in out:
        write(os.path.join("Prefab", "Mine", r["name"] + ".json"), r)


def chips():
    """The chips a shell throws off when it breaks: six small pieces the game colours and flings."""
    sizes = [(0.16, 0.1, 0.13), (0.12, 0.09, 0.14), (0.14, 0.12, 0.1), (0.1, 0.08, 0.12), (0.15, 0.1, 0.1), (0.11, 0.11, 0.09)]
    parts = [node("chip%d" % (i + 1), (0, 0, 0), [shape("Box", sz, "#9A8A7A", shadow=False)], euler=[i * 23, i * 41, i * 17])
             for i, sz in enumerate(sizes)]
    write(os.path.join("Prefab", "Mine", "ShellChips.json"), node("ShellChips", (0, 0, 0), None, parts))


def lights():
    colours = {"green": "#5CFF9A", "blue": "#5CC8FF", "orange": "#FFB347", "red": "#FF5C7A"}
    for name, c in colours.items():
        t = node("collectionLight_" + name, (0, 0, 0), [
            shape("Sphere", (0.42, 0.42, 0.42), c + "70", unlit=True, shadow=False),
        ], [
            node("Loot_iddle", (0, 0, 0), None, [
                node("line_static", (0, 0, 0), [
                    shape("Cylinder", (0.06, 1.6, 0.06), c + "B0", (0, 0.8, 0), unlit=True, shadow=False),
                    shape("Torus", (0.5, 0.04, 0.5), c, (0, 0.02, 0), unlit=True, shadow=False),
                ]),
            ]),
        ])
        write(os.path.join("Prefab", "Particle", t["name"] + ".json"), t)


# ---- the treasure box ----

def box():
    wood, band, gold = "#A8682F", "#FFC83D", "#FFE27A"
    lid = node("lid", (0, 0.78, -0.5), None, [
        node("top", (0, 0, 0.5), [
            shape("Box", (1.5, 0.32, 1.0), wood, (0, 0.16, 0)),
            shape("Box", (1.56, 0.08, 0.2), band, (0, 0.2, -0.25), shadow=False),
            shape("Box", (1.56, 0.08, 0.2), band, (0, 0.2, 0.25), shadow=False),
            shape("Box", (0.24, 0.22, 0.06), gold, (0, 0.04, 0.52), unlit=True, shadow=False),
        ]),
    ])
    model = node("Model", (0, 0, 0), None, [
        node("base", (0, 0, 0), [
            shape("Box", (1.5, 0.78, 1.0), wood, (0, 0.39, 0)),
            shape("Box", (1.56, 0.1, 1.06), band, (0, 0.08, 0), shadow=False),
            shape("Box", (1.56, 0.1, 1.06), band, (0, 0.7, 0), shadow=False),
            shape("Sphere", (1.2, 0.3, 0.75), gold, (0, 0.76, 0), unlit=True, shadow=False),
        ]),
        lid,
    ])
    t = node("box", (0, 0, 0), [
        {"type": "BoxCollider", "IsTrigger": True, "Size": [2.6, 1.4, 1.9], "Center": [0, 0.7, 0]},
        {"type": "NavObstacle", "Size": [1.6, 1.2, 1.1], "Center": [0, 0.6, 0], "AgentKind": "Player"},
    ], [model])
    write(os.path.join("Prefab", "Mine", "box.json"), t)


# ---- level backgrounds ----

def background(name, floor, accent, glow):
    """The grid's bed and a back wall of its own colour for each mine, with the four wall planes
    the drill dust stops at under "collision"."""
    walls = node("collision", (0, 0, 0), None, [
        node("wall0", (-17.6, 0, -12.0), euler=[0, 90, 0]),
        node("wall1", (12.6, 0, -12.0), euler=[0, -90, 0]),
        node("wall2", (-2.5, 0, 5.1), euler=[0, 180, 0]),
        node("wall3", (-2.5, 0, -30.6)),
    ])
    decor = node("Decor", (0, 0, 0), [
        shape("Plane", (17.4, 0, 19.6), floor, (-1.9, 0.016, -8.3), shadow=False),
        shape("Box", (26.0, 0.5, 0.3), accent, (-2.5, 4.4, 3.3), shadow=False),
        shape("Box", (26.0, 0.12, 0.32), glow, (-2.5, 4.1, 3.3), unlit=True, shadow=False),
    ])
    t = node(name, (0, 0, 0), None, [walls, decor])
    write(os.path.join("Prefab", "Scene", name + ".json"), t)


# ---- windows ----

def rect(size, pos=(0, 0), anchor=(0.5, 0.5), pivot=(0.5, 0.5)):
    return {"type": "UIRect", "AnchorMin": list(anchor), "AnchorMax": list(anchor), "Pivot": list(pivot),
            "AnchoredPosition": list(pos), "SizeDelta": list(size)}


def stretch():
    return {"type": "UIRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "Pivot": [0.5, 0.5],
            "AnchoredPosition": [0, 0], "SizeDelta": [0, 0]}


def image(color, radius=0, border=None, width=4, raycast=False, sprite=None):
    c = {"type": "UIImage", "Color": color, "RaycastTarget": raycast}
    if radius:
        c["CornerRadius"] = radius
    if border:
        c["Border"] = border
        c["BorderWidth"] = width
    if sprite:
        c["Sprite"] = sprite
    return c


def text(value, size, color="#FFFFFF", outline=None, bold=True, align="MiddleCenter"):
    c = {"type": "UIText", "Text": value, "FontSize": size, "Color": color, "Alignment": align, "Bold": bold}
    if outline:
        c["Outline"] = outline
        c["OutlineWidth"] = 2
    return c


def button(name, label, pos, size, color, edge, badge=None):
    children = [node("Text", None, [stretch(), text(label, 30, outline=edge)])]
    if badge:
        children.append(node("ad", None, [rect((44, 44), (size[0] / 2 - 8, size[1] / 2 - 4)), image("#FFFFFF", 22, edge, 3, sprite="Atlas/UI/hud/ad")]))
    return node(name, None, [rect(size, pos), image(color, size[1] // 2, edge, 4, raycast=True), {"type": "UIButton"},
                             {"type": "VyScaleButton", "scaleRange": 0.05, "duration": 0.45, "scaleSpace": 1, "canScale": True}],
                children)


def window(cls, panel_children, size=(600, 470)):
    panel = node("BG", None, [rect(size), image("#FFF8EA", 34, "#6B3E1E", 5, raycast=True)], panel_children)
    return node(cls, None, [
        stretch(),
        {"type": "WindowInfo", "windowType": "Modal", "openAnimType": "ScaleAndAlpha", "closeAnimType": "ScaleAndAlpha",
         "animTime": 0.3, "mask": True, "closeOnEmpty": False},
        {"type": cls},
    ], [node("Root", None, [stretch()], [panel])])


def band(title_name, title, w):
    return node("titleBG", None, [rect((w - 10, 92), (0, 5), (0.5, 0), (0.5, 0)), image("#E8892B", 30)], [
        node(title_name, None, [stretch(), text(title, 38, outline="#6B3E1E")]),
    ])


def money_row(name, pos, label, colour):
    return node(name, None, [rect((230, 120), pos), image(colour, 22, "#C98A3A", 3)], [
        node("icon", None, [rect((52, 52), (-70, 16)), image("#FFFFFF", sprite="Atlas/UI/currency/money5")]),
        node("txtMoney", None, [rect((150, 52), (30, 16)), text("0", 36, "#6B3E1E", align="MiddleLeft")]),
        node("label", None, [rect((210, 34), (0, -34)), text(label, 22, "#8A5A2B", bold=False)]),
    ])


def windows():
    w = 600
    chest = window("ChestOpenWindow", [
        band("title", "TREASURE BOX", w),
        # A little open chest between the title and the rewards: lid, body, gold band and coins.
        node("chest", None, [rect((150, 60), (0, -96))], [
            node("lid", None, [rect((120, 22), (0, -20)), image("#8A5226", 8, "#FFC83D", 3)]),
            node("coins", None, [rect((96, 14), (0, -4)), image("#FFE27A", 7)]),
            node("body", None, [rect((110, 34), (0, 14)), image("#A8682F", 8, "#FFC83D", 3)]),
            node("band", None, [rect((22, 30), (0, 14)), image("#FFC83D", 4)]),
        ]),
        node("money", None, [rect((520, 130), (0, 20))], [
            money_row("A", (-130, 0), "collect", "#FFF1CF"),
            money_row("B", (130, 0), "watch an ad: x3", "#FFE3B0"),
        ]),
        button("btnGet", "COLLECT", (-130, 170), (220, 72), "#3DB857", "#1E7A35"),
        button("btnVip", "x3", (130, 170), (220, 72), "#FF9F1C", "#B8431A", badge=True),
    ])
    write(os.path.join("ui", "Win_ChestOpenWindow.json"), chest)
    complete = window("CompleteWindow", [
        band("titleLevel", "MINE 1: LEVEL 1", w),
        node("cleared", None, [rect((520, 44), (0, -120)), text("LEVEL CLEARED!", 30, "#6B3E1E")]),
        node("prize", None, [rect((300, 130), (0, 0)), image("#FFF1CF", 22, "#C98A3A", 3)], [
            node("icon", None, [rect((72, 72), (-80, 0)), image("#FFFFFF", sprite="Atlas/UI/currency/money5")]),
            node("txtCount", None, [rect((170, 72), (40, 0)), text("0", 44, "#6B3E1E", align="MiddleLeft")]),
        ]),
        button("btn", "CLAIM", (-130, 170), (220, 72), "#3DB857", "#1E7A35"),
        button("VIP", "x2", (130, 170), (220, 72), "#FF9F1C", "#B8431A", badge=True),
    ])
    write(os.path.join("ui", "Win_CompleteWindow.json"), complete)


def main():
    boulders()
    roughs()
    chips()
    lights()
    box()
    background("mine1_bg", "#9A7352", "#7A4F34", "#FFC24D")
    background("mine2_bg", "#6B6F78", "#3F4A5C", "#6FE3FF")
    windows()


if __name__ == "__main__":
    main()
