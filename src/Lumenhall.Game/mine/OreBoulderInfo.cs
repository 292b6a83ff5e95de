using System.Globalization;
using System.Numerics;

namespace Lumenhall.Game;

/// <summary>Whether a boulder still stands.</summary>
public enum OreBoulderState
{
    Normal = 0,
    Clear = 1,
}

/// <summary>
/// The saved state of one boulder of a level's layout: destroyed or not, hit points and shell
/// level (3 = intact, the outermost shell showing), each under a key ending with the boulder's
/// <see cref="RefMineOreBoulder.ItemID"/>. Hit points are written on every damage step.
/// </summary>
public sealed class OreBoulderInfo
{
    public const string ClearKeyPrefix = "BOULDER_ITEM_CLEAR";
    public const string HpKeyPrefix = "BOULDER_ITEM_HP";
    public const string ModelLvKeyPrefix = "BOULDER_ITEM_MODEL_LV";

    /// <summary>The outermost shell.</summary>
    public const int TopModelLv = ConstMgr.OreBoulderModelMaxLv - 1;

    public readonly RefMineOreBoulder refMineOreBoulder;
    public OreBoulderState itemState;
    public float hp;
    public int modelLv = TopModelLv;
    public OreBoulder? curBoulder;

    private readonly string _key;
    private readonly string _hpKey;
    private readonly string _lvKey;

    public OreBoulderInfo(RefMineOreBoulder record)
    {
        refMineOreBoulder = record ?? throw new ArgumentNullException(nameof(record));
        string id = record.ItemID.ToString(CultureInfo.InvariantCulture);
        _key = ClearKeyPrefix + id;
        _hpKey = HpKeyPrefix + id;
        _lvKey = ModelLvKeyPrefix + id;
        Refresh();
    }

    public int ItemID => refMineOreBoulder.ItemID;

    public OreBoulderType BoulderType => refMineOreBoulder.BoulderType;

    public bool IsClear => itemState == OreBoulderState.Clear;

    public string GetKey() => _key;

    public string GetHpKey() => _hpKey;

    public string GetModelLvKey() => _lvKey;

    /// <summary>The three save keys of a boulder id (used to forget a level that is made again).</summary>
    public static string[] KeysOf(int itemId)
    {
        string id = itemId.ToString(CultureInfo.InvariantCulture);
        return [ClearKeyPrefix + id, HpKeyPrefix + id, ModelLvKeyPrefix + id];
    }

    /// <summary>Loads the destroyed flag, hit points and shell level.</summary>
    public void Refresh()
    {
        itemState = LocalSave.GetBool(_key, false) ? OreBoulderState.Clear : OreBoulderState.Normal;
        hp = LocalSave.GetFloat(_hpKey, GetMaxHp());
        modelLv = Math.Clamp(LocalSave.GetInt(_lvKey, TopModelLv), 0, TopModelLv);
    }

    /// <summary>Saves the destroyed flag and reloads.</summary>
    public void ClearItem()
    {
        LocalSave.SetBool(_key, true);
        Refresh();
    }

    public float GetMaxHp() => MineMgr.BoulderType2HpDict.TryGetValue(BoulderType, out float v) ? v : 1f;

    public float GetHpPercent() => hp / GetMaxHp();

    /// <summary>The hit points at the top of shell <paramref name="lv"/>.</summary>
    public float GetLvHp(int lv) => GetMaxHp() * 0.25f * (lv + 1);

    public float GetLvHpSpace() => GetMaxHp() * 0.25f;

    /// <summary>The shell level that <paramref name="hp"/> of <paramref name="maxHp"/> shows: the i
    /// in 0..3 with i × max/4 ≤ hp &lt; (i + 1) × max/4, 3 at full hit points.</summary>
    public static int ModelLvFor(float hp, float maxHp)
    {
        float q = maxHp / 4f;
        for (int i = 0; i < ConstMgr.OreBoulderModelMaxLv; i++)
        {
            if (i * q <= hp && hp < (i + 1) * q)
            {
                return i;
            }
        }

        return TopModelLv;
    }

    /// <summary>Takes hit points (never below 0, saved), moves to the shell they show and, at 0,
    /// marks the boulder destroyed.</summary>
    public void TakeDamage(float hurt)
    {
        if (IsClear || !(hurt > 0f))
        {
            return;
        }

        hp = MathF.Max(0f, hp - hurt);
        LocalSave.SetFloat(_hpKey, hp);
        RefreshModelLv();
        if (hp <= 0f)
        {
            ClearItem();
        }
    }

    /// <summary>Saves a changed shell level and shows it on the spawned boulder.</summary>
    public void RefreshModelLv()
    {
        int lv = ModelLvFor(hp, GetMaxHp());
        if (lv == modelLv)
        {
            return;
        }

        modelLv = lv;
        LocalSave.SetInt(_lvKey, lv);
        curBoulder?.ChangeModelLv(false);
    }

    public void SetMapItem(OreBoulder? boulder) => curBoulder = boulder;

    /// <summary>The centre of the boulder's cell.</summary>
    public Vector3 GetPos() => MineMgr.CellPos(refMineOreBoulder.BoulderIndex, MineMgr.Instance.GetLevelRColCnt());
}
