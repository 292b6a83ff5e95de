using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// What the autoplayer sees, as a player would: the task panel (the current task, its tip and
/// progress, and the thing its arrow points at), the coin counter, what the character carries, the
/// build spots on the floor with the price left on their bubbles, the note piles, the queues, the
/// shelves and what lies on them. It reads; it never changes anything.
/// </summary>
internal static class AutoPlayerSight
{
    public static Player? Player => Lumenhall.Game.Player.HasInstance ? Lumenhall.Game.Player.Instance : null;

    public static Vector3 PlayerPos => Player?.Transform.Position ?? Vector3.Zero;

    /// <summary>The coins on the counter.</summary>
    public static int Money => (int)Math.Floor(CurrencyMgr.Instance.Gold);

    public static TaskInfo? Task => TaskMgr.Instance.CurTaskInfo;

    /// <summary>Goods in the character's arms (the stack they carry).</summary>
    public static IReadOnlyList<Goods> Carried => Player?.takeGoodsList ?? (IReadOnlyList<Goods>)Array.Empty<Goods>();

    public static int CarriedOf(int goodsId)
    {
        int n = 0;
        foreach (var g in Carried)
        {
            if (g.curId == goodsId)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>True when the arms are full.</summary>
    public static bool ArmsFull => Player is { } p && !p.IsCanTake();

    /// <summary>A build spot lying on the floor now (shown, not finished).</summary>
    public static bool IsShown(LayPos? spot) => spot != null && !spot.IsDestroyed && spot.Owner.ActiveInHierarchy && !spot.IsClear;

    /// <summary>The spot by its number, shown or waiting hidden (a timer spot hides while nobody
    /// waits to be served); null when it is not on the floor at all.</summary>
    public static LayPos? Spot(int id)
    {
        var spot = LayPosMgr.Instance.GetLayPos(id);
        return spot == null || spot.IsDestroyed || spot.IsClear ? null : spot;
    }

    /// <summary>The coins the spot's bubble still asks for; 0 for spots without a price.</summary>
    public static int PriceLeft(LayPos spot)
    {
        if (spot.txtNeedCoin is { } text && spot.needCoinGo is { } row && row.ActiveSelf &&
            int.TryParse(text.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int shown))
        {
            return shown;
        }

        return spot.curInfo?.GetRestBill() ?? 0;
    }

    /// <summary>The spot whose price opens what the task asks for (its arrow points at it).</summary>
    public static LayPos? SpotOfTask(int taskId)
    {
        var go = TaskMgr.Instance.GetTaskGo(taskId);
        if (go?.GetComponent<LayPos>() is { } pointed)
        {
            return pointed;
        }

        if (LayPosMgr.Instance.taskDict.TryGetValue(taskId, out var list))
        {
            foreach (var s in list)
            {
                if (IsShown(s))
                {
                    return s;
                }
            }
        }

        return null;
    }

    /// <summary>The obstacle the task's arrow points at, else the nearest standing one of the task.</summary>
    public static MapItem? ObstacleOfTask(int taskId)
    {
        if (TaskMgr.Instance.GetTaskGo(taskId)?.GetComponent<MapItem>() is { } pointed && !IsGone(pointed))
        {
            return pointed;
        }

        MapItem? best = null;
        float bestDistance = float.MaxValue;
        if (MapItemMgr.Instance.taskItemDict.TryGetValue(taskId, out var list))
        {
            foreach (var item in list)
            {
                float d = Flat(item.Transform.Position - PlayerPos).LengthSquared();
                if (!IsGone(item) && d < bestDistance)
                {
                    best = item;
                    bestDistance = d;
                }
            }
        }

        return best;
    }

    /// <summary>An obstacle that has been broken (or is no longer on the floor).</summary>
    public static bool IsGone(MapItem item) => item.IsDestroyed || !item.Owner.ActiveInHierarchy || item.mapItemInfo is not { IsClear: false };

    /// <summary>The money piles that have notes on them, nearest first.</summary>
    public static List<RoadMoney> PilesWithNotes()
    {
        var list = new List<RoadMoney>();
        foreach (var road in RoadMgr.Instance.roadList)
        {
            if (road.roadMoney is { IsDestroyed: false } pile && pile.Owner.ActiveInHierarchy && pile.moneyList.Count > 0)
            {
                list.Add(pile);
            }
        }

        var at = PlayerPos;
        list.Sort((a, b) => Flat(a.Transform.Position - at).LengthSquared().CompareTo(Flat(b.Transform.Position - at).LengthSquared()));
        return list;
    }

    public static int NotesOnFloor()
    {
        int n = 0;
        foreach (var road in RoadMgr.Instance.roadList)
        {
            if (road.roadMoney is { IsDestroyed: false } pile)
            {
                n += pile.moneyList.Count;
            }
        }

        return n;
    }

    /// <summary>Lines on the floor with students queuing at them.</summary>
    public static IEnumerable<Road> Lines()
    {
        foreach (var road in RoadMgr.Instance.roadList)
        {
            if (!road.IsDestroyed && road.curInfo != null)
            {
                yield return road;
            }
        }
    }

    public static int Queue(Road road) => road.curInfo?.waitStuList.Count ?? 0;

    /// <summary>The shelf or stand of the building with that number, when it has been built.</summary>
    public static Building? Building(int id)
    {
        var b = BuildingMgr.Instance.GetBuilding(id);
        return b == null || b.IsDestroyed ? null : b;
    }

    /// <summary>Goods lying on a shelf.</summary>
    public static int OnShelf(Building b) => b.curInfo?.GoodsDictCount ?? 0;

    public static int ShelfRoom(Building b) => b.curInfo == null ? 0 : b.curInfo.goodsPosList.Count - b.curInfo.GoodsDictCount;

    /// <summary>Where goods are handed over to a shelf that sells them.</summary>
    public static Vector3 PutPlace(Building b) => b is BuildingShelf { putCenter: { } c } ? c.Transform.Position : b.Transform.Position;

    /// <summary>The shelves and baths that sell the goods.</summary>
    public static List<Building> SaleShelves(int goodsId)
    {
        var list = new List<Building>();
        foreach (var b in BuildingMgr.Instance.buildingList)
        {
            var r = b.curInfo?.refBuilding;
            if (!b.IsDestroyed && r != null && r.SaleGoodsId == goodsId &&
                r.Type is BuildingType.SaleShelf or BuildingType.BathSale)
            {
                list.Add(b);
            }
        }

        return list;
    }

    /// <summary>The pick-up spot by the stock shelf of the goods, when both are there.</summary>
    public static LayPos? TakeSpotOf(int goodsId)
    {
        var stock = BuildingMgr.Instance.GetStockShelf(goodsId);
        if (stock == null)
        {
            return null;
        }

        var spot = LayPosMgr.Instance.GetStockShelfLayPos(stock.curId);
        return IsShown(spot) ? spot : null;
    }

    /// <summary>Everything on the floor that a player would notice changing, folded into one number
    /// (the stuck watch compares it over time).</summary>
    public static long ProgressStamp()
    {
        long h = 17;
        var t = Task;
        h = (h * 31) + TaskMgr.Instance.CurTaskId;
        h = (h * 31) + (t?.CurValue ?? 0);
        h = (h * 31) + Money;
        h = (h * 31) + Carried.Count;
        h = (h * 31) + NotesOnFloor();
        foreach (var spot in LayPosMgr.Instance.layPosList)
        {
            if (IsShown(spot))
            {
                h = (h * 31) + spot.curId;
                h = (h * 31) + PriceLeft(spot);
            }
        }

        foreach (var b in BuildingMgr.Instance.buildingList)
        {
            h = (h * 31) + OnShelf(b);
        }

        foreach (var item in MapItemMgr.Instance.itemList)
        {
            h = (h * 31) + (int)(item.mapItemInfo?.hp ?? 0f);
        }

        // The mine: boulders standing and the hit points they have left, ore in the back box.
        var mine = MineMgr.Instance;
        h = (h * 31) + mine.itemList.Count;
        h = (h * 31) + (Player?.OreRoughList.Count ?? 0);
        foreach (var b in mine.SeeList)
        {
            h = (h * 31) + (int)((b.curInfo?.hp ?? 0f) * 4f);
        }

        return h;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    public static string At(Vector3 p) => string.Format(CultureInfo.InvariantCulture, "({0:0.0}, {1:0.0})", p.X, p.Z);
}
