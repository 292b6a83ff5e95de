using System.Globalization;
using System.Numerics;

namespace Lumenhall.Game;

/// <summary>
/// How the autoplayer works the ore yard, from what is on the floor: it takes goods off a stack
/// (the ore stacks, the furnace shelf), puts them onto the stack that takes them (the furnace
/// hopper, the metal racks, the gem cabinet) and, for a build that asks for iron or copper, runs
/// the whole way from ore to bars on the rack. When no stack holds the ore it needs, it goes down
/// to the mine, drills boulders of that ore, feeds the crusher and comes back up for the delivery.
/// </summary>
internal static class AutoPlayerOre
{
    /// <summary>How far from a stack's put place the nearest walkable point is looked for.</summary>
    public const float StandSearch = 2f;

    /// <summary>Rough pieces the crusher makes one goods of.</summary>
    private static int PiecesPerGoods => ConstMgr.OreNeedRoughCnt;

    /// <summary>The plan for the task, or null when the task is not one of the ore yard's.</summary>
    public static AutoGoal? Choose(TaskInfo task)
    {
        var r = task.refTask;
        _stackMine = 0;
        switch (r.TaskType)
        {
            case TaskType.GetStackGoods when Number(r.Condition1, out int takeId) && IsYardGoods(takeId) && Number(r.Condition2, out int fromId):
                // An ore stack is filled by its own mine's chute ("ore stack 2": mine 2).
                _stackMine = Built(fromId)?.refBuilding.MineIndex ?? 0;
                return Take(takeId, fromId, $"taking goods {takeId} off stack {fromId} ({task.CurValue}/{r.Count})");
            case TaskType.PutStackGoods when Number(r.Condition1, out int putId) && IsYardGoods(putId) && Number(r.Condition2, out int toId):
                return Put(putId, toId, $"putting goods {putId} onto stack {toId} ({task.CurValue}/{r.Count})");
            case TaskType.Build or TaskType.Upgrade or TaskType.Hire:
                return MetalForSpot(task);
            default:
                return null;
        }
    }

    /// <summary>Ores, bars and gems: the goods of the mines and the furnace.</summary>
    public static bool IsYardGoods(int goodsId) => RefGoods.GetRef(goodsId)?.Type is { } t && t >= GoodsType.OreIron && t <= GoodsType.GemRed;

    // ---- a build that asks for metal ----

    // What the spot of a task asked for when last seen on the campus (in the mine it is out of
    // sight, and the player remembers it).
    private static (int TaskId, int SpotId, int Iron, int Copper) _asked;

    static AutoPlayerOre() => Lumenhall.Engine.Engine.Resetting += static () => _asked = default;

    private static AutoGoal? MetalForSpot(TaskInfo task)
    {
        int taskId = task.refTask.TaskId;
        var spot = AutoPlayerSight.SpotOfTask(taskId);
        if (spot?.curInfo is { } info)
        {
            _asked = (taskId, spot.curId, info.GetRestMaterial1(), info.GetRestMaterial2());
        }
        else if (!AutoPlayerMine.InMine || _asked.TaskId != taskId)
        {
            return null;
        }

        int iron = _asked.Iron - MaterialMgr.Instance.Iron;
        int copper = _asked.Copper - MaterialMgr.Instance.Copper;
        if (iron > 0)
        {
            return BarsToRack(GoodsType.Iron, $"bringing {iron} more iron for spot {_asked.SpotId}");
        }

        if (copper > 0)
        {
            return BarsToRack(GoodsType.Copper, $"bringing {copper} more copper for spot {_asked.SpotId}");
        }

        return null;
    }

    /// <summary>One more bar of the metal onto its rack (the rack's count is the metal held).</summary>
    private static AutoGoal BarsToRack(GoodsType metal, string why)
    {
        var rack = PutStackFor(metal);
        if (rack == null)
        {
            return AutoGoal.Wait($"{why}: no rack for {metal} on the floor");
        }

        return Put(GoodsId(metal), rack.Id, why);
    }

    // ---- taking and putting ----

    /// <summary>Takes the goods off the given stack; when the stack has none, makes them come.</summary>
    private static AutoGoal Take(int goodsId, int stackId, string why)
    {
        if (AutoPlayerMine.InMine)
        {
            // The stacks stand on the campus: the mine is only for goods the campus lacks.
            return InTheMine(goodsId, why);
        }

        var stack = Built(stackId);
        if (stack == null)
        {
            return AutoGoal.Wait($"{why}: stack {stackId} is not on the floor");
        }

        if (AutoPlayerSight.ArmsFull && AutoPlayerSight.CarriedOf(goodsId) == 0)
        {
            return PutAway(why) ?? AutoGoal.Wait($"{why}: the arms are full of goods with no place to go");
        }

        if (Holds(stack, goodsId) && TopIsUseful(stack, goodsId))
        {
            return TakeAt(stack, goodsId, why);
        }

        return Supply(goodsId, why) ?? AutoGoal.Wait($"{why}: waiting for goods {goodsId}");
    }

    /// <summary>Puts the goods onto the given stack, fetching them first.</summary>
    private static AutoGoal Put(int goodsId, int stackId, string why)
    {
        if (AutoPlayerMine.InMine)
        {
            return InTheMine(goodsId, why);
        }

        var stack = Built(stackId);
        if (stack == null)
        {
            return AutoGoal.Wait($"{why}: stack {stackId} is not on the floor");
        }

        if (AutoPlayerSight.CarriedOf(goodsId) > 0)
        {
            return StandAt(stack, $"{why}: putting them on {stack.refBuilding.Param}",
                () => AutoPlayerSight.CarriedOf(goodsId) == 0 || stack.IsStackFull());
        }

        return Fetch(goodsId, why);
    }

    /// <summary>Gets one of the goods into the arms from wherever it can come.</summary>
    private static AutoGoal Fetch(int goodsId, string why)
    {
        if (AutoPlayerSight.ArmsFull)
        {
            return PutAway(why) ?? AutoGoal.Wait($"{why}: the arms are full of goods with no place to go");
        }

        var source = SourceOf(goodsId);
        if (source != null)
        {
            return TakeAt(source, goodsId, why);
        }

        return Supply(goodsId, why) ?? AutoGoal.Wait($"{why}: waiting for goods {goodsId}");
    }

    /// <summary>In the mine with goods to bring: drills for them when nothing on the campus will
    /// give them, else rides up.</summary>
    private static AutoGoal InTheMine(int goodsId, string why)
    {
        var type = RefGoods.GetRef(goodsId)!.Type;
        bool onCampus = AutoPlayerSight.CarriedOf(goodsId) > 0 || SourceOf(goodsId) != null;
        if (!onCampus && OreOf(type) is { } ore)
        {
            int oreId = GoodsId(ore);
            onCampus = AutoPlayerSight.CarriedOf(oreId) > 0 || SourceOf(oreId) != null || FurnaceMachineMgr.Instance.curGoodsType == ore ||
                (Hopper() is { } hopper && Holds(hopper, oreId));
            type = ore;
        }

        return onCampus ? AutoPlayerMachines.RideUp(why) : FromTheMine(type, why) ?? AutoPlayerMachines.RideUp(why);
    }

    /// <summary>The ore a bar is smelted from; null for goods that are not bars.</summary>
    private static GoodsType? OreOf(GoodsType bar)
    {
        foreach (var (ore, metal) in MineMgr.OreGoods2GoodsTypeDict)
        {
            if (metal == bar)
            {
                return ore;
            }
        }

        return null;
    }

    /// <summary>What makes goods that no stack holds come: bars from ore in the furnace, ore from
    /// the mine through the crusher. Null when nothing is to be done but wait.</summary>
    private static AutoGoal? Supply(int goodsId, string why)
    {
        var type = RefGoods.GetRef(goodsId)!.Type;
        if (OreOf(type) is { } ore)
        {
            return Smelt(ore, goodsId, why);
        }

        return FromTheMine(type, why);
    }

    /// <summary>Bars come from their ore in the furnace.</summary>
    private static AutoGoal? Smelt(GoodsType ore, int barId, string why)
    {
        var hopper = Hopper();
        var shelf = FurnaceShelf();
        if (hopper == null || shelf == null)
        {
            return AutoGoal.Wait($"{why}: no furnace on the floor");
        }

        int oreId = GoodsId(ore);
        bool coming = FurnaceMachineMgr.Instance.curGoodsType == ore || Holds(hopper, oreId);
        if (AutoPlayerSight.CarriedOf(oreId) > 0 && !hopper.IsStackFull())
        {
            return StandAt(hopper, $"{why}: putting {ore} into the furnace hopper",
                () => AutoPlayerSight.CarriedOf(oreId) == 0 || hopper.IsStackFull());
        }

        if (coming)
        {
            // The furnace glows with it: wait at the shelf, the bar is taken as it lands.
            return AutoPlayerSight.ArmsFull
                ? PutAway(why) ?? AutoGoal.Wait($"{why}: the arms are full while the furnace smelts")
                : TakeAt(shelf, barId, $"{why}: waiting for the furnace");
        }

        var oreStack = SourceOf(oreId);
        if (oreStack != null)
        {
            return AutoPlayerSight.ArmsFull
                ? PutAway(why) ?? AutoGoal.Wait($"{why}: the arms are full of goods with no place to go")
                : TakeAt(oreStack, oreId, $"{why}: fetching {ore}");
        }

        return FromTheMine(ore, why);
    }

    /// <summary>Ore and gems come up the chute from the crusher: drill their boulders, feed the
    /// crusher, and wait at the ore stack for the delivery.</summary>
    private static AutoGoal? FromTheMine(GoodsType goods, string why)
    {
        var rough = MineMgr.RoughType2GoodsTypeDict.Where(p => p.Value == goods).Select(p => p.Key).ToList();
        if (rough.Count == 0)
        {
            return AutoGoal.Wait($"{why}: no boulder gives {goods}");
        }

        int mine = MineFor(rough);
        var counts = CrusherMachineMgr.Instance.CountsOf(mine);
        bool inCrusher = rough.Any(k => counts.GetValueOrDefault(k) >= PiecesPerGoods);
        var player = AutoPlayerSight.Player;
        int boxed = player?.OreRoughList.Count(o => rough.Contains(o.RoughType)) ?? 0;
        int pending = rough.Sum(k => counts.GetValueOrDefault(k));

        if (!AutoPlayerMine.InMine)
        {
            if (inCrusher || DeliveryOnTheWay(goods))
            {
                // The crusher works while the player is up here: wait at the stack for it.
                var stack = OreStackOf(mine, goods);
                if (stack == null)
                {
                    return AutoGoal.Wait($"{why}: the crusher is making {goods}");
                }

                // Beside the stack until it lands on top: standing in the stack's volume would take
                // whatever the chute drops first, and the arms hold only so much.
                return TopIsUseful(stack, GoodsId(goods))
                    ? TakeAt(stack, GoodsId(goods), $"{why}: taking {goods} from the chute")
                    : WaitBeside(stack, $"{why}: waiting beside the stack for {goods} from the crusher", GoodsId(goods));
            }

            return AutoPlayerMachines.GoDownTo(mine, $"{why}: going down mine {mine} for {goods}");
        }

        if (MineMgr.Instance.CurMineIndex != mine)
        {
            return AutoPlayerMachines.RideUp($"{why}: {goods} is to come from mine {mine}");
        }

        if (player != null && player.OreRoughList.Count > 0 &&
            (boxed + pending >= PiecesPerGoods || player.OreRoughList.Count >= player.GetBasketCapacity()))
        {
            return AutoPlayerMachines.FeedCrusher();
        }

        if (inCrusher || DeliveryOnTheWay(goods))
        {
            // Also once the crusher has done and its plates ride the belt: more ore is not wanted yet.
            return AutoPlayerMachines.RideUp($"{why}: the crusher is making {goods}");
        }

        var pick = player?.CurState == PlayerState.Attack ? null : AutoPlayerMine.PickUp(why);
        if (pick != null)
        {
            return pick;
        }

        var kind = BoulderOf(rough);
        return AutoPlayerMine.DigKind(kind, $"{why}: drilling {kind} boulders")
            // None of that kind left: dig the level on (an emptied level is left for the next).
            ?? AutoPlayerMine.DigKind(OreBoulderType.None, $"{why}: no {kind} boulder left, digging the level on")
            ?? AutoPlayerMine.DigKind(OreBoulderType.None, $"{why}: only plain rocks left, emptying the level", anyBoulder: true)
            ?? AutoPlayerMachines.RideUp($"{why}: the level is dug out");
    }

    /// <summary>The mine of the stack the task names, if it names one.</summary>
    private static int _stackMine;

    /// <summary>The mine to bring the goods from: the named stack's own mine; else the mine whose
    /// level it stands at (as its depth sign shows) holds boulders of them, the one played last first;
    /// else the one played last.</summary>
    private static int MineFor(List<OreRoughType> rough)
    {
        if (_stackMine is 1 or 2)
        {
            return _stackMine;
        }

        int last = MineMgr.Instance.curMineIndex is 1 or 2 ? MineMgr.Instance.curMineIndex : 1;
        var kind = BoulderOf(rough);
        if (kind == OreBoulderType.None)
        {
            return last;
        }

        foreach (int mine in new[] { last, 3 - last })
        {
            int level = Math.Max(1, LocalSave.GetInt(MineMgr.LevelKey(mine), 1));
            if (mine == 2 && BuildingMgr.Instance.infoList.All(i => !(i.IsBuilt && i.refBuilding.MineIndex == 2)))
            {
                continue;
            }

            if (RefMineLevel.cacheMap.TryGetValue(MineMgr.RecordKey(mine, level), out var record) && record.BoulderList.Contains(kind))
            {
                return mine;
            }
        }

        return last;
    }

    /// <summary>The boulder kind a rough piece comes from.</summary>
    private static OreBoulderType BoulderOf(List<OreRoughType> rough)
    {
        foreach (var kind in rough)
        {
            if (Enum.TryParse(kind.ToString(), out OreBoulderType boulder))
            {
                return boulder;
            }
        }

        // Gems come from boulders of several rocks: any ore-bearing boulder.
        return OreBoulderType.None;
    }

    private static bool DeliveryOnTheWay(GoodsType goods) =>
        CrusherMachineMgr.Instance.tpGoodsDict.Values.Any(g => g.refGoods?.Type == goods);

    // ---- the floor ----

    /// <summary>Stands at the stack's take place until the goods are in the arms (or the arms are full).</summary>
    private static AutoGoal TakeAt(BuildingInfo stack, int goodsId, string why)
    {
        int had = AutoPlayerSight.CarriedOf(goodsId);
        return StandAt(stack, why, () => AutoPlayerSight.ArmsFull || AutoPlayerSight.CarriedOf(goodsId) > had || !TopIsUseful(stack, goodsId));
    }

    /// <summary>How far out from a stack's take place the player waits for goods to land on it.</summary>
    public const float WaitOut = 2.2f;

    /// <summary>Stands clear of the stack's volume, in front of it, until the goods lie on top.</summary>
    private static AutoGoal WaitBeside(BuildingInfo stack, string why, int goodsId)
    {
        if (AutoPlayerSight.Building(stack.Id) is not BuildingStackShelf shelf)
        {
            return AutoGoal.Wait($"{why}: {stack.refBuilding.Param} is not on the floor");
        }

        var place = StandPlace(shelf);
        var outward = AutoPlayerSight.Flat(place - shelf.Transform.Position);
        var dir = outward.LengthSquared() > 1e-6f ? Vector2.Normalize(outward) : new Vector2(0f, -1f);
        var at = place + new Vector3(dir.X, 0f, dir.Y) * WaitOut;
        return new AutoGoal($"{why} at {AutoPlayerSight.At(at)}", at, AutoPlayerPlan.SpotRadius, stand: true, () => TopIsUseful(stack, goodsId));
    }

    /// <summary>Walks to the stack's put place and stands there.</summary>
    private static AutoGoal StandAt(BuildingInfo stack, string why, Func<bool> done)
    {
        if (AutoPlayerSight.Building(stack.Id) is not BuildingStackShelf shelf)
        {
            return AutoGoal.Wait($"{why}: {stack.refBuilding.Param} is not on the floor");
        }

        return new AutoGoal($"{why}: at {stack.refBuilding.Param} {AutoPlayerSight.At(shelf.GetPutPos())}", StandPlace(shelf), AutoPlayerPlan.SpotRadius,
            stand: true, done);
    }

    /// <summary>Carried ores, bars and gems to the stack that takes them; null when none has one.</summary>
    internal static AutoGoal? PutAwayCarried(string why) => AutoPlayerMine.InMine ? null : PutAway(why);

    /// <summary>Carried goods that have a stack to go to go there (the arms are needed).</summary>
    internal static AutoGoal? PutAway(string why)
    {
        foreach (var g in AutoPlayerSight.Carried)
        {
            var type = g.refGoods?.Type;
            if (type == null)
            {
                continue;
            }

            var home = PutStackFor(type.Value);
            if (home != null && !home.IsStackFull())
            {
                var t = type.Value;
                return StandAt(home, $"{why}: first putting {t} on {home.refBuilding.Param}",
                    () => !AutoPlayerSight.Carried.Any(c => c.refGoods?.Type == t) || home.IsStackFull());
            }
        }

        return null;
    }

    /// <summary>The built stacks of the campus as the player knows them (their goods are remembered
    /// from the mine too).</summary>
    private static IEnumerable<BuildingInfo> Stacks(BuildingType type) =>
        BuildingMgr.Instance.infoList.Where(i => i.IsBuilt && i.Type == type && i.refBuilding.SceneIndex == SceneMgr.MainSceneIndex);

    private static BuildingInfo? Built(int id) => BuildingMgr.Instance.GetBuildingInfo(id) is { IsBuilt: true } info ? info : null;

    /// <summary>A stack to take the goods from: the furnace shelf for bars, an ore stack for ores
    /// and gems — one that holds them and whose top can be carried off usefully.</summary>
    private static BuildingInfo? SourceOf(int goodsId)
    {
        var shelf = FurnaceShelf();
        foreach (var s in Stacks(BuildingType.StackGetShelf))
        {
            if ((s.refBuilding.MineIndex > 0 || ReferenceEquals(s, shelf)) && Holds(s, goodsId) && TopIsUseful(s, goodsId))
            {
                return s;
            }
        }

        return null;
    }

    private static bool Holds(BuildingInfo s, int goodsId) => s.goodsIdList.Contains(goodsId);

    /// <summary>Whether standing at the stack now gets the goods without filling the arms with
    /// something nobody takes: the stack hands over its top goods one by one until the arms are
    /// full, so every goods down to where the arms are full (or the whole stack) must be the one
    /// wanted or one with a stack to go to, and the wanted one must be among them.</summary>
    private static bool TopIsUseful(BuildingInfo s, int goodsId)
    {
        var ids = s.goodsIdList;
        var player = AutoPlayerSight.Player;
        int free = player == null ? 0 : player.GetTakeCount() - AutoPlayerSight.Carried.Count;
        if (ids.Count == 0 || free <= 0)
        {
            return false;
        }

        bool wanted = false;
        for (int i = ids.Count - 1, taken = 0; i >= 0 && taken < free; i--, taken++)
        {
            int id = ids[i];
            if (id == goodsId)
            {
                wanted = true;
            }
            else if (RefGoods.GetRef(id)?.Type is not { } t || PutStackFor(t) == null)
            {
                return false;
            }
        }

        return wanted;
    }

    /// <summary>The ore stack of a mine that takes the goods.</summary>
    private static BuildingInfo? OreStackOf(int mine, GoodsType goods) =>
        Stacks(BuildingType.StackGetShelf).FirstOrDefault(s => s.refBuilding.MineIndex == mine && s.refBuilding.StackGoodsTypeList.Contains(goods));

    /// <summary>The put stack that takes goods of the type (hopper, rack, cabinet).</summary>
    private static BuildingInfo? PutStackFor(GoodsType type) =>
        IsYardGoodsType(type) ? Stacks(BuildingType.StackPutShelf).FirstOrDefault(s => s.refBuilding.StackGoodsTypeList.Contains(type)) : null;

    /// <summary>The furnace's hopper: the put stack that takes ore.</summary>
    private static BuildingInfo? Hopper() => PutStackFor(GoodsType.OreIron);

    /// <summary>The furnace's shelf: the take stack of no mine that holds bars.</summary>
    private static BuildingInfo? FurnaceShelf() =>
        Stacks(BuildingType.StackGetShelf).FirstOrDefault(s => s.refBuilding.MineIndex == 0 && s.refBuilding.StackGoodsTypeList.Contains(GoodsType.Iron));

    private static bool IsYardGoodsType(GoodsType t) => t >= GoodsType.OreIron && t <= GoodsType.GemRed;

    /// <summary>Where a player stands to use the stack: its put place, or the nearest walkable
    /// point to it when the place itself lies against the stack.</summary>
    internal static Vector3 StandPlace(BuildingStackShelf stack)
    {
        var at = stack.GetPutPos();
        var surface = AutoPlayerSight.Player?.Agent?.Mesh.Surface;
        if (surface != null && !surface.IsWalkable(at) && surface.SamplePosition(at, StandSearch, out var nearest))
        {
            return nearest;
        }

        return at;
    }

    private static int GoodsId(GoodsType type) => GoodsMgr.Instance.GetRefGoodsByLv(type, 1)?.GoodsID ?? 0;

    private static bool Number(string text, out int value) =>
        int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value > 0;
}
