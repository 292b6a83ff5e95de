using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The workshop's four permanent attributes (ore box capacity, goods taken per step, drilling power,
/// walking speed), bought level by level with money, or with diamonds for an attribute whose row says
/// so, or unlocked by a sponsor break when the next level cannot be afforded. Each level adds the
/// percentage of its row (<see cref="RefTechLevel.LevelValue"/>) to the attribute's base value.
/// </summary>
/// <remarks>
/// <para>Levels are saved per attribute under "TechLvKey_" + the attribute's name. The player reads
/// the percentages through <see cref="PlayerHooks.TechValue"/> (take count, basket, speed and the
/// drilling damage of the mine: <c>PlayerMgr.Instance.Hooks.TechValue(TechType.PlayerDrill)</c>, 0
/// while the workshop is absent), the task chain the levels through <see cref="TaskHooks.TechLevel"/>.</para>
/// <para>A level without its table row counts as the top level with a bonus of 0 (logged once per
/// attribute and level), so a gap in the table stops the purchases there instead of failing them.
/// A saved level below 0 or above the top is logged and brought back into range.</para>
/// </remarks>
public sealed class TechMgr : Singleton<TechMgr>
{
    public const string SaveKeyPrefix = "TechLvKey_";
    public const string MaxText = "Max";
    public const string NoMoneyTip = "No enough money.";

    /// <summary>The load order of the levels at start.</summary>
    public static readonly TechType[] LoadOrder = { TechType.BasketCapacity, TechType.PlayerSpeed, TechType.PlayerStack, TechType.PlayerDrill };

    /// <summary>Base value of each attribute, before its level's percentage.</summary>
    public static readonly IReadOnlyDictionary<TechType, double> BaseValue = new Dictionary<TechType, double>
    {
        [TechType.BasketCapacity] = 8,
        [TechType.PlayerStack] = 2,
        [TechType.PlayerDrill] = 1,
        [TechType.PlayerSpeed] = 2.5,
    };

    /// <summary>Current level of each attribute (from 0).</summary>
    public readonly Dictionary<TechType, int> techLvDict = new();

    private readonly HashSet<(TechType, int)> _missingLogged = new();
    private readonly Dictionary<TechType, int> _progressLogged = new();

    /// <summary>Loads the four levels and fills in what the player and the task chain read.</summary>
    public void Init()
    {
        techLvDict.Clear();
        _missingLogged.Clear();
        _progressLogged.Clear();
        foreach (var tech in LoadOrder)
        {
            techLvDict[tech] = LoadLevel(tech);
        }

        var playerHooks = PlayerMgr.Instance.Hooks;
        playerHooks.TechValue = GetLevelValue;
        playerHooks.OpenUpgradeWindow = OpenFromTable;
        TaskMgr.Instance.Hooks.TechLevel = GetLv;
        InitMsg();
    }

    public void InitMsg()
    {
    }

    public void Clear() => ClearMsg();

    public void ClearMsg()
    {
    }

    public static string GetTechSaveKey(TechType tech) => SaveKeyPrefix + tech;

    public int GetLv(TechType tech) => techLvDict.TryGetValue(tech, out int lv) ? lv : 0;

    /// <summary>The attribute's row, or null when the table has none (logged once).</summary>
    public RefTech? GetTechRef(TechType tech)
    {
        if (RefTech.cacheMap.TryGetValue(tech, out var row))
        {
            return row;
        }

        if (_missingLogged.Add((tech, -1)))
        {
            Log.Error($"tech {tech}: the tech table has no row; it counts as being at its top level");
        }

        return null;
    }

    /// <summary>The row of the current level, or null (logged once) when the table lacks it.</summary>
    public RefTechLevel? GetLvRef(TechType tech) => LevelRow(tech, GetLv(tech));

    /// <summary>The row of the next level, or null at the top (or when the table lacks it).</summary>
    public RefTechLevel? GetNexLvRef(TechType tech) => IsMaxLv(tech) ? null : LevelRow(tech, GetLv(tech) + 1);

    /// <summary>True at the top level, and also when the current or the next level has no row: a
    /// level that cannot be read is never bought into.</summary>
    public bool IsMaxLv(TechType tech)
    {
        int lv = GetLv(tech);
        if (lv >= MaxLv(tech))
        {
            return true;
        }

        return LevelRow(tech, lv) == null || LevelRow(tech, lv + 1) == null;
    }

    public int GetLevelValue(TechType tech) => GetLvRef(tech)?.LevelValue ?? 0;

    public string GetLevelExtraValue1(TechType tech) => GetLvRef(tech)?.ExtraValue1 ?? string.Empty;

    public string GetLvText(TechType tech) => string.Format(CultureInfo.InvariantCulture, "LV{0}", GetLv(tech));

    public string GetLvFrom(TechType tech) => FormatValue(tech, GetLevelValue(tech));

    public string GetLvTo(TechType tech)
    {
        var next = GetNexLvRef(tech);
        return next == null ? MaxText : FormatValue(tech, next.LevelValue);
    }

    public string GetMoneyText(TechType tech)
    {
        if (IsMaxLv(tech))
        {
            return MaxText;
        }

        return ToolMgr.Instance.ACNum(GetLvRef(tech)?.NeeMoney ?? 0, false, 3);
    }

    public string GetLvChangeText(TechType tech)
    {
        var row = GetLvRef(tech);
        if (row == null)
        {
            return string.Empty;
        }

        string text = row.ExtraValue1.Replace("$curValue$", row.LevelValue.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        var next = GetNexLvRef(tech);
        if (next != null)
        {
            text = text.Replace("$nextValue$", next.LevelValue.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }

        return text;
    }

    /// <summary>"{level}/{top}". The line it logs is written only when the level differs from the one
    /// logged last for that attribute, so a window that refreshes often does not flood the log.</summary>
    public string GetProgressText(TechType tech)
    {
        int lv = GetLv(tech);
        int max = MaxLv(tech);
        if (!_progressLogged.TryGetValue(tech, out int logged) || logged != lv)
        {
            _progressLogged[tech] = lv;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "techId={0} cur={1} max={2}", (int)tech, lv, max));
        }

        return string.Format(CultureInfo.InvariantCulture, "{0}/{1}", lv, max);
    }

    public float GetProgressPercent(TechType tech)
    {
        int max = MaxLv(tech);
        int lv = GetLv(tech);
        return max <= 0 || lv >= max ? 1f : (float)lv / max;
    }

    public bool CanAdUpgrade(TechType tech) => GetLvRef(tech)?.CanAdUpgrade == 1;

    public bool IsDiamondTech(TechType tech) => GetTechRef(tech)?.IsDiamondTech == 1;

    /// <summary>Whether the price of the next level is at hand (diamonds for a diamond attribute,
    /// money otherwise). False when the current level has no row.</summary>
    public bool MoneyCanBuy(TechType tech)
    {
        var row = GetLvRef(tech);
        if (row == null)
        {
            return false;
        }

        double have = IsDiamondTech(tech) ? CurrencyMgr.Instance.Diamond : CurrencyMgr.Instance.Gold;
        return row.NeeMoney <= have;
    }

    /// <summary>Buys the next level with money (or diamonds): false, logged and unchanged, when it
    /// cannot be afforded or the attribute is at its top.</summary>
    public bool TryBuy(TechType tech)
    {
        if (!MoneyCanBuy(tech))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "金钱不足，无法升级科技id={0}", (int)tech));
            return false;
        }

        if (IsMaxLv(tech))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "最大等级，无法升级科技id={0}", (int)tech));
            return false;
        }

        int price = GetLvRef(tech)!.NeeMoney;
        if (IsDiamondTech(tech))
        {
            CurrencyMgr.Instance.ChangeDiamond(-price);
        }
        else
        {
            CurrencyMgr.Instance.ChangeGold(-price);
        }

        LevelUp(tech);
        return true;
    }

    /// <summary>The next level for a watched sponsor break: nothing is paid. False at the top.</summary>
    public bool AdBuy(TechType tech)
    {
        if (IsMaxLv(tech))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "最大等级，无法升级科技id={0}", (int)tech));
            return false;
        }

        LevelUp(tech);
        return true;
    }

    public static AdType GetAdType(TechType tech) => tech switch
    {
        TechType.BasketCapacity => AdType.TechBasketCapacity,
        TechType.PlayerStack => AdType.TechPlayerStack,
        TechType.PlayerDrill => AdType.TechPlayerDrill,
        TechType.PlayerSpeed => AdType.TechPlayerSpeed,
        _ => AdType.TechBasketCapacity,
    };

    /// <summary>Debug: one level up, below the top.</summary>
    public void DebugAddTech(TechType tech)
    {
        if (GetLv(tech) < MaxLv(tech))
        {
            SetLevel(tech, GetLv(tech) + 1);
        }
    }

    /// <summary>Debug: one level down, from level 2 on.</summary>
    public void DebugMinusTech(TechType tech)
    {
        if (GetLv(tech) >= 2)
        {
            SetLevel(tech, GetLv(tech) - 1);
        }
    }

    /// <summary>The attribute's value at a level's percentage, as the window shows it: whole numbers
    /// (fraction dropped) for the basket and the take count, one decimal for drilling and speed.</summary>
    public static string FormatValue(TechType tech, int levelValue)
    {
        double value = AttributeValue(tech, levelValue);
        return tech is TechType.BasketCapacity or TechType.PlayerStack
            ? ((long)Math.Floor(value + 1e-9)).ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.InvariantCulture, "{0:F1}", value);
    }

    /// <summary>Base × (percentage + 100) ÷ 100.</summary>
    public static double AttributeValue(TechType tech, int levelValue) =>
        (BaseValue.TryGetValue(tech, out double b) ? b : 0) * (levelValue + 100) / 100.0;

    private void LevelUp(TechType tech) => SetLevel(tech, GetLv(tech) + 1);

    private void SetLevel(TechType tech, int lv)
    {
        techLvDict[tech] = lv;
        LocalSave.SetInt(GetTechSaveKey(tech), lv);
        Send.SendMsg(SendType.TechLvChange, tech, lv);
    }

    private int MaxLv(TechType tech) => GetTechRef(tech)?.MaxLv ?? 0;

    private RefTechLevel? LevelRow(TechType tech, int lv)
    {
        var row = RefTechLevel.GetTechLvRef(tech, lv);
        if (row == null && _missingLogged.Add((tech, lv)))
        {
            Log.Error($"tech {tech}: the table has no row for level {lv}; its bonus counts as 0 and the attribute stops there");
        }

        return row;
    }

    private int LoadLevel(TechType tech)
    {
        string key = GetTechSaveKey(tech);
        int lv = LocalSave.GetInt(key, 0);
        int max = MaxLv(tech);
        if (lv < 0)
        {
            Log.Error($"saved {key} is {lv}; starts at 0");
            LocalSave.SetInt(key, 0);
            return 0;
        }

        if (max > 0 && lv > max)
        {
            Log.Error($"saved {key} is {lv}, above the top level {max}; kept at {max}");
            LocalSave.SetInt(key, max);
            return max;
        }

        return lv;
    }

    private static void OpenFromTable(IPlayerUpgradeTable table) => WindowMgr.Instance.OpenWindow<UpgradeWindow>();
}
