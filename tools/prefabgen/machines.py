#!/usr/bin/env python3
"""Templates of the mine gates' charges and their explosion.

    python3 tools/prefabgen/machines.py

writes src/Lumenhall.Game/Resources/Prefab/FuncItem/TNT.json and Prefab/Particle/Explosion.json.
Deterministic; never edit the written files by hand.

The charge is a bundle of red sticks strapped together on a crate with its wick; the explosion is a
BurstEffect: every child flies out from the middle along its resting direction, so the children are
laid out round the middle (fireball, flames, planks of the old door, smoke).
Triangle budget: the charge about 200 triangles, the explosion about 900 while it plays (2 s).
"""
import functools
import math
import os

import _prefab
from _prefab import shape

# Positions round the middle are worked out with sines and cosines: three decimals are plenty.
node = functools.partial(_prefab.node, digits=3)


def write(folder, data):
    _prefab.write(os.path.join(folder, data["name"] + ".json"), data, indent=1)


def tnt():
    sticks = []
    for i, (x, z) in enumerate([(-0.16, 0), (0, 0), (0.16, 0), (-0.08, 0.14), (0.08, 0.14)]):
        sticks.append(node("stick" + str(i + 1), (x, 0.42, z), [shape("Cylinder", (0.15, 0.62, 0.15), "#E03A2E", (0, 0.31, 0))]))
    parts = [
        node("crate", (0, 0, 0), [shape("Box", (0.7, 0.42, 0.55), "#A8743F", (0, 0.21, 0))]),
        node("slat", (0, 0.21, 0.28), [shape("Box", (0.72, 0.08, 0.02), "#7A5233", shadow=False)]),
        node("sticks", (0, 0, -0.03), None, sticks),
        node("strap", (0, 0.78, 0.04), [shape("Box", (0.52, 0.07, 0.34), "#2B2F3A", shadow=False)]),
        node("label", (0, 0.6, 0.16), [shape("Box", (0.3, 0.14, 0.02), "#FFE14D", unlit=True, shadow=False)]),
        node("wick", (0.05, 1.04, 0.05), [shape("Cylinder", (0.03, 0.3, 0.03), "#3A2A1E", (0, 0.15, 0), shadow=False)], euler=(0, 0, -25)),
        node("spark", (0.12, 1.32, 0.05), [shape("Sphere", (0.12, 0.12, 0.12), "#FFD23F", unlit=True, shadow=False)]),
    ]
    return node("TNT", None, None, parts)


def explosion():
    parts = [node("core", (0, 0.9, 0), [shape("Sphere", (1.6, 1.6, 1.6), "#FFE89A", unlit=True, shadow=False)])]
    for i in range(8):
        a = i / 8 * math.tau
        parts.append(node("flame" + str(i + 1), (math.cos(a) * 0.6, 0.7 + 0.2 * (i % 2), math.sin(a) * 0.6),
                          [shape("Sphere", (0.8, 0.8, 0.8), "#FF8A1E" if i % 2 == 0 else "#FF5A2A", unlit=True, shadow=False)]))
    for i in range(6):
        a = (i + 0.5) / 6 * math.tau
        parts.append(node("plank" + str(i + 1), (math.cos(a) * 0.8, 1.0, math.sin(a) * 0.8),
                          [shape("Box", (0.5, 0.12, 0.16), "#9C6B3F")], euler=(15 * i, 40 * i, 25 * i)))
    for i in range(6):
        a = (i + 0.25) / 6 * math.tau
        parts.append(node("smoke" + str(i + 1), (math.cos(a) * 0.5, 1.4, math.sin(a) * 0.5),
                          [shape("Sphere", (1.0, 0.9, 1.0), "#6A6470" if i % 2 == 0 else "#8A8490", shadow=False)]))
    return node("Explosion", None, [{"type": "BurstEffect", "Seconds": 1.4, "Spread": 2.8, "Rise": 1.8}], parts)


if __name__ == "__main__":
    write("FuncItem", tnt())
    write("Particle", explosion())
    print("wrote FuncItem/TNT.json, Particle/Explosion.json")
