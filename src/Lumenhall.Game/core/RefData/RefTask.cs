/*
 * Loads one step of the task chain from the task table, with TaskId as the key and TaskIndex as a
 * separate number.
 */
namespace Lumenhall.Game;

/// <summary>One step of the main task chain (table task).</summary>
public sealed class RefTask : RefRecord<int, RefTask>
{
    public int TaskId;
    public int TaskIndex;
    public TaskType TaskType;
    public int SceneIndex;
    /// <summary>
    /// Both conditions stay unparsed text whatever the TaskType, so a malformed value is not
    /// detected by the GetString calls that load them.
    /// </summary>
    public string Condition1 = "";
    public string Condition2 = "";
    public int Count;
    public string Icon = "";
    public string Tip = "";

    public override string GetFirstKeyName() => "TaskId";

    public override void LoadByLine(IReadOnlyDictionary<string, string> row, int line)
    {
        base.LoadByLine(row, line);
        TaskId = GetInt("TaskId");
        TaskIndex = GetInt("TaskIndex");
        TaskType = GetEnum<TaskType>("TaskType");
        SceneIndex = GetInt("SceneIndex");
        Condition1 = GetString("Condition1");
        Condition2 = GetString("Condition2");
        Count = GetInt("Count");
        Icon = GetString("Icon");
        Tip = GetString("Tip");
    }
}
