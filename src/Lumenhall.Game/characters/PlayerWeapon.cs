using System.Numerics;
using Lumenhall.Engine;

namespace Lumenhall.Game;

/// <summary>
/// The player's tool: its level and the stars collected towards the next one, and the damage of a
/// swing and of the drill. Stars come from buildings built or upgraded (their record's
/// <see cref="RefBuilding.AddStarCount"/>) and from hired workers (<see cref="HireAddStar"/>).
/// </summary>
/// <remarks>
/// Stars are credited and saved the moment they are earned; the stars that fly into the HUD's gauge
/// are only the show, so a load, a closed HUD or a quit while they fly loses nothing. The last table
/// level (<see cref="MaxLv"/>) is the cap: no stars are counted there and the gauge stays full.
/// </remarks>
public sealed class PlayerWeapon : SingletonComponent<PlayerWeapon>
{
    public const string PLAYER_WEAPON_LV = "PLAYER_WEAPON_LV";
    public const string PLAYER_WEAPON_STAR = "PLAYER_WEAPON_STAR";
    public const int HireAddStar = 5;
    public const int BuildingUpgradeAddStar = 5;

    /// <summary>Damage of one swing by tool level.</summary>
    public static readonly IReadOnlyDictionary<int, float> LvDamageDict = new Dictionary<int, float>
    {
        [1] = 11,
        [2] = 16,
        [3] = 21,
        [4] = 26,
        [5] = 31,
        [6] = 36,
    };

    /// <summary>Stars needed to leave a tool level.</summary>
    public static readonly IReadOnlyDictionary<int, int> LvStarDict = new Dictionary<int, int>
    {
        [1] = 10,
        [2] = 35,
        [3] = 75,
        [4] = 50,
        [5] = 90,
        [6] = 1000,
    };

    /// <summary>Height offset of the tool model per level (0 for every level).</summary>
    public static readonly IReadOnlyDictionary<int, float> LvStaffYOffset = new Dictionary<int, float>
    {
        [1] = 0,
        [2] = 0,
        [3] = 0,
        [4] = 0,
        [5] = 0,
        [6] = 0,
    };

    /// <summary>The last level of the tables: the tool goes no higher.</summary>
    public const int MaxLv = 6;

    private int curLv = 1;
    private int curStar;

    public int CurLv
    {
        get => curLv;
        set
        {
            curLv = Math.Clamp(value, 1, MaxLv);
            LocalSave.SetInt(PLAYER_WEAPON_LV, curLv);
            OpenWindow?.Invoke(curLv);
            Send.SendMsg(SendType.PlayerWeaponLvChange, curLv);
        }
    }

    public int CurStar
    {
        get => curStar;
        set
        {
            curStar = Math.Max(0, value);
            LocalSave.SetInt(PLAYER_WEAPON_STAR, curStar);
            Send.SendMsg(SendType.PlayerWeaponStarChange, curStar);
        }
    }

    /// <summary>Opens the level-up window with the new level. Set by the weapon window; empty: nothing opens.</summary>
    public static Action<int>? OpenWindow { get; set; }

    /// <summary>True at the last level.</summary>
    public bool IsMaxLv => curLv >= MaxLv;

    protected override void OnSingletonAwake()
    {
        Load();
        Send.OnArgs(this, SendType.BuildOk, o => StarsOfBuilding(o.Length > 0 ? o[0] as ITaskBuilding : null));
        Send.OnArgs(this, SendType.BuildingUpdateOk, o => StarsOfBuilding(o.Length > 0 ? o[0] as ITaskBuilding : null));
        Send.OnArgs(this, SendType.HireWorkerOk, o => OnHireWorkerOk(o.Length > 0 ? o[0] : null));
    }

    protected override void OnDestroy()
    {
        Send.UnsubscribeAll(this);
        base.OnDestroy();
    }

    /// <summary>Reads the level and stars from the save; a level outside the table is clamped and logged.</summary>
    public void Load()
    {
        int lv = LocalSave.GetInt(PLAYER_WEAPON_LV, 1);
        if (lv < 1 || lv > MaxLv)
        {
            Log.Error("weapon: saved " + PLAYER_WEAPON_LV + " " + lv + " is outside 1.." + MaxLv + "; using " + Math.Clamp(lv, 1, MaxLv));
            lv = Math.Clamp(lv, 1, MaxLv);
        }

        curLv = lv;
        // Stars only add up from 0: a count below that is damage, read as none.
        curStar = LocalSave.MendBelow(PLAYER_WEAPON_STAR, LocalSave.GetInt(PLAYER_WEAPON_STAR, 0), 0,
            static n => "weapon: saved " + PLAYER_WEAPON_STAR + " " + n + " is below 0; mended to 0");
    }

    // ---- damage ----

    /// <summary>Damage of one swing: the level's damage, raised by the tool boost while it runs.</summary>
    public float GetDamage() => SwingDamage(curLv, Boost(AdItemType.Tool));

    /// <summary>Drill damage per second: the drill attribute and the drill boost applied to the base rate.</summary>
    public float GetDrillDamage() => DrillDamage(PlayerMgr.Instance.Hooks.Tech(TechType.PlayerDrill), Boost(AdItemType.Drill));

    /// <summary>Swing damage at a level with a tool boost strength (0 when no boost runs).</summary>
    public static float SwingDamage(int level, int boost) =>
        LvDamageDict[Math.Clamp(level, 1, MaxLv)] * (boost + 100) / 100f;

    /// <summary>Drill damage per second with the drill attribute's level value and a drill boost
    /// strength (0 when no boost runs): (L + 100) / 100 × (100 + boost) / 100 × the base rate.</summary>
    public static float DrillDamage(int techValue, int boost) =>
        (techValue + 100) / 100f * (100 + boost) / 100f * ConstMgr.PlayerDrillPower;

    /// <summary>The strength of a boost while it has time left, else 0.</summary>
    private static int Boost(AdItemType type)
    {
        var hooks = PlayerMgr.Instance.Hooks;
        return hooks.BoostRuns(type) ? hooks.Boost(type) : 0;
    }

    /// <summary>The star gauge, 0..1; full at the last level.</summary>
    public float GetStarPercent() => IsMaxLv ? 1f : Math.Clamp(curStar / (float)LvStarDict[curLv], 0f, 1f);

    public float GetLvYOffset() => LvStaffYOffset[curLv];

    // ---- stars ----

    /// <summary>
    /// Earns <paramref name="addValue"/> stars: each counts at once towards the next level (a level
    /// reached restarts the count at 0; at the last level no more are counted), and the stars fly from
    /// <paramref name="fromPos"/> into the HUD for the show.
    /// </summary>
    public void AddStar(int addValue, Vector3 fromPos)
    {
        if (addValue <= 0)
        {
            return;
        }

        int star = curStar;
        int lv = curLv;
        for (int i = 0; i < addValue && lv < MaxLv; i++)
        {
            star++;
            if (star >= LvStarDict[lv])
            {
                lv++;
                star = 0;
                CurLv = lv;
            }
        }

        if (star != curStar || lv != curLv)
        {
            CurStar = star;
        }
        else if (IsMaxLv)
        {
            // Nothing counted at the cap; the gauge stays full.
            Send.SendMsg(SendType.PlayerWeaponStarChange, curStar);
        }

        Send.SendMsg(SendType.AddFlyStar, addValue, fromPos, VyToolMgr.Instance.GetRandomKey());
    }

    /// <summary>Debug: one level up; nothing at the last level.</summary>
    public void DebugAddLv()
    {
        if (IsMaxLv)
        {
            Log.Info("weapon: already at the last level " + MaxLv);
            return;
        }

        CurLv = curLv + 1;
    }

    private void StarsOfBuilding(ITaskBuilding? building)
    {
        if (building == null || RefBuilding.GetRef(building.BuildingId) is not { } r || r.AddStarCount <= 0)
        {
            return;
        }

        AddStar(r.AddStarCount, PositionOf(building));
    }

    private void OnHireWorkerOk(object? worker)
    {
        AddStar(HireAddStar, PositionOf(worker));
    }

    private Vector3 PositionOf(object? o) => o switch
    {
        Component c when !c.IsDestroyed => c.Transform.Position,
        SceneObject s when !s.IsDestroyed => s.Transform.Position,
        _ => Transform.Position,
    };
}
