using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// A save standing at a task of the main chain, as if a player had played every task before it: the
/// guide steps done, those tasks complete, the build spots they paid paid, the buildings they built
/// built at the level their upgrades reached, the lines of those buildings open, the obstacles and
/// charges they cleared gone, the areas they opened open, the workshop's attributes at the levels
/// they bought and the mines as deep as their cleared levels. It lets the autoplayer, the tests and a screenshot start from the middle of the chain
/// (desktop: <c>--save-at-task N</c>).
/// </summary>
public static class ChainSave
{
    public const double StartCoins = 2000;

    /// <summary>Iron and copper bars held once a mine level has been cleared.</summary>
    public const int StartBars = 20;

    /// <summary>Writes the save at <paramref name="taskId"/> unless the store already holds a game (a
    /// task done), which is never overwritten (logged); marks the first student's camera visit seen
    /// (past the first task); then sets the workshop attributes named in
    /// <paramref name="techLevels"/> (<see cref="SetTechLevels"/>).</summary>
    public static void WriteAtIfFresh(IPreferenceStore store, int taskId, IReadOnlyList<(TechType Tech, int? Level)>? techLevels = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.HasKey(TaskInfo.CompleteKeyPrefix + "1"))
        {
            Log.Warn($"save: not made to stand at task {taskId}: it already holds a game");
            return;
        }

        WriteAt(store, taskId, StartCoins);

        // The game starts on this save standing in the chain: the first student was shown long ago,
        // so the camera is not pulled to the front hall when the first train comes in.
        if (RefTask.cacheMap.TryGetValue(taskId, out var at) && at.TaskIndex > 1)
        {
            store.SetInt(BornMgr.FOCUS_FIRST_STU, 1);
        }

        if (techLevels is { Count: > 0 })
        {
            SetTechLevels(store, techLevels);
        }
    }

    /// <summary>
    /// Sets workshop attributes of a save being made: each named one at its level, a null level at
    /// the attribute's top. A level above the top is set at the top (logged). The tables must be loaded.
    /// </summary>
    public static void SetTechLevels(IPreferenceStore store, IReadOnlyList<(TechType Tech, int? Level)> levels)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(levels);
        foreach (var (tech, level) in levels)
        {
            int top = RefTech.cacheMap.TryGetValue(tech, out var row) ? row.MaxLv : 0;
            int lv = Math.Max(0, level ?? top);
            if (lv > top)
            {
                Log.Warn($"save: {tech} has no level {lv}; its top, level {top}, is set");
                lv = top;
            }

            store.SetInt(TechMgr.GetTechSaveKey(tech), lv);
            Log.Info($"save: {tech} stands at level {lv}");
        }
    }

    /// <summary>Writes the save into the store: every task before <paramref name="taskId"/> in chain
    /// order is done, and <paramref name="coins"/> are held. The tables must be loaded.</summary>
    public static void WriteAt(IPreferenceStore store, int taskId, double coins)
    {
        ArgumentNullException.ThrowIfNull(store);
        int stop = RefTask.cacheMap.TryGetValue(taskId, out var at) ? at.TaskIndex : int.MaxValue;
        var done = new HashSet<int>(RefTask.cacheMap.Values.Where(t => t.TaskIndex < stop).Select(t => t.TaskId));
        bool Done(int id) => id > 0 && done.Contains(id);

        StandingSave.SeeEveryGuide(store);
        StandingSave.CompleteTasks(store, t => done.Contains(t.TaskId));
        foreach (var spot in RefLayPos.cacheMap.Values)
        {
            if (Done(SpotTask(spot)) && StandingSave.IsPriceSpot(spot))
            {
                StandingSave.PaySpot(store, spot.LayPosID);
            }
        }

        var built = new HashSet<int>();
        foreach (var b in RefBuilding.cacheMap.Values)
        {
            bool stands = b.TaskId > 0 ? Done(b.TaskId)
                : b.BeOpenLayPosId > 0 ? RefLayPos.cacheMap.TryGetValue(b.BeOpenLayPosId, out var opener) && Done(SpotTask(opener))
                : b.BeOpenTaskId == 0 || Done(b.BeOpenTaskId);
            if (!stands)
            {
                continue;
            }

            built.Add(b.BuildingID);
            StandingSave.Build(store, b.BuildingID, Done(b.Upgrade3TaskId) ? 3 : Done(b.Upgrade2TaskId) ? 2 : 1);
        }

        // Lines open from the start stand open too, at level 1.
        foreach (var r in RefRoad.cacheMap.Values)
        {
            if (r.BeOpenTaskId == 0 || Done(r.BeOpenTaskId))
            {
                StandingSave.OpenRoad(store, r.RoadID, level: 1);
            }
        }

        StandingSave.HireWorkers(store, w => Done(w.TaskId));
        StandingSave.ClearMapItems(store, item => Done(item.TaskId));
        foreach (var f in RefFuncItem.cacheMap.Values)
        {
            if (Done(f.CompleteTaskId))
            {
                store.SetInt(FuncItemInfo.StateKeyPrefix + Id(f.FuncItemID), 1);
            }
        }

        StandingSave.OpenAreas(store, Done);

        // Each mine stands at the level after the deepest one the done tasks cleared.
        var deepest = new Dictionary<int, int>();
        foreach (var t in RefTask.cacheMap.Values.Where(t => done.Contains(t.TaskId) && t.TaskType == TaskType.ClearMineLevel))
        {
            if (int.TryParse(t.Condition1, NumberStyles.Integer, CultureInfo.InvariantCulture, out int mine) &&
                int.TryParse(t.Condition2, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
            {
                deepest[mine] = Math.Max(deepest.GetValueOrDefault(mine), level);
            }
        }

        foreach (var (mine, level) in deepest)
        {
            store.SetInt(MineMgr.LevelKey(mine), level + 1);
            for (int l = 1; l <= level; l++)
            {
                store.SetInt(MineMgr.PrizeKey(mine, l), 1);
            }
        }

        // The workshop's attributes stand at the levels the done tasks asked for.
        foreach (var t in RefTask.cacheMap.Values.Where(t => done.Contains(t.TaskId) && t.TaskType == TaskType.UpgradeAttr))
        {
            if (int.TryParse(t.Condition1, NumberStyles.Integer, CultureInfo.InvariantCulture, out int tech) && Enum.IsDefined((TechType)tech))
            {
                string key = TechMgr.GetTechSaveKey((TechType)tech);
                store.SetInt(key, Math.Max(store.GetInt(key, 0), t.Count));
            }
        }

        // The tool stands where the stars of the buildings, upgrades and hires so far brought it,
        // with the stars towards its next level; at least as strong as the obstacles up to this
        // task need.
        int stars = WorkerStars(done) + built.Sum(id => RefBuilding.cacheMap[id].AddStarCount * BuildCount(RefBuilding.cacheMap[id], Done));
        var (tool, toward) = ToolOf(stars);
        int need = RefMapItem.cacheMap.Values
            .Where(i => i.TaskId > 0 && RefTask.cacheMap.TryGetValue(i.TaskId, out var t) && t.TaskIndex <= stop)
            .Select(i => i.Level).DefaultIfEmpty(1).Max();
        if (tool < need)
        {
            Log.Warn($"save: the stars before task {taskId} give tool level {tool}; its obstacles need {need}");
            (tool, toward) = (need, 0);
        }

        store.SetInt(PlayerWeapon.PLAYER_WEAPON_LV, Math.Clamp(tool, 1, PlayerWeapon.MaxLv));
        store.SetInt(PlayerWeapon.PLAYER_WEAPON_STAR, toward);
        if (deepest.Count > 0)
        {
            store.SetInt(MaterialMgr.SaveKey(CurrencyType.Iron), StartBars);
            store.SetInt(MaterialMgr.SaveKey(CurrencyType.Copper), StartBars);
        }

        StandingSave.SetCoins(store, coins);
        Log.Info($"save: standing at task {taskId} ({done.Count} tasks done, {built.Count} buildings built)");
    }

    /// <summary>Stars of the hires done.</summary>
    private static int WorkerStars(HashSet<int> done) =>
        RefWorker.cacheMap.Values.Count(w => w.TaskId > 0 && done.Contains(w.TaskId)) * PlayerWeapon.HireAddStar;

    /// <summary>How often a standing building gave its stars: once built, once per upgrade.</summary>
    private static int BuildCount(RefBuilding b, Func<int, bool> done) =>
        1 + (done(b.Upgrade2TaskId) ? 1 : 0) + (done(b.Upgrade3TaskId) ? 1 : 0);

    /// <summary>The tool level and the stars towards the next one that <paramref name="stars"/> earned from level 1.</summary>
    internal static (int Level, int Toward) ToolOf(int stars)
    {
        int lv = 1;
        while (lv < PlayerWeapon.MaxLv && stars >= PlayerWeapon.LvStarDict[lv])
        {
            stars -= PlayerWeapon.LvStarDict[lv];
            lv++;
        }

        return (lv, lv < PlayerWeapon.MaxLv ? stars : 0);
    }

    /// <summary>The task a paid spot served: its own task, else the task it guides to.</summary>
    private static int SpotTask(RefLayPos spot) => spot.TaskId > 0 ? spot.TaskId : spot.GuideTaskId;

    private static string Id(int id) => StandingSave.Id(id);
}
