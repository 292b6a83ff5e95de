/*
 * Turns the text of a configuration table into records in two stages. LoadTableByText splits the
 * text into rows of strings, then LoadByTable hands the rows one after another to
 * LoadGenericLineBySelf, which converts the key, lets the record read its own fields and stores it
 * in the map. A missing field line ends the parse, whereas a bad data line or row is logged and
 * the rest still load. The row being read sits in the static RefBase.lineValue, so records have to
 * be read one at a time.
 */
using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// Reads the tab-separated configuration tables. Line 1 describes the table, line 2 names the
/// fields, every later line is a record; lines are counted without the empty ones. A parsed table
/// maps the untrimmed first cell of each data line to its cells by field name (trimmed), in line
/// order.
/// </summary>
public static class D2TableMgr
{
    /// <summary>The table name of a record class: the class name without "Ref", in lower case.</summary>
    public static string TableNameOf(Type recordType)
    {
        // Cuts the first three characters whatever they are, so RefChest gives "chest"; a name of
        // three characters or fewer gives an empty table name.
        string n = recordType.Name;
        return (n.Length > 3 ? n.Substring(3) : "").ToLowerInvariant();
    }

    public static Dictionary<string, Dictionary<string, string>> LoadTable(string? tableText, int fieldLine, int contentLine) =>
        LoadTableByText("", tableText, fieldLine, contentLine);

    /// <summary>
    /// Null or empty text gives an empty table without an error. With fieldLine 2 and contentLine
    /// 3, a description line, the names ChestID and Icon, and a line with the cells 1 and a give
    /// one row under "1" holding ChestID = "1" and Icon = "a".
    /// </summary>
    public static Dictionary<string, Dictionary<string, string>> LoadTableByText(string tableName, string? tableText, int fieldLine, int contentLine)
    {
        var table = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(tableText))
        {
            return table;
        }

        string text = tableText;
        string[]? fields = null;
        int lineNo = 0;
        int pos = 0;
        while (pos < text.Length)
        {
            int nl = text.IndexOf('\n', pos);
            int end = nl < 0 ? text.Length : nl;
            int start = pos;
            // Moves on before the checks below can continue the loop; without a final newline pos
            // becomes text.Length + 1, which ends it.
            pos = end + 1;
            if (end == start)
            {
                continue;
            }

            // A line of blanks, or the lone '\r' that an empty line leaves in CRLF text, still
            // takes a number, although the next check skips it.
            lineNo++;
            var piece = text.AsSpan(start, end - start);
            if (piece.IsWhiteSpace())
            {
                continue;
            }

            if (lineNo == fieldLine)
            {
                fields = SplitFields(piece);
                if (fields.Length <= 0)
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "ParseTable fieldCnt <= 0, name:{0}", tableName));
                    return table;
                }

                continue;
            }

            if (lineNo < contentLine)
            {
                continue;
            }

            // Reached when the field line was blank or is numbered after the first data line;
            // cells cannot be stored without names, so parsing stops.
            if (fields == null)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "ParseTable fieldCnt null(fieldLine: {0}), name: {1}", fieldLine, tableName));
                return table;
            }

            int cellCount = piece.Count('\t') + 1;
            // A single cell in a table of several columns counts as an empty row, but in a
            // one-column table it is a complete record.
            if (cellCount <= 1 && cellCount < fields.Length)
            {
                Log.Warn(string.Format(CultureInfo.InvariantCulture, "这是一个空行,表:{0} , 行:{1}", tableName, lineNo));
                continue;
            }

            int firstTab = piece.IndexOf('\t');
            // This key only detects repeated lines, of which the first is kept; LoadByTable reads
            // the rows and ignores it. "7" and "7 " therefore both pass here, and meet later under
            // one record key.
            string key = (firstTab < 0 ? piece : piece.Slice(0, firstTab)).ToString();
            if (table.ContainsKey(key))
            {
                Log.Error(string.Format(
                    CultureInfo.InvariantCulture,
                    "ParseTable add row failed: An item with the same key has already been added. Key: {0}, name:{1}, key:{2}, line:{3}",
                    key,
                    tableName,
                    key,
                    lineNo));
                continue;
            }

            if (cellCount != fields.Length)
            {
                // Every row of a sound table is as wide as its header: a cell was lost or added.
                Log.Warn(string.Format(
                    CultureInfo.InvariantCulture,
                    "table {0}, line {1}: {2} cells where the table has {3} columns; {4}",
                    tableName,
                    lineNo,
                    cellCount,
                    fields.Length,
                    cellCount < fields.Length ? "the missing cells at the end read as empty" : "the cells past the last column are left out"));
            }

            table.Add(key, BuildRow(piece, fields));
        }

        return table;
    }

    /// <summary>Reads every parsed row into a record of T and stores it in the map. A row that fails
    /// is logged and dropped; the others load.</summary>
    public static void LoadByTable<TKey, T>(Dictionary<TKey, T> map, Dictionary<string, Dictionary<string, string>> parsed)
        where TKey : notnull
        where T : RefBase, new()
    {
        string tableName = TableNameOf(typeof(T));
        int counter = 3;
        foreach (var row in parsed.Values)
        {
            try
            {
                LoadGenericLineBySelf(map, row, counter);
            }
            catch (Exception e)
            {
                Log.Error(e.Message);
                Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}表第{1}行解析错误 字段填写错误或是枚举不存在或是存在空行", tableName, counter));
            }

            // Advances after a dropped row too, so a failure does not shift the numbers of the
            // rows behind it.
            counter++;
        }

        // The count is the size of the map, not the rows read: int keys "7" and "07" are two rows
        // but one record.
        Log.Info(string.Format(CultureInfo.InvariantCulture, "LoadTable:<{0}> end !!! cnt:{1}", tableName, map.Count));
    }

    /// <summary>Reads one row into a new record and stores it under its key; a later row with the
    /// same key replaces an earlier one.</summary>
    public static void LoadGenericLineBySelf<TKey, T>(Dictionary<TKey, T> map, IReadOnlyDictionary<string, string> row, int line)
        where TKey : notnull
        where T : RefBase, new()
    {
        var record = new T();
        string keyName = record.GetFirstKeyName();
        row.TryGetValue(keyName, out var cell);
        // Converted before the record reads the row, so a bad key throws while lineValue is still
        // untouched.
        TKey key = ConvertKey<TKey>(typeof(T), keyName, cell);
        try
        {
            record.LoadByLine(row, line);
        }
        finally
        {
            // Runs even when LoadByLine throws, so the static row never outlives its record.
            RefBase.ClearLineValue();
        }

        // Stored last, so a record whose load failed halfway does not reach the map.
        map[key] = record;
    }

    /// <summary>
    /// What a bad key does depends on its type. An int key that is missing or unreadable becomes 0,
    /// so several such rows share one entry; a string key fails only when the column is missing; an
    /// enum key fails when it is missing or matches no member name or number.
    /// </summary>
    private static TKey ConvertKey<TKey>(Type recordType, string keyName, string? cell)
    {
        var keyType = typeof(TKey);
        if (keyType == typeof(int))
        {
            int k = cell != null && int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
            // The detour through object is needed because C# has no direct cast from int to a type
            // parameter.
            return (TKey)(object)k;
        }

        if (keyType == typeof(string))
        {
            return (TKey)(object)(cell ?? throw new RefDataException($"{recordType.Name}: no key column {keyName}"));
        }

        if (keyType.IsEnum)
        {
            if (cell != null && EnumText.TryParse(keyType, cell, out var e))
            {
                return (TKey)e;
            }

            throw new RefDataException($"{recordType.Name}: key {keyName} '{cell}' is not a {keyType.Name}");
        }

        throw new RefDataException($"{recordType.Name}: key type {keyType.Name} is not supported");
    }

    private static string[] SplitFields(ReadOnlySpan<char> header)
    {
        var names = new string[header.Count('\t') + 1];
        int i = 0;
        foreach (var range in header.Split('\t'))
        {
            // Trimming also takes the '\r' off the last name in CRLF text; with it, lookups of
            // that column would miss.
            names[i++] = header[range].Trim().ToString();
        }

        return names;
    }

    private static Dictionary<string, string> BuildRow(ReadOnlySpan<char> piece, string[] fields)
    {
        var row = new Dictionary<string, string>(fields.Length, StringComparer.Ordinal);
        int k = 0;
        foreach (var range in piece.Split('\t'))
        {
            if (k >= fields.Length)
            {
                break;
            }

            var cell = piece[range].Trim();
            row[fields[k++]] = cell.Length == 0 ? "" : cell.ToString();
        }

        // Pads a short row so that getters find an empty cell, which reads as a zero value or "",
        // instead of logging a missing column.
        for (; k < fields.Length; k++)
        {
            row[fields[k]] = "";
        }

        return row;
    }
}
