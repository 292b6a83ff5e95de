/*
 * Describes one mine level by copying a minelevel row into typed fields, including lists of ints,
 * floats and enum values; nothing is derived from them here.
 */
namespace Lumenhall.Game;

/// <summary>A layered mine level (table minelevel; the key column is spelled MineLeveID).</summary>
public sealed class RefMineLevel : RefRecord<int, RefMineLevel>
{
    /// <summary>
    /// The spelling matches the column name used in GetFirstKeyName and LoadByLine; correcting
    /// those strings without renaming the table column would break the look-up.
    /// </summary>
    public int MineLeveID;
    public int MineIndex;
    public string BgPrefabName = "";
    public int RowCount;
    public int ColCount;
    public List<int> BoxPos = new();
    public List<OreBoulderType> BoulderList = new();
    public List<float> BoulderRateList = new();
    public int BagGoodsRate;
    public List<int> BagGoodsRateList = new();

    public override string GetFirstKeyName() => "MineLeveID";

    public override void LoadByLine(IReadOnlyDictionary<string, string> row, int line)
    {
        base.LoadByLine(row, line);
        MineLeveID = GetInt("MineLeveID");
        MineIndex = GetInt("MineIndex");
        BgPrefabName = GetString("BgPrefabName");
        RowCount = GetInt("RowCount");
        ColCount = GetInt("ColCount");
        BoxPos = GetList<int>("BoxPos");
        // GetList also takes an enum as element type, so this column becomes OreBoulderType values
        // while its rates arrive separately as floats.
        BoulderList = GetList<OreBoulderType>("BoulderList");
        BoulderRateList = GetList<float>("BoulderRateList");
        BagGoodsRate = GetInt("BagGoodsRate");
        BagGoodsRateList = GetList<int>("BagGoodsRateList");
    }
}
