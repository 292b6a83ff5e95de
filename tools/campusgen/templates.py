#!/usr/bin/env python3
"""Templates of the campus build spots, buildings and paid notes.

    python3 tools/campusgen/templates.py

writes src/Lumenhall.Game/Resources/Prefab/LayPos/*.json and Prefab/Building/*.json.
Deterministic. The child names are the ones the game code looks up
("FloorUI/Canvas/Outer/percent", "FloorUI/NeedUI/root/dialog/cost_coin/txtMoney", "ImageOuter",
"goodsRoot", "putTrigger/putCenter", "putTrigger/posRoot", "MaxTip/txtCount", "lv1".."lv3",
"Price/txtMoney", "BuildPs", "UpgradePs").

Conventions: local +z is a building's front (where its spot and its customers are); y is up and
0 is the floor.
"""

from __future__ import annotations

import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", ".."))
PREFAB = os.path.join(ROOT, "src", "Lumenhall.Game", "Resources", "Prefab")


# ---- node helpers ----

def node(name, pos=None, comps=None, children=None, active=True, tag=None, euler=None, scale=None):
    n = {"name": name}
    if pos is not None:
        n["position"] = pos
    if euler is not None:
        n["euler"] = euler
    if scale is not None:
        n["scale"] = scale
    if not active:
        n["active"] = False
    if tag:
        n["tag"] = tag
    if comps:
        n["components"] = comps
    if children:
        n["children"] = children
    return n


def shape(kind, size, color, offset=None, unlit=False, shadow=True):
    c = {"type": "ShapeRenderer", "Shape": kind, "Size": size, "Color": color}
    if offset is not None:
        c["Offset"] = offset
    if unlit:
        c["Unlit"] = True
    if not shadow:
        c["CastsShadow"] = False
    return c


def box(size, color, offset=None, **kw):
    return shape("Box", size, color, offset, **kw)


def trigger_box(size, center):
    return {"type": "BoxCollider", "IsTrigger": True, "Size": size, "Center": center}


def obstacle(size, center=None):
    c = {"type": "NavObstacle", "Size": size}
    c["Center"] = center if center is not None else [0, size[1] / 2, 0]
    return c


def rect(size, pos=None, anchor=None, pivot=None):
    c = {"type": "UIRect", "SizeDelta": size}
    if pos is not None:
        c["AnchoredPosition"] = pos
    if anchor is not None:
        c["AnchorMin"] = anchor
        c["AnchorMax"] = anchor
    if pivot is not None:
        c["Pivot"] = pivot
    return c


def image(color, radius=0, border=None, border_width=2, fill=None, method=None):
    c = {"type": "UIImage", "Color": color, "RaycastTarget": False}
    if radius:
        c["CornerRadius"] = radius
    if border:
        c["Border"] = border
        c["BorderWidth"] = border_width
    if fill is not None:
        c["FillAmount"] = fill
    if method:
        c["FillMethod"] = method
    return c


def text(value, size, color="#FFFFFF", outline="#1E2438E0", align=None, bold=True):
    c = {"type": "UIText", "Text": value, "FontSize": size, "Bold": bold, "Color": color, "Outline": outline}
    if align:
        c["Alignment"] = align
    return c


def world_ui(name, height, children, sort=3, active=True):
    return node(name, [0, height, 0], [{"type": "UICanvas", "Layer": 0, "SortOrder": sort}, {"type": "WorldUIAnchor"}],
                children, active=active)


def frame(name, half, thick, height, color, y=0.03, active=True):
    """A square frame lying on the floor (four bars), glowing."""
    w = half * 2 + thick
    bars = [
        node("n", [0, y, half], [box([w, height, thick], color, unlit=True, shadow=False)]),
        node("s", [0, y, -half], [box([w, height, thick], color, unlit=True, shadow=False)]),
        node("e", [half, y, 0], [box([thick, height, w], color, unlit=True, shadow=False)]),
        node("w", [-half, y, 0], [box([thick, height, w], color, unlit=True, shadow=False)]),
    ]
    return node(name, [0, 0, 0], None, bars, active=active)


def pop(name, color, height=1.2, active=False):
    """A burst of sparkles (build or upgrade effect)."""
    sparks = []
    for i, (x, z) in enumerate([(0.9, 0), (-0.9, 0), (0, 0.9), (0, -0.9), (0.64, 0.64), (-0.64, 0.64), (0.64, -0.64), (-0.64, -0.64)]):
        c = color if i % 2 == 0 else "#FFFFFF"
        sparks.append(node("spark" + str(i + 1), [x, height + (0.25 if i % 3 == 0 else 0), z],
                           [shape("Sphere", [0.22, 0.22, 0.22], c, unlit=True, shadow=False)]))
    sparks.append(node("ring", [0, 0.08, 0], [shape("Torus", [2.4, 0.08, 2.4], color, unlit=True, shadow=False)]))
    return node(name, [0, 0, 0], [{"type": "PopEffect"}], sparks, active=active)


def write(folder, data):
    d = os.path.join(PREFAB, folder)
    os.makedirs(d, exist_ok=True)
    with open(os.path.join(d, data["name"] + ".json"), "w", encoding="utf-8", newline="\n") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


# ---- build spots ----

TILE = 1.5


def tile(color, edge):
    return node("tile", [0, 0, 0], [
        box([TILE, 0.03, TILE], edge, [0, 0.015, 0], shadow=False),
        box([TILE - 0.16, 0.035, TILE - 0.16], color, [0, 0.02, 0], shadow=False),
    ])


def price_bubble():
    def row(name, y, icon_color, icon_border, label):
        return node(name, None, [rect([96, 26], [24, y])], [
            node("icon", None, [rect([22, 22], [-36, 0]), image(icon_color, 11, icon_border, 2)]),
            node("txtMoney", None, [rect([70, 26], [12, 0]), text(label, 22, "#2B2F3A", None, "MiddleLeft")]),
        ])

    dialog = node("dialog", None, [rect([156, 92], [0, 0]), image("#FFFFFFF0", 16, "#2B2F3A", 3)], [
        node("image", None, [rect([50, 50], [-46, 0]), image("#FFB020", 12, "#2B2F3A", 2)]),
        row("cost_coin", 26, "#FFD23F", "#B8741A", "0"),
        row("cost_mat1", 0, "#B8C2D0", "#5E6878", "0"),
        row("cost_mat2", -26, "#E08A4A", "#8A4A1E", "0"),
    ])
    tail = node("tail", None, [rect([18, 18], [0, -50]), image("#FFFFFFF0", 4, "#2B2F3A", 3)])
    return node("NeedUI", [0, 0, 0], None, [world_ui("root", 1.25, [dialog, tail], sort=3)])


def price_spot(name, ring, fill, base, edge, icon):
    outer = node("Outer", [0, 0, 0], None, [
        frame("ring", 0.86, 0.09, 0.05, ring),
        node("percent", [0, 0.05, 0], [
            image(fill, fill=0, method="Vertical"),
            shape("Plane", [1.2, 0, 0], fill, unlit=True, shadow=False),
            {"type": "FloorFillBar", "Size": [1.2, 1.2]},
        ]),
    ])
    return node(name, None, [trigger_box([TILE, 1.2, TILE], [0, 0.6, 0]), {"type": "LayPos"}], [
        tile(base, edge),
        node("mark", [0, 0.06, 0], [icon]),
        node("FloorUI", [0, 0, 0], None, [node("Canvas", [0, 0, 0], None, [outer]), price_bubble()]),
    ])


def plain_spot(name, ring, base, edge, marks, outer_path="ImageOuter", fill=None):
    outer_children = [frame("ring", 0.86, 0.09, 0.05, ring)]
    if fill:
        outer_children.append(node("percent", [0, 0.05, 0], [
            image(fill, fill=0, method="Vertical"),
            shape("Plane", [1.2, 0, 0], fill, unlit=True, shadow=False),
            {"type": "FloorFillBar", "Size": [1.2, 1.2]},
        ]))
    children = [tile(base, edge), node("mark", [0, 0.04, 0], None, marks)]
    if outer_path == "ImageOuter":
        children.append(node("ImageOuter", [0, 0, 0], None, outer_children))
    else:
        children.append(node("FloorUI", [0, 0, 0], None, [node("Canvas", [0, 0, 0], None, [node("Outer", [0, 0, 0], None, outer_children)])]))
    return node(name, None, [trigger_box([TILE, 1.2, TILE], [0, 0.6, 0]), {"type": "LayPos"}], children)


def crate(color, count):
    """Boxes painted on the floor: one for a take spot, a pile of three for a put spot."""
    places = [(0, 0)] if count == 1 else [(-0.17, 0.1), (0.17, 0.1), (0, -0.2)]
    marks = []
    for i, (x, z) in enumerate(places):
        marks.append(node("box" + str(i + 1), [x, 0, z], [box([0.3, 0.02, 0.26], color, unlit=True, shadow=False)], [
            node("band", [0, 0.012, 0], [box([0.3, 0.02, 0.05], "#FFFFFF", unlit=True, shadow=False)]),
        ]))
    return marks


def spots():
    coin = shape("Cylinder", [0.5, 0.03, 0.5], "#FFD23F", unlit=True, shadow=False)
    write("LayPos", price_spot("BuildSpot", "#FFE14D", "#FFB81C", "#2E3A5C", "#FFE14D", coin))
    write("LayPos", price_spot("UpgradeSpot", "#6BFF8E", "#2ED06A", "#1F4A3A", "#6BFF8E",
                               shape("Cone", [0.5, 0.03, 0.5], "#6BFF8E", unlit=True, shadow=False)))
    write("LayPos", price_spot("HireSpot", "#6BC8FF", "#2E9BFF", "#1E3158", "#6BC8FF",
                               shape("Sphere", [0.42, 0.03, 0.42], "#6BC8FF", unlit=True, shadow=False)))
    clock = [
        node("face", [0, 0, 0], [shape("Cylinder", [0.62, 0.02, 0.62], "#E9FFF6", unlit=True, shadow=False)]),
        node("hand1", [0, 0.012, 0.1], [box([0.05, 0.02, 0.22], "#1E3A34", unlit=True, shadow=False)]),
        node("hand2", [0.07, 0.012, 0], [box([0.16, 0.02, 0.05], "#1E3A34", unlit=True, shadow=False)]),
    ]
    write("LayPos", plain_spot("TimerSpot", "#5CF2C8", "#1E4A48", "#5CF2C8", clock))
    write("LayPos", plain_spot("TakeSpot", "#7FD8FF", "#1F3D5C", "#7FD8FF", crate("#7FD8FF", 1)))
    write("LayPos", plain_spot("PutSpot", "#FFB35C", "#5A3A1E", "#FFB35C", crate("#FFB35C", 3)))
    bin_mark = [
        node("can", [0, 0, 0], [shape("Cylinder", [0.4, 0.02, 0.4], "#B8F08A", unlit=True, shadow=False)]),
        node("lid", [0, 0.012, 0], [box([0.5, 0.02, 0.1], "#3A5A2A", unlit=True, shadow=False)]),
    ]
    write("LayPos", plain_spot("BinSpot", "#B8F08A", "#2E4A24", "#B8F08A", bin_mark))
    fuse = [
        node("tnt", [0, 0, 0], [box([0.5, 0.02, 0.3], "#FF4A3A", unlit=True, shadow=False)]),
        node("wick", [0, 0.012, 0.25], [box([0.05, 0.02, 0.22], "#FFE14D", unlit=True, shadow=False)]),
    ]
    write("LayPos", plain_spot("FuseSpot", "#FF6A4A", "#4A1E1E", "#FF6A4A", fuse, outer_path="FloorUI", fill="#FFB020"))
    mine = [
        node("pickHandle", [0, 0, 0], [box([0.08, 0.02, 0.6], "#C8A070", unlit=True, shadow=False)], euler=[0, 35, 0]),
        node("pickHead", [0.12, 0.012, -0.17], [box([0.5, 0.02, 0.08], "#D8E0EC", unlit=True, shadow=False)], euler=[0, 35, 0]),
    ]
    write("LayPos", plain_spot("TriggerTp", "#C58CFF", "#2E1E4A", "#C58CFF", mine, outer_path="FloorUI"))


# ---- buildings ----

def base_building(name, footprint, body, extra=None, build_ps=True, upgrade=False, price=False, height=1.2, solid=True):
    """A building's root: an obstacle of its footprint (unless it is walked on), its body, its
    effects and level looks."""
    children = list(body)
    if build_ps:
        children.append(pop("BuildPs", "#FFE14D", height))
    if upgrade:
        children.append(pop("UpgradePs", "#6BFF8E", height))
        children.extend(level_looks(footprint, height))
    if price:
        children.append(world_ui("Price", height + 0.55, [
            node("bg", None, [rect([62, 28]), image("#2ED06AE8", 14, "#FFFFFF", 2)]),
            node("txtMoney", None, [rect([62, 28]), text("$6", 20, "#FFFFFF", "#1E5A34E0")]),
        ], sort=1))
    if extra:
        children.extend(extra)
    return node(name, None, [obstacle([footprint[0], height, footprint[1]])] if solid else None, children)


def level_looks(footprint, height):
    """The sign on top of a building, one look per level: plain, silver with one star, gold with two."""
    w = min(footprint[0] * 0.6, 1.2)
    looks = []
    for lv, (color, stars) in enumerate([("#4FA3FF", 0), ("#D8E0EC", 1), ("#FFCC28", 2)], start=1):
        parts = [node("plate", [0, 0, 0], [box([w, 0.28, 0.08], color, [0, 0.14, 0])])]
        for s in range(stars):
            x = 0 if stars == 1 else (-0.18 + 0.36 * s)
            parts.append(node("star" + str(s + 1), [x, 0.14, 0.05], [shape("Sphere", [0.16, 0.16, 0.06], "#FFFFFF", unlit=True, shadow=False)]))
        looks.append(node("lv" + str(lv), [0, height + 0.05, footprint[1] / 2 - 0.05], None, parts, active=(lv == 1)))
    return looks


def slots(rows, cols, dx, dz, y, z0=0.0):
    out = []
    i = 1
    for r in range(rows):
        for c in range(cols):
            x = (c - (cols - 1) / 2) * dx
            z = z0 + (r - (rows - 1) / 2) * dz
            out.append(node("slot" + str(i), [round(x, 3), y, round(z, 3)]))
            i += 1
    return node("goodsRoot", [0, 0, 0], None, out)


def shelf_body(w, d, h, wood, top, tiers=2):
    parts = [
        node("base", [0, 0, 0], [box([w, 0.12, d], "#5A3A22", [0, 0.06, 0])]),
        node("back", [0, 0, -d / 2 + 0.05], [box([w, h, 0.1], wood, [0, h / 2, 0])]),
        node("sideL", [-w / 2 + 0.04, 0, 0], [box([0.08, h, d], wood, [0, h / 2, 0])]),
        node("sideR", [w / 2 - 0.04, 0, 0], [box([0.08, h, d], wood, [0, h / 2, 0])]),
    ]
    for t in range(tiers):
        y = 0.35 + t * (h - 0.45) / max(1, tiers - 1) if tiers > 1 else h * 0.6
        parts.append(node("board" + str(t + 1), [0, y, 0], [box([w - 0.1, 0.06, d - 0.1], top, [0, 0, 0])]))
    return parts


def stock_shelf(name, wood, top, accent, label_color, slot_y=(0.42, 0.92)):
    w, d, h = 1.7, 0.7, 1.3
    body = shelf_body(w, d, h, wood, top, tiers=2)
    body.append(node("sign", [0, h + 0.12, -d / 2 + 0.1], [box([0.9, 0.26, 0.06], accent, [0, 0, 0])],
                     [node("label", [0, 0, 0.04], [box([0.6, 0.1, 0.02], label_color, unlit=True, shadow=False)])]))
    s = []
    i = 1
    for y in slot_y:
        for x in (-0.5, 0, 0.5):
            s.append(node("slot" + str(i), [x, y, 0.05]))
            i += 1
    body.append(node("goodsRoot", [0, 0, 0], None, s))
    return base_building(name, [w, d], body, height=h)


def fridge(name, shell, door, accent):
    w, d, h = 1.5, 0.8, 1.6
    body = [
        node("shell", [0, 0, 0], [box([w, h, d], shell, [0, h / 2, 0])]),
        node("inside", [0, 0, 0.36], [box([w - 0.16, h - 0.2, 0.1], "#DDF4FF", [0, h / 2, 0], unlit=True, shadow=False)]),
        node("glowTop", [0, h - 0.08, 0.42], [box([w - 0.2, 0.06, 0.04], accent, unlit=True, shadow=False)]),
        node("shelf1", [0, 0.5, 0.38], [box([w - 0.2, 0.04, 0.12], door)]),
        node("shelf2", [0, 1.0, 0.38], [box([w - 0.2, 0.04, 0.12], door)]),
        node("handle", [w / 2 - 0.12, 0.8, 0.44], [box([0.06, 0.5, 0.05], "#D8E0EC")]),
    ]
    s = []
    i = 1
    for y in (0.53, 1.03):
        for x in (-0.42, 0, 0.42):
            s.append(node("slot" + str(i), [x, y, 0.5]))
            i += 1
    body.append(node("goodsRoot", [0, 0, 0], None, s))
    return base_building(name, [w, d + 0.2], body, height=h)


def put_trigger(tag, size, center, corners, put_z=1.0, y=0.1):
    return node("putTrigger", [0, y, 0], [trigger_box(size, center)], [
        node("putCenter", [0, 0, put_z]),
        node("posRoot", [0, 0, 0], None, [node(str(i), [x, 0, z]) for i, (x, z) in enumerate(corners)]),
    ], tag=tag)


def sale_counter(name, slot_count, top, front, accent, tag="ShelfTrigger", price=True):
    w, d, h = 1.9, 0.8, 0.9
    body = [
        node("counter", [0, 0, 0], [box([w, h, d], front, [0, h / 2, 0])]),
        node("top", [0, h, 0], [box([w + 0.08, 0.08, d + 0.08], top, [0, 0.04, 0])]),
        node("stripe", [0, 0.45, d / 2 + 0.01], [box([w - 0.1, 0.12, 0.02], accent, unlit=True, shadow=False)]),
        node("awningPoleL", [-w / 2 + 0.05, 0, -d / 2 + 0.05], [box([0.06, 1.9, 0.06], "#D8E0EC", [0, 0.95, 0])]),
        node("awningPoleR", [w / 2 - 0.05, 0, -d / 2 + 0.05], [box([0.06, 1.9, 0.06], "#D8E0EC", [0, 0.95, 0])]),
        node("awning", [0, 1.9, 0], [box([w + 0.2, 0.1, d + 0.3], accent, [0, 0, 0])]),
    ]
    cols = 3
    rows = (slot_count + cols - 1) // cols
    body.append(slots(rows, cols, 0.55, 0.32, h + 0.08))
    body.append(put_trigger(tag, [w + 0.4, 1.2, 1.4], [0, 0.6, 1.1], [], put_z=0.9, y=0))
    return base_building(name, [w, d], body, upgrade=True, price=price, height=1.9)


def stack_building(name, base_color, post_color, corners, layers_h, small=False):
    w, d = (1.2, 1.0) if not small else (1.0, 0.9)
    body = [
        node("pallet", [0, 0, 0], [box([w, 0.1, d], base_color, [0, 0.05, 0])]),
        node("postL", [-w / 2 + 0.04, 0, -d / 2 + 0.04], [box([0.07, layers_h + 0.2, 0.07], post_color, [0, (layers_h + 0.2) / 2, 0])]),
        node("postR", [w / 2 - 0.04, 0, -d / 2 + 0.04], [box([0.07, layers_h + 0.2, 0.07], post_color, [0, (layers_h + 0.2) / 2, 0])]),
        node("bar", [0, layers_h + 0.2, -d / 2 + 0.04], [box([w, 0.07, 0.07], post_color)]),
        put_trigger("StackTrigger", [w + 0.4, 1.2, 1.9], [0, 0.5, 0.8], corners),
        world_ui("MaxTip", layers_h + 0.7, [
            node("bg", None, [rect([96, 30]), image("#1E2438D8", 15, "#FFE14D", 2)]),
            node("txtCount", None, [rect([96, 30]), text("0/60", 20, "#FFE14D")]),
        ], sort=2, active=False),
    ]
    return base_building(name, [w, d], body, height=layers_h)


def corners(length, width):
    x, z = length / 2 + 0.01, width / 2 + 0.01
    return [(-x, z), (x, z), (-x, -z), (x, -z)]


def machine(name, w, d, h, color, accent, extra):
    body = [
        node("body", [0, 0, 0], [box([w, h, d], color, [0, h / 2, 0])]),
        node("panel", [0, h * 0.6, d / 2 + 0.01], [box([w * 0.6, h * 0.3, 0.02], accent, unlit=True, shadow=False)]),
    ] + extra
    return body


def progress_ui(height):
    return node("FillTimeProgress", [0, height, 0], None, [
        world_ui("WorkUI", 0, [
            node("bg", None, [rect([100, 16]), image("#1E2438D0", 8, "#FFFFFFA0", 2)], [
                node("percent", None, [{"type": "UIRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [-6, -6]},
                                       image("#5BE06A", 5, fill=0)]),
            ]),
        ], sort=2, active=False),
    ])


def buildings():
    # Stock shelves: what they make is shown in the sign's colour.
    write("Building", stock_shelf("StockShelf", "#C98A4B", "#E9C08A", "#FF8FC0", "#FFFFFF"))
    write("Building", stock_shelf("CoffeeBagShelf", "#8A5A32", "#C89A6A", "#6B3E1E", "#FFE0B0"))
    write("Building", stock_shelf("ShoeRack", "#7A8A9A", "#C8D2DC", "#3A6AD0", "#FFFFFF"))
    write("Building", stock_shelf("HatRack", "#A05A8A", "#E0B0D0", "#FFCC28", "#FFFFFF"))
    write("Building", fridge("DrinkFridge", "#E8EEF6", "#9AD8FF", "#5CD0FF"))
    write("Building", fridge("MeatFridge", "#F0F4F8", "#FFB0A0", "#FF6A5A"))

    # Sale shelves and counters.
    write("Building", sale_counter("SaleShelf", 6, "#F2E4C8", "#3AA0E0", "#FF6A8A"))
    write("Building", sale_counter("DrinkShelf", 6, "#E0F4FF", "#2ED0B0", "#5CD0FF"))

    # The bath: a tub with its soap ledge and water effect.
    bath_body = [
        node("tub", [0, 0, 0], [box([2.0, 0.7, 1.2], "#FFFFFF", [0, 0.35, 0])]),
        node("water", [0, 0.66, 0], [box([1.8, 0.04, 1.0], "#5CC8FF", unlit=True, shadow=False)]),
        node("rim", [0, 0.7, 0], [box([2.1, 0.06, 1.3], "#DDE8F4", [0, 0.03, 0])]),
        node("tap", [0.8, 0.7, -0.5], [box([0.1, 0.4, 0.1], "#C8D2DC", [0, 0.2, 0])]),
        node("ledge", [0, 0.7, 0.62], [box([1.6, 0.06, 0.2], "#FFB0D0", [0, 0.03, 0])]),
        node("goodsRoot", [0, 0, 0], None, [node("slot" + str(i + 1), [x, 0.76, 0.62]) for i, x in enumerate((-0.6, -0.2, 0.2, 0.6))]),
        node("wash_waterFX", [0, 0.9, 0], None, [
            node("b" + str(i), [x, 0.1 * (i % 2), z], [shape("Sphere", [0.2, 0.2, 0.2], "#FFFFFFE0", unlit=True, shadow=False)])
            for i, (x, z) in enumerate([(-0.5, 0.1), (0, -0.2), (0.4, 0.2), (0.2, -0.1)])
        ], active=False),
        put_trigger("ShelfTrigger", [2.4, 1.2, 1.4], [0, 0.6, 1.2], [], put_z=1.0, y=0),
    ]
    write("Building", base_building("Bath", [2.1, 1.3], bath_body, upgrade=True, price=True, height=1.0))

    # Front desks.
    for name, color, accent in (("FrontDesk", "#3A6AD0", "#FFE14D"), ("FoodDesk", "#E07A3A", "#FFFFFF")):
        desk = [
            node("desk", [0, 0, 0], [box([2.0, 1.0, 0.8], color, [0, 0.5, 0])]),
            node("top", [0, 1.0, 0], [box([2.1, 0.08, 0.9], "#F2E4C8", [0, 0.04, 0])]),
            node("register", [0.5, 1.08, 0], [box([0.45, 0.3, 0.35], "#2B2F3A", [0, 0.15, 0])]),
            node("screen", [0.5, 1.3, 0.12], [box([0.34, 0.14, 0.02], "#5CF2C8", unlit=True, shadow=False)]),
            node("stripe", [0, 0.7, 0.41], [box([1.9, 0.1, 0.02], accent, unlit=True, shadow=False)]),
        ]
        write("Building", base_building(name, [2.0, 0.8], desk, upgrade=(name == "FrontDesk"), price=(name == "FrontDesk"), height=1.1))

    # Storage stacks.
    metal = corners(0.5, 0.25)
    write("Building", stack_building("MetalRack", "#6B4428", "#9AA6B8", metal, 2.4))
    write("Building", stack_building("GemCabinet", "#3A2A5C", "#C58CFF", corners(0.3, 0.3), 15 * 0.22))
    ore = corners(0.34, 0.34)
    write("Building", stack_building("OreStack", "#5A4A3A", "#8A7A6A", ore, 15 * 0.24))
    write("Building", stack_building("FurnaceInStack", "#5A4A3A", "#C8643A", ore, 15 * 0.24))
    write("Building", stack_building("FurnaceOutStack", "#4A4A5A", "#FFCC28", metal, 2.4))
    write("Building", stack_building("PubDrinkInStack", "#8A5A32", "#C89A6A", corners(0.35, 0.25), 10 * 0.26, small=True))
    write("Building", stack_building("PubDrinkOutStack", "#F2E4C8", "#8A5A32", corners(0.16, 0.16), 10 * 0.18, small=True))
    write("Building", stack_building("pubEatInStack", "#DDE8F4", "#FF6A5A", corners(0.35, 0.25), 10 * 0.14, small=True))
    write("Building", stack_building("pubEatOutStack", "#F2E4C8", "#E07A3A", corners(0.4, 0.4), 10 * 0.1, small=True))

    # The workshop table.
    table = [
        node("top", [0, 0.8, 0], [box([2.0, 0.1, 1.0], "#C98A4B", [0, 0.05, 0])]),
        node("legs", [0, 0, 0], [box([1.8, 0.8, 0.8], "#6B4428", [0, 0.4, 0])]),
        node("tools", [-0.4, 0.9, 0], [box([0.5, 0.1, 0.2], "#D8E0EC", [0, 0.05, 0])]),
        node("gear", [0.5, 0.9, 0], [shape("Cylinder", [0.4, 0.08, 0.4], "#FFCC28", [0, 0.04, 0])]),
        node("volume", [0, 0, 0], [trigger_box([2.4, 1.2, 1.2], [0, 0.6, 1.0])], tag="UpgradeTable"),
    ]
    write("Building", base_building("UpgradeTable", [2.0, 1.0], table, height=1.0))

    # Food tables: two seats, one plate each.
    food = [
        node("top", [0, 0.75, 0], [shape("Cylinder", [1.4, 0.08, 1.4], "#F2E4C8", [0, 0.04, 0])]),
        node("leg", [0, 0, 0], [shape("Cylinder", [0.2, 0.75, 0.2], "#8A5A32", [0, 0.375, 0])]),
        node("seatL", [-1.0, 0, 0], [shape("Cylinder", [0.5, 0.45, 0.5], "#E07A3A", [0, 0.225, 0])]),
        node("seatR", [1.0, 0, 0], [shape("Cylinder", [0.5, 0.45, 0.5], "#E07A3A", [0, 0.225, 0])]),
        # One plate per seat; the dish lands on the plate's point.
        node("foodPosRoot", [0, 0.83, 0], None, [
            node(str(i), [x, 0, 0], [shape("Cylinder", [0.38, 0.025, 0.38], "#FFFFFF", [0, 0.0125, 0], shadow=False)], [
                node("rim", [0, 0, 0], [shape("Torus", [0.38, 0.03, 0.38], "#D8E0EC", [0, 0.02, 0], shadow=False)]),
            ])
            for i, x in enumerate((-0.35, 0.35))
        ]),
        put_trigger("FoodTableTrigger", [1.8, 1.2, 1.0], [0, 0.6, 1.0], [], put_z=0.9, y=0),
    ]
    write("Building", base_building("FoodTable", [1.4, 1.4], food, upgrade=True, price=True, height=0.9))

    # Machines and other kinds (their own behaviour comes with them).
    write("Building", base_building("CoffeeMachine", [1.2, 0.8], machine("CoffeeMachine", 1.2, 0.8, 1.4, "#5A3A22", "#FFB020", [
        node("posRoot", [0, 1.0, 0.35], None, [node("in", [-0.3, 0, 0]), node("out", [0.3, 0, 0])]),
        node("Model", [0, 0, 0], None, [node("coffee", [0, 1.4, 0], [shape("Cylinder", [0.5, 0.3, 0.5], "#2B2F3A", [0, 0.15, 0])], [
            # Steam over the brewing head while it works (puffs rise and fade in a loop).
            node("steam", [0, 0.35, 0.05], None, [
                node("puff" + str(i), [x, 0, z], [shape("Sphere", [0.26, 0.26, 0.26], "#F4F6FA", unlit=True, shadow=False)])
                for i, (x, z) in enumerate([(-0.08, 0.0), (0.06, 0.05), (0.0, -0.06), (0.1, -0.02)])
            ], active=False),
        ])]),
        progress_ui(2.0),
    ]), upgrade=True, height=1.4))
    write("Building", base_building("Grill", [1.6, 0.9], machine("Grill", 1.6, 0.9, 0.95, "#2B2F3A", "#FF6A3A", [
        node("plate", [0, 0.95, 0], [box([1.4, 0.05, 0.7], "#5A5A5A", [0, 0.025, 0])]),
        node("posRoot", [0, 1.0, 0.3], None, [node("in", [-0.4, 0, 0]), node("out", [0.4, 0, 0])]),
        # Flames and sparks dance on the plate while it cooks; a golden puff pops when a dish is done.
        node("psMake", [0, 1.0, 0], None, [
            node("spark" + str(i), [x, 0, z], [shape("Sphere" if i % 2 == 0 else "Box", [0.12, 0.16, 0.12], c, unlit=True, shadow=False)])
            for i, (x, z, c) in enumerate([(-0.45, 0.05, "#FF6A1E"), (-0.2, -0.12, "#FFB020"), (0.05, 0.1, "#FF8A3A"),
                                           (0.3, -0.05, "#FFD23F"), (0.5, 0.12, "#FF6A1E"), (-0.05, -0.2, "#FFE14D")])
        ], active=False),
        node("psOk", [0, 1.25, 0], None, [
            node("puff" + str(i), [x, 0, 0], [shape("Sphere", [0.18, 0.18, 0.18], "#FFE14D", unlit=True, shadow=False)])
            for i, x in enumerate((-0.2, 0.0, 0.2))
        ], active=False),
        progress_ui(1.8),
    ]), upgrade=True, height=1.0))
    write("Building", base_building("Bin", [0.8, 0.8], [
        node("can", [0, 0, 0], [shape("Cylinder", [0.7, 0.9, 0.7], "#3AA05A", [0, 0.45, 0])]),
        node("band", [0, 0.6, 0], [shape("Cylinder", [0.72, 0.08, 0.72], "#FFFFFF")]),
        node("lid", [0, 0.9, -0.35], None, [node("cap", [0, 0, 0.35], [shape("Cylinder", [0.76, 0.08, 0.76], "#2E8048", [0, 0.04, 0])])]),
        node("goodsRoot", [0, 0.5, 0]),
    ], height=1.0))
    write("Building", base_building("Pipe", [0.8, 0.8], [
        node("chute", [0, 0, 0], [shape("Cylinder", [0.7, 1.8, 0.7], "#8A7A6A", [0, 0.9, 0])]),
        node("mouth", [0, 0.3, 0.35], [box([0.6, 0.4, 0.1], "#2B2F3A")]),
        node("pos", [0, 0.3, 0.5]),
    ], height=1.8))
    write("Building", base_building("MysteryShop", [2.0, 1.2], [
        node("booth", [0, 0, 0], [box([2.0, 1.6, 1.2], "#6A3AD0", [0, 0.8, 0])]),
        node("roof", [0, 1.6, 0], [shape("Cone", [2.4, 0.8, 1.6], "#FFCC28", [0, 0.4, 0])]),
        node("sign", [0, 1.1, 0.61], [box([1.2, 0.4, 0.02], "#FFFFFF", unlit=True, shadow=False)]),
        node("q", [0, 1.1, 0.63], [box([0.16, 0.28, 0.02], "#6A3AD0", unlit=True, shadow=False)]),
        node("volume", [0, 0, 0], [trigger_box([2.2, 1.2, 1.2], [0, 0.6, 1.1])], tag="MysteryTrigger"),
    ], height=2.4))
    write("Building", furnace())
    write("Building", crusher())
    write("Building", mine_lift())
    write("Building", mine_sign())

    # Decorations.
    write("Building", base_building("Fountain", [3.0, 3.0], [
        node("basin", [0, 0, 0], [shape("Cylinder", [3.0, 0.5, 3.0], "#DDE8F4", [0, 0.25, 0])]),
        node("water", [0, 0.45, 0], [shape("Cylinder", [2.7, 0.04, 2.7], "#5CC8FF", unlit=True, shadow=False)]),
        # Light glinting across the water: bands that glide and wrap round (the scrolling surface).
        node("ripples", [0, 0.475, 0], [{"type": "UVscroll", "scrollSpeedX": 0.3, "scrollSpeedY": 0}], [
            node("stripe" + str(i), [-0.9 + i * 0.45, 0, 0], [shape("Plane", [0.1, 0, 1.5 - abs(i - 1.5) * 0.35], "#C9F0FF", unlit=True, shadow=False)])
            for i in range(4)
        ]),
        node("column", [0, 0, 0], [shape("Cylinder", [0.4, 1.6, 0.4], "#C8D2DC", [0, 0.8, 0])]),
        node("bowl", [0, 1.6, 0], [shape("Cylinder", [1.2, 0.2, 1.2], "#DDE8F4")]),
        node("jet", [0, 1.9, 0], [shape("Sphere", [0.4, 0.6, 0.4], "#9ADCFF", unlit=True, shadow=False)]),
    ], height=2.2))
    write("Building", base_building("Garden", [3.0, 2.0], [
        node("bed", [0, 0, 0], [box([3.0, 0.3, 2.0], "#6B4428", [0, 0.15, 0])]),
        node("grass", [0, 0.3, 0], [box([2.8, 0.04, 1.8], "#5BC04A", shadow=False)]),
    ] + [
        node("flower" + str(i + 1), [x, 0.34, z], [shape("Sphere", [0.3, 0.3, 0.3], c, [0, 0.15, 0])])
        for i, (x, z, c) in enumerate([(-1.0, -0.5, "#FF6A8A"), (-0.3, 0.4, "#FFE14D"), (0.5, -0.3, "#C58CFF"), (1.1, 0.5, "#FF8A3A"), (0.0, -0.6, "#FFFFFF")])
    ] + [
        node("tree", [1.0, 0.3, -0.6], [shape("Cylinder", [0.18, 0.9, 0.18], "#6B4428", [0, 0.45, 0])],
             [node("crown", [0, 1.1, 0], [shape("Sphere", [0.9, 0.9, 0.9], "#3AA05A")])]),
    ], height=1.5))
    write("Building", base_building("ClockTower", [1.8, 1.8], [
        node("tower", [0, 0, 0], [box([1.6, 5.0, 1.6], "#E8D8B8", [0, 2.5, 0])]),
        node("roof", [0, 5.0, 0], [shape("Cone", [2.0, 1.4, 2.0], "#C8463A", [0, 0.7, 0])]),
        node("face", [0, 4.0, 0.81], [shape("Cylinder", [1.0, 0.04, 1.0], "#FFFFFF", unlit=True, shadow=False)], euler=[90, 0, 0]),
        node("hand", [0, 4.1, 0.84], [box([0.06, 0.4, 0.02], "#2B2F3A", unlit=True, shadow=False)]),
    ], height=6.4))


# ---- the mine's machines ----

def furnace():
    """A brick furnace: ore flies into its door ("posRoot/in"), the fire in the door ("Model/door")
    climbs while it burns, the glow ("Model/glow") breathes while it smelts, the chimney puffs
    ("Model/smoke"), the smelt's bar ("SmeltUI/bg/percent") fills over the furnace, and the bar
    comes out at "posRoot/out". About 260 triangles."""
    model = node("Model", [0, 0, 0], None, [
        node("body", [0, 0, 0], [box([1.6, 1.8, 1.4], "#A0503A", [0, 0.9, 0])]),
        node("bricks", [0, 1.2, 0.71], [box([1.5, 0.06, 0.02], "#7A3A2A", shadow=False)]),
        node("bricks2", [0, 1.5, 0.71], [box([1.5, 0.06, 0.02], "#7A3A2A", shadow=False)]),
        node("mouth", [0, 0.6, 0.71], [box([0.8, 0.62, 0.03], "#2B1A14", shadow=False)]),
        node("door", [0, 0.32, 0.73], [box([0.7, 0.55, 0.02], "#FF8A1E", [0, 0.275, 0], unlit=True, shadow=False)]),
        node("chimney", [0.4, 1.8, -0.3], [shape("Cylinder", [0.4, 1.0, 0.4], "#5A3A22", [0, 0.5, 0])]),
        node("smokeRoot", [0.4, 2.95, -0.3], None, [
            node("smoke", [0, 0, 0], [shape("Sphere", [0.5, 0.42, 0.5], "#8A8490", shadow=False)]),
        ]),
        node("glow", [0, 0.62, 0.82], [shape("Sphere", [1.1, 0.8, 0.4], "#FFB040", unlit=True, shadow=False), {"type": "GlowPulse"}],
             [node("spark", [0.2, 0.3, 0.1], [shape("Sphere", [0.14, 0.14, 0.14], "#FFE89A", unlit=True, shadow=False)])], active=False),
    ])
    return base_building("Furnace", [1.6, 1.4], [
        model,
        node("posRoot", [0, 0.6, 0.8], None, [node("in", [0, 0, -0.1]), node("out", [0.55, -0.3, 0.3])]),
        world_ui("SmeltUI", 2.3, [
            node("bg", None, [rect([100, 16]), image("#1E2438D0", 8, "#FFFFFFA0", 2)], [
                node("percent", None, [{"type": "UIRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [-6, -6]},
                                       image("#FF9A2E", 5, fill=0)]),
            ]),
        ], sort=2, active=False),
    ], height=2.8)


def crusher():
    """A yellow crusher with a hopper on top ("putTrigger" in front, where the player throws
    ore), two rollers and a chewing jaw ("Model"), grit fountains in four colours ("CrusherPs/A".."D")
    and a belt ("tpRoot": plates "tps/tp1".."tp3", each carrying its product on "pos", riding from
    "posStart" to "posEnd") that ends in the pipe up to the campus. About 600 triangles."""
    model = node("Model", [0, 0, 0], None, [
        node("body", [0, 0, 0], [box([2.0, 1.4, 1.6], "#E0B030", [0, 0.7, 0])]),
        node("stripe", [0, 0.35, 0.81], [box([2.0, 0.16, 0.02], "#2B2F3A", unlit=True, shadow=False)]),
        node("hopper", [0, 1.4, 0], [shape("Cone", [1.7, 0.7, 1.3], "#8A7A6A", [0, 0.35, 0])]),
        node("rollerL", [-0.32, 1.45, 0], [shape("Cylinder", [0.34, 1.1, 0.34], "#5A5A64")], euler=[0, 0, 90]),
        node("rollerR", [0.32, 1.45, 0], [shape("Cylinder", [0.34, 1.1, 0.34], "#5A5A64")], euler=[0, 0, 90]),
        node("jaw", [0, 1.15, 0.82], None, [node("plate", [0, 0, 0], [box([1.2, 0.3, 0.1], "#C8463A", [0, -0.15, 0])])]),
        node("lamp", [0.8, 1.45, 0.6], [shape("Sphere", [0.18, 0.18, 0.18], "#FF6A3A", unlit=True, shadow=False)]),
    ])
    grit = []
    for name, colors in (("A", ("#FFD23F", "#E0B030")), ("B", ("#F2EEE4", "#D8D0C0")), ("C", ("#A0A0A8", "#7A7A84")), ("D", ("#3A3840", "#55535C"))):
        chips = [node("chip" + str(i + 1), [round(0.32 * ((i % 3) - 1), 2), 0, round(0.26 * ((i // 3) - 1), 2)],
                      [box([0.2, 0.2, 0.2], colors[i % 2], shadow=False)], euler=[20 * i, 35 * i, 0]) for i in range(9)]
        grit.append(node(name, [0, 0, 0], [{"type": "ChipFountain"}], chips, active=False))
    plates = [node("tp" + str(i + 1), [1.2, 0.78, 0], [box([0.6, 0.06, 0.6], "#6A6A74", [0, 0.03, 0], shadow=False)],
                   [node("pos", [0, 0.08, 0])], active=False) for i in range(3)]
    belt = [
        node("frame", [2.3, 0, 0], [box([2.6, 0.7, 0.8], "#3A3A44", [0, 0.35, 0])]),
        node("band", [2.3, 0.71, 0], [box([2.6, 0.05, 0.7], "#22252C", shadow=False)]),
        node("pipe", [3.8, 0, 0], [shape("Cylinder", [0.8, 4.0, 0.8], "#8A7A6A", [0, 2.0, 0])],
             [node("mouth", [-0.41, 0.75, 0], [box([0.02, 0.5, 0.55], "#1E1E24", unlit=True, shadow=False)]),
              node("band1", [0, 1.6, 0], [shape("Cylinder", [0.86, 0.1, 0.86], "#C8A03A", shadow=False)]),
              node("band2", [0, 3.0, 0], [shape("Cylinder", [0.86, 0.1, 0.86], "#C8A03A", shadow=False)])]),
    ]
    return base_building("Crusher", [2.0, 1.6], [
        model,
        node("belt", [0, 0, 0], None, belt),
        node("tpRoot", [0, 0, 0], None, [
            node("tps", [0, 0, 0], None, plates),
            node("posStart", [1.2, 0.78, 0]), node("posEnd", [3.3, 0.78, 0]),
        ]),
        node("CrusherPs", [0, 1.75, 0], None, grit, active=False),
        node("putTrigger", [0, 0, 0], [trigger_box([2.4, 1.2, 1.4], [0, 0.6, 1.3])], [node("putCenter", [0, 1.6, 0])], tag="MachineTrigger"),
    ], height=2.0)


def mine_lift():
    """The mine lift: a timber and steel shaft whose platform ("platformRoot", with its deck and
    rails) rides from 6 m up down to the floor and back. The player walks on and off it, so it is
    no obstacle; its volume (at the floor) notices the player stepping off and back on. About 250
    triangles."""
    posts = []
    for i, (x, z) in enumerate([(-1.15, -1.15), (1.15, -1.15), (-1.15, 1.15), (1.15, 1.15)]):
        posts.append(node("post" + str(i + 1), [x, 0, z], [box([0.16, 8.0, 0.16], "#C8A03A", [0, 4.0, 0])]))
    deck = node("platformRoot", [0, 6.0, 0], None, [
        node("deck", [0, 0, 0], [box([2.1, 0.14, 2.1], "#7A7A84", [0, 0.07, 0])]),
        node("tread", [0, 0.145, 0], [box([1.8, 0.01, 1.8], "#5A5A64", shadow=False)]),
        node("railL", [-1.0, 0.14, 0], [box([0.06, 0.8, 2.0], "#FFCC28", [0, 0.4, 0])]),
        node("railR", [1.0, 0.14, 0], [box([0.06, 0.8, 2.0], "#FFCC28", [0, 0.4, 0])]),
        node("railB", [0, 0.14, -1.0], [box([2.0, 0.8, 0.06], "#FFCC28", [0, 0.4, 0])]),
        node("cable", [0, 0.14, 0], [box([0.05, 2.0, 0.05], "#2B2F3A", [0, 1.0, 0], shadow=False)]),
    ])
    return base_building("MineLift", [2.2, 2.2], [
        node("pit", [0, 0, 0], [box([2.4, 0.04, 2.4], "#3A3A44", [0, 0.02, 0], shadow=False)]),
        node("Model", [0, 0, 0], None, posts + [
            node("beam", [0, 8.0, 0], [box([2.5, 0.2, 0.2], "#C8A03A")]),
            node("wheel", [0, 8.2, 0], [shape("Cylinder", [0.6, 0.12, 0.6], "#5A5A64")], euler=[90, 0, 0]),
            node("arrow", [0, 0.05, 1.45], [box([0.5, 0.02, 0.3], "#C58CFF", unlit=True, shadow=False)]),
        ]),
        deck,
        node("volume", [0, 0, 0], [trigger_box([1.6, 1.2, 1.6], [0, 0.6, 0])]),
    ], height=3.0, solid=False)


GOODS_MARKS = [("OreIron", "#B87A5A"), ("OreCopper", "#E08A4A"), ("OreSilver", "#D8E0EC"), ("OreGold", "#FFCC28"),
               ("GemGreen", "#3ED27A"), ("GemBlue", "#3A8AF0"), ("GemPurple", "#B05AF0"), ("GemRed", "#F03A4A")]


def mine_sign():
    """The depth sign at a mine entrance: a post with a board; on its face ("Model/CAVE") the depth
    ("txtDepth", metres, with a pale "M" beside it) and one mark per goods the mine has given
    ("output/<GoodsType>")."""
    marks = []
    for i, (name, color) in enumerate(GOODS_MARKS):
        marks.append(node(name, None, [rect([18, 18], [-63 + i * 18, 0]), image(color, 9, "#1E2438", 2)], active=False))
    face = world_ui("CAVE", 1.95, [
        node("bg", None, [rect([170, 70], [0, 8]), image("#2B2F3AE8", 12, "#FFCC28", 3)]),
        node("title", None, [rect([160, 20], [0, 30]), text("MINE", 14, "#FFCC28")]),
        node("txtDepth", None, [rect([110, 30], [-10, 10]), text("100", 26, "#FFFFFF", align="MiddleRight")]),
        node("txtUnit", None, [rect([30, 30], [58, 10]), text("M", 24, "#F5F0DC", align="MiddleLeft")]),
        node("output", None, [rect([150, 20], [0, -14])], marks),
    ], sort=1)
    return base_building("MineSign", [0.6, 0.3], [
        node("post", [0, 0, 0], [box([0.14, 1.8, 0.14], "#6B4428", [0, 0.9, 0])]),
        node("board", [0, 1.75, 0], [box([1.3, 0.6, 0.1], "#FFCC28", [0, 0, 0])], [
            node("plank", [0, 0, 0.06], [box([1.2, 0.5, 0.02], "#2B2F3A", shadow=False)]),
        ]),
        node("lamp", [0, 2.15, 0.1], [shape("Sphere", [0.16, 0.16, 0.16], "#FFE89A", unlit=True, shadow=False)]),
        node("Model", [0, 0, 0], None, [face]),
    ], height=2.2)


if __name__ == "__main__":
    spots()
    buildings()
