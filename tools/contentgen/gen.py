#!/usr/bin/env python3
"""Lumenhall content generator.

    python3 tools/contentgen/gen.py    writes the tables, the line layout, the maps, the economy
                                       curve, docs/content.md and the numbers the game shares with
                                       it (src/Lumenhall.Game/core/DesignNumbers.cs)

Deterministic: the same sources always give the same bytes (run it twice and `git status` stays
clean). It refuses a design that breaks its own rules (metal before it is mined, map items above
the tool level the chain gives, the fixed task positions).
"""

from __future__ import annotations

import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
ROOT = os.path.abspath(os.path.join(HERE, "..", ".."))

from chain import build_chain, weapon_level  # noqa: E402
from model import Game  # noqa: E402
from world import MinePlan, make_levels  # noqa: E402


def build() -> tuple[Game, MinePlan]:
    g = Game()
    make_levels(g)
    plan = MinePlan(g)
    build_chain(g, plan)
    check(g, plan)
    return g, plan


def check(g: Game, plan: MinePlan) -> None:
    """Design rules the generator enforces on itself (the game's own loader is tested in C#)."""
    # Materials: what the chain asks for never outruns what the levels cleared before give.
    iron = copper = 0
    cleared = {t.id for t in g.tasks if t.type == "ClearMineLevel"}
    log = {tid: (m, L) for tid, m, L, _ in plan.log}
    from world import expected
    for t in g.tasks:
        if t.id in log:
            lv = plan.level(*log[t.id])
            ex = expected(lv)
            iron += ex.get("Iron", 0)
            copper += ex.get("Copper", 0)
        iron -= t.iron
        copper -= t.copper
        assert iron >= 0 and copper >= 0, f"task {t.id} asks for metal the mine has not given yet"
    assert cleared
    # Upgrade spots of the two kitchen machines come after their timer spots (the machine takes the
    # first spot that names it).
    for mid in (33, 42):
        ids = sorted(s.id for s in g.spots.values() if s.open_build == mid)
        timers = [s.id for s in g.spots.values() if s.open_build == mid and s.func == "FillTime"]
        assert timers and ids[0] == timers[0], (mid, ids, timers)
    # Fixed task positions.
    assert g.tasks[7].id == 8 and g.tasks[26].id == 27
    assert 95 <= len(g.tasks)


def main() -> int:
    g, plan = build()
    from tables import write
    import docs
    import shared
    counts = write(g, ROOT)
    docs.write_all(g, plan, ROOT)
    shared.write(ROOT, g)
    mine_task = next(t for t in g.tasks if t.type == "ChangeScene" and t.c1 == "2")
    print(f"tasks {len(g.tasks)}; first mine at minute {mine_task.start:.1f}; "
          f"chain {g.eco.clock:.0f} min; stars {g.stars} (tool level {weapon_level(g.stars)})")
    for name, n in counts.items():
        print(f"  {name}: {n}")
    return 0


if __name__ == "__main__":
    sys.exit(main())
