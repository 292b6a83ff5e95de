using System.Collections;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>Knows the game's tables and loads them at boot.</summary>
public sealed class RefDataMgr : BaseRefDataMgr<RefDataMgr>
{
    /// <summary>Loads every table, synchronously, in boot order. The level, mine boulder, language,
    /// shop and sign-in records are not read from tables; their maps stay as they are.</summary>
    public void InitBasic()
    {
        LoadGeneric(RefMapItem.cacheMap);
        LoadGeneric(RefUnits.cacheMap);
        LoadGeneric(RefTask.cacheMap);
        LoadGeneric(RefLayPos.cacheMap);
        LoadGeneric(RefBuilding.cacheMap);
        LoadGeneric(RefRoad.cacheMap);
        LoadGeneric(RefAdItem.cacheMap);
        LoadGeneric(RefWorker.cacheMap);
        RefGoods.ClearTypeCache();
        LoadGeneric(RefGoods.cacheMap);
        LoadGeneric(RefDailyTask.cacheMap);
        LoadGeneric(RefChest.cacheMap);
        LoadGeneric(RefTech.cacheMap);
        LoadGeneric(RefTechLevel.cacheMap);
        LoadGeneric(RefMineLevel.cacheMap);
        LoadGeneric(RefFuncItem.cacheMap);
        LoadGeneric(RefCollection.cacheMap);
    }

    /// <summary>The routine form of the start-up load; it has no table routines of its own.</summary>
    public IEnumerator Init()
    {
        Log.Info("RefDataMgr Init Start!!!");
        var routines = new List<IEnumerator>();
        foreach (var routine in routines)
        {
            yield return routine;
        }

        Log.Info("RefDataMgr Init End!!!");
    }
}
