using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>The stack of a building: an ordered pile of goods ids, shown up to its capacity.</summary>
public sealed partial class BuildingInfo
{
    public int GetMaxStackLayerCnt() => SmallStackTemplates.Contains(refBuilding.PrefabName) ? SmallStackLayers : DefaultStackLayers;

    /// <summary>How many goods the stack shows: four a layer, one for a single-file stack.</summary>
    public int GetMaxStackCount() => GetMaxStackLayerCnt() * LayerItemCount;

    private int LayerItemCount => Type == BuildingType.Stack1PutShelf ? 1 : ConstMgr.LayerItemCnt;

    public bool IsStackEmpty() => goodsIdList.Count == 0;

    /// <summary>The stack shows as many goods as it can.</summary>
    public bool IsStackFull() => goodsList.Count >= GetMaxStackCount();

    /// <summary>"ids/capacity", the ids in the short number form.</summary>
    public string GetStackCountText() =>
        ToolMgr.Instance.ACNum(goodsIdList.Count, false, 3) + "/" + GetMaxStackCount().ToString(CultureInfo.InvariantCulture);

    /// <summary>The stack's list shares a type with <paramref name="types"/>.</summary>
    public bool IsStackCanTake(IReadOnlyList<GoodsType> types)
    {
        if (types == null)
        {
            return false;
        }

        foreach (var t in types)
        {
            if (Contains(refBuilding.StackGoodsTypeList, t))
            {
                return true;
            }
        }

        return false;
    }

    public bool IsStackCanTakeType(IReadOnlyList<GoodsType> types) => IsStackCanTake(types);

    /// <summary>Goods of that type on the stack, shown or not.</summary>
    public int GetStackCountByType(GoodsType type)
    {
        int n = 0;
        foreach (int id in goodsIdList)
        {
            if (RefGoods.GetRef(id) is { } r && r.Type == type)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Local position of the i-th shown goods under the stack centre.</summary>
    public Vector3 GetStackPos(int index, RefGoods goods)
    {
        int perLayer = LayerItemCount;
        int layer = index / perLayer;
        int corner = index % perLayer;
        var posRoot = stackCenterTf?.Owner.Find("posRoot");
        Vector3 xz;
        if (posRoot != null && posRoot.ChildCount > corner)
        {
            xz = posRoot.GetChild(corner).Transform.LocalPosition;
        }
        else
        {
            xz = ConstMgr.GetStackPos(corner, goods, perLayer);
        }

        return new Vector3(xz.X, goods.Height * layer, xz.Z);
    }

    /// <summary>Where goods fly above a full stack before they vanish.</summary>
    public Vector3 GetAbovePos(RefGoods goods) => new(0f, (goods.Height * GetMaxStackLayerCnt()) + (goods.Height / 2f), 0f);

    /// <summary>A timed put by the player or a carrier: the goods joins the stack (or flies above
    /// a full one and vanishes, counted in the ids).</summary>
    public bool TakeStackGoods(Goods goods)
    {
        ArgumentNullException.ThrowIfNull(goods);
        var r = goods.refGoods;
        if (r == null || !Contains(refBuilding.StackGoodsTypeList, r.Type))
        {
            return false;
        }

        goodsIdList.Add(goods.curId);
        SaveIds();
        if (IsStackFull() || stackCenterTf == null)
        {
            FlyAbove(goods);
        }
        else
        {
            ShowOnStack(goods, fly: true);
            lastAddGoodsTime = Time.Seconds;
        }

        ReportMaterial(r.Type);
        return true;
    }

    /// <summary>Furnace output and crusher deliveries: the id joins the stack; the goods is shown
    /// when the stack is spawned and has room.</summary>
    public bool TakeStackGoodsEx(Goods goods, bool isFromPipe)
    {
        ArgumentNullException.ThrowIfNull(goods);
        goodsIdList.Add(goods.curId);
        SaveIds();
        if (Spawned == null || stackCenterTf == null)
        {
            goods.DoRecycle();
            return true;
        }

        if (isFromPipe && goods is GoodsOre ore && goods.refGoods != null)
        {
            var door = GetPipe(ore)?.Owner.Find("pos");
            if (door != null)
            {
                goods.Transform.Position = door.Transform.Position;
            }
        }

        if (IsStackFull())
        {
            FlyAbove(goods);
        }
        else
        {
            ShowOnStack(goods, fly: true);
        }

        return true;
    }

    private void ShowOnStack(Goods goods, bool fly)
    {
        int n = goodsList.Count;
        goodsList.Add(goods);
        goodsTypeList.Add(goods.refGoods!.Type);
        goods.Owner.SetParent(stackCenterTf!.Owner, true);
        var pos = GetStackPos(n, goods.refGoods);
        if (fly)
        {
            goods.FlyToTarget(pos, Vector3.Zero, false);
        }
        else
        {
            goods.Transform.LocalPosition = pos;
            goods.Transform.LocalRotation = Quaternion.Identity;
            goods.isFlyReach = true;
        }
    }

    private void FlyAbove(Goods goods)
    {
        if (stackCenterTf == null || goods.refGoods == null)
        {
            goods.DoRecycle();
            return;
        }

        goods.Owner.SetParent(stackCenterTf.Owner, true);
        goods.FlyToTarget(GetAbovePos(goods.refGoods), Vector3.Zero, true);
    }

    /// <summary>Shows the ids that a spawned stack can show but does not yet (after a spawn, or
    /// when a shown goods was taken out from under hidden ones).</summary>
    private void FillVisibleFromIds()
    {
        if (stackCenterTf == null || Spawned == null)
        {
            return;
        }

        int max = GetMaxStackCount();
        while (goodsList.Count < goodsIdList.Count && goodsList.Count < max)
        {
            var r = RefGoods.GetRef(goodsIdList[goodsList.Count]);
            var goods = r == null ? null : GoodsMgr.Instance.CreateByRef(r, stackCenterTf, true);
            if (goods == null)
            {
                // An id without a record or template cannot be shown; drop it rather than show
                // every later goods one place off.
                Log.Error("building " + Id + ": stacked goods id " + goodsIdList[goodsList.Count] + " cannot be shown and is dropped");
                goodsIdList.RemoveAt(goodsList.Count);
                SaveIds();
                continue;
            }

            goods.SetInitData(r!, GoodsBelongState.NpcHold);
            ShowOnStack(goods, fly: false);
        }
    }

    /// <summary>The goods on top: the last shown one, or, while ids lie beyond what is shown, a new
    /// goods for the last id just above the stack.</summary>
    public Goods? GetTopGoods()
    {
        if (goodsIdList.Count == 0)
        {
            return null;
        }

        if (goodsIdList.Count <= goodsList.Count)
        {
            return goodsList.Count > 0 ? goodsList[^1] : null;
        }

        var r = RefGoods.GetRef(goodsIdList[^1]);
        var goods = r == null ? null : GoodsMgr.Instance.CreateByRef(r, stackCenterTf, true);
        if (goods == null)
        {
            return null;
        }

        goods.SetInitData(r!, GoodsBelongState.Other);
        goods.Transform.LocalPosition = GetAbovePos(r!);
        goods.isFlyReach = true;
        return goods;
    }

    /// <summary>Takes the top goods off the stack; null when it is empty.</summary>
    public Goods? StackPopTop()
    {
        if (goodsIdList.Count == 0)
        {
            return null;
        }

        var top = GetTopGoods();
        RemoveTop(top);
        return top;
    }

    private void RemoveTop(Goods? top)
    {
        goodsIdList.RemoveAt(goodsIdList.Count - 1);
        SaveIds();
        if (top != null && goodsList.Count > 0 && ReferenceEquals(goodsList[^1], top))
        {
            goodsList.RemoveAt(goodsList.Count - 1);
            goodsTypeList.RemoveAt(goodsTypeList.Count - 1);
        }
    }

    /// <summary>Removes and gives the bottom id (the furnace while its area is not loaded); 0 when empty.</summary>
    public int StackPopTopId()
    {
        if (goodsIdList.Count == 0)
        {
            return 0;
        }

        int id = goodsIdList[0];
        goodsIdList.RemoveAt(0);
        SaveIds();
        if (goodsList.Count > 0)
        {
            // The bottom goods goes with its id; the others move down one place.
            var bottom = goodsList[0];
            goodsList.RemoveAt(0);
            goodsTypeList.RemoveAt(0);
            Recycle(bottom);
            Restack(0);
            FillVisibleFromIds();
        }

        return id;
    }

    /// <summary>Takes the topmost shown goods of one of the types out of the stack; the goods above
    /// move down one place.</summary>
    public Goods? PopTopGoods(IReadOnlyList<GoodsType> types)
    {
        for (int k = goodsList.Count - 1; k >= 0; k--)
        {
            if (!Contains(types, goodsTypeList[k]))
            {
                continue;
            }

            var goods = goodsList[k];
            RemoveShownAt(k);
            return goods;
        }

        return null;
    }

    private void RemoveShownAt(int k)
    {
        goodsList.RemoveAt(k);
        goodsTypeList.RemoveAt(k);
        goodsIdList.RemoveAt(k);
        SaveIds();
        Restack(k);
        FillVisibleFromIds();
    }

    private void Restack(int from)
    {
        for (int i = from; i < goodsList.Count; i++)
        {
            var g = goodsList[i];
            if (g.refGoods != null)
            {
                g.Transform.LocalPosition = GetStackPos(i, g.refGoods);
            }
        }
    }

    /// <summary>Takes up to <paramref name="count"/> goods of a type off the stack, the topmost
    /// first, shown or not; gives how many were taken.</summary>
    public int RemoveGoodsOfType(GoodsType type, int count)
    {
        int removed = 0;
        for (int i = goodsIdList.Count - 1; i >= 0 && removed < count; i--)
        {
            if (RefGoods.GetRef(goodsIdList[i]) is not { } r || r.Type != type)
            {
                continue;
            }

            if (i < goodsList.Count)
            {
                var goods = goodsList[i];
                RemoveShownAt(i);
                Recycle(goods);
            }
            else
            {
                goodsIdList.RemoveAt(i);
                SaveIds();
            }

            removed++;
        }

        return removed;
    }

    /// <summary>The stack's timed operation for a holder: a put stack takes the holder's goods, any
    /// other stack hands its top goods over.</summary>
    public void StackTimerTrigger(SceneObject? holder)
    {
        if (holder == null)
        {
            return;
        }

        if (Type is BuildingType.StackPutShelf or BuildingType.Stack1PutShelf)
        {
            var player = SpotEntrant.PlayerOf(holder);
            if (player != null)
            {
                player.TimerThrowToStack(this);
            }
            else
            {
                SpotEntrant.WorkerOf(holder)?.Carrier?.TimerThrowToStack(this);
            }

            return;
        }

        if (IsStackEmpty())
        {
            return;
        }

        var top = GetTopGoods();
        if (top == null)
        {
            return;
        }

        if (OfferTo(holder, top))
        {
            lastAddGoodsTime = Time.Seconds;
            RemoveTop(top);
        }
        else if (!goodsList.Contains(top))
        {
            // Made for an id beyond what is shown and not taken: not left lying above the stack.
            top.DoRecycle();
        }
    }

    /// <summary>A put-stack spot ticked: the stack works for whoever holds the spot.</summary>
    public void StackPutGoodsInterval(LayPos layPos)
    {
        ArgumentNullException.ThrowIfNull(layPos);
        StackTimerTrigger(layPos.curTriggerGo);
    }

    /// <summary>The ore chute whose mine and types match the goods, or null.</summary>
    public Building? GetPipe(GoodsOre ore)
    {
        ArgumentNullException.ThrowIfNull(ore);
        var type = ore.refGoods?.Type;
        foreach (var b in BuildingMgr.Instance.buildingList)
        {
            var r = b.curInfo?.refBuilding;
            if (r != null && r.Type == BuildingType.Pipe && r.MineIndex == ore.curMineIndex && type != null && Contains(r.StackGoodsTypeList, type.Value))
            {
                return b;
            }
        }

        return null;
    }

    private void SaveIds() => LocalSave.SetList(_goodsIdsKey, goodsIdList);

    private void OnOreTpOk(object[] objs)
    {
        if (Type != BuildingType.StackGetShelf || objs.Length == 0 || objs[0] is not GoodsOre ore || ore.refGoods == null)
        {
            return;
        }

        if (refBuilding.MineIndex == ore.curMineIndex && Contains(refBuilding.StackGoodsTypeList, ore.refGoods.Type))
        {
            TakeStackGoodsEx(ore, true);
        }
    }
}
