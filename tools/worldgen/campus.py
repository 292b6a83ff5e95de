"""The campus (scene1): ground, zones, paths, fences and hedges, the station with its track and
train, the mine gates, the mine yard, the school buildings and the decorations."""

from __future__ import annotations

import json
import math
import os
import random

import props
from data import FIXED, RES, Design, queue_chain
from props import PALETTE
from scene import Keep, Node, Placer, Rect

# Campus bounds (the fence line).
X0, X1, Z0, Z1 = -39.5, 94.5, -26.5, 12.5

# Zones: floor, inner tint, kerb colour (None: no kerb).
ZONES = {
    "FrontHall": ((-29, -3, -24.5, -8), "#E4B877", "#EBC78E", "#D9604A"),
    "DrinksCorner": ((-8, 5, -24.5, -17), "#86D2CE", "#9FDDD9", "#1F9AAE"),
    "MiddleCampus": ((8, 44, -22, -4), "#D6C096", "#DFCCA6", "#E8952B"),
    "FoodCourt": ((50, 72, -23, 0.5), "#F2B26C", "#F6C184", "#E06A2C"),
    "ShoeHall": ((74.5, 92, -23, 0.5), "#C3A8EA", "#CFB8EF", "#7E52C8"),
}
MINE_GATES = (-36, -21.5, 0, 11)
MINE_YARD = (-21.5, -6.5, -0.5, 11)
STATION = (-36, -24, -4, 0)

# Paved paths between the zones (x0, x1, z0, z1).
PATHS = {
    "WalkFromTrain": (-31.8, -28.7, -14.8, -4.2),
    "HallToYard": (-20.0, -16.5, -8, -0.5),
    "EastWalk": (-3, 8, -16, -10.8),
    "MiddleWalk": (8, 44, -13.4, -10.9),
    "FoodWalk": (44, 50, -12.6, -9.4),
    "ShoeWalk": (72, 74.5, -12.6, -9.4),
    "LibraryWalk": (0.6, 2.4, -10.8, 4.6),
    "SchoolWalk": (25, 27, -4, 4.1),
    "CafeteriaWalk": (60.1, 62.1, 0.5, 3.6),
    "GymWalk": (82.5, 84.5, 0.5, 3.6),
}

# The hedges that part the campus, with the gap the map items close (z0, z1).
HEDGES = {
    "HedgeCrates": (6.8, (-17.6, -9.4)),
    "HedgeRubble": (47.0, (-14.6, -7.4)),
    "HedgeBoulders": (73.2, (-15.6, -5.9)),
}

# The school's own buildings on the north lawns (x0, x1, z0, z1, height).
SCHOOL = {
    "Library": (-1.6, 4.6, 4.8, 9.6, 4.6),
    "Classrooms": (12.5, 39.5, 4.6, 9.8, 6.0),
    "Cafeteria": (52.5, 69.5, 4.2, 9.6, 5.2),
    "Gym": (76.5, 91.0, 4.2, 9.8, 6.4),
}

# The mine gates: door centre x, door line z, back of the entrance pocket z.
GATES = {"Gate1": (-32.0, 3.45, 5.6), "Gate2": (-23.75, 7.82, 10.0)}
GATE_HALF = 1.2     # inner half-width of an entrance
PILLAR = 0.35       # pillar thickness
DOOR_DEPTH = 0.35
CLIFFS = {"Cliff1": (-39.5, -27.8, 5.6, 12.5), "Cliff2": (-27.8, -20.5, 10.0, 12.5)}

TRACK_Z = -0.85
TRACK_END = -21.2
TRAIN_STOP_X = FIXED["start"][0]

MASKS = {"food": (47.5, 72.8, -26.3, 3.2, (61.1, -9.6)), "shoe": (73.7, 94.3, -26.3, 3.2, (81.53, -11.06))}


def keeps_for(d: Design, scene: int) -> list[Keep]:
    """What decorations stay away from: every point the game puts something at or walks to."""
    k: list[Keep] = []
    for p in d.spots:
        if p.scene == scene:
            k.append(Keep(p.x, p.z, 1.4, "spot " + p.what))
    for p in d.buildings:
        if p.scene == scene:
            k.append(Keep(p.x, p.z, 2.3, "building " + p.what))
    for p in d.ad_items + d.map_items + d.func_items:
        if p.scene == scene:
            k.append(Keep(p.x, p.z, 1.6, p.what))
    if scene == 1:
        for p in d.workers:
            k.append(Keep(p.x, p.z, 1.3, p.what))
        for root, pts in d.line_points.items():
            for name, (x, _, z) in pts:
                k.append(Keep(x, z, 1.3, f"{root}/{name}"))
            chain = queue_chain(pts)
            for (ax, az), (bx, bz) in zip(chain, chain[1:]):
                k.append(Keep(ax, az, 1.1, f"{root} queue", bx, bz))
            named = dict(pts)
            if "posTrigger" in named and "posLeave" in named:
                (ax, _, az), (bx, _, bz) = named["posTrigger"], named["posLeave"]
                k.append(Keep(ax, az, 1.1, f"{root} way out", bx, bz))
        for name, (x, z) in FIXED.items():
            k.append(Keep(x, z, 1.5, name))
        sx, sz = FIXED["start"]
        k.append(Keep(sx, sz, 1.3, "opening walk", sx, -13.5))
    return k


def rect(t, what) -> Rect:
    return Rect(t[0], t[1], t[2], t[3], what)


# Block letters for the station's name board: rows top to bottom, "#" a lit square.
LETTERS = {
    "L": ["#..", "#..", "#..", "#..", "###"],
    "U": ["#.#", "#.#", "#.#", "#.#", "###"],
    "M": ["#...#", "##.##", "#.#.#", "#...#", "#...#"],
    "E": ["###", "#..", "##.", "#..", "###"],
    "N": ["#..#", "##.#", "#.##", "#..#", "#..#"],
    "H": ["#.#", "#.#", "###", "#.#", "#.#"],
    "A": [".#.", "#.#", "###", "#.#", "#.#"],
}


def sign_letters(sign: Node, text: str, x0: float, x1: float, y: float) -> None:
    """The school's name across the board, in block letters made of boxes (each row of a letter one
    box per run of squares). The boxes go through the board, so the name reads from the front."""
    cols = sum(len(LETTERS[ch][0]) for ch in text) + len(text) - 1
    px = (x1 - x0) / cols
    top = y + 2.5 * px
    x = x0
    for ch in text:
        rows = LETTERS[ch]
        for r, row in enumerate(rows):
            c = 0
            while c < len(row):
                if row[c] != "#":
                    c += 1
                    continue
                run = c
                while run < len(row) and row[run] == "#":
                    run += 1
                w = (run - c) * px
                sign.shape("Box", "#1F3A6B", (w, px, 0.2), (x + c * px + w / 2, top - (r + 0.5) * px, 0), shadow=False)
                c = run
        x += (len(rows[0]) + 1) * px


def build(scene: Node, d: Design) -> None:
    rng = random.Random(1871)
    blocked = [rect(v[0], "zone " + k) for k, v in ZONES.items()]
    blocked += [rect(MINE_GATES, "zone gates"), rect(MINE_YARD, "zone yard"), rect(STATION, "zone station")]
    blocked += [rect(v, "path " + k).grow(0.3) for k, v in PATHS.items()]
    blocked += [Rect(x - 2.0, x + 2.0, g[0] - 1.5, g[1] + 1.5, "gap " + k) for k, (x, g) in HEDGES.items()]
    blocked += [Rect(-36, -21.5, -8.5, 0, "station lawn")]
    blocked += [rect(c, "cliff").grow(0.4) for c in CLIFFS.values()]
    blocked += [Rect(s[0], s[1], s[2], s[3], "school " + k).grow(0.4) for k, s in SCHOOL.items()]
    blocked += [Rect(-140, TRACK_END + 0.6, TRACK_Z - 1.6, TRACK_Z + 1.2, "track")]
    placer = Placer(keeps_for(d, 1), blocked)

    ground(scene)
    zones(scene)
    paths(scene)
    fences(scene)
    hedges(scene)
    station(scene)
    track_and_train(scene)
    mine_gates(scene, rng)
    mine_yard(scene, rng, placer)
    school(scene)
    decorations(scene, rng, placer)
    moving_decor(scene)


# --- ground, zones, paths ----------------------------------------------------------------------

def ground(scene: Node) -> None:
    g = scene.child("Ground")
    # The walkable campus: everything inside the fence; fences, hedges, buildings and props carve it.
    g.nav_floor(X1 - X0, Z1 - Z0, ((X0 + X1) / 2, 0, (Z0 + Z1) / 2))
    # Mown stripes make the lawn; each piece of ground is drawn once (no layers under layers).
    cx = (X0 + X1) / 2
    z = Z0
    i = 0
    while z < Z1 - 1e-6:
        top = min(z + 6.0, Z1)
        g.shape("Plane", "#5CB444" if i % 2 == 0 else "#64BC4B", (X1 - X0, 0, top - z), (cx, 0.0, (z + top) / 2), shadow=False)
        z = top
        i += 1
    # The country round the campus.
    far = 160.0
    meadow = "#4E9F3B"
    g.shape("Plane", meadow, (X1 - X0 + 2 * far, 0, far), (cx, -0.01, Z1 + far / 2), shadow=False)
    g.shape("Plane", meadow, (X1 - X0 + 2 * far, 0, far), (cx, -0.01, Z0 - far / 2), shadow=False)
    g.shape("Plane", meadow, (far, 0, Z1 - Z0), (X0 - far / 2, -0.01, (Z0 + Z1) / 2), shadow=False)
    g.shape("Plane", meadow, (far, 0, Z1 - Z0), (X1 + far / 2, -0.01, (Z0 + Z1) / 2), shadow=False)


def kerb(node: Node, x0, x1, z0, z1, colour: str, openings: list[Rect], skip_edges=()) -> None:
    """A low kerb round a zone, open where a path or a listed opening crosses it."""
    w, h = 0.26, 0.13
    edges = {
        "N": (x0, x1, z1, True), "S": (x0, x1, z0, True),
        "W": (z0, z1, x0, False), "E": (z0, z1, x1, False),
    }
    n = 0
    for key, (a, b, fixed, along_x) in edges.items():
        if key in skip_edges:
            continue
        cuts = []
        for o in openings:
            if along_x and o.z0 - 0.01 <= fixed <= o.z1 + 0.01:
                cuts.append((o.x0, o.x1))
            if not along_x and o.x0 - 0.01 <= fixed <= o.x1 + 0.01:
                cuts.append((o.z0, o.z1))
        pieces = [(a, b)]
        for c0, c1 in sorted(cuts):
            nxt = []
            for p0, p1 in pieces:
                if c1 <= p0 or c0 >= p1:
                    nxt.append((p0, p1))
                    continue
                if c0 > p0:
                    nxt.append((p0, c0))
                if c1 < p1:
                    nxt.append((c1, p1))
            pieces = nxt
        for p0, p1 in pieces:
            if p1 - p0 < 0.3:
                continue
            mid = (p0 + p1) / 2
            if along_x:
                node.shape("Box", colour, (p1 - p0 + (w if p0 == a or p1 == b else 0), h, w), (mid, h / 2, fixed), shadow=False)
            else:
                node.shape("Box", colour, (w, h, p1 - p0), (fixed, h / 2, mid), shadow=False)
            n += 1


def zones(scene: Node) -> None:
    root = scene.child("Zones")
    openings = [rect(p, k) for k, p in PATHS.items()]
    # The drinks corner opens into the front hall; where they meet there is no kerb.
    openings.append(Rect(-8.2, -2.8, -17.2, -16.8, "hall-drinks"))
    openings.append(Rect(-3.2, -2.8, -24.6, -16.8, "hall-drinks"))
    for name, ((x0, x1, z0, z1), floor, inner, kerb_colour) in ZONES.items():
        z = root.child(name)
        cx, cz = (x0 + x1) / 2, (z0 + z1) / 2
        lift = 0.03 if name != "DrinksCorner" else 0.036
        # A light floor inside a darker border band, then the grout lines of its tiles.
        band = 1.1
        z.shape("Plane", inner, (x1 - x0 - 2 * band, 0, z1 - z0 - 2 * band), (cx, lift, cz), shadow=False)
        for (bx, bz, sx, sz) in ((cx, z0 + band / 2, x1 - x0, band), (cx, z1 - band / 2, x1 - x0, band),
                                 (x0 + band / 2, cz, band, z1 - z0 - 2 * band), (x1 - band / 2, cz, band, z1 - z0 - 2 * band)):
            z.shape("Plane", floor, (sx, 0, sz), (bx, lift, bz), shadow=False)
        tile = 2.5
        t = x0 + band + tile
        while t < x1 - band - 0.5:
            z.shape("Plane", floor, (0.07, 0, z1 - z0 - 2 * band), (t, lift + 0.002, cz), shadow=False)
            t += tile
        t = z0 + band + tile
        while t < z1 - band - 0.5:
            z.shape("Plane", floor, (x1 - x0 - 2 * band, 0, 0.07), (cx, lift + 0.002, t), shadow=False)
            t += tile
        skip = ("W",) if name == "DrinksCorner" else ()
        edge_openings = list(openings)
        if name == "FrontHall":
            edge_openings.append(Rect(-3.2, -2.8, -24.6, -17, "drinks"))
        kerb(z, x0, x1, z0, z1, kerb_colour, edge_openings, skip)
        # Corner posts make each zone read as a hall with its own colour.
        for px, pz in ((x0, z0), (x1, z0), (x0, z1), (x1, z1)):
            if name == "DrinksCorner" and px == x0:
                continue
            if name == "FrontHall" and px == x1 and pz == z0:
                continue
            z.shape("Box", kerb_colour, (0.5, 0.5, 0.5), (px, 0.25, pz))
    gates = root.child("MineGates")
    x0, x1, z0, z1 = MINE_GATES
    gates.shape("Plane", "#BFA47A", (x1 - x0, 0, z1 - z0 + 1.5), ((x0 + x1) / 2, 0.02, (z0 + z1) / 2 + 0.75), shadow=False)
    yard = root.child("MineYard")
    x0, x1, z0, z1 = MINE_YARD
    yard.shape("Plane", "#C2B9A8", (x1 - x0, 0, z1 - z0 + 1.5), ((x0 + x1) / 2, 0.024, (z0 + z1) / 2 + 0.75), shadow=False)
    yard.shape("Plane", "#CBC3B4", (x1 - x0 - 1.6, 0, z1 - z0 - 0.6), ((x0 + x1) / 2, 0.027, (z0 + z1) / 2 + 0.7), shadow=False)


def paths(scene: Node) -> None:
    root = scene.child("Paths")
    for name, (x0, x1, z0, z1) in PATHS.items():
        p = root.child(name)
        # A path that runs through a zone lies on the zone's floor.
        inside = any(a <= x0 and x1 <= b and c <= z0 and z1 <= e for (a, b, c, e), *_ in ZONES.values())
        y = 0.043 if inside else 0.014
        p.shape("Plane", "#E6C17C", (x1 - x0, 0, z1 - z0), ((x0 + x1) / 2, y, (z0 + z1) / 2), shadow=False)
        # Edging stones along the long sides.
        if x1 - x0 > z1 - z0:
            for zz in (z0, z1):
                p.shape("Plane", "#C9A25E", (x1 - x0, 0, 0.18), ((x0 + x1) / 2, y + 0.003, zz), shadow=False)
        else:
            for xx in (x0, x1):
                p.shape("Plane", "#C9A25E", (0.18, 0, z1 - z0), (xx, y + 0.003, (z0 + z1) / 2), shadow=False)
    # Lawns inside the middle campus, where nothing is built.
    lawns = root.child("QuadLawns")
    for (x0, x1, z0, z1) in ((9.5, 25.5, -21.0, -17.4), (30.0, 37.5, -21.0, -16.6)):
        lawns.shape("Plane", "#C9A25E", (x1 - x0 + 0.3, 0, z1 - z0 + 0.3), ((x0 + x1) / 2, 0.041, (z0 + z1) / 2), shadow=False)
        lawns.shape("Plane", "#62BB48", (x1 - x0, 0, z1 - z0), ((x0 + x1) / 2, 0.044, (z0 + z1) / 2), shadow=False)


# --- fences and hedges -------------------------------------------------------------------------

def fences(scene: Node) -> None:
    root = scene.child("Fence")
    gap = (TRACK_Z - 1.1, TRACK_Z + 1.1)       # where the track leaves the campus
    sides = {
        "North": ((X0, Z1), (X1, Z1), []),
        "South": ((X0, Z0), (X1, Z0), []),
        "West": ((X0, Z0), (X0, Z1), [gap]),
        "East": ((X1, Z0), (X1, Z1), []),
    }
    for name, ((ax, az), (bx, bz), gaps) in sides.items():
        side = root.child(name)
        along_x = az == bz
        a, b = (ax, bx) if along_x else (az, bz)
        spans = [(a, b)]
        for g0, g1 in gaps:
            spans = [s for p in spans for s in ((p[0], g0), (g1, p[1]))]
        for i, (s0, s1) in enumerate(spans):
            seg = side.child(f"Run{i + 1}")
            L = s1 - s0
            mid = (s0 + s1) / 2
            c = (mid, 0, az) if along_x else (ax, 0, mid)
            size_rail = (L, 0.09, 0.07) if along_x else (0.07, 0.09, L)
            seg.shape("Box", "#FFFFFF", size_rail, (c[0], 0.45, c[2]), shadow=False)
            seg.shape("Box", "#FFFFFF", size_rail, (c[0], 0.85, c[2]))
            n = max(1, int(round(L / 2.4)))
            for k in range(n + 1):
                t = s0 + L * k / n
                px, pz = (t, az) if along_x else (ax, t)
                seg.shape("Box", "#FFFFFF", (0.14, 1.15, 0.14), (px, 0.575, pz), shadow=False)
                seg.shape("Cone", "#4A90D9", (0.2, 0.16, 0.2), (px, 1.23, pz), shadow=False)
            seg.obstacle_box((L + 0.2, 1.2, 0.3) if along_x else (0.3, 1.2, L + 0.2), c, kind="structure")


def hedges(scene: Node) -> None:
    root = scene.child("Hedges")
    for name, (x, (g0, g1)) in HEDGES.items():
        h = root.child(name)
        for i, (s0, s1) in enumerate(((Z0, g0), (g1, Z1))):
            L = s1 - s0
            mid = (s0 + s1) / 2
            h.shape("Box", "#3C9F4A", (0.9, 1.15, L), (x, 0.575, mid))
            h.shape("Box", "#4DB35A", (0.7, 0.2, L - 0.2), (x, 1.2, mid), shadow=False)
            h.obstacle_box((0.9, 1.3, L), (x, 0.65, mid), kind="structure")
        # Stone gate posts at the gap the map items close.
        for k, gz in enumerate((g0, g1)):
            post = h.child(f"GatePost{k + 1}", (x, 0, gz - 0.35 if k == 0 else gz + 0.35))
            post.shape("Box", "#EFE6D2", (0.8, 1.7, 0.7), (0, 0.85, 0))
            post.shape("Box", "#D8CCB2", (0.95, 0.16, 0.85), (0, 1.76, 0), shadow=False)
            post.shape("Sphere", "#FFD23F", (0.42, 0.42, 0.42), (0, 2.05, 0), shadow=False)
            post.obstacle_box((0.8, 1.8, 0.7), (0, 0.9, 0), kind="structure")


# --- station, track and train ------------------------------------------------------------------

# The platform roof stands high enough that the gameplay camera (14 m up, 11.5 m behind the
# player, looking down about 50 degrees) sees a player standing under it.
ROOF_LIFT = 2.0


def station(scene: Node) -> None:
    st = scene.child("Station")
    x0, x1 = STATION[0], STATION[1]
    zf, zb = -2.3, -4.5         # platform edge (track side) and back
    cx = (x0 + x1) / 2
    st.shape("Box", "#C9C3BA", (x1 - x0, 0.035, zf - zb), (cx, 0.0175, (zf + zb) / 2), shadow=False)
    st.shape("Plane", "#FFD23F", (x1 - x0, 0, 0.18), (cx, 0.038, zf - 0.25), shadow=False)
    for i in range(12):
        st.shape("Plane", "#B5AEA4", (0.06, 0, zf - zb - 0.4), (x0 + 0.5 + i * 1.0, 0.037, (zf + zb) / 2 - 0.1), shadow=False)
    roof = st.child("Roof")
    roof.shape("Box", "#E4572E", (x1 - x0 - 0.6, 0.22, 2.6), (cx, 4.25 + ROOF_LIFT, -3.45))
    roof.shape("Box", "#FFFFFF", (x1 - x0 - 0.4, 0.12, 2.75), (cx, 4.1 + ROOF_LIFT, -3.45), shadow=False)
    roof.shape("Box", "#C6452A", (x1 - x0 - 1.0, 0.5, 0.16), (cx, 4.55 + ROOF_LIFT, -4.65), shadow=False)
    for i, px in enumerate((-35.0, -32.6, -27.9, -25.0)):
        post = roof.child(f"Post{i + 1}", (px, 0, -4.1))
        post.shape("Cylinder", "#3D5A80", (0.2, 4.1 + ROOF_LIFT, 0.2), (0, (4.1 + ROOF_LIFT) / 2, 0))
        post.shape("Cylinder", "#2C4263", (0.34, 0.2, 0.34), (0, 0.1, 0), shadow=False)
        post.obstacle_cyl(0.16, 3.0, kind="structure")
    sign = roof.child("Sign", (TRAIN_STOP_X, 0, -4.6))
    sign.shape("Box", "#1F5FAF", (4.6, 0.9, 0.14), (0, 5.2 + ROOF_LIFT, 0))
    sign.shape("Box", "#FFFFFF", (4.1, 0.5, 0.16), (0, 5.2 + ROOF_LIFT, 0), shadow=False)
    sign.shape("Box", "#FFD23F", (0.5, 0.5, 0.17), (-1.7, 5.2 + ROOF_LIFT, 0), shadow=False)
    sign_letters(sign, "LUMENHALL", -1.33, 1.95, 5.2 + ROOF_LIFT)
    sign.shape("Cylinder", "#3D5A80", (0.08, 0.6, 0.08), (-1.8, 4.75 + ROOF_LIFT, 0), shadow=False)
    sign.shape("Cylinder", "#3D5A80", (0.08, 0.6, 0.08), (1.8, 4.75 + ROOF_LIFT, 0), shadow=False)
    kiosk = st.child("TicketOffice", (-37.6, 0, -3.3))
    kiosk.shape("Box", "#F6C453", (2.4, 2.6, 2.6), (0, 1.3, 0))
    kiosk.shape("Box", "#E4572E", (2.8, 0.3, 3.0), (0, 2.75, 0))
    kiosk.shape("Box", "#9ED8F5", (0.08, 0.9, 1.4), (1.22, 1.5, 0), shadow=False)
    kiosk.shape("Box", "#FFFFFF", (0.1, 0.12, 1.6), (1.24, 1.0, 0), shadow=False)
    kiosk.obstacle_box((2.4, 2.6, 2.6), (0, 1.3, 0), kind="structure")
    for i, (bx, yaw) in enumerate(((-34.0, 180), (-26.4, 180))):
        props.bench(st, f"Bench{i + 1}", bx, -3.95, yaw)
    clock = st.child("Clock", (-24.6, 0, -3.6))
    clock.shape("Cylinder", "#3D5A80", (0.14, 2.6, 0.14), (0, 1.3, 0))
    clock.shape("Cylinder", "#FFFFFF", (0.7, 0.12, 0.7), (0, 2.85, 0), shadow=False)
    clock.obstacle_cyl(0.15, 2.0, kind="structure")


def track_and_train(scene: Node) -> None:
    tr = scene.child("Track")
    west = -150.0
    L = TRACK_END - west
    tr.shape("Box", "#9B8F84", (L, 0.06, 2.3), ((west + TRACK_END) / 2, 0.03, TRACK_Z), shadow=False)
    for dz in (-0.5, 0.5):
        tr.shape("Box", "#B9C2CF", (L, 0.1, 0.1), ((west + TRACK_END) / 2, 0.16, TRACK_Z + dz), shadow=False)
    x = TRACK_END - 0.5
    while x > -75:
        tr.shape("Box", "#7A5637", (0.32, 0.08, 1.7), (x, 0.08, TRACK_Z), shadow=False)
        x -= 0.9
    buf = tr.child("BufferStop", (TRACK_END + 0.25, 0, TRACK_Z))
    buf.shape("Box", "#E63946", (0.5, 0.9, 1.6), (0, 0.45, 0))
    buf.shape("Box", "#FFFFFF", (0.52, 0.2, 1.62), (0, 0.6, 0), shadow=False)
    buf.shape("Cylinder", "#FFD23F", (0.22, 0.18, 0.22), (-0.3, 0.7, -0.5), shadow=False)
    buf.shape("Cylinder", "#FFD23F", (0.22, 0.18, 0.22), (-0.3, 0.7, 0.5), shadow=False)
    buf.obstacle_box((0.6, 1.0, 1.7), (0, 0.5, 0), kind="structure")

    # The campus train (its own template, Prefab/Train/train) stands at the station; its clip
    # runs the train's "body" along the track, the object's local x axis.
    raw = json.load(open(os.path.join(RES, "Prefab", "Train", "train.json"), encoding="utf-8"))
    scene.raw_child("train", (TRAIN_STOP_X, 0, TRACK_Z), raw)


# --- mine gates and yard -----------------------------------------------------------------------

def mine_gates(scene: Node, rng: random.Random) -> None:
    root = scene.child("MineGates")
    rocks = ["#9A7E62", "#B0906F", "#85694F", "#A88B6B"]
    for name, (x0, x1, z0, z1) in CLIFFS.items():
        cl = root.child(name)
        cl.obstacle_box((x1 - x0, 4, z1 - z0), ((x0 + x1) / 2, 2, (z0 + z1) / 2), kind="structure")
        # Blocks of rock along the face, taller towards the back, peaks on top.
        x = x0 + 1.0
        i = 0
        while x < x1 - 0.8:
            w = rng.uniform(1.8, 2.8)
            w = min(w, x1 - x)
            h = rng.uniform(2.4, 3.6)
            depth = z1 - z0
            cl.shape("Box", rocks[i % 4], (w + 0.3, h, depth * 0.55), (x + w / 2 - 0.3, h / 2, z0 + depth * 0.28))
            h2 = h + rng.uniform(1.2, 2.4)
            cl.shape("Box", rocks[(i + 1) % 4], (w + 0.4, h2, depth * 0.5), (x + w / 2 - 0.2, h2 / 2, z0 + depth * 0.72))
            if i % 2 == 0:
                cl.shape("Cone", rocks[(i + 2) % 4], (w * 1.3, rng.uniform(1.8, 3.0), depth * 0.6), (x + w / 2, h2 + 0.9, z0 + depth * 0.62), shadow=False)
            else:
                cl.shape("Sphere", "#5DB048", (w * 1.1, 0.7, depth * 0.45), (x + w / 2, h2 + 0.05, z0 + depth * 0.7), shadow=False)
            # Boulders heaped at the foot of the face.
            b = rng.uniform(1.1, 1.6)
            cl.shape("Sphere", rocks[(i + 3) % 4], (b * 1.3, b, b), (x + w / 2 + rng.uniform(-0.4, 0.4), b * 0.4, z0 + b * 0.45))
            if i % 3 == 1:
                cl.shape("Sphere", "#5DB048", (1.0, 0.6, 0.8), (x + w / 2, h + 0.1, z0 + depth * 0.2), shadow=False)
            x += w
            i += 1
    for name, (gx, door_z, back_z) in GATES.items():
        g = root.child(name, (gx, 0, 0))
        inner = GATE_HALF
        for side in (-1, 1):
            px = side * (inner + PILLAR / 2)
            zc = (door_z - DOOR_DEPTH / 2 + back_z) / 2
            depth = back_z - (door_z - DOOR_DEPTH / 2)
            g.shape("Box", "#6B5A4A", (PILLAR, 3.2, depth), (px, 1.6, zc))
            g.shape("Box", "#9C6B3F", (PILLAR + 0.08, 3.3, 0.3), (px, 1.65, door_z - DOOR_DEPTH / 2 - 0.1))
            g.obstacle_box((PILLAR, 3.2, depth), (px, 1.6, zc), kind="structure")
        g.shape("Box", "#9C6B3F", (2 * (inner + PILLAR) + 0.3, 0.45, 0.4), (0, 3.35, door_z - DOOR_DEPTH / 2 - 0.1))
        g.shape("Box", "#FFD23F", (1.6, 0.35, 0.1), (0, 3.35, door_z - DOOR_DEPTH / 2 - 0.33), shadow=False)
        g.shape("Box", "#2A1D15", (2 * inner, 2.9, 0.4), (0, 1.45, back_z + 0.05), shadow=False)
        g.shape("Box", "#5E4B3B", (2 * inner, 0.05, back_z - door_z), (0, 0.05, (back_z + door_z) / 2), shadow=False)
        for dx in (-0.45, 0.45):
            g.shape("Box", "#B9C2CF", (0.06, 0.07, back_z - door_z + 0.3), (dx, 0.09, (back_z + door_z) / 2), shadow=False)
        lantern = g.child("Lantern", (inner + PILLAR + 0.25, 0, door_z - 0.5))
        lantern.shape("Cylinder", "#3D4A66", (0.1, 2.4, 0.1), (0, 1.2, 0), shadow=False)
        lantern.shape("Sphere", "#FFC94D", (0.38, 0.45, 0.38), (0, 2.5, 0), shadow=False, unlit=True)
    pebbles = root.child("Pebbles")
    for i, (px, pz) in enumerate(((-35.0, 0.6), (-27.3, 2.6), (-25.6, 2.0), (-21.9, 2.6), (-35.2, 4.7), (-28.9, 9.6))):
        s = rng.uniform(0.35, 0.55)
        pebbles.shape("Sphere", rng.choice(rocks), (s * 1.4, s * 0.7, s), (px, s * 0.25, pz), shadow=False)


def mine_yard(scene: Node, rng: random.Random, placer: Placer) -> None:
    root = scene.child("MineYard")
    x0, x1, z0, z1 = MINE_YARD
    # Yellow floor markings round the metal racks and the chute bays.
    lines = root.child("Markings")
    for (a, b, c, e) in ((-20.6, -9.4, 0.45, 2.35), (-20.7, -14.8, 5.0, 8.9), (-14.4, -8.6, 4.1, 8.0)):
        for (cx, cz, sx, sz) in (((a + b) / 2, c, b - a, 0.14), ((a + b) / 2, e, b - a, 0.14),
                                 (a, (c + e) / 2, 0.14, e - c), (b, (c + e) / 2, 0.14, e - c)):
            lines.shape("Plane", "#FFC83D", (sx, 0, sz), (cx, 0.031, cz), shadow=False)
    # The ore cart line along the back of the yard.
    rail = root.child("OreRail")
    rail.shape("Box", "#8C7F73", (x1 - x0, 0.05, 1.3), ((x0 + x1) / 2, 0.025, 10.7), shadow=False)
    for dz in (-0.3, 0.3):
        rail.shape("Box", "#AEB6C2", (x1 - x0, 0.08, 0.08), ((x0 + x1) / 2, 0.09, 10.7 + dz), shadow=False)
    x = x0 + 0.4
    while x < x1:
        rail.shape("Box", "#7A5637", (0.26, 0.06, 1.0), (x, 0.06, 10.7), shadow=False)
        x += 0.8
    for i, cx in enumerate((-13.2, -11.6)):
        cart = rail.child(f"Cart{i + 1}", (cx, 0, 10.7))
        cart.shape("Box", "#5D6B7E", (1.3, 0.8, 0.95), (0, 0.62, 0))
        cart.shape("Box", "#3A4454", (1.36, 0.12, 1.0), (0, 1.02, 0), shadow=False)
        cart.shape("Sphere", "#C07A43", (0.9, 0.45, 0.7), (0, 1.05, 0), shadow=False)
        cart.obstacle_box((1.3, 1.1, 0.95), (0, 0.55, 0))
    extras = root.child("Props")
    for i, (px, pz, kind) in enumerate(((-20.3, 11.6, "crates"), (-17.2, 11.7, "barrels"), (-9.8, 11.7, "crates"),
                                         (-7.4, 11.7, "barrels"), (-6.9, 5.6, "barrels"))):
        r = 1.3 if kind == "crates" else 1.0
        if not placer.try_place(px, pz, r, allow_zones=True):
            continue
        if kind == "crates":
            props.crate_stack(extras, f"Crates{i + 1}", px, pz, rng.uniform(-10, 10), rng)
        else:
            props.barrels(extras, f"Barrels{i + 1}", px, pz, rng.choice(["#2D7DD2", "#E63946", "#2A9D8F"]))


# --- things that move by themselves ------------------------------------------------------------

def ref(node: Node) -> str:
    """A template reference to a node of the world ("@" + its path below the root)."""
    return "@" + node.path.split("/", 1)[1]


def moving_decor(scene: Node) -> None:
    """Bunting sagging between the station roof's posts, and an ore cart rolling to and fro on the
    yard's rail. Neither is solid: they stand clear of every walk."""
    deco = scene.child("MovingDecor")
    y = 3.15 + ROOF_LIFT
    for i, (xa, xb, colour) in enumerate(((-34.85, -32.75, 2), (-32.45, -28.05, 3), (-27.75, -25.15, 2))):
        rope = deco.child(f"Bunting{i + 1}")
        a = rope.child("From", (xa, y, -3.95))
        b = rope.child("To", (xb, y, -3.95))
        rope.component(type="VerletRope", startPoint=ref(a), endPoint=ref(b), segments=12, ropeWidth=0.09,
                       startUpdate=True, color=colour, damping=0.9, maxStretch=1.05)
    cart = deco.child("RollingCart", (-17.0, 0, 10.7))
    cart.shape("Box", "#7A8799", (1.2, 0.75, 0.9), (0, 0.6, 0))
    cart.shape("Box", "#3A4454", (1.26, 0.1, 0.95), (0, 0.98, 0), shadow=False)
    cart.shape("Sphere", "#9AA3B0", (0.85, 0.4, 0.65), (0, 1.0, 0), shadow=False)
    for dx in (-0.4, 0.4):
        cart.shape("Sphere", "#2B2F36", (0.3, 0.3, 0.1), (dx, 0.2, 0.47), shadow=False)
        cart.shape("Sphere", "#2B2F36", (0.3, 0.3, 0.1), (dx, 0.2, -0.47), shadow=False)
    cart.component(type="AutoMove", moveSpeed=0.6, moveDistance=1.6)


# --- school buildings --------------------------------------------------------------------------

def school(scene: Node) -> None:
    root = scene.child("School")
    styles = {
        "Library": ("#F7E6C4", "#2A9D8F", "#FFFFFF", False),
        "Classrooms": ("#E76F51", "#3A6EA5", "#FFF1D6", True),
        "Cafeteria": ("#F6C453", "#D1495B", "#FFFFFF", False),
        "Gym": ("#3FB8AF", "#F1F5F9", "#FFFFFF", False),
    }
    for name, (x0, x1, z0, z1, h) in SCHOOL.items():
        wall, roof, trim, gable = styles[name]
        b = root.child(name, ((x0 + x1) / 2, 0, (z0 + z1) / 2))
        w, dp = x1 - x0, z1 - z0
        b.obstacle_box((w, h, dp), (0, h / 2, 0), kind="structure")
        b.shape("Box", trim, (w + 0.3, 0.35, dp + 0.3), (0, 0.175, 0), shadow=False)
        b.shape("Box", wall, (w, h, dp), (0, h / 2, 0))
        b.shape("Box", trim, (w + 0.25, 0.3, dp + 0.25), (0, h + 0.05, 0), shadow=False)
        if gable:
            side = dp / math.sqrt(2) * 0.98
            b.child("Roof", (0, h + 0.2, 0), euler=(45, 0, 0)).shape("Box", roof, (w + 0.6, side, side), shadow=False)
            b.shape("Box", trim, (3.2, h + 3.2, 3.0), (0, (h + 3.2) / 2, -dp / 2 + 1.3))
            b.shape("Cone", roof, (4.0, 2.6, 4.0), (0, h + 4.5, -dp / 2 + 1.3), shadow=False)
            b.shape("Cylinder", "#FFFFFF", (1.5, 0.1, 1.5), (0, h + 1.9, -dp / 2 - 0.21), shadow=False)
        elif name == "Gym":
            b.child("Roof", (0, h, 0), euler=(0, 0, 90)).shape("Cylinder", roof, (2.6, w + 0.2, dp + 0.2), shadow=False)
        else:
            b.shape("Box", roof, (w + 0.1, 0.5, dp + 0.1), (0, h + 0.45, 0), shadow=False)
        front = -dp / 2 - 0.04
        rows = 2 if h >= 5.5 else 1
        n = max(2, int(w / 2.6))
        for r in range(rows):
            y = 1.7 + r * 2.2 if rows == 2 else 2.2
            for i in range(n):
                wx = -w / 2 + (i + 0.5) * w / n
                if abs(wx) < 1.8:
                    continue
                b.shape("Box", "#9ED8F5", (1.3, 1.2, 0.1), (wx, y, front), shadow=False)
                b.shape("Box", trim, (1.5, 0.14, 0.2), (wx, y - 0.66, front - 0.05), shadow=False)
        b.shape("Box", "#8C5A35", (1.8, 2.5, 0.12), (0, 1.25, front - 0.02), shadow=False)
        b.shape("Box", roof, (2.8, 0.2, 1.2), (0, 2.8, front - 0.6))
        b.shape("Box", "#EDE4D3", (3.2, 0.18, 1.0), (0, 0.09, front - 0.5), shadow=False)


# --- decorations -------------------------------------------------------------------------------

def decorations(scene: Node, rng: random.Random, placer: Placer) -> None:
    root = scene.child("Decor")
    trees = root.child("Trees")
    bushes = root.child("Bushes")
    benches = root.child("Benches")
    lamps = root.child("Lamps")
    beds = root.child("FlowerBeds")
    counts = {"tree": 0, "bush": 0, "bench": 0, "lamp": 0, "bed": 0}

    def tree_at(x, z, s=None, allow=False, kind=None, group=trees, inside=None):
        s = s or rng.uniform(0.85, 1.2)
        r = 1.25 * s
        if not placer.try_place(x, z, r, allow_zones=allow, inside=inside):
            return False
        counts["tree"] += 1
        name = f"Tree{counts['tree']}"
        kind = kind or ("pine" if rng.random() < 0.3 else "round")
        if kind == "pine":
            props.pine_tree(group, name, x, z, rng, s)
        else:
            warm = rng.random() < 0.12
            blossom = not warm and rng.random() < 0.1
            pal = PALETTE["leaf_warm"] if warm else PALETTE["blossom"] if blossom else None
            props.round_tree(group, name, x, z, rng, s, pal)
        return True

    def bush_at(x, z, s=None, allow=False, inside=None):
        s = s or rng.uniform(0.8, 1.15)
        if not placer.try_place(x, z, 0.75 * s, allow_zones=allow, inside=inside, spacing=0.1):
            return False
        counts["bush"] += 1
        props.bush(bushes, f"Bush{counts['bush']}", x, z, rng, s, flowers=rng.random() < 0.35)
        return True

    def bench_at(x, z, yaw, allow=True):
        if not placer.try_place(x, z, 1.05, allow_zones=allow, allow_paths=True):
            return False
        counts["bench"] += 1
        props.bench(benches, f"Bench{counts['bench']}", x, z, yaw)
        return True

    def lamp_at(x, z, allow=True):
        if not placer.try_place(x, z, 0.35, allow_zones=allow, spacing=0.5, allow_paths=True):
            return False
        counts["lamp"] += 1
        props.lamp(lamps, f"Lamp{counts['lamp']}", x, z)
        return True

    def bed_at(x, z, w, dpt, yaw=0.0, allow=True):
        r = max(w, dpt) / 2 + 0.15
        if not placer.try_place(x, z, r, allow_zones=allow):
            return False
        counts["bed"] += 1
        props.flower_bed(beds, f"Bed{counts['bed']}", x, z, w, dpt, yaw, rng)
        return True

    # Lamps along the paths, on both sides, staggered.
    for name, (x0, x1, z0, z1) in PATHS.items():
        if x1 - x0 >= z1 - z0:
            n = int((x1 - x0) / 7)
            for i in range(n):
                x = x0 + (i + 0.5) * (x1 - x0) / n
                lamp_at(x, z1 + 0.6 if i % 2 == 0 else z0 - 0.6)
        else:
            n = int((z1 - z0) / 7)
            for i in range(n):
                z = z0 + (i + 0.5) * (z1 - z0) / n
                lamp_at(x1 + 0.6 if i % 2 == 0 else x0 - 0.6, z)

    # Benches facing the paths.
    for (x, z, yaw) in ((-33.0, -7.0, 90), (-33.0, -11.5, 90), (-15.5, -5.2, 270), (-22.5, -5.0, 90),
                        (4.2, -9.2, 180), (15.0, -14.6, 0), (21.0, -9.3, 180), (33.0, -14.6, 0),
                        (24.0, -2.8, 90), (28.0, -2.8, 270), (-4.6, -4.2, 180), (3.5, 2.8, 0)):
        bench_at(x, z, yaw)

    # Flower beds: in the middle campus, before the school buildings, on the front lawns.
    for (x, z, w, dp) in ((11.0, -20.3, 3.2, 1.2), (18.0, -20.3, 3.2, 1.2), (24.0, -20.6, 2.6, 1.0),
                          (32.5, -20.3, 3.2, 1.2), (43.0, -20.8, 1.2, 1.8), (9.2, -5.2, 1.2, 1.6),
                          (16.0, 3.2, 5.0, 1.0), (35.5, 3.2, 5.0, 1.0), (56.0, 2.9, 4.0, 0.9), (66.0, 2.9, 4.0, 0.9),
                          (79.5, 2.9, 3.6, 0.9), (88.0, 2.9, 3.6, 0.9), (-1.0, 3.6, 1.8, 0.8), (4.0, 3.6, 1.2, 0.8),
                          (-9.5, -4.2, 3.0, 1.2), (-26.0, -6.4, 2.6, 1.0), (-12.8, -2.6, 1.8, 1.0)):
        bed_at(x, z, w, dp)

    # Potted plants along the inside of each hall's kerb, and flags at its back corners.
    pots = root.child("Planters")
    flags = root.child("Flags")
    np_ = 0
    for name, ((x0, x1, z0, z1), floor, inner, kerb_colour) in ZONES.items():
        edge = 0.75
        ring = [(x, z0 + edge) for x in frange(x0 + 1.5, x1 - 1.0, 3.2)]
        ring += [(x, z1 - edge) for x in frange(x0 + 1.5, x1 - 1.0, 3.2)]
        ring += [(x0 + edge, z) for z in frange(z0 + 2.5, z1 - 2.0, 3.2)]
        ring += [(x1 - edge, z) for z in frange(z0 + 2.5, z1 - 2.0, 3.2)]
        for (px, pz) in ring:
            if not placer.try_place(px, pz, 0.45, allow_zones=True, allow_paths=False, spacing=0.8):
                continue
            np_ += 1
            pot = pots.child(f"Pot{np_}", (px, 0, pz))
            pot.shape("Cylinder", kerb_colour, (0.6, 0.5, 0.6), (0, 0.25, 0))
            pot.shape("Cylinder", "#6B4A30", (0.5, 0.04, 0.5), (0, 0.5, 0), shadow=False)
            pot.shape("Sphere", rng.choice(PALETTE["bush"]), (0.8, 0.75, 0.8), (0, 0.82, 0))
            pot.obstacle_cyl(0.32, 1.0)
        for k, (fx, fz) in enumerate(((x0 - 0.7, z1 + 0.7), (x1 + 0.7, z1 + 0.7))):
            if not placer.try_place(fx, fz, 0.4, spacing=0.2, allow_paths=True):
                continue
            f = flags.child(f"{name}Flag{k + 1}", (fx, 0, fz))
            f.shape("Cylinder", "#F4F4F4", (0.1, 4.2, 0.1), (0, 2.1, 0))
            f.shape("Box", kerb_colour, (0.06, 0.8, 1.3), (0, 3.7, 0.68), shadow=False)
            f.shape("Sphere", "#FFD23F", (0.2, 0.2, 0.2), (0, 4.25, 0), shadow=False)
            f.obstacle_cyl(0.12, 2.0)

    # A belt of trees inside the north fence, behind the buildings and cliffs.
    x = X0 + 1.5
    while x < X1 - 1.0:
        tree_at(x + rng.uniform(-0.6, 0.6), Z1 - 1.15 + rng.uniform(-0.15, 0.1), s=rng.uniform(0.75, 0.85))
        x += rng.uniform(2.4, 3.2)
    # Trees between the school buildings and along the lawns in front of them.
    for (a, b, c, e, n) in ((-6.0, 6.0, -7.0, 11.0, 14), (8.0, 46.0, -3.0, 11.0, 26), (47.6, 72.6, 3.4, 11.5, 8),
                            (73.8, 94.2, 3.4, 11.5, 6), (-39.3, -36.2, -26.0, -4.8, 5)):
        area_rect = Rect(a, b, c, e, "area")
        tries = 0
        placed = 0
        while placed < n and tries < n * 25:
            tries += 1
            if tree_at(rng.uniform(a, b), rng.uniform(c, e), inside=area_rect):
                placed += 1
    # Low bushes along the south fence (trees there would stand between the camera and the play).
    x = X0 + 1.0
    while x < X1 - 0.8:
        bush_at(x + rng.uniform(-0.3, 0.3), Z0 + 0.95 + rng.uniform(-0.2, 0.2))
        x += rng.uniform(1.8, 2.6)
    # Bushes hugging the hedges and the zone corners.
    for hx, (g0, g1) in HEDGES.values():
        for side in (-1, 1):
            z = Z0 + 2.5
            while z < Z1 - 2:
                if not (g0 - 2.5 < z < g1 + 2.5):
                    bush_at(hx + side * 1.3, z + rng.uniform(-0.4, 0.4), s=rng.uniform(0.7, 0.95))
                z += rng.uniform(3.5, 5.5)
    # A few trees in the open lawns south of the station and between the halls.
    for (x, z) in ((-4.5, -2.0), (-1.0, -6.0), (5.0, -5.0), (-37.2, -8.0), (-37.3, -15.0), (-37.0, -21.0),
                   (45.5, -20.5), (45.5, -3.0), (48.8, -19.0), (49.0, -2.0), (73.2, 2.3), (93.2, -20.0), (46.0, 6.0)):
        tree_at(x, z)
    # Trees and bushes outside the fence, for a campus set in the country.
    outside = root.child("Countryside")
    k = 0
    spots = [(rng.uniform(-75, 130), rng.uniform(-45, 38)) for _ in range(110)]
    spots += [(rng.uniform(X0 - 7, X1 + 7), rng.uniform(Z1 + 1.8, Z1 + 7)) for _ in range(40)]
    spots += [(rng.uniform(X0 - 7, X0 - 2), rng.uniform(Z0, Z1)) for _ in range(12)]
    spots += [(rng.uniform(X1 + 2, X1 + 7), rng.uniform(Z0, Z1)) for _ in range(12)]
    for x, z in spots:
        if X0 - 1.8 < x < X1 + 1.8 and Z0 - 1.8 < z < Z1 + 1.8:
            continue
        if abs(z - TRACK_Z) < 3.0 and x < X0:
            continue
        k += 1
        s = rng.uniform(0.9, 1.6)
        if rng.random() < 0.4:
            props.pine_tree(outside, f"Tree{k}", x, z, rng, s)
        else:
            props.round_tree(outside, f"Tree{k}", x, z, rng, s)
    # The masks' own decoration is separate; report what was placed.
    print(f"campus decorations: {counts}, {placer.rejected} candidate spots refused, {k} countryside trees")


def frange(a: float, b: float, step: float) -> list[float]:
    out, t = [], a
    while t <= b + 1e-9:
        out.append(t)
        t += step
    return out


def masks(root: Node) -> None:
    """The covers over the locked food court and shoe hall; the game hides them as they open."""
    for name, (x0, x1, z0, z1, (fx, fz)) in MASKS.items():
        m = root.child(name)
        cx, cz = (x0 + x1) / 2, (z0 + z1) / 2
        m.shape("Box", "#E4ECFAE8", (x1 - x0, 2.4, z1 - z0), (cx, 1.2, cz), shadow=False)
        rng = random.Random(len(name) * 97)
        cols = max(3, int((x1 - x0) / 6.5))
        for row, pz in enumerate((z0 + 5.0, cz, z1 - 6.0)):
            for i in range(cols):
                px = x0 + (i + 0.5 + (0.5 if row == 1 else 0)) * (x1 - x0) / (cols + 0.5) + rng.uniform(-0.8, 0.8)
                s = rng.uniform(5.0, 7.0)
                m.shape("Sphere", "#FFFFFF", (s, s * 0.32, s * 0.75), (px, 2.45, pz + rng.uniform(-1.5, 1.5)), shadow=False)
        lock = m.child("Lock", (fx, 0, fz))
        lock.shape("Box", "#FFC83D", (2.2, 1.8, 0.6), (0, 4.2, 0))
        lock.shape("Box", "#B87912", (0.4, 0.7, 0.64), (0, 4.1, 0), shadow=False)
        lock.child("Shackle", (0, 5.2, 0), euler=(90, 0, 0)).shape("Torus", "#DDE3EC", (1.5, 0.3, 1.5), shadow=False)
