using System.Globalization;

namespace Lumenhall.Game;

/// <summary>
/// How the autoplayer plays the food court, from what is on the floor: it loads carried goods onto
/// a machine tray, stands at the machine's timer spot to make the product, picks products up at the
/// counter beside the machine and serves them at the table of a seated student who asked for them.
/// </summary>
internal static class AutoPlayerFood
{
    /// <summary>The food-court plan for the task, or null when the task is not one of these.</summary>
    public static AutoGoal? Choose(TaskInfo task)
    {
        var r = task.refTask;
        switch (r.TaskType)
        {
            case TaskType.PutStackGoods:
                return Number(r.Condition1, out int goodsId) && Number(r.Condition2, out int stackId)
                    ? LoadTray(goodsId, stackId, $"loading goods {goodsId} onto tray {stackId}")
                    : AutoGoal.Wait($"task {r.TaskId} names no goods or tray");
            case TaskType.Make:
                return Number(r.Condition2, out int spotId) ? Make(spotId) : null;
            case TaskType.GetStackGoods:
                return Number(r.Condition1, out int productId) && Number(r.Condition2, out int counterId)
                    ? PickUp(productId, counterId)
                    : AutoGoal.Wait($"task {r.TaskId} names no goods or counter");
            case TaskType.PutGoods:
                return Number(r.Condition1, out int dishId) && IsDish(dishId) ? Serve(dishId) : null;
            case TaskType.PutStackGoodsLayPos:
                return Number(r.Condition1, out int rawId) && Number(r.Condition2, out int putSpotId)
                    ? PutAtSpot(rawId, putSpotId, $"putting goods {rawId} onto the tray at spot {putSpotId} ({task.CurValue}/{r.Count})")
                    : AutoGoal.Wait($"task {r.TaskId} names no goods or spot");
            default:
                return null;
        }
    }

    /// <summary>A goods served at the food tables rather than sold from a shelf.</summary>
    private static bool IsDish(int goodsId) =>
        RefGoods.GetRef(goodsId)?.Type is { } t && ConstMgr.GoodsTypeMachineDict.ContainsKey(t) && AutoPlayerSight.SaleShelves(goodsId).Count == 0;

    // ---- the tray ----

    private static AutoGoal LoadTray(int goodsId, int stackId, string why)
    {
        var stack = AutoPlayerSight.Building(stackId) as BuildingStackShelf;
        if (stack == null)
        {
            return AutoGoal.Wait($"{why}: tray {stackId} is not on the floor");
        }

        if (AutoPlayerSight.CarriedOf(goodsId) > 0)
        {
            return new AutoGoal($"{why}: putting them on the tray at {AutoPlayerSight.At(stack.GetPutPos())}", stack.GetPutPos(), AutoPlayerPlan.SpotRadius, stand: true,
                () => AutoPlayerSight.CarriedOf(goodsId) == 0);
        }

        return Fetch(goodsId, why);
    }

    /// <summary>Goods to a tray through its put spot: fetched from their stock shelf, then the spot
    /// is stood on until they are all put.</summary>
    private static AutoGoal PutAtSpot(int goodsId, int spotId, string why)
    {
        var spot = AutoPlayerSight.Spot(spotId);
        if (spot == null)
        {
            return AutoGoal.Wait($"{why}: spot {spotId} is not on the floor");
        }

        if (AutoPlayerSight.CarriedOf(goodsId) > 0)
        {
            return new AutoGoal($"{why}: standing on the spot at {AutoPlayerSight.At(spot.Transform.Position)}", spot.Transform.Position, AutoPlayerPlan.SpotRadius,
                stand: true, () => AutoPlayerSight.CarriedOf(goodsId) == 0);
        }

        return Fetch(goodsId, why);
    }

    /// <summary>Goods fetched from their stock shelf: other goods in the arms put away first, then
    /// the shelf's take spot stood on until the arms are full or the shelf is empty.</summary>
    private static AutoGoal Fetch(int goodsId, string why)
    {
        if (AutoPlayerSight.Carried.Count > 0)
        {
            return AutoPlayerOre.PutAwayCarried(why) ?? AutoGoal.Wait($"{why}: the arms hold other goods");
        }

        var take = AutoPlayerSight.TakeSpotOf(goodsId);
        if (take == null)
        {
            return AutoGoal.Wait($"{why}: no stock shelf to take goods {goodsId} from");
        }

        return new AutoGoal($"{why}: taking them at spot {take.curId}", take.Transform.Position, AutoPlayerPlan.SpotRadius, stand: true,
            () => AutoPlayerSight.ArmsFull || (AutoPlayerSight.CarriedOf(goodsId) > 0 && StockLeft(goodsId) == 0));
    }

    private static int StockLeft(int goodsId) =>
        BuildingMgr.Instance.GetStockShelf(goodsId) is { curInfo: { } info } ? info.GoodsDictCount : 0;

    // ---- the machine ----

    private static AutoGoal Make(int spotId)
    {
        var spotRef = RefLayPos.GetRef(spotId);
        var machine = spotRef == null ? null : AutoPlayerSight.Building(spotRef.OpenBuildId) as BuildingOperMachine;
        var spot = AutoPlayerSight.Spot(spotId);
        if (machine == null || spot == null)
        {
            return AutoGoal.Wait($"the machine of spot {spotId} is not on the floor");
        }

        var tray = machine.inStackShelf;
        if (!machine.IsWorking && tray?.curInfo is { } t && t.IsStackEmpty())
        {
            int raw = RawGoodsOf(tray);
            if (raw > 0)
            {
                return LoadTray(raw, tray.curId, $"filling the tray of spot {spotId}");
            }
        }

        return new AutoGoal($"making at spot {spotId} at {AutoPlayerSight.At(spot.Transform.Position)}", spot.Transform.Position, AutoPlayerPlan.SpotRadius, stand: true);
    }

    /// <summary>The goods a tray takes that a stock shelf on the floor makes.</summary>
    private static int RawGoodsOf(BuildingStackShelf tray)
    {
        foreach (var b in BuildingMgr.Instance.buildingList)
        {
            var r = b.curInfo?.refBuilding;
            if (r != null && r.Type == BuildingType.StockShelf && r.StockGoodsId > 0 &&
                RefGoods.GetRef(r.StockGoodsId)?.Type is { } type && tray.curGoodsTypeList.Contains(type))
            {
                return r.StockGoodsId;
            }
        }

        return 0;
    }

    // ---- the counter ----

    private static AutoGoal PickUp(int goodsId, int counterId)
    {
        var counter = AutoPlayerSight.Building(counterId) as BuildingStackShelf;
        if (counter?.curInfo == null)
        {
            return AutoGoal.Wait($"counter {counterId} is not on the floor");
        }

        if (AutoPlayerSight.Carried.Count > 0 && AutoPlayerSight.CarriedOf(goodsId) == 0)
        {
            return AutoPlayerOre.PutAwayCarried($"picking up goods {goodsId}") ?? AutoGoal.Wait($"picking up goods {goodsId}: the arms hold other goods");
        }

        if (counter.curInfo.IsStackEmpty() && !AutoPlayerSight.ArmsFull)
        {
            // Nothing made yet: make it.
            var spot = LayPosMgr.Instance.GetBuildingLayPos(MachineOf(counter));
            if (spot != null)
            {
                return Make(spot.curId);
            }

            return AutoGoal.Wait($"counter {counterId} is empty");
        }

        return new AutoGoal($"picking up goods {goodsId} at counter {counterId}", counter.GetPutPos(), AutoPlayerPlan.SpotRadius, stand: true,
            () => AutoPlayerSight.ArmsFull || counter.curInfo.IsStackEmpty());
    }

    /// <summary>The machine whose counter it is (opened by the same build spot).</summary>
    private static int MachineOf(BuildingStackShelf counter)
    {
        int open = counter.curInfo?.refBuilding.BeOpenLayPosId ?? 0;
        foreach (var b in BuildingMgr.Instance.buildingList)
        {
            if (b is BuildingOperMachine m && m.curInfo?.refBuilding.BeOpenLayPosId == open)
            {
                return m.curId;
            }
        }

        return 0;
    }

    // ---- the tables ----

    private static AutoGoal Serve(int goodsId)
    {
        var type = RefGoods.GetRef(goodsId)!.Type;
        if (AutoPlayerSight.CarriedOf(goodsId) == 0)
        {
            int counter = CounterOf(type);
            return counter > 0 ? PickUp(goodsId, counter) : AutoGoal.Wait($"no counter of goods {goodsId}");
        }

        var line = RoadMgr.Instance.GetNeedFoodRoad([type], 0);
        var table = line == null ? null : AutoPlayerSight.Building(line.refRoad.BuildingId) as BuildingFoodChair;
        if (table == null)
        {
            // Nobody seated wants it yet: take the orders at the reception meanwhile.
            var reception = Reception();
            return reception != null
                ? new AutoGoal($"holding goods {goodsId}: serving the reception at spot {reception.curId}", reception.Transform.Position, AutoPlayerPlan.SpotRadius, stand: true)
                : AutoGoal.Wait($"holding goods {goodsId}: no seated student wants it");
        }

        return new AutoGoal($"serving goods {goodsId} at table {table.curId}", table.GetPutPos(), AutoPlayerPlan.SpotRadius, stand: true,
            () => AutoPlayerSight.CarriedOf(goodsId) == 0);
    }

    private static int CounterOf(GoodsType type)
    {
        foreach (var b in BuildingMgr.Instance.buildingList)
        {
            if (b is BuildingStackShelf { curInfo: { } info } && info.Type == BuildingType.StackGetShelf && info.StackGoodsTypeList.Contains(type))
            {
                return b.curId;
            }
        }

        return 0;
    }

    private static LayPos? Reception()
    {
        foreach (var road in AutoPlayerSight.Lines())
        {
            if (road.curInfo!.refRoad.Type == RoadType.FoodReception && AutoPlayerSight.Spot(road.curInfo.refRoad.LayPosId) is { } spot)
            {
                return spot;
            }
        }

        return null;
    }

    private static bool Number(string text, out int value) =>
        int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value > 0;
}
