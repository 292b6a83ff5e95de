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

        StandingSave.SeeEveryGuide(store);
        StandingSave.CompleteTasks(store, t => t.TaskIndex < at.TaskIndex);
        var paid = new HashSet<int>();
        var levels = new Dictionary<int, int>();
        foreach (var spot in RefLayPos.cacheMap.Values)
        {
            if (StandingSave.IsPriceSpot(spot) && Done(spot.GuideTaskId))
            {
                paid.Add(spot.LayPosID);
                StandingSave.PaySpot(store, spot.LayPosID);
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
                StandingSave.Build(store, b.BuildingID, Math.Min(BuildingInfo.MaxLv, levels.GetValueOrDefault(b.BuildingID, 1)));
            }
        }

        // Only the lines a done task opened, at the level a line starts at (none written).
        foreach (var r in RefRoad.cacheMap.Values)
        {
            if (Done(r.BeOpenTaskId))
            {
                StandingSave.OpenRoad(store, r.RoadID);
            }
        }

        StandingSave.HireWorkers(store, w => Done(w.TaskId));
        StandingSave.ClearMapItems(store, item => Done(item.TaskId));
        StandingSave.OpenAreas(store, Done);
        StandingSave.SetCoins(store, coins);
    }
}
