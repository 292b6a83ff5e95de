/*
 * Holds one build spot of the laypos table as typed fields, filled by LoadByLine from named
 * columns, with position and rotation vectors derived last from their float lists. SceneMgr reads
 * PrefabName and OpenBuildId from such a record to decide whether a triggered spot leads into the
 * mine.
 */
using System.Numerics;

namespace Lumenhall.Game;

/// <summary>A build spot (table laypos).</summary>
public sealed class RefLayPos : RefRecord<int, RefLayPos>
{
    public int LayPosID;
    public int SceneIndex;
    public string PrefabName = "";
    public int FillBillAmount;
    public int FillIronAmount;
    public int FillCopperAmount;
    public float FillTime;
    public LayPosTriggerType TriggerType;
    public LayPosScaleType ScaleType;
    public LayPosFuncType FuncType;
    public string BuildIcon = "";
    /// <summary>
    /// The meaning depends on the spot: when PrefabName is "TriggerTp", SceneMgr passes this number
    /// to SetMineIndex before switching scene. A TriggerTp row with OpenBuildId 2 therefore selects
    /// mine 2, not a building with id 2.
    /// </summary>
    public int OpenBuildId;
    public int GuideTaskId;
    public int BeOpenTaskId;
    public int TaskId;
    public int IsCompleteClose;
    public List<float> PosList = new();
    public List<float> RotationList = new();
    public int FillTimeTakeGoodsId;

    /// <summary>Position from <see cref="PosList"/>.</summary>
    public Vector3 Pos;

    /// <summary>Rotation in degrees from <see cref="RotationList"/>.</summary>
    public Vector3 Rotation;

    public override string GetFirstKeyName() => "LayPosID";

    public override void LoadByLine(IReadOnlyDictionary<string, string> row, int line)
    {
        base.LoadByLine(row, line);
        LayPosID = GetInt("LayPosID");
        SceneIndex = GetInt("SceneIndex");
        PrefabName = GetString("PrefabName");
        FillBillAmount = GetInt("FillBillAmount");
        FillIronAmount = GetInt("FillIronAmount");
        FillCopperAmount = GetInt("FillCopperAmount");
        FillTime = GetFloat("FillTime");
        TriggerType = GetEnum<LayPosTriggerType>("TriggerType");
        ScaleType = GetEnum<LayPosScaleType>("ScaleType");
        FuncType = GetEnum<LayPosFuncType>("FuncType");
        BuildIcon = GetString("BuildIcon");
        OpenBuildId = GetInt("OpenBuildId");
        GuideTaskId = GetInt("GuideTaskId");
        BeOpenTaskId = GetInt("BeOpenTaskId");
        TaskId = GetInt("TaskId");
        IsCompleteClose = GetInt("IsCompleteClose");
        PosList = GetList<float>("PosList");
        RotationList = GetList<float>("RotationList");
        FillTimeTakeGoodsId = GetInt("FillTimeTakeGoodsId");
        // Both vectors are computed from the lists assigned just above, so these calls have to
        // stay below the GetList lines.
        Pos = ToVector3(PosList, "PosList");
        Rotation = ToVector3(RotationList, "RotationList");
    }
}
