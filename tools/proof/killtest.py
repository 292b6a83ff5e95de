#!/usr/bin/env python3
"""Kill test: the autoplayer plays a fresh save on the real SQLite store in its own process and is
killed with SIGKILL at seeded random moments, then restarted on the same data folder, until it
reaches the target task. The game runs with --report-state: five times a second it prints the save
as it holds it in memory ("save:" lines), and after each load the objects standing in the scene
("scene:" lines). After every kill the test checks what a player would lose:

- the save opens with no recovery step (integrity check ok; the next boot sets nothing aside);
- the next boot logs no ERROR line;
- the chain position on disk is never behind the one the game held one second before the kill;
- nothing finished comes back: no task, spot, building, line, area, worker, map item, TNT charge
  or mine box that was done one second before the kill is undone on disk, and after the restart
  no object the save holds as done stands again undone in the scene;
- no object stands twice in the scene (two spots, buildings, workers, map items, charges,
  boulders or boxes of one id);
- no paid-in amount (coins, iron, copper paid into a spot) is lost beyond the last second, none
  is more than the spot's price, and the boot keeps every paid-in amount as it was on disk;
- no money, diamond or material counter is negative.

Play lost to a kill is measured against the "save:" lines: the newest line the file on disk still
holds everything of (every finished thing and every paid-in amount); the loss is the time from that
line to the kill, in wall seconds (what a player playing at normal speed loses) and in seconds of
play of the run (the autoplayer plays many times faster than real time).

Prints one line per kill, the seed, the worst loss and a last line "killtest: PASS" or
"killtest: FAIL <why>"; exits 0 on a pass. Standard library only.

    tools/proof/killtest.py GAME_DLL --kills 50 --until-task 54 --seed 7
"""

from __future__ import annotations

import argparse
import csv
import json
import os
import random
import re
import signal
import sqlite3
import subprocess
import sys
import tempfile
import threading
import time
from collections import Counter

# "autoplay: task 12 "Store soap" at 3:07" — a task became current at that simulated time.
TASK_LINE = re.compile(r'^autoplay: task (\d+) ".*" at (\d+):(\d\d)')

# Keys whose value only ever grows in play: flags that something is finished, levels, the chain.
DONE_PREFIXES = (
    "TaskComplete", "LAYPOS_CLEAR", "BUILD_STATE", "BUILD_LV", "ROAD_STATE", "AREA_STATE_OPEN",
    "WORKER_STATE", "ITEM_CLEAR", "FUNCITEM_STATE", "BoxOpenStateKey", "BoxClaimStateKey",
    "PLAYER_WEAPON_LV", "TechLvKey_", "KEY_SHOW_GUIDE_",
)
# Amounts paid into a spot: they grow until the spot is finished (LAYPOS_CLEAR<id>).
PAID_PREFIXES = ("LAYPOS_BILL", "LAYPOS_MATERIAL_1", "LAYPOS_MATERIAL_2")
# Scene kinds whose objects a finished save key retires for good.
RETIRED_KINDS = ("spots", "mapItems", "charges")

REFDATA = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "src", "Lumenhall.Game",
                       "Resources", "refdata")


def spot_prices() -> dict[str, int]:
    """Price of every spot by paid-in key: the coins, iron and copper the spot asks for."""
    prices: dict[str, int] = {}
    path = os.path.join(REFDATA, "laypos.tsv")
    with open(path, encoding="utf-8") as f:
        lines = f.read().splitlines()
    reader = csv.DictReader(lines[1:], delimiter="\t")  # the first line is the table's title
    for row in reader:
        try:
            sid = int(row["LayPosID"])
            prices[f"LAYPOS_BILL{sid}"] = int(row["FillBillAmount"])
            prices[f"LAYPOS_MATERIAL_1{sid}"] = int(row["FillIronAmount"])
            prices[f"LAYPOS_MATERIAL_2{sid}"] = int(row["FillCopperAmount"])
        except (KeyError, TypeError, ValueError):
            continue
    return prices


def read_save(db: str) -> tuple[str, dict[str, object]]:
    """(integrity, entries) read straight from the save file (the game is not running)."""
    con = sqlite3.connect(f"file:{db}?mode=ro", uri=True)
    try:
        integrity = con.execute("PRAGMA integrity_check").fetchone()[0]
        entries: dict[str, object] = {}
        for k, kind, i, f, s in con.execute("SELECT key, kind, ival, fval, sval FROM entries"):
            entries[k] = i if kind == 1 else f if kind == 2 else s
    finally:
        con.close()
    return integrity, entries


def num(entries: dict[str, object], key: str) -> float:
    v = entries.get(key, 0)
    if isinstance(v, (int, float)):
        return float(v)
    try:
        return float(v)  # type: ignore[arg-type]
    except (TypeError, ValueError):
        return 0.0


def position(entries: dict[str, object]) -> int:
    pos = 0
    while entries.get(f"TaskComplete{pos + 1}") == 1:
        pos += 1
    return pos


def spot_of(key: str) -> str:
    for p in PAID_PREFIXES:
        if key.startswith(p):
            return "LAYPOS_CLEAR" + key[len(p):]
    return ""


def losses(disk: dict[str, object], held: dict[str, object]) -> list[str]:
    """What the game held that the file on disk no longer has: finished things undone, paid-in
    amounts short (of a spot not finished since)."""
    out = []
    for k, v in held.items():
        if not isinstance(v, (int, float)):
            continue
        if k.startswith(DONE_PREFIXES) and num(disk, k) < v:
            out.append(f"{k} {v} -> {disk.get(k, 'missing')}")
        elif k.startswith(PAID_PREFIXES) and num(disk, k) < v and disk.get(spot_of(k)) != 1:
            out.append(f"{k} {v} -> {disk.get(k, 'missing')}")
    return out


def negatives(entries: dict[str, object]) -> list[str]:
    out = []
    for k in entries:
        if k in ("Gold", "Diamond") or k.startswith("Material_") or k.startswith(PAID_PREFIXES):
            if num(entries, k) < 0:
                out.append(f"{k}={entries[k]}")
    return out


def overpaid(entries: dict[str, object], prices: dict[str, int]) -> list[str]:
    return [f"{k}={entries[k]} (price {prices[k]})" for k in entries
            if k in prices and num(entries, k) > prices[k]]


def scene_faults(scene: dict, disk: dict[str, object]) -> list[str]:
    """Objects standing twice, and objects the save holds as done standing undone."""
    out = []
    for kind, objs in scene.items():
        if not isinstance(objs, list):
            continue
        twice = [i for i, n in Counter(o["id"] for o in objs).items() if n > 1]
        if twice:
            out.append(f"{kind} standing twice: {twice[:5]}")
        if kind in RETIRED_KINDS or kind == "boxes":
            back = [o["id"] for o in objs if o.get("key") and disk.get(o["key"]) == 1 and not o["done"]]
            if back:
                out.append(f"{kind} back after they were finished: {back[:5]}")
    return out


class Run:
    """One process of the game and what it printed."""

    def __init__(self, cmd: list[str], env: dict[str, str]):
        self.task_at: dict[int, float] = {}
        self.reached: list[tuple[float, int]] = []
        self.saves: list[tuple[float, float, dict[str, object]]] = []  # (monotonic, played, entries)
        self.scenes: list[dict] = []
        self.bad_lines: list[str] = []
        self.cut_tail = ""
        self.proc = subprocess.Popen(cmd, env=env, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True,
                                     bufsize=1)
        self.thread = threading.Thread(target=self._read, daemon=True)
        self.thread.start()

    def _read(self) -> None:
        for line in iter(self.proc.stdout.readline, ""):  # type: ignore[union-attr]
            now = time.monotonic()
            if not line.endswith("\n"):
                # The last line of a killed run, cut where the kill stopped the game's write: it is
                # not a line the game finished, so it says nothing about what the game held.
                self.cut_tail = line
                continue
            try:
                if line.startswith("save: "):
                    d = json.loads(line[6:])
                    self.saves.append((now, float(d["played"]), d["entries"]))
                    continue
                if line.startswith("scene: "):
                    self.scenes.append(json.loads(line[7:]))
                    continue
            except (ValueError, KeyError) as e:
                self.bad_lines.append(f"{e}: {line[:120]}")
                continue
            m = TASK_LINE.match(line)
            if m:
                task = int(m.group(1))
                self.reached.append((now, task))
                self.task_at[task] = int(m.group(2)) * 60 + int(m.group(3))

    def finish(self) -> None:
        self.thread.join(timeout=10)


def main() -> int:
    ap = argparse.ArgumentParser()
    ap.add_argument("game")
    ap.add_argument("--kills", type=int, default=50)
    ap.add_argument("--until-task", type=int, default=54)
    ap.add_argument("--seed", type=int, default=int(time.time()) % 100000)
    ap.add_argument("--max-minutes", type=int, default=240)
    ap.add_argument("--min-play", type=float, default=10, help="least seconds of play (game time) a run plays before its kill")
    ap.add_argument("--max-play", type=float, default=50, help="most seconds of play a run plays before its kill")
    ap.add_argument("--boot-kills", type=float, default=0.2, help="share of the kills that land during the boot")
    a = ap.parse_args()
    rng = random.Random(a.seed)
    prices = spot_prices()
    print(f"killtest: seed {a.seed}, {a.kills} kills, playing to task {a.until_task}", flush=True)
    home = tempfile.mkdtemp(prefix="lumenhall-kill-")
    db = os.path.join(home, "lumenhall", "save.db")
    log = os.path.join(home, "lumenhall", "lumenhall.log")
    env = dict(os.environ, XDG_DATA_HOME=home, DOTNET_CLI_TELEMETRY_OPTOUT="1")
    cmd = ["dotnet", a.game, "--headless", "--autoplay", "--until-task", str(a.until_task),
           "--max-minutes", str(a.max_minutes), "--report-state"]
    kills = 0
    worst_wall = 0.0
    worst_played = 0.0
    worst_tasks = 0
    scenes_checked = 0
    objects_checked = 0
    disk: dict[str, object] | None = None
    runs = 0

    def fail(why: str) -> int:
        print(f"killtest: FAIL {why} (seed {a.seed}, data folder {home})")
        return 1

    while True:
        runs += 1
        log_start = os.path.getsize(log) if os.path.exists(log) else 0
        run = Run(cmd, env)
        killed = False
        kill_at = 0.0
        life = 0.0
        in_boot = False
        if kills < a.kills:
            started = time.monotonic()
            in_boot = rng.random() < a.boot_kills
            if in_boot:
                # Some kills land while the game boots and loads the save.
                life = rng.uniform(0.2, 1.2)
                when = started + life
            else:
                # The rest land in play: after a seeded number of seconds of play (read from the
                # "save:" lines), and a seeded fraction of a line's interval later.
                life = rng.uniform(a.min_play, a.max_play)
                while run.proc.poll() is None and time.monotonic() - started < 600:
                    if run.saves and run.scenes and run.saves[-1][1] - run.saves[0][1] >= life:
                        break
                    time.sleep(0.01)
                when = time.monotonic() + rng.uniform(0.0, 0.2)
            try:
                run.proc.wait(timeout=max(0.0, when - time.monotonic()))
            except subprocess.TimeoutExpired:
                kill_at = time.monotonic()
                run.proc.send_signal(signal.SIGKILL)
                run.proc.wait()
                killed = True
        else:
            run.proc.wait()
        run.finish()
        if run.bad_lines:
            return fail(f"run {runs} printed a state line that does not read: {run.bad_lines[0]}")
        # This run's log lines: no ERROR, nothing set aside.
        if os.path.exists(log):
            with open(log, encoding="utf-8", errors="replace") as f:
                f.seek(log_start)
                fresh = f.read()
            errors = [line for line in fresh.splitlines() if " ERROR " in line]
            if errors:
                return fail(f"run {runs} logged an ERROR: {errors[0]}")
            if "set aside" in fresh or "corrupt" in fresh:
                return fail(f"run {runs} set the save aside as damaged")
        # What this run's boot made of the save it found.
        if disk is not None:
            if run.scenes:
                faults = scene_faults(run.scenes[0], disk)
                scenes_checked += 1
                objects_checked += sum(len(v) for v in run.scenes[0].values() if isinstance(v, list))
                if faults:
                    return fail(f"run {runs}, after kill {kills}: {'; '.join(faults)}")
            if run.saves:
                first = run.saves[0][2]
                dropped = losses(first, disk)
                if dropped:
                    return fail(f"run {runs}: the boot dropped what the file held: {dropped[:4]}")
                # The first line is written before the load has finished, so before any play:
                # every paid-in amount must be exactly what the file held (none paid twice).
                changed = [f"{k} {disk.get(k)} -> {first.get(k)}" for k in set(disk) | set(first)
                           if k.startswith(PAID_PREFIXES) and num(first, k) != num(disk, k)]
                if changed:
                    return fail(f"run {runs}: the boot changed what was paid into spots: {changed[:4]}")
        for _, _, held in run.saves:
            bad = overpaid(held, prices)
            if bad:
                return fail(f"run {runs}: paid more into a spot than it asks for: {bad[:4]}")
        for scene in run.scenes:
            twice = [f for f in scene_faults(scene, {}) if "twice" in f]
            if twice:
                return fail(f"run {runs}: {'; '.join(twice)}")
        if not killed:
            if run.proc.returncode == 0:
                break
            return fail(f"the run to task {a.until_task} ended with exit code {run.proc.returncode} after {kills} kills")
        kills += 1
        integrity, disk = read_save(db)
        if integrity != "ok":
            return fail(f"the save does not pass its integrity check after kill {kills}: {integrity}")
        pos = position(disk)
        before = [s for s in run.saves if s[0] <= kill_at - 1.0]
        held = before[-1][2] if before else {}
        must = position(held)
        if pos < must:
            return fail(f"kill {kills}: the save is at task {pos}, behind {must} held a second before the kill")
        lost_then = losses(disk, held)
        if lost_then:
            return fail(f"kill {kills}: lost what the game held a second before the kill: {lost_then[:4]}")
        neg = negatives(disk)
        if neg:
            return fail(f"kill {kills}: negative counters {neg}")
        bad = overpaid(disk, prices)
        if bad:
            return fail(f"kill {kills}: paid more into a spot than it asks for: {bad[:4]}")
        # The newest state line the file still holds everything of.
        kept = None
        for s in reversed(run.saves):
            if not losses(disk, s[2]):
                kept = s
                break
        last = run.saves[-1] if run.saves else None
        if kept is not None and last is not None:
            # Everything after the kept line may be lost: an upper bound, to the 0.2 s of the lines.
            lost_wall = max(0.0, kill_at - kept[0])
            span = last[0] - run.saves[0][0]
            rate = (last[1] - run.saves[0][1]) / span if span > 0 else 0.0
            lost_played = lost_wall * rate
        else:
            # Nothing of this run is on disk: all of it is lost.
            lost_wall = kill_at - (run.saves[0][0] if run.saves else kill_at)
            lost_played = last[1] if last else 0.0
        newest = max((task for _, task in run.reached), default=0) - 1
        lost_tasks = max(0, newest - pos)
        worst_wall = max(worst_wall, lost_wall)
        worst_played = max(worst_played, lost_played)
        worst_tasks = max(worst_tasks, lost_tasks)
        print(f"kill {kills}: {f'in the boot, after {life:.1f} s' if in_boot else f'after {life:.0f} s of play'}, saved position {pos} (held {position(last[2]) if last else 0}, "
              f"one second before {must}), integrity {integrity}, lost {lost_wall:.2f} s = {lost_played:.0f} s of play"
              f"{f', {lost_tasks} task(s)' if lost_tasks else ''}", flush=True)
    integrity, disk = read_save(db)
    print(f"killtest: {kills} kills over {runs} runs, reached task {a.until_task} (saved position {position(disk)}), "
          f"worst loss {worst_wall:.2f} s of wall time = {worst_played:.0f} s of play ({worst_tasks} task(s)); "
          f"{scenes_checked} restarted scenes, {objects_checked} objects checked")
    print("killtest: PASS")
    return 0


if __name__ == "__main__":
    sys.exit(main())
