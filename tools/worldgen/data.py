"""The designer data the world is laid out around: tables, line points and the fixed points."""

from __future__ import annotations

import os
import sys
from dataclasses import dataclass, field

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", ".."))
RES = os.path.join(ROOT, "src", "Lumenhall.Game", "Resources")

sys.path.insert(0, os.path.join(ROOT, "tools", "contentgen"))
import model  # noqa: E402  (the fixed points live with the designer data)


def read_table(name: str, folder: str = "refdata") -> list[dict]:
    """A table as the game reads it: line 1 a comment, line 2 the column names, then the rows."""
    path = os.path.join(RES, folder, name + ".tsv")
    with open(path, encoding="utf-8") as f:
        lines = [ln.rstrip("\r\n") for ln in f if ln.strip()]
    fields = [x.strip() for x in lines[1].split("\t")]
    return [dict(zip(fields, [c.strip() for c in ln.split("\t")])) for ln in lines[2:]]


def xyz(cell: str) -> tuple[float, float, float]:
    x, y, z = (float(v) for v in cell.split(";"))
    return x, y, z


@dataclass
class Place:
    what: str
    scene: int
    x: float
    z: float
    yaw: float = 0.0


@dataclass
class Design:
    spots: list[Place] = field(default_factory=list)
    buildings: list[Place] = field(default_factory=list)
    ad_items: list[Place] = field(default_factory=list)
    map_items: list[Place] = field(default_factory=list)
    workers: list[Place] = field(default_factory=list)
    func_items: list[Place] = field(default_factory=list)
    roads: list[dict] = field(default_factory=list)
    # RootName -> [(point name, (x, y, z))] in file order
    line_points: dict[str, list[tuple[str, tuple[float, float, float]]]] = field(default_factory=dict)
    mine_cells: list[tuple[float, float]] = field(default_factory=list)


def load() -> Design:
    d = Design()
    for r in read_table("laypos"):
        x, _, z = xyz(r["PosList"])
        d.spots.append(Place("S" + r["LayPosID"], int(r["SceneIndex"]), x, z))
    for r in read_table("building"):
        x, _, z = xyz(r["PosList"])
        yaw = xyz(r["RotationList"])[1] if r["RotationList"] else 0.0
        d.buildings.append(Place("B" + r["BuildingID"], int(r["SceneIndex"]), x, z, yaw))
    for r in read_table("aditem"):
        x, _, z = xyz(r["PosList"])
        d.ad_items.append(Place("A" + r["AdItemID"], int(r["SceneIndex"]), x, z))
    for r in read_table("mapitem"):
        x, _, z = xyz(r["PosList"])
        d.map_items.append(Place("M" + r["ItemID"], int(r["SceneIndex"]), x, z))
    for r in read_table("worker"):
        x, _, z = xyz(r["PosList"])
        d.workers.append(Place("W" + r["WorkerID"], 1, x, z))
    for r in read_table("funcitem"):
        x, _, z = xyz(r["PosList"])
        d.func_items.append(Place("F" + r["FuncItemID"], int(r["SceneIndex"]), x, z))
    d.roads = read_table("road")
    for r in read_table("roadpoints", "layout"):
        d.line_points.setdefault(r["RootName"], []).append((r["Point"], xyz(r["PosList"])))
    check_lines(d)
    rows = max(int(r["RowCount"]) for r in read_table("minelevel"))
    cols = max(int(r["ColCount"]) for r in read_table("minelevel"))
    gx, gz = model.GRID_ORIGIN
    for row in range(rows):
        for col in range(cols):
            d.mine_cells.append((gx + col * model.GRID_STEP, gz + row * model.GRID_STEP))
    return d


def check_lines(d: Design) -> None:
    """Every point a line row names exists in the layout, queue places included."""
    faults = []
    for r in d.roads:
        pts = {name for name, _ in d.line_points.get(r["RootName"], [])}
        need = [r[c] for c in ("BornPos", "TriggerPos", "LeavePos", "MoneyPos", "FillTimePos", "WorkerTriggerPos") if r[c]]
        need += [f"posWait{i}" for i in range(1, int(r["WaitCnt"]) + 1)]
        faults += [f"{r['RootName']}/{n}" for n in need if n not in pts]
    if faults:
        raise SystemExit("line points missing from layout/roadpoints.tsv: " + ", ".join(faults))


def queue_chain(points: list[tuple[str, tuple[float, float, float]]]) -> list[tuple[float, float]]:
    """The way a line's students walk: spawn, the queue places from the back, the service point."""
    p = dict(points)
    waits = sorted((n for n in p if n.startswith("posWait")), key=lambda n: int(n[7:]))
    chain = ([p["posBorn"]] if "posBorn" in p else []) + [p[n] for n in reversed(waits)]
    if "posTrigger" in p:
        chain.append(p["posTrigger"])
    return [(x, z) for x, _, z in chain]


# Fixed points of the world (x, z).
FIXED = {
    "start": model.INIT_POS,
    "opening walk end": (model.INIT_POS[0], -13.5),
    "first student": model.FIRST_STUDENT,
    "left charge": model.DOOR1,
    "right charge": model.DOOR2,
    "way back from mine 1": model.MAIN_OUT_POS,
    "way back from mine 2": model.MAIN_OUT_POS2,
    "food area focus": model.FOOD_FOCUS,
    "shoe area focus": model.SHOE_FOCUS,
    "guide camera 1": model.GUIDE_CAM[0],
    "guide camera 2": model.GUIDE_CAM[1],
}
for _i, _p in enumerate(model.DEBUG_FLY):
    FIXED[f"debug teleport {_i + 1}"] = _p

MINE_START = model.CAVE_INIT
GRID_ORIGIN = model.GRID_ORIGIN
GRID_STEP = model.GRID_STEP
