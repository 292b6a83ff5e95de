/*
 * Loads one attribute of the tech table; its key is a TechType rather than an int, so TechID is
 * read with GetEnum and look-ups use the enum value directly.
 */
namespace Lumenhall.Game;

/// <summary>An upgradeable attribute (table tech), keyed by its <see cref="TechType"/>.</summary>
public sealed class RefTech : RefRecord<TechType, RefTech>
{
    public TechType TechID;
    public string TechName = "";
    public int MaxLv;
    public int IsDiamondTech;

    public override string GetFirstKeyName() => "TechID";

    public override void LoadByLine(IReadOnlyDictionary<string, string> row, int line)
    {
        base.LoadByLine(row, line);
        TechID = GetEnum<TechType>("TechID");
        TechName = GetString("TechName");
        MaxLv = GetInt("MaxLv");
        IsDiamondTech = GetInt("IsDiamondTech");
    }
}
