using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// Makes goods items: an item of a goods record comes from the pool by the template
/// "Goods/" + its <see cref="RefGoods.PrefabName"/> and carries the component its type needs
/// (<see cref="GoodsOre"/> for ore lumps and gems, <see cref="GoodsMetal"/> for metal bars,
/// <see cref="Goods"/> for the rest). The caller calls <c>SetInitData</c> next.
/// </summary>
public sealed class GoodsMgr : Singleton<GoodsMgr>
{
    public const string PrefabDir = "Goods/";

    public void Init()
    {
    }

    public void InitMsg()
    {
    }

    public void Clear()
    {
    }

    public void ClearMsg()
    {
    }

    public void OnUpdate()
    {
    }

    /// <summary>
    /// An item of the record from the pool, under <paramref name="pos"/> when given (else a root
    /// object), with its local position and rotation zeroed when <paramref name="isResetPos"/>.
    /// Null (logged) when the record is null or its template cannot be loaded.
    /// </summary>
    public Goods? CreateByRef(RefGoods? tagRefGoods, Transform? pos, bool isResetPos)
    {
        if (tagRefGoods == null)
        {
            Log.Error("goodsMgr: CreateByRef without a goods record");
            return null;
        }

        var go = ObjectPool.Instance.Get(PrefabDir.TrimEnd('/'), tagRefGoods.PrefabName, pos, isResetPos);
        if (go == null)
        {
            return null;
        }

        var type = ComponentTypeOf(tagRefGoods.Type);
        var goods = go.GetComponent<Goods>();
        if (goods != null && goods.GetType() != type)
        {
            Log.Error("goodsMgr: template " + PrefabDir + tagRefGoods.PrefabName + " carries " + goods.GetType().Name +
                      " but goods of type " + tagRefGoods.Type + " need " + type.Name + "; it is replaced");
            goods.Destroy();
            goods = null;
        }

        return goods ?? (Goods)go.AddComponent(type);
    }

    /// <summary>The component an item of a goods type carries.</summary>
    public static Type ComponentTypeOf(GoodsType type) => type switch
    {
        GoodsType.OreIron or GoodsType.OreCopper or GoodsType.OreSilver or GoodsType.OreGold => typeof(GoodsOre),
        GoodsType.GemGreen or GoodsType.GemBlue or GoodsType.GemPurple or GoodsType.GemRed => typeof(GoodsOre),
        GoodsType.Iron or GoodsType.Copper or GoodsType.Silver or GoodsType.Gold => typeof(GoodsMetal),
        _ => typeof(Goods),
    };

    /// <summary>The first goods record, in table order, of that type and level; null (logged) when
    /// the table has none.</summary>
    public RefGoods? GetRefGoodsByLv(GoodsType tagType, int lv)
    {
        RefGoods? found = null;
        foreach (var r in RefGoods.cacheMap.Values)
        {
            if (r.Type == tagType && r.Level == lv && (found == null || r.line < found.line))
            {
                found = r;
            }
        }

        if (found != null)
        {
            return found;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, "goodsMgr，找不到refGoods，tagType={0} lv={1}", tagType, lv));
        return null;
    }
}
