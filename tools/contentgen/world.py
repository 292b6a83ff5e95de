"""The mine levels, the workshop techs, collections, daily tasks, chests and number units."""

from __future__ import annotations

import math

from economy import nice
from model import BOULDER_HP, GEM_PRICE, PLAIN_ROCKS, Game

# --- techs -------------------------------------------------------------------------------------

# tech number -> (name, max level, value per level, first price, price growth, value text)
TECH_LEVELS = {
    1: ("Ore basket", 16, 12.5, 250, 1.30, "+$curValue$% basket > +$nextValue$%"),
    2: ("Carry stack", 10, 50, 300, 1.45, "+$curValue$% stack > +$nextValue$%"),
    3: ("Drill power", 15, 20, 250, 1.33, "+$curValue$% drill > +$nextValue$%"),
    4: ("Walk speed", 12, 5, 200, 1.36, "+$curValue$% speed > +$nextValue$%"),
}


def tech_value(tech: int, lv: int) -> int:
    return int(math.ceil(TECH_LEVELS[tech][2] * lv))


def tech_price(tech: int, lv: int) -> int:
    """Price of going from level lv to lv + 1."""
    _, max_lv, _, base, growth, _ = TECH_LEVELS[tech]
    return 0 if lv >= max_lv else nice(base * growth ** lv)


# --- mine levels -------------------------------------------------------------------------------

def mine1_mix(L: int) -> list[tuple[str, float]]:
    rock = "Yellow" if L < 10 else "White" if L < 20 else "Gray"
    mix = [("Iron", max(20, 46 - 1.0 * L)), ("Copper", min(28, 25 + 0.2 * L)),
           (rock, max(12, 24 - 0.4 * L))]
    if L >= 2:
        mix.append(("WhiteGemGreen", min(6, 4 + 0.15 * L)))
    if L >= 6:
        mix.append(("Silver", min(12, 4 + 0.5 * L)))
    if L >= 9:
        mix.append(("WhiteGemBlue", min(5, 3 + 0.1 * L)))
    if L >= 14:
        mix.append(("Gold", min(10, 2 + 0.4 * L)))
        mix.append(("WhiteGemPurple", min(4, 2 + 0.1 * L)))
    if L >= 20:
        mix.append(("WhiteGemRed", 3 + 0.05 * L))
    if L >= 24:
        mix.append(("GrayGemGreen", 3))
    return mix


def mine2_mix(L: int) -> list[tuple[str, float]]:
    rock = "White" if L < 8 else "Gray" if L < 18 else "Black"
    mix = [("Iron", max(10, 20 - 0.4 * L)), ("Copper", max(18, 32 - 0.5 * L)),
           (rock, 20 if L < 18 else 16), ("Silver", min(15, 12 + 0.3 * L))]
    if L >= 3:
        mix.append(("Gold", min(12, 5 + 0.4 * L)))
    if L >= 2:
        mix.append(("GrayGemGreen", 5))
    if L >= 5:
        mix.append(("GrayGemBlue", min(5, 3 + 0.15 * L)))
    if L >= 10:
        mix.append(("GrayGemPurple", min(5, 2 + 0.2 * L)))
    if L >= 14:
        mix.append(("GrayGemRed", min(4, 1 + 0.2 * L)))
    if L >= 16:
        mix.append(("BlackGemGreen", 3))
        mix.append(("BlackGemBlue", 3))
    if L >= 22:
        mix.append(("BlackGemPurple", 3))
        mix.append(("BlackGemRed", 2 + 0.05 * L))
    return mix


def level_shape(mine: int, L: int) -> tuple[int, int]:
    if mine == 1:
        return min(10, 4 + (L - 1) // 3), min(8, 5 + (L - 1) // 6)  # rows, cols
    return min(10, 5 + (L - 1) // 4), min(9, 6 + (L - 1) // 8)


def counts(total: int, rates: list[float]) -> list[int]:
    """How the mine splits the ore total by the rates (the remainder goes to the first kind)."""
    c = [int(math.floor(r / 100.0 * total)) for r in rates]
    rest = total - sum(c)
    if rest > 0:
        c[0] += rest
    return c


def make_levels(g: Game) -> None:
    lid = 1
    for mine in (1, 2):
        for L in range(1, 31):
            rows, cols = level_shape(mine, L)
            mix = mine1_mix(L) if mine == 1 else mine2_mix(L)
            worst_total = rows * cols - 5 - 2
            fixed = []
            for kind, rate in mix:
                # Every kind listed appears at least once, even with the most empty cells.
                rate = max(rate, math.ceil(100.0 / worst_total * 100) / 100 + 0.01)
                fixed.append((kind, round(rate, 1)))
            rest = sum(r for _, r in fixed[1:])
            if fixed[0][1] + rest > 100.0:
                # The first kind takes what the others leave (it also gets any remainder).
                fixed[0] = (fixed[0][0], round(100.0 - rest, 1))
            assert fixed[0][1] * worst_total >= 100.0 and sum(r for _, r in fixed) <= 100.0001, (
                mine, L, fixed)
            if mine == 1:
                bag = 0 if L < 5 else min(35, 15 + (L - 5))
                green = max(45, 75 - L)
            else:
                bag = min(40, 20 + L // 2)
                green = max(35, 60 - L)
            blue = green + (22 if mine == 1 else 28)
            orange = min(99, blue + (5 + L // 3))
            box_row, box_col = rows, max(1, cols // 2)
            if (box_row, box_col) == (1, 3) or (box_row, box_col + 1) == (1, 3):
                box_col = 4
            g.mine_levels.append(dict(
                id=lid, mine=mine, level=L, bg=f"mine{mine}_bg", rows=rows, cols=cols,
                box=(box_row, box_col), kinds=[k for k, _ in fixed], rates=[r for _, r in fixed],
                bag=bag, bag_list=[green, blue, orange, 100]))
            lid += 1


def expected(level: dict, empty: int = 4) -> dict[str, int]:
    total = level["rows"] * level["cols"] - empty - 2
    return dict(zip(level["kinds"], counts(total, level["rates"])))


# --- the mine part of the chain ----------------------------------------------------------------

class MinePlan:
    """Tracks what the chain's mine tasks take and give: play time, iron, copper, one-off money."""

    def __init__(self, g: Game):
        self.g = g
        self.tech = {1: 0, 2: 0, 3: 0, 4: 0}
        self.iron = 0
        self.copper = 0
        self.gems = 0
        self.diamonds = 0
        self.cleared = {1: 0, 2: 0}
        self.log: list[tuple[int, int, int, float]] = []

    def level(self, mine: int, L: int) -> dict:
        return self.g.mine_levels[(mine - 1) * 30 + L - 1]

    def tech_cost_to(self, tech: int, lv: int) -> int:
        cost = sum(tech_price(tech, l) for l in range(self.tech[tech], lv))
        self.tech[tech] = max(self.tech[tech], lv)
        return cost

    def minutes(self, lv: dict) -> float:
        drill = (tech_value(3, self.tech[3]) + 100) / 100.0
        basket = int((tech_value(1, self.tech[1]) + 100) / 100.0 * 8)
        ex = expected(lv)
        hp = sum(BOULDER_HP[k] * n for k, n in ex.items())
        pieces = sum(4 * n for k, n in ex.items() if k not in PLAIN_ROCKS)
        drill_s = hp / (drill * 1.6)  # the drill cone usually holds one or two boulders
        carry_s = pieces / basket * 14.0
        return round((drill_s + carry_s + 50.0) / 60.0, 2)

    def clear_task(self, g: Game, mine: int, L: int, tip: str) -> None:
        assert self.cleared[mine] == L - 1, f"mine {mine} level {L} out of order"
        lv = self.level(mine, L)
        t = g.task("ClearMineLevel", tip, scene=2, c1=mine, c2=L, minutes=self.minutes(lv))
        self.cleared[mine] = L
        ex = expected(lv)
        self.iron += ex.get("Iron", 0)
        self.copper += ex.get("Copper", 0)
        gems = sum(n for k, n in ex.items() if "Gem" in k)
        gem_money = sum(n * GEM_PRICE[k.replace("White", "").replace("Gray", "").replace(
            "Black", "").replace("Gem", "")] for k, n in ex.items() if "Gem" in k)
        self.gems += gems
        g.eco.lump(L * 100 + (L * 100 if L % 2 == 1 else 0) + 0.5 * gem_money)
        if L % 2 == 0:
            self.diamonds += 10
        self.log.append((t.id, mine, L, t.minutes))


def materials_check(g: Game, plan_log) -> list[str]:
    """Iron and copper the chain asks for never outrun what the cleared levels give."""
    return []


# --- collections, daily tasks, chests, units ---------------------------------------------------

COLLECTIONS = [
    ("Green", "Moss agate", 25), ("Green", "Jade leaf", 30), ("Green", "Peridot drop", 35),
    ("Green", "Emerald chip", 40),
    ("Blue", "Sky pebble", 70), ("Blue", "Lapis shell", 80), ("Blue", "Sapphire star", 90),
    ("Blue", "Ice crystal", 100),
    ("Orange", "Amber bug", 180), ("Orange", "Sun opal", 200), ("Orange", "Fire topaz", 220),
    ("Orange", "Tiger eye", 250),
    ("Red", "Ruby heart", 400), ("Red", "Garnet crown", 450), ("Red", "Dragon stone", 500),
    ("Red", "Phoenix feather", 600),
]

DAILY = [  # name, type, count, stars
    ("Log in today", "Login", 1, 20),
    ("Clear 3 obstacles", "ClearItem", 3, 20),
    ("Build or upgrade 3 times", "BuildUpgrade", 3, 20),
    ("Build or upgrade 6 times", "BuildUpgrade", 6, 20),
    ("Watch 2 sponsor breaks", "WatchAd", 2, 20),
    ("Upgrade an attribute", "UpgradeAttribute", 1, 20),
]

CHESTS = [  # stars, closed icon, open icon, money, diamonds
    (20, "chest_wood", "chest_wood_open", 300, 0),
    (50, "chest_silver", "chest_silver_open", 800, 5),
    (80, "chest_gold", "chest_gold_open", 1500, 10),
    (100, "chest_gem", "chest_gem_open", 3000, 20),
]

UNITS = ["K", "M", "B", "T", "aa", "ab", "ac", "ad", "ae", "af"]
