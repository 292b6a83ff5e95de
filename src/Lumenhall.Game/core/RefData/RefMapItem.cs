/*
 * Loads one mapitem row into typed fields and then derives the placement vectors from the two
 * float lists, which stay available beside them.
 */
using System.Numerics;

namespace Lumenhall.Game;

/// <summary>A destructible map item of either scene (table mapitem).</summary>
public sealed class RefMapItem : RefRecord<int, RefMapItem>
{
    public int ItemID;
    public int SceneIndex;
    public string PrefabName = "";
    public int Level;
    public int TaskId;
    public List<float> PosList = new();
    public List<float> RotationList = new();
    public float Scale;

    /// <summary>Position from <see cref="PosList"/>.</summary>
    public Vector3 ItemPos;

    /// <summary>Rotation in degrees from <see cref="RotationList"/>.</summary>
    public Vector3 ItemRotation;

    /// <summary>
    /// The same column name is read into ItemID by LoadByLine, so renaming the column in the table
    /// means changing both strings.
    /// </summary>
    public override string GetFirstKeyName() => "ItemID";

    public override void LoadByLine(IReadOnlyDictionary<string, string> row, int line)
    {
        base.LoadByLine(row, line);
        ItemID = GetInt("ItemID");
        SceneIndex = GetInt("SceneIndex");
        PrefabName = GetString("PrefabName");
        Level = GetInt("Level");
        TaskId = GetInt("TaskId");
        PosList = GetList<float>("PosList");
        RotationList = GetList<float>("RotationList");
        Scale = GetFloat("Scale");
        // Needs PosList and RotationList from this same row; run earlier, it would convert the
        // empty initial lists or those of a previous load.
        ItemPos = ToVector3(PosList, "PosList");
        ItemRotation = ToVector3(RotationList, "RotationList");
    }
}
