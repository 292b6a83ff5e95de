"""src/Lumenhall.Game/core/DesignNumbers.cs: the numbers the game and this generator share.

What a served student pays by building level and the fixed points of the world are design
numbers: the tables are priced and the world is laid out around them here, and the game pays and
places by them. They live in economy.py and model.py; this writes them as C# so the game reads the
same values (never edit the written file; run the generators).
"""

from __future__ import annotations

import os

from economy import AUTOMATED_EFFICIENCY, LEVEL_MONEY, SPAWN_INTERVAL, TRAIN_AWAY, TRAIN_STAND
from model import (CAVE_INIT, DOOR1, DOOR2, FIRST_STUDENT, FOOD_FOCUS, GRID_ORIGIN, GRID_STEP, GUIDE_CAM,
                   INIT_POS, MAIN_OUT_POS, MAIN_OUT_POS2, SHOE_FOCUS)

POINTS = [
    ("InitPos", INIT_POS, "Where the player starts on the campus."),
    ("MainOutPos", MAIN_OUT_POS, "Where the player comes out on the campus from the first mine."),
    ("MainOutPos2", MAIN_OUT_POS2, "Where the player comes out on the campus from the second mine."),
    ("CaveInitPos", CAVE_INIT, "Where the player starts in the mine."),
    ("GridOrigin", GRID_ORIGIN, "Centre of the first cell of the mine grid."),
    ("FirstStudent", FIRST_STUDENT, "Where the camera looks when the first student arrives."),
    ("Door1", DOOR1, "The charge before the first mine door."),
    ("Door2", DOOR2, "The charge before the second mine door."),
    ("FoodFocus", FOOD_FOCUS, "Where the camera looks when the food court opens."),
    ("ShoeFocus", SHOE_FOCUS, "Where the camera looks when the shoe shop opens."),
    ("GuideCam1", GUIDE_CAM[0], "The first point the opening camera visits."),
    ("GuideCam2", GUIDE_CAM[1], "The second point the opening camera visits."),
]


def cs_float(x: float) -> str:
    text = repr(float(x))
    if text.endswith(".0"):
        text = text[:-2]
    return text + "f"


def source(game=None) -> str:
    out = [
        "// Written by tools/contentgen (shared.py) from economy.py and model.py; never edit by hand.",
        "namespace Lumenhall.Game;",
        "",
        "/// <summary>Design numbers the content generator and the game share: what a served student",
        "/// pays by building level and the fixed points of the world (x and z on the ground).</summary>",
        "public static class DesignNumbers",
        "{",
        "    /// <summary>What a served student pays, by the level of the line's building (1 to 3).</summary>",
        "    public static readonly int[] LevelMoney = [" + ", ".join(str(LEVEL_MONEY[k]) for k in sorted(LEVEL_MONEY)) + "];",
        "",
        "    /// <summary>The distance between two cells of the mine grid.</summary>",
        f"    public const float GridStep = {cs_float(GRID_STEP)};",
    ]
    for name, (x, z), doc in POINTS:
        out += [
            "",
            f"    /// <summary>{doc}</summary>",
            f"    public static readonly (float X, float Z) {name} = ({cs_float(x)}, {cs_float(z)});",
        ]
    out += [
        "",
        "    /// <summary>Seconds between two students from the spawner (over all lines).</summary>",
        f"    public const float SpawnInterval = {cs_float(SPAWN_INTERVAL)};",
        "",
        "    /// <summary>Seconds the train stands at the station, and is away, in each of its cycles.</summary>",
        f"    public const float TrainStand = {cs_float(TRAIN_STAND)};",
        f"    public const float TrainAway = {cs_float(TRAIN_AWAY)};",
        "",
        "    /// <summary>Share of a line's own pace that it keeps when its staff run it alone.</summary>",
        f"    public const float AutomatedEfficiency = {cs_float(AUTOMATED_EFFICIENCY)};",
    ]
    if game is not None:
        roads = sorted(game.roads.values(), key=lambda r: r.id)
        out += [
            "",
            "    /// <summary>For each line with students of its own: the workers (ids) that run it without",
            "    /// the player, and the seconds it takes to serve one student.</summary>",
            "    public static readonly (int RoadId, int[] Workers, float Cycle)[] LineStaff =",
            "    [",
        ]
        for r in roads:
            if not r.has_born:
                continue
            workers = ", ".join(str(w) for w in r.needs)
            out.append(f"        ({r.id}, [{workers}], {cs_float(r.cycle)}),")
        out += ["    ];"]
    out += ["}", ""]
    return "\n".join(out)


def write(root: str, game=None) -> None:
    path = os.path.join(root, "src", "Lumenhall.Game", "core", "DesignNumbers.cs")
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(source(game))
