"""The main chain of Lumenhall, stage by stage, with everything each task opens.

Conventions the game relies on:
- a build, hire or upgrade spot appears when the task before its own task completes
  (`be_open` = task - 1) and guides its own task (`guide_task`);
- a service line, its timer spot and the buildings opened by a task open when that task completes;
- a free ad item of an AdItem task appears when that task becomes current (`be_open` = the task).
"""

from __future__ import annotations

from economy import nice
from model import (DOOR1, DOOR2, FIRST_STUDENT, GID, Game, MapItem, AdItem, FuncItem, Road, Worker,
                   STAR_STEPS, ORES, METALS, GEMS)


def weapon_level(stars: int) -> int:
    lv, acc = 1, 0
    for step in STAR_STEPS:
        if stars >= acc + step:
            lv += 1
            acc += step
    return lv


# --- geometry of a station (a building served by a line) ----------------------------------------

def pts(P, f, s, a, b):
    return (round(P[0] + f[0] * a + s[0] * b, 2), round(P[1] + f[1] * a + s[1] * b, 2))


def line_points(P, f, s, wait, kind):
    """Scene points of a service line around its building at P: f points from the building to its
    customers, s along the queue."""
    p = {}
    svc_d = 1.2 if kind == "drink" else 1.5
    p["posTrigger"] = pts(P, f, s, svc_d, 0)
    for i in range(1, wait + 1):
        p[f"posWait{i}"] = pts(P, f, s, svc_d, 0.85 * i)
    p["posBorn"] = pts(P, f, s, svc_d, 0.85 * wait + 1.3)
    p["posLeave"] = pts(P, f, s, 3.4, -2.8)
    if kind == "desk":
        p["posWorker"] = pts(P, f, s, -1.3, 0)
        p["posMoney"] = pts(P, f, s, 0.3, -1.8)
    elif kind in ("sale",):
        p["posWorker"] = pts(P, f, s, 0, -1.5)
        p["posMoney"] = pts(P, f, s, 1.6, -1.7)
    else:
        p["posMoney"] = pts(P, f, s, 1.4, -1.7)
    p["posFillTime"] = P
    return p


# Prices of a stage as a multiple of the minutes the designer gives them: the staff and the food court
# earn while the player walks (hired lines run by themselves), so their prices are sized up to keep the
# stages at their designed length (measured with the autoplayer).
PRICE_SCALE = {"Staff and obstacles": 2.5, "Food court": 2.5}

# Minutes of walking a build, upgrade or hire of a stage adds: the shoe hall stands about 100 m east
# of the front hall, whose lines hold most of the money on the floor, so each of its prices is a walk
# there and back (2 x 100 m at the player's 2.6 m/s) on top of the steps at the spot (measured with the
# autoplayer: 1.2-1.5 minutes a build, against the 0.25 the model gave).
MONEY_WALK = {"Shoe hall": 1.3}


class Chain:
    def __init__(self, g: Game):
        self.g = g

    # -- helpers -------------------------------------------------------------------------------
    def cost(self, minutes: float, floor: int = 10) -> int:
        return max(floor, nice(self.g.eco.rate() * minutes * PRICE_SCALE.get(self.g.stage, 1.0)))

    def build(self, tip, spot_pos, buildings, minutes, scene=1, iron=0, copper=0, icon="build/shelf",
              fixed_cost=None, act=0.25):
        g = self.g
        tid = g.cur + 1
        cost = fixed_cost if fixed_cost is not None else self.cost(minutes)
        sp = g.add_spot(scene=scene, prefab="BuildSpot", func="FillBill", pos=spot_pos, bill=cost,
                        iron=iron, copper=copper, fill_time=g.price_spot_time(cost), icon=icon,
                        guide_task=tid, be_open=tid - 1, label="build")
        made = []
        for b in buildings:
            made.append(g.add_building(scene=scene, be_open_spot=sp.id, task=tid, **b))
        g.task("Build", tip, count=len(made), scene=scene, cost=cost, iron=iron, copper=copper,
               minutes=act + MONEY_WALK.get(g.stage, 0.0))
        g.stars += sum(b.stars for b in made)
        return made

    def upgrade(self, tip, bid, minutes, iron=0, copper=0, fixed_cost=None, offset=(1.7, -0.4)):
        g = self.g
        b = g.buildings[bid]
        tid = g.cur + 1
        cost = fixed_cost if fixed_cost is not None else self.cost(minutes)
        f, s = FACING[b.yaw]
        pos = pts(b.pos, f, s, offset[1], offset[0])
        g.add_spot(scene=b.scene, prefab="UpgradeSpot", func="FillBillUpdate", pos=pos, bill=cost,
                   iron=iron, copper=copper, fill_time=g.price_spot_time(cost), icon="build/upgrade",
                   open_build=bid, guide_task=tid, be_open=tid - 1, label="upgrade")
        if b.level == 1:
            b.up2 = tid
        else:
            assert b.level == 2, f"building {bid} is already at level 3"
            b.up3 = tid
        b.level += 1
        g.eco.upgrades.append((tid, bid))
        g.task("Upgrade", tip, scene=b.scene, cost=cost, iron=iron, copper=copper,
               minutes=0.3 + MONEY_WALK.get(g.stage, 0.0))
        g.stars += b.stars

    def hire(self, tip, spot_pos, wtype, prefab, home, minutes, choose="", num=0, ad="ChooseFrontDesk",
             cashier_road=0, carry=0):
        g = self.g
        tid = g.cur + 1
        cost = self.cost(minutes)
        sp = g.add_spot(scene=1, prefab="HireSpot", func="FillBillHire", pos=spot_pos, bill=cost,
                        fill_time=g.price_spot_time(cost), icon="build/worker", guide_task=tid,
                        be_open=tid - 1, label="hire")
        wid = len(g.workers) + 1
        g.workers[wid] = Worker(wid, prefab, sp.id, wtype, home, tid, choose, num, cashier_road,
                                carry, ad)
        g.task("Hire", tip, cost=cost, minutes=0.3 + MONEY_WALK.get(g.stage, 0.0))
        g.stars += 5
        return wid

    def line(self, rtype, bid, wait, kind, student, students, be_open=None, needs=(), cycle=3.0,
             spot_time=1.2, switch=""):
        """Opens a service line at building `bid` when task `be_open` (default: the current one)
        completes; returns (road, timer spot or None)."""
        g = self.g
        b = g.buildings[bid]
        be_open = be_open if be_open is not None else g.cur
        f, s = FACING[b.yaw]
        rid = g.rid()
        p = line_points(b.pos, f, s, wait, kind)
        spot = None
        if kind in ("desk", "sale"):
            spot = g.add_spot(scene=1, prefab="TimerSpot", func="FillTime", pos=p["posWorker"],
                              fill_time=spot_time, trigger="EnterStop", scale="Trigger",
                              open_build=bid, be_open=be_open, label="timer")
        root = f"{rtype.lower()}_{rid}"
        r = Road(rid, rtype, root, be_open, wait, spot.id if spot else 0, bid, student, students,
                 switch, p, has_worker=spot is not None, needs=tuple(needs), cycle=cycle)
        g.roads[rid] = r
        return r, spot

    def serve(self, ttype, tip, spot, count, minutes=0.3, scene=1):
        """A task counted by a timer spot (cashier, sale, food reception, machines)."""
        g = self.g
        tid = g.cur + 1
        assert spot.task == 0, f"spot {spot.id} already counts task {spot.task}"
        spot.task = tid
        g.task(ttype, tip, count=count, scene=scene, c2=spot.id, minutes=minutes)

    def stock_spot(self, bid):
        """The pick-up spot in front of a stock shelf (opens with the shelf), its tile well clear of the
        shelf so that the player never seems to stand on the shelf."""
        g = self.g
        b = g.buildings[bid]
        f, s = FACING[b.yaw]
        return g.add_spot(scene=1, prefab="TakeSpot", func="Interval", pos=pts(b.pos, f, s, 1.7, 0),
                          fill_time=0.3, trigger="EnterStop", scale="Trigger", open_build=bid,
                          be_open=b.task, label="take")

    def clear(self, tip, items, level, prefab):
        g = self.g
        tid = g.cur + 1
        lv = weapon_level(g.stars)
        assert lv >= level, f"task {tid}: level {level} items need tool level {level}, chain gives {lv}"
        for i, (x, z, yaw) in enumerate(items):
            g.map_items.append(MapItem(len(g.map_items) + 1, prefab.format(i % 5 + 1), level, tid,
                                       (x, z), yaw))
        g.task("Clear", tip, count=len(items), minutes=0.25 + 0.06 * len(items) * level)
        g.eco.lump(len(items) * {1: 4, 2: 6, 3: 6, 4: 8, 5: 8}[level])


# The machines' upgrade spots stand behind them: beside them stand their trays and counters.
BEHIND_MACHINE = (0.0, -1.5)

FACING = {  # yaw -> (f, s): f towards the customers, s along the queue
    0: ((0, 1), (1, 0)),
    180: ((0, -1), (1, 0)),
    90: ((1, 0), (0, -1)),
    270: ((-1, 0), (0, 1)),
}

BUYERS = "student_blue;student_green;student_yellow"
WASHERS = "student_towel_a;student_towel_b"
DRINKERS = "student_sport_a;student_sport_b"
EATERS = "student_red;student_purple;student_yellow"


def building(type_, prefab, pos, yaw=0, stars=4, name="", **kw):
    return dict(type=type_, prefab=prefab, pos=pos, yaw=yaw, stars=stars, name=name, **kw)


def build_chain(g: Game, mine) -> None:
    c = Chain(g)

    # ===== Stage 1: the front hall — the money loop =============================================
    g.stage = "Front hall"
    g.task("ReachMine", "Arrive at Lumenhall", minutes=0.3, icon="task/train")
    desk = g.add_building(scene=1, type="FrontDesk", prefab="FrontDesk", pos=(-24.6, -16.66), yaw=0,
                          be_open_task=1, stars=2, name="Front desk", upgrade_ps="UpgradePs")
    g.stars += desk.stars
    r_desk, s_desk = c.line("Casher", desk.id, 5, "desk", "Buyer", BUYERS, needs=(1,), cycle=2.5,
                            spot_time=1.0)
    assert r_desk.points["posTrigger"][1] == FIRST_STUDENT[1]
    c.serve("Cashier", "Check in 2 students at the front desk", s_desk, 2, minutes=0.2)
    g.task("EarnBill", "Pick up the coins at the desk", count=12, minutes=0.05)
    soap_stock, = c.build("Build the soap stock shelf", (-21.0, -20.0),
                          [building("StockShelf", "StockShelf", (-21.0, -21.5), stock=GID["Soap"],
                                    stack=["Soap"], name="Soap stock")], 0, fixed_cost=12)
    soap_take = c.stock_spot(soap_stock.id)
    bath, = c.build("Build the bath", (-16.0, -20.0),
                    [building("BathSale", "Bath", (-16.0, -21.5), sale=GID["Soap"], stack=["Soap"],
                              name="Bath", upgrade_ps="UpgradePs")], 0.25)
    c.line("Bath", bath.id, 3, "bath", "Washer", WASHERS, needs=(2,), cycle=7.0)
    cream_stock, = c.build("Build the hand cream stock shelf", (-21.0, -12.0),
                           [building("StockShelf", "StockShelf", (-21.0, -10.5), yaw=180,
                                     stock=GID["Hand"], stack=["Hand"], name="Hand cream stock")],
                           0.25)
    cream_take = c.stock_spot(cream_stock.id)
    shop1, = c.build("Build the hand cream counter", (-16.0, -12.0),
                     [building("SaleShelf", "SaleShelf", (-16.0, -10.5), yaw=180, sale=GID["Hand"],
                               stack=["Hand"], name="Hand cream counter", upgrade_ps="UpgradePs")],
                     0.3)
    _, s_shop1 = c.line("Sale", shop1.id, 4, "sale", "Buyer", BUYERS, needs=(3, 4), cycle=3.0)
    c.upgrade("Upgrade the front desk", desk.id, 0.3)
    # Task 8 is complete: from here on the player can carry goods.
    assert g.cur == 8
    g.task("GetGoods", "Take 2 soaps from the stock shelf", count=2, c1=GID["Soap"], c2=soap_take.id,
           minutes=0.2)
    g.task("PutGoods", "Put soap in the bath", count=2, c1=GID["Soap"], minutes=0.15)
    g.task("GetGoods", "Take 2 hand creams from the stock shelf", count=2, c1=GID["Hand"],
           c2=cream_take.id, minutes=0.2)
    g.task("PutGoods", "Stock the hand cream counter", count=2, c1=GID["Hand"], minutes=0.15)
    c.serve("Receive", "Sell 3 hand creams at the counter", s_shop1, 3, minutes=0.3)
    g.task("EarnBill", "Earn 100 coins", count=100, minutes=0.1)
    shop2, = c.build("Build a second hand cream counter", (-7.0, -12.0),
                     [building("SaleShelf", "SaleShelf", (-7.0, -10.5), yaw=180, sale=GID["Hand"],
                               stack=["Hand"], name="Hand cream counter 2",
                               upgrade_ps="UpgradePs")], 0.35)
    c.line("Sale", shop2.id, 4, "sale", "Buyer", BUYERS, needs=(3, 4), cycle=3.0)
    c.upgrade("Upgrade the bath", bath.id, 0.35)
    drink_stock, = c.build("Build the drinks fridge", (-5.0, -20.0),
                           [building("StockShelf", "DrinkFridge", (-5.0, -21.5), stock=GID["Drink"],
                                     stack=["Drink"], name="Drinks fridge")], 0.35)
    c.stock_spot(drink_stock.id)
    drinks, = c.build("Build the drinks shelf", (0.5, -20.2),
                      [building("SaleShelf", "DrinkShelf", (0.5, -21.5), sale=GID["Drink"],
                                stack=["Drink"], name="Drinks shelf", upgrade_ps="UpgradePs")], 0.35)
    c.line("Drink", drinks.id, 4, "drink", "Drinker", DRINKERS, needs=(5,), cycle=2.8)
    g.task("PutGoods", "Stock the drinks shelf with 4 drinks", count=4, c1=GID["Drink"], minutes=0.4)
    c.upgrade("Upgrade the hand cream counter", shop1.id, 0.4)
    assert g.cur == 20

    # ===== Stage 2: staff, the first obstacles, daily tasks ======================================
    g.stage = "Staff and obstacles"
    c.hire("Hire a front desk clerk", (-26.6, -18.4), "Cashier", "worker_clerk", (-24.6, -18.4), 0.45,
           choose="Check-in speed", num=50, ad="ChooseFrontDesk", cashier_road=r_desk.id)
    c.clear("Clear the crates in the east corridor",
            [(6.5, -16.5, 0), (6.5, -14.5, 30), (6.8, -12.5, 75), (6.5, -10.5, 10)], 1, "crate0{}")
    # Optional crates off the path: coins and daily-task progress, no task.
    for x, z in ((-27.0, -23.5), (-8.0, -24.0), (3.5, -7.5)):
        g.map_items.append(MapItem(len(g.map_items) + 1, "crate01", 1, 0, (x, z), 20))
    tid = g.cur + 1
    g.ad_items.append(AdItem(len(g.ad_items) + 1, 1, "MoveSpeed", "AdSneakers", tid, (9.5, -13.5),
                             "Running shoes", "Walk faster for two minutes.", "speed", 1, 30, 0,
                             "AdMoveSpeed"))
    g.task("AdItem", "Grab the free running shoes", minutes=0.2)
    c.hire("Hire a soap porter", (-22.6, -23.0), "Carrier", "worker_porter", (-19.5, -23.0), 0.45,
           choose="Carry capacity", num=100, ad="ChooseWasher", carry=GID["Soap"])
    c.hire("Hire a hand cream porter", (-22.6, -8.6), "Carrier", "worker_porter", (-19.5, -8.6), 0.45,
           carry=GID["Hand"])
    c.upgrade("Upgrade the front desk again", desk.id, 0.5)
    assert g.cur == 26
    g.task("EarnBill", "Earn coins for the next hires (daily tasks are open!)", count=nice(g.eco.rate() * 0.5),
           minutes=0.2)
    c.hire("Hire a shop assistant", (-12.0, -8.2), "Saler", "worker_assistant", (-12.0, -8.2), 0.5,
           choose="Walk speed", num=60, ad="ChooseSaler")
    g.ad_items.append(AdItem(len(g.ad_items) + 1, 1, "Bill", "AdMoneyBag", g.cur, (14.5, -16.0),
                             "Money bag", "Take @amount@ coins.", "money", 0, 150, 240, "AdMoney"))
    g.ad_items.append(AdItem(len(g.ad_items) + 1, 1, "Tool", "AdHammer", g.cur, (18.0, -11.0),
                             "Golden hammer", "Your tool hits twice as hard for two minutes.", "tool",
                             0, 100, 300, "AdTool"))
    c.hire("Hire a drinks porter", (-7.4, -23.0), "Carrier", "worker_porter", (-2.5, -23.0), 0.5,
           choose="Carry capacity", num=100, ad="ChooseDrinkCarrier", carry=GID["Drink"])
    c.upgrade("Upgrade the drinks shelf", drinks.id, 0.5)
    assert g.cur == 30
    upgrade_table, = c.build("Build the workshop table", (12.0, -9.5),
                             [building("UpgradeTable", "UpgradeTable", (12.0, -8.0), yaw=180,
                                       name="Workshop table")], 0.6, icon="build/tech")
    assert g.cur == 31
    c.clear("Clear the rubble at the food court gate",
            [(46.5, -13.5, 0), (47.0, -11.0, 40), (46.5, -8.5, 80)], 2, "rubble0{}")
    assert g.cur == 32  # completing it opens the food court

    # ===== Stage 3: the food court ================================================================
    g.stage = "Food court"
    bag_stock, = c.build("Build the coffee bag shelf", (52.0, -17.6),
                         [building("StockShelf", "CoffeeBagShelf", (52.0, -19.0),
                                   stock=GID["CoffeeBag"], stack=["CoffeeBag"],
                                   name="Coffee bag shelf")], 0.3)
    bag_take = c.stock_spot(bag_stock.id)
    coffee_in, coffee, coffee_out = c.build(
        "Build the coffee machine", (57.5, -16.6),
        [building("StackPutShelf", "PubDrinkInStack", (55.3, -19.5), stack=["CoffeeBag"], stars=2,
                  name="Coffee bag tray"),
         dict(fixed=33, **building("CoffeeMachine", "CoffeeMachine", (57.5, -19.5), sale=GID["Coffee"],
                                   name="Coffee machine", upgrade_ps="UpgradePs")),
         dict(fixed=35, **building("StackGetShelf", "PubDrinkOutStack", (59.7, -19.5),
                                   stack=["Coffee"], stars=2, name="Coffee counter"))], 0.35,
        icon="build/coffee")
    coffee_spot = g.add_spot(scene=1, prefab="TimerSpot", func="FillTime", pos=(57.5, -18.0),
                             fill_time=2.0, scale="Trigger", open_build=33, be_open=g.cur,
                             label="timer")
    reception, = c.build("Build the food reception", (61.1, -12.2),
                         [building("FrontDesk", "FoodDesk", (61.1, -14.0), name="Food reception")],
                         0.35)
    r_rec, s_rec = c.line("FoodReception", reception.id, 5, "desk", "Eater", EATERS, needs=(6, 7, 8, 9),
                          cycle=3.0, spot_time=1.0, switch="FoodChair")
    t1 = c.build("Build the first food table", (56.0, -8.6),
                 [building("FoodChair", "FoodTable", (56.0, -6.5), sale=GID["Coffee"],
                           stack=["Coffee", "Meat"], name="Food table 1", upgrade_ps="UpgradePs")],
                 0.3)[0]
    tables = [t1]
    g.task("GetGoods", "Take 2 coffee bags", count=2, c1=GID["CoffeeBag"], c2=bag_take.id,
           minutes=0.3)
    g.task("PutStackGoods", "Load the coffee bags into the machine tray", count=2,
           c1=GID["CoffeeBag"], c2=coffee_in.id, minutes=0.2)
    c.serve("Make", "Brew 2 coffees", coffee_spot, 2, minutes=0.3)
    c.serve("ReceiveStuFood", "Take 2 orders at the food reception", s_rec, 2, minutes=0.3)
    g.task("GetStackGoods", "Pick up 2 coffees", count=2, c1=GID["Coffee"], c2=35, minutes=0.2)
    g.task("PutGoods", "Serve 2 coffees at the table", count=2, c1=GID["Coffee"], minutes=0.3)
    # The eight seats: lines 10-17, two per table.
    more = c.build("Build three more food tables", (61.1, -8.6),
                   [building("FoodChair", "FoodTable", (61.1, -6.5), sale=GID["Coffee"],
                             stack=["Coffee", "Meat"], name="Food table 2", upgrade_ps="UpgradePs"),
                    building("FoodChair", "FoodTable", (66.2, -6.5), sale=GID["Coffee"],
                             stack=["Coffee", "Meat"], name="Food table 3", upgrade_ps="UpgradePs"),
                    building("FoodChair", "FoodTable", (61.1, -2.0), sale=GID["Coffee"],
                             stack=["Coffee", "Meat"], name="Food table 4", upgrade_ps="UpgradePs")],
                   0.35)
    tables += more
    seat_lines(g, tables)
    c.hire("Hire a reception clerk", (63.4, -16.0), "Cashier", "worker_clerk", (61.1, -15.5), 0.45,
           cashier_road=r_rec.id)

    # ===== Stage 4: the first mine ================================================================
    g.stage = "Mine 1"
    c.clear("Break the rocks in front of the old mine gate",
            [(-33.4, 0.9, 0), (-31.6, 0.6, 35), (-29.8, 1.4, 70)], 3, "mine0{}")
    ore1, pipe1 = c.build("Build the ore chute of mine 1", (-19.5, 4.2),
                          [building("StackGetShelf", "OreStack", (-19.5, 5.8), yaw=180, mine=1,
                                    stack=ORES + GEMS, name="Ore stack 1"),
                           building("Pipe", "Pipe", (-19.5, 7.9), yaw=180, mine=1, stack=ORES + GEMS, stars=1,
                                    name="Ore chute 1")], 0.6, icon="build/pipe")
    tnt(g, 1, DOOR1, (-29.4, 3.2), "Light the charge at the old mine gate")
    g.add_building(scene=2, type="MineTp", prefab="MineLift", pos=(-9.25, -25.28),
                   be_open_task=g.cur, stars=0, name="Mine lift")
    g.add_building(scene=1, type="MineSign", prefab="MineSign", pos=(-34.2, 3.2), yaw=90,
                   be_open_task=g.cur, mine=1, stars=0, name="Mine 1 sign")
    g.add_spot(fixed=2, scene=1, prefab="TriggerTp", func="TriggerFuncNotice", pos=(-32.0, 4.4),
               trigger="EnterStop", scale="Trigger", icon="build/mine", open_build=1,
               be_open=g.cur, label="mine 1")
    g.task("ChangeScene", "Ride the lift down into mine 1", c1=2, minutes=0.3)
    g.task("DigOre", "Drill 3 iron boulders", count=3, scene=2, c1="Iron", minutes=0.6)
    c.build("Build the crusher", (-4.2, -22.3),
            [building("CrusherMachine", "Crusher", (-4.2, -24.0), name="Crusher")], 0.4,
            scene=2, icon="build/crusher")
    g.task("PutToCrusher", "Throw 8 rough ores into the crusher", count=8, scene=2, minutes=0.5)
    mine.clear_task(g, 1, 1, "Clear level 1 of mine 1")
    g.ad_items.append(AdItem(len(g.ad_items) + 1, 2, "Drill", "AdDrill", g.cur, (-13.2, -23.2),
                             "Power drill", "Drill twice as fast for two minutes.", "drill", 0, 100,
                             300, "AdDrill"))
    g.task("ChangeScene", "Ride back up to the campus", c1=1, minutes=0.3)
    g.task("GetStackGoods", "Take 2 iron ores from the ore stack", count=2, c1=GID["OreIron"],
           c2=ore1.id, minutes=0.3)
    furn_in, furnace, furn_out = c.build(
        "Build the furnace", (-11.5, 3.4),
        [building("StackPutShelf", "FurnaceInStack", (-13.4, 5.0), stack=ORES, stars=2,
                  name="Furnace hopper"),
         building("Furnace", "Furnace", (-11.5, 7.0), yaw=180, name="Furnace"),
         building("StackGetShelf", "FurnaceOutStack", (-9.6, 5.0), stack=METALS, stars=2,
                  name="Furnace shelf")], 0.8, icon="build/furnace")
    g.task("PutStackGoods", "Put 2 iron ores into the furnace hopper", count=2, c1=GID["OreIron"],
           c2=furn_in.id, minutes=0.3)
    g.task("GetStackGoods", "Take 2 iron bars from the furnace shelf", count=2, c1=GID["Iron"],
           c2=furn_out.id, minutes=0.4)
    c.build("Build the metal racks", (-16.5, 3.2),
            [dict(fixed=6, **building("StackPutShelf", "MetalRack", (-19.5, 1.4), stack=["Iron"],
                                      stars=2, name="Iron rack")),
             dict(fixed=7, **building("StackPutShelf", "MetalRack", (-17.5, 1.4), stack=["Copper"],
                                      stars=2, name="Copper rack")),
             dict(fixed=8, **building("StackPutShelf", "MetalRack", (-15.5, 1.4), stack=["Silver"],
                                      stars=2, name="Silver rack")),
             dict(fixed=9, **building("StackPutShelf", "MetalRack", (-13.5, 1.4), stack=["Gold"],
                                      stars=2, name="Gold rack"))], 0.8, icon="build/rack")
    g.task("PutStackGoods", "Stack 2 iron bars on the iron rack", count=2, c1=GID["Iron"], c2=6,
           minutes=0.3)
    g.ad_items.append(AdItem(len(g.ad_items) + 1, 1, "Machine", "AdFurnace", g.cur, (-7.6, 3.0),
                             "Furnace bellows", "The furnace works twice as fast for two minutes.",
                             "machine", 0, 100, 300, "AdMachine"))
    g.ad_items.append(AdItem(len(g.ad_items) + 1, 1, "MaterialIron", "AdIronCrate", g.cur,
                             (-18.5, -0.8), "Iron crate", "Get 5 iron bars.", "iron", 0, 5, 360,
                             "AdMaterialIron"))
    c.upgrade("Upgrade the bath with iron fittings", bath.id, 0.8, iron=2)
    meat_stock, = c.build("Build the raw meat fridge", (70.0, -17.6),
                          [building("StockShelf", "MeatFridge", (70.0, -19.0), stock=GID["MeatRaw"],
                                    stack=["MeatRaw"], name="Raw meat fridge")], 0.8)
    c.stock_spot(meat_stock.id)
    meat_in, grill, meat_out = c.build(
        "Build the grill", (64.6, -16.6),
        [building("StackPutShelf", "pubEatInStack", (62.4, -19.5), stack=["MeatRaw"], stars=2,
                  name="Raw meat tray"),
         dict(fixed=42, **building("DishMachine", "Grill", (64.6, -19.5), sale=GID["Meat"],
                                   name="Grill", upgrade_ps="UpgradePs")),
         dict(fixed=44, **building("StackGetShelf", "pubEatOutStack", (66.8, -19.5), stack=["Meat"],
                                   stars=2, name="Dish counter"))], 0.9, icon="build/grill",
        iron=2)
    grill_spot = g.add_spot(scene=1, prefab="TimerSpot", func="FillTime", pos=(64.6, -18.0),
                            fill_time=2.5, scale="Trigger", open_build=42, be_open=g.cur,
                            label="timer")
    tray_spot = g.add_spot(scene=1, prefab="PutSpot", func="IntervalStackPut", pos=(62.4, -17.9),
                           fill_time=0.3, scale="Trigger", open_build=meat_in.id, be_open=g.cur,
                           label="put")
    g.task("PutStackGoodsLayPos", "Put 2 raw meats on the grill tray", count=2, c1=GID["MeatRaw"],
           c2=tray_spot.id, minutes=0.5)
    c.serve("AddGas", "Fire up the grill and cook 2 dishes", grill_spot, 2, minutes=0.3)
    c.hire("Hire a cook", (60.2, -22.0), "Cook", "worker_cook", (61.0, -21.8), 0.9)
    c.hire("Hire a kitchen porter", (68.2, -22.0), "CarrierFoodRaw", "worker_kitchen", (68.2, -22.0),
           0.9, choose="Carry capacity", num=100, ad="ChooseFoodRawCarrier")
    c.hire("Hire a waiter", (58.8, -11.0), "CarrierDish", "worker_waiter", (58.8, -11.0), 0.9,
           choose="Carry capacity", num=100, ad="ChooseFoodDishCarrier")
    g.ad_items.append(AdItem(len(g.ad_items) + 1, 1, "MoveSpeed", "AdSneakers", g.cur, (53.0, -4.0),
                             "Roller skates", "Walk 50% faster for two minutes.", "speed", 0, 50, 300,
                             "AdMoveSpeed"))
    c.build("Build the campus fountain", (28.0, -11.8),
            [dict(fixed=22, **building("Decoration", "Fountain", (28.0, -14.0), stars=5,
                                       name="Campus fountain"))], 0.9, icon="build/deco")
    mine.clear_task(g, 1, 2, "Clear level 2 of mine 1")
    g.task("PutStackGoods", "Stack 2 copper bars on the copper rack", count=2, c1=GID["Copper"], c2=7,
           minutes=1.0)
    c.upgrade("Upgrade the coffee machine", 33, 1.0, iron=3, copper=1, offset=BEHIND_MACHINE)

    # ===== Stage 5: the workshop (tech upgrades) ==================================================
    g.stage = "Workshop"
    g.task("ViewUpgrade", "Look at the workshop table", minutes=0.2)
    g.task("UpgradeAttr", "Upgrade Carry stack to level 2", count=2, c1=2, minutes=0.2,
           cost=mine.tech_cost_to(2, 2))
    g.task("UpgradeAttr", "Upgrade Ore basket to level 2", count=2, c1=1, minutes=0.2,
           cost=mine.tech_cost_to(1, 2))
    mine.clear_task(g, 1, 3, "Clear level 3 of mine 1")
    g.task("UpgradeAttr", "Upgrade Drill power to level 2", count=2, c1=3, minutes=0.2,
           cost=mine.tech_cost_to(3, 2))
    c.upgrade("Upgrade the grill", 42, 1.2, iron=3, copper=2, offset=BEHIND_MACHINE)

    # ===== Stage 6: gems, collections and the mystery shop ========================================
    g.stage = "Gems and collections"
    c.build("Build the gem cabinet", (-10.5, 3.0),
            [dict(fixed=10, **building("StackPutShelf", "GemCabinet", (-10.5, 1.4), stack=GEMS,
                                       name="Gem cabinet"))], 1.0, icon="build/gem", iron=2)
    mine.clear_task(g, 1, 4, "Clear level 4 of mine 1")
    g.task("PutStackGoods", "Put a green gem in the gem cabinet", count=1, c1=GID["GemGreen"], c2=10,
           minutes=0.4)
    c.build("Build the mystery shop", (20.0, -9.6),
            [building("Mystery", "MysteryShop", (20.0, -8.0), yaw=180, name="Mystery shop")], 1.2,
            icon="build/shop", iron=4, copper=2)
    g.task("ViewMysteryShop", "Visit the mystery shop", minutes=0.3)
    mine.clear_task(g, 1, 5, "Clear level 5 of mine 1")
    g.task("DigOre", "Drill 4 plain rocks for collection pieces", count=4, scene=2, c1="Yellow",
           minutes=0.5)
    tid = g.cur + 1
    g.ad_items.append(AdItem(len(g.ad_items) + 1, 2, "Drill", "AdDrill", tid, (-12.0, -21.4),
                             "Lucky drill", "A free drill boost for two minutes.", "drill", 1, 60, 0,
                             "AdDrill"))
    g.task("AdItem", "Try the lucky drill in the mine", scene=2, minutes=0.3)
    mine.clear_task(g, 1, 6, "Clear level 6 of mine 1")
    c.upgrade("Upgrade the first food table", t1.id, 1.2, copper=3)

    # ===== Stage 7: the second mine ===============================================================
    g.stage = "Mine 2"
    c.clear("Break the hard rocks at the deep mine gate",
            [(-25.0, 4.9, 10), (-22.4, 5.4, 50), (-23.7, 3.9, 100)], 4, "mine0{}")
    ore2, pipe2 = c.build("Build the ore chute of mine 2", (-16.0, 4.2),
                          [building("StackGetShelf", "OreStack", (-16.0, 5.8), yaw=180, mine=2,
                                    stack=ORES + GEMS, name="Ore stack 2"),
                           building("Pipe", "Pipe", (-16.0, 7.9), yaw=180, mine=2, stack=ORES + GEMS, stars=1,
                                    name="Ore chute 2")], 1.5, icon="build/pipe", iron=5, copper=3)
    tnt(g, 2, DOOR2, (-21.4, 6.2), "Light the charge at the deep mine gate")
    g.add_building(scene=1, type="MineSign", prefab="MineSign", pos=(-26.2, 8.4), yaw=90,
                   be_open_task=g.cur, mine=2, stars=0, name="Mine 2 sign")
    g.add_spot(fixed=3, scene=1, prefab="TriggerTp", func="TriggerFuncNotice", pos=(-23.75, 8.8),
               trigger="EnterStop", scale="Trigger", icon="build/mine", open_build=2,
               be_open=g.cur, label="mine 2")
    g.task("ChangeScene", "Go down into mine 2", c1=2, minutes=0.3)
    g.task("DigOre", "Drill 3 copper boulders in mine 2", count=3, scene=2, c1="Copper", c2=2, minutes=0.5)
    mine.clear_task(g, 2, 1, "Clear level 1 of mine 2")
    g.task("UpgradeAttr", "Upgrade Walk speed to level 3", count=3, c1=4, minutes=0.2,
           cost=mine.tech_cost_to(4, 3))

    # ===== Stage 8: the shoe hall =================================================================
    g.stage = "Shoe hall"
    assert g.cur == 94, g.cur
    c.clear("Break the boulders at the shoe hall gate",
            [(73.0, -14.5, 0), (73.4, -12.0, 60), (73.0, -9.5, 120), (73.4, -7.0, 30)], 5,
            "boulder0{}")
    assert g.cur == 95  # completing it opens the shoe hall
    shoe_stock, = c.build("Build the shoe store room", (77.0, -17.6),
                          [building("StockShelf", "ShoeRack", (77.0, -19.0), stock=GID["Shoe"],
                                    stack=["Shoe"], name="Shoe store room")], 1.5, iron=4)
    shoe_take = c.stock_spot(shoe_stock.id)
    shoe_shelf, = c.build("Build the shoe shelf", (81.5, -17.6),
                          [building("SaleShelf", "SaleShelf", (81.5, -19.0), sale=GID["Shoe"],
                                    stack=["Shoe"], name="Shoe shelf", upgrade_ps="UpgradePs")], 1.5,
                          copper=4)
    _, s_shoe = c.line("Sale", shoe_shelf.id, 4, "sale", "Buyer", BUYERS, needs=(4, 10), cycle=3.0)
    g.task("GetGoods", "Take 2 shoe boxes", count=2, c1=GID["Shoe"], c2=shoe_take.id, minutes=0.3)
    g.task("PutGoods", "Put 2 shoe boxes on the shelf", count=2, c1=GID["Shoe"], minutes=0.3)
    c.serve("Receive", "Sell 3 pairs of shoes", s_shoe, 3, minutes=0.4)
    shoe_desk, = c.build("Build the shoe hall checkout", (88.0, -9.2),
                         [building("FrontDesk", "FrontDesk", (88.0, -11.06), yaw=270,
                                   name="Shoe hall checkout", upgrade_ps="UpgradePs")], 1.5)
    r_checkout, s_checkout = c.line("Casher", shoe_desk.id, 5, "desk", "Buyer", BUYERS, needs=(12,),
                                    cycle=2.5, spot_time=1.0)
    c.serve("Cashier", "Check out 3 students at the shoe hall", s_checkout, 3, minutes=0.3)
    hat_stock, = c.build("Build the hat store room", (77.0, -4.6),
                         [building("StockShelf", "HatRack", (77.0, -3.2), yaw=180, stock=GID["Hat"],
                                   stack=["Hat"], name="Hat store room")], 1.5, iron=5)
    c.stock_spot(hat_stock.id)
    hat_shelf, = c.build("Build the hat stand", (81.5, -4.6),
                         [building("SaleShelf", "SaleShelf", (81.5, -3.2), yaw=180, sale=GID["Hat"],
                                   stack=["Hat"], name="Hat stand", upgrade_ps="UpgradePs")], 1.5,
                         copper=5)
    c.line("Sale", hat_shelf.id, 4, "sale", "Buyer", BUYERS, needs=(4, 11), cycle=3.0)
    g.task("PutGoods", "Put 2 hats on the stand", count=2, c1=GID["Hat"], minutes=0.6)
    c.hire("Hire a shoe porter", (74.8, -21.4), "Carrier", "worker_porter", (75.0, -21.4), 1.5,
           choose="Carry capacity", num=100, ad="ChooseSaler", carry=GID["Shoe"])
    c.hire("Hire a hat porter", (74.8, -1.2), "Carrier", "worker_porter", (75.0, -1.2), 1.5,
           carry=GID["Hat"])
    c.hire("Hire a checkout clerk", (90.0, -13.6), "Cashier", "worker_clerk", (89.3, -11.06), 1.5,
           choose="Check-in speed", num=50, ad="ChooseFrontDesk", cashier_road=r_checkout.id)
    g.ad_items.append(AdItem(len(g.ad_items) + 1, 1, "Bill", "AdMoneyBag", g.cur, (85.0, -2.0),
                             "Shoe hall till", "Take @amount@ coins.", "money", 0, 300, 300,
                             "AdMoney"))

    # ===== Stage 9: the late chain ================================================================
    g.stage = "Late chain"
    mine.clear_task(g, 2, 2, "Clear level 2 of mine 2")
    g.task("GetStackGoods", "Take 2 silver ores from ore stack 2", count=2, c1=GID["OreSilver"],
           c2=ore2.id, minutes=0.4)
    g.task("PutStackGoods", "Smelt silver: put 2 ores into the hopper", count=2, c1=GID["OreSilver"],
           c2=furn_in.id, minutes=0.3)
    g.task("PutStackGoods", "Stack 2 silver bars on the silver rack", count=2, c1=GID["Silver"], c2=8,
           minutes=0.6)
    c.upgrade("Upgrade the shoe shelf", shoe_shelf.id, 2.0, iron=5, copper=4)
    mine.clear_task(g, 1, 7, "Clear level 7 of mine 1")
    c.upgrade("Upgrade the second food table", tables[1].id, 2.0, copper=4)
    garbage_can, = c.build("Build a bin by the furnace", (-8.0, 9.6),
                           [building("GarbageCan", "Bin", (-8.0, 8.2), stars=1, name="Bin")], 0.5,
                           icon="build/bin")
    g.add_spot(scene=1, prefab="BinSpot", func="IntervalGarbage", pos=(-8.0, 9.6), fill_time=0.3,
               scale="Trigger", open_build=garbage_can.id, be_open=g.cur, label="bin")
    g.ad_items.append(AdItem(len(g.ad_items) + 1, 1, "MaterialCopper", "AdCopperCrate", g.cur,
                             (-14.5, -0.8), "Copper crate", "Get 5 copper bars.", "copper", 0, 5, 360,
                             "AdMaterialCopper"))
    # The gold is drilled on the level that holds it before that level is cleared (a task counts only
    # the boulders drilled while it is the current one).
    g.task("DigOre", "Drill 2 gold boulders in mine 2", count=2, scene=2, c1="Gold", c2=2, minutes=0.5)
    mine.clear_task(g, 2, 3, "Clear level 3 of mine 2")
    g.task("PutStackGoods", "Stack a gold bar on the gold rack", count=1, c1=GID["Gold"], c2=9,
           minutes=1.5)
    c.upgrade("Upgrade the coffee machine to the top", 33, 2.5, iron=6, copper=5, offset=BEHIND_MACHINE)
    c.upgrade("Upgrade the grill to the top", 42, 2.5, iron=6, copper=5, offset=BEHIND_MACHINE)
    g.task("UpgradeAttr", "Upgrade Drill power to level 5", count=5, c1=3, minutes=0.2,
           cost=mine.tech_cost_to(3, 5))
    mine.clear_task(g, 1, 8, "Clear level 8 of mine 1")
    mine.clear_task(g, 2, 4, "Clear level 4 of mine 2")
    # The last builds ask for metal a player brings up from the mine bar by bar (drill, crush, smelt,
    # rack: about 0.7 minutes a bar in play), which the minutes above do not count; their asks are
    # kept small so the late chain plays near its designed pace.
    c.upgrade("Upgrade the hat stand", hat_shelf.id, 2.5, iron=4, copper=3)
    g.task("UpgradeAttr", "Upgrade Carry stack to level 5", count=5, c1=2, minutes=0.2,
           cost=mine.tech_cost_to(2, 5))
    c.build("Plant the campus garden", (36.0, -9.6),
            [building("Decoration", "Garden", (36.0, -8.0), yaw=180, stars=5, name="Campus garden")],
            3.0, icon="build/deco", iron=4, copper=3)
    mine.clear_task(g, 2, 5, "Clear level 5 of mine 2")
    g.task("EarnBill", "Save up for the clock tower", count=nice(g.eco.rate() * 4), minutes=0.1)
    c.build("Raise the Lumenhall clock tower", (40.0, -16.4),
            [building("Decoration", "ClockTower", (40.0, -18.0), stars=8,
                      name="Lumenhall clock tower")], 2.0, icon="build/deco", iron=5, copper=4)


def s_checkout_road(g: Game) -> int:
    return max(r.id for r in g.roads.values() if r.type == "Casher")


def seat_lines(g: Game, tables) -> None:
    """Lines 10-17: two seats per food table, seat index 0 on the left, 1 on the right."""
    rid = 10
    for t in tables:
        for seat in (0, 1):
            x = t.pos[0] + (-0.9 if seat == 0 else 0.9)
            z = t.pos[1]
            p = {"posTrigger": (round(x, 2), round(z - 1.2, 2)), "posFillTime": (round(x, 2), z),
                 "posLeave": (round(x, 2), round(z - 3.6, 2)),
                 "posMoney": (round(x + (-0.6 if seat == 0 else 0.6), 2), round(z + 1.3, 2))}
            g.roads[rid] = Road(rid, "FoodChair", f"seat_{rid}", t.task, 0, 0, t.id, "Eater", EATERS,
                                "", p, has_born=False, has_fill=True, has_worker=False,
                                needs=(9,), cycle=10.0)
            rid += 1
    assert rid == 18


def tnt(g: Game, which: int, door, spot_pos, tip) -> None:
    tid = g.cur + 1
    sp = g.add_spot(scene=1, prefab="FuseSpot", func="FillTimeFuncItem", pos=spot_pos, fill_time=2.5,
                    scale="Trigger", icon="build/tnt", guide_task=tid, be_open=tid - 1, label="fuse")
    g.func_items.append(FuncItem(which, 1, "TNT", tid - 1, sp.id, tid, door, 0))
    g.task("FuncItemPerform", tip, minutes=0.3)
