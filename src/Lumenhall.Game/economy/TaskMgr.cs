using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The main task chain: one task of the task table is current, game events add progress to tasks,
/// and when the current task completes the chain moves on one frame later. Content whose opening
/// task lies before the current task exists: an object with opening task b exists when
/// <c>GetTaskIndex(b) &lt; GetCurTaskIndex()</c>.
/// </summary>
/// <remarks>
/// Task ids are expected to run from 1 to the number of rows, and so are the chain positions
/// (<see cref="RefTask.TaskIndex"/>); the task with the highest id is the last one. Rows that break
/// this are logged at start and left out of the chain. The current task is not saved: it is the
/// first task in chain order that is not complete and has a count.
/// </remarks>
public sealed class TaskMgr : Singleton<TaskMgr>
{
    /// <summary>The position of a task id that names no task: after every real position, so
    /// whatever such a task should open never opens.</summary>
    public const int NoTaskIndex = 999;

    public const string TipClearInMine = "请在矿洞内执行";
    public const string TipGoToBuildTask = "建造、升级、雇佣类，请飞到任务点";
    public const string TipOnlyBuildTaskRecovers = "建造、升级、雇佣类，才能重置出建造点";

    /// <summary>The analytics event sent when the chain reaches a new task.</summary>
    public const string TaskOpenEvent = "TaskOpen";

    /// <summary>Every task by id.</summary>
    public readonly Dictionary<int, TaskInfo> taskInfoDict = new();

    /// <summary>Task id by chain position.</summary>
    public readonly Dictionary<int, int> index2IdDict = new();

    private int curTaskId;
    private int curTaskIndex;
    private int m_rowCount;

    /// <summary>Look-ups and actions the rest of the game provides to the chain.</summary>
    public TaskHooks Hooks { get; } = new();

    public int CurTaskId => curTaskId;

    /// <summary>The chain position of the current task.</summary>
    public int CurTaskIndex => curTaskIndex;

    /// <summary>The number of task rows: the last chain position.</summary>
    public int RowCount => m_rowCount;

    public TaskInfo? CurTaskInfo => GetTaskInfo(curTaskId);

    /// <summary>Builds every task from its row and saved state, finds the current task and
    /// registers the progress handlers.</summary>
    public void Init()
    {
        taskInfoDict.Clear();
        index2IdDict.Clear();
        m_rowCount = RefTask.GetCount();
        ReportIdsOutOfRange();

        for (int id = 1; id <= m_rowCount; id++)
        {
            var r = RefTask.GetRef(id);
            if (r == null)
            {
                continue;
            }

            taskInfoDict[id] = new TaskInfo(r);
            if (r.TaskIndex < 1 || r.TaskIndex > m_rowCount)
            {
                Log.Error(Text("task {0} has chain position {1}, outside 1..{2}; it is left out of the chain", id, r.TaskIndex, m_rowCount));
            }
            else if (!index2IdDict.TryAdd(r.TaskIndex, id))
            {
                Log.Error(Text("task {0} has chain position {1}, already taken by task {2}; it is left out of the chain", id, r.TaskIndex, index2IdDict[r.TaskIndex]));
            }
        }

        curTaskId = m_rowCount;
        curTaskIndex = m_rowCount;
        for (int index = 1; index <= m_rowCount; index++)
        {
            if (!index2IdDict.TryGetValue(index, out int id))
            {
                continue;
            }

            var info = taskInfoDict[id];
            if (!info.IsComplete && info.refTask.Count > 0)
            {
                curTaskId = id;
                curTaskIndex = index;
                break;
            }
        }

        InitMsg();
    }

    public void InitMsg()
    {
        Send.On<int>(this, SendType.TaskComplete, OnTaskComplete);
        Send.On<ITaskMapItem?>(this, SendType.MapItemClear, OnMapItemClear);
        Send.On<ITaskBuilding?>(this, SendType.BuildOk, OnBuildOk);
        Send.On<ITaskBuilding?>(this, SendType.BuildingUpdateOk, OnBuildingUpdateOk);
        Send.On<ITaskWorker?>(this, SendType.HireWorkerOk, OnHireWorkerOk);
        Send.On<ITaskFuncItem?>(this, SendType.FuncItemPerformOk, OnFuncItemPerformOk);
        Send.On<ITaskLayPos?>(this, SendType.LayPosFillTimeOk, OnLayPosFillTimeOk);
        Send.On<int, int>(this, SendType.MineLevelClear, OnMineLevelClear);
        Send.On<double>(this, SendType.GoldChange, OnGoldChange);
        Send.On<int>(this, SendType.AdItemTaskGetOk, OnAdItemTaskGetOk);
        Send.On<GoodsType>(this, SendType.PlayerTakeGoods, OnPlayerTakeGoods);
        Send.On<GoodsType>(this, SendType.PlayerPutGoods, OnPlayerPutGoods);
        Send.On<int>(this, SendType.LoadSceneOk, OnLoadSceneOk);
        Send.On<TechType>(this, SendType.TechLvChange, OnTechLvChange);
        Send.On<GuideType>(this, SendType.GuideTypeOk, OnGuideTypeOk);
        Send.On<ITaskOreBoulder?>(this, SendType.OreBoulderClear, OnOreBoulderClear);
        Send.On(this, SendType.PlayerPutRough, OnPlayerPutRough);
        Send.On(this, SendType.UpgradeWindowClose, OnUpgradeWindowClose);
        Send.On(this, SendType.MysteryWindowClose, OnMysteryWindowClose);
    }

    public void Clear() => ClearMsg();

    public void ClearMsg()
    {
        Send.UnsubscribeAll(this);
    }

    // ---- queries ----

    /// <summary>The task with that id, or null.</summary>
    public TaskInfo? GetTaskInfo(int taskId) => taskInfoDict.GetValueOrDefault(taskId);

    /// <summary>Whether the task is complete; an id without a task logs "taskinfo is null:" and
    /// answers false.</summary>
    public bool TaskHasComplete(int taskId)
    {
        var info = GetTaskInfo(taskId);
        if (info == null)
        {
            Log.Error("taskinfo is null:" + taskId.ToString(CultureInfo.InvariantCulture));
            return false;
        }

        return info.IsComplete;
    }

    /// <summary>The task's chain position, or <see cref="NoTaskIndex"/> for an id without a task.</summary>
    public int GetTaskIndex(int taskId) => GetTaskInfo(taskId)?.refTask.TaskIndex ?? NoTaskIndex;

    /// <summary>The chain position of the current task.</summary>
    public int GetCurTaskIndex() => GetTaskIndex(curTaskId);

    /// <summary>True when the chain stands at its last position and that task is complete.</summary>
    public bool IsMaxTaskOk() => curTaskIndex >= m_rowCount && CurTaskInfo?.IsComplete == true;

    // ---- advancing ----

    /// <summary>
    /// Moves the chain to the next task that has a count, passing over tasks without one. At the
    /// last position nothing changes. Records the analytics of the new position, starts an
    /// earn-money task at the money held and an attribute task at the attribute's level, then sends
    /// <see cref="SendType.NewTaskOpen"/> with (new task id, previous task id). A task reached here
    /// that is already complete is not announced again.
    /// </summary>
    public void NextTask()
    {
        if (curTaskIndex >= m_rowCount)
        {
            return;
        }

        int prevId = curTaskId;
        while (curTaskIndex < m_rowCount)
        {
            curTaskIndex++;
            if (!index2IdDict.TryGetValue(curTaskIndex, out int id))
            {
                continue;
            }

            prevId = curTaskId;
            curTaskId = id;
            if (taskInfoDict[id].refTask.Count > 0)
            {
                break;
            }
        }

        SDKBundle.LevelTotalEvent();
        SDKBundle.TrackCustomEvent(TaskOpenEvent, curTaskIndex);

        var info = CurTaskInfo;
        if (info != null)
        {
            switch (info.refTask.TaskType)
            {
                case TaskType.EarnBill:
                    info.AddCount(CutToInt(CurrencyMgr.Instance.Gold));
                    break;
                case TaskType.UpgradeAttr when Hooks.TechLevel != null && TryTech(info, out var tech):
                    info.AddCount(Hooks.TechLevel(tech));
                    break;
            }
        }

        Send.SendMsg(SendType.NewTaskOpen, curTaskId, prevId);
    }

    /// <summary>Moves on only while <paramref name="taskId"/> is still the current task: a caller
    /// that decided to advance from a task does not advance twice when the chain has already left it.</summary>
    public void NextTaskFrom(int taskId)
    {
        if (taskId == curTaskId)
        {
            NextTask();
        }
    }

    private void OnTaskComplete(int taskId)
    {
        if (taskId == curTaskId)
        {
            VyToolMgr.Instance.NextFrameCallBack(() => NextTaskFrom(taskId));
        }
    }

    // ---- progress sources ----

    private void OnMapItemClear(ITaskMapItem? item)
    {
        if (item != null && RefMapItem.GetRef(item.ItemId) is { } r)
        {
            AddOne(r.TaskId, "map item", item.ItemId);
        }
    }

    private void OnBuildOk(ITaskBuilding? building)
    {
        if (building != null && RefBuilding.GetRef(building.BuildingId) is { } r)
        {
            AddOne(r.TaskId, "building", building.BuildingId);
        }
    }

    private void OnBuildingUpdateOk(ITaskBuilding? building)
    {
        if (building != null && RefBuilding.GetRef(building.BuildingId) is { } r)
        {
            AddOne(building.Level < 3 ? r.Upgrade2TaskId : r.Upgrade3TaskId, "building upgrade", building.BuildingId);
        }
    }

    private void OnHireWorkerOk(ITaskWorker? worker)
    {
        if (worker != null && RefWorker.GetRef(worker.WorkerId) is { } r)
        {
            AddOne(r.TaskId, "worker", worker.WorkerId);
        }
    }

    private void OnFuncItemPerformOk(ITaskFuncItem? item)
    {
        if (item != null && RefFuncItem.GetRef(item.FuncItemId) is { } r)
        {
            AddOne(r.CompleteTaskId, "function item", item.FuncItemId);
        }
    }

    private void OnLayPosFillTimeOk(ITaskLayPos? spot)
    {
        if (spot == null || RefLayPos.GetRef(spot.LayPosId) is not { } r || r.TaskId <= 0)
        {
            return;
        }

        var info = FindNamedTask(r.TaskId, "build spot", spot.LayPosId);
        if (info != null && info.taskState == TaskState.Doing)
        {
            info.AddCount(1);
        }
    }

    private void OnMineLevelClear(int mine, int level)
    {
        for (int index = 1; index <= m_rowCount; index++)
        {
            if (!index2IdDict.TryGetValue(index, out int id))
            {
                continue;
            }

            var info = taskInfoDict[id];
            if (!info.IsComplete && info.refTask.TaskType == TaskType.ClearMineLevel &&
                TryCondition(info, info.refTask.Condition1, "Condition1", out int m) && m == mine &&
                TryCondition(info, info.refTask.Condition2, "Condition2", out int l) && l == level)
            {
                info.AddCount(1);
                return;
            }
        }
    }

    private void OnGoldChange(double delta)
    {
        if (delta > 0 && CurrentOfType(TaskType.EarnBill) is { } info)
        {
            info.AddCount(CutToInt(delta));
        }
    }

    private void OnAdItemTaskGetOk(int taskId)
    {
        if (taskId == curTaskId)
        {
            CurTaskInfo?.AddCount(1);
        }
    }

    private void OnPlayerTakeGoods(GoodsType goods)
    {
        var info = CurTaskInfo;
        if (info != null && info.refTask.TaskType is TaskType.GetGoods or TaskType.GetStackGoods && GoodsMatch(info, goods))
        {
            info.AddCount(1);
        }
    }

    private void OnPlayerPutGoods(GoodsType goods)
    {
        var info = CurTaskInfo;
        if (info != null && info.refTask.TaskType is TaskType.PutGoods or TaskType.PutStackGoods or TaskType.PutStackGoodsLayPos &&
            GoodsMatch(info, goods))
        {
            info.AddCount(1);
        }
    }

    private void OnLoadSceneOk(int scene)
    {
        if (CurrentOfType(TaskType.ChangeScene) is { } info &&
            TryCondition(info, info.refTask.Condition1, "Condition1", out int wanted) && wanted == scene)
        {
            info.AddCount(1);
        }
    }

    private void OnTechLvChange(TechType tech)
    {
        if (CurrentOfType(TaskType.UpgradeAttr) is { } info && TryTech(info, out var wanted) && wanted == tech)
        {
            info.AddCount(1);
        }
    }

    private void OnGuideTypeOk(GuideType guide)
    {
        if (guide == GuideType.GameEnter && CurrentOfType(TaskType.ReachMine) is { } info)
        {
            info.AddCount(1);
        }
    }

    private void OnOreBoulderClear(ITaskOreBoulder? boulder)
    {
        if (boulder == null || CurrentOfType(TaskType.DigOre) is not { } info)
        {
            return;
        }

        string wanted = info.refTask.Condition1.Trim();
        if (wanted.Length == 0 || string.Equals(wanted, boulder.BoulderType.ToString(), StringComparison.OrdinalIgnoreCase))
        {
            info.AddCount(1);
        }
    }

    private void OnPlayerPutRough() => CurrentOfType(TaskType.PutToCrusher)?.AddCount(1);

    private void OnUpgradeWindowClose() => CurrentOfType(TaskType.ViewUpgrade)?.AddCount(1);

    private void OnMysteryWindowClose() => CurrentOfType(TaskType.ViewMysteryShop)?.AddCount(1);

    // ---- what a task points at ----

    /// <summary>
    /// The scene object the task's arrow and the camera point at: from the other scene, the way
    /// there (<see cref="GetPortalGo"/>); otherwise the task's target by its type. Null when the
    /// task has no target, or when the kind of thing it points at has nothing to point at yet (its
    /// look-up in <see cref="Hooks"/> is not provided, or finds nothing live).
    /// </summary>
    public SceneObject? GetTaskGo(int taskId)
    {
        var info = GetTaskInfo(taskId);
        if (info == null)
        {
            return null;
        }

        var r = info.refTask;
        if (r.SceneIndex != SceneMgr.Instance.CurSceneIndex)
        {
            return GetPortalGo();
        }

        // A task of the other mine, seen from this one: the way back up comes first.
        int mine = MineOfTask(r);
        if (mine > 0 && SceneMgr.Instance.CurSceneIndex == SceneMgr.CaveSceneIndex &&
            Hooks.CurrentMineIndex?.Invoke() is int playing && playing != mine)
        {
            return GetPortalGo();
        }

        switch (r.TaskType)
        {
            case TaskType.Clear:
                return Hooks.MapItemOfTask?.Invoke(taskId);
            case TaskType.Build:
            case TaskType.Hire:
            case TaskType.Upgrade:
            case TaskType.FuncItemPerform:
                return Hooks.LayPosOfTask?.Invoke(taskId);
            case TaskType.AdItem:
                return Hooks.AdItemOfTask?.Invoke(taskId);
            case TaskType.GetGoods:
            case TaskType.Receive:
            case TaskType.AddGas:
            case TaskType.PutStackGoodsLayPos:
            case TaskType.ReceiveStuFood:
            case TaskType.Make:
                return TryCondition(info, r.Condition2, "Condition2", out int spotId) ? Hooks.LayPosById?.Invoke(spotId) : null;
            case TaskType.PutGoods:
                return TryCondition(info, r.Condition1, "Condition1", out int goodsId) ? Hooks.SaleShelfOfGoods?.Invoke(goodsId) : null;
            case TaskType.ChangeScene:
                return GetPortalGo();
            case TaskType.GetStackGoods:
            case TaskType.PutStackGoods:
                return TryCondition(info, r.Condition2, "Condition2", out int buildingId) ? Hooks.BuildingById?.Invoke(buildingId) : null;
            case TaskType.UpgradeAttr:
            case TaskType.ViewUpgrade:
                return Hooks.FirstBuildingOfType?.Invoke(BuildingType.UpgradeTable);
            case TaskType.DigOre:
                // With none of the kind left on this level, the boulders still standing (the level
                // goes on to the next only once all are gone), then the way up (the next level comes
                // on the way back down).
                return TryBoulderType(info, out var boulder)
                    ? Hooks.BoulderOfType?.Invoke(boulder) ?? Hooks.BoulderOfType?.Invoke(OreBoulderType.None) ?? GetPortalGo()
                    : null;
            case TaskType.PutToCrusher:
                return Hooks.FirstBuildingOfType?.Invoke(BuildingType.CrusherMachine);
            case TaskType.ViewMysteryShop:
                return Hooks.FirstBuildingOfType?.Invoke(BuildingType.Mystery);
            default:
                return null;
        }
    }

    /// <summary>The way to the other scene: in the mine the first way-back building; on the campus
    /// build spot 2, or build spot 3 (the second mine's entrance) while the current task clears a
    /// level of a mine other than the first, or drills boulders in one. Null while there is nothing
    /// to point at.</summary>
    public SceneObject? GetPortalGo()
    {
        if (SceneMgr.Instance.CurSceneIndex == SceneMgr.CaveSceneIndex)
        {
            return Hooks.FirstBuildingOfType?.Invoke(BuildingType.MineTp);
        }

        var cur = CurTaskInfo;
        bool secondMine = cur != null && (cur.refTask.TaskType == TaskType.ClearMineLevel
            ? cur.refTask.Condition1.Trim() != "1"
            : MineOfTask(cur.refTask) > 1);
        return Hooks.LayPosById?.Invoke(secondMine ? 3 : 2);
    }

    /// <summary>The mine a task is played in: a level-clearing task's mine (condition 1), a digging
    /// task's mine when it names one (condition 2); 0 when the task is not tied to one mine.</summary>
    public static int MineOfTask(RefTask r)
    {
        string text = r.TaskType switch
        {
            TaskType.ClearMineLevel => r.Condition1,
            TaskType.DigOre => r.Condition2,
            _ => string.Empty,
        };
        return int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int mine) && mine > 0 ? mine : 0;
    }

    // ---- debug operations ----

    /// <summary>Debug: the task before the current one (by id) becomes current again with its
    /// progress and completion forgotten (an earn-money task starts again at the money held), and
    /// <see cref="SendType.NewTaskOpen"/> is sent with the new current id alone. Before the first
    /// task nothing changes.</summary>
    public void DirectPreTask()
    {
        int prevId = curTaskId - 1;
        var info = GetTaskInfo(prevId);
        if (info == null)
        {
            Log.Warn(Text("no task before task {0}; the chain stays", curTaskId));
            return;
        }

        curTaskId = prevId;
        if (index2IdDict.TryGetValue(info.refTask.TaskIndex, out int atIndex) && atIndex == prevId)
        {
            curTaskIndex = info.refTask.TaskIndex;
        }

        info.DirectUnComplete();
        if (info.refTask.TaskType == TaskType.EarnBill)
        {
            info.AddCount(CutToInt(CurrencyMgr.Instance.Gold));
        }

        Send.SendMsg(SendType.NewTaskOpen, curTaskId);
    }

    /// <summary>Debug: completes the current task the way its kind allows. Map-item tasks clear
    /// their items (or, with none live, get the missing progress); mine-level tasks clear the level,
    /// in the mine only; build, upgrade and hire tasks must be done at their spot; every other task
    /// gets its missing progress.</summary>
    public void DirectCompleteTask()
    {
        var info = CurTaskInfo;
        if (info == null)
        {
            return;
        }

        switch (info.refTask.TaskType)
        {
            case TaskType.Clear:
                if (Hooks.ClearMapItemsOfTask?.Invoke(curTaskId) == true)
                {
                    return;
                }

                break;
            case TaskType.ClearMineLevel:
                if (SceneMgr.Instance.CurSceneIndex != SceneMgr.CaveSceneIndex)
                {
                    Hooks.Tip(TipClearInMine);
                }
                else if (Hooks.ClearMineLevel == null)
                {
                    Log.Warn("no mine level to clear");
                }
                else
                {
                    Hooks.ClearMineLevel();
                }

                return;
            case TaskType.Build:
            case TaskType.Upgrade:
            case TaskType.Hire:
                Hooks.Tip(TipGoToBuildTask);
                return;
        }

        info.AddCount(Math.Max(0, info.refTask.Count - info.CurValue));
    }

    /// <summary>Debug: puts the build spot of the current build, upgrade or hire task back to its
    /// unpaid state and saves.</summary>
    public void RecoverCurTask()
    {
        Log.Info("重置当前任务");
        var info = CurTaskInfo;
        if (info == null || info.refTask.TaskType is not (TaskType.Build or TaskType.Upgrade or TaskType.Hire))
        {
            Hooks.Tip(TipOnlyBuildTaskRecovers);
            return;
        }

        Log.Info("是建造类");
        int? spotId = Hooks.LayPosIdOfTask?.Invoke(curTaskId);
        if (spotId == null)
        {
            Log.Info("找不到 layPosInfo");
            return;
        }

        Log.Info(Text("放置点id={0}", spotId.Value));
        Hooks.ResetLayPos?.Invoke(spotId.Value);
        LocalSave.SaveAll();
    }

    // ---- helpers ----

    private TaskInfo? CurrentOfType(TaskType type)
    {
        var info = CurTaskInfo;
        return info != null && info.refTask.TaskType == type ? info : null;
    }

    private void AddOne(int taskId, string source, int sourceId)
    {
        if (taskId > 0)
        {
            FindNamedTask(taskId, source, sourceId)?.AddCount(1);
        }
    }

    private TaskInfo? FindNamedTask(int taskId, string source, int sourceId)
    {
        var info = GetTaskInfo(taskId);
        if (info == null)
        {
            Log.Error(Text("{0} {1} names task {2}, which does not exist", source, sourceId, taskId));
        }

        return info;
    }

    private static bool GoodsMatch(TaskInfo info, GoodsType goods) =>
        TryCondition(info, info.refTask.Condition1, "Condition1", out int goodsId) && RefGoods.GetRef(goodsId)?.Type == goods;

    /// <summary>A condition cell that must hold a number; one that does not is logged and the
    /// condition does not match.</summary>
    private static bool TryCondition(TaskInfo info, string cell, string column, out int value)
    {
        if (int.TryParse(cell.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            return true;
        }

        Log.Error(Text("task {0} ({1}): {2} \"{3}\" is not a number", info.TaskId, info.refTask.TaskType, column, cell));
        return false;
    }

    /// <summary>The attribute of an attribute task's Condition1: its number (or its name).</summary>
    private static bool TryTech(TaskInfo info, out TechType tech)
    {
        string cell = info.refTask.Condition1.Trim();
        if (int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && Enum.IsDefined((TechType)n))
        {
            tech = (TechType)n;
            return true;
        }

        if (!int.TryParse(cell, out _) && Enum.TryParse(cell, true, out tech) && Enum.IsDefined(tech))
        {
            return true;
        }

        tech = default;
        Log.Error(Text("task {0} ({1}): Condition1 \"{2}\" names no attribute", info.TaskId, info.refTask.TaskType, info.refTask.Condition1));
        return false;
    }

    /// <summary>The boulder kind of a dig task's Condition1 by name; empty means any kind.</summary>
    private static bool TryBoulderType(TaskInfo info, out OreBoulderType type)
    {
        string cell = info.refTask.Condition1.Trim();
        if (cell.Length == 0)
        {
            type = OreBoulderType.None;
            return true;
        }

        if (!int.TryParse(cell, out _) && Enum.TryParse(cell, true, out type))
        {
            return true;
        }

        type = OreBoulderType.None;
        Log.Error(Text("task {0} ({1}): Condition1 \"{2}\" names no boulder kind", info.TaskId, info.refTask.TaskType, info.refTask.Condition1));
        return false;
    }

    /// <summary>A money amount as whole progress: the fraction cut off, held within the integer range.</summary>
    internal static int CutToInt(double amount)
    {
        if (double.IsNaN(amount))
        {
            return 0;
        }

        return (int)Math.Clamp(Math.Truncate(amount), int.MinValue, int.MaxValue);
    }

    private void ReportIdsOutOfRange()
    {
        foreach (int id in RefTask.cacheMap.Keys)
        {
            if (id < 1 || id > m_rowCount)
            {
                Log.Error(Text("task {0} is left out: task ids must run from 1 to {1} without gaps", id, m_rowCount));
            }
        }
    }

    private static string Text(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
