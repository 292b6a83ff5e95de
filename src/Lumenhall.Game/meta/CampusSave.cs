using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A save of the campus as a player leaves it when the main chain has reached a task: every task
/// before it done, the opening and guide steps seen, the price spots of the done tasks paid, what
/// they opened built (at the level their paid upgrade spots give), the lines and areas of the done
/// tasks open, the staff of the done hire tasks at work, the obstacles of the done tasks cleared. For tests and the autoplayer's runs that
/// start in the middle of the chain; the managers read it at boot like any save.
/// </summary>
public static class CampusSave
{
    /// <summary>Writes the save at <paramref name="taskId"/> into the store, with
    /// <paramref name="coins"/> on the counter. The tables must be loaded.</summary>
    public static void WriteAtTask(IPreferenceStore store, int taskId, int coins = 0)
    {
        ArgumentNullException.ThrowIfNull(store);
        var at = RefTask.GetRef(taskId) ?? throw new ArgumentException("no task " + taskId, nameof(taskId));
        bool Done(int id) => id > 0 && RefTask.GetRef(id) is { } t && t.TaskIndex < at.TaskIndex;

        foreach (var type in Enum.GetValues<GuideType>())
        {
            store.SetInt(GuideMgr.SaveKey(type), 1);
        }

        foreach (var t in RefTask.cacheMap.Values)
        {
            if (t.TaskIndex < at.TaskIndex)
            {
                store.SetInt(TaskInfo.CompleteKeyPrefix + Id(t.TaskId), 1);
                store.SetInt(TaskInfo.CountKeyPrefix + Id(t.TaskId), t.Count);
            }
        }

        var paid = new HashSet<int>();
        var levels = new Dictionary<int, int>();
        foreach (var spot in RefLayPos.cacheMap.Values)
        {
            if (spot.FuncType is LayPosFuncType.FillBill or LayPosFuncType.FillBillUpdate or LayPosFuncType.FillBillHire && Done(spot.GuideTaskId))
            {
                paid.Add(spot.LayPosID);
                store.SetInt(LayPosInfo.StateKeyPrefix + Id(spot.LayPosID), 1);
                if (spot.FuncType == LayPosFuncType.FillBillUpdate)
                {
                    levels[spot.OpenBuildId] = levels.GetValueOrDefault(spot.OpenBuildId, 1) + 1;
                }
            }
        }

        foreach (var b in RefBuilding.cacheMap.Values)
        {
            if ((b.BeOpenLayPosId > 0 && paid.Contains(b.BeOpenLayPosId)) || Done(b.BeOpenTaskId))
            {
                store.SetInt(BuildingInfo.StateKeyPrefix + Id(b.BuildingID), 1);
                store.SetInt(BuildingInfo.LvKeyPrefix + Id(b.BuildingID), Math.Min(BuildingInfo.MaxLv, levels.GetValueOrDefault(b.BuildingID, 1)));
            }
        }

        foreach (var r in RefRoad.cacheMap.Values)
        {
            if (Done(r.BeOpenTaskId))
            {
                store.SetInt(RoadInfo.StateKey + Id(r.RoadID), 1);
            }
        }

        foreach (var w in RefWorker.cacheMap.Values)
        {
            if (Done(w.TaskId))
            {
                store.SetInt(WorkerInfo.WORKER_STATE + Id(w.WorkerID), (int)WorkerState.Build);
            }
        }

        foreach (var item in RefMapItem.cacheMap.Values)
        {
            if (Done(item.TaskId))
            {
                store.SetInt(MapItemInfo.ITEM_CLEAR + Id(item.ItemID), 1);
            }
        }

        for (int area = 0; area < AreaStateMgr.taskOpenList.Count; area++)
        {
            if (Done(AreaStateMgr.taskOpenList[area]))
            {
                store.SetInt(AreaStateMgr.SaveKey(area), 1);
            }
        }

        store.SetString(CurrencyMgr.GoldKey, coins.ToString(CultureInfo.InvariantCulture));
    }

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);
}
