/*
 * Holds one row of the collection table, keyed by CollectionID, with its colour read as an enum
 * member.
 */
namespace Lumenhall.Game;

/// <summary>A gem collection piece (table collection).</summary>
public sealed class RefCollection : RefRecord<int, RefCollection>
{
    public int CollectionID;
    public CollectionColorType ColorType;
    public string PicName = "";
    public int Price;

    public override string GetFirstKeyName() => "CollectionID";

    public override void LoadByLine(IReadOnlyDictionary<string, string> row, int line)
    {
        base.LoadByLine(row, line);
        CollectionID = GetInt("CollectionID");
        // Accepts a member name in any letter case or a number; an unknown name is logged and
        // gives value 0.
        ColorType = GetEnum<CollectionColorType>("ColorType");
        PicName = GetString("PicName");
        Price = GetInt("Price");
    }
}
