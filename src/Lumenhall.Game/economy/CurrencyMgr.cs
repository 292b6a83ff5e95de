using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// Money and diamonds, as 64-bit floats. Every change is saved at once as the number's text and
/// announced with its delta and the new total (<see cref="SendType.GoldChange"/>,
/// <see cref="SendType.DiamondChange"/>).
/// </summary>
public sealed class CurrencyMgr : Singleton<CurrencyMgr>
{
    public const string GoldKey = "Gold";
    public const string DiamondKey = "Diamond";

    /// <summary>Appended to a key to keep a saved text that was not a number.</summary>
    public const string CorruptSuffix = "_corrupt";

    private double m_gold;
    private double m_diamond;

    /// <summary>Reads both counters from the save. A saved text that is not a number, or a negative
    /// one, is logged, kept under the key with "_corrupt" appended, and the counter starts at 0.</summary>
    public void Init()
    {
        m_gold = Load(GoldKey);
        m_diamond = Load(DiamondKey);
        InitMsg();
    }

    /// <summary>The counters listen to no message.</summary>
    public void InitMsg()
    {
    }

    public void Clear() => ClearMsg();

    public void ClearMsg()
    {
    }

    public double Gold
    {
        get => m_gold;
        set
        {
            double old = m_gold;
            m_gold = value;
            LocalSave.SetString(GoldKey, Format(value));
            Send.SendMsg(SendType.GoldChange, value - old, value);
        }
    }

    public double Diamond
    {
        get => m_diamond;
        set
        {
            double old = m_diamond;
            m_diamond = value;
            LocalSave.SetString(DiamondKey, Format(value));
            Send.SendMsg(SendType.DiamondChange, value - old, value);
        }
    }

    /// <summary>Adds (or, negative, spends) money; the result never goes below 0. The change is
    /// announced even when nothing changed.</summary>
    public void ChangeGold(double num) => Gold = Clamp(m_gold + num);

    /// <summary>Adds (or, negative, spends) diamonds; the result never goes below 0.</summary>
    public void ChangeDiamond(double num) => Diamond = Clamp(m_diamond + num);

    private static double Clamp(double v) => v <= 0 ? 0 : v;

    private static string Format(double v) => v.ToString(CultureInfo.InvariantCulture);

    private static double Load(string key)
    {
        string text = LocalSave.GetString(key, "0");
        if (double.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v))
        {
            if (v >= 0)
            {
                return v;
            }

            // Spending never takes a counter below 0, so a negative one is damage.
            Log.Error($"saved {key} is negative: \"{text}\"; kept as {key}{CorruptSuffix}, {key} starts at 0");
            LocalSave.SetString(key + CorruptSuffix, text);
            return 0;
        }

        Log.Error($"saved {key} is not a number: \"{text}\"; kept as {key}{CorruptSuffix}, {key} starts at 0");
        LocalSave.SetString(key + CorruptSuffix, text);
        return 0;
    }
}
