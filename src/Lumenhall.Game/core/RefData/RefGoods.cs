using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>A kind of carried goods (table goods).</summary>
public sealed class RefGoods : RefRecord<int, RefGoods>
{
    /// <summary>Records by goods type, filled on first use of each type.</summary>
    public static readonly Dictionary<GoodsType, RefGoods> typeCacheMap = new();

    public int GoodsID;
    public GoodsType Type;
    public string PrefabName = "";
    public int Level;
    public float Height;
    public float Length;
    public float Width;
    public float TakeY;
    public int ModelCount;
    public int PlayerTakeCount;

    public override string GetFirstKeyName() => "GoodsID";

    public override void LoadByLine(IReadOnlyDictionary<string, string> row, int line)
    {
        base.LoadByLine(row, line);
        GoodsID = GetInt("GoodsID");
        Type = GetEnum<GoodsType>("Type");
        PrefabName = GetString("PrefabName");
        Level = GetInt("Level");
        Height = GetFloat("Height");
        Length = GetFloat("Length");
        Width = GetFloat("Width");
        TakeY = GetFloat("TakeY");
        ModelCount = GetInt("ModelCount");
        PlayerTakeCount = GetInt("PlayerTakeCount");
    }

    /// <summary>The goods of that type (the last such row of the table); logs and gives null when
    /// the table has none.</summary>
    public static RefGoods? GetRefByType(GoodsType type)
    {
        if (typeCacheMap.TryGetValue(type, out var cached))
        {
            return cached;
        }

        RefGoods? found = null;
        foreach (var r in cacheMap.Values)
        {
            if (r.Type == type)
            {
                found = r;
            }
        }

        if (found == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "商品表，根据type获取数据失败，type={0}", type));
            return null;
        }

        typeCacheMap[type] = found;
        return found;
    }

    /// <summary>Forgets the look-ups by type (the table is about to be read again).</summary>
    public static void ClearTypeCache() => typeCacheMap.Clear();
}
