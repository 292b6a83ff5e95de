using Lumenhall.Engine;

namespace Lumenhall.Game.Tests;

/// <summary>A record with one column of every cell type, for the table reader's tests.</summary>
public sealed class RefProbe : RefRecord<int, RefProbe>
{
    public int ProbeID;
    public int I;
    public float F;
    public bool B;
    public string S = "";
    public BuildingType E;
    public List<int> IL = new();
    public List<float> FL = new();
    public List<GoodsType> EL = new();
    public List<string> SL = new();

    public override string GetFirstKeyName() => "ProbeID";

    public override void LoadByLine(IReadOnlyDictionary<string, string> row, int line)
    {
        base.LoadByLine(row, line);
        ProbeID = GetInt("ProbeID");
        I = GetInt("I");
        F = GetFloat("F");
        B = GetBool("B");
        S = GetString("S");
        E = GetEnum<BuildingType>("E");
        IL = GetList<int>("IL");
        FL = GetList<float>("FL");
        EL = GetList<GoodsType>("EL");
        SL = GetList<string>("SL");
    }
}

/// <summary>A temporary resources folder with table files; puts the previous root back when disposed.</summary>
public sealed class TempTables : IDisposable
{
    private readonly string _oldRoot;

    public TempTables()
    {
        _oldRoot = Assets.Root;
        Dir = Path.Combine(Path.GetTempPath(), "lumenhall-tables-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Dir, "refdata"));
        Assets.Root = Dir;
    }

    public string Dir { get; }

    public TempTables With(string table, string text)
    {
        File.WriteAllText(Path.Combine(Dir, "refdata", table + ".txt"), text);
        return this;
    }

    /// <summary>Puts the previous root back and reads the game's own tables again, so that no
    /// fixture row outlives its test.</summary>
    public void Dispose()
    {
        Assets.Root = _oldRoot;
        RefDataMgr.Instance.InitBasic();
        try
        {
            Directory.Delete(Dir, true);
        }
        catch (IOException)
        {
        }
    }
}

internal static class Tables
{
    /// <summary>A table text: the description line, the header, then the rows; cells joined by tabs.</summary>
    public static string Text(string[] header, params string[][] rows)
    {
        var lines = new List<string> { "description", string.Join('\t', header) };
        lines.AddRange(rows.Select(r => string.Join('\t', r)));
        return string.Join('\n', lines) + "\n";
    }

    /// <summary>Parses a text into the probe records (the map is emptied first).</summary>
    public static void LoadProbe(string text)
    {
        RefProbe.cacheMap.Clear();
        var parsed = D2TableMgr.LoadTableByText("probe", text, 2, 3);
        D2TableMgr.LoadByTable(RefProbe.cacheMap, parsed);
    }

    public static readonly string[] ProbeHeader = { "ProbeID", "I", "F", "B", "S", "E", "IL", "FL", "EL", "SL" };

    public static void Quiet()
    {
        Log.ConsoleEnabled = false;
        Log.ClearMemory();
    }
}
