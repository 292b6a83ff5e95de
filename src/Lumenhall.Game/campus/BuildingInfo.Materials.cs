using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>The material counters that follow their storage stacks.</summary>
public sealed partial class BuildingInfo
{
    /// <summary>Set while a stack reports a material count, so that the counter's own change
    /// message does not take goods off again.</summary>
    private static bool s_reportingMaterial;

    /// <summary>This building is the storage of a material of that goods type: the counter follows
    /// the goods of that type on this stack.</summary>
    private bool IsStorageOf(GoodsType type, out CurrencyType currency) =>
        MaterialMgr.GoodsType2CurrenryDict.TryGetValue(type, out currency) &&
        MaterialMgr.Currenry2BuildingdIdDict.TryGetValue(currency, out int storage) && storage == Id;

    private void ReportMaterial(GoodsType type)
    {
        if (!IsStorageOf(type, out var currency))
        {
            return;
        }

        s_reportingMaterial = true;
        try
        {
            Send.SendMsg(SendType.MaterialChange, currency, GetStackCountByType(type));
        }
        finally
        {
            s_reportingMaterial = false;
        }
    }

    private void OnMaterialCurrencyChange(CurrencyType currency, int delta, int total)
    {
        if (s_reportingMaterial || goodsIdList.Count == 0)
        {
            return;
        }

        if (delta >= 0 || !MaterialMgr.Currenry2GoodsTypeDict.TryGetValue(currency, out var type) ||
            !MaterialMgr.Currenry2BuildingdIdDict.TryGetValue(currency, out int storage) || storage != Id)
        {
            return;
        }

        // As many goods leave the stack as the counter fell, so the two never drift apart.
        RemoveGoodsOfType(type, -delta);
    }

    private void OnAdIronGet(int count) => AddMaterialGoods(CurrencyType.Iron, count);

    private void OnAdCopperGet(int count) => AddMaterialGoods(CurrencyType.Copper, count);

    /// <summary>A boost's bars onto this storage stack (when it is that material's storage).</summary>
    private void AddMaterialGoods(CurrencyType currency, int count)
    {
        if (count <= 0 || !MaterialMgr.Currenry2BuildingdIdDict.TryGetValue(currency, out int storage) || storage != Id)
        {
            return;
        }

        var type = MaterialMgr.Currenry2GoodsTypeDict[currency];
        var r = GoodsMgr.Instance.GetRefGoodsByLv(type, 1);
        if (r == null)
        {
            return;
        }

        if (stackCenterTf == null || Spawned == null)
        {
            // Not in the scene: the ids alone keep the bars until the stack is shown.
            for (int i = 0; i < count; i++)
            {
                goodsIdList.Add(r.GoodsID);
            }

            SaveIds();
            ReportMaterial(type);
            return;
        }

        for (int i = 0; i < count; i++)
        {
            var goods = GoodsMgr.Instance.CreateByRef(r, stackCenterTf, true);
            if (goods == null)
            {
                return;
            }

            goods.SetInitData(r, GoodsBelongState.Other);
            TakeStackGoods(goods);
        }
    }
}
