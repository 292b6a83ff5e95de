#!/usr/bin/env python3
"""Writes the templates of the player's tool and what it meets on the campus:

- Prefab/Player/tool_1..6.json: the tool in the right hand, one model per tool level (a wooden
  mallet, a stone hammer, an iron pickaxe, a steel pickaxe, a golden war hammer, a crystal maul);
- Prefab/MapItem/<name>.json: the obstacles (crates, rubble, rocks, boulders) with their three
  crumble stages "Model/1", "Model/2", "Model/3", the hit-point bar "HPRoot/Percent", the anchor
  "FlyDamage" and the hit sparks "Hit";
- Prefab/AdItem/<name>.json: the glowing pickups (a trigger volume, a halo ring and the "Model");
- Prefab/Other/TextDamage.json, TextCantAttack.json (floating numbers and the tool tip) and
  Cleanup.json (the dust puff of a cleared obstacle).

Run `python3 tools/prefabgen/combat.py` after a change; never edit the written files by hand.
Shapes are few and small (the software renderer pays per triangle): the triangle estimate of each
model is printed.
"""
import os

import _prefab
from _prefab import node, shape

# Rough triangle counts per shape kind at the renderer's low segment counts.
TRIS = {"Box": 12, "Sphere": 96, "Cylinder": 32, "Cone": 16, "Capsule": 112, "Torus": 128, "Plane": 2}


def part(name, kind, size, color, pos=(0, 0, 0), euler=None, **kw):
    return node(name, pos, [shape(kind, size, color, **kw)], euler=euler)


def rect(size, pos=None, pivot=None):
    c = {"type": "UIRect", "SizeDelta": list(size)}
    if pos is not None:
        c["AnchoredPosition"] = list(pos)
    if pivot is not None:
        c["Pivot"] = list(pivot)
    return c


def image(color, radius=0, border=None):
    c = {"type": "UIImage", "Color": color, "RaycastTarget": False}
    if radius:
        c["CornerRadius"] = radius
    if border:
        c["Border"] = border
        c["BorderWidth"] = 2
    return c


def text(value, size, color, outline, align="MiddleCenter"):
    return {"type": "UIText", "Text": value, "FontSize": size, "Bold": True, "Color": color,
            "Outline": outline, "OutlineWidth": 3, "Alignment": align}


def world_ui(name, height, children, sort=4, active=True):
    return node(name, [0, height, 0], [{"type": "UICanvas", "Layer": 0, "SortOrder": sort}, {"type": "WorldUIAnchor"}],
                children, active=active)


def tris(n):
    total = 0
    for c in n.get("components", []):
        if c.get("type") == "ShapeRenderer":
            total += TRIS.get(c["Shape"], 12)
    for ch in n.get("children", []):
        total += tris(ch)
    return total


def write(folder, data):
    _prefab.write(os.path.join(folder, data["name"] + ".json"), data, indent=1)


# ---- tools ----

WOOD = "#9A6A3C"
WOOD_DARK = "#6E4826"

# (level, head colour, head kind, head size, handle colour, extra)
TOOLS = [
    (1, "#C9A06A", "mallet", WOOD),
    (2, "#8C8F96", "hammer", WOOD),
    (3, "#B8C2D0", "pick", WOOD_DARK),
    (4, "#5E7FA8", "pick2", "#3A3F4A"),
    (5, "#FFC23A", "war", "#7A2E2E"),
    (6, "#7FE3FF", "maul", "#4B2E7A"),
]


def tool(level, head, kind, handle):
    # The tool hangs from the hand along -y; its head is at the far end.
    parts = [part("handle", "Cylinder", (0.06, 0.62, 0.06), handle, (0, -0.3, 0))]
    if kind == "mallet":
        parts.append(part("head", "Cylinder", (0.2, 0.28, 0.2), head, (0, -0.62, 0), euler=(0, 0, 90)))
    elif kind == "hammer":
        parts.append(part("head", "Box", (0.32, 0.16, 0.16), head, (0, -0.62, 0)))
        parts.append(part("band", "Box", (0.08, 0.18, 0.18), "#5A5D64", (0, -0.62, 0)))
    elif kind in ("pick", "pick2"):
        parts.append(part("head", "Box", (0.5, 0.08, 0.09), head, (0, -0.62, 0)))
        parts.append(part("tipL", "Cone", (0.09, 0.16, 0.09), head, (-0.31, -0.62, 0), euler=(0, 0, 90)))
        parts.append(part("tipR", "Cone", (0.09, 0.16, 0.09), head, (0.31, -0.62, 0), euler=(0, 0, -90)))
        if kind == "pick2":
            parts.append(part("collar", "Cylinder", (0.1, 0.1, 0.1), "#D8DDE6", (0, -0.58, 0)))
    elif kind == "war":
        parts.append(part("head", "Box", (0.38, 0.22, 0.22), head, (0, -0.64, 0)))
        parts.append(part("spike", "Cone", (0.1, 0.18, 0.1), "#FFF2B0", (0, -0.84, 0), euler=(180, 0, 0)))
        parts.append(part("gem", "Sphere", (0.1, 0.1, 0.1), "#E8384F", (0, -0.64, 0.12), unlit=True, shadow=False))
    else:
        parts.append(part("head", "Box", (0.42, 0.26, 0.26), head, (0, -0.66, 0)))
        parts.append(part("crystalL", "Cone", (0.14, 0.2, 0.14), "#D8F7FF", (-0.29, -0.66, 0), euler=(0, 0, 90), unlit=True))
        parts.append(part("crystalR", "Cone", (0.14, 0.2, 0.14), "#D8F7FF", (0.29, -0.66, 0), euler=(0, 0, -90), unlit=True))
        parts.append(part("glow", "Sphere", (0.12, 0.12, 0.12), "#FFFFFF", (0, -0.66, 0.14), unlit=True, shadow=False))
    parts.append(part("pommel", "Sphere", (0.08, 0.08, 0.08), head, (0, 0.02, 0)))
    return node("tool_%d" % level, None, None, parts)


# ---- map items ----

def crate_stage(stage, tint):
    plank = "#B07A42" if tint == 0 else "#A86E3A"
    edge = "#7A4E26"
    if stage == 1:
        return [
            part("body", "Box", (1.0, 0.9, 1.0), plank, (0, 0.45, 0)),
            part("bandTop", "Box", (1.04, 0.1, 1.04), edge, (0, 0.82, 0)),
            part("bandLow", "Box", (1.04, 0.1, 1.04), edge, (0, 0.1, 0)),
            part("cross", "Box", (0.12, 0.9, 1.04), edge, (0, 0.45, 0), euler=(0, 0, 0)),
            part("lid", "Box", (0.9, 0.08, 0.9), "#C48A50", (0, 0.94, 0)),
        ]
    if stage == 2:
        return [
            part("body", "Box", (1.0, 0.66, 1.0), plank, (0, 0.33, 0)),
            part("bandLow", "Box", (1.04, 0.1, 1.04), edge, (0, 0.1, 0)),
            part("brokenPlank", "Box", (0.9, 0.08, 0.2), "#C48A50", (0.1, 0.74, 0.25), euler=(0, 15, 18)),
            part("loosePlank", "Box", (0.8, 0.06, 0.18), plank, (0.55, 0.05, -0.3), euler=(0, 40, 0)),
            part("crack", "Box", (0.06, 0.5, 1.02), "#3E2814", (-0.2, 0.36, 0)),
        ]
    return [
        part("base", "Box", (0.9, 0.2, 0.9), plank, (0, 0.1, 0)),
        part("plankA", "Box", (0.9, 0.07, 0.18), "#C48A50", (0.2, 0.24, 0.1), euler=(0, 30, 10)),
        part("plankB", "Box", (0.8, 0.07, 0.16), plank, (-0.3, 0.06, -0.4), euler=(0, -50, 0)),
        part("splinters", "Box", (0.3, 0.06, 0.3), edge, (0.45, 0.05, 0.45), euler=(0, 20, 0)),
    ]


def rubble_stage(stage, tint):
    stone = ["#9A9488", "#8E887C", "#A39E92"][tint % 3]
    dark = "#6E695F"
    brick = "#B8664A"
    if stage == 1:
        return [
            part("heap", "Sphere", (1.5, 0.9, 1.3), stone, (0, 0.4, 0)),
            part("slab", "Box", (0.9, 0.18, 0.5), dark, (0.1, 0.85, 0.1), euler=(0, 25, 12)),
            part("brickA", "Box", (0.4, 0.2, 0.22), brick, (-0.5, 0.5, 0.4), euler=(0, 40, 20)),
            part("brickB", "Box", (0.4, 0.2, 0.22), brick, (0.55, 0.3, -0.35), euler=(0, -20, 0)),
        ]
    if stage == 2:
        return [
            part("heap", "Sphere", (1.3, 0.6, 1.1), stone, (0, 0.25, 0)),
            part("brickA", "Box", (0.4, 0.2, 0.22), brick, (-0.45, 0.35, 0.35), euler=(0, 40, 20)),
            part("chunk", "Box", (0.4, 0.3, 0.35), dark, (0.55, 0.15, -0.3), euler=(0, 30, 0)),
        ]
    return [
        part("heap", "Sphere", (1.1, 0.3, 0.9), stone, (0, 0.1, 0)),
        part("chunk", "Box", (0.3, 0.18, 0.25), dark, (0.45, 0.09, 0.3), euler=(0, 30, 0)),
    ]


def rock_stage(stage, tint, big):
    rock = ["#7D7A86", "#857E72", "#6F7784", "#8A8070"][tint % 4]
    vein = "#C9B46A" if not big else "#9FB4C8"
    s = 1.25 if big else 1.0
    if stage == 1:
        return [
            part("rock", "Sphere", (1.3 * s, 1.1 * s, 1.2 * s), rock, (0, 0.5 * s, 0)),
            part("top", "Sphere", (0.7 * s, 0.5 * s, 0.6 * s), rock, (0.2, 1.0 * s, -0.1)),
            part("vein", "Box", (0.1, 0.5 * s, 0.5 * s), vein, (0.62 * s, 0.55 * s, 0), euler=(0, 0, 20), unlit=True),
        ]
    if stage == 2:
        return [
            part("rock", "Sphere", (1.2 * s, 0.8 * s, 1.1 * s), rock, (0, 0.35 * s, 0)),
            part("crackA", "Box", (0.06, 0.7 * s, 1.12 * s), "#2E2C34", (0.1, 0.4 * s, 0), euler=(0, 0, 12)),
            part("chip", "Box", (0.35, 0.25, 0.3), rock, (0.7 * s, 0.12, 0.4), euler=(20, 30, 0)),
        ]
    return [
        part("stones", "Sphere", (1.1 * s, 0.35 * s, 1.0 * s), rock, (0, 0.12 * s, 0)),
        part("chipA", "Box", (0.35, 0.2, 0.3), rock, (0.6 * s, 0.1, -0.35), euler=(20, 30, 0)),
        part("chipB", "Box", (0.3, 0.18, 0.25), rock, (-0.55 * s, 0.09, 0.3), euler=(0, -30, 15)),
    ]


def hp_bar():
    return world_ui("HPRoot", 1.75, [
        node("bg", None, [rect((104, 16)), image("#1E2438D0", 6)]),
        node("Percent", None, [rect((96, 10), (-48, 0), (0, 0.5)), image("#FF5A4A", 4)]),
    ], active=False)


def hit_sparks():
    sparks = []
    for i, (x, y, z) in enumerate([(0.3, 0.9, 0.5), (-0.3, 1.0, 0.5), (0.0, 1.2, 0.55), (0.45, 0.7, 0.4), (-0.45, 0.75, 0.4)]):
        sparks.append(part("spark%d" % (i + 1), "Box", (0.1, 0.1, 0.1), "#FFE28A" if i % 2 == 0 else "#FFFFFF", (x, y, z),
                           euler=(45, 45, 0), unlit=True, shadow=False))
    return node("Hit", [0, 0, 0], None, sparks, active=False)


def map_item(name, stages, obstacle, height):
    models = [node(str(i + 1), None, None, stages[i], active=(i == 0)) for i in range(3)]
    return node(name, None, [{"type": "NavObstacle", "Size": list(obstacle), "Center": [0, obstacle[1] / 2, 0]}], [
        node("Model", None, None, models),
        hp_bar(),
        node("FlyDamage", [0, height, 0]),
        hit_sparks(),
    ])


MAP_ITEMS = []
for i in range(4):
    MAP_ITEMS.append(map_item("crate%02d" % (i + 1), [crate_stage(s, i % 2) for s in (1, 2, 3)], (1.1, 1.0, 1.1), 1.3))
for i in range(3):
    MAP_ITEMS.append(map_item("rubble%02d" % (i + 1), [rubble_stage(s, i) for s in (1, 2, 3)], (1.5, 1.0, 1.3), 1.3))
for i in range(5):
    MAP_ITEMS.append(map_item("mine%02d" % (i + 1), [rock_stage(s, i, False) for s in (1, 2, 3)], (1.3, 1.2, 1.2), 1.5))
# The boulders' footprint is narrower across the gate than the rocks look, so a player standing at
# the floor's edge in front of one is within the tool's reach (1.5 m from its middle); along the gate
# they still touch, so the gate stays shut until they are broken.
for i in range(4):
    MAP_ITEMS.append(map_item("boulder%02d" % (i + 1), [rock_stage(s, i, True) for s in (1, 2, 3)], (1.2, 1.5, 1.5), 1.8))


# ---- ad pickups ----

def ad_model(kind):
    if kind == "AdSneakers":
        return [
            part("soleL", "Box", (0.22, 0.06, 0.46), "#FFFFFF", (-0.14, 0.03, 0)),
            part("shoeL", "Box", (0.2, 0.16, 0.36), "#2E8BFF", (-0.14, 0.13, -0.04)),
            part("soleR", "Box", (0.22, 0.06, 0.46), "#FFFFFF", (0.14, 0.03, 0.05)),
            part("shoeR", "Box", (0.2, 0.16, 0.36), "#2E8BFF", (0.14, 0.13, 0.01)),
            part("stripe", "Box", (0.5, 0.04, 0.08), "#FFD23F", (0, 0.16, 0.1), unlit=True),
        ]
    if kind == "AdMoneyBag":
        return [
            part("bag", "Sphere", (0.5, 0.5, 0.5), "#C9A25A", (0, 0.25, 0)),
            part("neck", "Cylinder", (0.18, 0.12, 0.18), "#A8823E", (0, 0.54, 0)),
            part("coin", "Cylinder", (0.26, 0.04, 0.26), "#FFD23F", (0, 0.26, 0.24), euler=(90, 0, 0), unlit=True),
        ]
    if kind == "AdHammer":
        return [
            part("handle", "Cylinder", (0.07, 0.6, 0.07), "#7A2E2E", (0, 0.3, 0)),
            part("head", "Box", (0.42, 0.2, 0.2), "#FFC23A", (0, 0.62, 0), unlit=True),
        ]
    if kind == "AdDrill":
        return [
            part("body", "Box", (0.3, 0.24, 0.44), "#F07A2A", (0, 0.36, 0)),
            part("grip", "Box", (0.14, 0.3, 0.14), "#3A3F4A", (0, 0.15, -0.1)),
            part("bit", "Cone", (0.12, 0.28, 0.12), "#D8DDE6", (0, 0.36, 0.34), euler=(90, 0, 0)),
        ]
    if kind == "AdFurnace":
        return [
            part("bellows", "Box", (0.44, 0.16, 0.5), "#8A5A34", (0, 0.2, 0)),
            part("nozzle", "Cone", (0.12, 0.3, 0.12), "#B8C2D0", (0, 0.2, 0.38), euler=(90, 0, 0)),
            part("flame", "Cone", (0.16, 0.26, 0.16), "#FF8A2A", (0, 0.48, 0), unlit=True, shadow=False),
        ]
    bar = "#B8C2D0" if kind == "AdIronCrate" else "#E08A4A"
    return [
        part("crate", "Box", (0.6, 0.3, 0.44), "#A86E3A", (0, 0.15, 0)),
        part("barA", "Box", (0.5, 0.1, 0.14), bar, (0, 0.35, -0.1), unlit=True),
        part("barB", "Box", (0.5, 0.1, 0.14), bar, (0, 0.35, 0.1), unlit=True),
    ]


AD_GLOW = {
    "AdSneakers": "#6FD3FF", "AdMoneyBag": "#FFE05A", "AdHammer": "#FF7A5A", "AdDrill": "#FFB04A",
    "AdFurnace": "#FF8A3A", "AdIronCrate": "#D8E4F0", "AdCopperCrate": "#FFB07A",
}


def ad_item(kind):
    glow = AD_GLOW[kind]
    return node(kind, None, [{"type": "BoxCollider", "IsTrigger": True, "Size": [1.4, 1.2, 1.4], "Center": [0, 0.6, 0]}], [
        node("halo", [0, 0.04, 0], [shape("Cylinder", (1.3, 0.02, 1.3), glow, unlit=True, shadow=False)]),
        node("ring", [0, 0.08, 0], [shape("Torus", (1.5, 0.06, 1.5), "#FFFFFF", unlit=True, shadow=False)]),
        node("beam", [0, 0.9, 0], [shape("Cylinder", (0.9, 1.8, 0.9), glow + "40", unlit=True, shadow=False)]),
        node("Model", [0, 0.45, 0], None, ad_model(kind)),
    ])


# ---- floating texts and dust ----

def floating_text(name, value, size, color, outline):
    return node(name, None, [{"type": "UICanvas", "Layer": 0, "SortOrder": 6}, {"type": "WorldUIAnchor"}], [
        node("Text", None, [rect((220, 44)), text(value, size, color, outline), {"type": "Animator"}]),
    ])


def cleanup():
    puffs = []
    for i, (x, z) in enumerate([(0, 0), (0.5, 0.2), (-0.5, 0.1), (0.1, 0.5), (-0.2, -0.5), (0.4, -0.4)]):
        puffs.append(part("puff%d" % (i + 1), "Sphere", (0.7, 0.6, 0.7), "#E8E2D6" if i % 2 == 0 else "#CFC8BA",
                          (x, 0.3 + 0.1 * (i % 3), z), shadow=False))
    return node("Cleanup", None, [{"type": "PopEffect", "Seconds": 1.2, "Peak": 1.5}], puffs)


def main():
    report = []
    for level, head, kind, handle in TOOLS:
        t = tool(level, head, kind, handle)
        write("Player", t)
        report.append((t["name"], tris(t)))
    for m in MAP_ITEMS:
        write("MapItem", m)
        stages = m["children"][0]["children"]
        report.append((m["name"], "/".join(str(tris(s)) for s in stages)))
    for kind in AD_GLOW:
        a = ad_item(kind)
        write("AdItem", a)
        report.append((a["name"], tris(a)))
    write("Other", floating_text("TextDamage", "0", 34, "#FFFFFF", "#C0392BE0"))
    write("Other", floating_text("TextCantAttack", "Need Tool Lv ", 26, "#FFE28A", "#2B2F3AE0"))
    c = cleanup()
    write("Other", c)
    report.append((c["name"], tris(c)))
    for name, count in report:
        print("%-16s %s triangles" % (name, count))


if __name__ == "__main__":
    main()
