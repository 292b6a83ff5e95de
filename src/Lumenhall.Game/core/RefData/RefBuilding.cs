/*
 * Holds one row of the building table as typed fields and derives the position and rotation
 * vectors from their lists. LoadByLine fills the lists before it converts them, and a failure in
 * either one keeps the whole building out of the map.
 */
using System.Numerics;

namespace Lumenhall.Game;

/// <summary>A building or shelf (table building).</summary>
public sealed class RefBuilding : RefRecord<int, RefBuilding>
{
    public int BuildingID;
    public int SceneIndex;
    public BuildingType Type;
    public string PrefabName = "";
    public int BeOpenTaskId;
    public int BeOpenLayPosId;
    public int TaskId;
    public int Upgrade2TaskId;
    public int Upgrade3TaskId;
    public int StockGoodsId;
    public int SaleGoodsId;

    /// <summary>Goods types a stack shelf accepts (column StackGoodsType).</summary>
    public List<GoodsType> StackGoodsTypeList = new();
    public string Param = "";
    public List<float> PosList = new();
    public List<float> RotationList = new();
    public string BuildPs = "";
    public string UpgradePs = "";
    public int MineIndex;
    public int AddStarCount;

    /// <summary>Position from <see cref="PosList"/>.</summary>
    public Vector3 Pos;

    /// <summary>Rotation in degrees from <see cref="RotationList"/>.</summary>
    public Vector3 Rotation;

    public override string GetFirstKeyName() => "BuildingID";

    public override void LoadByLine(IReadOnlyDictionary<string, string> row, int line)
    {
        base.LoadByLine(row, line);
        BuildingID = GetInt("BuildingID");
        SceneIndex = GetInt("SceneIndex");
        // An unknown name here is logged and reads as the member with value 0, so the building
        // still loads.
        Type = GetEnum<BuildingType>("Type");
        PrefabName = GetString("PrefabName");
        BeOpenTaskId = GetInt("BeOpenTaskId");
        BeOpenLayPosId = GetInt("BeOpenLayPosId");
        TaskId = GetInt("TaskId");
        Upgrade2TaskId = GetInt("Upgrade2TaskId");
        Upgrade3TaskId = GetInt("Upgrade3TaskId");
        StockGoodsId = GetInt("StockGoodsId");
        SaleGoodsId = GetInt("SaleGoodsId");
        // Stricter than Type: an unknown name in the list throws and drops the row. An empty cell
        // gives an empty list, while an empty piece between semicolons adds the member with value
        // 0.
        StackGoodsTypeList = GetList<GoodsType>("StackGoodsType");
        Param = GetString("Param");
        PosList = GetList<float>("PosList");
        RotationList = GetList<float>("RotationList");
        BuildPs = GetString("BuildPs");
        UpgradePs = GetString("UpgradePs");
        MineIndex = GetInt("MineIndex");
        AddStarCount = GetInt("AddStarCount");
        Pos = ToVector3(PosList, "PosList");
        // Rotation is as mandatory as position: an empty cell gives an empty list and fails, so an
        // unrotated building needs "0;0;0".
        Rotation = ToVector3(RotationList, "RotationList");
    }
}
