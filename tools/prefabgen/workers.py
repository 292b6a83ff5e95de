#!/usr/bin/env python3
"""Writes the worker templates (Prefab/Worker/worker_*.json and their "-ad" variants).

Workers are the campus staff. Each job wears a uniform of its own, so that a glance tells staff
from students and one job from another: the clerks a navy waistcoat with a red bow tie and a
visor, the porters a hi-vis orange vest with reflective bands and a hard hat, the shop assistants
a green apron and cap, the cook whites with a tall toque, the kitchen hands a teal smock with a
bandana, the waiters a black waistcoat with a white cloth over the arm. All of them wear a name
badge, which students never do. The stronger variant ("-ad") of each is the same uniform with gold
trim, a gold star on the chest and a faster walk (its agent speed). The limb names are the ones
the character rig moves. Run `python3 tools/prefabgen/workers.py` after a change; never edit the
written files by hand.

Triangle budget: a worker is about 30 shapes (low-segment capsules, spheres of 6x8, one-stack
cylinders), about 1.6k triangles, the same as a student.
"""
import os

from _prefab import node, shape
from students import leg, arm, write, SKINS

GOLD = "#FFC83D"
NORMAL_SPEED = 2.0
VIP_SPEED = 3.0


def face(skin, hair):
    return [
        node("face", comps=[shape("Sphere", (0.36, 0.38, 0.35), skin, (0, 0.17, 0))]),
        node("eyeL", comps=[shape("Sphere", (0.05, 0.06, 0.03), "#1E1E28", (-0.075, 0.19, 0.165), shadow=False, unlit=True)]),
        node("eyeR", comps=[shape("Sphere", (0.05, 0.06, 0.03), "#1E1E28", (0.075, 0.19, 0.165), shadow=False, unlit=True)]),
        node("smile", comps=[shape("Box", (0.1, 0.02, 0.02), "#9A3B2E", (0, 0.1, 0.17), shadow=False)]),
        node("hair", comps=[shape("Sphere", (0.39, 0.22, 0.38), hair, (0, 0.27, -0.03), shadow=False)]),
    ]


def headgear(kind, color, trim):
    """The hat of each job."""
    if kind == "visor":
        return [
            node("visorBand", comps=[shape("Cylinder", (0.4, 0.07, 0.39), color, (0, 0.3, 0), shadow=False)]),
            node("visor", comps=[shape("Box", (0.32, 0.03, 0.2), color, (0, 0.29, 0.21), shadow=False)]),
            node("visorTrim", comps=[shape("Box", (0.33, 0.02, 0.03), trim, (0, 0.3, 0.31), shadow=False)]),
        ]
    if kind == "hardhat":
        return [
            node("hardhat", comps=[shape("Sphere", (0.44, 0.26, 0.44), color, (0, 0.34, 0), shadow=False)]),
            node("hardhatBrim", comps=[shape("Cylinder", (0.5, 0.03, 0.5), color, (0, 0.28, 0.02), shadow=False)]),
            node("hardhatRidge", comps=[shape("Box", (0.06, 0.05, 0.4), trim, (0, 0.45, 0), shadow=False)]),
        ]
    if kind == "cap":
        return [
            node("cap", comps=[shape("Sphere", (0.41, 0.2, 0.41), color, (0, 0.33, 0), shadow=False)]),
            node("capBrim", comps=[shape("Box", (0.3, 0.03, 0.2), color, (0, 0.28, 0.2), shadow=False)]),
            node("capButton", comps=[shape("Sphere", (0.06, 0.05, 0.06), trim, (0, 0.43, 0), shadow=False)]),
        ]
    if kind == "toque":
        return [
            node("toqueBand", comps=[shape("Cylinder", (0.4, 0.1, 0.39), "#FFFFFF", (0, 0.32, 0), shadow=False)]),
            node("toque", comps=[shape("Cylinder", (0.36, 0.34, 0.36), "#FFFFFF", (0, 0.52, 0), shadow=False)]),
            node("toquePuff", comps=[shape("Sphere", (0.46, 0.2, 0.46), "#FFFFFF", (0, 0.7, 0), shadow=False)]),
            node("toqueTrim", comps=[shape("Cylinder", (0.41, 0.03, 0.4), trim, (0, 0.37, 0), shadow=False)]),
        ]
    if kind == "bandana":
        return [
            node("bandana", comps=[shape("Sphere", (0.41, 0.22, 0.41), color, (0, 0.31, -0.01), shadow=False)]),
            node("bandanaKnot", comps=[shape("Box", (0.1, 0.08, 0.1), trim, (0, 0.25, -0.21), shadow=False)]),
        ]
    # "none": neat hair only (the waiters).
    return [node("parting", comps=[shape("Box", (0.02, 0.02, 0.2), "#2A1A12", (0.06, 0.39, 0.02), shadow=False)])]


def uniform(kind, top, trim, vip):
    """The uniform over the torso, by job."""
    parts = [node("torso", comps=[shape("Box", (0.44, 0.52, 0.3), top["shirt"], (0, 0.27, 0))])]
    if kind == "clerk":
        parts += [
            node("waistcoat", comps=[shape("Box", (0.46, 0.44, 0.31), top["main"], (0, 0.24, 0))]),
            node("shirtFront", comps=[shape("Box", (0.14, 0.42, 0.02), "#FFFFFF", (0, 0.27, 0.158), shadow=False)]),
            node("bowTie", comps=[shape("Box", (0.16, 0.07, 0.03), top["accent"], (0, 0.46, 0.17), shadow=False)]),
        ]
    elif kind == "porter":
        parts += [
            node("vest", comps=[shape("Box", (0.47, 0.46, 0.32), top["main"], (0, 0.26, 0))]),
            node("bandLow", comps=[shape("Box", (0.48, 0.05, 0.33), "#E8F0F8", (0, 0.14, 0), shadow=False)]),
            node("bandHigh", comps=[shape("Box", (0.48, 0.05, 0.33), "#E8F0F8", (0, 0.32, 0), shadow=False)]),
        ]
    elif kind == "assistant":
        parts += [
            node("apron", comps=[shape("Box", (0.4, 0.62, 0.03), top["main"], (0, 0.18, 0.16), shadow=False)]),
            node("apronPocket", comps=[shape("Box", (0.22, 0.1, 0.02), top["accent"], (0, 0.06, 0.18), shadow=False)]),
            node("strap", comps=[shape("Box", (0.46, 0.05, 0.31), top["main"], (0, 0.5, 0), shadow=False)]),
        ]
    elif kind == "cook":
        parts += [
            node("jacket", comps=[shape("Box", (0.47, 0.5, 0.32), "#FFFFFF", (0, 0.26, 0))]),
            node("buttonsL", comps=[shape("Box", (0.04, 0.34, 0.02), top["accent"], (-0.08, 0.27, 0.165), shadow=False)]),
            node("buttonsR", comps=[shape("Box", (0.04, 0.34, 0.02), top["accent"], (0.08, 0.27, 0.165), shadow=False)]),
            node("neckerchief", comps=[shape("Box", (0.3, 0.07, 0.32), top["main"], (0, 0.5, 0), shadow=False)]),
        ]
    elif kind == "kitchen":
        parts += [
            node("smock", comps=[shape("Box", (0.47, 0.5, 0.32), top["main"], (0, 0.26, 0))]),
            node("smockApron", comps=[shape("Box", (0.38, 0.5, 0.03), "#FFFFFF", (0, 0.12, 0.17), shadow=False)]),
            node("smockTie", comps=[shape("Box", (0.48, 0.04, 0.33), top["accent"], (0, 0.2, 0), shadow=False)]),
        ]
    elif kind == "waiter":
        parts += [
            node("waistcoat", comps=[shape("Box", (0.46, 0.44, 0.31), top["main"], (0, 0.24, 0))]),
            node("shirtFront", comps=[shape("Box", (0.16, 0.42, 0.02), "#FFFFFF", (0, 0.27, 0.158), shadow=False)]),
            node("bowTie", comps=[shape("Box", (0.16, 0.07, 0.03), top["accent"], (0, 0.46, 0.17), shadow=False)]),
        ]
    # Every worker wears a name badge; the stronger one a gold star as well.
    parts.append(node("badge", comps=[shape("Box", (0.1, 0.06, 0.02), "#FFFFFF", (0.13, 0.4, 0.17), shadow=False, unlit=True)]))
    parts.append(node("badgeStripe", comps=[shape("Box", (0.1, 0.02, 0.022), trim, (0.13, 0.42, 0.172), shadow=False, unlit=True)]))
    if vip:
        parts.append(node("star", comps=[shape("Sphere", (0.1, 0.1, 0.03), GOLD, (-0.13, 0.4, 0.17), shadow=False, unlit=True)]))
        parts.append(node("goldTrim", comps=[shape("Box", (0.48, 0.04, 0.33), GOLD, (0, 0.02, 0), shadow=False)]))
    return parts


def worker(name, kind, hat, colors, skin, hair, vip):
    trim = GOLD if vip else colors["trim"]
    body = uniform(kind, colors, trim, vip)
    body.append(node("head", (0, 0.56, 0), children=face(skin, hair) + headgear(hat, colors["hat"], trim)))
    sleeve = colors["sleeve"]
    body.append(arm("L", -0.28, sleeve, skin))
    body.append(arm("R", 0.28, sleeve, skin))
    if kind == "waiter":
        # The cloth over the left forearm.
        body[-2]["children"].append(node("cloth", comps=[shape("Box", (0.16, 0.05, 0.2), "#FFFFFF", (0, -0.32, 0.06), shadow=False)]))
    body.append(node("handPos", (0, 0.22, 0.36)))
    hips = node("hips", (0, 0.76, 0), children=[
        node("pelvis", comps=[shape("Box", (0.4, 0.2, 0.28), colors["pants"])]),
        leg("L", -0.1, colors["pants"], colors["shoe"]),
        leg("R", 0.1, colors["pants"], colors["shoe"]),
        node("spine", (0, 0.1, 0), children=body),
    ])
    speed = VIP_SPEED if vip else NORMAL_SPEED
    return node(name + ("-ad" if vip else ""), tag="Worker", comps=[
        {"type": "CapsuleCollider", "IsTrigger": True, "Radius": 0.3, "Height": 1.6, "Center": [0, 0.8, 0]},
        {"type": "NavAgent", "StoppingDistance": 0.1, "AngularSpeed": 720, "Speed": speed, "Acceleration": speed * 4},
    ], children=[
        node("Model", comps=[{"type": "Animator"}], children=[hips]),
    ])


JOBS = [
    # name, uniform, hat, colours, skin, hair
    ("worker_clerk", "clerk", "visor",
     {"main": "#1F3A73", "shirt": "#FFFFFF", "sleeve": "#FFFFFF", "accent": "#E53935", "pants": "#1B2238",
      "shoe": "#141414", "hat": "#1F3A73", "trim": "#E53935"}, SKINS["light"], "#3B2A20"),
    ("worker_porter", "porter", "hardhat",
     {"main": "#FF7A1A", "shirt": "#4A5568", "sleeve": "#4A5568", "accent": "#E8F0F8", "pants": "#2F3B52",
      "shoe": "#5A3A22", "hat": "#FFD21F", "trim": "#2F3B52"}, SKINS["tan"], "#1F1A17"),
    ("worker_assistant", "assistant", "cap",
     {"main": "#2E9E4F", "shirt": "#F2F2F2", "sleeve": "#F2F2F2", "accent": "#FFFFFF", "pants": "#3A3A46",
      "shoe": "#222222", "hat": "#2E9E4F", "trim": "#FFFFFF"}, SKINS["pale"], "#6D4C41"),
    ("worker_cook", "cook", "toque",
     {"main": "#E53935", "shirt": "#FFFFFF", "sleeve": "#FFFFFF", "accent": "#2B2F3A", "pants": "#2B2F3A",
      "shoe": "#141414", "hat": "#FFFFFF", "trim": "#E53935"}, SKINS["brown"], "#1F1A17"),
    ("worker_kitchen", "kitchen", "bandana",
     {"main": "#16A3A3", "shirt": "#16A3A3", "sleeve": "#16A3A3", "accent": "#FFFFFF", "pants": "#24445A",
      "shoe": "#1E1E1E", "hat": "#FF5A8A", "trim": "#FF5A8A"}, SKINS["light"], "#E0B34A"),
    ("worker_waiter", "waiter", "none",
     {"main": "#1C1C24", "shirt": "#FFFFFF", "sleeve": "#FFFFFF", "accent": "#C0392B", "pants": "#1C1C24",
      "shoe": "#0E0E0E", "hat": "#1C1C24", "trim": "#C0392B"}, SKINS["tan"], "#2B1B14"),
]


def count_shapes(n):
    own = sum(1 for c in n.get("components", []) if c.get("type") == "ShapeRenderer")
    return own + sum(count_shapes(c) for c in n.get("children", []))


def main():
    written = 0
    for name, kind, hat, colors, skin, hair in JOBS:
        for vip in (False, True):
            w = worker(name, kind, hat, colors, skin, hair, vip)
            write(os.path.join("Worker", w["name"] + ".json"), w)
            written += 1
    print("wrote", written, "worker templates,", count_shapes(worker(*JOBS[3][:6], True)), "shapes in the largest")


if __name__ == "__main__":
    main()
