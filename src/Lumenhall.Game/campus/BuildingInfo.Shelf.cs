using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>Shelf slots of a building: stock shelves make goods, sale shelves hold what students take.</summary>
public sealed partial class BuildingInfo
{
    /// <summary>Takes the shelf's slots. Right after a build during play the saved goods are put
    /// on at once; while an area loads, that waits for the end of the load. With
    /// <paramref name="born"/> false (a level-up) nothing is created.</summary>
    public void SetGoodsPosList(IReadOnlyList<Transform> slots, bool born = true)
    {
        goodsPosList.Clear();
        goodsPosList.AddRange(slots);
        if (born && !SceneMgr.Instance.isLoadingScene)
        {
            InitShelfBorn();
        }
    }

    /// <summary>Takes the stack's centre; right after a build during play the stack is shown at once.</summary>
    public void SetStackCenter(Transform center)
    {
        stackCenterTf = center;
        if (!SceneMgr.Instance.isLoadingScene)
        {
            InitShelfBorn();
        }
    }

    public int GoodsDictCount => goodsDict.Count;

    public bool IsFull() => goodsDict.Count >= goodsPosList.Count;

    /// <summary>The type the shelf sells or makes, or null when it has no goods record.</summary>
    public GoodsType? ShelfGoodsType => refGoods?.Type;

    public bool IsCanTakeType(GoodsType type) => refGoods != null && refGoods.Type == type;

    /// <summary>Not full and of the shelf's type.</summary>
    public bool IsCanTake(GoodsType type) => !IsFull() && IsCanTakeType(type);

    /// <summary>Puts the saved goods on a spawned building: a sale shelf its count, a stack its
    /// ids up to what it can show. A stock shelf only learns what it makes. Goods already there stay.</summary>
    public void InitShelfBorn()
    {
        switch (Type)
        {
            case BuildingType.StockShelf:
                refGoods = RefGoods.GetRef(refBuilding.StockGoodsId);
                break;
            case BuildingType.SaleShelf:
            case BuildingType.BathSale:
                refGoods = RefGoods.GetRef(refBuilding.SaleGoodsId);
                if (refGoods == null)
                {
                    return;
                }

                int want = Math.Min(curGoodsCnt, goodsPosList.Count);
                for (int i = 0; i < want; i++)
                {
                    var slot = goodsPosList[i];
                    if (!goodsDict.ContainsKey(slot))
                    {
                        CreateShelfGoods(slot, appear: false);
                    }
                }

                break;
            case BuildingType.StackPutShelf:
            case BuildingType.StackGetShelf:
            case BuildingType.Stack1PutShelf:
                FillVisibleFromIds();
                break;
        }
    }

    private Goods? CreateShelfGoods(Transform slot, bool appear)
    {
        var goods = GoodsMgr.Instance.CreateByRef(refGoods, slot, true);
        if (goods == null)
        {
            return null;
        }

        goods.SetInitData(refGoods!, GoodsBelongState.Sale);
        if (appear)
        {
            goods.PlaySaleAppear();
        }
        else
        {
            goods.isFlyReach = true;
        }

        goodsDict[slot] = goods;
        return goods;
    }

    /// <summary>Once a frame for a stock shelf: a new goods in the first empty slot, at most one
    /// every 0.5 s, and not within 0.5 s of a hand-over.</summary>
    public void TimeBorn()
    {
        if (refGoods == null || goodsPosList.Count == 0 || goodsDict.Count >= goodsPosList.Count)
        {
            return;
        }

        float now = Time.Seconds;
        if (now - lastBornTime < ShelfBornInterval)
        {
            return;
        }

        foreach (var slot in goodsPosList)
        {
            if (!goodsDict.ContainsKey(slot))
            {
                CreateShelfGoods(slot, appear: true);
                break;
            }
        }

        lastBornTime = now;
    }

    /// <summary>The stock shelf hands its first ready goods to whoever holds the spot.</summary>
    public void GoodsInterval(LayPos layPos)
    {
        ArgumentNullException.ThrowIfNull(layPos);
        foreach (var slot in goodsPosList)
        {
            if (!goodsDict.TryGetValue(slot, out var goods) || !goods.isAppearReach)
            {
                continue;
            }

            curIntervalLayPos = layPos;
            if (OfferTo(layPos.curTriggerGo, goods))
            {
                goodsDict.Remove(slot);
            }

            lastBornTime = Time.Seconds;
            return;
        }
    }

    /// <summary>Offers a goods to a holder: the player, or a worker's carrier.</summary>
    private static bool OfferTo(SceneObject? holder, Goods goods)
    {
        if (holder == null)
        {
            return false;
        }

        var player = SpotEntrant.PlayerOf(holder);
        if (player != null)
        {
            return player.TakeGoods(goods);
        }

        var carrier = SpotEntrant.WorkerOf(holder)?.Carrier;
        return carrier != null && carrier.TakeGoods(goods);
    }

    /// <summary>Puts a goods onto the first empty slot of a sale shelf; false when full or of
    /// another type.</summary>
    public bool TakeGoods(Goods goods)
    {
        ArgumentNullException.ThrowIfNull(goods);
        if (IsFull() || goods.refGoods == null || !IsCanTakeType(goods.refGoods.Type))
        {
            return false;
        }

        foreach (var slot in goodsPosList)
        {
            if (goodsDict.ContainsKey(slot))
            {
                continue;
            }

            goodsDict[slot] = goods;
            goods.Owner.SetParent(slot.Owner, true);
            goods.FlyToTarget(Vector3.Zero, Vector3.Zero, false);
            SaveGoodsCount();
            lastAddGoodsTime = Time.Seconds;
            Send.SendMsg(SendType.ShelfGoodsCntChange, Id);
            return true;
        }

        return false;
    }

    /// <summary>A student takes the first goods that has landed on its slot; null when none has.</summary>
    public Goods? ThrowGoodsToStu()
    {
        foreach (var slot in goodsPosList)
        {
            if (goodsDict.TryGetValue(slot, out var goods) && goods.isFlyReach)
            {
                goodsDict.Remove(slot);
                SaveGoodsCount();
                lastBornTime = Time.Seconds;
                return goods;
            }
        }

        return null;
    }

    /// <summary>The goods a student would take next, left where it is.</summary>
    public Goods? GetFirstGoods()
    {
        foreach (var slot in goodsPosList)
        {
            if (goodsDict.TryGetValue(slot, out var goods) && goods.isFlyReach)
            {
                return goods;
            }
        }

        return null;
    }

    private void SaveGoodsCount()
    {
        curGoodsCnt = goodsDict.Count;
        LocalSave.SetInt(_goodsCntKey, curGoodsCnt);
    }

    /// <summary>Empties the shelf for good (the bath uses up its goods): every goods back to the
    /// pool, the count saved as 0. A stack keeps its ids.</summary>
    public void ClearGoods()
    {
        RecycleShown();
        curGoodsCnt = 0;
        LocalSave.SetInt(_goodsCntKey, 0);
    }

    /// <summary>The building leaves the scene: its goods go back to the pool. A sale shelf keeps the
    /// count it had at leaving, so the same goods are back on it when the area is played again; a
    /// stack keeps its ids.</summary>
    public void RecycleGoods()
    {
        lastBornTime = float.NegativeInfinity;
        if (Type is BuildingType.SaleShelf or BuildingType.BathSale)
        {
            SaveGoodsCount();
        }

        RecycleShown();
        curIntervalLayPos = null;
    }

    private void RecycleShown()
    {
        foreach (var goods in goodsDict.Values)
        {
            Recycle(goods);
        }

        goodsDict.Clear();
        foreach (var goods in goodsList)
        {
            Recycle(goods);
        }

        goodsList.Clear();
        goodsTypeList.Clear();
    }

    private static void Recycle(Goods goods)
    {
        if (!goods.IsDestroyed)
        {
            goods.DoRecycle();
        }
    }
}
