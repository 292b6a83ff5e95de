#!/usr/bin/env python3
"""Kill test: the autoplayer plays a fresh save on the real SQLite store in its own process and is
killed with SIGKILL at seeded random moments, then restarted on the same data folder, until it
reaches the target task. After every kill it checks what a player would lose:

- the save opens with no recovery step (integrity check ok; the next boot sets nothing aside);
- the next boot logs no ERROR line;
- the chain position on disk is never behind the task the autoplayer had reached one second
  before the kill;
- no money, diamond or material counter is negative.

Prints one line per kill, the seed, the worst loss and a last line "killtest: PASS" or
"killtest: FAIL <why>"; exits 0 on a pass. Standard library only.

    tools/proof/killtest.py GAME_DLL --kills 50 --until-task 44 --seed 7
"""

from __future__ import annotations

import argparse
import os
import random
import signal
import sqlite3
import subprocess
import sys
import tempfile
import threading
import time
import re

# "autoplay: task 12 "Store soap" at 3:07" — a task became current at that simulated time.
TASK_LINE = re.compile(r'^autoplay: task (\d+) ".*" at (\d+):(\d\d)')


def saved_state(db: str) -> tuple[str, int, list[str]]:
    """(integrity, chain position, negative counters) read straight from the save file."""
    con = sqlite3.connect(f"file:{db}?mode=ro", uri=True)
    try:
        integrity = con.execute("PRAGMA integrity_check").fetchone()[0]
        rows = {k: (kind, i, f, s) for k, kind, i, f, s in con.execute("SELECT key, kind, ival, fval, sval FROM entries")}
    finally:
        con.close()
    pos = 0
    while True:
        r = rows.get(f"TaskComplete{pos + 1}")
        if r is None or r[1] != 1:
            break
        pos += 1
    negative = []
    for key, (kind, i, f, s) in rows.items():
        if key in ("Gold", "Diamond"):
            try:
                if float(s) < 0:
                    negative.append(f"{key}={s}")
            except (TypeError, ValueError):
                pass
        elif key.startswith("Material_") and i is not None and i < 0:
            negative.append(f"{key}={i}")
    return integrity, pos, negative


def main() -> int:
    ap = argparse.ArgumentParser()
    ap.add_argument("game")
    ap.add_argument("--kills", type=int, default=50)
    ap.add_argument("--until-task", type=int, default=44)
    ap.add_argument("--seed", type=int, default=int(time.time()) % 100000)
    ap.add_argument("--max-minutes", type=int, default=180)
    ap.add_argument("--min-run", type=float, default=1.5, help="least seconds a run lives before its kill")
    ap.add_argument("--max-run", type=float, default=8.0)
    a = ap.parse_args()
    rng = random.Random(a.seed)
    print(f"killtest: seed {a.seed}, {a.kills} kills, playing to task {a.until_task}", flush=True)
    home = tempfile.mkdtemp(prefix="lumenhall-kill-")
    db = os.path.join(home, "lumenhall", "save.db")
    log = os.path.join(home, "lumenhall", "lumenhall.log")
    env = dict(os.environ, XDG_DATA_HOME=home, DOTNET_CLI_TELEMETRY_OPTOUT="1")
    cmd = ["dotnet", a.game, "--headless", "--autoplay", "--until-task", str(a.until_task),
           "--max-minutes", str(a.max_minutes)]
    kills = 0
    worst_lost_tasks = 0
    worst_lost_seconds = 0.0
    runs = 0
    while True:
        runs += 1
        log_start = os.path.getsize(log) if os.path.exists(log) else 0
        reached: list[tuple[float, int]] = []
        sim: dict[int, float] = {}
        proc = subprocess.Popen(cmd, env=env, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True, bufsize=1)

        def reader() -> None:
            for line in iter(proc.stdout.readline, ""):  # type: ignore[union-attr]
                m = TASK_LINE.match(line)
                if m:
                    task = int(m.group(1))
                    reached.append((time.monotonic(), task))
                    sim[task] = int(m.group(2)) * 60 + int(m.group(3))

        t = threading.Thread(target=reader, daemon=True)
        t.start()
        killed = False
        if kills < a.kills:
            life = rng.uniform(a.min_run, a.max_run)
            try:
                proc.wait(timeout=life)
            except subprocess.TimeoutExpired:
                kill_at = time.monotonic()
                proc.send_signal(signal.SIGKILL)
                proc.wait()
                killed = True
        else:
            proc.wait()
        t.join(timeout=5)
        # The new log lines of this run's boot must hold no ERROR (read after the next boot too).
        if os.path.exists(log):
            with open(log, encoding="utf-8", errors="replace") as f:
                f.seek(log_start)
                fresh = f.read()
            bad = [l for l in fresh.splitlines() if " ERROR " in l]
            if bad:
                print(f"killtest: FAIL run {runs} logged an ERROR: {bad[0]}")
                return 1
            if "set aside" in fresh or "corrupt" in fresh:
                print(f"killtest: FAIL run {runs} set the save aside as damaged")
                return 1
        if not killed:
            if proc.returncode == 0:
                break
            print(f"killtest: FAIL the run to task {a.until_task} ended with exit code {proc.returncode} after {kills} kills")
            return 1
        kills += 1
        integrity, pos, negative = saved_state(db)
        before = [task for (when, task) in reached if when <= kill_at - 1.0]
        must = (max(before) - 1) if before else 0
        newest = max((task for _, task in reached), default=0) - 1
        lost = max(0, newest - pos)
        lost_seconds = 0.0
        if lost > 0 and sim:
            # Play lost: from the start of the first task whose completion was lost to the newest one.
            lost_seconds = max(sim.values()) - sim.get(pos + 1, max(sim.values()))
        worst_lost_tasks = max(worst_lost_tasks, lost)
        worst_lost_seconds = max(worst_lost_seconds, lost_seconds)
        print(f"kill {kills}: after {life:.1f} s, saved position {pos} (had reached {newest}, one second before {must}), "
              f"integrity {integrity}, lost {lost} task(s) = {lost_seconds:.0f} s of play", flush=True)
        if integrity != "ok":
            print(f"killtest: FAIL the save does not pass its integrity check after kill {kills}: {integrity}")
            return 1
        if pos < must:
            print(f"killtest: FAIL kill {kills}: the save is at task {pos}, behind {must} reached a second before the kill")
            return 1
        if negative:
            print(f"killtest: FAIL kill {kills}: negative counters {negative}")
            return 1
    integrity, pos, negative = saved_state(db)
    print(f"killtest: {kills} kills over {runs} runs, reached task {a.until_task} (saved position {pos}), "
          f"worst loss {worst_lost_tasks} task(s) = {worst_lost_seconds:.0f} s of play")
    print("killtest: PASS")
    return 0


if __name__ == "__main__":
    sys.exit(main())
