using System.Collections.ObjectModel;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The eight material counters (iron, copper, silver, gold and the four gem colours), as 32-bit
/// integers. Every change is saved at once and announced with
/// <see cref="SendType.MaterialCurrencyChange"/> (type, delta, new total). The counters follow
/// the goods on the storage stacks: <see cref="SendType.MaterialChange"/> sets a counter to the
/// number of goods now stacked.
/// </summary>
public sealed class MaterialMgr : Singleton<MaterialMgr>
{
    /// <summary>The goods type each material counter counts.</summary>
    public static readonly IReadOnlyDictionary<CurrencyType, GoodsType> Currenry2GoodsTypeDict =
        new ReadOnlyDictionary<CurrencyType, GoodsType>(new Dictionary<CurrencyType, GoodsType>
        {
            [CurrencyType.Iron] = GoodsType.Iron,
            [CurrencyType.Copper] = GoodsType.Copper,
            [CurrencyType.Silver] = GoodsType.Silver,
            [CurrencyType.Gold] = GoodsType.Gold,
            [CurrencyType.GemGreen] = GoodsType.GemGreen,
            [CurrencyType.GemBlue] = GoodsType.GemBlue,
            [CurrencyType.GemPurple] = GoodsType.GemPurple,
            [CurrencyType.GemRed] = GoodsType.GemRed,
        });

    /// <summary>The building whose stack shows each material counter; the four gems share one.</summary>
    public static readonly IReadOnlyDictionary<CurrencyType, int> Currenry2BuildingdIdDict =
        new ReadOnlyDictionary<CurrencyType, int>(new Dictionary<CurrencyType, int>
        {
            [CurrencyType.Iron] = 6,
            [CurrencyType.Copper] = 7,
            [CurrencyType.Silver] = 8,
            [CurrencyType.Gold] = 9,
            [CurrencyType.GemGreen] = 10,
            [CurrencyType.GemBlue] = 10,
            [CurrencyType.GemPurple] = 10,
            [CurrencyType.GemRed] = 10,
        });

    /// <summary>The counter of each goods type that has one.</summary>
    public static readonly IReadOnlyDictionary<GoodsType, CurrencyType> GoodsType2CurrenryDict =
        new ReadOnlyDictionary<GoodsType, CurrencyType>(Currenry2GoodsTypeDict.ToDictionary(kv => kv.Value, kv => kv.Key));

    private const int First = (int)CurrencyType.Iron;
    private const int Last = (int)CurrencyType.GemRed;

    /// <summary>Save keys by counter, from iron to red gems ("Material_GEMRED" has no underscore
    /// between GEM and RED).</summary>
    private static readonly string[] Keys =
    {
        "Material_IRON", "Material_COPPER", "Material_SILVER", "Material_GOLD",
        "Material_GEM_GREEN", "Material_GEM_BLUE", "Material_GEM_PURPLE", "Material_GEMRED",
    };

    private readonly int[] m_counts = new int[Last - First + 1];

    /// <summary>Whether the type is one of the eight material counters.</summary>
    public static bool IsMaterial(CurrencyType type) => (int)type >= First && (int)type <= Last;

    /// <summary>The save key of a material counter.</summary>
    public static string SaveKey(CurrencyType type) =>
        IsMaterial(type) ? Keys[(int)type - First] : throw new ArgumentOutOfRangeException(nameof(type), type, "not a material counter");

    public void Init()
    {
        for (int i = 0; i < m_counts.Length; i++)
        {
            m_counts[i] = Load(Keys[i]);
        }

        InitMsg();
    }

    /// <summary>A saved counter. Spending never takes a counter below 0, so a negative one is damage:
    /// kept, it would show as a debt and swallow the next bars gained (adding to it stops at 0). It is
    /// named once and mended to 0.</summary>
    private static int Load(string key) => LocalSave.MendBelow(key, LocalSave.GetInt(key, 0), 0,
        n => $"saved {key} is {n.ToString(System.Globalization.CultureInfo.InvariantCulture)}, below 0 (spending stops at 0); mended to 0");

    public void InitMsg() => Send.RegisterMsg(SendType.MaterialChange, OnMaterialChange);

    public void Clear() => ClearMsg();

    public void ClearMsg() => Send.UnregisterMsg(SendType.MaterialChange, OnMaterialChange);

    public int Iron { get => Get(CurrencyType.Iron); set => Set(CurrencyType.Iron, value); }

    public int Copper { get => Get(CurrencyType.Copper); set => Set(CurrencyType.Copper, value); }

    public int Silver { get => Get(CurrencyType.Silver); set => Set(CurrencyType.Silver, value); }

    public int Gold { get => Get(CurrencyType.Gold); set => Set(CurrencyType.Gold, value); }

    public int GemGreen { get => Get(CurrencyType.GemGreen); set => Set(CurrencyType.GemGreen, value); }

    public int GemBlue { get => Get(CurrencyType.GemBlue); set => Set(CurrencyType.GemBlue, value); }

    public int GemPurple { get => Get(CurrencyType.GemPurple); set => Set(CurrencyType.GemPurple, value); }

    public int GemRed { get => Get(CurrencyType.GemRed); set => Set(CurrencyType.GemRed, value); }

    public void ChangeIron(int num) => Change(CurrencyType.Iron, num);

    public void ChangeCopper(int num) => Change(CurrencyType.Copper, num);

    public void ChangeSilver(int num) => Change(CurrencyType.Silver, num);

    public void ChangeGold(int num) => Change(CurrencyType.Gold, num);

    public void ChangeGemGreen(int num) => Change(CurrencyType.GemGreen, num);

    public void ChangeGemBlue(int num) => Change(CurrencyType.GemBlue, num);

    public void ChangeGemPurple(int num) => Change(CurrencyType.GemPurple, num);

    public void ChangeGemRed(int num) => Change(CurrencyType.GemRed, num);

    /// <summary>The counter of a material type; 0 for money, diamonds and anything else.</summary>
    public int Get(CurrencyType type) => IsMaterial(type) ? m_counts[(int)type - First] : 0;

    /// <summary>Stores, saves and announces a material counter (any value is accepted).</summary>
    public void Set(CurrencyType type, int value)
    {
        if (!IsMaterial(type))
        {
            Log.Error($"MaterialMgr: {type} is not a material counter");
            return;
        }

        int i = (int)type - First;
        int old = m_counts[i];
        m_counts[i] = value;
        LocalSave.SetInt(Keys[i], value);
        int delta = (int)Math.Clamp((long)value - old, int.MinValue, int.MaxValue);
        Send.SendMsg(SendType.MaterialCurrencyChange, type, delta, value);
    }

    /// <summary>Adds (or, negative, spends) material: the result is kept between 0 and the largest
    /// counter value. Announced even when nothing changed.</summary>
    public void Change(CurrencyType type, int num)
    {
        long v = (long)Get(type) + num;
        Set(type, (int)Math.Clamp(v, 0, int.MaxValue));
    }

    /// <summary>A stack building reports how many goods of a material it now holds.</summary>
    private void OnMaterialChange(object[] objs)
    {
        var type = Send.Arg<CurrencyType>(objs, 0);
        if (IsMaterial(type))
        {
            Set(type, Send.Arg<int>(objs, 1));
        }
    }
}
