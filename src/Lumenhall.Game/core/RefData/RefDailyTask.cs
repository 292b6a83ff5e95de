/*
 * Holds one row of the dailytask table, keyed by DailyTaskID, which LoadByLine fills by column
 * name.
 */
namespace Lumenhall.Game;

/// <summary>A daily task (table dailytask).</summary>
public sealed class RefDailyTask : RefRecord<int, RefDailyTask>
{
    public int DailyTaskID;
    public string Name = "";
    public DailyTaskType Type;
    public int Count;
    public int StarCount;

    public override string GetFirstKeyName() => "DailyTaskID";

    public override void LoadByLine(IReadOnlyDictionary<string, string> row, int line)
    {
        // Must precede the getters, because they read the static row set here and not the row
        // parameter.
        base.LoadByLine(row, line);
        DailyTaskID = GetInt("DailyTaskID");
        Name = GetString("Name");
        Type = GetEnum<DailyTaskType>("Type");
        Count = GetInt("Count");
        StarCount = GetInt("StarCount");
    }
}
