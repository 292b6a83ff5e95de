using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests.content;

/// <summary>
/// The game's own build spot table with one hand-broken cell in each of its first five rows, one of
/// each kind: a whole number, a number, a name of a kind, a list and a position. Each is caught by
/// the same check the content validation runs on the real tables, with the table, the line and the
/// column named.
/// </summary>
public sealed class BrokenCellTests
{
    public static TheoryData<string, string, string> Broken => new()
    {
        // column, broken cell, what kind of cell it is
        { "FillBillAmount", "3x", "whole number" },
        { "FillTime", "1.5s", "number" },
        { "FuncType", "Sideways", "kind" },
        { "RotationList", "0;x;0", "list" },
        { "PosList", "1;2", "position" },
    };

    private static string BrokenTable()
    {
        string[] lines = Assets.LoadText("refdata/laypos")!.Replace("\r", "", StringComparison.Ordinal).Split('\n');
        var header = lines[1].Split('\t');
        var output = new List<string> { lines[0], lines[1] };
        int row = 0;
        foreach (var (column, cell, _) in Rows())
        {
            var cells = lines[2 + row].Split('\t');
            cells[Array.IndexOf(header, column)] = cell;
            output.Add(string.Join('\t', cells));
            row++;
        }

        return string.Join('\n', output) + "\n";
    }

    private static IEnumerable<(string Column, string Cell, string Kind)> Rows()
    {
        foreach (var item in Broken)
        {
            yield return ((string)item[0], (string)item[1], (string)item[2]);
        }
    }

    [Fact]
    public void Every_broken_cell_is_a_table_fault_naming_its_table_line_and_column()
    {
        new GameBuilder().WithoutTables().Prepare();
        string table = BrokenTable();
        using var tables = new TempTables();
        tables.With("laypos", table);
        Log.ClearMemory();
        RefDataMgr.Instance.InitBasic();

        var faults = ContentValidationTests.TableFaults();
        int line = 3;
        foreach (var (column, cell, kind) in Rows())
        {
            string expected = $"表\"RefLayPos\"：第{line}行第{column}列数据填写错误: {cell}";
            Assert.True(faults.Contains(expected), $"{kind} cell {cell}: no fault line {expected}\n" + string.Join('\n', faults));
            line++;
        }
    }
}
