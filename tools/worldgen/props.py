"""Low-poly props: trees, bushes, benches, lamps, flower beds, crates and rocks.

Each builder makes one node at a world position under a group node (groups stand at the origin)
and gives solid props their navigation obstacle. The `r` returned is the radius the prop needs
kept clear around it (its crown or seat, not only its trunk).
"""

from __future__ import annotations

import random

from scene import Node

PALETTE = {
    "trunk": "#8A5A3B", "trunk_dark": "#6E452C",
    "leaf": ["#43B649", "#5CC955", "#38A169", "#6DD66A", "#2F9E5A"],
    "leaf_warm": ["#F4A93B", "#F07B3F", "#E9C46A"],
    "blossom": ["#F7A8C4", "#FFC6DD"],
    "pine": ["#2E8B57", "#3AA36A"],
    "bush": ["#3FAE4E", "#54C15A", "#2E9D55"],
    "wood": "#B97A4A", "wood_dark": "#8C5A35", "metal": "#3D4A66", "lamp": "#FFE9A8",
    "soil": "#8B5E3C", "flowers": ["#FF5D8F", "#FFD23F", "#FF8C42", "#B983FF", "#FFFFFF", "#4DCCFF"],
    "rock": ["#9C8C7C", "#B2A18E", "#857565", "#A89886"],
    "crate": "#C98B4B", "crate_band": "#8C5A30",
}


def round_tree(group: Node, name: str, x: float, z: float, rng: random.Random, s: float = 1.0,
               palette: list[str] | None = None) -> float:
    t = group.child(name, (x, 0, z), yaw=rng.uniform(0, 360))
    leaf = rng.choice(palette or PALETTE["leaf"])
    h = 1.5 * s
    t.shape("Cylinder", PALETTE["trunk"], (0.34 * s, h, 0.34 * s), (0, h / 2, 0))
    d = rng.uniform(2.0, 2.5) * s
    t.shape("Sphere", leaf, (d, d * 0.9, d), (0, h + d * 0.35, 0))
    d2 = d * rng.uniform(0.55, 0.7)
    t.shape("Sphere", leaf, (d2, d2 * 0.9, d2), (d * 0.3, h + d * 0.7, d * 0.12), shadow=False)
    t.obstacle_cyl(0.3 * s, 2.0)
    return d / 2


def pine_tree(group: Node, name: str, x: float, z: float, rng: random.Random, s: float = 1.0) -> float:
    t = group.child(name, (x, 0, z), yaw=rng.uniform(0, 360))
    c1, c2 = PALETTE["pine"]
    t.shape("Cylinder", PALETTE["trunk_dark"], (0.3 * s, 0.9 * s, 0.3 * s), (0, 0.45 * s, 0))
    t.shape("Cone", c1, (2.2 * s, 2.4 * s, 2.2 * s), (0, 0.8 * s + 1.2 * s, 0))
    t.shape("Cone", c2, (1.5 * s, 1.9 * s, 1.5 * s), (0, 2.3 * s + 0.95 * s, 0), shadow=False)
    t.obstacle_cyl(0.3 * s, 2.0)
    return 1.1 * s


def bush(group: Node, name: str, x: float, z: float, rng: random.Random, s: float = 1.0,
         flowers: bool = False) -> float:
    b = group.child(name, (x, 0, z), yaw=rng.uniform(0, 360))
    col = rng.choice(PALETTE["bush"])
    d = 1.1 * s
    b.shape("Sphere", col, (d, d * 0.8, d), (0, d * 0.36, 0))
    b.shape("Sphere", col, (d * 0.7, d * 0.6, d * 0.7), (d * 0.45, d * 0.26, d * 0.1), shadow=False)
    if flowers:
        b.shape("Sphere", rng.choice(PALETTE["flowers"]), (0.22, 0.22, 0.22), (0.1, d * 0.75, -0.2), shadow=False)
    b.obstacle_cyl(0.5 * s, 1.2)
    return 0.75 * s


def bench(group: Node, name: str, x: float, z: float, yaw: float) -> float:
    """A park bench; its seat faces local -z (the side it is looked at from with yaw 0)."""
    b = group.child(name, (x, 0, z), yaw=yaw)
    b.shape("Box", PALETTE["wood"], (1.8, 0.12, 0.55), (0, 0.46, 0))
    b.shape("Box", PALETTE["wood"], (1.8, 0.42, 0.1), (0, 0.8, 0.26))
    b.shape("Box", PALETTE["metal"], (1.5, 0.4, 0.4), (0, 0.2, 0.02))
    b.obstacle_box((1.9, 1.0, 0.65), (0, 0.5, 0))
    return 1.05


def lamp(group: Node, name: str, x: float, z: float, height: float = 3.0) -> float:
    lp = group.child(name, (x, 0, z))
    lp.shape("Cylinder", PALETTE["metal"], (0.14, height, 0.14), (0, height / 2, 0))
    lp.shape("Cylinder", PALETTE["metal"], (0.34, 0.12, 0.34), (0, height + 0.02, 0), shadow=False)
    lp.shape("Sphere", PALETTE["lamp"], (0.42, 0.42, 0.42), (0, height + 0.28, 0), shadow=False, unlit=True)
    lp.obstacle_cyl(0.15, 2.0)
    return 0.35


def flower_bed(group: Node, name: str, x: float, z: float, w: float, d: float, yaw: float,
               rng: random.Random) -> float:
    f = group.child(name, (x, 0, z), yaw=yaw)
    f.shape("Box", "#E8D8B8", (w + 0.2, 0.22, d + 0.2), (0, 0.11, 0), shadow=False)
    f.shape("Box", PALETTE["soil"], (w, 0.24, d), (0, 0.12, 0), shadow=False)
    n = max(3, int(w / 0.55))
    for i in range(n):
        fx = -w / 2 + (i + 0.5) * w / n
        for row in (-1, 1) if d > 0.9 else (0,):
            col = rng.choice(PALETTE["flowers"])
            s = rng.uniform(0.26, 0.36)
            f.shape("Sphere", col, (s, s, s), (fx, 0.36, row * d * 0.22), shadow=False)
    f.obstacle_box((w + 0.2, 0.6, d + 0.2), (0, 0.3, 0))
    return max(w, d) / 2 + 0.15


def crate_stack(group: Node, name: str, x: float, z: float, yaw: float, rng: random.Random) -> float:
    c = group.child(name, (x, 0, z), yaw=yaw)
    c.shape("Box", PALETTE["crate"], (1.0, 1.0, 1.0), (0, 0.5, 0))
    c.shape("Box", PALETTE["crate_band"], (1.04, 0.14, 1.04), (0, 0.5, 0), shadow=False)
    c.shape("Box", PALETTE["crate"], (0.9, 0.9, 0.9), (0.95, 0.45, 0.1))
    c.shape("Box", PALETTE["crate"], (0.8, 0.8, 0.8), (0.3, 1.4, 0.05))
    c.obstacle_box((2.1, 1.6, 1.2), (0.45, 0.8, 0))
    return 1.3


def barrels(group: Node, name: str, x: float, z: float, colour: str) -> float:
    b = group.child(name, (x, 0, z))
    b.shape("Cylinder", colour, (0.7, 0.95, 0.7), (0, 0.475, 0))
    b.shape("Cylinder", colour, (0.7, 0.95, 0.7), (0.78, 0.475, 0.2))
    b.shape("Torus", "#4A4A52", (0.74, 0.08, 0.74), (0, 0.75, 0), shadow=False)
    b.obstacle_box((1.6, 1.0, 1.0), (0.39, 0.5, 0.1))
    return 1.0


def rock(group: Node, name: str, x: float, z: float, rng: random.Random, s: float = 1.0,
         colours: list[str] | None = None, solid: bool = True) -> float:
    r = group.child(name, (x, 0, z), yaw=rng.uniform(0, 360))
    col = rng.choice(colours or PALETTE["rock"])
    r.shape("Sphere", col, (1.3 * s, 0.8 * s, 1.0 * s), (0, 0.3 * s, 0))
    r.shape("Sphere", col, (0.7 * s, 0.5 * s, 0.6 * s), (0.55 * s, 0.18 * s, 0.3 * s), shadow=False)
    if solid:
        r.obstacle_cyl(0.6 * s, 1.0)
    return 0.75 * s
