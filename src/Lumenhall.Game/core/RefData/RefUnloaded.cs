namespace Lumenhall.Game;

// Record classes without a table of their own: their maps stay empty unless code fills them.

/// <summary>A boulder of a mine level. The mine builds these records in code.</summary>
public sealed class RefMineOreBoulder : RefRecord<int, RefMineOreBoulder>
{
    public int ItemID;
    public int MineLevelIndex;
    public int BoulderIndex;
    public OreBoulderType BoulderType;

    public override string GetFirstKeyName() => "ItemID";

    public override void LoadByLine(IReadOnlyDictionary<string, string> row, int line)
    {
        base.LoadByLine(row, line);
        ItemID = GetInt("ItemID");
        MineLevelIndex = GetInt("MineLevelIndex");
        BoulderIndex = GetInt("BoulderIndex");
        BoulderType = GetEnum<OreBoulderType>("BoulderType");
    }
}

/// <summary>A battle level; the game has no battle flow, so nothing reads it.</summary>
public sealed class RefLevel : RefRecord<int, RefLevel>
{
    public int LevelID;

    public override string GetFirstKeyName() => "LevelID";

    public override void LoadByLine(IReadOnlyDictionary<string, string> row, int line)
    {
        base.LoadByLine(row, line);
        LevelID = GetInt("LevelID");
    }
}

/// <summary>A translated text of the optional language service; not loaded.</summary>
public sealed class RefLanguage : RefRecord<int, RefLanguage>
{
    public int LanguageID;

    public override string GetFirstKeyName() => "LanguageID";

    public override void LoadByLine(IReadOnlyDictionary<string, string> row, int line)
    {
        base.LoadByLine(row, line);
        LanguageID = GetInt("LanguageID");
    }
}

/// <summary>An offer of the optional shop service; not loaded.</summary>
public sealed class RefShop : RefRecord<int, RefShop>
{
    public int ShopID;

    public override string GetFirstKeyName() => "ShopID";

    public override void LoadByLine(IReadOnlyDictionary<string, string> row, int line)
    {
        base.LoadByLine(row, line);
        ShopID = GetInt("ShopID");
    }
}

/// <summary>A day of the optional sign-in service; not loaded.</summary>
public sealed class RefSign : RefRecord<int, RefSign>
{
    public int SignID;

    public override string GetFirstKeyName() => "SignID";

    public override void LoadByLine(IReadOnlyDictionary<string, string> row, int line)
    {
        base.LoadByLine(row, line);
        SignID = GetInt("SignID");
    }
}
