"""The mine (scene2): floor, rock walls round the boulder grid, the lift and crusher bays, timber,
lamps and crystals, and the depth sign."""

from __future__ import annotations

import random

import props
from data import GRID_ORIGIN, GRID_STEP, MINE_START, Design
from scene import Keep, Node, Placer, Rect

# The walkable mine floor (x0, x1, z0, z1) and the wall thickness around it.
FLOOR = (-16.0, 11.0, -29.0, 3.5)
WALL = 1.6
ROCK = ["#8A5C3D", "#9C6B45", "#7A4F34", "#A5744B", "#6E4630"]
CRYSTAL = ["#5CE1E6", "#C77DFF", "#FF6FB5", "#7CF0A0"]
DEPTH_SIGN = (-12.6, -27.6)
# How far past the grid's edge (itself 1.2 m past the outer cells' middles) the drilling ring runs.
DRILL_RING = 1.6


def keeps_for(d: Design) -> list[Keep]:
    k = [Keep(p.x, p.z, 1.4, "spot " + p.what) for p in d.spots if p.scene == 2]
    k += [Keep(p.x, p.z, 2.6, "building " + p.what) for p in d.buildings if p.scene == 2]
    k += [Keep(p.x, p.z, 1.6, p.what) for p in d.ad_items if p.scene == 2]
    k += [Keep(x, z, 1.5, "mine cell") for x, z in d.mine_cells]
    k.append(Keep(MINE_START[0], MINE_START[1], 2.0, "mine start"))
    return k


def build(scene: Node, d: Design) -> None:
    rng = random.Random(3307)
    x0, x1, z0, z1 = FLOOR
    gx0 = min(x for x, _ in d.mine_cells) - 1.2
    gx1 = max(x for x, _ in d.mine_cells) + 1.2
    gz0 = min(z for _, z in d.mine_cells) - 1.2
    gz1 = max(z for _, z in d.mine_cells) + 1.2
    grid = Rect(gx0, gx1, gz0, gz1, "zone grid")
    # Round the grid the player stands to drill the outer boulders (2.3 m out from a cell's middle,
    # plus the character's own width): loose rocks keep off that ring.
    ring = Rect(gx0 - DRILL_RING, gx1 + DRILL_RING, gz0 - DRILL_RING, gz1 + DRILL_RING, "zone drill ring")
    placer = Placer(keeps_for(d), [grid, ring, Rect(DEPTH_SIGN[0] - 1.6, DEPTH_SIGN[0] + 1.6, DEPTH_SIGN[1] - 0.6, DEPTH_SIGN[1] + 0.6, "sign")])

    fl = scene.child("Floor")
    fl.nav_floor(x1 - x0, z1 - z0, ((x0 + x1) / 2, 0, (z0 + z1) / 2))
    # The floor runs on past the low south wall, towards the camera.
    south = 6.0
    fl.shape("Plane", "#7A5A40", (x1 - x0 + 2 * WALL, 0, z1 - z0 + 2 * WALL + south), ((x0 + x1) / 2, 0.0, (z0 + z1) / 2 - south / 2), shadow=False)
    # Solid dark rock all round, higher than anything standing on the campus side of the world,
    # so the view never runs out of mine.
    far, dark, top = 120.0, "#33241B", 4.2
    ax0, ax1, az0, az1 = x0 - WALL, x1 + WALL, z0 - WALL, z1 + WALL
    rock = scene.child("Bedrock")
    rock.shape("Box", dark, (ax1 - ax0 + 2 * far, top, far), ((ax0 + ax1) / 2, top / 2 - 0.01, az1 + far / 2), shadow=False)
    rock.shape("Plane", "#4A3628", (ax1 - ax0 + 2 * far, 0, far), ((ax0 + ax1) / 2, -0.01, az0 - 6.0 - far / 2), shadow=False)
    rock.shape("Box", dark, (far, top, az1 - az0 + 6.0), (ax0 - far / 2, top / 2 - 0.01, (az0 + az1) / 2 - 3.0), shadow=False)
    rock.shape("Box", dark, (far, top, az1 - az0 + 6.0), (ax1 + far / 2, top / 2 - 0.01, (az0 + az1) / 2 - 3.0), shadow=False)
    # The boulder field: a lighter bed framed by timber.
    bed = scene.child("BoulderField")
    cx, cz = (gx0 + gx1) / 2, (gz0 + gz1) / 2
    bed.shape("Plane", "#94704F", (gx1 - gx0, 0, gz1 - gz0), (cx, 0.012, cz), shadow=False)
    for (px, pz, sx, sz) in ((cx, gz0, gx1 - gx0 + 0.3, 0.3), (cx, gz1, gx1 - gx0 + 0.3, 0.3),
                             (gx0, cz, 0.3, gz1 - gz0), (gx1, cz, 0.3, gz1 - gz0)):
        bed.shape("Box", "#9C6B3F", (sx, 0.12, sz), (px, 0.06, pz), shadow=False)
    walls(scene, rng)
    bays(scene, d)
    depth_sign(scene)
    decor(scene, rng, placer)


def walls(scene: Node, rng: random.Random) -> None:
    x0, x1, z0, z1 = FLOOR
    root = scene.child("Walls")
    sides = {
        "WestWall": ("z", x0 - WALL / 2, z0 - WALL, z1 + WALL, 5.0),
        "EastWall": ("z", x1 + WALL / 2, z0 - WALL, z1 + WALL, 5.0),
        "NorthWall": ("x", z1 + WALL / 2, x0, x1, 5.5),
        "SouthWall": ("x", z0 - WALL / 2, x0, x1, 0.9),
    }
    for name, (along, fixed, a, b, height) in sides.items():
        w = root.child(name)
        L = b - a
        mid = (a + b) / 2
        centre = (mid, height / 2, fixed) if along == "x" else (fixed, height / 2, mid)
        size = (L, height, WALL) if along == "x" else (WALL, height, L)
        w.obstacle_box(size, centre, kind="wall")
        t = a
        i = 0
        while t < b - 0.2:
            step = min(rng.uniform(1.8, 2.8), b - t)
            h = height * rng.uniform(0.75, 1.15) if height > 2 else rng.uniform(0.6, 1.1)
            jitter = rng.uniform(-0.25, 0.25)
            c = (t + step / 2, h / 2, fixed + jitter) if along == "x" else (fixed + jitter, h / 2, t + step / 2)
            s = (step + 0.3, h, WALL + 0.4) if along == "x" else (WALL + 0.4, h, step + 0.3)
            w.shape("Box", ROCK[i % len(ROCK)], s, c)
            if height > 2 and i % 2 == 0:
                top = (c[0], h + 0.5, c[2])
                w.shape("Cone", ROCK[(i + 2) % len(ROCK)], (s[0] * 0.9, 1.4, s[2] * 0.9), top, shadow=False)
            t += step
            i += 1


def bays(scene: Node, d: Design) -> None:
    """Floor bays under the lift and the crusher, where their buildings stand."""
    root = scene.child("Bays")
    lift = next(b for b in d.buildings if b.scene == 2 and b.what == "B25")
    crusher = next(b for b in d.buildings if b.scene == 2 and b.what == "B27")
    lb = root.child("LiftBay", (lift.x, 0, lift.z))
    lb.shape("Plane", "#8D99AE", (3.6, 0, 3.6), (0, 0.02, 0), shadow=False)
    for (px, pz, sx, sz) in ((0, -1.85, 3.9, 0.3), (0, 1.85, 3.9, 0.3), (-1.85, 0, 0.3, 3.4), (1.85, 0, 0.3, 3.4)):
        lb.shape("Plane", "#FFC83D", (sx, 0, sz), (px, 0.024, pz), shadow=False)
    cb = root.child("CrusherBay", (crusher.x, 0, crusher.z + 0.8))
    cb.shape("Plane", "#3B3F4A", (4.6, 0, 5.0), (0, 0.02, 0), shadow=False)
    for k in range(8):
        t = -2.1 + k * 0.6
        colour = "#FFC83D" if k % 2 == 0 else "#22252C"
        cb.shape("Plane", colour, (0.6, 0, 0.3), (t + 0.3, 0.024, -2.35), shadow=False)
        cb.shape("Plane", colour, (0.6, 0, 0.3), (t + 0.3, 0.024, 2.35), shadow=False)


def depth_sign(scene: Node) -> None:
    """The sign by the lift that shows how deep the current level is."""
    sx, sz = DEPTH_SIGN
    s = scene.child("mineDepth", (sx, 0, sz))
    s.obstacle_box((2.8, 3.0, 0.4), (0, 1.5, 0), kind="structure")
    for px in (-1.2, 1.2):
        s.shape("Box", "#8C5A35", (0.22, 2.8, 0.22), (px, 1.4, 0))
    cave = s.child("CAVE", (0, 2.2, -0.05))
    cave.shape("Box", "#5A3A22", (2.9, 1.1, 0.14))
    cave.shape("Box", "#2B211C", (2.5, 0.75, 0.16), shadow=False)
    cave.shape("Box", "#FFC83D", (2.9, 0.1, 0.17), (0, 0.55, 0), shadow=False)
    # The depth itself is a label pinned over the board (the mine writes "DEPTH {n} M" into it).
    out = cave.child("output", (0, 0, -0.1))
    out.component(type="UICanvas", Layer=0, SortOrder=1)
    out.component(type="WorldUIAnchor")
    out.child("Text").component(
        type="UIRect", SizeDelta=[220, 44]).component(
        type="UIText", Text="DEPTH 100 M", FontSize=26, Bold=True, Color="#FFC83D", Outline="#1E1408E0", Alignment="MiddleCenter")


def decor(scene: Node, rng: random.Random, placer: Placer) -> None:
    x0, x1, z0, z1 = FLOOR
    root = scene.child("Decor")
    lamps = root.child("Lamps")
    beams = root.child("Timber")
    crystals = root.child("Crystals")
    rocks = root.child("Rocks")
    # Timber frames and lamps along the side walls.
    n = 0
    z = z0 + 3.0
    while z < z1 - 1.0:
        for side, x in (("W", x0 + 0.3), ("E", x1 - 0.3)):
            n += 1
            f = beams.child(f"Frame{n}", (x, 0, z))
            f.shape("Box", "#9C6B3F", (0.3, 3.6, 0.3), (0, 1.8, -0.9))
            f.shape("Box", "#9C6B3F", (0.3, 3.6, 0.3), (0, 1.8, 0.9))
            f.shape("Box", "#8C5A35", (0.4, 0.3, 2.3), (0, 3.7, 0), shadow=False)
            f.shape("Sphere", "#FFD98A", (0.4, 0.45, 0.4), (0.35 if side == "W" else -0.35, 3.1, 0), shadow=False, unlit=True)
            f.shape("Sphere", "#FFE7B060", (1.1, 1.1, 1.1), (0.35 if side == "W" else -0.35, 3.1, 0), shadow=False, unlit=True)
            f.obstacle_box((0.4, 3.6, 2.1), (0, 1.8, 0), kind="wall")
        z += 6.0
    x = x0 + 3.5
    k = 0
    while x < x1 - 2.0:
        k += 1
        lamps.child(f"NorthLamp{k}", (x, 0, z1 - 0.2)).shape(
            "Sphere", "#FFD98A", (0.45, 0.5, 0.45), (0, 3.0, 0), shadow=False, unlit=True).shape(
            "Box", "#3D3A3A", (0.12, 1.0, 0.12), (0, 3.6, 0), shadow=False)
        x += 5.0
    # Glowing crystal clusters at the foot of the walls.
    spots = [(x0 + 0.9, z) for z in (-26.0, -19.5, -13.0, -7.5, -1.5)] + [(x1 - 0.9, z) for z in (-24.0, -17.0, -10.5, -4.5, 1.5)]
    spots += [(x, z1 - 0.9) for x in (-13.0, -5.0, 2.0, 8.5)]
    for i, (cx, cz) in enumerate(spots):
        if not placer.try_place(cx, cz, 0.8, allow_zones=True):
            continue
        colour = CRYSTAL[i % len(CRYSTAL)]
        c = crystals.child(f"Cluster{i + 1}", (cx, 0, cz))
        c.obstacle_cyl(0.55, 1.5)
        for j, (ox, oz, h, tilt) in enumerate(((0, 0, 1.4, 0), (0.35, 0.2, 0.9, 18), (-0.3, 0.25, 0.8, -20), (0.1, -0.35, 0.7, 12))):
            part = c.child(f"Shard{j + 1}", (ox, 0, oz), euler=(tilt * 0.5, rng.uniform(0, 360), tilt))
            part.shape("Cone", colour, (0.42, h, 0.42), (0, h / 2, 0), shadow=False, unlit=True)
    # Loose rocks and ore piles on the margins.
    for i in range(40):
        px = rng.uniform(x0 + 0.8, x1 - 0.8)
        pz = rng.uniform(z0 + 0.8, z1 - 0.8)
        s = rng.uniform(0.5, 0.9)
        if not placer.try_place(px, pz, 0.75 * s):
            continue
        props.rock(rocks, f"Rock{i + 1}", px, pz, rng, s, ROCK)
    # A cart on a short rail along the east side, and barrels by the lift.
    rail = root.child("Rail")
    rx = x1 - 2.2
    rail.shape("Box", "#4A3D35", (1.2, 0.04, z1 - z0 - 4), (rx, 0.02, (z0 + z1) / 2), shadow=False)
    for dx in (-0.28, 0.28):
        rail.shape("Box", "#AEB6C2", (0.07, 0.07, z1 - z0 - 4), (rx + dx, 0.07, (z0 + z1) / 2), shadow=False)
    if placer.try_place(rx, -9.0, 1.0, allow_zones=True):
        cart = rail.child("Cart", (rx, 0, -9.0))
        cart.shape("Box", "#5D6B7E", (0.95, 0.8, 1.3), (0, 0.6, 0))
        cart.shape("Sphere", "#C07A43", (0.7, 0.5, 1.0), (0, 1.0, 0), shadow=False)
        cart.obstacle_box((0.95, 1.1, 1.3), (0, 0.55, 0))
    if placer.try_place(-14.6, -25.2, 1.0, allow_zones=True):
        props.barrels(root, "Barrels", -14.6, -25.2, "#E63946")
    if placer.try_place(2.5, -26.5, 1.3, allow_zones=True):
        props.crate_stack(root, "Crates", 2.5, -26.5, 8, rng)
