namespace Lumenhall.Game;

/// <summary>The suffix of one power-of-thousand step of large numbers (table units).</summary>
public sealed class RefUnits : RefRecord<int, RefUnits>
{
    public int UnitsID;
    public string Part = "";

    public override string GetFirstKeyName() => "UnitsID";

    public override void LoadByLine(IReadOnlyDictionary<string, string> row, int line)
    {
        base.LoadByLine(row, line);
        UnitsID = GetInt("UnitsID");
        Part = GetString("Part");
    }
}
