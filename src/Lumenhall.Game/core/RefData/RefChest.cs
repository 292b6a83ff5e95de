/*
 * Holds one row of the chest table, keyed by ChestID, as plain numbers and texts.
 */
namespace Lumenhall.Game;

/// <summary>A daily star chest (table chest).</summary>
public sealed class RefChest : RefRecord<int, RefChest>
{
    public int ChestID;
    public int NeedStarCount;
    public string Icon = "";
    public string OpenIcon = "";
    public int PrizeGold;
    public int PrizeMaterial;

    public override string GetFirstKeyName() => "ChestID";

    public override void LoadByLine(IReadOnlyDictionary<string, string> row, int line)
    {
        base.LoadByLine(row, line);
        ChestID = GetInt("ChestID");
        // An empty cell reads as 0 silently; text that is not a whole number also gives 0 but logs
        // the cell.
        NeedStarCount = GetInt("NeedStarCount");
        Icon = GetString("Icon");
        OpenIcon = GetString("OpenIcon");
        PrizeGold = GetInt("PrizeGold");
        PrizeMaterial = GetInt("PrizeMaterial");
    }
}
