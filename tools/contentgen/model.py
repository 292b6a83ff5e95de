"""Lumenhall designer data: the campus, the mine and the main chain, as one model.

Everything the sixteen tables hold is built here by `build()`, which returns a `Game` with a list of
rows per table, the service-line layout and the pacing estimate. Prices come from the economy model
in `economy.py`, so the whole game is re-tuned by changing the numbers at the top of the files.
"""

from __future__ import annotations

import math
from dataclasses import dataclass, field

from economy import Economy, nice

# --- enumerations (numbers fixed by the game) ---------------------------------------------------

GOODS = {  # GoodsType -> (id, template, height, length, width)
    "OreIron": (1, "ore_iron", 0.24, 0.34, 0.34),
    "OreCopper": (2, "ore_copper", 0.24, 0.34, 0.34),
    "OreSilver": (3, "ore_silver", 0.24, 0.34, 0.34),
    "OreGold": (4, "ore_gold", 0.24, 0.34, 0.34),
    "Iron": (5, "iron", 0.16, 0.5, 0.25),
    "Copper": (6, "copper", 0.16, 0.5, 0.25),
    "Silver": (7, "silver", 0.16, 0.5, 0.25),
    "Gold": (8, "gold", 0.16, 0.5, 0.25),
    "GemGreen": (9, "gem_green", 0.22, 0.3, 0.3),
    "GemBlue": (10, "gem_blue", 0.22, 0.3, 0.3),
    "GemPurple": (11, "gem_purple", 0.22, 0.3, 0.3),
    "GemRed": (12, "gem_red", 0.22, 0.3, 0.3),
    "Soap": (13, "soap", 0.12, 0.28, 0.2),
    "Hand": (14, "hand_cream", 0.2, 0.2, 0.2),
    "Hat": (15, "hat", 0.14, 0.4, 0.4),
    "Shoe": (16, "shoe_box", 0.2, 0.45, 0.3),
    "Drink": (17, "drink", 0.3, 0.18, 0.18),
    "CoffeeBag": (18, "coffee_bag", 0.26, 0.35, 0.25),
    "Coffee": (19, "coffee", 0.18, 0.16, 0.16),
    "MeatRaw": (20, "meat_raw", 0.14, 0.35, 0.25),
    "Meat": (21, "meat_dish", 0.1, 0.4, 0.4),
}
GID = {k: v[0] for k, v in GOODS.items()}

ORES = ["OreIron", "OreCopper", "OreSilver", "OreGold"]
METALS = ["Iron", "Copper", "Silver", "Gold"]
GEMS = ["GemGreen", "GemBlue", "GemPurple", "GemRed"]

BOULDER_HP = {"Yellow": 2, "White": 4, "Gray": 6, "Black": 8, "Iron": 6, "Copper": 8, "Silver": 10,
              "Gold": 12, "WhiteGemGreen": 10, "WhiteGemBlue": 12, "WhiteGemPurple": 14,
              "WhiteGemRed": 16, "GrayGemGreen": 14, "GrayGemBlue": 16, "GrayGemPurple": 18,
              "GrayGemRed": 20, "BlackGemGreen": 18, "BlackGemBlue": 20, "BlackGemPurple": 22,
              "BlackGemRed": 24}
PLAIN_ROCKS = ("Yellow", "White", "Gray", "Black")
GEM_PRICE = {"Green": 180, "Blue": 280, "Purple": 380, "Red": 480}

TECHS = {1: "BasketCapacity", 2: "PlayerStack", 3: "PlayerDrill", 4: "PlayerSpeed"}
TECH_NUM = {v: k for k, v in TECHS.items()}

STAR_STEPS = [10, 35, 75, 50, 90]  # stars from tool level 1 to 2, 2 to 3, ...
MAP_ITEM_HP = {1: 60, 2: 90, 3: 120, 4: 150, 5: 180}
MAP_ITEM_COINS = {1: 4, 2: 6, 3: 6, 4: 8, 5: 8}

# Fixed points of the world.
INIT_POS = (-30.24, -2.286)
MAIN_OUT_POS = (-30.8, 1.5)
MAIN_OUT_POS2 = (-22.9, 4.667)
FIRST_STUDENT = (-22.09, -15.16)
DOOR1 = (-32.0, 2.5)
DOOR2 = (-23.75, 6.88)
FOOD_FOCUS = (61.1, -9.6)
SHOE_FOCUS = (81.53, -11.06)
CAVE_INIT = (-9.25, -25.28)
GRID_ORIGIN = (-9.1, -17.4)
GRID_STEP = 1.8
DEBUG_FLY = [(-29.08, -6.6), (-12.66, 2.54), (10.47, 3.12)]
GUIDE_CAM = [(-31.16, 1.79), (-23.3, -15.9)]


def fmt(x: float) -> str:
    """A float cell: shortest exact text, '.' as the decimal point."""
    if isinstance(x, int):
        return str(x)
    r = round(x, 3)
    if r == int(r):
        return str(int(r))
    return f"{r:.3f}".rstrip("0").rstrip(".")


def vec(x: float, z: float, y: float = 0.0) -> str:
    return f"{fmt(x)};{fmt(y)};{fmt(z)}"


# --- records -----------------------------------------------------------------------------------

@dataclass
class Spot:
    id: int
    scene: int
    prefab: str
    func: str
    pos: tuple
    yaw: float = 0.0
    bill: int = 0
    iron: int = 0
    copper: int = 0
    fill_time: float = 2.0
    trigger: str = "EnterStop"
    scale: str = "Enter"
    icon: str = ""
    open_build: int = 0
    guide_task: int = 0
    be_open: int = 0
    task: int = 0
    take_goods: int = 0
    label: str = ""


@dataclass
class Building:
    id: int
    scene: int
    type: str
    prefab: str
    pos: tuple
    yaw: float = 0.0
    be_open_task: int = 0
    be_open_spot: int = 0
    task: int = 0
    up2: int = 0
    up3: int = 0
    stock: int = 0
    sale: int = 0
    stack: list = field(default_factory=list)
    mine: int = 0
    stars: int = 0
    name: str = ""
    build_ps: str = "BuildPs"
    upgrade_ps: str = ""
    level: int = 1  # planned level while the chain is built


@dataclass
class Road:
    id: int
    type: str
    root: str
    be_open: int
    wait: int
    spot: int
    building: int
    student: str
    students: str
    switch: str = ""
    points: dict = field(default_factory=dict)  # point name -> (x, z)
    has_born: bool = True
    has_money: bool = True
    has_fill: bool = True
    has_worker: bool = True
    needs: tuple = ()  # worker ids that take this line off the player's hands
    cycle: float = 3.0  # seconds per served student at the counter


@dataclass
class Worker:
    id: int
    prefab: str
    spot: int
    type: str
    pos: tuple
    task: int = 0
    choose: str = ""
    num: int = 0
    cashier_road: int = 0
    carry: int = 0
    ad: str = "ChooseFrontDesk"


@dataclass
class MapItem:
    id: int
    prefab: str
    level: int
    task: int
    pos: tuple
    yaw: float = 0.0
    scale: float = 1.0


@dataclass
class AdItem:
    id: int
    scene: int
    type: str
    prefab: str
    be_open: int
    pos: tuple
    name: str
    detail: str
    icon: str
    free: int
    boost: int
    interval: int
    ad: str


@dataclass
class FuncItem:
    id: int
    scene: int
    prefab: str
    be_open: int
    spot: int
    task: int
    pos: tuple
    yaw: float = 0.0


@dataclass
class Task:
    id: int
    type: str
    scene: int
    c1: str
    c2: str
    count: int
    icon: str
    tip: str
    stage: str
    minutes: float = 0.0  # estimated play time spent on this task
    start: float = 0.0  # estimated minute of play when it becomes current
    rate: float = 0.0  # estimated earnings per minute while it is current
    cost: int = 0
    iron: int = 0
    copper: int = 0


# --- the world builder -------------------------------------------------------------------------

RESERVED_BUILDINGS = {6, 7, 8, 9, 10, 22, 33, 35, 42, 44}
RESERVED_ROADS = set(range(10, 18))
RESERVED_SPOTS = {2, 3}


class Game:
    def __init__(self):
        self.tasks: list[Task] = []
        self.spots: dict[int, Spot] = {}
        self.buildings: dict[int, Building] = {}
        self.roads: dict[int, Road] = {}
        self.workers: dict[int, Worker] = {}
        self.map_items: list[MapItem] = []
        self.ad_items: list[AdItem] = []
        self.func_items: list[FuncItem] = []
        self.mine_levels: list[dict] = []
        self.eco = Economy(self)
        self.stage = ""
        self._next_b = 1
        self._next_s = 1
        self._next_r = 1
        self.stars = 0  # weapon stars earned by the chain so far
        self.notes: list[str] = []

    # ids
    def bid(self, fixed: int | None = None) -> int:
        if fixed is not None:
            assert fixed not in self.buildings, fixed
            return fixed
        while self._next_b in RESERVED_BUILDINGS or self._next_b in self.buildings:
            self._next_b += 1
        return self._next_b

    def sid(self, fixed: int | None = None) -> int:
        if fixed is not None:
            assert fixed not in self.spots
            return fixed
        while self._next_s in RESERVED_SPOTS or self._next_s in self.spots:
            self._next_s += 1
        return self._next_s

    def rid(self, fixed: int | None = None) -> int:
        if fixed is not None:
            assert fixed not in self.roads
            return fixed
        while self._next_r in RESERVED_ROADS or self._next_r in self.roads:
            self._next_r += 1
        return self._next_r

    @property
    def cur(self) -> int:
        """Id of the last task added (the one the next objects hang on)."""
        return len(self.tasks)

    # tasks
    def task(self, ttype, tip, count=1, scene=1, c1="", c2="", icon=None, minutes=0.2, cost=0,
             iron=0, copper=0):
        tid = len(self.tasks) + 1
        t = Task(tid, ttype, scene, str(c1), str(c2), count, icon or ICONS.get(ttype, "task/star"),
                 tip, self.stage)
        t.minutes = minutes
        t.cost, t.iron, t.copper = cost, iron, copper
        self.tasks.append(t)
        self.eco.on_task(t)
        return t

    def add_spot(self, **kw) -> Spot:
        s = Spot(id=self.sid(kw.pop("fixed", None)), **kw)
        self.spots[s.id] = s
        return s

    def add_building(self, **kw) -> Building:
        b = Building(id=self.bid(kw.pop("fixed", None)), **kw)
        self.buildings[b.id] = b
        return b

    def price_spot_time(self, amount: int) -> float:
        return round(min(4.0, max(1.5, 0.8 + 0.8 * math.log10(max(amount, 10)))), 1)


ICONS = {
    "Clear": "task/clear", "Build": "task/build", "EarnBill": "task/money", "AdItem": "task/gift",
    "Hire": "task/hire", "Upgrade": "task/upgrade", "GetGoods": "task/take", "PutGoods": "task/put",
    "Cashier": "task/desk", "ChangeScene": "task/lift", "Receive": "task/sell", "AddGas": "task/grill",
    "GetStackGoods": "task/take", "PutStackGoods": "task/put", "PutStackGoodsLayPos": "task/put",
    "ReceiveStuFood": "task/food", "UpgradeAttr": "task/tech", "ReachMine": "task/train",
    "FuncItemPerform": "task/tnt", "DigOre": "task/drill", "PutToCrusher": "task/crusher",
    "ViewUpgrade": "task/tech", "ClearMineLevel": "task/mine", "ViewMysteryShop": "task/shop",
    "Make": "task/coffee",
}
