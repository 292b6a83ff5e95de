using System.Collections;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// Today's daily tasks and chests: counters of logging in, obstacles cleared, builds and upgrades,
/// sponsor breaks and attribute upgrades; claimed tasks pay stars that fill the day's bar, whose
/// chests open for money and diamonds. Everything is saved under today's date.
/// </summary>
/// <remarks>
/// When the date changes while the game runs, the tasks, counters, stars and chests are read
/// afresh together, the day's login counts, and the HUD is told (checked every second and before
/// each use), so yesterday's claimed chests never stay claimed into the new day.
/// </remarks>
public sealed class DailyTaskMgr : Singleton<DailyTaskMgr>
{
    public const string PrefabPath = "DailyTask/Mission_daily";
    public const float DayCheckSeconds = 1f;

    /// <summary>The display order of the states: claimable first, then in progress, then claimed.</summary>
    public static readonly IReadOnlyList<DailyTaskState> StateSortList = [DailyTaskState.Complete, DailyTaskState.Normal, DailyTaskState.Get];

    public readonly List<DailyTaskInfo> taskInfoList = new();
    public readonly List<DailyTaskChestInfo> chestInfoList = new();
    public DailyTaskChestInfo? curOpenChestInfo;
    public DailyTaskChest? curOpenChest;

    private int curStarCount;
    private string _day = string.Empty;

    public IReadOnlyList<DailyTaskInfo> TaskInfoList => taskInfoList;

    public IReadOnlyList<DailyTaskChestInfo> ChestInfoList => chestInfoList;

    public int CurStarCount
    {
        get => curStarCount;
        set
        {
            curStarCount = value;
            LocalSave.SetInt(StarKey, value);
            Send.SendMsg(SendType.DailyTaskStarChange, value);
        }
    }

    public static string StarKey => DailyKeys.DAILY_TASK_STAR + DailyKeys.Today;

    public void Init()
    {
        ReloadStar();
        InitMsg();
        InitList();
        HudHooks.Instance.DailyTaskHasRed = HasRed;
        CoDelegator.Instance.StartCo(WatchDay(), "DailyTaskDay");
    }

    public void InitMsg()
    {
        Send.OnArgs(this, SendType.DailyTaskGetStar, o => OnGetStar(o.Length > 0 && o[0] is int n ? n : 0));
        Send.OnArgs(this, SendType.DailyTaskOpenChest, o => OnOpenChest(o.Length > 0 ? o[0] as DailyTaskChest : null));
        Send.On(this, SendType.MapItemClear, () => Count(DailyTaskType.ClearItem));
        Send.OnArgs(this, SendType.BuildOk, OnBuildOk);
        Send.On(this, SendType.BuildingUpdateOk, () => Count(DailyTaskType.BuildUpgrade));
        Send.On(this, SendType.WatchRewardAdOk, () => Count(DailyTaskType.WatchAd));
        Send.On(this, SendType.TechLvChange, () => Count(DailyTaskType.UpgradeAttribute));
    }

    public void Clear() => Send.UnsubscribeAll(this);

    /// <summary>Builds today's tasks and chests from the save; a login task still in progress counts
    /// once (so once per start of the game, and once per new day while it runs).</summary>
    public void InitList()
    {
        _day = DailyKeys.Today;
        taskInfoList.Clear();
        foreach (var r in RefDailyTask.cacheMap.Values.OrderBy(r => r.DailyTaskID))
        {
            var info = new DailyTaskInfo(r);
            taskInfoList.Add(info);
            if (r.Type == DailyTaskType.Login && info.curState == DailyTaskState.Normal)
            {
                info.AddCount();
            }
        }

        chestInfoList.Clear();
        foreach (var r in RefChest.cacheMap.Values.OrderBy(r => r.ChestID))
        {
            chestInfoList.Add(new DailyTaskChestInfo(r));
        }
    }

    /// <summary>Today's stars, and every chest told of them.</summary>
    public void ReloadStar()
    {
        string key = StarKey;
        curStarCount = LocalSave.GetInt(key, 0);
        if (curStarCount < 0)
        {
            Log.Error("daily tasks: saved " + key + " = " + curStarCount + " is negative; using 0");
            curStarCount = 0;
        }

        foreach (var chest in chestInfoList)
        {
            chest.OnStarChange(curStarCount);
        }
    }

    public void ReloadTaskList()
    {
        foreach (var info in taskInfoList)
        {
            info.Refresh();
        }
    }

    /// <summary>A new date since the lists were built: everything read afresh for the new day.</summary>
    public bool CheckDay()
    {
        if (DailyKeys.Today == _day)
        {
            return false;
        }

        Log.Info("daily tasks: a new day, " + DailyKeys.Today);
        InitList();
        ReloadStar();
        Send.SendMsg(SendType.DailyTaskStateChange);
        Send.SendMsg(SendType.DailyTaskChestStateChange);
        Send.SendMsg(SendType.DailyTaskStarChange, curStarCount);
        return true;
    }

    private IEnumerator WatchDay()
    {
        while (true)
        {
            yield return new WaitSeconds(DayCheckSeconds);
            CheckDay();
        }
    }

    /// <summary>Something to claim (the HUD's red dot). Reads only: a new day is picked up by the
    /// watch and by the next event, never while someone is walking the lists.</summary>
    public bool HasRed()
    {
        return taskInfoList.Exists(t => t.curState == DailyTaskState.Complete) ||
               chestInfoList.Exists(c => c.curState == DailyTaskChestState.Complete);
    }

    /// <summary>The tasks in display order: by state (<see cref="StateSortList"/>), then by id.</summary>
    public List<DailyTaskInfo> GetSortTaskList()
    {
        var list = taskInfoList.ToList();
        list.Sort((a, b) =>
        {
            int c = Position(a.curState).CompareTo(Position(b.curState));
            return c != 0 ? c : a.Id.CompareTo(b.Id);
        });
        return list;
    }

    private static int Position(DailyTaskState s)
    {
        for (int i = 0; i < StateSortList.Count; i++)
        {
            if (StateSortList[i] == s)
            {
                return i;
            }
        }

        return StateSortList.Count;
    }

    private void Count(DailyTaskType type)
    {
        CheckDay();
        foreach (var info in taskInfoList)
        {
            if (info.refDailyTask.Type == type)
            {
                info.AddCount();
            }
        }
    }

    private void OnBuildOk(object[] objs)
    {
        if (objs.Length > 0 && objs[0] is ITaskBuilding b && RefBuilding.GetRef(b.BuildingId) is { AddStarCount: > 0 })
        {
            Count(DailyTaskType.BuildUpgrade);
        }
    }

    private void OnGetStar(int n)
    {
        if (n <= 0)
        {
            return;
        }

        foreach (var chest in chestInfoList)
        {
            chest.OnStarChange(curStarCount + n);
        }

        CurStarCount = curStarCount + n;
    }

    private void OnOpenChest(DailyTaskChest? chest)
    {
        if (chest?.Info is not { } info || !info.CanGetReward())
        {
            return;
        }

        curOpenChest = chest;
        curOpenChestInfo = info;
        WindowMgr.Instance.OpenWindow<GetChestWindow>();
    }
}
