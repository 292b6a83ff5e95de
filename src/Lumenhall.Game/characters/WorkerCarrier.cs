using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A porter: takes the row's goods from its stock shelf's pick-up spot and carries them to the sale
/// shelf of those goods that has the fewest, then goes back for more. Holds one item, two for the
/// stronger porter.
/// </summary>
public class WorkerCarrier : Worker, IWorkerCarrier, ITriggerEnter, ITriggerExit
{
    public const float ThrowInterval = 0.3f;
    public const string ShelfTriggerTag = "ShelfTrigger";

    public readonly List<Goods> takeGoodsList = new();
    public readonly List<GoodsType> takeGoodsTypeList = new();
    public float curTakeGoodsHeight;
    public float lastThrowTime = float.NegativeInfinity;
    public Building? curStockShelf;
    public LayPos? stockShelfLayPos;
    public Building? curSaleShelf;
    public bool isReachShelfTrigger;

    public override IWorkerCarrier? Carrier => this;

    protected override bool IsHolding => takeGoodsList.Count > 0;

    public int HeldCount => takeGoodsList.Count;

    public override void SetInitData(WorkerInfo tagInfo)
    {
        DropTargets();
        base.SetInitData(tagInfo);
    }

    public override void ResetBornPos()
    {
        DropTargets();
        base.ResetBornPos();
    }

    protected virtual void DropTargets()
    {
        curStockShelf = null;
        stockShelfLayPos = null;
        curSaleShelf = null;
        isReachShelfTrigger = false;
    }

    /// <summary>How many items it holds: one, two for the stronger worker.</summary>
    public int GetTakeCount() => curInfo is { isVipWorker: true } ? ConstMgr.StaffVipTakeCount : ConstMgr.StaffBaseTakeCount;

    // ---- what spots and stacks ask ----

    public bool IsCanTake() => takeGoodsList.Count < GetTakeCount();

    /// <summary>A worker never counts as bringing a required item.</summary>
    public bool IsTakeGoods(int goodsId) => false;

    public bool IsCanThrowToStack(IReadOnlyList<GoodsType> tagGoodsTypeList)
    {
        if (takeGoodsList.Count == 0 || tagGoodsTypeList == null)
        {
            return false;
        }

        foreach (var t in takeGoodsTypeList)
        {
            if (tagGoodsTypeList.Contains(t))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Takes an item onto the top of its stack in the hands; false when full.</summary>
    public bool TakeGoods(Goods tagGoods)
    {
        ArgumentNullException.ThrowIfNull(tagGoods);
        if (!IsCanTake() || tagGoods.refGoods == null)
        {
            return false;
        }

        takeGoodsList.Add(tagGoods);
        takeGoodsTypeList.Add(tagGoods.refGoods.Type);
        tagGoods.Owner.SetParent(handPosGo ?? Owner, true);
        tagGoods.FlyToTarget(new Vector3(0f, curTakeGoodsHeight, 0f), Vector3.Zero, false);
        curTakeGoodsHeight += tagGoods.refGoods.Height;
        SetAnimState(isMoving ? WorkerAnimState.Walk : WorkerAnimState.Idle);
        return true;
    }

    /// <summary>A put stack takes the top item (it calls this at its own pace). A refusal sends
    /// the worker home rather than trying again on the spot.</summary>
    public void TimerThrowToStack(IPlayerStackShelf tagStackInfo)
    {
        ArgumentNullException.ThrowIfNull(tagStackInfo);
        if (takeGoodsList.Count == 0)
        {
            return;
        }

        var top = takeGoodsList[^1];
        if (!tagStackInfo.TakeStackGoods(top))
        {
            Log.Info("堆叠架，扔不了，先返回原点");
            MoveBack();
            return;
        }

        RemoveTop();
        OnThrownToStack();
    }

    /// <summary>After an item went onto a stack.</summary>
    protected virtual void OnThrownToStack()
    {
    }

    /// <summary>Takes the top item off the hands' stack (it has been handed over).</summary>
    protected Goods? RemoveTop()
    {
        if (takeGoodsList.Count == 0)
        {
            return null;
        }

        var top = takeGoodsList[^1];
        takeGoodsList.RemoveAt(takeGoodsList.Count - 1);
        takeGoodsTypeList.RemoveAt(takeGoodsTypeList.Count - 1);
        curTakeGoodsHeight = MathF.Max(0f, curTakeGoodsHeight - (top.refGoods?.Height ?? 0f));
        if (takeGoodsList.Count == 0)
        {
            curTakeGoodsHeight = 0f;
            SetAnimState(isMoving ? WorkerAnimState.Walk : WorkerAnimState.Idle);
        }

        return top;
    }

    // ---- the porter's round ----

    protected override bool CanDecide() => LoadingMgr.Instance.isLoadingOk && !SceneMgr.Instance.isLoadingScene;

    protected override void Update()
    {
        base.Update();
        if (isReachShelfTrigger && curSaleShelf != null && takeGoodsList.Count > 0)
        {
            TimerThrowToShelf();
        }
    }

    protected override void Decide()
    {
        bool empty = takeGoodsList.Count == 0;
        if (empty && curStockShelf == null)
        {
            FindStockShelf();
            return;
        }

        if (empty && curStockShelf != null && !isReachShelfTrigger && !isMoving && stockShelfLayPos != null && !AtSpot(stockShelfLayPos))
        {
            SetMoveTarget(stockShelfLayPos.Transform.Position, curStockShelf.Owner);
            return;
        }

        if (!empty && curSaleShelf == null)
        {
            FindSaleShelf();
        }
    }

    /// <summary>The stock shelf making the row's goods and its pick-up spot; walks there.</summary>
    public virtual void FindStockShelf()
    {
        int goodsId = curInfo?.refWorker.CarryGoodsId ?? 0;
        var shelf = BuildingMgr.Instance.GetStockShelf(goodsId);
        var spot = shelf == null ? null : LayPosMgr.Instance.GetStockShelfLayPos(shelf.curId);
        if (shelf == null || spot == null)
        {
            return;
        }

        curStockShelf = shelf;
        stockShelfLayPos = spot;
        SetMoveTarget(spot.Transform.Position, shelf.Owner);
    }

    /// <summary>The emptiest sale shelf of the goods; walks to its put place. With none, the stock
    /// shelf is forgotten so that the round starts over.</summary>
    public virtual void FindSaleShelf()
    {
        int goodsId = curInfo?.refWorker.CarryGoodsId ?? 0;
        var shelf = BuildingMgr.Instance.GetMinSaleShelf(goodsId) as BuildingShelf;
        if (shelf == null)
        {
            curStockShelf = null;
            stockShelfLayPos = null;
            return;
        }

        curSaleShelf = shelf;
        isReachShelfTrigger = false;
        SetMoveTarget(shelf.GetPutPos(), shelf.Owner);
    }

    /// <summary>At most every 0.3 s: the shelf takes the top items while it accepts them; with
    /// empty hands the porter goes back to the stock shelf.</summary>
    public void TimerThrowToShelf()
    {
        float now = Time.Seconds;
        if (now - lastThrowTime < ThrowInterval || curSaleShelf?.curInfo is not { } shelf)
        {
            return;
        }

        while (takeGoodsList.Count > 0)
        {
            var top = takeGoodsList[^1];
            var type = takeGoodsTypeList[^1];
            if (!shelf.IsCanTake(type) || !shelf.TakeGoods(top))
            {
                break;
            }

            RemoveTop();
        }

        lastThrowTime = now;
        if (takeGoodsList.Count == 0)
        {
            curSaleShelf = null;
            isReachShelfTrigger = false;
            ThrowOk();
        }
        else if (shelf.IsFull())
        {
            // Filled by someone else meanwhile: another shelf.
            curSaleShelf = null;
            isReachShelfTrigger = false;
        }
    }

    /// <summary>Hands empty: back to the stock shelf's spot.</summary>
    public virtual void ThrowOk()
    {
        if (stockShelfLayPos != null && !stockShelfLayPos.IsDestroyed)
        {
            SetMoveTarget(stockShelfLayPos.Transform.Position, curStockShelf?.Owner);
        }
    }

    public override void OnNavFail()
    {
        if (curStockShelf != null && takeGoodsList.Count == 0 && stockShelfLayPos != null)
        {
            Log.Info("搬运工，寻路失败，先去库存架");
            SetMoveTarget(stockShelfLayPos.Transform.Position, curStockShelf.Owner);
            return;
        }

        curSaleShelf = null;
        isReachShelfTrigger = false;
    }

    protected bool AtSpot(LayPos spot) => AtPoint(spot.Transform.Position);

    protected bool AtPoint(Vector3 point)
    {
        var d = point - Transform.Position;
        d.Y = 0f;
        return d.LengthSquared() < 0.09f;
    }

    protected bool AtHome
    {
        get
        {
            var d = Transform.Position - HomePos;
            d.Y = 0f;
            return d.LengthSquared() < 0.25f;
        }
    }

    // ---- triggers ----

    public virtual void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (takeGoodsList.Count > 0 && curSaleShelf != null && other.Owner.CompareTag(ShelfTriggerTag) &&
            ReferenceEquals(other.Owner.Parent, curSaleShelf.Owner))
        {
            isReachShelfTrigger = true;
        }
    }

    public virtual void OnTriggerExit(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (takeGoodsList.Count > 0 && curSaleShelf != null && other.Owner.CompareTag(ShelfTriggerTag) &&
            ReferenceEquals(other.Owner.Parent, curSaleShelf.Owner))
        {
            isReachShelfTrigger = false;
        }
    }

    /// <summary>Back to the pool with what it holds (goods from a stock shelf are not counted
    /// anywhere, so they go back to the pool too).</summary>
    public override void DoRecycle()
    {
        ReleaseHeld();
        DropTargets();
        base.DoRecycle();
    }

    /// <summary>What becomes of the items still in the hands when the worker leaves the campus.</summary>
    protected virtual void ReleaseHeld()
    {
        foreach (var g in takeGoodsList)
        {
            if (!g.IsDestroyed)
            {
                g.DoRecycle();
            }
        }

        takeGoodsList.Clear();
        takeGoodsTypeList.Clear();
        curTakeGoodsHeight = 0f;
    }
}

/// <summary>
/// A kitchen hand: carries coffee bags and raw meat from their stock shelves to the machine tray
/// (input stack) of those goods that has the fewest.
/// </summary>
public class WorkerCarrierShelf2Stack : WorkerCarrier
{
    public static readonly IReadOnlyList<GoodsType> carryGoodsTypeList = [GoodsType.CoffeeBag, GoodsType.MeatRaw];
    public static readonly IReadOnlyList<BuildingType> ThrowStackTypeList = [BuildingType.StackPutShelf, BuildingType.Stack1PutShelf];

    public Building? curGetShelf;
    public Building? curStackPutShelf;

    private bool _delivered;

    protected override void DropTargets()
    {
        base.DropTargets();
        curGetShelf = null;
        curStackPutShelf = null;
        _delivered = false;
    }

    protected override void Decide()
    {
        int held = takeGoodsList.Count;
        if (held == 0 && curStackPutShelf == null)
        {
            curStackPutShelf = BuildingMgr.Instance.GetMinStockStackShelf(carryGoodsTypeList, ThrowStackTypeList);
            _delivered = false;
            if (curStackPutShelf == null && !isMoving && !AtHome)
            {
                MoveBack();
            }

            return;
        }

        if (held == 0 && curStackPutShelf != null && curGetShelf == null)
        {
            var types = curStackPutShelf.curInfo?.StackGoodsTypeList ?? Array.Empty<GoodsType>();
            var shelf = BuildingMgr.Instance.GetHasStockShelf(types);
            var spot = shelf == null ? null : LayPosMgr.Instance.GetStockShelfLayPos(shelf.curId);
            if (shelf == null || spot == null)
            {
                curStackPutShelf = null;
                return;
            }

            curGetShelf = shelf;
            stockShelfLayPos = spot;
            SetMoveTarget(spot.Transform.Position, shelf.Owner);
            return;
        }

        if (curStackPutShelf == null || curGetShelf == null || isMoving)
        {
            return;
        }

        if (held >= GetTakeCount() && curStackPutShelf is BuildingStackShelf stack)
        {
            if (!AtPoint(stack.GetPutPos()))
            {
                SetMoveTarget(stack.GetPutPos(), stack.Owner);
            }

            return;
        }

        if (held == 0 && _delivered)
        {
            // Everything went onto the tray: start over.
            curGetShelf = null;
            curStackPutShelf = null;
            stockShelfLayPos = null;
            _delivered = false;
        }
    }

    protected override void OnThrownToStack()
    {
        if (takeGoodsList.Count == 0)
        {
            _delivered = true;
        }
    }

    public override void OnNavFail() => DropTargets();
}

/// <summary>
/// A waiter: takes a finished coffee or meat dish from the machine's counter (output stack) that a
/// seated student has ordered, carries it to that student's table and serves it there. A dish it
/// could not serve goes back onto its counter; none is thrown away.
/// </summary>
public class WorkerCarrierDish : WorkerCarrier
{
    public const int CoffeeOutStackId = 35;
    public const int MeatOutStackId = 44;

    public Building? curGetShelf;
    public RoadInfo? curOperRoad;
    public Building? curOperBuilding;
    public Vector3 rawPos;
    public Building? curFoodTable;
    public bool isToGet;

    private readonly List<GoodsType> _available = new(2);

    public override void SetInitData(WorkerInfo tagInfo)
    {
        base.SetInitData(tagInfo);
        rawPos = HomePos;
    }

    protected override void DropTargets()
    {
        base.DropTargets();
        curGetShelf = null;
        curOperRoad = null;
        curOperBuilding = null;
        curFoodTable = null;
        isToGet = false;
    }

    protected override bool CanDecide() => !SceneMgr.Instance.isLoadingScene && LoadingMgr.Instance.isLoadingOk;

    protected override void Update()
    {
        // The porter's shelf round is not this worker's; only the decision tick and the walk.
        DecideTick();
    }

    private void DecideTick()
    {
        TurnModel();
        float now = Time.Seconds;
        if (curInfo != null && now - lastSearchTime >= SearchInterval && CanDecide())
        {
            lastSearchTime = now;
            Decide();
        }
    }

    private void TurnModel()
    {
        if (isMoving && modelGo != null && navAgent != null)
        {
            var v = navAgent.Velocity;
            v.Y = 0f;
            if (v.LengthSquared() > 0.01f)
            {
                var want = MathUtil.LookRotation(Vector3.Normalize(v), Vector3.UnitY);
                var mt = modelGo.Transform;
                mt.Rotation = Quaternion.Slerp(mt.Rotation, want, Math.Min(1f, Time.DeltaTime * 12f));
            }
        }
    }

    protected override void Decide()
    {
        int held = takeGoodsList.Count;
        if (held > 0 && curFoodTable != null)
        {
            HandOver();
            held = takeGoodsList.Count;
        }

        if (isMoveBack)
        {
            return;
        }

        if (held == 0 && curOperBuilding == null)
        {
            ChooseTable();
            return;
        }

        if (held == 0 && curOperBuilding != null && curGetShelf == null)
        {
            FindOutStack();
            return;
        }

        // Full hands, or all the counter had: off to the table.
        bool full = held >= GetTakeCount() || (held > 0 && curGetShelf?.curInfo is { } counter && counter.IsStackEmpty());
        if (full && curOperBuilding != null && curGetShelf != null && !isMoving && curFoodTable == null)
        {
            isToGet = false;
            if (curOperBuilding is BuildingFoodChair table)
            {
                SetMoveTarget(table.GetPutPos(), table.Owner);
            }

            return;
        }

        if (held > 0 && curOperBuilding != null && isMoving && !isToGet)
        {
            if (!StillWaiting())
            {
                // The student was served by someone else or left: the dishes go back to the counter.
                ReturnHeld();
                DropTargets();
                MoveBack();
            }

            return;
        }

        if (held == 0 && curOperBuilding != null && curGetShelf != null && !isMoving && !isToGet)
        {
            DropTargets();
        }
    }

    /// <summary>Picks the seat to serve: both output stacks must stand; the kinds on offer are those
    /// whose stack holds something.</summary>
    private void ChooseTable()
    {
        var coffee = BuildingMgr.Instance.GetBuilding(CoffeeOutStackId);
        var meat = BuildingMgr.Instance.GetBuilding(MeatOutStackId);
        if (coffee?.curInfo == null || meat?.curInfo == null)
        {
            if (!isMoving && !AtHome)
            {
                MoveBack();
            }

            return;
        }

        _available.Clear();
        if (!coffee.curInfo.IsStackEmpty())
        {
            _available.Add(GoodsType.Coffee);
        }

        if (!meat.curInfo.IsStackEmpty())
        {
            _available.Add(GoodsType.Meat);
        }

        var line = _available.Count == 0 ? null : RoadMgr.Instance.GetNeedFoodRoad(_available, 0);
        if (line == null)
        {
            if (!isMoving && !AtHome)
            {
                MoveBack();
            }

            return;
        }

        curOperRoad = line;
        curOperBuilding = BuildingMgr.Instance.GetBuilding(line.refRoad.BuildingId);
        if (curOperBuilding == null)
        {
            curOperRoad = null;
        }
    }

    /// <summary>The counter holding the dish the chosen student wants; walks there.</summary>
    private void FindOutStack()
    {
        if (curOperRoad?.learnStu is not StudentFood food || food.isGetFood)
        {
            // The student left (or was served) before a dish was fetched: choose again.
            DropTargets();
            return;
        }

        var stack = BuildingMgr.Instance.GetHasStockStackShelf([food.needGoodsType]) as BuildingStackShelf;
        if (stack == null)
        {
            Log.Info("找不到get堆叠架");
            DropTargets();
            return;
        }

        curGetShelf = stack;
        isToGet = true;
        SetMoveTarget(stack.GetPutPos(), stack.Owner);
    }

    private bool StillWaiting() =>
        curOperRoad != null && curOperRoad.learnStuReady && curOperRoad.learnStu is StudentFood { isGetFood: false };

    /// <summary>Serves the seats of the table in its trigger that want what it carries, one dish
    /// each; dishes no seat there wants go back to their counter.</summary>
    private void HandOver()
    {
        var table = curFoodTable;
        if (table == null)
        {
            return;
        }

        while (takeGoodsList.Count > 0)
        {
            var line = RoadMgr.Instance.GetNeedFoodRoad([takeGoodsTypeList[^1]], table.curId);
            if (line == null || line.learnStu is not StudentFood food)
            {
                break;
            }

            food.isGetFood = true;
            var dish = RemoveTop()!;
            Send.SendMsg(SendType.RoadFoodArriveEadge, dish, line.RoadId);
        }

        if (takeGoodsList.Count > 0)
        {
            ReturnHeld();
        }

        DropTargets();
        MoveBack();
    }

    /// <summary>Every dish in the hands back onto the counter it came from (or the counter of its
    /// kind): made from the player's goods, a dish is never thrown away.</summary>
    private void ReturnHeld()
    {
        while (takeGoodsList.Count > 0)
        {
            var type = takeGoodsTypeList[^1];
            var dish = RemoveTop()!;
            var stack = curGetShelf?.curInfo is { } own && own.StackGoodsTypeList.Contains(type)
                ? own
                : CounterOf(type);
            if (stack != null)
            {
                stack.TakeStackGoodsEx(dish, false);
            }
            else
            {
                Log.Error(this + ": no counter for a " + type + " dish to go back to; it is put away");
                dish.DoRecycle();
            }
        }
    }

    private static BuildingInfo? CounterOf(GoodsType type)
    {
        foreach (int id in new[] { CoffeeOutStackId, MeatOutStackId })
        {
            var info = BuildingMgr.Instance.GetBuildingInfo(id);
            if (info != null && info.StackGoodsTypeList.Contains(type))
            {
                return info;
            }
        }

        return null;
    }

    public override void MoveEnd()
    {
        base.MoveEnd();
        if (takeGoodsList.Count == 0)
        {
            return;
        }

        if (curFoodTable != null)
        {
            // Arrived at the table: served now, not left to a later tick.
            HandOver();
        }
        else if (!isToGet)
        {
            // Arrived with nobody there to serve (served by someone else, or gone): the dishes go
            // back onto their counter.
            ReturnHeld();
            DropTargets();
            MoveBack();
        }
    }

    public override void OnNavFail()
    {
        ReturnHeld();
        DropTargets();
        MoveBack();
    }

    public override void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (takeGoodsList.Count == 0 || !other.Owner.CompareTag(PlayerTriggerTable.FoodTableTriggerTag) ||
            curOperBuilding == null || !ReferenceEquals(other.Owner.Parent, curOperBuilding.Owner))
        {
            return;
        }

        if (RoadMgr.Instance.GetNeedFoodRoad(takeGoodsTypeList, curOperBuilding.curId) != null)
        {
            curFoodTable = curOperBuilding;
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (curFoodTable != null && other.Owner.CompareTag(PlayerTriggerTable.FoodTableTriggerTag) &&
            ReferenceEquals(other.Owner.Parent, curFoodTable.Owner))
        {
            curFoodTable = null;
        }
    }

    /// <summary>Leaving the campus: the dishes in hand go back onto their counters (kept in its
    /// saved list while the counter is not on the floor).</summary>
    protected override void ReleaseHeld() => ReturnHeld();
}
