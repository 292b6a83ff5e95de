/*
 * Holds one row of the aditem table as typed fields, read by name in LoadByLine, with the position
 * list also turned into a vector.
 */
using System.Numerics;

namespace Lumenhall.Game;

/// <summary>An advertisement reward item (table aditem).</summary>
public sealed class RefAdItem : RefRecord<int, RefAdItem>
{
    public int AdItemID;
    public int SceneIndex;
    public AdItemType AdItemType;
    public string PrefabName = "";
    public int BeOpenTaskId;
    public List<float> PosList = new();
    public string Name = "";
    public string Detail = "";
    public string Icon = "";
    public int IsFree;
    public int Boost;
    public int BornInterval;
    public AdType AdType;

    /// <summary>Position from <see cref="PosList"/>.</summary>
    public Vector3 Pos;

    public override string GetFirstKeyName() => "AdItemID";

    public override void LoadByLine(IReadOnlyDictionary<string, string> row, int line)
    {
        // Has to come first: it sets the row that the getters read and the line number their error
        // messages show.
        base.LoadByLine(row, line);
        AdItemID = GetInt("AdItemID");
        SceneIndex = GetInt("SceneIndex");
        AdItemType = GetEnum<AdItemType>("AdItemType");
        PrefabName = GetString("PrefabName");
        BeOpenTaskId = GetInt("BeOpenTaskId");
        PosList = GetList<float>("PosList");
        Name = GetString("Name");
        Detail = GetString("Detail");
        Icon = GetString("Icon");
        IsFree = GetInt("IsFree");
        Boost = GetInt("Boost");
        BornInterval = GetInt("BornInterval");
        AdType = GetEnum<AdType>("AdType");
        // Needs PosList already read. "1;;2.5" gives (1, 0, 2.5), numbers past the third are
        // ignored, and fewer than three throw, which drops the row.
        Pos = ToVector3(PosList, "PosList");
    }
}
