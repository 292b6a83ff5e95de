/*
 * Turns one row of the funcitem table into a typed record, keyed by an int. LoadByLine runs the
 * base load first, then copies each column by name into its field and finally builds two vectors
 * from the float lists it has just read.
 */
using System.Numerics;

namespace Lumenhall.Game;

/// <summary>A function item such as an explosive charge (table funcitem).</summary>
public sealed class RefFuncItem : RefRecord<int, RefFuncItem>
{
    public int FuncItemID;
    public int SceneIndex;
    public FuncItemType ItemType;
    public string PrefabName = "";
    public int BeOpenTaskId;
    public int TriggerLayPosId;
    public int CompleteTaskId;
    public List<float> PosList = new();
    public List<float> RotateList = new();

    /// <summary>Position from <see cref="PosList"/>.</summary>
    public Vector3 Pos;

    /// <summary>Rotation in degrees from <see cref="RotateList"/>.</summary>
    public Vector3 Rotate;

    public override string GetFirstKeyName() => "FuncItemID";

    public override void LoadByLine(IReadOnlyDictionary<string, string> row, int line)
    {
        base.LoadByLine(row, line);
        FuncItemID = GetInt("FuncItemID");
        SceneIndex = GetInt("SceneIndex");
        ItemType = GetEnum<FuncItemType>("ItemType");
        PrefabName = GetString("PrefabName");
        BeOpenTaskId = GetInt("BeOpenTaskId");
        TriggerLayPosId = GetInt("TriggerLayPosId");
        CompleteTaskId = GetInt("CompleteTaskId");
        PosList = GetList<float>("PosList");
        RotateList = GetList<float>("RotateList");
        // Must come after both lists are read, since the lists are its input. Pos and Rotate are
        // value copies made once per load, so editing PosList later leaves Pos unchanged.
        Pos = ToVector3(PosList, "PosList");
        Rotate = ToVector3(RotateList, "RotateList");
    }
}
