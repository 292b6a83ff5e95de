/*
 * Builds one tab-separated table in memory during setup, then times splitting that same text alone
 * and splitting it plus filling a reused dictionary, so the gap between the two figures is the
 * cost of reading records.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Lumenhall.Engine;
using Lumenhall.Game;

namespace Lumenhall.Bench;

/// <summary>
/// Boot cost of the configuration tables: a generated build-spot table of 2000 rows (the widest
/// table, with enumeration and position-list columns) split into rows, and split and read into
/// records.
/// </summary>
[MemoryDiagnoser]
public class TableParseBenchmarks
{
    private const int Rows = 2000;
    private readonly Dictionary<int, RefLayPos> _map = new();
    private string _text = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        string[] header =
        {
            "LayPosID", "SceneIndex", "PrefabName", "FillBillAmount", "FillIronAmount", "FillCopperAmount", "FillTime", "TriggerType", "ScaleType",
            "FuncType", "BuildIcon", "OpenBuildId", "GuideTaskId", "BeOpenTaskId", "TaskId", "IsCompleteClose", "PosList", "RotationList", "FillTimeTakeGoodsId",
        };
        var funcs = Enum.GetNames<LayPosFuncType>();
        var sb = new StringBuilder("build spots\r\n").Append(string.Join('\t', header)).Append("\r\n");
        var inv = CultureInfo.InvariantCulture;
        for (int i = 1; i <= Rows; i++)
        {
            // Fields must follow the header's order, one per column; row 1 begins 1, 2,
            // LayPos/spot1, 25, 1, 0, 1.5, EnterStop, Enter. The invariant culture keeps the
            // decimal point whatever the machine's locale.
            sb.Append(inv, $"{i}\t{1 + (i % 2)}\tLayPos/spot{i % 7}\t{i * 25}\t{i % 5}\t0\t{(i % 3) * 1.5f}\t")
              .Append(i % 2 == 0 ? "Enter" : "EnterStop").Append('\t').Append(i % 2 == 0 ? "Trigger" : "Enter").Append('\t')
              .Append(funcs[i % funcs.Length]).Append(inv, $"\ticon_{i % 11}\t{i}\t{i - 1}\t{i - 1}\t{i}\t0\t")
              .Append(inv, $"{-30.24f + (i * 0.5f)};0.0364;{-2.286f - (i * 0.25f)}\t0;{i % 360};0\t{i % 20}\r\n");
        }

        _text = sb.ToString();
    }

    [Benchmark(Baseline = true)]
    public int SplitRows() => D2TableMgr.LoadTableByText("laypos", _text, 2, 3).Count;

    [Benchmark]
    public int SplitAndReadRecords()
    {
        // The map outlives each call, so it is emptied first; it keeps its capacity, and later
        // calls skip the growth.
        _map.Clear();
        D2TableMgr.LoadByTable(_map, D2TableMgr.LoadTableByText("laypos", _text, 2, 3));
        Log.ClearMemory();
        return _map.Count;
    }
}
