using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The entries the saves written to stand at a point of the game (<see cref="ChainSave"/>,
/// <see cref="CampusSave"/>, <see cref="LateGameCampus"/>) have in common, with the keys the managers
/// read at boot: each save says which tasks, spots, buildings, lines, staff, obstacles and areas
/// its point has reached; this writes them.
/// </summary>
internal static class StandingSave
{
    /// <summary>The opening and every guide step seen.</summary>
    public static void SeeEveryGuide(IPreferenceStore store)
    {
        foreach (var type in Enum.GetValues<GuideType>())
        {
            store.SetInt(GuideMgr.SaveKey(type), 1);
        }
    }

    /// <summary>The tasks <paramref name="done"/> picks complete, their counts reached.</summary>
    public static void CompleteTasks(IPreferenceStore store, Func<RefTask, bool> done)
    {
        foreach (var t in RefTask.cacheMap.Values.Where(done))
        {
            store.SetInt(TaskInfo.CompleteKeyPrefix + Id(t.TaskId), 1);
            store.SetInt(TaskInfo.CountKeyPrefix + Id(t.TaskId), t.Count);
        }
    }

    /// <summary>A spot that takes coins: a build, an upgrade or a hire.</summary>
    public static bool IsPriceSpot(RefLayPos spot) =>
        spot.FuncType is LayPosFuncType.FillBill or LayPosFuncType.FillBillUpdate or LayPosFuncType.FillBillHire;

    public static void PaySpot(IPreferenceStore store, int layPosId) =>
        store.SetInt(LayPosInfo.StateKeyPrefix + Id(layPosId), 1);

    public static void Build(IPreferenceStore store, int buildingId, int level)
    {
        store.SetInt(BuildingInfo.StateKeyPrefix + Id(buildingId), 1);
        store.SetInt(BuildingInfo.LvKeyPrefix + Id(buildingId), level);
    }

    /// <summary>The line open; its level written when <paramref name="level"/> is given (a line
    /// without one reads level 1).</summary>
    public static void OpenRoad(IPreferenceStore store, int roadId, int? level = null)
    {
        store.SetInt(RoadInfo.StateKey + Id(roadId), 1);
        if (level is int lv)
        {
            store.SetInt(RoadInfo.LvKey + Id(roadId), lv);
        }
    }

    /// <summary>The staff <paramref name="hired"/> picks at work (the normal worker of each hire).</summary>
    public static void HireWorkers(IPreferenceStore store, Func<RefWorker, bool> hired)
    {
        foreach (var w in RefWorker.cacheMap.Values.Where(hired))
        {
            store.SetInt(WorkerInfo.WORKER_STATE + Id(w.WorkerID), (int)WorkerState.Build);
        }
    }

    /// <summary>The obstacles <paramref name="cleared"/> picks gone.</summary>
    public static void ClearMapItems(IPreferenceStore store, Func<RefMapItem, bool> cleared)
    {
        foreach (var item in RefMapItem.cacheMap.Values.Where(cleared))
        {
            store.SetInt(MapItemInfo.ITEM_CLEAR + Id(item.ItemID), 1);
        }
    }

    /// <summary>The areas whose opening task <paramref name="done"/> holds for open.</summary>
    public static void OpenAreas(IPreferenceStore store, Func<int, bool> done)
    {
        for (int area = 0; area < AreaStateMgr.taskOpenList.Count; area++)
        {
            if (done(AreaStateMgr.taskOpenList[area]))
            {
                store.SetInt(AreaStateMgr.SaveKey(area), 1);
            }
        }
    }

    public static void SetCoins(IPreferenceStore store, double coins) =>
        store.SetString(CurrencyMgr.GoldKey, coins.ToString(CultureInfo.InvariantCulture));

    public static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);
}
