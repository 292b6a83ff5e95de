using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A shelf with slots ("goodsRoot" and its children, in order): a stock shelf makes its goods
/// into its empty slots and hands them out at its take spot; a sale shelf is filled by the player
/// or a carrier and emptied by students. A sale shelf also has its put volume ("putTrigger",
/// tagged "ShelfTrigger", with "putCenter" under it), where the player hands goods over.
/// </summary>
/// <remarks>The "SaleShelf" template uses all slots but the last at level 1; its level-up gives the
/// last slot, and the goods already on it stay.</remarks>
public class BuildingShelf : Building, IPlayerSaleShelf
{
    /// <summary>Distance from the put centre where a carrier stands to put goods.</summary>
    public const float PutPosRadius = 0.1f;

    public SceneObject? goodsRootGo;
    public readonly List<Transform> goodsPosList = new();
    public SceneObject? putTriggerGo;
    public SceneObject? putCenter;

    protected override void Awake()
    {
        goodsRootGo = Util.FindWithError(Transform, "goodsRoot")?.Owner;
        goodsPosList.Clear();
        if (goodsRootGo != null)
        {
            foreach (var slot in goodsRootGo.Children)
            {
                goodsPosList.Add(slot.Transform);
            }
        }
    }

    public IReadOnlyList<GoodsType> StackGoodsTypeList => curInfo?.refBuilding.StackGoodsTypeList ?? (IReadOnlyList<GoodsType>)Array.Empty<GoodsType>();

    /// <summary>The type the shelf sells (its sale goods), or the type of the goods it makes.</summary>
    public GoodsType ShelfGoodsType
    {
        get
        {
            var info = curInfo;
            if (info?.refGoods != null)
            {
                return info.refGoods.Type;
            }

            int id = info == null ? 0 : (info.Type == BuildingType.StockShelf ? info.refBuilding.StockGoodsId : info.refBuilding.SaleGoodsId);
            return RefGoods.GetRef(id)?.Type ?? GoodsType.None;
        }
    }

    public override void SetInitData(BuildingInfo info, bool isLoadingBuild)
    {
        base.SetInitData(info, isLoadingBuild);
        isInitOk = false;
        var type = info.Type;
        if (type is BuildingType.StockShelf or BuildingType.SaleShelf or BuildingType.BathSale)
        {
            info.SetGoodsPosList(SlotsForLevel(info.CurLv));
        }

        if (type is BuildingType.SaleShelf or BuildingType.BathSale)
        {
            putTriggerGo = Util.FindWithError(Transform, "putTrigger")?.Owner;
            putCenter = putTriggerGo == null ? null : Util.FindWithError(putTriggerGo.Transform, "putCenter")?.Owner;
        }

        isInitOk = true;
    }

    /// <summary>The slots a shelf uses at a level.</summary>
    public List<Transform> SlotsForLevel(int lv)
    {
        var list = new List<Transform>(goodsPosList);
        if (curInfo?.refBuilding.PrefabName == BuildingInfo.SaleShelfTemplate && lv <= 1 && list.Count > 0)
        {
            list.RemoveAt(list.Count - 1);
        }

        return list;
    }

    public override void RefreshLv()
    {
        base.RefreshLv();
        if (curInfo != null && curInfo.refBuilding.PrefabName == BuildingInfo.SaleShelfTemplate && curInfo.CurLv >= 2)
        {
            curInfo.SetGoodsPosList(SlotsForLevel(curInfo.CurLv), born: false);
        }
    }

    protected override void Update()
    {
        if (isInitOk && curInfo != null && curInfo.Type == BuildingType.StockShelf)
        {
            curInfo.TimeBorn();
        }
    }

    public void TimeBorn() => curInfo?.TimeBorn();

    public void GoodsInterval(LayPos layPos) => curInfo?.GoodsInterval(layPos);

    /// <summary>Where a carrier stands to put goods: near the put centre.</summary>
    public Vector3 GetPutPos()
    {
        var center = putCenter?.Transform.Position ?? Transform.Position;
        return VyToolMgr.Instance.GetRotPosByY(center, PutPosRadius);
    }

    public bool IsCanTake(GoodsType type) => curInfo != null && curInfo.IsCanTake(type);

    public bool TakeGoods(Goods goods) => curInfo != null && curInfo.TakeGoods(goods);

    public override void DoRecycle()
    {
        curInfo?.RecycleGoods();
        base.DoRecycle();
    }
}
