using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>A daily task's state: in progress, claimable, claimed.</summary>
public enum DailyTaskState
{
    Normal = 0,
    Complete = 1,
    Get = 2,
}

/// <summary>A daily chest's state: its stars not reached yet, claimable, opened.</summary>
public enum DailyTaskChestState
{
    Normal = 0,
    Complete = 1,
    Get = 2,
}

/// <summary>What the daily tasks read and write under the date of the day: every key ends in the
/// local date ("yyyy-MM-dd") of the moment it is used, so a new day starts afresh.</summary>
public static class DailyKeys
{
    public const string DAILY_TASK_STATE = "DAILY_TASK_STATE";
    public const string DAILY_TASK_COUNT = "DAILY_TASK_COUNT";
    public const string DAILY_TASK_CHEST_STATE = "DAILY_TASK_CHEST_STATE";
    public const string DAILY_TASK_STAR = "DAILY_TASK_STAR";

    public static string Today => WallClock.Today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>Reads a saved state, logging (once, by its key) one outside the enumeration; 0 then.</summary>
    internal static int ReadState(string key)
    {
        int v = LocalSave.GetInt(key, 0);
        if (v is < 0 or > 2)
        {
            Log.Error("daily tasks: saved " + key + " = " + v + " is not a state; using 0");
            LocalSave.SetInt(key, 0);
            return 0;
        }

        return v;
    }
}

/// <summary>One daily task of today.</summary>
public sealed class DailyTaskInfo
{
    public readonly RefDailyTask refDailyTask;
    public DailyTaskState curState;
    public int curCount;

    public DailyTaskInfo(RefDailyTask r)
    {
        refDailyTask = r;
        Refresh();
    }

    public int Id => refDailyTask.DailyTaskID;

    public string GetStateKey() => DailyKeys.DAILY_TASK_STATE + Id.ToString(CultureInfo.InvariantCulture) + DailyKeys.Today;

    public string GetCountKey() => DailyKeys.DAILY_TASK_COUNT + Id.ToString(CultureInfo.InvariantCulture) + DailyKeys.Today;

    public void Refresh()
    {
        curState = (DailyTaskState)DailyKeys.ReadState(GetStateKey());
        string countKey = GetCountKey();
        curCount = LocalSave.GetInt(countKey, 0);
        if (curCount < 0)
        {
            Log.Error("daily tasks: saved " + countKey + " = " + curCount + " is negative; using 0");
            curCount = 0;
        }
    }

    /// <summary>One more towards the target, only while in progress; reaching it makes the task claimable.</summary>
    public void AddCount()
    {
        if (curState != DailyTaskState.Normal)
        {
            return;
        }

        curCount++;
        if (curCount >= refDailyTask.Count)
        {
            curState = DailyTaskState.Complete;
            LocalSave.SetInt(GetStateKey(), (int)curState);
            Send.SendMsg(SendType.DailyTaskStateChange);
        }

        LocalSave.SetInt(GetCountKey(), curCount);
    }

    public bool CanGetReward() => curState == DailyTaskState.Complete;

    /// <summary>Claims the task's stars.</summary>
    public void GetReward()
    {
        if (!CanGetReward())
        {
            return;
        }

        curState = DailyTaskState.Get;
        LocalSave.SetInt(GetStateKey(), (int)curState);
        Send.SendMsg(SendType.DailyTaskGetStar, refDailyTask.StarCount);
        Send.SendMsg(SendType.DailyTaskStateChange);
    }

    public override string ToString() => "daily task " + Id + " (" + refDailyTask.Name + ")";
}

/// <summary>One daily chest of today.</summary>
public sealed class DailyTaskChestInfo
{
    public readonly RefChest refChest;
    public DailyTaskChestState curState;

    public DailyTaskChestInfo(RefChest r)
    {
        refChest = r;
        curState = (DailyTaskChestState)DailyKeys.ReadState(GetStateKey());
    }

    public int Id => refChest.ChestID;

    public string GetStateKey() =>
        DailyKeys.DAILY_TASK_CHEST_STATE + string.Format(CultureInfo.InvariantCulture, "_{0}_", Id) + DailyKeys.Today;

    /// <summary>A chest whose stars are reached becomes claimable.</summary>
    public void OnStarChange(int starCount)
    {
        if (curState == DailyTaskChestState.Normal && refChest.NeedStarCount <= starCount)
        {
            curState = DailyTaskChestState.Complete;
            LocalSave.SetInt(GetStateKey(), (int)curState);
            Send.SendMsg(SendType.DailyTaskChestStateChange);
        }
    }

    public bool CanGetReward() => curState == DailyTaskChestState.Complete;

    public void GetReward()
    {
        if (!CanGetReward())
        {
            return;
        }

        curState = DailyTaskChestState.Get;
        LocalSave.SetInt(GetStateKey(), (int)curState);
        Send.SendMsg(SendType.DailyTaskChestStateChange);
    }

    public string GetChestImage() => "chest/" + (curState == DailyTaskChestState.Get ? refChest.OpenIcon : refChest.Icon);
}
