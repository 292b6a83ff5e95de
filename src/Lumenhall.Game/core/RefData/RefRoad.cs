/*
 * Loads one service line of the road table. Unlike the records that turn a float list into a
 * Vector3, it keeps its places (BornPos, TriggerPos, LeavePos and the like) as plain strings, so
 * LoadByLine ends with no conversion step and code using them has to interpret the text.
 */
namespace Lumenhall.Game;

/// <summary>A service line (table road).</summary>
public sealed class RefRoad : RefRecord<int, RefRoad>
{
    public int RoadID;
    public RoadType Type;
    public string RootName = "";
    public int BeOpenTaskId;
    public string BornPos = "";
    public int WaitCnt;
    public string TriggerPos = "";
    public string LeavePos = "";
    public string MoneyPos = "";
    public string FillTimePos = "";
    public int LayPosId;
    public int BuildingId;
    public int RoadCashierId;
    /// <summary>
    /// Field and enum share one name. C# allows this: inside GetEnum&lt;StudentType&gt; the name
    /// means the type, and on the left of the assignment it means the field.
    /// </summary>
    public StudentType StudentType;
    public List<string> StudentList = new();
    public string WorkerTriggerPos = "";
    public string SwitchRoadType = "";

    public override string GetFirstKeyName() => "RoadID";

    public override void LoadByLine(IReadOnlyDictionary<string, string> row, int line)
    {
        base.LoadByLine(row, line);
        RoadID = GetInt("RoadID");
        Type = GetEnum<RoadType>("Type");
        RootName = GetString("RootName");
        BeOpenTaskId = GetInt("BeOpenTaskId");
        BornPos = GetString("BornPos");
        WaitCnt = GetInt("WaitCnt");
        TriggerPos = GetString("TriggerPos");
        LeavePos = GetString("LeavePos");
        MoneyPos = GetString("MoneyPos");
        FillTimePos = GetString("FillTimePos");
        LayPosId = GetInt("LayPosId");
        BuildingId = GetInt("BuildingId");
        RoadCashierId = GetInt("RoadCashierId");
        StudentType = GetEnum<StudentType>("StudentType");
        StudentList = GetList<string>("StudentList");
        WorkerTriggerPos = GetString("WorkerTriggerPos");
        SwitchRoadType = GetString("SwitchRoadType");
    }
}
