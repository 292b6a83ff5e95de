/*
 * Tests the reading of tab-separated tables in two stages. D2TableMgr.LoadTableByText cuts the
 * text into rows of column name and cell text, keyed by the first cell, and LoadByTable turns
 * those rows into typed records. Tables.LoadProbe runs both stages for RefProbe, and the tests
 * then inspect the record and the log, because bad data is reported there and not thrown. A bad
 * plain cell falls back to a default value, while a bad list element costs the whole row. The
 * record map, the current row and the log are static, so they are emptied between cases.
 */
using Lumenhall.Engine;
using Xunit;

namespace Lumenhall.Game.Tests;

public class TableParserTests
{
    /// <summary>
    /// Runs before every case, theory rows included, so that searches for a log text see only what
    /// this case wrote.
    /// </summary>
    public TableParserTests() => Tables.Quiet();

    /// <summary>
    /// Flattens the rows in dictionary order, for example "[1] A=1,B=x | [2] A=2,B=y". The brackets
    /// make stray spaces in a key visible, as in "[ 1]".
    /// </summary>
    private static string Dump(Dictionary<string, Dictionary<string, string>> parsed) =>
        string.Join(" | ", parsed.Select(kv => "[" + kv.Key + "] " + string.Join(",", kv.Value.Select(c => c.Key + "=" + c.Value))));

    public static TheoryData<string, string, string, string> Texts => new()
    {
        // name, text, parsed rows, a log text expected (or "")
        { "crlf", "desc\r\nA\tB\r\n1\t x \r\n2\ty\r\n", "[1] A=1,B=x | [2] A=2,B=y", "" },
        { "empty lines are not counted", "desc\n\n\nA\tB\n\n1\t2\n", "[1] A=1,B=2", "" },
        { "blank line keeps its number", "desc\n   \nA\tB\n1\t2\n", "", "ParseTable fieldCnt null(fieldLine: 2), name: t" },
        { "header names are trimmed", "desc\n A \t B\r\n1\t2", "[1] A=1,B=2", "" },
        { "short line fills with empty, and says so", "desc\nA\tB\tC\n1\t2\n", "[1] A=1,B=2,C=", "table t, line 3: 2 cells where the table has 3 columns; the missing cells at the end read as empty" },
        { "extra cells are ignored, and said", "desc\nA\tB\n1\t2\t3\t4\n", "[1] A=1,B=2", "table t, line 3: 4 cells where the table has 2 columns; the cells past the last column are left out" },
        { "empty cells are kept", "desc\nA\tB\tC\n1\t\t3\n", "[1] A=1,B=,C=3", "" },
        { "repeated field keeps the last cell", "desc\nA\tB\tA\n1\t2\t3\n", "[1] A=3,B=2", "" },
        { "key is the untrimmed first cell", "desc\nA\tB\n 1\t2\n1\t3\n", "[ 1] A=1,B=2 | [1] A=1,B=3", "" },
        { "single cell in a wide table is skipped", "desc\nA\tB\n1\t2\n7\n3\t4\n", "[1] A=1,B=2 | [3] A=3,B=4", "这是一个空行,表:t , 行:4" },
        { "single cell in a one-column table is kept", "desc\nA\n7\n8\n", "[7] A=7 | [8] A=8", "" },
        { "duplicate key: the first stays", "desc\nA\tB\n5\tfirst\n5\tsecond\n", "[5] A=5,B=first", "name:t, key:5, line:4" },
        { "nothing", "", "", "" },
        { "description only", "desc\n", "", "" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Parses_table_text(string name, string text, string expected, string log)
    {
        var parsed = D2TableMgr.LoadTableByText("t", text, 2, 3);
        Assert.True(expected == Dump(parsed), name + ": " + Dump(parsed));
        if (log.Length > 0)
        {
            Assert.True(Log.Contains(log), name + ": no log line with " + log);
        }
        else
        {
            // With no log text expected, anything other than an Info line fails the case, so a new
            // warning on well-formed input is caught.
            Assert.DoesNotContain(Log.Lines(), l => l.Level != LogLevel.Info);
        }
    }

    /// <summary>
    /// Enumerations match names without regard to case and also accept numbers, even undefined ones
    /// such as 99. In lists a trailing semicolon adds one more element, so "1;2;" gives 1, 2, 0 and
    /// ";" gives 0, 0, but a wholly empty cell gives an empty list. Text elements are trimmed.
    /// </summary>
    public static TheoryData<string, string, string> Cells => new()
    {
        // column, cell, value read
        { "I", "12", "12" },
        { "I", "-3", "-3" },
        { "I", "", "0" },
        { "F", "1.5", "1.5" },
        { "F", "-0.25", "-0.25" },
        { "F", "", "0" },
        { "B", "True", "True" },
        { "B", "fALSE", "False" },
        { "B", "", "False" },
        { "S", "some text", "some text" },
        { "S", "", "" },
        { "E", "saleshelf", "SaleShelf" },
        { "E", "SaleShelf", "SaleShelf" },
        { "E", "7", "StackGetShelf" },
        { "E", "99", "99" },
        { "E", "", "StockShelf" },
        { "IL", "1;2;", "1,2,0" },
        { "IL", "", "" },
        { "IL", ";", "0,0" },
        { "FL", "0;1.5;0", "0,1.5,0" },
        { "EL", "oreiron;5;Gold", "OreIron,Iron,Gold" },
        { "SL", "a; b ;", "a,b," },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void Reads_each_cell_type(string column, string cell, string expected)
    {
        // Only the key and the column under test are filled; the others stay empty.
        var row = Tables.ProbeHeader.Select(h => h == "ProbeID" ? "1" : h == column ? cell : "").ToArray();
        Tables.LoadProbe(Tables.Text(Tables.ProbeHeader, row));
        var r = RefProbe.GetRef(1);
        Assert.NotNull(r);
        string got = column switch
        {
            "I" => r.I.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "F" => r.F.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "B" => r.B.ToString(),
            "S" => r.S,
            "E" => r.E.ToString(),
            "IL" => string.Join(",", r.IL),
            "FL" => string.Join(",", r.FL.Select(f => f.ToString(System.Globalization.CultureInfo.InvariantCulture))),
            "EL" => string.Join(",", r.EL),
            _ => string.Join(",", r.SL),
        };
        Assert.Equal(expected, got);
        // This also covers the columns left empty: an empty cell reads as a default without an
        // error, unlike a column that is missing from the header.
        Assert.Equal(0, Log.Count("", LogLevel.Error));
    }

    [Fact]
    public void Reads_numbers_the_same_in_any_process_culture()
    {
        var old = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German uses the comma for decimals and the point for grouping, so parsing by the
            // process culture would read 2.5 as 25.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Tables.LoadProbe(Tables.Text(Tables.ProbeHeader, new[] { "1", "1", "2.5", "", "", "", "", "0.5;1.25", "", "" }));
            var r = RefProbe.GetRef(1)!;
            Assert.Equal(2.5f, r.F);
            Assert.Equal(new[] { 0.5f, 1.25f }, r.FL);
        }
        finally
        {
            // Put back even when an assertion fails, otherwise later code on this thread would
            // format and parse in German.
            System.Globalization.CultureInfo.CurrentCulture = old;
        }
    }

    /// <summary>
    /// The messages name the record class, the table line, the column and the raw cell; the line is
    /// 3 because description and header come first. "1,5" is rejected and not read as 15. A bad
    /// enumeration name logs two errors, one about the enumeration and one about the cell.
    /// </summary>
    public static TheoryData<string, string, string, string[]> BadCells => new()
    {
        // column, cell, the value read, log texts; the row still loads
        { "I", "3x", "0", new[] { "表\"RefProbe\"：第3行第I列数据填写错误: 3x" } },
        { "I", "abc", "0", new[] { "表\"RefProbe\"：第3行第I列数据填写错误: abc" } },
        { "I", "1.5", "0", new[] { "表\"RefProbe\"：第3行第I列数据填写错误: 1.5" } },
        { "F", "1,5", "0", new[] { "表\"RefProbe\"：第3行第F列数据填写错误: 1,5" } },
        { "F", "0.5s", "0", new[] { "表\"RefProbe\"：第3行第F列数据填写错误: 0.5s" } },
        { "B", "yes", "False", new[] { "表\"RefProbe\"：第3行第B列数据填写错误: yes" } },
        {
            "E", "Nope", "StockShelf",
            new[] { "字段名E:填写错误 BuildingType枚举不存在Nope这个值, 将返回一个默认值", "表\"RefProbe\"：第3行第E列数据填写错误: Nope" }
        },
    };

    [Theory]
    [MemberData(nameof(BadCells))]
    public void A_bad_plain_cell_is_logged_with_its_table_line_and_column_and_the_row_loads(string column, string cell, string value, string[] logs)
    {
        var row = Tables.ProbeHeader.Select(h => h == "ProbeID" ? "1" : h == column ? cell : "").ToArray();
        Tables.LoadProbe(Tables.Text(Tables.ProbeHeader, row));
        var r = RefProbe.GetRef(1);
        // The record exists although one cell was bad: for plain cells an error in the log is the
        // only sign, as the value looks like an ordinary default.
        Assert.NotNull(r);
        string got = column switch
        {
            "I" => r.I.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "F" => r.F.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "B" => r.B.ToString(),
            _ => r.E.ToString(),
        };
        Assert.Equal(value, got);
        foreach (var l in logs)
        {
            Assert.True(Log.Contains(l, LogLevel.Error), l);
        }
    }

    /// <summary>
    /// An element that is a single space fails as a number, while an empty element reads as 0, as
    /// "1;2;" shows above.
    /// </summary>
    public static TheoryData<string, string, string> BadLists => new()
    {
        // column, cell, the element's failure line
        { "IL", "1;x;3", "ParseValue type:Int32, value:x, failed:" },
        { "IL", "1; ;3", "ParseValue type:Int32, value: , failed:" },
        { "FL", "1;2.5.1", "ParseValue type:Single, value:2.5.1, failed:" },
        { "EL", "Iron;Plutonium", "ParseValue type:GoodsType, value:Plutonium, failed:" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void A_bad_list_element_drops_the_row_and_loading_goes_on(string column, string cell, string failure)
    {
        var bad = Tables.ProbeHeader.Select(h => h == "ProbeID" ? "1" : h == column ? cell : "").ToArray();
        // Comes after the bad row, with key 2 and empty cells, to show that the loop carries on
        // past the failure.
        var good = Tables.ProbeHeader.Select(h => h == "ProbeID" ? "2" : "").ToArray();
        Tables.LoadProbe(Tables.Text(Tables.ProbeHeader, bad, good));

        Assert.False(RefProbe.cacheMap.ContainsKey(1));
        Assert.NotNull(RefProbe.GetRef(2));
        // One failure leaves a trail from the inside out: the element, then the cell with its
        // column, then the dropped row. The closing line counts 1, since only the good row became
        // a record.
        Assert.True(Log.Contains(failure, LogLevel.Error));
        Assert.True(Log.Contains($"表\"RefProbe\"：第3行第{column}列数据填写错误: {cell}", LogLevel.Error));
        Assert.True(Log.Contains("probe表第3行解析错误 字段填写错误或是枚举不存在或是存在空行", LogLevel.Error));
        Assert.True(Log.Contains("LoadTable:<probe> end !!! cnt:1", LogLevel.Info));
    }

    [Fact]
    public void A_missing_column_is_logged_with_class_line_and_key_and_reads_as_zero()
    {
        // The header has only ProbeID and S, so the other columns are absent, not empty. That is
        // logged as an error with nothing after the colon, and the fields still get their
        // defaults.
        Tables.LoadProbe("desc\nProbeID\tS\n1\tx\n2\ty\n");
        var r = RefProbe.GetRef(2)!;
        Assert.Equal(0, r.I);
        Assert.Equal(BuildingType.StockShelf, r.E);
        Assert.Empty(r.IL);
        Assert.Equal("y", r.S);
        Assert.True(Log.Contains("表\"RefProbe\"：第4行第I列数据填写错误: ", LogLevel.Error));
        Assert.True(Log.Contains("表\"RefProbe\"：第4行第IL列数据填写错误: ", LogLevel.Error));
        Assert.Equal(4, r.line);
    }

    [Fact]
    public void Keys_that_parse_alike_keep_the_later_row_and_a_bad_key_is_zero()
    {
        // The text stage compares keys as strings, so "5", "05" and "abc" are three rows. Turned
        // into int they become 5, 5 and 0, and the later 5 replaces the earlier one. This is the
        // reverse of the text stage, where the first of two equal keys stays.
        Tables.LoadProbe("desc\nProbeID\tS\n5\tfirst\n05\tsecond\nabc\tthird\n");
        Assert.Equal(2, RefProbe.GetCount());
        Assert.Equal("second", RefProbe.GetRef(5)!.S);
        Assert.Equal("third", RefProbe.GetRef(0)!.S);
        // The replacement keeps the place of the first row, so 5 still comes before 0.
        Assert.Equal(new[] { 5, 0 }, RefProbe.cacheMap.Keys);
    }

    [Fact]
    public void A_missing_key_is_logged_with_the_class_name()
    {
        Tables.LoadProbe("desc\nProbeID\n1\n");
        // A missing key gives null and an error line, not an exception, so callers have to check
        // the result.
        Assert.Null(RefProbe.GetRef(42));
        Assert.True(Log.Contains("error RefProbe key:42", LogLevel.Error));
    }

    [Fact]
    public void The_row_is_cleared_after_a_load_even_when_it_fails()
    {
        // The seventh cell falls in column IL, where "x" is no number, so this row is dropped
        // halfway through its loading.
        Tables.LoadProbe(Tables.Text(Tables.ProbeHeader, new[] { "1", "", "", "", "", "", "x" }));
        // The current row is held in static state that the cell readers share, so anything left
        // behind could be seen by the next load.
        Assert.Empty(RefBase.lineValue);
    }

    /// <summary>
    /// Empty text counts as zero for numbers and not as a failure, surrounding spaces are accepted,
    /// and text is trimmed. The Int64 value is too large for an int.
    /// </summary>
    [Theory]
    [InlineData("Int32", "", 0)]
    [InlineData("Single", "", 0f)]
    [InlineData("Single", "0", 0f)]
    [InlineData("Single", " 2.5 ", 2.5f)]
    [InlineData("Int32", " 7 ", 7)]
    [InlineData("Int64", "9000000000", 9000000000L)]
    [InlineData("Boolean", "true", true)]
    [InlineData("String", " text ", "text")]
    [InlineData("String", "", "")]
    public void ParseValue_converts_a_piece(string typeName, string text, object expected)
    {
        // Type.GetType finds these without an assembly name because they live in the core library.
        var type = Type.GetType("System." + typeName)!;
        Assert.Equal(expected, RefBase.ParseValue(text, type));
    }

    [Theory]
    [InlineData("saleshelf", BuildingType.SaleShelf)]
    [InlineData("7", BuildingType.StackGetShelf)]
    [InlineData("", BuildingType.StockShelf)]
    public void ParseValue_reads_enumeration_members_by_name_or_number(string text, BuildingType expected)
    {
        Assert.Equal(expected, RefBase.ParseValue(text, typeof(BuildingType)));
    }

    /// <summary>
    /// "1" is no Boolean here, and double fails even for a valid number because the type is not
    /// among those supported.
    /// </summary>
    [Theory]
    [InlineData(typeof(int), "x")]
    [InlineData(typeof(bool), "1")]
    [InlineData(typeof(BuildingType), "Castle")]
    [InlineData(typeof(double), "1")]
    public void ParseValue_logs_a_failure_and_gives_nothing(Type type, string text)
    {
        // Null is the sign of failure, told apart from empty input, which yields a real value.
        Assert.Null(RefBase.ParseValue(text, type));
        Assert.True(Log.Contains($"ParseValue type:{type.Name}, value:{text}, failed: ", LogLevel.Error));
    }

    [Fact]
    public void Parsing_never_throws_on_random_input()
    {
        // The fixed seed repeats the same inputs on each run, so a failure can be reproduced.
        var rng = new Random(20240611);
        // Tabs, semicolons and line breaks are repeated to be drawn more often, which yields more
        // rows and lists than an even mix would.
        const string alphabet = "\t\t\t;;;\r\n\n\n  01234567899.-abcXYZ\u00e9\u4e2d\0\u00a0";
        var lay = new Dictionary<int, RefLayPos>();
        var tech = new Dictionary<TechType, RefTech>();
        for (int n = 0; n < 3000; n++)
        {
            string text;
            // Cycles through four kinds of input, 750 passes each.
            switch (n % 4)
            {
                case 0:
                    var bytes = new byte[rng.Next(0, 400)];
                    rng.NextBytes(bytes);
                    // Invalid byte sequences become replacement characters and do not throw, so
                    // the parser gets to see them.
                    text = System.Text.Encoding.UTF8.GetString(bytes);
                    break;
                case 1:
                    text = new string(Enumerable.Range(0, rng.Next(0, 600)).Select(_ => alphabet[rng.Next(alphabet.Length)]).ToArray());
                    break;
                case 2:
                    // a plausible header with mangled rows
                    var sb = new System.Text.StringBuilder("desc\n" + string.Join('\t', Tables.ProbeHeader) + (rng.Next(2) == 0 ? "\r\n" : "\n"));
                    for (int r = rng.Next(0, 30); r > 0; r--)
                    {
                        // Up to 13 pieces under a header of 10 columns, so rows may come out too
                        // short or too long.
                        for (int c = rng.Next(0, 14); c > 0; c--)
                        {
                            sb.Append(alphabet[rng.Next(alphabet.Length)], rng.Next(0, 4)).Append(rng.Next(0, 3) == 0 ? "\t" : ";");
                        }

                        sb.Append(rng.Next(3) == 0 ? "\r\n" : "\n");
                    }

                    text = sb.ToString();
                    break;
                default:
                    // duplicate keys and very long lines
                    var big = new System.Text.StringBuilder("desc\nLayPosID\tPosList\tRotationList\tFuncType\n");
                    for (int r = rng.Next(1, 6); r > 0; r--)
                    {
                        // Keys run only from 0 to 2, so four or more rows are certain to repeat
                        // one. The list in the second cell reaches up to 4999 numbers.
                        big.Append(rng.Next(0, 3)).Append('\t').Append(string.Join(';', Enumerable.Range(0, rng.Next(0, 5000)).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))))
                            .Append('\t').Append("1;2;3").Append('\t').Append(rng.Next(0, 20)).Append('\n');
                    }

                    text = big.ToString();
                    break;
            }

            var parsed = D2TableMgr.LoadTableByText("fuzz", text, 2, 3);
            // The same rows go into three record types whatever the header says, so missing
            // columns and bad keys are tried as well. The maps are not emptied between passes, and
            // new rows land on top of old ones.
            D2TableMgr.LoadByTable(RefProbe.cacheMap, parsed);
            D2TableMgr.LoadByTable(lay, parsed);
            D2TableMgr.LoadByTable(tech, parsed);
            // Keeps the log from growing over the whole run, as most passes write many error
            // lines.
            if (n % 500 == 0)
            {
                Log.ClearMemory();
            }
        }

        // The main check is that the loop got here without an exception; this adds that no pass
        // left its row behind.
        Assert.Empty(RefBase.lineValue);
    }
}
