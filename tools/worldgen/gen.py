#!/usr/bin/env python3
"""Lumenhall world generator.

    python3 tools/worldgen/gen.py      writes src/Lumenhall.Game/Resources/Prefab/World.json

The one persistent world of the game as an object template: the campus (World/BgRoot/scene1) and
the mine (World/BgRoot/scene2), the roots the game's managers spawn into, the service lines with
their points, the mine doors, the area masks, the camera rig and the sun. Everything is laid out
around the designer data (refdata/*.tsv, layout/roadpoints.tsv and the fixed points of
tools/contentgen/model.py), so positions always agree with the tables: run this again whenever
they change. Deterministic: the same sources give the same bytes.

It refuses a world in which a solid piece (a tree, a fence, a wall) stands within 1 m of a build
spot, a line point, a mine cell or a fixed point.
"""

from __future__ import annotations

import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)

import campus  # noqa: E402
import mine  # noqa: E402
from data import FIXED, MINE_START, RES, load  # noqa: E402
from scene import REG, Node, dump  # noqa: E402

OUT = os.path.join(RES, "Prefab", "World.json")
INIT_Y = 0.0364   # the campus start's height, so the rig's offset from the start is nil

# Empty roots the managers spawn their objects under.
SPAWN_ROOTS = ["LayPosRoot", "BuildingRoot", "StudentRoot", "WorkerRoot", "MapItemRoot", "AdItemRoot",
               "FuncItemRoot", "OreBoulderRoot"]


def doors(world: Node) -> None:
    """The boarded doors of the two mine entrances; firing a charge removes one for good."""
    root = world.child("DoorRoot")
    for name, gate in (("MineDoorLeft", "Gate1"), ("MineDoorRight", "Gate2")):
        gx, dz, _ = campus.GATES[gate]
        d = root.child(name, (gx, 0, dz))
        w = 2 * campus.GATE_HALF + 0.1
        d.obstacle_box((w, 2.6, campus.DOOR_DEPTH), (0, 1.3, 0), kind="door")
        for i in range(5):
            px = -w / 2 + (i + 0.5) * w / 5
            d.shape("Box", "#B07A45" if i % 2 == 0 else "#9C6B3F", (w / 5 - 0.04, 2.6, 0.16), (px, 1.3, 0))
        d.child("Brace1", (0, 1.3, -0.12), euler=(0, 0, 38)).shape("Box", "#7A5233", (3.0, 0.22, 0.1), shadow=False)
        d.child("Brace2", (0, 1.3, -0.12), euler=(0, 0, -38)).shape("Box", "#7A5233", (3.0, 0.22, 0.1), shadow=False)
        d.shape("Box", "#FFD23F", (1.3, 0.5, 0.08), (0, 2.0, -0.2), shadow=False)
        d.shape("Box", "#22252C", (0.9, 0.14, 0.09), (0, 2.0, -0.21), shadow=False)


def lines(world: Node, design) -> None:
    """World/RoadRoot/<RootName> for every line, its points as children at their world places."""
    root = world.child("RoadRoot")
    order = [r["RootName"] for r in design.roads]
    order += [k for k in design.line_points if k not in order]
    for name in order:
        pts = dict(design.line_points[name])
        tx, ty, tz = pts.get("posTrigger", (0, 0, 0))
        line = root.child(name, (tx, ty, tz))
        for point, (x, y, z) in design.line_points[name]:
            line.child(point, (x - tx, y - ty, z - tz))


def camera_and_light(world: Node) -> None:
    sx, sz = FIXED["start"]
    rig = world.child("CameraRig", (sx, INIT_Y, sz))
    cam = rig.child("Main Camera", (0, 14.0, -11.5), euler=(50.6, 0, 0), tag="MainCamera")
    cam.component(type="Camera", FieldOfView=45, Near=0.5, Far=220, Background="#6EC3F4", Horizon="#DDF1FF")
    cam.component(type="CameraMgr")
    sun = world.child("Directional Light", euler=(50, -32, 0))
    # The campus runs the sun at 1.2 and the mine at 1; the colour is set for those strengths.
    sun.component(type="DirectionalLight", Color="#B8AE9C", Intensity=1.2, AmbientColor="#6A7699",
                  GroundAmbientColor="#625848")


def build() -> Node:
    design = load()
    world = Node("World")
    bg = world.child("BgRoot")
    scene1 = bg.child("scene1")
    scene2 = bg.child("scene2", active=False)
    campus.build(scene1, design)
    mine.build(scene2, design)
    # One surface keeper per agent kind beside each area's floor.
    for floor in (next(c for c in scene1.children if c.name == "Ground"), next(c for c in scene2.children if c.name == "Floor")):
        floor.component(type="NavMeshMgr")
        floor.component(type="NavMeshMgr", agentType="Player")
    for name in SPAWN_ROOTS[:2]:
        world.child(name)
    lines(world, design)
    for name in SPAWN_ROOTS[2:]:
        world.child(name)
    doors(world)
    campus.masks(world.child("MaskRoot"))
    camera_and_light(world)
    check(design)
    return world


def check(design) -> None:
    """No solid piece within 1 m of anything the game puts at a point or walks to."""
    points = []
    for p in design.spots:
        points.append((p.scene, p.x, p.z, "spot " + p.what))
    for root, pts in design.line_points.items():
        points += [(1, x, z, f"{root}/{n}") for n, (x, _, z) in pts]
    points += [(1, x, z, name) for name, (x, z) in FIXED.items()]
    points += [(2, x, z, "mine cell") for x, z in design.mine_cells]
    points.append((2, MINE_START[0], MINE_START[1], "mine start"))
    faults = []
    for ob in REG.obstacles:
        scene = 2 if "/scene2/" in ob.path else 1
        for s, x, z, what in points:
            if s != scene:
                continue
            if ob.kind == "door" and what.startswith("spot"):
                continue    # a door stands in front of its entrance spot by design
            # The walkable surface keeps an agent radius plus half a cell diagonal off a solid.
            limit = 1.0 if ob.kind != "door" else 0.75
            dist = ob.distance(x, z)
            if dist < limit:
                faults.append(f"{ob.path} is {dist:.2f} m from {what}")
    if faults:
        raise SystemExit("the world blocks its own points:\n  " + "\n  ".join(faults))


def main() -> None:
    world = build()
    text = dump(world.to_json()) + "\n"
    os.makedirs(os.path.dirname(OUT), exist_ok=True)
    with open(OUT, "w", encoding="utf-8", newline="\n") as f:
        f.write(text)
    print(f"wrote {os.path.relpath(OUT)}: {REG.node_count} nodes, {REG.shape_count} shapes, "
          f"{len(REG.obstacles)} obstacles, {len(text) // 1024} KiB")


if __name__ == "__main__":
    main()
