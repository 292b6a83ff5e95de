"""docs/content.md, the two maps and the economy curve, drawn from the written tables."""

from __future__ import annotations

import os
import random

from economy import LEVEL_MONEY, PLAYER_ATTENTION, SPAWN_INTERVAL, TRAIN_AWAY, TRAIN_STAND
from model import (CAVE_INIT, DEBUG_FLY, DOOR1, DOOR2, FIRST_STUDENT, FOOD_FOCUS, GRID_ORIGIN,
                   GRID_STEP, GUIDE_CAM, INIT_POS, MAIN_OUT_POS, MAIN_OUT_POS2, SHOE_FOCUS, Game)
from png import Canvas
from world import COLLECTIONS, TECH_LEVELS, MinePlan, counts, tech_price, tech_value


def read_table(root: str, name: str, folder: str = "refdata") -> list[dict]:
    path = os.path.join(root, "src", "Lumenhall.Game", "Resources", folder, name + ".tsv")
    with open(path, encoding="utf-8") as f:
        lines = [ln.rstrip("\n") for ln in f if ln.strip()]
    fields = [x.strip() for x in lines[1].split("\t")]
    return [dict(zip(fields, [c.strip() for c in ln.split("\t")])) for ln in lines[2:]]


def xz(cell: str) -> tuple[float, float]:
    x, _y, z = (float(v) for v in cell.split(";"))
    return x, z


# --- campus map --------------------------------------------------------------------------------

BUILDING_COLOURS = {
    "StockShelf": (90, 140, 220), "SaleShelf": (60, 170, 90), "BathSale": (70, 190, 200),
    "FrontDesk": (230, 150, 40), "StackPutShelf": (150, 110, 200), "StackGetShelf": (190, 130, 220),
    "FoodChair": (240, 200, 120), "CoffeeMachine": (140, 90, 50), "DishMachine": (200, 80, 60),
    "Furnace": (220, 60, 40), "Pipe": (120, 120, 120), "MineSign": (90, 90, 90),
    "UpgradeTable": (250, 220, 60), "Mystery": (200, 60, 160), "Decoration": (120, 200, 230),
    "GarbageCan": (100, 100, 70), "CrusherMachine": (160, 160, 60), "MineTp": (80, 80, 160),
}
SPOT_COLOURS = {"FillBill": (40, 40, 40), "FillBillUpdate": (250, 120, 0),
                "FillBillHire": (0, 120, 200), "FillTime": (220, 0, 0), "Interval": (0, 150, 0),
                "IntervalStackPut": (0, 150, 150), "IntervalGarbage": (120, 80, 0),
                "FillTimeFuncItem": (255, 0, 0), "TriggerFuncNotice": (0, 0, 0)}


class View:
    def __init__(self, x0, x1, z0, z1, ppm, top=0, bottom=0):
        self.x0, self.x1, self.z0, self.z1, self.ppm, self.top = x0, x1, z0, z1, ppm, top
        self.c = Canvas(int((x1 - x0) * ppm), int((z1 - z0) * ppm) + top + bottom, (206, 228, 186))

    def p(self, x, z):
        return (x - self.x0) * self.ppm, self.top + (self.z1 - z) * self.ppm


def campus_map(root: str, out: str) -> None:
    v = View(-40, 95, -27, 13, 11, top=24, bottom=96)
    c = v.c
    c.rect(0, 0, c.w, 22, (255, 255, 255))
    c.text(6, 5, "LUMENHALL CAMPUS - TOP DOWN (X RIGHT, Z UP), 11 PX PER METRE, GRID 5 M", (0, 0, 0), 2)
    # grid
    for gx in range(-40, 96, 5):
        x, _ = v.p(gx, 0)
        for y in range(v.top, c.h - 96, 3):
            c.set(int(x), y, (190, 212, 170))
        if gx % 10 == 0:
            c.text(int(x) + 2, c.h - 94, str(gx), (90, 110, 80))
    for gz in range(-25, 13, 5):
        _, y = v.p(0, gz)
        for x in range(0, c.w, 3):
            c.set(x, int(y), (190, 212, 170))
        c.text(2, int(y) + 2, str(gz), (90, 110, 80))
    zones = [("STATION", -36, -24, -4.5, 0.0, (230, 220, 200)),
             ("MINE GATES", -36, -21.5, 0.0, 11, (200, 190, 170)),
             ("MINE YARD", -21.5, -6.5, -0.5, 11, (215, 205, 185)),
             ("FRONT HALL", -29, -3, -24.5, -8, (236, 236, 214)),
             ("DRINKS", -8, 5, -24.5, -17, (226, 240, 240)),
             ("MIDDLE CAMPUS", 8, 44, -22, -4, (232, 240, 216)),
             ("FOOD COURT", 50, 72, -23, 0.5, (250, 232, 200)),
             ("SHOE HALL", 74.5, 92, -23, 0.5, (236, 222, 246))]
    for name, x0, x1, z0, z1, col in zones:
        a, b = v.p(x0, z1)
        e, f = v.p(x1, z0)
        c.rect(a, b, e, f, col)
        c.rect(a, b, e, f, (150, 150, 130), fill=False)
        c.text(int(a) + 3, int(b) + 3, name, (110, 100, 80), 2)
    roads = read_table(root, "road")
    pts = read_table(root, "roadpoints", "layout")
    by_root: dict[str, dict] = {}
    for r in pts:
        by_root.setdefault(r["RootName"], {})[r["Point"]] = xz(r["PosList"])
    for r in roads:
        p = by_root.get(r["RootName"], {})
        waits = [p[k] for k in sorted(p, key=lambda k: int(k[7:]) if k.startswith("posWait") else 0)
                 if k.startswith("posWait")]
        chain_pts = [p["posTrigger"]] + waits + ([p["posBorn"]] if "posBorn" in p else [])
        for (ax, az), (bx, bz) in zip(chain_pts, chain_pts[1:]):
            c.line(*v.p(ax, az), *v.p(bx, bz), (150, 150, 255))
        for wx, wz in waits:
            c.disc(*v.p(wx, wz), 1.5, (90, 90, 230))
        if "posBorn" in p:
            c.ring(*v.p(*p["posBorn"]), 3, (90, 90, 230))
        if "posMoney" in p:
            mx, my = v.p(*p["posMoney"])
            c.rect(mx - 3, my - 2, mx + 3, my + 2, (250, 210, 0))
        tx, ty = v.p(*p["posTrigger"])
        c.disc(tx, ty, 2.5, (40, 40, 200))
        c.text(int(tx) + 3, int(ty) + 2, "L" + r["RoadID"], (30, 30, 160))
    for b in read_table(root, "building"):
        if b["SceneIndex"] != "1":
            continue
        bx, by = v.p(*xz(b["PosList"]))
        col = BUILDING_COLOURS.get(b["Type"], (150, 150, 150))
        c.rect(bx - 8, by - 6, bx + 8, by + 6, col)
        c.rect(bx - 8, by - 6, bx + 8, by + 6, (40, 40, 40), fill=False)
        c.text(int(bx) - 7, int(by) - 2, "B" + b["BuildingID"], (0, 0, 0))
    for s in read_table(root, "laypos"):
        if s["SceneIndex"] != "1":
            continue
        sx, sy = v.p(*xz(s["PosList"]))
        col = SPOT_COLOURS.get(s["FuncType"], (0, 0, 0))
        c.rect(sx - 4, sy - 4, sx + 4, sy + 4, col, fill=False)
        c.rect(sx - 5, sy - 5, sx + 5, sy + 5, col, fill=False)
        c.text(int(sx) - 5, int(sy) + 6, "S" + s["LayPosID"], col)
    for m in read_table(root, "mapitem"):
        mx, my = v.p(*xz(m["PosList"]))
        for k in range(5):
            c.line(mx - 5 + k, my + 4, mx, my - 5 + k, (120, 70, 20))
            c.line(mx + 5 - k, my + 4, mx, my - 5 + k, (120, 70, 20))
        c.text(int(mx) - 1, int(my) + 6, m["Level"], (120, 70, 20))
    for a in read_table(root, "aditem"):
        if a["SceneIndex"] != "1":
            continue
        ax, ay = v.p(*xz(a["PosList"]))
        c.disc(ax, ay, 4, (230, 0, 200))
        c.text(int(ax) + 5, int(ay) - 2, "A" + a["AdItemID"], (170, 0, 150))
    for w in read_table(root, "worker"):
        wx, wy = v.p(*xz(w["PosList"]))
        c.disc(wx, wy, 3, (0, 170, 170))
        c.text(int(wx) + 4, int(wy) - 7, "W" + w["WorkerID"], (0, 120, 120))
    for f in read_table(root, "funcitem"):
        fx, fy = v.p(*xz(f["PosList"]))
        c.rect(fx - 6, fy - 3, fx + 6, fy + 3, (90, 60, 60))
        c.cross(fx, fy, 5, (255, 40, 0))
        c.text(int(fx) - 10, int(fy) - 12, "TNT" + f["FuncItemID"], (200, 0, 0))
    fixed = [("START", INIT_POS), ("OUT1", MAIN_OUT_POS), ("OUT2", MAIN_OUT_POS2),
             ("STUDENT1", FIRST_STUDENT), ("FOOD", FOOD_FOCUS), ("SHOE", SHOE_FOCUS),
             ("CAM1", GUIDE_CAM[0]), ("CAM2", GUIDE_CAM[1]), ("DOOR1", DOOR1), ("DOOR2", DOOR2)]
    fixed += [(f"FLY{i + 1}", p) for i, p in enumerate(DEBUG_FLY)]
    for name, (x, z) in fixed:
        px, py = v.p(x, z)
        c.cross(px, py, 4, (0, 0, 0))
        c.text(int(px) + 5, int(py) + 3, name, (0, 0, 0), bg=(255, 255, 255))
    walk_a, walk_b = v.p(INIT_POS[0], INIT_POS[1]), v.p(INIT_POS[0], -13.5)
    c.line(*walk_a, *walk_b, (0, 0, 0))
    legend(c, c.h - 84)
    with open(out, "wb") as f:
        f.write(c.png())


def legend(c: Canvas, y: int) -> None:
    x = 8
    items = [("B BUILDING", "rect", (150, 150, 150)), ("S PRICE SPOT", "spot", SPOT_COLOURS["FillBill"]),
             ("S UPGRADE", "spot", SPOT_COLOURS["FillBillUpdate"]),
             ("S HIRE", "spot", SPOT_COLOURS["FillBillHire"]),
             ("S TIMER", "spot", SPOT_COLOURS["FillTime"]), ("S PICK-UP", "spot", SPOT_COLOURS["Interval"]),
             ("S PUT/BIN", "spot", SPOT_COLOURS["IntervalStackPut"]),
             ("S MINE ENTRANCE", "spot", SPOT_COLOURS["TriggerFuncNotice"]),
             ("L LINE: SERVICE, QUEUE, SPAWN", "line", (40, 40, 200)), ("MONEY PILE", "money", (250, 210, 0)),
             ("MAP ITEM (LEVEL)", "tri", (120, 70, 20)), ("A AD ITEM", "disc", (230, 0, 200)),
             ("W WORKER HOME", "disc", (0, 170, 170)), ("TNT CHARGE", "tnt", (255, 40, 0)),
             ("FIXED POINT", "cross", (0, 0, 0))]
    col_w = 330
    for i, (label, kind, colr) in enumerate(items):
        cx, cy = x + (i % 4) * col_w, y + (i // 4) * 20
        if kind == "rect":
            c.rect(cx, cy, cx + 14, cy + 10, colr)
        elif kind == "spot":
            c.rect(cx + 2, cy, cx + 12, cy + 10, colr, fill=False)
        elif kind == "line":
            c.line(cx, cy + 5, cx + 14, cy + 5, (150, 150, 255))
            c.disc(cx + 3, cy + 5, 2.5, colr)
        elif kind == "money":
            c.rect(cx + 2, cy + 2, cx + 12, cy + 8, colr)
        elif kind == "tri":
            c.line(cx + 2, cy + 10, cx + 7, cy, colr)
            c.line(cx + 12, cy + 10, cx + 7, cy, colr)
        elif kind == "disc":
            c.disc(cx + 7, cy + 5, 4, colr)
        else:
            c.cross(cx + 7, cy + 5, 5, colr)
        c.text(cx + 20, cy + 1, label, (0, 0, 0), 2)


# --- mine map ----------------------------------------------------------------------------------

BOULDER_COLOURS = {"Yellow": (230, 210, 120), "White": (235, 235, 235), "Gray": (150, 150, 150),
                   "Black": (60, 60, 60), "Iron": (170, 110, 90), "Copper": (210, 120, 50),
                   "Silver": (200, 210, 225), "Gold": (250, 200, 30)}


def gem_colour(kind: str):
    for k, c in (("Green", (0, 200, 43)), ("Blue", (116, 34, 254)), ("Purple", (190, 60, 230)),
                 ("Red", (252, 73, 51))):
        if k in kind:
            return c
    return BOULDER_COLOURS.get(kind, (255, 0, 255))


def sample_layout(level: dict, seed: int):
    """The mine's own level generation, run with a fixed seed: cell -> kind (None = empty)."""
    rng = random.Random(seed)
    rows, cols = int(level["RowCount"]), int(level["ColCount"])
    box = [int(v) for v in level["BoxPos"].split(";")]
    box_cells = {(box[0], box[1]), (box[0], box[1] + 1)}
    kinds = level["BoulderList"].split(";")
    rates = [float(r) for r in level["BoulderRateList"].split(";")]
    empty = rng.randint(3, 5)
    total = rows * cols - empty - 2
    pool = []
    for k, n in zip(kinds, counts(total, rates)):
        pool += [k] * n
    pool += [None] * empty
    out = {}
    for r in range(rows):
        for cc in range(cols):
            if (r + 1, cc + 1) in box_cells:
                out[(r, cc)] = "BOX"
                continue
            if r == 0 and cc == 2:
                k = "Iron"
                if "Iron" in pool:
                    pool.remove("Iron")
            else:
                k = pool.pop(rng.randrange(len(pool)))
            out[(r, cc)] = k
    return out


def mine_map(root: str, out: str) -> None:
    levels = read_table(root, "minelevel")
    v = View(-14, 11, -27.5, 1.5, 22, top=24, bottom=10)
    panel_w = 9 * 20 + 16
    c = Canvas(v.c.w + 4 * panel_w + 10, max(v.c.h, 2 * (10 * 20 + 40) + 60), (40, 38, 46))
    c.rect(0, 0, c.w, 22, (255, 255, 255))
    c.text(6, 5, "MINE SCENE - TOP DOWN, 22 PX PER METRE; SAMPLE LEVELS FROM THE TABLE (FIXED SEED)",
           (0, 0, 0), 2)

    def p(x, z):
        return (x - v.x0) * v.ppm, v.top + (v.z1 - z) * v.ppm

    biggest = max(levels, key=lambda lv: int(lv["RowCount"]) * int(lv["ColCount"]))
    layout = sample_layout(biggest, 7)
    for (r, cc), k in layout.items():
        x = GRID_ORIGIN[0] + cc * GRID_STEP
        z = GRID_ORIGIN[1] + r * GRID_STEP
        px, py = p(x, z)
        if k == "BOX":
            c.rect(px - 16, py - 16, px + 16, py + 16, (160, 100, 40))
        elif k:
            c.disc(px, py, 15, gem_colour(k) if "Gem" in k else BOULDER_COLOURS[k])
        else:
            c.ring(px, py, 15, (90, 90, 90))
    ox, oy = p(*GRID_ORIGIN)
    c.cross(ox, oy, 6, (255, 255, 255))
    c.text(int(ox) - 60, int(oy) + 18, "FIRST CELL (-9.1,-17.4), 1.8 APART", (255, 255, 255))
    c.text(int(ox) - 60, int(oy) - 40, f"MINE {biggest['MineIndex']} LEVEL ROW {biggest['MineLeveID']}: "
           f"{biggest['ColCount']}X{biggest['RowCount']}", (255, 255, 255))
    for b in read_table(root, "building"):
        if b["SceneIndex"] != "2":
            continue
        bx, by = p(*xz(b["PosList"]))
        c.rect(bx - 14, by - 12, bx + 14, by + 12, BUILDING_COLOURS.get(b["Type"], (200, 200, 200)))
        c.text(int(bx) - 12, int(by) - 3, "B" + b["BuildingID"], (0, 0, 0))
        c.text(int(bx) - 12, int(by) + 14, b["Param"], (255, 255, 255))
    for s in read_table(root, "laypos"):
        if s["SceneIndex"] != "2":
            continue
        sx, sy = p(*xz(s["PosList"]))
        c.rect(sx - 8, sy - 8, sx + 8, sy + 8, (255, 255, 255), fill=False)
        c.text(int(sx) - 6, int(sy) + 10, "S" + s["LayPosID"], (255, 255, 255))
    for a in read_table(root, "aditem"):
        if a["SceneIndex"] != "2":
            continue
        ax, ay = p(*xz(a["PosList"]))
        c.disc(ax, ay, 6, (230, 0, 200))
        c.text(int(ax) + 8, int(ay) - 2, "A" + a["AdItemID"], (240, 120, 230))
    sx, sy = p(*CAVE_INIT)
    c.cross(sx, sy, 7, (255, 255, 0))
    c.text(int(sx) + 16, int(sy) + 16, "MINE START", (255, 255, 0))
    # sample panels
    picks = [(1, 1), (1, 10), (1, 20), (1, 30), (2, 1), (2, 10), (2, 20), (2, 30)]
    for i, (mine, L) in enumerate(picks):
        lv = levels[(mine - 1) * 30 + L - 1]
        px0 = v.c.w + 10 + (i % 4) * panel_w
        py0 = 40 + (i // 4) * (10 * 20 + 60)
        c.text(px0, py0 - 14, f"MINE {mine} LEVEL {L}: BAG {lv['BagGoodsRate']}%", (255, 255, 255))
        lay = sample_layout(lv, 100 + i)
        rows = int(lv["RowCount"])
        for (r, cc), k in lay.items():
            x, y = px0 + cc * 20 + 10, py0 + (rows - 1 - r) * 20 + 10
            if k == "BOX":
                c.rect(x - 9, y - 9, x + 9, y + 9, (160, 100, 40))
            elif k:
                c.disc(x, y, 8, gem_colour(k) if "Gem" in k else BOULDER_COLOURS[k])
            else:
                c.ring(x, y, 8, (90, 90, 90))
    ly = c.h - 40
    for i, (name, colr) in enumerate(list(BOULDER_COLOURS.items()) + [
            ("GEM GREEN", (0, 200, 43)), ("GEM BLUE", (116, 34, 254)), ("GEM PURPLE", (190, 60, 230)),
            ("GEM RED", (252, 73, 51)), ("BOX", (160, 100, 40))]):
        x = 10 + (i % 7) * 150
        y = ly + (i // 7) * 18
        c.disc(x + 6, y + 5, 6, colr)
        c.text(x + 16, y + 1, name, (255, 255, 255), 2)
    with open(out, "wb") as f:
        f.write(c.png())


# --- economy curve -----------------------------------------------------------------------------

def curve(g: Game, out: str) -> None:
    w, h, left, bottom = 900, 420, 60, 40
    c = Canvas(w, h)
    c.text(8, 6, "ECONOMY: EARNINGS PER MINUTE (BLUE) AND PRICE OF EACH TASK (ORANGE) OVER PLAY TIME",
           (0, 0, 0), 1)
    tmax = g.eco.clock
    vmax = max(max(t.rate for t in g.tasks), max(t.cost for t in g.tasks)) * 1.1

    def p(t, val):
        return left + t / tmax * (w - left - 20), h - bottom - val / vmax * (h - bottom - 30)

    c.line(left, h - bottom, w - 10, h - bottom, (0, 0, 0))
    c.line(left, 20, left, h - bottom, (0, 0, 0))
    for m in range(0, int(tmax) + 1, 15):
        x, _ = p(m, 0)
        c.line(x, h - bottom, x, h - bottom + 4, (0, 0, 0))
        c.text(int(x) - 6, h - bottom + 8, f"{m}", (0, 0, 0))
    c.text(w // 2 - 40, h - 14, "MINUTES OF PLAY", (0, 0, 0))
    step = 250 if vmax < 2500 else 500
    for val in range(0, int(vmax), step):
        _, y = p(0, val)
        c.line(left - 4, y, left, y, (0, 0, 0))
        c.text(4, int(y) - 2, f"{val}", (0, 0, 0))
        for x in range(left, w - 10, 4):
            c.set(x, int(y), (225, 225, 225))
    prev = None
    for t in g.tasks:
        pt = p(t.start, t.rate)
        if prev:
            c.line(*prev, pt[0], prev[1], (40, 90, 220))
            c.line(pt[0], prev[1], *pt, (40, 90, 220))
        prev = pt
        if t.cost:
            x, y = p(t.start, t.cost)
            c.rect(x - 1, y - 1, x + 1, y + 1, (240, 130, 0))
    mine = next(t for t in g.tasks if t.type == "ChangeScene" and t.c1 == "2")
    x, _ = p(mine.start, 0)
    for y in range(24, h - bottom, 3):
        c.set(int(x), y, (200, 0, 0))
    c.text(int(x) + 3, 26, "FIRST MINE", (200, 0, 0))
    with open(out, "wb") as f:
        f.write(c.png())


# --- the document ------------------------------------------------------------------------------

def write_all(g: Game, plan: MinePlan, root: str) -> None:
    docs = os.path.join(root, "docs")
    os.makedirs(docs, exist_ok=True)
    campus_map(root, os.path.join(docs, "campus-map.png"))
    mine_map(root, os.path.join(docs, "mine-map.png"))
    curve(g, os.path.join(docs, "economy-curve.png"))
    with open(os.path.join(docs, "content.md"), "w", encoding="utf-8", newline="\n") as f:
        f.write(document(g, plan, root))


def document(g: Game, plan: MinePlan, root: str) -> str:
    mine = next(t for t in g.tasks if t.type == "ChangeScene" and t.c1 == "2")
    first_build = next(t for t in g.tasks if t.type == "Build")
    counts_ = {n: len(read_table(root, n)) for n in (
        "mapitem", "units", "task", "laypos", "building", "road", "aditem", "worker", "goods",
        "dailytask", "chest", "tech", "techlevel", "minelevel", "funcitem", "collection")}
    out = []
    w = out.append
    w("# Lumenhall content design\n")
    w("This page is written by `tools/contentgen/gen.py` together with the sixteen tables under "
      "`src/Lumenhall.Game/Resources/refdata/` and the line layout "
      "`src/Lumenhall.Game/Resources/layout/roadpoints.tsv`. Change the generator and run "
      "`python3 tools/contentgen/gen.py`; never edit the tables by hand. The pictures are drawn from "
      "the written tables.\n")
    w("## The campus\n")
    w("![campus map](campus-map.png)\n")
    w("The campus is a strip along +x. The train stops at the station (x -36..-24, z -4..0); the "
      "player steps off at (-30.24, 0, -2.286) and walks south to z = -13.5. North of the station "
      "stand the two old mine gates, their charges at (-32, 0, 2.5) and (-23.75, 0, 6.88); the ways "
      "back out of the mines are (-30.8, 0, 1.5) and (-22.9, 0, 4.667), kept clear of the entrance "
      "spots S2 and S3. East of the gates is the mine yard (ore chutes, furnace, metal racks 6-9, "
      "gem cabinet 10). South of the station lies the front hall, where the first twenty tasks "
      "happen: the front desk whose line brings the first student to (-22.09, 0, -15.16), soap and "
      "the bath, hand cream, and the drinks corner. Crates at x = 6.5 close the corridor to the "
      "middle campus (workshop table, mystery shop, fountain B22, garden, clock tower). Rubble at "
      "x = 47 closes the food court (focus (61.1, 0.5, -9.6), opened by task 32); boulders at "
      "x = 73 close the shoe hall (focus (81.53, 0.5, -11.06), opened by task 95).\n")
    w("| Zone | x | z | What is there |\n|---|---|---|---|")
    w("| Station | -36..-24 | -4..0 | start, the train, guide camera (-31.16, 1.79) |")
    w("| Mine gates | -36..-21.5 | 0..11 | doors, charges, entrance spots S2/S3, mine signs |")
    w("| Mine yard | -21.5..-6.5 | -0.5..11 | ore chutes and stacks, furnace, racks 6-9, cabinet 10, bin |")
    w("| Front hall | -29..-3 | -24.5..-8 | front desk (line 1), soap, bath, hand cream counters |")
    w("| Drinks corner | -8..5 | -24.5..-17 | drinks fridge and shelf |")
    w("| Middle campus | 8..44 | -22..-4 | workshop table, mystery shop, fountain (22), garden, clock tower |")
    w("| Food court | 50..72 | -23..0.5 | coffee machine 33 -> 35, grill 42 -> 44, reception, tables (seats 10-17) |")
    w("| Shoe hall | 74.5..92 | -23..0.5 | shoes, hats, checkout desk |\n")
    w("Service lines are scene objects `World/RoadRoot/<RootName>` with the children `posTrigger` "
      "(service point), `posWait1..N` (queue), `posBorn` (spawn), `posLeave`, `posMoney` (pile), "
      "`posFillTime` (progress bar; the seat of a food-table line) and `posWorker`; their world "
      "positions are in `layout/roadpoints.tsv`. Template names used by the tables (for the "
      "template authors): spots `BuildSpot`, `UpgradeSpot`, `HireSpot`, `TimerSpot`, `TakeSpot`, "
      "`PutSpot`, `BinSpot`, `FuseSpot`, `TriggerTp`; students `student_*`; workers `worker_*` and "
      "their `-ad` variants.\n")
    w("## The mine\n")
    w("![mine map](mine-map.png)\n")
    w("Both mines use the mine scene: the lift B at the mine start (-9.25, 0, -25.28), the crusher "
      "beside it, and the boulder grid from (-9.1, 0, -17.4), 1.8 m per cell, rows towards +z. "
      "Mine 1 (rows 1-30 of the level table) grows from 5x4 to 8x10 cells and from iron, copper "
      "and yellow rock to silver (level 6), green gems (2), blue gems (9), gold and purple gems "
      "(14), red gems (20) and grey rock; mine 2 (rows 31-60) starts at 6x5 with copper, silver and "
      "white rock and reaches 9x10 with gold, grey and black gems. Every level lists iron (the "
      "third cell of the first row is always iron) and the box sits on the far row, inside the "
      "grid. Collection pieces drop from plain rocks from mine 1 level 5 (15 %, rising to 35 %) and "
      "in all of mine 2 (20-40 %); the colour mix moves from mostly green to a fair share of orange "
      "and red.\n")
    w("| Mine | Levels | Grid | Kinds (first -> last level) | Bag % |\n|---|---|---|---|---|")
    for m in (1, 2):
        first, last = plan.level(m, 1), plan.level(m, 30)
        w(f"| {m} | 1-30 | {first['cols']}x{first['rows']} -> {last['cols']}x{last['rows']} | "
          f"{', '.join(first['kinds'])} -> {', '.join(last['kinds'])} | {first['bag']} -> {last['bag']} |")
    w("")
    w("## The economy model\n")
    duty = TRAIN_STAND / (TRAIN_STAND + TRAIN_AWAY)
    w(f"- Students: one every {SPAWN_INTERVAL} s over all lines while the train stands "
      f"({TRAIN_STAND:.0f} s per cycle; assumed {TRAIN_AWAY:.0f} s away), so at most "
      f"60 / {SPAWN_INTERVAL} x {duty:.2f} = {60 / SPAWN_INTERVAL * duty:.1f} students a minute, "
      "shared round-robin by the lines that have a free queue place.\n"
      f"- Earnings per served student: {LEVEL_MONEY[1]} / {LEVEL_MONEY[2]} / {LEVEL_MONEY[3]} by the "
      "level of the line's building; the food reception by the level of the machine of the order "
      "(33 coffee, 42 grill); a food student pays again at its seat (by the table's level).\n"
      "- Service per line: desk 1.0 s timer + 1.5 s walk (one student / 2.5 s), sale 3 s, drinks "
      "2.8 s, bath 5 s + 2 s, reception 3 s, a seat 10 s (4 s eating + dish on its way).\n"
      f"- A line runs by itself once its workers are hired (85 % of its rate); until then the lines "
      f"share the player's attention ({PLAYER_ATTENTION:.0%} of the time split evenly).\n"
      "- earnings per minute = sum over lines of min(spawn share, line rate) x earnings.\n"
      "- Price of a build, hire or upgrade = earnings per minute at that moment x the minutes the "
      "designer gives it (0.25-0.5 min on the front hall, 0.5-1 in the food court and the first "
      "mine, 1-3 late), rounded to two significant digits.\n"
      "- Play time of a task = walking and doing (0.2-0.6 min) + price / earnings; a mine level = "
      "hit points / (drill power x 1.6) + pieces / basket x 14 s + 50 s; mine boxes (level x 100), "
      "level prizes and half the appraised gems count as money in hand.\n"
      "- Iron and copper prices only ask for metal that the mine levels cleared before that task "
      "give (each iron or copper boulder is one bar); the generator refuses a chain that does not.\n"
      "- Tool levels: stars from buildings (AddStarCount, 1-8) and hires (5) reach tool level 2, 3, "
      "4 and 5 before the map items of those levels stand in the way; the generator checks it.\n")
    w(f"Pacing: control after the opening dialog; the first build ({first_build.tip.lower()}, "
      f"{first_build.cost} coins) about {(first_build.start - g.tasks[1].start) * 60:.0f} s after it "
      f"(two students "
      f"checked in, twelve coins collected); the first mine at minute {mine.start:.0f}; the whole "
      f"chain ({len(g.tasks)} tasks) in about {g.eco.clock:.0f} minutes.\n")
    w("![economy curve](economy-curve.png)\n")
    w("| Task | Minute | Earnings / min | Price |\n|---|---|---|---|")
    for t in g.tasks:
        if t.id % 10 == 1 or t.id == len(g.tasks):
            w(f"| {t.id} | {t.start:.1f} | {t.rate:.0f} | {t.cost} |")
    w("")
    w("## The main chain\n")
    stages = []
    for t in g.tasks:
        if not stages or stages[-1][0] != t.stage:
            stages.append([t.stage, t.id, t.id, t.start])
        stages[-1][2] = t.id
    w("| Stage | Tasks | From minute |\n|---|---|---|")
    for s, a, b, m in stages:
        w(f"| {s} | {a}-{b} | {m:.0f} |")
    w("")
    w("| # | Stage | Type | Task | Count | Price | Iron | Copper | Minute |\n"
      "|---|---|---|---|---|---|---|---|---|")
    for t in g.tasks:
        w(f"| {t.id} | {t.stage} | {t.type} | {t.tip} | {t.count} | {t.cost or ''} | "
          f"{t.iron or ''} | {t.copper or ''} | {t.start:.1f} |")
    w("")
    w("## Workshop, collections, daily tasks\n")
    w("| Attribute | Levels | Bonus per level | Price of level 0 -> 1 | Last price |\n|---|---|---|---|---|")
    for n, tech in TECH_LEVELS.items():
        w(f"| {tech[0]} | {tech[1]} | {tech[2]} % | {tech_price(n, 0)} | {tech_price(n, tech[1] - 1)} |")
    w("")
    w("Collections: " + ", ".join(f"{name} ({col}, {price})" for col, name, price in COLLECTIONS) + ".\n")
    w("Daily tasks: log in, clear obstacles, build or upgrade (3 and 6), watch sponsor breaks, "
      "upgrade an attribute: 20 stars each; chests at 20, 50, 80 and 100 stars.\n")
    w("## Table rows\n")
    w("| Table | Rows |\n|---|---|")
    for n, k in counts_.items():
        w(f"| {n} | {k} |")
    w("")
    w("## Hand-made resources\n")
    w("Everything else under src/Lumenhall.Game/Resources is written by a generator (tools/generate-all "
      "runs them in order; CI fails when a written file differs from what they write). These files no "
      "generator writes; they are edited by hand:\n")
    w("| Resource | What it is |\n|---|---|")
    for path, what in HAND_MADE:
        w(f"| {path} | {what} |")
    w("")
    return "\n".join(out)


HAND_MADE = [
    ("Prefab/Goods/*.json", "the goods models (21), one per goods template the goods table names"),
    ("Prefab/Player.json", "the player"),
    ("Prefab/Train/train.json", "the train of the opening arrival"),
    ("Prefab/Other/TextRoot.json", "the rising amount over the player's head"),
    ("Prefab/Particle/DropItem.json, FxFly.json, GuideFX.json, weaponStar.json", "the fly and guide effects"),
    ("ui/Prefab/TipItem.json, VyJoyStick.json, WindowClose.json, WindowMask.json", "shared window parts"),
    ("ui/Win_DialogWindow.json, Win_GuideWindow.json, Win_LoadingWindow.json, Win_MainWindow.json, "
     "Win_OrvoMsgTipWindow.json, Win_RateWindow.json, Win_SettingsWindow.json, Win_SponsorBreakWindow.json, "
     "Win_TopDataWindow.json", "the window templates no generator writes"),
]
