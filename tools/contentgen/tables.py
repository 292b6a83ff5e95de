"""Writes the sixteen tables (tab-separated: a description line, the field names, one row a line)."""

from __future__ import annotations

import os

from model import GOODS, TECHS, Game, fmt, vec
from world import CHESTS, COLLECTIONS, DAILY, TECH_LEVELS, UNITS, tech_price, tech_value


def cell(v) -> str:
    if isinstance(v, float):
        return fmt(v)
    if isinstance(v, (list, tuple)):
        return ";".join(cell(x) for x in v)
    return str(v)


def table(description: str, fields: list[str], rows: list[list]) -> str:
    lines = [description, "\t".join(fields)]
    for r in rows:
        assert len(r) == len(fields), (fields, r)
        lines.append("\t".join(cell(v) for v in r))
    return "\n".join(lines) + "\n"


def all_tables(g: Game) -> dict[str, str]:
    t: dict[str, str] = {}
    t["mapitem"] = table(
        "Destructible map items: crates, rubble and rocks on the way to new parts of the campus",
        ["ItemID", "SceneIndex", "PrefabName", "Level", "TaskId", "PosList", "RotationList", "Scale"],
        [[m.id, 1, m.prefab, m.level, m.task, vec(*m.pos), vec(0, 0, m.yaw), fmt(m.scale)]
         for m in g.map_items])
    t["units"] = table("Suffixes of large numbers, one per power of a thousand", ["UnitsID", "Part"],
                       [[i, u] for i, u in enumerate(UNITS)])
    t["task"] = table(
        "The main chain",
        ["TaskId", "TaskIndex", "TaskType", "SceneIndex", "Condition1", "Condition2", "Count", "Icon",
         "Tip"],
        [[k.id, k.id, k.type, k.scene, k.c1, k.c2, k.count, k.icon, k.tip] for k in g.tasks])
    t["laypos"] = table(
        "Build spots: price spots, timer spots, pick-up and put spots, fuses and the mine entrances",
        ["LayPosID", "SceneIndex", "PrefabName", "FillBillAmount", "FillIronAmount",
         "FillCopperAmount", "FillTime", "TriggerType", "ScaleType", "FuncType", "BuildIcon",
         "OpenBuildId", "GuideTaskId", "BeOpenTaskId", "TaskId", "IsCompleteClose", "PosList",
         "RotationList", "FillTimeTakeGoodsId"],
        [[s.id, s.scene, s.prefab, s.bill, s.iron, s.copper, fmt(float(s.fill_time)), s.trigger,
          s.scale, s.func, s.icon, s.open_build, s.guide_task, s.be_open, s.task,
          1 if s.func.startswith("FillBill") else 0, vec(*s.pos), vec(0, 0, s.yaw), s.take_goods]
         for s in sorted(g.spots.values(), key=lambda s: s.id)])
    t["building"] = table(
        "Buildings, shelves, stacks and machines of the campus and the mine",
        ["BuildingID", "SceneIndex", "Type", "PrefabName", "BeOpenTaskId", "BeOpenLayPosId",
         "TaskId", "Upgrade2TaskId", "Upgrade3TaskId", "StockGoodsId", "SaleGoodsId",
         "StackGoodsType", "Param", "PosList", "RotationList", "BuildPs", "UpgradePs", "MineIndex",
         "AddStarCount"],
        [[b.id, b.scene, b.type, b.prefab, b.be_open_task, b.be_open_spot, b.task, b.up2, b.up3,
          b.stock, b.sale, b.stack, b.name, vec(*b.pos), vec(0, 0, b.yaw), b.build_ps, b.upgrade_ps,
          b.mine, b.stars] for b in sorted(g.buildings.values(), key=lambda b: b.id)])
    t["road"] = table(
        "Service lines; their points are children of World/RoadRoot/<RootName>",
        ["RoadID", "Type", "RootName", "BeOpenTaskId", "BornPos", "WaitCnt", "TriggerPos",
         "LeavePos", "MoneyPos", "FillTimePos", "LayPosId", "BuildingId", "RoadCashierId",
         "StudentType", "StudentList", "WorkerTriggerPos", "SwitchRoadType"],
        [[r.id, r.type, r.root, r.be_open, "posBorn" if r.has_born else "", r.wait, "posTrigger",
          "posLeave", "posMoney" if r.has_money else "", "posFillTime" if r.has_fill else "",
          r.spot, r.building, 0, r.student, r.students, "posWorker" if r.has_worker else "",
          r.switch] for r in sorted(g.roads.values(), key=lambda r: r.id)])
    t["aditem"] = table(
        "Ad reward items: boosts and gifts",
        ["AdItemID", "SceneIndex", "AdItemType", "PrefabName", "BeOpenTaskId", "PosList", "Name",
         "Detail", "Icon", "IsFree", "Boost", "BornInterval", "AdType"],
        [[a.id, a.scene, a.type, a.prefab, a.be_open, vec(*a.pos), a.name, a.detail, a.icon, a.free,
          a.boost, a.interval, a.ad] for a in g.ad_items])
    t["worker"] = table(
        "Workers hired at hire spots",
        ["WorkerID", "PrefabName", "BeOpenLayPosId", "ChooseProperty", "PropertyNum", "Type",
         "CashierRoadId", "CarryGoodsId", "TaskId", "ChooseAdType", "PosList"],
        [[w.id, w.prefab, w.spot, w.choose, w.num, w.type, w.cashier_road, w.carry, w.task, w.ad,
          vec(*w.pos)] for w in g.workers.values()])
    t["goods"] = table(
        "Goods: what is carried, stacked, sold and smelted",
        ["GoodsID", "Type", "PrefabName", "Level", "Height", "Length", "Width", "TakeY", "ModelCount",
         "PlayerTakeCount"],
        [[gid, name, prefab, 1, fmt(h), fmt(l), fmt(w), fmt(round(h / 2, 3)), 1, 1]
         for name, (gid, prefab, h, l, w) in GOODS.items()])
    t["dailytask"] = table("Daily tasks", ["DailyTaskID", "Name", "Type", "Count", "StarCount"],
                           [[i + 1, n, ty, c, s] for i, (n, ty, c, s) in enumerate(DAILY)])
    t["chest"] = table("Daily star chests",
                       ["ChestID", "NeedStarCount", "Icon", "OpenIcon", "PrizeGold", "PrizeMaterial"],
                       [[i + 1, *c] for i, c in enumerate(CHESTS)])
    t["tech"] = table("Workshop attributes", ["TechID", "TechName", "MaxLv", "IsDiamondTech"],
                      [[TECHS[n], tech[0], tech[1], 0] for n, tech in TECH_LEVELS.items()])
    rows, lid = [], 1
    for n, tech in TECH_LEVELS.items():
        for lv in range(0, tech[1] + 1):
            rows.append([lid, TECHS[n], lv, tech_price(n, lv), tech_value(n, lv), tech[5],
                         1 if lv < tech[1] else 0])
            lid += 1
    t["techlevel"] = table(
        "Workshop levels: bonus in percent at each level and the price of the next one",
        ["TechLevelID", "TechID", "Lv", "NeeMoney", "LevelValue", "ExtraValue1", "CanAdUpgrade"], rows)
    t["minelevel"] = table(
        "Mine levels: 1-30 are mine 1, 31-60 mine 2",
        ["MineLeveID", "MineIndex", "BgPrefabName", "RowCount", "ColCount", "BoxPos", "BoulderList",
         "BoulderRateList", "BagGoodsRate", "BagGoodsRateList"],
        [[m["id"], m["mine"], m["bg"], m["rows"], m["cols"], list(m["box"]), m["kinds"],
          [float(r) for r in m["rates"]], m["bag"], m["bag_list"]] for m in g.mine_levels])
    t["funcitem"] = table(
        "Function items: the charges at the two mine gates",
        ["FuncItemID", "SceneIndex", "ItemType", "PrefabName", "BeOpenTaskId", "TriggerLayPosId",
         "CompleteTaskId", "PosList", "RotateList"],
        [[f.id, f.scene, "TNT", f.prefab, f.be_open, f.spot, f.task, vec(*f.pos), vec(0, 0, f.yaw)]
         for f in g.func_items])
    t["collection"] = table("Gem collection pieces", ["CollectionID", "ColorType", "PicName", "Price"],
                            [[i + 1, col, f"collection/piece_{i + 1:02d}", price]
                             for i, (col, _name, price) in enumerate(COLLECTIONS)])
    return t


def layout_table(g: Game) -> str:
    rows = []
    for r in sorted(g.roads.values(), key=lambda r: r.id):
        for name, (x, z) in r.points.items():
            if name == "posBorn" and not r.has_born:
                continue
            if name == "posWorker" and not r.has_worker:
                continue
            rows.append([r.root, name, vec(x, z)])
    return table("Points of the service lines on the campus: child of World/RoadRoot/<RootName>",
                 ["RootName", "Point", "PosList"], rows)


def write(g: Game, root: str) -> dict[str, int]:
    out = os.path.join(root, "src", "Lumenhall.Game", "Resources", "refdata")
    os.makedirs(out, exist_ok=True)
    counts = {}
    for name, text in all_tables(g).items():
        with open(os.path.join(out, name + ".tsv"), "w", encoding="utf-8", newline="\n") as f:
            f.write(text)
        counts[name] = text.count("\n") - 2
    lay = os.path.join(root, "src", "Lumenhall.Game", "Resources", "layout")
    os.makedirs(lay, exist_ok=True)
    with open(os.path.join(lay, "roadpoints.tsv"), "w", encoding="utf-8", newline="\n") as f:
        f.write(layout_table(g))
    return counts
