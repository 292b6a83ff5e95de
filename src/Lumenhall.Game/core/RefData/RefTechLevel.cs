/*
 * Loads the rows of the techlevel table and finds one by attribute and level. The map is keyed by
 * TechLevelID, so GetTechLvRef has to scan its values instead of using a key.
 */
namespace Lumenhall.Game;

/// <summary>One level of an attribute (table techlevel).</summary>
public sealed class RefTechLevel : RefRecord<int, RefTechLevel>
{
    public int TechLevelID;
    public TechType TechID;
    public int Lv;
    public int NeeMoney;
    public int LevelValue;
    public string ExtraValue1 = "";
    public int CanAdUpgrade;

    public override string GetFirstKeyName() => "TechLevelID";

    public override void LoadByLine(IReadOnlyDictionary<string, string> row, int line)
    {
        base.LoadByLine(row, line);
        TechLevelID = GetInt("TechLevelID");
        TechID = GetEnum<TechType>("TechID");
        Lv = GetInt("Lv");
        NeeMoney = GetInt("NeeMoney");
        LevelValue = GetInt("LevelValue");
        ExtraValue1 = GetString("ExtraValue1");
        CanAdUpgrade = GetInt("CanAdUpgrade");
    }

    /// <summary>The last row of that attribute and level, or null.</summary>
    public static RefTechLevel? GetTechLvRef(TechType techId, int lv)
    {
        RefTechLevel? found = null;
        // There is no early exit, so a later match replaces an earlier one: if two rows share a
        // TechID and Lv 3, the second one enumerated is returned. Each call walks the whole map.
        foreach (var r in cacheMap.Values)
        {
            if (r.TechID == techId && r.Lv == lv)
            {
                found = r;
            }
        }

        return found;
    }
}
