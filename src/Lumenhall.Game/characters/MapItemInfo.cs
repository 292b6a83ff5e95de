using System.Globalization;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>Whether a map item still stands.</summary>
public enum MapItemState
{
    Normal = 0,
    Clear = 1,
}

/// <summary>
/// The saved state of one destructible map item (one per table row, for the whole run): whether it
/// is cleared, its hit points and its crumble stage.
/// </summary>
public sealed class MapItemInfo
{
    public const string ITEM_CLEAR = "ITEM_CLEAR";
    public const string ITEM_HP = "ITEM_HP";
    public const string ITEM_MODEL_LV = "ITEM_MODEL_LV";

    /// <summary>The crumble stages: intact, damaged, ruined.</summary>
    public const int ModelCount = 3;

    public readonly RefMapItem refMapItem;
    public MapItemState itemState;
    public float hp;
    public int modelLv;
    public MapItem? curMapItem;

    public MapItemInfo(RefMapItem r)
    {
        refMapItem = r;
        Level = MapItemMgr.ClampLevel(r);
        Refresh();
    }

    public int Id => refMapItem.ItemID;

    /// <summary>The item's level within the level tables (a row outside them is clamped and logged).</summary>
    public int Level { get; }

    public bool IsClear => itemState == MapItemState.Clear;

    private string Key(string prefix) => prefix + Id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads the three saved values. A value that cannot be right (a state outside the
    /// enumeration, hit points that are not a number or out of range, a stage outside 0..2) is logged
    /// once, naming its key, and replaced by a sound default.</summary>
    public void Refresh()
    {
        string clearKey = Key(ITEM_CLEAR);
        int clear = LocalSave.GetInt(clearKey, 0);
        if (clear is not (0 or 1))
        {
            Log.Error("map item: saved " + clearKey + " = " + clear + " is not a map item state; the item stands");
            clear = 0;
        }

        itemState = clear == 1 ? MapItemState.Clear : MapItemState.Normal;

        float max = GetMaxHp();
        string hpKey = Key(ITEM_HP);
        hp = LocalSave.GetFloat(hpKey, max);
        if (float.IsNaN(hp) || hp < 0f || hp > max)
        {
            Log.Error("map item: saved " + hpKey + " = " + hp.ToString(CultureInfo.InvariantCulture) + " is outside 0.." + max + "; using " + max);
            hp = max;
        }

        string lvKey = Key(ITEM_MODEL_LV);
        modelLv = LocalSave.GetInt(lvKey, 0);
        if (modelLv < 0 || modelLv >= ModelCount)
        {
            int stage = StageOf(hp / max);
            Log.Error("map item: saved " + lvKey + " = " + modelLv + " is not a crumble stage; using " + stage);
            modelLv = stage;
        }
    }

    public float GetMaxHp() => MapItemMgr.LvHpDict[Level];

    public int GetEarnMoney() => MapItemMgr.LvMoneyDict[Level];

    public float GetHpPercent() => hp / GetMaxHp();

    public CurrencyType GetDropType() =>
        MapItemMgr.DropCrystalList.Contains(refMapItem.PrefabName) ? CurrencyType.Iron : CurrencyType.Money;

    /// <summary>One hit: the hit points fall (never below 0) and are saved, the crumble stage
    /// follows, and at 0 the item is cleared for good.</summary>
    public void TakeDamage(float hurt)
    {
        if (IsClear || !(hurt > 0f))
        {
            return;
        }

        hp = Math.Max(0f, hp - hurt);
        LocalSave.SetFloat(Key(ITEM_HP), hp);
        RefreshModelLv();
        if (hp <= 0f)
        {
            ClearItem();
        }
    }

    /// <summary>The stage of a hit-point fraction: 2 at a third or less, 1 at two thirds or less, else 0.</summary>
    public static int StageOf(float percent) => percent <= 0.33f ? 2 : percent <= 0.66f ? 1 : 0;

    /// <summary>Moves to the stage of the hit points left; a change is saved and shown.</summary>
    public void RefreshModelLv()
    {
        int stage = StageOf(GetHpPercent());
        if (stage == modelLv)
        {
            return;
        }

        modelLv = stage;
        LocalSave.SetInt(Key(ITEM_MODEL_LV), stage);
        if (curMapItem != null && !curMapItem.IsDestroyed)
        {
            curMapItem.ShowModel(stage);
        }
    }

    /// <summary>Marks the item cleared (saved) and reads the save again.</summary>
    public void ClearItem()
    {
        LocalSave.SetBool(Key(ITEM_CLEAR), true);
        Refresh();
    }

    public override string ToString() => "map item " + Id + " (" + refMapItem.PrefabName + ")";
}
