using System.Globalization;
using System.Numerics;

namespace Lumenhall.Game;

/// <summary>
/// The autoplayer's choice of what to do next, from what is on screen: the current task decides
/// the aim, and coins run short, the note piles, the queues and the empty shelves decide how to
/// earn them.
/// </summary>
internal static class AutoPlayerPlan
{
    /// <summary>How near the middle of a spot the character stops.</summary>
    public const float SpotRadius = 0.3f;

    /// <summary>How near the middle of a note pile counts as walking into it.</summary>
    public const float PileRadius = 0.35f;

    public static AutoGoal Choose()
    {
        var task = AutoPlayerSight.Task;
        if (task == null)
        {
            return AutoGoal.Wait("no task on the task panel");
        }

        if (AutoPlayerMachines.Choose(task) is { } machines)
        {
            return machines;
        }

        if (AutoPlayerFood.Choose(task) is { } food)
        {
            return food;
        }

        var r = task.refTask;
        switch (r.TaskType)
        {
            case TaskType.Build:
            case TaskType.Upgrade:
            case TaskType.Hire:
            case TaskType.FuncItemPerform:
                return PayForTask(task);
            case TaskType.Cashier:
            case TaskType.Receive:
            case TaskType.AddGas:
            case TaskType.ReceiveStuFood:
            case TaskType.Make:
                return Number(r.Condition2, out int spotId) ? Serve(spotId) : AutoGoal.Wait($"task {r.TaskId} names no spot");
            case TaskType.EarnBill:
                return Earn($"earning coins ({task.CurValue}/{r.Count})");
            case TaskType.GetGoods:
                return Number(r.Condition1, out int takeId) && Number(r.Condition2, out int takeSpot)
                    ? TakeGoods(takeId, takeSpot)
                    : AutoGoal.Wait($"task {r.TaskId} names no goods or spot");
            case TaskType.PutGoods:
                return Number(r.Condition1, out int putId) ? PutGoods(putId) : AutoGoal.Wait($"task {r.TaskId} names no goods");
            case TaskType.Clear:
                return ClearObstacle(task);
            case TaskType.AdItem:
                return TakePickup(task);
            case TaskType.DigOre:
                return Enum.TryParse(r.Condition1.Trim(), out OreBoulderType kind)
                    ? AutoPlayerMineLevel.DigOre(task, kind)
                    : AutoGoal.Wait($"task {r.TaskId} names no boulder kind");
            case TaskType.ClearMineLevel:
                return AutoPlayerMineLevel.Clear(task);
            case TaskType.ReachMine:
                return AutoGoal.Wait("waiting for the opening scene");
            default:
                return AutoGoal.Wait($"no way yet to play a {r.TaskType} task (\"{r.Tip}\")");
        }
    }

    // ---- paying a spot ----

    private static AutoGoal PayForTask(TaskInfo task)
    {
        var spot = AutoPlayerSight.SpotOfTask(task.refTask.TaskId);
        if (spot == null)
        {
            return AutoGoal.Wait($"no build spot on the floor for task {task.refTask.TaskId} (\"{task.refTask.Tip}\")");
        }

        int left = AutoPlayerSight.PriceLeft(spot);
        int money = AutoPlayerSight.Money;
        bool notesAround = AutoPlayerSight.NotesOnFloor() > 0;
        if (left > 0 && money >= left && PileBeforeLongWalk(spot) is { } pile)
        {
            return new AutoGoal($"picking up the {pile.moneyList.Count} notes around before the walk to spot {spot.curId}",
                pile.Transform.Position, PileRadius, stand: false, () => pile.IsDestroyed || pile.moneyList.Count < _gatheringCount);
        }

        if (left <= 0 || money >= left || (money > 0 && !notesAround))
        {
            return StandOn(spot, $"paying spot {spot.curId} ({left} left, {money} held)", () => AutoPlayerSight.Money == 0 && AutoPlayerSight.PriceLeft(spot) > 0);
        }

        return Earn($"earning the {left} coins spot {spot.curId} asks for ({money} held)");
    }

    /// <summary>A walk this long to a spot is not made twice for the notes left behind.</summary>
    public const float LongWalk = 25f;

    /// <summary>How near the piles lie that are swept up before a long walk.</summary>
    public const float AroundReach = 30f;

    // The spot the piles around were swept up for, those piles (each once: a busy line's pile
    // fills again while it is walked to), and the one walked to with its notes when chosen.
    private static int _gatheredFor;
    private static readonly HashSet<RoadMoney> Gathered = new();
    private static RoadMoney? _gathering;
    private static int _gatheringCount;

    static AutoPlayerPlan() => Lumenhall.Engine.Engine.Resetting += static () =>
    {
        _gatheredFor = 0;
        Gathered.Clear();
        _gathering = null;
    };

    /// <summary>With the price in hand and a long walk ahead, the piles of a layer of notes or more
    /// around are swept up first, each once, as a player does before leaving that part of the
    /// campus (the next price would bring the walk back for them).</summary>
    private static RoadMoney? PileBeforeLongWalk(LayPos spot)
    {
        if (_gatheredFor != spot.curId)
        {
            _gatheredFor = spot.curId;
            Gathered.Clear();
            _gathering = null;
        }

        var at = AutoPlayerSight.PlayerPos;
        if (_gathering is { } walking)
        {
            // Walked to until its notes are taken (the pile shrinks).
            if (!walking.IsDestroyed && walking.moneyList.Count >= _gatheringCount)
            {
                _gatheringCount = walking.moneyList.Count;
                return walking;
            }

            _gathering = null;
        }

        if (AutoPlayerSight.Flat(spot.Transform.Position - at).Length() < LongWalk)
        {
            return null;
        }

        foreach (var pile in AutoPlayerSight.PilesWithNotes())
        {
            if (AutoPlayerSight.Flat(pile.Transform.Position - at).Length() > AroundReach)
            {
                break;
            }

            if (pile.moneyList.Count >= 9 && Gathered.Add(pile))
            {
                _gathering = pile;
                _gatheringCount = pile.moneyList.Count;
                return pile;
            }
        }

        return null;
    }

    // ---- earning ----

    internal static AutoGoal Earn(string why)
    {
        var piles = AutoPlayerSight.PilesWithNotes();
        if (piles.Count > 0)
        {
            var pile = RichestNearby(piles);
            return new AutoGoal($"{why}: picking up {pile.moneyList.Count} notes at {AutoPlayerSight.At(pile.Transform.Position)}",
                pile.Transform.Position, PileRadius, stand: false, () => pile.IsDestroyed || pile.moneyList.Count == 0);
        }

        var serve = QueueToServe();
        if (serve != null)
        {
            return StandOn(serve, $"{why}: serving the queue at spot {serve.curId}");
        }

        var restock = Restock(why);
        if (restock != null)
        {
            return restock;
        }

        // Nothing to do but wait at the front desk for the next student.
        foreach (var road in AutoPlayerSight.Lines())
        {
            int spotId = road.curInfo!.refRoad.LayPosId;
            if (road.curInfo.refRoad.Type == RoadType.Casher && AutoPlayerSight.Spot(spotId) is { } desk)
            {
                return StandOn(desk, $"{why}: waiting at spot {spotId} for students");
            }
        }

        return AutoGoal.Wait($"{why}: no notes, queues or shelves to earn from");
    }

    /// <summary>How many metres of walk a pile's worth is weighed against: a pile of many notes
    /// across the campus beats a few notes at hand, and the pile walked to stays the best one on the
    /// way (so the walk does not swing between two piles).</summary>
    public const float PileWalkWeight = 10f;

    /// <summary>The pile with the most notes for the walk to it (the list comes nearest first).</summary>
    internal static RoadMoney RichestNearby(IReadOnlyList<RoadMoney> piles)
    {
        var at = AutoPlayerSight.PlayerPos;
        var best = piles[0];
        float bestScore = float.MinValue;
        foreach (var pile in piles)
        {
            float score = pile.moneyList.Count / (AutoPlayerSight.Flat(pile.Transform.Position - at).Length() + PileWalkWeight);
            if (score > bestScore)
            {
                best = pile;
                bestScore = score;
            }
        }

        return best;
    }

    /// <summary>A shown timer spot of a line with students waiting, nearest first.</summary>
    private static LayPos? QueueToServe()
    {
        LayPos? best = null;
        float bestDistance = float.MaxValue;
        var at = AutoPlayerSight.PlayerPos;
        foreach (var road in AutoPlayerSight.Lines())
        {
            var spot = AutoPlayerSight.Spot(road.curInfo!.refRoad.LayPosId);
            if (spot == null || !AutoPlayerSight.IsShown(spot) || AutoPlayerSight.Queue(road) == 0 || HeldByOther(spot))
            {
                continue;
            }

            float d = AutoPlayerSight.Flat(spot.Transform.Position - at).LengthSquared();
            if (d < bestDistance)
            {
                best = spot;
                bestDistance = d;
            }
        }

        return best;
    }

    private static bool HeldByOther(LayPos spot) =>
        spot.isTrigger && spot.curTriggerGo != null && !ReferenceEquals(spot.curTriggerGo, AutoPlayerSight.Player?.Owner);

    /// <summary>Carrying goods to a sale shelf that a queue is waiting at and that has run low.</summary>
    private static AutoGoal? Restock(string why)
    {
        if (!Player.IsCarryingOpen())
        {
            return null;
        }

        foreach (var road in AutoPlayerSight.Lines())
        {
            var building = AutoPlayerSight.Building(road.curInfo!.refRoad.BuildingId);
            var r = building?.curInfo?.refBuilding;
            if (building == null || r == null || r.SaleGoodsId <= 0 || AutoPlayerSight.Queue(road) == 0)
            {
                continue;
            }

            if (AutoPlayerSight.OnShelf(building) == 0 && AutoPlayerSight.ShelfRoom(building) > 0)
            {
                var goal = PutGoods(r.SaleGoodsId);
                return new AutoGoal($"{why}: {goal.Text}", goal.Where, goal.Radius, goal.Stand, goal.Done);
            }
        }

        return null;
    }

    // ---- obstacles and pickups ----

    /// <summary>How near an obstacle's middle the character stands to swing at it.</summary>
    public const float SwingReach = 1.2f;


    /// <summary>Walks up to the obstacle the task's arrow points at and stands still beside it,
    /// empty-handed, so that the tool swings at it.</summary>
    private static AutoGoal ClearObstacle(TaskInfo task)
    {
        var item = AutoPlayerSight.ObstacleOfTask(task.refTask.TaskId);
        if (item == null)
        {
            return AutoGoal.Wait($"no obstacle of task {task.refTask.TaskId} in sight");
        }

        if (AutoPlayerSight.Carried.Count > 0)
        {
            // Swinging needs empty hands: the goods go to their shelf (bars, ores and gems to their
            // rack or stack) first.
            int carried = AutoPlayerSight.Carried[0].curId;
            return AutoPlayerOre.IsYardGoods(carried) && AutoPlayerOre.PutAway("emptying the arms to swing") is { } putAway ? putAway : PutGoods(carried);
        }

        var at = AutoPlayerSight.PlayerPos;
        var centre = item.Transform.Position;
        var away = AutoPlayerSight.Flat(at - centre);
        string text = $"breaking {item.Owner.Name.Replace(ObjectPool.CloneSuffix, string.Empty, StringComparison.Ordinal)} at {AutoPlayerSight.At(centre)}";
        if (away.Length() <= SwingReach)
        {
            return new AutoGoal(text, at, float.MaxValue, stand: true, () => AutoPlayerSight.IsGone(item));
        }

        // Up to the obstacle (its middle cannot be walked on: the walk ends on its near side) and
        // stand still once within swinging reach.
        return new AutoGoal(text, centre, SwingReach + 0.15f, stand: true, () => AutoPlayerSight.IsGone(item));
    }

    /// <summary>Walks onto the pickup the task's arrow points at; its window is tapped when it opens.</summary>
    private static AutoGoal TakePickup(TaskInfo task)
    {
        var go = TaskMgr.Instance.GetTaskGo(task.refTask.TaskId);
        if (go == null || !go.ActiveInHierarchy)
        {
            return AutoGoal.Wait($"no pickup of task {task.refTask.TaskId} in sight");
        }

        var where = go.Transform.Position;
        return new AutoGoal($"taking the pickup at {AutoPlayerSight.At(where)}", where, SpotRadius, stand: true, () => !go.ActiveInHierarchy);
    }

    // ---- serving ----

    private static AutoGoal Serve(int spotId)
    {
        var spot = AutoPlayerSight.Spot(spotId);
        if (spot == null)
        {
            return AutoGoal.Wait($"spot {spotId} is not on the floor");
        }

        // A counter sells only what lies on it.
        foreach (var road in AutoPlayerSight.Lines())
        {
            if (road.curInfo!.refRoad.LayPosId != spotId)
            {
                continue;
            }

            var building = AutoPlayerSight.Building(road.curInfo.refRoad.BuildingId);
            var r = building?.curInfo?.refBuilding;
            if (building != null && r != null && r.SaleGoodsId > 0 && AutoPlayerSight.OnShelf(building) == 0 && Player.IsCarryingOpen())
            {
                var goal = PutGoods(r.SaleGoodsId);
                return new AutoGoal($"stocking {r.Param} for the queue at spot {spotId}: {goal.Text}", goal.Where, goal.Radius, goal.Stand, goal.Done);
            }
        }

        return StandOn(spot, AutoPlayerSight.IsShown(spot) ? $"serving at spot {spotId}" : $"waiting at spot {spotId} for a student");
    }

    // ---- goods ----

    private static AutoGoal TakeGoods(int goodsId, int spotId)
    {
        if (AutoPlayerSight.ArmsFull)
        {
            return PutGoods(AutoPlayerSight.Carried[0].curId);
        }

        var spot = AutoPlayerSight.Spot(spotId);
        return spot == null ? AutoGoal.Wait($"spot {spotId} for goods {goodsId} is not on the floor") : StandOn(spot, $"taking goods {goodsId} at spot {spotId}");
    }

    private static AutoGoal PutGoods(int goodsId)
    {
        var carried = AutoPlayerSight.Carried;
        if (carried.Count > 0 && carried[0].curId != goodsId)
        {
            // Bars, ores and gems left in the arms go back onto their rack or stack first.
            if (AutoPlayerOre.IsYardGoods(carried[0].curId) && AutoPlayerOre.PutAway($"making room in the arms for goods {goodsId}") is { } away)
            {
                return away;
            }

            // Other goods in the arms go to their own shelf first.
            goodsId = carried[0].curId;
        }

        if (AutoPlayerSight.CarriedOf(goodsId) > 0)
        {
            foreach (var shelf in AutoPlayerSight.SaleShelves(goodsId))
            {
                if (AutoPlayerSight.ShelfRoom(shelf) > 0)
                {
                    return new AutoGoal($"putting goods {goodsId} on {shelf.curInfo?.refBuilding.Param}", AutoPlayerSight.PutPlace(shelf), SpotRadius, stand: true,
                        () => AutoPlayerSight.CarriedOf(goodsId) == 0 || AutoPlayerSight.ShelfRoom(shelf) == 0);
                }
            }

            if (AutoPlayerSight.ArmsFull || AutoPlayerSight.SaleShelves(goodsId).Count == 0)
            {
                return AutoGoal.Wait($"carrying goods {goodsId} with no shelf that has room for them");
            }
        }

        var take = AutoPlayerSight.TakeSpotOf(goodsId);
        if (take == null)
        {
            return AutoGoal.Wait($"no stock shelf to take goods {goodsId} from");
        }

        return StandOn(take, $"taking goods {goodsId} at spot {take.curId}", () => AutoPlayerSight.ArmsFull);
    }

    private static AutoGoal StandOn(LayPos spot, string text, Func<bool>? done = null) =>
        new(text + " at " + AutoPlayerSight.At(spot.Transform.Position), spot.Transform.Position, SpotRadius, stand: true, done);

    private static bool Number(string text, out int value) =>
        int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value > 0;

}
