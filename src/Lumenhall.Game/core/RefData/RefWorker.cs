/*
 * Loads one hireable worker from the worker table into typed fields, then derives its position
 * from PosList; there is no rotation column among those read.
 */
using System.Numerics;

namespace Lumenhall.Game;

/// <summary>A hireable worker (table worker).</summary>
public sealed class RefWorker : RefRecord<int, RefWorker>
{
    public int WorkerID;
    public string PrefabName = "";
    public int BeOpenLayPosId;
    /// <summary>
    /// Kept as text beside the integer PropertyNum; loading does not check that the name matches
    /// any known property.
    /// </summary>
    public string ChooseProperty = "";
    public int PropertyNum;
    public WorkerType Type;
    public int CashierRoadId;
    public int CarryGoodsId;
    public int TaskId;
    public AdType ChooseAdType;
    public List<float> PosList = new();

    /// <summary>Position from <see cref="PosList"/>.</summary>
    public Vector3 Pos;

    public override string GetFirstKeyName() => "WorkerID";

    public override void LoadByLine(IReadOnlyDictionary<string, string> row, int line)
    {
        base.LoadByLine(row, line);
        WorkerID = GetInt("WorkerID");
        PrefabName = GetString("PrefabName");
        BeOpenLayPosId = GetInt("BeOpenLayPosId");
        ChooseProperty = GetString("ChooseProperty");
        PropertyNum = GetInt("PropertyNum");
        Type = GetEnum<WorkerType>("Type");
        CashierRoadId = GetInt("CashierRoadId");
        CarryGoodsId = GetInt("CarryGoodsId");
        TaskId = GetInt("TaskId");
        ChooseAdType = GetEnum<AdType>("ChooseAdType");
        PosList = GetList<float>("PosList");
        // Comes last because it reads the PosList assigned on the line before. The result is a
        // separate value, so code that changes the list afterwards must also set Pos.
        Pos = ToVector3(PosList, "PosList");
    }
}
