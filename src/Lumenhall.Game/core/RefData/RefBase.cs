using System.Globalization;
using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>A row that cannot become a record (a bad list element, a short position list, a key
/// that names no member). The loader logs it and drops the row.</summary>
public sealed class RefDataException : Exception
{
    public RefDataException()
    {
    }

    public RefDataException(string message)
        : base(message)
    {
    }

    public RefDataException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

/// <summary>
/// Base of every configuration record. While a row is being read, <see cref="lineValue"/> holds
/// its cells by field name and the getters read from it; outside a load it is empty.
/// </summary>
public abstract class RefBase
{
    private static readonly IReadOnlyDictionary<string, string> NoRow = new Dictionary<string, string>(0);

    /// <summary>The row being read; empty outside a load.</summary>
    public static IReadOnlyDictionary<string, string> lineValue = NoRow;

    /// <summary>The data-line number this record was read from (the first data line is 3).</summary>
    public int line;

    /// <summary>Name of the key column.</summary>
    public virtual string GetFirstKeyName() => "refbase";

    /// <summary>Reads the record from a row. Subclasses call the base first, then their getters.</summary>
    public virtual void LoadByLine(IReadOnlyDictionary<string, string> row, int line)
    {
        lineValue = row;
        this.line = line;
    }

    /// <summary>Forgets the row after a record has been read.</summary>
    internal static void ClearLineValue() => lineValue = NoRow;

    /// <summary>The cell as a whole number; 0 for an empty cell. A missing column or a cell that
    /// is not a whole number logs the table's cell line (table, line, column, cell) and reads as 0.</summary>
    public int GetInt(string key)
    {
        if (!lineValue.TryGetValue(key, out var cell))
        {
            LogCellError(key, "");
            return 0;
        }

        if (cell.Length == 0)
        {
            return 0;
        }

        if (int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
        {
            return v;
        }

        LogCellError(key, cell);
        return 0;
    }

    /// <summary>The cell as a number; 0 for an empty cell. A missing column or a cell that is not a
    /// number logs the table's cell line and reads as 0.</summary>
    public float GetFloat(string key)
    {
        if (!lineValue.TryGetValue(key, out var cell))
        {
            LogCellError(key, "");
            return 0f;
        }

        if (cell.Length == 0)
        {
            return 0f;
        }

        if (float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
        {
            return v;
        }

        LogCellError(key, cell);
        return 0f;
    }

    public bool GetBool(string key)
    {
        if (!lineValue.TryGetValue(key, out var cell))
        {
            LogCellError(key, "");
            return false;
        }

        if (cell.Length == 0)
        {
            return false;
        }

        if (string.Equals(cell, "True", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (!string.Equals(cell, "False", StringComparison.OrdinalIgnoreCase))
        {
            LogCellError(key, cell);
        }

        return false;
    }

    public string GetString(string key)
    {
        if (!lineValue.TryGetValue(key, out var cell))
        {
            LogCellError(key, "");
            return "";
        }

        return cell;
    }

    /// <summary>The member named by the cell (any letter case) or numbered by it; the member with
    /// value 0 for a missing column, an empty cell or a text that names nothing.</summary>
    public object GetEnum(string key, Type enumType)
    {
        if (!lineValue.TryGetValue(key, out var cell))
        {
            LogCellError(key, "");
            return Enum.ToObject(enumType, 0);
        }

        if (cell.Length == 0)
        {
            return Enum.ToObject(enumType, 0);
        }

        if (EnumText.TryParse(enumType, cell, out var value))
        {
            return value;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, "字段名{0}:填写错误 {1}枚举不存在{2}这个值, 将返回一个默认值", key, enumType.Name, cell));
        LogCellError(key, cell);
        return Enum.ToObject(enumType, 0);
    }

    public T GetEnum<T>(string key)
        where T : struct, Enum => (T)GetEnum(key, typeof(T));

    /// <summary>The cell split at every ";" (empty pieces kept, as zero values). A piece that cannot
    /// be converted fails the record's load.</summary>
    public List<T> GetList<T>(string key)
    {
        if (!lineValue.TryGetValue(key, out var cell))
        {
            LogCellError(key, "");
            return new List<T>();
        }

        var list = new List<T>();
        if (cell.Length == 0)
        {
            return list;
        }

        int start = 0;
        while (true)
        {
            int semi = cell.IndexOf(';', start);
            int end = semi < 0 ? cell.Length : semi;
            object? v = ParseValue(cell.Substring(start, end - start), typeof(T));
            if (v is not T item)
            {
                LogCellError(key, cell);
                throw new RefDataException($"{GetType().Name}.{key}: list element '{cell.Substring(start, end - start)}' is not a {typeof(T).Name}");
            }

            list.Add(item);
            if (semi < 0)
            {
                return list;
            }

            start = semi + 1;
        }
    }

    /// <summary>Converts one list piece: empty gives "" for text and the zero value otherwise; a
    /// piece that cannot be converted is logged and gives null.</summary>
    public static object? ParseValue(string text, Type type)
    {
        if (string.IsNullOrEmpty(text))
        {
            if (type == typeof(string))
            {
                return "";
            }

            if (type.IsEnum)
            {
                return Enum.ToObject(type, 0);
            }

            return type.IsValueType ? Activator.CreateInstance(type) : null;
        }

        string s = text.Trim();
        string? failure = null;
        if (type.IsEnum)
        {
            if (EnumText.TryParse(type, s, out var e))
            {
                return e;
            }

            failure = $"Requested value '{s}' was not found.";
        }
        else if (type == typeof(string))
        {
            return s;
        }
        else if (type == typeof(float))
        {
            if (s == "0")
            {
                return 0f;
            }

            if (float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
            {
                return f;
            }
        }
        else if (type == typeof(int))
        {
            if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
            {
                return i;
            }
        }
        else if (type == typeof(bool))
        {
            if (bool.TryParse(s, out bool b))
            {
                return b;
            }

            failure = $"String '{s}' was not recognized as a valid Boolean.";
        }
        else if (type == typeof(long))
        {
            if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l))
            {
                return l;
            }
        }
        else
        {
            failure = $"{type.Name} is not a table cell type.";
        }

        failure ??= $"The input string '{s}' was not in a correct format.";
        Log.Error(string.Format(CultureInfo.InvariantCulture, "ParseValue type:{0}, value:{1}, failed: {2}", type.Name, text, failure));
        return null;
    }

    /// <summary>The three numbers x;y;z of a position or rotation column as a vector; fewer than
    /// three fail the record's load.</summary>
    protected Vector3 ToVector3(List<float> list, string column)
    {
        if (list.Count < 3)
        {
            LogCellError(column, lineValue.TryGetValue(column, out var cell) ? cell : "");
            throw new RefDataException($"{GetType().Name}.{column} needs three numbers x;y;z, has {list.Count}");
        }

        return new Vector3(list[0], list[1], list[2]);
    }

    private void LogCellError(string key, string value) =>
        Log.Error(string.Format(CultureInfo.InvariantCulture, "表\"{0}\"：第{1}行第{2}列数据填写错误: {3}", GetType().Name, line, key, value));
}

/// <summary>A record class with its own map of records by key, in table row order.</summary>
public abstract class RefRecord<TKey, TSelf> : RefBase
    where TKey : notnull
    where TSelf : RefRecord<TKey, TSelf>, new()
{
    /// <summary>Every record of the table by key, in row order.</summary>
    public static readonly Dictionary<TKey, TSelf> cacheMap = new();

    /// <summary>The record under the key; logs "error &lt;class&gt; key:&lt;key&gt;" and gives null when there is none.</summary>
    public static TSelf? GetRef(TKey key)
    {
        if (cacheMap.TryGetValue(key, out var r))
        {
            return r;
        }

        Log.Error("error " + typeof(TSelf).Name + " key:" + FormatKey(key));
        return null;
    }

    public static int GetCount() => cacheMap.Count;

    private static string FormatKey(TKey key) =>
        key is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : key.ToString() ?? "";
}

/// <summary>Enumeration members by name (any letter case) or by number, cached per type.</summary>
internal static class EnumText
{
    private static readonly Dictionary<Type, Dictionary<string, object>> Names = new();

    public static bool TryParse(Type enumType, string text, out object value)
    {
        string s = text.Trim();
        if (s.Length != 0 && (char.IsAsciiDigit(s[0]) || s[0] == '-' || s[0] == '+'))
        {
            if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            {
                value = Enum.ToObject(enumType, n);
                return true;
            }

            value = Enum.ToObject(enumType, 0);
            return false;
        }

        Dictionary<string, object>? byName;
        lock (Names)
        {
            if (!Names.TryGetValue(enumType, out byName))
            {
                byName = new Dictionary<string, object>(StringComparer.OrdinalIgnoreCase);
                foreach (var name in Enum.GetNames(enumType))
                {
                    byName.TryAdd(name, Enum.Parse(enumType, name));
                }

                Names[enumType] = byName;
            }
        }

        if (byName.TryGetValue(s, out var v))
        {
            value = v;
            return true;
        }

        value = Enum.ToObject(enumType, 0);
        return false;
    }
}
