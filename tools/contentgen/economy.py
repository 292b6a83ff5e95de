"""The economy model: what the campus earns per minute at each point of the chain.

Students: the spawner makes one student per 1.2 s over all lines together, and only while the train
stands at the station: 120 s of every cycle, plus TRAIN_AWAY seconds while it is away. Each line
serves one student per `cycle` seconds at most. A line is automated once the workers it needs are
hired; otherwise it shares the player's attention (PLAYER_ATTENTION split over every manual line).
A served student pays 6, 12 or 18 by the level of the line's building (the food reception by the
level of the machine the order needs); a food student pays again at its seat.
"""

from __future__ import annotations

import math

SPAWN_INTERVAL = 1.2
TRAIN_STAND = 120.0
TRAIN_AWAY = 20.0
PLAYER_ATTENTION = 0.8
AUTOMATED_EFFICIENCY = 0.85
LEVEL_MONEY = {1: 6, 2: 12, 3: 18}


def nice(x: float) -> int:
    """Round a price to a number a designer would write: two significant digits, 5s and 0s."""
    if x <= 20:
        return max(1, int(round(x)))
    mag = 10 ** int(math.floor(math.log10(x)))
    step = mag / 10 if x / mag < 5 else mag / 4
    step = max(step, 5)
    return int(round(x / step) * step)


class Economy:
    def __init__(self, game):
        self.g = game
        self.upgrades: list[tuple[int, int]] = []  # (task id, building id)
        self.clock = 0.0  # estimated minutes of play
        self.bank = 0.0  # one-off income (mine boxes, prizes, gems) not yet spent
        self.curve: list[tuple[int, float, float]] = []  # (task, minute, rate)

    def level(self, bid: int, before_task: int) -> int:
        if bid not in self.g.buildings:
            return 0
        return 1 + sum(1 for t, b in self.upgrades if b == bid and t < before_task)

    def built(self, bid: int, before_task: int) -> bool:
        b = self.g.buildings.get(bid)
        if b is None:
            return False
        if b.be_open_spot:
            sp = self.g.spots[b.be_open_spot]
            return sp.guide_task < before_task
        return 0 < b.be_open_task < before_task

    def hired(self, wid: int, before_task: int) -> bool:
        w = self.g.workers.get(wid)
        return w is not None and 0 < w.task < before_task

    def rate(self, task_id: int | None = None) -> float:
        """Estimated money per minute while task `task_id` is current."""
        t = task_id if task_id is not None else len(self.g.tasks) + 1
        open_roads = [r for r in self.g.roads.values() if 0 < r.be_open < t]
        spawners = [r for r in open_roads if r.has_born]
        if not spawners:
            return 1.0
        duty = TRAIN_STAND / (TRAIN_STAND + TRAIN_AWAY)
        supply = 60.0 / SPAWN_INTERVAL * duty
        manual = [r for r in spawners if not all(self.hired(w, t) for w in r.needs) or not r.needs]
        caps = {}
        for r in spawners:
            cap = 60.0 / r.cycle
            if r in manual:
                cap *= PLAYER_ATTENTION / len(manual)
            else:
                cap *= AUTOMATED_EFFICIENCY
            caps[r.id] = cap
        # Water-filling: the spawner fills every line that has room, in turn.
        served = {r.id: 0.0 for r in spawners}
        left = supply
        active = set(served)
        while left > 1e-6 and active:
            share = left / len(active)
            left = 0.0
            for rid in list(active):
                room = caps[rid] - served[rid]
                take = min(room, share)
                served[rid] += take
                left += share - take
                if caps[rid] - served[rid] <= 1e-9:
                    active.discard(rid)
        money = 0.0
        seats = [r for r in open_roads if r.type == "FoodChair"]
        for r in spawners:
            if r.type == "FoodReception":
                lv = max(self.level(33, t), 1)
                if self.built(42, t):
                    lv = (lv + max(self.level(42, t), 1)) / 2
                per = LEVEL_MONEY[round(lv)] if lv in (1, 2, 3) else 6 * lv
                seat_cap = len(seats) * 60.0 / 10.0
                eat = min(served[r.id], seat_cap)
                served_food = served[r.id]
                if seats:
                    seat_lv = sum(max(self.level(s.building, t), 1) for s in seats) / len(seats)
                    money += eat * 6 * seat_lv
                money += served_food * per
            else:
                lv = max(self.level(r.building, t), 1) if r.building else 0
                money += served[r.id] * (LEVEL_MONEY.get(lv, 1))
        return money

    def on_task(self, task) -> None:
        r = self.rate(task.id)
        task.rate = r
        task.start = self.clock
        spend = task.cost
        if self.bank > 0:
            used = min(self.bank, spend)
            self.bank -= used
            spend -= used
        money_minutes = spend / r if r > 0 else 0.0
        if task.type == "EarnBill":
            money_minutes = task.count / r
        doing = task.minutes
        task.minutes = round(task.minutes + money_minutes, 2)
        self.clock += task.minutes
        # The lines earn while the player walks and does the task: that money is in hand for the
        # next price (without it the model had the player arrive at each spot empty-handed).
        self.bank += doing * r
        self.curve.append((task.id, task.start, r))

    def lump(self, amount: float) -> None:
        self.bank += amount
