using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

public sealed partial class Player
{
    private readonly List<GoodsType> _oneType = new(1);

    // ---- capacities ----

    /// <summary>How many goods the stack holds: truncate((L + 100) / 100 × 2), L the level value of
    /// the stack attribute.</summary>
    public int GetTakeCount() => Scaled(PlayerMgr.BaseTakeCount, Hooks.Tech(TechType.PlayerStack));

    /// <summary>How many ore pieces the back box holds: truncate((L + 100) / 100 × 8), L the level
    /// value of the basket attribute.</summary>
    public int GetBasketCapacity() => Scaled(PlayerMgr.BaseBasketCapacity, Hooks.Tech(TechType.BasketCapacity));

    private static int Scaled(int baseValue, int percent) => (int)((long)(percent + 100) * baseValue / 100);

    /// <summary>True once the main task chain has passed the task that opens carrying.</summary>
    public static bool IsCarryingOpen()
    {
        var tasks = TaskMgr.Instance;
        return tasks.GetCurTaskIndex() > tasks.GetTaskIndex(ConstMgr.OpenTakeTaskId);
    }

    // ---- queries ----

    /// <summary>Room on the stack, and carrying is open.</summary>
    public bool IsCanTake() => takeGoodsList.Count < GetTakeCount() && IsCarryingOpen();

    /// <summary>Something is carried and one of the carried types is in the list.</summary>
    public bool IsCanThrowToStack(IReadOnlyList<GoodsType> tagGoodsTypeList)
    {
        if (takeGoodsList.Count == 0 || tagGoodsTypeList == null)
        {
            return false;
        }

        foreach (var t in takeGoodsTypeList)
        {
            if (Contains(tagGoodsTypeList, t))
            {
                return true;
            }
        }

        return false;
    }

    public bool IsCanThrowGarbage() => curState == PlayerState.Take && takeGoodsList.Count > 0;

    /// <summary>The BOTTOM carried item has that goods id.</summary>
    public bool IsTakeGoods(int goodsId) => takeGoodsList.Count > 0 && takeGoodsList[0].curId == goodsId;

    /// <summary>The top carried item, or null.</summary>
    public Goods? GetTakeTopGoods() => takeGoodsList.Count > 0 ? takeGoodsList[^1] : null;

    /// <summary>The topmost carried item whose type is in the list (not removed), or null.</summary>
    public Goods? PopTopGoods(IReadOnlyList<GoodsType> tagTypeList)
    {
        if (tagTypeList == null)
        {
            return null;
        }

        for (int i = takeGoodsList.Count - 1; i >= 0; i--)
        {
            if (Contains(tagTypeList, takeGoodsTypeList[i]))
            {
                return takeGoodsList[i];
            }
        }

        return null;
    }

    // ---- taking ----

    /// <summary>
    /// Takes one item onto the top of the stack: it becomes a child of the hand anchor and flies to
    /// the top of the stack. False when <see cref="IsCanTake"/> is false (or the item has no record).
    /// </summary>
    public bool TakeGoods(Goods tagGoods)
    {
        ArgumentNullException.ThrowIfNull(tagGoods);
        if (!IsCanTake())
        {
            return false;
        }

        var rg = tagGoods.refGoods;
        if (rg == null)
        {
            Log.Error("player: TakeGoods with an item that has no goods record (" + tagGoods.Owner.Path + ")");
            return false;
        }

        curState = PlayerState.Take;
        takeGoodsList.Add(tagGoods);
        takeGoodsTypeList.Add(rg.Type);
        tagGoods.Owner.SetParent(handPosGo ?? Owner, true);
        SetAnimState(PlayerAnimState.Idle);
        tagGoods.FlyToTarget(new Vector3(0f, curTakeGoodsHeight, 0f), Vector3.Zero, false);
        curTakeGoodsHeight += rg.Height;
        SetAnimState(isDragging ? PlayerAnimState.CarryingWalk : PlayerAnimState.CarryingIdle);
        RefreshToolVisual();
        Send.SendMsg(SendType.PlayerTakeGoods, rg.Type);
        return true;
    }

    // ---- handing over ----

    /// <summary>
    /// Takes an item out of the stack after a holder accepted it: the items above it come down by
    /// its height, so the stack closes the gap; then <see cref="SendType.PlayerPutGoods"/>.
    /// </summary>
    private void RemoveFromStack(Goods goods, bool announce = true)
    {
        int i = takeGoodsList.IndexOf(goods);
        if (i < 0)
        {
            return;
        }

        var type = takeGoodsTypeList[i];
        takeGoodsList.RemoveAt(i);
        takeGoodsTypeList.RemoveAt(i);
        float h = goods.refGoods?.Height ?? 0f;
        curTakeGoodsHeight = MathF.Max(0f, curTakeGoodsHeight - h);
        var down = new Vector3(0f, h, 0f);
        for (int j = i; j < takeGoodsList.Count; j++)
        {
            var above = takeGoodsList[j];
            if (above.FlySequence != null)
            {
                // Still on its way up: aim it at the lowered place, or it would land in the old one.
                above.FlyToTarget(above.flyTagPos - down, Vector3.Zero, false);
            }
            else
            {
                above.Transform.LocalPosition -= down;
            }
        }

        if (announce)
        {
            Send.SendMsg(SendType.PlayerPutGoods, type);
        }
    }

    private void EndTakeIfEmpty(bool clearShelf)
    {
        if (takeGoodsList.Count > 0 || curState != PlayerState.Take)
        {
            return;
        }

        curState = PlayerState.None;
        if (clearShelf)
        {
            curSaleShelf = null;
        }

        SetAnimState(isDragging ? PlayerAnimState.Walk : PlayerAnimState.Idle);
        RefreshToolVisual();
    }

    /// <summary>Every 0.3 s: hands the sale shelf every matching item it has room for, topmost
    /// first; the shelf is forgotten once nothing more fits.</summary>
    private void TimerThrowToShelf()
    {
        if (Time.Seconds - lastThrowTime < ThrowInterval)
        {
            return;
        }

        var shelf = curSaleShelf!;
        while (takeGoodsList.Count > 0)
        {
            var g = PopTopGoods(shelf.StackGoodsTypeList);
            if (g == null || !shelf.IsCanTake(g.refGoods!.Type))
            {
                curSaleShelf = null;
                break;
            }

            if (!shelf.TakeGoods(g))
            {
                break;
            }

            RemoveFromStack(g);
        }

        lastThrowTime = Time.Seconds;
        EndTakeIfEmpty(true);
    }

    /// <summary>Every 0.3 s: serves every seated student at this table who waits for a dish the
    /// player carries, the student called forward first first.</summary>
    private void TimerThrowToFoodTable()
    {
        if (Time.Seconds - lastThrowTime < ThrowInterval)
        {
            return;
        }

        var table = curFoodTable!;
        var need = Hooks.NeedFoodRoad;
        while (takeGoodsList.Count > 0)
        {
            var line = need?.Invoke(takeGoodsTypeList, table.BuildingId);
            if (line == null)
            {
                curFoodTable = null;
                break;
            }

            _oneType.Clear();
            _oneType.Add(line.NeedGoodsType);
            var g = PopTopGoods(_oneType);
            if (g == null)
            {
                Log.Error("player: food line " + line.RoadId + " wants " + line.NeedGoodsType + ", which the player does not carry");
                curFoodTable = null;
                break;
            }

            line.MarkFoodServed();
            Send.SendMsg(SendType.RoadFoodArriveEadge, g, line.RoadId);
            RemoveFromStack(g);
        }

        lastThrowTime = Time.Seconds;
        if (takeGoodsList.Count == 0)
        {
            curFoodTable = null;
        }

        EndTakeIfEmpty(false);
    }

    /// <summary>Hands one item to a storage stack (called by the stack at its own pace).</summary>
    public void TimerThrowToStack(IPlayerStackShelf tagStackInfo)
    {
        ArgumentNullException.ThrowIfNull(tagStackInfo);
        var g = PopTopGoods(tagStackInfo.StackGoodsTypeList);
        if (g != null && tagStackInfo.TakeStackGoods(g))
        {
            RemoveFromStack(g);
        }

        EndTakeIfEmpty(false);
    }

    private void OnLayPosFillIntervalGarbageOk(object? sender)
    {
        if (!IsCanThrowGarbage())
        {
            return;
        }

        var spot = sender as ILayPosRecord;
        int canId = spot?.LayPosRecord?.OpenBuildId ?? 0;
        var can = Hooks.GarbageCanById?.Invoke(canId);
        if (can == null)
        {
            Log.Error("player: no garbage can with id " + canId.ToString(CultureInfo.InvariantCulture) + " to throw into; the goods stay carried");
            return;
        }

        var top = takeGoodsList[^1];
        can.TakeGarbage(top);
        RemoveFromStack(top, announce: false);
        EndTakeIfEmpty(true);
    }

    // ---- the ore box ----

    /// <summary>
    /// Puts a rough ore piece into the back box: the next slot of four per layer, layers 0.158
    /// apart. False when the box is full, or the piece is already collected or in the box.
    /// </summary>
    public bool PickUpOre(IPlayerOre piece)
    {
        ArgumentNullException.ThrowIfNull(piece);
        if (oreRoughList.Count >= GetBasketCapacity() || piece.IsCollected || oreRoughList.Contains(piece))
        {
            return false;
        }

        int n = oreRoughList.Count;
        piece.Owner.SetParent(oreStackGo ?? Owner, true);
        oreRoughList.Add(piece);
        var column = stackPosRootGo != null && stackPosRootGo.ChildCount > n % ConstMgr.BoxLayerCnt
            ? stackPosRootGo.GetChild(n % ConstMgr.BoxLayerCnt).Transform.LocalPosition
            : Vector3.Zero;
        var slot = new Vector3(column.X, n / ConstMgr.BoxLayerCnt * ConstMgr.OreRoughHeight, column.Z);
        piece.BePickUp(slot);
        RefreshCapacity();
        return true;
    }

    /// <summary>Every 0.12 s: offers the last picked piece to the crusher.</summary>
    private void TimerThrowToMachine()
    {
        if (Time.Seconds - lastThrowTime < ThrowMachineInterval)
        {
            return;
        }

        if (oreRoughList.Count > 0)
        {
            var piece = oreRoughList[^1];
            if (curCrusherMachine!.TakeRough(piece))
            {
                oreRoughList.RemoveAt(oreRoughList.Count - 1);
                Send.SendMsg(SendType.PlayerPutRough, piece);
                RefreshCapacity();
            }
        }

        lastThrowTime = Time.Seconds;
        if (oreRoughList.Count == 0)
        {
            curCrusherMachine = null;
        }
    }

    /// <summary>The capacity bar over the head: "count/capacity" and the filled part.</summary>
    public void RefreshCapacity()
    {
        int cap = GetBasketCapacity();
        if (txtCount != null)
        {
            txtCount.Text = oreRoughList.Count.ToString(CultureInfo.InvariantCulture) + "/" + cap.ToString(CultureInfo.InvariantCulture);
        }

        if (imgPercent != null)
        {
            imgPercent.FillAmount = cap > 0 ? (float)oreRoughList.Count / cap : 0f;
        }
    }

    private static bool Contains(IReadOnlyList<GoodsType> list, GoodsType t)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == t)
            {
                return true;
            }
        }

        return false;
    }
}
