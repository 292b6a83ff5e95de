using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>Where a main task stands.</summary>
public enum TaskState
{
    Doing = 0,
    Complete = 1,
}

/// <summary>
/// One main task: its row, its state and its progress. Progress is saved under "TaskCount" + id
/// and completion under "TaskComplete" + id, each the moment it changes.
/// </summary>
public sealed class TaskInfo
{
    public const string CountKeyPrefix = "TaskCount";
    public const string CompleteKeyPrefix = "TaskComplete";

    /// <summary>Appended to a key to keep a saved entry that could not be read.</summary>
    public const string CorruptSuffix = "_corrupt";

    public readonly RefTask refTask;
    public TaskState taskState;
    private int m_curValue;

    /// <summary>Reads the task's saved state; a saved count that already reaches the target
    /// completes it now.</summary>
    public TaskInfo(RefTask refTask)
    {
        this.refTask = refTask ?? throw new ArgumentNullException(nameof(refTask));
        Refresh();
    }

    public int TaskId => refTask.TaskId;

    public string CountKey => CountKeyPrefix + TaskId.ToString(CultureInfo.InvariantCulture);

    public string CompleteKey => CompleteKeyPrefix + TaskId.ToString(CultureInfo.InvariantCulture);

    public bool IsComplete => taskState == TaskState.Complete;

    /// <summary>The progress. Setting it keeps the value and, while the task is
    /// <see cref="TaskState.Doing"/>, completes the task once the value reaches its count.</summary>
    public int CurValue
    {
        get => m_curValue;
        set
        {
            m_curValue = value;
            if (taskState == TaskState.Doing && m_curValue >= refTask.Count)
            {
                CompleteTask();
            }
        }
    }

    /// <summary>Reads the state, then the progress, from the save.</summary>
    public void Refresh()
    {
        taskState = ReadBool(CompleteKey) ? TaskState.Complete : TaskState.Doing;
        CurValue = ReadCount();
    }

    /// <summary>The saved progress. Progress only ever grows from 0, so a negative count is damage:
    /// left as it is, the task would ask for that much more before it completes (a count of
    /// -2147483648 never would). It is named once and mended to 0.</summary>
    private int ReadCount() => LocalSave.MendBelow(CountKey, ReadInt(CountKey), 0,
        count => $"saved {CountKey} is {count.ToString(CultureInfo.InvariantCulture)}, below 0 (progress only grows from 0); mended to 0");

    /// <summary>Saves the task as complete and sends <see cref="SendType.TaskComplete"/> with its id.</summary>
    public void CompleteTask()
    {
        LocalSave.SetBool(CompleteKey, true);
        Refresh();
        Send.SendMsg(SendType.TaskComplete, TaskId);
    }

    /// <summary>Adds progress (which keeps growing after completion) and sends
    /// <see cref="SendType.TaskValueChange"/> with (id, new, old); may complete the task first.
    /// The sum stops at the largest integer instead of wrapping round.</summary>
    public void AddCount(int count)
    {
        int old = ReadInt(CountKey);
        int now = (int)Math.Clamp((long)old + count, int.MinValue, int.MaxValue);
        LocalSave.SetInt(CountKey, now);
        Refresh();
        Send.SendMsg(SendType.TaskValueChange, TaskId, now, old);
    }

    /// <summary>Debug: marks the task complete without announcing it, its progress at least its count.</summary>
    public void DirectComplete()
    {
        LocalSave.SetInt(CountKey, Math.Max(ReadInt(CountKey), refTask.Count));
        LocalSave.SetBool(CompleteKey, true);
        Refresh();
    }

    /// <summary>Debug: forgets the task's progress and completion. A task without a count is
    /// complete again at once (nothing is left to do).</summary>
    public void DirectUnComplete()
    {
        LocalSave.SetInt(CountKey, 0);
        LocalSave.SetBool(CompleteKey, false);
        Refresh();
    }

    /// <summary>The saved integer; a text entry holding a number (as a save restored from a
    /// key=value file holds) is read as that number, a fractional entry as its whole part. Anything else is logged, kept under the key
    /// with "_corrupt" appended, and read as 0.</summary>
    private static int ReadInt(string key)
    {
        if (!LocalSave.HasKey(key))
        {
            return 0;
        }

        const int Probe = int.MinValue;
        int v = Store.GetInt(key, Probe);
        if (v != Probe || Store.GetInt(key, 0) == Probe)
        {
            return v;
        }

        float f = Store.GetFloat(key, float.NaN);
        if (!float.IsNaN(f))
        {
            return (int)Math.Clamp(Math.Floor((double)f), int.MinValue, int.MaxValue);
        }

        string text = Store.GetString(key, "");
        if (int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed))
        {
            return parsed;
        }

        KeepAside(key, text);
        return 0;
    }

    private static bool ReadBool(string key)
    {
        if (!LocalSave.HasKey(key))
        {
            return false;
        }

        const int Probe = int.MinValue;
        int v = Store.GetInt(key, Probe);
        if (v != Probe || Store.GetInt(key, 0) == Probe)
        {
            if (v is not (0 or 1))
            {
                // The game writes only 0 or 1. Read as not done, the task's own progress then
                // decides: a count that reaches the target completes it again (and writes 1).
                Log.Error($"saved {key} is {v.ToString(CultureInfo.InvariantCulture)}, neither 0 nor 1; read as not done, the saved progress decides; mended to 0");
                LocalSave.SetInt(key, 0);
            }

            return v == 1;
        }

        string text = Store.GetString(key, "").Trim();
        if (text == "1" || string.Equals(text, "true", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (text == "0" || string.Equals(text, "false", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        KeepAside(key, text);
        return false;
    }

    /// <summary>The store itself: these readers try each kind in turn and name a bad value once
    /// themselves (<see cref="KeepAside"/>), so the save's own wrong-kind line would say it twice.</summary>
    private static Lumenhall.Engine.IPreferenceStore Store => LocalSave.Store;

    private static void KeepAside(string key, string text)
    {
        if (LocalSave.HasKey(key + CorruptSuffix))
        {
            return;
        }

        Log.Error($"saved {key} is not a number: \"{text}\"; kept as {key}{CorruptSuffix}, read as 0");
        LocalSave.SetString(key + CorruptSuffix, text);
    }
}
